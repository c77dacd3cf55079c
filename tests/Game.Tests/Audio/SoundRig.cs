using System.Collections;

namespace Tenpin.Tests;

/// <summary>
/// The first scene on a headless runtime with the game's sound catalogue: the scene loader, the sound
/// manager and the music manager as the game makes them, for the sound tests.
/// </summary>
public sealed class SoundRig : IDisposable
{
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public AssetRegistry Assets => Host.Runtime.Assets;
    public LoadManager Loader { get; }
    public SFXManager Sfx { get; }
    public MusicManager Music { get; }
    public AudioMixer Mixer { get; }

    public SoundRig(int seed = 7, double frameTime = 1.0 / 60, string? gameData = null, string? dataDir = null,
                    Action<AssetRegistry>? beforeCatalogue = null, bool waitForForever = true, IAudioSink? sink = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed, GameDataDir = gameData, DataDir = dataDir }) { FrameTime = frameTime };
        if (sink is not null) Host.Runtime.AddModule(new AudioMixer(Host.Runtime, sink));
        beforeCatalogue?.Invoke(Host.Runtime.Assets);
        GameScenes.RegisterAll(Host.Runtime);
        Mixer = AudioMixer.For(Host.Runtime);
        Host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
        Loader = LoadManager.instance!;
        Sfx = SFXManager.instance!;
        Music = MusicManager.instance!;
        // the root's start brings the front end; the sound tests start from the first scene alone, so its
        // scenes and sound sets go again
        ShellRun.WaitForFrontEnd(Host);
        Sfx.UnloadFEClips();
        Sfx.UnloadAlleyClips(Loader.currentTheme);
        Music.UnloadMusicClips();
        Music.GetMusicSource().Stop();
        Music.playMusic = false;
        Music.localStageMusicIndex = 0;
        Host.Runtime.Scenes.Unload(Constants.SCENE_FE);
        Host.Runtime.Scenes.Unload(Environment.GetSceneName(Loader.currentTheme));
        Loader.currentTheme = Environment.THEME.STANDARD;
        // and what the loading screen played dies away, its echo too
        Sfx.StopAllSfx();
        Host.Run(3);
        if (waitForForever) Assert.True(Host.RunUntil(() => Sfx.AreForeverClipsLoaded(), 5), "the forever group never loaded");
    }

    /// <summary>Runs a loader routine on the sound manager to its end.</summary>
    public void Run(IEnumerator routine, double seconds = 10)
    {
        var r = Sfx.StartCoroutine(routine);
        Assert.True(Host.RunUntil(() => r.IsDone, seconds), "the routine never ended");
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
