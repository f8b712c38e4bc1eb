using System.Text;

namespace Pellory.Bench.Profanity;

/// <summary>
/// Word lists and chat messages made from a fixed seed: words over the four sources a
/// Korean-language send filters with (2,000 unless a case asks for more), a list of link domains,
/// and 10,000 messages, half English and half Korean, of which some hold a listed word, some a link,
/// a few an invisible character or a long run of combining marks, and most neither.
/// </summary>
internal static class ChatTextGenerator
{
    public const int MessageCount = 10_000;

    public const int DefaultWordCount = 2_000;

    // The sources a Korean device filters with and each one's share of the words, in thousandths.
    public static readonly (string Source, int PerMille)[] Sources = [("english", 450), ("korean", 450), ("_global", 80), ("_emoji", 20)];

    // There are fewer single emoji than a large list holds, so words past these are pairs.
    private const int SingleEmojiWords = 300;

    private const string Latin = "abcdefghijklmnopqrstuvwxyz";
    private const int DomainCount = 120;

    public static Dictionary<string, string[]> WordLists(int wordCount = DefaultWordCount)
    {
        var random = new Random(20_261_231);
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var lists = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (source, perMille) in Sources)
        {
            var count = (int)((long)wordCount * perMille / 1000);
            var words = new List<string>(count);
            while (words.Count < count)
            {
                var word = source switch
                {
                    "korean" => Hangul(random, random.Next(2, 4)),
                    "_emoji" when words.Count < SingleEmojiWords => Emoji(random),
                    "_emoji" => Emoji(random) + Emoji(random),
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

        // Shapes a player can type to slow the filter down or slip a word past it: listed words
        // split by an invisible character, a letter under a long run of combining marks of two
        // classes (which the normaliser reorders), and text of lone surrogates.
        string[] invisible = ["\u200D", "\u200B", "\u00AD", "\u2060", "\uFE0F"];
        for (var i = 50; i < messages.Length; i += 100)
        {
            var word = english[random.Next(english.Length)];
            var split = random.Next(1, word.Length);
            messages[i] = $"you {word[..split]}{invisible[random.Next(invisible.Length)]}{word[split..]} there";
        }
        messages[1_234] = "a" + string.Concat(Enumerable.Repeat("\u0300\u0316", 5_000));
        messages[5_678] = string.Concat(Enumerable.Repeat("\ud83d ok \udd95", 1_000));
        return messages;
    }

    private static string Emoji(Random random) => char.ConvertFromUtf32(0x1F300 + random.Next(0, 0x2FF));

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
