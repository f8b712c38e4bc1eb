using Pellory.Bench.Analytics;
using Pellory.Bench.Chat;
using Pellory.Bench.Frame;
using Pellory.Bench.Harness;
using Pellory.Bench.Profanity;
using Pellory.Bench.Records;
using Pellory.Engine.Log;

// Ratio benchmarks: each case runs the system and its baseline side by side and prints
// "name: ratio" with both medians and the allocation per operation. "--quick" runs fewer rounds
// (under a minute in all); a case name or prefix after the options runs only the matching cases.
var quick = args.Contains("--quick");
var filters = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
var runner = quick ? new Runner(warmups: 2, rounds: 5, Console.Out) : new Runner(warmups: 5, rounds: 15, Console.Out);

Func<BenchCase>[] cases =
[
    () => new RecordsReadCase(),
    () => new RecordsBuildCase(),
    () => new RecordsSaveCase(),
    () => new ProfanityLoopCase(),
    () => new ProfanitySearchValuesCase(),
    () => new AnalyticsReportCase(),
    () => new ChatParseCase(),
    () => new ChatSceneFrameCase(),
];

// The engine's log lines (the chat logs every frame it receives) would bury the results.
EngineLog.RemoveConsole();

var unmet = 0;
foreach (var create in cases)
{
    using var benchCase = create();
    if (filters.Length > 0 && !filters.Any(f => benchCase.Name.StartsWith(f, StringComparison.Ordinal))) continue;
    if (!runner.Run(benchCase)) unmet++;
}
var skipped = runner.Skipped == 0 ? "" : $" ({runner.Skipped} case(s) skipped)";
Console.WriteLine((unmet == 0 ? "every goal met" : $"{unmet} goal(s) not met") + skipped);
