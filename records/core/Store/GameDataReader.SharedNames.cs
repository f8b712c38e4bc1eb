namespace GameData;

public static partial class GameDataReader
{
    /// <summary>
    /// The field and schema names of one load, one string each, and the field layouts made of
    /// them, shared by the readers of all pieces of a file, so that the items of one schema share
    /// one table of names however the file was split. Each reader's <see cref="ReadScratch"/>
    /// keeps the names it has used and the last layout at each depth, and comes here only for a
    /// name it has not met before or a list of names unlike the last one at its depth.
    /// </summary>
    private sealed class SharedNames
    {
        private readonly Lock _lock = new();
        private readonly Dictionary<string, string> _names = new(StringComparer.Ordinal)
        {
            [GameDataStore.SchemaField] = GameDataStore.SchemaField,
        };
        // Layouts by a hash of their names' identities; a list for the rare names that share one.
        private readonly Dictionary<int, List<FieldLayout>> _layouts = [];

        /// <summary>The load's string of the name.</summary>
        public string Name(string name)
        {
            lock (_lock)
            {
                if (_names.TryGetValue(name, out var shared)) return shared;
                _names.Add(name, name);
                return name;
            }
        }

        /// <summary>
        /// The load's layout of the fields' names, which are the load's strings and hash to
        /// <paramref name="code"/>; or none, with the place of the first name that repeats an earlier one.
        /// </summary>
        public FieldLayout? Layout(ReadOnlySpan<ReadField> fields, int code, out int repeated)
        {
            lock (_lock)
            {
                if (_layouts.TryGetValue(code, out var candidates))
                {
                    foreach (var candidate in candidates)
                    {
                        if (!HasNames(candidate, fields)) continue;
                        repeated = -1;
                        return candidate;
                    }
                }
                var names = new string[fields.Length];
                for (var i = 0; i < names.Length; i++) names[i] = fields[i].Name;
                var layout = FieldLayout.TryCreate(names, out repeated);
                if (layout is null) return null;
                if (candidates is null) _layouts.Add(code, candidates = new List<FieldLayout>(1));
                candidates.Add(layout);
                return layout;
            }
        }

        // The names are the load's strings, so the same name is the same string.
        public static bool HasNames(FieldLayout layout, ReadOnlySpan<ReadField> fields)
        {
            var names = layout.Names;
            if (names.Length != fields.Length) return false;
            for (var i = 0; i < names.Length; i++)
            {
                if (!ReferenceEquals(names[i], fields[i].Name)) return false;
            }
            return true;
        }
    }
}
