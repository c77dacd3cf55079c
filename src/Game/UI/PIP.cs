using Tenpin.Engine;

namespace Tenpin;

/// <summary>
/// The picture-in-picture frame of a game: shown when the game moves on, hidden while a ball is in
/// play. Its frame and animation come with the game's HUD; until then showing and hiding change
/// nothing on screen.
/// </summary>
public class PIP : Component
{
    public static PIP? instance => Instances<PIP>.Get();

    protected override void Awake() => Instances<PIP>.Set(this);
    protected override void OnDestroy() => Instances<PIP>.Clear(this);

    /// <summary>Shows (true) or hides (false) the frame.</summary>
    public void Show(bool show) { }

    /// <summary>Moves the frame up by <paramref name="dis"/> anchored units.</summary>
    public void SetPosition(float dis) { }
}
