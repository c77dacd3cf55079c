/*
 * Checks ParticleSystem by stepping a HeadlessHost that has a ParticleModule and reading particles
 * back through GetParticles. Most tests take a one-shot system from Burst, adjust its settings,
 * call Play and step quarter-second frames, so expected ages are simple fractions of the
 * one-second lifetime. The buffer test instead uses Busy to set up dense looping emitters and runs
 * at 60 frames a second. Play has to come before the steps unless a system is left to play on
 * awake.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class ParticleSystemTests
{
    private static HeadlessHost Host()
    {
        // A quarter second is exact in binary, so four steps add up to precisely one second. The
        // fixed seed makes runs repeatable.
        var host = new HeadlessHost(11) { FrameTime = 0.25 };
        host.Runtime.AddModule(new ParticleModule(host.Runtime));
        return host;
    }

    // a one-shot spray: 30 particles at the start, each living one second, no rate
    private static ParticleSystem Burst(SceneObject obj, float lifetime = 1f)
    {
        return Runtime.Current.Build(() =>
        {
            var ps = obj.AddComponent<ParticleSystem>();
            ps.main.loop = false;
            ps.main.duration = 0.5f;
            ps.main.startLifetime = lifetime;
            ps.main.startSpeed = new MinMaxCurve(1f, 2f);
            // With this off, the system's time starts at the test's own Play call and steps can be
            // counted from there.
            ps.main.playOnAwake = false;
            ps.emission.rateOverTime = 0f;
            ps.emission.SetBursts(new Burst(0f, 30));
            return ps;
        });
    }

    [Fact]
    public void ABurstEmitsItsCountLivesItsLifetimeAndThenStopsPlaying()
    {
        using var host = Host();
        var ps = Burst(new SceneObject("spray"));
        Assert.False(ps.isPlaying);
        ps.Play();
        host.Step();
        Assert.Equal(30, ps.particleCount);
        // The buffer is larger than the burst, so the returned count, not the array length, tells
        // how many entries are filled.
        var buf = new Particle[64];
        Assert.Equal(30, ps.GetParticles(buf));
        // The particles are born at the start of the frame and age through it: 1 − 0.25 = 0.75.
        Assert.All(buf.Take(30), p => Assert.Equal(0.75f, p.remainingLifetime, 4));
        Assert.All(buf.Take(30), p => Assert.InRange(p.velocity.Length(), 1f, 2f));

        host.Step(2); // the cycle (0.5 s) is over, the particles still live
        // At 0.75 s the two flags part: isEmitting ends with the cycle, isPlaying lasts until the
        // last particle has died.
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.Equal(30, ps.particleCount);
        // The fourth step reaches 1 s, the whole lifetime, and the system ends without a call to
        // Stop.
        host.Step();
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void APausedSystemIsNotPlayingAndHoldsItsParticles()
    {
        using var host = Host();
        var ps = Burst(new SceneObject("spray"));
        ps.Play();
        host.Step();
        ps.Pause();
        Assert.False(ps.isPlaying);
        Assert.True(ps.isPaused);
        Assert.True(ps.IsAlive());
        // Eight steps are 2 s, twice the lifetime, so a pause that still aged particles would have
        // emptied the system.
        host.Step(8);
        var buf = new Particle[30];
        ps.GetParticles(buf);
        Assert.Equal(0.75f, buf[0].remainingLifetime, 4);

        ps.Play(); // resumes where it was
        Assert.True(ps.isPlaying);
        host.Step();
        ps.GetParticles(buf);
        // One step after resuming takes 0.25 from the held 0.75; the paused time is not made up.
        Assert.Equal(0.5f, buf[0].remainingLifetime, 4);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.25f, 0.875f)]
    [InlineData(0f, 1f)]
    public void SimulationSpeedScalesHowFastParticlesAge(float speed, float remainingAfterHalfASecond)
    {
        using var host = Host();
        var ps = Burst(new SceneObject("spray"), lifetime: 1f);
        ps.main.simulationSpeed = speed;
        ps.Play();
        ps.Emit(1); // emitted now, so it ages from the first frame on
        // Two frames are 0.5 s of host time, scaled by speed: at 0.25 the particle ages 0.125 and
        // keeps 0.875.
        host.Step(2);
        var buf = new Particle[64];
        int n = ps.GetParticles(buf);
        // The maximum picks the particle with the most life left, so its place in the buffer does
        // not matter.
        var emitted = buf.Take(n).Max(p => p.remainingLifetime);
        Assert.Equal(remainingAfterHalfASecond, emitted, 4);
    }

    [Fact]
    public void StopEmittingKeepsTheParticlesAndStopWithClearRemovesThem()
    {
        using var host = Host();
        var obj = new SceneObject("fountain");
        var ps = host.Runtime.Build(() =>
        {
            var p = obj.AddComponent<ParticleSystem>();
            p.main.startLifetime = 2f;
            p.emission.rateOverTime = 40f;
            return p;
        });
        // Four steps are 1 s at 40 a second, so at most 40 particles, and none has reached its 2 s
        // lifetime.
        host.Step(4); // playOnAwake: a looping stream
        int live = ps.particleCount;
        Assert.InRange(live, 30, 40);

        ps.Stop();
        // After an explicit Stop, isPlaying is false at once although particles remain, unlike a
        // cycle that runs out by itself.
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        Assert.Equal(live, ps.particleCount);
        Assert.True(ps.IsAlive());
        host.Step();
        Assert.True(ps.particleCount is > 0 and <= 40);
        // With emission stopped the count can only stay level or fall.
        Assert.True(ps.particleCount <= live);
        // Together with the step before, 2.25 s have passed since Stop, longer than the 2 s
        // lifetime.
        host.Step(8);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());

        ps.Play();
        host.Step(2);
        Assert.True(ps.particleCount > 0);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        // Stepping again shows that emission has ended too, and that the zero was not just an
        // emptied buffer about to refill.
        host.Step(2);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        host.Step(2);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        // Clear removes the particles but, unlike Stop, leaves the system playing.
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void EmissionSwitchedOffEmitsNothingWhilePlayingButEmitStillWorks()
    {
        using var host = Host();
        var ps = Burst(new SceneObject("spray"));
        ps.emission.enabled = false;
        ps.Play();
        host.Step();
        Assert.Equal(0, ps.particleCount);
        // Emit bypasses the emission switch and adds its particles at once, with no step in
        // between.
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);
    }

    [Fact]
    public void PlayStopAndAliveReachTheChildSystems()
    {
        using var host = Host();
        var root = new SceneObject("burst");
        var child = new SceneObject("sparks", root);
        var a = Burst(root);
        var b = Burst(child);
        a.Play();
        Assert.True(b.isPlaying);
        host.Step();
        // With withChildren false the call stays on the root, leaving the child's burst alive for
        // the IsAlive checks.
        a.Stop(withChildren: false, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(a.IsAlive());          // the child still has particles
        Assert.False(a.IsAlive(false));
        // Clear without an argument reaches the children, so the root's call empties the child as
        // well.
        a.Clear();
        Assert.Equal(0, b.particleCount);
        // a prop's bursts play, stop and clear a system every few seconds: that walk allocates nothing
        Assert.Equal(0, Allocations.Steady(() =>
        {
            // Fifty rounds per measured run make even a small allocation per call add up.
            for (int i = 0; i < 50; i++)
            {
                a.Play();
                a.Pause();
                a.Stop();
                _ = a.IsAlive();
                a.Clear();
            }
        }));
        // The last Stop of the loop went through the root and must have reached the child.
        Assert.False(b.isPlaying);
    }

    [Fact]
    public void SetParticlesRoundTripsAndDeadEntriesGoAtTheNextStep()
    {
        using var host = Host();
        var ps = Burst(new SceneObject("bolt"));
        var input = new[]
        {
            new Particle { position = new Vector3(1, 2, 3), velocity = Vector3.UnitX, color = Color.red, size = 0.2f, remainingLifetime = 1f, startLifetime = 1f },
            new Particle { position = new Vector3(-1, 0, 5), velocity = Vector3.Zero, color = Color.blue, size = 0.4f, remainingLifetime = 3f, startLifetime = 4f },
            new Particle { position = Vector3.Zero, remainingLifetime = 0f, startLifetime = 1f },
        };
        ps.SetParticles(input);
        var output = new Particle[8];
        // The third entry has no life left, yet it is stored and counted until a step removes it.
        Assert.Equal(3, ps.GetParticles(output));
        Assert.Equal(input, output.Take(3));

        ps.SetParticles(input, 2); // only the first two
        Assert.Equal(2, ps.particleCount);
        ps.SetParticles(input);
        // After this step the first particle has 0.75 s left and the second 2.75 s; the third is
        // dropped.
        host.Step();
        Assert.Equal(2, ps.particleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStayBehindAMovingEmitterAndLocalOnesRideWithIt()
    {
        using var host = Host();
        var worldObj = new SceneObject("world");
        var localObj = new SceneObject("local");
        var world = Burst(worldObj);
        var local = Burst(localObj);
        world.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Zero speed and no shape put the particles exactly at the emitter's origin and keep them
        // there, so movement of the object is the one thing tested.
        foreach (var ps in new[] { world, local }) { ps.main.startSpeed = 0f; ps.shape.enabled = false; ps.Play(); }
        host.Step();
        worldObj.transform.position = new Vector3(5, 0, 0);
        localObj.transform.position = new Vector3(5, 0, 0);
        var buf = new Particle[30];
        world.GetParticles(buf);
        // World-space positions are absolute, so the particle stays at the origin where it was
        // born.
        Assert.Equal(Vector3.Zero, buf[0].position);
        local.GetParticles(buf);
        // Local positions are relative to the object; TransformPoint takes them to world space,
        // where they have moved with it.
        Assert.Equal(new Vector3(5, 0, 0), localObj.transform.TransformPoint(buf[0].position));
    }

    [Fact]
    public void GravityAndTheOverLifetimeSettingsShapeEachParticle()
    {
        using var host = Host();
        var ps = Burst(new SceneObject("splash"));
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        ps.main.startSize = 2f;
        ps.main.startColor = new Color(1, 1, 1, 1);
        ps.sizeOverLifetime.enabled = true;
        // The curve falls from 1 to 0 over the lifetime. At half life it gives 0.5, and 0.5 × the
        // start size 2 is the 1 expected below.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0, 1, 1, 0));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new MinMaxGradient(Gradient.FromColors((0f, Color.white), (1f, new Color(1, 0, 0, 0))));
        ps.shape.enabled = false;
        ps.Play();
        // Two steps bring each particle to 0.5 s, exactly half its life, where the curve and the
        // gradient are read.
        host.Step(2);
        var buf = new Particle[30];
        ps.GetParticles(buf);
        var p = buf[0];
        Assert.Equal(-9.81f * 0.5f, p.velocity.Y, 3);
        Assert.True(p.position.Y < 0f);
        Assert.Equal(1f, ps.GetCurrentSize(p), 4);
        // Halfway from white to (1, 0, 0, 0) is (1, 0.5, 0.5, 0.5); the white start colour leaves
        // that unchanged.
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.5f), ps.GetCurrentColor(p));
    }

    [Fact]
    public void ParticlesTurnAtTheirSpinAndDragTakesTheirSpeed()
    {
        using var host = Host();
        var ps = Burst(new SceneObject("confetti"));
        ps.main.startSpeed = 4f;
        ps.main.startRotation = 30f;
        ps.rotationOverLifetime.enabled = true;
        ps.rotationOverLifetime.angularVelocity = new MinMaxCurve(90f, 180f);
        ps.limitVelocityOverLifetime.enabled = true;
        ps.limitVelocityOverLifetime.drag = 2f; // half the speed lost each 0.25 s step
        ps.Play();
        host.Step(1);
        var buf = new Particle[30];
        ps.GetParticles(buf);
        // ToArray keeps the first reading, because the next GetParticles call writes over buf.
        var born = buf.Take(30).ToArray();
        host.Step(1);
        ps.GetParticles(buf);
        // No particle dies within these 0.5 s, so index i is taken to be the same particle in both
        // readings.
        for (int i = 0; i < 30; i++)
        {
            Assert.InRange(buf[i].angularVelocity, 90f, 180f);
            // A spin of 120 degrees a second, for example, adds 120 × 0.25 = 30 degrees in the
            // step.
            Assert.Equal(born[i].rotation + buf[i].angularVelocity * 0.25f, buf[i].rotation, 3);
            Assert.Equal(born[i].velocity.Length() * 0.5f, buf[i].velocity.Length(), 3);
        }
        // the sprite tile each shows is fixed at birth, and they differ
        Assert.True(born.Select(p => p.randomSeed % 8).Distinct().Count() > 3);
    }

    [Fact]
    public void EffectsDrawFromARandomSourceOfTheirOwn()
    {
        // Builds a fresh host with the same seed for each call, so the next random value differs
        // only if the effect drew from the runtime's generator.
        float Next(bool withBurst)
        {
            using var host = Host();
            if (withBurst)
            {
                Burst(new SceneObject("spray")).Play();
                host.Step(2);
            }
            return host.Runtime.Random.Value;
        }
        Assert.Equal(Next(false), Next(true));
    }

    // emitters whose live count climbs well past the buffer a system starts with
    private static void Busy(ParticleSystem ps, int kind)
    {
        // The settings common to the three kinds; a case may override them, as the last does with
        // duration.
        ps.main.loop = true;
        ps.main.duration = 1f;
        ps.main.playOnAwake = false;
        // The cap is well above what these rates keep alive, so it does not hide growth.
        ps.main.maxParticles = 500;
        switch (kind)
        {
            case 0: // a steady stream with random lifetimes
                ps.main.startLifetime = new MinMaxCurve(0.5f, 1f);
                // At 90 a second and 0.75 s of life on average, about 67 particles are alive at
                // once.
                ps.emission.rateOverTime = 90f;
                break;
            case 1: // a rate that swells in the middle of each cycle
                ps.main.startLifetime = 0.8f;
                ps.emission.rateOverTime = new MinMaxCurve(120f, AnimationCurve.FromKeys(TangentMode.Linear, (0f, 0.1f), (0.5f, 1f), (1f, 0.1f)));
                break;
            default: // repeated bursts overlapping their own particles, the cycles overlapping too
                // A cycle of 0.3 s is shorter than the 0.7 s lifetime, so particles from earlier
                // cycles are still alive when the next begins.
                ps.main.duration = 0.3f;
                ps.main.startLifetime = 0.7f;
                ps.emission.rateOverTime = 0f;
                ps.emission.SetBursts(new Burst(0f, 10, 20, 0, 0.1f));
                break;
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ARunningSystemNeverGrowsItsBuffer(int kind)
    {
        using var host = Host();
        host.FrameTime = 1.0 / 60;
        var ps = Runtime.Current.Build(() =>
        {
            var made = new SceneObject("busy").AddComponent<ParticleSystem>();
            Busy(made, kind);
            return made;
        });
        ps.Play();
        // Capacity is read after this step, so whatever buffer the system needs must be in place
        // by the end of its first frame.
        host.Step();
        int capacity = ps.Capacity, most = 0;
        var allocating = new List<string>();
        for (int i = 0; i < 240; i++)
        {
            // The counter is cumulative and covers this thread alone, so the difference around
            // Step is what the frame allocated here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Building the message allocates as well, but outside the measured span: the counter
            // is read afresh on the next pass.
            if (bytes != 0) allocating.Add($"frame {i}: {bytes} B, {ps.particleCount} alive");
            Assert.Equal(capacity, ps.Capacity);
            most = Math.Max(most, ps.particleCount);
        }
        // Guards the test itself: with few particles alive, an unchanged capacity would prove
        // nothing.
        Assert.True(most > 32, $"only {most} particles were alive at once");
        // the runtime's own one-off work (a method recompiled in the background, say) can land in any one
        // frame of a busy test run; what the system itself allocates would come back frame after frame
        Assert.True(allocating.Count <= 1, string.Join("\n", allocating));
    }
}
