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

    protected override void Awake()
    {
        Instances<GameAssets>.Set(this);
        uiCamera = transform.Find("UICamera")?.gameObject.GetComponent<Camera>();
    }

    protected override void Start()
    {
        gameHudController = new GameHudController();
        gameMenuController = new GameMenuController();
        LoadManager.instance?.GameLoaded += OnGameLoaded;
        StartCoroutine(LoadAssets(), nameof(LoadAssets));
    }

    public Camera? GetUICamera() => uiCamera;

    private IEnumerator LoadAssets()
    {
        var pins = PinsAssetsManager.instance;
        if (pins) yield return StartCoroutine(pins!.LoadGamePins());
        bool tutorial = PlayState.IsTutorial;
        var balls = BallsAssetsManager.instance;
        if (tutorial)
        {
            if (pins) yield return StartCoroutine(pins!.LoadTutorialPins());
            if (balls) yield return StartCoroutine(balls!.LoadTutorialBalls());
        }
        if (balls) yield return StartCoroutine(balls!.LoadSelectedBall());
        isLoaded = true;
        Loaded?.Invoke(this, EventArgs.Empty);
    }

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        LoadManager.instance?.GameLoaded -= OnGameLoaded;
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
        PIP.instance?.Show(true);
        gameHudController?.ShowGameHud(true, true);
        gameHudController?.ShowGameHudBottomBacking(true);
        gameHudController?.ShowScoreboard(true);
        PinsAssetsManager.instance?.ResetGamePins();
        gameObject.BroadcastMessage("OnRestart");
        if (LoadManager.instance is { } loader)
        {
            loader.GameLoaded -= OnGameLoaded;
            loader.GameLoaded += OnGameLoaded;
        }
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
        if (PinsAssetsManager.instance is { } pinAssets)
        {
            pinAssets.UnloadGamePins();
            if (PlayState.IsTutorial) pinAssets.UnloadTutorialPins();
        }
        if (BallsAssetsManager.instance is { } ballAssets)
        {
            ballAssets.UnloadTutorialBalls();
            ballAssets.UnloadSelectedBall();
        }
        LoadManager.instance?.GameLoaded -= OnGameLoaded;
        Instances<GameAssets>.Clear(this);
    }
}
