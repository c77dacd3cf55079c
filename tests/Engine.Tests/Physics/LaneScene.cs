using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>
/// A bowling lane built for the physics tests: a lane-sized floor as one body (top at y = 0), ten pins
/// of a lathe-profile convex hull on the standard spots, and a 7 kg ball.
/// </summary>
internal static class LaneScene
{
    public const float HeadPinZ = 18.288f;
    public const float LaneWidth = 1.0541f;
    public const float LaneLength = 19.16f; // foul line to the pit edge (the deck runs 0.87 m past the head pin)
    public const float BallRadius = 0.108f;
    public const float BallMass = 7f;
    public const float PinMass = 1.55f;
    public const float PinHeight = 0.381f;

    // (height, diameter) in inches: base, belly (4.766 in at 4.5 in), shoulder, head, top
    private static readonly (float h, float d)[] Profile =
    {
        (0f, 2.031f), (0.75f, 2.828f), (2.25f, 3.906f), (3.375f, 4.510f), (4.5f, 4.766f), (5.875f, 4.563f),
        (7.25f, 3.703f), (8.625f, 2.472f), (13.5f, 2.547f), (14.5f, 2.094f), (15f, 1.0f),
    };

    /// <summary>11 rings of 16 points, origin at the centre of the pin's base.</summary>
    public static Vector3[] PinPoints()
    {
        const float inch = 0.0254f;
        var pts = new List<Vector3>();
        foreach (var (h, d) in Profile)
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.Tau / 16f;
                pts.Add(new Vector3(d * 0.5f * inch * MathF.Cos(a), h * inch, d * 0.5f * inch * MathF.Sin(a)));
            }
        return pts.ToArray();
    }

    /// <summary>Spot of rack index k (0 = head pin, 1–2 second row from the left, … 6–9 back row).</summary>
    public static Vector3 Spot(int k)
    {
        int row = k < 1 ? 0 : k < 3 ? 1 : k < 6 ? 2 : 3;
        int first = row * (row + 1) / 2;
        int j = k - first;
        return new Vector3(0.3048f * (j - row / 2f), 0f, HeadPinZ + 0.2640f * row);
    }

    // surfaces: a dry deck, lacquered pins, a polished ball (contacts take the average of two values)
    public static readonly PhysicsMaterial DeckMaterial = new("deck", 0.3f, 0.3f, 0f);
    public static readonly PhysicsMaterial PinMaterial = new("pin", 0.15f, 0.15f, 0f);
    public static readonly PhysicsMaterial BallMaterial = new("ball", 0.15f, 0.15f, 0f);

    public static SceneObject Floor()
    {
        var o = new SceneObject("Lane") { tag = "Lane" };
        o.transform.position = new Vector3(0f, -0.05f, LaneLength / 2f);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(LaneWidth, 0.1f, LaneLength);
        box.material = DeckMaterial;
        return o;
    }

    public static Rigidbody Pin(Vector3 spot, int index = 0)
    {
        var o = new SceneObject("Pin" + (index + 1)) { tag = "Pin" };
        o.transform.position = spot;
        var hull = o.AddComponent<ConvexHullCollider>();
        hull.points = PinPoints();
        hull.material = PinMaterial;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = PinMass;
        // a knocked pin tumbles at 20 to 40 rad/s; the default cap of 7 rad/s keeps pins from flying and leaves splits
        rb.maxAngularVelocity = 50f;
        return rb;
    }

    public static Rigidbody[] Rack()
    {
        var pins = new Rigidbody[10];
        for (int k = 0; k < 10; k++) pins[k] = Pin(Spot(k), k);
        return pins;
    }

    public static Rigidbody Ball(Vector3 position)
    {
        var o = new SceneObject("Ball") { tag = "Ball" };
        o.transform.position = position;
        var sphere = o.AddComponent<SphereCollider>();
        sphere.radius = BallRadius;
        sphere.material = BallMaterial;
        var rb = o.AddComponent<Rigidbody>();
        rb.mass = BallMass;
        rb.angularDrag = 0f;
        rb.maxAngularVelocity = 77f;
        rb.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        return rb;
    }

    /// <summary>
    /// Rolls the ball at <paramref name="speed"/> so that its centre crosses the head pin's line
    /// <paramref name="offset"/> metres to the right, travelling <paramref name="angleDegrees"/> towards the left.
    /// </summary>
    public static void Throw(Rigidbody ball, float offset, float angleDegrees, float speed, float runUp = 1.5f)
    {
        float a = angleDegrees * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        var atPins = new Vector3(offset, BallRadius, HeadPinZ);
        ball.position = atPins - dir * runUp;
        ball.velocity = dir * speed;
        ball.angularVelocity = Vector3.Cross(Vector3.UnitY, dir * speed) / BallRadius;
    }

    /// <summary>Down when tilted more than 30° or off the deck (fallen below the lane top or past its end or sides).</summary>
    public static bool IsDown(Rigidbody pin)
    {
        var up = Vector3.Transform(Vector3.UnitY, pin.rotation);
        var p = pin.position;
        return up.Y < MathF.Cos(30f * MathF.PI / 180f) || p.Y < -0.02f || Math.Abs(p.X) > LaneWidth / 2f || p.Z > LaneLength;
    }

    public static int CountDown(Rigidbody[] pins) => pins.Count(IsDown);

    public static HeadlessHost Host(int seed = 1)
    {
        var host = new HeadlessHost(seed) { FrameTime = 0.02 };
        PhysicsWorld.Of(host.Runtime);
        return host;
    }
}
