using System.Collections.Concurrent;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// A real pocket strike and its replay, heard in each alley (on the standard lane, as the themed alleys'
/// own lanes are not built yet): what the mixer made is kept, written to a WAV file and measured.
/// </summary>
public sealed class ShotSound
{
    public Environment.THEME Theme;
    public string WavPath = "";
    public float[] Mix = Array.Empty<float>();
    public int Rate;
    public double LaunchAt, FirstPinAt = double.NaN, StrikeAt = double.NaN, LineAt = double.NaN, ReplayAt = double.NaN, EndAt = double.NaN;
    public float PreLimitPeak, ShotPreLimitPeak;
    public int MostPinVoices, PinVoicesStarted, HardestPinHit = -1;
    public readonly List<(float speedSquared, float pitch)> Roll = new();
    public readonly List<string> ReplayFaults = new();
    public int RestartsChecked, TakesHeard;
    public readonly HashSet<float> TakeSpeeds = new();
    public bool SilentAfterReplay, LoopBack;
    public string? LoopClip;
    public string? LoudAt;
    /// <summary>The music's RMS as it plays (its track's RMS times its voice's volume); 0 without music.</summary>
    public double MusicRms;

    public double Rms(double from, double to) => AudioRigMath.Rms(Mix, Rate, from, to);
    /// <summary>The roll alone: from when the ball's drop has died away to just before the first pin.</summary>
    public double RollRms() => Rms(LaunchAt + 0.15, FirstPinAt - 0.02);
    /// <summary>The crash: the first 0.4 s from the first pin.</summary>
    public double CrashRms() => Rms(FirstPinAt, FirstPinAt + 0.4);
    /// <summary>The crash's loudest sample: within a second of the first pin (its frame's start included).</summary>
    public double CrashPeak() => AudioRigMath.Peak(Mix, Rate, FirstPinAt - 0.02, FirstPinAt + 1);
}

internal static class AudioRigMath
{
    public static double Rms(float[] stereo, int rate, double from, double to)
    {
        int a = Math.Clamp((int)(from * rate), 0, stereo.Length / 2), b = Math.Clamp((int)(to * rate), a, stereo.Length / 2);
        double sum = 0;
        for (int i = 2 * a; i < 2 * b; i++) sum += (double)stereo[i] * stereo[i];
        return Math.Sqrt(sum / Math.Max(1, 2 * (b - a)));
    }

    public static double Peak(float[] stereo, int rate, double from, double to)
    {
        int a = Math.Clamp((int)(from * rate), 0, stereo.Length / 2), b = Math.Clamp((int)(to * rate), a, stereo.Length / 2);
        float p = 0f;
        for (int i = 2 * a; i < 2 * b; i++) p = Math.Max(p, Math.Abs(stereo[i]));
        return p;
    }

    public static double Db(double ratio) => 20 * Math.Log10(Math.Max(ratio, 1e-12));
}

/// <summary>
/// Records the strike and its replay in every alley, side by side; the standard hall's strike once more
/// without the music (the lane heard alone); and the callouts of a game alone.
/// </summary>
public sealed class ShotSoundRecordings
{
    public readonly IReadOnlyDictionary<Environment.THEME, ShotSound> ByTheme;
    public readonly ShotSound WithoutMusic;
    public readonly IReadOnlyList<CalloutSound> Callouts;

    /// <summary>A long enough roll to hear it before the crash.</summary>
    public static string OutFolder =>
        System.Environment.GetEnvironmentVariable("TENPIN_SOUNDS_OUT") ?? Path.Combine(AppContext.BaseDirectory, "sounds");

    public ShotSoundRecordings()
    {
        var themes = new[] { Environment.THEME.STANDARD, Environment.THEME.STANDARD_COSMIC, Environment.THEME.STANDARD_CHAMPIONS, Environment.THEME.PIRATE, Environment.THEME.CANDY };
        var done = new ConcurrentDictionary<Environment.THEME, ShotSound>();
        var dry = Task.Run(() => Record(Environment.THEME.STANDARD, withMusic: false));
        var callouts = Task.Run(CalloutSound.RecordGames);
        Parallel.ForEach(themes, theme => done[theme] = Record(theme));
        ByTheme = done;
        WithoutMusic = dry.Result;
        Callouts = callouts.Result;
    }

    private static bool IsPin(string name) =>
        name.StartsWith("PinHit_") || name.StartsWith("PinHitLane_") || name.StartsWith("PinHitSoft_") || name.StartsWith("BallPinHit_");

    private static ShotSound Record(Environment.THEME theme, bool withMusic = true)
    {
        var rec = new ShotSound { Theme = theme };
        var sink = new CaptureSink();
        AudioMixer? mixer = null;
        using var r = new ReplayLane(setup: rt => mixer = rt.AddModule(new AudioMixer(rt, sink)));
        var lane = r.Lane;
        var sfx = SFXManager.instance!;
        var music = MusicManager.instance!;
        rec.Rate = mixer!.SampleRate;

        // the alley's sounds and music in place of the standard hall's
        if (theme != Environment.THEME.STANDARD)
        {
            sfx.UnloadAlleyClips(Environment.THEME.STANDARD);
            lane.Loader.currentTheme = theme;
            GameEngine.environment = theme; // the alley the player has equipped is the one a game loads
            var load = sfx.StartCoroutine(sfx.LoadAlleyClips(theme));
            Assert.True(r.RunUntil(() => load.IsDone, 10));
            music.UnloadMusicClips();
            var tracks = music.StartCoroutine(music.LoadMusicClips(theme));
            Assert.True(r.RunUntil(() => tracks.IsDone, 10));
            music.PlayOrFadeToNewTheme();
            if (theme == Environment.THEME.PIRATE) sfx.PirateCaveAmbience();
        }
        rec.LoopClip = theme switch
        {
            Environment.THEME.STANDARD_COSMIC => "cosmicLaneDividerLoop",
            Environment.THEME.CANDY => "chocolateFountainLoop",
            Environment.THEME.PIRATE => "pirateCaveAmbience",
            _ => null,
        };
        // the new music playing, the cave's ambience up
        Assert.True(r.RunUntil(() => music.GetMusicSource().isPlaying && !music.IsFadingOut(), 5));
        if (withMusic)
        {
            var track = music.GetMusicSource().clip!;
            var data = new float[track.samples * track.channels];
            track.GetData(data, 0);
            var heard = data.AsSpan(MusicScore.LeadInSamples * track.channels);
            double sum = 0;
            foreach (var x in heard) sum += (double)x * x;
            rec.MusicRms = Math.Sqrt(sum / heard.Length) * music.GetMusicSource().volume;
        }
        else music.SetMusicVolume(0f);
        r.Step(100);

        sink.Clear();
        mixer.ResetPreLimitPeak();
        double t = 0;
        var voices = Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!).ToArray();
        var was = new (bool playing, AudioClip? clip, int at)[voices.Length];
        void Note(Action<int, AudioSource> started)
        {
            for (int i = 0; i < voices.Length; i++)
            {
                var v = voices[i];
                bool begun = v.isPlaying && (!was[i].playing || !ReferenceEquals(was[i].clip, v.clip) || v.timeSamples < was[i].at);
                if (begun) started(i, v);
                was[i] = (v.isPlaying, v.clip, v.timeSamples);
            }
        }
        void Loud()
        {
            if (mixer!.PreLimitPeak > 1f && rec.LoudAt is null)
                rec.LoudAt = $"{t:0.00}: " + string.Join(",", voices.Where(v => v.isPlaying).Select(v => $"{v.clip!.name}@{v.volume:0.00}"));
        }
        // one frame: the clock, the line's start and the first moment the mix went over full scale
        void Frame()
        {
            r.Step(1);
            t += 0.02;
            Loud();
            if (double.IsNaN(rec.LineAt) && voices.Any(v => v.isPlaying && v.clip!.name.StartsWith("Announcer_"))) rec.LineAt = t;
        }
        // the HUD's strike callout asks for the line: the rig only notes when the strike came
        lane.Game.Strike += (_, _) => rec.StrikeAt = t;

        for (int f = 0; f < 25; f++) Frame();
        rec.LaunchAt = t;
        // from far enough back that the roll is heard on its own, past the drop and its echo in the cave
        r.RollStrike(runUp: 5.5f);
        t += 0.04;
        while (r.Replay.IsCapturing())
        {
            Frame();
            int pins = voices.Count(v => v.isPlaying && IsPin(v.clip!.name));
            rec.MostPinVoices = Math.Max(rec.MostPinVoices, pins);
            Note((_, v) =>
            {
                string name = v.clip!.name;
                if (IsPin(name))
                {
                    rec.PinVoicesStarted++;
                    if (double.IsNaN(rec.FirstPinAt)) rec.FirstPinAt = t;
                    if (name.StartsWith("PinHit_")) rec.HardestPinHit = Math.Max(rec.HardestPinHit, int.Parse(name[^2..]) - 1);
                }
            });
            var (type, roll) = sfx.GetBallRoll();
            if (type == SFXManager.BallRollType.LANE && roll >= 0)
                rec.Roll.Add((lane.Balls.GetBallVelocitySqrMagnitude(), voices[roll].pitch));
        }
        rec.ShotPreLimitPeak = mixer.PreLimitPeak;

        // what the capture recorded, as values
        var snaps = sfx.GetReplayDataList().Select(s => (index: s.index, playing: s.isPlaying.ToArray(), clip: s.clip.ToArray(),
            pitch: s.pitch.ToArray(), at: s.timeSamples.ToArray())).ToList();

        bool ended = false;
        r.Replay.ReplayEnded += (_, _) => ended = true;
        for (int f = 0; f < 1500 && !r.Replay.isReplay; f++) Frame();
        Assert.True(r.Replay.isReplay, "the strike was not replayed");
        rec.ReplayAt = t;
        int take = r.Replay.GetReplayCount(), start = r.Replay.GetPlaybackFrame();
        rec.TakesHeard = 1;
        while (r.Replay.isReplay && !ended)
        {
            int before = r.Replay.GetPlaybackFrame();
            Frame();
            if (!r.Replay.isReplay || ended) break;
            if (r.Replay.GetReplayCount() != take)
            {
                take = r.Replay.GetReplayCount();
                start = r.Replay.GetPlaybackFrame();
                rec.TakesHeard++;
                continue;
            }
            int k = r.Replay.GetPlaybackFrame() - 1;
            if (k != before || k < 0 || k >= snaps.Count) continue;
            // the step just replayed: every voice the shot began there is playing it again, slowed
            float speed = r.Replay.GetCurrentReplaySpeed();
            rec.TakeSpeeds.Add(speed);
            var s = snaps[k];
            for (int i = 0; i < voices.Length; i++)
            {
                bool begun = s.playing[i] && (k == start || k == 0 || !snaps[k - 1].playing[i] || !ReferenceEquals(snaps[k - 1].clip[i], s.clip[i]));
                if (!begun || s.clip[i] is not { } clip || s.at[i] > clip.samples - clip.frequency / 5) continue;
                rec.RestartsChecked++;
                var v = voices[i];
                if (!v.isPlaying || !ReferenceEquals(v.clip, clip) || Math.Abs(v.pitch - s.pitch[i] * speed) > 1e-4f)
                    rec.ReplayFaults.Add($"step {k} voice {i}: {v.clip?.name} playing {v.isPlaying} pitch {v.pitch} (shot {clip.name} at {s.pitch[i]} × {speed})");
            }
        }
        rec.EndAt = t;
        // the replay's end: everything stopped, then the alley's loop back
        var after = voices.Where(v => v.isPlaying).Select(v => v.clip!.name).ToList();
        rec.SilentAfterReplay = after.All(n => n == rec.LoopClip || n.StartsWith("WaterAmbient"));
        rec.LoopBack = rec.LoopClip is null || after.Contains(rec.LoopClip);

        for (int f = 0; f < 500 && lane.NextShots == 0; f++) Frame();
        Assert.True(lane.NextShots > 0, "the game did not go on");
        for (int f = 0; f < 50; f++) Frame();
        rec.PreLimitPeak = mixer.PreLimitPeak;
        rec.Mix = sink.ToArray();
        Directory.CreateDirectory(OutFolder);
        rec.WavPath = Path.Combine(OutFolder, $"strike-and-replay-{theme.ToString().ToLowerInvariant()}{(withMusic ? "" : "-without-music")}.wav");
        sink.SaveWav(rec.WavPath, rec.Rate);
        return rec;
    }
}

/// <summary>
/// One shot callout as heard: every sound of the game (the lane, the props, the music) but the callouts'
/// stingers and the announcer's lines muted, from the ball's end to three seconds on.
/// </summary>
public sealed record CalloutSound(string Ball, double Peak, string LoudestWith)
{
    private static readonly HashSet<string> Stingers = new()
    {
        "calloutGutter", "calloutMiss", "rollIn", "ping", "shing", "shingOut", "spareTing", "strikeTing", "tingOut", "tong",
        "turkeyGobble", "turkeyGobbleGolden", "whoosh", "whooshGhost", "whooshHeavy", "whooshIn", "whooshInOut", "whooshOut",
    };

    private static bool IsCallout(string clip) => Stingers.Contains(clip) || clip.StartsWith("Announcer_", StringComparison.Ordinal);

    /// <summary>Each frame: the other sounds muted, and where the mix was with which callout sounds playing.</summary>
    private sealed class Ears : Component
    {
        public CaptureSink Sink = null!;
        public IReadOnlyList<AudioSource> Voices = Array.Empty<AudioSource>();
        public readonly List<(int frame, string playing)> Frames = new();

        protected override void LateUpdate()
        {
            foreach (var v in Voices)
                if (v.isPlaying && !IsCallout(v.clip!.name)) v.volume = 0f;
            Frames.Add((Sink.Frames, string.Join(",", Voices.Where(v => v.isPlaying && v.volume > 0f).Select(v => v.clip!.name))));
        }
    }

    /// <summary>A perfect game, then a game of a split, a spare, a gutter ball and a miss: every callout they call.</summary>
    public static IReadOnlyList<CalloutSound> RecordGames()
    {
        var sink = new CaptureSink();
        AudioMixer? mixer = null;
        using var lane = new LaneFixture(1, 10, frameTime: 0.02, setup: rt => mixer = rt.AddModule(new AudioMixer(rt, sink)));
        int rate = mixer!.SampleRate;
        var ears = new SceneObject("Ears").AddComponent<Ears>();
        ears.Sink = sink;
        ears.Voices = lane.Host.Runtime.Scenes.FindObjectsOfType<AudioSource>();
        var ads = AdNetwork.For(lane.Host.Runtime);
        var heard = new List<CalloutSound>();
        void Ball(string name, Action bowl)
        {
            int from = ears.Frames.Count;
            bowl();
            // three seconds on, the player closing any ad (an ad holds the sound while it shows)
            for (int f = 0; f < 150; f++)
            {
                if (ads.Showing is not null) ads.CloseShowing();
                lane.Host.Step(1);
            }
            var mix = sink.ToArray();
            var loudest = (peak: 0.0, with: "");
            for (int k = from + 1; k < ears.Frames.Count; k++)
            {
                double p = AudioRigMath.Peak(mix, rate, (double)ears.Frames[k - 1].frame / rate, (double)ears.Frames[k].frame / rate);
                if (p > loudest.peak) loudest = (p, ears.Frames[k - 1].playing);
            }
            heard.Add(new CalloutSound(name, loudest.peak, loudest.with));
        }
        for (int i = 1; i <= 12; i++) Ball($"strike {i}", () => lane.Bowl(10));
        lane.PlayAgain();
        Ball("split", () => lane.BowlPins(1, 2, 3, 4, 5, 6, 8, 9));
        Ball("spare", () => lane.Bowl(2));
        Ball("gutter", () => lane.Bowl(0, inGutter: true));
        Ball("miss", () =>
        {
            // the fixture's gutter ball stays in the gutter until the next launch: this one is not
            lane.Ball.SetIfBallInGutter(false);
            lane.Bowl(0);
        });
        return heard;
    }
}

public class ShotSoundTests : IClassFixture<ShotSoundRecordings>
{
    private readonly ShotSoundRecordings recs;
    private readonly ITestOutputHelper output;

    public ShotSoundTests(ShotSoundRecordings recs, ITestOutputHelper output)
    {
        this.recs = recs;
        this.output = output;
        foreach (var rec in recs.ByTheme.Values.OrderBy(r => r.Theme))
        {
            double roll = rec.RollRms(), crash = rec.CrashRms();
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{rec.Theme}: {rec.Mix.Length / 2.0 / rec.Rate:0.0} s, RMS {AudioRigMath.Db(rec.Rms(0, 999)):0.0} dBFS, pre-limit peak {rec.PreLimitPeak:0.000} (shot {rec.ShotPreLimitPeak:0.000}), roll {AudioRigMath.Db(roll):0.0} dBFS, crash {AudioRigMath.Db(crash):0.0} dBFS ({AudioRigMath.Db(crash / roll):+0.0;-0.0} dB), pin voices {rec.PinVoicesStarted} (at once {rec.MostPinVoices}, hardest PinHit {rec.HardestPinHit + 1} of 8), " +
                $"{(rec.LoudAt is null ? "" : "over full scale at " + rec.LoudAt + ", ")}line {rec.LineAt - rec.StrikeAt:0.00} s after the strike, takes {rec.TakesHeard}, restarts checked {rec.RestartsChecked}, {rec.WavPath}"));
        }
        var dry = recs.WithoutMusic;
        output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"without music: roll {AudioRigMath.Db(dry.RollRms()):0.0} dBFS over the music's {AudioRigMath.Db(recs.ByTheme[Environment.THEME.STANDARD].MusicRms):0.0} dBFS, crash peak {dry.CrashPeak():0.000}, before it {AudioRigMath.Peak(dry.Mix, dry.Rate, 0, dry.FirstPinAt - 0.02):0.000}, after it to the replay {AudioRigMath.Peak(dry.Mix, dry.Rate, dry.FirstPinAt + 1, dry.ReplayAt):0.000}, the replay {AudioRigMath.Peak(dry.Mix, dry.Rate, dry.ReplayAt, dry.EndAt):0.000}, after {AudioRigMath.Peak(dry.Mix, dry.Rate, dry.EndAt, 999):0.000}"));
        foreach (var c in recs.Callouts)
            output.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"  callout of {c.Ball}: peak {c.Peak:0.000} with {c.LoudestWith}"));
    }

    [Fact]
    public void ARollingBallIsClearlyHeardOverTheMusic()
    {
        // the roll of the standard hall's strike without the music, against the music as it plays under the same strike
        double roll = recs.WithoutMusic.RollRms(), music = recs.ByTheme[Environment.THEME.STANDARD].MusicRms;
        Assert.True(music > 0.005, $"the music at {AudioRigMath.Db(music):0.0} dBFS");
        Assert.True(AudioRigMath.Db(roll / music) >= 6, $"the roll {AudioRigMath.Db(roll / music):+0.0;-0.0} dB over the music");
    }

    [Fact]
    public void TheCrashIsTheLoudestSoundOfAShotAndNoCalloutOutdoesIt()
    {
        double crash = recs.WithoutMusic.CrashPeak();
        Assert.Equal(16, recs.Callouts.Count);
        Assert.All(recs.Callouts, c =>
        {
            Assert.True(c.Peak > 0.05, $"the callout of the {c.Ball} was not heard");
            Assert.True(c.Peak <= crash, $"the callout of the {c.Ball} peaks at {c.Peak:0.000} ({c.LoudestWith}), over the crash's {crash:0.000}");
        });
        // and nothing else of the shot, its own callout among them: before the crash, and after it up to the replay
        // (whose takes play the crash again) and from the replay's end
        var dry = recs.WithoutMusic;
        double before = AudioRigMath.Peak(dry.Mix, dry.Rate, 0, dry.FirstPinAt - 0.02);
        double after = Math.Max(AudioRigMath.Peak(dry.Mix, dry.Rate, dry.FirstPinAt + 1, dry.ReplayAt), AudioRigMath.Peak(dry.Mix, dry.Rate, dry.EndAt, 999));
        Assert.True(Math.Max(before, after) <= crash, $"the shot peaks at {before:0.000} before the crash and {after:0.000} after it, over the crash's {crash:0.000}");
    }

    [Fact]
    public void EveryAlleysShotSoundsWithoutClippingBeforeTheLimiter()
    {
        Assert.Equal(5, recs.ByTheme.Count);
        Assert.All(recs.ByTheme.Values, rec =>
        {
            Assert.True(rec.Rms(0, 999) > 0.01, $"{rec.Theme} is silent");
            Assert.True(rec.PreLimitPeak <= 1f, $"{rec.Theme}: the mix reached {rec.PreLimitPeak} before the limiter");
            Assert.True(File.Exists(rec.WavPath));
        });
    }

    [Fact]
    public void TheCrashIsAtLeastSixDecibelsOverTheRoll()
    {
        Assert.All(recs.ByTheme.Values, rec =>
        {
            double roll = rec.RollRms(), crash = rec.CrashRms();
            Assert.True(AudioRigMath.Db(crash / roll) >= 6, $"{rec.Theme}: crash {AudioRigMath.Db(crash / roll):0.0} dB over the roll");
        });
    }

    [Fact]
    public void AStrikeLayersManyPinVoicesTheHardestOnLaterClipsAndTheLineComesHalfASecondAfterTheCallout()
    {
        var rec = recs.ByTheme[Environment.THEME.STANDARD];
        Assert.True(rec.PinVoicesStarted >= 10, $"{rec.PinVoicesStarted} pin voices");
        Assert.True(rec.MostPinVoices >= 4, $"at most {rec.MostPinVoices} pin voices at once");
        Assert.True(rec.HardestPinHit >= 4, $"the hardest pin hit took clip {rec.HardestPinHit + 1} of 8");
        Assert.InRange(rec.LineAt - rec.StrikeAt, 0.5, 0.5 + 0.045);
    }

    [Fact]
    public void TheRollsPitchFollowsTheBallsSpeedEachFrame()
    {
        var rec = recs.ByTheme[Environment.THEME.STANDARD];
        Assert.True(rec.Roll.Count > 15, $"{rec.Roll.Count} rolling frames");
        foreach (var (v2, pitch) in rec.Roll)
        {
            float i = Math.Min(1f, v2 * 0.01f);
            Assert.Equal(0.6f + 0.4f * Math.Clamp(MathF.Sin(MathF.PI / 2 * MathF.Sin(MathF.PI / 2 * i)), 0f, 1f), pitch, 4);
        }
        // faster is higher
        var bySpeed = rec.Roll.OrderBy(x => x.speedSquared).ToList();
        Assert.True(bySpeed.Zip(bySpeed.Skip(1)).All(p => p.Second.pitch >= p.First.pitch - 1e-5f));
        Assert.True(bySpeed[^1].pitch > bySpeed[0].pitch + 0.05f, $"pitch {bySpeed[0].pitch} to {bySpeed[^1].pitch}");
    }

    [Fact]
    public void EachTakeRestartsTheShotsVoicesAtTheirStepsSlowedAndTheLoopsComeBackAfter()
    {
        Assert.All(recs.ByTheme.Values, rec =>
        {
            Assert.Equal(3, rec.TakesHeard);
            Assert.True(rec.RestartsChecked > 20, $"{rec.Theme}: {rec.RestartsChecked} restarts checked");
            Assert.Empty(rec.ReplayFaults);
            Assert.True(rec.SilentAfterReplay, $"{rec.Theme}: sounds went on after the replay");
            Assert.True(rec.LoopBack, $"{rec.Theme}: {rec.LoopClip} did not come back");
        });
        Assert.Equal(new[] { 1f / 3, 0.5f, 1f }, recs.ByTheme[Environment.THEME.STANDARD].TakeSpeeds.Order());
    }
}
