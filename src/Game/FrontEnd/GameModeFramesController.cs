using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.Progress;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The single-player setup's controller: the game's length, remembered between runs, and Play, which
/// loads a one-player game of that length.
/// </summary>
public sealed class GameModeFramesController
{
    public static GameModeFramesController? instance => Instances<GameModeFramesController>.Get();

    public const string PANEL = "FE/UI/Canvas/Panel_GameModeFrames";
    public const string NUM_FRAMES = "NUM_FRAMES";
    /// <summary>Games a player finishes before the 3-frame game is offered (more than this many).</summary>
    public const long GAMES_BEFORE_THREE_FRAMES = 2;

    public GameModeFramesViewPresenter? _gameModeFramesViewPresenter;
    /// <summary>Frames of the next game: 3, 5 or 10.</summary>
    public int numFrames;

    private readonly SFXManager _sfx;
    private readonly LoadManager _loader;
    private readonly FEController _fe;
    private readonly CurrencyBarController _currencyBar;
    private readonly SaveLoadManager _progress;

    public GameModeFramesController()
    {
        numFrames = 5;
        _sfx = Instances<SFXManager>.Require(this);
        _loader = Instances<LoadManager>.Require(this);
        _fe = Instances<FEController>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        _progress = SaveLoadManager.instance;
        Instances<GameModeFramesController>.Set(this);
        _gameModeFramesViewPresenter = UIController.FindPanel<GameModeFramesViewPresenter>(PANEL);
        Subscribe(true);
    }

    public void Teardown()
    {
        Subscribe(false);
        Instances<GameModeFramesController>.Clear(this);
    }

    private void Subscribe(bool on)
    {
        var v = _gameModeFramesViewPresenter;
        MainMenuController.Wire(on, v?.FramesThree, ThreeFrame);
        MainMenuController.Wire(on, v?.FramesFive, FiveFrame);
        MainMenuController.Wire(on, v?.FramesTen, TenFrame);
        MainMenuController.Wire(on, v?.PlayButton, Play);
        MainMenuController.Wire(on, v?.BackButton, Back);
    }

    public AnimatedViewPresenter? GetGameModeFramesView() => _gameModeFramesViewPresenter;

    /// <summary>
    /// Sets the screen up as it opens: the 3-frame button for players with more than two games, and the
    /// stored length. A stored length the screen does not offer plays as the one it marks: 10 for
    /// anything but 3 and 5, and 5 for a 3 while the 3 is not offered.
    /// </summary>
    public void SetButtons()
    {
        var view = _gameModeFramesViewPresenter;
        bool show3 = _progress.GetGamesPlayed() > GAMES_BEFORE_THREE_FRAMES;
        if (view is not null) view.show3Frames = show3;
        if (PlayerPrefs.HasKey(NUM_FRAMES)) numFrames = PlayerPrefs.GetInt(NUM_FRAMES, 5);
        if (numFrames == 3 && !show3) numFrames = 5;
        if (numFrames != 3 && numFrames != 5) numFrames = 10;
        if (numFrames == 5) view?.SelectFiveFrame();
        else if (numFrames == 3) view?.SelectThreeFrame();
        else view?.SelectTenFrame();
    }

    public void ThreeFrame(object? sender, EventArgs e)
    {
        _sfx.Menu_ReturnSmall();
        numFrames = 3;
        _gameModeFramesViewPresenter?.SelectThreeFrame();
        PlayerPrefs.SetInt(NUM_FRAMES, 3);
    }

    public void FiveFrame(object? sender, EventArgs e)
    {
        _sfx.Menu_ReturnSmall();
        numFrames = 5;
        _gameModeFramesViewPresenter?.SelectFiveFrame();
        PlayerPrefs.SetInt(NUM_FRAMES, 5);
    }

    public void TenFrame(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectSmall();
        numFrames = 10;
        _gameModeFramesViewPresenter?.SelectTenFrame();
        PlayerPrefs.SetInt(NUM_FRAMES, 10);
    }

    public void Play(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectPlay();
        _loader.LoadGame10Pin(1, numFrames);
    }

    public void Back(object? sender, EventArgs e)
    {
        if (_fe.CurrentView() != _gameModeFramesViewPresenter) return;
        _sfx.Menu_ReturnStandard();
        _fe.GetPreviousView();
        _currencyBar.ShowCurrencyBar(true);
    }
}
