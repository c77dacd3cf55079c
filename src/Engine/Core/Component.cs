/*
 * Runs the life cycle of behaviours attached to scene objects, and calls their marked methods by
 * name. Attach sets the owner, RunAwake then runs Awake once, and SetLiveState compares the wanted
 * state with the live flag to run OnEnable or OnDisable and to queue Start. DestroyNow stops
 * routines, runs the closing callbacks and only then marks the component destroyed. These
 * callbacks go through the Guard of the runtime's component registry. MessageDispatch stands
 * apart: it finds a receiver by reflection, caches it per type and name, and reports what the
 * receiver throws.
 */
using System.Collections;

namespace Tenpin.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override the callbacks you need; the engine only calls
/// per-frame callbacks a type actually overrides.
/// </summary>
public abstract class Component
{
    /// <summary>
    /// Null until Attach. DestroyNow does not clear it, so the owner can still be reached from
    /// OnDisable and OnDestroy.
    /// </summary>
    internal SceneObject? gameObjectOrNull;
    /// <summary>
    /// Set only after OnDestroy has run; from then on the component compares equal to null.
    /// </summary>
    internal bool destroyed;
    internal bool awoken;
    internal bool started;
    internal bool live;      // enabled, active in hierarchy and awake: OnEnable has run
    internal bool startQueued;
    internal long order;     // creation order
    /// <summary>
    /// Starts true, so a new component goes live straight after Awake when its object is active.
    /// </summary>
    private bool enabledValue = true;

    /// <summary>
    /// Throws before Attach, so a constructor or field initialiser cannot use this, nor transform,
    /// name or tag, which go through it.
    /// </summary>
    public SceneObject gameObject => gameObjectOrNull ?? throw new InvalidOperationException("Component is not attached.");
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;
    public string tag => gameObject.tag;
    public bool IsDestroyed => destroyed;
    public bool isActiveAndEnabled => live;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            // Before Awake this changes nothing but the stored value, because SetLiveState returns
            // early; RunAwake applies it later.
            if (!destroyed && gameObjectOrNull is not null) SetLiveState();
        }
    }

    // ---- absence semantics ----
    public static bool operator ==(Component? a, Component? b)
    {
        // A destroyed component counts as null, so it equals null and any other destroyed
        // component, while a live one equals only itself.
        bool aNull = a is null || a.destroyed, bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }
    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public static implicit operator bool(Component? c) => c is not null && !c.destroyed;
    /// <summary>
    /// Follows the operator, including Equals(null) being true once destroyed.
    /// </summary>
    public override bool Equals(object? obj) => obj is Component c ? this == c : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    // ---- callbacks ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    /// <summary>
    /// Also runs during destruction, but only if the component was live at that moment.
    /// </summary>
    protected internal virtual void OnDisable() { }
    /// <summary>
    /// Queued when the component first goes live, not called from SetLiveState directly.
    /// </summary>
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    /// <summary>
    /// Skipped for a component whose Awake was never run.
    /// </summary>
    protected internal virtual void OnDestroy() { }

    // ---- shortcuts ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public bool CompareTag(string t) => gameObject.tag == t;

    // ---- routines ----
    /// <summary>Starts a time-sliced routine owned by this component's object; it runs to its first wait at once.</summary>
    public Routine StartCoroutine(IEnumerator body, string? name = null)
    {
        // Tests the object's activity, not the enabled flag, so a disabled component on an active
        // object may still start routines. Testing destroyed first avoids asking the owner
        // needlessly.
        if (destroyed || !gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive or destroyed object '{gameObjectOrNull?.name}'.");
        return gameObject.runtime.Routines.Start(this, body, name);
    }

    public void StopCoroutine(Routine? r) => r?.Stop();
    public void StopCoroutine(string routineName) => gameObject.runtime.Routines.StopByName(this, routineName);
    public void StopAllCoroutines() => gameObject.runtime.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(InvokeAfter(action, seconds));

    /// <summary>
    /// The wait comes first, so the action does not run inside the Invoke call. DestroyNow has the
    /// owner's routines stopped, which covers an action still pending.
    /// </summary>
    private static IEnumerator InvokeAfter(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // ---- engine side ----
    internal void Attach(SceneObject owner)
    {
        // Runs no callback. It has to precede RunAwake, which reaches the runtime through the
        // owner.
        gameObjectOrNull = owner;
    }

    internal void RunAwake()
    {
        // The flag is set before the callback, so a nested call during Awake cannot run Awake
        // twice.
        if (awoken || destroyed) return;
        awoken = true;
        gameObject.runtime.components.Guard(this, "Awake", static c => c.Awake());
        // Awake may have destroyed the component. Otherwise OnEnable follows at once if it is
        // enabled and its object is active; if not, it stays awake but not live.
        if (!destroyed) SetLiveState();
    }

    /// <summary>
    /// Recomputes the state from scratch, so it can be called after any change of the enabled flag
    /// or the object's activity; with no net change it does nothing.
    /// </summary>
    internal void SetLiveState()
    {
        if (!awoken || destroyed) return;
        bool now = enabledValue && gameObject.activeInHierarchy;
        if (now == live) return;
        // Updated before the callback, so isActiveAndEnabled already shows the new state there,
        // and a nested call compares against the right value.
        live = now;
        var reg = gameObject.runtime.components;
        if (now)
        {
            reg.Guard(this, "OnEnable", static c => c.OnEnable());
            // Either flag prevents a second request when the component goes live again. The
            // destroyed test is needed because OnEnable itself may destroy it.
            if (!started && !startQueued && !destroyed) reg.QueueStart(this);
        }
        else
        {
            reg.Guard(this, "OnDisable", static c => c.OnDisable());
        }
    }

    internal void DestroyNow()
    {
        if (destroyed) return;
        var owner = gameObjectOrNull!;
        // Routines are stopped before any closing callback runs.
        owner.runtime.Routines.StopAllOwnedBy(this);
        if (live)
        {
            // Cleared first, so an OnDisable that sets enabled to false finds no change in
            // SetLiveState and is not called a second time.
            live = false;
            owner.runtime.components.Guard(this, "OnDisable", static c => c.OnDisable());
        }
        if (awoken) owner.runtime.components.Guard(this, "OnDestroy", static c => c.OnDestroy());
        // Set after the callbacks, so comparisons made inside them still see the component as
        // present.
        destroyed = true;
        owner.components.Remove(this);
        owner.runtime.components.Unregister(this);
    }
}

/// <summary>Marks a method that may be called by name through SendMessage and BroadcastMessage.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MessageAttribute : Attribute { }

/// <summary>
/// Calls a method marked with MessageAttribute on a component, given its name and at most one
/// argument.
/// </summary>
internal static class MessageDispatch
{
    /// <summary>
    /// A receiver found once per type and name: called without an argument array, with the default a value
    /// parameter takes for a missing argument.
    /// </summary>
    private sealed class Receiver(System.Reflection.MethodInfo method, Type? parameter, object? missing)
    {
        public readonly System.Reflection.MethodInfo method = method;
        public readonly System.Reflection.MethodInvoker invoker = System.Reflection.MethodInvoker.Create(method);
        /// <summary>The one parameter's type, or null for a receiver without one.</summary>
        public readonly Type? parameter = parameter;
        public readonly object? missing = missing;
    }

    /// <summary>
    /// A null entry records that a type has no such receiver, so a failed search is not repeated
    /// either. The key is the runtime type, so a derived class gets its own entry.
    /// </summary>
    private static readonly Dictionary<(Type, string), Receiver?> cache = new();
    /// <summary>
    /// Held for the lookup and search only; receivers run outside it, so a slow one does not block
    /// other senders.
    /// </summary>
    private static readonly object gate = new();

    /// <summary>
    /// True means a receiver was found, even if it threw and was reported; false means there is
    /// none.
    /// </summary>
    public static bool Invoke(Component c, string method, object? arg)
    {
        Receiver? r;
        var key = (c.GetType(), method);
        lock (gate)
        {
            if (!cache.TryGetValue(key, out r))
            {
                r = Find(c.GetType(), method);
                cache[key] = r;
            }
        }
        if (r is null) return false;
        if (r.parameter is not null && arg is not null && !r.parameter.IsInstanceOfType(arg))
        {
            // an argument of another type: reflection converts it where it can, and throws the argument's
            // fault to the sender where it cannot
            CallConverting(c, method, r, arg);
            return true;
        }
        try
        {
            // A receiver without a parameter is still called when an argument was sent; the
            // argument is dropped.
            if (r.parameter is null) r.invoker.Invoke(c);
            else r.invoker.Invoke(c, arg ?? r.missing);
        }
        catch (Exception e)
        {
            // the invoker throws the receiver's own exception, unwrapped
            c.gameObject.runtime.components.Report(c, method, e);
        }
        return true;
    }

    private static void CallConverting(Component c, string method, Receiver r, object arg)
    {
        try
        {
            // Reflection widens primitives, so an int reaches a float parameter. A string does not
            // convert, and the resulting ArgumentException passes the catch below, which takes
            // only what the receiver threw.
            r.method.Invoke(c, new[] { arg });
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            c.gameObject.runtime.components.Report(c, method, e.InnerException);
        }
    }

    private static Receiver? Find(Type type, string method)
    {
        // Goes from the most derived type upwards, one level at a time, because reflection does
        // not list a base class's private methods on a derived type. Stopping at Component keeps
        // its own methods out of reach.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var cand in t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                              System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                // The attribute is not inherited here: an unmarked override is passed over, yet a
                // marked virtual base method found later still runs that override.
                if (cand.Name != method || !cand.IsDefined(typeof(MessageAttribute), false)) continue;
                var ps = cand.GetParameters();
                // Methods with two or more parameters are passed over, and the search goes on to
                // other overloads and base types.
                if (ps.Length > 1) continue;
                var parameter = ps.Length == 1 ? ps[0].ParameterType : null;
                // An int parameter gets a boxed 0; a reference type gets null.
                object? missing = parameter is { IsValueType: true } ? Activator.CreateInstance(parameter) : null;
                return new Receiver(cand, parameter, missing);
            }
        }
        return null;
    }
}
