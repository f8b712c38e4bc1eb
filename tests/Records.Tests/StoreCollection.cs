using System.Text.Json;

namespace GameData.Tests;

/// <summary>Tests that load or change the process-wide game-data store run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StoreCollection
{
    public const string Name = "GameDataStore";
}

internal static class TestStore
{
    /// <summary>Loads the store from JSON texts written with single quotes for readability.</summary>
    public static void Load(string data, string? saved = null) =>
        GameDataReader.LoadText(Quote(data), saved is null ? null : Quote(saved));

    public static Dictionary<string, object?>? Saved(string key) => GameDataStore.ModifiedData.GetValueOrDefault(key);

    /// <summary>The saved values of the item, without its schema entry.</summary>
    public static Dictionary<string, object?> SavedFields(string key) =>
        (Saved(key) ?? []).Where(e => e.Key != GameDataStore.SchemaField).ToDictionary(e => e.Key, e => e.Value);

    public static string Json(object? value) => JsonSerializer.Serialize(value);

    private static string Quote(string json) => json.Replace('\'', '"');
}
