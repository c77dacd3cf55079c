namespace Tenpin.Core;

/// <summary>
/// The engine layer numbers the game uses for colliders, ray tests and cameras, looked up by layer
/// name the first time any of them is read.
/// </summary>
public static class Layers
{
    /// <summary>The game's own layers and the numbers they take in the engine's layer table.</summary>
    private static readonly (int layer, string name)[] gameLayers =
    {
        (8, Constants.BALL),
        (9, Constants.PIN),
        (10, Constants.INPUT_DETECTION),
        (11, Constants.UI_WORLD),
        (12, Constants.OUTLINE),
        (13, Constants.DOCK_PLANK),
    };

    public static readonly int BALL;
    public static readonly int DEFAULT;
    public static readonly int INPUT_DETECTION;
    public static readonly int PIN;
    public static readonly int UI_WORLD;
    /// <summary>The carousel's outline shells on the gear models.</summary>
    public static readonly int OUTLINE;

    static Layers()
    {
        Register();
        BALL = LayerMask.NameToLayer(Constants.BALL);
        DEFAULT = LayerMask.NameToLayer(Constants.DEFAULT);
        INPUT_DETECTION = LayerMask.NameToLayer(Constants.INPUT_DETECTION);
        PIN = LayerMask.NameToLayer(Constants.PIN);
        UI_WORLD = LayerMask.NameToLayer(Constants.UI_WORLD);
        OUTLINE = LayerMask.NameToLayer(Constants.OUTLINE);
    }

    /// <summary>
    /// Names the game's layers in the engine's layer table. Called once at start-up so that code
    /// which asks the engine for a layer by name finds them; calling it again changes nothing.
    /// </summary>
    public static void Register()
    {
        foreach (var (layer, name) in gameLayers)
            if (LayerMask.LayerToName(layer) != name) LayerMask.Define(layer, name);
    }
}
