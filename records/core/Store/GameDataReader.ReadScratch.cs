using System.Runtime.CompilerServices;
using System.Text.Json;

namespace GameData;

public static partial class GameDataReader
{
    /// <summary>What one reader reuses while it reads: scratch stacks, and the names and layouts it has met.</summary>
    private sealed class ReadScratch : IDisposable
    {
        // A name of up to this many bytes is looked up from a copy on the stack.
        private const int MaxStackLength = 64;
        private readonly SharedNames _shared;
        private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _nameLookup;
        private readonly FieldLayout?[] _lastLayoutByDepth = new FieldLayout?[8];
        // Layouts by a hash of their names' identities; a list for the rare names that share one.

        public ReadScratch(SharedNames shared)
        {
            _shared = shared;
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

        /// <summary>
        /// The load's one string object of a field or schema name, so the names of thousands of
        /// items share their strings. A short name is looked up without making a string of it.
        /// </summary>
        public string Pooled(ref Utf8JsonReader reader)
        {
            var length = reader.HasValueSequence ? reader.ValueSequence.Length : reader.ValueSpan.Length;
            if (length > MaxStackLength)
            {
                var name = reader.GetString()!;
                return _names.TryGetValue(name, out var known) ? known : Add(name);
            }
            Span<char> chars = stackalloc char[MaxStackLength];
            var text = chars[..reader.CopyString(chars)];
            return _nameLookup.TryGetValue(text, out var pooled) ? pooled : Add(new string(text));
        }

        private string Add(string name)
        {
            var shared = _shared.Name(name);
            _names.Add(shared, shared);
            return shared;
        }

        /// <summary>Takes every value off the stacks, for a reader that starts again.</summary>
        public void Clear()
        {
            Items.Truncate(0);
            Fields.Truncate(0);
            Elements.Truncate(0);
        }

        /// <summary>
        /// The shared layout of an object's field names, or none with the place of a name that
        /// repeats. An object mostly lists the fields of the last one at its depth; any other list
        /// is looked up among the layouts of the whole load, by the identity of its pooled names.
        /// </summary>
        public FieldLayout? Layout(ReadOnlySpan<ReadField> fields, int depth, out int repeated)
        {
            repeated = -1;
            if (fields.IsEmpty) return FieldLayout.Empty;
            if (depth < _lastLayoutByDepth.Length && _lastLayoutByDepth[depth] is { } last && SharedNames.HasNames(last, fields)) return last;

            var hash = new HashCode();
            foreach (ref readonly var field in fields) hash.Add(RuntimeHelpers.GetHashCode(field.Name));
            var layout = _shared.Layout(fields, hash.ToHashCode(), out repeated);
            if (layout is null) return null;
            if (depth < _lastLayoutByDepth.Length) _lastLayoutByDepth[depth] = layout;
            return layout;
        }

        public void Dispose()
        {
            Items.Dispose();
            Fields.Dispose();
            Elements.Dispose();
        }
    }
}
