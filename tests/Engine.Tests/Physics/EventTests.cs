/*
 * Checks which trigger and contact callbacks the two objects of a pair receive, with what data, in
 * what order and in which step. A test opens a physics host, places a zone, floor or box and a
 * ball, then advances the simulation through the host. Recorder components append lines to a list
 * the test hands them, so comparing that list with an expected array checks the order between
 * objects as well as the count. StepLog instead pairs callbacks with a step number that the test
 * sets before stepping.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>Trigger and contact callbacks.</summary>
public class EventTests
{
    /// <summary>Writes every trigger and contact callback of its object into a shared log.</summary>
    private sealed class Recorder : Component, ITriggerHandler, ICollisionHandler
    {
        /// <summary>
        /// The helpers replace this list with the caller's, so lines from several recorders
        /// interleave in the order they were called. The contacts list below stays private to its
        /// recorder, which lets a test inspect one side's data alone.
        /// </summary>
        public List<string> log = new();
        public List<(string what, Collider other, Rigidbody? body, string tag, Vector3 relVel, Vector3 point, Vector3 normal, int count)> contacts = new();
        /// <summary>
        /// Off by default, because stay lines would break the tests that expect an empty log while
        /// the ball remains inside the zone.
        /// </summary>
        public bool stays;

        public void OnTriggerEnter(Collider other) => log.Add($"{name}: enter {other.name}");
        public void OnTriggerStay(Collider other) { if (stays) log.Add($"{name}: stay {other.name}"); }
        /// <summary>
        /// The exit can arrive after the other collider was destroyed. Such a collider tests false,
        /// so its name is read only while it is still alive.
        /// </summary>
        public void OnTriggerExit(Collider other) => log.Add($"{name}: exit {(other ? other.name : "(destroyed)")}");

        public void OnCollisionEnter(Collision c)
        {
            log.Add($"{name}: begin {c.collider.name}");
            // The details are taken out during the callback, so later asserts work on stored
            // values and not on the Collision object.
            contacts.Add(("begin", c.collider, c.rigidbody, c.tag, c.relativeVelocity, c.GetContact(0).point, c.GetContact(0).normal, c.contactCount));
        }

        public void OnCollisionExit(Collision c)
        {
            log.Add($"{name}: end {(c.collider ? c.collider.name : "(destroyed)")}");
            // An end entry takes its point from c.point and not from GetContact(0), and its zero
            // normal is only a filler, so tests should not read a direction from it.
            contacts.Add(("end", c.collider, c.rigidbody, c.tag, c.relativeVelocity, c.point, Vector3.Zero, c.contactCount));
        }
    }

    /// <summary>
    /// The trigger is a cube of side 2, so its faces lie 1 m from the given centre. A ball of
    /// radius 0.25 crossing through the middle overlaps it while its own centre is within 1.25 m.
    /// </summary>
    private static (SceneObject zone, Recorder zoneLog) Zone(Vector3 at, List<string> shared)
    {
        var zone = new SceneObject("Zone") { tag = "Water" };
        zone.transform.position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.isTrigger = true;
        var rec = zone.AddComponent<Recorder>();
        rec.log = shared;
        return (zone, rec);
    }

    /// <summary>
    /// Gravity is off, so the ball moves only when a test moves it or switches gravity on. The
    /// sphere can sit on a child object while the body and recorder stay on the parent; log lines
    /// then name "BallCollider" as the thing met and "Ball" as the listener.
    /// </summary>
    private static (Rigidbody rb, SphereCollider col, Recorder log) Ball(Vector3 at, List<string> shared, bool colliderOnChild = false)
    {
        var o = new SceneObject("Ball") { tag = "Ball" };
        o.transform.position = at;
        var holder = colliderOnChild ? new SceneObject("BallCollider", o) : o;
        var col = holder.AddComponent<SphereCollider>();
        col.radius = 0.25f;
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var rec = o.AddComponent<Recorder>();
        rec.log = shared;
        return (rb, col, rec);
    }

    /// <summary>
    /// Moves the body once through its transform and once through rb.position, so both ways of
    /// teleporting must be noticed by the next step. The zone is created first and its line is
    /// expected first.
    /// </summary>
    [Fact]
    public void ATeleportIntoATriggerEntersAndLeavingExitsOnBothObjects()
    {
        using var host = PhysicsRig.Host();
        var log = new List<string>();
        Zone(new Vector3(0, 0, 0), log);
        var (rb, _, _) = Ball(new Vector3(10, 0, 0), log, colliderOnChild: true);
        host.Step(2);
        Assert.Empty(log);

        rb.transform.position = Vector3.Zero; // teleport by code
        host.Step(1);
        // the ball's handler sits on the body's object, above the collider's
        Assert.Equal(new[] { "Zone: enter BallCollider", "Ball: enter Zone" }, log);
        log.Clear();
        // The recorders have stays switched off, so the stay callbacks leave no trace and any line
        // here would be a repeated enter or a false exit.
        host.Step(3);
        Assert.Empty(log); // no second enter while inside

        rb.position = new Vector3(0, 10, 0);
        host.Step(1);
        Assert.Equal(new[] { "Zone: exit BallCollider", "Ball: exit Zone" }, log);
    }

    [Fact]
    public void TriggersReportStayEveryStepAndNeverPush()
    {
        using var host = PhysicsRig.Host();
        var log = new List<string>();
        var (_, zoneLog) = Zone(Vector3.Zero, log);
        zoneLog.stays = true;
        var (rb, _, _) = Ball(new Vector3(-3, 0, 0), log);
        // At 5 m/s a step of 0.02 s covers 0.1 m, so 60 steps carry the ball from x = -3 to x = 3,
        // right through the zone and out again.
        rb.velocity = new Vector3(5, 0, 0);
        host.Step(60);
        Assert.Equal(5f, rb.velocity.X, 4);
        Assert.Equal(1, log.Count(l => l == "Zone: enter Ball"));
        Assert.Equal(1, log.Count(l => l == "Zone: exit Ball"));
        // The overlap of 2.5 m lasts about 25 steps. The enter step and rounding at the borders
        // take some away, hence a range and not an exact count.
        Assert.InRange(log.Count(l => l == "Zone: stay Ball"), 18, 24); // ~2.5 m inside at 5 m/s
    }

    /// <summary>
    /// Names for the ways to end an overlap without moving anything; the switch in the test must
    /// have a case for each string, or nothing is switched off and the exit asserts fail.
    /// </summary>
    public static TheoryData<string> SwitchOffCases => new() { "collider off", "collider destroyed", "object destroyed", "trigger off" };

    [Theory]
    [MemberData(nameof(SwitchOffCases))]
    public void SwitchingOffOrDestroyingExitsAndSwitchingOnEntersAgain(string how)
    {
        using var host = PhysicsRig.Host();
        var log = new List<string>();
        var (zone, _) = Zone(Vector3.Zero, log);
        // The ball starts at the centre of the zone, so the first step already reports the enter.
        var (rb, col, _) = Ball(Vector3.Zero, log);
        host.Step(1);
        Assert.Contains("Zone: enter Ball", log);
        log.Clear();

        switch (how)
        {
            case "collider off": col.enabled = false; break;
            case "collider destroyed": SceneObject.Destroy(col); break;
            case "object destroyed": SceneObject.Destroy(rb.gameObject); break;
            case "trigger off": zone.GetComponent<BoxCollider>()!.enabled = false; break;
        }
        host.Step(1);
        // Destroying the whole object takes the ball's recorder with it, so only the zone is left
        // to hear the exit. Destroying just the collider leaves that recorder alive, and the ball
        // still reports leaving the zone.
        if (how == "object destroyed")
            Assert.Equal(new[] { "Zone: exit (destroyed)" }, log);
        else
            Assert.Equal(new[] { "Zone: exit " + (how == "collider destroyed" ? "(destroyed)" : "Ball"), "Ball: exit Zone" }, log);

        // Only the two disabling cases can be undone. Nothing has moved meanwhile, so the new
        // enter comes from enabling the collider alone.
        if (how is "collider off" or "trigger off")
        {
            log.Clear();
            if (how == "collider off") col.enabled = true; else zone.GetComponent<BoxCollider>()!.enabled = true;
            host.Step(1);
            Assert.Equal(new[] { "Zone: enter Ball", "Ball: enter Zone" }, log);
        }
    }

    /// <summary>
    /// Both sides of one impact are compared: each must name the other's collider, body and tag,
    /// and the relative velocity and normal must have opposite signs on the two sides.
    /// </summary>
    [Fact]
    public void AContactReportsTheOtherSideItsVelocityAndWhereItTouched()
    {
        using var host = PhysicsRig.Host();
        var log = new List<string>();
        var floor = PhysicsRig.Ground();
        var floorLog = floor.AddComponent<Recorder>();
        floorLog.log = log;
        var (rb, col, ballLog) = Ball(new Vector3(0.2f, 1f, 3f), log);
        rb.useGravity = true;
        rb.velocity = new Vector3(0, -4, 0);
        Assert.True(host.RunUntil(() => log.Count > 0, 2.0));

        var b = Assert.Single(ballLog.contacts);
        Assert.Same(floor.GetComponent<BoxCollider>(), b.other);
        // The floor has a collider but no body, so the ball is told of a null rigidbody.
        Assert.Null(b.body);
        Assert.Equal("Ground", b.tag);
        // The ball's underside falls 0.75 m starting at 4 m/s, which under ordinary gravity gives
        // sqrt(16 + 2 * 9.81 * 0.75), about 5.5 m/s. The value is the speed before the bounce,
        // seen as the listener's velocity less the other's; the floor therefore gets +5.5 below.
        Assert.InRange(b.relVel.Y, -6f, -5f);              // about −5.5 m/s at impact, less the floor's 0
        Assert.True(Vector3.Distance(new Vector3(0.2f, 0f, 3f), b.point) < 0.01f, b.point.ToString());
        Assert.True(b.normal.Y > 0.99f, b.normal.ToString()); // from the floor towards the ball

        var f = Assert.Single(floorLog.contacts);
        Assert.Same(col, f.other);
        Assert.Same(rb, f.body);
        Assert.Equal("Ball", f.tag);
        Assert.InRange(f.relVel.Y, 5f, 6f);
        Assert.True(f.normal.Y < -0.99f);

        // the nearest point of the other collider's bounds
        var ground = floor.GetComponent<BoxCollider>()!;
        // The query lies 2 m beyond the edge and 1 m above the top, so x is clamped to the half
        // size and y to 0, while z = 3 is already within the bounds and stays.
        Assert.Equal(new Vector3(PhysicsRig.GroundHalfSize, 0f, 3f), ground.ClosestPointOnBounds(new Vector3(PhysicsRig.GroundHalfSize + 2f, 1f, 3f)));

        log.Clear();
        rb.useGravity = false;
        rb.velocity = new Vector3(0, 3, 0);
        host.Step(3);
        Assert.Equal(new[] { "Ground: end Ball", "Ball: end Ground" }, log); // the older collider hears first
    }

    /// <summary>
    /// A carried body must not lose and regain its contact, which would show as extra end and begin
    /// lines. The ground has no recorder, so the log holds the ball's side only.
    /// </summary>
    [Fact]
    public void CarryingARestingBodyWithMovePositionKeepsItsContact()
    {
        using var host = PhysicsRig.Host();
        var log = new List<string>();
        PhysicsRig.Ground();
        var (rb, _, _) = Ball(new Vector3(0, 0.25f, 5f), log);
        rb.useGravity = true;
        host.Run(0.5);
        Assert.Equal(new[] { "Ball: begin Ground" }, log);
        for (int i = 0; i < 50; i++) // a belt carrying it at 0.3 m/s
        {
            // Each move is 0.006 m, one step's travel at 0.3 m/s; fifty of them add 0.3 m and take
            // z from 5 to 5.3.
            rb.MovePosition(rb.position + new Vector3(0, 0, 0.3f * 0.02f));
            host.Step(1);
        }
        Assert.Equal(new[] { "Ball: begin Ground" }, log);
        Assert.Equal(5.3f, rb.position.Z, 2);
    }

    /// <summary>Counts the contact callbacks of its object with the step they came after.</summary>
    private sealed class StepLog : Component, ICollisionHandler
    {
        /// <summary>
        /// Set by the test before it advances the host, so a callback is stamped with the step that
        /// raised it. It is 0 during the settling step.
        /// </summary>
        public int step;
        public readonly List<(string what, int step)> heard = new();
        public void OnCollisionEnter(Collision c) => heard.Add(("begin", step));
        public void OnCollisionExit(Collision c) => heard.Add(("end", step));
    }

    /// <summary>
    /// Each row gives collision passes, sub-steps and the ball's detection mode, in that order.
    /// </summary>
    public static TheoryData<int, int, CollisionDetectionMode> PassCases => new()
    {
        { 1, 1, CollisionDetectionMode.Discrete }, { 2, 1, CollisionDetectionMode.Discrete }, { 3, 1, CollisionDetectionMode.Discrete },
        { 1, 2, CollisionDetectionMode.Discrete }, { 2, 2, CollisionDetectionMode.Discrete },
        { 1, 1, CollisionDetectionMode.ContinuousDynamic }, { 2, 1, CollisionDetectionMode.ContinuousDynamic },
        { 1, 2, CollisionDetectionMode.ContinuousDynamic }, { 2, 2, CollisionDetectionMode.ContinuousDynamic },
    };

    /// <summary>
    /// A heavy, lively ball at 6 m/s into a light resting box kicks it away within one look for contacts: the two
    /// are apart again before the next look. Started from gaps a centimetre apart, the first touch falls in every
    /// pass and sub-step of a step; each time both sides hear one begin, in the step that moved the box, and one end.
    /// </summary>
    [Theory]
    [MemberData(nameof(PassCases))]
    public void AContactThatBeginsAndEndsWithinOneLookIsReportedInTheStepItMovedTheBody(int passes, int subSteps, CollisionDetectionMode mode)
    {
        // Failures are gathered over all twelve gaps and asserted once at the end, so one run
        // shows every gap that went wrong.
        var faults = new List<string>();
        var lively = new PhysicsMaterial("Lively", 0.2f, 0.2f, 1f);
        // the ball moves 12 cm a step; the box is thick enough that it cannot pass its middle in one
        for (int cm = 0; cm < 12; cm++)
        {
            using var host = PhysicsRig.Host();
            var world = PhysicsWorld.Of(host.Runtime);
            world.collisionPasses = passes;
            world.subSteps = subSteps;
            var box = PhysicsRig.Box(new Vector3(1f, 0f, 0f), new Vector3(0.3f, 0.4f, 0.3f), mass: 1.5f);
            // Half the box (0.15), the ball's radius (0.108) and one step's travel (0.12) are
            // taken off the box's centre, then the extra gap. The true gap is thus 12 cm plus cm,
            // and a message saying "gap 3 cm" means 15 cm of free space.
            var ball = PhysicsRig.Sphere(new Vector3(1f - 0.15f - 0.108f - 0.12f - 0.01f * cm, 0f, 0f), radius: 0.108f, mass: 6.8f, name: "Ball");
            box.GetComponent<BoxCollider>()!.material = ball.GetComponent<SphereCollider>()!.material = lively;
            ball.collisionDetectionMode = mode;
            box.useGravity = ball.useGravity = false;
            var boxLog = box.gameObject.AddComponent<StepLog>();
            var ballLog = ball.gameObject.AddComponent<StepLog>();
            // Settles the pair before the launch. A contact heard here would carry step 0 and fail
            // the check below, since moved is at least 1.
            host.Step(1);
            ball.velocity = new Vector3(6f, 0f, 0f);
            int moved = -1;
            for (int step = 1; step <= 8; step++)
            {
                boxLog.step = ballLog.step = step;
                host.Step(1);
                // Only the first step with a clear speed counts. Gravity is off, so the box has no
                // other cause to move than the ball.
                if (moved < 0 && box.velocity.Length() > 0.05f) moved = step;
            }
            string Heard(StepLog log) => string.Join(" ", log.heard.Select(h => $"{h.what}@{h.step}"));
            if (moved < 0) { faults.Add($"gap {cm} cm: the box never moved"); continue; }
            // Exactly two entries are allowed: a begin stamped with the step that moved the box,
            // then an end in that step or a later one.
            foreach (var (side, log) in new[] { ("box", boxLog), ("ball", ballLog) })
                if (log.heard.Count != 2 || log.heard[0] != ("begin", moved) || log.heard[1].what != "end")
                    faults.Add($"gap {cm} cm: the box moved at step {moved}; the {side} heard {Heard(log)}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void AHandlerThatThrowsIsReportedAndTheOthersStillHearTheEvent()
    {
        using var host = PhysicsRig.Host();
        // With rethrowing off, the exception is counted by the runtime and does not escape from
        // host.Step into the test.
        host.Runtime.RethrowExceptions = false;
        var log = new List<string>();
        var (zone, _) = Zone(Vector3.Zero, log);
        // The thrower is added between two recorders on the same object, so a dispatch that
        // stopped at the exception would leave one of them without its line.
        zone.AddComponent<Thrower>();
        var late = zone.AddComponent<Recorder>();
        late.log = log;
        Ball(Vector3.Zero, log);
        // Log.Quiet is static, so the finally block restores it even if the step throws; otherwise
        // later tests would run with it still set.
        Log.Quiet = true;
        try { host.Step(1); } finally { Log.Quiet = false; }
        Assert.Equal(2, log.Count(l => l == "Zone: enter Ball"));
        Assert.Equal(1, host.Runtime.ErrorCount);
    }

    private sealed class Thrower : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
