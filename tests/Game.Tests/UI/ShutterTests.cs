/*
 * Drives the shutter through its controller at a fixed frame of 0.02 s and reads the panel's
 * state, pending request and rectangles after each step. A transition takes 0.6 s; a request made
 * while one runs is kept in _targetState and taken up when it ends, whereas one made at rest
 * starts at once or changes nothing. Enter brings the panel to a starting state and Until steps to
 * a condition and returns the time, so the tests depend on stepping frames in order and not on the
 * clock.
 */
using System.Numerics;
using State = Tenpin.UI.TransitionsViewPresenter.SHUTTER_STATE;

namespace Tenpin.Tests;

/// <summary>
/// The shutter wipe of the first scene, through the controller the game calls: the close's timings, the
/// state table with its one pending request, a close and an open in one frame, a resize while closed.
/// </summary>
public class ShutterTests
{
    /// <summary>
    /// Frame length in seconds: 0.24, 0.36 and 0.6 s fall on frames 12, 18 and 30, and Eps absorbs
    /// the rounding of the sums.
    /// </summary>
    private const float Dt = 0.02f;
    private const float Eps = 1e-4f;

    private static UiFixture Lane()
    {
        var ui = new UiFixture(frameTime: Dt);
        ui.Step();
        return ui;
    }

    private static TransitionsViewPresenter Panel(UiFixture ui) => ui.Shutter.Panel!;
    private static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>Steps until the condition holds; the game time it took from now.</summary>
    private static float Until(UiFixture ui, Func<bool> condition, float max = 3f)
    {
        // Gives 0 if the condition already holds. The default limit of 3 s leaves room for the
        // longest wait here, a close followed by an open, about 1.2 s.
        float t = 0f;
        while (!condition())
        {
            Assert.True(t < max, "the shutter never got there");
            ui.Step();
            t += Dt;
        }
        return t;
    }

    [Fact]
    public void ACloseMeetsAtTheMiddleAt036TheStripesSweepFrom024To06AndTheShutterIsClosedAt06()
    {
        using var ui = Lane();
        var panel = Panel(ui);
        Assert.Equal(0.6f, ui.Shutter.GetHalfTransitionDuration());
        // open, the panel hidden
        Assert.All(panel.Shutters.Concat(panel.Stripes), p => Assert.Equal(0f, p.GetComponent<CanvasGroup>()!.alpha));

        var first = Rect(panel.Shutters[0]);
        var second = Rect(panel.Shutters[1]);
        var stripes = panel.Stripes.Select(Rect).ToArray();
        // The shutter's length is the diagonal of the canvas, and the starting places of shutters
        // and stripes are measured in it.
        float d = first.sizeDelta.Y;
        ui.Shutter.TransitionShutterClose();
        Assert.Equal(State.CLOSING, panel._shutterState);
        // Checked before any step: the close has to place and show its parts within the call, the
        // shutters half a length out and the stripes a full length out on alternating sides.
        Assert.Equal(new Vector2(-d / 2f, 0f), first.anchoredPosition);
        Assert.Equal(new[] { -d, d, -d }, stripes.Select(s => s.anchoredPosition.Y));
        Assert.All(panel.Shutters.Concat(panel.Stripes), p => Assert.Equal(1f, p.GetComponent<CanvasGroup>()!.alpha));

        float meet = -1f, stripesOff = -1f, stripesIn = -1f, closed = -1f;
        // 0.8 s of frames, past the end of the close at 0.6 s. Each moment is stored once, at the
        // first frame that meets its condition, and -1 means it never came.
        for (int k = 1; k <= 40; k++)
        {
            ui.Step();
            float t = k * Dt;
            // the two shutters stand mirror to each other all the way
            Assert.Equal(-first.anchoredPosition, second.anchoredPosition);
            if (meet < 0f && first.anchoredPosition.X >= -1e-3f) meet = t;
            if (stripesOff < 0f && stripes[0].anchoredPosition.Y != -d) stripesOff = t;
            if (stripesIn < 0f && stripes.All(s => MathF.Abs(s.anchoredPosition.Y) < 1e-3f)) stripesIn = t;
            if (closed < 0f && panel._shutterState == State.CLOSED) closed = t;
        }
        Assert.InRange(meet, 0.36f - Eps, 0.36f + Dt + Eps);
        // The lower bound lies just above 0.24 because a stripe that starts at 0.24 has not yet
        // moved in that frame; the first one to show movement is frame 13, at 0.26 s.
        Assert.InRange(stripesOff, 0.24f + Eps, 0.24f + Dt + Eps);
        Assert.InRange(stripesIn, 0.6f - Eps, 0.6f + Dt + Eps);
        Assert.InRange(closed, 0.6f - Eps, 0.6f + Dt + Eps);
        Assert.False(ui.Shutter.IsTransitionInProgress());
    }

    /// <summary>Brings the shutter into a state of its table.</summary>
    private static void Enter(UiFixture ui, State state)
    {
        var s = ui.Shutter;
        switch (state)
        {
            case State.CLOSING:
                s.TransitionShutterClose();
                ui.Step(2);
                break;
            case State.CLOSED:
                s.TransitionShutterClose();
                Until(ui, () => Panel(ui)._shutterState == State.CLOSED);
                break;
            case State.OPENING:
                s.TransitionShutterClose();
                Until(ui, () => Panel(ui)._shutterState == State.CLOSED);
                s.TransitionShutterOpen();
                ui.Step(2);
                break;
        }
        Assert.Equal(state, Panel(ui)._shutterState);
    }

    [Theory]
    // state, request, state right after, pending request, state once it has all played out
    [InlineData(State.OPEN, "close", State.CLOSING, State.NONE, State.CLOSED)]
    [InlineData(State.OPEN, "open", State.OPEN, State.NONE, State.OPEN)]
    [InlineData(State.CLOSING, "close", State.CLOSING, State.CLOSED, State.CLOSED)]
    [InlineData(State.CLOSING, "open", State.CLOSING, State.OPEN, State.OPEN)]
    [InlineData(State.CLOSED, "close", State.CLOSED, State.NONE, State.CLOSED)]
    [InlineData(State.CLOSED, "open", State.OPENING, State.NONE, State.OPEN)]
    [InlineData(State.OPENING, "close", State.OPENING, State.CLOSED, State.CLOSED)]
    [InlineData(State.OPENING, "open", State.OPENING, State.OPEN, State.OPEN)]
    public void EachRequestIsAnsweredAsTheStateTableSays(State from, string request, State after, State pending, State settled)
    {
        using var ui = Lane();
        Enter(ui, from);
        if (request == "close") ui.Shutter.TransitionShutterClose();
        else ui.Shutter.TransitionShutterOpen();
        var panel = Panel(ui);
        Assert.Equal(after, panel._shutterState);
        // A request during a movement is stored even if it repeats the current direction; at rest
        // nothing stays pending.
        Assert.Equal(pending, panel._targetState);
        Assert.Equal(after is State.CLOSING or State.OPENING, ui.Shutter.IsTransitionInProgress());
        // This must span a chained transition as well: if progress dropped between a close and its
        // pending open, the wait would end early and the settled state would be wrong.
        Until(ui, () => !ui.Shutter.IsTransitionInProgress());
        Assert.Equal(settled, panel._shutterState);
        Assert.Equal(State.NONE, panel._targetState);
        // the open panel is hidden again; the closed one shows
        float alpha = settled == State.OPEN ? 0f : 1f;
        Assert.All(panel.Shutters, p => Assert.Equal(alpha, p.GetComponent<CanvasGroup>()!.alpha));
    }

    [Fact]
    public void ACloseAndAnOpenInOneFrameCloseAndThenOpenAtOnceInProgressThroughout()
    {
        using var ui = Lane();
        var panel = Panel(ui);
        ui.Shutter.TransitionShutterClose();
        ui.Shutter.TransitionShutterOpen();
        // no frame ends with the shutter closed: the open starts as the close completes
        float opening = Until(ui, () => panel._shutterState != State.CLOSING);
        Assert.Equal(State.OPENING, panel._shutterState);
        Assert.InRange(opening, 0.6f - Eps, 0.6f + Dt + Eps);
        Assert.True(ui.Shutter.IsTransitionInProgress());
        float open = Until(ui, () => !ui.Shutter.IsTransitionInProgress());
        Assert.Equal(State.OPEN, panel._shutterState);
        Assert.InRange(open, 0.6f - Eps, 0.6f + Dt + Eps);
    }

    [Fact]
    public void AnOpenAskedWhileClosingAndThenACloseLeaveTheShutterClosedWithNoOpenAfter()
    {
        using var ui = Lane();
        var panel = Panel(ui);
        ui.Shutter.TransitionShutterClose();
        ui.Step(5);
        ui.Shutter.TransitionShutterOpen();
        ui.Step(5);
        // There is one pending slot and the latest request takes it, so this close replaces the
        // open asked for five frames earlier.
        ui.Shutter.TransitionShutterClose();
        Assert.True(ui.Shutter.IsTransitionInProgress());
        Until(ui, () => panel._shutterState == State.CLOSED);
        Assert.False(ui.Shutter.IsTransitionInProgress());
        // 1.2 s, twice the length of a transition, so an open left over from the replaced request
        // would have shown itself.
        ui.Step(60);
        Assert.Equal(State.CLOSED, panel._shutterState);
    }

    [Fact]
    public void AResizeOfTheScreenWhileClosedSizesTheShuttersAndStripesToTheNewDiagonal()
    {
        using var ui = Lane();
        var panel = Panel(ui);
        ui.Shutter.TransitionShutterClose();
        Until(ui, () => panel._shutterState == State.CLOSED);
        // The diagonal at the starting size, about 2202.9 canvas units.
        Assert.Equal(MathF.Sqrt(1920f * 1920f + 1080f * 1080f), Rect(panel.Shutters[0]).sizeDelta.Y, 1);

        // a squarer window: the canvas keeps its height of 1080 and narrows to 1350
        UiModule.ScreenSize = new Vector2(1280, 1024);
        ui.Step();
        // About 1728.8 units, so each shutter becomes 864.4 wide and 1728.8 long. One step is
        // enough for the new size, and the position and the CLOSED state must survive it.
        float d = MathF.Sqrt(1350f * 1350f + 1080f * 1080f);
        Assert.All(panel.Shutters, s => Assert.Equal(new Vector2(d / 2f, d), Rect(s).sizeDelta));
        Assert.All(panel.Stripes, s => Assert.Equal(d, Rect(s).sizeDelta.Y, 3));
        Assert.Equal(Vector2.Zero, Rect(panel.Shutters[0]).anchoredPosition);
        Assert.Equal(State.CLOSED, panel._shutterState);
    }
}
