namespace Tenpin.Engine;

/// <summary>
/// The play head of one clip: an unwrapped time that only the wrap mode folds into the clip, and the
/// event schedule. Each event fires once per pass of the head over its time, in time order, however far
/// one frame jumps: an advance from a to b claims the events in (a, b], so two frames never both claim
/// one time, and the first advance after a start or a jump also claims the instant it starts from.
/// </summary>
internal sealed class ClipPlayback
{
    private const int MaxCyclesPerFrame = 64;

    public AnimationClip? clip;
    public WrapMode wrap = WrapMode.Once;
    /// <summary>Unwrapped seconds since the start (grows past the length on loops; held at the ends when clamped).</summary>
    public double time;
    /// <summary>Seconds played in all, never held: normalized time is this over the length.</summary>
    public double playedTime;
    public bool reachedEnd;
    private bool fresh; // the next advance also claims the instant it starts from

    public float Length => clip?.length ?? 0f;

    public bool Repeats => wrap is WrapMode.Loop or WrapMode.PingPong;

    public void Reset(AnimationClip? c, WrapMode w, double startTime)
    {
        clip = c;
        wrap = w is WrapMode.Default ? WrapMode.Once : w;
        SetTime(startTime);
    }

    public void SetTime(double t)
    {
        if (!double.IsFinite(t)) t = 0;
        if (!Repeats) t = Math.Clamp(t, 0, Length);
        time = t;
        playedTime = t;
        reachedEnd = false;
        fresh = true;
    }

    /// <summary>Where the head stands inside the clip.</summary>
    public float LocalTime
    {
        get
        {
            float len = Length;
            if (len <= 0f) return 0f;
            switch (wrap)
            {
                case WrapMode.Loop:
                {
                    double r = time - Math.Floor(time / len) * len;
                    // the exact end of a pass shows the last pose, not the first of the next
                    if (r == 0 && time > 0) return len;
                    return (float)Math.Clamp(r, 0, len);
                }
                case WrapMode.PingPong:
                {
                    double p = time - Math.Floor(time / (2 * len)) * 2 * len;
                    return (float)(p <= len ? p : 2 * len - p);
                }
                default: return (float)Math.Clamp(time, 0, len);
            }
        }
    }

    /// <summary>What one advance of the head passed over.</summary>
    public readonly struct Step
    {
        public readonly double before, after;
        public readonly bool moved, ended, clamped, forward, fromStart;
        public Step(double before, double after, bool ended, bool clamped, bool forward, bool fromStart)
        {
            this.before = before; this.after = after; moved = true;
            this.ended = ended; this.clamped = clamped; this.forward = forward; this.fromStart = fromStart;
        }
    }

    /// <summary>
    /// Moves the head by <paramref name="dt"/> (already scaled by every speed). The step's ended flag is
    /// set when a non-repeating clip reached its end with this move.
    /// </summary>
    public Step Move(double dt)
    {
        if (!double.IsFinite(dt) || dt == 0) return default;
        playedTime += dt;
        if (clip is null) return default;
        double before = time;
        bool fromStart = fresh;
        fresh = false;
        if (!Repeats)
        {
            if (reachedEnd) return default;
            double after = Math.Clamp(before + dt, 0, Length);
            time = after;
            bool ended = dt > 0 ? after >= Length : after <= 0;
            if (ended) reachedEnd = true;
            return new Step(before, after, ended, true, dt > 0, fromStart);
        }
        time = before + dt;
        return new Step(before, time, false, false, dt > 0, fromStart);
    }

    /// <summary>
    /// Fires the events the step passed over on <paramref name="target"/>. <paramref name="stillValid"/> is
    /// asked after each event: a receiver that stops or replaces this playback ends the walk.
    /// </summary>
    public void FireEvents(in Step step, SceneObject target, Func<bool> stillValid)
    {
        if (!step.moved || clip is null || clip.Events.Count == 0) return;
        var events = clip.Events;
        int n = events.Count;
        if (step.clamped)
        {
            if (step.forward)
            {
                for (int i = 0; i < n; i++)
                    if (!TryFire(events[i], events[i].time, step, target, stillValid)) return;
            }
            else
            {
                for (int i = n - 1; i >= 0; i--)
                    if (!TryFire(events[i], events[i].time, step, target, stillValid)) return;
            }
            return;
        }
        float len = Length;
        if (len <= 0f) return;
        double lo = Math.Min(step.before, step.after), hi = Math.Max(step.before, step.after);
        double period = wrap == WrapMode.PingPong ? 2.0 * len : len;
        long k0 = (long)Math.Floor(lo / period), k1 = (long)Math.Floor(hi / period);
        if (k1 - k0 > MaxCyclesPerFrame) // a stall: only the last cycles are played out
        {
            if (step.forward) k0 = k1 - MaxCyclesPerFrame; else k1 = k0 + MaxCyclesPerFrame;
        }
        bool pingPong = wrap == WrapMode.PingPong;
        if (step.forward)
        {
            for (long k = k0; k <= k1; k++)
            {
                double basis = k * period;
                for (int i = 0; i < n; i++)
                    if (!TryFire(events[i], basis + events[i].time, step, target, stillValid)) return;
                if (!pingPong) continue;
                for (int i = n - 1; i >= 0; i--)
                {
                    double e = events[i].time;
                    if (e <= 0 || e >= len) continue; // the turning points were met on the way out
                    if (!TryFire(events[i], basis + 2.0 * len - e, step, target, stillValid)) return;
                }
            }
        }
        else
        {
            for (long k = k1; k >= k0; k--)
            {
                double basis = k * period;
                if (pingPong)
                    for (int i = 0; i < n; i++)
                    {
                        double e = events[i].time;
                        if (e <= 0 || e >= len) continue;
                        if (!TryFire(events[i], basis + 2.0 * len - e, step, target, stillValid)) return;
                    }
                for (int i = n - 1; i >= 0; i--)
                    if (!TryFire(events[i], basis + events[i].time, step, target, stillValid)) return;
            }
        }
    }

    // forward from a to b claims (a, b]; backward claims [b, a); a fresh start also claims a itself
    private static bool TryFire(AnimationEvent e, double at, in Step step, SceneObject target, Func<bool> stillValid)
    {
        double a = step.before, b = step.after;
        bool inside = step.forward ? at > a && at <= b : at >= b && at < a;
        if (!inside && step.fromStart && at == a) inside = true;
        return !inside || Fire(e, target, stillValid);
    }

    private static bool Fire(AnimationEvent e, SceneObject target, Func<bool> stillValid)
    {
        if (target.IsDestroyed) return false;
        bool received;
        try { received = target.SendMessage(e.functionName, e.parameter); }
        catch (ArgumentException ex) // a receiver whose argument does not take the event's parameter
        {
            Log.Error($"Animation event '{e.functionName}' on '{target.name}': {ex.Message}");
            if (Runtime.Current.RethrowExceptions) throw;
            return stillValid();
        }
        if (!received && !e.warnedNoReceiver)
        {
            e.warnedNoReceiver = true;
            Log.Warn($"Animation event '{e.functionName}' at {e.time:0.###} s has no receiver on '{target.name}'.");
        }
        return stillValid();
    }
}
