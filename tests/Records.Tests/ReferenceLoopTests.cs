using Pellory.Engine.Log;

namespace GameData.Tests;

/// <summary>
/// Loops made in memory through the reference setters: the walks that follow held references end
/// with the cycle error instead of running until the stack overflows, and graphs without loops are
/// walked as before.
/// </summary>
[Collection(StoreCollection.Name)]
public sealed class ReferenceLoopTests
{
    private static readonly string FixturePath = Path.Combine(AppContext.BaseDirectory, "Fixtures", "items.json");

    public ReferenceLoopTests() => GameDataReader.LoadFiles(FixturePath);

    /// <summary>Gold_01 refers to itself.</summary>
    private static ItemRecord SelfLoop()
    {
        var item = new ItemRecord("Gold_01");
        item.MergeSpawn1 = item;
        return item;
    }

    /// <summary>Gold_01 -> Gold_02 -> Gold_03, as loaded, and back to Gold_01 through a setter.</summary>
    private static ItemRecord ThreeRecordLoop()
    {
        var item = new ItemRecord("Gold_01");
        item.MergeSpawn1!.MergeSpawn1!.MergeSpawn1 = item;
        return item;
    }

    public static TheoryData<string, string[]> Loops => new()
    {
        { nameof(SelfLoop), ["Gold_01", "Gold_01"] },
        { nameof(ThreeRecordLoop), ["Gold_01", "Gold_02", "Gold_03", "Gold_01"] },
    };

    private static ItemRecord Make(string loop) => loop == nameof(SelfLoop) ? SelfLoop() : ThreeRecordLoop();

    [Theory]
    [MemberData(nameof(Loops))]
    public void DeepCloneFailsWithTheLoopBeforeRegisteringAnyClone(string loop, string[] cycle)
    {
        var item = Make(loop);
        var saved = GameDataStore.ModifiedData.Count;
        var items = GameDataStore.dataKeysBySchema["Item"].Count;

        var error = Assert.Throws<RecordCycleException>(() => item.DeepClone());

        Assert.Equal(cycle, error.Cycle);
        Assert.Equal((saved, items), (GameDataStore.ModifiedData.Count, GameDataStore.dataKeysBySchema["Item"].Count));
        // The failed clone leaves nothing behind: the next one walks afresh and fails the same way.
        Assert.Equal(cycle, Assert.Throws<RecordCycleException>(() => item.DeepClone()).Cycle);
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void UpdateCustomItemsFailsWithTheLoopAndLeavesNoPathBehind(string loop, string[] cycle)
    {
        var item = Make(loop);

        var error = Assert.Throws<RecordCycleException>(() => item.UpdateCustomItems(rebuildKeyList: true));

        Assert.Equal(cycle, error.Cycle);
        // Had the failed walk left its records on the path, the item would count as looping still.
        item.MergeSpawn1 = null;
        item.UpdateCustomItems(rebuildKeyList: false);
    }

    // ResetAll follows no held reference: it rebuilds each one from the data file, and building a
    // record is guarded by its own path of keys.
    [Fact]
    public void ResetAllOfASelfLoopRebuildsTheChainFromTheDataFile()
    {
        var item = SelfLoop();

        item.ResetAll();

        Assert.Equal(["Gold_02", "Gold_03"], new[] { item.MergeSpawn1!.Key, item.MergeSpawn1.MergeSpawn1!.Key });
        Assert.Null(item.MergeSpawn1.MergeSpawn1.MergeSpawn1);
        Assert.Empty(TestStore.SavedFields("Gold_01"));
    }

    // The setter saved Gold_03 -> Gold_01, so the data file and the saved data now loop. Building
    // the chain anew during the reset meets that loop at Gold_03's saved key, a failed read that is
    // logged while Gold_03 keeps its data-file reference; the reset then drops the saved value.
    [Fact]
    public void ResetAllOfAThreeRecordLoopLogsTheSavedLoopAndDropsIt()
    {
        var item = ThreeRecordLoop();
        using var log = new MemoryLogSink(currentFlowOnly: true);

        item.ResetAll();

        Assert.Equal(["Gold_02", "Gold_03"], new[] { item.MergeSpawn1!.Key, item.MergeSpawn1.MergeSpawn1!.Key });
        Assert.Null(item.MergeSpawn1.MergeSpawn1.MergeSpawn1);
        Assert.Empty(TestStore.SavedFields("Gold_03"));
        Assert.NotEmpty(log.Entries);
        Assert.All(log.Entries, line => Assert.IsType<RecordCycleException>(line.Exception));
        Assert.All(log.Entries, line => Assert.Contains("\"MergeSpawn1\" of \"Gold_03\"", line.Message));
        log.Clear();
        Assert.Null(new ItemRecord("Gold_01").MergeSpawn1!.MergeSpawn1!.MergeSpawn1);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ATargetReachedBySeveralPathsIsStillWalkedOncePerPath()
    {
        var item = new ItemRecord("Gold_01");
        var shared = item.MergeSpawn1!;
        item.MergeSpawn2 = shared;
        shared.MergeSpawn2 = shared.MergeSpawn1;

        item.UpdateCustomItems(rebuildKeyList: true);
        var clone = item.DeepClone();

        Assert.NotSame(clone.MergeSpawn1, clone.MergeSpawn2);
        Assert.NotSame(clone.MergeSpawn1!.MergeSpawn1, clone.MergeSpawn1.MergeSpawn2);
        Assert.Equal(["gold 2", "gold 2", "gold 3", "gold 3"],
            new[] { clone.MergeSpawn1.Name, clone.MergeSpawn2!.Name, clone.MergeSpawn1.MergeSpawn1!.Name, clone.MergeSpawn2.MergeSpawn2!.Name });
    }

    [Fact]
    public void OnlyBuildingARecordOfTheEmptyKeySkipsWhatIsSavedUnderIt()
    {
        // A keyless dialogue quest writes its values under the empty key, as its setters do.
        var quest = new LocalEventDialogueQuestRecord { Type = 7, Key = "quest" };
        GameDataStore.SetString("", ItemRecord.MergeSpawn1Key, "Gold_01");

        var blank = new ItemRecord("");
        var blankQuest = new LocalEventDialogueQuestRecord("");
        var keyless = new LocalEventDialogueQuestRecord();

        Assert.Equal((0, null, null), (blank.Type, blank.Name, blank.MergeSpawn1));
        Assert.Equal((0, null), (blankQuest.Type, blankQuest.Key));
        Assert.Equal((0, null), (keyless.Type, keyless.Key));
        Assert.DoesNotContain("", GameDataStore.dataKeysBySchema["Item"]);

        // A reload asked for reads the values saved under the key it is given, the empty one too.
        keyless.LoadFromSavedData("");
        blank.LoadFromSavedData("");
        Assert.Equal((7, "quest"), (keyless.Type, keyless.Key));
        Assert.Equal((7, "Gold_01", "Gold_02"), (blank.Type, blank.MergeSpawn1?.Key, blank.MergeSpawn1?.MergeSpawn1?.Key));
        Assert.Equal(7, GameDataStore.GetInt("", "Type", 0));
        Assert.Equal(7, quest.Type);
    }
}
