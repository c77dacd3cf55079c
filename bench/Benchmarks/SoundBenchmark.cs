using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// The game's sound on the real first scene: all 128 pool voices busy with the game's own clips and the
/// alley's music playing, through the standard hall's room reverb, mixed by the game thread at each frame's
/// end (no device) or by a sound device's thread asking for 10 ms at a time; one sound started on the pool;
/// one replay step stored; and every clip of the catalogue made from nothing.
/// </summary>
[MemoryDiagnoser]
public class SoundBenchmark
{
    [Params("frame end", "device")]
    public string Mixing { get; set; } = "frame end";

    private HeadlessHost host = null!;
    private AudioMixer mixer = null!;
    private BenchDevice? device;
    private SFXManager sfx = null!;
    private AudioClip shortClip = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(global::Tenpin.Program.Seed) { FrameTime = 1.0 / 60 };
        var rt = host.Runtime;
        device = Mixing == "device" ? new BenchDevice() : null;
        mixer = rt.AddModule(new AudioMixer(rt, (IAudioSink?)device ?? new SilentSink()));
        GameScenes.RegisterAll(rt);
        rt.Scenes.Load(Constants.SCENE_BOOT);
        sfx = SFXManager.instance!;
        var music = MusicManager.instance!;
        Run(sfx.LoadGameClips());
        Run(sfx.LoadAlleyClips(Environment.THEME.STANDARD));
        Run(music.LoadMusicClips(Environment.THEME.STANDARD));
        music.PlayOrFadeToNewTheme();
        host.Step(2);
        // every voice busy: the rolls and the clatter of pins, the machines, at all sorts of pitches
        string[] loops = { "ball_roll", "ball_rollGutter", "laneOilMachine" };
        var clips = loops.Select(k => rt.Assets.LoadAssetAsync<AudioClip>(k)).ToList();
        host.Step(1);
        for (int i = 0; i < sfx.GetPoolSize(); i++)
            sfx.PlaySfx(clips[i % clips.Count].Result, 0.05f, i % 2 == 0 ? 1f : 0.6f + 0.003f * i, bypassEffects: i % 4 == 0, loop: true, randomTimeSample: true);
        var pin = rt.Assets.LoadAssetAsync<AudioClip>(SoundCatalogue.MemberKey("PinHit", 3));
        host.Step(1);
        shortClip = pin.Result!;
        sfx.StopSfx(127);
        host.Step(1);
        MixThePoolAndTheMusicForOneSecond(); // warm the reverb and the lists
    }

    private void Run(System.Collections.IEnumerator routine)
    {
        var r = sfx.StartCoroutine(routine);
        for (int i = 0; i < 600 && !r.IsDone; i++) host.Step();
    }

    [Benchmark]
    public void MixThePoolAndTheMusicForOneSecond()
    {
        if (device is not null) device.PlayOneSecond();
        // as a running game without a device does it: one render per 60 Hz frame
        else for (int f = 0; f < 60; f++) mixer.Render(AudioMixer.DefaultSampleRate / 60);
    }

    /// <summary>A sound device whose thread asks for 10 ms at a time and drops what it gets.</summary>
    private sealed class BenchDevice : DeviceSink
    {
        private readonly float[] period = new float[AudioMixer.DefaultSampleRate / 100 * 2];

        public void PlayOneSecond()
        {
            for (int i = 0; i < 100; i++) Pull(period);
        }

        public override void Dispose() { }
    }

    [Benchmark]
    public int PlayASoundOnTheLastIdleVoice()
    {
        sfx.StopSfx(127);
        return sfx.PlaySfx(shortClip, 0.5f, 0.9f, bypassEffects: false, loop: false, randomTimeSample: false);
    }

    [Benchmark]
    public void StoreOneReplayStep()
    {
        if (step >= SFXManager.REPLAYBUFFER)
        {
            sfx.CaptureReplay();
            step = 0;
        }
        sfx.StoreReplayData(step++);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>Every clip of the game's catalogue (sounds, spoken lines and music) made from nothing on a new runtime.</summary>
[MemoryDiagnoser]
public class SoundCatalogueBenchmark
{
    [Benchmark]
    public int MakeEveryClip()
    {
        using var host = new HeadlessHost(1);
        var assets = host.Runtime.Assets;
        SoundCatalogue.Register(assets);
        var singles = SoundCatalogue.SingleKeys.Select(k => assets.LoadAssetAsync<AudioClip>(k)).ToList();
        var sets = SoundCatalogue.SetLabels.Select(s => assets.LoadAssetsAsync<AudioClip>(s.label))
            .Concat(SoundCatalogue.MusicLabels.Select(l => assets.LoadAssetsAsync<AudioClip>(l))).ToList();
        host.Step(1);
        return singles.Count(r => r.Succeeded) + sets.Sum(r => r.Result.Count);
    }
}
