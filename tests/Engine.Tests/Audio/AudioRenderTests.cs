/*
 * Renders whole scenes through the mixer and the listener's reverb, and judges them mainly by the
 * level left once the dry sounds have ended. RenderScene plays three short synthesised hits
 * together into a CaptureSink and returns interleaved stereo, which the tests measure with
 * AudioRig.Rms; one test also takes the mix through a WAV file and back. The last test checks the
 * reverb filter's settings alone and renders nothing.
 */
namespace Tenpin.Engine.Tests.Audio;

public class AudioRenderTests
{
    private const int Rate = AudioRig.Rate;

    private static AudioClip Thud() =>
        Synth.Tone(Waveform.Sine, 120, 0.25, endHz: 50).Decay(0.06).Normalize(0.9f).ToClip("thud");
    /// <summary>
    /// The fixed seed gives the same noise on each run, so measured levels stay repeatable.
    /// </summary>
    private static AudioClip Knock() =>
        Synth.Noise(NoiseColor.Pink, 0.2, seed: 2).BandPass(1800, 2).Decay(0.04).Normalize(0.9f).ToClip("knock");
    private static AudioClip Ping() =>
        Synth.Tone(Waveform.Triangle, 880, 0.3).Envelope(new Adsr(0.005, 0.05, 0.6f, 0.1)).Normalize(0.9f).ToClip("ping");

    /// <summary>Three loud sounds at once (enough to need the limiter), the ping through the listener's reverb.</summary>
    private static float[] RenderScene(AudioReverbPreset preset, bool pingThroughReverb, double seconds, string? wavPath = null)
    {
        var capture = new CaptureSink();
        using var rig = new AudioRig(capture, preset);
        var thud = rig.Voice(Thud());
        thud.bypassListenerEffects = true;
        var knock = rig.Voice(Knock());
        knock.bypassListenerEffects = true;
        knock.panStereo = 0.4f;
        var ping = rig.Voice(Ping());
        // The thud and knock bypass the reverb in every case, so this flag alone decides whether
        // anything feeds it, and a tail can come only from the ping.
        ping.bypassListenerEffects = !pingThroughReverb;
        thud.Play();
        knock.Play();
        ping.Play();
        rig.Host.Run(seconds);
        if (wavPath is not null) capture.SaveWav(wavPath, Rate);
        return capture.ToArray();
    }

    [Fact]
    public void ASceneRenderedThroughTheMixerToAWavFile()
    {
        // The fresh name keeps parallel runs apart, and the finally block deletes the file even
        // when a check fails.
        var path = Path.Combine(Path.GetTempPath(), $"tenpin-mix-{Guid.NewGuid():N}.wav");
        try
        {
            RenderScene(AudioReverbPreset.Cave, pingThroughReverb: true, seconds: 1.5, wavPath: path);
            var r = AudioClip.LoadWav(path);
            Assert.True(r.Ok, r.Error);
            var clip = r.Clip!;
            Assert.Equal(2, clip.channels);
            Assert.InRange(clip.samples, (int)(1.5 * Rate) - 1, (int)(1.5 * Rate) + 1);
            var s = new float[clip.samples * 2];
            clip.GetData(s, 0);

            Assert.True(AudioRig.Rms(s, 0, Rate / 4) > 0.1, "the hits are heard");
            Assert.All(s, x => Assert.InRange(x, -0.99f, 0.99f)); // no clipping though the three peak near 2.7 together
            double tail = AudioRig.Rms(s, Rate / 2, Rate / 2);  // 0.5 to 1.0 s: every dry clip ended at 0.3 s
            Assert.True(tail > 0.002, $"the cave's tail rings on ({tail})");

            // The preset is the same but nothing feeds the reverb, which shows that the tail above
            // is not left over from the dry clips.
            var dry = RenderScene(AudioReverbPreset.Cave, pingThroughReverb: false, seconds: 1.5);
            Assert.True(AudioRig.Rms(dry, Rate / 2, Rate / 2) < 1e-6, "with every voice bypassing the reverb nothing rings on");
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void PresetsRingLongerFromOffToForestToRoomToCave()
    {
        // Measures from 0.4 s to 1.0 s: after the longest clip ends at 0.3 s, and inside the 1.2 s
        // rendered.
        double Tail(AudioReverbPreset p) => AudioRig.Rms(RenderScene(p, true, 1.2), Rate * 4 / 10, Rate * 6 / 10);
        var tails = new[] { AudioReverbPreset.Off, AudioReverbPreset.Forest, AudioReverbPreset.Room, AudioReverbPreset.Cave }.Select(Tail).ToArray();
        Assert.True(tails[0] < 1e-6, $"off: {tails[0]}");
        Assert.True(tails[1] > tails[0] && tails[2] > tails[1] && tails[3] > tails[2], string.Join(" < ", tails));
    }

    [Fact]
    public void ReverbFilterParametersFollowThePreset()
    {
        using var host = new HeadlessHost(1);
        var f = new SceneObject("ears").AddComponent<AudioReverbFilter>();
        Assert.Equal(AudioReverbPreset.Room, f.reverbPreset);
        f.reverbPreset = AudioReverbPreset.Cave;
        float caveRoom = f.roomSize;
        // Setting a parameter by hand clamps it to 1 and turns the preset to User, while what Cave
        // had set, such as roomSize, stays.
        f.wetLevel = 3f;
        Assert.Equal((AudioReverbPreset.User, 1f, caveRoom), (f.reverbPreset, f.wetLevel, f.roomSize));
        f.reverbPreset = AudioReverbPreset.Off;
        Assert.Equal(0f, f.wetLevel);
    }
}
