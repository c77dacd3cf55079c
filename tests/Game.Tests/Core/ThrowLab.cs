using System.Numerics;

namespace Tenpin.Tests;

/// <summary>One throw of the lab: the launch speed, the spin control's value, the board the ball crosses the head pin's line on, and the alley.</summary>
public readonly record struct ThrowSpec(float Speed, float Spin, float Board, int Seed = 7, Environment.THEME Theme = Environment.THEME.STANDARD)
{
    public override string ToString() =>
        $"{Speed:0.#} m/s, spin {Spin:0.##}, board {Board:0.#}{(Theme == Environment.THEME.STANDARD ? "" : ", " + Theme)}";
}

/// <summary>What one throw did, from the release to the game's own end of the shot.</summary>
public sealed record ThrowRecord(
    ThrowSpec Spec, double SecondsToPins, float ReleaseRpm, float Hook, float BreakPointZ, float LateHookShare,
    float EntryAngle, float SpeedAtPins, int[] Standing, bool Split, bool Gutter,
    int TouchedUnmoved, float FastestPin, float SpeedAllowed, string Escaped, double Seconds)
{
    /// <summary>Which pin was fastest, when and where.</summary>
    public string FastestWhen { get; init; } = "";
    /// <summary>
    /// How far down the lane the hook's sideways speed (across the line of the release) grows from a tenth to nine
    /// tenths of what it reaches at the pins: a metre or two for a ball that turns a corner, several for one that arcs.
    /// </summary>
    public float HookGrowth { get; init; } = float.NaN;
    /// <summary>The pins the ball touched and left where they stood, with how far they moved.</summary>
    public string UnmovedWhich { get; init; } = "";
    /// <summary>Seconds from the launch: the ball's front at the head pin (or past it, in a gutter), the pins at rest as a player sees them, the end of the shot (the catcher's count), the ball back in hand.</summary>
    public double AtPins { get; init; } = double.NaN;
    public double PinsAtRest { get; init; } = double.NaN;
    public double ShotEnded { get; init; } = double.NaN;
    public double InHand { get; init; } = double.NaN;
    /// <summary>The pin that moved last before the rest, and how.</summary>
    public string LastMoving { get; init; } = "";
    public bool Strike => Standing.Length == 0;
    public string Leave => Strike ? "X" : string.Join("-", Standing);
    public string Row() =>
        $"| {Spec.Speed:0.#} | {Spec.Spin:0.##} | {Spec.Board:0.#} | {SecondsToPins:0.00} | {ReleaseRpm:0} | {Hook * 100:0} | {BreakPointZ:0.0} | " +
        $"{LateHookShare * 100:0} | {EntryAngle:0.0} | {SpeedAtPins * 100:0} | {10 - Standing.Length} | {(Strike ? "strike" : Split ? "split " + Leave : Leave)} |";
    public const string Header =
        "| m/s | spin | board | s to pins | rpm | hook cm | break m | hook in last 6 m % | entry ° | speed at pins % | down | result |\n" +
        "|---|---|---|---|---|---|---|---|---|---|---|---|";
}

/// <summary>
/// Throws the game's ball on the real game scene through <see cref="Game.LaunchBall"/> from the start line,
/// aimed so that it crosses the head pin's line on a chosen board (the aim found with the pins out of the way),
/// and follows it to the game's own end of the shot, writing down its path and every body's speed and place.
/// A right-hander's board counts from the right gutter; a negative spin is the left-hander's mirror image.
/// </summary>
public static class ThrowLab
{
    public const float BoardWidth = LaneGeometry.LaneWidth / 39f;
    private const float Dt = 0.02f;

    /// <summary>The x of a board's middle at the head pin's line; negative spin counts from the left.</summary>
    public static float BoardX(float board, float spin) => (spin < 0f ? -1f : 1f) * (20f - board) * BoardWidth;

    /// <summary>Notes when the ball first meets a pin, and every pin it hits.</summary>
    private sealed class BallTouches : Component, ICollisionHandler
    {
        public readonly HashSet<Pin> touched = new();
        private bool met;
        public double firstAt = -1;
        public void OnCollisionEnter(Collision collision)
        {
            if (collision.gameObject.GetComponent<Pin>() is not { } pin) return;
            if (!met) { met = true; firstAt = Time.time; }
            // a hit, not a brush: a pin met head-on at 1 m/s or more cannot stay within a centimetre of its spot
            if (MathF.Abs(Vector3.Dot(collision.relativeVelocity, collision.GetContact(0).normal)) >= 1f) touched.Add(pin);
        }
    }

    public static LaneFixture NewLane(int seed = 7, Environment.THEME theme = Environment.THEME.STANDARD)
    {
        // without bumpers, whatever a new player's settings say
        var lane = new LaneFixture(1, 10, seed: seed, frameTime: Dt, theme: theme, beforeLoad: _ => PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0));
        lane.Replay.disableReplays = true;
        return lane;
    }

    /// <summary>Where a throw from (x0, start line) along <paramref name="dir"/> crosses the head pin's line, with the pins switched off.</summary>
    internal static float CrossingX(LaneFixture lane, float x0, Vector3 dir, ThrowSpec spec)
    {
        lane.Host.Runtime.MakeCurrent();
        lane.Pins.HideAllPins();
        lane.Balls.ResetBallStart();
        lane.Balls.SetBallPosition(new Vector3(x0, LaneGeometry.BallRadius, GameSceneBuilder.BallStartZ));
        lane.Host.Step(1);
        lane.Game.SetSpin(spec.Spin);
        lane.Game.LaunchBall(dir, spec.Speed, ForceMode.VelocityChange);
        var last = lane.Balls.GetBallPosition();
        for (int i = 0; i < 400; i++)
        {
            lane.Host.Step(1);
            var p = lane.Balls.GetBallPosition();
            if (p.Z >= LaneGeometry.HeadPinZ)
            {
                float t = (LaneGeometry.HeadPinZ - last.Z) / MathF.Max(1e-4f, p.Z - last.Z);
                return last.X + (p.X - last.X) * t;
            }
            // into the gutter: the side it left by, far enough out that the aim turns the other way
            if (p.Y < 0f || MathF.Abs(p.X) > LaneGeometry.LaneWidth * 0.5f) return MathF.Sign(p.X) * LaneGeometry.LaneWidth;
            last = p;
        }
        return float.NaN;
    }

    /// <summary>
    /// The release point and direction that bring the ball to <paramref name="spec"/>'s board: a right-hander's
    /// spun ball starts on the right and is aimed out, the hook bringing it back; the aim is refined on a lane
    /// without pins until it crosses within a few millimetres.
    /// </summary>
    public static (float x0, Vector3 dir) Aim(ThrowSpec spec)
    {
        using var lane = NewLane(spec.Seed, spec.Theme);
        float target = BoardX(spec.Board, spec.Spin);
        float side = spec.Spin < 0f ? -1f : 1f;
        Vector3 Dir(float slope) => Vector3.Normalize(new Vector3(slope, 0f, 1f));
        (float x0, Vector3 dir, float miss) best = (0f, Vector3.UnitZ, float.PositiveInfinity);
        // the crossing moves right as the aim does (a ball thrown into a gutter counts as far out on its side),
        // so the aim is bisected; a strong hook needs a start further across the lane, thrown out towards the
        // gutter it hooks away from
        foreach (float from in new[] { 0.35f, 0f, -0.35f })
        {
            float x0 = Math.Clamp(target + side * from * MathF.Abs(spec.Spin), -0.4f, 0.4f);
            float lo = -0.05f, hi = 0.05f;
            float eLo = CrossingX(lane, x0, Dir(lo), spec) - target, eHi = CrossingX(lane, x0, Dir(hi), spec) - target;
            if (eLo > 0f || eHi < 0f) continue;
            for (int i = 0; i < 14; i++)
            {
                float mid = 0.5f * (lo + hi);
                float e = CrossingX(lane, x0, Dir(mid), spec) - target;
                if (MathF.Abs(e) < MathF.Abs(best.miss)) best = (x0, Dir(mid), e);
                if (MathF.Abs(e) <= 0.003f) break;
                if (e < 0f) lo = mid; else hi = mid;
            }
            if (MathF.Abs(best.miss) <= 0.003f) break;
        }
        return (best.x0, best.dir);
    }

    /// <summary>Throws <paramref name="spec"/> (aimed first) on a lane of its own and follows it to the end of the shot.</summary>
    public static ThrowRecord Run(ThrowSpec spec)
    {
        var (x0, dir) = Aim(spec);
        return Run(spec, new Vector3(x0, LaneGeometry.BallRadius, GameSceneBuilder.BallStartZ), dir);
    }

    /// <summary>Throws from <paramref name="start"/> along <paramref name="dir"/> and follows the ball to the end of the shot.</summary>
    public static ThrowRecord Run(ThrowSpec spec, Vector3 start, Vector3 dir, Action<LaneFixture>? afterLaunch = null)
    {
        using var lane = NewLane(spec.Seed, spec.Theme);
        var touches = lane.Ball.gameObject.AddComponent<BallTouches>();
        var split = false;
        lane.Game.Split += (_, _) => split = true;
        lane.Balls.SetBallPosition(start);
        lane.Host.Step(1);
        var spots = Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => lane.Pins.GetPin(i)!.GetPosition()).ToArray();
        lane.Game.SetSpin(spec.Spin);
        double launchedAt = lane.Host.Runtime.Clock.time;
        lane.Game.LaunchBall(dir, spec.Speed, ForceMode.VelocityChange);
        afterLaunch?.Invoke(lane);
        float releaseSpeed = lane.Ball.GetRigidbody().velocity.Length();
        lane.Host.Step(1);
        float rpm = lane.Ball.GetRigidbody().angularVelocity.Length() * 60f / (2f * MathF.PI);

        // the path up to the first pin
        var path = new List<Vector3> { start, lane.Balls.GetBallPosition() };
        // the speed across the line of the release, down the lane, up to the first pin
        var across = new List<(float z, float speed)>();
        float Across(Vector3 v) => MathF.Abs(v.X * dir.Z - v.Z * dir.X) / new Vector2(dir.X, dir.Z).Length();
        float fastest = 0f;
        string fastestWhen = "";
        string escaped = "";
        int shots = lane.NextShots;
        double t = 0;
        bool gutter = false;
        var atDeck = Vector3.Zero;
        // the shot as a player sees it: when the ball gets to the pins, where each deck pin is at every step up to
        // the end of the shot (none once it has dropped into the pit), when the shot ends and the ball is back
        double atPins = double.NaN, ended = double.NaN;
        var clock = lane.Host.Runtime.Clock;
        lane.Game.EndOfShot += (_, _) => { if (double.IsNaN(ended)) ended = clock.time - launchedAt; };
        var track = new List<(double t, Vector3?[] at)>();
        while (lane.NextShots == shots && !lane.IsOver && t < 30)
        {
            lane.Host.Step(1);
            t = clock.time - launchedAt;
            var p = lane.Balls.GetBallPosition();
            if (double.IsNaN(atPins) && p.Z >= LaneGeometry.HeadPinZ - LaneGeometry.BallRadius - 0.06f) atPins = t;
            if (double.IsNaN(ended)) track.Add((t, PinCentres(lane)));
            if (touches.firstAt < 0)
            {
                path.Add(p);
                across.Add((p.Z, Across(lane.Ball.GetRigidbody().velocity)));
            }
            // the speed and the angle it comes in at, taken on the deck's edge, before any pin can be met
            if (atDeck == Vector3.Zero && p.Z >= LaneGeometry.HeadPinZ - 0.4f) atDeck = lane.Ball.GetRigidbody().velocity;
            gutter |= lane.Ball.GetIfBallInGutter();
            for (int i = 0; i < PinsManager.NUM_PINS; i++)
            {
                var pv = lane.Pins.GetPin(i)!.GetRigidbody().velocity.Length();
                if (pv > fastest) { fastest = pv; fastestWhen = $"pin {i + 1} at {t:0.00} s {lane.Pins.GetPin(i)!.GetPosition()} caught {Catcher.instance!._caughtBall} sweeping {PinsSweeper.instance?.IsSweeping()}"; }
            }
            if (escaped.Length == 0) escaped = Outside("ball", p, gutter) ?? PinOutside(lane) ?? "";
        }
        Assert.True(lane.NextShots > shots, $"{spec}: the shot never ended");
        double inHand = lane.Game.CanBallBeThrown() ? t : double.NaN;
        var (restAt, lastMoving) = AtRest(track);

        var unmoved = Enumerable.Range(0, PinsManager.NUM_PINS).Where(i =>
        {
            var pin = lane.Pins.GetPin(i)!;
            return touches.touched.Contains(pin) && !pin.IsFallen() && Vector3.Distance(pin.GetPosition(), spots[i]) < 0.01f;
        }).ToList();
        int touchedUnmoved = unmoved.Count;
        string unmovedWhich = string.Join(", ", unmoved.Select(i => FormattableString.Invariant(
            $"pin {i + 1} moved {Vector3.Distance(lane.Pins.GetPin(i)!.GetPosition(), spots[i]) * 1000:0.0} mm")));

        // the path: the straight line of the release, the hook away from it, the break and the entry
        var hookAt = path.Select(p => (p.Z, d: MathF.Abs(p.X - (start.X + dir.X / dir.Z * (p.Z - start.Z))))).ToList();
        float hook = hookAt[^1].d;
        float pinsZ = path[^1].Z;
        float before6 = hookAt.LastOrDefault(h => h.Z <= pinsZ - 6f).d;
        float breakZ = hookAt.FirstOrDefault(h => h.d >= 0.1f * hook && hook > 0.02f).Z;
        var v = touches.firstAt >= 0 ? atDeck : Vector3.Zero;
        float acrossAtPins = Across(v), growth = float.NaN;
        if (hook > 0.02f && acrossAtPins > 0f)
            growth = across.FirstOrDefault(a => a.speed >= 0.9f * acrossAtPins).z - across.FirstOrDefault(a => a.speed >= 0.1f * acrossAtPins).z;
        float entry = v.Z > 0f ? MathF.Atan2(MathF.Abs(v.X), v.Z) * 180f / MathF.PI : float.NaN;
        float ballMass = lane.Ball.GetMass(), pinMass = lane.Pins.GetPin(0)!.GetRigidbody().mass;
        var balls = lane.Balls;
        float bonus = balls.impactBonusActivated ? balls.impactBonusPinVelocityFactor : 1f;
        // a pin struck head-on by the ball, the two bouncing apart fully, and the hit's bonus
        float allowed = releaseSpeed * 2f * ballMass / (ballMass + pinMass) * bonus;
        return new ThrowRecord(spec, touches.firstAt >= 0 ? touches.firstAt - launchedAt : double.NaN, rpm, hook,
            hook > 0.02f ? breakZ : float.NaN, hook > 0.02f ? (hook - before6) / hook : float.NaN, entry,
            v.Length() / releaseSpeed, lane.Pins._standingPins.ToArray(), split, gutter,
            touchedUnmoved, fastest, allowed, escaped, t)
        {
            FastestWhen = fastestWhen, UnmovedWhich = unmovedWhich, AtPins = atPins, ShotEnded = ended, InHand = inHand,
            PinsAtRest = restAt, LastMoving = lastMoving, HookGrowth = growth,
        };
    }

    /// <summary>How far a pin's centre may wander and still be at rest to the eye: a pin rocking or turning where it lies.</summary>
    public const float RestWander = 0.02f;

    /// <summary>Where each deck pin's centre is, or none for a pin that is hidden or has dropped into the pit.</summary>
    private static Vector3?[] PinCentres(LaneFixture lane)
    {
        var at = new Vector3?[PinsManager.NUM_PINS];
        for (int i = 0; i < at.Length; i++)
        {
            var pin = lane.Pins.GetPin(i)!;
            var c = pin.GetRigidbody().worldCenterOfMass;
            if (pin.IsRendererEnabled() && c.Y > -0.1f) at[i] = c;
        }
        return at;
    }

    /// <summary>
    /// When the rack came to rest: the first moment from which every pin stays within <see cref="RestWander"/> of
    /// where it is for the rest of the track (a pin that drops out of sight moved), and the pin that kept it from
    /// resting before.
    /// </summary>
    private static (double at, string lastMoving) AtRest(List<(double t, Vector3?[] at)> track)
    {
        int n = track.Count;
        if (n == 0) return (0, "");
        var lo = new Vector3[PinsManager.NUM_PINS];
        var hi = new Vector3[PinsManager.NUM_PINS];
        var seen = new bool[PinsManager.NUM_PINS];
        var gone = new bool[PinsManager.NUM_PINS];
        for (int k = n - 1; k >= 0; k--)
        {
            double after = k + 1 < n ? track[k + 1].t : track[k].t;
            for (int i = 0; i < PinsManager.NUM_PINS; i++)
            {
                // a pin seen at one step and not at another went somewhere: into the pit, or back out of it
                if (track[k].at[i] is not { } c)
                {
                    if (seen[i]) return (after, $"pin {i + 1} came out of the pit");
                    gone[i] = true;
                    continue;
                }
                if (gone[i]) return (after, $"pin {i + 1} dropped into the pit");
                if (!seen[i]) { lo[i] = hi[i] = c; seen[i] = true; }
                lo[i] = Vector3.Min(lo[i], c);
                hi[i] = Vector3.Max(hi[i], c);
                if (Vector3.Distance(lo[i], hi[i]) > RestWander)
                    return (after, FormattableString.Invariant($"pin {i + 1} near {c}"));
            }
        }
        return (track[0].t, "");
    }

    private static readonly float KickbackX = LaneGeometry.LaneWidth * 0.5f + LaneGeometry.GutterWidth + 0.04f;

    /// <summary>Why a body at <paramref name="p"/> is out of its place, or null: off the lane's sides, below the pit, past its back.</summary>
    private static string? Outside(string what, Vector3 p, bool gutterBall)
    {
        if (p.Y < -0.7f) return $"{what} fell out at {p}";
        if (p.Z > LaneGeometry.PitBackZ + 0.1f) return $"{what} behind the pit at {p}";
        if (p.Z > LaneGeometry.DeckEnd - 2f && MathF.Abs(p.X) > KickbackX) return $"{what} beyond the kickbacks at {p}";
        if (p.Z < LaneGeometry.DeckEnd && MathF.Abs(p.X) > LaneGeometry.LaneWidth * 0.5f + LaneGeometry.GutterWidth + 0.02f)
            return $"{what} outside the {(gutterBall ? "gutter" : "lane")} at {p}";
        return null;
    }

    private static string? PinOutside(LaneFixture lane)
    {
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var pin = lane.Pins.GetPin(i)!;
            if (!pin.IsRendererEnabled()) continue;
            // where the pin's weight is: a pin lying against a wall may poke its base into it a little
            var centre = pin.GetPosition() + Vector3.Transform(pin.GetRigidbody().centerOfMass, pin.GetRotation());
            if (Outside($"pin {i + 1}", centre, false) is { } why) return why;
        }
        return null;
    }

    /// <summary>Runs the throws on several threads, each on runtimes of its own; the records come back in the throws' order.</summary>
    public static ThrowRecord[] RunAll(IReadOnlyList<ThrowSpec> specs, Func<ThrowSpec, ThrowRecord>? run = null) => OnThreads(specs, run ?? Run);

    /// <summary>Runs <paramref name="run"/> over <paramref name="specs"/> on several threads; the results come back in order.</summary>
    public static TResult[] OnThreads<TSpec, TResult>(IReadOnlyList<TSpec> specs, Func<TSpec, TResult> run)
    {
        var results = new TResult[specs.Count];
        int next = -1;
        var errors = new List<Exception>();
        var threads = Enumerable.Range(0, Math.Min(6, specs.Count)).Select(_ => new Thread(() =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < specs.Count)
            {
                try { results[i] = run(specs[i]); }
                catch (Exception e) { lock (errors) errors.Add(e); }
            }
        }, 16 << 20)).ToList();
        foreach (var th in threads) th.Start();
        foreach (var th in threads) th.Join();
        if (errors.Count > 0) throw new AggregateException(errors);
        return results;
    }
}

/// <summary>
/// The realism grid: speeds 6 to 9 m/s, spins −1 to 1 and boards 15 to 20 at the head pin's line, each thrown
/// through the game from the start line to the shot's end. "dotnet Tenpin.Game.Tests.dll throws grid" prints
/// the whole table; "throws SPEED:SPIN:BOARD ..." prints the named throws, one line each (for the test that
/// compares two processes).
/// </summary>
public static class ThrowGrid
{
    public const string Verb = "throws";

    public static readonly float[] Speeds = { 6f, 7f, 8f, 9f };
    public static readonly float[] Spins = { -1f, -0.5f, 0f, 0.5f, 1f };
    public static readonly float[] Boards = { 15f, 16f, 17f, 18f, 19f, 20f };

    public static IEnumerable<ThrowSpec> All() =>
        from v in Speeds from s in Spins from b in Boards select new ThrowSpec(v, s, b);

    public static string Name(ThrowSpec s) => FormattableString.Invariant($"{s.Speed}:{s.Spin}:{s.Board}");

    public static ThrowSpec Parse(string name)
    {
        var p = name.Split(':').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new ThrowSpec(p[0], p[1], p[2]);
    }

    /// <summary>One line per throw: its name, then what a player sees of it (the pins left and the time the shot took).</summary>
    public static string Line(ThrowRecord r) => FormattableString.Invariant($"{Name(r.Spec)}\t{r.Leave}\t{r.Seconds:0.00}\t{r.SecondsToPins:0.000}");

    public static int Run(string[] args)
    {
        Log.Quiet = true;
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        if (args.Length == 1 && args[0] == "grid")
        {
            var records = ThrowLab.RunAll(All().ToList());
            Console.WriteLine(ThrowRecord.Header);
            foreach (var r in records) Console.WriteLine(r.Row());
            Console.WriteLine();
            Console.WriteLine(Summary(records));
            return 0;
        }
        foreach (var r in ThrowLab.RunAll(args.Select(Parse).ToList())) Console.WriteLine(Line(r));
        return 0;
    }

    /// <summary>The goals read off a set of throws.</summary>
    public static string Summary(IReadOnlyList<ThrowRecord> records)
    {
        var sb = new System.Text.StringBuilder();
        var pocket = records.Where(GoodPocketHit).ToList();
        var headOn = records.Where(r => r.Spec.Board >= 19.5f).ToList();
        sb.AppendLine(FormattableString.Invariant($"good pocket hits (boards 17-18, 4-6°, 7-9 m/s): {pocket.Count(r => r.Strike)} strikes of {pocket.Count}"));
        sb.AppendLine(FormattableString.Invariant($"head-on hits (board 20): {headOn.Count(r => r.Split)} splits of {headOn.Count}"));
        sb.AppendLine(FormattableString.Invariant($"pins hit and left unmoved: {records.Sum(r => r.TouchedUnmoved)}; bodies out of the lane or pit: {records.Count(r => r.Escaped.Length > 0)}; pins faster than their hit allows: {records.Count(r => r.FastestPin > r.SpeedAllowed)} (of {records.Count} throws)"));
        var spun = records.Where(r => MathF.Abs(r.Spec.Spin) == 1f).ToList();
        if (spun.Count > 0) sb.AppendLine(FormattableString.Invariant($"rpm at full spin: {spun.Min(r => r.ReleaseRpm):0}-{spun.Max(r => r.ReleaseRpm):0}"));
        var arcs = spun.Where(r => float.IsFinite(r.HookGrowth) && float.IsFinite(r.EntryAngle)).ToList();
        if (arcs.Count > 0)
            sb.AppendLine(FormattableString.Invariant($"at full spin: the hook grows over {arcs.Min(r => r.HookGrowth):0.0}-{arcs.Max(r => r.HookGrowth):0.0} m, breaks at {arcs.Min(r => r.BreakPointZ):0.0}-{arcs.Max(r => r.BreakPointZ):0.0} m, enters at {arcs.Min(r => r.EntryAngle):0.0}-{arcs.Max(r => r.EntryAngle):0.0}°"));
        var fast = records.Where(r => r.Spec.Speed >= 7f && !double.IsNaN(r.SecondsToPins)).ToList();
        if (fast.Count > 0) sb.AppendLine(FormattableString.Invariant($"time to the pins at 7-9 m/s: {fast.Min(r => r.SecondsToPins):0.00}-{fast.Max(r => r.SecondsToPins):0.00} s"));
        var reached = records.Where(r => float.IsFinite(r.SpeedAtPins) && r.SpeedAtPins > 0f).ToList();
        if (reached.Count > 0) sb.AppendLine(FormattableString.Invariant($"speed at the pins: {reached.Min(r => r.SpeedAtPins) * 100:0}-{reached.Max(r => r.SpeedAtPins) * 100:0} % of the release speed"));
        return sb.ToString();
    }

    public static bool GoodPocketHit(ThrowRecord r) =>
        r.Spec.Board >= 17f && r.Spec.Board <= 18f && r.Spec.Speed >= 7f && r.EntryAngle >= 4f && r.EntryAngle <= 6f;
}
