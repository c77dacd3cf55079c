namespace Tenpin.Tests;

/// <summary>
/// The sound of a replay, driven by the game's replay manager: snapshots of the whole pool at every
/// captured step, voices restarted where the shot started them, pitched down by the slow motion,
/// silence from the end step, and the alleys' loops back afterwards.
/// </summary>
public class SoundReplayTests
{
    private static readonly AudioClip Long = Synth.Tone(Waveform.Sine, 200, 10).Gain(0.1f).ToClip("long");
    private static readonly AudioClip Other = Synth.Tone(Waveform.Sine, 300, 10).Gain(0.1f).ToClip("other");

    /// <summary>A sound rig with a replay manager, one physics step a frame.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly SoundRig Sound;
        public readonly ReplayManager Replay;
        public SFXManager Sfx => Sound.Sfx;
        /// <summary>Every voice's position as each step captured it.</summary>
        public readonly List<int[]> Positions = new();

        public Rig(Environment.THEME theme = Environment.THEME.STANDARD, bool alley = false)
        {
            Sound = new SoundRig(frameTime: 0.02);
            Sound.Loader.currentTheme = theme;
            GameEngine.environment = theme; // the alley the player has equipped is the one a game loads
            if (alley) Sound.Run(Sound.Sfx.LoadAlleyClips(theme));
            Replay = Sound.Runtime.Build(() => new SceneObject("ReplayManager").AddComponent<ReplayManager>());
            Replay.replayInfo.Clear();
            Replay.replayInfo.Add(new ReplayInfo { skipNumFrames = 0 });
        }

        /// <summary>Captures <paramref name="steps"/> physics steps; <paramref name="before"/> runs just before step k is captured.</summary>
        public void Capture(int steps, Action<int>? before = null)
        {
            Replay.CaptureReplay();
            Positions.Clear();
            for (int k = 0; k < steps; k++)
            {
                before?.Invoke(k);
                Positions.Add(Enumerable.Range(0, Sfx.GetPoolSize()).Select(i => Sfx.GetVoice(i)!.timeSamples).ToArray());
                Sound.Step(1);
            }
            Replay.EndCapture();
        }

        public AudioSource Voice(int i) => Sfx.GetVoice(i)!;

        public void Dispose() => Sound.Dispose();
    }

    private static int Play(SFXManager sfx, AudioClip clip, float pitch = 1f) => sfx.PlaySfx(clip, 0.5f, pitch, false, loop: true, randomTimeSample: false);

    [Fact]
    public void ATakeRestartsWhatPlayedAtItsFirstStepLetsRunningVoicesRunAndStopsWhatHadStopped()
    {
        using var r = new Rig();
        int a = -1, b = -1, c = -1;
        r.Capture(50, k =>
        {
            if (k == 0) a = Play(r.Sfx, Long);
            if (k == 2) b = Play(r.Sfx, Long);
            if (k == 5) c = Play(r.Sfx, Other);
            if (k == 41) r.Sfx.StopSfx(b);
        });
        Assert.Equal(50, r.Sfx.GetReplayDataCount());
        r.Sfx.StopAllSfx();

        r.Sfx.PreReplay(3);
        r.Sfx.PlayReplayData(3);
        // what played at step 3 plays again from where it was then
        Assert.True(r.Voice(a).isPlaying && r.Voice(b).isPlaying);
        Assert.False(r.Voice(c).isPlaying);
        Assert.Equal(r.Positions[3][a], r.Voice(a).timeSamples);
        Assert.Equal(r.Positions[3][b], r.Voice(b).timeSamples);
        Assert.Equal(0.5f, r.Voice(a).volume, 5);

        // a running voice is left to run: a mark on its position survives the next steps
        r.Voice(a).timeSamples = 7;
        r.Sfx.PlayReplayData(4);
        Assert.Equal(7, r.Voice(a).timeSamples);
        // the voice that began between steps 4 and 5 starts there
        r.Sfx.PlayReplayData(5);
        Assert.True(r.Voice(c).isPlaying);
        Assert.Same(Other, r.Voice(c).clip);
        Assert.Equal(7, r.Voice(a).timeSamples);
        for (int k = 6; k <= 40; k++) r.Sfx.PlayReplayData(k);
        Assert.True(r.Voice(b).isPlaying);
        r.Sfx.PlayReplayData(41);
        Assert.False(r.Voice(b).isPlaying);
        Assert.True(r.Voice(a).isPlaying);
        // a step that does not match the cursor plays nothing and leaves the cursor
        r.Sfx.PlayReplayData(45);
        r.Sfx.PlayReplayData(42);
        Assert.True(r.Voice(a).isPlaying);
    }

    [Fact]
    public void ATakeFromTheFirstStepAndAClipChangeAreHeardAsTheShotWas()
    {
        using var r = new Rig();
        int a = -1;
        r.Capture(10, k =>
        {
            if (k == 0) a = Play(r.Sfx, Long);
            // the voice's sound ends and the pool gives the same voice another sound within one step
            if (k == 6)
            {
                r.Sfx.StopSfx(a);
                Assert.Equal(a, Play(r.Sfx, Other));
            }
        });
        r.Sfx.StopAllSfx();
        r.Sfx.PreReplay(0);
        r.Sfx.PlayReplayData(0);
        Assert.Same(Long, r.Voice(a).clip);
        Assert.Equal(0, r.Voice(a).timeSamples);
        for (int k = 1; k <= 5; k++) r.Sfx.PlayReplayData(k);
        Assert.Same(Long, r.Voice(a).clip);
        r.Sfx.PlayReplayData(6);
        Assert.Same(Other, r.Voice(a).clip);
        Assert.True(r.Voice(a).isPlaying);
        Assert.Equal(r.Positions[6][a], r.Voice(a).timeSamples);
    }

    [Fact]
    public void InSlowMotionAVoiceReplaysAtItsPitchOverTheStepsPerRecordedStep()
    {
        using var r = new Rig();
        int a = -1;
        r.Capture(30, k => { if (k == 4) a = Play(r.Sfx, Long, 1.2f); });
        r.Sfx.StopAllSfx();
        r.Replay.replayInfo[0].skipNumFrames = 3;
        r.Replay.replayInfo[0].startFrame = 2;
        r.Replay.PlayReplayDelayed(0);
        Assert.True(r.Sound.Host.RunUntil(() => r.Replay.isReplay && r.Replay.GetPlaybackFrame() > 4, 5));
        Assert.True(r.Voice(a).isPlaying);
        Assert.Equal(0.3f, r.Voice(a).pitch, 5);
        Assert.Equal(0.25f, r.Replay.GetCurrentReplaySpeed());
    }

    [Fact]
    public void TheEndStepSilencesTheReplayForTheRestOfTheTake()
    {
        using var r = new Rig();
        int a = -1;
        r.Capture(40, k => { if (k == 0) a = Play(r.Sfx, Long); });
        r.Replay.SetEndFrame();
        int end = r.Replay.GetEndFrame();
        Assert.Equal(30, end);
        r.Sfx.StopAllSfx();
        r.Sfx.PreReplay(20);
        for (int k = 20; k < end; k++) r.Sfx.PlayReplayData(k);
        Assert.True(r.Voice(a).isPlaying);
        r.Sfx.PlayReplayData(end);
        Assert.False(r.Voice(a).isPlaying);
        for (int k = end + 1; k < 40; k++) r.Sfx.PlayReplayData(k);
        Assert.All(Enumerable.Range(0, r.Sfx.GetPoolSize()), i => Assert.False(r.Voice(i).isPlaying));
    }

    [Fact]
    public void ALongShotsTakesPlayInStepAndTheRingOfRecordsRunsOnAcrossShots()
    {
        using var r = new Rig();
        int a = -1;
        r.Capture(700, k => { if (k == 0) a = Play(r.Sfx, Long); });
        Assert.Equal(700, r.Sfx.GetReplayDataCount());
        r.Sfx.StopAllSfx();
        r.Sfx.PreReplay(50);
        r.Sfx.PlayReplayData(50);
        Assert.True(r.Voice(a).isPlaying);
        Assert.Equal(r.Positions[50][a], r.Voice(a).timeSamples);

        // the next shot's list starts empty; its records come from where the last shot stopped
        r.Replay.CaptureReplay();
        Assert.Equal(0, r.Sfx.GetReplayDataCount());
        var first = r.Sfx.GetNextReplayData();
        for (int i = 1; i < SFXManager.REPLAYBUFFER; i++) Assert.NotSame(first, r.Sfx.GetNextReplayData());
        Assert.Same(first, r.Sfx.GetNextReplayData());
        Assert.Equal(ReplayManager.MAX_CAPTURE_STEPS, SFXManager.REPLAYBUFFER);
    }

    public static TheoryData<int, string?> Endings() => new()
    {
        // the alley, and the loop its replay's end brings back (none: silence)
        { (int)Environment.THEME.STANDARD, null },
        { (int)Environment.THEME.STANDARD_CHAMPIONS, null },
        { (int)Environment.THEME.CANDY, "chocolateFountainLoop" },
        { (int)Environment.THEME.STANDARD_COSMIC, "cosmicLaneDividerLoop" },
        { (int)Environment.THEME.PIRATE, "pirateCaveAmbience" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void TheReplaysEndStopsEverySoundAndBringsTheAlleysLoopBack(int themeValue, string? loop)
    {
        var theme = (Environment.THEME)themeValue;
        using var r = new Rig(theme, alley: true);
        r.Sound.Runtime.Build(() => new SceneObject("Environment").AddComponent<Environment>());
        // the loops a replay stops and the ones it does not
        if (theme == Environment.THEME.PIRATE) r.Sfx.PirateCaveAmbience();
        r.Sound.Step(2);
        Play(r.Sfx, Long);
        r.Sfx.OnGameLoaded(null, EventArgs.Empty);
        r.Sfx.OnGameLoaded(null, EventArgs.Empty);
        r.Capture(20);
        r.Replay.SetEndFrame();
        r.Replay.replayInfo[0].startFrame = 0;
        r.Replay.PlayReplayDelayed(0);
        Assert.True(r.Sound.Host.RunUntil(() => r.Replay.isReplay, 2));
        Assert.True(r.Sound.Host.RunUntil(() => !r.Replay.isReplay, 5));
        r.Sound.Step(1);
        // (the cave's waves come and go by themselves)
        var playing = Enumerable.Range(0, r.Sfx.GetPoolSize()).Select(r.Voice).Where(v => v.isPlaying && !v.clip!.name.StartsWith("WaterAmbient"))
            .Select(v => v.clip!.name).ToList();
        // subscribed once, however often the game loaded: one loop, not two
        if (loop is null) Assert.Empty(playing);
        else Assert.Equal(loop, Assert.Single(playing));
    }

    /// <summary>Arms a replay and cancels it at once, then waits for the cancel's end (its event goes out there).</summary>
    private static void CancelAReplay(SoundRig rig, ReplayManager replay)
    {
        replay.PlayReplayDelayed(1000);
        replay.CancelReplay();
        Assert.True(rig.Host.RunUntil(() => !replay.IsEndingReplay(), 2), "the cancel never ended");
    }

    [Fact]
    public void WithoutAReplayManagerTheGameLoadSubscribesToNothing()
    {
        using var rig = new SoundRig();
        Assert.Null(ReplayManager.instance);
        rig.Sfx.OnGameLoaded(null, EventArgs.Empty);
        // the replay's calls without a replay manager or a record do nothing
        rig.Sfx.PlayReplayData(0);
        rig.Sfx.PreReplay(0);
        rig.Step(2);

        // a replay manager that comes after that load is not heard: its cancel leaves the sounds playing
        var replay = rig.Runtime.Build(() => new SceneObject("ReplayManager").AddComponent<ReplayManager>());
        int voice = Play(rig.Sfx, Long);
        CancelAReplay(rig, replay);
        Assert.True(rig.Sfx.GetVoice(voice)!.isPlaying, "the sounds stopped at the cancel of a replay manager the load never had");

        // the next load joins it, and the same cancel stops every sound
        rig.Sfx.OnGameLoaded(null, EventArgs.Empty);
        CancelAReplay(rig, replay);
        Assert.False(rig.Sfx.GetVoice(voice)!.isPlaying);
    }
}
