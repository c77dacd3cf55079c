namespace Tenpin.UI;

/// <summary>
/// Base of everything on a canvas that code shows or hides: widgets, the boot overlays, the HUD and
/// every full-screen panel. Each presenter's <see cref="Show"/> switches its own parts and records the
/// flag; a presenter counts as shown from its creation until the first <c>Show(false)</c>.
/// </summary>
public abstract class ViewPresenter : Component
{
    /// <summary>Whether the presenter counts as shown.</summary>
    public bool isVisible = true;

    public virtual void Show(bool show) => isVisible = show;

    public bool IsVisible() => isVisible;

    /// <summary>The name of the presenter's object: the screen name the view stacks report.</summary>
    public string GetName() => gameObject.name;
}
