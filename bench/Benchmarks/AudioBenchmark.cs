using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// One second of sound with 160 voices (the 128-voice pool, music, props and more) through the
/// listener's room reverb: mono and stereo clips, pitches of 1 and others, 2D and positional.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmark
{
    private HeadlessHost host = null!;
    private AudioMixer mixer = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1);
        mixer = host.Runtime.AddModule(new AudioMixer(host.Runtime, new SilentSink()));
        var ears = new SceneObject("Listener");
        ears.AddComponent<AudioListener>();
        ears.AddComponent<AudioReverbFilter>().reverbPreset = AudioReverbPreset.Room;

        var mono = Synth.Noise(NoiseColor.Pink, 1.3, seed: 1).LowPass(2000).Normalize(0.5f).ToClip("mono");
        var stereo = Synth.Stereo("stereo", Synth.Tone(Waveform.Saw, 110, 2.1), Synth.Tone(Waveform.Saw, 111, 2.1));
        var pool = new SceneObject("SFX");
        for (int i = 0; i < 160; i++)
        {
            AudioSource v;
            if (i < 144) v = pool.AddComponent<AudioSource>();
            else
            {
                var prop = new SceneObject("Prop" + i);
                prop.transform.position = new Vector3(i % 5 - 2, 0.5f, 2 + i % 7);
                v = prop.AddComponent<AudioSource>();
                v.spatialBlend = 1f;
            }
            v.playOnAwake = false;
            v.clip = i % 8 == 7 ? stereo : mono;
            v.pitch = i % 2 == 0 ? 1f : 0.6f + 0.01f * i; // half on the plain-copy path, half resampled
            v.volume = 0.05f;
            v.loop = true;
            v.bypassListenerEffects = i % 3 == 0;
            v.timeSamples = i * 311;
            v.Play();
        }
        mixer.Render(AudioMixer.DefaultSampleRate); // warm the reverb and the lists
    }

    [Benchmark]
    public void Mix160VoicesForOneSecond()
    {
        // as a running game does it: one render per 60 Hz frame
        for (int f = 0; f < 60; f++) mixer.Render(AudioMixer.DefaultSampleRate / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
