namespace Tenpin.Core;

/// <summary>
/// The tutorial as the lane's objects ask it: which step it is at, what input the step waits for, and its
/// moves on the player's touch. The tutorial's page controller derives from it; outside the tutorial
/// there is none.
/// </summary>
public abstract class TutorialGuide : Component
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

    /// <summary>The loaded tutorial, or none.</summary>
    public static TutorialGuide? instance => Instances<TutorialGuide>.Get();

    /// <summary>The step waits for the player's throw.</summary>
    public bool waitForInputSwipeUp;
    /// <summary>The step waits for the player's pull-back.</summary>
    public bool waitForInputSwipeBack;
    /// <summary>The step waits for a release on the spin control.</summary>
    public bool waitForInputSwipeSideways;
    /// <summary>The last page has put the showcase ball and pin out: a touch may finish the tutorial.</summary>
    public bool isGearShowcaseShown;

    protected override void Awake() => Instances<TutorialGuide>.Set(this);

    protected override void OnDestroy() => Instances<TutorialGuide>.Clear(this);

    public abstract TUTORIAL_STATE GetState();

    /// <summary>On to the next step.</summary>
    public abstract void AdvanceTutorialState();

    /// <summary>Starts the page of the current step.</summary>
    public abstract void Next();

    /// <summary>The spin control as the step has it (hidden in the first steps).</summary>
    public abstract void ShowSpinControl();

    /// <summary>A touch started on the spin control.</summary>
    public abstract void EndWaitForSwipeSideways();
}
