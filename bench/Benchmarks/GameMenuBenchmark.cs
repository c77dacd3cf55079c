using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// The end of a single-player game on the real game scene, headless: from the game's end (the reward
/// computed, credited and saved, the game-over screen pushed) to the first frame of its intro, with the
/// game-over ad switched off. Each run ends a freshly reloaded game. Goal: under 50 ms.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public class GameOverIntroBenchmark
{
    private HeadlessHost host = null!;
    private string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tenpin-bench-menu-").FullName;
        host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = global::Tenpin.Program.Seed }) { FrameTime = 1.0 / 60 };
        GameBench.Start(host.Runtime, () => { host.Step(); return true; });
        PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 0);
        PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_TWO, 1);
    }

    [IterationSetup]
    public void NewGame()
    {
        host.Runtime.MakeCurrent();
        var last = Game.instance;
        LoadManager.instance!.ReloadGame();
        for (int i = 0; i < 1200 && (Game.instance == last || GameStateManager.instance!.gameState != GameStateManager.GAME_STATE.GAME); i++) host.Step();
        for (int i = 0; i < 600 && LoadingScreenController.instance?.IsLoadingScreenVisible() == true; i++) host.Step();
        for (int i = 0; i < 30; i++) host.Step();
        GameMenuController.instance!.SetGameScores(187, 150);
    }

    [Benchmark]
    public int EndOfGameToTheFirstIntroFrame()
    {
        host.Runtime.MakeCurrent();
        var over = GameMenuController.instance!.GetGameOverView()!;
        Game.instance!.TriggerEndGameEvent();
        int frames = 0;
        while (over.GetDisplayedScore() is null && frames < 600)
        {
            host.Step();
            frames++;
        }
        if (over.GetDisplayedScore() is null) throw new InvalidOperationException("the intro never started");
        return frames;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Steady headless frames of the game-over screen once its count-up is over (its stars twinkling over
/// the running lane), and of the tally once its bars have risen. Goal: nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class EndScreenSteadyFrameBenchmark
{
    public enum Screen { GameOver, Tally }

    [Params(Screen.GameOver, Screen.Tally)]
    public Screen What { get; set; }

    private HeadlessHost host = null!;
    private string dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("tenpin-bench-menu-").FullName;
        host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = global::Tenpin.Program.Seed }) { FrameTime = 1.0 / 60 };
        GameBench.Start(host.Runtime, () => { host.Step(); return true; });
        PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 0);
        for (int i = 0; i < 600 && LoadingScreenController.instance?.IsLoadingScreenVisible() == true; i++) host.Step();
        var menu = GameMenuController.instance!;
        if (What == Screen.GameOver)
        {
            menu.SetGameScores(187, 150);
            Game.instance!.TriggerEndGameEvent();
            var over = menu.GetGameOverView()!;
            for (int i = 0; i < 1200 && !over.isStagingDone; i++) host.Step();
            if (!over.isStagingDone) throw new InvalidOperationException("the count-up never ended");
        }
        else
        {
            var tally = menu.GetScoreTallyView()!;
            menu.GetNextView(tally);
            for (int p = 0; p < 4; p++)
            {
                tally.SetActivePlayer(p, "P" + p, 100 + 20 * p);
                tally.TallyScore(p, 100 + 20 * p, 910f * (100 + 20 * p) / 160f, 1f);
            }
            tally.ShowWinner(1f);
        }
        for (int i = 0; i < 180; i++) host.Step();
    }

    [Benchmark]
    public void SteadyFrame()
    {
        host.Runtime.MakeCurrent();
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
