/*
 * Checks the HUD's spin control on a simulated lane. Touches arrive either as pointer events on
 * screen or through the HUD's begin, move and end calls, which take an x position on the control.
 * The value is twice that x, limited at 1, while the displayed value eases towards it and the
 * game's spin settles at its negative.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The spin control: touches on it, the eased value and the game's spin, hiding and resets.</summary>
public class SpinControlTests
{
    /// <summary>
    /// Projects a point on the control through the control's own camera to get pointer coordinates.
    /// The lookups need a loaded scene, so a LaneFixture must exist before this is called.
    /// </summary>
    private static Vector2 OnControl(float worldX)
    {
        var cam = SceneObject.Find("SpinControlCamera")!.GetComponent<Camera>()!;
        var control = GameHudController.instance!.spinControl!;
        var p = cam.WorldToScreenPoint(control.transform.position + new Vector3(worldX, 0f, 0f));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ATapSetsTheValueAtOnceAndTheShownValueAndTheGameSpinFollowItNegated()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02);
        var control = lane.Hud.spinControl!;
        lane.Pointer(PointerPhase.Down, OnControl(0.3f));
        Assert.Equal(0.6f, control.GetSpinControlValue(), 2);
        // each frame the gap shrinks by frame time × 9
        float before = control.GetDisplayedValue();
        // One frame of 0.02 leaves 1 - 0.18 = 0.82 of the gap, so a gap of 0.6 would become 0.492.
        // The gap is measured rather than assumed, because the pointer event may already have
        // moved the displayed value.
        lane.Host.Step(1);
        float after = control.GetDisplayedValue();
        Assert.Equal((0.6f - before) * (1f - 0.02f * 9f), 0.6f - after, 2);
        lane.Pointer(PointerPhase.Up, OnControl(0.3f));
        lane.Host.Run(2);
        Assert.Equal(0.6f, control.GetDisplayedValue(), 2);
        Assert.Equal(-0.6f, lane.Game.GetSpin(), 2);
    }

    [Theory]
    [InlineData(0.1f, 0.3f, 0.6f)]   // a drag from x 0.1 to 0.3 gives 0.2 + 0.4
    [InlineData(0.1f, 0.9f, 1f)]     // past the end it saturates
    [InlineData(-0.2f, -0.45f, -0.9f)]
    public void ADragMovesTheValueFromWhereTheTouchWentDown(float from, float to, float value)
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02);
        var control = lane.Hud.spinControl!;
        lane.Hud.BeginSpinControlInput(from);
        // A move adds twice the distance travelled to the value set at touch-down: from -0.2 to
        // -0.45 gives -0.4 - 0.5 = -0.9.
        lane.Hud.MoveSpinControlInput(to);
        Assert.Equal(value, control.GetSpinControlValue(), 4);
    }

    [Theory]
    [InlineData(0.025f, 0f)]   // released at 0.05: too small, snaps to nothing
    [InlineData(0.06f, 0.12f)] // released at 0.12: kept
    public void AReleasedValueSmallerThanATenthSnapsToNothing(float x, float kept)
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02);
        var control = lane.Hud.spinControl!;
        lane.Pointer(PointerPhase.Down, OnControl(x));
        lane.Pointer(PointerPhase.Up, OnControl(x));
        // Read before any further run, so the snap has to happen on the release itself and not
        // through easing.
        Assert.Equal(kept, control.GetSpinControlValue(), 2);
        lane.Host.Run(2);
        Assert.Equal(-kept, lane.Game.GetSpin(), 2);
    }

    [Fact]
    public void TheControlHidesWhileTheBallIsHeldAndComesBackCentredForTheNextBall()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.02);
        var control = lane.Hud.spinControl!;
        lane.Hud.BeginSpinControlInput(0.2f);
        // The value here is 0.4, large enough to survive the release, so the zero found after the
        // shot can only come from a reset.
        lane.Hud.EndSpinControlInput();
        lane.Host.Run(1);
        var from = lane.BallOnScreen();
        lane.Pointer(PointerPhase.Down, from);
        lane.Host.Run(0.5);
        Assert.Equal(0f, control.GetCurrentAlpha(), 3);
        // a touch on the hidden control's place does nothing to it
        Assert.False(control.capsuleCollider!.enabled);
        lane.Pointer(PointerPhase.Drag, from + new Vector2(0, 60));
        lane.Pointer(PointerPhase.Drag, from + new Vector2(0, 240));
        lane.Pointer(PointerPhase.Up, from + new Vector2(0, 240));
        Assert.True(lane.Host.RunUntil(() => lane.NextShots > 0, 20));
        // Compared without a tolerance: the value must be exactly zero by the next ball, not
        // merely close to it.
        Assert.Equal(0f, control.GetSpinControlValue());
        Assert.Equal(0f, lane.Game.GetSpin());
        lane.Host.Run(0.5);
        Assert.Equal(1f, control.GetCurrentAlpha(), 3);
        Assert.True(control.capsuleCollider.enabled);
    }
}
