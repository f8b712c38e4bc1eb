using System.Text.Json.Nodes;

namespace GameData.Tests.Content;

/// <summary>One schema field as the fixture names it: its column, its type tag and whether it is a list.</summary>
public sealed record FieldSpec(string Name, string Tag, bool IsList)
{
    /// <summary>
    /// A value of the field's type that differs from every other field's, as the data file
    /// writes it; <paramref name="position"/> keeps the values of one record apart.
    /// </summary>
    public JsonNode Sample(int position)
    {
        JsonNode One(int offset) => Tag switch
        {
            "Bool" => JsonValue.Create(true),
            "Int" => JsonValue.Create(100 + position + offset),
            "Float" => JsonValue.Create(position + offset + 0.25f),
            "String" => JsonValue.Create($"{Name}-{offset}"),
            "Vector2" => new JsonObject { ["x"] = position + offset + 0.75f, ["y"] = -(position + offset) - 0.5f },
            _ => throw new InvalidOperationException($"unknown tag {Tag}"),
        };
        return IsList ? new JsonArray(One(0), One(1)) : One(0);
    }
}

/// <summary>
/// The fields of every content record in the order their <c>SaveToDict</c> writes them, read
/// from record-fields.txt: one line per schema, then its fields as Name:Tag, with [] for a list.
/// </summary>
public static class RecordFieldTable
{
    public static IReadOnlyDictionary<string, IReadOnlyList<FieldSpec>> Rows { get; } = Read();

    /// <summary>The record class of a schema, found in the assemblies that declare records.</summary>
    public static Type RecordType(string schema) =>
        new[] { typeof(FlashSaleRecord).Assembly, typeof(LocalEventRecord).Assembly }
            .Select(assembly => assembly.GetType($"GameData.{schema}Record"))
            .Single(type => type is not null)!;

    private static Dictionary<string, IReadOnlyList<FieldSpec>> Read()
    {
        var rows = new Dictionary<string, IReadOnlyList<FieldSpec>>(StringComparer.Ordinal);
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "record-fields.txt");
        foreach (var line in File.ReadLines(path))
        {
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            rows.Add(words[0], words.Skip(1).Select(ParseField).ToArray());
        }
        return rows;
    }

    private static FieldSpec ParseField(string word)
    {
        var (name, tag) = (word[..word.IndexOf(':')], word[(word.IndexOf(':') + 1)..]);
        var isList = tag.EndsWith("[]", StringComparison.Ordinal);
        return new FieldSpec(name, isList ? tag[..^2] : tag, isList);
    }
}
