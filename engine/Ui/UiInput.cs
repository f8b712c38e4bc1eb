using System.Numerics;
using System.Text;

namespace Pellory.Engine.Ui;

/// <summary>
/// This frame's input for the UI: pointer position and press, wheel, typed text and keys. The window feeds
/// it from the keyboard and mouse; tests and hosts can queue the same input with the
/// <c>Simulate</c> methods. Queued input takes effect at the next frame. Main thread only.
/// </summary>
public sealed class UiInput
{
    private readonly StringBuilder _pendingText = new();
    private readonly List<UiKey> _pendingKeys = [];
    private Vector2? _pendingClick;
    private float _pendingWheel;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>True in the frame in which the primary button went down.</summary>
    public bool PointerPressed { get; private set; }

    /// <summary>The text typed since the previous frame.</summary>
    public string TypedText { get; private set; } = "";

    public IReadOnlyList<UiKey> KeysPressed { get; private set; } = [];

    /// <summary>The mouse wheel's steps since the previous frame; positive when turned away from the user (up).</summary>
    public float WheelSteps { get; private set; }

    /// <summary>The input field that receives typing, or none.</summary>
    public UiInputField? Focused { get; internal set; }

    public void SimulateClick(Vector2 position) => _pendingClick = position;

    public void SimulateText(string text) => _pendingText.Append(text);

    public void SimulateKey(UiKey key) => _pendingKeys.Add(key);

    public void SimulateWheel(float steps) => _pendingWheel += steps;

    public bool WasPressed(UiKey key) => KeysPressed.Contains(key);

    internal void SetPointer(Vector2 position, bool pressed)
    {
        if (_pendingClick is null) PointerPosition = position;
        if (pressed) _pendingClick ??= position;
    }

    internal void NextFrame()
    {
        PointerPressed = _pendingClick is not null;
        if (_pendingClick is { } click) PointerPosition = click;
        _pendingClick = null;
        TypedText = _pendingText.ToString();
        _pendingText.Clear();
        KeysPressed = [.. _pendingKeys];
        _pendingKeys.Clear();
        WheelSteps = _pendingWheel;
        _pendingWheel = 0;
    }
}
