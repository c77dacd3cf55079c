using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>Friction and bounciness: the combine rule and changes on live contacts.</summary>
public class MaterialTests
{
    private static (Rigidbody block, BoxCollider floor) SlidingBlock(PhysicsMaterial? floorMaterial, PhysicsMaterial? blockMaterial, float speed)
    {
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        var fc = floor.AddComponent<BoxCollider>();
        fc.size = new Vector3(100, 1, 100);
        fc.material = floorMaterial;
        var o = new SceneObject("Block");
        o.transform.position = new Vector3(0, 0.1f, 0);
        var bc = o.AddComponent<BoxCollider>();
        bc.size = new Vector3(1, 0.2f, 1);
        bc.material = blockMaterial;
        var rb = o.AddComponent<Rigidbody>();
        rb.angularDrag = 0;
        return (rb, fc);
    }

    [Theory]
    [InlineData(0.6f, 0.2f, 0.4f)]
    [InlineData(0.4f, 0.0f, 0.2f)]
    [InlineData(-1f, 0.2f, 0.4f)]   // no floor material: the default 0.6
    public void AContactTakesTheAverageOfBothFrictions(float floorFriction, float blockFriction, float expected)
    {
        using var host = PhysicsRig.Host();
        var floorMat = floorFriction < 0 ? null : new PhysicsMaterial("floor", floorFriction, floorFriction, 0);
        var (rb, _) = SlidingBlock(floorMat, new PhysicsMaterial("block", blockFriction, blockFriction, 0), 0f);
        host.Run(1.0); // settle
        rb.velocity = new Vector3(4, 0, 0);
        host.Step(25);
        float decel = (4f - rb.velocity.X) / 0.5f;
        Assert.Equal(expected * 9.81f, decel, 1);
    }

    [Fact]
    public void AFrictionChangeReachesAContactThatIsAlreadySliding()
    {
        using var host = PhysicsRig.Host();
        var surface = new PhysicsMaterial("surface", 0.5f, 0.5f, 0);
        var (rb, _) = SlidingBlock(surface, surface, 0f);
        host.Run(1.0);
        rb.velocity = new Vector3(6, 0, 0);
        host.Step(10);
        var before = rb.velocity.X;
        Assert.True(before < 5.2f, "friction slows the block");

        surface.dynamicFriction = 0f; // iced over
        host.Step(1);
        var oiled = rb.velocity.X;
        host.Step(10);
        Assert.Equal(oiled, rb.velocity.X, 3);
        Assert.True(before - oiled < 0.01f, "the old friction still acted after the change");

        surface.dynamicFriction = 0.5f; // dry again
        host.Step(1);
        Assert.Equal(oiled - 0.5f * 9.81f * 0.02f, rb.velocity.X, 2);
    }

    // a ball dropped at 5 m/s onto the floor at x: the share of its speed it leaves the floor with
    private static Func<float> Dropped(PhysicsMaterial? ballMaterial, float x)
    {
        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(x, 0.5f, 0);
        ball.AddComponent<SphereCollider>().material = ballMaterial;
        var rb = ball.AddComponent<Rigidbody>();
        rb.velocity = new Vector3(0, -5, 0);
        float before = 0, after = 0, last = 0;
        return () =>
        {
            var v = rb.velocity.Y;
            if (before == 0 && last < -4f && v > last + 1f) { before = last; after = v; }
            last = v;
            return before == 0 ? float.NaN : -after / before;
        };
    }

    private static BoxCollider Floor(PhysicsMaterial floorMaterial)
    {
        var (_, floor) = SlidingBlock(floorMaterial, null, 0f);
        SceneObject.Destroy(floor.transform.root.gameObject.scene!.RootObjects.First(o => o.name == "Block"));
        return floor;
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f)]
    public void ABounceTakesTheAverageOfBothBouncinesses(float ballBounce, float floorBounce, float expectedRatio)
    {
        using var host = PhysicsRig.Host();
        Floor(new PhysicsMaterial("floor", 0.5f, 0.5f, floorBounce));
        var ratio = Dropped(new PhysicsMaterial("ball", 0.5f, 0.5f, ballBounce), 0f);
        for (int i = 0; i < 30; i++) { host.Step(1); ratio(); }
        Assert.Equal(expectedRatio, ratio(), 1);
    }

    // a pair given a bounce of its own takes it whichever of the two was given it, and a material paired with
    // itself takes it where two bodies of it meet; a third material on the same floor keeps the mean
    [Theory]
    [InlineData("ball")]
    [InlineData("floor")]
    [InlineData("itself")]
    public void APairGivenItsOwnBounceTakesItEitherWayRound(string givenTo)
    {
        using var host = PhysicsRig.Host();
        var floorMat = new PhysicsMaterial("floor", 0.5f, 0.5f, 0.2f);
        var ballMat = givenTo == "itself" ? floorMat : new PhysicsMaterial("ball", 0.5f, 0.5f, 0.2f);
        if (givenTo == "floor") floorMat.SetPair(ballMat, bounciness: 0.8f);
        else ballMat.SetPair(floorMat, bounciness: 0.8f);
        Floor(floorMat);
        var paired = Dropped(ballMat, -2f);
        var other = Dropped(new PhysicsMaterial("other", 0.5f, 0.5f, 0.6f), 2f);
        for (int i = 0; i < 30; i++) { host.Step(1); paired(); other(); }
        Assert.Equal(0.8f, paired(), 1);
        Assert.Equal(0.4f, other(), 1);
    }

    // a pair's own friction reaches a contact already sliding; given again from the other side with the friction
    // left out, the pair keeps the mean friction
    [Fact]
    public void APairsOwnFrictionReachesASlidingContactAndLeftOutKeepsTheMean()
    {
        using var host = PhysicsRig.Host();
        var floorMat = new PhysicsMaterial("floor", 0.5f, 0.5f, 0f);
        var blockMat = new PhysicsMaterial("block", 0.3f, 0.3f, 0f);
        var (rb, _) = SlidingBlock(floorMat, blockMat, 0f);
        host.Run(1.0);
        rb.velocity = new Vector3(6, 0, 0);
        host.Step(1);
        floorMat.SetPair(blockMat, friction: 0f);
        host.Step(1);
        var iced = rb.velocity.X;
        host.Step(10);
        Assert.Equal(iced, rb.velocity.X, 3);

        blockMat.SetPair(floorMat, bounciness: 0f);
        var before = rb.velocity.X;
        host.Step(10);
        Assert.Equal(0.4f * 9.81f, (before - rb.velocity.X) / 0.2f, 1);
    }

    // a heavy rolling ball met head-on by a light block at rest, both floating, both as bouncy as given and without
    // friction: the block leaves at (1 + e) M / (M + m) of the ball's speed and the ball keeps its roll (a push through
    // a sphere's centre cannot turn it), whether the ball is swept (it closes the last gap within a step) or not
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, 0.6f)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, 0.6f)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, 0.2f)]
    [InlineData(CollisionDetectionMode.ContinuousDynamic, 0f)]
    public void AFastBallGivesWhatItHitsItsBounceSweptOrNot(CollisionDetectionMode mode, float bounce)
    {
        using var host = PhysicsRig.Host();
        var material = new PhysicsMaterial("hard", 0f, 0f, bounce);
        Rigidbody Floating(Collider shape, float mass)
        {
            shape.material = material;
            var body = shape.gameObject.AddComponent<Rigidbody>();
            body.mass = mass;
            body.useGravity = false;
            return body;
        }
        var ball = Floating(new SceneObject("Ball").AddComponent<SphereCollider>(), 7f);
        ball.GetComponent<SphereCollider>()!.radius = 0.1f;
        ball.collisionDetectionMode = mode;
        // light to turn, as the game's balls are, so a push off the centre shows at once
        ball.inertiaTensor = new Vector3(0.08f * 7f * 0.01f);
        ball.maxAngularVelocity = 200f;
        var box = new SceneObject("Block").AddComponent<BoxCollider>();
        box.transform.position = new Vector3(0, 0, 1.03f);
        box.size = new Vector3(0.12f, 0.12f, 0.12f);
        var block = Floating(box, 1.5f);
        host.Step(1);
        ball.velocity = new Vector3(0, 0, 8f); // 16 cm a step
        var roll = new Vector3(80f, 0, 0);
        ball.angularVelocity = roll;
        host.Step(15);
        Assert.True(Vector3.Distance(roll, ball.angularVelocity) < 2f, $"the ball's roll went from {roll} to {ball.angularVelocity}");
        float expected = (1f + bounce) * 7f / 8.5f * 8f;
        Assert.InRange(block.velocity.Z, expected - 0.4f, expected + 0.4f);
        // what the block took the ball gave up
        Assert.Equal(7f * 8f, 7f * ball.velocity.Z + 1.5f * block.velocity.Z, 0);
    }

    [Fact]
    public void BadMaterialValuesAreClamped()
    {
        var m = new PhysicsMaterial("m") { dynamicFriction = -2f, bounciness = 3f, staticFriction = float.NaN };
        Assert.Equal(0f, m.dynamicFriction);
        Assert.Equal(1f, m.bounciness);
        Assert.Equal(PhysicsMaterial.DefaultFriction, m.staticFriction);
    }
}
