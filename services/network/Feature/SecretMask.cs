using System.Buffers;

namespace Vantor.Network.Feature;

/// <summary>
/// Hides the service token and the JSON web token in text bound for the log. Works on any text,
/// not only valid JSON, because error bodies and replies that cannot be read are logged as the
/// server sent them: a value cut off before its closing quote is hidden to the end of the text, and
/// anything shaped like a JSON web token is hidden wherever it stands, and so is the configured
/// service token's own value (<see cref="AddServiceToken"/>), which a server may echo as plain text,
/// JSON-escaped or URL-encoded. Every scan moves forward only, so masking takes time in proportion
/// to the text, whatever the text holds.
/// </summary>
public static class SecretMask
{
    public const string Mask = "***";

    // Most logged texts name no secret member; finding the names first spares them the member scan,
    // which stops at every quote.
    private static readonly SearchValues<string> SecretMemberNames = SearchValues.Create(["\"token\"", "\"jwt\""], StringComparison.Ordinal);

    private const string WebTokenStart = "eyJ";
    private static readonly SearchValues<char> Base64Url = SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-");
    private static readonly SearchValues<char> Base64UrlOrDot = SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789_-.");

    // The service tokens configured in this process, newest last. Engines of one process may be
    // configured with different tokens (tests run side by side), so the last few are all kept.
    private const int KeptServiceTokens = 16;
    private static readonly Lock ServiceTokensGate = new();
    private static EchoedToken[] _serviceTokens = [];

    /// <summary>Masks <paramref name="token"/> wherever it appears in later texts; none or empty is ignored.</summary>
    public static void AddServiceToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return;
        lock (ServiceTokensGate)
        {
            var tokens = _serviceTokens;
            if (Array.Exists(tokens, t => t.Token == token)) return;
            EchoedToken[] kept = [.. tokens.Skip(Math.Max(0, tokens.Length - (KeptServiceTokens - 1))), new EchoedToken(token)];
            _serviceTokens = kept;
        }
    }

    /// <summary>
    /// Replaces the string values of every "token" and "jwt" member, at any depth, every JSON web token
    /// and every configured service token, in each form a server may echo it.
    /// </summary>
    public static string MaskSecrets(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var masked = text.AsSpan().ContainsAny(SecretMemberNames) ? MaskMemberValues(text) : text;
        if (masked.Contains(WebTokenStart, StringComparison.Ordinal)) masked = MaskWebTokens(masked);
        foreach (var token in Volatile.Read(ref _serviceTokens)) masked = token.MaskIn(masked);
        return masked;
    }

    /// <summary>
    /// The value of each "token" or "jwt" member that holds a string: from after its opening quote to
    /// its closing one, or to the end of a text cut off within it. An escape is skipped whole, whatever
    /// character it escapes, so an escaped quote does not end the value.
    /// </summary>
    private static string MaskMemberValues(string text)
    {
        var span = text.AsSpan();
        var masked = new MaskedCopy(text);
        for (var at = 0; at < span.Length; at++)
        {
            if (span[at] != '"' || ValueStart(span, at) is not { } start) continue;
            at = ValueEnd(span, start);
            masked.Replace(start, at);
        }
        return masked.ToString();
    }

    /// <summary>
    /// Where the string value of a member named "token" or "jwt" starts when the text names one at
    /// <paramref name="quote"/>: after the name, a colon and an opening quote, with white space around the colon.
    /// </summary>
    private static int? ValueStart(ReadOnlySpan<char> span, int quote)
    {
        var name = span[(quote + 1)..];
        var at = quote + 1 + (name.StartsWith("token\"") ? "token\"".Length : name.StartsWith("jwt\"") ? "jwt\"".Length : 0);
        if (at == quote + 1) return null;
        at = SkipWhiteSpace(span, at);
        if (at == span.Length || span[at] != ':') return null;
        at = SkipWhiteSpace(span, at + 1);
        if (at == span.Length || span[at] != '"') return null;
        return at + 1;
    }

    private static int SkipWhiteSpace(ReadOnlySpan<char> span, int at)
    {
        while (at < span.Length && char.IsWhiteSpace(span[at])) at++;
        return at;
    }

    /// <summary>The index of the value's closing quote, or the text's length when it has none.</summary>
    private static int ValueEnd(ReadOnlySpan<char> span, int start)
    {
        var at = start;
        while (true)
        {
            var stop = span[at..].IndexOfAny('"', '\\');
            if (stop < 0) return span.Length;
            at += stop;
            if (span[at] == '"') return at;
            at += 2;
            if (at >= span.Length) return span.Length;
        }
    }

    /// <summary>
    /// A JSON web token starts with the base64url of its header's opening {" and has its parts joined
    /// by dots: "eyJ", base64url characters, a dot, then base64url characters and dots. The header
    /// alone, as in a text cut off within it, carries no secret and is kept. A run of base64url
    /// characters that no dot follows holds no token wherever an "eyJ" in it starts, so the scan
    /// goes on after the run rather than at its next "eyJ".
    /// </summary>
    private static string MaskWebTokens(string text)
    {
        var span = text.AsSpan();
        var masked = new MaskedCopy(text);
        var from = 0;
        while (from < span.Length)
        {
            var found = span[from..].IndexOf(WebTokenStart, StringComparison.Ordinal);
            if (found < 0) break;
            var start = from + found;
            var header = RunEnd(span, start + WebTokenStart.Length, Base64Url);
            if (header == span.Length || span[header] != '.')
            {
                from = header;
                continue;
            }
            var end = RunEnd(span, header + 1, Base64UrlOrDot);
            masked.Replace(start, end);
            from = end;
        }
        return masked.ToString();
    }

    private static int RunEnd(ReadOnlySpan<char> span, int from, SearchValues<char> characters)
    {
        var length = span[from..].IndexOfAnyExcept(characters);
        return length < 0 ? span.Length : from + length;
    }
}
