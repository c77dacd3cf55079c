namespace Tenpin.Tests;

/// <summary>
/// The game started as a player starts it, headless, on a data folder of its own: the first scene, whose
/// application root loads the front end. It notes every game state the loader passes through and every
/// scene loaded and unloaded, so a test can tell what a transition did and in which order.
/// </summary>
internal sealed class ShellRun : IDisposable
{
    public SaveFixture Save { get; }
    public HeadlessHost Host => Save.Host;
    public LoadManager Loader => LoadManager.instance!;
    public GameStateManager.GAME_STATE State => GameStateManager.instance!.gameState;
    /// <summary>The states seen, each once per stretch ("LOAD, FE, LOAD, GAME_SETUP, GAME").</summary>
    public List<GameStateManager.GAME_STATE> States { get; } = new();
    /// <summary>Scenes as they came and went: "+Game", "-FE-Lite".</summary>
    public List<string> Scenes { get; } = new();

    /// <summary>
    /// Boots; <paramref name="beforeBoot"/> runs in the new runtime just before the first scene loads. A
    /// <paramref name="returning"/> player has played before: no first-run settings or dialogs, and the
    /// start-up ad is kept off the screen.
    /// </summary>
    public ShellRun(Action<ShellRun>? beforeBoot = null, bool toFrontEnd = true, bool returning = true)
    {
        this.returning = returning;
        Save = new SaveFixture(boot: true);
        Restart(beforeBoot, toFrontEnd: false);
        if (toFrontEnd) ToFrontEnd();
    }

    private readonly bool returning;

    /// <summary>Quits and starts again on the same folder, as a player would.</summary>
    public void Restart(Action<ShellRun>? beforeBoot = null, bool toFrontEnd = true)
    {
        Save.BeforeBoot = () =>
        {
            if (returning) PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1);
            beforeBoot?.Invoke(this);
        };
        Save.Host.Dispose();
        Save.Start();
        if (returning) AdMediation.instance?.StopCoroutine(nameof(AdMediation.ShowAdStartup));
        Follow();
        if (toFrontEnd) ToFrontEnd();
    }

    private void Follow()
    {
        States.Clear();
        Scenes.Clear();
        var scenes = Host.Runtime.Scenes;
        scenes.SceneLoaded += s => Scenes.Add("+" + s.name);
        scenes.SceneUnloaded += s => Scenes.Add("-" + s.name);
        Note();
    }

    private void Note()
    {
        if (GameStateManager.instance is not { } m) return;
        if (States.Count == 0 || States[^1] != m.gameState) States.Add(m.gameState);
    }

    /// <summary>Steps frames until <paramref name="until"/> holds, noting the states on the way.</summary>
    public bool RunUntil(Func<bool> until, double seconds = 30) => Host.RunUntil(() => { Note(); return until(); }, seconds);

    public void Run(double seconds) => RunUntil(() => false, seconds);

    /// <summary>Until the front end is up and the loading screen has gone.</summary>
    public void ToFrontEnd() =>
        Assert.True(RunUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE && !LoadingScreenUp), "the front end never came");

    /// <summary>Until a game is being played and the loading screen has gone.</summary>
    public void ToGame() =>
        Assert.True(RunUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.GAME && !LoadingScreenUp), "the game never started");

    public bool LoadingScreenUp => LoadingScreenController.instance?.IsLoadingScreenVisible() == true;

    /// <summary>Forgets what was noted so far, to look at the next transition alone.</summary>
    public void Forget()
    {
        States.Clear();
        Scenes.Clear();
        Note();
    }

    public void Dispose() => Save.Dispose();

    /// <summary>
    /// For fixtures that load the first scene themselves: steps until the front end its root asked for is
    /// up and the loading screen has gone, so the fixture starts from the quiet front end.
    /// </summary>
    public static void WaitForFrontEnd(HeadlessHost host, double seconds = 30) =>
        Assert.True(host.RunUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.FE &&
                                        LoadingScreenController.instance?.IsLoadingScreenVisible() != true &&
                                        LoadManager.instance?.TransitionUnderWay is null, seconds), "the front end never came");
}
