using System.Numerics;

namespace Tenpin.Props;

/// <summary>
/// A flickering lightning bolt drawn as a chain of particles from its object to a target: the chain
/// wanders on 3-D noise that grows from nothing at the bolt's origin toward the far end, and its last
/// <see cref="endLength"/> particles run straight into the target. Lights, when given, ride the two ends.
/// </summary>
public class LightningBolt : Component
{
    public Transform? target;
    /// <summary>Particles in the bolt, and of its straight end (each at least 1).</summary>
    public int zigs = 100;
    public int endLength = 10;
    /// <summary>Speed of the noise in time, and its amplitude.</summary>
    public float speed = 1f;
    public float scale = 1f;
    public Light? startLight, endLight;
    public float minParticleSize = 0.7f, maxParticleSize = 1f;
    /// <summary>Re-apply the settings once at the next frame, or every frame.</summary>
    public bool updateSettings;
    public bool updateRealtime;
    private int _currentZigs;
    private Func<float, float, float, float>? noise;
    private float oneOverZigs, oneOverEndZigs;
    private ParticleSystem? lightningParticleSystem;
    private Particle[] particles = Array.Empty<Particle>();
    private ParticleSystemRenderer? particleRenderer;
    private Transform? _originalParent;

    protected override void Awake() => _originalParent = transform.parent;

    protected override void Start()
    {
        lightningParticleSystem = GetComponent<ParticleSystem>();
        particleRenderer = GetComponent<ParticleSystemRenderer>();
        UpdateSettings();
        if (particleRenderer) particleRenderer!.enabled = false;
    }

    /// <summary>Applies the particle count, the end's length and the sizes: the chain is emitted anew.</summary>
    public void UpdateSettings()
    {
        zigs = Math.Max(1, zigs);
        endLength = Math.Max(1, endLength);
        _currentZigs = zigs;
        oneOverZigs = 1f / zigs;
        oneOverEndZigs = 1f / endLength;
        if (lightningParticleSystem is { } ps && ps)
        {
            ps.emission.enabled = false;
            ps.Clear();
            ps.main.maxParticles = Math.Max(ps.main.maxParticles, _currentZigs);
            ps.Emit(_currentZigs);
            // the working copy holds every particle of the chain, however often the count is raised
            if (particles.Length < ps.particleCount) particles = new Particle[ps.particleCount];
        }
        if (particleRenderer is { } r && r)
        {
            r.minParticleSize = minParticleSize;
            r.maxParticleSize = maxParticleSize;
        }
    }

    public int GetCurrentZigs() => _currentZigs;

    protected override void Update()
    {
        if (updateSettings || updateRealtime)
        {
            updateSettings = false;
            UpdateSettings();
        }
        if (lightningParticleSystem is not { } ps || !ps || target is null || !target.gameObject) return;
        if (ps.particleCount <= endLength) return;
        noise ??= Perlin.Noise;
        float t = Time.time * speed;
        float tx = t * 0.1365143f, ty = t * 1.21688f, tz = t * 2.5564f;
        int n = ps.GetParticles(particles);
        var from = transform.position;
        var to = target.position;
        bool local = ps.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var toLocal = local ? transform.worldToLocalMatrix : Matrix4x4.Identity;

        int end = Math.Min(n, ps.particleCount - endLength);
        for (int i = 0; i < end; i++)
        {
            var p = MathS.Vector3Lerp(from, to, oneOverZigs * i);
            var wander = new Vector3(noise(tx + p.X, tx + p.Y, tx + p.Z), noise(ty + p.X, ty + p.Y, ty + p.Z), noise(tz + p.X, tz + p.Y, tz + p.Z));
            Place(ref particles[i], p + wander * (scale * oneOverZigs * i));
        }
        if (end > 0)
        {
            var last = World(particles[end - 1].position);
            for (int j = end; j < n; j++) Place(ref particles[j], MathS.Vector3Lerp(last, to, (j - end) * oneOverEndZigs));
        }
        ps.SetParticles(particles, n);
        if (n >= 2)
        {
            if (startLight) startLight!.transform.position = World(particles[0].position);
            if (endLight) endLight!.transform.position = World(particles[n - 1].position);
        }

        void Place(ref Particle particle, Vector3 world)
        {
            particle.position = local ? Vector3.Transform(world, toLocal) : world;
            particle.remainingLifetime = 1f;
        }

        Vector3 World(Vector3 p) => local ? transform.TransformPoint(p) : p;
    }

    /// <summary>
    /// None: the bolt hangs under its first parent again, unseen. Otherwise it moves onto
    /// <paramref name="targetObject"/> and runs from there back to where it used to hang. An animation
    /// event of the bolt's own clip may call it, with the object or none.
    /// </summary>
    [Message]
    public void SetTarget(SceneObject? targetObject)
    {
        if (targetObject is null || !targetObject)
        {
            target = null;
            gameObject.SetParent(_originalParent?.gameObject);
            if (particleRenderer) particleRenderer!.enabled = false;
            if (lightningParticleSystem) lightningParticleSystem!.Clear();
            return;
        }
        gameObject.SetParent(targetObject);
        transform.localPosition = Vector3.Zero;
        target = _originalParent;
        UpdateSettings();
        if (particleRenderer) particleRenderer!.enabled = true;
    }
}
