using System.Text;

namespace GameData.Tests;

/// <summary>
/// Chains of references longer than the build path's first capacity, with keys that differ only
/// before their last character: loading follows them to the end, a loop anywhere along them is
/// the cycle error with the whole loop, and the path is empty again after either.
/// </summary>
[Collection(StoreCollection.Name)]
public sealed class LongReferenceChainTests
{
    private const int Length = 70;

    /// <summary>"C00x" to "C69x": each names the next; the last names <paramref name="lastNext"/>.</summary>
    private static void LoadChain(string lastNext)
    {
        var json = new StringBuilder("{");
        for (var i = 0; i < Length; i++)
        {
            var next = i + 1 < Length ? Key(i + 1) : lastNext;
            json.Append($"'{Key(i)}': {{ '_gdeSchema': 'Link', 'Level': {i}, 'Next': '{next}' }},");
        }
        json.Length--;
        json.Append('}');
        TestStore.Load(json.ToString());
    }

    private static string Key(int i) => $"C{i:00}x";

    [Fact]
    public void ChainLoadsToItsEnd()
    {
        LoadChain("");

        var record = new LinkRecord(Key(0));

        var levels = new List<int>();
        for (var link = record; link is not null; link = link.Next) levels.Add(link.Level);
        Assert.Equal(Enumerable.Range(0, Length), levels);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(Length - 1)]
    public void LoopBackAnywhereIsTheCycleWithEveryKeyOnIt(int target)
    {
        LoadChain(Key(target));

        var error = Assert.Throws<RecordCycleException>(() => new LinkRecord(Key(0)));

        Assert.Equal([.. Enumerable.Range(target, Length - target).Select(Key), Key(target)], error.Cycle);
        // The failed build left the path: without the loop the same keys build again.
        LoadChain("");
        Assert.Equal(Length - 1, new LinkRecord(Key(Length - 1)).Level);
        Assert.Equal(0, new LinkRecord(Key(0)).Level);
    }
}
