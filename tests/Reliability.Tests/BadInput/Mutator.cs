using System.Text;
using System.Text.RegularExpressions;

namespace Pellory.Reliability.Tests.BadInput;

/// <summary>
/// Spoils a well-formed JSON text in one to three ways: cut it short, drop or repeat a piece, insert
/// stray characters, or put a value of another kind, size or nesting where a value stands. Case
/// <c>i</c> of seed <c>s</c> is always the same text, so a failing case can be replayed alone.
/// </summary>
internal sealed partial class Mutator(int seed)
{
    private static readonly string[] OddValues =
    [
        "null", "true", "false", "\"\"", "\"x\"", "0", "-1", "1.5", "-0", "2147483648", "-2147483649", "9223372036854775808",
        "1e400", "-1e-400", "[]", "{}", "[1,\"a\",null]", "{\"a\":{}}", "\"\\u0000\"", "\"\\ud800\"", "\"한글🙂\"",
        "\"" + new string('w', 70_000) + "\"", new string('[', 300) + new string(']', 300), "NaN", "undefined",
    ];

    private static readonly string[] Junk = ["{", "}", "[", "]", ",", ":", "\"", "\\", "\0", "\u00ff", "🙂", "//", "/*", " ", "\n", "9"];

    public int Seed { get; } = seed;

    /// <summary>The spoiled form of <paramref name="text"/> for case <paramref name="index"/>.</summary>
    public string Case(string text, int index)
    {
        var random = new Random(unchecked((Seed * 1_000_003) + index));
        var result = text;
        for (int i = 0, count = random.Next(1, 4); i < count && result.Length > 0; i++)
            result = Once(result, random);
        return result;
    }

    private static string Once(string text, Random random)
    {
        var at = random.Next(text.Length);
        switch (random.Next(6))
        {
            case 0:
                return text[..at];
            case 1:
                return text.Remove(at, Math.Min(random.Next(1, 12), text.Length - at));
            case 2:
                return text.Insert(at, Junk[random.Next(Junk.Length)]);
            case 3:
                var length = Math.Min(random.Next(1, 40), text.Length - at);
                return text.Insert(at, text.Substring(at, length));
            default:
                return ReplaceValue(text, random);
        }
    }

    /// <summary>Replaces one value that follows a member name with an odd one.</summary>
    private static string ReplaceValue(string text, Random random)
    {
        var values = MemberValue().Matches(text);
        if (values.Count == 0) return text;
        var value = values[random.Next(values.Count)].Groups["value"];
        var odd = OddValues[random.Next(OddValues.Length)];
        return new StringBuilder(text).Remove(value.Index, value.Length).Insert(value.Index, odd).ToString();
    }

    // A member's value when it is a scalar: a string, a number, true, false or null.
    [GeneratedRegex(@"""\s*:\s*(?<value>""(?:[^""\\]|\\.)*""|-?\d[\d.eE+-]*|true|false|null)")]
    private static partial Regex MemberValue();

    /// <summary>Runs <paramref name="check"/> over <paramref name="count"/> cases and fails once, naming the seed and every failing case with its text.</summary>
    public void Run(string text, int count, Action<string> check)
    {
        List<string> failures = [];
        for (var i = 0; i < count; i++)
        {
            var spoiled = Case(text, i);
            try
            {
                check(spoiled);
            }
            catch (Exception e)
            {
                failures.Add($"seed {Seed} case {i}: {e.GetType().Name}: {e.Message}\n  input: {Shorten(spoiled)}");
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of {count} cases failed:\n" + string.Join("\n", failures.Take(5)));
    }

    private static string Shorten(string text) => text.Length <= 400 ? text : text[..400] + $"... ({text.Length} chars)";
}
