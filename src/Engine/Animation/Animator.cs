namespace Tenpin.Engine;

/// <summary>A snapshot of the state an animator is in (or fading into).</summary>
public readonly struct AnimatorStateInfo
{
    public readonly string name;
    public readonly int shortNameHash;
    /// <summary>Played time over the clip's length: 1 is one pass, looping states go on past it.</summary>
    public readonly float normalizedTime;
    public readonly float length;
    public readonly float speed;
    public readonly bool loop;

    internal AnimatorStateInfo(string name, int hash, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name; shortNameHash = hash; this.normalizedTime = normalizedTime; this.length = length; this.speed = speed; this.loop = loop;
    }

    public bool IsName(string stateName) => name == stateName;
}

/// <summary>
/// Runs a state machine from a swappable <see cref="AnimatorController"/>: named states that code plays
/// and tests, triggers and bool parameters, transitions with cross-fades, and a speed. It advances on the
/// scaled clock after Update while enabled; a disabled animator keeps its state and carries on when
/// enabled again. Events of the clips call [Message] receivers on this object.
/// </summary>
public sealed class Animator : Component, IAnimationDriver
{
    private struct Param
    {
        public AnimatorParameterType type;
        public bool value;
    }

    private AnimatorController? controller;
    private readonly Dictionary<int, Param> parameters = new();
    private PoseBinder? binder;
    private AnimatorState? state, next;
    private ClipPlayback cur = new(), nxt = new();
    private bool inTransition;
    private float fadeDuration, fadeElapsed;
    private int startedFrame = -1;
    private int epoch;
    private int firingEpoch;
    private Func<bool>? stillValid;
    int ISlotted.moduleSlot { get; set; } = -1;

    /// <summary>Playback speed of the whole machine (every state's own speed multiplies it).</summary>
    public float speed = 1f;

    /// <summary>
    /// The controller; setting another one starts it afresh: its parameters at their defaults, its default
    /// state from the start.
    /// </summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            parameters.Clear();
            if (value is not null)
                foreach (var p in value.parameters)
                    parameters[Animator.StringToHash(p.name)] = new Param { type = p.type, value = p.type == AnimatorParameterType.Bool && p.defaultBool };
            inTransition = false;
            next = null;
            state = null;
            if (value?.defaultState is { } d) Enter(d, 0f);
            else epoch++;
            if (isActiveAndEnabled && value is not null) AnimationModule.Current.Register(this);
        }
    }

    /// <summary>A stable id for a state or parameter name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "") { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---- states ----
    /// <summary>
    /// Switches to the state at once, without a fade. With no <paramref name="normalizedTime"/> the state
    /// restarts unless it is the current one; with one, it starts there (0 is its start).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = controller?.FindState(stateName);
        if (s is null) { Log.Warn($"Animator on '{gameObject.name}': no state named '{stateName}'."); return; }
        Play(s, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var s = controller?.FindState(stateNameHash);
        if (s is null) { Log.Warn($"Animator on '{gameObject.name}': no state with id {stateNameHash}."); return; }
        Play(s, normalizedTime);
    }

    private void Play(AnimatorState s, float normalizedTime)
    {
        if (ReferenceEquals(s, state) && !inTransition && float.IsNegativeInfinity(normalizedTime)) return;
        inTransition = false;
        next = null;
        Enter(s, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Fades from the current state into the named one over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f)
    {
        var s = controller?.FindState(stateName);
        if (s is null) { Log.Warn($"Animator on '{gameObject.name}': no state named '{stateName}'."); return; }
        epoch++;
        if (state is null || !(seconds > 0f)) { Play(s, normalizedTime); return; }
        BeginFade(s, seconds, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public bool IsInState(string stateName) => state is not null && state.name == stateName;
    public string? GetCurrentStateName() => state?.name;
    /// <summary>The current state's played time over its length.</summary>
    public float normalizedTime => state is null ? 0f : Normalized(cur);
    public bool IsInTransition(int layer = 0) => inTransition;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0) => Info(state, cur);
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer = 0) => inTransition ? Info(next, nxt) : default;

    private AnimatorStateInfo Info(AnimatorState? s, ClipPlayback p) =>
        s is null ? default : new AnimatorStateInfo(s.name, s.nameHash, Normalized(p), p.Length, s.speed, p.Repeats);

    private static float Normalized(ClipPlayback p)
    {
        float len = p.Length;
        return (float)(p.playedTime / (len > 0f ? len : 1f));
    }

    // ---- parameters ----
    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name), name);
    public void ResetTrigger(int id) => ResetTrigger(id, null);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value, name);
    public void SetBool(int id, bool value) => SetBool(id, value, null);
    public bool GetBool(string name) => GetBool(StringToHash(name), name);
    public bool GetBool(int id) => GetBool(id, null);
    public bool HasParameter(string name) => parameters.ContainsKey(StringToHash(name));

    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) => parameters.TryGetValue(StringToHash(name), out var p) && p.type == AnimatorParameterType.Trigger && p.value;

    private void SetTrigger(int id, string? name)
    {
        if (!TryParam(id, AnimatorParameterType.Trigger, name, out var p)) return;
        p.value = true;
        parameters[id] = p;
    }

    private void ResetTrigger(int id, string? name)
    {
        if (!TryParam(id, AnimatorParameterType.Trigger, name, out var p)) return;
        p.value = false;
        parameters[id] = p;
    }

    private void SetBool(int id, bool value, string? name)
    {
        if (!TryParam(id, AnimatorParameterType.Bool, name, out var p)) return;
        p.value = value;
        parameters[id] = p;
    }

    private bool GetBool(int id, string? name) => TryParam(id, AnimatorParameterType.Bool, name, out var p) && p.value;

    private bool TryParam(int id, AnimatorParameterType type, string? name, out Param p)
    {
        if (parameters.TryGetValue(id, out p) && p.type == type) return true;
        Log.Warn($"Animator on '{gameObjectOrNull?.name}': no {type.ToString().ToLowerInvariant()} parameter '{name ?? id.ToString()}'.");
        return false;
    }

    // ---- lifecycle ----
    protected internal override void OnEnable()
    {
        if (controller is not null) AnimationModule.Current.Register(this);
    }

    protected internal override void OnDisable() => Runtime.Current.GetModule<AnimationModule>()?.Unregister(this);

    // ---- the machine ----
    private void Enter(AnimatorState s, float normalizedStart)
    {
        epoch++;
        state = s;
        cur.Reset(s.motion, s.motion?.wrapMode ?? WrapMode.Once, normalizedStart * (s.motion?.length ?? 0f));
        cur.playedTime = normalizedStart * (s.motion is { length: > 0f } m ? m.length : 1f);
        startedFrame = Runtime.Current.Clock.frameCount;
        binder?.RetryMissing();
    }

    private void BeginFade(AnimatorState to, float seconds, float normalizedStart)
    {
        next = to;
        nxt.Reset(to.motion, to.motion?.wrapMode ?? WrapMode.Once, normalizedStart * (to.motion?.length ?? 0f));
        nxt.playedTime = normalizedStart * (to.motion is { length: > 0f } m ? m.length : 1f);
        inTransition = true;
        fadeDuration = seconds;
        fadeElapsed = 0f;
        binder?.RetryMissing();
    }

    void IAnimationDriver.AdvanceFrame(float dt, int frame)
    {
        if (controller is null || state is null || IsDestroyed) return;
        double step = frame == startedFrame ? 0 : (double)dt * speed;
        var pa = cur;
        var pb = inTransition ? nxt : null;
        var stepA = pa.Move(step * state.speed);
        var stepB = pb is not null ? pb.Move(step * next!.speed) : default;
        if (inTransition) fadeElapsed += (float)Math.Abs(step);

        ApplyPose();

        firingEpoch = epoch;
        stillValid ??= () => !IsDestroyed && isActiveAndEnabled && epoch == firingEpoch;
        pa.FireEvents(stepA, gameObject, stillValid);
        if (pb is not null && stillValid()) pb.FireEvents(stepB, gameObject, stillValid);
        if (!stillValid() || state is null) return;

        if (inTransition && fadeElapsed >= fadeDuration)
        {
            (cur, nxt) = (nxt, cur);
            state = next;
            next = null;
            inTransition = false;
        }
        if (!inTransition && EvaluateTransitions()) ApplyPose();
    }

    private void ApplyPose()
    {
        var b = binder ??= new PoseBinder(gameObject);
        b.Begin();
        bool any = false;
        if (state?.motion is { } ma) { b.Sample(ma, cur.LocalTime, PoseBinder.SlotA); any = true; }
        float w = 0f;
        if (inTransition && next?.motion is { } mb)
        {
            b.Sample(mb, nxt.LocalTime, PoseBinder.SlotB);
            w = fadeDuration > 0f ? Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f) : 1f;
            any = true;
        }
        if (any) b.Apply(w);
    }

    /// <summary>Starts the first transition whose conditions hold; true when the state changed at once.</summary>
    private bool EvaluateTransitions()
    {
        foreach (var t in controller!.anyStateTransitions)
        {
            if (ReferenceEquals(t.destination, state) && !t.canTransitionToSelf) continue;
            if (Holds(t)) return Take(t);
        }
        foreach (var t in state!.transitions)
            if (Holds(t)) return Take(t);
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.conditions.Count == 0 && !t.hasExitTime) return false; // would fire every frame
        if (t.hasExitTime)
        {
            float nt = Normalized(cur);
            bool reached = cur.Repeats && t.exitTime < 1f ? nt - MathF.Floor(nt) >= t.exitTime : nt >= t.exitTime;
            if (!reached) return false;
        }
        foreach (var c in t.conditions)
        {
            if (!parameters.TryGetValue(StringToHash(c.parameter), out var p) || p.type != c.type) return false;
            if (c.type == AnimatorParameterType.Trigger ? !p.value : p.value != c.value) return false;
        }
        return true;
    }

    private bool Take(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
        {
            if (c.type != AnimatorParameterType.Trigger) continue;
            int id = StringToHash(c.parameter);
            var p = parameters[id];
            p.value = false;
            parameters[id] = p;
        }
        if (t.duration > 0f)
        {
            BeginFade(t.destination, t.duration, t.offset);
            return false;
        }
        var keepStarted = startedFrame;
        Enter(t.destination, t.offset);
        startedFrame = keepStarted; // a switch made by the machine moves on next frame as usual
        return true;
    }
}
