/*
 * Checks which colliders may meet and which ones a ray can see. The collision tests let balls fall
 * or rest on a floor, or sit in a trigger, and judge a filter by where the ball ends up or how
 * many enters were counted. The ray tests line up boxes along z and compare the hit with face
 * positions worked out from centre and size. Box and Ball build the objects, and the host is
 * opened before them in every test.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>The layer matrix, per-pair ignores and ray casts.</summary>
public class FilterTests
{
    private static SceneObject Box(string name, Vector3 at, int layer = 0, bool trigger = false, float size = 1f)
    {
        var o = new SceneObject(name) { layer = layer };
        o.transform.position = at;
        var b = o.AddComponent<BoxCollider>();
        b.size = new Vector3(size);
        b.isTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Gravity is left on, so an unsupported ball falls; that is how the tests tell an ignored
    /// floor from a solid one.
    /// </summary>
    private static Rigidbody Ball(Vector3 at, int layer = 0)
    {
        var o = new SceneObject("Ball") { layer = layer };
        o.transform.position = at;
        o.AddComponent<SphereCollider>().radius = 0.25f;
        return o.AddComponent<Rigidbody>();
    }

    [Theory]
    [InlineData(8, 9, false, false)]
    [InlineData(8, 9, true, true)]
    [InlineData(8, 8, true, true)]    // a layer against itself
    [InlineData(8, 10, true, false)]  // only the ignored pair of layers is affected
    public void TheLayerMatrixDecidesWhoMeets(int ballLayer, int ignoredWith, bool ignore, bool fallsThrough)
    {
        using var host = PhysicsRig.Host();
        // In the last row layers 8 and 10 are ignored but the floor goes on 9, so the ball must
        // still land. In the other rows the floor is on the very layer named in the pair.
        var floorLayer = ignoredWith == 10 ? 9 : ignoredWith;
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), floorLayer, size: 1f);
        // Widens the unit cube into a slab whose top stays at y = 0, since its centre is at -0.5
        // and its height is still 1.
        floor.GetComponent<BoxCollider>()!.size = new Vector3(10, 1, 10);
        if (ignore) Physics.IgnoreLayerCollision(ballLayer, ignoredWith);
        // The layers are passed in the opposite order to the call that set them, which checks that
        // the matrix is symmetric.
        Assert.Equal(ignore, Physics.GetIgnoreLayerCollision(ignoredWith, ballLayer));
        var ball = Ball(new Vector3(0, 0.5f, 0), ballLayer);
        host.Run(1.0);
        Assert.Equal(fallsThrough, ball.position.Y < 0f);
    }

    [Fact]
    public void IgnoringLayersOrAPairAtRunTimeDropsAContactAlreadyResting()
    {
        using var host = PhysicsRig.Host();
        var floor = Box("Floor", new Vector3(0, -0.5f, 0), 9);
        var floorCol = floor.GetComponent<BoxCollider>()!;
        floorCol.size = new Vector3(10, 1, 10);
        var a = Ball(new Vector3(-1, 0.25f, 0), 8);
        var b = Ball(new Vector3(1, 0.25f, 0), 8);
        host.Run(2.5);
        // Both balls must be asleep first, so that the filter change has to reach bodies at rest
        // and not just ones still moving.
        Assert.True(a.IsSleeping() && b.IsSleeping());

        Physics.IgnoreCollision(a.GetComponent<SphereCollider>()!, floorCol);
        Assert.True(Physics.GetIgnoreCollision(floorCol, a.GetComponent<SphereCollider>()!));
        host.Run(0.5);
        // Half a second of free fall is about 1.2 m, taking the ball from 0.25 to roughly -1, well
        // past the limit. The second ball shares its layer and must stay put, as only one pair was
        // ignored.
        Assert.True(a.position.Y < -0.3f, "the ignored pair still touches");
        Assert.Equal(0.25f, b.position.Y, 2);

        Physics.IgnoreLayerCollision(8, 9);
        host.Run(0.5);
        Assert.True(b.position.Y < -0.3f, "the ignored layers still touch");

        Physics.IgnoreLayerCollision(8, 9, false);
        // A fresh ball is needed because the other two have already dropped below the floor. It
        // rests at its radius, 0.25, once the layers meet again.
        var c = Ball(new Vector3(3, 0.25f, 0), 8);
        host.Run(0.5);
        Assert.Equal(0.25f, c.position.Y, 2);
    }

    [Fact]
    public void AnIgnoredPairAlsoSilencesTriggers()
    {
        using var host = PhysicsRig.Host();
        var zone = Box("Zone", Vector3.Zero, trigger: true, size: 2);
        var ball = Ball(new Vector3(5, 0, 0));
        ball.useGravity = false;
        Physics.IgnoreCollision(zone.GetComponent<Collider>()!, ball.GetComponent<Collider>()!);
        var seen = zone.AddComponent<Counter>();
        // The ball is put inside the zone while the pair is ignored and does not move afterwards,
        // so the single enter further down can only come from lifting the ignore.
        ball.position = Vector3.Zero;
        host.Step(2);
        Assert.Equal(0, seen.enters);
        Physics.IgnoreCollision(zone.GetComponent<Collider>()!, ball.GetComponent<Collider>()!, false);
        host.Step(1);
        Assert.Equal(1, seen.enters);
    }

    private sealed class Counter : Component, ITriggerHandler
    {
        public int enters;
        public void OnTriggerEnter(Collider other) => enters++;
    }

    /// <summary>
    /// The mask has one bit per layer, so 1 &lt;&lt; 8 sees only "Near". A unit box centred at z =
    /// 5 has its front face at 4.5, which is why a ray of length 4 misses it. With both bits set
    /// the nearer box wins.
    /// </summary>
    [Theory]
    [InlineData(1 << 8, 100f, "Near", 4.5f)]
    [InlineData(1 << 9, 100f, "Far", 9.5f)]
    [InlineData((1 << 8) | (1 << 9), 100f, "Near", 4.5f)]
    [InlineData(1 << 10, 100f, null, 0f)]
    [InlineData(1 << 8, 4f, null, 0f)]          // too short
    [InlineData(Physics.DefaultRaycastLayers, 100f, "Near", 4.5f)]
    public void RayCastsSeeOnlyTheMaskedLayers(int mask, float maxDistance, string? expected, float distance)
    {
        using var host = PhysicsRig.Host();
        Box("Near", new Vector3(0, 0, 5), 8);
        Box("Far", new Vector3(0, 0, 10), 9);
        bool hit = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, maxDistance, mask);
        Assert.Equal(expected is not null, hit);
        // A miss leaves no hit data to check, and the distance in those rows is just a filler.
        if (!hit) return;
        Assert.Equal(expected, h.gameObject.name);
        Assert.Equal(distance, h.distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), h.point);
        Assert.Equal(-Vector3.UnitZ, h.normal);
    }

    [Fact]
    public void PointerRaysPassThroughTriggersAndTheIgnoreRaycastLayer()
    {
        using var host = PhysicsRig.Host();
        Box("Zone", new Vector3(0, 0, 3), trigger: true);
        Box("Hidden", new Vector3(0, 0, 4), layer: 2);
        Box("Wall", new Vector3(0, 0, 6));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Three boxes stand in line: a trigger, one on layer 2 and a plain wall. The pointer's
        // raycaster must skip the first two even though it is given the same default mask as the
        // plain cast below.
        Assert.True(host.Runtime.Raycaster!.Raycast(ray, 100f, Physics.DefaultRaycastLayers, out var pointer));
        Assert.Equal("Wall", pointer.gameObject.name);
        Assert.True(Physics.Raycast(ray, out var h));
        Assert.Equal("Zone", h.gameObject.name); // plain casts hit triggers unless told not to
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, Physics.DefaultRaycastLayers, hitTriggers: false));
        Assert.Equal("Wall", h.gameObject.name);

        // With all layers allowed, the layer 2 box shows up too, and the hits must come nearest
        // first. Each distance is the centre's z less half a metre.
        var all = Physics.RaycastAll(ray, 100f, Physics.AllLayers);
        Assert.Equal(new[] { "Zone", "Hidden", "Wall" }, all.Select(x => x.gameObject.name));
        Assert.Equal(new[] { 2.5f, 3.5f, 5.5f }, all.Select(x => MathF.Round(x.distance, 3)));
    }

    [Fact]
    public void ARayStartingInsideAColliderDoesNotHitItAndMeshCollidersAreHit()
    {
        using var host = PhysicsRig.Host();
        // This cube reaches 1 m each way, so the ray below starts inside it and must pass out
        // through its bottom face unreported to reach the mesh at y = -3.
        Box("Around", Vector3.Zero, size: 2);
        var ground = new SceneObject("Ground");
        ground.transform.position = new Vector3(0, -3, 0);
        // Two triangles form a 10 by 10 square sharing the diagonal x = z. The ray at (0.3, 0.2)
        // lies off that edge, so it meets one triangle's interior.
        ground.AddComponent<MeshCollider>().SetMesh(
            new[] { new Vector3(-5, 0, -5), new Vector3(5, 0, -5), new Vector3(5, 0, 5), new Vector3(-5, 0, 5) },
            new[] { 0, 2, 1, 0, 3, 2 });
        Assert.True(Physics.Raycast(new Vector3(0.3f, 0, 0.2f), -Vector3.UnitY, out var h));
        Assert.Equal("Ground", h.gameObject.name);
        Assert.Equal(-3f, h.point.Y, 4);
        // Either sign of the normal is accepted, so the test does not depend on the winding of the
        // triangles.
        Assert.True(Math.Abs(h.normal.Y) > 0.999f);
        Assert.Null(h.rigidbody);

        // At x = 2 the ball falls clear of the cube, whose side is at x = 1, and rests one radius
        // above the mesh: -3 + 0.25 = -2.75.
        var ball = Ball(new Vector3(2, 0, 0));
        host.Run(2.0); // a ball comes to rest on the mesh
        Assert.Equal(-2.75f, ball.position.Y, 2);
        Assert.True(Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out h));
        Assert.Same(ball, h.rigidbody);
    }
}
