using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The pirate cave's dock planks under the ball and the pins: the drawn models ride the planks' height
/// straight up from their bodies, however the bodies turn, and sit on them again off the dock and back in hand.
/// </summary>
public class PlankRideTests
{
    /// <summary>A model's meshes and the vertices they had with no raise.</summary>
    private sealed class Model
    {
        private readonly (MeshRenderer renderer, Vector3[] start)[] meshes;

        public Model(Component body) =>
            meshes = body.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.mesh is not null)
                .Select(r => (r, r.mesh!.vertices)).ToArray();

        /// <summary>
        /// Where the drawn model is against its body: the one world offset of every vertex from where the body
        /// puts it unraised (the largest spread between vertices goes into <paramref name="spread"/>).
        /// </summary>
        public Vector3 Offset(out float spread)
        {
            Assert.NotEmpty(meshes);
            Vector3? first = null;
            spread = 0f;
            foreach (var (renderer, start) in meshes)
            {
                var now = renderer.mesh!.vertices;
                var t = renderer.transform;
                foreach (int k in new[] { 0, now.Length / 3, now.Length / 2, now.Length - 1 })
                {
                    var d = t.TransformPoint(now[k]) - t.TransformPoint(start[k]);
                    first ??= d;
                    spread = MathF.Max(spread, Vector3.Distance(d, first.Value));
                }
            }
            return first!.Value;
        }
    }

    private const float Tolerance = 3e-4f;

    private static void AssertRaisedStraightUp(Model model, string when, bool overThePlanks)
    {
        var d = model.Offset(out float spread);
        Assert.True(spread < Tolerance, $"{when}: the model is bent out of shape ({spread * 1000:0.00} mm)");
        Assert.True(new Vector2(d.X, d.Z).Length() < Tolerance, $"{when}: the model sits {d * 1000} mm off its body");
        // the planks' tops sag a few millimetres under the lane; off the dock the model sits on its body
        if (overThePlanks) Assert.InRange(d.Y, -0.012f, 0f);
        else Assert.True(MathF.Abs(d.Y) < Tolerance, $"{when}: the model sits {d.Y * 1000:0.00} mm off its body, with no plank under it");
    }

    [Fact]
    public void TheBallsModelRidesThePlanksStraightUpWhileItRollsAndSitsOnTheBallBackInHand()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02, theme: Environment.THEME.PIRATE);
        var ball = lane.Ball;
        ball.NextShot();
        var model = new Model(ball);
        Assert.Equal(Vector3.Zero, model.Offset(out _));

        // a hooking ball rolls down the dock, turning in every direction
        lane.Game.SetSpin(1f);
        lane.Game.LaunchBall(Vector3.Normalize(new Vector3(0.03f, 0f, 1f)), 7f, ForceMode.VelocityChange);
        bool raised = false;
        for (int step = 0; step < 80; step++)
        {
            lane.Host.Step(1);
            AssertRaisedStraightUp(model, $"rolling, step {step}", overThePlanks: true);
            raised |= model.Offset(out _).Y < -0.002f;
        }
        Assert.True(raised, "the model never followed a plank");

        // the next ball: back in hand, the model on the ball again
        Assert.True(lane.Host.RunUntil(() => lane.NextShots > 0, 30), "the shot never ended");
        lane.Host.Step(1);
        AssertRaisedStraightUp(model, "back in hand", overThePlanks: true);
        ball.NextShot();
        Assert.Equal(Vector3.Zero, model.Offset(out _));
    }

    [Fact]
    public void APinsModelFollowsThePlankUnderThePinNotUnderWhereItWasMade()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02, theme: Environment.THEME.PIRATE);
        // the rack stood up as the game stands it (the ride reset on the way)
        lane.Game.ResetPins();
        var pin = lane.Pins.GetPin(0)!;
        var model = new Model(pin);

        // standing on the deck, where no plank runs under it
        lane.Host.Step(10);
        AssertRaisedStraightUp(model, "on its spot", overThePlanks: false);

        // knocked back onto the dock, lying and turning where it lies
        var rb = pin.GetRigidbody();
        rb.position = new Vector3(0.1f, 0.06f, 9f);
        rb.rotation = MathX.Euler(90f, 30f, 0f);
        lane.Host.Step(25);
        bool raised = false;
        for (int step = 0; step < 40; step++)
        {
            rb.angularVelocity = new Vector3(0f, 6f, 0f);
            lane.Host.Step(1);
            AssertRaisedStraightUp(model, $"turning on the dock, step {step}", overThePlanks: true);
            raised |= model.Offset(out _).Y < -0.002f;
        }
        Assert.True(raised, "the model never followed the plank under it");

        // put back on its spot: on its body again
        lane.Game.ResetPins();
        lane.Host.Step(10);
        AssertRaisedStraightUp(model, "back on its spot", overThePlanks: false);
    }
}
