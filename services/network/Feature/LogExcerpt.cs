using Pellory.Engine.Log;

namespace Vantor.Network.Feature;

/// <summary>
/// A body as a log line shows it: secrets masked, and at most <see cref="MaxChars"/> characters of it,
/// followed by the body's whole length, so that one large reply or frame cannot flood the log.
/// </summary>
public static class LogExcerpt
{
    public const int MaxChars = LogText.MaxChars;

    /// <summary>The masked text, cut after <see cref="MaxChars"/> characters with its length noted.</summary>
    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? string.Empty;
        // Masked whole before the cut: a secret that straddles the cut is then hidden, not shown in part.
        return LogText.Excerpt(SecretMask.MaskSecrets(text), text.Length);
    }
}
