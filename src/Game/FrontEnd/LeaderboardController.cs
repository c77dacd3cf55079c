using Tenpin.Audio;
using Tenpin.InGame;
using Tenpin.Services;

namespace Tenpin.FrontEnd;

/// <summary>
/// The leaderboard dialog's controller. The front end's information panel (Back, the game-services
/// window) and the game's bumpers warning (Continue gives up the leaderboards for the game and puts the
/// bumpers on; Back keeps them off). Each scene that needs one builds its own; the latest is registered.
/// </summary>
public sealed class LeaderboardController
{
    public const string FE_PANEL_PATH = "FE/UI/Canvas/Panel_Leaderboard";
    public const string GAME_PANEL_PATH = GameMenuController.PANEL_PATH + "Leaderboard";

    public static LeaderboardController? instance => Instances<LeaderboardController>.Get();

    public readonly LeaderboardViewPresenter? _leaderboardViewPresenter;

    private readonly SFXManager _sfx;
    // the scene that builds this controller has one of the two: the front end's screens or the game's menu
    private readonly FEController? _fe;
    private readonly GameMenuController? _menu;

    public LeaderboardController()
    {
        _sfx = Instances<SFXManager>.Require(this);
        _fe = FEController.instance; // optional
        _menu = GameMenuController.instance; // optional
        Instances<LeaderboardController>.Set(this);
        var path = _fe is not null ? FE_PANEL_PATH : GAME_PANEL_PATH;
        _leaderboardViewPresenter = SceneObject.Find(path)?.GetComponent<LeaderboardViewPresenter>();
        _leaderboardViewPresenter?.Show(false);
        if (_leaderboardViewPresenter is { } panel)
        {
            if (panel.ContinueButton is { } go) go.Clicked += Continue;
            if (panel.LeaderboardButton is { } services) services.Clicked += ShowGooglePlayWindow;
            if (panel.BackButton is { } back) back.Clicked += Back;
        }
    }

    public void Teardown()
    {
        if (_leaderboardViewPresenter is { } panel)
        {
            if (panel.ContinueButton is { } go) go.Clicked -= Continue;
            if (panel.LeaderboardButton is { } services) services.Clicked -= ShowGooglePlayWindow;
            if (panel.BackButton is { } back) back.Clicked -= Back;
        }
        Instances<LeaderboardController>.Clear(this);
    }

    public LeaderboardViewPresenter? GetLeaderboardView() => _leaderboardViewPresenter;

    private bool IsOnTop()
    {
        var panel = _leaderboardViewPresenter;
        if (panel is null) return false;
        if (_menu is { } menu && ReferenceEquals(menu.GetLeaderboardController(), this))
            return ReferenceEquals(menu.CurrentView(), panel);
        return _fe is { } fe && ReferenceEquals(fe.CurrentView(), panel);
    }

    /// <summary>The warning's Continue: the game gives up the leaderboards and the bumpers go on.</summary>
    public void Continue(object? sender, EventArgs e)
    {
        if (!IsOnTop() || _menu is not { } menu) return;
        _sfx.Menu_SelectStandard();
        menu.DisqualifyLeaderboards(true);
        menu.GetPreviousView();
    }

    public void ShowGooglePlayWindow(object? sender, EventArgs e)
    {
        if (!IsOnTop()) return;
        _sfx.Menu_SelectStandard();
        GooglePlay.ShowWindow();
    }

    /// <summary>Back (the button or the back key): in a game the bumpers stay off and the game keeps its eligibility.</summary>
    public void Back(object? sender, EventArgs e)
    {
        if (!IsOnTop()) return;
        _sfx.Menu_ReturnStandard();
        if (_menu is { } menu && ReferenceEquals(menu.GetLeaderboardController(), this))
        {
            menu.DisqualifyLeaderboards(false);
            menu.GetPreviousView();
        }
        else _fe?.GetPreviousView();
    }
}
