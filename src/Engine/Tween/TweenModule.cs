/*
 * Keeps the tweens of one runtime and moves them once per frame. Create takes a record from the
 * pool and enters it in both the active list and the id map. Advance then walks the list: Step
 * uses up the delay, has Begin read the start value once, and counts time and loops, while Apply
 * eases the value, writes it and calls the update handlers. Ending a tween only marks its record
 * dead and drops its id. Compact recycles dead records at the start and end of Advance and at
 * shutdown, so list positions hold while callbacks run.
 */
using System.Numerics;

namespace Tenpin.Engine;

/// <summary>Something with an alpha a tween can fade (canvas groups, images, labels implement it).</summary>
public interface IAlphaTarget
{
    float alpha { get; set; }
}

/// <summary>Something with a colour a tween can fade (images, labels, lights implement it).</summary>
public interface IColorTarget
{
    Color color { get; set; }
}

internal enum TweenKind
{
    /// <summary>
    /// Color goes through the getter and setter delegates, ColorTarget through IColorTarget. None
    /// writes nothing and only keeps time and calls back.
    /// </summary>
    None, Move, MoveLocal, Scale, Rotate, RotateLocal, RotateAround, Spline, SplineLocal,
    Float, Vector2, Vector3, Color, Alpha, ColorTarget,
}

/// <summary>One running tween. Pooled: a handle reaches it only while its id matches.</summary>
internal sealed class TweenState
{
    public int id;
    public bool alive;
    public bool paused;
    public int createdFrame;
    public SceneObject? owner;
    /// <summary>
    /// Kept apart from owner so that TargetAlive does not end a tween that was started without an
    /// object.
    /// </summary>
    public bool hasOwner;
    public TweenKind kind;

    public float duration;
    public float delayLeft;
    /// <summary>
    /// Time within the current pass, not since the start; Step takes off one duration for each
    /// finished pass.
    /// </summary>
    public float elapsed;
    public Ease ease;
    public AnimationCurve? curve;
    public float overshoot;
    public float period;
    public int loopsLeft;   // plays (or round trips) still to run, the current one included; -1 forever
    public bool pingPong;
    /// <summary>
    /// True on the way back of a ping-pong; elapsed counts up on both legs.
    /// </summary>
    public bool reversed;
    public bool useRealTime;
    public bool started;
    public bool fromSet;

    /// <summary>
    /// Four lanes serve every kind: a float uses X, a Vector2 X and Y, a colour all four. Rotate
    /// and RotateLocal keep the target quaternion in to and their start in qFrom.
    /// </summary>
    public Vector4 from, to;
    public Quaternion qFrom;
    public Vector3 axis;
    /// <summary>
    /// The unit depends on the kind: radians for Rotate and RotateLocal, worked out in Begin, but
    /// degrees for RotateAround, converted in Apply.
    /// </summary>
    public float angle;
    public CatmullRomSpline? spline;
    /// <summary>
    /// The delegate types must match kind, because Begin and Apply cast them by it. A value tween
    /// has no getter and relies on fromSet to keep Begin from calling one.
    /// </summary>
    public Delegate? getter, setter;
    public IAlphaTarget? alphaTarget;
    public IColorTarget? colorTarget;

    public Action? onComplete;
    public Action<object?>? onCompleteParam;
    public object? completeParam;
    public Action<float>? onUpdateFloat;
    public Action<Vector2>? onUpdateVector2;
    public Action<Vector3>? onUpdateVector3;
    public Action<Color>? onUpdateColor;

    /// <summary>
    /// Runs when a record is taken and again when it is recycled. The first sets defaults that are
    /// not zero, such as overshoot 1 and one loop; the second lets go of objects and callbacks that
    /// the pool would otherwise keep alive.
    /// </summary>
    public void Reset()
    {
        id = 0; alive = false; paused = false; createdFrame = 0;
        owner = null; hasOwner = false; kind = TweenKind.None;
        duration = 0; delayLeft = 0; elapsed = 0; ease = Ease.Linear; curve = null;
        overshoot = 1f; period = Easing.ElasticPeriod; loopsLeft = 1; pingPong = false; reversed = false;
        useRealTime = false; started = false; fromSet = false;
        from = to = default; qFrom = Quaternion.Identity; axis = default; angle = 0; spline = null;
        getter = setter = null; alphaTarget = null; colorTarget = null;
        onComplete = null; onCompleteParam = null; completeParam = null;
        onUpdateFloat = null; onUpdateVector2 = null; onUpdateVector3 = null; onUpdateColor = null;
    }

    /// <summary>False when what the tween drives is gone; the tween then ends without its callbacks.</summary>
    public bool TargetAlive()
    {
        if (hasOwner && (owner is null || owner.IsDestroyed)) return false;
        if (alphaTarget is Component ac && ac.IsDestroyed) return false;
        if (colorTarget is Component cc && cc.IsDestroyed) return false;
        return true;
    }
}

/// <summary>
/// Runs every tween of one runtime, after Update and the routines. Tweens started during a frame begin
/// to move on the next frame, as waits do. Finished tweens go back to a pool, so running tweens cost
/// no allocation per frame.
/// </summary>
public sealed class TweenModule : IEngineModule
{
    private readonly Runtime runtime;
    private readonly List<TweenState> active = new(64);
    private readonly Stack<TweenState> pool = new(64);
    private readonly Dictionary<int, TweenState> byId = new(64);
    private int nextId = 1;
    /// <summary>
    /// Set by Kill so that Compact can return at once when nothing has ended.
    /// </summary>
    private bool anyDead;

    ModuleOrder IEngineModule.Order => ModuleOrder.Tweens;

    public TweenModule(Runtime runtime) => this.runtime = runtime;

    /// <summary>The tween module of the current runtime, added on first use.</summary>
    public static TweenModule Current
    {
        get
        {
            var rt = Runtime.Current;
            return rt.GetModule<TweenModule>() ?? rt.AddModule(new TweenModule(rt));
        }
    }

    /// <summary>Tweens that are running, delayed or paused.</summary>
    public int Count => byId.Count;

    internal TweenState Create(TweenKind kind, SceneObject? owner, float duration)
    {
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.Reset();
        // Restarts at 1 before the counter can overflow; 0 is never handed out because it means no
        // tween.
        if (nextId == int.MaxValue) nextId = 1;
        s.id = nextId++;
        s.alive = true;
        s.kind = kind;
        s.owner = owner;
        s.hasOwner = owner is not null;
        // Negative, NaN and infinite durations become 0, which makes the tween finish on its first
        // step.
        s.duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        s.createdFrame = runtime.Clock.frameCount;
        active.Add(s);
        byId[s.id] = s;
        return s;
    }

    internal TweenState? Find(int id) => id != 0 && byId.TryGetValue(id, out var s) && s.alive ? s : null;

    /// <summary>
    /// Matches the record as well as the id, so a handle reaches only the tween it was made for.
    /// </summary>
    internal TweenState? Find(int id, TweenState? expected)
    {
        var s = Find(id);
        return ReferenceEquals(s, expected) ? s : null;
    }

    public bool IsTweening(int id) => Find(id) is not null;

    public bool IsTweening(SceneObject? obj)
    {
        if (obj is null) return false;
        foreach (var s in active) if (s.alive && ReferenceEquals(s.owner, obj)) return true;
        return false;
    }

    /// <summary>Cancels one tween; true when it was running. With <paramref name="callOnComplete"/> its completion callback runs.</summary>
    public bool Cancel(int id, bool callOnComplete = false)
    {
        var s = Find(id);
        if (s is null) return false;
        // Killing comes before the callback, so code in it sees the tween as ended and a second
        // Cancel there returns false. The callbacks are still readable, since only Compact resets
        // the record.
        Kill(s);
        if (callOnComplete) InvokeComplete(s);
        return true;
    }

    /// <summary>Cancels every tween on the object; safe inside a tween callback. Returns how many were cancelled.</summary>
    public int Cancel(SceneObject? obj, bool callOnComplete = false)
    {
        if (obj is null) return 0;
        int n = 0;
        // Goes by index because a completion callback may add tweens, which would break a foreach.
        // Count is read again on each turn, so tweens added to the same object meanwhile are
        // cancelled too.
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (!s.alive || !ReferenceEquals(s.owner, obj)) continue;
            Kill(s);
            n++;
            if (callOnComplete) InvokeComplete(s);
        }
        return n;
    }

    public void CancelAll(bool callOnComplete = false)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var s = active[i];
            if (!s.alive) continue;
            Kill(s);
            if (callOnComplete) InvokeComplete(s);
        }
    }

    public bool Pause(int id) { var s = Find(id); if (s is null) return false; s.paused = true; return true; }
    public bool Resume(int id) { var s = Find(id); if (s is null) return false; s.paused = false; return true; }

    public void Pause(SceneObject? obj) => SetPaused(obj, true);
    public void Resume(SceneObject? obj) => SetPaused(obj, false);

    private void SetPaused(SceneObject? obj, bool paused)
    {
        if (obj is null) return;
        foreach (var s in active) if (s.alive && ReferenceEquals(s.owner, obj)) s.paused = paused;
    }

    public bool IsPaused(int id) => Find(id) is { paused: true };

    void IEngineModule.AfterUpdate() => Advance();

    void IEngineModule.Shutdown()
    {
        // No completion callback runs at shutdown.
        foreach (var s in active) if (s.alive) Kill(s);
        Compact();
    }

    internal void Advance()
    {
        // Recycles tweens cancelled since the last frame before the count is taken.
        Compact();
        var clock = runtime.Clock;
        int frame = clock.frameCount;
        float scaled = clock.frameDeltaTime, real = clock.unscaledDeltaTime;
        int n = active.Count; // tweens started by callbacks wait for the next frame
        // The finally block recycles dead records even when a rethrown callback error cuts the
        // loop short.
        try
        {
            for (int i = 0; i < n; i++)
            {
                var s = active[i];
                // A tween created earlier in this same frame is passed over; its delay does not
                // count down yet either.
                if (!s.alive || s.paused || s.createdFrame == frame) continue;
                if (!s.TargetAlive()) { Kill(s); continue; }
                Step(s, s.useRealTime ? real : scaled);
            }
        }
        finally { Compact(); }
    }

    private void Kill(TweenState s)
    {
        // Makes a repeated kill harmless, for example when a callback has already cancelled the
        // tween.
        if (!s.alive) return;
        s.alive = false;
        byId.Remove(s.id);
        anyDead = true;
    }

    private void Compact()
    {
        if (!anyDead) return;
        anyDead = false;
        // Shifts live records down in place and keeps their order. With live, dead, live, the
        // third moves to index 1, w ends at 2 and one entry is cut from the tail.
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var s = active[r];
            if (s.alive) active[w++] = s;
            else { s.Reset(); pool.Push(s); }
        }
        active.RemoveRange(w, active.Count - w);
    }

    private void Step(TweenState s, float dt)
    {
        // Time beyond the delay goes to the run: with 0.05 left and a step of 0.08, the tween
        // moves by 0.03 in this frame.
        if (s.delayLeft > 0f)
        {
            s.delayLeft -= dt;
            if (s.delayLeft > 0f) return;
            dt = -s.delayLeft;
            s.delayLeft = 0f;
        }
        // Waiting until the delay is over means the start value is the one in force when movement
        // begins.
        if (!s.started)
        {
            s.started = true;
            Begin(s);
            // The getter called by Begin is caller code and may have cancelled this tween.
            if (!s.alive) return;
        }
        // Applies the end value once and completes, whatever the loop count, and keeps the
        // division by duration below from meeting zero. DelayedCall works through this branch.
        if (s.duration <= 0f)
        {
            Apply(s, s.pingPong ? 0f : 1f);
            if (s.alive) Complete(s);
            return;
        }
        s.elapsed += dt;
        int guard = 0;
        // One step may span several passes. For a single ping-pong of duration 1 with elapsed at
        // 2.3, the first turn leaves 1.3 and sets reversed, the second leaves 0.3 and uses up the
        // loop, so the tween ends at its start value.
        while (s.elapsed >= s.duration && s.alive)
        {
            // The remainder brings elapsed back below duration, so the progress worked out from it
            // stays under 1.
            if (++guard > 1000) { s.elapsed %= s.duration; break; } // a huge frame on an endless loop
            s.elapsed -= s.duration;
            // The outward leg does not use up a loop; only a full round trip does.
            if (s.pingPong && !s.reversed)
            {
                s.reversed = true;
                continue;
            }
            // An endless count of -1 is left alone and so never reaches 0.
            if (s.loopsLeft > 0) s.loopsLeft--;
            if (s.loopsLeft == 0)
            {
                // Lands on the end of the run itself and drops any leftover time, rather than
                // stopping wherever the frame fell.
                Apply(s, s.pingPong ? 0f : 1f);
                // A handler may have cancelled the tween, or thrown and had it killed; completion
                // must not follow then.
                if (s.alive) Complete(s);
                return;
            }
            s.reversed = false;
        }
        if (!s.alive) return;
        float t = s.elapsed / s.duration;
        // The way back retraces the same easing in reverse: a quarter into it, the curve is read
        // at 0.75.
        Apply(s, s.reversed ? 1f - t : t);
    }

    private void Complete(TweenState s)
    {
        Kill(s);
        InvokeComplete(s);
    }

    private void InvokeComplete(TweenState s)
    {
        // Read before either call, so the second still has its callback and argument if the first
        // leads to the record being reset. If the first throws, the second is skipped.
        var a = s.onComplete;
        var ap = s.onCompleteParam;
        var p = s.completeParam;
        try
        {
            a?.Invoke();
            ap?.Invoke(p);
        }
        catch (Exception e) { Report(s, "completion", e); }
    }

    private void Report(TweenState s, string what, Exception e)
    {
        Log.Error($"Tween {what} callback on '{s.owner?.name}' failed: {e}");
        // When this throws, the error leaves Advance and the tweens later in the list are not
        // stepped in this frame.
        if (runtime.RethrowExceptions) throw new InvalidOperationException($"A tween {what} callback failed", e);
    }

    private static void Begin(TweenState s)
    {
        // Rotations go on even with a given start, because their axis and angle must still be
        // derived from it.
        if (s.fromSet && s.kind is not (TweenKind.Rotate or TweenKind.RotateLocal or TweenKind.RotateAround)) return;
        var tr = s.owner?.transform;
        switch (s.kind)
        {
            case TweenKind.Move: s.from = V4(tr!.position); break;
            case TweenKind.MoveLocal: s.from = V4(tr!.localPosition); break;
            case TweenKind.Scale: s.from = V4(tr!.localScale); break;
            case TweenKind.Rotate:
            case TweenKind.RotateLocal:
            {
                if (!s.fromSet) s.qFrom = s.kind == TweenKind.Rotate ? tr!.rotation : tr!.localRotation;
                var target = new Quaternion(s.to.X, s.to.Y, s.to.Z, s.to.W);
                // The turn is expressed in the start's own frame, so qFrom * delta gives the
                // target; Apply multiplies in the same order.
                var delta = Quaternion.Normalize(Quaternion.Inverse(s.qFrom) * target);
                // A quaternion and its negative are the same rotation. W of -0.5 would mean 240
                // degrees; negated to 0.5 it means 120 the other way.
                if (delta.W < 0) delta = -delta; // the short way round
                // Rounding can push W just past 1, where Acos returns NaN.
                float w = Math.Clamp(delta.W, -1f, 1f);
                s.angle = 2f * MathF.Acos(w);
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
                // With almost no turn the axis is undefined and the division would blow up; any
                // unit axis serves, as the angle is near zero.
                s.axis = sin > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / sin : Vector3.UnitY;
                break;
            }
            case TweenKind.RotateAround:
                if (!s.fromSet) s.qFrom = tr!.localRotation;
                break;
            case TweenKind.Float: s.from = new Vector4(((Func<float>)s.getter!)(), 0, 0, 0); break;
            case TweenKind.Vector2: { var v = ((Func<Vector2>)s.getter!)(); s.from = new Vector4(v.X, v.Y, 0, 0); break; }
            case TweenKind.Vector3: s.from = V4(((Func<Vector3>)s.getter!)()); break;
            case TweenKind.Color: s.from = ((Func<Color>)s.getter!)().ToVector4(); break;
            case TweenKind.Alpha: s.from = new Vector4(s.alphaTarget!.alpha, 0, 0, 0); break;
            case TweenKind.ColorTarget: s.from = s.colorTarget!.color.ToVector4(); break;
        }
    }

    private void Apply(TweenState s, float t)
    {
        // A curve takes precedence over the named ease.
        float e = s.curve is not null ? s.curve.Evaluate(t) : Easing.Evaluate(s.ease, t, s.overshoot, s.period);
        // Not clamped, so an easing above 1 passes the target: from 2 to 6 at 1.1 gives 6.4.
        var v = s.from + (s.to - s.from) * e;
        var tr = s.owner?.transform;
        try
        {
            switch (s.kind)
            {
                case TweenKind.None: break;
                case TweenKind.Move: tr!.position = V3(v); break;
                case TweenKind.MoveLocal: tr!.localPosition = V3(v); break;
                case TweenKind.Scale: tr!.localScale = V3(v); break;
                case TweenKind.Rotate:
                case TweenKind.RotateLocal:
                {
                    var q = s.qFrom * Quaternion.CreateFromAxisAngle(s.axis, s.angle * e);
                    if (s.kind == TweenKind.Rotate) tr!.rotation = q; else tr!.localRotation = q;
                    // Euler angles are worked out only when a handler wants them.
                    if (s.onUpdateVector3 is not null) v = V4(MathX.ToEuler(q));
                    break;
                }
                case TweenKind.RotateAround:
                {
                    var q = s.qFrom * Quaternion.CreateFromAxisAngle(s.axis, s.angle * MathX.Deg2Rad * e);
                    tr!.localRotation = q;
                    // Hands the turned angle in degrees to the update handlers; whole turns are
                    // kept, so 720 counts up to 720.
                    v = new Vector4(s.angle * e, 0, 0, 0);
                    break;
                }
                case TweenKind.Spline:
                case TweenKind.SplineLocal:
                {
                    var p = s.spline!.Evaluate(e);
                    if (s.kind == TweenKind.Spline) tr!.position = p; else tr!.localPosition = p;
                    v = V4(p);
                    break;
                }
                case TweenKind.Float: ((Action<float>?)s.setter)?.Invoke(v.X); break;
                case TweenKind.Vector2: ((Action<Vector2>?)s.setter)?.Invoke(new Vector2(v.X, v.Y)); break;
                case TweenKind.Vector3: ((Action<Vector3>?)s.setter)?.Invoke(V3(v)); break;
                case TweenKind.Color: ((Action<Color>?)s.setter)?.Invoke(new Color(v.X, v.Y, v.Z, v.W)); break;
                case TweenKind.Alpha: s.alphaTarget!.alpha = v.X; break;
                case TweenKind.ColorTarget: s.colorTarget!.color = new Color(v.X, v.Y, v.Z, v.W); break;
            }
            // Whichever handlers are set get the value, whatever the kind, each reading the lanes
            // it needs.
            s.onUpdateFloat?.Invoke(v.X);
            s.onUpdateVector2?.Invoke(new Vector2(v.X, v.Y));
            s.onUpdateVector3?.Invoke(V3(v));
            s.onUpdateColor?.Invoke(new Color(v.X, v.Y, v.Z, v.W));
        }
        catch (Exception ex)
        {
            // Killed before reporting because Report may throw; a failing handler is therefore not
            // called again next frame, and no completion follows.
            Kill(s);
            Report(s, "update", ex);
        }
    }

    internal static Vector4 V4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
}
