using Tenpin.Services;

namespace Tenpin.UI;

/// <summary>
/// Base of the screen controllers that keep a navigation history. Pushing a screen slides the current
/// panel out and the new one in after it; going back slides the top panel out and the one it replaced
/// back in. Each screen shown is reported to analytics by its name.
/// </summary>
public abstract class UIController
{
    private readonly Stack<ViewMessage> _viewStack = new();

    /// <summary>Pushes a screen change to <paramref name="next"/>.</summary>
    protected void NextView(AnimatedViewPresenter next)
    {
        var previous = GetCurrentView();
        Analytics.TrackScreen(next.GetName());
        _viewStack.Push(new ViewMessage(next, previous));
        float wait = previous ? previous!.ShowAnimated(false, 0f) : 0f;
        next.ShowAnimated(true, wait);
    }

    /// <summary>Goes back one screen change; true when the replaced panel was shown again.</summary>
    protected bool PreviousView()
    {
        if (_viewStack.Count == 0) return false;
        var top = _viewStack.Peek();
        // a panel destroyed with its scene is skipped
        float wait = top.nextView ? top.nextView.ShowAnimated(false, 0f) : 0f;
        bool shown = false;
        if (top.previousView)
        {
            top.previousView!.ShowAnimated(true, wait);
            Analytics.TrackScreen(top.previousView.GetName());
            shown = true;
        }
        _viewStack.Pop();
        return shown;
    }

    /// <summary>The panel of the top screen change, or null when the history is empty.</summary>
    protected AnimatedViewPresenter? GetCurrentView() => _viewStack.Count > 0 ? _viewStack.Peek().nextView : null;

    /// <summary>The panel the top screen change replaced, or null.</summary>
    protected ViewPresenter? CheckPreviousView() => _viewStack.Count > 0 ? _viewStack.Peek().previousView : null;

    /// <summary>The presenter of the panel at <paramref name="path"/>, hidden until a screen change shows it; null when the scene lacks it.</summary>
    public static T? FindPanel<T>(string path) where T : ViewPresenter
    {
        var panel = SceneObject.Find(path)?.GetComponent<T>();
        panel?.Show(false);
        return panel;
    }
}
