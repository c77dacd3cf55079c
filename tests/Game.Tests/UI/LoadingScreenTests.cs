/*
 * Drives the first scene's loading screen through its controller with a fixed frame of 0.01 s and
 * checks the panel's positions, scales and alphas against times worked out from the intro and the
 * idle cycle. A test boots a fixture, calls show or hide, then steps frames itself, so game time
 * is the number of steps times Dt. Until turns a condition into a measured time, and the ranges
 * leave a few frames of slack because a change can be seen only at the end of a frame.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The loading screen of the first scene through its controller: the intro's pops, the idle cycle's
/// length, a hide that waits for the end of a cycle, the screen counting as visible until its backing
/// has left, a show during the hide, and the backing taking the pointer.
/// </summary>
public class LoadingScreenTests
{
    /// <summary>
    /// Frame length in seconds; the 25 ms between pops spans two and a half frames, so a pop is
    /// seen up to one frame late.
    /// </summary>
    private const float Dt = 0.01f;
    private const float Eps = 1e-4f;

    /// <summary>
    /// The caller owns the fixture and disposes it. One frame has already run, so the times in the
    /// tests count from the show or hide call, not from the boot.
    /// </summary>
    private static UiFixture Boot()
    {
        var ui = new UiFixture(frameTime: Dt);
        ui.Step();
        return ui;
    }

    private static LoadingScreenViewPresenter Panel(UiFixture ui) => ui.LoadingScreen.Panel!;
    private static float Y(Component c) => c.GetComponent<RectTransform>()!.anchoredPosition.Y;
    private static float Alpha(Component c) => c.GetComponent<CanvasGroup>()!.alpha;

    /// <summary>Steps until the condition holds, at most <paramref name="max"/> seconds; the time it took.</summary>
    private static float Until(UiFixture ui, Func<bool> condition, float max = 6f)
    {
        // The condition is tested before the first step, so one that already holds gives 0. The
        // result is a whole number of frames, and running past max fails the test instead of
        // looping on.
        float t = 0f;
        while (!condition())
        {
            Assert.True(t < max, "the loading screen never got there");
            ui.Step();
            t += Dt;
        }
        return t;
    }

    [Fact]
    public void TheLettersThenTheDotsPop25msApartFromAQuarterSecondAndTheFirstCycleFollowsHalfASecondAfterTheLast()
    {
        using var ui = Boot();
        var panel = Panel(ui);
        Assert.False(ui.LoadingScreen.IsLoadingScreenVisible());
        Assert.Equal(0f, Alpha(panel.Backing!));
        // Visibility, the screen report and the backing's alpha are checked before any step: the
        // show must take effect within the call.
        Assert.Equal(1.0f, ui.LoadingScreen.YieldShowLoadingScreen(true));
        Assert.True(ui.LoadingScreen.IsLoadingScreenVisible());
        Assert.Contains((nameof(Analytics.TrackScreen), "Loading"), ui.Reports);
        Assert.Equal(1f, Alpha(panel.Backing!));

        var parts = panel.LoadingText.Cast<Component>().Concat(panel.Dots).ToArray();
        Assert.Equal(BootOverlays.LOADING_WORD.Length + 3, parts.Length);
        // -1 marks a part that has not popped, so one that never does falls outside its range
        // below.
        var popped = new float[parts.Length];
        Array.Fill(popped, -1f);
        float cycle = -1f;
        // Two seconds at most; the loop ends early at the first fade, which comes after the last
        // pop.
        for (int k = 1; k <= 200 && cycle < 0f; k++)
        {
            ui.Step();
            float t = k * Dt;
            for (int i = 0; i < parts.Length; i++)
                if (popped[i] < 0f && parts[i].transform.localScale.X > 0f) popped[i] = t;
            // the idle cycle fades the first stripe a quarter second after it starts
            if (cycle < 0f && Alpha(panel.Stripes[0]) < 1f) cycle = t - 0.25f;
        }
        // Part i is due at 0.25 + 0.025 * i and may be seen one frame later: for i = 4 that is
        // 0.35 to 0.36 s.
        for (int i = 0; i < parts.Length; i++)
            Assert.InRange(popped[i], 0.25f + 0.025f * i - Eps, 0.25f + 0.025f * i + Dt + Eps);
        float last = 0.25f + 0.025f * (parts.Length - 1);
        Assert.InRange(cycle, last + 0.5f - Eps, last + 0.5f + 2 * Dt + Eps);
        // the backing dropped in from above and the stripes rose to their places
        Assert.Equal(0f, Y(panel.Backing!), 3);
    }

    [Fact]
    public void AnIdleCycleLastsAQuarterSecondPerDotAndSixTenthsMore()
    {
        using var ui = Boot();
        var panel = Panel(ui);
        ui.LoadingScreen.ShowLoadingScreen(true);
        var dips = new List<float>();
        bool down = false;
        // Six seconds of frames. Only the change from full to faded is recorded, so a stripe that
        // stays dim for many frames still counts as one dip.
        for (int k = 1; k <= 600; k++)
        {
            ui.Step();
            bool now = Alpha(panel.Stripes[0]) < 1f;
            if (now && !down) dips.Add(k * Dt);
            down = now;
        }
        Assert.True(dips.Count >= 3, $"only {dips.Count} cycles");
        // With three dots this is 0.25 * 3 + 0.6 = 1.35 s from dip to dip; the intro's length
        // drops out because only differences are compared.
        float expected = 0.25f * panel.Dots.Length + 0.6f;
        for (int i = 1; i < dips.Count; i++)
            Assert.InRange(dips[i] - dips[i - 1], expected - 2 * Dt, expected + 2 * Dt);
    }

    [Fact]
    public void AHideDuringTheIntroWaitsForTheFirstCycleAndTheScreenCountsAsVisibleUntilItsBackingHasLeft()
    {
        using var ui = Boot();
        var panel = Panel(ui);
        ui.LoadingScreen.ShowLoadingScreen(true);
        // Ten frames are 0.1 s, before the first letter pops at 0.25 s.
        ui.Step(10);
        Assert.Equal(1.0f, ui.LoadingScreen.YieldShowLoadingScreen(false));
        Assert.True(panel.isHiding);

        // The backing comes in from above, so a Y below zero can only mean that it is leaving. The
        // 0.1 s added back is the ten frames already stepped, which makes the time count from the
        // show.
        float falls = Until(ui, () => Y(panel.Backing!) < -1f) + 0.1f;
        float introEnd = 0.25f + 0.025f * (BootOverlays.LOADING_WORD.Length + 2) + 0.5f;
        // The hide is held back for the rest of the intro and one whole idle cycle, although it
        // was asked for 0.1 s in.
        float firstCycleEnd = introEnd + 0.25f * panel.Dots.Length + 0.6f;
        Assert.InRange(falls, firstCycleEnd - Eps, firstCycleEnd + 3 * Dt + Eps);
        Assert.True(ui.LoadingScreen.IsLoadingScreenVisible());

        // Counted from the frame in which the fall was first seen, hence the two frames of slack
        // either way.
        float gone = Until(ui, () => !ui.LoadingScreen.IsLoadingScreenVisible());
        Assert.InRange(gone, 0.5f - 2 * Dt, 0.5f + 2 * Dt);
        Assert.False(panel.isHiding);
        Assert.Equal(-2f * UiFixture.ScreenHeight, Y(panel.Backing!), 1);
        Assert.All(panel.Stripes.Cast<Component>().Concat(panel.Dots).Concat(panel.LoadingText).Append(panel.Backing!),
            p => Assert.Equal(0f, Alpha(p)));
    }

    [Fact]
    public void AShowDuringTheHideKeepsTheScreenUpWithItsBackingAndStripes()
    {
        using var ui = Boot();
        var panel = Panel(ui);
        ui.LoadingScreen.ShowLoadingScreen(true);
        ui.LoadingScreen.ShowLoadingScreen(false);
        Until(ui, () => Y(panel.Backing!) < -1f);
        // 0.15 s into a fall of about half a second, so the hide is still running when the next
        // show comes.
        ui.Step(15);
        // the next load starts while the last one's screen is clearing away
        ui.LoadingScreen.ShowLoadingScreen(true);
        Assert.False(panel.isHiding);
        float maxStripe = 0f;
        // Three seconds, well past the point where the interrupted hide would have ended;
        // visibility is checked in every frame so that a late end of that hide cannot go
        // unnoticed.
        for (int k = 0; k < 300; k++)
        {
            ui.Step();
            Assert.True(ui.LoadingScreen.IsLoadingScreenVisible(), $"the screen went {k * Dt:0.00} s after the show");
            // The idle cycle dims the stripes in turn, so a single frame may well show one below
            // 1. The highest minimum reaches 1 only if all of them were full in the same frame.
            if (k > 150) maxStripe = MathF.Max(maxStripe, panel.Stripes.Min(Alpha));
        }
        Assert.Equal(0f, Y(panel.Backing!), 3);
        Assert.Equal(1f, Alpha(panel.Backing!));
        Assert.Equal(1f, maxStripe);
    }

    [Fact]
    public void TheBackingTakesThePointerWhileTheScreenIsUpAndAHideWhileHiddenWaitsForTheNextShowToClearIt()
    {
        using var ui = Boot();
        var panel = Panel(ui);
        var ui3d = ui.Runtime.GetModule<UiModule>()!;
        var middle = new Vector2(640, 360);
        Assert.Null(ui3d.Raycast(middle).gameObject);

        // A hide on a hidden screen still raises isHiding, and no frame is stepped before the show
        // that has to clear it.
        ui.LoadingScreen.ShowLoadingScreen(false);
        Assert.True(panel.isHiding);
        Assert.False(ui.LoadingScreen.IsLoadingScreenVisible());
        ui.LoadingScreen.ShowLoadingScreen(true);
        Assert.False(panel.isHiding);
        ui.Step(30);
        Assert.Same(panel.Backing!.gameObject, ui3d.Raycast(middle).gameObject);

        ui.LoadingScreen.ShowLoadingScreen(false);
        Until(ui, () => !ui.LoadingScreen.IsLoadingScreenVisible());
        Assert.Null(ui3d.Raycast(middle).gameObject);
    }
}
