using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The front end's screen controller, in the form the game services need: its view stack, the view on
/// top being the screen the player sees. The menus and their panels join it later.
/// </summary>
public sealed class FEController : UIController
{
    public static FEController? instance => Instances<FEController>.Get();

    public FEController() => Instances<FEController>.Set(this);

    public void Teardown() => Instances<FEController>.Clear(this);

    /// <summary>Pushes <paramref name="view"/> onto the view stack and shows it as the current screen.</summary>
    public void GetNextView(AnimatedViewPresenter view) => NextView(view);

    /// <summary>Pops the top view; true when the view below was shown again.</summary>
    public bool GetPreviousView() => PreviousView();

    /// <summary>The view on top of the stack, or none when it is empty.</summary>
    public AnimatedViewPresenter? CurrentView() => GetCurrentView();
}
