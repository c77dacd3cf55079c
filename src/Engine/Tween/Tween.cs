using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// A tween as its starter sees it: the <see cref="id"/> and fluent settings. Settings given after the
/// tween has ended do nothing (the handle checks its id), so a kept handle is always safe to use.
/// Settings take effect from the next frame, when the tween first moves.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenModule? module;
    private readonly TweenState? state;
    /// <summary>The tween's id; 0 for a handle that never started a tween.</summary>
    public readonly int id;

    internal TweenHandle(TweenModule module, TweenState state)
    {
        this.module = module;
        this.state = state;
        id = state.id;
    }

    private TweenState? S => module?.Find(id, state);

    public bool IsRunning => S is not null;

    public TweenHandle SetEase(Ease ease) { if (S is { } s) { s.ease = ease; s.curve = null; } return this; }
    /// <summary>Eases by a curve over 0..1 instead of a named easing.</summary>
    public TweenHandle SetEase(AnimationCurve curve) { if (S is { } s) s.curve = curve; return this; }
    /// <summary>Overshoot of the back easings (1 = the classic amount) and amplitude of the elastic ones (1 = plain).</summary>
    public TweenHandle SetOvershoot(float overshoot) { if (S is { } s && float.IsFinite(overshoot)) s.overshoot = overshoot; return this; }
    /// <summary>Period of the elastic easings as a fraction of the run (0.3 by default).</summary>
    public TweenHandle SetPeriod(float period) { if (S is { } s && period > 0f && float.IsFinite(period)) s.period = period; return this; }
    public TweenHandle SetDelay(float seconds) { if (S is { } s && float.IsFinite(seconds)) s.delayLeft = Math.Max(0f, seconds); return this; }

    /// <summary>Plays the tween <paramref name="count"/> times from its start; -1 (or any negative) repeats forever.</summary>
    public TweenHandle SetLoops(int count)
    {
        if (S is { } s) { s.pingPong = false; s.loopsLeft = count < 0 ? -1 : Math.Max(1, count); }
        return this;
    }

    /// <summary>Runs to the target and back, each way over the duration, <paramref name="roundTrips"/> times; -1 forever.</summary>
    public TweenHandle SetPingPong(int roundTrips = 1)
    {
        if (S is { } s) { s.pingPong = true; s.loopsLeft = roundTrips < 0 ? -1 : Math.Max(1, roundTrips); }
        return this;
    }

    /// <summary>Runs on real (unscaled) time, so it moves while the game is paused or slowed.</summary>
    public TweenHandle SetUseRealTime(bool realTime = true) { if (S is { } s) s.useRealTime = realTime; return this; }

    public TweenHandle SetOnComplete(Action onComplete) { if (S is { } s) s.onComplete = onComplete; return this; }
    /// <summary>A completion callback that is handed <paramref name="param"/>.</summary>
    public TweenHandle SetOnComplete(Action<object?> onComplete, object? param) { if (S is { } s) { s.onCompleteParam = onComplete; s.completeParam = param; } return this; }
    /// <summary>Called each step with the current value (float tweens, alpha; the turned angle of a rotate-around).</summary>
    public TweenHandle SetOnUpdate(Action<float> onUpdate) { if (S is { } s) s.onUpdateFloat = onUpdate; return this; }
    public TweenHandle SetOnUpdate(Action<Vector2> onUpdate) { if (S is { } s) s.onUpdateVector2 = onUpdate; return this; }
    /// <summary>Called each step with the current vector (moves, scales, splines; Euler angles of a rotation).</summary>
    public TweenHandle SetOnUpdate(Action<Vector3> onUpdate) { if (S is { } s) s.onUpdateVector3 = onUpdate; return this; }
    public TweenHandle SetOnUpdate(Action<Color> onUpdate) { if (S is { } s) s.onUpdateColor = onUpdate; return this; }

    /// <summary>Starts from this value instead of the one read when the tween first moves.</summary>
    public TweenHandle SetFrom(float from) { if (S is { } s) { s.from = new Vector4(from, 0, 0, 0); s.fromSet = true; } return this; }
    public TweenHandle SetFrom(Vector2 from) { if (S is { } s) { s.from = new Vector4(from.X, from.Y, 0, 0); s.fromSet = true; } return this; }
    /// <summary>Start position or scale; for a rotation, start Euler angles.</summary>
    public TweenHandle SetFrom(Vector3 from)
    {
        if (S is { } s)
        {
            if (s.kind is TweenKind.Rotate or TweenKind.RotateLocal or TweenKind.RotateAround) s.qFrom = MathX.Euler(from);
            else s.from = TweenModule.V4(from);
            s.fromSet = true;
        }
        return this;
    }
    public TweenHandle SetFrom(Color from) { if (S is { } s) { s.from = from.ToVector4(); s.fromSet = true; } return this; }

    public void Pause() => module?.Pause(IsRunning ? id : 0);
    public void Resume() => module?.Resume(IsRunning ? id : 0);
    public bool Cancel(bool callOnComplete = false) => IsRunning && module!.Cancel(id, callOnComplete);

    public static implicit operator int(TweenHandle h) => h.id;
}

/// <summary>
/// Starts tweens on the current runtime:
/// <c>Tween.Move(obj, to, 0.5f).SetEase(Ease.OutBack).SetDelay(0.2f).SetOnComplete(Done).id</c>.
/// Every tween with an object is cancelled with <see cref="Cancel(SceneObject?, bool)"/> and ends
/// silently when its object is destroyed. Tweens run on the scaled clock unless told to use real time.
/// </summary>
public static class Tween
{
    private static TweenHandle Start(TweenKind kind, SceneObject? owner, float time, Vector4 to)
    {
        var m = TweenModule.Current;
        var s = m.Create(kind, owner, time);
        s.to = to;
        return new TweenHandle(m, s);
    }

    private static bool Usable(SceneObject? obj, string what)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (!obj.IsDestroyed) return true;
        Log.Warn($"A {what} tween on destroyed object '{obj.name}' was not started.");
        return false;
    }

    // ---- transforms ----
    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(SceneObject obj, Vector3 to, float time) =>
        Usable(obj, "move") ? Start(TweenKind.Move, obj, time, TweenModule.V4(to)) : default;
    public static TweenHandle MoveLocal(SceneObject obj, Vector3 to, float time) =>
        Usable(obj, "move") ? Start(TweenKind.MoveLocal, obj, time, TweenModule.V4(to)) : default;
    public static TweenHandle Scale(SceneObject obj, Vector3 to, float time) =>
        Usable(obj, "scale") ? Start(TweenKind.Scale, obj, time, TweenModule.V4(to)) : default;
    public static TweenHandle Scale(SceneObject obj, float to, float time) => Scale(obj, new Vector3(to), time);

    /// <summary>Turns the world rotation to <paramref name="to"/> the short way round.</summary>
    public static TweenHandle Rotate(SceneObject obj, Quaternion to, float time) =>
        Usable(obj, "rotate") ? Start(TweenKind.Rotate, obj, time, Q4(to)) : default;
    /// <summary>Turns the world rotation to the given Euler angles (degrees) the short way round.</summary>
    public static TweenHandle Rotate(SceneObject obj, Vector3 toEuler, float time) => Rotate(obj, MathX.Euler(toEuler), time);
    public static TweenHandle RotateLocal(SceneObject obj, Quaternion to, float time) =>
        Usable(obj, "rotate") ? Start(TweenKind.RotateLocal, obj, time, Q4(to)) : default;
    public static TweenHandle RotateLocal(SceneObject obj, Vector3 toEuler, float time) => RotateLocal(obj, MathX.Euler(toEuler), time);

    /// <summary>Turns the object by <paramref name="degrees"/> about its own <paramref name="localAxis"/>; whole turns count (720 spins twice).</summary>
    public static TweenHandle RotateAround(SceneObject obj, Vector3 localAxis, float degrees, float time)
    {
        if (!Usable(obj, "rotate")) return default;
        var h = Start(TweenKind.RotateAround, obj, time, default);
        var s = TweenModule.Current.Find(h.id)!;
        s.axis = localAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(localAxis) : Vector3.UnitY;
        s.angle = float.IsFinite(degrees) ? degrees : 0f;
        return h;
    }

    /// <summary>Moves the world position along a Catmull-Rom curve through <paramref name="points"/> at an even speed.</summary>
    public static TweenHandle MoveSpline(SceneObject obj, IReadOnlyList<Vector3> points, float time) => Spline(TweenKind.Spline, obj, points, time);
    public static TweenHandle MoveSplineLocal(SceneObject obj, IReadOnlyList<Vector3> points, float time) => Spline(TweenKind.SplineLocal, obj, points, time);

    private static TweenHandle Spline(TweenKind kind, SceneObject obj, IReadOnlyList<Vector3> points, float time)
    {
        var spline = new CatmullRomSpline(points);
        if (!Usable(obj, "spline")) return default;
        var h = Start(kind, obj, time, default);
        TweenModule.Current.Find(h.id)!.spline = spline;
        return h;
    }

    // ---- fades ----
    public static TweenHandle Alpha(IAlphaTarget target, float to, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var h = Start(TweenKind.Alpha, (target as Component)?.gameObjectOrNull, time, new Vector4(to, 0, 0, 0));
        TweenModule.Current.Find(h.id)!.alphaTarget = target;
        return h;
    }

    /// <summary>Fades the first alpha target on the object. With none there, the tween only keeps time and calls back.</summary>
    public static TweenHandle Alpha(SceneObject obj, float to, float time)
    {
        if (!Usable(obj, "alpha")) return default;
        var target = obj.GetComponent<IAlphaTarget>();
        if (target is not null) return Alpha(target, to, time);
        Log.Warn($"Alpha tween on '{obj.name}': nothing there has an alpha.");
        return Start(TweenKind.None, obj, time, default);
    }

    public static TweenHandle Color(IColorTarget target, Color to, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var h = Start(TweenKind.ColorTarget, (target as Component)?.gameObjectOrNull, time, to.ToVector4());
        TweenModule.Current.Find(h.id)!.colorTarget = target;
        return h;
    }

    /// <summary>Fades the colour of the first colour target on the object. With none there, the tween only keeps time and calls back.</summary>
    public static TweenHandle Color(SceneObject obj, Color to, float time)
    {
        if (!Usable(obj, "colour")) return default;
        var target = obj.GetComponent<IColorTarget>();
        if (target is not null) return Color(target, to, time);
        Log.Warn($"Colour tween on '{obj.name}': nothing there has a colour.");
        return Start(TweenKind.None, obj, time, default);
    }

    // ---- values through a getter and a setter (read when the tween first moves) ----
    public static TweenHandle To(SceneObject? owner, Func<float> get, Action<float> set, float to, float time) =>
        Setter(TweenKind.Float, owner, get, set, time, new Vector4(to, 0, 0, 0));
    public static TweenHandle To(SceneObject? owner, Func<Vector2> get, Action<Vector2> set, Vector2 to, float time) =>
        Setter(TweenKind.Vector2, owner, get, set, time, new Vector4(to.X, to.Y, 0, 0));
    public static TweenHandle To(SceneObject? owner, Func<Vector3> get, Action<Vector3> set, Vector3 to, float time) =>
        Setter(TweenKind.Vector3, owner, get, set, time, TweenModule.V4(to));
    public static TweenHandle To(SceneObject? owner, Func<Color> get, Action<Color> set, Color to, float time) =>
        Setter(TweenKind.Color, owner, get, set, time, to.ToVector4());

    private static TweenHandle Setter(TweenKind kind, SceneObject? owner, Delegate get, Delegate set, float time, Vector4 to)
    {
        ArgumentNullException.ThrowIfNull(get);
        ArgumentNullException.ThrowIfNull(set);
        var h = Start(kind, owner, time, to);
        var s = TweenModule.Current.Find(h.id)!;
        s.getter = get;
        s.setter = set;
        return h;
    }

    // ---- value tweens: from and to given, each value handed to the step handler ----
    public static TweenHandle Value(SceneObject? owner, float from, float to, float time, Action<float> onUpdate) =>
        ValueOf(TweenKind.Float, owner, new Vector4(from, 0, 0, 0), new Vector4(to, 0, 0, 0), time, onUpdate);
    public static TweenHandle Value(SceneObject? owner, Vector2 from, Vector2 to, float time, Action<Vector2> onUpdate) =>
        ValueOf(TweenKind.Vector2, owner, new Vector4(from.X, from.Y, 0, 0), new Vector4(to.X, to.Y, 0, 0), time, onUpdate);
    public static TweenHandle Value(SceneObject? owner, Vector3 from, Vector3 to, float time, Action<Vector3> onUpdate) =>
        ValueOf(TweenKind.Vector3, owner, TweenModule.V4(from), TweenModule.V4(to), time, onUpdate);
    public static TweenHandle Value(SceneObject? owner, Color from, Color to, float time, Action<Color> onUpdate) =>
        ValueOf(TweenKind.Color, owner, from.ToVector4(), to.ToVector4(), time, onUpdate);

    private static TweenHandle ValueOf(TweenKind kind, SceneObject? owner, Vector4 from, Vector4 to, float time, Delegate onUpdate)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        var h = Start(kind, owner, time, to);
        var s = TweenModule.Current.Find(h.id)!;
        s.from = from;
        s.fromSet = true;
        s.setter = onUpdate;
        return h;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (scaled unless told otherwise); cancellable like any tween.</summary>
    public static TweenHandle DelayedCall(SceneObject? owner, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var h = Start(TweenKind.None, owner, 0f, default);
        h.SetDelay(seconds).SetOnComplete(action);
        return h;
    }

    // ---- queries and control ----
    public static bool IsTweening(int id) => Module?.IsTweening(id) ?? false;
    public static bool IsTweening(SceneObject? obj) => Module?.IsTweening(obj) ?? false;
    public static bool Cancel(int id, bool callOnComplete = false) => Module?.Cancel(id, callOnComplete) ?? false;
    /// <summary>Cancels every tween on the object (safe inside a tween callback).</summary>
    public static int Cancel(SceneObject? obj, bool callOnComplete = false) => Module?.Cancel(obj, callOnComplete) ?? 0;
    public static void CancelAll(bool callOnComplete = false) => Module?.CancelAll(callOnComplete);
    public static bool Pause(int id) => Module?.Pause(id) ?? false;
    public static bool Resume(int id) => Module?.Resume(id) ?? false;
    public static void Pause(SceneObject? obj) => Module?.Pause(obj);
    public static void Resume(SceneObject? obj) => Module?.Resume(obj);
    public static bool IsPaused(int id) => Module?.IsPaused(id) ?? false;

    private static TweenModule? Module => Runtime.CurrentOrNull?.GetModule<TweenModule>();

    private static Vector4 Q4(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
