using System.Text;
using System.Text.Json;

namespace GameData;

/// <summary>
/// Fills <see cref="GameDataStore"/> from a data file and, optionally, saved data: JSON objects of
/// item key -> dictionary that names its schema under "_gdeSchema". Everything is read into new
/// maps first and swapped in only when both sources are sound, so bad input leaves the store as it
/// was.
/// </summary>
public static class GameDataReader
{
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
    public static void Load(ReadOnlySpan<byte> dataJson, ReadOnlySpan<byte> savedJson, string dataSource, string savedSource)
    {
        var pool = new ReadPool();
        var keysBySchema = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var master = new Dictionary<string, object?>(StringComparer.Ordinal);
        var dataReader = new ItemFileReader(dataJson, dataSource, pool, retype: false);
        while (dataReader.MoveNext())
        {
            var (key, item) = dataReader.Current;
            if (!master.TryAdd(key, item)) throw dataReader.RepeatedKey();
            AddToSchema(keysBySchema, item, key);
        }

        var modified = new Dictionary<string, Dictionary<string, object?>>(StringComparer.Ordinal);
        if (!savedJson.IsEmpty)
        {
            var savedReader = new ItemFileReader(savedJson, savedSource, pool, retype: true);
            while (savedReader.MoveNext())
            {
                var (key, item) = savedReader.Current;
                if (!modified.TryAdd(key, item)) throw savedReader.RepeatedKey();
                AddToSchema(keysBySchema, item, key);
            }
        }

        GameDataStore.Replace(master, modified, keysBySchema);
    }

    private static void AddToSchema(Dictionary<string, HashSet<string>> keysBySchema, Dictionary<string, object?> item, string key)
    {
        if (item.GetValueOrDefault(GameDataStore.SchemaField) is string schema)
            GameDataStore.AddSchemaKey(keysBySchema, schema, key);
    }

    /// <summary>Reads one source's items in order, each as a dictionary; the first fault throws.</summary>
    private ref struct ItemFileReader
    {
        private readonly ReadOnlySpan<byte> _json;
        private readonly string _source;
        private readonly ReadPool _pool;
        private readonly bool _retype;
        private Utf8JsonReader _reader;
        private string? _itemKey;
        private long _itemKeyStart;

        public ItemFileReader(ReadOnlySpan<byte> json, string source, ReadPool pool, bool retype)
        {
            _json = WithoutByteOrderMark(json);
            _source = source;
            _pool = pool;
            _retype = retype;
            _reader = new Utf8JsonReader(WithoutByteOrderMark(json), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Current = default;
        }

        public (string Key, Dictionary<string, object?> Item) Current { get; private set; }

        /// <summary>
        /// The fault for an item key that the source has already given, placed at the key: the caller
        /// finds it when adding the item, once the reader has moved on to the item's end.
        /// </summary>
        public readonly GameDataFormatException RepeatedKey() => Fault("the item key appears twice", _itemKeyStart);

        public bool MoveNext()
        {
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
                var key = _reader.GetString()!;
                _itemKey = key;
                _itemKeyStart = _reader.TokenStartIndex;
                Read();
                if (_reader.TokenType != JsonTokenType.StartObject) throw Fault("an item must be a JSON object");
                var item = ReadObject();
                // Saved values written before an item's registration have no schema entry.
                if (_retype)
                    item = SavedValueTypes.Apply(item, out var problem) ?? throw Fault(problem!);
                else if (item.GetValueOrDefault(GameDataStore.SchemaField) is not string)
                    throw Fault($"the item has no text \"{GameDataStore.SchemaField}\"");
                Current = (key, item);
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

        private static ReadOnlySpan<byte> WithoutByteOrderMark(ReadOnlySpan<byte> json) =>
            json.StartsWith(Encoding.UTF8.Preamble) ? json[Encoding.UTF8.Preamble.Length..] : json;

        private void Read()
        {
            if (!_reader.Read()) throw Fault("the JSON ends early");
        }

        private Dictionary<string, object?> ReadObject()
        {
            // Items of one schema have the same fields, so the dictionary is made at the size the
            // previous object at this depth had and rarely grows.
            var depth = _reader.CurrentDepth;
            var dict = new Dictionary<string, object?>(_pool.SizeAt(depth), StringComparer.Ordinal);
            var index = 0;
            while (true)
            {
                Read();
                if (_reader.TokenType == JsonTokenType.EndObject) break;
                var name = _pool.Name(ref _reader, depth, index++);
                Read();
                dict[name] = ReadValue();
            }
            _pool.SetSizeAt(depth, dict.Count);
            return dict;
        }

        private object? ReadValue()
        {
            switch (_reader.TokenType)
            {
                case JsonTokenType.StartObject:
                    return ReadObject();
                case JsonTokenType.StartArray:
                    var list = new List<object?>();
                    while (true)
                    {
                        Read();
                        if (_reader.TokenType == JsonTokenType.EndArray) return list;
                        list.Add(ReadValue());
                    }
                case JsonTokenType.String:
                    // Value texts are mostly distinct (keys, names); pooling them costs more than it saves.
                    return _reader.ValueSpan.Length == 0 && !_reader.HasValueSequence ? string.Empty : _reader.GetString();
                case JsonTokenType.Number:
                    if (_reader.TryGetInt32(out var i)) return BoxedValues.Int(i);
                    // Whole numbers beyond the 32-bit range stay doubles, so reading them as
                    // integers fails with an overflow instead of yielding a rounded float.
                    var d = _reader.GetDouble();
                    return d == Math.Floor(d) && Math.Abs(d) > int.MaxValue ? d : (float)d;
                case JsonTokenType.True:
                    return BoxedValues.True;
                case JsonTokenType.False:
                    return BoxedValues.False;
                default:
                    return null;
            }
        }

        private readonly GameDataFormatException Fault(string problem) => Fault(problem, _reader.TokenStartIndex);

        private readonly GameDataFormatException Fault(string problem, long at)
        {
            var position = (int)Math.Min(at, _json.Length);
            var before = _json[..position];
            var line = before.Count((byte)'\n') + 1;
            var lineStart = before.LastIndexOf((byte)'\n') + 1;
            return new GameDataFormatException(_source, line, position - lineStart + 1, _itemKey, problem);
        }
    }

    /// <summary>
    /// What one load reuses: one string object per distinct field name, so the field names of
    /// thousands of items share their strings, and the size of the last object at each depth.
    /// </summary>
    private sealed class ReadPool
    {
        private const int MaxPooledLength = 64;
        private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

        private readonly List<int> _sizeByDepth = [];
        private readonly List<List<(byte[] Utf8, string Name)>> _namesByDepth = [];

        public ReadPool() => _lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();

        /// <summary>The entry count of the last object read at this nesting depth.</summary>
        public int SizeAt(int depth) => depth < _sizeByDepth.Count ? _sizeByDepth[depth] : 0;

        public void SetSizeAt(int depth, int size)
        {
            while (_sizeByDepth.Count <= depth) _sizeByDepth.Add(0);
            _sizeByDepth[depth] = size;
        }

        /// <summary>
        /// The name of an object's entry. Items of one schema list their fields in the same order,
        /// so the name at each position is first compared, as raw bytes, with the one the previous
        /// object had there; only a differing name is looked up in the pool.
        /// </summary>
        public string Name(ref Utf8JsonReader reader, int depth, int index)
        {
            if (reader.HasValueSequence || reader.ValueIsEscaped) return Get(ref reader);
            while (_namesByDepth.Count <= depth) _namesByDepth.Add([]);
            var names = _namesByDepth[depth];
            var utf8 = reader.ValueSpan;
            if (index < names.Count && names[index].Utf8.AsSpan().SequenceEqual(utf8)) return names[index].Name;
            var name = Get(ref reader);
            if (index < names.Count) names[index] = (utf8.ToArray(), name);
            else if (index == names.Count) names.Add((utf8.ToArray(), name));
            return name;
        }

        public string Get(ref Utf8JsonReader reader)
        {
            var length = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
            if (length > MaxPooledLength) return reader.GetString()!;
            Span<char> chars = stackalloc char[MaxPooledLength];
            var count = reader.CopyString(chars);
            var text = chars[..count];
            if (_lookup.TryGetValue(text, out var pooled)) return pooled;
            var created = new string(text);
            _texts.Add(created, created);
            return created;
        }
    }
}
