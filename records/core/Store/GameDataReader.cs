using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace GameData;

/// <summary>
/// Fills <see cref="GameDataStore"/> from a data file and, optionally, saved data: JSON objects of
/// item key -> dictionary that names its schema under "_gdeSchema". The data file's objects become
/// read-only <see cref="MasterDictionary"/> values, saved data's objects dictionaries that the
/// records change. Everything is read into new
/// maps first and swapped in only when both sources are sound, so bad input leaves the store as it
/// was. An item key or a field name that repeats within its object, and a number that overflows a
/// 32-bit float, are faults: the reader never picks one of two values or stores an infinity.
/// </summary>
public static class GameDataReader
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Load(ReadOnlySpan<byte> dataJson, ReadOnlySpan<byte> savedJson, string dataSource, string savedSource)
    {
        using var scratch = new ReadScratch();

        var dataReader = new ItemFileReader(dataJson, dataSource, scratch, retype: false);
        var items = dataReader.ReadAll();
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
            var savedReader = new ItemFileReader(savedJson, savedSource, scratch, retype: true);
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
    }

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

    /// <summary>An entry of a data file's object on the scratch stack, with where its name starts for a fault.</summary>
    private readonly record struct ReadField(string Name, object? Value, long NameStart);

    /// <summary>What one load reuses while it reads: scratch stacks and field names.</summary>
    private sealed class ReadScratch : IDisposable
    {
        private const int MaxPooledLength = 64;
        private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _nameLookup;
        private readonly FieldLayout?[] _lastLayoutByDepth = new FieldLayout?[8];
        // Layouts by a hash of their names' identities; a list for the rare names that share one.
        private readonly Dictionary<int, List<FieldLayout>> _layouts = [];

        public ReadScratch()
        {
            _nameLookup = _names.GetAlternateLookup<ReadOnlySpan<char>>();
            // The schema entry's name is then the very constant, which the reader tells by reference.
            _names.Add(GameDataStore.SchemaField, GameDataStore.SchemaField);
        }

        public RentedStack<ReadItem> Items { get; } = new(256);

        /// <summary>The entries of the data file's objects being read, innermost last.</summary>
        public RentedStack<ReadField> Fields { get; } = new(64);

        /// <summary>The entry count of the last object read at each nesting depth.</summary>
        public int[] SizeByDepth { get; } = new int[8];

        /// <summary>The elements of the arrays being read, innermost last.</summary>
        public RentedStack<Element> Elements { get; } = new(64);

        /// <summary>For each nesting depth, the names of the last object read there, by position.</summary>
        public List<List<(byte[] Utf8, string Name)>> NamesByDepth { get; } = [];

        /// <summary>One string object per distinct field or schema name, so the names of thousands of items share their strings.</summary>
        public string Pooled(ref Utf8JsonReader reader)
        {
            var length = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
            if (length > MaxPooledLength) return reader.GetString()!;
            Span<char> chars = stackalloc char[MaxPooledLength];
            var text = chars[..reader.CopyString(chars)];
            if (_nameLookup.TryGetValue(text, out var pooled)) return pooled;
            var created = new string(text);
            _names.Add(created, created);
            return created;
        }

        /// <summary>
        /// The shared layout of an object's field names, or none with the place of a name that
        /// repeats. An object mostly lists the fields of the last one at its depth; any other list
        /// is looked up among the layouts made so far, by the identity of its pooled names.
        /// </summary>
        public FieldLayout? Layout(ReadOnlySpan<ReadField> fields, int depth, out int repeated)
        {
            repeated = -1;
            if (fields.IsEmpty) return FieldLayout.Empty;
            if (depth < _lastLayoutByDepth.Length && _lastLayoutByDepth[depth] is { } last && HasNames(last, fields)) return last;

            var hash = new HashCode();
            foreach (ref readonly var field in fields) hash.Add(RuntimeHelpers.GetHashCode(field.Name));
            var code = hash.ToHashCode();
            FieldLayout? layout = null;
            if (_layouts.TryGetValue(code, out var candidates))
            {
                foreach (var candidate in candidates)
                {
                    if (!HasNames(candidate, fields)) continue;
                    layout = candidate;
                    break;
                }
            }
            if (layout is null)
            {
                var names = new string[fields.Length];
                for (var i = 0; i < names.Length; i++) names[i] = fields[i].Name;
                layout = FieldLayout.TryCreate(names, out repeated);
                if (layout is null) return null;
                if (candidates is null) _layouts.Add(code, candidates = new List<FieldLayout>(1));
                candidates.Add(layout);
            }
            if (depth < _lastLayoutByDepth.Length) _lastLayoutByDepth[depth] = layout;
            return layout;
        }

        private static bool HasNames(FieldLayout layout, ReadOnlySpan<ReadField> fields)
        {
            var names = layout.Names;
            if (names.Length != fields.Length) return false;
            for (var i = 0; i < names.Length; i++)
            {
                if (!ReferenceEquals(names[i], fields[i].Name)) return false;
            }
            return true;
        }

        public void Dispose()
        {
            Items.Dispose();
            Fields.Dispose();
            Elements.Dispose();
        }
    }

    /// <summary>Reads one source's items in order, each as a dictionary; the first fault throws.</summary>
    private ref struct ItemFileReader
    {
        /// <summary>The nesting depth of an item's object: one inside the source's object of items.</summary>
        private const int ItemDepth = 1;

        private readonly ReadOnlySpan<byte> _json;
        private readonly string _source;
        private readonly ReadScratch _scratch;
        private readonly bool _retype;
        private Utf8JsonReader _reader;
        private string? _itemKey;
        // The schema text of the item being read, noted as its entry is read.
        private string? _itemSchema;
        private bool _skipsComments;

        public ItemFileReader(ReadOnlySpan<byte> json, string source, ReadScratch scratch, bool retype)
        {
            _json = json.StartsWith(Encoding.UTF8.Preamble) ? json[Encoding.UTF8.Preamble.Length..] : json;
            _source = source;
            _scratch = scratch;
            _retype = retype;
            _reader = new Utf8JsonReader(_json, ReaderOptions(skipComments: false));
        }

        private static JsonReaderOptions ReaderOptions(bool skipComments) => new()
        {
            CommentHandling = skipComments ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
            AllowTrailingCommas = true,
        };

        /// <summary>The fault for an item key that the source has already given, placed at the key.</summary>
        public readonly GameDataFormatException RepeatedKey(in ReadItem item) => Fault("the item key appears twice", item.KeyStart, item.Key);

        /// <summary>Every item of the source, in file order, on the scratch stack of items; valid until the next push.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public ReadOnlySpan<ReadItem> ReadAll()
        {
            // One call per item keeps the per-item work in a method that is called often enough
            // to be fully optimised early, while this once-a-load loop is compiled optimised at once.
            var items = _scratch.Items;
            var first = items.Count;
            try
            {
                while (TryReadItem(out var item)) items.Push(item);
            }
            catch (GameDataFormatException e) when (e.InnerException is JsonException && !_skipsComments)
            {
                // Data files rarely hold comments, and the JSON reader is faster when it need not
                // look for them. A source that is no JSON without them is read again with them
                // skipped, which also gives a malformed source its fault.
                items.Truncate(first);
                _skipsComments = true;
                _itemKey = null;
                _reader = new Utf8JsonReader(_json, ReaderOptions(skipComments: true));
                while (TryReadItem(out var item)) items.Push(item);
            }
            return items.From(first);
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        private bool TryReadItem(out ReadItem read)
        {
            read = default;
            try
            {
                if (_reader.TokenType == JsonTokenType.None)
                {
                    Read();
                    if (_reader.TokenType != JsonTokenType.StartObject) throw Fault("the source must be one JSON object of items");
                }
                _itemKey = null;
                Read();
                if (_reader.TokenType == JsonTokenType.EndObject)
                {
                    // Reading on makes the JSON reader reject anything after the object of items.
                    _reader.Read();
                    return false;
                }
                var keyStart = _reader.TokenStartIndex;
                var key = _reader.GetString()!;
                _itemKey = key;
                Read();
                if (_reader.TokenType != JsonTokenType.StartObject) throw Fault("an item must be a JSON object");
                _itemSchema = null;
                object item;
                // Saved values written before an item's registration have no schema entry.
                if (_retype)
                    item = SavedValueTypes.Apply(ReadObject(), out var problem) ?? throw Fault(problem!);
                else
                    item = ReadMasterObject();
                var schema = _itemSchema;
                if (!_retype && schema is null)
                    throw Fault($"the item has no text \"{GameDataStore.SchemaField}\"");
                read = new ReadItem(key, item, schema, keyStart);
                return true;
            }
            catch (InvalidOperationException e) when (_reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName)
            {
                // The JSON reader accepts an escaped lone surrogate such as "\ud800" and refuses it only when the text is read.
                throw Fault("a text is not valid Unicode: " + e.Message);
            }
            catch (JsonException e)
            {
                var reason = e.Message.Split(" LineNumber:")[0];
                throw new GameDataFormatException(_source, (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1, _itemKey,
                    "the JSON is malformed: " + reason, e);
            }
        }

        private void Read()
        {
            if (!_reader.Read()) throw Fault("the JSON ends early");
        }

        /// <summary>A saved data object: a dictionary, which the records change.</summary>
        private Dictionary<string, object?> ReadObject()
        {
            // Saved items of one schema have the same fields, so the dictionary is made at the size
            // the previous object at this depth had and rarely grows.
            var depth = _reader.CurrentDepth;
            var sizes = _scratch.SizeByDepth;
            var dict = new Dictionary<string, object?>(depth < sizes.Length ? sizes[depth] : 0, StringComparer.Ordinal);
            var names = NamesAt(depth);
            var index = 0;
            while (true)
            {
                Read();
                if (_reader.TokenType == JsonTokenType.EndObject) break;
                var nameStart = _reader.TokenStartIndex;
                var name = Name(names, index++);
                Read();
                var value = ReadEntryValue(name, depth);
                if (!dict.TryAdd(name, value)) throw Fault($"the field \"{name}\" appears twice", nameStart);
            }
            if (depth < sizes.Length) sizes[depth] = dict.Count;
            return dict;
        }

        /// <summary>A data file's object: its entries in file order over the layout of its names.</summary>
        private MasterDictionary ReadMasterObject()
        {
            var depth = _reader.CurrentDepth;
            var names = NamesAt(depth);
            var fields = _scratch.Fields;
            var first = fields.Count;
            while (true)
            {
                Read();
                if (_reader.TokenType == JsonTokenType.EndObject) break;
                var nameStart = _reader.TokenStartIndex;
                var name = Name(names, fields.Count - first);
                Read();
                fields.Push(new ReadField(name, ReadEntryValue(name, depth), nameStart));
            }
            var read = fields.From(first);
            var layout = _scratch.Layout(read, depth, out var repeated);
            if (layout is null) throw Fault($"the field \"{read[repeated].Name}\" appears twice", read[repeated].NameStart);
            object?[] values = read.Length == 0 ? [] : new object?[read.Length];
            for (var i = 0; i < values.Length; i++) values[i] = read[i].Value;
            fields.Truncate(first);
            return new MasterDictionary(layout, values);
        }

        private List<(byte[] Utf8, string Name)> NamesAt(int depth)
        {
            var namesByDepth = _scratch.NamesByDepth;
            while (namesByDepth.Count <= depth) namesByDepth.Add([]);
            return namesByDepth[depth];
        }

        private object? ReadEntryValue(string name, int depth)
        {
            if (!ReferenceEquals(name, GameDataStore.SchemaField) || _reader.TokenType != JsonTokenType.String) return ReadValue();
            // Schema names repeat on every item: they share one string each, as field names do.
            var schema = _scratch.Pooled(ref _reader);
            if (depth == ItemDepth) _itemSchema = schema;
            return schema;
        }

        /// <summary>
        /// The name of an object's entry. Items of one schema list their fields in the same order,
        /// so the name at each position is first compared, as raw bytes, with the one the previous
        /// object at this depth had there; only a differing name is looked up in the pool.
        /// </summary>
        private string Name(List<(byte[] Utf8, string Name)> names, int index)
        {
            if (_reader.HasValueSequence || _reader.ValueIsEscaped) return _scratch.Pooled(ref _reader);
            var utf8 = _reader.ValueSpan;
            if (index < names.Count && names[index].Utf8.AsSpan().SequenceEqual(utf8)) return names[index].Name;
            var name = _scratch.Pooled(ref _reader);
            if (index < names.Count) names[index] = (utf8.ToArray(), name);
            else if (index == names.Count) names.Add((utf8.ToArray(), name));
            return name;
        }

        private object? ReadValue()
        {
            switch (_reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    return _retype ? ReadObject() : ReadMasterObject();
                case JsonTokenType.StartArray:
                    return ReadArray();
                case JsonTokenType.String:
                    // Value texts are mostly distinct (keys, names), and in a large file a table
                    // that found the repeated ones would miss the processor's cache on most
                    // lookups: it costs more time than the strings it saves.
                    return _reader.ValueSpan.IsEmpty && !_reader.HasValueSequence ? string.Empty : _reader.GetString();
                case JsonTokenType.Number:
                    return ReadNumber();
                case JsonTokenType.True:
                    return BoxedValues.True;
                case JsonTokenType.False:
                    return BoxedValues.False;
                default:
                    return null;
            }
        }

        private List<object?> ReadArray()
        {
            var elements = _scratch.Elements;
            var first = elements.Count;
            while (true)
            {
                Read();
                if (_reader.TokenType == JsonTokenType.EndArray) break;
                var element = ReadValue();
                elements.Push(new Element(element));
            }
            var read = elements.From(first);
            var list = new List<object?>(read.Length);
            CollectionsMarshal.SetCount(list, read.Length);
            var values = CollectionsMarshal.AsSpan(list);
            for (var i = 0; i < read.Length; i++) values[i] = read[i].Value;
            elements.Truncate(first);
            return list;
        }

        private object ReadNumber()
        {
            if (!_reader.HasValueSequence && TryReadShortCount(_reader.ValueSpan, out var count)) return BoxedValues.Int(count);
            if (_reader.TryGetInt32(out var i)) return BoxedValues.Int(i);
            // The store's numbers are 32-bit: one past the float range would turn into an infinity.
            if (!_reader.TryGetDouble(out var d) || float.IsInfinity((float)d))
                throw Fault("the number is out of the range of a 32-bit float");
            // Whole numbers beyond the 32-bit range stay doubles, so reading them as
            // integers fails with an overflow instead of yielding a rounded float. Every other
            // number is a 32-bit float (boxed as one: a conditional of double and float is a double).
            return d == Math.Floor(d) && Math.Abs(d) > int.MaxValue ? d : (object)(float)d;
        }

        /// <summary>
        /// Most numbers of a data file are short counts and prices: up to four plain digits,
        /// which the JSON reader has already checked, are read here without the general parser.
        /// </summary>
        private static bool TryReadShortCount(ReadOnlySpan<byte> number, out int count)
        {
            count = 0;
            if (number.Length > 4) return false;
            foreach (var digit in number)
            {
                if (digit is < (byte)'0' or > (byte)'9') return false;
                count = count * 10 + (digit - '0');
            }
            return true;
        }

        private readonly GameDataFormatException Fault(string problem) => Fault(problem, _reader.TokenStartIndex);

        private readonly GameDataFormatException Fault(string problem, long at) => Fault(problem, at, _itemKey);

        private readonly GameDataFormatException Fault(string problem, long at, string? itemKey)
        {
            var position = (int)Math.Min(at, _json.Length);
            var before = _json[..position];
            var line = before.Count((byte)'\n') + 1;
            var lineStart = before.LastIndexOf((byte)'\n') + 1;
            return new GameDataFormatException(_source, line, position - lineStart + 1, itemKey, problem);
        }
    }
}
