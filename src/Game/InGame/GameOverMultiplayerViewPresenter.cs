using Tenpin.Flow;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The winners screen after the tally: each winner's name shows in turn in their colour on a glowing
/// circle, with Play again and Main menu. The names cycle only while this screen is the menu's view.
/// </summary>
public class GameOverMultiplayerViewPresenter : MenuPanelViewPresenter
{
    public ImagesViewPresenter? Icon;
    public ImageViewPresenter? Circle;
    public ImagesViewPresenter? Winner;
    public LabelViewPresenter? Name;
    public LabelViewPresenter? WinnerText;
    public LabelViewPresenter? Congrats;
    public ButtonViewPresenter? PlayAgain;
    public ButtonViewPresenter? MainMenuButton;
    public GameOverSparkles? LoopingParticle;
    public GameOverSparkles? BurstParticleLeft;
    public GameOverSparkles? BurstParticleRight;

    private SceneObject? _gameObject;
    private LoadManager _loader = null!;
    private Image? _circleImage;
    private Text? _winnerText;
    private int id;
    private int index;
    private int numPlayers;
    private bool[] _isWinner = Array.Empty<bool>();
    private Color[] _playerColor = Array.Empty<Color>();
    private string[] _playerName = Array.Empty<string>();

    /// <summary>The names shown so far, in order (the newest last).</summary>
    public readonly List<string> namesShown = new();

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        _gameObject = gameObject;
        _loader = Instances<LoadManager>.Require(this);
        numPlayers = _loader.gameNumPlayers;
        WinnerText?.DoNotLocalize();
        _circleImage = Circle?.GetComponent<Image>();
        _winnerText = WinnerText?.GetComponentInChildren<Text>();
    }

    public override void Show(bool show)
    {
        base.Show(show);
        Icon?.Show(show);
        Circle?.Show(show);
        Winner?.Show(show);
        Name?.Show(show);
        WinnerText?.Show(show);
        Congrats?.Show(show);
        PlayAgain?.Show(show);
        MainMenuButton?.Show(show);
        foreach (var effect in new[] { LoopingParticle, BurstParticleLeft, BurstParticleRight })
        {
            if (effect is null) continue;
            if (show) effect.Play();
            else effect.StopAndClear();
        }
        if (!show)
        {
            if (_circleImage is not null) Tween.Cancel(_circleImage.gameObject);
            if (_winnerText is not null) Tween.Cancel(_winnerText.gameObject);
            id = 0;
        }
    }

    public void SetWinner(bool[] isWinner, Color[] playerColor, string[] playerName)
    {
        _isWinner = isWinner ?? Array.Empty<bool>();
        _playerColor = playerColor ?? Array.Empty<Color>();
        _playerName = playerName ?? Array.Empty<string>();
        numPlayers = Math.Min(_loader.gameNumPlayers, _isWinner.Length);
        index = 0;
        id = 0;
        namesShown.Clear();
    }

    protected override void Update()
    {
        if (numPlayers <= 0 || !ReferenceEquals(GameMenuController.instance?.CurrentView(), this)) return;
        if (id != 0 && Tween.IsTweening(id)) return;
        if (index < _isWinner.Length && _isWinner[index])
        {
            var colour = index < _playerColor.Length ? _playerColor[index] : Color.white;
            string name = index < _playerName.Length ? _playerName[index] : "";
            // in, held, out: the circle after 0.7 s, the name after 0.3 s, both going at 2 s
            if (_circleImage is { } circle)
            {
                circle.color = colour.WithAlpha(circle.color.a);
                Tween.Alpha(circle, 1f, 0.5f).SetDelay(0.7f).SetOnComplete(() => Tween.Alpha(circle, 0f, 0.5f).SetDelay(0.8f));
            }
            if (_winnerText is { } text)
            {
                // the name in a pale tint of the colour, so it reads on the disc of the same colour
                text.color = Color.Lerp(colour, Color.white, 0.8f).WithAlpha(text.color.a);
                Tween.Alpha(text, 1f, 0.5f).SetDelay(0.3f).SetOnComplete(() => Tween.Alpha(text, 0f, 0.5f).SetDelay(1.2f));
            }
            id = Tween.DelayedCall(_gameObject, 2.5f, static () => { });
            WinnerText?.SetText(name);
            if (namesShown.Count >= 32) namesShown.RemoveAt(0);
            namesShown.Add(name);
        }
        index = numPlayers > 0 ? (index + 1) % numPlayers : 0;
    }
}
