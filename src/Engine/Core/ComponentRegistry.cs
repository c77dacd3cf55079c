namespace Tenpin.Engine;

/// <summary>Keeps the live components in creation order and runs their callbacks.</summary>
internal sealed class ComponentRegistry
{
    private readonly List<Component> updates = new();
    private readonly List<Component> lateUpdates = new();
    private readonly List<Component> fixedUpdates = new();
    private readonly List<Component> pendingStarts = new();
    private readonly List<Component> startBatch = new();
    private readonly List<Component> awakeQueue = new();
    private static readonly Dictionary<Type, (bool u, bool l, bool f)> overrides = new();
    private static readonly object gate = new();
    private long nextOrder;
    private int buildDepth;
    private bool anyDestroyed;

    public bool RethrowExceptions = true;
    public int ErrorCount { get; private set; }
    public int Count { get; private set; }

    public void Register(Component c)
    {
        c.order = nextOrder++;
        Count++;
        var (u, l, f) = Overrides(c.GetType());
        if (u) updates.Add(c);
        if (l) lateUpdates.Add(c);
        if (f) fixedUpdates.Add(c);
        if (buildDepth > 0) awakeQueue.Add(c);
        else c.RunAwake();
    }

    public void Unregister(Component c)
    {
        Count--;
        anyDestroyed = true;
    }

    private static (bool, bool, bool) Overrides(Type t)
    {
        lock (gate)
        {
            if (overrides.TryGetValue(t, out var r)) return r;
            // the override of Component's parameterless callback, wherever it sits between t and Component;
            // overloads with parameters and methods that hide the callback do not count
            static bool Over(Type t, string name)
            {
                const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                                             System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly;
                for (var x = t; x is not null && x != typeof(Component); x = x.BaseType)
                {
                    var m = x.GetMethod(name, flags, Type.EmptyTypes);
                    if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
                }
                return false;
            }
            r = (Over(t, "Update"), Over(t, "LateUpdate"), Over(t, "FixedUpdate"));
            overrides[t] = r;
            return r;
        }
    }

    public void BeginBuild() => buildDepth++;

    /// <summary>Ends a build batch: every queued Awake runs in creation order; optionally every Start right after.</summary>
    public void EndBuild(bool runStartsNow)
    {
        if (--buildDepth > 0) return;
        while (awakeQueue.Count > 0)
        {
            var batch = awakeQueue.ToArray();
            awakeQueue.Clear();
            foreach (var c in batch) c.RunAwake();
        }
        if (runStartsNow) RunPendingStarts();
    }

    public void QueueStart(Component c)
    {
        c.startQueued = true;
        pendingStarts.Add(c);
    }

    public void RunPendingStarts()
    {
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                c.startQueued = false;
                if (c.destroyed || c.started) continue;
                if (!c.live) continue; // waits for its first enable, which queues it again
                c.started = true;
                Guard(c, "Start", static x => x.Start());
            }
        }
        startBatch.Clear();
    }

    public void Update() => Run(updates, 0);
    public void LateUpdate() => Run(lateUpdates, 1);
    public void FixedUpdate() => Run(fixedUpdates, 2);

    private void Run(List<Component> list, int phase)
    {
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.live || !c.started || c.destroyed) continue;
            try
            {
                switch (phase)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e) when (!RethrowExceptions)
            {
                Report(c, phase == 0 ? "Update" : phase == 1 ? "LateUpdate" : "FixedUpdate", e);
            }
        }
    }

    public void FlushDestroyed()
    {
        if (!anyDestroyed) return;
        anyDestroyed = false;
        updates.RemoveAll(static c => c.destroyed);
        lateUpdates.RemoveAll(static c => c.destroyed);
        fixedUpdates.RemoveAll(static c => c.destroyed);
    }

    public void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) when (!RethrowExceptions) { Report(c, what, e); }
    }

    /// <summary>Counts and logs a failure that did not come from a component callback (a routine, an asset load).</summary>
    public void ReportError(string message)
    {
        ErrorCount++;
        Log.Error(message);
    }

    public void Report(Component c, string what, Exception e)
    {
        ErrorCount++;
        Log.Error($"{c.GetType().Name}.{what} on '{c.gameObjectOrNull?.name}': {e}");
        if (RethrowExceptions) throw new InvalidOperationException($"{c.GetType().Name}.{what} failed", e);
    }
}

public sealed partial class Runtime
{
    /// <summary>
    /// Builds objects as one batch: the Awakes of every component added inside run after the builder returns,
    /// in creation order, so the builder can set a component's fields first. Starts wait for the next frame.
    /// </summary>
    public T Build<T>(Func<T> builder)
    {
        components.BeginBuild();
        T result;
        try { result = builder(); }
        finally { components.EndBuild(runStartsNow: false); }
        return result;
    }

    internal void BuildScene(Action builder)
    {
        components.BeginBuild();
        try { builder(); }
        finally { components.EndBuild(runStartsNow: true); }
    }

    public int ErrorCount => components.ErrorCount;

    /// <summary>Logs a failure the game found itself (not an exception) and counts it with the others.</summary>
    public void ReportError(string message) => components.ReportError(message);

    public int ComponentCount => components.Count;
    public bool RethrowExceptions { get => components.RethrowExceptions; set => components.RethrowExceptions = value; }
}
