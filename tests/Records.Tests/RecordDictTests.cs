/*
 * Checks the dictionary entries that ToRecordDict makes for one field of each type. Each row pairs
 * a call with the expected text, and the test joins the entries in their own order, so the place
 * of the type and list tags is checked as well as their values.
 */
using System.Numerics;

namespace GameData.Tests;

[Collection(StoreCollection.Name)]
public sealed class RecordDictTests
{
    /// <summary>
    /// The rows hold delegates, so the SampleRecord is built only when the test calls them, after
    /// it has loaded an empty store. Plain values and lists put their tags before the value, while
    /// a record puts its key first.
    /// </summary>
    public static TheoryData<Func<Dictionary<string, object?>>, string> Entries => new()
    {
        { () => true.ToRecordDict("X"), "_gdeType_X=Bool X=True" },
        { () => 3.ToRecordDict("X"), "_gdeType_X=Int X=3" },
        { () => 0.5f.ToRecordDict("X"), "_gdeType_X=Float X=0.5" },
        { () => ((string?)null).ToRecordDict("X"), "_gdeType_X=String X=" },
        { () => ((List<int>?)null).ToRecordDict("X"), "_gdeType_X=Int _gdeIsList_X=1 X=[]" },
        { () => new List<float> { 1.5f }.ToRecordDict("X"), "_gdeType_X=Float _gdeIsList_X=1 X=[1.5]" },
        { () => new List<string> { "a" }.ToRecordDict("X"), "_gdeType_X=String _gdeIsList_X=1 X=[\"a\"]" },
        { () => new List<Vector2> { new(1, 2) }.ToRecordDict("X"), "_gdeType_X=Vector2 _gdeIsList_X=1 X=[{\"x\":1,\"y\":2}]" },
        { () => new SampleRecord("S9").ToRecordDict("X"), "X=S9 _gdeType_X=Sample" },
        { () => ((SampleRecord?)null).ToRecordDict("X"), "X= _gdeType_X=Sample" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void ToRecordDictTagsEachFieldTypeInOrder(Func<Dictionary<string, object?>> make, string expected)
    {
        TestStore.Load("{}");
        // Null prints as nothing, so a null string shows as "X=", while a null list shows as "[]"
        // because it is saved as an empty list.
        var text = string.Join(" ", make().Select(e => $"{e.Key}={(e.Value is string or bool or null ? e.Value : TestStore.Json(e.Value))}"));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ListEntriesAreCopies()
    {
        var list = new List<int> { 1 };
        Assert.NotSame(list, list.ToRecordDict("X")["X"]);
    }
}
