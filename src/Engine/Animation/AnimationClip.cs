using System.Numerics;

namespace Tenpin.Engine;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Use the next setting up (the state's, the component's, then the clip's; at the end, Once).</summary>
    Default,
    /// <summary>Play to the end, hold the last pose and stop.</summary>
    Once,
    Loop,
    /// <summary>Forward, backward, forward ... forever.</summary>
    PingPong,
    /// <summary>Play to the end and hold the last pose, still counted as playing.</summary>
    ClampForever,
}

/// <summary>
/// Float and colour properties a clip can drive on a component by name. Renderers, lights and UI
/// graphics implement it; a property the component does not know returns false.
/// </summary>
public interface IAnimatableProperties
{
    bool TrySetFloat(string property, float value);
    bool TrySetColor(string property, Color value);
    bool TryGetFloat(string property, out float value);
    bool TryGetColor(string property, out Color value);
}

/// <summary>A call at a time of a clip: <see cref="functionName"/> is sent to the animated object (only [Message] receivers).</summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    /// <summary>Handed to a receiver that takes one argument.</summary>
    public object? parameter;
    internal bool warnedNoReceiver;

    public AnimationEvent() { }
    public AnimationEvent(float time, string functionName, object? parameter = null)
    {
        this.time = time; this.functionName = functionName; this.parameter = parameter;
    }
}

/// <summary>
/// Names what a curve drives: an object by its path under the animated object ("" for the object
/// itself), a type and a property. Transform properties are "localPosition.x", "localScale.y",
/// "localEulerAngles.z" (degrees) and "localRotation.x|y|z|w"; the active flag is
/// (<see cref="SceneObject"/>, "active"); any other type must implement <see cref="IAnimatableProperties"/>,
/// with float properties by name and colour channels as "name.r|g|b|a".
/// </summary>
public readonly record struct CurveBinding(string path, Type type, string propertyName);

/// <summary>Keyframe curves of transform values, active flags and component properties, with timed events.</summary>
public sealed class AnimationClip
{
    public string name;
    /// <summary>The clip's own end behaviour; Default counts as Once.</summary>
    public WrapMode wrapMode = WrapMode.Once;
    private float? explicitLength;
    internal readonly List<(CurveBinding binding, AnimationCurve curve)> curves = new();
    private readonly List<AnimationEvent> events = new();
    internal int version; // bumped on every change, so bindings are rebuilt

    public AnimationClip(string name = "clip") => this.name = name;

    /// <summary>Seconds; unless set, the last key or event time.</summary>
    public float length
    {
        get
        {
            if (explicitLength is float l) return l;
            float m = 0f;
            foreach (var (_, c) in curves) m = Math.Max(m, c.EndTime);
            foreach (var e in events) m = Math.Max(m, e.time);
            return m;
        }
        set => explicitLength = float.IsFinite(value) && value >= 0f ? value : null;
    }

    public bool isLooping => wrapMode is WrapMode.Loop or WrapMode.PingPong;
    public IReadOnlyList<AnimationEvent> Events => events;
    public IEnumerable<CurveBinding> Bindings => curves.Select(c => c.binding);
    public bool empty => curves.Count == 0;

    private static readonly HashSet<string> transformProperties = new()
    {
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localScale.x", "localScale.y", "localScale.z",
        "localEulerAngles.x", "localEulerAngles.y", "localEulerAngles.z",
        "localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w",
    };

    /// <summary>Sets (or with null removes) the curve of one property.</summary>
    public void SetCurve(string path, Type type, string propertyName, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentException.ThrowIfNullOrEmpty(propertyName);
        path ??= "";
        if (type == typeof(Transform))
        {
            if (!transformProperties.Contains(propertyName))
                throw new ArgumentException($"'{propertyName}' is not an animatable transform property.", nameof(propertyName));
        }
        else if (type == typeof(SceneObject))
        {
            if (propertyName != "active") throw new ArgumentException("An object's only animatable property is 'active'.", nameof(propertyName));
        }
        else if (!typeof(IAnimatableProperties).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} does not take animated properties.", nameof(type));

        var binding = new CurveBinding(path, type, propertyName);
        curves.RemoveAll(c => c.binding == binding);
        if (curve is not null) curves.Add((binding, curve));
        version++;
    }

    public AnimationCurve? GetCurve(string path, Type type, string propertyName)
    {
        var b = new CurveBinding(path ?? "", type, propertyName);
        foreach (var (binding, curve) in curves) if (binding == b) return curve;
        return null;
    }

    public void ClearCurves() { curves.Clear(); version++; }

    public void AddEvent(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!float.IsFinite(e.time) || e.time < 0f) throw new ArgumentException("An event needs a time of 0 or more.", nameof(e));
        ArgumentException.ThrowIfNullOrEmpty(e.functionName);
        int i = events.Count;
        while (i > 0 && events[i - 1].time > e.time) i--; // sorted, equal times in the order added
        events.Insert(i, e);
        version++;
    }

    public AnimationEvent AddEvent(float time, string functionName, object? parameter = null)
    {
        var e = new AnimationEvent(time, functionName, parameter);
        AddEvent(e);
        return e;
    }

    // ---- vector and colour conveniences: one curve per channel ----
    public void SetLocalPosition(string path, TangentMode mode, params (float time, Vector3 value)[] keys) =>
        SetVector(path, "localPosition", mode, keys);
    public void SetLocalScale(string path, TangentMode mode, params (float time, Vector3 value)[] keys) =>
        SetVector(path, "localScale", mode, keys);
    /// <summary>Euler angles in degrees, interpolated as numbers (0 to 720 turns twice).</summary>
    public void SetLocalEulerAngles(string path, TangentMode mode, params (float time, Vector3 value)[] keys) =>
        SetVector(path, "localEulerAngles", mode, keys);

    public void SetLocalRotation(string path, TangentMode mode, params (float time, Quaternion value)[] keys)
    {
        // keep neighbouring keys in one hemisphere so the channels blend the short way
        var q = new Quaternion[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            q[i] = Quaternion.Normalize(keys[i].value);
            if (i > 0 && Quaternion.Dot(q[i - 1], q[i]) < 0) q[i] = -q[i];
        }
        string[] ch = { "x", "y", "z", "w" };
        for (int c = 0; c < 4; c++)
        {
            var pts = new (float, float)[keys.Length];
            for (int i = 0; i < keys.Length; i++)
                pts[i] = (keys[i].time, c switch { 0 => q[i].X, 1 => q[i].Y, 2 => q[i].Z, _ => q[i].W });
            SetCurve(path, typeof(Transform), "localRotation." + ch[c], AnimationCurve.FromKeys(mode, pts));
        }
    }

    /// <summary>Switches a child on and off at the key times.</summary>
    public void SetActive(string path, params (float time, bool active)[] keys)
    {
        var pts = keys.Select(k => (k.time, k.active ? 1f : 0f)).ToArray();
        SetCurve(path, typeof(SceneObject), "active", AnimationCurve.FromKeys(TangentMode.Step, pts));
    }

    public void SetFloat(string path, Type type, string property, TangentMode mode, params (float time, float value)[] keys) =>
        SetCurve(path, type, property, AnimationCurve.FromKeys(mode, keys));

    public void SetColor(string path, Type type, string property, TangentMode mode, params (float time, Color value)[] keys)
    {
        string[] ch = { "r", "g", "b", "a" };
        for (int c = 0; c < 4; c++)
        {
            var pts = keys.Select(k => (k.time, c switch { 0 => k.value.r, 1 => k.value.g, 2 => k.value.b, _ => k.value.a })).ToArray();
            SetCurve(path, type, property + "." + ch[c], AnimationCurve.FromKeys(mode, pts));
        }
    }

    private void SetVector(string path, string property, TangentMode mode, (float time, Vector3 value)[] keys)
    {
        SetCurve(path, typeof(Transform), property + ".x", AnimationCurve.FromKeys(mode, keys.Select(k => (k.time, k.value.X)).ToArray()));
        SetCurve(path, typeof(Transform), property + ".y", AnimationCurve.FromKeys(mode, keys.Select(k => (k.time, k.value.Y)).ToArray()));
        SetCurve(path, typeof(Transform), property + ".z", AnimationCurve.FromKeys(mode, keys.Select(k => (k.time, k.value.Z)).ToArray()));
    }

    /// <summary>Puts <paramref name="root"/> and its children in the clip's pose at <paramref name="time"/> (no events).</summary>
    public void SampleAnimation(SceneObject root, float time)
    {
        var binder = new PoseBinder(root);
        binder.Begin();
        binder.Sample(this, time, PoseBinder.SlotA);
        binder.Apply(0f);
    }
}
