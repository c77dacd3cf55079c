/*
 * Checks animated decorations by running each in a small garden of its own at 50 frames a second.
 * Make builds a decoration and runs its first frame; a test may then call PlayPositive,
 * PlayNegative or PlayIdle, and it steps game time with Seconds before it reads scale, position or
 * state. Random draws are replaced through randomValue, which makes durations and directions
 * predictable. The bears also raise events for their jump steps and for the branch their
 * disappointment takes, and the tests record these.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The candy garden's decorations and gummy bears on their own, on the real engine stepped at a fixed
/// frame time, with their random draws given: the easing curves, the sun's and the rays' reactions, the
/// lollipop's launch, the wall candy that waits while unseen, the unicorn pop's and the life saver's
/// cycles, and the bears' states, celebration and disappointment.
/// </summary>
public class CandyDecorationsTests
{
    private const double Dt = 0.02;

    private sealed class Garden : IDisposable
    {
        public readonly HeadlessHost Host = new(new RuntimeOptions { Seed = 3 }) { FrameTime = Dt };

        public Garden() => Program.AddModules(Host.Runtime, new InputModule(null, Host.Runtime));

        /// <summary>A decoration with a small mesh at <paramref name="at"/>, made and one frame run.</summary>
        public T Make<T>(Vector3 at, Action<T>? settings = null) where T : EnvironmentAnimator, new()
        {
            // built as a batch, so its settings are in before it wakes
            var c = Host.Runtime.Build(() =>
            {
                var o = new SceneObject(typeof(T).Name);
                o.transform.localPosition = at;
                // The renderer goes on before the decoration and gives it bounds, which matter to
                // the wall candy: it animates only while a camera sees it.
                var r = o.AddComponent<MeshRenderer>();
                r.sharedMesh = MeshBuilder.Sphere(0.3f, 8, 4);
                r.sharedMaterial = new Material(Shader.Lit);
                var d = o.AddComponent<T>();
                settings?.Invoke(d);
                return d;
            });
            // The first frame has already run when the caller gets the component, so times counted
            // in a test start one frame late.
            Host.Step(1);
            return c;
        }

        /// <summary>
        /// Rounding matters because s / Dt can land just under a whole number: 4.02 s has to give
        /// 201 frames, where a plain cast could give 200.
        /// </summary>
        public void Seconds(double s) => Host.Step((int)Math.Round(s / Dt));

        public void Dispose() => Host.Dispose();
    }

    // ---------------------------------------------------------------- curves

    public static TheoryData<string, float[]> Curves => new()
    {
        { "H", new[] { 0f, 0.15625f, 0.5f, 1f } },
        { "S", new[] { 0f, 0.38268f, 0.70711f, 1f } },
        { "C", new[] { 0f, 0.07612f, 0.29289f, 1f } },
        { "B", new[] { 0f, 0.66334f, 1.05102f, 1f } },
        { "Boing", new[] { 0f, 0.61921f, 1.21998f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void EachEasingCurveRunsFromZeroToOneThroughItsShape(string curve, float[] at)
    {
        // The table holds the values at 0, 0.25, 0.5 and 1. H, for example, fits 3v² - 2v³: at
        // 0.25 that is 0.1875 - 0.03125 = 0.15625.
        Func<float, float> f = curve switch
        {
            "H" => v => MathS.Hermite(0f, 1f, v),
            "S" => v => MathS.Sinerp(0f, 1f, v),
            "C" => v => MathS.Coserp(0f, 1f, v),
            "B" => v => MathS.Berp(0f, 1f, v),
            _ => v => WallCandy.Boing(0f, 1f, v),
        };
        float[] v = { 0f, 0.25f, 0.5f, 1f };
        for (int i = 0; i < v.Length; i++) Assert.Equal(at[i], f(v[i]), 4);
        // the overshoot curves pass 1 on the way and settle on it; Boing scales with its ends
        if (curve is "B" or "Boing") Assert.True(f(0.5f) > 1f);
        // Between 2 and 5 the curve's middle value 1.21998 becomes 2 + 3 × 1.21998, about 5.66,
        // which is past the end value.
        if (curve == "Boing") Assert.Equal(2f + 3f * at[2], WallCandy.Boing(2f, 5f, 0.5f), 3);
    }

    // ---------------------------------------------------------------- the sun and its rays

    [Fact]
    public void TheSunAndItsRaysTurnOppositeWaysGrowAtAStrikeAndStayGrownUntilAMiss()
    {
        using var g = new Garden();
        var sun = g.Make<CandySun>(new Vector3(0f, 6f, 30f), s => s.sunType = CandySun.SUN_TYPE.SUN);
        var rays = g.Make<CandySun>(new Vector3(0f, 6f, 30.4f), s => s.sunType = CandySun.SUN_TYPE.LIGHT_RAYS);
        Assert.Equal(18f, sun.GetRotateAngle(), 3);
        Assert.Equal(-18f, rays.GetRotateAngle(), 3);
        float sunZ = sun.transform.eulerAngles.Z, raysZ = rays.transform.eulerAngles.Z;
        g.Seconds(1);
        // DeltaAngle gives the signed turn even when the Euler angle wraps at 0 or 360; after one
        // second it equals the rate, to the nearest degree.
        Assert.Equal(18f, MathX.DeltaAngle(sunZ, sun.transform.eulerAngles.Z), 0);
        Assert.Equal(-18f, MathX.DeltaAngle(raysZ, rays.transform.eulerAngles.Z), 0);
        Assert.True(sun.transform.localScale.X < 1f, "the idle pulse does not breathe");

        foreach (var s in new[] { sun, rays }) s.PlayPositive();
        g.Seconds(3.1);
        Assert.Equal(1.5f, sun.transform.localScale.X, 3);
        // The rays change by the square of the sun's factor: 1.5² = 2.25 here, and 0.5² = 0.25
        // after the miss.
        Assert.Equal(2.25f, rays.transform.localScale.X, 3);
        foreach (var s in new[] { sun, rays }) s.PlayIdle();
        // Going idle ends the reaction but not the size: six seconds on, the pulse has not pulled
        // the sun back from 1.5.
        g.Seconds(6);
        Assert.Equal(1.5f, sun.transform.localScale.X, 3);
        Assert.Equal(EnvironmentAnimator.STATE.IDLE, sun.GetState());

        foreach (var s in new[] { sun, rays }) s.PlayNegative();
        g.Seconds(4.02);
        Assert.Equal(0.5f, sun.transform.localScale.X, 2);
        Assert.Equal(0.25f, rays.transform.localScale.X, 2);
        // The miss takes two legs of about 4 s, down to half size and back to 1; each wait has one
        // frame extra.
        g.Seconds(4.02);
        Assert.Equal(1f, sun.transform.localScale.X, 2);
        g.Seconds(2.5);
        Assert.True(sun.transform.localScale.X < 0.99f, "the pulse did not come back after the shrink");
    }

    // ---------------------------------------------------------------- lollipops

    [Fact]
    public void ALollipopSpinsRisesFromThreeSecondsAndGrowsBackWhereItStood()
    {
        using var g = new Garden();
        var rest = new Vector3(3f, 0f, 8f);
        var pop = g.Make<SwirlLollipop>(rest, p => p.randomValue = () => 0.75f);
        pop.PlayPositive();
        Assert.Equal(EnvironmentAnimator.STATE.ANIMATING, pop.GetState());
        // The launch begins on the ground: 2.9 s after the call the height is still that of the
        // start.
        g.Seconds(2.9);
        Assert.Equal(rest.Y, pop.transform.localPosition.Y, 3);
        g.Seconds(1.6);
        Assert.True(pop.transform.localPosition.Y > 1f, $"not risen at 4.5 s: {pop.transform.localPosition}");
        // Now, 6.1 s after the call, the lollipop is back at its place but small; it grows and is
        // idle by 8.2 s.
        g.Seconds(1.6);
        Assert.Equal(rest, pop.transform.localPosition);
        Assert.True(pop.transform.localScale.X < 0.9f, "the regrowth did not start from nothing");
        g.Seconds(2.1);
        Assert.Equal(1f, pop.transform.localScale.X, 3);
        Assert.Equal(EnvironmentAnimator.STATE.IDLE, pop.GetState());

        // sent to idle mid-launch it stays up there; a second strike stacks a second launch
        pop.PlayPositive();
        g.Seconds(4.5);
        float aloft = pop.transform.localPosition.Y;
        pop.PlayIdle();
        // Together with the 4.5 s before, this wait goes past 6.1 s, by which the uninterrupted
        // launch above was back on the ground. An unchanged height shows that PlayIdle stopped the
        // launch.
        g.Seconds(3);
        Assert.Equal(aloft, pop.transform.localPosition.Y, 3);
        Assert.True(aloft > 1f);
    }

    // ---------------------------------------------------------------- wall candy, unicorn pop, life saver

    [Fact]
    public void AWallCandySquashesOnlyWhileSeenAndPicksUpWhereItStopped()
    {
        using var g = new Garden();
        var candy = g.Make<WallCandy>(Vector3.Zero, c => c.randomValue = () => 0.5f);
        // There is no camera yet, so the candy is unseen and five seconds pass without a squash;
        // its progress rests at 1, the finished end.
        g.Seconds(5);
        Assert.Equal(1f, candy.GetScaleProgress());
        Assert.Equal(Vector3.One, candy.transform.localScale);

        var cameraObj = new SceneObject("Camera");
        cameraObj.transform.position = new Vector3(0f, 0f, -5f);
        var camera = cameraObj.AddComponent<Camera>();
        g.Seconds(0.5);
        float progress = candy.GetScaleProgress();
        // The progress must be well inside a squash, or the check that it stands still while
        // unseen would prove nothing.
        Assert.InRange(progress, 0.05f, 0.95f);
        camera.enabled = false;
        var scale = candy.transform.localScale;
        g.Seconds(1);
        Assert.Equal(progress, candy.GetScaleProgress());
        Assert.Equal(scale, candy.transform.localScale);
        camera.enabled = true;
        g.Seconds(0.2);
        Assert.True(candy.GetScaleProgress() > progress);
    }

    [Fact]
    public void AUnicornPopStartsItsFirstTwirlOnItsFirstFrame()
    {
        using var g = new Garden();
        var pop = g.Make<UnicornPop>(new Vector3(0f, 1f, 0f), u => u.randomValue = () => 0.5f);
        // down the negative way by 720 + 720 × 0.5, toward local y −2
        Assert.Equal(-1080f, pop.GetTargetEulerY(), 3);
        Assert.Equal(-2f, pop.GetTargetPositionY());
        g.Seconds(6.1);
        Assert.Equal(-2f, pop.transform.localPosition.Y, 2);
        // After the first twirl the height target goes back to 1, where Make put the pop.
        Assert.Equal(1f, pop.GetTargetPositionY());
        Assert.True(pop.GetTargetEulerY() > 0f, "the second twirl does not turn back");
    }

    [Fact]
    public void ALifeSaverSwingsBetweenItsEndsOneLegPerIdleDuration()
    {
        using var g = new Garden();
        var ring = g.Make<LifeSaver>(new Vector3(0f, 2f, 0f), l =>
        {
            l.translateX0 = -0.25f;
            l.translateX1 = 0.25f;
            l.rotateZ1 = 25f;
            l.idleDuration = 2f;
        });
        // The ring starts in the middle, at x = 0. Its first leg aims at translateX0 without a
        // tilt, the second at translateX1 with the full 25 degrees.
        Assert.Equal(-0.25f, ring.GetTargetPositionX());
        Assert.Equal(0f, ring.GetTargetEulerZ());
        // Two frames more than the 2 s leg, so that the ring has arrived and the next target has
        // been chosen.
        g.Seconds(2.04);
        Assert.Equal(-0.25f, ring.transform.localPosition.X, 2);
        Assert.Equal(0.25f, ring.GetTargetPositionX());
        Assert.Equal(25f, ring.GetTargetEulerZ());
        g.Seconds(2.04);
        Assert.Equal(0.25f, ring.transform.localPosition.X, 2);
        Assert.Equal(25f, ring.transform.eulerAngles.Z, 1);
    }

    // ---------------------------------------------------------------- gummy bears

    public static TheoryData<GummyBear.GUMMY_TYPE, string, EnvironmentAnimator.STATE, bool, bool> BearCalls => new()
    {
        // type, call from IDLE, state after, following, negative
        { GummyBear.GUMMY_TYPE.GUMMY_BEAR, "follow", EnvironmentAnimator.STATE.IDLE, true, false },
        { GummyBear.GUMMY_TYPE.GUMMY_BEAR, "positive", EnvironmentAnimator.STATE.ANIMATING, false, false },
        { GummyBear.GUMMY_TYPE.GUMMY_BEAR, "negative", EnvironmentAnimator.STATE.ANIMATING, false, true },
        { GummyBear.GUMMY_TYPE.LICORICE, "follow", EnvironmentAnimator.STATE.IDLE, true, false },
        { GummyBear.GUMMY_TYPE.LICORICE, "positive", EnvironmentAnimator.STATE.IDLE, true, false },
        { GummyBear.GUMMY_TYPE.LICORICE, "negative", EnvironmentAnimator.STATE.IDLE, true, false },
    };

    [Theory]
    [MemberData(nameof(BearCalls))]
    public void ABearAnswersEachCallByItsStateAndALicoriceFigureIgnoresReactions(GummyBear.GUMMY_TYPE type, string call, EnvironmentAnimator.STATE after, bool following, bool negative)
    {
        using var g = new Garden();
        var bear = g.Make<GummyBear>(new Vector3(-2f, 0f, 5f), b => { b.gummyType = type; b.randomValue = () => 0.5f; });
        Assert.Equal(EnvironmentAnimator.STATE.IDLE, bear.GetState());
        Assert.True(bear.IsLaneLeftBear());
        // The licorice figure already follows the ball before the call, so its following flag
        // stays true if the reaction is ignored. A bear starts out not following.
        if (type == GummyBear.GUMMY_TYPE.LICORICE) bear.FollowBall();
        switch (call)
        {
            case "follow": bear.FollowBall(); break;
            case "positive": bear.PlayPositive(); break;
            default: bear.PlayNegative(); break;
        }
        // Following is a flag beside the state, not a state of its own: FollowBall leaves the bear
        // in IDLE.
        Assert.Equal(after, bear.GetState());
        Assert.Equal(following, bear.IsFollowingBall());
        Assert.Equal(negative, bear.IsNegativeReaction());
        // Rows that end in IDLE are done; the checks below need a reaction in progress.
        if (after != EnvironmentAnimator.STATE.ANIMATING) return;
        // while it reacts it neither follows nor idles
        bear.FollowBall();
        bear.PlayIdle();
        Assert.Equal(EnvironmentAnimator.STATE.ANIMATING, bear.GetState());
        Assert.False(bear.IsFollowingBall());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.95f, 10)]
    public void ACelebrationTurnsThenJumpsItsNumberOfTimesEachOnTheJumpsTimeline(float r, int jumps)
    {
        using var g = new Garden();
        var bear = g.Make<GummyBear>(new Vector3(2f, 0f, 5f), b => b.randomValue = () => r);
        var steps = new List<(GummyBear.JUMP_STEP step, float at)>();
        bear.JumpStepStarted += (s, t) => steps.Add((s, t));
        float start = Time.time;
        bear.PlayPositive();
        Assert.True(g.Host.RunUntil(() => bear.GetState() == EnvironmentAnimator.STATE.IDLE, 40), "the celebration never ended");
        float end = Time.time;
        var squats = steps.Where(s => s.step == GummyBear.JUMP_STEP.Excited_JumpSquat).ToList();
        Assert.Equal(jumps, squats.Count);
        // A jump raises seven steps and one of them is the squat, which is why the squats count
        // the jumps.
        Assert.Equal(7 * jumps, steps.Count);
        // The draw sets the jump height, and height stretches the jump: D is minJumpDuration times
        // 1 plus the drawn height. The turn before the first jump is placed between its two limits
        // by the same draw.
        float d = bear.minJumpDuration * (1f + bear.jumpHeightMin + bear.jumpHeightVariation * r);
        float turn = bear.idleMinRotationTime + (bear.idleMaxRotationTime - bear.idleMinRotationTime) * r;
        // Steps start on frames, so a time can be late by a frame or two; 0.045 s is just over two
        // 0.02 s frames.
        const float frame = 0.045f;
        Assert.InRange(squats[0].at - start, turn, turn + frame);
        // measured from the squat's end: stretch 0, rise 0.05 D, apex 0.15 D, fall 0.35 D
        var first = steps.Take(7).ToDictionary(s => s.step, s => s.at);
        float squatEnd = first[GummyBear.JUMP_STEP.Excited_JumpUpScale];
        Assert.InRange(squatEnd - first[GummyBear.JUMP_STEP.Excited_JumpSquat], 0.2f * d, 0.2f * d + frame);
        foreach (var (step, offset) in new[] { (GummyBear.JUMP_STEP.Excited_JumpUpTranslate, 0.05f), (GummyBear.JUMP_STEP.Excited_JumpApex, 0.15f), (GummyBear.JUMP_STEP.Excited_JumpFall, 0.35f) })
            Assert.InRange(first[step] - squatEnd, offset * d - frame, offset * d + 2 * frame);
        // One jump lasts 1.35 D with its squat, so n jumps take n × 1.35 D after the turn. The
        // upper limit grants each jump five tolerances, because its steps are rounded to frames
        // one after another.
        Assert.InRange(end - start, turn + jumps * 1.35f * d - frame, turn + jumps * (1.35f * d + 5 * frame) + frame);
        Assert.True(Vector3.Distance(Vector3.One, bear.transform.localScale) < 1e-3f, $"the bear did not settle back: {bear.transform.localScale}");
    }

    [Theory]
    [InlineData(0f, false, 9.5f)]
    [InlineData(0.5f, true, 5.125f)]
    public void ADisappointedBearTurnsItsBackOrSighsAndShakesItsHeadThenIdles(float r, bool faint, float seconds)
    {
        using var g = new Garden();
        var bear = g.Make<GummyBear>(new Vector3(-2f, 0f, 5f), b => b.randomValue = () => r);
        // Null until the event comes, so a bear that never reports its branch fails the check too.
        bool? branch = null;
        bear.DisappointedBranch += f => branch = f;
        float start = Time.time;
        bear.PlayNegative();
        Assert.True(g.Host.RunUntil(() => bear.GetState() == EnvironmentAnimator.STATE.IDLE, 20), "the bear never got over it");
        Assert.Equal(faint, branch);
        // The bear may go idle up to 0.25 s late but not early, as the draw fixes how long it
        // sulks.
        Assert.InRange(Time.time - start, seconds, seconds + 0.25f);
        Assert.False(bear.IsNegativeReaction());
    }

    [Fact]
    public void WithoutTheSoundServiceABearsSourceWaitsUnpositioned()
    {
        using var g = new Garden();
        var bear = g.Make<GummyBear>(new Vector3(-2f, 0f, 5f));
        g.Seconds(1);
        var source = bear.GetAudioSource();
        Assert.False(source.playOnAwake);
        // A spatial blend of 0 leaves the source plain 2D, not placed at the bear.
        Assert.Equal(0f, source.spatialBlend);
        Assert.Equal(1f, source.volume);
    }
}
