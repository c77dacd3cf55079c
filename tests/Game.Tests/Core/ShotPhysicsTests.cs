using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// Balls rolled under physics on the real scene, from the launch to the end of the shot by the pit or
/// the catcher: gutter balls, pocket hits, head-on hits and repeatability. The random source is seeded
/// and the physics runs on one thread, so a throw always gives the same pins.
/// </summary>
public class ShotPhysicsTests
{
    private readonly ITestOutputHelper output;
    public ShotPhysicsTests(ITestOutputHelper output) => this.output = output;

    /// <summary>How one ball ended: the pins left, the sheet's marks and the game's calls.</summary>
    public sealed record Shot(int[] Standing, int Scored, string Marks, List<string> Events, Vector3 CaughtAt, bool EnteredPit, double Seconds);

    /// <summary>
    /// Rolls the ball through the game from <paramref name="start"/> along <paramref name="direction"/>
    /// at <paramref name="speed"/> (a launch changes its velocity to exactly that), optionally already
    /// rolling, and lets the shot end as the game ends it.
    /// </summary>
    public static Shot Roll(Vector3 start, Vector3 direction, float speed, bool rolling, int seed = 7, float? mass = null)
    {
        using var lane = new LaneFixture(1, 10, seed: seed, frameTime: 0.02, beforeLoad: _ => PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0));
        lane.Replay.disableReplays = true; // the shot alone: no replay after a strike
        if (mass is float m) lane.Ball.SetMass(m);
        lane.Balls.SetBallPosition(start);
        lane.Host.Step(1);
        var caughtAt = Vector3.Zero;
        direction = Vector3.Normalize(direction);
        lane.Game.LaunchBall(direction, speed, ForceMode.VelocityChange);
        if (rolling) lane.Ball.GetRigidbody().angularVelocity = Vector3.Cross(Vector3.UnitY, direction * speed) / lane.Balls.GetBallRadius();
        int shots = lane.NextShots;
        double t = 0;
        while (lane.NextShots == shots && !lane.IsOver && t < 30)
        {
            lane.Host.Step(1);
            t += 0.02;
            if (caughtAt == Vector3.Zero && Catcher.instance!._caughtBall) caughtAt = lane.Balls.GetBallPosition();
        }
        Assert.True(lane.NextShots > shots, "the shot never ended");
        var frame = lane.Sheet.GetFrameData(1, 1)!;
        return new Shot(lane.Pins._standingPins.ToArray(), frame.pins[0], lane.FrameMarks(0, 0), lane.GameEvents.ToList(), caughtAt, Pit.instance!._ballEnteredPit, t);
    }

    /// <summary>A ball whose centre crosses the head pin's line <paramref name="offset"/> to its right, heading left by <paramref name="angle"/> degrees.</summary>
    public static Shot Pocket(float offset, float angle, float speed = 8f, int seed = 7)
    {
        float a = angle * MathF.PI / 180f;
        var dir = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
        var atPins = new Vector3(offset, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ);
        return Roll(atPins - dir * 2.5f, dir, speed, rolling: true, seed: seed);
    }

    [Fact]
    public void AGutterBallScoresNothingAndIsTakenByTheCatcher()
    {
        var shot = Roll(new Vector3(-0.3f, LaneGeometry.BallRadius, -1f), new Vector3(-0.03f, 0f, 1f), 7f, rolling: false);
        Assert.Equal(0, shot.Scored);
        Assert.Equal("-||", shot.Marks);
        Assert.Contains("GutterBall", shot.Events);
        Assert.Equal(Enumerable.Range(1, 10), shot.Standing);
        // caught where the gutter drops into the pit, by the catcher's trigger, not the pit
        Assert.False(shot.EnteredPit);
        Assert.True(shot.CaughtAt.Z > LaneGeometry.DeckEnd - 0.3f && shot.CaughtAt.X < -0.55f, $"caught at {shot.CaughtAt}");
    }

    public static TheoryData<float, float> PocketThrows()
    {
        var data = new TheoryData<float, float>();
        foreach (float offset in new[] { 0.055f, 0.06f, 0.065f, 0.07f, 0.08f })
            foreach (float angle in new[] { 4f, 4.67f, 5.33f, 6f })
                data.Add(offset, angle);
        return data;
    }

    [Fact]
    public void PocketHitsStrikeInMostThrows()
    {
        int strikes = 0;
        var leaves = new List<string>();
        foreach (var row in PocketThrows())
        {
            float offset = (float)row[0], angle = (float)row[1];
            var shot = Pocket(offset, angle);
            bool strike = shot.Standing.Length == 0;
            if (strike)
            {
                strikes++;
                Assert.Equal("|X|", shot.Marks);
                Assert.Contains("Strike", shot.Events);
            }
            else leaves.Add($"{offset * 100:0.#} cm {angle:0.##}°: {string.Join("-", shot.Standing)}");
        }
        output.WriteLine($"pocket hits: {strikes} strikes of 20; left standing: {string.Join(", ", leaves)}");
        Assert.True(strikes > 10, $"only {strikes} of 20 pocket hits struck");
    }

    [Fact]
    public void StraightHeadOnHitsLeaveASplitInSome()
    {
        int splits = 0;
        var leaves = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            float offset = -0.02f + 0.005f * i;
            var shot = Roll(new Vector3(offset, LaneGeometry.BallRadius, LaneGeometry.HeadPinZ - 2.5f), Vector3.UnitZ, 7f, rolling: true);
            bool split = shot.Events.Contains("Split");
            if (split)
            {
                splits++;
                Assert.StartsWith("S", shot.Marks);
            }
            leaves.Add($"{offset * 100:0.#} cm: {(shot.Standing.Length == 0 ? "strike" : string.Join("-", shot.Standing))}{(split ? " (split)" : "")}");
        }
        output.WriteLine($"head-on hits: {splits} splits of 10; {string.Join(", ", leaves)}");
        Assert.InRange(splits, 1, 9);
    }

    [Fact]
    public void TheSameThrowTwiceKnocksDownTheSamePins()
    {
        var a = Pocket(0.065f, 5f, seed: 11);
        var b = Pocket(0.065f, 5f, seed: 11);
        Assert.Equal(a.Standing, b.Standing);
        Assert.Equal(a.Scored, b.Scored);
        Assert.Equal(a.Seconds, b.Seconds);
    }

    [Theory]
    [InlineData(3.63f)]   // 8 lb
    [InlineData(5.44f)]   // 12 lb
    [InlineData(7.26f)]   // 16 lb
    public void ANormalThrowReachesThePinsInTwoToThreeSecondsWhateverTheBallWeighs(float kg)
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02, beforeLoad: _ => PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0.5f));
        lane.Ball.SetMass(kg);
        var reached = new List<double>();
        double launchedAt = 0;
        lane.Game.LaunchBallEvent += (_, _) => launchedAt = lane.Host.Runtime.Clock.time;
        // a straight swipe of two and a half inches without pull-back
        lane.SwipeFromBall(new Vector2(0, 60), new Vector2(0, 180));
        Assert.True(lane.Host.RunUntil(() => lane.Balls.GetBallPosition().Z >= LaneGeometry.HeadPinZ - 0.35f, 6));
        double seconds = lane.Host.Runtime.Clock.time - launchedAt;
        output.WriteLine($"{kg} kg: {seconds:0.00} s to the pins");
        Assert.InRange(seconds, 2.0, 3.0);
    }

    [Fact]
    public void SpinHooksTheBallAndMostlyInTheDryBackEnd()
    {
        (float xAt12, float xAtPins) Run(float spin)
        {
            using var lane = new LaneFixture(1, 10, frameTime: 0.02);
            lane.Game.SetSpin(spin);
            lane.Balls.SetBallPosition(new Vector3(0.2f, LaneGeometry.BallRadius, -1f));
            lane.Host.Step(1);
            lane.Game.LaunchBall(Vector3.UnitZ, 8f, ForceMode.VelocityChange);
            float x12 = float.NaN;
            while (lane.Balls.GetBallPosition().Z < LaneGeometry.HeadPinZ - 0.4f)
            {
                lane.Host.Step(1);
                if (float.IsNaN(x12) && lane.Balls.GetBallPosition().Z > 12.2f) x12 = lane.Balls.GetBallPosition().X;
            }
            return (x12, lane.Balls.GetBallPosition().X);
        }
        var straight = Run(0f);
        var left = Run(0.6f);
        var right = Run(-0.6f);
        output.WriteLine($"straight {straight}, spin 0.6 {left}, spin -0.6 {right}");
        Assert.InRange(straight.xAtPins, 0.19f, 0.21f);
        // a positive spin hooks left, a negative one right, by a good part of a board's width at least
        float hookLeft = straight.xAtPins - left.xAtPins, hookRight = right.xAtPins - straight.xAtPins;
        Assert.InRange(hookLeft, 0.15f, 0.6f);
        Assert.InRange(hookRight, 0.15f, 0.6f);
        // most of the hook comes after the oiled heads
        Assert.True(straight.xAt12 - left.xAt12 < hookLeft * 0.5f);
        Assert.True(right.xAt12 - straight.xAt12 < hookRight * 0.5f);
    }

    [Fact]
    public void TheTutorialsScriptedThrowReachesThePinsWithTheBumpersUp()
    {
        using var lane = new LaneFixture(1, 10, mode: Game.GAME_MODE.TUTORIAL, frameTime: 0.02);
        Assert.True(lane.Alley.AreBumpersEnabled());
        lane.Game.TutorialThrow();
        float maxAbsX = 0f;
        Assert.True(lane.Host.RunUntil(() =>
        {
            maxAbsX = MathF.Max(maxAbsX, MathF.Abs(lane.Balls.GetBallPosition().X));
            return lane.Balls.GetBallPosition().Z >= LaneGeometry.HeadPinZ;
        }, 4), "the ball never reached the pins");
        lane.Host.Run(2.0);
        int down = PinsManager.NUM_PINS - lane.Pins.GetNumStandingPins();
        output.WriteLine($"{down} pins down, the ball at most {maxAbsX:0.00} m off the middle");
        // the hooking ball is held on the lane by the bumpers and reaches the rack (along the bumper it takes
        // the pins on its side: three today)
        Assert.True(maxAbsX < LaneGeometry.LaneWidth * 0.5f, $"the ball left the lane ({maxAbsX:0.00} m off the middle)");
        Assert.True(down >= 1, "the ball knocked no pin down");
    }
}
