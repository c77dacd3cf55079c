namespace Tenpin.Engine;

/// <summary>
/// The runtime's assets: resources by path, asset bundles opened by name, and addressable assets by key
/// or label with reference counts. Code fills it (meshes, clips, materials as plain objects; prefabs as
/// builder functions); text files come from the game data folder, and a path from data resolves only
/// inside that folder. Asynchronous work runs at the start of a later frame, before routines resume.
/// </summary>
public sealed class AssetRegistry
{
    internal readonly Runtime runtime;
    private readonly Dictionary<string, AssetEntry> resources = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetEntry> addressables = new(StringComparer.Ordinal);
    private readonly List<AssetEntry> addressableOrder = new();
    private readonly Dictionary<string, BundleContents> bundleDefinitions = new(StringComparer.Ordinal);
    private readonly List<AssetBundle> openBundles = new();
    private readonly Dictionary<SceneObject, AssetEntry> instances = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, AssetEntry> heldAssets = new(ReferenceEqualityComparer.Instance);
    private readonly List<AssetOperation> pending = new();
    private int loadFrames = 1;

    internal AssetRegistry(Runtime runtime, string? gameDataRoot)
    {
        this.runtime = runtime;
        GameDataRoot = Path.GetFullPath(gameDataRoot ?? GameDataPath.DefaultRoot);
    }

    /// <summary>The game data folder that paths from data resolve in.</summary>
    public string GameDataRoot { get; }

    /// <summary>
    /// Frames an asynchronous operation takes: 1 (the default) finishes it at the start of the next frame;
    /// 0 finishes it inside the call that starts it.
    /// </summary>
    public int LoadFrames { get => loadFrames; set => loadFrames = Math.Max(0, value); }

    /// <summary>Operations not finished yet.</summary>
    public int PendingCount => pending.Count;

    public IReadOnlyList<AssetBundle> LoadedBundles => openBundles;

    // ------------------------------------------------------------------ filling

    /// <summary>Registers a resource by path; a <c>Func&lt;SceneObject&gt;</c> becomes a prefab. It wins over a data file of the same path.</summary>
    public void AddResource(string path, object asset)
    {
        var key = Normalize(path);
        AddTo(resources, null, key, Wrap(key[(key.LastIndexOf('/') + 1)..], asset));
    }

    /// <summary>Registers a resource made on first load (and made again after a clean-up let it go).</summary>
    public void AddResourceFactory(string path, Func<object> make) =>
        AddTo(resources, null, Normalize(path), AssetEntry.Made(Normalize(path), make));

    /// <summary>Registers an addressable asset by key, with labels; a <c>Func&lt;SceneObject&gt;</c> becomes a prefab.</summary>
    public void AddAddressable(string key, object asset, params string[] labels) =>
        AddTo(addressables, addressableOrder, CheckKey(key), Wrap(key, asset, labels));

    /// <summary>Registers an addressable asset made on first load and let go when its last reference is released.</summary>
    public void AddAddressableFactory(string key, Func<object> make, params string[] labels) =>
        AddTo(addressables, addressableOrder, CheckKey(key), AssetEntry.Made(key, make, Copy(labels)));

    /// <summary>Defines what the bundle of that name holds; opening it later by name (or by a data path ending in the name) gives these assets.</summary>
    public BundleContents DefineBundle(string name)
    {
        var key = Normalize(name);
        if (bundleDefinitions.ContainsKey(key)) throw new InvalidOperationException($"A bundle named '{name}' is already defined.");
        var c = new BundleContents(key.Contains('/') ? key[(key.LastIndexOf('/') + 1)..] : key);
        bundleDefinitions[key] = c;
        return c;
    }

    public bool HasAddressable(string key) => addressables.ContainsKey(key);

    /// <summary>
    /// Starts making, on worker threads, the addressables carrying <paramref name="label"/> (or of that key)
    /// that are made by a factory and not loaded, so that a load of them later takes what was made, waiting
    /// for what is not done yet. Only for factories that touch nothing of the runtime, such as sounds
    /// synthesized from numbers. Nothing is loaded or held by this; returns how many were started.
    /// </summary>
    public int MakeAhead(string labelOrKey)
    {
        int started = 0;
        foreach (var e in addressableOrder)
            if ((e.key == labelOrKey || e.HasLabel(labelOrKey)) && e.MakeAhead()) started++;
        return started;
    }

    private static string[] Copy(string[]? labels) => labels is null || labels.Length == 0 ? Array.Empty<string>() : (string[])labels.Clone();

    private static AssetEntry Wrap(string name, object asset, string[]? labels = null)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is Func<SceneObject> builder) asset = new Prefab(name, builder);
        return AssetEntry.Ready(name, asset, Copy(labels));
    }

    private static string CheckKey(string key) =>
        string.IsNullOrEmpty(key) ? throw new ArgumentException("An asset needs a key.", nameof(key)) : key;

    private static string Normalize(string path)
    {
        if (!GameDataPath.TrySplit(path, out var segs, out var error)) throw new ArgumentException($"'{path}' is not a usable asset path: {error}", nameof(path));
        return string.Join('/', segs);
    }

    private static void AddTo(Dictionary<string, AssetEntry> map, List<AssetEntry>? order, string key, AssetEntry entry)
    {
        if (!map.TryAdd(key, entry)) throw new InvalidOperationException($"An asset is already registered as '{key}'.");
        order?.Add(entry);
    }

    // ------------------------------------------------------------------ frame work

    internal T Schedule<T>(T op) where T : AssetOperation
    {
        if (loadFrames == 0) op.Run();
        else
        {
            op.dueFrame = runtime.Clock.frameCount + loadFrames;
            pending.Add(op);
        }
        return op;
    }

    /// <summary>Runs the operations that are due (start of the frame, before routines resume).</summary>
    internal void Poll()
    {
        int n = pending.Count;
        if (n == 0) return;
        int frame = runtime.Clock.frameCount;
        bool anyDone = false;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var op = pending[i];
                if (op.IsDone) { anyDone = true; continue; } // canceled
                if (op.dueFrame > frame) continue;
                anyDone = true;
                op.Run();
            }
        }
        finally
        {
            if (anyDone) pending.RemoveAll(static o => o.IsDone);
        }
    }

    internal void Shutdown()
    {
        foreach (var op in pending.ToArray()) op.Cancel();
        pending.Clear();
        foreach (var b in openBundles.ToArray()) b.Unload(false);
        instances.Clear();
        heldAssets.Clear();
    }

    // ------------------------------------------------------------------ data folder

    /// <summary>Resolves a path from data inside the game data folder, or says why it is refused.</summary>
    public DataPathResult ResolveDataPath(string? path) => GameDataPath.Resolve(GameDataRoot, path);

    /// <summary>Reads a text file of the data folder; null with the reason when the path is refused or the file cannot be read.</summary>
    /// <summary>The largest data file that is read (the largest shipped one, a spoken line, is well under it).</summary>
    public const int DataFileLimit = 16 * 1024 * 1024;

    public TextAsset? ReadDataText(string? path, out string error)
    {
        var r = ResolveDataPath(path);
        if (!r.Ok) { error = r.Error; return null; }
        try
        {
            if (!File.Exists(r.FullPath)) { error = $"no data file '{path}'"; return null; }
            var bytes = AtomicFile.ReadAllBytes(r.FullPath, DataFileLimit);
            error = "";
            return new TextAsset(Path.GetFileNameWithoutExtension(r.FullPath), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"data file '{path}' could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The data file for a resource path: the exact file, else the one whose name without extension matches.</summary>
    private string? FindDataFile(string[] segments, out string error)
    {
        var exact = string.Join('/', segments);
        var r = ResolveDataPath(exact);
        if (!r.Ok) { error = r.Error; return null; }
        if (File.Exists(r.FullPath)) { error = ""; return exact; }
        var folder = segments.Length > 1 ? string.Join('/', segments, 0, segments.Length - 1) : null;
        string folderFull;
        if (folder is null) folderFull = GameDataRoot;
        else
        {
            var fr = ResolveDataPath(folder);
            if (!fr.Ok) { error = fr.Error; return null; }
            folderFull = fr.FullPath;
        }
        var stem = segments[^1];
        try
        {
            if (Directory.Exists(folderFull))
            {
                var names = Directory.GetFiles(folderFull);
                Array.Sort(names, StringComparer.Ordinal);
                foreach (var f in names)
                {
                    if (Path.GetFileNameWithoutExtension(f) != stem) continue;
                    var rel = folder is null ? Path.GetFileName(f) : folder + "/" + Path.GetFileName(f);
                    var fileCheck = ResolveDataPath(rel);
                    if (!fileCheck.Ok) { error = fileCheck.Error; return null; }
                    error = "";
                    return rel;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the data folder could not be listed: {e.Message}";
            return null;
        }
        error = $"no resource at '{exact}'";
        return null;
    }

    // ------------------------------------------------------------------ resources by path

    /// <summary>The resource at <paramref name="path"/> when there is one and it is a T; otherwise null.</summary>
    public T? Load<T>(string path) where T : class
    {
        TryLoad<T>(path, out var asset, out _);
        return asset;
    }

    /// <summary>Loads a resource; false with the reason when the path is refused, nothing is there or it is not a T.</summary>
    public bool TryLoad<T>(string path, out T? asset, out string error) where T : class
    {
        var obj = LoadResource(path, out error);
        asset = obj as T;
        if (obj is not null && asset is null) error = $"the resource '{path}' is a {obj.GetType().Name}, not a {typeof(T).Name}";
        return asset is not null;
    }

    /// <summary>Loads a resource on a later frame; it fails when the path is refused, nothing is there or it is not a T.</summary>
    public AssetRequest<T> LoadAsync<T>(string path) where T : class =>
        Schedule(new AssetRequest<T>(this, path, op =>
        {
            var req = (AssetRequest<T>)op;
            if (TryLoad<T>(path, out var asset, out var error)) req.Complete(asset!);
            else req.Fail(error);
        }));

    public bool IsResourceLoaded(string path) =>
        GameDataPath.TrySplit(path, out var segs, out _) && resources.TryGetValue(string.Join('/', segs), out var e) && e.loaded;

    private object? LoadResource(string path, out string error)
    {
        if (!GameDataPath.TrySplit(path, out var segments, out error))
        {
            Log.Warn($"Resource path '{path}' refused: {error}");
            return null;
        }
        var key = string.Join('/', segments);
        if (!resources.TryGetValue(key, out var entry))
        {
            var file = FindDataFile(segments, out error);
            if (file is null) return null;
            entry = AssetEntry.DataFile(key, file);
            resources[key] = entry;
        }
        return Acquire(entry, out error);
    }

    /// <summary>Loads an entry; a factory that throws follows the runtime's exception policy.</summary>
    internal object? Acquire(AssetEntry entry, out string error)
    {
        try { return entry.Acquire(this, out error); }
        catch (Exception e) when (!runtime.RethrowExceptions)
        {
            error = $"the asset '{entry.key}' could not be made: {e.Message}";
            runtime.components.ReportError($"Asset '{entry.key}' could not be made: {e}");
            return null;
        }
    }

    // ------------------------------------------------------------------ bundles

    /// <summary>
    /// Opens a bundle by name or by a data path whose last name is the bundle's (an open one is given again).
    /// A bundle not defined by code is a folder of the data folder, its files the assets. Null on failure, with a line in the log.
    /// </summary>
    public AssetBundle? LoadBundle(string path)
    {
        var b = OpenBundle(path, out var error);
        if (b is null) Log.Warn($"Failed to load Asset Bundle: {path} ({error})");
        return b;
    }

    /// <summary>Opens a bundle on a later frame; the request fails when there is no such bundle.</summary>
    public AssetRequest<AssetBundle> LoadBundleAsync(string path) =>
        Schedule(new AssetRequest<AssetBundle>(this, path, op =>
        {
            var req = (AssetRequest<AssetBundle>)op;
            var b = OpenBundle(path, out var error);
            if (b is not null) req.Complete(b);
            else
            {
                Log.Warn($"Failed to load Asset Bundle: {path} ({error})");
                req.Fail(error);
            }
        }));

    public AssetBundle? GetLoadedBundle(string name)
    {
        foreach (var b in openBundles) if (b.name == name) return b;
        return null;
    }

    private AssetBundle? OpenBundle(string path, out string error)
    {
        if (!GameDataPath.TrySplit(path, out var segments, out error)) return null;
        var key = string.Join('/', segments);
        if (!bundleDefinitions.TryGetValue(key, out var contents)) bundleDefinitions.TryGetValue(segments[^1], out contents);
        var name = contents?.name ?? segments[^1];
        var open = GetLoadedBundle(name);
        if (open is not null) return open;

        AssetBundle bundle;
        if (contents is not null) bundle = AssetBundle.FromContents(this, contents);
        else
        {
            var r = ResolveDataPath(key);
            if (!r.Ok) { error = r.Error; return null; }
            string[] files;
            try
            {
                if (!Directory.Exists(r.FullPath)) { error = $"no bundle named '{name}'"; return null; }
                files = Directory.GetFiles(r.FullPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"the bundle folder could not be listed: {e.Message}";
                return null;
            }
            Array.Sort(files, StringComparer.Ordinal);
            bundle = new AssetBundle(this, name);
            foreach (var f in files)
            {
                var rel = key + "/" + Path.GetFileName(f);
                if (!ResolveDataPath(rel).Ok) continue; // a link out of the data folder is not part of the bundle
                bundle.Add(AssetEntry.DataFile(Path.GetFileNameWithoutExtension(f), rel));
            }
        }
        openBundles.Add(bundle);
        error = "";
        return bundle;
    }

    internal void Closed(AssetBundle b) => openBundles.Remove(b);

    // ------------------------------------------------------------------ addressables

    /// <summary>Loads the addressable asset of <paramref name="key"/> on a later frame and holds one reference on success.</summary>
    public AssetRequest<T> LoadAssetAsync<T>(string key) where T : class =>
        Schedule(new AssetRequest<T>(this, key, op =>
        {
            var req = (AssetRequest<T>)op;
            if (!addressables.TryGetValue(key, out var entry)) { req.Fail($"no addressable asset has the key '{key}'"); return; }
            var asset = Acquire(entry, out var error);
            if (asset is null) { req.Fail(error); return; }
            if (asset is not T t) { req.Fail($"the asset '{key}' is a {asset.GetType().Name}, not a {typeof(T).Name}"); return; }
            Hold(req, entry, single: true);
            req.Complete(t);
        }));

    /// <summary>Loads every addressable asset of type T carrying <paramref name="label"/>, in registration order; the handle holds a reference on each.</summary>
    public AssetListRequest<T> LoadAssetsAsync<T>(string label) where T : class =>
        Schedule(new AssetListRequest<T>(this, label, op =>
        {
            var req = (AssetListRequest<T>)op;
            var found = new List<T?>();
            var entries = new List<AssetEntry>();
            foreach (var e in addressableOrder)
            {
                if (!e.HasLabel(label)) continue;
                var asset = Acquire(e, out var error);
                if (asset is null) { req.Fail(error); return; }
                if (asset is not T t) continue;
                found.Add(t);
                entries.Add(e);
            }
            if (found.Count == 0) { req.Fail($"no addressable {typeof(T).Name} carries the label '{label}'"); return; }
            foreach (var e in entries) Hold(req, e, single: false);
            req.Complete(found.ToArray());
        }));

    /// <summary>
    /// Makes a copy of the addressable prefab of <paramref name="key"/> on a later frame (at the top of the
    /// active scene unless a parent is given). The copy holds a reference until <see cref="ReleaseInstance"/>.
    /// </summary>
    public AssetRequest<SceneObject> InstantiateAsync(string key, SceneObject? parent = null) =>
        Schedule(new AssetRequest<SceneObject>(this, key, op =>
        {
            var req = (AssetRequest<SceneObject>)op;
            if (!addressables.TryGetValue(key, out var entry)) { req.Fail($"no addressable asset has the key '{key}'"); return; }
            if (parent is not null && parent.IsDestroyed) { req.Fail("the parent was destroyed"); return; }
            var asset = Acquire(entry, out var error);
            if (asset is null) { req.Fail(error); return; }
            if (asset is not Prefab prefab) { req.Fail($"the asset '{key}' is a {asset.GetType().Name}, not a prefab"); return; }
            var copy = prefab.Instantiate(parent);
            AddRef(entry);
            instances[copy] = entry;
            req.instance = copy;
            req.Complete(copy);
        }));

    /// <summary>
    /// Gives back one reference: of an asset loaded by key (the newest handle that holds it), of a handle,
    /// or of a copy made by <see cref="InstantiateAsync"/>. False when there was nothing to give back.
    /// </summary>
    public bool Release(object? assetOrHandle)
    {
        switch (assetOrHandle)
        {
            case null: return false;
            case AssetOperation h: return ReleaseHandle(h);
            case SceneObject o when instances.ContainsKey(o): return ReleaseInstance(o);
        }
        if (!heldAssets.TryGetValue(assetOrHandle, out var entry) || entry.handles is not { Count: > 0 } hs) return false;
        return ReleaseHandle(hs[^1]);
    }

    /// <summary>Gives back every reference a handle holds. A handle that failed, was canceled or was released already is ignored.</summary>
    public bool ReleaseHandle(AssetOperation? handle)
    {
        if (handle is null || !ReferenceEquals(handle.registry, this)) return false;
        if (handle is AssetRequest<SceneObject> { instance: { } copy }) return ReleaseInstance(copy);
        if (!handle.IsValid) return false;
        handle.released = true;
        foreach (var e in handle.held!)
        {
            e.handles?.Remove(handle);
            DropRef(e);
        }
        handle.held = null;
        return true;
    }

    /// <summary>Destroys a copy made by <see cref="InstantiateAsync"/> and gives back its reference. False for any other object.</summary>
    public bool ReleaseInstance(SceneObject? obj)
    {
        if (obj is null || !instances.Remove(obj, out var entry)) return false;
        SceneObject.Destroy(obj);
        DropRef(entry);
        return true;
    }

    /// <summary>References held on the addressable asset of <paramref name="key"/> (loads, label loads and copies).</summary>
    public int GetRefCount(string key) => addressables.TryGetValue(key, out var e) ? e.refCount : 0;

    /// <summary>Whether the addressable asset of <paramref name="key"/> is loaded now.</summary>
    public bool IsLoaded(string key) => addressables.TryGetValue(key, out var e) && e.loaded;

    private void Hold(AssetOperation handle, AssetEntry e, bool single)
    {
        AddRef(e);
        (handle.held ??= new()).Add(e);
        if (single) (e.handles ??= new()).Add(handle);
    }

    private void AddRef(AssetEntry e)
    {
        if (e.refCount++ == 0 && e.Current is { } asset) heldAssets[asset] = e;
    }

    /// <summary>Gives back one reference; true when that was the last and a made asset was let go.</summary>
    private bool DropRef(AssetEntry e)
    {
        if (e.refCount <= 0) return false;
        if (--e.refCount > 0) return false;
        if (e.Current is { } asset) heldAssets.Remove(asset);
        e.handles?.Clear();
        return e.Free();
    }

    // ------------------------------------------------------------------ clean-up

    /// <summary>
    /// Frees, on a later frame, the loaded assets that nothing holds: addressable assets without references,
    /// loaded resources, and the references of copies that were destroyed without being released. Assets
    /// of open bundles stay until their bundle is unloaded. Then the managed heap hands back the memory it
    /// keeps free, when that is a lot (<see cref="ManagedHeap"/>).
    /// </summary>
    public AssetCleanupOperation UnloadUnusedAssets() =>
        Schedule(new AssetCleanupOperation(this, op =>
        {
            var c = (AssetCleanupOperation)op;
            int freed = 0;
            List<SceneObject>? gone = null;
            foreach (var (obj, _) in instances)
                if (obj.IsDestroyed) (gone ??= new()).Add(obj);
            if (gone is not null)
                foreach (var obj in gone)
                    if (instances.Remove(obj, out var e) && DropRef(e)) freed++;
            foreach (var e in addressableOrder)
                if (e.refCount == 0 && e.Free()) freed++;
            foreach (var e in resources.Values)
                if (e.Free()) freed++;
            foreach (var b in openBundles) b.PruneDestroyed();
            c.FreedCount = freed;
            ManagedHeap.HandBackIfWorthIt();
            c.Succeed();
        }));
}
