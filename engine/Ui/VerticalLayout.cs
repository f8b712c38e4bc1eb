namespace Pellory.Engine.Ui;

/// <summary>Stacks its elements top to bottom inside its bounds, each as wide as the layout, keeping their heights.</summary>
public sealed class VerticalLayout : UiElement
{
    private readonly List<UiElement> _children = [];

    public float Spacing { get; set; } = 12;

    public float Padding { get; set; } = 16;

    public IReadOnlyList<UiElement> Children => _children;

    public T Add<T>(T child) where T : UiElement
    {
        _children.Add(child);
        Arrange();
        return child;
    }

    /// <summary>Places the active elements; runs every frame, so shown or hidden elements close up.</summary>
    public void Arrange()
    {
        var y = Bounds.Y + Padding;
        foreach (var child in _children)
        {
            if (child.IsDestroyed || !child.Object.Active) continue;
            child.Bounds = new UiRect(Bounds.X + Padding, y, Bounds.Width - 2 * Padding, child.Bounds.Height);
            y += child.Bounds.Height + Spacing;
        }
    }

    protected override void Update() => Arrange();

    protected internal override void Draw(IUiCanvas canvas) { }
}
