/*
 * Puts a lane into one exact state by hand, such as a pin's pose, a ball's height or a launch
 * speed, and reads the rule back from the pin or from the pins and balls managers. Each test
 * builds its own lane fixture, so no state passes between tests. Some rules are read at once,
 * while others need the host stepped first, which makes the order of setting, stepping and reading
 * part of the test. Pin indices count from zero, so index 4 is the pin that messages call 5.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The pins' fall and settle tests, their set positions, the racks, and the ball's spin, gutter and bonus rules.</summary>
public class PinAndBallRulesTests
{
    /// <summary>
    /// The rows bracket each limit: a slide of 0.09 m stands and 0.11 m is down, while 24.9 degrees
    /// stands and 25 is already down. The last row leaves the pose untouched, so hiding alone must
    /// make the pin count as down.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, bool> FallCases => new()
    {
        // name, moved from the set position, tilt in degrees, hidden, down
        { "on its spot", Vector3.Zero, 0f, false, false },
        { "slid 0.11 m but upright", new Vector3(0.11f, 0f, 0f), 0f, false, true },
        { "slid 0.09 m", new Vector3(0f, 0f, 0.09f), 0f, false, false },
        { "tilted 24.9 degrees", Vector3.Zero, 24.9f, false, false },
        { "tilted 25 degrees", Vector3.Zero, 25f, false, true },
        { "hidden", Vector3.Zero, 0f, true, true },
    };

    [Theory]
    [MemberData(nameof(FallCases))]
    public void APinIsDownWhenMovedOffItsSpotTiltedOrHidden(string name, Vector3 moved, float tilt, bool hidden, bool down)
    {
        _ = name;
        using var lane = new LaneFixture(1, 10);
        var pin = lane.Pins.GetPin(4)!;
        var spot = lane.Pins.GetPinSpot(4);
        // The pose is written and read with no step between, so physics can't move the pin away
        // from the tested distance or angle.
        pin.transform.SetPositionAndRotation(spot + moved, MathX.Euler(tilt, 0f, 0f));
        if (hidden) pin.Show(false);
        Assert.Equal(down, pin.IsFallen());
        Assert.Equal(down, lane.Pins.IsPinFallen(4));
    }

    [Fact]
    public void TheRackStandsOnTheSpotsTheLaneAndTheMachineAreBuiltFor()
    {
        using var lane = new LaneFixture(1, 10);
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            Assert.Equal(LaneGeometry.Spot(i), lane.Pins.GetPinSpot(i));
            var holder = lane.Sweeper!.GetPinsSetterParent(i)!.position;
            // Only X and Z are compared, since the holder's height is not part of the match, and
            // 0.15 m of play is allowed where the spots themselves must match exactly.
            Assert.True(Vector2.Distance(new(holder.X, holder.Z), new(LaneGeometry.Spot(i).X, LaneGeometry.Spot(i).Z)) < 0.15f, $"the setter holds pin {i + 1} at {holder}");
        }
    }

    [Fact]
    public void ASetPositionNeverKeepsANumberThatIsNotOneAndReleasedPinsTakeTheirSpotsAgain()
    {
        using var lane = new LaneFixture(1, 10);
        var pin = lane.Pins.GetPin(2)!;
        // Only the X and Z that are not numbers turn into 0; the valid height of 0.2 must survive,
        // both in the set position and in the transform.
        pin.SetPosition(new Vector3(float.NaN, 0.2f, float.NaN));
        Assert.Equal(new Vector3(0f, 0.2f, 0f), pin.GetSetPosition());
        Assert.Equal(new Vector3(0f, 0.2f, 0f), pin.transform.position);

        // the setter lifts the standing pins, their set positions riding up with them, and lets them go
        lane.Pins.Reset();
        lane.Host.Step(2);
        lane.Pins.LiftPins();
        var lift = new Vector3(0f, 0.3f, 0f);
        // SetPosition moves the set position too, so each pin's reference is now 0.3 m above its
        // spot until ReleasePins puts it back.
        for (int i = 0; i < PinsManager.NUM_PINS; i++) lane.Pins.GetPin(i)!.SetPosition(lane.Pins.GetPinSpot(i) + lift);
        lane.Pins.ReleasePins();
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var released = lane.Pins.GetPin(i)!;
            Assert.Equal(lane.Pins.GetPinSpot(i), released.GetSetPosition());
            // landed on its spot, it stands (measured from where it was carried, it would count as down)
            released.transform.position = lane.Pins.GetPinSpot(i);
        }
        Assert.Equal(10, lane.Pins.GetNumStandingPins());
    }

    [Fact]
    public void ThePinsHaveSettledFromTheTwentyFifthCalmTestInARowAndOneMovingPinStartsTheCountAgain()
    {
        using var lane = new LaneFixture(1, 10);
        lane.Host.Run(1);
        // Each call to HaveActivePinsSettled advances the count itself, with no step in between:
        // calls 1 to 24 answer false and the 25th true. An extra call anywhere here would shift
        // the result.
        for (int i = 1; i < 25; i++) Assert.False(lane.Pins.HaveActivePinsSettled(), $"call {i}");
        Assert.True(lane.Pins.HaveActivePinsSettled());
        lane.Pins.GetPin(7)!.GetRigidbody().WakeUp();
        lane.Pins.GetPin(7)!.GetRigidbody().velocity = new Vector3(0f, 0f, 1f);
        lane.Host.Step(1);
        Assert.False(lane.Pins.HaveActivePinsSettled());
        lane.Pins.GetPin(7)!.ResetVelocity();
        // The pin is still again, yet the answer stays false because the moving pin cleared the
        // count; without that, this calm call would follow 25 others and pass.
        Assert.False(lane.Pins.HaveActivePinsSettled());
        // a pin rolling in the pit never holds the test up: it is pushed after each step, as the count reads it
        // (the pit is walled at its sides, behind the gutters, so a pin pushed only before the steps soon lies still)
        var pitPin = lane.Pins.GetPin(9)!;
        pitPin.transform.position = new Vector3(0.3f, -0.4f, 20f);
        bool settled = false;
        for (int frame = 0; frame < 150 && !settled; frame++)
        {
            lane.Host.Step(1);
            pitPin.GetRigidbody().WakeUp();
            pitPin.GetRigidbody().velocity = new Vector3(0.5f, 0f, 0f);
            settled = lane.Pins.HaveActivePinsSettled();
        }
        Assert.True(settled, string.Join("; ", Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => lane.Pins.GetPin(i)!).Select(p =>
            $"{p.GetPosition()} fallen {p.IsFallen()} v² {p.GetVelocitySqrMagnitude()} w² {p.GetAngularVelocitySqrMagnitude()}")));
        // Shows that the pit pin was still moving when the test passed: the 0.5 m/s set just
        // before the call gives a square of 0.25, above the 0.1 limit.
        Assert.True(pitPin.GetVelocitySqrMagnitude() > 0.1f, $"the pit pin at {pitPin.GetPosition()} moves at {pitPin.GetRigidbody().velocity}, asleep {pitPin.GetRigidbody().IsSleeping()}");
    }

    [Fact]
    public void TheNextTurnPutsTheSettersRackOnTheDeckAndTheFallenPinsGoBeforeTheNextBall()
    {
        using var lane = new LaneFixture(1, 10);
        // The pin objects are kept from before the first ball, because the same indices return
        // other objects once the turn has changed.
        var deck = Enumerable.Range(0, 10).Select(i => lane.Pins.GetPin(i)!).ToArray();
        lane.Bowl(4);
        // the four pins knocked down are off the deck for the second ball
        Assert.Equal(4, deck.Count(p => !p.IsRendererEnabled()));
        Assert.Equal(6, lane.Pins.GetNumStandingPins());
        // Four and then two pins leave four standing, so the frame ends open and the next turn's
        // rack comes down.
        lane.Bowl(2);
        var next = Enumerable.Range(0, 10).Select(i => lane.Pins.GetPin(i)!).ToArray();
        Assert.Empty(next.Intersect(deck));
        Assert.Equal(10, lane.Pins.GetNumStandingPins());
        Assert.All(deck, p => Assert.False(p.IsRendererEnabled()));
        for (int i = 0; i < 10; i++) Assert.Equal(lane.Pins.GetPinSpot(i), next[i].GetSetPosition());
    }

    [Fact]
    public void SpinTurnsTheRollSameWayAndTheHookTheOtherWayAndAFullVelocityChangeSpinIsSixtyFiveAtAHalf()
    {
        using var lane = new LaneFixture(1, 10);
        var rb = lane.Ball.GetRigidbody();
        // Activates the ball before each spin and clears its velocity afterwards, so the second
        // reading holds nothing of the first.
        Vector3 Spin(float spin)
        {
            lane.Ball.Activate(true, true, true);
            lane.Ball.AddSpin(Vector3.UnitZ, spin, ForceMode.VelocityChange);
            var w = rb.angularVelocity;
            lane.Ball.ResetVelocity();
            return w;
        }
        var plus = Spin(0.5f);
        var minus = Spin(-0.5f);
        Assert.Equal(65f, plus.Length(), 3);
        Assert.Equal(65f, minus.Length(), 3);
        Assert.True(plus.X > 0f && minus.X > 0f, "the forward roll keeps its sense");
        Assert.True(plus.Z * minus.Z < 0f, "the side spin changes side");
        Assert.Equal(plus.X, minus.X, 4);
    }

    [Theory]
    [InlineData(6.5f, false)]
    [InlineData(6.51f, true)]
    public void OnlyALaunchHarderThanTheThresholdGivesThePinsTheirImpactBonus(float force, bool bonus)
    {
        using var lane = new LaneFixture(1, 10);
        // Pins the threshold that the two cases are built around: a launch of exactly 6.5 gets no
        // bonus, 6.51 does.
        Assert.Equal(6.5f, lane.Balls.impactBonusForceThreshold);
        lane.Game.LaunchBall(Vector3.UnitZ, force, ForceMode.VelocityChange);
        Assert.Equal(bonus, lane.Balls.impactBonusActivated);
    }

    /// <summary>
    /// Both conditions must hold: 0.59 fails on the side distance and 0.11 on the height, while the
    /// negative X shows that either side counts.
    /// </summary>
    [Theory]
    [InlineData(0.61f, 0.09f, true)]
    [InlineData(-0.61f, 0.09f, true)]
    [InlineData(0.59f, 0.09f, false)]
    [InlineData(0.61f, 0.11f, false)]
    public void ABallOffTheLaneEdgeAndLowIsAGutterBall(float x, float y, bool gutter)
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02);
        lane.Game.LaunchBall(Vector3.UnitZ, 0.01f, ForceMode.VelocityChange);
        var rb = lane.Ball.GetRigidbody();
        rb.useGravity = false;
        lane.Ball.SetPosition(new Vector3(x, y, 5f));
        // Gravity is off again after the move, so that the ball doesn't sink from the tested
        // height during the two steps.
        rb.useGravity = false;
        lane.Host.Step(2);
        Assert.Equal(gutter, lane.Balls.GetIfBallInGutter());
    }

    /// <summary>
    /// Half a unit gives 0.5 × 0.5 = 0.25, and 1.7 is held at 1 instead of reaching 2.89.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    public void APulledBackBallRisesWithTheSquareOfThePullBackUpToOneUnit(float t, float height)
    {
        using var lane = new LaneFixture(1, 10);
        Assert.Equal(height, lane.Balls.GetBallPullBackHeight(t), 5);
    }
}
