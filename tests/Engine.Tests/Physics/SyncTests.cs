/*
 * Checks that a scene object's transform and the rigid body simulated for it agree, whichever of
 * the two was written last. Each test opens its own headless host, builds objects by code,
 * advances physics by steps of 0.02 s, and compares the body's pose and velocity with the
 * transform's. Writes go both ways: a pose set by code, on the object or on a parent, must reach
 * the body, and the body's simulated pose must come back to the transform. The later tests rest
 * shapes on a floor whose top is at y = 0, so an expected height is simply the shape's lower half.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>Transforms and simulated bodies staying in step; colliders sized by scale; kinematic pushes.</summary>
public class SyncTests
{
    /// <summary>
    /// A collider without a Rigidbody, 1 thick and centred at y = -0.5, which puts its top face at
    /// exactly y = 0. Moving or resizing it shifts the resting heights expected by the tests that
    /// use it.
    /// </summary>
    private static SceneObject Floor()
    {
        var o = new SceneObject("Floor");
        o.transform.position = new Vector3(0, -0.5f, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        return o;
    }

    /// <summary>
    /// Ten steps of falling come first, so the body has a downward velocity that a teleport could
    /// lose. After the jump the speed must be greater still, as one more step of gravity adds to
    /// it; a body reset to rest would show only that one step's gain.
    /// </summary>
    [Fact]
    public void ACodeMoveOfTheObjectOrOfAParentTeleportsTheBodyBeforeTheNextStep()
    {
        using var host = PhysicsRig.Host();
        var holder = new SceneObject("Holder");
        var o = new SceneObject("Ball", holder);
        o.transform.localPosition = new Vector3(0, 10, 0);
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.angularDrag = 0;
        host.Step(10);
        var v = rb.velocity;

        o.transform.position = new Vector3(3, 20, 0);
        Assert.Equal(3f, o.transform.position.X);
        host.Step(1);
        Assert.Equal(3f, rb.position.X, 4);
        Assert.True(rb.position.Y > 19.5f);
        Assert.True(rb.velocity.Y < v.Y, "a teleport keeps the velocity");

        // Only the parent is written here. The ball's local position stays as it is, so its world
        // z goes from 0 to 5 and the body has to notice a change made higher up.
        holder.transform.position = new Vector3(0, 0, 5);
        host.Step(1);
        Assert.Equal(5f, rb.position.Z, 4);
        Assert.Equal(rb.position, o.transform.position);
    }

    /// <summary>A jump by code is where the body is at once, before the next step, for a body at rest, moving, or asleep.</summary>
    [Theory]
    [InlineData("falling", false, false)]
    [InlineData("asleep", true, false)]
    [InlineData("jumped by its parent", false, true)]
    public void AJumpedBodyReadsItsNewPoseAtOnce(string _, bool asleep, bool byParent)
    {
        using var host = PhysicsRig.Host();
        PhysicsRig.Ground();
        var holder = new SceneObject("Holder");
        // The sleeping case starts at y = 0.25, half the box's 0.5 height, so it has no drop to
        // recover from and can settle soon; the others start at 5 and are still in the air when
        // they jump.
        var rb = PhysicsRig.Box(new Vector3(0, asleep ? 0.25f : 5f, 0), new Vector3(0.5f, 0.5f, 0.5f));
        rb.transform.SetParent(holder.transform);
        if (asleep) Assert.True(host.RunUntil(rb.IsSleeping, 10.0), "never slept");
        else host.Step(5);

        var turn = MathX.Euler(0f, 30f, 0f);
        var target = new Vector3(2f, 3f, -1f);
        // The holder is unturned and unscaled, so the child's world position is the holder's plus
        // the child's local one. Subtracting the local position therefore lands the child on the
        // target.
        if (byParent) holder.transform.SetPositionAndRotation(target - rb.transform.localPosition, Quaternion.Identity);
        else rb.transform.SetPositionAndRotation(target, turn);
        var expectedRot = byParent ? rb.transform.rotation : turn;
        Assert.True(Vector3.Distance(target, rb.position) < 1e-5f, $"the body reads {rb.position}");
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(expectedRot, rb.rotation)) > 0.99999f, $"the body reads {rb.rotation}");
        Assert.True(Vector3.Distance(target + Vector3.Transform(rb.centerOfMass, expectedRot), rb.worldCenterOfMass) < 1e-5f);

        // and the step carries on from there
        host.Step(1);
        Assert.True(Vector3.Distance(target, rb.position) < 0.05f, $"the body went to {rb.position}");
        Assert.True(Vector3.Distance(rb.transform.position, rb.position) < 1e-5f);
    }

    /// <summary>
    /// Order decides between a requested move and a written transform. A pose written after
    /// MoveRotation replaces the request, while a MoveRotation after a written pose starts from
    /// that pose. Gravity is off, so any drift from the expected place comes from the syncing
    /// itself.
    /// </summary>
    [Fact]
    public void ATransformWrittenAfterAPhysicsMoveWinsAndOneWrittenBeforeItIsMovedFrom()
    {
        using var host = PhysicsRig.Host();
        var holder = new SceneObject("Holder");
        holder.transform.SetPositionAndRotation(new Vector3(0, 2, 5), MathX.Euler(90f, 0f, 0f));
        var o = new SceneObject("Body");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        host.Step(2);

        // a turn asked for, then the object is parented and placed by code: the code's pose holds
        rb.MoveRotation(Quaternion.Identity);
        o.transform.SetParent(holder.transform);
        o.transform.rotation = MathX.Euler(0f, 0f, 90f);
        o.transform.localPosition = new Vector3(0, -0.2f, 0.1f);
        // The holder is turned 90 degrees about x, so the local offset does not add straight onto
        // its position. The world position is read back from the transform before the step, to be
        // compared with the body afterwards.
        var placed = o.transform.position;
        host.Step(1);
        Assert.True(Vector3.Distance(placed, rb.position) < 1e-4f, $"the body went to {rb.position}, not {placed}");
        Assert.True(Quaternion.Dot(MathX.Euler(0f, 0f, 90f), rb.rotation) > 0.9999f);

        // placed by code, then turned by a move: the move turns it where the code put it
        o.transform.SetParent(null);
        o.transform.position = new Vector3(1, 3, 0);
        // The request carries a rotation and no position, so the body must take its position from
        // the transform just written, (1, 3, 0), and not from where the previous step left it.
        rb.MoveRotation(MathX.Euler(0f, 45f, 0f));
        host.Step(1);
        Assert.True(Vector3.Distance(new Vector3(1, 3, 0), rb.position) < 1e-4f, $"the body went to {rb.position}");
        Assert.True(Quaternion.Dot(MathX.Euler(0f, 45f, 0f), rb.rotation) > 0.9999f);
    }

    /// <summary>
    /// Each step copies the body's pose to the transform. Were that copy taken for a move by code,
    /// it would teleport the body again before the next step and could keep it awake, and the wait
    /// below would run out.
    /// </summary>
    [Fact]
    public void TheBodysOwnWriteBackIsNotACodeMoveSoARestingBodyFallsAsleep()
    {
        using var host = PhysicsRig.Host();
        Floor();
        var o = new SceneObject("Box");
        o.transform.position = new Vector3(0, 1, 0);
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        Assert.True(host.RunUntil(rb.IsSleeping, 5.0), "never slept");
        Assert.Equal(0.5f, o.transform.position.Y, 2);
        Assert.Equal(rb.position, o.transform.position);
    }

    /// <summary>
    /// The same call means two things. For a kinematic body the distance becomes a velocity over
    /// the step, 0.1 m / 0.02 s = 5 m/s and 0.2 rad / 0.02 s = 10 rad/s; a dynamic body just
    /// appears at the new place, and the 3 m jump leaves its velocity untouched.
    /// </summary>
    [Fact]
    public void MovePositionSweepsAKinematicBodyAndPlacesADynamicOne()
    {
        using var host = PhysicsRig.Host();
        var k = new SceneObject("Kinematic");
        k.AddComponent<BoxCollider>();
        var kin = k.AddComponent<Rigidbody>();
        kin.isKinematic = true;
        var d = new SceneObject("Dynamic");
        d.transform.position = new Vector3(10, 5, 0);
        d.AddComponent<BoxCollider>();
        var dyn = d.AddComponent<Rigidbody>();
        dyn.useGravity = false;
        dyn.velocity = new Vector3(0, 0, 1);
        host.Step(1);

        kin.MovePosition(new Vector3(0.1f, 0, 0));
        kin.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f));
        dyn.MovePosition(new Vector3(10, 8, 0));
        host.Step(1);
        Assert.Equal(0.1f, k.transform.position.X, 4);
        Assert.Equal(5f, kin.velocity.X, 2);        // 0.1 m in 0.02 s
        Assert.Equal(10f, kin.angularVelocity.Y, 2);
        Assert.Equal(8f, d.transform.position.Y, 4);
        Assert.Equal(1f, dyn.velocity.Z, 4);        // a placed dynamic body keeps its velocity
    }

    /// <summary>
    /// While kinematic, the body stands still until its transform is written, and then reports the
    /// velocity of that write: 0.1 m in one 0.02 s step is 5 m/s. Switched back, it must gain
    /// downward speed from gravity within a single step.
    /// </summary>
    [Fact]
    public void ABodyCanTurnKinematicAndBackAgain()
    {
        using var host = PhysicsRig.Host();
        var o = new SceneObject("Box");
        o.transform.position = new Vector3(0, 10, 0);
        o.AddComponent<BoxCollider>();
        var rb = o.AddComponent<Rigidbody>();
        host.Step(10);
        var falling = rb.velocity;
        rb.isKinematic = true;
        var held = o.transform.position;
        host.Step(10);
        Assert.Equal(held, o.transform.position); // gravity no longer moves it
        o.transform.position += new Vector3(0.1f, 0, 0);
        host.Step(1);
        Assert.Equal(5f, rb.velocity.X, 2); // its velocity is that of the moves
        rb.isKinematic = false;
        host.Step(1);
        Assert.True(rb.velocity.Y < -0.1f, "it should fall again");
        // Shows the box really was falling before it was held, without which the unchanged
        // position would prove nothing about stopping it.
        Assert.True(falling.Y < 0f);
    }

    /// <summary>
    /// The text only labels the case; the flag chooses whether the root that has the Rigidbody
    /// moves, or the child that has the collider.
    /// </summary>
    public static TheoryData<string, bool> BarCases => new()
    {
        { "the kinematic root moves", false },
        { "a child of the kinematic root moves", true },
    };

    /// <summary>
    /// The bar's front starts at z = 1.025 and the post's near side is at 2 - 0.06 = 1.94, so they
    /// meet after 0.915 m, in about the 46th of 60 steps. The front ends at 2.225. The transform is
    /// moved directly, without MovePosition, so the push depends on the velocity worked out from
    /// those writes.
    /// </summary>
    [Theory]
    [MemberData(nameof(BarCases))]
    public void AnAnimatedKinematicBarPushesAPost(string _, bool moveChild)
    {
        using var host = PhysicsRig.Host();
        PhysicsRig.Ground();
        var post = PhysicsRig.Post(new Vector3(0, 0, 2f), height: 0.4f, radius: 0.06f);
        post.maxAngularVelocity = 50f;
        var machine = new SceneObject("Machine");
        machine.AddComponent<Rigidbody>().isKinematic = true;
        var bar = new SceneObject("Bar", machine);
        bar.transform.localPosition = new Vector3(0, 0.1f, 1f);
        bar.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 0.05f);
        host.Step(10);

        var moving = moveChild ? bar.transform : machine.transform;
        for (int i = 0; i < 60; i++) // 1.2 s at 1 m/s
        {
            moving.localPosition += new Vector3(0, 0, 0.02f);
            host.Step(1);
        }
        var barFront = bar.transform.position.Z + 0.025f;
        Assert.True(post.position.Z > barFront - 0.03f, $"the bar went through the post: post {post.position.Z:F3}, bar front {barFront:F3}");
        // Measured from the post's own start at z = 2, so it does not depend on where the bar is
        // read to be.
        Assert.True(post.position.Z > 2.15f, $"post at {post.position.Z:F3} was not pushed");
    }

    /// <summary>
    /// The rest height is half the shape's scaled height: 0.5 * 2 = 1 for the sphere, 1 * 3 / 2 =
    /// 1.5 for the box, and the 0.5 radius for the capsule lying along x.
    /// </summary>
    public static TheoryData<string, Vector3, float> RestCases => new()
    {
        { "sphere r 0.5 at scale 2", new Vector3(2), 1.0f },
        { "box 1 at scale (1, 3, 1)", new Vector3(1, 3, 1), 1.5f },
        { "capsule upright, 2 tall", Vector3.One, 1.0f },
        { "capsule along x", Vector3.One, 0.5f },
        { "cylinder upright, 1 tall, under a parent scaled 2", new Vector3(2), 1.0f },
    };

    /// <summary>
    /// The case's text is read as data here: its first word picks the collider, "along x" the
    /// capsule's axis, and "parent" which object takes the scale. Rewording a case can change what
    /// it tests.
    /// </summary>
    [Theory]
    [MemberData(nameof(RestCases))]
    public void CollidersFollowTheirWorldScale(string shape, Vector3 scale, float restHeight)
    {
        using var host = PhysicsRig.Host();
        Floor();
        var parent = new SceneObject("Parent");
        var o = new SceneObject("Shape", parent);
        bool onParent = shape.Contains("parent");
        (onParent ? parent : o).transform.localScale = scale;
        parent.transform.position = new Vector3(0, 4, 0);
        if (shape.StartsWith("sphere")) o.AddComponent<SphereCollider>();
        else if (shape.StartsWith("box")) o.AddComponent<BoxCollider>();
        else if (shape.StartsWith("capsule")) o.AddComponent<CapsuleCollider>().direction = shape.Contains("along x") ? 0 : 1;
        else o.AddComponent<CylinderCollider>();
        // The body sits on the parent and the shape on a child at local zero, so the body's
        // position is also the shape's centre.
        var rb = parent.AddComponent<Rigidbody>();
        rb.maxAngularVelocity = 0f; // keep it upright
        host.Run(3.0);
        Assert.Equal(restHeight, rb.position.Y, 2);
    }

    [Fact]
    public void ChildCollidersMakeOneCompoundBodyThatFollowsAChildsLaterMove()
    {
        using var host = PhysicsRig.Host();
        Floor();
        var root = new SceneObject("Dumbbell");
        root.transform.position = new Vector3(0, 2, 0);
        SceneObject? right = null;
        foreach (var x in new[] { -1f, 1f })
        {
            var c = new SceneObject("End", root);
            c.transform.localPosition = new Vector3(x, 0, 0);
            c.AddComponent<SphereCollider>().radius = 0.25f;
            right = c;
        }
        var rb = root.AddComponent<Rigidbody>();
        host.Run(2.0);
        Assert.Equal(0.25f, rb.position.Y, 2);
        // The two ends share the root's single body, and the floor, having no Rigidbody, is not in
        // this list.
        Assert.Single(host.Runtime.GetModule<PhysicsWorld>()!.bodies);

        // With both ends down again, the line between their centres, (2, 0.5) in the root's frame,
        // is level, so the root's x axis tilts by atan(0.25), about 14 degrees. Its y is then
        // about 0.24 in size, against 0 if the collider had stayed put.
        right!.transform.localPosition = new Vector3(1, 0.5f, 0); // lift one end inside the body
        host.Run(2.0);
        var up = Vector3.Transform(Vector3.UnitX, rb.rotation);
        Assert.True(Math.Abs(up.Y) > 0.1f, "the body did not tip onto its moved end");
    }

    /// <summary>
    /// The ball has come to rest before the floor goes, so switching the collider off must set a
    /// resting body falling.
    /// </summary>
    [Fact]
    public void SwitchingACollierOffLetsBodiesFallThroughAndOnAgainCatchesThem()
    {
        using var host = PhysicsRig.Host();
        var floor = Floor().GetComponent<BoxCollider>()!;
        var o = new SceneObject("Ball");
        o.transform.position = new Vector3(0, 0.5f, 0);
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        host.Run(1.0);
        Assert.Equal(0.5f, rb.position.Y, 2);
        floor.enabled = false;
        host.Run(0.2);
        Assert.True(rb.position.Y < 0.4f);
        // Moved while switched off, so the collider has to come back at its new place: the top is
        // at -3 + 0.5 = -2.5, and a ball of radius 0.5 rests at -2.
        floor.transform.position = new Vector3(0, -3, 0);
        floor.enabled = true;
        host.Run(2.0);
        Assert.Equal(-2f, rb.position.Y, 2);
    }
}
