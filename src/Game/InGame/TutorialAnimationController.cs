namespace Tenpin;

/// <summary>
/// The scripted tutorial's controller. This holds its steps and the flags the throw input reads and
/// clears; the tutorial's pages, animations and routines join it with the tutorial scene.
/// </summary>
public class TutorialAnimationController
{
    public enum TUTORIAL_STATE
    {
        SWIPE_UP = 0,
        SWIPE_BACK = 1,
        SWIPE_SIDEWAYS = 2,
        POCKET_SHOT = 3,
        UNLOCK_GEAR = 4,
        COMPLETED = 5,
    }

    public static TutorialAnimationController? instance => Instances<TutorialAnimationController>.Get();

    public TUTORIAL_STATE _state = TUTORIAL_STATE.SWIPE_UP;
    /// <summary>The step waits for the player's swipe up.</summary>
    public bool waitForInputSwipeUp;
    /// <summary>The step waits for the player's pull-back.</summary>
    public bool waitForInputSwipeBack;
    /// <summary>The step waits for a touch on the spin control.</summary>
    public bool waitForInputSwipeSideways;
    public bool waitForStartInputSwipeSideways;

    public TutorialAnimationController() => Instances<TutorialAnimationController>.Set(this);

    public void Teardown()
    {
        Instances<TutorialAnimationController>.Clear(this);
    }

    public TUTORIAL_STATE GetState() => _state;

    public void AdvanceTutorialState()
    {
        if (_state < TUTORIAL_STATE.COMPLETED) _state++;
    }

    /// <summary>Starts the step of the current state.</summary>
    public void Next() { }

    public void EndWaitForSwipeSideways() => waitForStartInputSwipeSideways = false;

    /// <summary>Hidden in the first two steps, reset from the spin step on.</summary>
    public void ShowSpinControl()
    {
        var hud = GameHudController.instance;
        if (hud is null) return;
        if (_state is TUTORIAL_STATE.SWIPE_UP or TUTORIAL_STATE.SWIPE_BACK) hud.ShowSpinControl(false);
        else hud.ResetSpinControl();
    }
}
