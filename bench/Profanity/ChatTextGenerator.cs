using System.Text;

namespace Pellory.Bench.Profanity;

/// <summary>
/// Word lists and chat messages made from a fixed seed: 2,000 words over the four sources a
/// Korean-language send filters with, a list of link domains, and 10,000 messages, half English and
/// half Korean, of which some hold a listed word, some a link and most neither.
/// </summary>
internal static class ChatTextGenerator
{
    public const int MessageCount = 10_000;

    // The sources a Korean device filters with and how many words each holds: 2,000 in all.
    public static readonly (string Source, int Count)[] Sources = [("english", 900), ("korean", 900), ("_global", 160), ("_emoji", 40)];

    private const string Latin = "abcdefghijklmnopqrstuvwxyz";
    private const int DomainCount = 120;

    public static Dictionary<string, string[]> WordLists()
    {
        var random = new Random(20_261_231);
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var lists = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (source, count) in Sources)
        {
            var words = new List<string>(count);
            while (words.Count < count)
            {
                var word = source switch
                {
                    "korean" => Hangul(random, random.Next(2, 4)),
                    "_emoji" => char.ConvertFromUtf32(0x1F300 + random.Next(0, 0x2FF)),
                    "_global" => Letters(random, random.Next(3, 5)),
                    _ => Letters(random, random.Next(4, 9)),
                };
                if (taken.Add(word)) words.Add(word);
            }
            lists[source] = [.. words];
        }
        return lists;
    }

    public static string[] Domains()
    {
        var random = new Random(7);
        string[] endings = ["com", "net", "co.kr", "kr", "io", "ly"];
        return [.. Enumerable.Range(0, DomainCount).Select(_ => Letters(random, random.Next(4, 10)) + "." + endings[random.Next(endings.Length)]).Distinct()];
    }

    /// <summary>The messages: about one in six holds a listed word, one in twenty a link.</summary>
    public static string[] Messages(Dictionary<string, string[]> wordLists, string[] domains)
    {
        var random = new Random(31);
        var english = wordLists["english"].Concat(wordLists["_global"]).ToArray();
        var korean = wordLists["korean"];
        var emoji = wordLists["_emoji"];
        var messages = new string[MessageCount];
        var text = new StringBuilder();
        for (var i = 0; i < messages.Length; i++)
        {
            var isKorean = i % 2 == 1;
            text.Clear();
            var words = random.Next(3, 14);
            for (var w = 0; w < words; w++)
            {
                if (w > 0) text.Append(' ');
                var pick = random.Next(100);
                if (pick < 2) text.Append(isKorean ? korean[random.Next(korean.Length)] : english[random.Next(english.Length)].ToUpperInvariant());
                else if (pick < 3) text.Append(emoji[random.Next(emoji.Length)]);
                else if (pick < 4 && isKorean) text.Append(korean[random.Next(korean.Length)]).Append("야");
                else if (pick < 5) text.Append(random.Next(2) == 0 ? domains[random.Next(domains.Length)] : "https://" + domains[random.Next(domains.Length)] + "/event?id=" + random.Next(1000));
                else text.Append(isKorean ? Hangul(random, random.Next(1, 5)) : Letters(random, random.Next(2, 9)));
            }
            if (random.Next(4) == 0) text.Append(isKorean ? "ㅋㅋ" : "!");
            messages[i] = text.ToString();
        }
        return messages;
    }

    private static string Letters(Random random, int length) =>
        string.Create(length, random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = Latin[r.Next(Latin.Length)];
        });

    // Syllables from the common part of the Hangul block, so words and chatter share syllables.
    private static string Hangul(Random random, int length) =>
        string.Create(length, random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = (char)(0xAC00 + r.Next(0, 2_400));
        });
}
