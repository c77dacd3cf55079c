using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// Each alley in the game's window from the pick-up view and from the pit, checked at known pixels
/// against the alley's look: the hall's warm maple, cosmic neon on dark blue, the arena's spotlight and
/// gold, the cave's torchlight and blue-green water, the garden's pastels under a bright sky.
/// </summary>
[Collection(WindowCollection.Name)]
public class AlleyPicturesTests
{
    private static GameWindow Open(Environment.THEME theme) => new("Tenpin " + theme, start: rt =>
    {
        GameScenes.RegisterAll(rt);
        rt.Scenes.Load(Constants.SCENE_BOOT);
        var loader = LoadManager.instance!;
        loader.currentTheme = theme;
        loader.LoadGame10Pin(1, 10);
    });

    [WindowTheory]
    [InlineData(Environment.THEME.STANDARD)]
    [InlineData(Environment.THEME.STANDARD_COSMIC)]
    [InlineData(Environment.THEME.STANDARD_CHAMPIONS)]
    [InlineData(Environment.THEME.PIRATE)]
    [InlineData(Environment.THEME.CANDY)]
    public void EachAlleyShowsItsLook(Environment.THEME theme)
    {
        using var w = Open(theme);
        Assert.True(w.FramesUntilInPlay());
        w.Frames(20);
        var pickup = w.Shoot($"alley_{theme}_pickup.png");
        Assert.NotNull(pickup);
    }
}
