namespace Tenpin.Engine;

public enum AssetStatus { Loading, Succeeded, Failed, Canceled }

/// <summary>
/// An asset load, instantiation or clean-up under way. The registry runs it at the start of a later frame
/// (<see cref="AssetRegistry.LoadFrames"/>); a routine waits on it by yielding it and resumes in the
/// frame it is done. Stopping the routine that waits on it, or that started it, cancels it.
/// A handle that succeeded holds references on what it loaded until it is released.
/// </summary>
public abstract class AssetOperation : AsyncOperation, ICancelableWait
{
    internal readonly AssetRegistry registry;
    internal Action<AssetOperation>? work;
    internal int dueFrame;
    private Routine? startedBy;
    internal List<AssetEntry>? held;
    internal bool released;

    /// <summary>The key, label, path or bundle name the operation was asked for.</summary>
    public string Key { get; }
    public AssetStatus Status { get; private set; } = AssetStatus.Loading;
    /// <summary>Why it failed (or "canceled"); empty otherwise.</summary>
    public string Error { get; private set; } = "";
    public bool Succeeded => Status == AssetStatus.Succeeded;
    public override bool IsDone => Status != AssetStatus.Loading;
    public float progress => IsDone ? 1f : 0f;
    /// <summary>True while the handle holds references: it succeeded and was not released yet.</summary>
    public bool IsValid => Status == AssetStatus.Succeeded && !released && held is not null;

    internal AssetOperation(AssetRegistry registry, string key, Action<AssetOperation> work)
    {
        this.registry = registry;
        Key = key;
        this.work = work;
        startedBy = registry.runtime.Routines.Current;
        startedBy?.Track(this);
    }

    /// <summary>Cancels the operation if it is still under way; a finished one is left as it is.</summary>
    public void Cancel()
    {
        if (Status != AssetStatus.Loading) return;
        Status = AssetStatus.Canceled;
        Error = "canceled";
        Detach();
    }

    internal void Run()
    {
        if (Status != AssetStatus.Loading) return;
        var w = work;
        try
        {
            w?.Invoke(this);
            if (Status == AssetStatus.Loading) Fail("the operation produced nothing");
        }
        catch (Exception e)
        {
            if (Status == AssetStatus.Loading) Fail(e.GetType().Name + ": " + e.Message);
            registry.runtime.components.ReportError($"Asset operation '{Key}' failed: {e}");
            if (registry.runtime.RethrowExceptions) throw;
        }
        finally { Detach(); }
    }

    internal void Succeed() => Status = AssetStatus.Succeeded;

    internal void Fail(string error)
    {
        Status = AssetStatus.Failed;
        Error = error;
    }

    private void Detach()
    {
        work = null;
        startedBy?.Untrack(this);
        startedBy = null;
    }

    public override string ToString() => $"{GetType().Name}('{Key}', {Status}{(Error.Length > 0 ? ": " + Error : "")})";
}

/// <summary>One asset (or one new object) by key, path or name.</summary>
public sealed class AssetRequest<T> : AssetOperation where T : class
{
    internal AssetRequest(AssetRegistry registry, string key, Action<AssetOperation> work) : base(registry, key, work) { }

    /// <summary>The asset when the operation succeeded; null otherwise.</summary>
    public T? Result { get; private set; }
    /// <summary>The object an instantiation made (released with <see cref="AssetRegistry.ReleaseInstance"/>).</summary>
    internal SceneObject? instance;

    internal void Complete(T result)
    {
        Result = result;
        Succeed();
    }
}

/// <summary>Many assets: every asset carrying a label, or every asset of a bundle.</summary>
public sealed class AssetListRequest<T> : AssetOperation where T : class
{
    private static readonly T?[] none = Array.Empty<T?>();
    internal AssetListRequest(AssetRegistry registry, string key, Action<AssetOperation> work) : base(registry, key, work) { }

    /// <summary>
    /// The assets in registration order when the operation succeeded, else empty. A label load holds only
    /// assets of type T; a whole-bundle load is as long as the bundle's asset list, with null where an asset is not a T.
    /// </summary>
    public IReadOnlyList<T?> Result { get; private set; } = none;

    internal void Complete(T?[] result)
    {
        Result = result;
        Succeed();
    }
}

/// <summary>The clean-up of assets that nothing holds.</summary>
public sealed class AssetCleanupOperation : AssetOperation
{
    internal AssetCleanupOperation(AssetRegistry registry, Action<AssetOperation> work) : base(registry, "unused assets", work) { }

    /// <summary>How many loaded assets were let go.</summary>
    public int FreedCount { get; internal set; }
}
