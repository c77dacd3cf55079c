namespace Tenpin;

/// <summary>
/// The application root, on the object "GameEngine" of the first scene, for the whole run. This holds
/// the kind of ball shadow the run uses; the start-up, the screens' controllers and the platform
/// services join it with the application shell.
/// </summary>
public class GameEngine : Component
{
    public static GameEngine? instance => Instances<GameEngine>.Get();

    /// <summary>The kind of ball shadow (design time): the renderer's own unless the scene says otherwise.</summary>
    public ShadowsAssetsManager.DEBUG_SHADOW_MODE ballShadow = ShadowsAssetsManager.DEBUG_SHADOW_MODE.REALTIME;

    protected override void Awake() => Instances<GameEngine>.Set(this);

    protected override void OnDestroy() => Instances<GameEngine>.Clear(this);
}
