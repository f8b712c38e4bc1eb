using System.Runtime.InteropServices;
using Pellory.Engine.Log;

namespace Pellory.Engine.Profanity;

/// <summary>
/// Holds the word lists and the link (domain) lists, each under its source name, and builds the
/// filters over them. Lists are plain-text configuration assets, one word or pattern a line in
/// UTF-8, blank lines and lines starting with '#' ignored: word lists in
/// <c>&lt;resources&gt;/profanity/&lt;source&gt;.txt</c>, link lists in
/// <c>&lt;resources&gt;/profanity/links/&lt;source&gt;.txt</c>. The lists are read once, when the
/// manager is made; the process-wide manager is <see cref="Instance"/>.
/// </summary>
public sealed class ProfanityManager
{
    public const string FolderName = "profanity";
    public const string LinkFolderName = "links";

    private static ProfanityManager? _instance;

    private readonly Dictionary<string, string[]> _wordSources;
    private readonly Dictionary<string, string[]> _linkSources;

    // One automaton serves every word filter of this manager, with or without simple check: it is
    // the costly part to build and to keep in the processor's caches.
    private readonly Lazy<(SourceSet Sources, WordAutomaton Automaton)> _words;

    /// <summary>Makes a manager from lists already in memory, each source's patterns as written in a list file.</summary>
    public ProfanityManager(IReadOnlyDictionary<string, IReadOnlyList<string>> wordSources, IReadOnlyDictionary<string, IReadOnlyList<string>> linkSources)
    {
        ArgumentNullException.ThrowIfNull(wordSources);
        ArgumentNullException.ThrowIfNull(linkSources);
        _wordSources = Prepare(wordSources, static pattern => pattern);
        _linkSources = Prepare(linkSources, LinkFilter.DomainKey);
        _words = new(() =>
        {
            var sources = new SourceSet(_wordSources.Keys);
            return (sources, new WordAutomaton(PatternMasks(_wordSources, sources)));
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The process-wide manager, or null before <see cref="CreateInstance"/>.</summary>
    public static ProfanityManager? Instance => Volatile.Read(ref _instance);

    /// <summary>The folder that holds the application's configuration assets.</summary>
    public static string DefaultResourcesFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    public IReadOnlyCollection<string> WordSourceNames => _wordSources.Keys;

    public IReadOnlyCollection<string> LinkSourceNames => _linkSources.Keys;

    /// <summary>
    /// Loads the lists from <paramref name="resourcesFolder"/> (the default resources folder when
    /// null) and makes the result the process-wide manager.
    /// </summary>
    /// <exception cref="InvalidOperationException">The process-wide manager already exists.</exception>
    public static ProfanityManager CreateInstance(string? resourcesFolder = null)
    {
        var manager = Load(resourcesFolder ?? DefaultResourcesFolder);
        if (Interlocked.CompareExchange(ref _instance, manager, null) is not null)
            throw new InvalidOperationException("The profanity manager already exists.");
        return manager;
    }

    /// <summary>
    /// Reads every list under <paramref name="resourcesFolder"/>'s profanity folder. A missing folder
    /// or an unreadable file is logged as a warning and gives no list.
    /// </summary>
    public static ProfanityManager Load(string resourcesFolder)
    {
        ArgumentNullException.ThrowIfNull(resourcesFolder);
        var folder = Path.Combine(resourcesFolder, FolderName);
        if (!Directory.Exists(folder))
            EngineLog.Warning($"[Profanity] no word lists in {folder}");
        return new ProfanityManager(ReadLists(folder), ReadLists(Path.Combine(folder, LinkFolderName)));
    }

    /// <summary>
    /// Makes a word filter over every word source; <paramref name="simpleCheck"/> matches inside
    /// words too. The matching automaton is built on the first call and shared by every filter after it.
    /// </summary>
    /// <exception cref="ArgumentException">More than 64 word sources.</exception>
    public WordFilter CreateWordFilter(bool simpleCheck)
    {
        var (sources, automaton) = _words.Value;
        return new WordFilter(sources, automaton, simpleCheck);
    }

    /// <summary>Builds a link filter over every link source.</summary>
    public LinkFilter CreateLinkFilter()
    {
        var sources = new SourceSet(_linkSources.Keys);
        return new LinkFilter(sources, PatternMasks(_linkSources, sources));
    }

    /// <summary>Forgets the process-wide manager, so a test can start from none.</summary>
    internal static void ClearInstance() => Volatile.Write(ref _instance, null);

    /// <summary>Each source's patterns in folded scanning form, then as <paramref name="key"/> makes them.</summary>
    private static Dictionary<string, string[]> Prepare(IReadOnlyDictionary<string, IReadOnlyList<string>> sources, Func<string, string> key)
    {
        var prepared = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, lines) in sources)
        {
            var patterns = new HashSet<string>(lines.Count, StringComparer.Ordinal);
            var inOrder = new List<string>(lines.Count);
            foreach (var line in lines)
            {
                var trimmed = line.AsSpan().Trim();
                if (trimmed.IsEmpty || trimmed[0] == '#') continue;
                var pattern = key(ScanText.FoldedForm(trimmed.Length == line.Length ? line : trimmed.ToString()));
                if (pattern.Length > 0 && patterns.Add(pattern)) inOrder.Add(pattern);
            }
            prepared[name] = [.. inOrder];
        }
        return prepared;
    }

    private static Dictionary<string, ulong> PatternMasks(Dictionary<string, string[]> lists, SourceSet sources)
    {
        var masks = new Dictionary<string, ulong>(lists.Values.Sum(patterns => patterns.Length), StringComparer.Ordinal);
        foreach (var (name, patterns) in lists)
        {
            var bit = sources.MaskOf(name);
            foreach (var pattern in patterns)
                CollectionsMarshal.GetValueRefOrAddDefault(masks, pattern, out _) |= bit;
        }
        return masks;
    }

    private static Dictionary<string, IReadOnlyList<string>> ReadLists(string folder)
    {
        var lists = new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return lists;
        foreach (var file in Directory.EnumerateFiles(folder, "*.txt").Order(StringComparer.Ordinal))
        {
            try
            {
                lists[Path.GetFileNameWithoutExtension(file)] = File.ReadAllLines(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Warning($"[Profanity] could not read {file}: {e.Message}");
            }
        }
        return lists;
    }
}
