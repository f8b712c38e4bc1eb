namespace Pellory.Engine.Ui;

/// <summary>
/// A button: each press of the pointer inside it while it is interactable raises <see cref="Clicked"/>,
/// also when several presses fall within one frame.
/// </summary>
public sealed class UiButton : UiElement
{
    public string Label { get; set; } = "";

    public bool Interactable { get; set; } = true;

    public UiColor Background { get; set; } = UiColor.Accent;

    public UiColor TextColor { get; set; } = UiColor.White;

    public event Action? Clicked;

    /// <summary>Clicks the button as the pointer would; nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (Interactable && !IsDestroyed && Object.Active) Clicked?.Invoke();
    }

    protected override void Update()
    {
        if (!Input.PointerPressed || !Bounds.Contains(Input.PointerPosition)) return;
        // A click that hides or disables the button stops the rest.
        for (var i = 0; i < Input.PointerPresses; i++) Click();
    }

    protected internal override void Draw(IUiCanvas canvas)
    {
        canvas.FillRect(Bounds, Interactable ? Background : UiColor.Gray);
        var (width, height) = canvas.MeasureText(Label, FontSize);
        canvas.DrawText(Label, Bounds.X + (Bounds.Width - width) / 2, Bounds.Y + (Bounds.Height - height) / 2, FontSize, TextColor);
    }
}
