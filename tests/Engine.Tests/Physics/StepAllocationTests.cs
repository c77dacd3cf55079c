using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>What a physics step costs the garbage collector once a scene has been played a few times.</summary>
public class StepAllocationTests
{
    /// <summary>Listens to contacts, so that every begin and end is delivered.</summary>
    private sealed class Listener : Component, ICollisionHandler
    {
        public int heard;
        public void OnCollisionEnter(Collision c) => heard++;
        public void OnCollisionExit(Collision c) => heard++;
    }

    /// <summary>
    /// A swept ball into a rack of ten posts, thrown from a different place each time and the rack stood up
    /// again: after three throws, no step of the next twenty allocates, though each new throw brings the
    /// ball, the posts and the ground together in ways not seen before.
    /// </summary>
    [Fact]
    public void AStrikeAllocatesNothingOnceTheSceneHasBeenPlayed()
    {
        using var host = PhysicsRig.Host();
        var world = PhysicsWorld.Of(host.Runtime);
        world.collisionPasses = 2;
        PhysicsRig.Ground();
        var spots = new List<Vector3>();
        for (int row = 0; row < 4; row++)
            for (int i = 0; i <= row; i++)
                spots.Add(new Vector3((i - row * 0.5f) * 0.305f, 0f, 10f + row * 0.264f));
        var posts = spots.Select((s, i) => PhysicsRig.Post(s, height: 0.38f, radius: 0.06f, name: $"Post{i + 1}")).ToList();
        foreach (var p in posts) { p.mass = 1.5f; p.gameObject.AddComponent<Listener>(); }
        var ball = PhysicsRig.Sphere(new Vector3(0f, 0.108f, 6f), radius: 0.108f, mass: 6.8f, name: "Ball");
        ball.collisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        ball.maxAngularVelocity = 100f;
        var listener = ball.gameObject.AddComponent<Listener>();
        host.Run(1.0);

        var faults = new List<string>();
        var random = new Random(3);
        for (int throwIndex = 0; throwIndex < 23; throwIndex++)
        {
            for (int i = 0; i < posts.Count; i++)
            {
                posts[i].position = spots[i];
                posts[i].rotation = Quaternion.Identity;
                posts[i].velocity = posts[i].angularVelocity = Vector3.Zero;
            }
            float x = (float)(random.NextDouble() * 0.3 - 0.15), angle = (float)(random.NextDouble() * 6 - 3) * MathF.PI / 180f;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            ball.position = new Vector3(x, 0.108f, 10f) - dir * 1.5f;
            ball.velocity = dir * 8f;
            ball.angularVelocity = Vector3.Cross(Vector3.UnitY, dir * 8f) / 0.108f;
            host.Step(1);
            for (int step = 0; step < 60; step++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(1);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (throwIndex >= 3 && bytes != 0) faults.Add($"throw {throwIndex}, step {step}: {bytes} B");
            }
        }
        Assert.True(listener.heard > 20, $"the ball heard only {listener.heard} contacts");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
