namespace Pellory.Engine.Profanity;

/// <summary>
/// A filter built once from a <see cref="ProfanityManager"/>'s lists. It never changes after it is
/// built, so replacement calls may run on any number of threads at once.
/// </summary>
public abstract class ProfanityFilter
{
    private protected ProfanityFilter(SourceSet sources) => Sources = sources;

    /// <summary>The sources this filter was built from.</summary>
    public IReadOnlyCollection<string> SourceNames => Sources.Names;

    private protected SourceSet Sources { get; }

    /// <summary>
    /// Finds every match in <paramref name="text"/> and wraps each run of matched characters in
    /// <paramref name="prefix"/> and <paramref name="suffix"/>. Unless <paramref name="markOnly"/>,
    /// each matched character becomes one '*'. Only patterns of <paramref name="sourceNames"/> count
    /// (every source when it is null; a name the filter holds no list for adds nothing).
    /// The result holds no direction control (embedding, override or isolate), so it shows in the
    /// order in which it was matched. Returns <paramref name="text"/> itself when nothing matches
    /// and it holds no such control.
    /// </summary>
    public string ReplaceAll(string text, bool markOnly, string prefix, string suffix, IReadOnlyList<string>? sourceNames = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(suffix);
        if (text.Length == 0) return text;
        var scan = ScanText.Create(text);
        try
        {
            Scan(ref scan, Sources.MaskOf(sourceNames));
            return scan.Apply(markOnly, prefix, suffix);
        }
        finally
        {
            scan.Dispose();
        }
    }

    /// <summary>Marks every match in <paramref name="scan"/> from the sources in <paramref name="sourceMask"/>.</summary>
    private protected abstract void Scan(ref ScanText scan, ulong sourceMask);
}
