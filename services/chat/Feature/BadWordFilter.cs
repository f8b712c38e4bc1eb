using Pellory.Engine.Profanity;

namespace Vantor.Chat.Feature;

/// <summary>
/// Cleans chat messages before they are sent: picks the word-list sources from the device
/// language, runs the whole-word pass, the anywhere pass for languages written without spaces,
/// then the link pass, on a worker task so the main thread is not held up.
/// </summary>
public static class BadWordFilter
{
    private static readonly string[] Defaults = ["english", "_global", "_emoji"];

    // The sources and the simple-check flag change together, as one object, so a filtering that
    // has started keeps a matching pair while the main thread changes the language.
    private static Selection _selection = new(Defaults, false);

    private static LinkFilter? _filterDomain;
    private static WordFilter? _filterBadWordSimpleCheckEnable;
    private static WordFilter? _filterBadWordSimpleCheckDisable;

    /// <summary>The sources that always apply: "english", "_global", "_emoji".</summary>
    public static IReadOnlyList<string> DefaultSourceNames => Defaults;

    /// <summary>The sources the next filtering uses.</summary>
    public static IReadOnlyList<string> SourceNames => Volatile.Read(ref _selection).SourceNames;

    /// <summary>Whether the next filtering runs the anywhere pass after the whole-word pass.</summary>
    public static bool _simpleCheck => Volatile.Read(ref _selection).SimpleCheck;

    /// <summary>Uses the default sources and the language's own, and the anywhere pass when the language needs it.</summary>
    public static void SetSource(DeviceLanguage language)
    {
        string[] names = [.. Defaults.Append(GetSourceName(language)).Distinct(StringComparer.Ordinal)];
        Volatile.Write(ref _selection, new Selection(names, IsSimpleCheck(language)));
    }

    /// <summary>The language's word-list source: its name in lower case, "chinese" for both Chinese scripts.</summary>
    public static string GetSourceName(DeviceLanguage language) => language switch
    {
        DeviceLanguage.ChineseSimplified or DeviceLanguage.ChineseTraditional => "chinese",
        _ => language.ToString().ToLowerInvariant(),
    };

    /// <summary>Whether the language is written without spaces between words, so words are matched anywhere.</summary>
    public static bool IsSimpleCheck(DeviceLanguage language) => language is DeviceLanguage.Chinese or DeviceLanguage.Japanese
        or DeviceLanguage.Korean or DeviceLanguage.Thai or DeviceLanguage.ChineseSimplified or DeviceLanguage.ChineseTraditional;

    /// <summary>
    /// Creates the profanity manager and the three filters, unless the manager already exists. The
    /// two word filters share the manager's one automaton.
    /// </summary>
    public static void CreateBadWordFilter()
    {
        if (ProfanityManager.Instance is not null) return;
        var manager = ProfanityManager.CreateInstance();
        _filterDomain = manager.CreateLinkFilter();
        _filterBadWordSimpleCheckEnable = manager.CreateWordFilter(simpleCheck: true);
        _filterBadWordSimpleCheckDisable = manager.CreateWordFilter(simpleCheck: false);
    }

    /// <summary>Filters <paramref name="input"/> with the current sources on a worker task.</summary>
    /// <returns>A task that fails when the filters have not been created.</returns>
    public static Task<string> AsyncFilter(string? input)
    {
        var selection = Volatile.Read(ref _selection);
        return Task.Run(() => ReplaceAll(input, selection.SimpleCheck, selection.SourceNames));
    }

    /// <summary>
    /// Stars every listed word of <paramref name="sourceNames"/> as a whole word, then, with
    /// <paramref name="simpleCheck"/>, anywhere, then every link. Null gives the empty text.
    /// </summary>
    /// <exception cref="InvalidOperationException">The filters have not been created.</exception>
    public static string ReplaceAll(string? text, bool simpleCheck, IReadOnlyList<string> sourceNames)
    {
        text ??= "";
        var wholeWords = _filterBadWordSimpleCheckDisable;
        var anywhere = _filterBadWordSimpleCheckEnable;
        var links = _filterDomain;
        if (wholeWords is null || anywhere is null || links is null)
            throw new InvalidOperationException("The profanity filters have not been created.");

        // The anywhere pass works on the whole-word pass's result; the filter answers both passes
        // from one scan when the first would change nothing.
        text = simpleCheck
            ? wholeWords.ReplaceAllThen(anywhere, text, markOnly: false, prefix: "", suffix: "", sourceNames)
            : wholeWords.ReplaceAll(text, markOnly: false, prefix: "", suffix: "", sourceNames);
        return links.ReplaceAll(text, markOnly: false, prefix: "", suffix: "");
    }

    /// <summary>The whole-word and the anywhere filters, once made.</summary>
    internal static (WordFilter? WholeWords, WordFilter? Anywhere) WordFilters => (_filterBadWordSimpleCheckDisable, _filterBadWordSimpleCheckEnable);

    /// <summary>Forgets the filters and the language, so a test starts as a fresh process does.</summary>
    internal static void Reset()
    {
        _filterDomain = null;
        _filterBadWordSimpleCheckEnable = null;
        _filterBadWordSimpleCheckDisable = null;
        Volatile.Write(ref _selection, new Selection(Defaults, false));
    }

    private sealed record Selection(string[] SourceNames, bool SimpleCheck);
}
