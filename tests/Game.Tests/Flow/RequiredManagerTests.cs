namespace Tenpin.Tests;

/// <summary>
/// A holder that cannot work without a manager of the scenes that come before it, made without that
/// manager, stops where it is set up with an error naming both, rather than skipping the manager in play.
/// </summary>
public class RequiredManagerTests
{
    [Theory]
    // what is made on a runtime with none of the game's other scenes → the error
    [InlineData("the game assets' scene", "LoadManager is missing: GameAssets needs it")]
    [InlineData("the pin gear alone", "BallsAssetsManager is missing: PinsAssetsManager needs it")]
    public void AHolderMadeWithoutAManagerItNeedsNamesBothAtItsSetUp(string made, string error)
    {
        using var host = new HeadlessHost(1);
        var rt = host.Runtime;
        Program.AddModules(rt, new InputModule(null, rt));
        GameScenes.RegisterAll(rt);
        Action make = made == "the pin gear alone"
            ? () => rt.Build(() => new SceneObject("PinsAssetsManager").AddComponent<PinsAssetsManager>())
            : () => rt.Scenes.Load(Constants.SCENE_GAME_ASSETS);
        Assert.Equal(error, Assert.Throws<InvalidOperationException>(make).Message);
        // the half-made holder's teardown is not what is looked at here
        rt.RethrowExceptions = false;
    }
}
