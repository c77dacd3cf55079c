using System.Numerics;
using Jitter2.Dynamics;
using static Tenpin.Engine.PhysicsMath;

namespace Tenpin.Engine;

/// <summary>
/// Puts its object under physics. Colliders on the object and below it (down to the next rigid body)
/// make its shape. A dynamic body moves its transform after every physics step; a transform written by
/// code (on the object or a parent) teleports it before the next step. A kinematic body follows its
/// transform, and each move gives it the velocity of that move, so it pushes dynamic bodies.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>Moves longer than this in one step are treated as teleports, not pushes, for kinematic bodies.</summary>
    public const float KinematicTeleportDistance = 1f;

    private float massValue = 1f, dragValue, angularDragValue = 0.05f, maxAngularValue = 7f;
    private bool gravityValue = true, kinematicValue;
    private CollisionDetectionMode ccdValue;
    private Vector3 velocityValue, angularVelocityValue; // kept while there is no simulated body

    // mass properties
    internal Vector3 comLocal;            // centre of mass in use, in the object's local (unscaled) frame
    private Vector3 autoCom;
    private bool comSet;
    private Vector3 inertiaValue = Vector3.One, autoInertiaPerKg = Vector3.One;
    private Quaternion inertiaRotValue = Quaternion.Identity, autoInertiaRot = Quaternion.Identity;
    private bool inertiaSet, inertiaRotSet;

    // ---- engine side ----
    internal PhysicsWorld? world;
    internal readonly int id = System.Threading.Interlocked.Increment(ref nextId);
    private static int nextId;
    internal bool registered;
    internal RigidBody? jbody;            // dynamic bodies only
    internal readonly List<Collider> parts = new();
    internal bool rebuild;                // shapes or mass properties need rebuilding
    internal int syncedVersion = -1;
    internal Vector3 forceAccel;          // linear acceleration to spread over the next step (force/m + acceleration)
    internal Vector3 torqueForce;         // torque in N·m to spread over the next step
    internal Vector3 angularAccel;        // angular acceleration to spread over the next step
    internal bool hasForces;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;
    internal int movePositionStamp, moveRotationStamp; // the transform's version when the move was asked for
    internal Vector3 preStepVelocity;
    internal Vector3 kinematicVelocity, kinematicAngularVelocity, lastKinematicPosition;
    internal Quaternion lastKinematicRotation = Quaternion.Identity;
    internal bool sleepRequested;
    internal int sleepTries;
    internal Vector3 builtCom;
    internal Vector3 writtenPosition;
    internal Vector3 frozenCom;           // where a frozen body's centre of mass is held during a step
    internal Quaternion frozenRotation = Quaternion.Identity;
    internal Quaternion writtenRotation = Quaternion.Identity;

    // ---- settings ----
    /// <summary>Mass in kilograms (default 1). Values that are not positive are refused.</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warn($"Rigidbody '{NameOrNone}': mass {value} refused."); return; }
            if (value == massValue) return;
            massValue = value;
            world?.ApplyMassProperties(this);
        }
    }

    /// <summary>Linear drag: every step v ← v·(1 − dt·drag).</summary>
    public float drag { get => dragValue; set => dragValue = float.IsFinite(value) ? Math.Max(0f, value) : dragValue; }
    /// <summary>Angular drag: every step ω ← ω·(1 − dt·angularDrag). Default 0.05.</summary>
    public float angularDrag { get => angularDragValue; set => angularDragValue = float.IsFinite(value) ? Math.Max(0f, value) : angularDragValue; }
    /// <summary>The angular speed is clamped to this (rad/s). Default 7.</summary>
    public float maxAngularVelocity { get => maxAngularValue; set => maxAngularValue = float.IsFinite(value) ? Math.Max(0f, value) : maxAngularValue; }

    /// <summary>Largest speed the body may move at, m/s (no limit by default): what a glancing, wedged or tunnelling contact gives beyond it is taken away each sub-step.</summary>
    public float maxLinearVelocity { get => maxLinearValue; set => maxLinearValue = float.IsNaN(value) ? maxLinearValue : Math.Max(0f, value); }
    private float maxLinearValue = float.PositiveInfinity;

    public bool useGravity { get => gravityValue; set => gravityValue = value; }

    /// <summary>Freezes the body's position, rotation or both against the solver (see <see cref="RigidbodyConstraints"/>).</summary>
    public RigidbodyConstraints constraints { get; set; }

    /// <summary>A kinematic body is moved only by its transform and by <see cref="MovePosition"/>/<see cref="MoveRotation"/>.</summary>
    public bool isKinematic
    {
        get => kinematicValue;
        set
        {
            if (kinematicValue == value) return;
            var v = velocity; var w = angularVelocity;
            kinematicValue = value;
            world?.KinematicChanged(this);
            if (!value) { velocity = v; angularVelocity = w; }
        }
    }

    public CollisionDetectionMode collisionDetectionMode
    {
        get => ccdValue;
        set { ccdValue = value; if (jbody is not null) jbody.EnableCcd = value != CollisionDetectionMode.Discrete; }
    }

    // ---- mass properties ----
    /// <summary>Centre of mass in the object's local frame (rotation only, no scale). By default the colliders' volume centre.</summary>
    public Vector3 centerOfMass
    {
        get { world?.EnsureResolved(); return comLocal; }
        set { if (!IsFinite(value)) return; comSet = true; comLocal = value; world?.ApplyMassProperties(this); }
    }

    public void ResetCenterOfMass() { comSet = false; comLocal = autoCom; world?.ApplyMassProperties(this); }

    public Vector3 worldCenterOfMass => transform.position + Vector3.Transform(centerOfMass, transform.rotation);

    /// <summary>Principal moments of inertia (kg·m²). By default from the colliders, scaled to the mass.</summary>
    public Vector3 inertiaTensor
    {
        get { world?.EnsureResolved(); return inertiaSet ? inertiaValue : autoInertiaPerKg * massValue; }
        set
        {
            if (!IsFinite(value) || value.X <= 0 || value.Y <= 0 || value.Z <= 0) { Log.Warn($"Rigidbody '{NameOrNone}': inertia {value} refused."); return; }
            inertiaSet = true; inertiaValue = value; world?.ApplyMassProperties(this);
        }
    }

    /// <summary>Rotation of the principal axes of inertia in the object's local frame.</summary>
    public Quaternion inertiaTensorRotation
    {
        get { world?.EnsureResolved(); return inertiaRotSet ? inertiaRotValue : autoInertiaRot; }
        set { inertiaRotSet = true; inertiaRotValue = Clean(value); world?.ApplyMassProperties(this); }
    }

    public void ResetInertiaTensor() { inertiaSet = inertiaRotSet = false; world?.ApplyMassProperties(this); }

    /// <summary>Stores what the colliders give: the volume centre and the inertia per kilogram of mass.</summary>
    internal void SetAutomaticMassProperties(Vector3 com, Vector3 momentsPerKg, Quaternion axes)
    {
        autoCom = com;
        if (!comSet) comLocal = com;
        autoInertiaPerKg = Vector3.Max(momentsPerKg, new Vector3(1e-9f));
        autoInertiaRot = axes;
    }

    /// <summary>The inertia tensor in the local frame, about the centre of mass.</summary>
    internal Sym3 LocalInertia() =>
        Sym3.Diagonal(inertiaSet ? inertiaValue : autoInertiaPerKg * massValue).Rotated(inertiaRotSet ? inertiaRotValue : autoInertiaRot);

    // ---- state ----
    /// <summary>Velocity of the centre of mass (m/s).</summary>
    public Vector3 velocity
    {
        get => jbody is not null ? N(jbody.Velocity) : kinematicValue ? kinematicVelocity : velocityValue;
        set
        {
            if (!IsFinite(value) || kinematicValue) return;
            if (jbody is not null) jbody.Velocity = J(value); else velocityValue = value;
        }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 angularVelocity
    {
        get => jbody is not null ? N(jbody.AngularVelocity) : kinematicValue ? kinematicAngularVelocity : angularVelocityValue;
        set
        {
            if (!IsFinite(value) || kinematicValue) return;
            if (value.Length() > maxAngularValue) value = value / value.Length() * maxAngularValue;
            if (jbody is not null) jbody.AngularVelocity = J(value); else angularVelocityValue = value;
        }
    }

    /// <summary>
    /// The body's position (its object's origin). Setting it teleports the body and its transform. After a
    /// transform written by code (on the object or a parent), it reads that new place at once.
    /// </summary>
    public Vector3 position
    {
        get
        {
            if (jbody is not null && !TransformJumped) return N(jbody.Position) - Vector3.Transform(comLocal, N(jbody.Orientation));
            return transform.position;
        }
        set
        {
            if (!IsFinite(value)) return;
            if (world is not null && registered) world.Teleport(this, value, rotation); else transform.position = value;
        }
    }

    /// <summary>The body's rotation; like <see cref="position"/>, a rotation written by code reads at once.</summary>
    public Quaternion rotation
    {
        get => jbody is not null && !TransformJumped ? N(jbody.Orientation) : transform.rotation;
        set
        {
            value = Clean(value);
            if (world is not null && registered) world.Teleport(this, position, value); else transform.rotation = value;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> in the next physics step. A kinematic body sweeps
    /// there (pushing what it meets); a dynamic body is placed there, keeping its velocity.
    /// A coordinate that is not a number becomes 0.
    /// </summary>
    public void MovePosition(Vector3 target)
    {
        movePosition = new Vector3(float.IsFinite(target.X) ? target.X : 0, float.IsFinite(target.Y) ? target.Y : 0, float.IsFinite(target.Z) ? target.Z : 0);
        hasMovePosition = true;
        movePositionStamp = transform.version;
    }

    /// <summary>Turns the body to <paramref name="target"/> in the next physics step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion target)
    {
        moveRotation = Clean(target);
        hasMoveRotation = true;
        moveRotationStamp = transform.version;
    }

    public bool IsSleeping() => jbody is not null && !jbody.IsActive;

    /// <summary>Stops the body and lets it sleep from the next step until something wakes it.</summary>
    public void Sleep()
    {
        if (jbody is null) return;
        jbody.Velocity = Jitter2.LinearMath.JVector.Zero;
        jbody.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        sleepRequested = true;
        sleepTries = 0;
    }

    public void WakeUp()
    {
        sleepRequested = false;
        jbody?.SetActivationState(true);
    }

    // ---- forces ----
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || kinematicValue) return;
        switch (mode)
        {
            case ForceMode.Force: forceAccel += force / massValue; hasForces = true; break;
            case ForceMode.Acceleration: forceAccel += force; hasForces = true; break;
            case ForceMode.Impulse: velocity += force / massValue; break;
            case ForceMode.VelocityChange: velocity += force; break;
        }
        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local frame.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque in world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque) || kinematicValue) return;
        switch (mode)
        {
            case ForceMode.Force: torqueForce += torque; hasForces = true; break;
            case ForceMode.Acceleration: angularAccel += torque; hasForces = true; break;
            case ForceMode.Impulse: angularVelocity += WorldInverseInertia(torque); break;
            case ForceMode.VelocityChange: angularVelocity += torque; break;
        }
        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force applied at a world point: the force on the body plus the torque about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position) || kinematicValue) return;
        var arm = position - WorldCenterOfMassNow();
        AddForce(force, mode);
        AddTorque(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// An explosion at <paramref name="explosionPosition"/>: the force acts at the point of the body's
    /// collider bounds nearest the explosion, pointing away from the explosion (moved down by
    /// <paramref name="upwardsModifier"/>), and falls off linearly to 0 at <paramref name="explosionRadius"/>
    /// (a radius of 0 or less: no fall-off). Bodies farther away than the radius get nothing.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !IsFinite(explosionPosition) || kinematicValue) return;
        var point = ClosestPointOnColliders(explosionPosition);
        float distance = Vector3.Distance(point, explosionPosition);
        float falloff = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            falloff = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - Vector3.UnitY * (float.IsFinite(upwardsModifier) ? upwardsModifier : 0f);
        var dir = point - from;
        if (dir.LengthSquared() < 1e-12f) dir = WorldCenterOfMassNow() - from;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        AddForceAtPosition(Vector3.Normalize(dir) * (explosionForce * falloff), point, mode);
    }

    private Vector3 ClosestPointOnColliders(Vector3 p)
    {
        world?.EnsureResolved();
        bool any = false;
        Vector3 best = default; float bestD = float.MaxValue;
        foreach (var c in parts)
        {
            if (c.isTrigger || c.shapes.Count == 0) continue;
            var q = c.ClosestPointOnBounds(p);
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestD) { bestD = d; best = q; any = true; }
        }
        return any ? best : WorldCenterOfMassNow();
    }

    internal Vector3 WorldCenterOfMassNow() => jbody is not null && !TransformJumped ? N(jbody.Position) : worldCenterOfMass;

    /// <summary>
    /// The transform was written by code since the simulated body last took it: the body goes there
    /// before the next step, so that is where it is.
    /// </summary>
    private bool TransformJumped => transform.version != syncedVersion;

    private Vector3 WorldInverseInertia(Vector3 torque)
    {
        if (jbody is not null) return Sym3.FromJitter(jbody.Data.InverseInertiaWorld).Transform(torque);
        var q = transform.rotation;
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        var m = inertiaSet ? inertiaValue : autoInertiaPerKg * massValue;
        var r = inertiaRotSet ? inertiaRotValue : autoInertiaRot;
        var inPrincipal = Vector3.Transform(local, Quaternion.Conjugate(r)) / m;
        return Vector3.Transform(Vector3.Transform(inPrincipal, r), q);
    }

    internal Vector3 StoredVelocity => velocityValue;
    internal Vector3 StoredAngularVelocity => angularVelocityValue;
    internal void ClearStoredVelocities() { velocityValue = angularVelocityValue = Vector3.Zero; }
    internal void StoreVelocities(Vector3 v, Vector3 w) { velocityValue = v; angularVelocityValue = w; }

    private string NameOrNone => gameObjectOrNull?.name ?? "(unattached)";

    protected internal override void OnEnable() => PhysicsWorld.Of(gameObject.runtime).AddRigidbody(this);
    protected internal override void OnDisable() => world?.RemoveRigidbody(this);
    protected internal override void OnDestroy() => world?.RemoveRigidbody(this);
}
