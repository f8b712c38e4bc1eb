using Pellory.Engine.Bundles;

namespace Pellory.Engine.Ui;

/// <summary>
/// A sprite of an atlas named by its tag, drawn at its pixel size with its top left at the
/// position of <see cref="Bounds"/>. The atlas is bound late: the first time the sprite is drawn
/// without it, it raises the engine's atlas request once, and it draws from the frame the request
/// delivers the atlas. Until then it draws nothing.
/// </summary>
public sealed class UiSprite : UiElement
{
    private bool _requested, _missingSpriteLogged;

    public required string AtlasTag { get; init; }

    public required string SpriteName { get; init; }

    /// <summary>The atlas the request delivered, or none yet.</summary>
    public TextureAtlas? Atlas { get; private set; }

    /// <summary>True once the sprite has asked for its atlas.</summary>
    public bool AtlasRequested => _requested;

    protected internal override void Draw(IUiCanvas canvas)
    {
        if (Atlas is null && !_requested)
        {
            _requested = true;
            if (Engine.Atlases.Loaded.TryGetValue(AtlasTag, out var loaded)) Atlas = loaded as TextureAtlas;
            else Engine.Atlases.Request(AtlasTag, atlas => Atlas = atlas as TextureAtlas);
        }
        if (Atlas is null) return;
        if (!Atlas.Sprites.TryGetValue(SpriteName, out var source))
        {
            if (!_missingSpriteLogged) Log.EngineLog.Warning($"The atlas '{Atlas.Name}' has no sprite '{SpriteName}'.");
            _missingSpriteLogged = true;
            return;
        }
        Bounds = Bounds with { Width = source.Width, Height = source.Height };
        canvas.DrawSprite(Atlas.Texture, source, Bounds);
    }
}
