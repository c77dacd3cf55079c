using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// One particle. <see cref="color"/> and <see cref="size"/> are its own (start) values; the over-lifetime
/// settings of its system multiply them when it is drawn (see <see cref="ParticleSystem.GetCurrentSize"/>).
/// Positions and velocities are in the system's simulation space.
/// </summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color color;
    public float size;
    public float remainingLifetime;
    public float startLifetime;
    /// <summary>Turn of the sprite about the view axis, degrees, and how fast it turns, degrees per second.</summary>
    public float rotation;
    public float angularVelocity;
    /// <summary>A random number fixed at birth (which tile of a sprite sheet it shows, for one).</summary>
    public uint randomSeed;

    /// <summary>Age as a fraction of the lifetime, 0 when born, 1 when gone.</summary>
    public readonly float normalizedAge => startLifetime > 0f ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;
}

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
public enum ParticleSystemShapeType { Sphere, Cone, Box, Point }

public sealed class ParticleMainModule
{
    /// <summary>Length of one emission cycle, seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    /// <summary>Metres across.</summary>
    public MinMaxCurve startSize = 1f;
    public MinMaxGradient startColor = Color.white;
    /// <summary>Turn of the sprite at birth, degrees.</summary>
    public MinMaxCurve startRotation = 0f;
    /// <summary>Share of the world's gravity (9.81 m/s² down) that pulls the particles.</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    /// <summary>Factor on the game clock for this system (0.25 runs it at a quarter pace).</summary>
    public float simulationSpeed = 1f;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
}

public sealed class ParticleEmissionModule
{
    /// <summary>Switches emission by rate and bursts, apart from playing (Emit still works).</summary>
    public bool enabled = true;
    /// <summary>Particles per second, evaluated over the cycle.</summary>
    public MinMaxCurve rateOverTime = 10f;
    private Burst[] bursts = Array.Empty<Burst>();

    public int burstCount => bursts.Length;
    public Burst GetBurst(int index) => bursts[index];
    public void SetBursts(params Burst[] value) => bursts = value is null ? Array.Empty<Burst>() : (Burst[])value.Clone();
    internal Burst[] Bursts => bursts;
}

public sealed class ParticleShapeModule
{
    /// <summary>Off: every particle starts at the centre heading along the object's forward (+z).</summary>
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Share of the radius particles start in, from the surface inward (0: on the surface, 1: anywhere inside).</summary>
    public float radiusThickness = 1f;
    /// <summary>Cone opening in degrees from the forward axis, reached at the rim.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;
}

public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    /// <summary>Factor on the start size over the normalized age.</summary>
    public MinMaxCurve size = 1f;
}

public sealed class ParticleRotationOverLifetimeModule
{
    public bool enabled;
    /// <summary>Degrees per second, drawn once for each particle at its birth.</summary>
    public MinMaxCurve angularVelocity = 45f;
}

public sealed class ParticleLimitVelocityOverLifetimeModule
{
    public bool enabled;
    /// <summary>Share of the speed lost per second: v ← v · (1 − dt · drag).</summary>
    public float drag;
}

public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    /// <summary>Factor on the start colour over the normalized age.</summary>
    public MinMaxGradient color = Color.white;
}

/// <summary>
/// A CPU particle system. It simulates after Update on the scaled clock times its simulation speed
/// (from the frame after it was played). A paused system is not playing; a non-looping system that has
/// finished its cycle stops playing by itself once its last particle is gone. Stopping keeps the live
/// particles running out unless told to clear them. The operations act on the systems below it too
/// unless withChildren is false. A <see cref="ParticleSystemRenderer"/> draws it.
/// </summary>
public sealed class ParticleSystem : Component, ISlotted
{
    /// <summary>The world's gravity that <see cref="ParticleMainModule.gravityModifier"/> scales.</summary>
    public static readonly Vector3 gravity = new(0f, -9.81f, 0f);

    public readonly ParticleMainModule main = new();
    public readonly ParticleEmissionModule emission = new();
    public readonly ParticleShapeModule shape = new();
    public readonly ParticleSizeOverLifetimeModule sizeOverLifetime = new();
    public readonly ParticleColorOverLifetimeModule colorOverLifetime = new();
    public readonly ParticleRotationOverLifetimeModule rotationOverLifetime = new();
    public readonly ParticleLimitVelocityOverLifetimeModule limitVelocityOverLifetime = new();

    private Particle[] particles = new Particle[16];
    private int count;
    private float cycleTime;
    private double rateAccumulator;
    private bool playing, paused, emitting;
    private int playedFrame = -1;
    private Rng? random;
    private Rng Rand => random ??= ParticleModule.Current.Random;
    int ISlotted.moduleSlot { get; set; } = -1;

    public int particleCount => count;
    /// <summary>Seconds into the current emission cycle.</summary>
    public float time => cycleTime;
    public bool isPlaying => playing && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && !paused;
    public bool isEmitting => playing && !paused && emitting;

    // ---- control ----
    public void Play(bool withChildren = true)
    {
        if (!withChildren) { PlaySelf(); return; }
        var all = RentHierarchy();
        try { foreach (var ps in all) ps.PlaySelf(); }
        finally { ReturnHierarchy(all); }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (!withChildren) { StopSelf(stopBehavior); return; }
        var all = RentHierarchy();
        try { foreach (var ps in all) ps.StopSelf(stopBehavior); }
        finally { ReturnHierarchy(all); }
    }

    public void Pause(bool withChildren = true)
    {
        if (!withChildren) { paused = true; return; }
        var all = RentHierarchy();
        try { foreach (var ps in all) ps.paused = true; }
        finally { ReturnHierarchy(all); }
    }

    public void Clear(bool withChildren = true)
    {
        if (!withChildren) { count = 0; return; }
        var all = RentHierarchy();
        try { foreach (var ps in all) ps.count = 0; }
        finally { ReturnHierarchy(all); }
    }

    /// <summary>True while the system will still emit or has particles alive.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (!withChildren) return AliveSelf;
        var all = RentHierarchy();
        try { foreach (var ps in all) if (ps.AliveSelf) return true; }
        finally { ReturnHierarchy(all); }
        return false;
    }

    /// <summary>Emits <paramref name="n"/> particles now, playing or not, emission enabled or not.</summary>
    public void Emit(int n)
    {
        if (n <= 0 || IsDestroyed) return;
        EmitNow(n, 0f);
    }

    private bool AliveSelf => count > 0 || playing && emitting;

    private void PlaySelf()
    {
        if (paused)
        {
            paused = false;
            if (playing) return;
        }
        if (playing) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        rateAccumulator = 0;
        playedFrame = Runtime.Current.Clock.frameCount;
        Reserve(Math.Min(main.maxParticles, SteadyPeak()));
        if (isActiveAndEnabled) ParticleModule.Current.Register(this);
    }

    /// <summary>
    /// How many particles can be alive at once from the rate and the bursts, so the buffer is sized when
    /// the system starts and a running system never grows it; an unbounded setting leaves it to grow.
    /// </summary>
    private int SteadyPeak()
    {
        float life = main.startLifetime.Peak();
        if (!(life > 0f) || !float.IsFinite(life)) return 0;
        double peak = 0;
        if (emission.enabled)
        {
            float rate = emission.rateOverTime.Peak();
            if (rate > 0f) peak += Math.Ceiling((double)rate * life) + 1;
            float duration = float.IsFinite(main.duration) ? Math.Max(0.001f, main.duration) : 5f;
            double cycles = main.loop ? Math.Ceiling(life / duration) + 1 : 1;
            foreach (var b in emission.Bursts)
            {
                double shots = Math.Ceiling(life / Math.Max(0.0001f, b.repeatInterval)) + 1;
                if (b.cycleCount > 0) shots = Math.Min(shots, b.cycleCount);
                peak += (double)b.maxCount * shots * cycles;
            }
        }
        return peak < int.MaxValue ? (int)peak : 0;
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        playing = false;
        paused = false;
        emitting = false;
        cycleTime = 0f;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) count = 0;
    }

    // The systems on this object and under it, in lists kept for the next call: playing, stopping or
    // clearing a system (a prop's bursts do it every few seconds) allocates nothing. A list is taken per
    // call, so a call made from within another's walk gets its own.
    [ThreadStatic] private static Stack<List<ParticleSystem>>? spareHierarchies;

    private List<ParticleSystem> RentHierarchy()
    {
        var list = spareHierarchies is { Count: > 0 } spare ? spare.Pop() : new List<ParticleSystem>();
        gameObject.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    private static void ReturnHierarchy(List<ParticleSystem> list)
    {
        list.Clear();
        (spareHierarchies ??= new Stack<List<ParticleSystem>>()).Push(list);
    }

    // ---- particle access ----
    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = Math.Min(count, buffer.Length);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles by the first <paramref name="size"/> entries (all by default, at most maxParticles).
    /// Entries with no lifetime left are removed at the next step.</summary>
    public void SetParticles(Particle[] buffer, int size = -1)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        int n = size < 0 ? buffer.Length : Math.Min(size, buffer.Length);
        n = Math.Min(n, Math.Max(0, main.maxParticles));
        Reserve(n);
        Array.Copy(buffer, particles, n);
        count = n;
    }

    internal ReadOnlySpan<Particle> Live => new(particles, 0, count);

    /// <summary>How many particles the buffer holds before it must grow.</summary>
    internal int Capacity => particles.Length;

    public float GetCurrentSize(in Particle p) =>
        p.size * (sizeOverLifetime.enabled ? sizeOverLifetime.size.Evaluate(p.normalizedAge) : 1f);

    public Color GetCurrentColor(in Particle p) =>
        colorOverLifetime.enabled ? p.color * colorOverLifetime.color.Evaluate(p.normalizedAge) : p.color;

    // ---- lifecycle ----
    protected internal override void Awake()
    {
        if (GetComponent<ParticleSystemRenderer>() is null) gameObject.AddComponent<ParticleSystemRenderer>();
    }

    protected internal override void OnEnable()
    {
        ParticleModule.Current.Register(this);
        if (main.playOnAwake && !playing && !paused) PlaySelf();
    }

    protected internal override void OnDisable() => Runtime.Current.GetModule<ParticleModule>()?.Unregister(this);

    // ---- simulation ----
    internal void Simulate(float frameDt, int frame)
    {
        if (paused || IsDestroyed || frame == playedFrame) return;
        if (!playing && count == 0) return;
        float speed = float.IsFinite(main.simulationSpeed) ? Math.Max(0f, main.simulationSpeed) : 1f;
        float dt = frameDt * speed;
        if (!(dt > 0f)) return;

        var g = gravity * main.gravityModifier;
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local) g = transform.InverseTransformDirection(g);
        Age(dt, g);

        if (!playing) return;
        float duration = float.IsFinite(main.duration) ? Math.Max(0.001f, main.duration) : 5f;
        float left = dt;
        for (int guard = 0; left > 0f && guard < 64; guard++)
        {
            float t0 = cycleTime;
            float take = Math.Min(left, duration - t0);
            float t1 = t0 + take;
            left -= take;
            if (emitting && emission.enabled) EmitSpan(t0, t1, left, duration, g);
            cycleTime = t1;
            if (cycleTime < duration) continue;
            if (main.loop) cycleTime = 0f;
            else { cycleTime = duration; emitting = false; break; }
        }
        if (!main.loop && !emitting && count == 0) playing = false;
    }

    private void Age(float dt, Vector3 g)
    {
        float keep = limitVelocityOverLifetime.enabled ? Math.Clamp(1f - dt * limitVelocityOverLifetime.drag, 0f, 1f) : 1f;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= dt;
            if (!(p.remainingLifetime > 0f))
            {
                particles[i] = particles[--count];
                continue;
            }
            p.velocity = (p.velocity + g * dt) * keep;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    // emits what falls in [t0, t1) of the cycle; "after" is the frame time left beyond t1
    private void EmitSpan(float t0, float t1, float after, float duration, Vector3 g)
    {
        var rng = Rand;
        float span = t1 - t0;
        float rate = emission.rateOverTime.Evaluate(t0 / duration, rng.Value);
        if (rate > 0f && float.IsFinite(rate) && span > 0f)
        {
            rateAccumulator += rate * span;
            int n = (int)Math.Floor(rateAccumulator);
            rateAccumulator -= n;
            for (int k = 0; k < n; k++)
                EmitOne(t1 - t0 - span * (k + 0.5f) / n + after, t0 / duration, g);
        }
        foreach (var b in emission.Bursts)
        {
            float interval = Math.Max(0.0001f, b.repeatInterval);
            long first = t0 <= b.time ? 0 : (long)Math.Ceiling((t0 - b.time) / interval);
            for (long i = first; b.cycleCount == 0 || i < b.cycleCount; i++)
            {
                float at = b.time + i * interval;
                if (at >= t1 || at >= duration) break;
                if (at < t0) continue;
                int n = b.maxCount > b.minCount ? rng.Range(b.minCount, b.maxCount + 1) : b.minCount;
                for (int k = 0; k < n; k++) EmitOne(t1 - at + after, at / duration, g);
            }
        }
    }

    private void EmitNow(int n, float preAge)
    {
        var g = gravity * main.gravityModifier;
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local) g = transform.InverseTransformDirection(g);
        float norm = main.duration > 0f ? cycleTime / main.duration : 0f;
        for (int k = 0; k < n; k++) EmitOne(preAge, norm, g);
    }

    private void EmitOne(float preAge, float cycle01, Vector3 g)
    {
        if (count >= main.maxParticles) return;
        var rng = Rand;
        float life = main.startLifetime.Evaluate(cycle01, rng.Value);
        float speed = main.startSpeed.Evaluate(cycle01, rng.Value);
        float size = main.startSize.Evaluate(cycle01, rng.Value);
        var color = main.startColor.Evaluate(cycle01, rng.Value);
        if (!(life > preAge)) return; // born and gone within this frame
        SampleShape(rng, out var pos, out var dir);
        var vel = dir * speed;
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = transform.TransformPoint(pos);
            vel = transform.TransformDirection(vel);
        }
        Reserve(count + 1);
        ref var p = ref particles[count++];
        p.position = pos;
        p.velocity = vel;
        p.color = color;
        p.size = size;
        p.startLifetime = life;
        p.remainingLifetime = life;
        p.rotation = main.startRotation.mode == MinMaxMode.TwoConstants ? main.startRotation.Evaluate(cycle01, rng.Value) : main.startRotation.Evaluate(cycle01);
        p.angularVelocity = rotationOverLifetime.enabled ? rotationOverLifetime.angularVelocity.Evaluate(cycle01, rng.Value) : 0f;
        p.randomSeed = (uint)rng.Range(0, int.MaxValue);
        if (preAge > 0f)
        {
            p.remainingLifetime -= preAge;
            p.velocity += g * preAge;
            p.position += p.velocity * preAge;
            p.rotation += p.angularVelocity * preAge;
        }
    }

    private void SampleShape(Rng rng, out Vector3 pos, out Vector3 dir)
    {
        if (!shape.enabled) { pos = Vector3.Zero; dir = Vector3.UnitZ; return; }
        float radius = Math.Max(0f, shape.radius);
        switch (shape.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                dir = RandomDirection(rng);
                float thickness = Math.Clamp(shape.radiusThickness, 0f, 1f);
                float r = radius * (1f - thickness + thickness * MathF.Cbrt(rng.Value));
                pos = dir * r;
                break;
            }
            case ParticleSystemShapeType.Cone:
            {
                var u = rng.InsideUnitCircle();
                float thickness = Math.Clamp(shape.radiusThickness, 0f, 1f);
                float len = u.Length();
                if (len > 1e-6f) u *= (1f - thickness + thickness * len) / len;
                pos = new Vector3(u.X * radius, u.Y * radius, 0f);
                float tilt = Math.Clamp(shape.angle, 0f, 89.9f) * MathX.Deg2Rad * u.Length();
                var radial = u.LengthSquared() > 1e-12f ? Vector2.Normalize(u) : Vector2.Zero;
                dir = new Vector3(radial.X * MathF.Sin(tilt), radial.Y * MathF.Sin(tilt), MathF.Cos(tilt));
                break;
            }
            case ParticleSystemShapeType.Box:
            {
                var s = shape.boxSize;
                pos = new Vector3((rng.Value - 0.5f) * s.X, (rng.Value - 0.5f) * s.Y, (rng.Value - 0.5f) * s.Z);
                dir = Vector3.UnitZ;
                break;
            }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection(rng);
                break;
        }
    }

    private static Vector3 RandomDirection(Rng rng)
    {
        for (int i = 0; i < 8; i++)
        {
            var v = rng.InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-3f) return v / l;
        }
        return Vector3.UnitY;
    }

    private void Reserve(int n)
    {
        if (n <= particles.Length) return;
        int size = particles.Length;
        while (size < n) size *= 2;
        Array.Resize(ref particles, size);
    }
}
