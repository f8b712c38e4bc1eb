/*
 * Builds in memory the JSON that the record cases read. Generate writes one object whose
 * properties are records: the items chain by chain, then the other schemas, all through
 * WriteRecord. One Random is passed down through the writers, so the bytes depend on the order of
 * the draws as well as on the seed; adding, removing or moving a draw shifts the values after it.
 */
using System.Buffers;
using System.Text.Json;

namespace Pellory.Bench.Records;

/// <summary>
/// Writes the benchmark's data file of a given number of records: half of them items in merge
/// chains, each level's MergeSpawn1 naming the next, and a tenth each of the five schemas an item
/// refers to. Seeded, so every run reads the same bytes.
/// </summary>
internal sealed class DataFileGenerator
{
    public const int ChainDepth = 8;

    /// <summary>The record count of the file that the build and save cases use.</summary>
    public const int StandardRecordCount = 20_000;

    public DataFileGenerator(int recordCount)
    {
        // 80 is the least common multiple of 10 and 16, so RecordCount / 10 and RecordCount / 2 /
        // 8 leave no remainder: 20,000 records give 10,000 items in 1,250 chains and 2,000 records
        // of each other schema.
        if (recordCount <= 0 || recordCount % (10 * ChainDepth) != 0)
            throw new ArgumentOutOfRangeException(nameof(recordCount), recordCount, $"The record count must be a positive multiple of {10 * ChainDepth}.");
        RecordCount = recordCount;
    }

    public int RecordCount { get; }

    public int ItemCount => RecordCount / 2;

    public int OthersPerSchema => RecordCount / 10;

    private int ChainCount => ItemCount / ChainDepth;

    /// <summary>
    /// Four digits are a minimum, so chain 12,499 of a 200,000-record file gives Item_12499_1,
    /// still unique.
    /// </summary>
    public static string ItemKey(int chain, int level) => $"Item_{chain:0000}_{level}";

    public static string OtherKey(string schema, int index) => $"{schema}_{index:0000}";

    public byte[] Generate(int seed = 20261231)
    {
        var random = new Random(seed);
        var buffer = new ArrayBufferWriter<byte>(RecordCount * 1024);
        // Disposing the writer flushes its pending bytes into the buffer, so WrittenSpan is read
        // only after this block.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            for (var chain = 0; chain < ChainCount; chain++)
            {
                for (var level = 1; level <= ChainDepth; level++)
                    WriteItem(json, random, chain, level);
            }
            foreach (var shape in SchemaShape.All)
            {
                if (shape.Name == SchemaShape.Item) continue;
                for (var i = 0; i < OthersPerSchema; i++)
                    WriteRecord(json, random, shape, OtherKey(shape.Name, i), _ => "");
            }
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteItem(Utf8JsonWriter json, Random random, int chain, int level)
    {
        // Level 3 of chain 5 names Item_0005_4, and level 8 names nothing, which ends the chain.
        // Other references draw an index below OthersPerSchema, so the key they name is one
        // Generate writes.
        string Reference(FieldShape field) => field.Name switch
        {
            "MergeSpawn1" => level < ChainDepth ? ItemKey(chain, level + 1) : "",
            "MergeSpawn2" => "",
            _ => OtherKey(field.Target!, random.Next(OthersPerSchema)),
        };
        WriteRecord(json, random, SchemaShape.Named(SchemaShape.Item), ItemKey(chain, level), Reference);
    }

    private void WriteRecord(Utf8JsonWriter json, Random random, SchemaShape shape, string key, Func<FieldShape, string> reference)
    {
        json.WriteStartObject(key);
        // The schema comes first because System.Text.Json by default expects PlainRecord's type
        // discriminator ahead of the ordinary properties.
        json.WriteString("_gdeSchema", shape.Name);
        foreach (var field in shape.Fields)
        {
            switch (field.Kind)
            {
                case FieldKind.Bool:
                    json.WriteBoolean(field.Name, random.Next(4) == 0);
                    break;
                case FieldKind.Int:
                    json.WriteNumber(field.Name, SmallNumber(random));
                    break;
                case FieldKind.String:
                    json.WriteString(field.Name, random.Next(3) == 0 ? "" : $"{field.Name.ToLowerInvariant()} {random.Next(1000)}");
                    break;
                case FieldKind.IntList:
                    json.WriteStartArray(field.Name);
                    // The length, 1 to 4, is drawn once, before the elements.
                    for (var i = random.Next(1, 5); i > 0; i--) json.WriteNumberValue(SmallNumber(random));
                    json.WriteEndArray();
                    break;
                case FieldKind.StringList:
                    json.WriteStartArray(field.Name);
                    // Next excludes its upper bound, so levels run from 1 to ChainDepth and each
                    // key names a written item.
                    for (var i = random.Next(1, 5); i > 0; i--)
                        json.WriteStringValue(ItemKey(random.Next(ChainCount), random.Next(1, ChainDepth + 1)));
                    json.WriteEndArray();
                    break;
                case FieldKind.Reference:
                    json.WriteString(field.Name, reference(field));
                    break;
            }
        }
        json.WriteEndObject();
    }

    /// <summary>Mostly zeros and small counts, sometimes a larger price or duration, as design data is.</summary>
    private static int SmallNumber(Random random) => random.Next(10) switch
    {
        < 4 => 0,
        < 8 => random.Next(1, 100),
        _ => random.Next(100, 100_000),
    };
}
