using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// The pirate cave's skeletons heard in a rolled strike: the whole shot's sound and the skeletons' alone are
/// rendered to WAV files and drawn as a picture of their loudness over time, and the skeletons' teeth, tankard
/// and coins are heard from their cheer after the strike, and not before it.
/// </summary>
public class SkeletonSoundTests
{
    private readonly ITestOutputHelper output;
    public SkeletonSoundTests(ITestOutputHelper output) => this.output = output;

    /// <summary>What one recording heard: the mix, the strike's moment and every sound the skeletons' clips called, with its moment.</summary>
    private sealed record Heard(float[] Mix, int Rate, double StrikeAt, List<(double at, string skeleton, string sound)> Calls, string WavPath);

    /// <summary>Notes every call of a skeleton's sounds, as its clips' events make them (beside the skeleton's own receiver).</summary>
    private sealed class Ear : Component
    {
        public Func<double> clock = () => 0;
        public readonly List<(double at, string skeleton, string sound)> calls = new();
        private void Note(string sound) => calls.Add((clock(), gameObject.name, sound));
        [Message] public void SkeletonTeethTap() => Note(nameof(SkeletonTeethTap));
        [Message] public void SkeletonTeethKnock() => Note(nameof(SkeletonTeethKnock));
        [Message] public void MetalCupTap() => Note(nameof(MetalCupTap));
        [Message] public void MetalCupHit() => Note(nameof(MetalCupHit));
        [Message] public void CoinShuffle() => Note(nameof(CoinShuffle));
    }

    /// <summary>Every frame, every voice but the skeletons' is silenced (the skeletons heard alone).</summary>
    private sealed class Mute : Component
    {
        public AudioSource[] voices = Array.Empty<AudioSource>();
        protected override void LateUpdate()
        {
            foreach (var v in voices) v.volume = 0f;
        }
    }

    private static Heard Record(bool skeletonsAlone)
    {
        var sink = new CaptureSink();
        AudioMixer? mixer = null;
        using var r = new ReplayLane(theme: Environment.THEME.PIRATE, setup: rt => mixer = rt.AddModule(new AudioMixer(rt, sink)));
        var lane = r.Lane;
        var skeletons = lane.Host.Runtime.Scenes.FindObjectsOfType<SkeletonPirateSFXManager>();
        Assert.Equal(2, skeletons.Count);
        double t = 0;
        var ears = skeletons.Select(s => { var e = s.gameObject.AddComponent<Ear>(); e.clock = () => t; return e; }).ToArray();
        if (skeletonsAlone)
        {
            var own = skeletons.Select(s => s.GetAudioSource()!).ToHashSet();
            new SceneObject("Mute").AddComponent<Mute>().voices =
                lane.Host.Runtime.Scenes.FindObjectsOfType<AudioSource>().Where(v => !own.Contains(v)).ToArray();
        }
        // the cave's ambience and music up before the roll
        r.Step(100);
        sink.Clear();
        double strikeAt = double.NaN;
        lane.Game.Strike += (_, _) => strikeAt = t;
        void Frame() { r.Step(1); t += 0.02; }
        for (int f = 0; f < 25; f++) Frame();
        r.RollStrike(runUp: 5.5f, offset: 0.05f);
        t += 0.04;
        // the shot, its end and three seconds of the cheer
        for (int f = 0; f < 500 && (double.IsNaN(strikeAt) || t < strikeAt + 3); f++) Frame();
        Assert.False(double.IsNaN(strikeAt), "the cave's rolled ball did not strike");
        var mix = sink.ToArray();
        Directory.CreateDirectory(ShotSoundRecordings.OutFolder);
        var wav = Path.Combine(ShotSoundRecordings.OutFolder, skeletonsAlone ? "strike-pirate-cave-skeletons.wav" : "strike-pirate-cave.wav");
        sink.SaveWav(wav, mixer!.SampleRate);
        return new Heard(mix, mixer.SampleRate, strikeAt, ears.SelectMany(e => e.calls).OrderBy(c => c.at).ToList(), wav);
    }

    [Fact]
    public void TheSkeletonsTeethTankardAndCoinsAreHeardFromTheirCheerAfterAStrike()
    {
        var runs = new[] { false, true }.AsParallel().Select(alone => (alone, heard: Record(alone))).ToDictionary(x => x.alone, x => x.heard);
        var all = runs[false];
        var alone = runs[true];
        foreach (var c in alone.Calls) output.WriteLine(FormattableString.Invariant($"{c.at - alone.StrikeAt:+0.00;-0.00} s from the strike: {c.skeleton} {c.sound}"));
        output.WriteLine($"{all.WavPath}\n{alone.WavPath}\n{DrawLoudness(all, alone)}");

        // both skeletons cheer with their own things: the captain's coins and teeth, the other's tankard and teeth
        string Sounds(string skeleton) => string.Join(",", alone.Calls.Where(c => c.skeleton == skeleton).Select(c => c.sound).Distinct().Order());
        Assert.Equal("CoinShuffle,SkeletonTeethKnock,SkeletonTeethTap", Sounds("theme_pirate_skeleton_captain"));
        Assert.Equal("MetalCupHit,MetalCupTap,SkeletonTeethKnock", Sounds("theme_pirate_skeleton_pirate"));
        Assert.All(alone.Calls, c => Assert.InRange(c.at - alone.StrikeAt, 0.0, 2.5));

        // heard: the skeletons alone are silent up to the strike and clearly sound in their cheer
        double before = AudioRigMath.Rms(alone.Mix, alone.Rate, 0, alone.StrikeAt);
        double cheer = AudioRigMath.Rms(alone.Mix, alone.Rate, alone.StrikeAt, alone.StrikeAt + 2);
        output.WriteLine(FormattableString.Invariant($"skeletons alone: {AudioRigMath.Db(before):0.0} dBFS before the strike, {AudioRigMath.Db(cheer):0.0} dBFS in the cheer; the whole shot {AudioRigMath.Db(AudioRigMath.Rms(all.Mix, all.Rate, 0, 999)):0.0} dBFS"));
        Assert.True(before < 1e-4, $"the skeletons sounded before the strike ({AudioRigMath.Db(before):0.0} dBFS)");
        Assert.True(AudioRigMath.Db(cheer) > -40, $"the skeletons' cheer is barely heard ({AudioRigMath.Db(cheer):0.0} dBFS)");
    }

    /// <summary>
    /// The loudness of the whole shot (grey) and of the skeletons alone (orange), 20 ms a column, on a decibel
    /// scale, with the strike marked in white: the picture of the render.
    /// </summary>
    private static string DrawLoudness(Heard all, Heard alone)
    {
        const int height = 240, column = 2;
        int columns = (int)(all.Mix.Length / 2 / (all.Rate * 0.02));
        int width = Math.Max(1, columns * column);
        var img = Raylib_cs.Raylib.GenImageColor(width, height, new Raylib_cs.Color((byte)16, (byte)18, (byte)28, (byte)255));
        try
        {
            int Height(Heard h, int k) =>
                (int)Math.Clamp((AudioRigMath.Db(AudioRigMath.Rms(h.Mix, h.Rate, k * 0.02, (k + 1) * 0.02)) + 72) / 72 * height, 0, height);
            for (int k = 0; k < columns; k++)
            {
                int a = Height(all, k), s = Height(alone, k);
                Raylib_cs.Raylib.ImageDrawRectangle(ref img, k * column, height - a, column, a, new Raylib_cs.Color((byte)110, (byte)116, (byte)130, (byte)255));
                if (s > 0) Raylib_cs.Raylib.ImageDrawRectangle(ref img, k * column, height - s, column, s, new Raylib_cs.Color((byte)255, (byte)150, (byte)40, (byte)255));
            }
            int strike = (int)(all.StrikeAt / 0.02) * column;
            Raylib_cs.Raylib.ImageDrawRectangle(ref img, strike, 0, 2, height, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)255));
            var path = Picture.PathFor("sound_pirate_strike_skeletons.png");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Raylib_cs.Raylib.ExportImage(img, path);
            return path;
        }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
    }
}
