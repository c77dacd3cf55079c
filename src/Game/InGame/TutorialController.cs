using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.Services;

namespace Tenpin.InGame;

/// <summary>
/// Starts the tutorial once its scene is up and answers its two buttons: Play runs the scripted pocket
/// shot, Main Menu goes back to the front end in the alley the player had chosen.
/// </summary>
public class TutorialController : Component
{
    public const string PANEL_TUTORIAL = "Tutorial/UI/Canvas/Panel_Tutorial";
    public const string PANEL_COMPLETE = "Tutorial/UI/Canvas/Panel_Complete";

    private TutorialViewPresenter? _tvp;
    private TutorialCompleteViewPresenter? _tcvp;
    private TutorialAnimationController? _tac;
    // the first scene's objects, which outlive the tutorial
    private SFXManager _sfx = null!;
    private LoadManager _loader = null!;

    public static TutorialController? instance => Instances<TutorialController>.Get();

    protected override void Awake()
    {
        _sfx = Instances<SFXManager>.Require(this);
        _loader = Instances<LoadManager>.Require(this);
        Instances<TutorialController>.Set(this);
    }

    protected override void Start() => InitTutorial();

    protected override void OnDestroy()
    {
        if (_tvp?.PlayButton is { } play) play.Clicked -= PlayDemo;
        if (_tcvp?.ButtonMainMenu is { } menu) menu.Clicked -= MainMenu;
        Instances<TutorialController>.Clear(this);
    }

    /// <summary>
    /// Takes the two panels, hides the completion panel and starts the pages. The tutorial canvas is a
    /// screen canvas like every other, so it needs no camera of its own.
    /// </summary>
    public void InitTutorial()
    {
        _tvp = SceneObject.Find(PANEL_TUTORIAL)?.GetComponent<TutorialViewPresenter>();
        _tcvp = SceneObject.Find(PANEL_COMPLETE)?.GetComponent<TutorialCompleteViewPresenter>();
        _tcvp?.Show(false);
        _tac = GetComponent<TutorialAnimationController>();
        _tac?.PlayTutorial();
        if (_tvp?.Title is { Length: > 0 } titles) titles[0].Show(true);
        if (_tvp?.PlayButton is { } play) play.Clicked += PlayDemo;
        if (_tcvp?.ButtonMainMenu is { } menu) menu.Clicked += MainMenu;
    }

    public void PlayDemo(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectSmall();
        _tvp?.ShowPlayButton(false);
        _tac?.StartPocketShot();
    }

    public void MainMenu(object? sender, EventArgs e)
    {
        _sfx.Menu_ReturnStandard();
        _loader.currentTheme = GameEngine.environment;
        _loader.LoadFE();
        Analytics.LogEventTutorialComplete();
    }

    public void SetPageText(string text) => _tvp?.SetPageNum(text);

    public void ShowTutorialComplete(bool show) => _tcvp?.Show(show);
}
