/*
 * Tests the gutter bumpers in three settings: a ball thrown in a full game, the rails and posts of
 * the standard scene, and the collider switch on an alley built by hand. The first test stores the
 * player's setting before the lane loads and then follows the ball frame by frame. The second
 * takes its scene from Alley() and reads what is visible through UprightsShown and RailHeight.
 * Game time moves on only when a test steps or runs its host, so a movement is checked after a run
 * long enough to cover it.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The gutter bumpers: their colliders keep a ball on the lane, their look goes up and down with the player's setting.</summary>
public class BumperTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithBumpersOnABallAimedAtAGutterStaysOnTheLane(bool bumpersOn)
    {
        // The setting has to be in PlayerPrefs before the scene loads, because the test checks
        // straight after loading that the alley took it over.
        using var lane = new LaneFixture(1, 10, frameTime: 1.0 / 60,
            beforeLoad: _ => PlayerPrefs.SetInt(Constants.BUMPERS_ON, bumpersOn ? 1 : 0));
        Assert.Equal(bumpersOn, lane.Alley.AreBumpersEnabled());
        lane.Host.Step(10);
        // up, then hard left: a ball that would drop into the left gutter halfway down the lane
        lane.SwipeFromBall(new Vector2(0f, 60f), new Vector2(-120f, 170f));
        float widest = 0f, reached = 0f;
        bool gutter = false;
        Assert.True(lane.Host.RunUntil(() =>
        {
            var p = lane.Balls.GetBallPosition();
            // Width and gutter are sampled only short of z 17.9, just before the run ends at 18,
            // so what happens past the lane does not count.
            if (p.Z < 17.9f && p.Z > 0f)
            {
                widest = MathF.Max(widest, MathF.Abs(p.X));
                gutter |= lane.Balls.GetIfBallInGutter();
            }
            reached = MathF.Max(reached, p.Z);
            // Without bumpers the first gutter frame ends the run; with them the run goes on to z
            // 18 and a gutter hit is left for the check below.
            return p.Z > 18f || gutter && !bumpersOn;
        }, 8), $"the ball got only to z {reached:0.0}");

        // The farthest x of the ball's centre with the whole ball still over the lane: half the
        // width less one radius. The limits below allow 0.02 beyond it and demand a pass within
        // 0.05 of it, so a throw down the middle cannot pass.
        float edge = LaneGeometry.LaneWidth * 0.5f - LaneGeometry.BallRadius;
        if (bumpersOn)
        {
            Assert.False(gutter, "the ball went into the gutter");
            Assert.True(widest < edge + 0.02f, $"the ball went out to x {widest:0.000}, the lane lets it to {edge:0.000}");
            Assert.True(widest > edge - 0.05f, "the ball never reached the bumper: the throw does not test it");
        }
        else Assert.True(gutter, "without bumpers this ball should end in the gutter");
    }

    /// <summary>The standard alley on its own, with its bumpers.</summary>
    private static (HeadlessHost host, Bumpers bumpers, Environment alley) Alley()
    {
        var host = new HeadlessHost(2) { FrameTime = 1.0 / 60 };
        Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.STANDARD_SCENE_NAME);
        host.Step();
        return (host, Environment.instance!.GetComponentInChildren<Bumpers>()!, Environment.instance!);
    }

    /// <summary>
    /// All() also holds for an empty list, so it is the checks for false that prove posts were
    /// found.
    /// </summary>
    private static bool UprightsShown(Bumpers b) =>
        b.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name.Contains(Bumpers.UPRIGHT)).All(r => r.enabled);

    private static float RailHeight(Bumpers b) => b.transform.Find("bumpers_rig/bumper_left")!.localPosition.Y;

    [Fact]
    public void BumpersRiseWithTheirPostsAndGoDownBeforeThePostsGo()
    {
        var (host, bumpers, alley) = Alley();
        using var _ = host;
        Assert.False(bumpers.IsUp());
        Assert.False(UprightsShown(bumpers));
        Assert.Equal(LanePropsBuilder.BumperDownY, RailHeight(bumpers), 3);

        alley.BumpersAnimateUp();
        Assert.True(bumpers.IsUp());
        Assert.True(UprightsShown(bumpers));
        host.Run(1);
        Assert.Equal(LanePropsBuilder.BumperUpY, RailHeight(bumpers), 3);

        // raising bumpers that are up changes nothing but the posts, which show again
        bumpers.TurnOffUprights();
        alley.BumpersAnimateUp();
        Assert.True(UprightsShown(bumpers));
        host.Step(5);
        Assert.Equal(LanePropsBuilder.BumperUpY, RailHeight(bumpers), 3);

        alley.BumpersAnimateDown();
        Assert.False(bumpers.IsUp());
        // Half the raise time catches the rails still on their way; a full one more makes 1.5
        // raise times, past the end of the descent.
        host.Run(LanePropsBuilder.BumperRaiseTime * 0.5);
        Assert.True(UprightsShown(bumpers), "the posts went before the rails were down");
        host.Run(LanePropsBuilder.BumperRaiseTime);
        Assert.False(UprightsShown(bumpers));
        Assert.Equal(LanePropsBuilder.BumperDownY, RailHeight(bumpers), 3);
    }

    [Fact]
    public void TheAlleySwitchesTheBumperCollidersOnlyWhereTheyAre()
    {
        using var host = new HeadlessHost(2);
        var alley = host.Runtime.Build(() =>
        {
            var root = new SceneObject("Environment");
            var colliders = new SceneObject("bowling_alley colliders", root);
            new SceneObject("bumper_collider_left", colliders).AddComponent<BoxCollider>();
            // This side gets no collider, so EnableBumpers also has to cope with a side that has
            // nothing to switch.
            new SceneObject("bumper_collider_right", colliders);
            return root.AddComponent<Environment>();
        });
        var left = alley.transform.Find("bowling_alley colliders/bumper_collider_left")!.gameObject.GetComponent<Collider>()!;
        alley.EnableBumpers(false);
        Assert.False(left.enabled);
        alley.EnableBumpers(true);
        Assert.True(left.enabled);
        // The left collider is on here, yet the answer is false: AreBumpersEnabled does not report
        // the collider's state.
        Assert.False(alley.AreBumpersEnabled());
    }
}
