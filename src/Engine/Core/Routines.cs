using System.Collections;

namespace Tenpin.Engine;

/// <summary>Something a routine can wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this.</summary>
    internal virtual void Begin(Clock clock) { }
    internal abstract bool Done(Clock clock);
    internal virtual bool OnFixedStep => false;
    /// <summary>Timed waits keep their deadline in the routine, so one instance can be yielded by many routines.</summary>
    internal virtual TimedWait Timing => TimedWait.None;
    internal virtual float Seconds => 0f;
}

internal enum TimedWait : byte { None, Scaled, Realtime }

/// <summary>Waits for scaled seconds (a time scale of 0 holds it).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    internal override TimedWait Timing => TimedWait.Scaled;
    internal override float Seconds => seconds;
    internal override bool Done(Clock clock) => false; // the scheduler checks the routine's deadline
}

/// <summary>Waits for real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    internal override TimedWait Timing => TimedWait.Realtime;
    internal override float Seconds => seconds;
    internal override bool Done(Clock clock) => false; // the scheduler checks the routine's deadline
}

/// <summary>Waits until just after the next physics step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    internal override bool OnFixedStep => true;
    internal override bool Done(Clock clock) => true;
}

public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    internal override bool Done(Clock clock) => condition();
}

public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    internal override bool Done(Clock clock) => !condition();
}

/// <summary>A wait that owns work which must be cancelled when its routine is stopped (an asset load).</summary>
public interface ICancelableWait
{
    void Cancel();
}

/// <summary>A wait that ends when <see cref="IsDone"/> turns true, polled once a frame.</summary>
public abstract class AsyncOperation : YieldInstruction
{
    public abstract bool IsDone { get; }
    internal override bool Done(Clock clock) => IsDone;
}

/// <summary>A running time-sliced routine.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal YieldInstruction? wait;
    internal TimedWait waitTiming;
    internal double waitUntil;
    internal int waitFrame;
    internal readonly Routines owner;
    /// <summary>Cancelable work (asset loads) started while this routine was running; cancelled if it is stopped.</summary>
    internal List<ICancelableWait>? started;
    public Component? Component { get; }
    public SceneObject? Owner { get; }
    public string? Name { get; }
    public bool IsRunning { get; private set; } = true;
    public bool IsDone => !IsRunning;
    private List<Action>? onStop;

    internal Routine(Routines owner, Component? component, IEnumerator body, string? name)
    {
        this.owner = owner;
        Component = component;
        Owner = component?.gameObjectOrNull;
        Name = name;
        stack.Push(body);
    }

    /// <summary>Registers work to cancel if the routine is stopped before it ends.</summary>
    public void OnStop(Action cancel) => (onStop ??= new()).Add(cancel);

    /// <summary>Stops the routine where it waits; the load it waits on and every load it started are cancelled.</summary>
    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        owner.anyFinished = true;
        var w = wait;
        var s = started;
        var actions = onStop;
        wait = null;
        started = null;
        onStop = null;
        stack.Clear();
        if (w is ICancelableWait cw) cw.Cancel();
        if (s is not null) foreach (var c in s) c.Cancel();
        if (actions is not null) foreach (var a in actions) a();
    }

    internal void Finish()
    {
        IsRunning = false;
        owner.anyFinished = true;
        onStop = null;
        started = null;
        stack.Clear();
        wait = null;
    }

    internal void Track(ICancelableWait work) => (started ??= new()).Add(work);
    internal void Untrack(ICancelableWait work) => started?.Remove(work);

    internal override bool Done(Clock clock) => !IsRunning;
}

/// <summary>
/// The scheduler: a routine runs to its first wait at once, then is tested once a frame, in the order
/// routines were started, from the frame after the one in which it began waiting. Waits for the fixed
/// step are tested after each physics step instead.
/// </summary>
public sealed class Routines
{
    private readonly List<Routine> running = new();
    internal bool anyFinished;
    private int depth;
    private Routine? current;

    public int Count => running.Count;

    /// <summary>The routine whose step is running now, if any.</summary>
    public Routine? Current => current;

    /// <summary>Starts a routine not tied to any object (engine work). Prefer Component.StartCoroutine.</summary>
    public Routine Start(IEnumerator body, string? name = null) => Start(null, body, name);

    internal Routine Start(Component? owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(this, owner, body, name);
        running.Add(r);
        Step(r, Runtime.Current);
        return r;
    }

    /// <summary>Advances the routine until it waits or ends.</summary>
    private void Step(Routine r, Runtime rt)
    {
        var clock = rt.Clock;
        if (++depth > 64) { depth--; throw new InvalidOperationException("Routines nest too deeply."); }
        var outer = current;
        current = r;
        try
        {
            while (r.IsRunning && r.stack.Count > 0)
            {
                var top = r.stack.Peek();
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception e)
                {
                    Fail(r, rt, e);
                    return;
                }
                if (!r.IsRunning) return; // stopped from inside its own step
                if (!more)
                {
                    r.stack.Pop();
                    continue; // resume the routine that yielded this one, at once
                }
                var y = top.Current;
                r.waitFrame = clock.frameCount;
                switch (y)
                {
                    case IEnumerator nested:
                        r.stack.Push(nested);
                        continue;
                    case YieldInstruction yi:
                        r.wait = yi;
                        r.waitTiming = yi.Timing;
                        if (r.waitTiming == TimedWait.Scaled) r.waitUntil = clock.time + yi.Seconds;
                        else if (r.waitTiming == TimedWait.Realtime) r.waitUntil = clock.realtimeSinceStartup + yi.Seconds;
                        else yi.Begin(clock);
                        return;
                    default: // null or anything else: the next frame
                        r.wait = null;
                        r.waitTiming = TimedWait.None;
                        return;
                }
            }
            if (r.IsRunning) r.Finish();
        }
        finally
        {
            current = outer;
            depth--;
        }
    }

    private static void Fail(Routine r, Runtime rt, Exception e)
    {
        r.Stop();
        rt.components.ReportError($"Routine '{r.Name ?? "(unnamed)"}' on '{r.Owner?.name}' failed: {e}");
        if (rt.RethrowExceptions) throw new InvalidOperationException("A routine failed", e);
    }

    internal void ResumeFrame()
    {
        var rt = Runtime.Current;
        var clock = rt.Clock;
        int frame = clock.frameCount;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.waitFrame >= frame) continue;
            var yi = r.wait;
            if (yi is not null)
            {
                switch (r.waitTiming)
                {
                    case TimedWait.Scaled:
                        if (clock.time < r.waitUntil - 1e-9) continue;
                        break;
                    case TimedWait.Realtime:
                        if (clock.realtimeSinceStartup < r.waitUntil - 1e-9) continue;
                        break;
                    default:
                        if (yi.OnFixedStep) continue;
                        bool done;
                        try { done = yi.Done(clock); }
                        catch (Exception e)
                        {
                            Fail(r, rt, e);
                            continue;
                        }
                        if (!done) continue;
                        break;
                }
            }
            Step(r, rt);
        }
        Compact();
    }

    internal void ResumeFixed()
    {
        var rt = Runtime.Current;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.wait is { OnFixedStep: true }) Step(r, rt);
        }
    }

    private void Compact()
    {
        if (!anyFinished) return;
        anyFinished = false;
        running.RemoveAll(static r => !r.IsRunning);
    }

    // Stopping runs cancel callbacks, which may start or stop routines: walk by index over what was there.
    internal void StopAllOwnedBy(SceneObject obj)
    {
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, obj)) r.Stop();
        }
    }

    internal void StopAllOwnedBy(Component c)
    {
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && ReferenceEquals(r.Component, c)) r.Stop();
        }
    }

    internal void StopByName(Component c, string name)
    {
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && ReferenceEquals(r.Component, c) && r.Name == name) r.Stop();
        }
    }

    /// <summary>Stops every routine (shut-down).</summary>
    internal void StopAll()
    {
        int n = running.Count;
        for (int i = 0; i < n && i < running.Count; i++) running[i].Stop();
        Compact();
    }
}
