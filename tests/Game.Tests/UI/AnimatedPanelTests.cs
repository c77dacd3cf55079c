using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// Full-screen panels on a small test canvas: what a show or hide request returns and starts, the slide
/// up from one screen height below and back down, the wait that chains a panel behind another, and the
/// loading screen's shortcut (at once and silent).
/// </summary>
public class AnimatedPanelTests
{
    private static TestPanel Hidden(UiFixture ui, string name = "Panel_Test")
    {
        var p = ui.Panel<TestPanel>(name);
        p.Show(false);
        return p;
    }

    public static TheoryData<string, bool, bool, float, float, bool> Requests => new()
    {
        // name, shown before, show, wait, result, counts as shown right after
        { "a show of a shown panel", true, true, 0.5f, 0f, true },
        { "a hide of a hidden panel", false, false, 0f, 0f, false },
        { "a show at once", false, true, 0f, 0.3f, true },
        { "a show after a wait", false, true, 0.3f, 0.3f, false },
        { "a hide: shown while it slides out", true, false, 0f, 0.3f, true },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void ARequestReturnsTheSlideItStartsAndNothingWhenTheVisibilityWouldNotChange(string name, bool shown, bool show, float wait, float result, bool shownAfter)
    {
        _ = name;
        using var ui = new UiFixture();
        var p = ui.Panel<TestPanel>("Panel_Test");
        if (!shown) p.Show(false);
        Assert.Equal(result, p.ShowAnimated(show, wait));
        Assert.Equal(shownAfter, p.IsVisible());
        // a request that changes nothing leaves the panel where it rests
        if (result == 0f)
        {
            ui.Step(10);
            Assert.Equal(Vector2.Zero, UiFixture.At(p));
            Assert.Equal(shown, p.IsVisible());
        }
    }

    [Fact]
    public void TheSlideRisesFromOneScreenHeightBelowOnTheDoubledSineAndFallsBackOnTheDoubledCosine()
    {
        using var ui = new UiFixture(frameTime: 0.04);
        var p = Hidden(ui);
        p.ShowAnimated(true, 0f);
        Assert.True(p.IsVisible());
        Assert.Equal(-UiFixture.ScreenHeight, UiFixture.At(p).Y, 3);
        for (int k = 1; k <= 8; k++)
        {
            ui.Step();
            float t = MathF.Min(1f, k * 0.04f / 0.3f);
            float s = MathF.Sin(MathF.PI / 2f * MathF.Sin(MathF.PI / 2f * t));
            Assert.Equal(-UiFixture.ScreenHeight * (1f - s), UiFixture.At(p).Y, 1);
        }
        Assert.Equal(Vector2.Zero, UiFixture.At(p));

        p.ShowAnimated(false, 0f);
        for (int k = 1; k <= 8; k++)
        {
            ui.Step();
            float t = MathF.Min(1f, k * 0.04f / 0.3f);
            float c = 1f - MathF.Cos(MathF.PI / 2f * (1f - MathF.Cos(MathF.PI / 2f * t)));
            Assert.Equal(-UiFixture.ScreenHeight * c, UiFixture.At(p).Y, 1);
            // shown until the slide ends
            Assert.Equal(k < 8, p.IsVisible());
        }
        // the next show starts from there again
        Assert.Equal(-UiFixture.ScreenHeight, UiFixture.At(p).Y, 3);
    }

    [Fact]
    public void APanelChainedBehindAHideStartsSlidingInTheFirstFrameInWhichTheHideIsOver()
    {
        // frames of 0.04 s: 0.28 s after the hide is not enough, 0.32 s is
        using var ui = new UiFixture(frameTime: 0.04);
        var a = ui.Panel<TestPanel>("Panel_A");
        var b = Hidden(ui, "Panel_B");
        // the wait counts the frame it is asked in, as a button's handler asks during a frame
        ui.Step();
        float wait = a.ShowAnimated(false, 0f);
        Assert.Equal(0.3f, wait);
        Assert.Equal(0.3f, b.ShowAnimated(true, wait));
        ui.Step(7);
        Assert.True(a.IsVisible());
        Assert.False(b.IsVisible());
        Assert.Equal(0, b.buttonsOff);
        ui.Step();
        Assert.False(a.IsVisible());
        Assert.True(b.IsVisible());
        Assert.Equal(-UiFixture.ScreenHeight, UiFixture.At(b).Y, 3);
        // its buttons were made unusable just before the delayed slide
        Assert.Equal(1, b.buttonsOff);
        ui.Step(8);
        Assert.Equal(Vector2.Zero, UiFixture.At(b));
    }

    [Fact]
    public void UnderTheLoadingScreenShowsAndHidesTakeEffectAtOnceAndReturnNothing()
    {
        using var ui = new UiFixture();
        var p = Hidden(ui);
        ui.LoadingScreen.ShowLoadingScreen(true);
        Assert.True(ui.LoadingScreen.IsLoadingScreenVisible());
        Assert.Equal(0f, p.ShowAnimated(true, 0.3f));
        Assert.True(p.IsVisible());
        Assert.Equal(Vector2.Zero, UiFixture.At(p));
        ui.Step(3);
        Assert.Equal(Vector2.Zero, UiFixture.At(p));
        Assert.Equal(0f, p.ShowAnimated(false, 0f));
        Assert.False(p.IsVisible());
        Assert.Equal(0, p.buttonsOff);
    }

    /// <summary>The panel sounds playing now: (clip, pitch).</summary>
    private static (string clip, float pitch)[] Rolls(SFXManager sfx) =>
        Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!)
            .Where(v => v.isPlaying && v.clip?.name is "menuRollIn" or "menuRollOut")
            .Select(v => (v.clip!.name, v.pitch)).ToArray();

    [Theory]
    [InlineData(0.3f, 0.6f)]
    [InlineData(0.5f, 0.2f)]
    public void BothRollSoundsTakeTheirPitchFromTheShowDurationAndUnderTheLoadingScreenNeitherPlays(float show, float hide)
    {
        using var ui = new UiFixture();
        var sfx = SFXManager.instance!;
        Assert.True(ui.Host.RunUntil(() => sfx.AreForeverClipsLoaded(), 5), "the panel sounds never loaded");
        var p = ui.Panel<TestPanel>("Panel_Test", design => { design.showAnimDuration = show; design.hideAnimDuration = hide; });
        p.Show(false);
        p.ShowAnimated(true, 0f);
        Assert.Equal(new[] { ("menuRollIn", 1f / show) }, Rolls(sfx));
        ui.Step(20);
        sfx.StopAllSfx();
        p.ShowAnimated(false, 0f);
        Assert.Equal(new[] { ("menuRollOut", 1f / show) }, Rolls(sfx));
        ui.Step(20);
        sfx.StopAllSfx();

        ui.LoadingScreen.ShowLoadingScreen(true);
        p.ShowAnimated(true, 0f);
        p.ShowAnimated(false, 0f);
        Assert.Empty(Rolls(sfx));
    }

    [Fact]
    public void ADelayedShowOfAPanelShownMeanwhileDoesNothingWhenTheWaitEnds()
    {
        using var ui = new UiFixture();
        var p = Hidden(ui);
        p.ShowAnimated(true, 0.2f);
        ui.Step(2);
        p.Show(true);
        ui.Step(10);
        Assert.Equal(0, p.buttonsOff);
        Assert.Equal(Vector2.Zero, UiFixture.At(p));
    }

    [Fact]
    public void AHideOfAPanelStillSlidingInSlidesItOutAtOnceAndLeavesItBelowHome()
    {
        using var ui = new UiFixture(frameTime: 0.04);
        var p = Hidden(ui);
        p.ShowAnimated(true, 0f);
        ui.Step(3);
        Assert.Equal(0.3f, p.ShowAnimated(false, 0f));
        ui.Step(7);
        Assert.True(p.IsVisible());
        ui.Step();
        Assert.False(p.IsVisible());
        Assert.Equal(-UiFixture.ScreenHeight, UiFixture.At(p).Y, 3);
    }

    [Fact]
    public void ADurationOfNothingCompletesTheSlideInItsFirstMovingFrame()
    {
        using var ui = new UiFixture();
        var p = ui.Panel<TestPanel>("Panel_Test", design => { design.showAnimDuration = 0f; design.hideAnimDuration = -1f; });
        p.Show(false);
        Assert.True(p.showAnimDuration > 0f && p.hideAnimDuration > 0f);
        p.ShowAnimated(true, 0f);
        ui.Step();
        Assert.Equal(Vector2.Zero, UiFixture.At(p));
        p.ShowAnimated(false, 0f);
        ui.Step();
        Assert.False(p.IsVisible());
    }

    // ---- a screen change taken back before its slides are over ----

    [Fact]
    public void AHideOfAPanelStillWaitingForItsDelayedShowCancelsThatShow()
    {
        using var ui = new UiFixture();
        var p = Hidden(ui);
        Assert.Equal(0.3f, p.ShowAnimated(true, 0.3f));
        ui.Step(3);
        Assert.Equal(0f, p.ShowAnimated(false, 0f));
        ui.Step(20);
        Assert.False(p.IsVisible());
        Assert.Equal(0, p.buttonsOff);
    }

    [Fact]
    public void AShowOfAPanelStillSlidingOutBringsItBackWhenTheSlideOutEnds()
    {
        using var ui = new UiFixture(frameTime: 0.04);
        var p = ui.Panel<TestPanel>("Panel_Test");
        p.ShowAnimated(false, 0f);
        ui.Step(3);
        Assert.Equal(0f, p.ShowAnimated(true, 0f));
        // the slide-out runs to its end, then the panel slides in again from one screen height below
        ui.Step(5);
        Assert.True(p.IsVisible());
        Assert.Equal(-UiFixture.ScreenHeight, UiFixture.At(p).Y, 3);
        ui.Step(8);
        Assert.True(p.IsVisible());
        Assert.Equal(Vector2.Zero, UiFixture.At(p));
        // a hide asked during the slide-out takes the place of an earlier show
        p.ShowAnimated(false, 0f);
        ui.Step(2);
        p.ShowAnimated(true, 0f);
        p.ShowAnimated(false, 0f);
        ui.Step(20);
        Assert.False(p.IsVisible());
    }
}
