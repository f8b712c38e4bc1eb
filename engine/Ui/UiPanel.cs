using System.Numerics;

namespace Pellory.Engine.Ui;

/// <summary>
/// A filled rectangle behind other elements. Once an anchor is set, the panel covers that fraction
/// of the screen: anchors run from (0, 0) at the bottom left to (1, 1) at the top right.
/// </summary>
public sealed class UiPanel : UiElement
{
    private Vector2 _anchorMin = Vector2.Zero, _anchorMax = Vector2.One;
    private bool _anchored;

    public UiColor Color { get; set; } = UiColor.DarkGray;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; _anchored = true; }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; _anchored = true; }
    }

    public override UiRect Bounds
    {
        get
        {
            if (!_anchored) return base.Bounds;
            var screen = Engine.Screen;
            return new UiRect(
                _anchorMin.X * screen.Width,
                (1 - _anchorMax.Y) * screen.Height,
                (_anchorMax.X - _anchorMin.X) * screen.Width,
                (_anchorMax.Y - _anchorMin.Y) * screen.Height);
        }
        set
        {
            base.Bounds = value;
            _anchored = false;
        }
    }

    protected internal override void Draw(IUiCanvas canvas) => canvas.FillRect(Bounds, Color);
}
