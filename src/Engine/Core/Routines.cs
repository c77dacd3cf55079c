using System.Collections;

namespace Tenpin.Engine;

/// <summary>Something a routine can wait on.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called when the routine yields this; returns the state to keep for the wait.</summary>
    internal virtual void Begin(Clock clock) { }
    internal abstract bool Done(Clock clock);
    internal virtual bool OnFixedStep => false;
}

/// <summary>Waits for scaled seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float seconds;
    private double until;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    internal override void Begin(Clock clock) => until = clock.time + seconds;
    internal override bool Done(Clock clock) => clock.time >= until - 1e-9;
}

/// <summary>Waits for real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float seconds;
    private double until;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    internal override void Begin(Clock clock) => until = clock.realtimeSinceStartup + seconds;
    internal override bool Done(Clock clock) => clock.realtimeSinceStartup >= until - 1e-9;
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
    internal object? wait;
    internal int waitFrame;
    internal readonly Routines owner;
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

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        if (wait is ICancelableWait cw) cw.Cancel();
        if (onStop is not null) foreach (var a in onStop) a();
        onStop = null;
        stack.Clear();
        wait = null;
    }

    internal void Finish()
    {
        IsRunning = false;
        onStop = null;
        stack.Clear();
        wait = null;
    }

    internal override bool Done(Clock clock) => !IsRunning;
}

/// <summary>The scheduler: routines resume once a frame in the order they were started.</summary>
public sealed class Routines
{
    private readonly List<Routine> running = new();
    private bool anyFinished;
    private int depth;

    public int Count => running.Count;

    /// <summary>Starts a routine not tied to any object (engine work). Prefer Component.StartCoroutine.</summary>
    public Routine Start(IEnumerator body, string? name = null) => Start(null, body, name);

    internal Routine Start(Component? owner, IEnumerator body, string? name)
    {
        var r = new Routine(this, owner, body, name);
        running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Advances the routine until it waits or ends.</summary>
    private void Step(Routine r)
    {
        var rt = Runtime.Current;
        var clock = rt.Clock;
        if (++depth > 64) { depth--; throw new InvalidOperationException("Routines nest too deeply."); }
        try
        {
            while (r.IsRunning && r.stack.Count > 0)
            {
                var top = r.stack.Peek();
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception e)
                {
                    r.Stop();
                    anyFinished = true;
                    Log.Error($"Routine '{r.Name ?? top.GetType().Name}' on '{r.Owner?.name}' failed: {e}");
                    if (rt.RethrowExceptions) throw new InvalidOperationException("A routine failed", e);
                    return;
                }
                if (!r.IsRunning) return; // stopped from inside its own step
                if (!more)
                {
                    r.stack.Pop();
                    continue; // resume the routine that yielded this one, at once
                }
                var y = top.Current;
                switch (y)
                {
                    case IEnumerator nested:
                        r.stack.Push(nested);
                        continue;
                    case YieldInstruction yi:
                        yi.Begin(clock);
                        r.wait = yi;
                        r.waitFrame = clock.frameCount;
                        return;
                    default: // null or anything else: the next frame
                        r.wait = null;
                        r.waitFrame = clock.frameCount;
                        return;
                }
            }
            if (r.IsRunning) { r.Finish(); anyFinished = true; }
        }
        finally { depth--; }
    }

    internal void ResumeFrame()
    {
        var clock = Runtime.Current.Clock;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning) { anyFinished = true; continue; }
            if (r.wait is YieldInstruction yi)
            {
                if (yi.OnFixedStep || !yi.Done(clock)) continue;
            }
            else if (r.waitFrame >= clock.frameCount) continue;
            Step(r);
        }
        Compact();
    }

    internal void ResumeFixed()
    {
        var clock = Runtime.Current.Clock;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.wait is YieldInstruction { OnFixedStep: true }) Step(r);
        }
    }

    private void Compact()
    {
        if (!anyFinished) return;
        anyFinished = false;
        running.RemoveAll(static r => !r.IsRunning);
    }

    internal void StopAllOwnedBy(SceneObject obj)
    {
        foreach (var r in running)
            if (r.IsRunning && ReferenceEquals(r.Owner, obj)) { r.Stop(); anyFinished = true; }
    }

    internal void StopAllOwnedBy(Component c)
    {
        foreach (var r in running)
            if (r.IsRunning && ReferenceEquals(r.Component, c)) { r.Stop(); anyFinished = true; }
    }

    internal void StopByName(Component c, string name)
    {
        foreach (var r in running)
            if (r.IsRunning && ReferenceEquals(r.Component, c) && r.Name == name) { r.Stop(); anyFinished = true; }
    }
}
