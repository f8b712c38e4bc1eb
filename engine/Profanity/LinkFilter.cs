using System.Buffers;
using System.Collections.Frozen;

namespace Pellory.Engine.Profanity;

/// <summary>
/// Matches web addresses and bare domains. An address with a scheme ("https://…") always matches,
/// to the next white space. A bare domain ("example.com", "shop.example.co.kr/path") matches when
/// it or one of its dotted suffixes is a pattern of the requested link sources; the path, port or query
/// right after it is matched with it. Case and width forms are ignored as in the word filter, the
/// ideographic full stops count as dots, as they do in domain names, and combining marks on a
/// domain's letters are looked through.
/// </summary>
public sealed class LinkFilter : ProfanityFilter
{
    // A host longer than this is copied to the heap rather than the stack to be looked up.
    private const int StackHostLength = 256;

    // The halfwidth and fullwidth stops are scanned as U+3002 and '.', so only those two can be met.
    private static readonly SearchValues<char> Triggers = SearchValues.Create(".:\u3002");
    private static readonly SearchValues<char> AddressEnd = SearchValues.Create("<>\"");
    private static readonly SearchValues<char> TrailingPunctuation = SearchValues.Create(".,;:!?)'\"\u3002");

    private readonly FrozenDictionary<string, ulong>.AlternateLookup<ReadOnlySpan<char>> _domains;

    // No suffix longer than the longest listed domain can be one, so none is looked up: a host
    // of thousands of dots then costs as many short look-ups, not as many long ones.
    private readonly int _longestDomain;

    /// <param name="domains">Each domain pattern as <see cref="DomainKey"/> makes it, with the mask of its sources.</param>
    internal LinkFilter(SourceSet sources, IReadOnlyDictionary<string, ulong> domains) : base(sources)
    {
        _domains = domains.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase).GetAlternateLookup<ReadOnlySpan<char>>();
        _longestDomain = domains.Keys.Select(domain => domain.Length).DefaultIfEmpty(0).Max();
    }

    /// <summary>
    /// The form in which a domain is looked up, from its folded scanning form: every dot a full
    /// stop, no combining marks, and no leading dot (a list may write ".example.com").
    /// </summary>
    internal static string DomainKey(string domain)
    {
        var key = domain.Length <= StackHostLength ? stackalloc char[domain.Length] : new char[domain.Length];
        return new string(WriteDomainKey(domain, key)).TrimStart('.');
    }

    private protected override void Scan(ref ScanText scan, ulong sourceMask)
    {
        var text = scan.Chars;
        for (var i = 0; i < text.Length;)
        {
            var found = text[i..].IndexOfAny(Triggers);
            if (found < 0) return;
            var at = i + found;
            var (start, end, next) = text[at] == ':' ? FindWebAddress(text, at) : FindDomain(text, at, sourceMask);
            if (end > start) scan.Mark(start, end);
            i = Math.Max(next, at + 1);
        }
    }

    /// <summary>An address "scheme://…" around the colon at <paramref name="colon"/>, or an empty range.</summary>
    private static (int Start, int End, int Next) FindWebAddress(ReadOnlySpan<char> text, int colon)
    {
        var start = colon;
        while (start > 0 && (char.IsAsciiLetterOrDigit(text[start - 1]) || text[start - 1] is '+' or '-' or '.'))
            start--;
        while (start < colon && !char.IsAsciiLetter(text[start]))
            start++;
        if (start == colon || !text[colon..].StartsWith("://")) return (0, 0, colon + 1);
        var end = AddressTailEnd(text, colon + 3);
        return end > colon + 3 ? (start, end, end) : (0, 0, colon + 3);
    }

    /// <summary>
    /// The dotted host around the dot at <paramref name="dot"/> when it or one of its suffixes is a
    /// listed domain, with any path after it; otherwise an empty range and the host's end, past which no
    /// other dot of the same host needs a look.
    /// </summary>
    private (int Start, int End, int Next) FindDomain(ReadOnlySpan<char> text, int dot, ulong sourceMask)
    {
        var start = dot;
        while (start > 0 && IsLabelChar(text[start - 1]))
            start--;
        if (start == dot) return (0, 0, dot + 1);
        var end = dot;
        while (end < text.Length && (IsLabelChar(text[end]) || Characters.IsDot(text[end]) && end + 1 < text.Length && IsLabelChar(text[end + 1])))
            end++;
        if (end <= dot + 1) return (0, 0, dot + 1);

        var host = text[start..end];
        char[]? rented = null;
        var key = host.Length <= StackHostLength ? stackalloc char[host.Length] : (rented = ArrayPool<char>.Shared.Rent(host.Length));
        var sources = ListedSources(WriteDomainKey(host, key));
        if (rented is not null) ArrayPool<char>.Shared.Return(rented);

        if ((sources & sourceMask) == 0) return (0, 0, end);
        if (end < text.Length && text[end] is '/' or ':' or '?' or '#')
            end = AddressTailEnd(text, end);
        return (start, end, end);
    }

    /// <summary>The sources that list the host or one of its shorter dotted suffixes: "a.bit.ly", "bit.ly", "ly".</summary>
    private ulong ListedSources(ReadOnlySpan<char> host)
    {
        ulong sources = 0;
        for (var suffix = host; ;)
        {
            if (suffix.Length <= _longestDomain && _domains.TryGetValue(suffix, out var mask)) sources |= mask;
            var dotAt = suffix.IndexOf('.');
            if (dotAt < 0) return sources;
            suffix = suffix[(dotAt + 1)..];
        }
    }

    /// <summary>Writes <paramref name="domain"/> into <paramref name="key"/> with full stops for dots and without marks.</summary>
    private static ReadOnlySpan<char> WriteDomainKey(ReadOnlySpan<char> domain, Span<char> key)
    {
        var length = 0;
        foreach (var c in domain)
        {
            if (Characters.IsCombiningMark(c)) continue;
            key[length++] = Characters.IsDot(c) ? '.' : c;
        }
        return key[..length];
    }

    /// <summary>The end of an address's tail from <paramref name="from"/>: up to white space, without closing punctuation.</summary>
    private static int AddressTailEnd(ReadOnlySpan<char> text, int from)
    {
        var end = from;
        while (end < text.Length && !char.IsWhiteSpace(text[end]) && !AddressEnd.Contains(text[end]))
            end++;
        while (end > from && TrailingPunctuation.Contains(text[end - 1]))
            end--;
        return end;
    }

    // A letter of a domain may carry combining marks, which belong to its label.
    private static bool IsLabelChar(char c) => char.IsLetterOrDigit(c) || c == '-' || Characters.IsCombiningMark(c);
}
