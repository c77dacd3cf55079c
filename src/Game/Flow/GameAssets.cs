using System.Collections;
using Tenpin.Gear;
using Tenpin.InGame;
using Tenpin.UI;

namespace Tenpin.Flow;

/// <summary>
/// The root of the "GameAssets" scene: it owns the in-game screen controllers, has the gear managers
/// build the game's pins and ball, tells the scene loader when that is done, and relays the game's
/// shot events to the HUD's callouts. A game played again in the same alley restarts it instead of
/// reloading it.
/// </summary>
public class GameAssets : Component
{
    public static GameAssets? instance => Instances<GameAssets>.Get();

    /// <summary>Design-time switch for the HUD's debug read-outs.</summary>
    public bool showDebugHUD;
    public Camera? uiCamera;
    public GameHudController? gameHudController;
    public GameMenuController? gameMenuController;

    /// <summary>Raised once, when the game's pins and ball have been built.</summary>
    public event EventHandler? Loaded;
    public bool isLoaded;

    private Game? _game;

    // the first scene's loader and the gear managers outlive the game assets; the HUD's picture in
    // picture is built in this scene after the root
    private LoadManager _loader = null!;
    private PinsAssetsManager _pins = null!;
    private BallsAssetsManager _balls = null!;
    private PIP _pip = null!;

    protected override void Awake()
    {
        Instances<GameAssets>.Set(this);
        uiCamera = transform.Find("UICamera")?.gameObject.GetComponent<Camera>();
        _loader = Instances<LoadManager>.Require(this);
        _pins = Instances<PinsAssetsManager>.Require(this);
        _balls = Instances<BallsAssetsManager>.Require(this);
    }

    protected override void Start()
    {
        _pip = Instances<PIP>.Require(this);
        gameHudController = new GameHudController();
        gameMenuController = new GameMenuController();
        _loader.GameLoaded += OnGameLoaded;
        StartCoroutine(LoadAssets(), nameof(LoadAssets));
    }

    public Camera? GetUICamera() => uiCamera;

    private IEnumerator LoadAssets()
    {
        yield return StartCoroutine(_pins.LoadGamePins());
        if (PlayState.IsTutorial)
        {
            yield return StartCoroutine(_pins.LoadTutorialPins());
            yield return StartCoroutine(_balls.LoadTutorialBalls());
        }
        yield return StartCoroutine(_balls.LoadSelectedBall());
        isLoaded = true;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        _loader.GameLoaded -= OnGameLoaded;
        Unrelay();
        _game = Game.instance;
        if (!_game) return;
        _game!.Strike += ShowStrike;
        _game.Spare += ShowSpare;
        _game.Split += ShowSplit;
        _game.MissPins += ShowMiss;
        _game.GutterBall += ShowGutterBall;
    }

    private void Unrelay()
    {
        if (!_game) return;
        _game!.Strike -= ShowStrike;
        _game.Spare -= ShowSpare;
        _game.Split -= ShowSplit;
        _game.MissPins -= ShowMiss;
        _game.GutterBall -= ShowGutterBall;
    }

    /// <summary>A game played again: the screens and the game pins are put back for it.</summary>
    public void Restart()
    {
        gameMenuController?.OnRestart();
        gameHudController?.OnRestart();
        _pip.Show(true);
        gameHudController?.ShowGameHud(true, true);
        gameHudController?.ShowGameHudBottomBacking(true);
        gameHudController?.ShowScoreboard(true);
        _pins.ResetGamePins();
        gameObject.BroadcastMessage("OnRestart");
        _loader.GameLoaded -= OnGameLoaded;
        _loader.GameLoaded += OnGameLoaded;
    }

    public void ShowStrike(object? sender, IntEventArgs e) => gameHudController?.gameHudViewPresenter?.Strike(e.Value);
    public void ShowSpare(object? sender, EventArgs e) => gameHudController?.gameHudViewPresenter?.Spare();
    public void ShowSplit(object? sender, EventArgs e) => gameHudController?.gameHudViewPresenter?.Split();
    public void ShowMiss(object? sender, EventArgs e) => gameHudController?.gameHudViewPresenter?.MissPins();
    public void ShowGutterBall(object? sender, EventArgs e) => gameHudController?.gameHudViewPresenter?.GutterBall();

    protected override void OnDestroy()
    {
        Unrelay();
        _game = null;
        gameHudController?.Teardown();
        gameMenuController?.Teardown();
        gameHudController = null;
        gameMenuController = null;
        _pins.UnloadGamePins();
        if (PlayState.IsTutorial) _pins.UnloadTutorialPins();
        _balls.UnloadTutorialBalls();
        _balls.UnloadSelectedBall();
        _loader.GameLoaded -= OnGameLoaded;
        Instances<GameAssets>.Clear(this);
    }
}
