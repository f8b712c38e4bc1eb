namespace Vantor.Network.Feature;

/// <summary>
/// Finds one configured service token in a text in every form a server may echo it: as it is, and
/// with any of its characters JSON-escaped or URL percent-encoded, in any mix, since each of these
/// decodes straight back to the token. The escaped forms are matched on the text as
/// <see cref="EscapedText"/> reads it, with a prefix table, so the scan never goes back: time in
/// proportion to the text, whatever it holds.
/// </summary>
internal sealed class EchoedToken
{
    // For each length of a matched start of the token, the length of its longest proper end that is
    // also a start of the token: where matching goes on after a character that does not fit.
    private readonly int[] _fallback;

    public EchoedToken(string token)
    {
        Token = token;
        _fallback = new int[token.Length];
        for (int length = 1, matched = 0; length < token.Length; length++)
        {
            while (matched > 0 && token[length] != token[matched]) matched = _fallback[matched - 1];
            if (token[length] == token[matched]) matched++;
            _fallback[length] = matched;
        }
    }

    public string Token { get; }

    /// <summary>The text with every echo of the token replaced by <see cref="SecretMask.Mask"/>.</summary>
    public string MaskIn(string text)
    {
        // The plain form first: a token that holds "\" or "%" reads as something else when decoded.
        if (text.Contains(Token, StringComparison.Ordinal)) text = text.Replace(Token, SecretMask.Mask, StringComparison.Ordinal);
        return text.AsSpan().ContainsAny('\\', '%') ? MaskEscaped(text) : text;
    }

    private string MaskEscaped(string text)
    {
        var span = text.AsSpan();
        var masked = new MaskedCopy(text);
        // Where each of the last units read starts in the text, as a ring: the slot written next holds
        // the start of the oldest, which is the first unit of a match that the unit just read completes.
        var starts = new int[Token.Length];
        var slot = 0;
        var matched = 0;
        var at = 0;
        while (at < span.Length)
        {
            if (matched == 0)
            {
                // No start of the token is under way: go on to where its first character is read,
                // whatever the text before it reads as.
                at = NextStart(span, at);
                if (at == span.Length) break;
            }
            var start = at;
            char first, second = '\0';
            if (span[at] is '\\' or '%') at += EscapedText.Read(span[at..], out first, out second);
            else first = span[at++];
            if (Take(first, start, starts, ref slot, ref matched) || (second != '\0' && Take(second, start, starts, ref slot, ref matched)))
            {
                masked.Replace(starts[slot], at);
                matched = 0;
            }
        }
        return masked.ToString();
    }

    /// <summary>
    /// Takes one unit read from <paramref name="start"/>; true when it completes the token. The ring of
    /// starts then holds the start of the match's first unit in the slot it writes next.
    /// </summary>
    private bool Take(char unit, int start, int[] starts, ref int slot, ref int matched)
    {
        starts[slot] = start;
        slot = slot + 1 == starts.Length ? 0 : slot + 1;
        while (matched > 0 && Token[matched] != unit) matched = _fallback[matched - 1];
        if (Token[matched] == unit) matched++;
        return matched == Token.Length;
    }

    /// <summary>Where the token's first character is next read, as it is or escaped: at or after <paramref name="at"/>, else the text's length.</summary>
    private int NextStart(ReadOnlySpan<char> span, int at)
    {
        var first = Token[0];
        for (; at < span.Length; at++)
        {
            var c = span[at];
            if (c == first || ((c == '\\' || c == '%') && EscapedText.ReadsAs(span[at..], first))) return at;
        }
        return at;
    }
}
