/*
 * Describes how loosely typed dictionary values are read as bools, numbers, strings and lists, and
 * how dictionaries are merged. The Reads table names a reader, a key in Master and the expected
 * flag and output; the Read helper turns the reader name into the matching TryGet call. A separate
 * test covers Merge and TryAddOrUpdateValue, including the order of entries.
 */
using System.Numerics;

namespace GameData.Tests;

public sealed class DictionaryExtensionsTests
{
    /// <summary>
    /// Values are stored in types other than the one asked for, such as "0.25" for a float or 12
    /// for a string, so that the readers have to convert them.
    /// </summary>
    private static readonly Dictionary<string, object?> Master = new()
    {
        ["b"] = "True",
        ["i"] = 2.5f,
        ["f"] = "0.25",
        ["s"] = 12,
        ["bad"] = "abc",
        ["none"] = null,
        ["list"] = new List<object?> { 1, "2", 3.0f },
        ["words"] = new List<object?> { "a", 2 },
        ["points"] = new List<object?> { new Dictionary<string, object?> { ["x"] = 1, ["y"] = "2" } },
        ["notPoints"] = new List<object?> { 1 },
    };

    /// <summary>
    /// A missing key still reports true with the default output, false, 0 or a null list, and only
    /// String reports false for it. A key that holds null reads as 0 or "" with true. A value that
    /// cannot be converted reports false. 2.5 read as Int gives 2, which both truncation and
    /// rounding to even would produce.
    /// </summary>
    public static TheoryData<string, string, bool, object?> Reads => new()
    {
        // reader, key, flag, output
        { "Bool", "b", true, true },
        { "Bool", "missing", true, false },
        { "Bool", "bad", false, false },
        { "Int", "i", true, 2 },
        { "Int", "missing", true, 0 },
        { "Int", "none", true, 0 },
        { "Int", "bad", false, 0 },
        { "Float", "f", true, 0.25f },
        { "Float", "bad", false, 0f },
        { "String", "s", true, "12" },
        { "String", "none", true, "" },
        { "String", "missing", false, "" },
        { "IntList", "list", true, new List<int> { 1, 2, 3 } },
        { "IntList", "missing", true, null },
        { "IntList", "bad", false, null },
        { "IntList", "words", false, null },
        { "StringList", "words", true, new List<string> { "a", "2" } },
        { "FloatList", "list", true, new List<float> { 1, 2, 3 } },
        { "Vector2List", "points", true, new List<Vector2> { new(1, 2) } },
        { "Vector2List", "notPoints", false, null },
        { "Vector2List", "missing", true, null },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void ReadersAlwaysAssignAndReportWhetherTheValueConverted(string reader, string key, bool flag, object? output)
    {
        var (ok, value) = Read(Master, reader, key);
        Assert.Equal(flag, ok);
        // Lists are compared element by element after boxing, so one path serves int, float,
        // string and vector lists.
        if (output is System.Collections.IList)
            Assert.Equal(((System.Collections.IEnumerable)output).Cast<object>(), ((System.Collections.IEnumerable)value!).Cast<object>());
        else
            Assert.Equal(output, value);
    }

    [Theory]
    [InlineData("Int")]
    [InlineData("String")]
    [InlineData("IntList")]
    public void ReadersOfNoDictionaryFail(string reader) => Assert.False(Read(null, reader, "i").Ok);

    [Fact]
    public void MergeAddsInOrderAndOverwritesOnlyWhenAsked()
    {
        var target = new Dictionary<string, object?> { ["a"] = 1 };

        // Without overwriting, the first value for a key wins: a stays 1, b takes 2 from the first
        // source and ignores 3 from the second, and c is added as 3.
        Assert.True(target.Merge(false, new() { ["a"] = 2, ["b"] = 2 }, new() { ["b"] = 3, ["c"] = 3 }));
        Assert.Equal([("a", 1), ("b", 2), ("c", 3)], target.Select(e => (e.Key, (int)e.Value!)));

        // With overwriting, a becomes 9 and keeps its place; TryAddOrUpdateValue then replaces b
        // and appends d.
        target.Merge(true, new Dictionary<string, object?> { ["a"] = 9 });
        target.TryAddOrUpdateValue("b", 8);
        target.TryAddOrUpdateValue("d", 7);
        Assert.Equal([("a", 9), ("b", 8), ("c", 3), ("d", 7)], target.Select(e => (e.Key, (int)e.Value!)));
    }

    private static (bool Ok, object? Value) Read(Dictionary<string, object?>? dict, string reader, string key)
    {
        // Tuple elements are evaluated left to right, so each call has assigned its out variable
        // before the second element reads it. Any name without a case of its own goes to the
        // Vector2List reader.
        switch (reader)
        {
            case "Bool": return (dict.TryGetBool(key, out var b), b);
            case "Int": return (dict.TryGetInt(key, out var i), i);
            case "Float": return (dict.TryGetFloat(key, out var f), f);
            case "String": return (dict.TryGetString(key, out var s), s);
            case "IntList": return (dict.TryGetIntList(key, out var il), il);
            case "FloatList": return (dict.TryGetFloatList(key, out var fl), fl);
            case "StringList": return (dict.TryGetStringList(key, out var sl), sl);
            default: return (dict.TryGetVector2List(key, out var vl), vl);
        }
    }
}
