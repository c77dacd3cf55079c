/*
 * Checks what the lane HUD shows and where its parts come to rest, on a lane built anew for each
 * case. The tests call the HUD controller directly instead of bowling, then read positions,
 * widths, alpha and visibility from its view presenter. Animated parts need the host to run before
 * their final place can be read. The greeting tests also depend on preferences that are written
 * before the scenes load.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The HUD controller's rules on the real scenes: the greeting of each frame, the board's slides, the
/// multiplayer tabs, the gameplay HUD's tweens taken back half-way and the preview strip's width.
/// </summary>
public class HudControllerTests
{
    /// <summary>
    /// Frames is the length of the game and Frame the one being greeted; FramesPlayed is the stored
    /// count from before this game. Shown is the expected word, with the greeted frame's number
    /// after "banner".
    /// </summary>
    public sealed record GreetingCase(string Name, int Players, int Frames, int FramesPlayed, int CommercialBreak, int Frame, string Shown)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The cases fix which greeting wins. The tip comes when 7 frames are stored and beats even the
    /// last frame's banner. Five-frame games take their break from a setting of their own, here 4,
    /// so the 8 is ignored there. Two bowlers get no break, and frame five of ten keeps its banner
    /// even when the break is set to 5.
    /// </summary>
    public static TheoryData<GreetingCase> Greetings => new()
    {
        new("the first frame", 1, 10, 0, 8, 1, "banner 1"),
        new("frame five of ten after the mid-game ad", 1, 10, 0, 8, 5, "banner 5"),
        new("the break at frame eight of ten", 1, 10, 0, 8, 8, "offer"),
        new("the last of ten", 1, 10, 0, 8, 10, "last"),
        new("the break at frame four of five", 1, 5, 0, 8, 4, "offer"),
        new("the last of five", 1, 5, 0, 8, 5, "last"),
        new("no break for two bowlers", 2, 10, 0, 8, 8, "banner 8"),
        new("the tip at the eighth frame ever", 1, 10, 7, 8, 3, "tip"),
        new("the tip in place of the last frame's banner", 1, 10, 7, 8, 10, "tip"),
        new("a break set at five loses to the mid-game rule", 1, 10, 0, 5, 5, "banner 5"),
        new("a break at two in a game of three", 1, 3, 0, 2, 2, "offer"),
        new("past the last frame nothing", 1, 3, 0, 4, 4, "nothing"),
    };

    [Theory]
    [MemberData(nameof(Greetings))]
    public void EachFrameIsGreetedByItsBannerTheLastFrameTheTipOrTheBreak(GreetingCase c)
    {
        using var lane = new LaneFixture(c.Players, c.Frames, beforeLoad: _ =>
        {
            PlayerPrefs.SetInt(GameMode.FRAMES_PLAYED, c.FramesPlayed);
            PlayerPrefs.SetInt("CommercialBreak", c.CommercialBreak);
            PlayerPrefs.SetInt("CommercialBreakFrame5", 4);
            PlayerPrefs.SetInt("UseCommercialBreak", 1);
        });
        var view = lane.Hud.gameHudViewPresenter!;
        var offer = lane.Menu.GetCommercialBreakView()!;
        // Whatever the lane's start has already brought up is hidden, so that only the call below
        // can account for what is seen. The offer is not hidden, hence the note of whether it was
        // up before.
        view.HideFrameCallouts();
        view.ShowProTipBumpers(false);
        bool offeredBefore = offer.IsVisible();
        lane.Hud.FrameCallouts(c.Frame);
        // The order matters: an offer or tip is reported ahead of any banner that is up with it.
        string shown = offer.IsVisible() && !offeredBefore ? "offer"
            : lane.Hud.IsProTipsVisible() ? "tip"
            : view.LastFrame!.IsVisible() ? "last"
            : view.GameFrame!.IsVisible() ? "banner " + lane.Hud.GreetedFrame()
            : "nothing";
        Assert.Equal(c.Shown, shown);
    }

    /// <summary>
    /// A board for several bowlers rests 409 − 625 = −216 from the single bowler's place. With ten
    /// frames it then slides 409 down, ending 625 below the single rest height, just where the
    /// single board ends. The same call opens and closes the board.
    /// </summary>
    [Theory]
    [InlineData(1, 10, 0f, 625f)]
    [InlineData(1, 5, 0f, 460f)]
    [InlineData(1, 3, 0f, 460f)]
    [InlineData(2, 10, 409f - 625f, 409f)]
    [InlineData(2, 5, 409f - 625f, 219f)]
    [InlineData(4, 5, 409f - 625f, 219f)]
    public void TheBoardSlidesByTheDistanceOfItsGameAndBack(int players, int frames, float restFromSingle, float slide)
    {
        using var lane = new LaneFixture(players, frames);
        var board = lane.Hud.gameHudViewPresenter!.ScoreboardRect!;
        float rest = board.anchoredPosition.Y;
        Assert.Equal(GameHudBuilder.RestHeight + restFromSingle, rest, 0.01f);
        lane.Hud.ExpandScoreboard();
        lane.Host.Run(0.5);
        Assert.True(lane.Hud.IsScoreboardExpanded());
        Assert.Equal(rest - slide, board.anchoredPosition.Y, 0.01f);
        Assert.Equal(players > 1, lane.Hud.gameHudViewPresenter.ButtonLeft!.IsVisible());
        lane.Hud.ExpandScoreboard();
        lane.Host.Run(0.5);
        Assert.Equal(rest, board.anchoredPosition.Y, 0.01f);

        // a tap taken back at once: the board ends where it was, not a slide beyond it
        lane.Hud.ExpandScoreboard();
        // No step runs between the two calls, so the board has not moved yet when it is sent back.
        // Its target must come from the resting place and not from a slide counted twice.
        lane.Hud.ExpandScoreboard();
        lane.Host.Run(0.5);
        Assert.Equal(rest, board.anchoredPosition.Y, 0.01f);
    }

    /// <summary>
    /// Tabs stand 220 apart around zero, so tab i of n sits at 220 × (i − (n − 1) / 2). For three
    /// bowlers that gives −220, 0 and 220.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { -110f, 110f })]
    [InlineData(3, new[] { -220f, 0f, 220f })]
    [InlineData(4, new[] { -330f, -110f, 110f, 330f })]
    public void TheTabsOfTwoAndThreeBowlersAreCentred(int players, float[] xs)
    {
        using var lane = new LaneFixture(players, 5);
        var tabs = lane.Hud.gameHudViewPresenter!.PlayerFrames;
        for (int i = 0; i < players; i++) Assert.Equal(new Vector2(xs[i], 0f), tabs[i].GetRectTransform()!.anchoredPosition);
    }

    /// <summary>
    /// Three requests arrive while the first hide is 0.1 s in, and the last of them, a show, must
    /// decide the end state. The lowest alpha seen tells whether the running hide was finished or
    /// cut short, which the end state alone could not.
    /// </summary>
    [Fact]
    public void AHideTakenBackHalfWayEndsShownAfterTheRunningTweenAndOneMore()
    {
        using var lane = new LaneFixture(1, 10, frameTime: 0.01);
        var view = lane.Hud.gameHudViewPresenter!;
        lane.Hud.ShowGameHud(false, true);
        lane.Host.Run(0.1);
        lane.Hud.ShowGameHud(true, true);
        lane.Hud.ShowGameHud(false, true);
        lane.Hud.ShowGameHud(true, true);
        Assert.Equal(GameHudViewPresenter.GAMEPLAY_HUD_STATE.ANIMATING, view.GetGameplayHUDState());
        // the hide runs out (the button fades away), then the show runs
        float lowest = 1f;
        for (int i = 0; i < 60; i++)
        {
            lane.Host.Step(1);
            lowest = MathF.Min(lowest, view.ButtonPause!.GetCanvasGroupAlpha(0));
        }
        Assert.True(lowest < 0.05f, $"the running hide was cut short (lowest alpha {lowest})");
        Assert.Equal(GameHudViewPresenter.GAMEPLAY_HUD_STATE.SHOWN, view.GetGameplayHUDState());
        Assert.Equal(1f, view.ButtonPause!.GetCanvasGroupAlpha(0), 0.001f);
        Assert.True(lane.Hud.IsGameHudShown());
    }

    /// <summary>
    /// Cells are 150 wide and the strip has four, so a request for 6 is held to 600. Dividers stand
    /// between cells, one fewer than the cells uncovered, and none for zero. A divider of zero size
    /// counts as not shown.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0)]
    [InlineData(1, 150f, 0)]
    [InlineData(2, 300f, 1)]
    [InlineData(4, 600f, 3)]
    [InlineData(6, 600f, 3)]
    public void ThePreviewStripUncoversAsManyCellsAsAskedAndDividesThem(int cells, float width, int dividers)
    {
        using var lane = new LaneFixture(1, 10);
        var view = lane.Hud.gameHudViewPresenter!;
        lane.Hud.ScorePreviewSize(cells);
        Assert.Equal(width, view.ScorePreview_Frame!.GetRectTransform()!.sizeDelta.X, 0.01f);
        Assert.Equal(dividers, view.ScorePreview_Dividers.Count(d => d.GetRectTransform()!.sizeDelta != Vector2.Zero));
        // an index outside the strip writes nothing
        lane.Hud.ScorePreview(4, 9, "X");
        lane.Hud.ScorePreview(-1, 9, "X");
        Assert.DoesNotContain(view.ScorePreview_ScoreText, t => t.GetText() == "X");
    }
}
