using System.Globalization;

namespace Kx.Constant;

/// <summary>The application version, as text and as a number, and the board-editor switch.</summary>
public static class StaticSet
{
    public static readonly string Version = ApplicationIdentity.Version;

    /// <summary>
    /// <see cref="Version"/> with every "." removed, read as a decimal integer: 1.2.3 gives 123,
    /// 1.10.0 gives 1100.
    /// </summary>
    /// <exception cref="FormatException">The version text is not digits and points, or its number exceeds 32 bits.</exception>
    public static int VersionNumber => LazyVersionNumber.Value;

    public static readonly bool BoardEditor = false;

    // Read on first use rather than in the type's initialiser, so a bad version text fails there with
    // its own message instead of making every member of this class throw a type-initialiser error.
    private static readonly Lazy<int> LazyVersionNumber = new(() => ToVersionNumber(Version));

    internal static int ToVersionNumber(string version)
    {
        var digits = version.Replace(".", "", StringComparison.Ordinal);
        if (digits.Length == 0 || !digits.All(char.IsAsciiDigit))
            throw new FormatException($"The application version \"{version}\" is not digits and points, so it has no version number.");
        if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            throw new FormatException($"The application version \"{version}\" gives a version number beyond the 32-bit range.");
        return number;
    }
}
