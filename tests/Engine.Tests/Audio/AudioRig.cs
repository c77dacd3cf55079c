using System.Numerics;

namespace Tenpin.Engine.Tests.Audio;

/// <summary>A headless runtime with a mixer on a chosen sink, a listener at the origin facing +z, and helpers to measure output.</summary>
internal sealed class AudioRig : IDisposable
{
    public const int Rate = AudioMixer.DefaultSampleRate;
    public readonly HeadlessHost Host;
    public readonly AudioMixer Mixer;
    public readonly AudioListener Listener;

    public AudioRig(IAudioSink? sink = null, AudioReverbPreset? reverb = null)
    {
        Host = new HeadlessHost(7);
        Mixer = Host.Runtime.AddModule(new AudioMixer(Host.Runtime, sink ?? new SilentSink()));
        var ears = new SceneObject("Listener");
        Listener = ears.AddComponent<AudioListener>();
        if (reverb is { } preset) ears.AddComponent<AudioReverbFilter>().reverbPreset = preset;
    }

    public AudioSource Voice(AudioClip? clip = null, Vector3? at = null, string name = "Voice")
    {
        var o = new SceneObject(name);
        if (at is { } p) o.transform.position = p;
        var v = o.AddComponent<AudioSource>();
        v.playOnAwake = false;
        v.clip = clip;
        return v;
    }

    /// <summary>A mono clip whose sample k holds a distinct value, so the output shows which sample played.</summary>
    public static AudioClip Ramp(int samples, int rate = Rate)
    {
        var d = new float[samples];
        for (int k = 0; k < samples; k++) d[k] = 0.1f + 0.8f * k / samples;
        return AudioClip.FromSamples("ramp", d, 1, rate);
    }

    public static AudioClip Constant(float value, int samples = Rate) =>
        AudioClip.FromSamples("dc", Enumerable.Repeat(value, samples).ToArray(), 1, Rate);

    /// <summary>A sine with a whole number of cycles per second, so it loops seamlessly.</summary>
    public static AudioClip Sine(double hz, double seconds = 1, float amp = 0.5f) =>
        Synth.Tone(Waveform.Sine, hz, seconds).Gain(amp).ToClip($"sine{hz}");

    public static float[] Left(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i]).ToArray();

    /// <summary>Amplitude of a sine at <paramref name="hz"/> in one channel (Goertzel).</summary>
    public static double Amplitude(float[] stereo, int channel, double hz, int start, int count)
    {
        double w = 2 * Math.PI * hz / Rate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < count; i++)
        {
            double s = stereo[2 * (start + i) + channel] + c * s1 - s2;
            s2 = s1; s1 = s;
        }
        double re = s1 - s2 * Math.Cos(w), im = s2 * Math.Sin(w);
        return 2 * Math.Sqrt(re * re + im * im) / count;
    }

    public static double Rms(float[] stereo, int startFrame, int frames)
    {
        double sum = 0;
        int end = Math.Min(stereo.Length / 2, startFrame + frames);
        for (int i = startFrame * 2; i < end * 2; i++) sum += stereo[i] * (double)stereo[i];
        return Math.Sqrt(sum / Math.Max(1, (end - startFrame) * 2));
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A sound device whose thread is the test: each <see cref="PullFrames"/> is one request of the device's, and keeps what it got.</summary>
internal sealed class SimulatedDevice : DeviceSink
{
    public readonly List<float> Played = new();
    private float[] buffer = new float[960];

    public void PullFrames(int frames)
    {
        if (buffer.Length < frames * 2) buffer = new float[frames * 2];
        var s = buffer.AsSpan(0, frames * 2);
        Pull(s);
        Played.AddRange(s);
    }

    public override void Dispose() { }
}
