namespace Tenpin.Engine;

/// <summary>What a bundle holds, in order, as code defines it (<see cref="AssetRegistry.DefineBundle"/>).</summary>
public sealed class BundleContents
{
    internal readonly List<(string name, object? value, Func<object>? factory)> items = new();
    public string name { get; }

    internal BundleContents(string name) => this.name = name;

    public IReadOnlyList<string> AssetNames => items.ConvertAll(i => i.name);

    /// <summary>Adds a ready object; a <c>Func&lt;SceneObject&gt;</c> is taken as a prefab builder.</summary>
    public BundleContents Add(string assetName, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is Func<SceneObject> builder) return AddPrefab(assetName, builder);
        return Put(assetName, asset, null);
    }

    /// <summary>Adds an asset made when it is first loaded from an open bundle (each opening makes its own).</summary>
    public BundleContents AddFactory(string assetName, Func<object> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        return Put(assetName, null, make);
    }

    /// <summary>Adds a prefab: each opening of the bundle gives its own prefab, whose copies the bundle tracks.</summary>
    public BundleContents AddPrefab(string assetName, Func<SceneObject> builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        return Put(assetName, builder, null);
    }

    private BundleContents Put(string assetName, object? value, Func<object>? factory)
    {
        if (string.IsNullOrEmpty(assetName)) throw new ArgumentException("An asset needs a name.", nameof(assetName));
        foreach (var i in items)
            if (string.Equals(i.name, assetName, StringComparison.OrdinalIgnoreCase))
                throw new InvalidOperationException($"Bundle '{name}' already holds an asset named '{assetName}'.");
        items.Add((assetName, value, factory));
        return this;
    }
}

/// <summary>
/// An open asset bundle. Assets are found by name (case ignored). Unloading closes it; with
/// <c>unloadAllLoadedObjects</c> every asset loaded from it is dropped, its prefabs can no longer make
/// copies and every copy made from them is destroyed.
/// </summary>
public sealed class AssetBundle
{
    private readonly AssetRegistry registry;
    private readonly List<AssetEntry> entries = new();
    private readonly Dictionary<string, AssetEntry> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Prefab> prefabs = new();
    private readonly List<SceneObject> instances = new();

    public string name { get; }
    public bool isLoaded { get; private set; } = true;

    internal AssetBundle(AssetRegistry registry, string name)
    {
        this.registry = registry;
        this.name = name;
    }

    internal static AssetBundle FromContents(AssetRegistry registry, BundleContents contents)
    {
        var b = new AssetBundle(registry, contents.name);
        foreach (var (n, value, factory) in contents.items)
        {
            if (value is Func<SceneObject> builder)
            {
                var p = new Prefab(n, builder) { bundle = b };
                b.prefabs.Add(p);
                b.Add(AssetEntry.Ready(n, p));
            }
            else if (value is not null) b.Add(AssetEntry.Ready(n, value));
            else b.Add(AssetEntry.Made(n, factory!));
        }
        return b;
    }

    internal void Add(AssetEntry e)
    {
        if (byName.TryAdd(e.key, e)) entries.Add(e);
    }

    public string[] GetAllAssetNames()
    {
        var names = new string[entries.Count];
        for (int i = 0; i < names.Length; i++) names[i] = entries[i].key;
        return names;
    }

    public bool Contains(string assetName) => isLoaded && byName.ContainsKey(assetName);

    /// <summary>The named asset when the bundle is open, holds it and it is a T; otherwise null.</summary>
    public T? LoadAsset<T>(string assetName) where T : class => LoadCore(assetName, out _) as T;

    /// <summary>Loads the named asset on a later frame; it fails when the asset is missing or not a T.</summary>
    public AssetRequest<T> LoadAssetAsync<T>(string assetName) where T : class =>
        registry.Schedule(new AssetRequest<T>(registry, assetName, op =>
        {
            var asset = LoadCore(assetName, out var error);
            var req = (AssetRequest<T>)op;
            if (asset is T t) req.Complete(t);
            else req.Fail(asset is null ? error : $"'{assetName}' in bundle '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        }));

    /// <summary>Loads every asset of the bundle: the list is as long as the asset list, with null where an asset is not a T.</summary>
    public AssetListRequest<T> LoadAllAssetsAsync<T>() where T : class =>
        registry.Schedule(new AssetListRequest<T>(registry, name, op =>
        {
            var req = (AssetListRequest<T>)op;
            if (!isLoaded) { req.Fail($"bundle '{name}' is unloaded"); return; }
            var result = new T?[entries.Count];
            for (int i = 0; i < result.Length; i++)
            {
                var asset = entries[i].Acquire(registry, out var error);
                if (asset is null) { req.Fail(error); return; }
                result[i] = asset as T;
            }
            req.Complete(result);
        }));

    private object? LoadCore(string assetName, out string error)
    {
        if (!isLoaded) { error = $"bundle '{name}' is unloaded"; return null; }
        if (!byName.TryGetValue(assetName, out var e)) { error = $"bundle '{name}' holds no asset named '{assetName}'"; return null; }
        return e.Acquire(registry, out error);
    }

    /// <summary>Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> its loaded assets go too and every copy of its prefabs is destroyed.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (!isLoaded) return;
        isLoaded = false;
        registry.Closed(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var p in prefabs) p.IsUnloaded = true;
            var copies = instances.ToArray();
            instances.Clear();
            foreach (var o in copies) SceneObject.Destroy(o);
            foreach (var e in entries) e.Drop();
        }
        else
        {
            // what was loaded stays usable; the bundle just stops keeping track of it
            foreach (var p in prefabs) p.bundle = null;
            instances.Clear();
        }
    }

    internal void Track(SceneObject copy)
    {
        if (instances.Count >= pruneAt)
        {
            PruneDestroyed();
            pruneAt = Math.Max(64, instances.Count * 2);
        }
        instances.Add(copy);
    }

    private int pruneAt = 64;

    internal void PruneDestroyed() => instances.RemoveAll(static o => o.IsDestroyed);

    /// <summary>Copies of this bundle's prefabs that still exist.</summary>
    public int LiveInstanceCount
    {
        get
        {
            int n = 0;
            foreach (var o in instances) if (!o.IsDestroyed) n++;
            return n;
        }
    }

    internal IEnumerable<AssetEntry> Entries => entries;

    public override string ToString() => name;
}
