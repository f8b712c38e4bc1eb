using System.Text;
using System.Text.Json;

namespace Pellory.Bench.Log;

/// <summary>
/// The texts the masking case masks, made in code: a plain reply with no secret in it, and hostile
/// text that leads each of the masking's scans as far as it goes without a secret to hide.
/// </summary>
internal static class MaskTexts
{
    public const int Length = 1 << 20;

    /// <summary>The service token the case configures, as a deployment configures one.</summary>
    public const string ServiceToken = "svc/Zq81+Lw==";

    /// <summary>
    /// A guild list as a JSON serializer writes it by default, non-ASCII names and comments escaped
    /// as \uXXXX, cut or padded to <see cref="Length"/> characters.
    /// </summary>
    public static string Plain()
    {
        var random = new Random(2501);
        string[] words = ["길드", "달빛", "모험", "merge", "garden", "주말", "환영", "friends", "level", "매일"];
        var guilds = new List<object>();
        var text = new StringBuilder();
        while (text.Length < Length)
        {
            var comment = string.Join(' ', Enumerable.Range(0, random.Next(4, 16)).Select(_ => words[random.Next(words.Length)]));
            guilds.Add(new { guild_id = random.Next(1, 1_000_000), name = words[random.Next(words.Length)] + random.Next(100), comment, member_count = random.Next(1, 30), level = random.Next(1, 9) });
            if (guilds.Count == 100)
            {
                text.Append(JsonSerializer.Serialize(new { code = 200, guild_list = guilds }));
                guilds.Clear();
            }
        }
        return Fit(text);
    }

    /// <summary>
    /// Five stretches of equal length: a run of "eyJ" with no dot, member names of "jwt" and "token"
    /// that lead to no value, starts of the service token JSON-escaped and URL-encoded that never
    /// end, percent signs and percent-encodings of UTF-8 sequences that break off, and backslashes and
    /// JSON escapes cut short.
    /// </summary>
    public static string Hostile()
    {
        string[] stretches =
        [
            "eyJ",
            "\"jwt\"\"token\" :0",
            @"svc\/Zq81\u002BLw=svc%2FZq81%2BLw%3D",
            "%%F0%9F%98%E2%82%",
            @"\\\u00\u0\",
        ];
        var text = new StringBuilder();
        foreach (var stretch in stretches)
            while (text.Length < Length * (Array.IndexOf(stretches, stretch) + 1) / stretches.Length)
                text.Append(stretch);
        return Fit(text);
    }

    private static string Fit(StringBuilder text) => text.Length >= Length ? text.ToString(0, Length) : text.Append(' ', Length - text.Length).ToString();
}
