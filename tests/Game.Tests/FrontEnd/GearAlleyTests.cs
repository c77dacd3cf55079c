using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The alley screen on the real front end: the row dragged and tapped by pointer, its snapping, prices and equipping.</summary>
public class GearAlleyTests
{
    /// <summary>Screen pixels per canvas unit: the canvas is 1080 high in a 720-pixel screen.</summary>
    private const float Px = 720f / 1080f;

    private static Vector2 RowCentre(GearFixture fx) => fx.AlleyScreen.Alleys[fx.AlleyScreen.destinationIndex].GetComponent<RectTransform>()!.GetScreenRect().center;

    private static float ContentX(GearFixture fx) => fx.AlleyScreen.ScrollView!.GetContentAnchoredPosition().X;

    [Theory]
    [InlineData(-1f, 1)]      // one alley to the left: exactly the next one
    [InlineData(-0.5f, 0)]    // halfway between two: the earlier destination stays
    [InlineData(-0.51f, 1)]
    [InlineData(-2.5f, 2)]    // several steps, ending on a tie
    [InlineData(-3f, 3)]
    [InlineData(-9f, 4)]      // past the last alley
    [InlineData(1f, 0)]       // before the first
    public void ADragSnapsTheScreenToTheNearestAlleyAndTheRowGlidesThere(float alleys, int destination)
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2));
        fx.OpenAlleyScreen();
        var from = RowCentre(fx);
        fx.Drag(from, from + new Vector2(alleys * GearPanels.ALLEY_STEP * Px, 0f), steps: 6, release: false);
        Assert.True(fx.AlleyScreen.IsDragging());
        Assert.Equal(destination, fx.AlleyScreen.destinationIndex);
        Assert.Equal(GearTexts.Counter(destination + 1, 5), fx.AlleyScreen.Number!.GetText());
        fx.Input.InjectPointer(PointerPhase.Up, from + new Vector2(alleys * GearPanels.ALLEY_STEP * Px, 0f));
        fx.Step();
        Assert.False(fx.AlleyScreen.IsDragging());
        fx.Settle(2);
        Assert.Equal(fx.AlleyScreen.ContentPosition(destination).X, ContentX(fx), 0);
        Assert.Equal(destination, fx.AlleyScreen.destinationIndex);
    }

    [Theory]
    [InlineData(-0.52f, 1)]    // let go just past half, in the frame of the last move: the next alley
    [InlineData(-0.48f, 0)]    // short of half: back to the same one
    [InlineData(-1.52f, 2)]
    public void ASlowDragLetGoInTheFrameOfItsLastMoveSnapsToTheAlleyNearestWhereItWasLetGo(float alleys, int destination)
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2));
        fx.OpenAlleyScreen();
        var from = RowCentre(fx);
        var to = from + new Vector2(alleys * GearPanels.ALLEY_STEP * Px, 0f);
        // slowly most of the way, then the last move and the release come in one frame, as a mouse gives them
        fx.Drag(from, Vector2.Lerp(from, to, 0.9f), steps: 30, release: false);
        fx.Input.InjectPointer(PointerPhase.Drag, to);
        fx.Input.InjectPointer(PointerPhase.Up, to);
        fx.Step();
        fx.Settle(2);
        Assert.Equal(destination, fx.AlleyScreen.destinationIndex);
        Assert.Equal(fx.AlleyScreen.ContentPosition(destination).X, ContentX(fx), 0);
    }

    [Fact]
    public void ATapNearTheLeftEdgeOnTheFirstAlleyNudgesTheRowHalfwayAndItGlidesBack()
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2));
        fx.OpenAlleyScreen();
        var row = RowCentre(fx);
        float home = ContentX(fx);
        // the first alley's part of the row reaches 0.1 of the screen's width: that part of it is the edge
        fx.Tap(new Vector2(0.1f * 1280f, row.Y));
        // just past halfway toward a place with no alley (and the glide back's first step taken in the same frame)
        float glide = 1f - fx.AlleyScreen.lerpSpeed * MotionTicks.STEP;
        Assert.Equal(home + 0.501f * GearPanels.ALLEY_STEP * glide, ContentX(fx), 0);
        Assert.Equal(0, fx.AlleyScreen.destinationIndex);
        fx.Settle(2);
        Assert.Equal(home, ContentX(fx), 0);
    }

    [Fact]
    public void OnlyAStillTapOnAPicturesBorderActs()
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2), p => p.UnlockAlley("STANDARD_COSMIC"));
        fx.OpenAlleyScreen();
        var right = new Vector2(0.9f * 1280f, RowCentre(fx).Y);
        // a release a pixel away from the press
        fx.Input.InjectPointer(PointerPhase.Down, right);
        fx.Input.InjectPointer(PointerPhase.Up, right + new Vector2(1f, 0f));
        fx.Step();
        Assert.Equal(0, fx.AlleyScreen.destinationIndex);
        // below the row: not on a border (above it, at that side, is the gold bar)
        fx.Tap(new Vector2(right.X, RowCentre(fx).Y - 230f));
        Assert.Equal(0, fx.AlleyScreen.destinationIndex);
        // a still tap at the edge steps to the owned Cosmic alley and equips it
        fx.Tap(right);
        Assert.Equal(1, fx.AlleyScreen.destinationIndex);
        Assert.Equal(GEAR_ITEM_STATE.EQUIPPED, fx.AlleyScreen.GetState());
        Assert.Equal(Environment.THEME.STANDARD_COSMIC, GameEngine.environment);
        Assert.Equal("STANDARD_COSMIC", fx.Progress.currentAlley);
        // the next, Champions, is locked: the edge tap shows it locked
        fx.Settle(2);
        fx.Tap(right);
        Assert.Equal((2, GEAR_ITEM_STATE.LOCKED), (fx.AlleyScreen.destinationIndex, fx.AlleyScreen.GetState()));
        Assert.Equal(Environment.THEME.STANDARD_COSMIC, GameEngine.environment);
        // the alley in use keeps the selected border
        Assert.Equal(fx.AlleyScreen.selectedAlleyBorder, fx.AlleyScreen.GetFillColor(1));
        Assert.All(new[] { 0, 2, 3, 4 }, k => Assert.Equal(Color.white, fx.AlleyScreen.GetFillColor(k)));
    }

    [Theory]
    [InlineData(0, "Modern", 0)]
    [InlineData(1, "Cosmic", 2000)]
    [InlineData(2, "Champions", 4000)]
    [InlineData(3, "Pirates Trove", 8000)]
    [InlineData(4, "Candy Lane", 8000)]
    public void EachAlleyCostsItsPriceAndBuyingItWithExactlyThatLeavesNoGold(int position, string name, int price)
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2), p => p.currency = price);
        fx.OpenAlleyScreen();
        for (int k = 0; k < position; k++) fx.EdgeTap(right: true);
        var screen = fx.AlleyScreen;
        Assert.Equal(position, screen.destinationIndex);
        Assert.Equal(GearTexts.AlleyTitle("Alley", name), screen.AlleyName!.GetText());
        Assert.EndsWith(" </color>", screen.AlleyName.GetText());
        Assert.Equal(price, screen.GetPriceByCurrentDestination());
        if (price == 0)
        {
            Assert.Equal(GEAR_ITEM_STATE.EQUIPPED, screen.GetState());
            return;
        }
        Assert.Equal(GEAR_ITEM_STATE.LOCKED, screen.GetState());
        fx.Click(screen.UnlockButton!);
        Assert.Equal(price.ToString(), screen.BuyButton!.GetText(0));
        fx.Click(screen.BuyButton!);
        Assert.Equal((GEAR_ITEM_STATE.USE, 0L), (screen.GetState(), fx.Progress.currency));
        Assert.Empty(fx.Spends);   // buying an alley reports no spend
        fx.Click(screen.UseButton!);
        Assert.Equal(GEAR_ITEM_STATE.EQUIPPED, screen.GetState());
        Assert.Equal(screen.alleyOrder[position].ToString(), fx.Progress.currentAlley);
    }

    [Fact]
    public void EquippingPiratesTroveSavesPirateAndSetsTheHubsPicture()
    {
        using var fx = new GearFixture(GearFixture.BallList(2), GearFixture.PinList(2), p => p.UnlockAlley("PIRATE"));
        fx.OpenAlleyScreen();
        // dragged there, the owned alley waits in Use (an edge tap would equip it at once)
        var from = RowCentre(fx);
        fx.Drag(from, from - new Vector2(3f * GearPanels.ALLEY_STEP * Px, 0f), steps: 6);
        fx.Settle(2);
        Assert.Equal((3, GEAR_ITEM_STATE.USE), (fx.AlleyScreen.destinationIndex, fx.AlleyScreen.GetState()));
        int saves = fx.Saves;
        fx.Click(fx.AlleyScreen.AirplaneButton!);
        Assert.Equal(1, fx.Saves - saves);
        Assert.Equal("PIRATE", fx.Progress.currentAlley);
        Assert.Same(fx.Hub.AlleyImages[(int)Environment.THEME.PIRATE], fx.Hub.CurrentAlleyImage!.GetComponent<Image>()!.sprite);
        fx.Click(fx.AlleyScreen.BackButton!);
        fx.Settle();
        Assert.Equal(fx.Hub, FEController.instance!.CurrentView());
        Assert.Equal(("Pirates Trove", "4/5"), (fx.Hub.GearInfo[1].GetText(), fx.Hub.GearNumbers[0].GetText()));
        var saved = fx.Save.Restart();
        Assert.Equal("PIRATE", saved.currentAlley);
    }
}
