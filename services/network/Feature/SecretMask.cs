using System.Text.RegularExpressions;

namespace Vantor.Network.Feature;

/// <summary>
/// Hides the service token and the JSON web token in text bound for the log. Works on any text,
/// not only valid JSON, because error bodies are logged as the server sent them.
/// </summary>
public static partial class SecretMask
{
    public const string Mask = "***";

    /// <summary>Replaces the string values of every "token" and "jwt" member, at any depth.</summary>
    public static string MaskSecrets(string text) =>
        string.IsNullOrEmpty(text) ? text : SecretMember().Replace(text, m => m.Groups["head"].Value + Mask + "\"");

    [GeneratedRegex(@"(?<head>""(?:token|jwt)""\s*:\s*"")(?:[^""\\]|\\.)*""", RegexOptions.CultureInvariant)]
    private static partial Regex SecretMember();
}
