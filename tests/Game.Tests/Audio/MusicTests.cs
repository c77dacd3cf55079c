namespace Tenpin.Tests;

/// <summary>The music player: the playlist, its volume, and the fade from one alley's music to the next.</summary>
public class MusicTests
{
    private static void Load(SoundRig rig, Environment.THEME theme)
    {
        var r = rig.Music.StartCoroutine(rig.Music.LoadMusicClips(theme));
        Assert.True(rig.Host.RunUntil(() => r.IsDone, 10));
    }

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
        voice.timeSamples = voice.clip!.samples - 10;
        rig.Step(1);
    }

    [Fact]
    public void TheTracksPlayOneAfterAnotherAndTheFirstComesAgainAfterTheLast()
    {
        using var rig = Playing(Environment.THEME.STANDARD);
        var voice = rig.Music.GetMusicSource();
        var heard = new List<string> { voice.clip!.name };
        for (int i = 0; i < 3; i++)
        {
            RunOut(rig);
            rig.Step(1);
            Assert.True(voice.isPlaying);
            heard.Add(voice.clip!.name);
        }
        Assert.Equal(new[] { Track("MusicStandard", 0), Track("MusicStandard", 1), Track("MusicStandard", 0), Track("MusicStandard", 1) }, heard);
        Assert.Equal(0.3f, voice.volume, 5);
        Assert.False(voice.loop);
        Assert.True(voice.bypassListenerEffects);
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
        rig.Music.SetMusicVolume(0.5f);
        rig.Step(1);
        Assert.Equal(Track("MusicStandard", 1), voice.clip!.name);
        Assert.Equal(0.15f, voice.volume, 5);
        rig.Music.SetMusicVolume(4f);
        Assert.Equal(1f, rig.Music.GetMusicVolume());
        Assert.Equal(0.3f, voice.volume, 5);
    }

    [Fact]
    public void LoadingTheLoadedThemeFetchesNothingAndAfterAReleaseItIsFetchedAgain()
    {
        using var rig = new SoundRig();
        string first = Track("MusicPirate", 0);
        Load(rig, Environment.THEME.PIRATE);
        Assert.Equal(1, rig.Assets.GetRefCount(first));
        var again = rig.Music.StartCoroutine(rig.Music.LoadMusicClips(Environment.THEME.PIRATE));
        Assert.True(again.IsDone);
        Assert.Equal(1, rig.Assets.GetRefCount(first));
        rig.Music.UnloadMusicClips();
        Assert.Equal(0, rig.Assets.GetRefCount(first));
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
        // from 0.3 at 0.33 a second: about 0.9 s
        Assert.InRange(t, 0.8, 1.05);
        Assert.Equal(0, rig.Music.localStageMusicIndex);
        rig.Step(1);
        Assert.Equal(Track("MusicCosmic", 0), voice.clip!.name);
        Assert.Equal(0.3f, voice.volume, 5);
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
        rig.Step(1);
        // the index moved on when the old track started
        Assert.Equal(Track("MusicPirate", 1), voice.clip!.name);
        Assert.Equal(0.3f, voice.volume, 5);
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
        rig.Step(10);
        Assert.Equal(0.3f, voice.volume, 5);
        Assert.False(rig.Music.IsFadingOut());
    }

    [Fact]
    public void AnIndexPastTheEndOfASmallerNewSetStartsItsFirstTrack()
    {
        // the candy garden's second track carries no label here: its set holds one
        using var rig = Playing(Environment.THEME.STANDARD, a => SoundCatalogue.AddClip(a, Track("MusicCandy", 1), () => null));
        var voice = rig.Music.GetMusicSource();
        Assert.Equal(1, rig.Music.localStageMusicIndex);
        rig.Music.UnloadMusicClips();
        RunOut(rig);
        rig.Step(1);
        Load(rig, Environment.THEME.CANDY);
        rig.Step(1);
        Assert.Equal(Track("MusicCandy", 0), voice.clip!.name);
    }
}
