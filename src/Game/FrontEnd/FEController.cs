namespace Tenpin;

/// <summary>
/// The front end's screen controller, in the form the game services need: its stack of views, the one on
/// top being the screen the player sees. The menus and their panels join it later.
/// </summary>
public sealed class FEController
{
    public static FEController? instance => Instances<FEController>.Get();

    private readonly List<Component> _views = new();

    public FEController() => Instances<FEController>.Set(this);

    public void Teardown()
    {
        _views.Clear();
        Instances<FEController>.Clear(this);
    }

    /// <summary>Puts a view on top of the stack: the screen shown now.</summary>
    public void GetNextView(Component view) => _views.Add(view);

    /// <summary>Takes the top view off; true when a view below shows again.</summary>
    public bool GetPreviousView()
    {
        if (_views.Count == 0) return false;
        _views.RemoveAt(_views.Count - 1);
        return _views.Count > 0;
    }

    /// <summary>The view on top of the stack, or none when it is empty.</summary>
    public Component? CurrentView() => _views.Count > 0 ? _views[^1] : null;
}
