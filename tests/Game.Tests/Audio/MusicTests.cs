/*
 * Checks how the music player moves through a theme's tracks, how volume changes act on it, and
 * how it passes from one theme's set to another. Playing loads a set, starts it and steps once;
 * RunOut then brings a track to its end without waiting through it. The player keeps a track index
 * that has already moved on when a track starts, so several tests expect track 1 after the first
 * one. A finished fade sets that index back to 0, while a track that simply ends leaves it alone.
 * Unloading a set does not stop the track that is sounding.
 */
namespace Tenpin.Tests;

/// <summary>The music player: the playlist, its volume, and the fade from one alley's music to the next.</summary>
public class MusicTests
{
    /// <summary>
    /// Loading is a coroutine, so the host runs frames until it is done; after 10 s the test fails
    /// instead of hanging.
    /// </summary>
    private static void Load(SoundRig rig, Environment.THEME theme)
    {
        var r = rig.Music.StartCoroutine(rig.Music.LoadMusicClips(theme));
        Assert.True(rig.Host.RunUntil(() => r.IsDone, 10));
    }

    /// <summary>
    /// On return the first track is sounding and the index is already 1. Frames last 0.05 s, which
    /// the step counts and fade times below rely on.
    /// </summary>
    private static SoundRig Playing(Environment.THEME theme, Action<AssetRegistry>? before = null)
    {
        var rig = new SoundRig(frameTime: 0.05, beforeCatalogue: before);
        Load(rig, theme);
        rig.Music.PlayOrFadeToNewTheme();
        rig.Step(1);
        Assert.True(rig.Music.GetMusicSource().isPlaying);
        return rig;
    }

    private static string Track(string label, int i) => SoundCatalogue.MemberKey(label, i);

    /// <summary>Lets the track that plays run out.</summary>
    private static void RunOut(SoundRig rig)
    {
        var voice = rig.Music.GetMusicSource();
        // Ten samples are far less than one frame, so the single step below runs past the end of
        // the track.
        voice.timeSamples = voice.clip!.samples - 10;
        rig.Step(1);
    }

    [Fact]
    public void TheTracksPlayOneAfterAnotherAndTheFirstComesAgainAfterTheLast()
    {
        using var rig = Playing(Environment.THEME.STANDARD);
        var voice = rig.Music.GetMusicSource();
        var heard = new List<string> { voice.clip!.name };
        // The standard set has two tracks, so three changes give 0, 1, 0, 1 and show the wrap to
        // the start.
        for (int i = 0; i < 3; i++)
        {
            RunOut(rig);
            rig.Step(1);
            // each track on the voice the last one did not play on
            Assert.NotSame(voice, rig.Music.GetMusicSource());
            voice = rig.Music.GetMusicSource();
            Assert.True(voice.isPlaying);
            heard.Add(voice.clip!.name);
        }
        Assert.Equal(new[] { Track("MusicStandard", 0), Track("MusicStandard", 1), Track("MusicStandard", 0), Track("MusicStandard", 1) }, heard);
        // A voice plays at 0.2 times the music volume, which is 1 here.
        Assert.Equal(0.2f, voice.volume, 5);
        Assert.False(voice.loop);
        Assert.True(voice.bypassListenerEffects);
    }

    /// <summary>
    /// The join has to hold however coarse the frames are, from 1/60 s up to 1/3 s. The text names
    /// the row in failure messages.
    /// </summary>
    public static TheoryData<string, double> FrameTimes() => new()
    {
        { "60 frames a second", 1.0 / 60 },
        { "25 frames a second", 0.04 },
        { "15 frames a second", 1.0 / 15 },
        { "the longest frame the clock counts", 1.0 / 3 },
    };

    private static double Rms(float[] s) => Math.Sqrt(s.Average(x => (double)x * x));

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void TheNextTracksMusicStartsOnTheSampleTheLastOnesEnds(string what, double frameTime)
    {
        var sink = new CaptureSink();
        using var rig = new SoundRig(frameTime: frameTime, sink: sink);
        Load(rig, Environment.THEME.STANDARD);
        rig.Music.PlayOrFadeToNewTheme();
        rig.Step(2);
        var first = rig.Music.GetMusicSource();
        var a = first.clip!;
        // the track ends a tenth of a frame after a frame starts: a player that waits for the end leaves nearly a frame out
        double left = 1.0 + 0.1 * frameTime;
        first.timeSamples = a.samples - (int)Math.Round(left * a.frequency);
        // the seek takes effect at the next frame's first sample
        double join = (double)sink.Frames / rig.Mixer.SampleRate + left;
        // Runs a second past the join so that the new track's opening is captured too.
        rig.Host.Run(left + 1);
        var next = rig.Music.GetMusicSource();
        Assert.Equal(Track("MusicStandard", 1), next.clip!.name);

        int rate = rig.Mixer.SampleRate;
        var mix = sink.ToArray();
        // The mix holds left and right samples in turn, so a time becomes a frame number first and
        // is then doubled. This keeps each span starting on a left sample.
        float[] Span(double from, double to) => mix[(2 * (int)(from * rate))..(2 * (int)(to * rate))];
        // no silence across the join: the fades at the tracks' ends meet at one sample
        var around = Span(join - 0.2, join + 0.2);
        int run = 0, longest = 0;
        for (int i = 0; i < around.Length; i += 2)
        {
            // A frame is silent only if both channels are; any sound sets the run back to 0.
            run = Math.Abs(around[i]) < 1e-4f && Math.Abs(around[i + 1]) < 1e-4f ? run + 1 : 0;
            longest = Math.Max(longest, run);
        }
        // One millisecond is allowed: at a rate of 48000 that would be 48 frames.
        Assert.True(longest <= rate / 1000, $"{what}: {longest * 1000.0 / rate:0.0} ms of silence between the tracks");
        // the old track's end up to the join, the new one's start from it: each as loud as its own music, never both at once
        static float[] Music(AudioClip c, int from, int to)
        {
            var d = new float[c.samples * 2];
            c.GetData(d, 0);
            return d[(2 * from)..(2 * to)];
        }
        // The new track is compared from LeadInSamples on, so the match holds only if that point
        // of the clip falls on the join.
        int tenth = a.frequency / 10, lead = MusicScore.LeadInSamples;
        // The clip's own level is scaled by the voice volume 0.2, so a correct join gives about 0
        // dB. The 2 ms left out on each side keep the short fades out of the measure. Two
        // unrelated tracks of equal loudness sounding together would read about 3 dB too high.
        double before = AudioRigMath.Db(Rms(Span(join - 0.1, join - 0.002)) / (0.2 * Rms(Music(a, a.samples - tenth, a.samples))));
        double after = AudioRigMath.Db(Rms(Span(join + 0.002, join + 0.1)) / (0.2 * Rms(Music(next.clip, lead, lead + tenth))));
        Assert.True(Math.Abs(before) < 1 && Math.Abs(after) < 1, $"{what}: the end {before:+0.0;-0.0} dB, the start {after:+0.0;-0.0} dB from their own levels");
    }

    [Fact]
    public void VolumeZeroStopsTheTrackAndRaisingItStartsTheNextOne()
    {
        using var rig = Playing(Environment.THEME.STANDARD);
        var voice = rig.Music.GetMusicSource();
        rig.Music.SetMusicVolume(0f);
        Assert.False(voice.isPlaying);
        rig.Step(5);
        Assert.False(voice.isPlaying);
        // Raising the volume does not resume the stopped track: the index has moved on, so track 1
        // starts.
        rig.Music.SetMusicVolume(0.5f);
        rig.Step(1);
        Assert.Equal(Track("MusicStandard", 1), voice.clip!.name);
        Assert.Equal(0.1f, voice.volume, 5);
        rig.Music.SetMusicVolume(4f);
        // Volumes above 1 are held at 1, so the voice goes back to 0.2 and not 0.8.
        Assert.Equal(1f, rig.Music.GetMusicVolume());
        Assert.Equal(0.2f, voice.volume, 5);
    }

    [Fact]
    public void LoadingTheLoadedThemeFetchesNothingAndAfterAReleaseItIsFetchedAgain()
    {
        using var rig = new SoundRig();
        string first = Track("MusicPirate", 0);
        Load(rig, Environment.THEME.PIRATE);
        Assert.Equal(1, rig.Assets.GetRefCount(first));
        var again = rig.Music.StartCoroutine(rig.Music.LoadMusicClips(Environment.THEME.PIRATE));
        // Done without a single frame, and the count stays at 1, so one unload is enough to
        // release the clip.
        Assert.True(again.IsDone);
        Assert.Equal(1, rig.Assets.GetRefCount(first));
        rig.Music.UnloadMusicClips();
        Assert.Equal(0, rig.Assets.GetRefCount(first));
        // The loaded theme must be cleared as well, or the next load of the same theme would be
        // taken as already done.
        Assert.Equal(Environment.THEME.NONE, rig.Music.GetLoadedMusicTheme());
        Load(rig, Environment.THEME.PIRATE);
        Assert.Equal(1, rig.Assets.GetRefCount(first));
    }

    [Fact]
    public void AnotherAlleysTrackFadesOutAndTheNewAlleysFirstTrackStarts()
    {
        using var rig = Playing(Environment.THEME.STANDARD);
        var voice = rig.Music.GetMusicSource();
        // the same theme again changes nothing
        rig.Music.PlayOrFadeToNewTheme();
        Assert.False(rig.Music.IsFadingOut());
        // the game load swaps the sets while the old track plays on
        rig.Music.UnloadMusicClips();
        rig.Step(5);
        Assert.Equal(Track("MusicStandard", 0), voice.clip!.name);
        Load(rig, Environment.THEME.STANDARD_COSMIC);
        rig.Music.PlayOrFadeToNewTheme();
        Assert.True(rig.Music.IsFadingOut());
        double t = 0;
        while (voice.isPlaying && t < 2)
        {
            rig.Step(1);
            t += 0.05;
        }
        // from 0.2 at 0.33 a second: about 0.6 s
        Assert.InRange(t, 0.55, 0.75);
        // The reset makes the new set begin with its first track; without it the index would still
        // be 1.
        Assert.Equal(0, rig.Music.localStageMusicIndex);
        rig.Step(1);
        Assert.Equal(Track("MusicCosmic", 0), voice.clip!.name);
        Assert.Equal(0.2f, voice.volume, 5);
        Assert.False(rig.Music.IsFadingOut());
    }

    [Fact]
    public void AnOldTrackThatEndedWhileTheSetWasEmptyIsFollowedByTheNewSetWithoutAFade()
    {
        using var rig = Playing(Environment.THEME.STANDARD);
        var voice = rig.Music.GetMusicSource();
        rig.Music.UnloadMusicClips();
        RunOut(rig);
        rig.Step(3);
        Assert.False(voice.isPlaying);
        Load(rig, Environment.THEME.PIRATE);
        // No second call to PlayOrFadeToNewTheme is needed: the player finds the new set by itself
        // at the next frame.
        rig.Step(1);
        // the index moved on when the old track started
        Assert.Equal(Track("MusicPirate", 1), voice.clip!.name);
        Assert.Equal(0.2f, voice.volume, 5);
    }

    [Fact]
    public void AFadeAskedForAsTheTrackEndsDoesNotFadeTheNextTrack()
    {
        using var rig = Playing(Environment.THEME.STANDARD);
        var voice = rig.Music.GetMusicSource();
        rig.Music.FadeMusicOut();
        RunOut(rig);
        rig.Step(1);
        Assert.True(voice.isPlaying);
        // Ten frames are 0.5 s, in which a fade still running would take 0.165 off the volume and
        // leave about 0.035.
        rig.Step(10);
        Assert.Equal(0.2f, voice.volume, 5);
        Assert.False(rig.Music.IsFadingOut());
    }

    [Fact]
    public void AnIndexPastTheEndOfASmallerNewSetStartsItsFirstTrack()
    {
        // the candy garden's second track carries no label here: its set holds one
        using var rig = Playing(Environment.THEME.STANDARD, a => SoundCatalogue.AddClip(a, Track("MusicCandy", 1), () => null));
        var voice = rig.Music.GetMusicSource();
        // Index 1 is valid in the standard set but past the end of the candy set, which holds only
        // index 0.
        Assert.Equal(1, rig.Music.localStageMusicIndex);
        rig.Music.UnloadMusicClips();
        RunOut(rig);
        rig.Step(1);
        Load(rig, Environment.THEME.CANDY);
        rig.Step(1);
        Assert.Equal(Track("MusicCandy", 0), voice.clip!.name);
    }
}
