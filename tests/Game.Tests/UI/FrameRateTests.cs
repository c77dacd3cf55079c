namespace Tenpin.Tests;

/// <summary>The developer's frame-rate counter and read-out: the rounding of a measurement, and a run without the read-out.</summary>
public class FrameRateTests
{
    /// <summary>
    /// A counter measuring every <paramref name="frequency"/> seconds of game time, shown <paramref name="frames"/>
    /// frames over <paramref name="seconds"/> of real time (the game running a little fast, so the wait ends on the last of them).
    /// </summary>
    private static int Measure(UiFixture ui, int frames, double seconds, float frequency)
    {
        SceneObject.Destroy(SceneObject.Find("Boot/FPSCounter"));
        ui.Build(() => new SceneObject("Counter").AddComponent<FPSCounter>().frequency = frequency);
        int updates = 0;
        FPSCounter.FPSUpdate count = () => updates++;
        FPSCounter.onFPSUpdate += count;
        const double tick = 1.0 / 64.0;
        // the counter starts and notes the frame and the real clock
        ui.Runtime.Frame(tick);
        Time.timeScale = 1.02f;
        for (int i = 1; i < frames; i++) ui.Runtime.Frame(tick);
        Assert.Equal(0, updates);
        ui.Runtime.Frame(seconds - (frames - 1) * tick);
        FPSCounter.onFPSUpdate -= count;
        Assert.Equal(1, updates);
        return FPSCounter.FramesPerSec;
    }

    [Theory]
    [InlineData(29, 0.5, 0.5f, 58)]   // 58 a second
    [InlineData(23, 0.4, 0.4f, 58)]   // 57.5 goes to the even neighbour
    [InlineData(113, 2.0, 2f, 56)]    // 56.5 likewise
    public void EachMeasurementIsRoundedToTheNearestWholeRateAHalfToTheEvenOneAndShownInTheReadOut(int frames, double seconds, float frequency, int expected)
    {
        using var ui = new UiFixture(frameTime: 1.0 / 64.0, debug: true, toFrontEnd: false);
        Assert.Equal(0, FPSCounter.FramesPerSec);
        Assert.Equal(expected, Measure(ui, frames, seconds, frequency));
        var label = SceneObject.Find(DebugController.PANEL_PATH)!.GetComponent<DebugFPSViewPresenter>()!.FPSText!;
        Assert.Equal(expected + " fps", label.GetText());
    }

    [Fact]
    public void WithoutTheDebugSettingThereIsNoReadOutAndTheUpdatesAreHeardAndShowNothing()
    {
        using var ui = new UiFixture(frameTime: 1.0 / 64.0, toFrontEnd: false);
        Assert.Null(SceneObject.Find("Boot/UI_Debug"));
        Assert.NotNull(DebugController.instance);
        Assert.Equal(58, Measure(ui, 29, 0.5, 0.5f));
    }
}
