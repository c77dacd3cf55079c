using System.Numerics;

namespace Tenpin.Tests;

/// <summary>What the game was at when a ball was bowled.</summary>
public readonly record struct BallAt(int Player, int Frame, int Shot);

/// <summary>
/// A headless lane: the game's real scenes (the first scene with the loader, an alley (the standard one
/// unless told) with its pin setter, the gear managers, the game assets and the game scene) on the engine's physics
/// and injectable input. Balls are bowled as the game bowls them, without rolling the ball: the
/// launch, the pins that fall (they are knocked out of play), then the catcher ends the shot (count,
/// score, progress), and the game's own end-of-shot sequence runs until the next ball may be thrown
/// or the game is over.
/// </summary>
public sealed class LaneFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public InputModule Input { get; }
    public LoadManager Loader { get; }
    public GameStateManager State { get; }
    /// <summary>The alley being played.</summary>
    public Environment Alley => Environment.instance!;
    public PinsSweeper? Sweeper { get; }
    public GameHudController Hud { get; }
    public GameMenuController Menu { get; }
    public int Frames { get; }
    public int Players { get; }

    public Game Game => Game.instance!;
    public GameMode Mode => GameMode.instance!;
    public ScoreManager Sheet => ScoreManager.instance!;
    public PinsManager Pins => PinsManager.instance!;
    public BallsManager Balls => BallsManager.instance!;
    public ReplayManager Replay => ReplayManager.instance!;
    public BallGame Ball => BallsManager.instance!.GetBall()!;
    public InputControl Throw => InputControl.instance!;

    // what happened, in order
    public readonly List<BallAt> BallsBowled = new();
    public readonly List<int> SweepKinds = new();
    public readonly List<int> StrikeRuns = new();
    public readonly List<string> GameEvents = new();
    /// <summary>Marks as the score sheet shows them: (bowler index, frame index, box).</summary>
    public readonly Dictionary<(int player, int frame, int box), string> Marks = new();
    /// <summary>Running totals as reported: (bowler index, frame index) → total, with the ball that reported it.</summary>
    public readonly Dictionary<(int player, int frame), (int total, int ball)> Totals = new();
    /// <summary>Every total report: bowler index and the bowler who was bowling at the time (from 1).</summary>
    public readonly List<(int reportedFor, int bowling)> TotalReports = new();
    public int NextShots { get; private set; }
    public int EndOfShots { get; private set; }
    public int EndOfGames { get; private set; }

    public LaneFixture(int players, int frames, bool withSweeper = true,
                       Game.GAME_MODE mode = Game.GAME_MODE.TEN_PIN, Action<LaneFixture>? beforeLoad = null,
                       int seed = 7, double frameTime = 0.05, bool debug = false, Action<Runtime>? setup = null,
                       Environment.THEME theme = Environment.THEME.STANDARD, bool alleyByLoader = false, string? dataDir = null)
    {
        Frames = frames;
        Players = players;
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed, Debug = debug, DataDir = dataDir }) { FrameTime = frameTime };
        var rt = Host.Runtime;
        Input = new InputModule(null, rt);
        Program.AddModules(rt, Input);
        // a test's own modules (a mixer that keeps what it mixes, say) before anything is built
        setup?.Invoke(rt);
        GameScenes.RegisterAll(rt);

        // a returning player's start: no first-run settings or dialogs, and no start-up ad over the lane
        PlayerPrefs.SetInt(Constants.FIRST_BOOT, 1);
        rt.Scenes.Load(Constants.SCENE_BOOT);
        AdMediation.instance?.StopCoroutine(nameof(AdMediation.ShowAdStartup));
        Loader = LoadManager.instance!;
        State = GameStateManager.instance!;
        // the game starts from the front end, which brings the player's alley, so a test can take its pin
        // setter away before the game loads; an alley of the test's own (by theme, or named in beforeLoad)
        // becomes the player's, and the game load swaps it in (the loader always brings the alley now, so
        // alleyByLoader changes nothing)
        Assert.True(Host.RunUntil(() => State.gameState == GameStateManager.GAME_STATE.FE, 20), "the front end never came");
        var loaded = Loader.currentTheme;
        GameEngine.environment = theme;
        if (!withSweeper && theme == loaded) SceneObject.Destroy(PinsSweeper.instance!.gameObject);
        beforeLoad?.Invoke(this);
        if (Loader.currentTheme != loaded)
        {
            GameEngine.environment = Loader.currentTheme;
            Loader.currentTheme = loaded;
        }
        // the game draws from the random source as if it had just been seeded, whatever the front end drew
        rt.Random.Seed(seed);
        Loader.LoadGame(mode, players, frames);
        WaitForGame();
        Sweeper = withSweeper ? PinsSweeper.instance : null;
        Hud = GameHudController.instance!;
        Menu = GameMenuController.instance!;
        if (Sweeper is not null) Sweeper.SweepAnimationDone += (_, e) => SweepKinds.Add(e.Value);
        Follow();
    }

    private void WaitForGame()
    {
        Assert.True(Host.RunUntil(() => State.gameState == GameStateManager.GAME_STATE.GAME, 10), "the game never started");
        // the loading screen finishes its cycle and clears away before the lane takes the finger
        Assert.True(Host.RunUntil(() => LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 10), "the loading screen stayed up");
        // one frame more: the ball and the pins have been placed by the physics step
        Host.Step(1);
    }

    /// <summary>
    /// Plays the same game again in this run: from the end-of-game menu (<paramref name="viaMenu"/> false)
    /// or back to the menu and into a new game. What was recorded of the last game is cleared.
    /// </summary>
    public void PlayAgain(bool viaMenu = false)
    {
        var last = Game;
        if (viaMenu)
        {
            Loader.LoadFE();
            Assert.True(Host.RunUntil(() => State.gameState == GameStateManager.GAME_STATE.FE, 10), "the menu never came");
            Loader.LoadGame(Loader.currentGameMode, Players, Frames);
        }
        else Loader.ReloadGame();
        Assert.True(Host.RunUntil(() => Game.instance is { } g && g != last, 10), "no new game was made");
        WaitForGame();
        BallsBowled.Clear(); SweepKinds.Clear(); StrikeRuns.Clear(); GameEvents.Clear();
        Marks.Clear(); Totals.Clear(); TotalReports.Clear();
        NextShots = EndOfShots = EndOfGames = 0;
        Follow();
    }

    // listens to the running game's calls and the score sheet's reports
    private void Follow()
    {
        var g = Game;
        g.NextShot += (_, _) => NextShots++;
        g.EndOfShot += (_, _) => EndOfShots++;
        g.EndOfGame += (_, _) => { EndOfGames++; GameEvents.Add("EndOfGame"); };
        g.Strike += (_, e) => { StrikeRuns.Add(e.Value); GameEvents.Add("Strike"); };
        g.Spare += (_, _) => GameEvents.Add("Spare");
        g.Split += (_, _) => GameEvents.Add("Split");
        g.GutterBall += (_, _) => GameEvents.Add("GutterBall");
        g.MissPins += (_, _) => GameEvents.Add("MissPins");
        Sheet.PinsDisplayUpdate += (_, e) =>
            Marks[(e.ValueInt1, Math.Min(e.ValueInt2, Frames - 1), e.ValueInt3)] = e.ValueString!;
        Sheet.ScoreUpdate += (_, e) =>
        {
            Totals[(e.Value1, e.Value2)] = (e.Value3, BallsBowled.Count);
            TotalReports.Add((e.Value1, Mode.GetPlayer()));
        };
    }

    // ---- the finger (the mouse is pointer 0) ----

    /// <summary>Where the ball is on the screen, in pixels from the bottom left.</summary>
    public Vector2 BallOnScreen()
    {
        var p = CameraMain.instance!.GetCamera()!.WorldToScreenPoint(Balls.GetBallPosition());
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One pointer event, dispatched in the next frame.</summary>
    public void Pointer(PointerPhase phase, Vector2 position)
    {
        Input.InjectPointer(phase, position);
        Host.Step(1);
    }

    /// <summary>A press at <paramref name="from"/>, a drag in even steps through <paramref name="via"/>, and a release at the last point (or at <paramref name="releaseAt"/>).</summary>
    public void Swipe(Vector2 from, IReadOnlyList<Vector2> via, int stepsEach = 6, Vector2? releaseAt = null)
    {
        Pointer(PointerPhase.Down, from);
        var last = from;
        foreach (var point in via)
        {
            for (int i = 1; i <= stepsEach; i++) Pointer(PointerPhase.Drag, Vector2.Lerp(last, point, (float)i / stepsEach));
            last = point;
        }
        Pointer(PointerPhase.Up, releaseAt ?? last);
    }

    /// <summary>A swipe from the ball by <paramref name="moves"/> in pixels, one leg after the other.</summary>
    public void SwipeFromBall(params Vector2[] moves)
    {
        var from = BallOnScreen();
        var points = new List<Vector2>();
        var at = from;
        foreach (var m in moves) points.Add(at += m);
        Swipe(from, points);
    }

    /// <summary>Knocks deck pins out of play (as a ball would): each counts as down from now on.</summary>
    public void KnockDown(params int[] indices)
    {
        foreach (var i in indices) Pins.GetPin(i)!.Show(false);
    }

    public bool IsOver => EndOfGames > 0;

    /// <summary>Bowls a ball that knocks down <paramref name="count"/> of the standing pins, the back ones first (the head pin last, so no split is left by accident).</summary>
    public BallAt Bowl(int count, bool inGutter = false, int? countedAs = null)
    {
        var standing = Enumerable.Range(0, PinsManager.NUM_PINS).Where(i => !Pins.IsPinFallen(i)).Reverse().ToList();
        Assert.True(count <= standing.Count, $"only {standing.Count} pins stand, cannot knock down {count}");
        return BowlIndices(standing.Take(count).ToArray(), inGutter, countedAs);
    }

    /// <summary>Bowls a ball that knocks down the given pin numbers (1 to 10).</summary>
    public BallAt BowlPins(params int[] pinNumbers) => BowlIndices(pinNumbers.Select(PinsManager.PinIndex).ToArray(), false, null);

    private BallAt BowlIndices(int[] indices, bool inGutter, int? countedAs)
    {
        Assert.False(IsOver, "the game is over");
        Assert.True(Game.CanBallBeThrown(), "no ball may be thrown now");
        var at = new BallAt(Mode.GetPlayer(), Mode.GetFrame(), Mode.GetShot());
        BallsBowled.Add(at);
        int shotsBefore = NextShots;

        // the throw, as the balls manager and the game root make it, without rolling the ball
        Pins.SetPreviousPins();
        Replay.CaptureReplay();
        Balls.SetBallCanBeThrown(false);
        Game.TriggerLaunchBallEvent();
        Host.Step(3);

        // the ball reaches the pins (or the gutter)
        KnockDown(indices);
        if (inGutter) Ball.SetIfBallInGutter(true);
        Host.Step(2);

        // the catcher ends the shot; a miscount is put in between the count and the score
        if (countedAs is int c)
        {
            Pins.UpdateStandingPins();
            Pins._prevShotNumHitPins = c;
            Mode.SetScore();
            Mode.UpdateGameProgress();
        }
        else
        {
            Catcher.instance!.BallCaught();
            Assert.True(Host.RunUntil(() => !Catcher.instance!._isDelayTurnEnd, 10), $"the catcher never ended ball {at}");
        }

        Assert.True(Host.RunUntil(() => NextShots > shotsBefore || IsOver, 10), $"the game did not move on after ball {at}");
        return at;
    }

    /// <summary>Bowls each bowler's balls in turn, as the rules call them up, until the game is over.</summary>
    public void BowlGame(IReadOnlyList<int[]> ballsPerBowler, bool zerosInGutter = false)
    {
        var next = new int[ballsPerBowler.Count];
        int guard = 0;
        while (!IsOver)
        {
            Assert.True(++guard < 200, "the game never ended");
            int p = Mode.GetPlayer() - 1;
            Assert.True(next[p] < ballsPerBowler[p].Length, $"bowler {p + 1} has no ball left at {Mode.GetFrame()}/{Mode.GetShot()}");
            int count = ballsPerBowler[p][next[p]++];
            Bowl(count, inGutter: zerosInGutter && count == 0);
        }
        for (int p = 0; p < next.Length; p++)
            Assert.True(next[p] == ballsPerBowler[p].Length, $"bowler {p + 1} has {ballsPerBowler[p].Length - next[p]} balls left over");
    }

    /// <summary>The marks of one frame's three boxes as the sheet shows them ("" for an empty box).</summary>
    public string FrameMarks(int playerIndex, int frameIndex) =>
        string.Join("|", Enumerable.Range(0, 3).Select(b => Marks.TryGetValue((playerIndex, frameIndex, b), out var m) ? m : ""));

    /// <summary>The score preview strip as "label:text" cells.</summary>
    public string Preview() => string.Join(" ", Hud.GetScorePreview().Select(c => $"{c.frame}:{c.score}"));

    public void Dispose()
    {
        Host.Dispose();
    }
}
