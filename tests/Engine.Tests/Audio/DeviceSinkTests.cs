namespace Tenpin.Engine.Tests.Audio;

/// <summary>
/// The mixer on a sound device whose thread is simulated: the device asks for 10 ms at a time on its own
/// clock (a little fast against the game's, as crystals are), while the game's frames end on theirs, and
/// the two are interleaved in time order. Nothing sleeps; the time is all simulated.
/// </summary>
public class DeviceSinkTests
{
    private const int Rate = AudioRig.Rate;
    private const int Period = Rate / 100;
    private const double DeviceRate = Rate * 1.001;
    private const float BlipLevel = 0.2f;

    /// <summary>
    /// A game at a steady frame rate, one of whose frames (at 1 s) may last <paramref name="hitch"/>. Each frame's
    /// work is done, and handed over, when the frame ends; its clock reads the time it began, as in the window.
    /// </summary>
    private sealed class Run
    {
        public readonly SimulatedDevice Device = new();
        public readonly AudioRig Rig;
        public readonly List<(double handedOver, long stamp)> Posts = new();
        private readonly int fps;
        private readonly double hitch;
        private double frameStart, previousStart;
        private int frame, pulls;

        public Run(int fps, double hitch = 0)
        {
            this.fps = fps;
            this.hitch = hitch;
            Rig = new AudioRig(Device);
        }

        private double Duration(int k) => hitch > 0 && k == fps ? hitch : 1.0 / fps;

        /// <summary>Runs both clocks until <paramref name="seconds"/>; <paramref name="during"/> runs inside each frame (its index).</summary>
        public void Until(double seconds, Action<int>? during = null)
        {
            while (true)
            {
                double pull = pulls * Period / DeviceRate, frameEnd = frameStart + Duration(frame);
                if (Math.Min(pull, frameEnd) >= seconds) return;
                if (pull <= frameEnd)
                {
                    Device.PullFrames(Period);
                    pulls++;
                    continue;
                }
                int k = frame;
                if (during is not null) Rig.Host.Runtime.MainThread.Post(() => during(k));
                Rig.Host.FrameTime = frameStart - previousStart;
                Rig.Host.Step(1);
                previousStart = frameStart;
                frameStart = frameEnd;
                frame++;
            }
        }

        /// <summary>Plays <paramref name="v"/> in this frame, noting when the frame hands it over.</summary>
        public void PlayNow(AudioSource v)
        {
            v.Play();
            Posts.Add((frameStart + Duration(frame), (long)Math.Floor(frameStart * Rate + 1e-6)));
        }
    }

    public static TheoryData<int, double> Rates()
    {
        var d = new TheoryData<int, double>();
        foreach (int fps in new[] { 15, 20, 30, 45, 60 })
            foreach (double hitch in new[] { 0, 0.1, 0.25 }) d.Add(fps, hitch);
        return d;
    }

    [Theory, MemberData(nameof(Rates))]
    public void TheDeviceNeverRunsDryAndSoundsComeSoonInTheGamesTime(int fps, double hitch)
    {
        var run = new Run(fps, hitch);
        using var rig = run.Rig;
        var musicClip = AudioRig.Sine(500, amp: 0.5f); // 500 whole cycles: it loops seamlessly
        var music = rig.Voice(musicClip, name: "Music");
        music.loop = true;
        var blip = rig.Voice(AudioRig.Constant(BlipLevel, Rate / 200), name: "Blip");
        run.Until(3.0, k =>
        {
            if (k == 0) music.Play();
            else if (k % (fps / 3) == 0) run.PlayNow(blip);
        });

        var played = run.Device.Played.ToArray();
        int frames = played.Length / 2;
        int onset = Array.FindIndex(played, x => x != 0f) / 2 - 1; // the sine's first sample is 0
        Assert.InRange(onset, 0, Rate / 10 - 1);
        var tone = new float[Rate];
        musicClip.GetData(tone, 0);
        var blipValue = new float[1];
        blip.clip!.GetData(blipValue, 0);

        // after the first 100 ms the music is there in every frame, sample for sample, with the blips over it
        int start = Rate / 10, faults = 0, silentRuns = 0, silence = 0;
        var blipStarts = new List<int>();
        bool inBlip = false;
        for (int f = start; f < frames; f++)
        {
            float l = played[2 * f], r = played[2 * f + 1];
            silence = l == 0f && r == 0f ? silence + 1 : 0;
            if (silence == Rate / 1000) silentRuns++;
            float rest = l - tone[(f - onset) % Rate];
            bool isBlip = Math.Abs(rest - blipValue[0]) < 1e-4f;
            if (!isBlip && Math.Abs(rest) > 1e-5f) faults++;
            if (isBlip && !inBlip) blipStarts.Add(f);
            inBlip = isBlip;
        }
        Assert.True(silentRuns <= (hitch > 0 ? 1 : 0), $"{silentRuns} gaps in the sound");
        if (silentRuns == 0) Assert.Equal(0, faults);

        // each sound starts within the lead of the frame that asked for it being handed over
        var posts = run.Posts.Where(p => p.handedOver * Rate > start + Rate / 50).ToList();
        Assert.Equal(posts.Count, blipStarts.Count(b => b > start + Rate / 50));
        blipStarts = blipStarts.TakeLast(posts.Count).ToList();
        for (int i = 0; i < posts.Count; i++)
        {
            double latency = blipStarts[i] / DeviceRate - posts[i].handedOver;
            Assert.InRange(latency, 0, 0.060);
        }
        if (hitch > 0) return;
        // at a steady rate they are as far apart as on the game's clock
        for (int i = 1; i < posts.Count; i++)
        {
            long apart = blipStarts[i] - blipStarts[i - 1], gameApart = posts[i].stamp - posts[i - 1].stamp;
            Assert.InRange(apart - gameApart, -Rate / 1000, Rate / 1000);
        }
    }

    [Fact]
    public void PausingSilencesTheDeviceAtOnceAndTheMusicGoesOnFromWhereItHeld()
    {
        var run = new Run(30);
        using var rig = run.Rig;
        var musicClip = AudioRig.Ramp(4000); // every sample a value of its own
        var music = rig.Voice(musicClip, name: "Music");
        music.loop = true;
        music.bypassListenerEffects = true;
        run.Until(0.5, k => { if (k == 0) music.Play(); });
        int before = run.Device.Played.Count / 2;
        float last = run.Device.Played[^2];

        AudioListener.pause = true;
        run.Until(1.0);
        int paused = run.Device.Played.Count / 2 - before;
        Assert.All(run.Device.Played.Skip(before * 2), s => Assert.Equal(0f, s));
        AudioListener.pause = false;
        run.Until(1.5);

        // the first frame after the pause is the one after the last before it
        var ramp = new float[8000];
        musicClip.GetData(ramp, 0);
        musicClip.GetData(ramp.AsSpan(4000), 0);
        int at = Array.IndexOf(ramp, last);
        var next = run.Device.Played.Skip((before + paused) * 2).Where((_, i) => i % 2 == 0).Take(100).ToArray();
        Assert.Equal(ramp.Skip(at + 1).Take(100), next);
    }

    [Fact]
    public void ADeviceThatStopsAskingForAWhileComesBackToWhatTheGameHasNow()
    {
        var run = new Run(60);
        using var rig = run.Rig;
        var old = rig.Voice(AudioRig.Sine(500, amp: 0.3f), name: "Old");
        var fresh = rig.Voice(AudioRig.Sine(1000, amp: 0.3f), name: "New");
        old.loop = fresh.loop = true;
        var busy = Enumerable.Range(0, 150).Select(i => rig.Voice(AudioRig.Constant(0f), name: "Busy" + i)).ToList();
        foreach (var v in busy) v.loop = true;
        run.Until(0.2, k =>
        {
            if (k != 0) return;
            old.Play();
            foreach (var v in busy) v.Play();
        });

        // the device goes away for three seconds while the game changes every voice in every frame: more than the road to the audio side holds
        var game = rig.Host;
        for (int f = 0; f < 180; f++)
        {
            foreach (var v in busy) v.volume = (f + busy.IndexOf(v)) % 2 == 0 ? 0.5f : 0.25f;
            if (f == 130) old.Stop();
            if (f == 150) fresh.Play();
            game.Step(1);
        }
        int back = run.Device.Played.Count / 2;
        for (int i = 0; i < 30; i++)
        {
            game.Step(1);
            run.Device.PullFrames(Rate / 60);
        }

        var after = run.Device.Played.ToArray();
        int from = back + Rate / 10, count = Rate / 10;
        Assert.InRange(AudioRig.Amplitude(after, 0, 1000, from, count), 0.25, 0.35);
        Assert.True(AudioRig.Amplitude(after, 0, 500, from, count) < 0.01, "the voice stopped meanwhile is silent");
    }
}
