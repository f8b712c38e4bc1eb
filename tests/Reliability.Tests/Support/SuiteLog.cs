using System.Collections.Concurrent;
using Pellory.Engine.Log;

namespace Pellory.Reliability.Tests.Support;

/// <summary>
/// Every engine log line the suite writes, from its first rig to its end, and every secret the
/// suite's devservers handed out or were asked with. Each rig checks its own secrets when it is
/// disposed; <see cref="SecretAudit"/> checks all of them against all lines once more at the end.
/// </summary>
internal static class SuiteLog
{
    private static readonly MemoryLogSink Sink = new();
    private static readonly ConcurrentDictionary<string, byte> Secrets = new(StringComparer.Ordinal);

    public static IReadOnlyList<LogEntry> Entries => Sink.Entries;

    /// <summary>Starts collecting (the sink registers itself the first time this class is touched).</summary>
    public static void Ensure() => _ = Sink;

    public static void AddSecrets(IEnumerable<string> secrets)
    {
        foreach (var secret in secrets)
            if (!string.IsNullOrEmpty(secret)) Secrets.TryAdd(secret, 0);
    }

    /// <summary>Fails naming the first line that holds one of <paramref name="secrets"/> (all collected ones when none are given) in clear.</summary>
    public static void AssertNoSecretInClear(IEnumerable<string>? secrets = null)
    {
        var watched = (secrets ?? Secrets.Keys).Where(s => !string.IsNullOrEmpty(s)).Distinct().ToArray();
        foreach (var entry in Entries)
        {
            var text = entry.Exception is null ? entry.Message : entry.Message + "\n" + entry.Exception;
            foreach (var secret in watched)
                Assert.False(text.Contains(secret, StringComparison.Ordinal),
                    $"A log line holds a secret in clear ({secret[..Math.Min(12, secret.Length)]}...): {text}");
        }
    }
}
