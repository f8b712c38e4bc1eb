using System.Runtime.CompilerServices;
using System.Text.Json;

namespace GameData;

public static partial class GameDataReader
{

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
}
