using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>Every sound of the catalogue, made for real: there, audible, graded where it should be, and seamless where it loops.</summary>
public sealed class MadeCatalogue : IDisposable
{
    public readonly SoundRig Rig = new(waitForForever: false);
    public readonly Dictionary<string, AudioClip?> Singles = new();
    public readonly Dictionary<string, AudioClip[]> Sets = new();
    public readonly Dictionary<string, AudioClip[]> Music = new();

    public MadeCatalogue()
    {
        var assets = Rig.Assets;
        var singles = SoundCatalogue.SingleKeys.ToDictionary(k => k, k => assets.LoadAssetAsync<AudioClip>(k));
        var sets = SoundCatalogue.SetLabels.ToDictionary(s => s.label, s => assets.LoadAssetsAsync<AudioClip>(s.label));
        var music = SoundCatalogue.MusicLabels.ToDictionary(l => l, l => assets.LoadAssetsAsync<AudioClip>(l));
        Rig.Step(2);
        foreach (var (k, r) in singles) Singles[k] = r.Result;
        foreach (var (l, r) in sets) Sets[l] = r.Result.Select(c => c!).ToArray();
        foreach (var (l, r) in music) Music[l] = r.Result.Select(c => c!).ToArray();
        // every clip as a file, to listen to
        var folder = Path.Combine(ShotSoundRecordings.OutFolder, "clips");
        Directory.CreateDirectory(folder);
        foreach (var clip in All) WavFile.Write(Path.Combine(folder, clip.name + ".wav"), clip);
    }

    public IEnumerable<AudioClip> All => Singles.Values.Select(c => c!).Concat(Sets.Values.SelectMany(s => s)).Concat(Music.Values.SelectMany(s => s));

    public void Dispose() => Rig.Dispose();
}

public class SoundCatalogueTests : IClassFixture<MadeCatalogue>
{
    private readonly MadeCatalogue made;
    private readonly ITestOutputHelper output;

    public SoundCatalogueTests(MadeCatalogue made, ITestOutputHelper output)
    {
        this.made = made;
        this.output = output;
    }

    private static float[] Channel(AudioClip clip, int channel)
    {
        var all = new float[clip.samples * clip.channels];
        clip.GetData(all, 0);
        return Enumerable.Range(0, clip.samples).Select(i => all[i * clip.channels + channel]).ToArray();
    }

    private static double Rms(float[] s) => Math.Sqrt(s.Sum(x => (double)x * x) / s.Length);

    [Fact]
    public void TheCatalogueHoldsEveryKeyAndLabelTheGroupsLoad()
    {
        Assert.Equal(86, SoundCatalogue.SingleKeys.Count);
        Assert.Equal(39, SoundCatalogue.SetLabels.Count);
        Assert.Equal(5, SoundCatalogue.MusicLabels.Count);
        Assert.Equal(SoundCatalogue.SingleKeys.Count, SoundCatalogue.SingleKeys.Distinct().Count());
        Assert.All(made.Singles, p => Assert.True(p.Value is not null, $"{p.Key} did not load"));
        Assert.All(made.Sets, p => Assert.Equal(SoundCatalogue.SetLabels.Single(s => s.label == p.Key).count, p.Value.Length));
        Assert.Equal((8, 6, 4, 3), (made.Sets["PinHit"].Length, made.Sets["PinHitLane"].Length, made.Sets["PinHitSoft"].Length, made.Sets["WaterAmbient"].Length));
        Assert.All(made.Music.Values, tracks => Assert.Equal(SoundCatalogue.TracksPerTheme, tracks.Length));
        // a label lists its clips in the order they were registered: softest first
        Assert.Equal(Enumerable.Range(0, 8).Select(i => SoundCatalogue.MemberKey("PinHit", i)), made.Sets["PinHit"].Select(c => c.name));
    }

    [Fact]
    public void NothingIsSilentOrClipsAndEveryClipIsListed()
    {
        var lines = new List<string>();
        foreach (var clip in made.All.OrderBy(c => c.name, StringComparer.Ordinal))
        {
            float peak = clip.Peak();
            lines.Add(FormattableString.Invariant($"{clip.name}\t{clip.length:0.00} s\tpeak {peak:0.000}"));
            Assert.True(peak > 0.02f, $"{clip.name} is silent (peak {peak})");
            Assert.True(peak < 0.95f, $"{clip.name} is at full scale (peak {peak})");
            Assert.True(Rms(Channel(clip, 0)) > 0.002, $"{clip.name} has almost nothing in it");
        }
        output.WriteLine(string.Join("\n", lines));
        Assert.Equal(86 + SoundCatalogue.SetLabels.Sum(s => s.count) + 10, lines.Count);
    }

    [Fact]
    public void EveryClipIsCentredWithoutAnOffset()
    {
        // an offset wastes headroom and thumps where a sound starts or stops; the made clips come out within a few 0.0001
        var off = new List<string>();
        foreach (var clip in made.All)
            for (int ch = 0; ch < clip.channels; ch++)
            {
                double mean = Channel(clip, ch).Average(x => (double)x);
                if (Math.Abs(mean) >= 0.002) off.Add(FormattableString.Invariant($"{clip.name} channel {ch}: {mean:+0.0000;-0.0000}"));
            }
        Assert.True(off.Count == 0, string.Join("\n", off));
    }

    [Theory]
    [InlineData("PinHit")]
    [InlineData("PinHitLane")]
    [InlineData("PinHitSoft")]
    public void AGradedSetRisesInLevelFromItsFirstClipToItsLast(string label)
    {
        // the level heard is the RMS; a stronger clip's crack may peak a little lower than its neighbour's
        var levels = made.Sets[label].Select(c => Rms(Channel(c, 0))).ToList();
        Assert.All(levels.Zip(levels.Skip(1)), p => Assert.True(p.Second > p.First * 1.1, $"{label}: RMS {p.First} then {p.Second}"));
    }

    /// <summary>The step across a join (the end into the start) against the clip's own sample-to-sample steps.</summary>
    private static (double join, double typical) Join(float[] end, float[] start)
    {
        double join = Math.Abs(start[0] - end[^1]);
        var steps = end.Zip(end.Skip(1), (a, b) => Math.Abs(b - a)).Order().ToArray();
        return (join, steps[(int)(steps.Length * 0.99)]);
    }

    public static TheoryData<string> Loops() => new(SoundCatalogue.LoopKeys.Order(StringComparer.Ordinal));

    [Theory]
    [MemberData(nameof(Loops))]
    public void ALoopRunsFromItsEndIntoItsStartWithoutAClick(string key)
    {
        var clip = made.Singles[key]!;
        for (int ch = 0; ch < clip.channels; ch++)
        {
            var s = Channel(clip, ch);
            var (join, typical) = Join(s, s);
            // a crackle's pops are steps of their own: the join may be one of those, never more
            Assert.True(join <= Math.Max(4 * typical, 1e-3), $"{key}: a step of {join} at the join, {typical} within");
        }
    }

    [Fact]
    public void EachMusicTrackIsWholeBarsWithNoSilenceAtItsEndsAndRunsIntoTheNextWithoutAClick()
    {
        foreach (var (label, tracks) in made.Music)
        {
            for (int t = 0; t < tracks.Length; t++)
            {
                var a = tracks[t];
                var next = tracks[(t + 1) % tracks.Length];
                for (int ch = 0; ch < 2; ch++)
                {
                    // the player runs the next track's music on from the end of this one's: past the silent lead-in
                    int lead = MusicScore.LeadInSamples;
                    Assert.All(Channel(a, ch)[..lead], v => Assert.Equal(0f, v));
                    var x = Channel(a, ch)[lead..];
                    var y = Channel(next, ch)[lead..];
                    var (join, _) = Join(x, y);
                    Assert.True(join < 0.01, $"{a.name} into {next.name}: a step of {join}");
                    // music from the first and into the last tenth of a second
                    int tenth = a.frequency / 10;
                    Assert.True(Rms(x[..tenth]) > 0.005, $"{a.name} starts with silence");
                    Assert.True(Rms(x[^tenth..]) > 0.005, $"{a.name} ends with silence");
                }
            }
        }
    }
}

/// <summary>The listener's reverb presets heard on one dry knock.</summary>
public class ReverbTailTests
{
    private readonly ITestOutputHelper output;
    public ReverbTailTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The RMS of what follows a short knock's end, for 1 s, in an alley of that reverb (or bypassing it).</summary>
    private static double Tail(AudioReverbPreset preset, bool bypass)
    {
        var sink = new CaptureSink();
        using var rig = new SoundRig(frameTime: 0.02, sink: sink);
        rig.Sfx.GetReverbFilter()!.reverbPreset = preset;
        var knock = SoundKit.Knock(700, 0.02, 0.1, 1, 0.5f).Normalize(0.5f).ToClip("knock");
        rig.Step(5);
        sink.Clear();
        rig.Sfx.PlaySfx(knock, 1f, 1f, bypass, loop: false, randomTimeSample: false);
        rig.Host.Run(1.5);
        var mix = sink.ToArray();
        return AudioRigMath.Rms(mix, rig.Mixer.SampleRate, 0.12, 1.12);
    }

    [Fact]
    public void ADryKnocksTailIsLongestInTheCaveThenTheRoomThenTheForestAndNoneBypassed()
    {
        double cave = Tail(AudioReverbPreset.Cave, false), room = Tail(AudioReverbPreset.Room, false);
        double forest = Tail(AudioReverbPreset.Forest, false), bypass = Tail(AudioReverbPreset.Cave, true);
        output.WriteLine(FormattableString.Invariant($"tail RMS: cave {AudioRigMath.Db(cave):0.0} dB, room {AudioRigMath.Db(room):0.0} dB, forest {AudioRigMath.Db(forest):0.0} dB, bypass {AudioRigMath.Db(bypass):0.0} dB"));
        Assert.True(cave > room && room > forest && forest > bypass, $"{cave} {room} {forest} {bypass}");
        Assert.True(bypass < 1e-6);
    }
}
