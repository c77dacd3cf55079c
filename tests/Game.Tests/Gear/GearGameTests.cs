using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// A real game played with chosen gear: the ball and the pins on the lane are built from their catalogue
/// rows (mass, name, model, material), a frame bowls with them, and only approved gear makes the game
/// count for the leaderboards; in the window the chosen ball and the tall pins are seen where they stand.
/// </summary>
public class GearGameTests
{
    /// <summary>Equips the gear before the game loads (the gear managers come with the boot assets).</summary>
    private static void Equip(Runtime rt, string ballId, string pinId)
    {
        if (!BallsAssetsManager.instance) rt.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
        BallsAssetsManager.instance!.SelectPrefabFromID(ballId);
        PinsAssetsManager.instance!.SelectPrefabFromID(pinId);
    }

    [Theory]
    [InlineData("8", "40", false)] // Midnight Pearl (16 lb) with the tall Tower pins, not approved
    [InlineData("6", "1", false)]  // Aurora, not approved, with the standard pins
    [InlineData("1", "1", true)]   // the default gear
    [InlineData("11", "9", true)]  // Galaxy with the chrome pins, both approved
    public void TheGameIsPlayedWithTheEquippedBallAndPins(string ballId, string pinId, bool eligible)
    {
        using var lane = new LaneFixture(1, 10, beforeLoad: f => Equip(f.Host.Runtime, ballId, pinId));
        var balls = BallsAssetsManager.instance!;
        var pins = PinsAssetsManager.instance!;
        var ballRow = balls.ballXMLs.Single(b => b.id == ballId);
        var pinRow = pins.pinXMLs.Single(p => p.id == pinId);
        Assert.Equal(eligible, lane.Menu._eligibleForLeaderboards);

        var ball = lane.Ball;
        Assert.Same(balls.GetSelectedBall(), ball);
        Assert.Equal(ballRow.asset + "_" + ballRow.lbs + "lbs", ball.gameObject.name);
        Assert.Equal(ballRow.weight, ball.GetMass());
        Assert.Equal(ballRow.physicMaterial, ball.GetCollider()!.sharedMaterial!.name);
        var cover = ball.GetComponentsInChildren<MeshRenderer>(true).Single();
        Assert.Equal(ballRow.asset + "_GEO", cover.gameObject.name);
        Assert.Same(GearLooks.BallMaterial(ballRow.asset), cover.sharedMaterial);

        bool tall = PinsAssetsManager.TALL_PIN_IDS.Contains(pinId);
        Assert.Equal(tall, pins.IsTallPinSelected());
        float height = tall ? GearLooks.TallPinHeight : LaneGeometry.PinHeight;
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
            foreach (var pin in new[] { lane.Pins.GetPin(i)!, lane.Pins.GetLoadingPin(i)! })
            {
                Assert.Equal(pinRow.weight, pin.GetRigidbody().mass);
                Assert.Equal(pinRow.asset, pin.gameObject.name);
                Assert.NotNull(pin.transform.Find("bowling_pin/" + pinRow.asset));
                Assert.Equal(height, pin.GetComponent<ConvexHullCollider>()!.points.Max(p => p.Y), 3);
            }

        // a frame: a strike, then the next frame's ball with the same gear
        int frame = lane.Mode.GetFrame();
        lane.Bowl(10);
        Assert.Equal(frame + 1, lane.Mode.GetFrame());
        Assert.Same(ball, lane.Ball);
        Assert.Equal(ballRow.weight, lane.Ball.GetMass());
        Assert.All(Enumerable.Range(0, PinsManager.NUM_PINS), i => Assert.Equal(pinRow.weight, lane.Pins.GetPin(i)!.GetRigidbody().mass));
    }

    [Collection(WindowCollection.Name)]
    public class InTheWindow
    {
        [WindowFact]
        public void TheChosenBallAndTheTallPinsAreSeenOnTheLane()
        {
            using var w = new GameWindow("Tenpin gear in play", startGame: false);
            Equip(w.Runtime, "8", "40");
            LoadManager.instance!.LoadGame10Pin(1, 10);
            Assert.True(w.FramesUntilInPlay());
            w.Frames(20);
            var shot = w.Shoot("gear_in_play.png");
            var cam = w.Camera;
            var ball = BallsManager.instance!.GetBallPosition();
            var look = GearLooks.Balls["ball_midnight_pearl"];
            // the pearl's deep purple round the ball's centre
            shot.Expect("the midnight pearl's cover", shot.Project(cam, ball), 0.4f * Picture.ScreenRadius(cam, ball, LaneGeometry.BallRadius),
                c => c.b > c.g + 0.05f && c.r > c.g && Picture.Grey(c) < 0.6f, 0.5f);
            Assert.NotEqual(look.primary, look.secondary);
            // the tall heads of the front pins, above where a standard pin ends
            var pins = PinsManager.instance!;
            foreach (int i in new[] { 0, 1, 2 })
            {
                var head = pins.GetPinSpot(i) + Vector3.UnitY * (GearLooks.TallPinHeight - 1.2f * LaneGeometry.Inch);
                shot.Expect($"the tall head of pin {i + 1}", shot.Project(cam, head), 1f, Picture.Light, 0.5f);
                Assert.True(head.Y > LaneGeometry.PinHeight);
            }
        }
    }
}
