using GameData;

namespace Pellory.Bench.Records;

/// <summary>
/// The build baseline: what building a record does, field by field, with nothing but dictionary
/// lookups and unboxing over the same master dictionaries, following references the same way.
/// Each reference's target schema comes from a table made once, as a hand-written loader has it.
/// </summary>
internal sealed class DictionaryWalk(Dictionary<string, object?> master)
{
    /// <summary>For each schema of <see cref="SchemaShape.All"/>, the target of each of its fields (none for a value field).</summary>
    private static readonly SchemaShape?[][] Targets = SchemaShape.All
        .Select(shape => shape.Fields.Select(f => f.Target is null ? null : SchemaShape.Named(f.Target)).ToArray())
        .ToArray();

    public long Fields { get; private set; }

    public long Checksum { get; private set; }

    public void Walk(string key, SchemaShape shape)
    {
        if (key.Length == 0 || !master.TryGetValue(key, out var found) || found is not MasterDictionary dict) return;
        var fields = shape.Fields;
        var targets = Targets[shape.Index];
        for (var i = 0; i < fields.Length; i++)
        {
            var field = fields[i];
            Fields++;
            if (!dict.TryGetValue(field.Name, out var value)) continue;
            switch (field.Kind)
            {
                case FieldKind.Bool:
                    Checksum += (bool)value! ? 1 : 0;
                    break;
                case FieldKind.Int:
                    Checksum += (int)value!;
                    break;
                case FieldKind.String:
                    Checksum += ((string)value!).Length;
                    break;
                case FieldKind.IntList:
                    var source = (List<object?>)value!;
                    var ints = new List<int>(source.Count);
                    foreach (var element in source) ints.Add((int)element!);
                    Checksum += ints.Count;
                    break;
                case FieldKind.StringList:
                    var texts = (List<object?>)value!;
                    var strings = new List<string>(texts.Count);
                    foreach (var element in texts) strings.Add((string)element!);
                    Checksum += strings.Count;
                    break;
                case FieldKind.Reference:
                    Walk((string)value!, targets[i]!);
                    break;
            }
        }
    }
}
