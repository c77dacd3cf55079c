using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The setter puts back exactly the pins that stood, on their spots, in games of several bowlers,
/// whatever the other bowlers' strikes, spares and open frames left on the lane before.
/// </summary>
public class RespotTests
{
    /// <summary>One ball: the pin numbers it knocks down, chosen from those standing.</summary>
    public delegate int[] Ball(IReadOnlyList<int> standing);

    private static Ball Pins(params int[] numbers) => _ => numbers;
    private static Ball Back(int count) => s => s.OrderByDescending(n => n).Take(count).ToArray();
    private static Ball Front(int count) => s => s.OrderBy(n => n).Take(count).ToArray();
    private static Ball Count(int count) => Back(count);
    private static readonly Ball Rest = s => s.ToArray();
    private static readonly Ball[] Strike = { Rest };
    private static Ball[] Open(Ball first, int second) => new[] { first, Count(second) };
    private static Ball[] Spare(Ball first) => new[] { first, Rest };

    private static Ball[] Frames(params Ball[][] frames) => frames.SelectMany(f => f).ToArray();
    private static Ball[] Counts(params int[] balls) => balls.Select(Count).ToArray();
    private static Ball[] Repeat(int times, Ball[] frame) => Enumerable.Repeat(frame, times).SelectMany(f => f).ToArray();

    // the other bowlers' games
    private static readonly Ball[] Strikes = Repeat(12, Strike);
    private static readonly Ball[] Spares = Frames(Repeat(10, Spare(Count(5))), new[] { Count(5) });
    private static readonly Ball[] Opens = Repeat(10, Open(Count(3), 4));

    // every count of a first ball, from 0 to 9, once taking the back pins, once the front ones; the second ball
    // takes one more pin, or none when the first left only the head pin
    private static Ball[] EveryLeave(Func<int, Ball> first) =>
        Frames(Enumerable.Range(0, 10).Select(n => Open(first(n), n == 9 ? 0 : 1)).ToArray());

    public sealed record GameCase(string Name, Ball[][] Bowlers)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<GameCase> Games => new()
    {
        new("four bowlers, a game that once lost the 6 pin", new[]
        {
            Counts(10, 5, 3, 8, 1, 3, 7, 8, 1, 0, 5, 9, 1, 10, 0, 3, 10, 10, 3),
            Strikes,
            Counts(10, 0, 8, 10, 10, 10, 10, 0, 3, 1, 4, 7, 2, 10, 10, 10),
            Strikes,
        }),
        new("four bowlers, every back leave after strikes, spares and opens", new[] { EveryLeave(Back), Strikes, Spares, Opens }),
        new("four bowlers, every front leave after opens, strikes and spares", new[] { EveryLeave(Front), Opens, Strikes, Spares }),
        new("three bowlers, every front leave among the others' every back leave", new[] { EveryLeave(Front), EveryLeave(Back), Strikes }),
        new("two bowlers, splits and corner pins after spares", new[]
        {
            Frames(Open(Pins(1, 2, 3, 4, 5, 6, 8, 9), 1), Open(Pins(1, 2, 3, 5, 8, 9), 2), Open(Pins(1, 2, 3, 4, 5, 7, 8, 9), 1),
                   Open(Pins(1, 3, 5, 6, 9, 10), 1), Open(Pins(1, 2, 4, 5, 7, 8), 1), Open(Pins(1, 2, 3, 4, 5, 6, 7, 8, 10), 0),
                   Open(Pins(1, 2, 3, 5, 6, 8, 9, 10), 1), Open(Pins(2, 3, 4, 5, 6, 7, 8, 9, 10), 0), Strike, Open(Pins(1, 3, 5, 6), 2)),
            Spares,
        }),
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void EveryReSpotKeepsExactlyThePinsThatStood(GameCase c)
    {
        using var lane = new LaneFixture(c.Bowlers.Length, 10);
        var spots = Enumerable.Range(0, PinsManager.NUM_PINS).Select(lane.Pins.GetPinSpot).ToArray();
        var next = new int[c.Bowlers.Length];
        int guard = 0;
        while (!lane.IsOver)
        {
            Assert.True(++guard < 200, "the game never ended");
            int p = lane.Mode.GetPlayer() - 1;
            string at = $"bowler {p + 1}, frame {lane.Mode.GetFrame()}, ball {lane.Mode.GetShot()}";
            Assert.True(next[p] < c.Bowlers[p].Length, $"{at}: no ball left");
            var standing = Standing(lane);
            var knocked = c.Bowlers[p][next[p]++](standing);
            Assert.True(knocked.All(standing.Contains), $"{at}: pins {string.Join(",", knocked)} must stand, only {string.Join(",", standing)} do");
            bool firstOfFrame = lane.Mode.GetShot() == 1;
            var ball = lane.BowlPins(knocked);
            bool turnGoesOn = !lane.IsOver && lane.Mode.GetPlayer() == ball.Player && lane.Mode.GetFrame() == ball.Frame;
            if (!firstOfFrame || !turnGoesOn || knocked.Length == standing.Count) continue;

            // the second ball of the frame is at the same bowler's hand: the rack is what the first left
            var expected = standing.Except(knocked).ToArray();
            Assert.Equal(expected, Standing(lane));
            foreach (int n in expected)
            {
                var pin = lane.Pins.GetPin(PinsManager.PinIndex(n))!;
                var d = pin.GetPosition() - spots[n - 1];
                Assert.True(MathF.Sqrt(d.X * d.X + d.Z * d.Z) < 0.01f && MathF.Abs(d.Y) < 0.01f, $"{at}: pin {n} stands at {pin.GetPosition()}, its spot is {spots[n - 1]}");
                Assert.True(pin.IsRendererEnabled() && pin.IsCollidersEnabled(), $"{at}: pin {n} is not in play");
            }
        }
        for (int p = 0; p < next.Length; p++) Assert.True(next[p] == c.Bowlers[p].Length, $"bowler {p + 1} has balls left over");
    }

    private static List<int> Standing(LaneFixture lane) =>
        Enumerable.Range(0, PinsManager.NUM_PINS).Where(i => !lane.Pins.IsPinFallen(i)).Select(PinsManager.PinNumber).ToList();

    [Fact]
    public void APinKnockedOverAfterTheCountIsSetBackOnItsSpotAndAPinInThePitNeverComesBack()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 60);
        // the 8, 9 and 10 go down; once they have been counted, the 6 is knocked over by a pin thrown back
        // out of the pit (here: laid down by hand), and a fallen pin flies back over the deck as the setter sets down
        var six = lane.Pins.GetPin(5)!;
        var nine = lane.Pins.GetPin(8)!;
        int shots = lane.NextShots;
        lane.Pins.SetPreviousPins();
        lane.Replay.CaptureReplay();
        lane.Balls.SetBallCanBeThrown(false);
        lane.Game.TriggerLaunchBallEvent();
        lane.Host.Step(3);
        lane.KnockDown(7, 8, 9);
        lane.Host.Step(2);
        Catcher.instance!.BallCaught();
        Assert.True(lane.Host.RunUntil(() => !Catcher.instance!._isDelayTurnEnd, 10));
        six.SetRotation(MathX.Euler(90f, 0f, 0f));
        six.transform.position = lane.Pins.GetPinSpot(5) + new Vector3(0f, 0.06f, 0.2f);
        Assert.True(lane.Pins.IsPinFallen(5));
        // the 9 sits in the pit, thrown up towards the deck just before the setter lets go
        Assert.True(lane.Host.RunUntil(() => lane.Pins.GetPin(0)!.ToBePickedUp() && lane.Sweeper!.GetPinSetterHeightOffset() < -0.5f, 10), "the setter never came down with the pins");
        nine.transform.position = new Vector3(0.3f, -0.2f, LaneGeometry.DeckEnd + 0.2f);
        nine.GetRigidbody().velocity = new Vector3(0f, 2f, -3f);
        Assert.True(lane.Host.RunUntil(() => lane.NextShots > shots, 10), "the game did not move on");
        lane.Host.Run(1);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, Standing(lane));
        var d = six.GetPosition() - lane.Pins.GetPinSpot(5);
        Assert.True(d.Length() < 0.01f, $"the 6 stands at {six.GetPosition()}");
        Assert.False(nine.IsCollidersEnabled() || nine.IsRendererEnabled(), "the pin thrown back is still in play");
    }
}
