using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The pin machine on the real lane after each kind of ball: the sweep the rules ask for, and what the
/// machine leaves on the deck. Knocked pins are laid down on the deck (not hidden), so the sweep bar
/// has to push them into the pit.
/// </summary>
public class SweepTests
{
    public enum After { Untouched, StandingRespotted, FullRack }

    public static IEnumerable<object[]> Balls() => new[]
    {
        new object[] { "a ball that knocks nothing down", new[] { Array.Empty<int>() }, Constants.SWEEP_DOWN_UP, After.Untouched },
        new object[] { "a ball that knocks some down", new[] { new[] { 0, 1, 2, 4, 7 } }, Constants.SWEEP_PICKUP_RESET_TRIGGER, After.StandingRespotted },
        new object[] { "a strike", new[] { Enumerable.Range(0, 10).ToArray() }, Constants.SWEEP_RESET_TRIGGER, After.FullRack },
        new object[] { "the second ball of a frame", new[] { new[] { 1, 3, 6 }, new[] { 0, 5 } }, Constants.SWEEP_RESET_TRIGGER, After.FullRack },
    };

    [Theory]
    [MemberData(nameof(Balls))]
    public void EachBallGetsItsSweepAndTheMachineLeavesTheDeckReadyForTheNext(string ball, int[][] knocks, string sweep, After after)
    {
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 60);
        var spots = Enumerable.Range(0, 10).Select(lane.Pins.GetPinSpot).ToArray();
        for (int b = 0; b < knocks.Length; b++)
        {
            bool last = b == knocks.Length - 1;
            var standing = Enumerable.Range(0, 10).Where(i => !lane.Pins.IsPinFallen(i) && !knocks[b].Contains(i)).ToArray();
            var before = standing.ToDictionary(i => i, i => lane.Pins.GetPin(i)!.GetPosition());
            // what the machine set down, read when its sweep is over (before the next ball moves anything)
            var atDone = new Dictionary<int, (Vector3 position, float tilt, bool shown)>();
            var knockedAtDone = new List<Vector3>();
            int doneKind = 0;
            void OnDone(object? s, IntEventArgs e)
            {
                doneKind = e.Value;
                var rack = after == After.FullRack && last ? (Func<int, Pin?>)lane.Pins.GetLoadingPin : lane.Pins.GetPin;
                for (int i = 0; i < 10; i++)
                    if (rack(i) is { } p) atDone[i] = (p.GetPosition(), Tilt(p), p.IsRendererEnabled());
                foreach (int i in knocks[b]) knockedAtDone.Add(lane.Pins.GetPin(i)!.GetPosition());
            }
            lane.Sweeper!.SweepAnimationDone += OnDone;
            BowlLayingDown(lane, knocks[b]);
            lane.Sweeper.SweepAnimationDone -= OnDone;
            if (!last) continue;

            Assert.Equal(Animator.StringToHash(sweep), doneKind);
            switch (after)
            {
                case After.Untouched:
                    foreach (var (i, p) in before)
                        Assert.True(Vector3.Distance(p, lane.Pins.GetPin(i)!.GetPosition()) < 0.001f, $"{ball}: pin {i + 1} was moved");
                    break;
                case After.StandingRespotted:
                    foreach (int i in standing)
                    {
                        var (p, tilt, shown) = atDone[i];
                        Assert.True(shown, $"{ball}: pin {i + 1} is not shown after the sweep");
                        Assert.True(Flat(p - spots[i]) < 0.01f && MathF.Abs(p.Y) < 0.01f, $"{ball}: pin {i + 1} stands at {p}, its spot is {spots[i]}");
                        Assert.True(tilt < 2f, $"{ball}: pin {i + 1} leans {tilt:0.0}°");
                    }
                    break;
                case After.FullRack:
                    for (int i = 0; i < 10; i++)
                    {
                        var (p, tilt, shown) = atDone[i];
                        Assert.True(shown, $"{ball}: the setter's pin {i + 1} is not shown");
                        Assert.True(Flat(p - spots[i]) < 0.01f && MathF.Abs(p.Y) < 0.01f, $"{ball}: the setter set pin {i + 1} at {p}, its spot is {spots[i]}");
                        Assert.True(tilt < 2f, $"{ball}: the setter's pin {i + 1} leans {tilt:0.0}°");
                    }
                    break;
            }
            // the bar pushed every knocked pin off the deck into the pit
            foreach (var p in knockedAtDone)
                Assert.True(!OnDeck(p), $"{ball}: a knocked pin is still on the deck at {p}");
        }

        // the next ball: no pin that is down is still shown, and the rack stands as the machine left it
        lane.Host.Run(0.5);
        Assert.True(lane.Game.CanBallBeThrown(), $"{ball}: the next ball may not be thrown");
        for (int i = 0; i < 10; i++)
        {
            var pin = lane.Pins.GetPin(i)!;
            if (lane.Pins.IsPinFallen(i)) Assert.False(pin.IsRendererEnabled(), $"{ball}: fallen pin {i + 1} is still shown");
            else Assert.True(Flat(pin.GetPosition() - spots[i]) < 0.01f && Tilt(pin) < 2f, $"{ball}: pin {i + 1} stands off its spot at {pin.GetPosition()}");
        }
        int expectStanding = after == After.FullRack ? 10 : 10 - knocks.Sum(k => k.Length);
        Assert.Equal(expectStanding, lane.Pins.GetNumStandingPins());
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private static float Tilt(Pin p)
    {
        var up = Vector3.Transform(Vector3.UnitY, p.GetRotation());
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * MathX.Rad2Deg;
    }

    private static bool OnDeck(Vector3 p) => p.Y > -0.05f && p.Z > 17.3f && p.Z < LaneGeometry.DeckEnd && MathF.Abs(p.X) < 0.8f;

    /// <summary>
    /// A ball as the game bowls it, without rolling the ball: the launch, the knocked pins laid on
    /// their sides on the deck (along the lane, between their neighbours), then the catcher ends the
    /// shot and the game runs its sweep and end of shot until the next ball or the end of the game.
    /// </summary>
    private static void BowlLayingDown(LaneFixture lane, int[] indices)
    {
        int shotsBefore = lane.NextShots;
        lane.Pins.SetPreviousPins();
        lane.Replay.CaptureReplay();
        lane.Balls.SetBallCanBeThrown(false);
        lane.Game.TriggerLaunchBallEvent();
        lane.Host.Step(3);
        foreach (int i in indices)
        {
            var pin = lane.Pins.GetPin(i)!;
            var spot = lane.Pins.GetPinSpot(i);
            bool backRow = i >= 6;
            pin.SetRotation(MathX.Euler(backRow ? -90f : 90f, 0f, 0f));
            pin.SetPosition(spot + new Vector3(0f, 0.061f, 0f));
        }
        lane.Host.Run(0.5);
        Catcher.instance!.BallCaught();
        Assert.True(lane.Host.RunUntil(() => lane.NextShots > shotsBefore || lane.IsOver, 15), "the game did not move on after the ball");
    }
}
