using System.Buffers;

namespace Pellory.Engine.Profanity;

/// <summary>
/// An Aho–Corasick automaton over every pattern of every word source, built once and never
/// changed, so any number of threads may scan with it at once. Each pattern ending carries the
/// mask of the sources that list it; a scan reports only endings whose mask meets the requested
/// one. Characters are reduced to classes (see <see cref="CharacterClasses"/>). A combining mark
/// that does not continue the pattern being matched is stepped over, so an accent put on a letter
/// does not hide a word; a pattern that spells a mark still needs it. An automaton small enough
/// steps through a dense table (<see cref="DenseTransitions"/>), a larger one through packed
/// transitions (<see cref="PackedTransitions"/>), which stay small enough to stay in the
/// processor's caches; <see cref="TransitionTableBuilder"/> builds either.
/// </summary>
internal sealed class WordAutomaton
{
    // Above this many table entries (2 bytes each), or 65,536 states, the transitions are packed
    // and followed with failure links.
    private const long DenseTableLimit = 1 << 22;

    private readonly ushort[] _classOf;
    private readonly bool[] _isMarkClass;
    private readonly bool _isEmpty;

    private readonly DenseTransitions _dense;
    private readonly PackedTransitions _packed;

    // Pattern endings: the pattern's length, its source mask, and the chain of endings per state.
    private readonly int[] _depth;
    private readonly ulong[] _mask;
    private readonly int[] _firstEnding;
    private readonly int[] _nextEnding;

    /// <param name="patterns">Each pattern in folded scanning form with the mask of its sources.</param>
    /// <param name="denseTableLimit">Most table entries for dense transitions; tests lower it to reach the packed form.</param>
    public WordAutomaton(IReadOnlyDictionary<string, ulong> patterns, long denseTableLimit = DenseTableLimit)
    {
        var classes = new CharacterClasses(patterns.Keys);
        var trie = new PatternTrie(patterns, classes.OfPatternChar);
        var tables = new TransitionTableBuilder(trie, classes);
        _classOf = classes.Of;
        _isMarkClass = classes.IsMark;
        _depth = trie.Depth;
        _mask = trie.Mask;
        _firstEnding = tables.FirstEnding;
        _nextEnding = tables.NextEnding;
        UsesDenseTable = tables.FitsDenseTable(denseTableLimit);
        if (UsesDenseTable)
            _dense = tables.BuildDense();
        else
            _packed = tables.BuildPacked(denseTableLimit);
        _isEmpty = patterns.Count == 0;
    }

    public bool UsesDenseTable { get; }

    public int StateCount => _firstEnding.Length;

    /// <summary>
    /// Marks every match of a pattern from the sources in <paramref name="sourceMask"/>; with
    /// <paramref name="wholeWord"/>, only matches that do not run on into a longer word. Returns
    /// whether a whole-word match was among those marked; without <paramref name="wholeWord"/> that
    /// is asked only when <paramref name="noteWholeWord"/>, and is false otherwise.
    /// </summary>
    public bool Scan(ref ScanText scan, ulong sourceMask, bool wholeWord, bool noteWholeWord = false)
    {
        if (_isEmpty) return false;
        return UsesDenseTable
            ? Scan(_dense, ref scan, sourceMask, wholeWord, noteWholeWord)
            : Scan(_packed, ref scan, sourceMask, wholeWord, noteWholeWord);
    }

    private bool Scan<TTable>(TTable table, ref ScanText scan, ulong sourceMask, bool wholeWord, bool noteWholeWord)
        where TTable : struct, ITransitionTable
    {
        if (scan.HasMarks)
            return ScanSteppingOverMarks(table, ref scan, sourceMask, wholeWord, noteWholeWord);
        var sawWholeWord = false;
        var text = scan.Chars;
        var classOf = _classOf;
        for (int i = 0, state = 0; i < text.Length;)
        {
            state = table.Next(state, classOf[text[i++]]);
            if (table.FirstEnding(state) >= 0)
                sawWholeWord |= MarkEndings(ref scan, text, state, i, [], sourceMask, wholeWord, noteWholeWord && !sawWholeWord);
        }
        return sawWholeWord;
    }

    /// <summary>
    /// The scan of a text that holds combining marks. A mark that does not continue the current
    /// state is stepped over, so a match may hold marks between its characters; where each matched
    /// character sits is kept, to find where a match starts.
    /// </summary>
    private bool ScanSteppingOverMarks<TTable>(TTable table, ref ScanText scan, ulong sourceMask, bool wholeWord, bool noteWholeWord)
        where TTable : struct, ITransitionTable
    {
        var sawWholeWord = false;
        var text = scan.Chars;
        var taken = ArrayPool<int>.Shared.Rent(text.Length);
        try
        {
            var count = 0;
            for (int i = 0, state = 0; i < text.Length; i++)
            {
                int cls = _classOf[text[i]];
                var next = table.Next(state, cls);
                // A mark class leads back to its own state only when the mark is stepped over.
                if (next == state && _isMarkClass[cls]) continue;
                taken[count++] = i;
                state = next;
                if (table.FirstEnding(state) >= 0)
                    sawWholeWord |= MarkEndings(ref scan, text, state, i + 1, taken.AsSpan(0, count), sourceMask, wholeWord, noteWholeWord && !sawWholeWord);
            }
            return sawWholeWord;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(taken);
        }
    }

    /// <summary>
    /// Marks the patterns that end at <paramref name="end"/> in <paramref name="state"/>, and says
    /// whether one of them is a whole word (asked only with <paramref name="wholeWord"/> or
    /// <paramref name="noteWholeWord"/>). Each pattern starts its length in characters before
    /// <paramref name="end"/>, or, when marks were stepped over, at the character that many places
    /// back in <paramref name="taken"/>.
    /// </summary>
    private bool MarkEndings(ref ScanText scan, ReadOnlySpan<char> text, int state, int end, ReadOnlySpan<int> taken, ulong sourceMask, bool wholeWord, bool noteWholeWord)
    {
        var sawWholeWord = false;
        for (var ending = _firstEnding[state]; ending >= 0; ending = _nextEnding[ending])
        {
            if ((_mask[ending] & sourceMask) == 0) continue;
            var start = taken.IsEmpty ? end - _depth[ending] : taken[^_depth[ending]];
            if (wholeWord || noteWholeWord && !sawWholeWord)
            {
                var isWholeWord = Characters.IsWordEdge(text, start, end);
                if (wholeWord && !isWholeWord) continue;
                sawWholeWord |= isWholeWord;
            }
            scan.Mark(start, end);
        }
        return sawWholeWord;
    }
}
