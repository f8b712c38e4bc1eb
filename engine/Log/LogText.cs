namespace Pellory.Engine.Log;

/// <summary>
/// Text from outside (a file, a bundle, a server's reply) as a log line shows it: at most
/// <see cref="MaxChars"/> characters of it, followed by its whole length, so that one large text
/// cannot flood the log.
/// </summary>
public static class LogText
{
    public const int MaxChars = 4096;

    /// <summary>The text, cut after <see cref="MaxChars"/> characters with its length noted.</summary>
    public static string Excerpt(string? text) => text is null ? string.Empty : Excerpt(text, text.Length);

    /// <summary>
    /// As <see cref="Excerpt(string?)"/>, noting <paramref name="wholeLength"/> as the length: that of
    /// the text before it was changed for the log (masked, for instance).
    /// </summary>
    public static string Excerpt(string text, int wholeLength)
    {
        if (text.Length <= MaxChars) return text;
        // A surrogate pair across the cut is left out whole rather than split.
        var cut = char.IsHighSurrogate(text[MaxChars - 1]) ? MaxChars - 1 : MaxChars;
        return string.Concat(text.AsSpan(0, cut), $"... ({wholeLength} characters in all)");
    }
}
