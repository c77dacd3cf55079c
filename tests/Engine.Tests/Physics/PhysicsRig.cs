using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>Plain shapes for the physics tests: a headless runtime stepping 0.02 s frames, a wide ground and simple bodies.</summary>
internal static class PhysicsRig
{
    /// <summary>Half the width of the ground box on x and z.</summary>
    public const float GroundHalfSize = 20f;

    public static HeadlessHost Host(int seed = 1)
    {
        var host = new HeadlessHost(seed) { FrameTime = 0.02 };
        PhysicsWorld.Of(host.Runtime);
        return host;
    }

    /// <summary>A static box 40 m square, its top at y = 0.</summary>
    public static SceneObject Ground(PhysicsMaterial? material = null)
    {
        var o = new SceneObject("Ground") { tag = "Ground" };
        o.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(2 * GroundHalfSize, 1f, 2 * GroundHalfSize);
        box.material = material;
        return o;
    }

    /// <summary>A dynamic sphere of <paramref name="radius"/> and <paramref name="mass"/> at <paramref name="at"/>.</summary>
    public static Rigidbody Sphere(Vector3 at, float radius = 0.5f, float mass = 1f, string name = "Sphere")
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<SphereCollider>().radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>A dynamic box of <paramref name="size"/> at <paramref name="at"/>.</summary>
    public static Rigidbody Box(Vector3 at, Vector3 size, float mass = 1f, string name = "Box")
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<BoxCollider>().size = size;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    /// <summary>An upright cylinder standing on its end: its origin is at the bottom, <paramref name="height"/> tall.</summary>
    public static Rigidbody Post(Vector3 at, float height = 1f, float radius = 0.1f, string name = "Post")
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var c = o.AddComponent<CylinderCollider>();
        c.radius = radius;
        c.height = height;
        c.center = new Vector3(0f, height / 2f, 0f);
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>Leaning more than 30° from upright.</summary>
    public static bool IsTipped(Rigidbody body) =>
        Vector3.Transform(Vector3.UnitY, body.rotation).Y < MathF.Cos(30f * MathF.PI / 180f);
}
