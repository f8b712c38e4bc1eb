/*
 * Runs fc-list for the paths of fonts that cover Korean, keeps the .ttf and .otf files that exist,
 * and picks one by preferred name or else by path order; a missing or timed-out fc-list counts as
 * no fonts.
 */
using System.Diagnostics;

namespace Pellory.Engine.Window;

/// <summary>Finds a font file with Hangul glyphs through fontconfig (<c>fc-list :lang=ko</c>).</summary>
public static class FontLocator
{
    /// <summary>
    /// Ranked: an earlier name wins wherever fc-list lists it.
    /// </summary>
    private static readonly string[] Preferred = ["NanumGothic.ttf", "NanumBarunGothic.ttf", "NotoSansCJK", "NotoSansKR"];

    /// <summary>The path of a TrueType or OpenType font that covers Korean, or none.</summary>
    public static string? FindHangulFont()
    {
        var candidates = ListKoreanFonts()
            .Where(path => path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .Where(File.Exists)
            .ToList();
        // Names match as prefixes without ".ttf", so "NanumGothic.ttf" also accepts
        // NanumGothicBold.otf.
        foreach (var name in Preferred)
            if (candidates.Find(path => Path.GetFileName(path).StartsWith(name.Replace(".ttf", ""), StringComparison.OrdinalIgnoreCase)) is { } preferred)
                return preferred;
        // Sorting keeps the fallback independent of fc-list's output order; an empty list gives
        // null.
        return candidates.Order(StringComparer.Ordinal).FirstOrDefault();
    }

    private static IEnumerable<string> ListKoreanFonts()
    {
        try
        {
            var start = new ProcessStartInfo("fc-list")
            {
                ArgumentList = { "--format=%{file}\\n", ":lang=ko" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(start);
            if (process is null) return [];
            // Reading starts before the wait, because a full output pipe would keep fc-list from
            // exiting.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return [];
            }
            return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when fc-list is not installed.
            return [];
        }
    }
}
