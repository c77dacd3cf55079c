namespace Tenpin.UI;

/// <summary>
/// What the scene loader calls to put the loading screen up and take it away, and what the animated
/// panels ask whether it is up (while it is, they show and hide at once). Made by the application root
/// when it starts and torn down when it goes; it leaves the panel's visibility as the scene laid it out.
/// </summary>
public class LoadingScreenController
{
    public const string PANEL_PATH = "Boot/UI_Common/Canvas/Panel_LoadingScreen";

    public static LoadingScreenController? instance => Instances<LoadingScreenController>.Get();

    private readonly LoadingScreenViewPresenter? _loadingScreenViewPresenter;

    public LoadingScreenController()
    {
        Instances<LoadingScreenController>.Set(this);
        _loadingScreenViewPresenter = SceneObject.Find(PANEL_PATH)?.GetComponent<LoadingScreenViewPresenter>();
    }

    public void Teardown() => Instances<LoadingScreenController>.Clear(this);

    /// <summary>Shows (or starts hiding) the screen; returns the seconds the caller waits before its next step.</summary>
    public float YieldShowLoadingScreen(bool show)
    {
        Panel?.Show(show);
        return 1.0f;
    }

    public void ShowLoadingScreen(bool show) => Panel?.Show(show);

    /// <summary>True from a show until the hide has completed.</summary>
    public bool IsLoadingScreenVisible() => Panel?.isVisible ?? false;

    internal LoadingScreenViewPresenter? Panel => _loadingScreenViewPresenter ? _loadingScreenViewPresenter : null;
}
