namespace Tenpin.Engine;

/// <summary>Per-scene look: fog, ambient light and sky. The active scene's settings apply.</summary>
public sealed class SceneSettings
{
    public bool fog;
    public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    public float fogStartDistance = 0f;
    public float fogEndDistance = 300f;
    public Color ambientLight = new(0.2f, 0.2f, 0.2f, 1f);
    public Color skyTop = new(0.05f, 0.05f, 0.08f, 1f);
    public Color skyHorizon = new(0.12f, 0.12f, 0.15f, 1f);
    public Color skyBottom = new(0.05f, 0.05f, 0.06f, 1f);
    /// <summary>A skybox material or texture when the scene has one; drawing decides how to use it.</summary>
    public object? skybox;
}

/// <summary>A loaded scene: a name, its root objects and its settings.</summary>
public sealed class Scene
{
    public string name { get; }
    internal readonly List<SceneObject> roots = new();
    public SceneSettings settings { get; } = new();
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> RootObjects => roots;
    internal Scene(string name) => this.name = name;
    public override string ToString() => name;
}

/// <summary>A pending scene load or unload; a routine can wait on it.</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal bool done;
    public string SceneName { get; }
    public bool Succeeded { get; internal set; }
    /// <summary>Why the operation failed; empty otherwise.</summary>
    public string Error { get; internal set; } = "";
    internal SceneOperation(string name) => SceneName = name;
    public override bool IsDone => done;
}

/// <summary>Scene builders by name, the loaded scenes, and finding objects across them.</summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    private readonly Runtime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new();
    private readonly List<Scene> loaded = new();
    private readonly Queue<(SceneOperation op, bool load)> pending = new();
    private Scene? building;
    private Scene? persistent;
    private Scene? scratch;
    private Scene? active;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene new objects go into: the one being built, else the active one.</summary>
    internal Scene SceneForNewObjects => building ?? active ?? Scratch;

    private Scene Scratch
    {
        get
        {
            if (scratch is null)
            {
                scratch = new Scene("Untitled");
                loaded.Add(scratch);
                active ??= scratch;
            }
            return scratch;
        }
    }

    public Scene ActiveScene => active ?? Scratch;
    public SceneSettings ActiveSettings => ActiveScene.settings;

    public void SetActiveScene(Scene s)
    {
        if (loaded.Contains(s)) active = s;
    }

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    /// <summary>Forgets a scene's builder (a loaded copy stays); true when there was one.</summary>
    public bool Unregister(string name) => builders.Remove(name);

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded) if (s.name == name) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;

    /// <summary>Loads a scene at once (its Awakes, then its Starts, run before this returns).</summary>
    public Scene Load(string name)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene named '{name}' is registered.");
        var scene = new Scene(name);
        loaded.Add(scene);
        var prev = building;
        building = scene;
        try { runtime.BuildScene(() => builder(scene)); }
        finally { building = prev; }
        if (active is null || ReferenceEquals(active, scratch) && scratch!.roots.Count == 0) active = scene;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Loads additively on the next frame; wait on the result in a routine.</summary>
    public SceneOperation LoadAsync(string name)
    {
        var op = new SceneOperation(name);
        pending.Enqueue((op, true));
        return op;
    }

    /// <summary>Ends an operation as failed, with a line in the log.</summary>
    private static void FailQuietly(SceneOperation op, string error)
    {
        Log.Error(error);
        op.Succeeded = false;
        op.Error = error;
        op.done = true;
    }

    public SceneOperation UnloadAsync(string name)
    {
        var op = new SceneOperation(name);
        pending.Enqueue((op, false));
        return op;
    }

    internal void RunPending()
    {
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var (op, load) = pending.Dequeue();
            if (load && !builders.ContainsKey(op.SceneName))
            {
                // an unknown name is a failed load, not a crash
                FailQuietly(op, $"Scene '{op.SceneName}' load failed: no scene of that name is registered.");
                continue;
            }
            try
            {
                if (load) { Load(op.SceneName); op.Succeeded = true; }
                else op.Succeeded = Unload(op.SceneName);
            }
            catch (Exception e)
            {
                op.Error = e.Message;
                Log.Error($"Scene '{op.SceneName}' {(load ? "load" : "unload")} failed: {e.Message}");
                if (runtime.RethrowExceptions) { op.done = true; throw; }
            }
            op.done = true;
        }
    }

    /// <summary>Unloads a scene at once, destroying its objects.</summary>
    public bool Unload(string name)
    {
        var s = GetSceneByName(name);
        if (s is null || ReferenceEquals(s, persistent)) return false;
        foreach (var root in s.roots.ToArray()) SceneObject.Destroy(root);
        s.roots.Clear();
        s.isLoaded = false;
        loaded.Remove(s);
        if (ReferenceEquals(s, scratch)) scratch = null;
        if (ReferenceEquals(active, s))
        {
            active = null;
            foreach (var other in loaded)
                if (!ReferenceEquals(other, persistent)) { active = other; break; }
        }
        SceneUnloaded?.Invoke(s);
        return true;
    }

    /// <summary>Moves a root object into the scene that is never unloaded.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (persistent is null)
        {
            persistent = new Scene(PersistentSceneName);
            loaded.Add(persistent);
        }
        if (obj.parent is not null) obj.SetParent(null);
        obj.scene?.roots.Remove(obj);
        obj.SetSceneRecursive(persistent);
        persistent.roots.Add(obj);
    }

    // ---- finding ----
    public SceneObject? FindByPath(string path)
    {
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var s in loaded)
            foreach (var root in s.roots)
            {
                if (!root.activeInHierarchy || root.name != parts[0]) continue;
                var cur = root;
                for (int i = 1; i < parts.Length && cur is not null; i++)
                {
                    SceneObject? next = null;
                    foreach (var c in cur.children)
                        if (c.activeInHierarchy && c.name == parts[i]) { next = c; break; }
                    cur = next;
                }
                if (cur is not null) return cur;
            }
        // a bare name also finds an active object anywhere, as a last resort
        if (parts.Length == 1)
            foreach (var o in AllObjects(false)) if (o.name == parts[0]) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects(false)) if (o.tag == tag) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects(false)) if (o.tag == tag) list.Add(o);
        return list;
    }

    /// <summary>Every object of every loaded scene, depth first in creation order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var s in loaded.ToArray())
            foreach (var root in s.roots.ToArray())
                foreach (var o in Walk(root, includeInactive)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) yield break;
        yield return o;
        foreach (var c in o.children.ToArray())
            foreach (var d in Walk(c, includeInactive)) yield return d;
    }

    /// <summary>All components of a type across loaded scenes (active objects unless told otherwise).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.components)
                if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.components)
                if (!c.destroyed && c is T t) return t;
        return null;
    }
}

/// <summary>The active scene's look, as game code reads and changes it.</summary>
public static class RenderSettings
{
    private static SceneSettings S => Runtime.Current.Scenes.ActiveSettings;
    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
}
