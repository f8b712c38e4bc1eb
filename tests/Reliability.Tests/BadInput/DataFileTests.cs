using GameData;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>Spoiled data files and saved data for the game-data store.</summary>
public sealed class DataFileTests
{
    private const string SavedData = """
        {
          "Gold_01": { "_gdeSchema": "Item", "_gdeType_Level": "Int", "Level": 4, "_gdeType_Name": "String", "Name": "금화",
                       "_gdeType_Chest": "Custom", "Chest": "Chest_2" },
          "Inventory_1": { "_gdeSchema": "Inventory", "_gdeType_Amount": "Int", "Amount": 9 },
          "Extra_1": { "_gdeSchema": "Sample", "_gdeType_Points": "Vector2", "_gdeIsList_Points": 1, "Points": [{ "x": 1, "y": 2.5 }],
                       "_gdeType_Rates": "Float", "_gdeIsList_Rates": 1, "Rates": [0.5, 2], "Flag": true }
        }
        """;

    private static readonly string DataFile = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "BadInput", "items.json"));

    [Fact]
    public void ASpoiledDataFileIsRefusedWithItsPlaceOrLoadsRecordsThatBuild() =>
        new Mutator(seed: 7001).Run(DataFile, 300, data => Check(data, null));

    [Fact]
    public void SpoiledSavedDataIsRefusedWithItsPlaceOrLoadsRecordsThatBuild() =>
        new Mutator(seed: 7002).Run(SavedData, 200, saved => Check(DataFile, saved));

    /// <summary>
    /// Loading either refuses the input with a <see cref="GameDataFormatException"/> that names the
    /// source and line and leaves the store as it was, or fills the store so that every record of it
    /// builds (a cycle of references is refused with its own exception) and saves itself.
    /// </summary>
    private static void Check(string data, string? saved)
    {
        GameDataReader.LoadText(DataFile, SavedData);
        var before = GameDataStore.masterData;
        try
        {
            GameDataReader.LoadText(data, saved);
        }
        catch (GameDataFormatException e)
        {
            Assert.Matches(@"^(data|saved data)\(\d+,\d+\): ", e.Message);
            Assert.Same(before, GameDataStore.masterData);
            return;
        }
        BuildAll<ItemRecord>("Item");
        BuildAll<ChestRecord>("Chest");
        BuildAll<ItemTapRecord>("ItemTap");
        BuildAll<ItemMixerRecord>("ItemMixer");
        BuildAll<ItemCategoryRecord>("ItemCategory");
        BuildAll<InventoryRecord>("Inventory");
        BuildAll<DisposableProductRecord>("DisposableProduct");
        BuildAll<ReachingProductRecord>("ReachingProduct");
    }

    private static void BuildAll<T>(string schema) where T : DataRecord, IRecordFactory<T>
    {
        if (!GameDataStore.dataKeysBySchema.TryGetValue(schema, out var keys)) return;
        foreach (var key in keys.ToList())
        {
            try
            {
                T.Create(key).SaveToDict();
            }
            catch (RecordCycleException e)
            {
                Assert.NotEmpty(e.Cycle);
            }
        }
    }
}
