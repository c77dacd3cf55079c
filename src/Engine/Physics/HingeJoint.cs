using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using static Tenpin.Engine.PhysicsMath;

namespace Tenpin.Engine;

/// <summary>Angle limits of a hinge, in degrees from the pose at which the joint was made.</summary>
public struct JointLimits
{
    public float min, max;
    public JointLimits(float min, float max) { this.min = min; this.max = max; }
}

/// <summary>
/// A hinge spring: torque = spring·(targetPosition − angle) − damper·(angular speed), with the angles in
/// radians for the torque (spring in N·m/rad, damper in N·m·s/rad); <see cref="targetPosition"/> is in degrees.
/// </summary>
public struct JointSpring
{
    public float spring, damper, targetPosition;
    public JointSpring(float spring, float damper, float targetPosition) { this.spring = spring; this.damper = damper; this.targetPosition = targetPosition; }
}

/// <summary>
/// Hinges the rigid body on this object to <see cref="connectedBody"/> (or to the world when that is null
/// or not simulated); the two joined bodies do not collide with each other. The angle counts from the pose when the joint is made, positive turning this body
/// about <see cref="axis"/> by the right-hand rule of the lane frame's coordinates.
/// </summary>
public sealed class HingeJoint : Component
{
    private Rigidbody? connectedValue;
    private Vector3 anchorValue, axisValue = Vector3.UnitX;
    private bool limitsOn, springOn;
    private JointLimits limitsValue;
    private JointSpring springValue;

    internal PhysicsWorld? world;
    internal bool dirty = true;
    private Jitter2.Dynamics.Constraints.HingeJoint? constraint;
    private RigidBody? body1, body2;
    private Rigidbody? body, joined;
    private Vector3 axisInBody2 = Vector3.UnitX;

    public Rigidbody? connectedBody { get => connectedValue; set { connectedValue = value; MarkDirty(); } }
    /// <summary>The hinge point in this object's local space.</summary>
    public Vector3 anchor { get => anchorValue; set { if (IsFinite(value)) { anchorValue = value; MarkDirty(); } } }
    /// <summary>The hinge axis in this object's local space.</summary>
    public Vector3 axis { get => axisValue; set { if (IsFinite(value) && value.LengthSquared() > 1e-12f) { axisValue = value; MarkDirty(); } } }

    public bool useLimits { get => limitsOn; set { limitsOn = value; PushLimits(); } }
    public JointLimits limits { get => limitsValue; set { limitsValue = value; PushLimits(); } }

    /// <summary>Switches the spring on or off at once (the hinge itself stays).</summary>
    public bool useSpring { get => springOn; set => springOn = value; }
    public JointSpring spring { get => springValue; set => springValue = value; }

    /// <summary>The current hinge angle in degrees.</summary>
    public float angle => constraint is { } c && c.HingeAngle.IsValid ? c.HingeAngle.Angle.Degree : 0f;

    /// <summary>The hinge's angular speed in degrees per second.</summary>
    public float velocity => constraint is not null && body1 is not null && body2 is not null
        ? Vector3.Dot(N(body2.AngularVelocity) - N(body1.AngularVelocity), Vector3.Transform(axisInBody2, N(body2.Orientation))) * 180f / MathF.PI
        : 0f;

    private void MarkDirty()
    {
        dirty = true;
        if (world is not null) world.MarkJointsDirty();
    }

    private Vector3 WorldAxis() => Vector3.Normalize(transform.TransformDirection(axisValue));

    protected internal override void OnEnable()
    {
        world = PhysicsWorld.Of(gameObject.runtime);
        world.AddJoint(this);
    }

    protected internal override void OnDisable() => world?.RemoveJoint(this);
    protected internal override void OnDestroy() => world?.RemoveJoint(this);

    internal bool ConstraintValid =>
        constraint is null
            ? body is null || body.jbody is null
            : constraint.HingeAngle.IsValid && ReferenceEquals(body2, body?.jbody) && ReferenceEquals(body1, OtherBody());

    private RigidBody? OtherBody() => connectedValue is { } cb && cb && cb.jbody is not null ? cb.jbody : world?.world.NullBody;

    internal void Resolve()
    {
        dirty = false;
        DropConstraint();
        if (world is null || IsDestroyed) return;
        body = GetComponent<Rigidbody>();
        if (body is null || body.jbody is null) return;
        var other = OtherBody();
        if (other is null || ReferenceEquals(other, body.jbody)) return;
        var center = transform.TransformPoint(anchorValue);
        var limit = limitsOn ? AngularLimit.FromDegree(Math.Min(limitsValue.min, limitsValue.max), Math.Max(limitsValue.min, limitsValue.max)) : AngularLimit.Full;
        body1 = other;
        body2 = body.jbody;
        if (connectedValue is { } cb && cb && cb.jbody is not null) { joined = cb; world.Join(body, cb); }
        axisInBody2 = Vector3.Transform(WorldAxis(), Quaternion.Conjugate(N(body2.Orientation)));
        constraint = new Jitter2.Dynamics.Constraints.HingeJoint(world.world, body1, body2, J(center), J(WorldAxis()), limit);
    }

    internal void DropConstraint()
    {
        if (constraint is { } c && c.HingeAngle.IsValid && world is not null) c.Remove();
        if (joined is not null && body is not null) world?.Unjoin(body, joined);
        joined = null;
        constraint = null;
        body1 = body2 = null;
    }

    private void PushLimits()
    {
        if (constraint is not { } c || !c.HingeAngle.IsValid) return;
        c.HingeAngle.Limit = limitsOn
            ? AngularLimit.FromDegree(Math.Min(limitsValue.min, limitsValue.max), Math.Max(limitsValue.min, limitsValue.max))
            : AngularLimit.Full;
    }

    /// <summary>Adds the spring's torque for one sub-step.</summary>
    internal void ApplySpring(float h)
    {
        if (!springOn || constraint is not { } c || !c.HingeAngle.IsValid || body1 is null || body2 is null) return;
        ref var d2 = ref body2.Data;
        ref var d1 = ref body1.Data;
        if (!d2.IsActive && !d1.IsActive) return;
        var a = Vector3.Transform(axisInBody2, N(d2.Orientation));
        float theta = c.HingeAngle.Angle.Radian;
        float rate = Vector3.Dot(N(d2.AngularVelocity) - N(d1.AngularVelocity), a);
        float target = springValue.targetPosition * MathF.PI / 180f;
        float torque = springValue.spring * (target - theta) - springValue.damper * rate;
        if (!float.IsFinite(torque) || torque == 0f) return;
        var t = a * (torque * h);
        if (d2.MotionType == MotionType.Dynamic) d2.AngularVelocity += J(Sym3.FromJitter(d2.InverseInertiaWorld).Transform(t));
        if (d1.MotionType == MotionType.Dynamic) d1.AngularVelocity -= J(Sym3.FromJitter(d1.InverseInertiaWorld).Transform(t));
    }
}
