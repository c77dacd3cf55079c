namespace Tenpin.Engine;

/// <summary>
/// One asset the registry knows: a ready object given by code (kept for good), something made on first
/// load by a factory, or a text file of the data folder. Made assets are let go when nothing holds them;
/// the registry keeps a weak reference, so code that still uses one gets the same object back on the next load.
/// </summary>
internal sealed class AssetEntry
{
    internal readonly string key;
    internal readonly string[] labels;
    private readonly Func<object>? factory;
    private readonly string? dataPath;
    private readonly bool keepsValue;
    private object? value;
    private WeakReference<object>? letGo;
    private Task<object?>? ahead;        // the factory already running on a worker thread, for a load to come
    internal bool loaded;
    internal int refCount;
    /// <summary>Single-asset handles holding a reference, oldest first (Release by asset gives back the newest).</summary>
    internal List<AssetOperation>? handles;

    private AssetEntry(string key, string[]? labels, object? value, Func<object>? factory, string? dataPath)
    {
        this.key = key;
        this.labels = labels ?? Array.Empty<string>();
        this.value = value;
        this.factory = factory;
        this.dataPath = dataPath;
        keepsValue = value is not null;
    }

    internal static AssetEntry Ready(string key, object value, string[]? labels = null) =>
        new(key, labels, value ?? throw new ArgumentNullException(nameof(value)), null, null);

    internal static AssetEntry Made(string key, Func<object> factory, string[]? labels = null) =>
        new(key, labels, null, factory ?? throw new ArgumentNullException(nameof(factory)), null);

    internal static AssetEntry DataFile(string key, string relativePath) => new(key, null, null, null, relativePath);

    /// <summary>The asset if it is loaded now (without loading it).</summary>
    internal object? Current => loaded ? value : null;

    internal bool HasLabel(string label) => Array.IndexOf(labels, label) >= 0;

    /// <summary>Loads the asset if needed. Exceptions from a factory reach the caller.</summary>
    internal object? Acquire(AssetRegistry registry, out string error)
    {
        error = "";
        if (value is not null)
        {
            loaded = true;
            return value;
        }
        if (letGo is not null && letGo.TryGetTarget(out var still))
        {
            letGo = null;
            value = still;
            loaded = true;
            return still;
        }
        letGo = null;
        object? made;
        if (ahead is { } early)
        {
            // made ahead: wait for the worker if it is not done; its exception reaches the caller as itself
            ahead = null;
            made = early.GetAwaiter().GetResult();
            if (made is null) { error = $"the asset '{key}' was made as nothing"; return null; }
        }
        else if (factory is not null)
        {
            made = factory();
            if (made is null) { error = $"the asset '{key}' was made as nothing"; return null; }
        }
        else if (dataPath is not null)
        {
            made = registry.ReadDataText(dataPath, out error);
            if (made is null) return null;
        }
        else { error = $"the asset '{key}' has no content"; return null; }
        value = made;
        loaded = true;
        return made;
    }

    /// <summary>
    /// Starts the factory on a worker thread when the asset is neither loaded nor still held weakly, so the
    /// next load takes what it made. The factory must touch nothing of the runtime. True when it was started.
    /// </summary>
    internal bool MakeAhead()
    {
        if (factory is not { } make || value is not null || ahead is not null) return false;
        if (letGo is not null && letGo.TryGetTarget(out _)) return false;
        ahead = Task.Run(() => (object?)make());
        return true;
    }

    /// <summary>Lets the asset go: a made asset is dropped (held weakly), a ready one only counts as not loaded. True when something was dropped.</summary>
    internal bool Free()
    {
        if (!loaded) return false;
        loaded = false;
        if (keepsValue || value is null) return false;
        letGo = new WeakReference<object>(value);
        value = null;
        return true;
    }

    /// <summary>Drops everything for good (a bundle unloaded with its objects).</summary>
    internal void Drop()
    {
        loaded = false;
        letGo = null;
        ahead = null;
        if (!keepsValue) value = null;
    }
}
