using Pellory.Engine.Ui;
using Raylib_cs;

namespace Pellory.Engine.Window;

/// <summary>
/// Feeds the UI each frame from the window library and the X server's raw input events. Clicks
/// and wheel steps come from the raw events, counted, and are delivered one frame after they were
/// read: by then the window library has taken in the pointer position, the pointer's entering and
/// the focus that came with them, so a press on another window or outside this one is not taken
/// for one here. Characters and keys come from the library's queues, which keep 16 of each a poll;
/// where a full queue dropped some, the raw key presses give them back (see <see cref="TypingRecovery"/>).
/// Without raw events (no X, no input extension) the library's own state and queues serve.
/// </summary>
internal sealed class WindowInput : IDisposable
{
    // More polls than a burst of a field's worth of typing takes; what is left waits for the next frame.
    private const int MaxPollsPerFrame = 8;

    private readonly X11RawInput? _raw = X11RawInput.TryOpen();
    private readonly TypingRecovery _recovery = new();
    private readonly List<RawKeystroke> _read = [];
    private readonly List<UiKeystroke> _typed = [];
    private X11RawInput.Presses _pressesToDeliver;

    /// <summary>
    /// Takes in what the library's last poll and the raw events brought. <paramref name="everFocused"/>
    /// says whether the window has had the focus: one that never had it (a display without a window
    /// manager) has not lost it.
    /// </summary>
    public void Read(UiInput input, bool everFocused)
    {
        _typed.Clear();
        var polled = TakeLibraryInput();
        var repeatedBackspaces = Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) ? 1 : 0;
        if (_raw is null)
        {
            input.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0);
            if (Raylib.GetMouseWheelMove() is var wheel and not 0) input.SimulateWheel(wheel);
            TypingRecovery.TypeAsKept(polled, _typed);
        }
        else
        {
            _read.Clear();
            var presses = _raw.Read(_read);
            // Raw key presses come from the whole display: while another window has the keyboard
            // they are that window's typing, and none of them is this window's to put back.
            if (!_raw.KeysMatchTyping || (everFocused && !Raylib.IsWindowFocused()))
            {
                _recovery.Abandon(_typed);
                TypingRecovery.TypeAsKept(polled, _typed);
            }
            else
            {
                // While the library has presses still to read, poll it again now, between two reads,
                // rather than a frame later: a burst of typing comes in over a few polls.
                for (var poll = 0; !_recovery.AfterPoll(polled, _read, _typed) && poll < MaxPollsPerFrame; poll++)
                {
                    Raylib.PollInputEvents();
                    polled = TakeLibraryInput();
                    if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) repeatedBackspaces++;
                    _read.Clear();
                    var more = _raw.Read(_read);
                    presses = new X11RawInput.Presses(presses.Primary + more.Primary, presses.WheelSteps + more.WheelSteps);
                }
            }
            DeliverPointer(input, presses, everFocused);
        }
        foreach (var keystroke in _typed)
            if (keystroke.Key is { } key) input.SimulateKey(key);
            else input.SimulateText(keystroke.Text);
        for (var i = 0; i < repeatedBackspaces; i++) input.SimulateKey(UiKey.Backspace);
    }

    public void Dispose() => _raw?.Dispose();

    private void DeliverPointer(UiInput input, X11RawInput.Presses read, bool everFocused)
    {
        var delivered = _pressesToDeliver;
        _pressesToDeliver = read;
        var forThisWindow = Raylib.IsCursorOnScreen() && (!everFocused || Raylib.IsWindowFocused());
        input.SetPointer(Raylib.GetMousePosition(), forThisWindow ? delivered.Primary : 0);
        if (forThisWindow && delivered.WheelSteps != 0) input.SimulateWheel(delivered.WheelSteps);
    }

    /// <summary>Empties the library's queues of characters and key presses, as its last poll filled them.</summary>
    private static LibraryInput TakeLibraryInput()
    {
        List<int>? characters = null;
        List<UiKey>? keys = null;
        var keyCount = 0;
        for (var codepoint = Raylib.GetCharPressed(); codepoint != 0; codepoint = Raylib.GetCharPressed())
            (characters ??= []).Add(codepoint);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed(), keyCount++)
            if (ToUiKey((KeyboardKey)key) is { } uiKey) (keys ??= []).Add(uiKey);
        if (characters is null && keyCount == 0) return LibraryInput.None;
        return new LibraryInput(characters ?? [], keys ?? [], keyCount);
    }

    private static UiKey? ToUiKey(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => UiKey.Backspace,
        KeyboardKey.Enter or KeyboardKey.KpEnter => UiKey.Enter,
        KeyboardKey.Escape => UiKey.Escape,
        _ => null,
    };
}
