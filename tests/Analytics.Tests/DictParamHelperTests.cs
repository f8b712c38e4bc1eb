using Pellory.Engine.Log;
using Vantor.Analytics.Util;

namespace Vantor.Analytics.Tests;

public class DictParamHelperTests
{
    private const string DuplicateWarning = "[Analytics] 중복키(level) 기존의 키값이 삭제됩니다.";

    public static TheoryData<string, (string Key, object? Value)[], string[], string[]> Cases => new()
    {
        { "none", [], [], [] },
        { "plain", [("Level", 3), ("name", "kim")], ["Level=3", "name=kim"], [] },
        {
            "reserved keys in any case are dropped silently",
            [("device_id", "x"), ("BUNDLE_ID", "x"), ("App_Version", "x"), ("Platform", "x"), ("", "x"), ("kept", 1)],
            ["kept=1"], []
        },
        { "keys differing in case: the later spelling and value win", [("Level", 3), ("level", 4)], ["level=4"], [DuplicateWarning] },
        { "values become text", [("price", 0.99), ("on", true), ("gone", null)], ["price=0.99", "on=True", "gone="], [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CopiesParametersAsText(string because, (string Key, object? Value)[] from, string[] expected, string[] warnings)
    {
        using var log = new MemoryLogSink(currentFlowOnly: true);
        var source = new Dictionary<string, object>();
        foreach (var (key, value) in from) source[key] = value!;
        var target = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["stale"] = "old" };

        DictParamHelper.Assign(source, target);

        Assert.True(expected.SequenceEqual(target.Select(p => p.Key + "=" + p.Value)), because);
        Assert.Equal(warnings, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void NoParametersEmptiesTheTarget()
    {
        var target = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["stale"] = "old" };
        DictParamHelper.Assign(null, target);
        Assert.Empty(target);
    }

    [Fact]
    public void AnyReadOnlyMapIsAccepted()
    {
        IReadOnlyDictionary<string, object> sorted = new SortedList<string, object> { ["a"] = 1, ["platform"] = "ios" };
        var target = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        DictParamHelper.Assign(sorted, target);
        Assert.Equal(["a=1"], target.Select(p => p.Key + "=" + p.Value));
    }
}
