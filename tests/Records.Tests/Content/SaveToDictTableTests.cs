/*
 * Runs one round trip per schema in RecordFieldTable: sample values are loaded as an item, the
 * matching record class is created by reflection, and its SaveToDict output is compared entry by
 * entry. The order in the table is therefore part of the expectation.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GameData.Tests.Content;

[Collection(StoreCollection.Name)]
public sealed class SaveToDictTableTests
{
    /// <summary>
    /// One case per row, so a schema added to the table is tested without a change here.
    /// </summary>
    public static TheoryData<string> Schemas => new(RecordFieldTable.Rows.Keys);

    [Theory]
    [MemberData(nameof(Schemas))]
    public void SaveToDict_holds_the_schema_then_every_field_with_its_tag_in_declaration_order(string schema)
    {
        var fields = RecordFieldTable.Rows[schema];
        var samples = fields.Select((field, position) => field.Sample(position)).ToArray();

        // The data file lists the fields backwards, so the saved order can only come from the record.
        var item = new JsonObject { [GameDataStore.SchemaField] = schema };
        for (var i = fields.Count - 1; i >= 0; i--)
            item[fields[i].Name] = samples[i].DeepClone();
        GameDataReader.LoadText(new JsonObject { ["item"] = item }.ToJsonString());

        var record = (DataRecord)Activator.CreateInstance(RecordFieldTable.RecordType(schema), "item")!;

        var expected = new List<string> { $"_gdeSchema={JsonSerializer.Serialize(schema)}" };
        for (var i = 0; i < fields.Count; i++)
        {
            expected.Add($"_gdeType_{fields[i].Name}=\"{fields[i].Tag}\"");
            // The list marker sits between the type tag and the value, and a scalar field has
            // none.
            if (fields[i].IsList) expected.Add($"_gdeIsList_{fields[i].Name}=1");
            expected.Add($"{fields[i].Name}={samples[i].ToJsonString()}");
        }
        // Serializing both sides to JSON text lets lists and vectors be compared by content, and
        // comparing sequences also checks the order.
        var actual = record.SaveToDict()!.Select(entry => $"{entry.Key}={JsonSerializer.Serialize(entry.Value)}");
        Assert.Equal(expected, actual);
    }
}
