/*
 * Runs the alleys' ambient components on a headless engine and checks what they leave behind after
 * a known number of frames. Prop attaches one component with its settings already in place, then
 * the test steps the host and reads transforms, material offsets or particles. Many expected
 * numbers are speed times frame time, so the frame time given to the host belongs to the test. The
 * laser tests step through a SoundRig and the slow-take test through a ReplayLane, as those props
 * depend on sounds and on replay speed.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The alleys' ambient props: floaters, texture scrolls and the cosmic laser strips, the lightning bolt, the depth-texture flag and the developer's visibility cycle.</summary>
public class AmbientPropsTests
{
    /// <summary>
    /// The fixed seed makes random draws repeat from run to run. The modules are added here, so a
    /// test can fetch the InputModule and inject keys.
    /// </summary>
    private static HeadlessHost Host(double frameTime = 0.02, bool debug = false)
    {
        var host = new HeadlessHost(new RuntimeOptions { Seed = 6, Debug = debug }) { FrameTime = frameTime };
        Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        return host;
    }

    /// <summary>
    /// Applies the settings before the component's Awake, so its start-up code already sees them.
    /// With withMesh, the renderer and its material go on first, because a texture scroll needs a
    /// material to shift.
    /// </summary>
    private static T Prop<T>(string name, Vector3 at, Action<T>? settings = null, bool withMesh = false) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        if (withMesh)
        {
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = MeshBuilder.Plane(1f, 1f);
            r.sharedMaterial = new Material(Shader.Lit, "Strip");
        }
        return o.AddComponentBeforeAwake<T>(c => settings?.Invoke(c));
    }

    // ---------------------------------------------------------------- floater

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AFloaterBobsAndSwaysOnlyOnItsFreeAxes(bool lockTranslation, bool lockRotation)
    {
        using var host = Host();
        var start = new Vector3(1f, 2f, 3f);
        var floater = Prop<Floater>("balloon", start, f =>
        {
            f.lockTranslationX = f.lockTranslationY = f.lockTranslationZ = lockTranslation;
            f.lockRotationX = f.lockRotationY = f.lockRotationZ = lockRotation;
            f.translateSpeed = new Vector3(2f);
            f.rotationSpeed = new Vector3(2f);
        });
        floater.transform.rotation = Quaternion.Identity;
        float moved = 0f, turned = 0f;
        // A hundred frames of 0.02 s make 2 s. The largest deviation is kept rather than the last,
        // since a bobbing object may be passing its start point when the loop ends.
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            moved = MathF.Max(moved, Vector3.Distance(start, floater.transform.position));
            turned = MathF.Max(turned, MathX.Angle(Quaternion.Identity, floater.transform.rotation));
        }
        // Comparing two booleans tests both directions: a locked floater must stay within the
        // tolerance, and a free one must leave it.
        Assert.Equal(lockTranslation, moved < 1e-5f);
        Assert.Equal(lockRotation, turned < 0.01f);
        if (!lockTranslation) Assert.InRange(moved, 0.02f, 0.5f);
    }

    // ---------------------------------------------------------------- texture scroll

    [Fact]
    public void AScrollShowsLastFramesOffsetAndRunsBelowZeroWhenItGoesBackwards()
    {
        using var host = Host(0.05);
        var scroll = Prop<TextureScroll>("strip", Vector3.Zero, s => { s.speedX = 0.3f; s.speedY = -0.7f; }, withMesh: true);
        var material = scroll.GetMaterial()!;
        Assert.EndsWith("(Instance)", material.name); // its own copy, not the shared one
        for (int i = 0; i < 80; i++)
        {
            // Read before the step, because the material gets the value worked out a frame
            // earlier; the offset after the step would be one frame ahead.
            var computed = new Vector2(scroll.offsetX, scroll.offsetY);
            host.Step();
            Assert.Equal(computed, material.mainTextureOffset);
            Assert.InRange(scroll.offsetY, -1f, 0f);
            Assert.InRange(scroll.offsetX, 0f, 1f);
            Assert.True(scroll.offsetY > -1f);
        }
        // 4 s at -0.7 a second has wrapped twice
        Assert.Equal(-0.8f, scroll.offsetY, 3);
        // 0.3 × 4 s is 1.2, which wraps once to 0.2. The Y remainder keeps its sign: -2.8 becomes
        // -0.8, not 0.2.
        Assert.Equal(0.2f, scroll.offsetX, 3);
    }

    [Fact]
    public void DuringASlowReplayTakeAScrollRunsAtTheTakesSpeed()
    {
        using var lane = new ReplayLane();
        // the first take shows every recorded step for four physics steps
        lane.Replay.replayInfo[0].skipNumFrames = 3;
        var scroll = Prop<TextureScroll>("strip", Vector3.Zero, s => s.speedY = 1f, withMesh: true);
        lane.Step(5);
        float before = scroll.offsetY;
        lane.Step(10);
        Assert.Equal(10 * 0.02f, scroll.offsetY - before, 3);

        lane.RollStrike();
        lane.RunToEndOfCapture();
        Assert.True(lane.RunToReplayStart(new Vector3[PinsManager.NUM_PINS]), "no replay");
        // Three skipped frames make each recorded step last four, hence 1 / 4 = 0.25.
        Assert.Equal(0.25f, lane.Replay.GetCurrentReplaySpeed());
        before = scroll.offsetY;
        lane.Step(8);
        float step = scroll.offsetY - before;
        // The offset may wrap past 1 during these eight steps. Adding 1 undoes it: going from 0.98
        // to 0.02 counts as 0.04, the amount expected below.
        if (step < 0f) step += 1f;
        Assert.Equal(8 * 0.02f * 0.25f, step, 3);
    }

    // ---------------------------------------------------------------- cosmic laser strips

    /// <summary>A laser strip of the cosmic alley with the sounds loaded, scrolling 0.01 a frame.</summary>
    private static (SoundRig rig, CosmicTextureScroll strip) LaserStrip(float speedY)
    {
        var rig = new SoundRig(frameTime: 0.01);
        rig.Loader.currentTheme = Environment.THEME.STANDARD_COSMIC;
        rig.Run(rig.Sfx.LoadAlleyClips(Environment.THEME.STANDARD_COSMIC));
        var strip = Prop<CosmicTextureScroll>("laser strip", Vector3.Zero, s => s.speedY = speedY, withMesh: true);
        return (rig, strip);
    }

    /// <summary>Runs frames and gives the offsets at which a laser sounded (the strip moves on to its next point each time).</summary>
    private static List<float> Lasers(SoundRig rig, CosmicTextureScroll strip, int frames)
    {
        // A sound is noticed through the change of currentSFXIndex between two frames, so a frame
        // yields at most one entry. The offset noted is the one after the step and lies up to a
        // frame's travel beyond the point itself.
        var at = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            int before = strip.currentSFXIndex;
            rig.Step();
            if (strip.currentSFXIndex != before) at.Add(strip.offsetY);
        }
        return at;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void ALaserSoundsAtEachOfTheFourPointsOfACycleInOrder(float speed)
    {
        var (rig, strip) = LaserStrip(speed);
        using var _ = rig;
        // 195 frames of 0.01 are 1.95 cycles: enough for the second pass of 0.83 at 1.83, and
        // short of a third pass of 0.06 at 2.06.
        var at = Lasers(rig, strip, 195);
        Assert.Equal(8, at.Count);
        float[] want = { 0.06f, 0.23f, 0.60f, 0.83f, 0.06f, 0.23f, 0.60f, 0.83f };
        // Abs folds the backward run onto the same four points. The laser may come late by one
        // frame's 0.01 plus a little rounding, but not early.
        for (int i = 0; i < want.Length; i++) Assert.InRange(MathF.Abs(at[i]) - want[i], 0f, 0.0125f);
        Assert.Contains(Enumerable.Range(0, rig.Sfx.GetPoolSize()).Select(i => rig.Sfx.GetVoice(i)!),
            v => v.isPlaying && v.clip!.name.StartsWith("Cosmic_LaserStrip", StringComparison.Ordinal));
    }

    [Fact]
    public void TwoPointsPassedInOneFrameSoundOneLaserAndTheSecondWaitsACycle()
    {
        var (rig, strip) = LaserStrip(1f);
        using var _ = rig;
        Lasers(rig, strip, 2);
        // Both offsets are moved together, so the jump itself does not count as passing a point.
        strip.offsetY = strip.previousOffsetY = 0.05f;
        strip.speedY = 20f; // one 0.01 s frame takes it past 0.06 and 0.23
        // The strip goes from 0.05 to 0.25 and then to 0.45. The first frame passes two points but
        // sounds one laser, and the index then waits for 0.23.
        var at = Lasers(rig, strip, 2);
        Assert.Single(at);
        Assert.Equal(1, strip.currentSFXIndex);
        strip.speedY = 1f;
        // the rest of this cycle: nothing, as 0.23 is already behind; in the next the strip goes on from 0.23
        at = Lasers(rig, strip, 150);
        Assert.NotEmpty(at);
        // The first laser has to be the one at 0.23: a strip that gave up the missed point would
        // already have sounded at 0.60, which it reaches earlier.
        Assert.InRange(at[0], 0.23f, 0.2425f);
    }

    // ---------------------------------------------------------------- lightning bolt

    private static LightningBolt Bolt(out SceneObject hanger, out SceneObject end, int zigs = 20, int endLength = 5)
    {
        hanger = new SceneObject("ceiling");
        end = new SceneObject("rod");
        end.transform.position = new Vector3(0f, 0f, 10f);
        var o = new SceneObject("bolt", hanger);
        o.AddComponent<ParticleSystemRenderer>();
        var ps = o.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        // Speed 0 and no shape keep the particle system from moving particles by itself, 10 s of
        // life outlasts the few frames run, and world space makes the positions comparable with
        // the transforms.
        ps.main.startSpeed = 0f;
        ps.main.startLifetime = 10f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.enabled = false;
        // A lambda cannot capture an out parameter, so the target is copied to a local first.
        var target = end.transform;
        return o.AddComponentBeforeAwake<LightningBolt>(b => { b.zigs = zigs; b.endLength = endLength; b.target = target; });
    }

    private static Particle[] Chain(LightningBolt bolt)
    {
        var ps = bolt.GetComponent<ParticleSystem>()!;
        var buf = new Particle[ps.particleCount];
        ps.GetParticles(buf);
        return buf;
    }

    [Fact]
    public void ABoltRunsFromItsOriginAndEndsInAStraightRunIntoTheTarget()
    {
        using var host = Host();
        var bolt = Bolt(out _, out var end);
        var startLight = new SceneObject("start light").AddComponent<Light>();
        var endLight = new SceneObject("end light").AddComponent<Light>();
        bolt.startLight = startLight;
        bolt.endLight = endLight;
        host.Step(3);
        var chain = Chain(bolt);
        Assert.Equal(20, chain.Length);
        Assert.Equal(Vector3.Zero, chain[0].position);
        Assert.Equal(chain[0].position, startLight.transform.position);
        Assert.Equal(chain[^1].position, endLight.transform.position);
        // the last five run evenly along a straight line toward the target
        var from = chain[14].position;
        var toTarget = Vector3.Normalize(end.transform.position - from);
        float spacing = Vector3.Distance(from, end.transform.position) / 5f;
        for (int j = 15; j < 20; j++)
        {
            var d = chain[j].position - from;
            // Comparing with the direction scaled by the distance avoids normalizing d, which is
            // about zero at particle 15.
            Assert.True(Vector3.Distance(d, toTarget * d.Length()) < 1e-3f, $"particle {j} is off the straight run");
            // Particle 15 sits on particle 14's position and particle 19 four gaps further on, so
            // the chain stops one gap short of the target.
            Assert.Equal((j - 15) * spacing, d.Length(), 3);
        }
        // the wander grows toward the far end
        float Off(int i) => Vector3.Distance(chain[i].position, new Vector3(0f, 0f, 10f * i / 20f));
        // Off measures the distance from an evenly spaced straight line, at z = 1 for particle 2
        // and 6.5 for particle 13; both lie before the straight end run.
        Assert.True(Off(2) < Off(13), "the noise does not grow along the bolt");
    }

    [Fact]
    public void ABoltTakesARaisedParticleCountAndNeverLessThanOne()
    {
        using var host = Host();
        var bolt = Bolt(out _, out _);
        host.Step(2);
        bolt.zigs = 60;
        bolt.updateSettings = true;
        host.Step(2);
        Assert.Equal(60, Chain(bolt).Length);
        Assert.Equal(60, bolt.GetCurrentZigs());
        Assert.True(Chain(bolt)[^1].position.Z > 9f, "the raised chain does not reach the target");
        Assert.All(Chain(bolt), p => Assert.True(float.IsFinite(p.position.X) && float.IsFinite(p.position.Z)));

        bolt.zigs = 0;
        bolt.endLength = 0;
        // Here the changes are passed on through updateRealtime instead of updateSettings. The
        // bolt writes the corrected values back to its public fields, so a 0 reads as 1
        // afterwards.
        bolt.updateRealtime = true;
        host.Step(2);
        Assert.Equal(1, bolt.zigs);
        Assert.Equal(1, bolt.endLength);
    }

    [Fact]
    public void ABoltMovesOntoANewTargetAndHangsUnseenUnderItsParentWithNone()
    {
        using var host = Host();
        var bolt = Bolt(out var hanger, out _);
        var renderer = bolt.GetComponent<ParticleSystemRenderer>()!;
        host.Step(2);
        Assert.False(renderer.enabled); // the bolt is switched on by a new target

        var rod = new SceneObject("lightning rod");
        rod.transform.position = new Vector3(3f, 1f, 0f);
        bolt.SetTarget(rod);
        Assert.Same(rod, bolt.gameObject.parent);
        Assert.Equal(Vector3.Zero, bolt.transform.localPosition);
        // A new target turns the bolt round: it becomes the target's child at zero offset and aims
        // back at its former parent, so the chain now starts at the rod.
        Assert.Same(hanger.transform, bolt.target);
        Assert.True(renderer.enabled);
        host.Step(2);
        Assert.Equal(new Vector3(3f, 1f, 0f), Chain(bolt)[0].position);

        bolt.SetTarget(null);
        Assert.Null(bolt.target);
        Assert.Same(hanger, bolt.gameObject.parent);
        Assert.False(renderer.enabled);
        Assert.Equal(0, bolt.GetComponent<ParticleSystem>()!.particleCount);
        host.Step(2);
        Assert.Equal(0, bolt.GetComponent<ParticleSystem>()!.particleCount);
    }

    // ---------------------------------------------------------------- depth texture and visibility cycle

    [Fact]
    public void TheDepthFlagAsksItsCameraForADepthTextureUntilItIsDisabled()
    {
        using var host = Host();
        var o = new SceneObject("camera");
        var camera = o.AddComponent<Camera>();
        var flag = o.AddComponent<EnableDepthBuffer>();
        host.Step();
        Assert.Equal(DepthTextureMode.Depth, camera.depthTextureMode);
        flag.Disable();
        Assert.False(flag.enable);
        Assert.Equal(DepthTextureMode.None, camera.depthTextureMode);
        // Set follows the enable flag, which Disable has cleared, so it must not bring the depth
        // texture back.
        flag.Set();
        Assert.Equal(DepthTextureMode.None, camera.depthTextureMode);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVisibilityCycleWaitsForItsKeyWhichWorksOnlyWithDebug(bool debug)
    {
        using var host = Host(0.1, debug);
        var input = host.Runtime.GetModule<InputModule>()!;
        var objects = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new SceneObject("prop " + i);
            var r = o.AddComponent<MeshRenderer>();
            r.sharedMesh = MeshBuilder.Box(Vector3.One);
            return o;
        }).ToArray();
        // With 0.1 s frames a cycleTime of 0.45 is passed in the fifth frame, with half a frame to
        // spare against rounding. That is why the test steps by five between the states below.
        var cycle = Prop<CycleVisibility>("cycler", Vector3.Zero, c => { c.cycleTime = 0.45f; c.triggerKey = KeyCode.V; c.gameObjects = objects; });
        bool[] Shown() => objects.Select(o => o.GetComponent<MeshRenderer>()!.enabled).ToArray();
        // One second is more than two cycle times, so a cycle that ran without its key would show
        // here.
        host.Step(10);
        Assert.All(Shown(), Assert.True);

        input.InjectKey(KeyCode.V, true);
        host.Step();
        input.InjectKey(KeyCode.V, false);
        if (!debug)
        {
            host.Step(20);
            Assert.False(cycle.IsTriggered());
            Assert.All(Shown(), Assert.True);
            return;
        }
        Assert.Equal(new[] { true, false, false }, Shown());
        host.Step(5);
        Assert.Equal(new[] { false, true, false }, Shown());
        host.Step(5);
        Assert.Equal(new[] { false, false, true }, Shown());
        host.Step(5);
        Assert.Equal(new[] { true, false, false }, Shown());
    }
}
