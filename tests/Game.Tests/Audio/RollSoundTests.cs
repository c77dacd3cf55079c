using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// The ball's rolling loops over real throws, heard as the mixer made them (the music off, so the lane
/// is heard alone): the lane's roll from the launch on, wherever on the lane the ball starts, and the
/// gutter's from the drop into the gutter until the ball falls off its end into the pit.
/// </summary>
public class RollSoundTests
{
    private readonly ITestOutputHelper output;
    public RollSoundTests(ITestOutputHelper output) => this.output = output;

    /// <summary>A rolling loop is heard at this level or over (a roll is near -30 dBFS; the lane alone, silent).</summary>
    private const double Heard = -45;

    /// <summary>One frame of a shot: where the ball was and which rolling loop sounded.</summary>
    private readonly record struct Frame(double T, Vector3 Ball, bool InGutter, SFXManager.BallRollType Type, string? Clip);

    private sealed class Shot
    {
        public readonly List<Frame> Frames = new();
        public double LaunchAt, CushionAt = double.NaN;
        public float[] Mix = Array.Empty<float>();
        public int Rate;
        public double Rms(double from, double to) => AudioRigMath.Rms(Mix, Rate, from, to);
    }

    /// <summary>A ball set down at <paramref name="start"/> and launched along <paramref name="direction"/>, followed for <paramref name="seconds"/>.</summary>
    private static Shot Throw(Vector3 start, Vector3 direction, float speed, double seconds)
    {
        var shot = new Shot();
        var sink = new CaptureSink();
        AudioMixer? mixer = null;
        using var r = new ReplayLane(setup: rt => mixer = rt.AddModule(new AudioMixer(rt, sink)));
        shot.Rate = mixer!.SampleRate;
        var sfx = SFXManager.instance!;
        // the lane alone: no music, and the props' own voices (the oil machine's hum) silent
        MusicManager.instance!.SetMusicVolume(0f);
        var pool = Enumerable.Range(0, sfx.GetPoolSize()).Select(sfx.GetVoice).ToHashSet();
        foreach (var prop in r.Lane.Host.Runtime.Scenes.FindObjectsOfType<AudioSource>().Where(a => !pool.Contains(a))) prop.mute = true;
        r.Step(50);
        sink.Clear();
        double t = 0;
        void Note()
        {
            var (type, voice) = sfx.GetBallRoll();
            var v = sfx.GetVoice(voice);
            shot.Frames.Add(new Frame(t, r.Lane.Balls.GetBallPosition(), r.Lane.Balls.GetIfBallInGutter(), type,
                v is { isPlaying: true } ? v.clip?.name : null));
        }
        void Cushion(SoundWanted w)
        {
            if (w.Cue == SoundCue.BALL_HIT_CUSHION_GUTTER && double.IsNaN(shot.CushionAt)) shot.CushionAt = t;
        }
        Messages.Listen<SoundWanted>(Cushion);
        r.Step(10);
        t = 0.2;
        shot.LaunchAt = t + 0.02;
        r.Roll(start, direction, speed);
        t += 0.04;
        Note();
        while (t < shot.LaunchAt + seconds)
        {
            r.Step(1);
            t += 0.02;
            Note();
        }
        Messages.Unlisten<SoundWanted>(Cushion);
        shot.Mix = sink.ToArray();
        return shot;
    }

    public static TheoryData<string, float> GutterBalls() => new()
    {
        { "left", -1f },
        { "right", 1f },
    };

    [Theory]
    [MemberData(nameof(GutterBalls))]
    public void AGutterBallIsHeardRollingFromItsDropIntoTheGutterUntilItFallsIntoThePit(string side, float s)
    {
        var shot = Throw(new Vector3(0.3f * s, LaneGeometry.BallRadius, -1f), new Vector3(0.03f * s, 0f, 1f), 7f, 4);
        int entry = shot.Frames.FindIndex(f => f.InGutter);
        int pit = shot.Frames.FindIndex(f => f.Ball.Z > LaneGeometry.DeckEnd);
        Assert.True(entry > 0 && pit > entry, $"{side}: into the gutter at frame {entry}, the pit at {pit}");
        Assert.False(double.IsNaN(shot.CushionAt), $"{side}: the ball never reached the cushion");
        double into = shot.Frames[entry].T, end = shot.Frames[pit].T;
        output.WriteLine(FormattableString.Invariant($"{side}: gutter from {into:0.00} s to the pit at {end:0.00} s, the cushion at {shot.CushionAt:0.00} s"));

        // the gutter's loop, frame by frame, from the drop to the gutter's end; none at the cushion
        var silent = shot.Frames.Skip(entry).Take(pit - entry).Where(f => f.Type != SFXManager.BallRollType.GUTTER || f.Clip != "ball_rollGutter").ToList();
        Assert.True(silent.Count == 0, $"{side}: no gutter roll at {string.Join(", ", silent.Select(f => f.T.ToString("0.00")))}");
        var atCushion = shot.Frames.First(f => f.T >= shot.CushionAt);
        Assert.Null(atCushion.Clip);

        // and in the mix: every tenth of a second of the gutter is heard (a stopped loop's echo dies within it)
        var quiet = new List<string>();
        for (double w = into + 0.1; w + 0.1 <= end; w += 0.1)
        {
            double db = AudioRigMath.Db(shot.Rms(w, w + 0.1));
            if (db < Heard) quiet.Add(FormattableString.Invariant($"{w:0.0} s: {db:0.0} dBFS"));
        }
        output.WriteLine(FormattableString.Invariant($"{side}: the gutter {AudioRigMath.Db(shot.Rms(into + 0.1, end)):0.0} dBFS"));
        Assert.True(quiet.Count == 0, $"{side}: the gutter barely heard at {string.Join("; ", quiet)}");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(-0.3f)]
    [InlineData(0.4f)]
    public void ABallMovedSidewaysBeforeItsLaunchIsHeardRollingOnTheLane(float x)
    {
        var shot = Throw(new Vector3(x, LaneGeometry.BallRadius, -1f), Vector3.UnitZ, 7f, 1);
        // a contact made again after the move may cost the first frame, never more
        var rolling = shot.Frames.Skip(1).ToList();
        var silent = rolling.Where(f => f.Type != SFXManager.BallRollType.LANE || f.Clip != "ball_roll").Select(f => f.T.ToString("0.00")).ToList();
        Assert.True(silent.Count == 0, $"moved to x = {x}: no lane roll at {string.Join(", ", silent)} of {rolling.Count} frames");
        double roll = AudioRigMath.Db(shot.Rms(shot.LaunchAt + 0.3, shot.LaunchAt + 1));
        Assert.True(roll > Heard, $"moved to x = {x}: the roll at {roll:0.0} dBFS");
    }
}
