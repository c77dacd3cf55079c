namespace Tenpin.Engine;

/// <summary>One clip of an <see cref="Animation"/> component with its own play head, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal readonly ClipPlayback playback = new();
    internal bool playing;
    internal Animation owner = null!;
    private WrapMode wrapValue = WrapMode.Default;

    public string name { get; internal set; } = "";
    public AnimationClip clip { get; internal set; } = null!;
    public float speed = 1f;

    /// <summary>Default takes the component's wrap mode, then the clip's.</summary>
    public WrapMode wrapMode
    {
        get => wrapValue;
        set { wrapValue = value; playback.wrap = owner.ResolveWrap(this); }
    }

    public float length => clip.length;
    public bool enabled => playing;

    /// <summary>Seconds from the clip's start. Setting it jumps there without firing the events in between.</summary>
    public float time
    {
        get => (float)playback.time;
        set => playback.SetTime(value);
    }

    public float normalizedTime
    {
        get => length > 0f ? (float)(playback.time / length) : 0f;
        set => time = value * length;
    }
}

/// <summary>
/// Plays named clips on its object, one at a time: Play, Stop, Rewind, isPlaying. Clips move on the
/// scaled clock after Update; events call [Message] receivers on this object. A clip that plays Once
/// stops at its end holding the last pose; ClampForever holds it and still counts as playing.
/// </summary>
public sealed class Animation : Component, IAnimationDriver
{
    /// <summary>The default clip, played by <see cref="Play()"/> and at start when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public WrapMode wrapMode = WrapMode.Default;

    private readonly List<AnimationState> states = new();
    private PoseBinder? binder;
    private AnimationState? current;
    private int startedFrame = -1;
    private Func<bool>? stillValid;
    private AnimationState? advancing;
    int ISlotted.moduleSlot { get; set; } = -1;

    public bool isPlaying => current is { playing: true };
    public int GetClipCount() => states.Count;
    public IReadOnlyList<AnimationState> States => states;

    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in states) if (s.name == name) return s;
            return null;
        }
    }

    /// <summary>Adds a clip under a name (its own by default); a clip of that name already there is replaced.</summary>
    public AnimationState AddClip(AnimationClip clip, string? newName = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        string n = newName ?? clip.name;
        RemoveClip(n);
        var s = new AnimationState { owner = this, name = n, clip = clip };
        s.playback.Reset(clip, ResolveWrap(s), 0);
        states.Add(s);
        return s;
    }

    public void RemoveClip(string name)
    {
        var s = this[name];
        if (s is null) return;
        if (ReferenceEquals(s, current)) current = null;
        states.Remove(s);
    }

    internal WrapMode ResolveWrap(AnimationState s)
    {
        var w = s.wrapMode != WrapMode.Default ? s.wrapMode : wrapMode != WrapMode.Default ? wrapMode : s.clip.wrapMode;
        return w == WrapMode.Default ? WrapMode.Once : w;
    }

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (clip is null) return false;
        var s = StateFor(clip);
        return Play(s.name);
    }

    /// <summary>
    /// Plays the named clip and stops the others. A clip already playing carries on where it is (rewind
    /// it to restart). False when there is no clip of that name.
    /// </summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s is null)
        {
            Log.Warn($"Animation on '{gameObject.name}': no clip named '{name}'.");
            return false;
        }
        foreach (var o in states) if (!ReferenceEquals(o, s)) o.playing = false;
        if (!s.playing)
        {
            s.playback.wrap = ResolveWrap(s);
            if (s.playback.reachedEnd || !s.playback.Repeats && s.playback.time >= s.length) s.playback.SetTime(0);
            s.playing = true;
            startedFrame = Runtime.Current.Clock.frameCount;
        }
        current = s;
        binder?.RetryMissing();
        if (isActiveAndEnabled) AnimationModule.Current.Register(this);
        return true;
    }

    public bool IsPlaying(string name) => this[name] is { playing: true };

    /// <summary>Stops every clip and rewinds them; the pose stays where it is.</summary>
    public void Stop()
    {
        foreach (var s in states) { s.playing = false; s.playback.SetTime(0); }
        current = null;
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s is null) return;
        s.playing = false;
        s.playback.SetTime(0);
        if (ReferenceEquals(s, current)) current = null;
    }

    public void Rewind()
    {
        foreach (var s in states) s.playback.SetTime(0);
    }

    public void Rewind(string name) => this[name]?.playback.SetTime(0);

    /// <summary>Applies the pose of the current clip at its current time now.</summary>
    public void Sample()
    {
        if (current is null) return;
        var b = binder ??= new PoseBinder(gameObject);
        b.Begin();
        b.Sample(current.clip, current.playback.LocalTime, PoseBinder.SlotA);
        b.Apply(0f);
    }

    private AnimationState StateFor(AnimationClip c)
    {
        foreach (var s in states) if (ReferenceEquals(s.clip, c)) return s;
        return AddClip(c);
    }

    protected internal override void Awake()
    {
        if (clip is not null) StateFor(clip);
    }

    protected internal override void OnEnable()
    {
        if (current is { playing: true }) AnimationModule.Current.Register(this);
    }

    protected internal override void Start()
    {
        if (playAutomatically && clip is not null && !isPlaying) Play();
    }

    protected internal override void OnDisable() => Runtime.Current.GetModule<AnimationModule>()?.Unregister(this);

    void IAnimationDriver.AdvanceFrame(float dt, int frame)
    {
        var s = current;
        if (s is null || !s.playing || IsDestroyed) return;
        var b = binder ??= new PoseBinder(gameObject);
        double step = frame == startedFrame ? 0 : (double)dt * s.speed;
        advancing = s;
        stillValid ??= () => !IsDestroyed && isActiveAndEnabled && ReferenceEquals(current, advancing) && advancing!.playing;
        var moved = s.playback.Move(step);
        // the pose first, then the events, so a receiver sees the pose of its moment
        b.Begin();
        b.Sample(s.clip, s.playback.LocalTime, PoseBinder.SlotA);
        b.Apply(0f);
        s.playback.FireEvents(moved, gameObject, stillValid);
        bool ended = moved.ended;
        if (ended && ReferenceEquals(current, s) && s.playing && s.playback.wrap == WrapMode.Once)
        {
            s.playing = false;
            s.playback.SetTime(0);
        }
    }
}
