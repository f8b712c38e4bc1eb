using System.Collections.Concurrent;
using GameData;

namespace Pellory.Bench.Records;

/// <summary>The generated data files, each made once per record count and shared by the record cases.</summary>
internal static class RecordFile
{
    private static readonly ConcurrentDictionary<int, Lazy<byte[]>> Files = new();

    /// <summary>The file of the standard record count, which the build and save cases use.</summary>
    public static byte[] Json => Of(DataFileGenerator.StandardRecordCount);

    public static byte[] Of(int recordCount) =>
        Files.GetOrAdd(recordCount, count => new Lazy<byte[]>(() => new DataFileGenerator(count).Generate())).Value;

    /// <summary>Reads the file into the store, as the game layer does before it creates records.</summary>
    public static void LoadIntoStore() => LoadIntoStore(Json);

    public static void LoadIntoStore(byte[] json) => GameDataReader.Load(json, default, "benchmark data", "");

    /// <summary>Builds the record of the item's schema, which loads itself and every record it refers to.</summary>
    public static DataRecord Build(string schema, string key) => schema switch
    {
        SchemaShape.Item => new ItemRecord(key),
        SchemaShape.Chest => new ChestRecord(key),
        SchemaShape.DisposableProduct => new DisposableProductRecord(key),
        SchemaShape.ReachingProduct => new ReachingProductRecord(key),
        SchemaShape.ItemTap => new ItemTapRecord(key),
        SchemaShape.ItemMixer => new ItemMixerRecord(key),
        _ => throw new ArgumentException($"No record for schema '{schema}'.", nameof(schema)),
    };

    /// <summary>Every item of the loaded store with its schema, in file order.</summary>
    public static List<(string Key, string Schema)> Items() =>
        GameDataStore.masterData!.Select(e => (e.Key, (string)((MasterDictionary)e.Value!)[GameDataStore.SchemaField]!)).ToList();
}
