using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// An object in a scene: a name, a place in the hierarchy, an active flag, a layer, a tag, a transform
/// and components. A destroyed object compares equal to null at once.
/// </summary>
public sealed class SceneObject
{
    public string name;
    public string tag = "Untagged";
    private int layerValue;
    public int layer { get => layerValue; set => layerValue = Math.Clamp(value, 0, 31); }
    public Transform transform { get; }
    public SceneObject? parent { get; private set; }
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    public Scene? scene { get; internal set; }
    public bool activeSelf { get; private set; } = true;
    public bool activeInHierarchy { get; private set; }
    internal bool destroyed;
    internal bool destroyQueued;
    internal readonly Runtime runtime;
    /// <summary>The prefab this object is the root copy of, or null.</summary>
    internal Prefab? sourcePrefab;

    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an object in the scene being built, or else the active scene.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        this.name = name;
        runtime = Runtime.Current;
        transform = new Transform(this);
        if (parent is not null)
        {
            this.parent = parent;
            parent.children.Add(this);
            scene = parent.scene;
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            scene = runtime.Scenes.SceneForNewObjects;
            scene.roots.Add(this);
            activeInHierarchy = true;
        }
    }

    public SceneObject(string name, Transform parent) : this(name, parent.gameObject) { }

    // ---- absence semantics ----
    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public static implicit operator bool(SceneObject? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => obj is SceneObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => name;
    public bool IsDestroyed => destroyed;

    // ---- hierarchy ----
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("An object cannot be parented under itself.");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = transform.position; wr = transform.rotation; ws = transform.lossyScale; }
        if (parent is not null) parent.children.Remove(this);
        else scene?.roots.Remove(this);
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.scene);
        }
        else
        {
            (scene ?? runtime.Scenes.SceneForNewObjects).roots.Add(this);
        }
        if (worldPositionStays)
        {
            transform.rotation = wr;
            transform.position = wp;
            var ps = newParent?.transform.lossyScale ?? Vector3.One;
            transform.localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        else transform.MarkDirty();
        RefreshActive();
    }

    private static float Div(float a, float b) => Math.Abs(b) < 1e-12f ? a : a / b;

    internal void SetSceneRecursive(Scene? s)
    {
        if (parent is null && scene is not null && !ReferenceEquals(scene, s)) scene.roots.Remove(this);
        scene = s;
        foreach (var c in children) c.SetSceneRecursive(s);
    }

    /// <summary>Direct child by name, or null.</summary>
    public SceneObject? FindChild(string childName)
    {
        foreach (var c in children) if (!c.destroyed && c.name == childName) return c;
        return null;
    }

    /// <summary>Descendant by a slash-separated path of names, inactive ones included.</summary>
    public SceneObject? FindChildPath(string path)
    {
        SceneObject? cur = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            cur = cur.FindChild(part);
            if (cur is null) return null;
        }
        return cur;
    }

    /// <summary>Finds an active object by path ("FE/UI/Canvas/Panel") across loaded scenes.</summary>
    public static SceneObject? Find(string path) => Runtime.Current.Scenes.FindByPath(path);
    public static SceneObject? FindWithTag(string tag) => Runtime.Current.Scenes.FindWithTag(tag);
    public static List<SceneObject> FindGameObjectsWithTag(string tag) => Runtime.Current.Scenes.FindAllWithTag(tag);

    public bool CompareTag(string t) => tag == t;

    // ---- activation ----
    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = activeSelf && (parent is null ? scene is not null : parent.activeInHierarchy) && !destroyed;
        if (now != activeInHierarchy)
        {
            activeInHierarchy = now;
            if (!now) runtime.Routines.StopAllOwnedBy(this);
            // callbacks may add or remove components and children: walk what was there
            var comps = Snapshot(components, out int nc);
            try { for (int i = 0; i < nc; i++) comps[i].SetLiveState(); }
            finally { Return(comps, nc); }
        }
        // children may differ from this object even when it did not change (it was just re-parented)
        var kids = Snapshot(children, out int nk);
        try { for (int i = 0; i < nk; i++) kids[i].RefreshActive(); }
        finally { Return(kids, nk); }
    }

    // pooled copies of the child and component lists, so toggling and destroying objects allocate nothing
    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        if (count == 0) return Array.Empty<T>();
        var a = System.Buffers.ArrayPool<T>.Shared.Rent(count);
        list.CopyTo(a);
        return a;
    }

    private static void Return<T>(T[] a, int count)
    {
        if (count == 0) return;
        Array.Clear(a, 0, count);
        System.Buffers.ArrayPool<T>.Shared.Return(a);
    }

    // ---- components ----
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        if (c.gameObjectOrNull is not null) throw new InvalidOperationException("That component already belongs to an object.");
        c.Attach(this);
        components.Add(c);
        runtime.components.Register(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in children)
        {
            if (c.destroyed) continue;
            var r = c.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same into <paramref name="results"/>, which is cleared first: for callers that keep a list to fill again.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return;
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        foreach (var c in children) c.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var t = o.GetComponent<T>();
            if (t is not null) return t;
        }
        return null;
    }

    /// <summary>Every object below this one (not including it), depth first.</summary>
    public IEnumerable<SceneObject> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    // ---- messages ----
    /// <summary>Calls the receiver named <paramref name="method"/> on this object's components. Only methods marked [Message] receive.</summary>
    public bool SendMessage(string method, object? arg = null)
    {
        if (destroyed) return false;
        bool any = false;
        var comps = Snapshot(components, out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (!comps[i].destroyed) any |= MessageDispatch.Invoke(comps[i], method, arg);
        }
        finally { Return(comps, n); }
        return any;
    }

    /// <summary>Sends the message to this object and everything under it (active objects only unless told otherwise).</summary>
    public bool BroadcastMessage(string method, object? arg = null, bool includeInactive = false)
    {
        if (destroyed || (!includeInactive && !activeInHierarchy)) return false;
        bool any = SendMessage(method, arg);
        var kids = Snapshot(children, out int n);
        try { for (int i = 0; i < n; i++) any |= kids[i].BroadcastMessage(method, arg, includeInactive); }
        finally { Return(kids, n); }
        return any;
    }

    // ---- destruction ----
    /// <summary>Destroys the object and everything under it; it is absent at once. Destroying twice is harmless.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.DestroyNow();
    }

    public static void Destroy(Component? c)
    {
        if (c is null || c.destroyed) return;
        c.DestroyNow();
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        var kids = Snapshot(children, out int nk);
        try { for (int i = 0; i < nk; i++) kids[i].DestroyNow(); }
        finally { Return(kids, nk); }
        runtime.Routines.StopAllOwnedBy(this);
        var comps = Snapshot(components, out int nc);
        try { for (int i = 0; i < nc; i++) comps[i].DestroyNow(); }
        finally { Return(comps, nc); }
        destroyed = true;
        activeInHierarchy = false;
        if (parent is not null) parent.children.Remove(this);
        else scene?.roots.Remove(this);
    }

    public static SceneObject Instantiate(Func<SceneObject> prefab) => Runtime.Current.Build(prefab);

    /// <summary>Makes a copy of a prefab ("name(Clone)"), under <paramref name="parent"/> when given.</summary>
    public static SceneObject Instantiate(Prefab prefab, SceneObject? parent = null) => prefab.Instantiate(parent);

    /// <summary>
    /// Makes a copy of an object that a prefab made, by the prefab's builder: the copy has the original's
    /// local position, rotation, scale and active flag, under <paramref name="parent"/> (local values kept)
    /// or at the top of the active scene. Objects are code, not data, so only prefab copies can be copied;
    /// what was changed on the original after it was made is not carried over.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new InvalidOperationException($"'{original.name}' was destroyed and cannot be copied.");
        var prefab = original.sourcePrefab ?? throw new InvalidOperationException($"'{original.name}' was not made by a prefab and cannot be copied.");
        var copy = prefab.Instantiate(parent);
        var from = original.transform;
        copy.transform.localPosition = from.localPosition;
        copy.transform.localRotation = from.localRotation;
        copy.transform.localScale = from.localScale;
        if (!original.activeSelf) copy.SetActive(false);
        return copy;
    }
}
