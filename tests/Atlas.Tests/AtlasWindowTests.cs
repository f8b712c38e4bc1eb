/*
 * Opens a window over an AtlasWorld and counts screenshot pixels to check that a UI sprite is
 * drawn only after its map area is loaded. The world sets ASTC support and memory before the
 * engine boots; then the sprite is added, a few frames run, SetMapAreaLoad names the area, and a
 * second capture is compared with the first. The test atlases have a colour for each resolution,
 * so a count also shows which atlas was used.
 */
using Pellory.Engine.Ui;
using Pellory.Engine.Window;

namespace Bundle.Tests;

/// <summary>Windows run one at a time: the window library keeps one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

[Collection(WindowCollection.Name)]
public class AtlasWindowTests
{
    [Theory(Skip = Display.MissingReason, SkipType = typeof(Display), SkipUnless = nameof(Display.IsAvailable))]
    [InlineData(true, 4096, 16)]
    [InlineData(false, 4096, 8)]
    public void ALobbySpriteAppearsOnceItsAreaLoadsAtTheResolutionTheDeviceChose(bool astc, int memoryMB, int spriteSize)
    {
        using var world = new AtlasWorld(astc, memoryMB);
        world.PackagedBundle(TestAtlases.Lobby("Garden"));
        using var window = GameWindow.Open(world.Engine, new WindowOptions { Width = 320, Height = 200, Title = "atlas test" });
        world.Engine.Boot(assemblies: [typeof(AtlasBundleManager).Assembly]);
        var requests = 0;
        world.Engine.Atlases.AtlasRequested += (_, _) => requests++;
        // The tag names the _hd atlas in both cases, yet without ASTC support the sprite must end
        // up with the _sd one.
        var sprite = world.Engine.Scenes.CreateObject("lobby").AddComponent(new UiSprite
        {
            AtlasTag = "AtlasLobby_Garden_hd",
            SpriteName = TestAtlases.Sprite,
            Bounds = new UiRect(40, 40, 0, 0),
        });
        var area = new UiRect(0, 0, 320, 200);
        var spriteColour = astc ? TestAtlases.Hd : TestAtlases.Sd;

        world.Engine.RunFrames(3);
        var before = window.CaptureScreenshot();
        AtlasBundleManager.SetMapAreaLoad("Garden");
        world.Engine.RunFrames(2);
        var after = window.CaptureScreenshot();

        Assert.Equal(1, requests);
        Assert.Equal(0, before.Count(area, c => c == spriteColour));
        Assert.Equal(spriteSize * spriteSize, after.Count(area, c => c == spriteColour));
        // Equal counts over the whole window and over this square prove that no sprite pixel lies
        // outside it.
        Assert.Equal(spriteSize * spriteSize, after.Count(new UiRect(40, 40, spriteSize, spriteSize), c => c == spriteColour));
        // Only the sprite's rectangle of the atlas is drawn, and only the chosen resolution.
        Assert.Equal(0, after.Count(area, c => c == TestAtlases.Frame || c == TestAtlases.Md || c == (astc ? TestAtlases.Sd : TestAtlases.Hd)));
        Assert.Equal($"AtlasLobby_Garden{(astc ? "_hd" : "_sd")}", sprite.Atlas?.Name);
    }
}
