using System.Text;
using Pellory.Engine.Ui;

namespace Pellory.Engine.Window;

/// <summary>
/// Puts back what the window library drops of fast typing. The library keeps at most 16 characters
/// and 16 key presses from one poll of its events, and a poll reads only so much of what the server
/// sent, so a burst of typing comes in over several polls; the X server's raw key presses have
/// every one. The two are matched over spans of polls that end when the library has caught up: a
/// span closes after a poll that took in no key press, when the read right after it brings none
/// either, so that every press read so far has been through the library's polls (a poll that reads
/// anything of what is waiting takes in the presses among it, unless a hundred or more other events,
/// pointer movements, stand before them). A closed span
/// whose characters and keys are the raw presses' own (all of them, or each full queue's first
/// ones with the dropped rest after) is typed as the raw presses, in the order pressed; so is one
/// whose polls begin with the last presses of the span before, read late, as after a span closed
/// early. Any other
/// span is typed as the library kept it: characters that an input method composed, keys that went
/// to another window, presses the raw events and the library saw differently. So no press counts
/// twice, and typing is never made up: at worst a full queue's rest is lost.
/// </summary>
internal sealed class TypingRecovery
{
    /// <summary>How many characters, and how many key presses, the window library keeps from one poll.</summary>
    public const int LibraryQueueLength = 16;

    // A span that does not close gives up here: its polls are typed as the library kept them.
    private const int MaxPollsPerSpan = 64;
    private const int MaxKeystrokesPerSpan = 1024;
    // More presses than one poll of the library reads, of the last span, that the next may have read late.
    private const int MaxPressesReadLate = 128;

    private readonly List<LibraryInput> _polls = [];
    private readonly List<RawKeystroke> _keystrokes = [];
    // False after a span given up: the raw presses read next may have been taken in by its polls.
    private bool _startKnown = true;
    // The last span typed as its raw presses, while no span since was typed otherwise.
    private readonly List<RawKeystroke> _lastTypedAsPressed = [];

    /// <summary>
    /// Takes the library's input from one poll and the raw key presses read right after it. Returns
    /// true when the span closed (its typing then is in <paramref name="typed"/>); false while the
    /// library may still have presses to read, so that another poll would close it sooner.
    /// </summary>
    public bool AfterPoll(LibraryInput polled, IReadOnlyList<RawKeystroke> readAfter, List<UiKeystroke> typed)
    {
        _polls.Add(polled);
        _keystrokes.AddRange(readAfter);
        if (polled.IsEmpty && readAfter.Count == 0)
        {
            Close(typed, exact: true);
            return true;
        }
        if (_polls.Count >= MaxPollsPerSpan || _keystrokes.Count > MaxKeystrokesPerSpan) Close(typed, exact: false);
        return false;
    }

    /// <summary>Gives the span up, for a while in which raw presses cannot be matched: what the library kept is typed.</summary>
    public void Abandon(List<UiKeystroke> typed)
    {
        if (_polls.Count > 0 || _keystrokes.Count > 0) Close(typed, exact: false);
        _startKnown = false;
    }

    /// <summary>The library's input as it is: the characters, then the keys.</summary>
    public static void TypeAsKept(LibraryInput polled, List<UiKeystroke> typed)
    {
        var text = new StringBuilder();
        foreach (var codepoint in polled.Characters)
            if (IsTypable(codepoint)) text.Append(char.ConvertFromUtf32(codepoint));
        if (text.Length > 0) typed.Add(UiKeystroke.Typed(text.ToString()));
        foreach (var key in polled.Keys) typed.Add(UiKeystroke.Pressed(key));
    }

    private void Close(List<UiKeystroke> typed, bool exact)
    {
        // A frame without typing, the usual one, closes a span of nothing.
        if (_keystrokes.Count > 0 || !_polls.TrueForAll(p => p.IsEmpty))
        {
            if (exact && _startKnown && (MatchesKeystrokes(_keystrokes) || LastSpansPressesReadLate()))
            {
                TypeKeystrokes(typed);
                _lastTypedAsPressed.Clear();
                _lastTypedAsPressed.AddRange(_keystrokes);
            }
            else
            {
                foreach (var polled in _polls) TypeAsKept(polled, typed);
                _lastTypedAsPressed.Clear();
            }
        }
        _polls.Clear();
        _keystrokes.Clear();
        _startKnown = exact;
        if (!exact) _lastTypedAsPressed.Clear();
    }

    /// <summary>
    /// Whether the span's polls begin with the last presses of the span before, already typed, and
    /// then are this span's presses: a poll that stopped reading before them closed that span early.
    /// </summary>
    private bool LastSpansPressesReadLate()
    {
        for (var late = 1; late <= Math.Min(MaxPressesReadLate, _lastTypedAsPressed.Count); late++)
            if (MatchesKeystrokes([.. _lastTypedAsPressed[^late..], .. _keystrokes])) return true;
        return false;
    }

    private void TypeKeystrokes(List<UiKeystroke> typed)
    {
        var text = new StringBuilder();
        foreach (var keystroke in _keystrokes)
        {
            if (keystroke.IsCharacter)
            {
                text.Append(char.ConvertFromUtf32(keystroke.Codepoint));
                continue;
            }
            if (keystroke.Key is not { } key) continue;
            if (text.Length > 0) typed.Add(UiKeystroke.Typed(text.ToString()));
            text.Clear();
            typed.Add(UiKeystroke.Pressed(key));
        }
        if (text.Length > 0) typed.Add(UiKeystroke.Typed(text.ToString()));
    }

    /// <summary>
    /// Whether the span's polls are the raw presses as the library reads them: each poll's
    /// characters follow on from the last poll's, except that after a full queue any number may
    /// have been dropped; the last poll, unless full, ends with the last press. The keys likewise,
    /// in order, with gaps only where a key queue was full.
    /// </summary>
    private bool MatchesKeystrokes(List<RawKeystroke> keystrokes)
    {
        if (keystrokes.Exists(k => k.IsUnknown)) return false;
        var characters = keystrokes.Where(k => k.IsCharacter).Select(k => k.Codepoint).ToArray();
        var keys = keystrokes.Where(k => k.Key is not null).Select(k => k.Key!.Value).ToArray();
        var polledKeys = _polls.SelectMany(p => p.Keys).ToArray();
        var keysMatch = _polls.Exists(p => p.KeysFull) ? IsInOrderWithin(polledKeys, keys) : polledKeys.SequenceEqual(keys);
        return keysMatch && CharactersMatch(characters);
    }

    private bool CharactersMatch(int[] characters)
    {
        // Where, among the raw characters, the polls so far may have ended.
        var ends = new bool[characters.Length + 1];
        ends[0] = true;
        var afterFull = false;
        foreach (var polled in _polls)
        {
            var next = new bool[characters.Length + 1];
            var found = false;
            var polledCharacters = polled.Characters.ToArray();
            var pastAnEnd = false;
            for (var start = 0; start + polledCharacters.Length <= characters.Length; start++)
            {
                pastAnEnd |= ends[start];
                // After a full queue the poll may start anywhere past an end; otherwise at one.
                if (!(afterFull ? pastAnEnd : ends[start])) continue;
                if (!characters.AsSpan(start, polledCharacters.Length).SequenceEqual(polledCharacters)) continue;
                next[start + polledCharacters.Length] = true;
                found = true;
            }
            if (!found) return false;
            ends = next;
            afterFull = polled.CharactersFull;
        }
        return afterFull || ends[characters.Length];
    }

    private static bool IsInOrderWithin(UiKey[] part, UiKey[] whole)
    {
        var at = 0;
        foreach (var key in whole)
            if (at < part.Length && part[at] == key) at++;
        return at == part.Length;
    }

    private static bool IsTypable(int codepoint) => codepoint >= 32 && Rune.IsValid(codepoint) && !Rune.IsControl(new Rune(codepoint));
}
