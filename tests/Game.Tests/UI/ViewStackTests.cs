using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// A screen controller's navigation history on test panels: pushing a screen over another, going back,
/// going back from the first screen, the loading screen's shortcut, the screen names reported, and a
/// screen change taken back before its slides are over.
/// </summary>
public class ViewStackTests
{
    /// <summary>The least screen controller: the base's history under public names.</summary>
    private sealed class Screens : UIController
    {
        public void Push(AnimatedViewPresenter next) => NextView(next);
        public bool Back() => PreviousView();
        public AnimatedViewPresenter? Current => GetCurrentView();
        public ViewPresenter? Replaced => CheckPreviousView();
    }

    private static (UiFixture ui, Screens screens, TestPanel a, TestPanel b) Setup()
    {
        var ui = new UiFixture(frameTime: 0.04);
        var a = ui.Panel<TestPanel>("Panel_A");
        var b = ui.Panel<TestPanel>("Panel_B");
        a.Show(false);
        b.Show(false);
        // a frame has run, as in a game whose button handler pushes the screen
        ui.Step();
        return (ui, new Screens(), a, b);
    }

    private static string[] Screened(UiFixture ui) => ui.Reports.Where(r => r.op == nameof(Analytics.TrackScreen) && r.name.StartsWith("Panel_")).Select(r => r.name).ToArray();

    [Fact]
    public void TheFirstPushSlidesItsPanelInAtOnceAndRecordsNoReplacedPanel()
    {
        var (ui, screens, a, _) = Setup();
        using var _ui = ui;
        screens.Push(a);
        Assert.True(a.IsVisible());
        Assert.Same(a, screens.Current);
        Assert.Null(screens.Replaced);
        Assert.Equal(new[] { "Panel_A" }, Screened(ui));
        ui.Step(8);
        Assert.Equal(Vector2.Zero, UiFixture.At(a));
    }

    [Fact]
    public void APushOverAPanelSlidesItOutAndTheNewOneInWhenItHasLeftAndNamesTheNewScreenBeforePushingIt()
    {
        var (ui, screens, a, b) = Setup();
        using var _ui = ui;
        screens.Push(a);
        ui.Step(8);
        AnimatedViewPresenter? currentWhenReported = null;
        Analytics.listener = (op, name) => { if (name == "Panel_B") currentWhenReported = screens.Current; };
        screens.Push(b);
        Assert.Same(a, currentWhenReported);
        Assert.Same(b, screens.Current);
        Assert.Same(a, screens.Replaced);
        // A slides out at once; B starts once A's slide-out has had its 0.3 s
        ui.Step(7);
        Assert.True(a.IsVisible());
        Assert.False(b.IsVisible());
        ui.Step();
        Assert.False(a.IsVisible());
        Assert.True(b.IsVisible());
    }

    [Fact]
    public void BackSlidesTheTopPanelOutBringsTheReplacedOneBackAndNamesIt()
    {
        var (ui, screens, a, b) = Setup();
        using var _ui = ui;
        screens.Push(a);
        ui.Step(8);
        screens.Push(b);
        ui.Step(20);
        Assert.True(screens.Back());
        Assert.Same(a, screens.Current);
        Assert.Null(screens.Replaced);
        Assert.Equal(new[] { "Panel_A", "Panel_B", "Panel_A" }, Screened(ui));
        ui.Step(20);
        Assert.False(b.IsVisible());
        Assert.True(a.IsVisible());
        Assert.Equal(Vector2.Zero, UiFixture.At(a));
    }

    [Fact]
    public void BackFromTheFirstScreenHidesItEmptiesTheHistoryAndReportsNothingAndBackOnNothingChangesNothing()
    {
        var (ui, screens, a, _) = Setup();
        using var _ui = ui;
        screens.Push(a);
        ui.Step(8);
        Assert.False(screens.Back());
        Assert.Null(screens.Current);
        Assert.Equal(new[] { "Panel_A" }, Screened(ui));
        ui.Step(8);
        Assert.False(a.IsVisible());
        Assert.False(screens.Back());
        Assert.Null(screens.Current);
    }

    [Fact]
    public void UnderTheLoadingScreenEveryShowAndHideOfAScreenChangeIsAtOnceAndTheHistoryIsKept()
    {
        var (ui, screens, a, b) = Setup();
        using var _ui = ui;
        ui.LoadingScreen.ShowLoadingScreen(true);
        screens.Push(a);
        screens.Push(b);
        Assert.False(a.IsVisible());
        Assert.True(b.IsVisible());
        Assert.Equal(Vector2.Zero, UiFixture.At(b));
        Assert.True(screens.Back());
        Assert.True(a.IsVisible());
        Assert.False(b.IsVisible());
        Assert.Same(a, screens.Current);
    }

    // a push of B over A taken back before, during and after their slides: the screen the stack holds is the one shown
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(12)]
    public void APushTakenBackEndsOnTheScreenTheStackHolds(int framesBeforeBack)
    {
        var (ui, screens, a, b) = Setup();
        using var _ui = ui;
        screens.Push(a);
        ui.Step(8);
        screens.Push(b);
        ui.Step(framesBeforeBack);
        screens.Back();
        ui.Step(40);
        Assert.Same(a, screens.Current);
        Assert.True(a.IsVisible());
        Assert.Equal(Vector2.Zero, UiFixture.At(a));
        Assert.False(b.IsVisible());
    }
}
