using System.Numerics;

namespace Pellory.Engine.Ui;

/// <summary>
/// This frame's input for the UI: pointer position and presses, wheel, typed text and keys. The window feeds
/// it from the keyboard and mouse; tests and hosts can queue the same input with the
/// <c>Simulate</c> methods. Queued input takes effect at the next frame. Main thread only.
/// </summary>
public sealed class UiInput
{
    private readonly List<UiKeystroke> _pendingKeystrokes = [];
    // Presses not yet taken, by position: presses at one place take effect together, presses at
    // another place in a later frame.
    private readonly List<(Vector2 Position, int Presses)> _pendingClicks = [];
    private float _pendingWheel;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>How many times the primary button went down in this frame, at <see cref="PointerPosition"/>.</summary>
    public int PointerPresses { get; private set; }

    /// <summary>True in a frame in which the primary button went down.</summary>
    public bool PointerPressed => PointerPresses > 0;

    /// <summary>The text typed since the previous frame.</summary>
    public string TypedText { get; private set; } = "";

    public IReadOnlyList<UiKey> KeysPressed { get; private set; } = [];

    /// <summary>The text typed and the keys pressed since the previous frame, in the order they came.</summary>
    public IReadOnlyList<UiKeystroke> Keystrokes { get; private set; } = [];

    /// <summary>The mouse wheel's steps since the previous frame; positive when turned away from the user (up).</summary>
    public float WheelSteps { get; private set; }

    /// <summary>The input field that receives typing, or none.</summary>
    public UiInputField? Focused { get; internal set; }

    /// <summary>Presses the primary button once at the position, as a click does.</summary>
    public void SimulateClick(Vector2 position) => AddPresses(position, 1);

    public void SimulateText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        // Text that follows text is one piece, as typing several characters in one frame is.
        if (_pendingKeystrokes.Count > 0 && _pendingKeystrokes[^1].Key is null)
            _pendingKeystrokes[^1] = UiKeystroke.Typed(_pendingKeystrokes[^1].Text + text);
        else _pendingKeystrokes.Add(UiKeystroke.Typed(text));
    }

    public void SimulateKey(UiKey key) => _pendingKeystrokes.Add(UiKeystroke.Pressed(key));

    public void SimulateWheel(float steps) => _pendingWheel += steps;

    public bool WasPressed(UiKey key) => KeysPressed.Contains(key);

    /// <summary>The pointer's position now, and how many presses of the primary button came with it.</summary>
    internal void SetPointer(Vector2 position, int presses)
    {
        if (presses > 0) AddPresses(position, presses);
        if (_pendingClicks.Count == 0) PointerPosition = position;
    }

    internal void NextFrame()
    {
        if (_pendingClicks.Count > 0)
        {
            (PointerPosition, PointerPresses) = _pendingClicks[0];
            _pendingClicks.RemoveAt(0);
        }
        else PointerPresses = 0;
        if (_pendingKeystrokes.Count == 0)
        {
            // A frame without typing, the usual one, makes nothing new.
            if (Keystrokes.Count > 0) (Keystrokes, TypedText, KeysPressed) = ([], "", []);
        }
        else
        {
            Keystrokes = [.. _pendingKeystrokes];
            _pendingKeystrokes.Clear();
            TypedText = string.Concat(Keystrokes.Select(k => k.Text));
            KeysPressed = [.. Keystrokes.Where(k => k.Key is not null).Select(k => k.Key!.Value)];
        }
        WheelSteps = _pendingWheel;
        _pendingWheel = 0;
    }

    private void AddPresses(Vector2 position, int presses)
    {
        if (_pendingClicks.Count > 0 && _pendingClicks[^1].Position == position)
            _pendingClicks[^1] = (position, _pendingClicks[^1].Presses + presses);
        else _pendingClicks.Add((position, presses));
    }
}
