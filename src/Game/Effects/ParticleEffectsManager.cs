using System.Collections;
using System.Numerics;
using Tenpin.Flow;
using Tenpin.Props;

namespace Tenpin.Effects;

/// <summary>
/// The one pool of ready-made particle effects: the spray where the ball strikes a pin, the alleys'
/// splashes and the bursts of the spare and strike callouts. When it starts it has the asset loader
/// make each effect's template, copies it a fixed number of times (64 copies in all), parks the copies
/// stopped under itself and lets the template go. Requests hand out the first free copy of a type and
/// play it; each frame the copies that have finished come back. Nothing is made or destroyed while a
/// game runs, except a copy that went with another scene's object, which is made again into its slot.
/// One switch, "ParticleFXOn", turns off the most frequent effect, the ball-pin spray, and nothing else.
/// </summary>
public class ParticleEffectsManager : ParticleBursts
{
    /// <summary>The preference that switches the ball-pin spray (1 on).</summary>
    public const string PARTICLE_FX_ON = "ParticleFXOn";
    /// <summary>Copies of each type, in type order: 64 in all.</summary>
    public static readonly int[] CopyCounts = { 10, 1, 10, 10, 10, 10, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 };

    /// <summary>One pooled copy of an effect: its systems, rotations, renderers and animations, and whether it is free.</summary>
    public sealed class ParticleIndexer
    {
        public PARTICLE_TYPE type;
        public ParticleSystem[] particleSystems = Array.Empty<ParticleSystem>();
        public Transform baseTransform = null!;
        public ConstantRotation[] constantRotations = Array.Empty<ConstantRotation>();
        /// <summary>Every renderer of the copy: particle renderers and mesh renderers.</summary>
        public Component[] renderers = Array.Empty<Component>();
        public bool isAvailable;
        private Transform _managerTransform = null!;
        private Animation?[] _particleAnimation = Array.Empty<Animation?>();

        /// <summary>A copy ready to go in the pool: every part of it collected from its root down.</summary>
        public static ParticleIndexer Of(PARTICLE_TYPE type, SceneObject root)
        {
            var indexer = new ParticleIndexer
            {
                type = type,
                particleSystems = root.GetComponentsInChildren<ParticleSystem>(true).ToArray(),
                renderers = root.GetComponentsInChildren<ParticleSystemRenderer>(true).Cast<Component>()
                    .Concat(root.GetComponentsInChildren<MeshRenderer>(true)).ToArray(),
                constantRotations = root.GetComponentsInChildren<ConstantRotation>(true).ToArray(),
                baseTransform = root.transform,
                isAvailable = true,
            };
            foreach (var r in indexer.constantRotations) r.enabled = false;
            return indexer;
        }

        /// <summary>The copy's object has not gone with another scene.</summary>
        public bool isAlive => baseTransform is not null && baseTransform.gameObject;

        /// <summary>The first system's emission flag; setting it sets every system's.</summary>
        public bool enableEmission
        {
            get => particleSystems.Length > 0 && particleSystems[0].emission.enabled;
            set
            {
                foreach (var ps in particleSystems) ps.emission.enabled = value;
            }
        }

        /// <summary>True while any of its systems plays (a paused one does not).</summary>
        public bool isPlaying
        {
            get
            {
                foreach (var ps in particleSystems)
                    if (ps && ps.isPlaying) return true;
                return false;
            }
        }

        public void Init(Transform managerTransform)
        {
            _managerTransform = managerTransform;
            _particleAnimation = new Animation?[particleSystems.Length];
            for (int i = 0; i < particleSystems.Length; i++) _particleAnimation[i] = particleSystems[i].GetComponent<Animation>();
            // no more particles come, those alive run out
            enableEmission = false;
        }

        public void Play(float playbackSpeed)
        {
            for (int i = 0; i < particleSystems.Length; i++)
            {
                var ps = particleSystems[i];
                ps.main.simulationSpeed = playbackSpeed;
                ps.Play(false);
                if (_particleAnimation[i] is { } anim && anim)
                {
                    anim.Rewind();
                    anim.Play();
                }
            }
        }

        public void Stop()
        {
            for (int i = 0; i < particleSystems.Length; i++)
            {
                particleSystems[i].Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
                if (_particleAnimation[i] is { } anim && anim)
                {
                    anim.Rewind();
                    anim.Stop();
                }
            }
        }

        public void Pause()
        {
            foreach (var ps in particleSystems)
                if (ps.isPlaying) ps.Pause(false);
            Show(false);
        }

        public void Resume()
        {
            foreach (var ps in particleSystems)
                if (ps.isPaused) ps.Play(false);
            Show(true);
        }

        public void Show(bool show)
        {
            foreach (var r in renderers)
                switch (r)
                {
                    case ParticleSystemRenderer p: p.enabled = show; break;
                    case MeshRenderer m: m.enabled = show; break;
                }
        }

        /// <summary>Plays attached to <paramref name="parent"/>, from where the copy rests now.</summary>
        public void SetToPlay(Transform parent, bool orientToParent, float speed) =>
            SetToPlay(baseTransform.localPosition, speed, parent, orientToParent);

        public void SetToPlay(Vector3 pos, float speed, Transform parent, bool orientToParent)
        {
            baseTransform.SetParent(parent, worldPositionStays: true);
            baseTransform.position = new Vector3(Finite(pos.X), Finite(pos.Y), Finite(pos.Z));
            if (orientToParent) Orient();
            Start(speed);
        }

        /// <summary>A loop keeps the position as given.</summary>
        internal void SetToLoop(Vector3 pos, Transform parent, bool orientToParent)
        {
            baseTransform.SetParent(parent, worldPositionStays: true);
            baseTransform.position = pos;
            if (orientToParent) Orient();
            Start(1f);
        }

        private void Orient()
        {
            baseTransform.localPosition = Vector3.Zero;
            baseTransform.localRotation = Quaternion.Identity;
        }

        private void Start(float speed)
        {
            enableEmission = true;
            foreach (var r in constantRotations) r.enabled = true;
            Play(speed);
        }

        /// <summary>Back to the pool: no emission, free, parked under the manager, rotations still.</summary>
        public void FinishPlaying()
        {
            enableEmission = false;
            isAvailable = true;
            if (isAlive) baseTransform.SetParent(_managerTransform, worldPositionStays: true);
            foreach (var r in constantRotations)
                if (r) r.enabled = false;
        }

        private static float Finite(float v) => float.IsNaN(v) ? 0f : v;
    }

    public static ParticleEffectsManager? instance => Instances<ParticleEffectsManager>.Get();

    /// <summary>Copies in the pool (64 once built).</summary>
    public int particleCount;
    /// <summary>The manager's own node: the default parent of effects and where free copies rest.</summary>
    public Transform myTransform = null!;
    private ParticleIndexer?[] _particleList = Array.Empty<ParticleIndexer?>();
    private List<ParticleIndexer> _playParticleList = new(30);
    private bool _enableParticleFX = true;
    // slots whose copy went with another scene and is being made again
    private bool[] _rebuilding = Array.Empty<bool>();
    private bool _built;
    /// <summary>The first scene's loader, which makes the templates; a pool built without it stays empty.</summary>
    private LoadManager? _loader;

    /// <summary>The effects switch: off, ball-pin sprays are not played.</summary>
    public bool enableParticleFX
    {
        get => _enableParticleFX;
        set => _enableParticleFX = value;
    }

    protected override void Awake()
    {
        Instances<ParticleEffectsManager>.Set(this);
        myTransform = transform;
        _loader = LoadManager.instance; // optional
        Messages.Listen<ParticlesWanted>(OnParticlesWanted);
    }

    // a burst the lane asked for: played at the point, under the pool
    private void OnParticlesWanted(ParticlesWanted wanted) => PlayParticleType(wanted.Position, wanted.Type, wanted.Speed, myTransform, false);

    protected override void Start() => StartCoroutine(BuildPool(), nameof(BuildPool));

    public Transform GetTransform() => myTransform;

    /// <summary>True once every type has had its copies made (or been found missing).</summary>
    public bool IsBuilt() => _built;

    public IReadOnlyList<ParticleIndexer?> GetParticleList() => _particleList;
    public IReadOnlyList<ParticleIndexer> GetPlayingList() => _playParticleList;

    private IEnumerator BuildPool()
    {
        _playParticleList = new List<ParticleIndexer>(30);
        if (PlayerPrefs.HasKey(PARTICLE_FX_ON)) enableParticleFX = PlayerPrefs.GetInt(PARTICLE_FX_ON, 1) == 1;
        particleCount = 0;
        for (int t = 0; t < (int)PARTICLE_TYPE.MAX; t++) particleCount += CopyCounts[t];
        _particleList = new ParticleIndexer?[particleCount];
        _rebuilding = new bool[particleCount];
        int next = 0;
        for (int t = 0; t < (int)PARTICLE_TYPE.MAX; t++)
        {
            var type = (PARTICLE_TYPE)t;
            SceneObject? template = null;
            if (_loader is { } loader) yield return loader.InstantiateAsync<SceneObject>(type.ToString(), o => template = o);
            if (template is null || !template) continue;
            for (int k = 0; k < CopyCounts[t]; k++) _particleList[next++] = MakeCopy(type, template);
            _loader?.ReleaseInstance(template);
        }
        _built = true;
    }

    private ParticleIndexer MakeCopy(PARTICLE_TYPE type, SceneObject template)
    {
        var copy = SceneObject.Instantiate(template);
        copy.SetParent(gameObject, worldPositionStays: true);
        var indexer = ParticleIndexer.Of(type, copy);
        indexer.Init(myTransform);
        return indexer;
    }

    /// <summary>A copy that went with another scene's object is made again from its type's template, into the same slot.</summary>
    private void Rebuild(int slot)
    {
        if (slot < 0 || slot >= _particleList.Length || _rebuilding[slot] || _particleList[slot] is not { } dead) return;
        _rebuilding[slot] = true;
        dead.isAvailable = false;
        StartCoroutine(RebuildSlot(slot, dead.type));
    }

    private IEnumerator RebuildSlot(int slot, PARTICLE_TYPE type)
    {
        SceneObject? template = null;
        if (_loader is { } loader) yield return loader.InstantiateAsync<SceneObject>(type.ToString(), o => template = o);
        if (template is not null && template)
        {
            _particleList[slot] = MakeCopy(type, template);
            _loader?.ReleaseInstance(template);
        }
        _rebuilding[slot] = false;
    }

    // ---- handing out ----

    /// <summary>Takes the first free copy of the type, lowest slot first; none when all are out.</summary>
    public ParticleIndexer? GetNextParticleOfType(PARTICLE_TYPE type)
    {
        for (int i = 0; i < _particleList.Length; i++)
        {
            var p = _particleList[i];
            if (p is null || p.type != type || !p.isAvailable) continue;
            if (!p.isAlive)
            {
                Rebuild(i);
                continue;
            }
            p.isAvailable = false;
            return p;
        }
        return null;
    }

    public void PlayParticleType(Vector3 pos, PARTICLE_TYPE type) => PlayParticleType(pos, type, 1f, myTransform, false);

    public void PlayParticleType(Vector3 pos, PARTICLE_TYPE type, float speed) => PlayParticleType(pos, type, speed, myTransform, false);

    public void PlayParticleType(Vector3 pos, PARTICLE_TYPE type, float speed, Transform parent) => PlayParticleType(pos, type, speed, parent, false);

    /// <summary>Plays a copy of the type at <paramref name="pos"/> (a coordinate that is not a number becomes 0) under <paramref name="parent"/>.</summary>
    public void PlayParticleType(Vector3 pos, PARTICLE_TYPE type, float speed, Transform parent, bool orientToParent)
    {
        if (type == PARTICLE_TYPE.Particles_Ball_Pin && !enableParticleFX) return;
        if (GetNextParticleOfType(type) is not { } p) return;
        _playParticleList.Add(p);
        p.SetToPlay(pos, speed, parent, orientToParent);
    }

    /// <summary>Plays a copy of the type attached to <paramref name="parent"/> (the callouts' bursts on the particles camera).</summary>
    public void PlayParticleType(PARTICLE_TYPE type, float speed, Transform parent, bool orientToParent)
    {
        if (type == PARTICLE_TYPE.Particles_Ball_Pin && !enableParticleFX) return;
        if (GetNextParticleOfType(type) is not { } p) return;
        _playParticleList.Add(p);
        p.SetToPlay(parent, orientToParent, speed);
    }

    /// <summary>Plays a copy taken by <see cref="GetNextParticleOfType"/>; a ball-pin copy with effects off goes straight back.</summary>
    public void PlayParticle(ParticleIndexer indexer, float speed, Transform parent, bool orientToParent)
    {
        if (!Playable(indexer)) return;
        _playParticleList.Add(indexer);
        indexer.SetToPlay(parent, orientToParent, speed);
    }

    public void PlayParticle(Vector3 pos, ParticleIndexer indexer, float speed, Transform parent, bool orientToParent)
    {
        if (!Playable(indexer)) return;
        _playParticleList.Add(indexer);
        indexer.SetToPlay(pos, speed, parent, orientToParent);
    }

    private bool Playable(ParticleIndexer indexer)
    {
        if (indexer.type != PARTICLE_TYPE.Particles_Ball_Pin || enableParticleFX) return true;
        indexer.isAvailable = true;
        return false;
    }

    // ---- by type ----

    public void PauseParticleType(PARTICLE_TYPE type)
    {
        foreach (var p in _particleList)
            if (p is not null && p.type == type && p.isAlive && p.isPlaying) p.Pause();
    }

    public void ResumeParticleType(PARTICLE_TYPE type)
    {
        foreach (var p in _particleList)
            if (p is not null && p.type == type && p.isAlive) p.Resume();
    }

    /// <summary>Stops and clears every playing copy of the type; the next sweep takes them back.</summary>
    public void StopParticleType(PARTICLE_TYPE type)
    {
        foreach (var p in _particleList)
            if (p is not null && p.type == type && p.isAlive && p.isPlaying) p.Stop();
    }

    // ---- loops ----

    /// <summary>Starts a copy the caller keeps until <see cref="StopParticleLoop"/>; the effects switch does not apply.</summary>
    public ParticleIndexer? PlayParticleLoop(Vector3 pos, PARTICLE_TYPE type, Transform parent, bool orientToParent)
    {
        if (GetNextParticleOfType(type) is not { } p) return null;
        p.SetToLoop(pos, parent, orientToParent);
        return p;
    }

    /// <summary>Stops a loop's copy and frees it at once.</summary>
    public void StopParticleLoop(ParticleIndexer? indexer)
    {
        if (indexer is null) return;
        if (!indexer.isAlive)
        {
            indexer.isAvailable = true;
            Rebuild(Array.IndexOf(_particleList, indexer));
            return;
        }
        indexer.baseTransform.SetParent(myTransform, worldPositionStays: true);
        indexer.Stop();
        indexer.FinishPlaying();
    }

    /// <summary>Stops every copy of the pool.</summary>
    public void Reset()
    {
        foreach (var p in _particleList)
            if (p is not null && p.isAlive) p.Stop();
    }

    protected override void Update() => Sweep();

    /// <summary>The frame's sweep: the copies that stopped playing come back; one that went with another scene is made again.</summary>
    public void Sweep()
    {
        for (int i = _playParticleList.Count - 1; i >= 0; i--)
        {
            var p = _playParticleList[i];
            if (!p.isAlive)
            {
                _playParticleList.RemoveAt(i);
                Rebuild(Array.IndexOf(_particleList, p));
                continue;
            }
            if (p.isPlaying) continue;
            p.FinishPlaying();
            _playParticleList.RemoveAt(i);
        }
    }

    protected override void OnDestroy()
    {
        Messages.Unlisten<ParticlesWanted>(OnParticlesWanted);
        for (int i = 0; i < _particleList.Length; i++)
        {
            if (_particleList[i] is not { } p) continue;
            if (p.isAlive)
            {
                p.Stop();
                SceneObject.Destroy(p.baseTransform.gameObject);
            }
            _particleList[i] = null;
        }
        _particleList = Array.Empty<ParticleIndexer?>();
        _playParticleList.Clear();
        Instances<ParticleEffectsManager>.Clear(this);
    }
}
