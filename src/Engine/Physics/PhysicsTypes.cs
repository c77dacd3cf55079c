using System.Numerics;

namespace Tenpin.Engine;

/// <summary>How a force or torque changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in N·m), spread over the next physics step: Δv = F/m · dt.</summary>
    Force,
    /// <summary>An acceleration over the next physics step, mass ignored: Δv = a · dt.</summary>
    Acceleration,
    /// <summary>An impulse in N·s applied at once: Δv = J/m.</summary>
    Impulse,
    /// <summary>A velocity change applied at once, mass ignored: Δv = value.</summary>
    VelocityChange,
}

/// <summary>How a body looks for contacts. Every continuous mode switches on the physics engine's swept (CCD) contacts for the body.</summary>
public enum CollisionDetectionMode { Discrete, Continuous, ContinuousDynamic, ContinuousSpeculative }

/// <summary>
/// What of a dynamic body the solver may not change. A frozen body keeps the pose it starts each step
/// with (after code's moves and writes) and no velocity, yet its contacts are found and reported as usual.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePosition = 1,
    FreezeRotation = 2,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Receives trigger overlaps. Implement it on a component of the trigger's object, of the object of the
/// collider that enters, or of either one's rigid body object. Implement only what you need.
/// Calls come after the physics step, also to disabled components of active objects.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    /// <summary>Every physics step while the overlap lasts.</summary>
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>
/// Receives contact begin and end. Implement it on a component of a collider's object or of its rigid
/// body's object. The <see cref="Collision"/> passed in is reused: read what you need during the call.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}

/// <summary>One point of a contact, in world space.</summary>
public readonly struct ContactPoint
{
    public readonly Vector3 point;
    /// <summary>Points from the other collider towards this one.</summary>
    public readonly Vector3 normal;
    public ContactPoint(Vector3 point, Vector3 normal) { this.point = point; this.normal = normal; }
}

/// <summary>
/// A contact as seen from one side: everything refers to the OTHER collider and its body.
/// The engine reuses one instance per callback; copy what you want to keep.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] points = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;
    /// <summary>The other collider's rigid body, or null for a static collider.</summary>
    public Rigidbody? rigidbody { get; internal set; }
    /// <summary>The other side's object: its rigid body's object when it has one, else the collider's.</summary>
    public SceneObject gameObject => rigidbody is { } rb && rb ? rb.gameObject : collider.gameObject;
    public Transform transform => gameObject.transform;
    /// <summary>The other collider's own tag (the tag of the collider's object).</summary>
    public string tag => collider.gameObject.tag;
    /// <summary>This side's velocity minus the other side's, both taken before the step in which the contact began or ended.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public int contactCount { get; internal set; }

    /// <summary>Contact point <paramref name="index"/>; the first one is always present for a begun contact.</summary>
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)contactCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The first contact point, or the point between the two bodies when the contact had none left (an ended contact).</summary>
    public Vector3 point => contactCount > 0 ? points[0].point : fallbackPoint;

    /// <summary>The point of the other collider's world bounds nearest to <paramref name="position"/>.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => collider.ClosestPointOnBounds(position);

    internal Vector3 fallbackPoint;

    internal void Reset(Collider other, Rigidbody? otherBody, Vector3 relVel)
    {
        collider = other;
        rigidbody = otherBody;
        relativeVelocity = relVel;
        contactCount = 0;
    }

    internal void AddPoint(Vector3 p, Vector3 n)
    {
        if (contactCount < points.Length) points[contactCount++] = new ContactPoint(p, n);
    }
}

/// <summary>
/// Friction and bounciness of a collider's surface. Jitter2's contact solver has a single Coulomb
/// coefficient, so <see cref="dynamicFriction"/> is the value every contact uses; <see cref="staticFriction"/>
/// is kept for callers that read it.
/// <para>Combine rule: a contact takes the AVERAGE of its two colliders' values, for friction and for
/// bounciness alike. A collider without a material counts as 0.6 friction and 0 bounciness. A pair of
/// materials given values of their own (<see cref="SetPair"/>) takes those instead, either way round.</para>
/// Values may change at any time; every live contact of every collider using the material takes the
/// new value from the next physics step on. Negative friction counts as 0, bounciness is clamped to 0..1.
/// </summary>
public sealed class PhysicsMaterial
{
    public const float DefaultFriction = 0.6f;
    private float dynamicValue = DefaultFriction, staticValue = DefaultFriction, bounceValue;

    public string name;

    public PhysicsMaterial(string name = "Material") => this.name = name;

    public PhysicsMaterial(string name, float dynamicFriction, float staticFriction, float bounciness) : this(name)
    {
        this.dynamicFriction = dynamicFriction;
        this.staticFriction = staticFriction;
        this.bounciness = bounciness;
    }

    public float dynamicFriction { get => dynamicValue; set { dynamicValue = Sanitize(value, 0f, float.MaxValue, dynamicValue); Touch(); } }
    public float staticFriction { get => staticValue; set => staticValue = Sanitize(value, 0f, float.MaxValue, staticValue); }
    public float bounciness { get => bounceValue; set { bounceValue = Sanitize(value, 0f, 1f, bounceValue); Touch(); } }

    private static int changes;
    /// <summary>Counts material changes (and material swaps on colliders), so the worlds know to refresh live contacts.</summary>
    internal static int ChangeCount => Volatile.Read(ref changes);
    internal static void Touch() => Interlocked.Increment(ref changes);

    private static float Sanitize(float v, float min, float max, float old) => float.IsNaN(v) ? old : Math.Clamp(v, min, max);

    internal static float Friction(PhysicsMaterial? m) => m?.dynamicValue ?? DefaultFriction;
    internal static float Bounce(PhysicsMaterial? m) => m?.bounceValue ?? 0f;

    // the materials this one meets with values of their own (kept on both of a pair): NaN where the pair keeps the mean
    private (PhysicsMaterial other, float friction, float bounce)[] pairs = [];

    /// <summary>
    /// Gives contacts between this material and <paramref name="other"/> (either way round) their own friction
    /// and bounciness in place of the mean of the two; a value left out (NaN) keeps the mean. Setting a pair
    /// again, from either side, replaces its values.
    /// </summary>
    public void SetPair(PhysicsMaterial other, float friction = float.NaN, float bounciness = float.NaN)
    {
        friction = float.IsNaN(friction) ? friction : MathF.Max(friction, 0f);
        bounciness = float.IsNaN(bounciness) ? bounciness : Math.Clamp(bounciness, 0f, 1f);
        Put(other, friction, bounciness);
        if (other != this) other.Put(this, friction, bounciness);
        Touch();
    }

    // a new array, so that a world reading the pairs meanwhile sees either the old ones or the new
    private void Put(PhysicsMaterial other, float friction, float bounce) =>
        pairs = pairs.Where(p => p.other != other).Append((other, friction, bounce)).ToArray();

    private static bool PairOf(PhysicsMaterial? a, PhysicsMaterial? b, out (PhysicsMaterial other, float friction, float bounce) pair)
    {
        if (a is not null && b is not null)
            foreach (var p in a.pairs)
                if (p.other == b) { pair = p; return true; }
        pair = default;
        return false;
    }

    /// <summary>The friction of a contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    internal static float Friction(PhysicsMaterial? a, PhysicsMaterial? b) =>
        PairOf(a, b, out var p) && !float.IsNaN(p.friction) ? p.friction : 0.5f * (Friction(a) + Friction(b));

    /// <summary>The bounciness of a contact between <paramref name="a"/> and <paramref name="b"/>.</summary>
    internal static float Bounce(PhysicsMaterial? a, PhysicsMaterial? b) =>
        PairOf(a, b, out var p) && !float.IsNaN(p.bounce) ? p.bounce : 0.5f * (Bounce(a) + Bounce(b));

    public override string ToString() => name;
}
