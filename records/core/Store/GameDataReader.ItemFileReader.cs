using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace GameData;

public static partial class GameDataReader
{
    /// <summary>Reads one source's items in order, each as a dictionary; the first fault throws.</summary>
    private ref struct ItemFileReader
    {
        /// <summary>The nesting depth of an item's object: one inside the source's object of items.</summary>
        private const int ItemDepth = 1;

        /// <summary>The deepest nesting a source may have, the JSON reader's own default.</summary>
        private const int MaxDepth = 64;

        private readonly ReadOnlySpan<byte> _json;
        private readonly string _source;
        private readonly ReadScratch _scratch;
        private readonly bool _retype;
        private Utf8JsonReader _reader;
        private string? _itemKey;
        private int _itemKeyStart;
        // The schema text of the item being read, noted as its entry is read.
        private string? _itemSchema;
        private bool _skipsComments;
        // Where the JSON reader's bytes start in the source: a piece's reader reads one item's object.
        private int _base;
        // What the JSON reader's depth lacks of the depth in the source: one for a piece's reader.
        private int _depthOffset;
        // The first reader of a source read in pieces stops at the first item key from here on,
        // and notes where that key starts.
        private long _limit = long.MaxValue;
        private int _stoppedAt;
        // Where this reader's items and open objects' entries start on the scratch stacks.
        private int _firstItem;
        private readonly int _firstField;

        public ItemFileReader(ReadOnlySpan<byte> json, string source, ReadScratch scratch, bool retype)
        {
            _json = WithoutByteOrderMark(json);
            _source = source;
            _scratch = scratch;
            _retype = retype;
            _reader = new Utf8JsonReader(_json, ReaderOptions(skipComments: false));
            _firstField = scratch.Fields.Count;
        }

        private static JsonReaderOptions ReaderOptions(bool skipComments) => new()
        {
            CommentHandling = skipComments ? JsonCommentHandling.Skip : JsonCommentHandling.Disallow,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth,
        };

        private readonly long TokenStart => _base + _reader.TokenStartIndex;

        private readonly int Depth => _reader.CurrentDepth + _depthOffset;

        /// <summary>The fault for an item key that the source has already given, placed at the key.</summary>
        public readonly GameDataFormatException RepeatedKey(in ReadItem item) => RepeatedKey(item.Key, item.KeyStart);

        private readonly GameDataFormatException RepeatedKey(string key, long at) => Fault("the item key appears twice", at, key);

        /// <summary>The fault for a name that its object has already given, placed at the name.</summary>
        private readonly GameDataFormatException RepeatedField(string name, long at) => Fault($"the field \"{name}\" appears twice", at);

        /// <summary>Every item of the source, in file order, on the scratch stack of items; valid until the next push.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public ReadOnlySpan<ReadItem> ReadAll()
        {
            // One call per item keeps the per-item work in a method that is called often enough
            // to be fully optimised early, while this once-a-load loop is compiled optimised at once.
            var items = _scratch.Items;
            var first = _firstItem = items.Count;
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
                _scratch.Fields.Truncate(_firstField);
                _skipsComments = true;
                _itemKey = null;
                _reader = new Utf8JsonReader(_json, ReaderOptions(skipComments: true));
                while (TryReadItem(out var item)) items.Push(item);
            }
            return items.From(first);
        }

        /// <summary>
        /// Reads onto the scratch stack the items of the source's first piece: from its start up
        /// to the first item whose key starts at <paramref name="limit"/> or later.
        /// </summary>
        /// <returns>Where the piece stops: the start of that key, or the source's end when the items end first.</returns>
        public int ReadFirstPiece(int limit)
        {
            var items = _scratch.Items;
            _firstItem = items.Count;
            _limit = limit;
            _stoppedAt = _json.Length;
            while (TryReadItem(out var item)) items.Push(item);
            return _stoppedAt;
        }

        /// <summary>
        /// Reads onto the scratch stack the items of a later piece of the data file: from the item key at <paramref name="start"/>
        /// up to the first key at <paramref name="limit"/> or later, or to the source's end. The
        /// bytes between two items, and after the last, are checked as the JSON reader of the
        /// whole source checks them; a fault throws, placed roughly.
        /// </summary>
        /// <returns>Where the piece stops: the start of the first key at the limit or later, or the source's end.</returns>
        public int ReadPiece(int start, int limit)
        {
            try
            {
                return ReadPieceItems(start, limit);
            }
            catch (InvalidOperationException e) when (ReadsText)
            {
                throw InvalidText(e);
            }
            catch (JsonException e)
            {
                throw Malformed(e);
            }
        }

        private int ReadPieceItems(int start, int limit)
        {
            var items = _scratch.Items;
            _depthOffset = ItemDepth;
            var at = start;
            while (at < limit)
            {
                _base = at;
                _reader = new Utf8JsonReader(_json[at..], isFinalBlock: false, state: default);
                if (!_reader.Read() || _reader.TokenType != JsonTokenType.String) throw PieceFault(at);
                var key = _reader.GetString()!;
                var keyStart = at;
                at = SkipWhitespace(at + (int)_reader.BytesConsumed);
                if (!At(at, (byte)':')) throw PieceFault(at);
                at = SkipWhitespace(at + 1);
                if (!At(at, (byte)'{')) throw PieceFault(at);

                _base = at;
                _reader = new Utf8JsonReader(_json[at..], PieceReaderOptions);
                _reader.Read();
                _itemKey = key;
                _itemSchema = null;
                var item = ReadMasterObject();
                if (_itemSchema is null) throw PieceFault(at);
                items.Push(new ReadItem(key, item, _itemSchema, keyStart));

                at = SkipWhitespace(_base + (int)_reader.BytesConsumed);
                if (At(at, (byte)','))
                {
                    at = SkipWhitespace(at + 1);
                    if (At(at, (byte)'"')) continue;
                }
                // The object of items ends (a comma before its end is allowed), and nothing but
                // white space may follow it.
                if (!At(at, (byte)'}') || SkipWhitespace(at + 1) != _json.Length) throw PieceFault(at);
                return _json.Length;
            }
            return at;
        }

        /// <summary>
        /// The JSON reader of one item's object in a piece: the item is one level less deep for it
        /// than in the whole source, so its depth limit is one less.
        /// </summary>
        private static JsonReaderOptions PieceReaderOptions => new()
        {
            CommentHandling = JsonCommentHandling.Disallow,
            AllowTrailingCommas = true,
            MaxDepth = MaxDepth - ItemDepth,
        };

        private readonly bool At(int at, byte expected) => at < _json.Length && _json[at] == expected;

        private readonly int SkipWhitespace(int at) => GameDataReader.SkipWhitespace(_json, at);

        private readonly GameDataFormatException PieceFault(int at) => Fault("the piece is not in the expected form", at);

        [MethodImpl(MethodImplOptions.NoInlining)]
        private bool TryReadItem(out ReadItem read)
        {
            read = default;
            try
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
                    var keyStart = (int)TokenStart;
                    if (keyStart >= _limit)
                    {
                        _stoppedAt = keyStart;
                        return false;
                    }
                    var key = _reader.GetString()!;
                    _itemKey = key;
                    _itemKeyStart = keyStart;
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
                catch (InvalidOperationException e) when (ReadsText)
                {
                    throw InvalidText(e);
                }
                catch (JsonException e)
                {
                    throw Malformed(e);
                }
            }
            catch (GameDataFormatException fault)
            {
                var first = FirstFault(fault);
                if (ReferenceEquals(first, fault)) throw;
                throw first;
            }
        }

        /// <summary>
        /// Whether the JSON reader stands on a text, which it may refuse only as the text is read:
        /// it accepts an escaped lone surrogate such as "\ud800" until then.
        /// </summary>
        private readonly bool ReadsText => _reader.TokenType is JsonTokenType.String or JsonTokenType.PropertyName;

        private readonly GameDataFormatException InvalidText(InvalidOperationException e) => Fault("a text is not valid Unicode: " + e.Message);

        private readonly GameDataFormatException Malformed(JsonException e)
        {
            var reason = e.Message.Split(" LineNumber:")[0];
            return new GameDataFormatException(_source, (e.LineNumber ?? 0) + 1, (e.BytePositionInLine ?? 0) + 1, _itemKey,
                "the JSON is malformed: " + reason, e);
        }

        /// <summary>
        /// The fault to report when reading stops at <paramref name="fault"/>. A name that repeats
        /// within an object is found once the object has been read, and an item key that repeats
        /// once the whole source has been, so either may lie before the fault: of them all, the
        /// first in file order is reported. Only a fault pays for this search.
        /// </summary>
        private readonly GameDataFormatException FirstFault(GameDataFormatException fault)
        {
            var earlier = RepeatedKeyBefore() ?? RepeatedOpenField();
            return earlier is not null && (earlier.Line, earlier.Column).CompareTo((fault.Line, fault.Column)) < 0 ? earlier : fault;
        }

        /// <summary>The first repeat among the keys of the items read so far and the item being read, or none.</summary>
        private readonly GameDataFormatException? RepeatedKeyBefore()
        {
            var keys = new HashSet<string>(StringComparer.Ordinal);
            foreach (ref readonly var item in _scratch.Items.From(_firstItem))
            {
                if (!keys.Add(item.Key)) return RepeatedKey(item);
            }
            return _itemKey is not null && keys.Contains(_itemKey) ? RepeatedKey(_itemKey, _itemKeyStart) : null;
        }

        /// <summary>
        /// The first repeated name among the entries of the objects still open, or none. The
        /// entries are on the stack in file order, and at each depth just one object is open.
        /// </summary>
        private readonly GameDataFormatException? RepeatedOpenField()
        {
            var names = new HashSet<(int Depth, string Name)>();
            foreach (ref readonly var field in _scratch.Fields.From(_firstField))
            {
                if (!names.Add((field.Depth, field.Name))) return RepeatedField(field.Name, field.NameStart);
            }
            return null;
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
            var depth = Depth;
            var sizes = _scratch.SizeByDepth;
            var dict = new Dictionary<string, object?>(depth < sizes.Length ? sizes[depth] : 0, StringComparer.Ordinal);
            var names = NamesAt(depth);
            var index = 0;
            while (true)
            {
                Read();
                if (_reader.TokenType == JsonTokenType.EndObject) break;
                var nameStart = TokenStart;
                var name = Name(names, index++);
                Read();
                var value = ReadEntryValue(name, depth);
                if (!dict.TryAdd(name, value)) throw RepeatedField(name, nameStart);
            }
            if (depth < sizes.Length) sizes[depth] = dict.Count;
            return dict;
        }

        /// <summary>A data file's object: its entries in file order over the layout of its names.</summary>
        private MasterDictionary ReadMasterObject()
        {
            var depth = Depth;
            var names = NamesAt(depth);
            var fields = _scratch.Fields;
            var first = fields.Count;
            while (true)
            {
                Read();
                if (_reader.TokenType == JsonTokenType.EndObject) break;
                var nameStart = (int)TokenStart;
                var name = Name(names, fields.Count - first);
                fields.Push(new ReadField(name, null, nameStart, depth));
                Read();
                // The entries of the objects inside the value are off the stack again by now.
                fields.Top.Value = ReadEntryValue(name, depth);
            }
            var read = fields.From(first);
            var layout = _scratch.Layout(read, depth, out var repeated);
            if (layout is null) throw RepeatedField(read[repeated].Name, read[repeated].NameStart);
            var values = read.Length == 0 ? [] : new object?[read.Length];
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

        private readonly GameDataFormatException Fault(string problem) => Fault(problem, TokenStart);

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
