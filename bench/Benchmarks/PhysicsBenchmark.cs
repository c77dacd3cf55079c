using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tenpin.Engine;

namespace Tenpin.Benchmarks;

/// <summary>
/// Physics steps while a ball drives through a full rack: a lane floor, ten hull pins and a 7 kg ball at
/// 8 m/s hitting the pocket. Each operation puts the scene back 0.3 m before the impact and runs 25 steps
/// (0.5 s of pin action); the figures are per step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const int StepsPerThrow = 25;
    private const float Dt = 0.02f;

    [Params(4, 8)]
    public int SubSteps;

    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;
    private IEngineModule module = null!;
    private Rigidbody ball = null!;
    private readonly Rigidbody[] pins = new Rigidbody[10];
    private readonly Vector3[] spots = new Vector3[10];

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(1) { FrameTime = Dt };
        host.Runtime.MakeCurrent();
        world = PhysicsWorld.Of(host.Runtime);
        module = world;
        world.subSteps = SubSteps; // 16 solver and 8 relaxation iterations, the defaults

        var deck = new PhysicsMaterial("deck", 0.3f, 0.3f, 0f);
        var pinMaterial = new PhysicsMaterial("pin", 0.15f, 0.15f, 0f);
        var lane = new SceneObject("Lane");
        lane.transform.position = new Vector3(0f, -0.05f, 19.16f / 2f);
        var box = lane.AddComponent<BoxCollider>();
        box.size = new Vector3(1.0541f, 0.1f, 19.16f);
        box.material = deck;

        var points = PinPoints();
        for (int k = 0; k < 10; k++)
        {
            int row = k < 1 ? 0 : k < 3 ? 1 : k < 6 ? 2 : 3;
            int j = k - row * (row + 1) / 2;
            spots[k] = new Vector3(0.3048f * (j - row / 2f), 0f, 18.288f + 0.2640f * row);
            var o = new SceneObject("Pin" + (k + 1));
            o.transform.position = spots[k];
            var hull = o.AddComponent<ConvexHullCollider>();
            hull.points = points;
            hull.material = pinMaterial;
            pins[k] = o.AddComponent<Rigidbody>();
            pins[k].mass = 1.55f;
            pins[k].maxAngularVelocity = 50f;
        }

        var b = new SceneObject("Ball");
        var sphere = b.AddComponent<SphereCollider>();
        sphere.radius = 0.108f;
        sphere.material = new PhysicsMaterial("ball", 0.15f, 0.15f, 0f);
        ball = b.AddComponent<Rigidbody>();
        ball.mass = 7f;
        ball.angularDrag = 0f;
        ball.maxAngularVelocity = 77f;
        ball.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;

        for (int i = 0; i < 20; i++) Throw(); // warm the pools, caches and the JIT
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = StepsPerThrow)]
    public void StepWithBallAndTenPins() => Throw();

    private void Throw()
    {
        for (int k = 0; k < 10; k++)
        {
            pins[k].position = spots[k];
            pins[k].rotation = Quaternion.Identity;
            pins[k].velocity = Vector3.Zero;
            pins[k].angularVelocity = Vector3.Zero;
        }
        float a = 5f * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        ball.position = new Vector3(0.065f, 0.108f, 18.288f) - dir * 0.3f;
        ball.velocity = dir * 8f;
        ball.angularVelocity = Vector3.Cross(Vector3.UnitY, dir * 8f) / 0.108f;
        for (int i = 0; i < StepsPerThrow; i++)
        {
            module.FixedStep(Dt);
            module.AfterFixedStep(Dt);
        }
    }

    private static Vector3[] PinPoints()
    {
        (float h, float d)[] profile =
        {
            (0f, 2.031f), (0.75f, 2.828f), (2.25f, 3.906f), (3.375f, 4.510f), (4.5f, 4.766f), (5.875f, 4.563f),
            (7.25f, 3.703f), (8.625f, 2.472f), (13.5f, 2.547f), (14.5f, 2.094f), (15f, 1.0f),
        };
        var pts = new List<Vector3>();
        foreach (var (h, d) in profile)
            for (int k = 0; k < 16; k++)
            {
                float ang = k * MathF.Tau / 16f;
                pts.Add(new Vector3(d * 0.0127f * MathF.Cos(ang), h * 0.0254f, d * 0.0127f * MathF.Sin(ang)));
            }
        return pts.ToArray();
    }
}
