/*
 * Exercises content records whose fields need special care: a column called Key that must stay
 * apart from the item key, and a float whose setter compares exactly. Each test loads a small JSON
 * text into the shared store, builds a record over one item, then checks both the record and what
 * its setters left in ModifiedData.
 */
namespace GameData.Tests.Content;

[Collection(StoreCollection.Name)]
public sealed class ContentRecordFieldTests
{
    public static TheoryData<string> RecordsWithKeyColumn => new("FlashSale", "ChangeableObject");

    [Theory]
    [MemberData(nameof(RecordsWithKeyColumn))]
    public void The_Key_column_is_a_field_of_its_own_beside_the_item_key(string schema)
    {
        GameDataReader.LoadText($$"""{ "K1": { "_gdeSchema": "{{schema}}", "Key": "T" } }""");
        var type = RecordFieldTable.RecordType(schema);
        var column = type.GetProperty("Key", typeof(string))!;
        // Typed as the base DataRecord, so record.Key below reads the item key "K1", while the
        // reflected property reaches the column "T".
        var record = (DataRecord)Activator.CreateInstance(type, "K1")!;

        Assert.Equal("T", column.GetValue(record));
        Assert.Equal("K1", record.Key);

        column.SetValue(record, "U");
        Assert.Equal("K1", record.Key);
        Assert.Equal("U", GameDataStore.ModifiedData["K1"]["Key"]);
        Assert.Equal(["K1"], GameDataStore.dataKeysBySchema[schema]);
        Assert.Equal("U", record.SaveToDict()!["Key"]);

        var clone = (DataRecord)type.GetMethod("ShallowClone")!.Invoke(record, null)!;
        Assert.Equal("U", column.GetValue(clone));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", clone.Key);
    }

    [Fact]
    public void Ratio_is_written_only_when_it_differs_in_any_bit()
    {
        GameDataReader.LoadText("""{ "q": { "_gdeSchema": "FlowerGardenShopItemQuest", "Ratio": 0.3 } }""");
        var record = new FlowerGardenShopItemQuestRecord("q");

        record.Ratio = 0.3f;
        Assert.False(GameDataStore.ModifiedData["q"].ContainsKey("Ratio"));

        // BitIncrement gives the next representable float above 0.3f, so a tolerance-based
        // comparison would miss this change.
        record.Ratio = MathF.BitIncrement(0.3f);
        Assert.Equal(MathF.BitIncrement(0.3f), GameDataStore.ModifiedData["q"]["Ratio"]);
    }
}
