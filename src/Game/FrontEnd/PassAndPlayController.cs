using Tenpin.Audio;
using Tenpin.Flow;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The pass-and-play setup's controller: two to four players, 5 or 10 frames, and the players' names,
/// kept between runs and shown on the score sheet. Its counts always agree with what the screen shows.
/// </summary>
public sealed class PassAndPlayController
{
    public static PassAndPlayController? instance => Instances<PassAndPlayController>.Get();

    public const string PANEL = "FE/UI/Canvas/Panel_PassAndPlay";
    /// <summary>The longest name kept: what fits a player's row on the score sheet.</summary>
    public const int NAME_LENGTH_MAX = 12;
    public static readonly string[] NameKeys = { Constants.NAME_PLAYER1, Constants.NAME_PLAYER2, Constants.NAME_PLAYER3, Constants.NAME_PLAYER4 };

    public PassAndPlayViewPresenter? _passAndPlayViewPresenter;
    /// <summary>5 or 10.</summary>
    public int numFrames;
    /// <summary>2, 3 or 4.</summary>
    public int numPlayers;

    private readonly SFXManager _sfx;
    private readonly LoadManager _loader;
    private readonly FEController _fe;
    private readonly CurrencyBarController _currencyBar;

    public PassAndPlayController()
    {
        numFrames = 10;
        numPlayers = 2;
        _sfx = Instances<SFXManager>.Require(this);
        _loader = Instances<LoadManager>.Require(this);
        _fe = Instances<FEController>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        Instances<PassAndPlayController>.Set(this);
        _passAndPlayViewPresenter = UIController.FindPanel<PassAndPlayViewPresenter>(PANEL);
        Subscribe(true);
        SetPlayerNames();
    }

    public void Teardown()
    {
        Subscribe(false);
        Instances<PassAndPlayController>.Clear(this);
    }

    private void Subscribe(bool on)
    {
        var v = _passAndPlayViewPresenter;
        MainMenuController.Wire(on, v?.AddPlayer3, AddP3);
        MainMenuController.Wire(on, v?.AddPlayer4, AddP4);
        MainMenuController.Wire(on, v?.RemovePlayer3, RemoveP3);
        MainMenuController.Wire(on, v?.RemovePlayer4, RemoveP4);
        MainMenuController.Wire(on, v?.FramesFive, FiveFrame);
        MainMenuController.Wire(on, v?.FramesTen, TenFrame);
        MainMenuController.Wire(on, v?.PlayButton, Play);
        MainMenuController.Wire(on, v?.BackButton, Back);
    }

    public AnimatedViewPresenter? GetPassAndPlayView() => _passAndPlayViewPresenter;

    public void SelectTenFrame(bool selected)
    {
        numFrames = selected ? 10 : 5;
        _passAndPlayViewPresenter?.SelectTenFrame(selected);
    }

    /// <summary>Shows player 3's Add button (player 3 out of the game) or its Remove button and field (in the game).</summary>
    public void ShowAddP3(bool show) => ShowAdd(2, show);

    public void ShowAddP4(bool show) => ShowAdd(3, show);

    private void ShowAdd(int index, bool show)
    {
        var v = _passAndPlayViewPresenter;
        if (v is not null)
        {
            (index == 2 ? v.AddPlayer3 : v.AddPlayer4)?.Show(show);
            (index == 2 ? v.RemovePlayer3 : v.RemovePlayer4)?.Show(!show);
            if (v.PlayerNames[index] is { } field)
            {
                field.IsInteractable(!show);
                field.ShowImages(!show);
            }
        }
        numPlayers = 2 + (IsAdded(v?.AddPlayer3) ? 1 : 0) + (IsAdded(v?.AddPlayer4) ? 1 : 0);
    }

    private static bool IsAdded(ButtonViewPresenter? add) => add is not null && !add.IsVisible();

    public void AddP3(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectSmall();
        numPlayers = 3;
        ShowAddP3(false);
    }

    public void AddP4(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectSmall();
        numPlayers = 4;
        ShowAddP3(false);
        ShowAddP4(false);
    }

    public void RemoveP3(object? sender, EventArgs e)
    {
        _sfx.Menu_ReturnSmall();
        numPlayers = 2;
        ShowAddP3(true);
        ShowAddP4(true);
    }

    public void RemoveP4(object? sender, EventArgs e)
    {
        _sfx.Menu_ReturnSmall();
        numPlayers = 3;
        ShowAddP4(true);
    }

    public void FiveFrame(object? sender, EventArgs e)
    {
        _sfx.Menu_ReturnSmall();
        numFrames = 5;
        _passAndPlayViewPresenter?.SelectTenFrame(false);
    }

    public void TenFrame(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectSmall();
        numFrames = 10;
        _passAndPlayViewPresenter?.SelectTenFrame(true);
    }

    /// <summary>Stores the four names, players 3 and 4 even when they are not in the game.</summary>
    public void SaveNames()
    {
        for (int i = 0; i < NameKeys.Length; i++) SavePlayerName(NameKeys[i], i);
    }

    /// <summary>Stores field <paramref name="index"/>'s name under <paramref name="key"/>: its placeholder when it is empty.</summary>
    public void SavePlayerName(string key, int index)
    {
        var v = _passAndPlayViewPresenter;
        if (v is null) return;
        string name = v.GetPlayerName(index);
        if (name.Length == 0) name = v.GetPlayerText(index);
        PlayerPrefs.SetString(key, Fit(name));
    }

    /// <summary>Puts the stored names in their fields; a player with none keeps the field's placeholder.</summary>
    public void SetPlayerNames()
    {
        var v = _passAndPlayViewPresenter;
        if (v is null) return;
        for (int i = 0; i < NameKeys.Length; i++)
            if (PlayerPrefs.HasKey(NameKeys[i])) v.SetPlayerText(i, Fit(PlayerPrefs.GetString(NameKeys[i])));
    }

    /// <summary>A name cut to what the score sheet can show.</summary>
    public static string Fit(string name) => name.Length <= NAME_LENGTH_MAX ? name : name[..NAME_LENGTH_MAX];

    public void Play(object? sender, EventArgs e)
    {
        _sfx.Menu_SelectPlay();
        SaveNames();
        _loader.LoadGame10Pin(numPlayers, numFrames);
    }

    public void Back(object? sender, EventArgs e)
    {
        if (_fe.CurrentView() != _passAndPlayViewPresenter) return;
        _sfx.Menu_ReturnStandard();
        _fe.GetPreviousView();
        _currencyBar.ShowCurrencyBar(true);
        SaveNames();
    }
}
