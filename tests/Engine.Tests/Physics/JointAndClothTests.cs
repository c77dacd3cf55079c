/*
 * Checks the hinge joint and the cloth by stepping a headless runtime and reading back angles,
 * positions and vertices. Each test creates its host from PhysicsRig before it builds objects,
 * then steps the host and asserts within tolerances. The single-body hinge tests for turning,
 * spring and limits share Paddle for the setup and Spin for the motion. The cloth tests share
 * Banner, whose 11 by 11 grid is what the vertex indices in the asserts rely on.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>The hinge with its switchable spring, and the hanging cloth.</summary>
public class JointAndClothTests
{
    /// <summary>A 1 m paddle hinged at one end on a vertical axis, so gravity does not turn it.</summary>
    private static (Rigidbody body, HingeJoint hinge) Paddle()
    {
        var o = new SceneObject("Paddle");
        o.transform.position = new Vector3(0.5f, 1f, 0f);
        o.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 0.1f);
        var rb = o.AddComponent<Rigidbody>();
        rb.angularDrag = 0f;
        var hinge = o.AddComponent<HingeJoint>();
        // The anchor is local to the body: centre (0.5, 1, 0) plus (-0.5, 0, 0) puts the pivot at
        // world (0, 1, 0), which Spin and the anchor check write as Vector3.UnitY.
        hinge.anchor = new Vector3(-0.5f, 0f, 0f);
        hinge.axis = Vector3.UnitY;
        return (rb, hinge);
    }

    /// <summary>Sets the paddle turning about its hinge at <paramref name="w"/> rad/s (its centre moving with it).</summary>
    private static void Spin(Rigidbody rb, float w)
    {
        var omega = new Vector3(0, w, 0);
        rb.angularVelocity = omega;
        // The centre needs the velocity ω × r, with r measured from the pivot, or the hinge would
        // have to correct a mismatched motion. At w = 1 in the starting pose r is (0.5, 0, 0),
        // giving (0, 0, -0.5). Since r is read from the current centre of mass, this also works
        // once the paddle has turned.
        rb.velocity = Vector3.Cross(omega, rb.worldCenterOfMass - Vector3.UnitY);
    }

    [Fact]
    public void TheHingeAngleGrowsWhenTheBodyTurnsAboutItsAxisAndTheAnchorHolds()
    {
        using var host = PhysicsRig.Host();
        var (rb, hinge) = Paddle();
        host.Step(1);
        Spin(rb, 1f);
        host.Run(0.5);
        // The joint reports degrees and degrees per second while the body uses radians: 0.5 rad is
        // about 28.6° and 1 rad/s about 57.3°/s.
        Assert.InRange(hinge.angle, 25f, 32f);   // about 0.5 rad
        Assert.InRange(hinge.velocity, 50f, 60f); // about 1 rad/s
        var anchor = rb.transform.TransformPoint(hinge.anchor);
        Assert.True(Vector3.Distance(Vector3.UnitY, anchor) < 0.01f, $"anchor drifted to {anchor}");
    }

    [Fact]
    public void TheSpringPullsToItsTargetAndCanBeSwitchedOffAndOnAgain()
    {
        using var host = PhysicsRig.Host();
        var (rb, hinge) = Paddle();
        // The third value is the target angle in degrees, which the asserts bracket at 38 to 42.
        hinge.spring = new JointSpring(40f, 8f, 40f);
        hinge.useSpring = true;
        host.Run(3.0);
        Assert.InRange(hinge.angle, 38f, 42f);

        hinge.useSpring = false;
        // Starting near 40° and turning at about -57°/s, a free paddle reaches roughly -17° after
        // one second, so -10° leaves some room.
        Spin(rb, -1f);
        host.Run(1.0);
        Assert.True(hinge.angle < -10f, $"without the spring it should keep turning, at {hinge.angle:F1}°");

        // Only the switch is flipped; the spring values set earlier must still be in force for the
        // paddle to return to 40°.
        hinge.useSpring = true;
        host.Run(3.0);
        Assert.InRange(hinge.angle, 38f, 42f);
    }

    [Fact]
    public void LimitsStopTheHinge()
    {
        using var host = PhysicsRig.Host();
        var (rb, hinge) = Paddle();
        hinge.limits = new JointLimits(-20f, 20f);
        hinge.useLimits = true;
        host.Step(1);
        // At 3 rad/s a free paddle would pass 170° within the second, so ending near 20° can only
        // come from the limit. The range allows a slight overshoot and some rebound.
        Spin(rb, 3f);
        host.Run(1.0);
        Assert.InRange(hinge.angle, 15f, 22f);
    }

    [Fact]
    public void AHingeCanJoinTwoBodies()
    {
        using var host = PhysicsRig.Host();
        // Without gravity the impulse below is the only outside push, which the momentum check
        // depends on.
        Physics.gravity = Vector3.Zero;
        var a = new SceneObject("A");
        a.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 0.2f);
        var ra = a.AddComponent<Rigidbody>();
        ra.angularDrag = 0f;
        ra.mass = 20f; // a heavy frame, so B turns on it
        var b = new SceneObject("B");
        b.transform.position = new Vector3(1f, 0, 0);
        b.AddComponent<BoxCollider>().size = new Vector3(1f, 0.2f, 0.2f);
        var rb = b.AddComponent<Rigidbody>();
        rb.angularDrag = 0f;
        var hinge = b.AddComponent<HingeJoint>();
        hinge.connectedBody = ra;
        // B's left end and A's right end meet at world (0.5, 0, 0), so the pivot starts with no
        // gap to close.
        hinge.anchor = new Vector3(-0.5f, 0, 0);
        hinge.axis = Vector3.UnitZ;
        host.Step(1);
        // Pushing at B's far end, (1.5, 0, 0), both moves and turns it, and fixes the total
        // momentum of the pair at (0, 2, 0).
        rb.AddForceAtPosition(new Vector3(0, 2f, 0), b.transform.position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        host.Step(5); // about 30° at some 6 rad/s
        var pa = a.transform.TransformPoint(new Vector3(0.5f, 0, 0));
        var pb = b.transform.TransformPoint(hinge.anchor);
        Assert.True(Vector3.Distance(pa, pb) < 0.01f, $"the hinge came apart: {pa} vs {pb}");
        Assert.True(hinge.angle > 5f, $"B did not turn on A: {hinge.angle:F1}°");
        var momentum = ra.mass * ra.velocity + rb.mass * rb.velocity; // the hinge's pulls are internal
        Assert.True(Vector3.Distance(new Vector3(0, 2f, 0), momentum) < 0.02f, momentum.ToString());
        Assert.True(ra.velocity.Length() > 0.01f, "A was not pulled along");
    }

    [Fact]
    public void AHangingSwingReturnsToRestWithItsSpringAndSwingsPastWithout()
    {
        using var host = PhysicsRig.Host();
        // a flap hanging from a horizontal hinge at its top edge
        var o = new SceneObject("Flap");
        o.transform.position = new Vector3(0, 1f, 0);
        o.AddComponent<BoxCollider>().size = new Vector3(1f, 0.6f, 0.1f);
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = 5f;
        var hinge = o.AddComponent<HingeJoint>();
        hinge.anchor = new Vector3(0, 0.3f, 0);
        hinge.axis = Vector3.UnitX;
        // The spring is only configured here; the first half of the test runs before useSpring is
        // set.
        hinge.spring = new JointSpring(60f, 10f, 0f);
        host.Step(1);

        rb.angularVelocity = new Vector3(4f, 0, 0); // knocked
        float low = 0f;
        // The lowest angle is tracked at each of the 100 steps (2 s), because the flap keeps
        // swinging and its final angle alone could miss the backswing.
        for (int i = 0; i < 100; i++) { host.Step(1); low = Math.Min(low, hinge.angle); }
        Assert.True(low < -5f, "without a spring the flap swings back past its rest pose");

        hinge.useSpring = true;
        rb.angularVelocity = new Vector3(4f, 0, 0);
        host.Run(4.0);
        Assert.InRange(hinge.angle, -2f, 2f);
        // Angle and speed are both checked, since a flap still swinging through 0° would pass the
        // angle check alone.
        Assert.True(Math.Abs(hinge.velocity) < 2f);
    }

    /// <summary>
    /// Hangs a 1 m square cloth from y = 2 with 0.1 m between neighbouring vertices. Vertices run
    /// row by row from the top, so index = row * 11 + column: 0 to 10 are the pinned top row, 110
    /// to 120 the bottom row, and 115 the middle of the bottom edge.
    /// </summary>
    private static Cloth Banner(out SceneObject holder)
    {
        holder = new SceneObject("Banner");
        holder.transform.position = new Vector3(0, 2f, 0);
        var cloth = holder.AddComponent<Cloth>();
        cloth.columns = 11;
        cloth.rows = 11;
        cloth.width = 1f;
        cloth.height = 1f;
        return cloth;
    }

    [Fact]
    public void ClothHangsFromItsTopRowAndKeepsItsLength()
    {
        using var host = PhysicsRig.Host();
        var cloth = Banner(out _);
        host.Run(2.0);
        var v = cloth.vertices;
        Assert.Equal(121, v.Length);
        // An 11 by 11 grid has 10 by 10 cells, each of two triangles with three indices, so 600 in
        // all.
        Assert.Equal(10 * 10 * 2 * 3, cloth.Triangles.Length);
        for (int x = 0; x < 11; x++) Assert.Equal(0f, v[x].Y, 4);         // pinned
        // Vertices are relative to the holder, so the bottom row belongs near -1; the range allows
        // up to 8% stretch.
        for (int x = 0; x < 11; x++) Assert.InRange(v[110 + x].Y, -1.08f, -0.95f);
    }

    [Fact]
    public void SpheresAndCapsulesPushTheClothAside()
    {
        using var host = PhysicsRig.Host();
        var cloth = Banner(out _);
        var ball = new SceneObject("Ball");
        // Ball and stick both reach through the cloth's starting plane z = 0, from opposite sides,
        // so the cloth has to be pushed out both ways.
        ball.transform.position = new Vector3(-0.2f, 1.5f, 0.05f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.15f;
        var stick = new SceneObject("Stick");
        stick.transform.position = new Vector3(0.3f, 1.4f, -0.05f);
        var capsule = stick.AddComponent<CapsuleCollider>();
        capsule.radius = 0.08f;
        capsule.height = 0.6f;
        capsule.direction = 0;
        cloth.sphereColliders = new[] { new ClothSphereColliderPair(sphere) };
        cloth.capsuleColliders = new[] { capsule };
        host.Run(1.0);
        capsule.GetWorldSegment(out var a, out var b, out float r);
        foreach (var p in cloth.WorldVertices)
        {
            Assert.True(Vector3.Distance(p, ball.transform.position) >= 0.15f - 1e-3f, $"vertex {p} inside the sphere");
            // Projects the vertex onto the capsule's segment and clamps to its ends, so past an
            // end the distance is taken to the end point and the round caps are covered too.
            var t = Math.Clamp(Vector3.Dot(p - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
            Assert.True(Vector3.Distance(p, a + (b - a) * t) >= r - 1e-3f, $"vertex {p} inside the capsule");
        }
    }

    [Fact]
    public void AClothAtRestWakesWhenAColliderReachesItOrItsObjectMoves()
    {
        using var host = PhysicsRig.Host();
        var cloth = Banner(out var holder);
        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(0f, 1.5f, 2f);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.15f;
        cloth.sphereColliders = new[] { new ClothSphereColliderPair(sphere) };
        host.Run(3.0);
        Assert.True(cloth.isResting, "a hanging cloth with nothing near never came to rest");
        // ToArray keeps the resting positions for comparison after the holder has moved.
        var still = cloth.WorldVertices.ToArray();

        // the ball swings into it: the cloth is pushed aside, as a cloth that never rested would be
        ball.transform.position = new Vector3(0f, 1.5f, 0.05f);
        host.Run(0.5);
        Assert.False(cloth.isResting);
        foreach (var p in cloth.WorldVertices)
            Assert.True(Vector3.Distance(p, ball.transform.position) >= 0.15f - 1e-3f, $"vertex {p} inside the sphere");

        // gone again, the cloth settles back to rest; carried along by its object it moves with it
        ball.transform.position = new Vector3(0f, 1.5f, 5f);
        // Rest must be reached before the holder moves, or the later check that the cloth is awake
        // would prove nothing.
        Assert.True(host.RunUntil(() => cloth.isResting, 15.0), "the pushed cloth never settled");
        holder.transform.position += new Vector3(0.5f, 0f, 0f);
        host.Run(0.2);
        Assert.False(cloth.isResting);
        // Vertex 0 is a pinned corner, so it should follow the 0.5 m move almost entirely.
        Assert.True(cloth.WorldVertices[0].X > still[0].X + 0.4f, "the cloth stayed behind its moved object");
    }

    [Fact]
    public void ResetAndSwitchingOffAndOnRestartTheClothWhileClearingMotionCarriesIt()
    {
        using var host = PhysicsRig.Host();
        var cloth = Banner(out var holder);
        host.Run(1.0);
        var settled = cloth.vertices;

        holder.transform.position += new Vector3(3f, 0, 0);
        // Called after the move and before the next step, so the 3 m jump is not taken as motion.
        // The vertices are relative to the holder and so should barely change.
        cloth.ClearTransformMotion();
        host.Step(1);
        var carried = cloth.vertices;
        for (int i = 0; i < settled.Length; i++) Assert.True(Vector3.Distance(settled[i], carried[i]) < 0.01f, "the cloth swung after a cleared move");

        holder.transform.position += new Vector3(0, 0, 0.5f);
        host.Step(3); // an uncleared jump makes it swing
        Assert.Contains(cloth.vertices, p => Math.Abs(p.Z) > 0.05f);

        cloth.Reset();
        // No step runs between Reset and these checks, so the flat starting sheet must be back at
        // once.
        Assert.Equal(-1f, cloth.vertices[115].Y, 4);
        Assert.Equal(0f, cloth.vertices[115].Z, 4);
        host.Step(5);
        cloth.enabled = false;
        cloth.enabled = true;
        Assert.Equal(0f, cloth.vertices[115].Z, 4);
    }
}
