/*
 * Exercises the mixer through what its voices report and what comes out: positions, levels,
 * panning, limiting and voice counts. Tests set up voices on an AudioRig (the last one on a bare
 * host), play them, then move time on in one of two ways. Mixer.Render and RenderOffline ask for
 * an exact amount of output directly, while Host.Step runs whole game frames of 1/60 s and the
 * mixer follows the game clock. Output is interleaved stereo, so frame n sits at indexes 2n (left)
 * and 2n + 1 (right).
 */
using System.Numerics;

namespace Tenpin.Engine.Tests.Audio;

public class AudioMixerTests
{
    private const int Rate = AudioRig.Rate;

    [Fact]
    public void PoolOf128PlusMusicAndPropVoiceAllSound()
    {
        var capture = new CaptureSink();
        using var rig = new AudioRig(capture);
        var pool = new SceneObject("SFX");
        var voices = new List<AudioSource>();
        for (int i = 0; i < 128; i++)
        {
            var v = pool.AddComponent<AudioSource>();
            v.playOnAwake = false;
            voices.Add(v);
        }
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.playOnAwake = false;
        voices.Add(music);
        var prop = rig.Voice(at: new Vector3(0, 0, 0.5f), name: "Prop");
        prop.spatialBlend = 1f;
        voices.Add(prop);

        // every voice a sine of its own frequency, quiet enough that the sum never reaches the limiter
        for (int i = 0; i < voices.Count; i++)
        {
            voices[i].clip = AudioRig.Sine(300 + 20 * i, amp: 1f);
            // Even if all 130 peaks met, they would sum to 130 × 0.007 = 0.91.
            voices[i].volume = 0.007f;
            voices[i].loop = true;
            voices[i].bypassListenerEffects = true;
            voices[i].Play();
        }
        // 31 frames of 1/60 s give about 0.517 s, enough to fill the half-second window measured
        // below.
        rig.Host.Step(31);

        Assert.Equal(130, rig.Mixer.ActiveVoiceCount);
        var output = capture.ToArray();
        // In half a second each tone, a multiple of 20 Hz, makes a whole number of cycles, as does
        // the 310 Hz probe, so a reading at one frequency picks up nothing from the others. A
        // window of another length could let neighbours leak in.
        int window = Rate / 2;
        Assert.True(capture.Frames >= window);
        for (int i = 0; i < voices.Count; i++)
        {
            double amp = AudioRig.Amplitude(output, 0, 300 + 20 * i, 0, window);
            Assert.InRange(amp, 0.006, 0.008);
        }
        // and nothing where no voice plays
        Assert.True(AudioRig.Amplitude(output, 0, 310, 0, window) < 0.0005);
    }

    /// <summary>
    /// Expected frames are 4800 samples × Rate / clip rate / pitch: half the rate alone gives 9600,
    /// and half the rate at pitch 2 cancels out to 4800.
    /// </summary>
    public static TheoryData<int, float, int> Lengths => new()
    {
        { Rate, 1f, 4800 },
        { Rate, 2f, 2400 },
        { Rate, 0.5f, 9600 },
        { Rate / 2, 1f, 9600 },   // a clip at half the mixer's rate is resampled as it plays
        { Rate * 2, 1f, 2400 },
        { Rate / 2, 2f, 4800 },
    };

    [Theory, MemberData(nameof(Lengths))]
    public void PitchAndClipRateSetHowLongAClipPlays(int clipRate, float pitch, int expectedFrames)
    {
        using var rig = new AudioRig();
        var v = rig.Voice(AudioRig.Ramp(4800, clipRate));
        v.pitch = pitch;
        v.Play();
        // Stopping one frame short and then rendering one more pins the end to the exact frame; a
        // voice that ends by itself also goes back to 0.
        rig.Mixer.Render(expectedFrames - 1);
        Assert.True(v.isPlaying);
        rig.Mixer.Render(1);
        Assert.False(v.isPlaying);
        Assert.Equal(0, v.timeSamples);
    }

    [Theory]
    [InlineData(false, 1234, 100)]
    [InlineData(false, 0, 257)]
    [InlineData(false, 1990, 30)]  // runs off the end into silence
    [InlineData(true, 1990, 30)]   // runs over the loop point
    [InlineData(true, 1999, 4001)] // wraps more than once in one render
    public void SeekAndLoopAreSampleExact(bool loop, int seek, int frames)
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(2000);
        var v = rig.Voice(clip);
        v.loop = loop;
        v.bypassListenerEffects = true;
        v.timeSamples = seek;
        v.Play();
        Assert.Equal(seek, v.timeSamples);

        var outL = AudioRig.Left(rig.Mixer.RenderOffline((double)frames / Rate));
        var expected = new float[1];
        for (int k = 0; k < frames; k++)
        {
            int s = seek + k;
            if (!loop && s >= 2000) { Assert.Equal(0f, outL[k]); continue; }
            // The expected value is read back from the clip, not taken from the ramp formula, so
            // 16-bit rounding is the same on both sides and exact equality can hold. The modulo
            // follows the loop: from 1999, k = 0 plays sample 1999 and k = 1 plays sample 0.
            clip.GetData(expected, s % 2000);
            Assert.Equal(expected[0], outL[k]);
        }
        // From 1999, 4001 frames end at 6000 % 2000 = 0. Without looping, 1990 + 30 passes 2000
        // and the voice has stopped, while 1234 + 100 leaves it playing.
        if (loop) Assert.Equal((seek + frames) % 2000, v.timeSamples);
        else Assert.Equal(seek + frames < 2000, v.isPlaying);
    }

    [Fact]
    public void SeekWhilePlayingJumpsToThatSample()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Ramp(5000);
        var v = rig.Voice(clip);
        v.bypassListenerEffects = true;
        v.Play();
        rig.Mixer.Render(300);
        Assert.Equal(300, v.timeSamples);
        // The new position is reported at once, before anything renders, and the next frame out
        // must be sample 4000 itself.
        v.timeSamples = 4000;
        Assert.Equal(4000, v.timeSamples);
        var outL = AudioRig.Left(rig.Mixer.RenderOffline(10.0 / Rate));
        var expected = new float[10];
        clip.GetData(expected, 4000);
        Assert.Equal(expected, outL);
        Assert.True(v.isPlaying);
    }

    /// <summary>
    /// Each entry changes one property of a playing voice. Assigning the clip it already has counts
    /// as no change, whereas a different clip stops the voice.
    /// </summary>
    public static TheoryData<string, Action<AudioSource>> Retunes => new()
    {
        { "volume", v => v.volume = 0.3f },
        { "pitch", v => v.pitch = 1.5f },
        { "pan", v => v.panStereo = -0.5f },
        { "loop", v => v.loop = true },
        { "3D", v => v.spatialBlend = 1f },
        { "mute", v => v.mute = true },
        { "same clip", v => v.clip = v.clip },
    };

    [Theory, MemberData(nameof(Retunes))]
    public void RetuningAPlayingVoiceNeverRestartsIt(string what, Action<AudioSource> change)
    {
        using var rig = new AudioRig();
        var v = rig.Voice(AudioRig.Ramp(Rate));
        v.Play();
        rig.Mixer.Render(1000);
        change(v);
        Assert.True(v.isPlaying, what);
        // The later check asks only for progress, not for 1100, since the pitch entry moves about
        // 150 samples in 100 frames.
        Assert.Equal(1000, v.timeSamples);
        rig.Mixer.Render(100);
        Assert.True(v.timeSamples > 1000, what);
    }

    [Fact]
    public void ANewClipWhilePlayingStopsTheOldOne()
    {
        using var rig = new AudioRig();
        var v = rig.Voice(AudioRig.Ramp(Rate));
        v.Play();
        rig.Mixer.Render(1000);
        // A different clip leaves the voice stopped at 0 until Play is called again; the 100 read
        // at the end shows that the new clip began at its start and did not inherit 1000.
        v.clip = AudioRig.Ramp(500);
        Assert.False(v.isPlaying);
        Assert.Equal(0, v.timeSamples);
        v.Play();
        rig.Mixer.Render(100);
        Assert.Equal(100, v.timeSamples);
    }

    [Fact]
    public void IsPlayingChangesAtOnce()
    {
        using var rig = new AudioRig();
        var v = rig.Voice(AudioRig.Ramp(Rate / 10));
        v.Play();
        Assert.True(v.isPlaying);
        v.Stop();
        Assert.False(v.isPlaying);
        Assert.Equal(0, v.timeSamples);
        v.Play();
        // Moves the voice off sample 0, so that a pause which holds can be told from a Stop, which
        // rewinds.
        rig.Host.Step(2);
        int heldAt = v.timeSamples;
        v.Pause();
        Assert.False(v.isPlaying);
        rig.Host.Step(2);
        Assert.Equal(heldAt, v.timeSamples);
        v.UnPause();
        Assert.True(v.isPlaying);
        rig.Host.Step(10); // 0.1 s clip ends within these frames
        Assert.False(v.isPlaying);

        // a disabled voice does not start, and disabling a playing one stops it
        v.Play();
        v.enabled = false;
        Assert.False(v.isPlaying);
        v.Play();
        Assert.False(v.isPlaying);
    }

    [Fact]
    public void OneShotLayersOverTheRunningSound()
    {
        var capture = new CaptureSink();
        using var rig = new AudioRig(capture);
        var loopClip = AudioRig.Sine(440, amp: 0.4f);
        var shot = AudioRig.Sine(1000, seconds: 0.2, amp: 0.4f);
        var v = rig.Voice(loopClip);
        v.loop = true;
        v.Play();
        rig.Host.Step(6);
        int before = v.timeSamples;

        v.PlayOneShot(shot, 0.5f);
        Assert.True(v.isPlaying);
        Assert.Same(loopClip, v.clip);
        rig.Host.Step(6);
        Assert.True(v.timeSamples > before); // the running sound carried on, it did not restart
        var during = capture.ToArray();
        // Measures the last 50 ms, in which 440 Hz makes 22 cycles and 1000 Hz makes 50, so
        // neither tone spills into the other's reading. The shot should show 0.4 × 0.5 = 0.2.
        int at = capture.Frames - Rate / 20;
        Assert.InRange(AudioRig.Amplitude(during, 0, 440, at, Rate / 20), 0.35, 0.45);
        Assert.InRange(AudioRig.Amplitude(during, 0, 1000, at, Rate / 20), 0.15, 0.25);

        rig.Host.Step(30); // the shot has ended; the loop goes on alone
        var after = capture.ToArray();
        at = capture.Frames - Rate / 20;
        Assert.True(v.isPlaying);
        Assert.InRange(AudioRig.Amplitude(after, 0, 440, at, Rate / 20), 0.35, 0.45);
        Assert.True(AudioRig.Amplitude(after, 0, 1000, at, Rate / 20) < 0.01);

        // a one-shot on an idle voice sounds but does not make it "playing"
        var idle = rig.Voice();
        idle.PlayOneShot(shot);
        Assert.False(idle.isPlaying);
        // The loop counts as one, and the idle voice is held active by its one-shot alone. Stop
        // ends that one-shot too, with the count read after the next frame.
        Assert.Equal(2, rig.Mixer.ActiveVoiceCount);
        idle.Stop();
        rig.Host.Step(1);
        Assert.Equal(1, rig.Mixer.ActiveVoiceCount);
    }

    /// <summary>
    /// Gains for a min distance of 1 and a max of 50. Logarithmic is min / distance, held at 1
    /// inside the min: 1 / 10 = 0.1, and 100 is taken as 50, giving 0.02. Linear is (max -
    /// distance) / (max - min): 24.5 / 49 = 0.5.
    /// </summary>
    public static TheoryData<AudioRolloffMode, float, float> Falloff => new()
    {
        { AudioRolloffMode.Logarithmic, 0.5f, 1f },
        { AudioRolloffMode.Logarithmic, 2f, 0.5f },
        { AudioRolloffMode.Logarithmic, 10f, 0.1f },
        { AudioRolloffMode.Logarithmic, 100f, 0.02f }, // no further fall beyond the max distance (50)
        { AudioRolloffMode.Linear, 0.5f, 1f },
        { AudioRolloffMode.Linear, 25.5f, 0.5f },
        { AudioRolloffMode.Linear, 50f, 0f },
        { AudioRolloffMode.Linear, 80f, 0f },
    };

    [Theory, MemberData(nameof(Falloff))]
    public void PositionalVoicesFallOffWithDistance(AudioRolloffMode mode, float distance, float gain)
    {
        using var rig = new AudioRig();
        // The listener stands away from the origin so that only a distance measured from it, not
        // from the world's centre, gives the expected gains.
        rig.Listener.transform.position = new Vector3(3, 1, -2);
        var v = rig.Voice(AudioRig.Constant(0.5f), at: new Vector3(3, 1, -2 + distance));
        v.spatialBlend = 1f;
        v.rolloffMode = mode;
        v.minDistance = 1f;
        v.maxDistance = 50f;
        v.bypassListenerEffects = true;
        v.Play();
        var o = rig.Mixer.RenderOffline(0.01);
        Assert.Equal(0.5f * gain, o[200], 4);
        Assert.Equal(o[200], o[201], 5); // straight ahead: both ears alike

        // half positional: half-way between full volume and the fall-off
        v.spatialBlend = 0.5f;
        o = rig.Mixer.RenderOffline(0.02);
        // With a gain of 0.1 this is 0.5 × 1.1 / 2 = 0.275. The last frame is read, which leaves
        // the change of blend the whole 20 ms to take effect.
        Assert.Equal(0.5f * (1 + gain) / 2, o[^2], 4);
    }

    [Theory]
    [InlineData(2f, 0f, 1)]     // to the listener's right
    [InlineData(-2f, 0f, 0)]    // to the left
    [InlineData(2f, 180f, 0)]   // to the right of the world, but the listener has turned round
    [InlineData(0f, 90f, 0)]    // straight ahead of the world is on the left of a listener turned right
    public void DirectionPansByTheListenersRotation(float x, float yaw, int louderChannel)
    {
        using var rig = new AudioRig();
        // A positive yaw about +y turns the facing from +z towards +x, so at 90 degrees a source
        // on +z lies to the left.
        rig.Listener.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        // Rows with x = 0 put the voice 2 units along +z, so it never sits on the listener; the
        // others put it straight out to the side.
        var v = rig.Voice(AudioRig.Constant(0.5f), at: new Vector3(x, 0, x == 0 ? 2 : 0));
        v.spatialBlend = 1f;
        v.Play();
        var o = rig.Mixer.RenderOffline(0.01);
        // Channel 0 is left and 1 is right, so 1 - louderChannel picks the other ear of the same
        // frame.
        float louder = o[200 + louderChannel], quieter = o[200 + 1 - louderChannel];
        Assert.True(louder > 0.2f && quieter < 0.05f, $"L {o[200]} R {o[201]}");
    }

    [Fact]
    public void MasterVolumeScalesAndGlobalPauseHoldsEverything()
    {
        using var rig = new AudioRig();
        var v = rig.Voice(AudioRig.Constant(0.5f));
        v.loop = true;
        v.Play();
        AudioListener.volume = 0.5f;
        Assert.Equal(0.25f, rig.Mixer.RenderOffline(0.001)[10], 5);
        // Volume is clamped to 1, which also puts it back to full for the rest of the test.
        AudioListener.volume = 7f;
        Assert.Equal(1f, AudioListener.volume);

        // A global pause differs from a voice's own Pause: the position holds and the output is
        // zero, yet isPlaying stays true.
        AudioListener.pause = true;
        int at = v.timeSamples;
        rig.Host.Step(5);
        Assert.Equal(at, v.timeSamples);
        Assert.True(v.isPlaying);
        Assert.All(rig.Mixer.RenderOffline(0.01), s => Assert.Equal(0f, s));
        AudioListener.pause = false;
        rig.Host.Step(1);
        Assert.True(v.timeSamples > at);
    }

    [Fact]
    public void ALoudMixIsLimitedBelowFullScale()
    {
        using var rig = new AudioRig();
        for (int i = 0; i < 20; i++)
        {
            // Twenty sines at 0.9 could reach 18 together, far over full scale.
            var v = rig.Voice(AudioRig.Sine(200 + 50 * i, amp: 0.9f));
            v.loop = true;
            v.Play();
        }
        var o = rig.Mixer.RenderOffline(0.5);
        Assert.All(o, s => Assert.InRange(s, -0.981f, 0.981f)); // held under full scale by the limiter, not cut off at it
        // Keeps a mix that was simply silenced from passing the range check.
        Assert.True(AudioRig.Rms(o, 0, o.Length / 2) > 0.1);
        // the mix before the limiter is what tells that it had work to do
        Assert.True(rig.Mixer.PreLimitPeak > 5f, $"pre-limit peak {rig.Mixer.PreLimitPeak}");
        rig.Mixer.ResetPreLimitPeak();
        Assert.Equal(0f, rig.Mixer.PreLimitPeak);
    }

    [Fact]
    public void ThePreLimitPeakIsTheMixAtTheMasterVolume()
    {
        using var rig = new AudioRig();
        var v = rig.Voice(AudioRig.Constant(0.5f));
        v.loop = true;
        v.Play();
        rig.Mixer.masterVolume = 0.5f;
        rig.Mixer.RenderOffline(0.05);
        // 0.5 × 0.5: the peak is taken after the master volume is applied, and is recorded even
        // when the level is too low to need limiting.
        Assert.Equal(0.25f, rig.Mixer.PreLimitPeak, 4);
    }

    public static TheoryData<string> Sinks => new() { "silent", "capture", "device", "stalled device" };

    [Theory, MemberData(nameof(Sinks))]
    public void VoicesKeepTheGameClockAndEndOnItWhateverTheSink(string kind)
    {
        var device = new SimulatedDevice();
        // Both device kinds fall to the default arm; the loop pulls from "device" only, so the
        // stalled one is never asked for output.
        IAudioSink sink = kind switch { "silent" => new SilentSink(), "capture" => new CaptureSink(), _ => device };
        using var rig = new AudioRig(sink);
        var a = rig.Voice(AudioRig.Ramp(Rate * 3));
        var b = rig.Voice(AudioRig.Ramp(Rate / 3));
        b.pitch = 1.25f; // its 16000 samples take 12800 frames of output
        a.Play();
        b.Play();
        for (int f = 0; f < 45; f++)
        {
            rig.Host.Step(1);
            if (kind == "device") device.PullFrames(Rate / 60);
            // The small addend keeps a product that lands a hair under a whole frame from being
            // floored one too low. The count grows by 800 a frame, and the short voice must end as
            // soon as it reaches 12800.
            long due = (long)Math.Floor(rig.Host.Runtime.Clock.unscaledTime * Rate + 1e-6);
            Assert.Equal(due, a.timeSamples);
            // the short voice ends in the frame its end is reached, and is handed back
            Assert.Equal(due < 12800, b.isPlaying);
            Assert.Equal(due < 12800 ? 2 : 1, rig.Mixer.ActiveVoiceCount);
        }
    }

    [Fact]
    public void AHeadlessRuntimeGetsASilentMixerOnFirstUse()
    {
        using var host = new HeadlessHost(3);
        // No mixer exists until something needs one; building a scene whose source plays on awake
        // adds it, on a silent sink.
        Assert.Null(host.Runtime.GetModule<AudioMixer>());
        host.Runtime.Build(() =>
        {
            var v = new SceneObject("v").AddComponent<AudioSource>();
            v.clip = AudioRig.Ramp(Rate);
            return v; // plays on awake, after the builder has set its clip
        });
        var mixer = host.Runtime.GetModule<AudioMixer>();
        Assert.NotNull(mixer);
        Assert.True(mixer!.Sink.IsSilent);
        Assert.Equal(1, mixer.ActiveVoiceCount);
        host.Step(6);
        // Six frames of 1/60 s are a tenth of a second, or 4800 output frames; one either way
        // allows for rounding.
        Assert.InRange(mixer.RenderedFrames, Rate / 10 - 1, Rate / 10 + 1);
    }
}
