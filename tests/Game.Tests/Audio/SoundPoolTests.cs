using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The 128 voices: who gets a voice, at what level, the master volume and its settings, and the listener.</summary>
public class SoundPoolTests
{
    private static readonly AudioClip Loop = Synth.Tone(Waveform.Sine, 220, 1).Gain(0.2f).ToClip("loop");
    private static readonly AudioClip Other = Synth.Tone(Waveform.Sine, 330, 1).Gain(0.2f).ToClip("other");

    private static int PlayLoop(SFXManager sfx, float volume = 1f, AudioClip? clip = null) =>
        sfx.PlaySfx(clip ?? Loop, volume, 1f, bypassEffects: false, loop: true, randomTimeSample: false);

    [Fact]
    public void AFullPoolDropsTheNextSoundWithAWarningAndNeverGrows()
    {
        using var rig = new SoundRig();
        var sfx = rig.Sfx;
        for (int i = 0; i < 128; i++) Assert.Equal(i, PlayLoop(sfx));
        var lines = new List<string>();
        void Note(string level, string message) { if (message.Contains("PoolTestCaller")) lines.Add(message); }
        Log.Written += Note;
        int dropped;
        try { dropped = sfx.PlaySfx(Other, 1f, 1f, false, false, false, "PoolTestCaller"); }
        finally { Log.Written -= Note; }
        Assert.Equal(-1, dropped);
        Assert.Equal($"{Constants.Warning_AudioSources} : PoolTestCaller", Assert.Single(lines));
        // nothing was stolen, and no voice was added
        Assert.All(Enumerable.Range(0, 128), i => Assert.Same(Loop, sfx.GetVoice(i)!.clip));
        Assert.Equal(128, sfx.gameObject.GetComponents<AudioSource>().Count);
        sfx.StopSfx(77);
        Assert.Equal(77, PlayLoop(sfx, clip: Other));
    }

    [Fact]
    public void AFullPoolWarnsOnceForAFloodOfSoundsAndAgainOnlyAfterItHasHadRoom()
    {
        using var rig = new SoundRig();
        var sfx = rig.Sfx;
        for (int i = 0; i < 127; i++) PlayLoop(sfx);
        int shortOne = sfx.PlaySfx(Other, 1f, 1f, false, loop: false, false);
        var lines = new List<string>();
        void Note(string level, string message) { if (message.Contains("FloodTestCaller")) lines.Add(message); }
        int Drop() => sfx.PlaySfx(Other, 1f, 1f, false, false, false, "FloodTestCaller");
        Log.Written += Note;
        try
        {
            // a storm of pin hits in one frame, then more in the next: one line
            for (int i = 0; i < 272; i++) Assert.Equal(-1, Drop());
            rig.Step(1);
            for (int i = 0; i < 10; i++) Drop();
            Assert.Single(lines);
            // the short sound ends by itself: the pool has room, the next sound takes it, and the drop after is told
            rig.Host.Run(1.2);
            Assert.False(sfx.GetVoice(shortOne)!.isPlaying);
            Assert.Equal(shortOne, Drop());
            Assert.Single(lines);
            Drop();
            Drop();
            Assert.Equal(2, lines.Count);
        }
        finally { Log.Written -= Note; }
    }

    /// <summary>A strike runs a silent device's pool dry again and again: after the first time, telling so makes no garbage.</summary>
    [Fact]
    public void TellingOfAFullPoolAgainAllocatesNothing()
    {
        using var rig = new SoundRig();
        var sfx = rig.Sfx;
        for (int i = 0; i < 128; i++) PlayLoop(sfx);
        int told = 0;
        void Note(string level, string message) { if (message.Contains("AgainTestCaller")) told++; }
        int Drop() => sfx.PlaySfx(Other, 1f, 1f, false, false, false, "AgainTestCaller");
        Log.Written += Note;
        try
        {
            long most = 0;
            for (int round = 0; round < 4; round++)
            {
                // room for one sound, taken at once: the next drop is told again
                sfx.StopSfx(5);
                PlayLoop(sfx);
                long before = GC.GetAllocatedBytesForCurrentThread();
                Drop();
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round > 0) most = Math.Max(most, spent);
            }
            Assert.Equal(4, told);
            Assert.Equal(0, most);
        }
        finally { Log.Written -= Note; }
    }

    [Fact]
    public void AWholeRolledGameOnASilentDeviceNeverRunsThePoolDry()
    {
        var runs = new List<string>();
        using var r = new ReplayLane();
        var lane = r.Lane;
        var rt = lane.Host.Runtime;
        Assert.IsType<SilentSink>(AudioMixer.For(rt).Sink);
        void Note(string level, string message)
        {
            if (ReferenceEquals(Runtime.CurrentOrNull, rt) && message.Contains(Constants.Warning_AudioSources)) runs.Add(message);
        }
        var sfx = SFXManager.instance!;
        var ads = AdNetwork.For(rt);
        int mostBusy = 0;
        Log.Written += Note;
        try
        {
            // strikes (each with its replay), gutter balls on either side and a ball into the pins' flank, until the game ends
            for (int ball = 0; !lane.IsOver; ball++)
            {
                Assert.True(ball < 25, "the game never ended");
                Assert.True(r.RunUntil(() => (ads.Showing is null || !ads.CloseShowing()) && lane.Game.CanBallBeThrown(), 20), $"ball {ball + 1} could never be thrown");
                int shots = lane.NextShots;
                switch (ball % 4)
                {
                    case 0: r.RollStrike(); break;
                    case 1: r.Roll(new Vector3(-0.3f, LaneGeometry.BallRadius, -1f), new Vector3(-0.03f, 0f, 1f), 7f); break;
                    case 2: r.Roll(new Vector3(0.3f, LaneGeometry.BallRadius, -1f), new Vector3(-0.012f, 0f, 1f), 6f); break;
                    default: r.Roll(new Vector3(0.3f, LaneGeometry.BallRadius, -1f), new Vector3(0.03f, 0f, 1f), 9f); break;
                }
                Assert.True(r.RunUntil(() =>
                {
                    // the player closes the commercial breaks (the sound is held while they show)
                    if (ads.Showing is not null) ads.CloseShowing();
                    mostBusy = Math.Max(mostBusy, Enumerable.Range(0, sfx.GetPoolSize()).Count(i => sfx.GetVoice(i)!.isPlaying));
                    return lane.NextShots > shots || lane.IsOver;
                }, 90), $"ball {ball + 1} never ended");
            }
            r.RunUntil(() => ads.Showing is not null && ads.CloseShowing(), 6);
        }
        finally { Log.Written -= Note; }
        Assert.True(runs.Count == 0, string.Join("\n", runs));
        // what still sounds once the game is over: nothing left behind by the shots
        var left = Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!).Where(v => v.isPlaying).Select(v => v.clip!.name).ToList();
        Assert.True(left.Count <= 2, $"still playing: {string.Join(", ", left)}");
        Assert.True(mostBusy < 100, $"{mostBusy} voices busy at once");
    }

    [Fact]
    public void TheFirstIdleVoiceIsTheLowestAndStopsOutsideThePoolDoNothing()
    {
        using var rig = new SoundRig();
        var sfx = rig.Sfx;
        for (int i = 0; i < 4; i++) PlayLoop(sfx);
        sfx.StopSfx(1);
        Assert.Equal(1, PlayLoop(sfx));
        sfx.StopSfx(-1);
        sfx.StopSfx(128);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(sfx.GetVoice(i)!.isPlaying));
        // a stopped voice is reset: no clip, pitch 1, no loop, at the master volume
        sfx.StopSfx(2);
        var v = sfx.GetVoice(2)!;
        Assert.Null(v.clip);
        Assert.Equal((1f, false, 1f), (v.pitch, v.loop, v.volume));
    }

    public static TheoryData<float, float, float> Levels() => new()
    {
        // voice volume = min(1, volume) × master
        { 2f, 0.5f, 0.5f },
        { 0.4f, 1f, 0.4f },
        { 0.4f, 0.5f, 0.2f },
        { 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void AVoicePlaysAtItsVolumeCutToOneTimesTheMasterVolume(float volume, float master, float expected)
    {
        using var rig = new SoundRig();
        rig.Sfx.SetMasterVolume(master);
        int i = PlayLoop(rig.Sfx, volume);
        Assert.NotEqual(-1, i);
        Assert.Equal(expected, rig.Sfx.GetVoice(i)!.volume, 5);
        Assert.Equal(0f, rig.Sfx.GetVoice(i)!.panStereo);
    }

    [Fact]
    public void TheMasterVolumeRescalesRunningLoopsAndAZeroMasterLosesNothing()
    {
        using var rig = new SoundRig();
        var sfx = rig.Sfx;
        var heard = new List<float>();
        sfx.MasterVolumeChange += (_, v) => heard.Add(v);
        Assert.Equal(1f, sfx.GetMasterVolume());
        int loop = PlayLoop(sfx, 0.4f);
        sfx.SetMasterVolume(0.5f);
        Assert.Equal(0.2f, sfx.GetVoice(loop)!.volume, 5);
        sfx.SetMasterVolume(0f);
        Assert.Equal(0f, sfx.GetVoice(loop)!.volume);
        Assert.True(sfx.GetVoice(loop)!.isPlaying);
        sfx.SetMasterVolume(0.5f);
        // the loop comes back at its own level
        Assert.Equal(0.2f, sfx.GetVoice(loop)!.volume, 5);
        int later = PlayLoop(sfx, 0.8f);
        Assert.Equal(0.4f, sfx.GetVoice(later)!.volume, 5);
        // out-of-range and non-numbers
        sfx.SetMasterVolume(3f);
        Assert.Equal(1f, sfx.GetMasterVolume());
        sfx.SetMasterVolume(float.NaN);
        Assert.Equal(1f, sfx.GetMasterVolume());
        Assert.Equal(new[] { 0.5f, 0f, 0.5f, 1f }, heard);
    }

    [Fact]
    public void AGlobalPauseKeepsTheVoicesPlaying()
    {
        using var rig = new SoundRig();
        int i = PlayLoop(rig.Sfx);
        AudioListener.pause = true;
        try
        {
            rig.Step(10);
            Assert.True(rig.Sfx.GetVoice(i)!.isPlaying);
            // a paused mix is not an idle pool: the next sound takes the next voice
            Assert.Equal(i + 1, PlayLoop(rig.Sfx));
        }
        finally { AudioListener.pause = false; }
    }

    public static TheoryData<string, object?, float, float> StoredVolumes() => new()
    {
        // what the settings stored, and the sound and music volumes the next run starts with
        { "numbers", 0.4f, 0.4f, 0.4f },
        { "none", null, 1f, 1f },
        { "too loud", 7f, 1f, 1f },
        { "below zero", -2f, 0f, 0f },
        { "not a number", float.NaN, 1f, 1f },
        { "a text", "loud", 1f, 1f },
        // the settings store a float: a value of another kind is none
        { "a whole number", 0, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(StoredVolumes))]
    public void TheStoredVolumesCarryIntoTheNextRunAndABadValueReadsAsNone(string what, object? stored, float master, float music)
    {
        _ = what;
        var dir = Directory.CreateTempSubdirectory("tenpin-prefs-");
        try
        {
            using (var first = new SoundRig(dataDir: dir.FullName, waitForForever: false))
            {
                foreach (var key in new[] { Constants.SFX_VOLUME, Constants.MUSIC_VOLUME })
                    switch (stored)
                    {
                        case float f: PlayerPrefs.SetFloat(key, f); break;
                        case int n: PlayerPrefs.SetInt(key, n); break;
                        case string s: PlayerPrefs.SetString(key, s); break;
                    }
                first.Step(1);
            }
            using var next = new SoundRig(dataDir: dir.FullName, waitForForever: false);
            Assert.Equal(master, next.Sfx.GetMasterVolume(), 5);
            Assert.Equal(music, next.Music.GetMusicVolume(), 5);
            Assert.Equal(music * 0.2f, next.Music.GetMusicSource().volume, 5);
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void ALongSoundsChannelStopSparesAVoiceThatNowPlaysAnotherSound()
    {
        using var rig = new SoundRig();
        var sfx = rig.Sfx;
        rig.Run(sfx.LoadGameClips());
        sfx.BallRollLane();
        var (type, voice) = sfx.GetBallRoll();
        Assert.Equal(SFXManager.BallRollType.LANE, type);
        // the roll's voice is taken by another sound after it stopped without its channel being told
        sfx.GetVoice(voice)!.Stop();
        Assert.Equal(voice, PlayLoop(sfx, clip: Other));
        sfx.Stop_BallRoll();
        Assert.True(sfx.GetVoice(voice)!.isPlaying);
        Assert.Same(Other, sfx.GetVoice(voice)!.clip);
        Assert.Equal((SFXManager.BallRollType.NONE, -1), sfx.GetBallRoll());
    }

    [Fact]
    public void TheListenerGlidesOntoANewMainCameraForOneSecondThenSticksToIt()
    {
        using var rig = new SoundRig(frameTime: 0.1);
        var ears = rig.Sfx.GetListenerObject()!;
        var (first, second) = rig.Runtime.Build(() =>
        {
            var a = new SceneObject("CameraA") { tag = Camera.MainCameraTag };
            a.transform.position = new Vector3(0, 2, -4);
            var b = new SceneObject("CameraB") { tag = Camera.MainCameraTag };
            b.transform.position = new Vector3(10, 2, 10);
            return (a.AddComponent<Camera>(), b.AddComponent<Camera>());
        });
        second.enabled = false;
        rig.Host.Run(1.5);
        Assert.Equal(first.transform.position, ears.transform.position);
        // a second main camera while the first is there is not followed
        second.enabled = true;
        rig.Step(3);
        Assert.Equal(first.transform.position, ears.transform.position);

        var from = ears.transform.position;
        SceneObject.Destroy(first.gameObject);
        rig.Step(1); // the camera is gone; the next frame starts the glide
        var path = new List<Vector3>();
        for (int i = 0; i < 14; i++)
        {
            rig.Step(1);
            path.Add(ears.transform.position);
        }
        // half-way after half a second, on the camera from one second on
        Assert.True(Vector3.Distance(path[4], Vector3.Lerp(from, second.transform.position, 0.5f)) < 1.5f, $"at {path[4]}");
        Assert.True(path.Take(9).Zip(path.Skip(1)).All(p => Vector3.Distance(p.Second, second.transform.position) <= Vector3.Distance(p.First, second.transform.position) + 1e-4f));
        Assert.Equal(second.transform.position, path[^1]);
    }
}
