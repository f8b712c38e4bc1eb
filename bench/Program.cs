using System.Globalization;
using Pellory.Bench.Analytics;
using Pellory.Bench.Chat;
using Pellory.Bench.Frame;
using Pellory.Bench.Harness;
using Pellory.Bench.Log;
using Pellory.Bench.Profanity;
using Pellory.Bench.Records;
using Pellory.Engine.Log;

// Ratio benchmarks: each case runs the system and its baseline side by side and prints
// "name: ratio" with both medians and the allocation per operation. "--quick" runs fewer rounds
// (under a minute in all); "--scale" runs a scaled case at each of its scales instead of only
// the smallest; a case name or prefix after the options runs only the matching cases.
var quick = args.Contains("--quick");
var allScales = args.Contains("--scale");
var filters = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var runner = quick ? new Runner(warmups: 2, rounds: 5, Console.Out) : new Runner(warmups: 5, rounds: 15, Console.Out);

CaseGroup[] cases =
[
    CaseGroup.Scaled("records.read", [2_000, 20_000, 200_000], scale => new RecordsReadCase(scale)),
    CaseGroup.Single("records.build", () => new RecordsBuildCase()),
    CaseGroup.Single("records.save", () => new RecordsSaveCase()),
    CaseGroup.Single("profanity.loop", () => new ProfanityLoopCase()),
    CaseGroup.Scaled("profanity.searchvalues", [2_000, 20_000, 100_000], words => new ProfanitySearchValuesCase(words)),
    CaseGroup.Scaled("profanity.build", [2_000, 20_000, 100_000], words => new ProfanityBuildCase(words), growth: new CaseGroup.Growth(From: 20_000, To: 100_000, Goal: 6)),
    CaseGroup.Single("analytics.report", () => new AnalyticsReportCase()),
    CaseGroup.Single("analytics.report.sourcegen", () => new AnalyticsReportSourceGenCase()),
    CaseGroup.Single("chat.parse", () => new ChatParseCase()),
    CaseGroup.Scaled("chat.scene", [1_000, 10_000, 50_000], scale => new ChatSceneCase(scale), growth: new CaseGroup.Growth(From: 1_000, To: 50_000, Goal: 1.5)),
    CaseGroup.Single("log.mask", () => new LogMaskCase()),
    CaseGroup.Single("frame", () => new ChatSceneFrameCase()),
];

// The engine's log lines (the chat logs every frame it receives) would bury the results.
EngineLog.RemoveConsole();

var unmet = 0;
foreach (var group in cases)
{
    if (filters.Length > 0 && !filters.Any(f => group.Name.StartsWith(f, StringComparison.Ordinal))) continue;
    if (group.Scales.Length == 0)
    {
        using var single = group.Create(0);
        unmet += runner.Run(single)?.Unmet ?? 0;
        continue;
    }

    var results = new Dictionary<int, CaseResult>();
    foreach (var scale in allScales ? group.Scales : group.Scales[..1])
    {
        using var scaled = group.Create(scale);
        var result = runner.Run(scaled);
        if (result is null) continue;
        results[scale] = result;
        unmet += result.Unmet;
    }
    if (group.GrowthGoal is { } growth && results.TryGetValue(growth.From, out var from) && results.TryGetValue(growth.To, out var to))
    {
        var grew = to.System.NanosecondsPerOperation / from.System.NanosecondsPerOperation;
        var detail = string.Create(CultureInfo.InvariantCulture,
            $"system time per unit {Runner.Time(from.System)} at {CaseGroup.ScaleLabel(growth.From)}, {Runner.Time(to.System)} at {CaseGroup.ScaleLabel(growth.To)}");
        var goal = new SideGoal($"growth@{CaseGroup.ScaleLabel(growth.From)}-{CaseGroup.ScaleLabel(growth.To)}", grew, growth.Goal, detail);
        if (!runner.Report(group.Name, goal)) unmet++;
    }
}
var skipped = runner.Skipped == 0 ? "" : $" ({runner.Skipped} case(s) skipped)";
Console.WriteLine((unmet == 0 ? "every goal met" : $"{unmet} goal(s) not met") + skipped);
