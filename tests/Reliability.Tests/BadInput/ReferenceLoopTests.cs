using GameData;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>
/// Merge chains rewired at random through the reference setters, loops included: the walks over
/// the references held in memory end with the cycle error exactly when the records they follow
/// loop, and never bring the process down.
/// </summary>
public sealed class ReferenceLoopTests
{
    private static readonly string DataFile = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BadInput", "items.json"));

    [Fact]
    public void RandomlyRewiredMergeChainsCloneUpdateAndResetOrFailWithTheCycleError()
    {
        var random = new Random(7101);
        for (var round = 0; round < 60; round++)
        {
            GameDataReader.LoadText(DataFile);
            var items = new[] { "Gold_01", "Gold_02", "Gold_03" }.Select(key => new ItemRecord(key)).ToList();
            items.Add(new ItemRecord("Loose_" + round));
            foreach (var item in items)
            {
                item.MergeSpawn1 = Pick(random, items);
                item.MergeSpawn2 = Pick(random, items);
            }

            foreach (var item in items)
            {
                var loops = Loops(item, []);
                var saved = GameDataStore.ModifiedData.Count;

                var update = Record.Exception(() => item.UpdateCustomItems(rebuildKeyList: true));
                var clone = Record.Exception(() => item.DeepClone());

                Assert.Equal(loops, update is RecordCycleException);
                Assert.Equal(loops, clone is RecordCycleException);
                Assert.True(update is null or RecordCycleException, update?.ToString());
                Assert.True(clone is null or RecordCycleException, clone?.ToString());
                if (loops) Assert.Equal(saved, GameDataStore.ModifiedData.Count);
            }

            // A reset rebuilds the references from the data file and the saved keys; a loop that
            // the setters saved is a failed read of that key, logged, and never an exception.
            var reset = Record.Exception(() => items[random.Next(items.Count)].ResetAll());
            Assert.Null(reset);
        }
    }

    private static ItemRecord? Pick(Random random, List<ItemRecord> items)
    {
        var i = random.Next(items.Count + 2);
        return i < items.Count ? items[i] : null;
    }

    /// <summary>Whether the merge spawns reachable from the item lead back to a record on their path.</summary>
    private static bool Loops(ItemRecord? item, List<ItemRecord> path)
    {
        if (item is null) return false;
        if (path.Any(p => ReferenceEquals(p, item))) return true;
        path.Add(item);
        var loops = Loops(item.MergeSpawn1, path) || Loops(item.MergeSpawn2, path);
        path.RemoveAt(path.Count - 1);
        return loops;
    }
}
