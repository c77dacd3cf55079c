namespace Tenpin.Tests;

/// <summary>
/// The scene loader's transitions on the real scenes, started as the player starts them: the front end at
/// start, games in the same alley and in another, the tutorial in and out, and what is set along the way.
/// </summary>
public class SceneFlowTests
{
    private static readonly GameStateManager.GAME_STATE LOAD = GameStateManager.GAME_STATE.LOAD, FE = GameStateManager.GAME_STATE.FE,
        GAME = GameStateManager.GAME_STATE.GAME, SETUP = GameStateManager.GAME_STATE.GAME_SETUP;

    private static string Alley(Environment.THEME theme) => Environment.GetSceneName(theme);

    private static void Play(ShellRun run, int players = 1, int frames = 3)
    {
        run.Loader.LoadGame10Pin(players, frames);
        run.ToGame();
    }

    [Fact]
    public void TheFirstFrontEndLoadsItsScenesAndThePlayersAlleyBehindTheLoadingScreen()
    {
        using var run = new ShellRun(toFrontEnd: false);
        int fullyLoaded = 0;
        run.Loader.FEFullyLoaded += (_, _) =>
        {
            fullyLoaded++;
            // still behind the loading screen, not yet the front end
            Assert.True(run.LoadingScreenUp);
            Assert.Equal(LOAD, run.State);
        };
        Assert.True(run.LoadingScreenUp);
        run.ToFrontEnd();
        Assert.Equal(new[] { LOAD, FE }, run.States.SkipWhile(s => s != LOAD));
        Assert.Equal(new[] { "+" + Constants.SCENE_BOOT_ASSETS, "+" + Constants.SCENE_FE, "+" + Alley(Environment.THEME.STANDARD) }, run.Scenes);
        Assert.Equal(1, fullyLoaded);
        Assert.True(Tenpin.FrontEnd.FE.instance!.isLoaded);
        Assert.Same(Runtime.Current.Scenes.GetSceneByName(Alley(Environment.THEME.STANDARD)), Runtime.Current.Scenes.ActiveScene);
        Assert.Equal(Environment.THEME.STANDARD, MusicManager.instance!.GetLoadedMusicTheme());
        Assert.True(SFXManager.instance!.AreAlleyClipsLoaded());
        Assert.Equal(Environment.instance!.environmentInfo.gearShadowDistance, QualitySettings.shadowDistance);
    }

    [Fact]
    public void AGameAgainInTheSameAlleyReloadsOnlyTheGameSceneAndLeavesTheMusicAlone()
    {
        using var run = new ShellRun();
        Play(run);
        Assert.Equal(Environment.instance!.environmentInfo.gameShadowDistance, QualitySettings.shadowDistance);
        var assets = GameAssets.instance;
        var alley = Environment.instance;
        var music = MusicManager.instance!.GetMusicSource();
        Assert.True(run.RunUntil(() => music.isPlaying, 10), "no music played");
        var track = music.clip;
        int loaded = 0;
        run.Loader.GameLoaded += (_, _) => loaded++;
        run.Forget();

        run.Loader.ReloadGame();
        run.ToGame();
        Assert.Equal(new[] { "-" + Constants.SCENE_GAME, "+" + Constants.SCENE_GAME }, run.Scenes);
        Assert.Equal(new[] { GAME, LOAD, SETUP, GAME }, run.States);
        Assert.Equal(1, loaded);
        Assert.Same(assets, GameAssets.instance);
        Assert.Same(alley, Environment.instance);
        Assert.Same(track, music.clip);
        Assert.True(music.isPlaying);
        Assert.Equal(3, run.Loader.gameNumFrames);
    }

    [Fact]
    public void AGameInAnotherAlleySwapsItAndLeavingThePirateCaveFadesItsAmbienceOutFirst()
    {
        using var run = new ShellRun();
        var root = GameEngine.instance!;
        GameEngine.environment = Environment.THEME.PIRATE;
        run.Forget();
        Play(run);
        Assert.Equal(Environment.THEME.PIRATE, run.Loader.currentTheme);
        Assert.Equal(new[] { "-" + Constants.SCENE_FE, "-" + Alley(Environment.THEME.STANDARD), "+" + Constants.SCENE_GAME_ASSETS, "+" + Constants.SCENE_GAME },
                     run.Scenes.Where(s => s != "+" + Alley(Environment.THEME.PIRATE)).Take(4));
        Assert.Contains("+" + Alley(Environment.THEME.PIRATE), run.Scenes);
        Assert.Same(Runtime.Current.Scenes.GetSceneByName(Alley(Environment.THEME.PIRATE)), Runtime.Current.Scenes.ActiveScene);
        Assert.Equal(Environment.THEME.PIRATE, MusicManager.instance!.GetLoadedMusicTheme());

        // back to the front end: the cave stays
        run.Loader.LoadFE();
        run.ToFrontEnd();
        Assert.Equal(Alley(Environment.THEME.PIRATE), Environment.instance!.gameObject.scene!.name);

        // the cave's ambience plays; a game in the standard hall leaves the cave
        var sfx = SFXManager.instance!;
        run.Run(2);
        if (!Voices().Any(v => v.clip?.name == "pirateCaveAmbience")) sfx.PirateCaveAmbience();
        run.Run(2);
        Assert.Contains(Voices(), v => v.clip?.name == "pirateCaveAmbience");
        var atUnload = new List<string>();
        Runtime.Current.Scenes.SceneUnloaded += s =>
        {
            if (s.name != Alley(Environment.THEME.PIRATE)) return;
            // by then the music and the cave's sounds are given back and the ambience has faded out
            atUnload.Add($"music {MusicManager.instance!.GetLoadedMusicTheme()}");
            atUnload.Add($"alley sounds {sfx.AreAlleyClipsLoaded()}");
            atUnload.Add($"ambience {Voices().Any(v => v.clip?.name == "pirateCaveAmbience")}");
        };
        GameEngine.environment = Environment.THEME.STANDARD;
        Play(run);
        Assert.Equal(new[] { "music NONE", "alley sounds False", "ambience False" }, atUnload);
        Assert.Equal(Environment.THEME.STANDARD, run.Loader.currentTheme);
        Assert.Equal(Environment.THEME.STANDARD, MusicManager.instance!.GetLoadedMusicTheme());
    }

    /// <summary>The sound voices that play.</summary>
    private static IEnumerable<AudioSource> Voices()
    {
        var sfx = SFXManager.instance!;
        return Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!).Where(v => v.isPlaying);
    }

    [Theory]
    [InlineData(Environment.THEME.PIRATE)]
    [InlineData(Environment.THEME.STANDARD)]
    public void TheTutorialIsPlayedInTheStandardHallAndLeftForThePlayersAlley(Environment.THEME players)
    {
        using var run = new ShellRun();
        GameEngine.environment = players;
        if (players != Environment.THEME.STANDARD)
        {
            Play(run);
            run.Loader.LoadFE();
            run.ToFrontEnd();
        }
        var reports = new List<string>();
        Analytics.listener = (op, name) => reports.Add(op + " " + name);
        run.Forget();
        run.Loader.LoadTutorial();
        run.ToGame();
        Assert.Equal(Game.GAME_MODE.TUTORIAL, run.Loader.currentGameMode);
        Assert.Equal((1, 1), (run.Loader.gameNumPlayers, run.Loader.gameNumFrames));
        Assert.Equal(Environment.THEME.STANDARD, run.Loader.currentTheme);
        Assert.NotNull(SceneObject.Find(Constants.SCENE_TUTORIAL + "/UI/Canvas"));
        Assert.Contains("+" + Constants.SCENE_TUTORIAL, run.Scenes);
        Assert.Equal(players != Environment.THEME.STANDARD, run.Scenes.Contains("-" + Alley(players)));
        // the start of play reports nothing in the tutorial: the one start heard is the in-game menu's own
        Assert.Equal("LogEventCustom level_start_TUTORIAL_1_1", Assert.Single(reports, r => r.Contains("level_start", StringComparison.Ordinal)));

        // the tutorial's way out: the player's alley is set, then the front end is asked for
        run.Forget();
        run.Loader.currentTheme = GameEngine.environment;
        run.Loader.LoadFE();
        run.ToFrontEnd();
        Assert.Equal(players, run.Loader.currentTheme);
        Assert.Equal(Alley(players), Environment.instance!.gameObject.scene!.name);
        var expected = new List<string> { "-" + Constants.SCENE_TUTORIAL, "-" + Constants.SCENE_GAME, "-" + Constants.SCENE_GAME_ASSETS };
        if (players != Environment.THEME.STANDARD) expected.Add("-" + Alley(Environment.THEME.STANDARD));
        expected.Add("+" + Constants.SCENE_FE);
        if (players != Environment.THEME.STANDARD) expected.Add("+" + Alley(players));
        Assert.Equal(expected, run.Scenes);
        Assert.Equal(players, MusicManager.instance!.GetLoadedMusicTheme());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void WhenTheFrontEndIsUpTheBumpersFollowThePlayersSetting(int? stored, bool on)
    {
        using var run = new ShellRun(_ =>
        {
            if (stored is int v) PlayerPrefs.SetInt(Constants.BUMPERS_ON, v);
        });
        var alley = Environment.instance!;
        Assert.Equal(on, alley.AreBumpersEnabled());
        run.Run(1);
        Assert.Equal(on, alley.GetComponentInChildren<Bumpers>()!.IsUp());
    }

    [Theory]
    // the alley played, graphics memory → whether a camera keeps its depth buffer
    [InlineData(Environment.THEME.PIRATE, 513, true)]
    [InlineData(Environment.THEME.PIRATE, 512, false)]
    [InlineData(Environment.THEME.STANDARD, 4096, false)]
    public void OnlyThePirateCaveOnAMachineWithMoreThan512MegabytesKeepsItsDepthBuffers(Environment.THEME theme, int megabytes, bool kept)
    {
        using var run = new ShellRun(_ => SystemInfo.OverrideGraphicsMemory(megabytes));
        GameEngine.environment = theme;
        // a camera with the add-on in the first scene, which every load leaves in place
        var camera = Runtime.Current.Build(() =>
        {
            var o = new SceneObject("DepthCamera", SceneObject.Find(Constants.SCENE_BOOT));
            var c = o.AddComponent<Camera>();
            o.AddComponent<EnableDepthBuffer>();
            return c;
        });
        run.Run(0.1);
        Assert.Equal(DepthTextureMode.Depth, camera.depthTextureMode);
        Play(run);
        Assert.Equal(kept ? DepthTextureMode.Depth : DepthTextureMode.None, camera.depthTextureMode);
    }

    [Theory]
    [InlineData(2, 5, "level_start_TEN_PIN_2_5")]
    [InlineData(1, 10, "level_start_TEN_PIN_1_10")]
    public void AGameThatStartsPlayingIsReportedWithItsBowlersAndFrames(int players, int frames, string expected)
    {
        using var run = new ShellRun();
        var reports = new List<(string op, string name)>();
        Analytics.listener = (op, name) => reports.Add((op, name));
        Play(run, players, frames);
        Assert.Contains((nameof(Analytics.TrackScreen), Constants.SCENE_GAME), reports);
        // the start of play's report (the in-game menu makes its own as the game starts): this game's alone
        var starts = reports.Where(r => r.op == nameof(Analytics.LogEventCustom) && r.name.StartsWith("level_start_", StringComparison.Ordinal)).Select(r => r.name).ToList();
        Assert.NotEmpty(starts);
        Assert.All(starts, s => Assert.Equal(expected, s));
    }

    [Fact]
    public void ATransitionAskedForWhileAnotherRunsIsRefusedWithALineAndTheFirstRunsOn()
    {
        using var run = new ShellRun(toFrontEnd: false);
        // the front end is loading: a game asked for now (a key that got past the loading screen) is refused
        run.Loader.LoadGame10Pin(1, 10);
        run.Loader.LoadFE();
        Assert.Equal(2, run.Save.Warnings.Count(w => w.Contains("refused", StringComparison.Ordinal) && w.Contains(nameof(LoadManager.LoadFE), StringComparison.Ordinal)));
        run.ToFrontEnd();
        Assert.Null(GameAssets.instance);
        Assert.Null(run.Loader.TransitionUnderWay);

        // the same during a game load, up to the start of play
        run.Loader.LoadGame10Pin(1, 3);
        run.Host.Step(5);
        run.Loader.LoadFE();
        run.ToGame();
        Assert.Contains(run.Save.Warnings, w => w.StartsWith("LoadFE refused: the LoadGame transition", StringComparison.Ordinal));
        Assert.Null(run.Loader.TransitionUnderWay);
        // once playing, the front end may be asked for
        run.Loader.LoadFE();
        run.ToFrontEnd();
    }

    [Theory]
    [InlineData(Constants.SCENE_FE, false)]
    [InlineData(Constants.SCENE_GAME, true)]
    public void ASceneThatCannotBeBuiltStopsTheTransitionWithACountedErrorNamingIt(string missing, bool inAGame)
    {
        using var run = new ShellRun(_ => { if (!inAGame) Runtime.Current.Scenes.Unregister(missing); }, toFrontEnd: inAGame);
        if (inAGame)
        {
            Assert.Equal(0, run.Host.Runtime.ErrorCount);
            Runtime.Current.Scenes.Unregister(missing);
            run.Loader.LoadGame10Pin(1, 10);
        }
        run.Run(8);
        // counted, so a run that meets it ends with the errors' exit code
        Assert.Equal(1, run.Host.Runtime.ErrorCount);
        Assert.Contains(run.Save.LogLines, l => l.StartsWith("error: ", StringComparison.Ordinal) && l.Contains($"'{missing}'", StringComparison.Ordinal));
        // the loader stays where it stopped: loading, behind the loading screen, and refuses what comes next
        Assert.Equal(LOAD, run.State);
        Assert.True(run.LoadingScreenUp);
        Assert.NotNull(run.Loader.TransitionUnderWay);
        run.Loader.LoadFE();
        run.Run(3);
        Assert.Equal(LOAD, run.State);
    }
}
