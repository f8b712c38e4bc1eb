using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace GameData;

/// <summary>
/// Fills <see cref="GameDataStore"/> from a data file and, optionally, saved data: JSON objects of
/// item key -> dictionary that names its schema under "_gdeSchema". The data file's objects become
/// read-only <see cref="MasterDictionary"/> values, saved data's objects dictionaries that the
/// records change. Everything is read into new maps first and swapped in only when both sources
/// are sound, so bad input leaves the store as it was. An item key or a field name that repeats
/// within its object, and a number that overflows a 32-bit float, are faults: the reader never
/// picks one of two values or stores an infinity. Of several faults, the first in file order is
/// reported, with its place.
/// </summary>
public static partial class GameDataReader
{
    /// <summary>From this many items on, a worker fills the key sets while the map is filled.</summary>
    private const int ParallelFillItems = 4096;

    /// <summary>Loads the data file at <paramref name="dataPath"/> and the saved data at <paramref name="savedDataPath"/>, if given.</summary>
    /// <exception cref="GameDataFormatException">A file is not in the expected form.</exception>
    public static void LoadFiles(string dataPath, string? savedDataPath = null)
    {
        var data = File.ReadAllBytes(dataPath);
        var saved = savedDataPath is null ? null : File.ReadAllBytes(savedDataPath);
        Load(data, saved, Path.GetFileName(dataPath), savedDataPath is null ? "" : Path.GetFileName(savedDataPath));
    }

    /// <summary>Loads data and saved data given as JSON texts; no saved data starts the saved values empty.</summary>
    /// <exception cref="GameDataFormatException">A text is not in the expected form.</exception>
    public static void LoadText(string dataJson, string? savedJson = null) =>
        Load(Encoding.UTF8.GetBytes(dataJson), savedJson is null ? null : Encoding.UTF8.GetBytes(savedJson), "data", "saved data");

    /// <summary>Loads data and saved data given as UTF-8 JSON.</summary>
    /// <exception cref="GameDataFormatException">A source is not in the expected form.</exception>
    public static void Load(ReadOnlyMemory<byte> dataJson, ReadOnlyMemory<byte> savedJson, string dataSource, string savedSource) =>
        Load(dataJson, savedJson, dataSource, savedSource, Environment.ProcessorCount);

    /// <summary>
    /// <see cref="Load(ReadOnlyMemory{byte}, ReadOnlyMemory{byte}, string, string)"/> with a large
    /// data file read in at most <paramref name="maxPieces"/> pieces; tests set it to read in
    /// pieces on any machine.
    /// </summary>
    /// <returns>How many pieces the data file was read in: 1 when it was read whole.</returns>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static int Load(ReadOnlyMemory<byte> dataJson, ReadOnlyMemory<byte> savedJson, string dataSource, string savedSource, int maxPieces)
    {
        var names = new SharedNames();
        using var scratch = new ReadScratch(names);

        var dataReader = new ItemFileReader(dataJson.Span, dataSource, scratch, retype: false);
        var pieces = TryReadInPieces(dataJson, dataSource, names, scratch, maxPieces);
        var items = pieces > 1 ? scratch.Items.From(0) : dataReader.ReadAll();
        // Collected first, so the map and the key sets are made at their final size, here on the
        // calling thread. A large file's key sets are then filled on a worker while this thread
        // fills the map: each pass mostly waits on memory, for keys read long before.
        var master = new Dictionary<string, object?>(items.Length, StringComparer.Ordinal);
        var keysBySchema = EmptyKeySets(items);
        Task? filling = null;
        if (items.Length >= ParallelFillItems)
        {
            var allItems = scratch.Items.MemoryFrom(0);
            filling = Task.Run(() => FillKeySets(allItems.Span, keysBySchema));
        }
        else
        {
            FillKeySets(items, keysBySchema);
        }
        var repeated = FillMaster(items, master);
        // The worker reads the scratch items, which must outlive it, and a fault must not leave it running.
        filling?.GetAwaiter().GetResult();
        if (repeated >= 0) throw dataReader.RepeatedKey(items[repeated]);
        scratch.Items.Truncate(0);

        var modified = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        if (!savedJson.IsEmpty)
        {
            var savedReader = new ItemFileReader(savedJson.Span, savedSource, scratch, retype: true);
            var savedItems = savedReader.ReadAll();
            modified.EnsureCapacity(savedItems.Length);
            foreach (ref readonly var item in savedItems)
            {
                var values = (Dictionary<string, object?>)item.Value;
                if (!modified.TryAdd(item.Key, values)) throw savedReader.RepeatedKey(item);
                if (values.GetValueOrDefault(GameDataStore.SchemaField) is string schema)
                    GameDataStore.AddSchemaKey(keysBySchema, schema, item.Key);
            }
        }

        GameDataStore.Replace(master, modified, keysBySchema);
        return pieces;
    }

    /// <summary>The source without its UTF-8 byte order mark, where it has one.</summary>
    private static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> json) =>
        json.StartsWith(Encoding.UTF8.Preamble) ? json[Encoding.UTF8.Preamble.Length..] : json;

    /// <summary>Adds the items to the map; the place of the first item whose key is already in it, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int FillMaster(ReadOnlySpan<ReadItem> items, Dictionary<string, object?> master)
    {
        for (var i = 0; i < items.Length; i++)
        {
            if (!master.TryAdd(items[i].Key, items[i].Value)) return i;
        }
        return -1;
    }

    /// <summary>
    /// Adds each item's key to its schema's set. The items of a schema mostly come one after
    /// another, and their schema names are one pooled string, so a run of them looks its set up once.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FillKeySets(ReadOnlySpan<ReadItem> items, Dictionary<string, HashSet<string>> keysBySchema)
    {
        string? runSchema = null;
        HashSet<string>? keys = null;
        foreach (ref readonly var item in items)
        {
            if (!ReferenceEquals(item.Schema, runSchema))
            {
                runSchema = item.Schema!;
                keys = keysBySchema[runSchema];
            }
            keys!.Add(item.Key);
        }
    }

    /// <summary>An empty key set for each schema of the items, made at the size it will have.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Dictionary<string, HashSet<string>> EmptyKeySets(ReadOnlySpan<ReadItem> items)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        string? runSchema = null;
        var runLength = 0;
        foreach (ref readonly var item in items)
        {
            if (ReferenceEquals(item.Schema, runSchema))
            {
                runLength++;
                continue;
            }
            if (runSchema is not null) CollectionsMarshal.GetValueRefOrAddDefault(counts, runSchema, out _) += runLength;
            runSchema = item.Schema;
            runLength = 1;
        }
        if (runSchema is not null) CollectionsMarshal.GetValueRefOrAddDefault(counts, runSchema, out _) += runLength;

        var keysBySchema = new Dictionary<string, HashSet<string>>(counts.Count, StringComparer.Ordinal);
        foreach (var (schema, count) in counts) keysBySchema.Add(schema, new HashSet<string>(count, StringComparer.Ordinal));
        return keysBySchema;
    }

    /// <summary>
    /// An array element on the scratch stack. A stack of structs, unlike one of objects, stores
    /// without the runtime's check of the array's element type.
    /// </summary>
    private readonly record struct Element(object? Value);

    /// <summary>One item as read, before it goes into its map: a master dictionary, or the dictionary of saved values.</summary>
    private readonly record struct ReadItem(string Key, object Value, string? Schema, long KeyStart);

    /// <summary>
    /// An entry of a data file's object on the scratch stack: pushed as its name is read, its
    /// value set once that is read. Where its name starts, and the depth of its object, place a
    /// repeated name that is found only once the object has been read.
    /// </summary>
    private record struct ReadField(string Name, object? Value, int NameStart, int Depth);
}
