namespace Tenpin.UI;

/// <summary>
/// What the game calls to hide the lane behind the shutter wipe of the boot scene: made by the
/// application root when it starts and torn down when it goes, so the shutter is there in every scene.
/// </summary>
public class TransitionsController : IShutter
{
    public const string PANEL_PATH = "Boot/UI_Common/Canvas/Panel_Transitions";

    public static TransitionsController? instance => Instances<TransitionsController>.Get();

    private readonly TransitionsViewPresenter? _transitionsScreenViewPresenter;

    public TransitionsController()
    {
        Instances<TransitionsController>.Set(this);
        Instances<IShutter>.Set(this);
        _transitionsScreenViewPresenter = SceneObject.Find(PANEL_PATH)?.GetComponent<TransitionsViewPresenter>();
        _transitionsScreenViewPresenter?.Show(false);
    }

    public void Teardown()
    {
        Instances<IShutter>.Clear(this);
        Instances<TransitionsController>.Clear(this);
    }

    void IShutter.Close() => TransitionShutterClose();
    void IShutter.Open() => TransitionShutterOpen();
    bool IShutter.IsMoving => IsTransitionInProgress();

    /// <summary>Closes the shutter over the screen; while it moves, closed becomes the pending request.</summary>
    public void TransitionShutterClose() => Panel?.CloseShutter();

    /// <summary>Opens the shutter; while it moves, open becomes the pending request.</summary>
    public void TransitionShutterOpen() => Panel?.OpenShutter();

    /// <summary>True while the shutter moves or a request waits.</summary>
    public bool IsTransitionInProgress() => Panel?.IsTransitionInProgress() ?? false;

    public float GetHalfTransitionDuration() => Panel?.halfTransitionDuration ?? 0f;

    /// <summary>The shutter panel, while its scene object lives.</summary>
    internal TransitionsViewPresenter? Panel => _transitionsScreenViewPresenter ? _transitionsScreenViewPresenter : null;
}
