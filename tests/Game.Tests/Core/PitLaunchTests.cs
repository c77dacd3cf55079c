using System.Numerics;

namespace Tenpin.Tests;

/// <summary>Pins that fall into the pit stay in it: the pit's floor, walls and cushion take speed from them, never give it.</summary>
public class PitLaunchTests
{
    /// <summary>Notes, for one ball at a time, how fast a pin went before it dropped into the pit and how fast once in it.</summary>
    private sealed class PitWatch : Component
    {
        public float outside, fastest;
        public string fastestAt = "";

        public void Clear() { outside = fastest = 0f; fastestAt = ""; }

        protected override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            var p = body.position;
            float v = body.velocity.Length();
            if (p.Z <= LaneGeometry.DeckEnd || p.Y >= PitRim) outside = MathF.Max(outside, v);
            else if (v > fastest) { fastest = v; fastestAt = FormattableString.Invariant($"{Time.time:0.00} s at {p}"); }
        }
    }

    // below the deck's top by about a pin's width: a pin this low past the deck's end has dropped into the pit
    private const float PitRim = -0.1f;
    // the deepest a pin falls in the pit, from the rim to the floor and a little more
    private const float PitDepth = 0.6f;

    /// <summary>
    /// Bowler 1's fourth frame of this four-bowler game once knocked pins 8, 9 and 10; the sweep bar pushed pin 9
    /// into the hanging cushion, it slid down the cushion onto the pit floor at 3 m/s and left it at 15 m/s,
    /// spinning at its limit, back over the deck. Bowled without a ball, only the sweep bar sets pins moving: no
    /// pin in the pit may go faster than the fastest pin outside it, with what falling to the floor adds.
    /// </summary>
    [Fact]
    public void APinSweptIntoThePitIsNeverThrownOutOfIt()
    {
        using var lane = new LaneFixture(4, 10);
        var watches = Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => lane.Pins.GetPin(i)!.gameObject.AddComponent<PitWatch>()).ToArray();
        int[][] balls =
        {
            new[] { 10, 5, 3, 8, 1, 3 },
            new[] { 10, 10, 10 },
            new[] { 10, 0, 8, 10 },
            new[] { 10, 10, 10 },
        };
        var next = new int[balls.Length];
        var faults = new List<string>();
        while (next[0] < balls[0].Length)
        {
            int p = lane.Mode.GetPlayer() - 1;
            foreach (var w in watches) w.Clear();
            var at = lane.Bowl(balls[p][next[p]++]);
            float swept = watches.Max(w => w.outside);
            float allowed = MathF.Sqrt(swept * swept + 2f * 9.81f * PitDepth);
            for (int i = 0; i < watches.Length; i++)
                if (watches[i].fastest > allowed)
                    faults.Add(FormattableString.Invariant($"{at}: pin {i + 1} at {watches[i].fastest:0.0} m/s in the pit ({watches[i].fastestAt}), the fastest outside it at {swept:0.0} m/s"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
