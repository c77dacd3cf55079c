using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The ball and pin carousels on the real front end, turned and tapped by pointer.</summary>
public class GearCarouselTests
{
    private static readonly Vector2 Middle = new(640f, 360f);

    private static float Yaw(Carousel c) => MathX.Repeat(c.GetPivot()!.localEulerAngles.Y, 360f);

    private static float AngleGap(float a, float b)
    {
        float d = MathF.Abs(MathX.Repeat(a - b, 360f));
        return MathF.Min(d, 360f - d);
    }

    [Fact]
    public void ATapOnTheHubsBallOpensTheBallScreenOnTheFullRing()
    {
        using var fx = new GearFixture(GearFixture.BallList(10), GearFixture.PinList(6));
        // the ring's construction default (the scene keeps its ring at a metre), so the full ring is wider than the collapsed one
        fx.Balls.radiusFactor = 0.2f;
        fx.OpenHub();
        Assert.Equal(Carousel.CAROUSEL_STATE.EQUIPPED, fx.Balls.GetCarouselState());
        Assert.Equal(1f, fx.Balls.carouselRadius, 3);
        // a press on the ball, a drag away and back: the release on the ball still opens its screen
        var ball = fx.ScreenPoint(fx.Balls.GetBalls()[0].transform.position);
        fx.Drag(ball, ball + new Vector2(120f, 0f), release: false);
        fx.Input.InjectPointer(PointerPhase.Drag, ball);
        fx.Input.InjectPointer(PointerPhase.Up, ball);
        fx.Settle();
        Assert.Same(fx.BallScreen, FEController.instance!.CurrentView());
        Assert.Equal(Carousel.CAROUSEL_STATE.ALL, fx.Balls.GetCarouselState());
        Assert.Equal(Carousel.CAROUSEL_STATE.HIDDEN, fx.Pins.GetCarouselState());
        fx.Settle(3);
        Assert.Equal(1.8f, fx.Balls.carouselRadius, 3);   // max(1, 0.2 × 9)
        Assert.Equal(GEAR_ITEM_STATE.EQUIPPED, fx.BallScreen.GetState());
    }

    [Fact]
    public void ADragOfATenthAtTheNearPlaneTurnsTheBallsFiveAndThePinsElevenDegreesAndOnlyForTheHeldPointer()
    {
        using var fx = new GearFixture(GearFixture.BallList(12), GearFixture.PinList(12));
        fx.OpenBallScreen();
        fx.Settle(2);
        var to = fx.NearPlaneOffset(Middle, 0.1f);
        Assert.False(FEInputControl.instance!.IsInputDown());   // no press yet
        fx.Drag(Middle, to, steps: 3, release: false);
        Assert.Equal(355f, Yaw(fx.Balls), 1);
        Assert.True(FEInputControl.instance!.IsInputDown());
        // a second pointer's drag does not turn the ring
        fx.Input.InjectPointer(PointerPhase.Down, Middle, 1);
        fx.Step();
        fx.Input.InjectPointer(PointerPhase.Drag, to, 0);
        fx.Step();
        fx.Input.InjectPointer(PointerPhase.Drag, fx.NearPlaneOffset(Middle, -0.3f), 0);
        fx.Step();
        Assert.Equal(355f, Yaw(fx.Balls), 1);
        fx.Input.InjectPointer(PointerPhase.Up, Middle, 1);
        fx.Input.InjectPointer(PointerPhase.Up, to, 0);
        fx.Step();
        Assert.False(FEInputControl.instance.IsInputDown());

        fx.Click(fx.BallScreen.BackButton!);
        fx.Settle();
        fx.OpenPinScreen();
        fx.Settle(2);
        fx.Drag(Middle, fx.NearPlaneOffset(Middle, 0.1f), steps: 3, release: false);
        Assert.Equal(349f, Yaw(fx.Pins), 1);
    }

    public static IEnumerable<object[]> Turns() => new[]
    {
        // degrees turned in the moves of one touch (12 items, faced 0) → faced item
        new object[] { new[] { 8f }, 1 },
        new object[] { new[] { -8f }, 11 },
        new object[] { new[] { 4f }, 0 },          // less than a quarter of an item
        new object[] { new[] { 10f, -20f }, 0 },   // the first quarter turn was to the right: the left rule stays off in this touch
        new object[] { new[] { -10f, 20f }, 0 },
        new object[] { new[] { -40f }, 10 },
        new object[] { new[] { -1f }, 0 },         // 359 degrees rounds up to 12, which wraps to 0
        new object[] { new[] { 100f }, 4 },        // 3.33 items: the quarter rule takes it to 4
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void ADragFacesTheItemTheQuarterRulesGive(float[] turns, int faced)
    {
        using var fx = new GearFixture(GearFixture.BallList(12), GearFixture.PinList(3));
        fx.OpenBallScreen();
        fx.Settle(2);
        Assert.Equal(0, fx.Balls.GetItemIndex());
        // a turn of d degrees is a finger move of -d / 50 world units on the near plane
        var at = new Vector2(640f, 360f);
        fx.Input.InjectPointer(PointerPhase.Down, at);
        fx.Step();
        foreach (float d in turns)
        {
            at = fx.NearPlaneOffset(at, -d / 50f);
            fx.Input.InjectPointer(PointerPhase.Drag, at);
            fx.Step();
        }
        Assert.Equal(faced, fx.Balls.GetItemIndex());
        fx.Input.InjectPointer(PointerPhase.Up, at);
        fx.Step();
        // the release eases the ring to the faced item within a second
        fx.Settle(1.05);
        Assert.True(AngleGap(Yaw(fx.Balls), faced * 30f) < 0.5f, $"the ring stands at {Yaw(fx.Balls)}");
        Assert.Equal(faced * 30f, fx.Balls.carouselTargetRotation, 3);
        Assert.Equal(GearTexts.Counter(faced + 1, 12), fx.BallScreen.Number!.GetText());
    }

    [Fact]
    public void OnlyAWindowOfItemsIsActive()
    {
        using var fx = new GearFixture(GearFixture.BallList(12), GearFixture.PinList(12));
        fx.OpenHub();
        bool[] Shown() => fx.Balls.GetBalls().Select(b => b.IsRendererEnabled()).ToArray();
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 12).Where(i => Shown()[i]));
        fx.Click(fx.Hub.BackButton!); // back off the hub to where it came from
        fx.Settle();
        fx.OpenBallScreen();
        Assert.Equal(new[] { 0, 1, 2, 10, 11 }, Enumerable.Range(0, 12).Where(i => Shown()[i]));
        Assert.All(fx.Pins.GetPins(), p => Assert.False(p.IsRendererEnabled()));
    }

    [Fact]
    public void ATapEquipsOnlyAnOwnedBallThatIsNotInUseInsideTheBand()
    {
        using var fx = new GearFixture(GearFixture.BallList(12), GearFixture.PinList(3), p => p.UnlockBall("b1"));
        fx.OpenBallScreen();
        fx.Settle(2);
        var balls = fx.Balls.GetBalls();
        Vector2 Faced() => fx.ScreenPoint(balls[fx.Balls.GetItemIndex()].transform.position);

        // the equipped ball: nothing
        fx.Tap(Faced());
        Assert.Equal(GEAR_ITEM_STATE.EQUIPPED, fx.BallScreen.GetState());

        // ball 1, owned, stands whole beside the faced one: a tap on it equips nothing while it is not faced
        var side = fx.ScreenPoint(balls[1].transform.position);
        Assert.InRange(fx.Camera.ScreenToViewportPoint(new Vector3(side, 0f)).X, 0.55f, 0.95f);
        fx.Tap(side);
        Assert.Equal(0, BallsAssetsManager.instance!.selectedBallIndex);

        // faced, a release one pixel from the press is no tap; a still one equips it
        var at = new Vector2(640f, 360f);
        fx.Drag(at, fx.NearPlaneOffset(at, -0.6f), steps: 2);
        fx.Settle(1.5);
        Assert.Equal(1, fx.Balls.GetItemIndex());
        Assert.Equal(GEAR_ITEM_STATE.USE, fx.BallScreen.GetState());
        fx.Input.InjectPointer(PointerPhase.Down, Faced());
        fx.Input.InjectPointer(PointerPhase.Up, Faced() + new Vector2(1f, 0f));
        fx.Step();
        Assert.Equal(GEAR_ITEM_STATE.USE, fx.BallScreen.GetState());
        fx.Tap(Faced());
        Assert.Equal(GEAR_ITEM_STATE.EQUIPPED, fx.BallScreen.GetState());
        Assert.Equal(1, BallsAssetsManager.instance.selectedBallIndex);
        Assert.Equal("b1", fx.Progress.currentBall);

        // ball 2 is locked: a tap leaves it locked
        fx.Drag(at, fx.NearPlaneOffset(at, -0.6f), steps: 2);
        fx.Settle(1.5);
        Assert.Equal(2, fx.Balls.GetItemIndex());
        Assert.Equal(GEAR_ITEM_STATE.LOCKED, fx.BallScreen.GetState());
        fx.Tap(Faced());
        Assert.Equal(GEAR_ITEM_STATE.LOCKED, fx.BallScreen.GetState());
        Assert.Equal(1, BallsAssetsManager.instance.selectedBallIndex);
    }
}
