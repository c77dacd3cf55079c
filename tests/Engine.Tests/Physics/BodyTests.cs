/*
 * Drives Rigidbody through scenes built on PhysicsRig.Host and compares velocities, positions and
 * mass properties with values worked out by hand. Most tests start from FloatingBall, a body
 * without gravity or angular drag whose mass and inertia are both 2, then change one setting and
 * step the host. Impulses and velocity changes are read back at once, while forces, drag and
 * gravity need a step to take effect. The hull test compares bodies with a shape built directly in
 * Jitter2, bit for bit.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>Forces, drag, limits, mass properties and sleeping of rigid bodies.</summary>
public class BodyTests
{
    /// <summary>
    /// The length in seconds of one physics step; the expected values rely on host.Step(1)
    /// advancing exactly this much.
    /// </summary>
    private const float Dt = 0.02f;

    private static Rigidbody FloatingBall(float mass = 2f, Vector3? at = null)
    {
        var o = new SceneObject("Body");
        o.transform.position = at ?? new Vector3(0, 10, 0);
        o.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.useGravity = false;
        rb.angularDrag = 0f;
        // Set by hand to equal the default mass of 2, so the same number pushed as force and as
        // torque gives the same linear and angular change. A solid ball of this size would have
        // only 2/5 · 2 · 0.5² = 0.2.
        rb.inertiaTensor = new Vector3(2f);
        return rb;
    }

    /// <summary>
    /// The expected changes come to 0.04, 0.08, 2 and 4: Force and Impulse divide by the mass,
    /// Force and Acceleration multiply by the step.
    /// </summary>
    public static TheoryData<ForceMode, float> ModeChanges => new()
    {
        // F = 4 N (torque 4 N·m) on m = 2 kg (I = 2 kg·m²) over one 0.02 s step
        { ForceMode.Force, 4f / 2f * Dt },
        { ForceMode.Acceleration, 4f * Dt },
        { ForceMode.Impulse, 4f / 2f },
        { ForceMode.VelocityChange, 4f },
    };

    [Theory]
    [MemberData(nameof(ModeChanges))]
    public void EachForceModeGivesItsVelocityChangeInOneStep(ForceMode mode, float expected)
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        host.Step(1);
        rb.AddForce(new Vector3(4f, 0, 0), mode);
        rb.AddTorque(new Vector3(0, 0, 4f), mode);
        host.Step(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        Assert.Equal(expected, rb.angularVelocity.Z, 4);
        // Had the force stayed on, the Force row would now read 0.08 instead of 0.04.
        host.Step(1); // a force lasts one step only
        Assert.Equal(expected, rb.velocity.X, 4);
        Assert.Equal(expected, rb.angularVelocity.Z, 4);
    }

    [Fact]
    public void ForceAtAPointAlsoTurnsAndRelativeForceFollowsTheBodysRotation()
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        rb.AddForceAtPosition(new Vector3(0, 0, 4f), rb.worldCenterOfMass + Vector3.UnitX, ForceMode.Impulse);
        // An impulse shows in the velocity without a step: 4 / 2 = 2.
        Assert.Equal(2f, rb.velocity.Z, 4);
        Assert.Equal(-2f, rb.angularVelocity.Y, 4); // r × F = (1,0,0) × (0,0,4) = (0,−4,0), over I = 2

        var turned = FloatingBall(at: new Vector3(5, 10, 0));
        // A quarter turn about y takes the body's own z axis to world x, so the relative push
        // along z must come out as x velocity.
        turned.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        turned.AddRelativeForce(Vector3.UnitZ * 2f, ForceMode.VelocityChange);
        Assert.Equal(2f, turned.velocity.X, 4);
        Assert.Equal(0f, turned.velocity.Z, 4);
    }

    [Theory]
    [InlineData(1.5f, 2f, 0f, 1.0f)]   // nearest bounds point 1 m away: half strength
    [InlineData(1.0f, 2f, 0f, 1.5f)]   // 0.5 m away: three quarters
    [InlineData(3.0f, 2f, 0f, 0f)]     // 2.5 m away, beyond the radius: nothing
    [InlineData(3.0f, 0f, 0f, 2.0f)]   // no radius: full strength at any distance
    public void ExplosionForceFallsOffToItsRadius(float distance, float radius, float upwards, float expectedSpeed)
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall(at: new Vector3(distance, 10, 0));
        // The ball's radius is 0.5, so its nearest point is 0.5 m closer than its centre. At 1.5 m
        // that leaves 1 m of a 2 m radius: 4 / 2 × (1 − 1/2) = 1 m/s.
        rb.AddExplosionForce(4f, new Vector3(0, 10, 0), radius, upwards, ForceMode.Impulse);
        Assert.Equal(expectedSpeed, rb.velocity.X, 3);
        Assert.Equal(0f, rb.velocity.Y, 3);
    }

    [Fact]
    public void AnUpwardsModifierLiftsTheExplosionsPush()
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall(at: new Vector3(1.5f, 10, 0));
        // Explosion and ball share the height 10, so without the modifier the push would be level;
        // the upward speed comes from the argument 1. Radius 0 keeps it at full strength.
        rb.AddExplosionForce(4f, new Vector3(0, 10, 0), 0f, 1f, ForceMode.Impulse);
        Assert.True(rb.velocity.Y > 0.5f && rb.velocity.X > 0.5f, rb.velocity.ToString());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(10f)]
    [InlineData(60f)] // 1 − dt·drag below zero stops the body
    public void DragScalesVelocityByOneMinusDtTimesDragEachStep(float drag)
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        rb.drag = drag;
        rb.angularDrag = drag;
        rb.velocity = new Vector3(3, 0, 0);
        rb.angularVelocity = new Vector3(0, 5, 0);
        host.Step(2);
        // Two steps square the factor. Drag 10 gives 1 − 0.2 = 0.8 and k = 0.64, so 3 becomes 1.92
        // and 5 becomes 3.2; the lower bound keeps high drag from reversing the motion.
        float k = MathF.Pow(Math.Max(0f, 1f - Dt * drag), 2);
        Assert.Equal(3f * k, rb.velocity.X, 4);
        Assert.Equal(5f * k, rb.angularVelocity.Y, 4);
    }

    [Theory]
    [InlineData(7f)]   // the default
    [InlineData(50f)]
    public void AngularSpeedNeverExceedsTheMaximum(float max)
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        // The row for 7 leaves the property alone and so tests the default value itself.
        if (max != 7f) rb.maxAngularVelocity = max;
        // The limit applies as soon as the torque is added, before a step runs.
        rb.AddTorque(new Vector3(0, 500, 0), ForceMode.VelocityChange);
        Assert.Equal(max, rb.angularVelocity.Length(), 3);
        // Tests the limit inside the step as well: 400 / 2 × 0.02 adds 4 rad/s about x, and √(7² +
        // 4²) ≈ 8.06 would exceed 7.
        rb.AddTorque(new Vector3(400, 0, 0), ForceMode.Force);
        host.Step(1);
        Assert.Equal(max, rb.angularVelocity.Length(), 3);
    }

    [Fact]
    public void GravityFollowsUseGravityFromTheVeryNextStep()
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        rb.useGravity = true;
        host.Step(5);
        // Five steps of 0.02 s make 0.1 s of fall, or −0.981 m/s.
        Assert.Equal(-9.81f * Dt * 5, rb.velocity.Y, 3);
        rb.useGravity = false;
        rb.velocity = Vector3.Zero;
        host.Step(1);
        // Compared without tolerance, since with gravity off nothing may touch the velocity.
        Assert.Equal(0f, rb.velocity.Y);
        Physics.gravity = new Vector3(0, -2f, 0);
        rb.useGravity = true;
        host.Step(1);
        // The new gravity counts from the next step: −2 × 0.02 = −0.04.
        Assert.Equal(-2f * Dt, rb.velocity.Y, 4);
    }

    public static TheoryData<Vector3, Quaternion, Vector3> InertiaCases => new()
    {
        // principal moments (1, 2, 4); an impulse torque (1, 1, 1)
        { new Vector3(1, 2, 4), Quaternion.Identity, new Vector3(1f, 0.5f, 0.25f) },
        // axes turned 90° about z: the 1 kg·m² axis now lies along world y
        { new Vector3(1, 2, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), new Vector3(0.5f, 1f, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(InertiaCases))]
    public void InertiaTensorAndItsRotationSetTheResponseToATorque(Vector3 moments, Quaternion axes, Vector3 expected)
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        // An angular impulse is divided by the moment about each principal axis: (1, 1, 1) over
        // (1, 2, 4) gives (1, 0.5, 0.25). The turned axes swap the x and y results.
        rb.inertiaTensor = moments;
        rb.inertiaTensorRotation = axes;
        rb.AddTorque(Vector3.One, ForceMode.Impulse);
        var w = rb.angularVelocity;
        Assert.True(Vector3.Distance(expected, w) < 1e-4f, $"{w}");
    }

    [Fact]
    public void MassPropertiesComeFromTheCollidersScaledToTheMass()
    {
        using var host = PhysicsRig.Host();
        var o = new SceneObject("Box");
        o.AddComponent<BoxCollider>().size = new Vector3(1, 2, 3);
        var rb = o.AddComponent<Rigidbody>();
        // Twelve makes m/12 equal to 1, so sides 1, 2 and 3 give 4+9, 1+9 and 1+4.
        rb.mass = 12f;
        // m/12·(b²+c², a²+c², a²+b²)
        Assert.True(Vector3.Distance(new Vector3(13, 10, 5), rb.inertiaTensor) < 1e-3f, rb.inertiaTensor.ToString());
        // The shape is unchanged, so doubling the mass must double each moment.
        rb.mass = 24f;
        Assert.True(Vector3.Distance(new Vector3(26, 20, 10), rb.inertiaTensor) < 1e-3f, rb.inertiaTensor.ToString());

        // two equal spheres as children: the centre of mass lies between them
        var pair = new SceneObject("Pair");
        // The spheres sit at x = 0 and x = 2 with equal volume, which puts the balance point at x
        // = 1.
        foreach (var x in new[] { 0f, 2f })
        {
            var child = new SceneObject("S", pair);
            child.transform.localPosition = new Vector3(x, 0, 0);
            child.AddComponent<SphereCollider>().radius = 0.5f;
        }
        var prb = pair.AddComponent<Rigidbody>();
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), prb.centerOfMass) < 1e-3f, prb.centerOfMass.ToString());

        // a hull of a square pyramid 1 m tall: its centre of mass lies on its axis a quarter of the way up
        var pyramid = new SceneObject("Pyramid");
        pyramid.AddComponent<ConvexHullCollider>().points = new[]
        {
            new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f), new Vector3(0, 1, 0),
        };
        var hull = pyramid.AddComponent<Rigidbody>();
        Assert.Equal(0.25f, hull.centerOfMass.Y, 3);
        Assert.True(Math.Abs(hull.centerOfMass.X) < 1e-4f && Math.Abs(hull.centerOfMass.Z) < 1e-4f, hull.centerOfMass.ToString());
    }

    /// <summary>
    /// Both sizes have five points, so results kept by point count alone would mix them up; the
    /// coordinates have to matter.
    /// </summary>
    private static Vector3[] Pyramid(float size) => new[]
    {
        new Vector3(-0.5f, 0, -0.5f) * size, new Vector3(0.5f, 0, -0.5f) * size, new Vector3(0.5f, 0, 0.5f) * size,
        new Vector3(-0.5f, 0, 0.5f) * size, new Vector3(0, 1, 0) * size,
    };

    // a turned profile of rings like a pin's hull: many points, so its sampled mass properties are not round numbers
    private static Vector3[] Rings()
    {
        // Six rings of 16 points make 96, placed by height and radius around the y axis.
        var pts = new List<Vector3>();
        foreach (var (h, r) in new[] { (0f, 0.03f), (0.05f, 0.06f), (0.12f, 0.05f), (0.2f, 0.02f), (0.38f, 0.03f), (0.4f, 0.01f) })
            for (int k = 0; k < 16; k++)
                pts.Add(new Vector3(r * MathF.Cos(k * MathF.Tau / 16f), h, r * MathF.Sin(k * MathF.Tau / 16f)));
        return pts.ToArray();
    }

    /// <summary>
    /// A null centre leaves the body with the one computed from its hull; a value is assigned to
    /// centerOfMass.
    /// </summary>
    public static TheoryData<string, Vector3?> SharedHulls => new()
    {
        // the centre of mass set at the origin: the hull is used unshifted
        { "pyramid", Vector3.Zero },
        // the same number of points, twice the size: its own mass, never the small one's
        { "big pyramid", null },
        { "rings", null },
        { "rings", new Vector3(0f, 0.15f, 0f) },
    };

    [Theory]
    [MemberData(nameof(SharedHulls))]
    public void BodiesOfTheSameHullGetTheMassPropertiesOfAFreshBuildToTheBit(string hull, Vector3? centreOfMass)
    {
        using var host = PhysicsRig.Host();
        var points = hull switch { "pyramid" => Pyramid(1f), "big pyramid" => Pyramid(2f), _ => Rings() };
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Hull" + i);
            o.transform.position = new Vector3(i * 2f, 1f, 0f);
            // The same array goes to all three colliders, so a result reused between them is put
            // to the test.
            o.AddComponent<ConvexHullCollider>().points = points;
            var rb = o.AddComponent<Rigidbody>();
            if (centreOfMass is { } c) rb.centerOfMass = c;
            bodies.Add(rb);
        }
        host.Step(1);

        var shapes = bodies.ConvertAll(b => (Jitter2.Collision.Shapes.PointCloudShape)Assert.Single(b.GetComponent<ConvexHullCollider>()!.shapes));
        // The bodies may share computed numbers but not the shape object, since every shape
        // carries its own Shift.
        Assert.Equal(3, shapes.Distinct().Count());
        // what the hull weighs when built from nothing and moved so the body's centre of mass is its origin
        var centre = bodies[0].centerOfMass;
        var fresh = new Jitter2.Collision.Shapes.PointCloudShape(Array.ConvertAll(points, p => new Jitter2.LinearMath.JVector(p.X, p.Y, p.Z)));
        // A zero centre is skipped because negating it gives −0, whose bits differ from +0 and
        // would fail the comparison below.
        if (centre != Vector3.Zero) fresh.Shift = new Jitter2.LinearMath.JVector(-centre.X, -centre.Y, -centre.Z);
        fresh.CalculateMassInertia(out var inertia, out var com, out float mass);
        fresh.CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box);
        if (centreOfMass == Vector3.Zero) Assert.Equal(Jitter2.LinearMath.JVector.Zero, shapes[0].Shift);
        else Assert.NotEqual(Jitter2.LinearMath.JVector.Zero, shapes[0].Shift);
        foreach (var (s, b) in shapes.Zip(bodies))
        {
            s.CalculateMassInertia(out var i2, out var c2, out float m2);
            s.CalculateBoundingBox(Jitter2.LinearMath.JQuaternion.Identity, Jitter2.LinearMath.JVector.Zero, out var box2);
            // Raw bytes are compared from here on, so a difference in the last digit or in the
            // sign of a zero fails where a tolerance would pass it.
            Assert.Equal(Bits(fresh.Shift), Bits(s.Shift));
            Assert.Equal(Bits(inertia), Bits(i2));
            Assert.Equal(Bits(com), Bits(c2));
            Assert.Equal(Bits(mass), Bits(m2));
            Assert.Equal(Bits(box), Bits(box2));
            // The bodies must also agree among themselves, whichever was built first.
            Assert.Equal(Bits(bodies[0].centerOfMass), Bits(b.centerOfMass));
            Assert.Equal(Bits(bodies[0].inertiaTensor), Bits(b.inertiaTensor));
            Assert.Equal(Bits(bodies[0].inertiaTensorRotation), Bits(b.inertiaTensorRotation));
        }
    }

    /// <summary>
    /// Returns a copy of the value's memory. The unmanaged constraint rules out references, and
    /// ToArray is needed because the span points at this method's own parameter.
    /// </summary>
    private static byte[] Bits<T>(T value) where T : unmanaged =>
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref value, 1)).ToArray();

    [Fact]
    public void ATurnedChildColliderGivesTurnedPrincipalAxes()
    {
        using var host = PhysicsRig.Host();
        var o = new SceneObject("Body");
        var child = new SceneObject("Box", o);
        // A skew axis and an uneven angle fill the off-diagonal terms, which a turn about a
        // coordinate axis would leave partly zero.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 0.5f)), 0.7f);
        child.transform.localRotation = turn;
        child.AddComponent<BoxCollider>().size = new Vector3(1, 2, 3);
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = 12f;
        // Principal axes can come back in another order or with flipped signs and still describe
        // the same body, so full tensors are rebuilt and compared rather than moments and
        // rotation.
        var expected = Sym3.Diagonal(new Vector3(13, 10, 5)).Rotated(turn);
        var actual = Sym3.Diagonal(rb.inertiaTensor).Rotated(rb.inertiaTensorRotation);
        // A symmetric 3 × 3 tensor has six independent entries, and these are they.
        foreach (var (e, a) in new[] { (expected.xx, actual.xx), (expected.xy, actual.xy), (expected.xz, actual.xz),
                                       (expected.yy, actual.yy), (expected.yz, actual.yz), (expected.zz, actual.zz) })
            Assert.Equal(e, a, 2);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, true)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, false)]
    public void AFastSphereNeedsContinuousDetectionToStopAtAThinWall(CollisionDetectionMode mode, bool passes)
    {
        using var host = PhysicsRig.Host();
        var wall = new SceneObject("Wall");
        wall.transform.position = new Vector3(0, 0, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(3, 3, 0.02f);
        var rb = FloatingBall(at: Vector3.Zero);
        rb.GetComponent<SphereCollider>()!.radius = 0.1f;
        rb.collisionDetectionMode = mode;
        // The sphere's centre goes from z = 4.8 to 5.6 in one step. Its 0.1 m radius reaches the
        // wall, at 4.99 to 5.01, from neither place, so a check at step ends misses it.
        rb.velocity = new Vector3(0, 0, 40f); // 0.8 m a step
        // Half a second is 25 steps, or 20 m of free flight, ample to be past the wall if nothing
        // stops the sphere.
        host.Run(0.5);
        Assert.Equal(passes, rb.position.Z > 5f);
    }

    [Fact]
    public void ASetCentreOfMassIsWhereTheBodyTurns()
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        rb.centerOfMass = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 10, 0), rb.worldCenterOfMass);
        // Moving the centre of mass must not shift the object: position stays the origin, and just
        // the pivot is 1 m away.
        Assert.Equal(new Vector3(0, 10, 0), rb.position);
        rb.angularVelocity = new Vector3(0, 1, 0);
        host.Step(25);
        // the origin swings around the centre of mass, which stays put
        Assert.True(Vector3.Distance(new Vector3(1, 10, 0), rb.worldCenterOfMass) < 1e-3f);
        Assert.Equal(1f, Vector3.Distance(rb.position, rb.worldCenterOfMass), 3);
        // 25 steps at 1 rad/s turn the body by 0.5 rad, which carries the origin about 2 ·
        // sin(0.25) ≈ 0.49 m.
        Assert.True(Vector3.Distance(rb.position, new Vector3(0, 10, 0)) > 0.2f);
    }

    [Fact]
    public void ABodyCanBePutToSleepAndWokenAgain()
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        // Gravity is on so that staying at height 10 can only come from sleeping.
        rb.useGravity = true;
        rb.Sleep();
        host.Step(10);
        Assert.True(rb.IsSleeping());
        Assert.Equal(10f, rb.position.Y, 5);
        rb.WakeUp();
        host.Step(1);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.position.Y < 10f);

        rb.Sleep();
        host.Step(1);
        // The body is asleep at this point, and the push has to wake it without a call to WakeUp.
        rb.AddForce(Vector3.UnitX, ForceMode.VelocityChange); // a push wakes it
        host.Step(1);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.position.X > 0f);
    }

    public static TheoryData<string> RestingShapes => new() { "sphere", "box", "post" };

    /// <summary>A body the physics puts to sleep by itself reads no speed, and wakes from rest, not from the speed it fell asleep with.</summary>
    [Theory]
    [MemberData(nameof(RestingShapes))]
    public void ABodyThatFellAsleepReadsZeroSpeed(string shape)
    {
        using var host = PhysicsRig.Host();
        PhysicsRig.Ground();
        var rb = shape switch
        {
            "sphere" => PhysicsRig.Sphere(new Vector3(0, 0.6f, 0)),
            "box" => PhysicsRig.Box(new Vector3(0, 0.4f, 0), new Vector3(0.6f, 0.6f, 0.6f)),
            _ => PhysicsRig.Post(new Vector3(0, 0.05f, 0)),
        };
        // dropped a little, with a slide and a turn that friction and drag take away
        rb.angularDrag = 2f;
        rb.velocity = new Vector3(0.2f, 0f, 0.1f);
        rb.angularVelocity = new Vector3(0f, 0.5f, 0f);
        // Passing the method itself lets RunUntil ask again as it steps, for at most 10 s.
        Assert.True(host.RunUntil(rb.IsSleeping, 10.0), "the body never fell asleep");
        // Exact zero is required, not a small remainder of the speed it fell asleep with.
        Assert.Equal(Vector3.Zero, rb.velocity);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        var rest = rb.position;
        host.Step(25);
        Assert.True(rb.IsSleeping());
        Assert.Equal(Vector3.Zero, rb.velocity);
        // A sleeping body must not creep, so its position is compared without tolerance after half
        // a second.
        Assert.Equal(rest, rb.position);

        // woken without a push, it starts from rest
        rb.WakeUp();
        host.Step(1);
        // One step of gravity alone would add 0.196 m/s, so staying under 0.05 also shows that the
        // ground carries the body at once.
        Assert.True(rb.velocity.Length() < 0.05f, $"woke with {rb.velocity}");
        Assert.True(Vector3.Distance(rest, rb.position) < 1e-3f, $"moved to {rb.position}");
    }

    /// <summary>
    /// Counts contact beginnings on the object it is added to, so the test can tell that frozen
    /// bodies still report collisions.
    /// </summary>
    private sealed class ContactCount : Component, ICollisionHandler
    {
        public int begins;
        public void OnCollisionEnter(Collision collision) => begins++;
    }

    [Fact]
    public void FrozenBodiesStayWhereTheyArePutYetStillReportTheirContacts()
    {
        using var host = PhysicsRig.Host();
        PhysicsRig.Ground();
        var post = PhysicsRig.Post(new Vector3(0f, 0f, 5f), height: 1f, radius: 0.1f);
        var sphere = PhysicsRig.Sphere(new Vector3(0f, 0.1f, 4f), radius: 0.1f);
        var hits = post.gameObject.AddComponent<ContactCount>();
        // The bodies settle while still free, so the rest position read next is not disturbed by
        // the first contacts with the ground.
        host.Step(5);
        var rest = post.position;
        post.constraints = sphere.constraints = RigidbodyConstraints.FreezeAll;

        // the sphere is placed step by step through the standing post, as a played-back recording would be;
        // a dynamic pair would shove each other apart inside every step
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        // The sphere moves from z = 4.5 to 5.5 in 5 cm steps and so overlaps the post at z = 5 in
        // the middle of the run.
        for (int i = 0; i <= 20; i++)
        {
            var at = new Vector3(0.02f, 0.1f, 4.5f + i * 0.05f);
            sphere.MovePosition(at);
            post.MoveRotation(Quaternion.Slerp(Quaternion.Identity, tilt, i / 20f));
            host.Step(1);
            // The sphere must be exactly where it was put, even while inside the post, with no
            // correction from the solver.
            Assert.Equal(at, sphere.position);
            Assert.Equal(Vector3.Zero, sphere.velocity);
            Assert.True(Vector3.Distance(rest, post.position) < 1e-5f, $"post moved to {post.position}");
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // bound allows about half a degree between the two.
            Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Slerp(Quaternion.Identity, tilt, i / 20f), post.rotation)) > 0.99999f);
        }
        Assert.True(hits.begins > 0, "the frozen post reported no contact with the sphere");

        // unfrozen, the post falls to the solver again: gravity tips the tilted post over
        post.constraints = RigidbodyConstraints.None;
        // Fifty steps give gravity one second to act on the 0.3 rad lean left by the loop.
        host.Step(50);
        Assert.True(PhysicsRig.IsTipped(post));
    }

    [Fact]
    public void BadValuesAreRefusedAndTheOldOnesKept()
    {
        using var host = PhysicsRig.Host();
        var rb = FloatingBall();
        Log.Quiet = true;
        try
        {
            rb.mass = -1f;
            // NaN is tried separately because it fails every ordering comparison, so a plain test
            // for values at or below zero would let it in.
            rb.mass = float.NaN;
            // A zero moment cannot be divided by when a torque is turned into spin, so the whole
            // tensor is refused, its two good entries included.
            rb.inertiaTensor = new Vector3(0, 1, 1);
            rb.velocity = new Vector3(float.NaN, 0, 0);
            rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        }
        finally { Log.Quiet = false; }
        Assert.Equal(2f, rb.mass);
        Assert.Equal(new Vector3(2f), rb.inertiaTensor);
        host.Step(1);
        // The step would have spread an accepted NaN or infinity into the velocity; zero shows
        // that neither got in.
        Assert.Equal(Vector3.Zero, rb.velocity);
        rb.MovePosition(new Vector3(float.NaN, 3, 4));
        host.Step(1);
        // MovePosition judges each coordinate separately: the NaN keeps the old x of 0, while 3
        // and 4 are taken.
        Assert.Equal(new Vector3(0, 3, 4), rb.position);
    }

    [Fact]
    public void ShapesThatSpanNoVolumeAreLeftOutAndTheRestCarryOn()
    {
        using var host = PhysicsRig.Host();
        Log.Quiet = true;
        try
        {
            var flat = new SceneObject("Flat");
            // The last point is (1, 0, 1), so the four lie in the plane y = 0 and enclose no
            // volume.
            flat.AddComponent<ConvexHullCollider>().points = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, Vector3.One - Vector3.UnitY };
            var flatBody = flat.AddComponent<Rigidbody>();
            // Added after the Rigidbody, so the existing body has to take up a later collider and
            // get its usable shape from it.
            var sphere = flat.AddComponent<SphereCollider>();
            sphere.radius = 0.2f;
            var mesh = new SceneObject("Mesh");
            // The first triangle's corners lie on one line, and the second names vertex 7 where
            // there are three; neither may stop the step.
            mesh.AddComponent<MeshCollider>().SetMesh(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitX * 2 }, new[] { 0, 1, 2, 0, 1, 7 });
            host.Step(2);
            Assert.True(flatBody.position.Y < 0f, "the body should still fall");
            // The refused hull on the same object must not keep the sphere from attaching to the
            // body.
            Assert.Same(flatBody, sphere.attachedRigidbody);
        }
        finally { Log.Quiet = false; }
    }
}
