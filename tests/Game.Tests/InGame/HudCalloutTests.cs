using System.Globalization;
using PT = Tenpin.Effects.ParticleEffectsManager.PARTICLE_TYPE;

namespace Tenpin.Tests;

/// <summary>
/// The shot callouts on the real HUD at 60 frames a second: which pictures show, which burst flies, how
/// long the game is held, what is left shown after; and the pin indicator beside them.
/// </summary>
public class HudCalloutTests
{
    private const double Fps60 = 1.0 / 60.0;

    public sealed record CalloutCase(string Name, Action<GameHudViewPresenter> Start, Func<GameHudViewPresenter, ImagesViewPresenter> Group,
                                     PT? Burst, double HeldFor, double Tolerance, bool LeftShown = false)
    {
        public override string ToString() => Name;
    }

    private static readonly PT[] StrikeBursts =
    {
        PT.Particles_Strike_Callout_Burst, PT.Particles_Strike_Double_Callout_Burst, PT.Particles_Strike_Turkey_Callout_Burst,
        PT.Particles_Strike_Clover_Callout_Burst, PT.Particles_Strike_HighFive_Callout_Burst, PT.Particles_Strike_SixPack_Callout_Burst,
        PT.Particles_Strike_LuckySeven_Callout_Burst, PT.Particles_Strike_Octopus_Callout_Burst, PT.Particles_Strike_GoldenTurkey_Callout_Burst,
        PT.Particles_Strike_DimeBag_Callout_Burst, PT.Particles_Strike_AcesHigh_Callout_Burst, PT.Particles_Strike_DirtyDozen_Callout_Burst,
    };

    public static TheoryData<CalloutCase> Callouts()
    {
        var data = new TheoryData<CalloutCase>();
        for (int n = 1; n <= 11; n++)
        {
            int run = n;
            data.Add(new CalloutCase($"a run of {run}", v => v.Strike(run), v => v.strikeList![run - 1], StrikeBursts[run - 1], 1.5, 2.5 * Fps60));
        }
        // the twelfth hands over to the perfect game in its last step: the game is held for both
        data.Add(new CalloutCase("a run of 12, then the perfect game", v => v.Strike(12), v => v.PerfectGameImage!, PT.Particles_Strike_DirtyDozen_Callout_Burst, 3.0, 4 * Fps60));
        data.Add(new CalloutCase("spare", v => v.Spare(), v => v.SpareImage!, PT.Particles_Spare_Callout_Burst, 1.5, 2.5 * Fps60, LeftShown: true));
        data.Add(new CalloutCase("split", v => v.Split(), v => v.SplitImage!, null, 1.5, 4 * Fps60));
        data.Add(new CalloutCase("miss", v => v.MissPins(), v => v.MissImage!, null, 1.5, 2.5 * Fps60));
        data.Add(new CalloutCase("gutter", v => v.GutterBall(), v => v.GutterBallImage[(int)Environment.THEME.STANDARD], null, 1.5, 1.5 * Fps60));
        return data;
    }

    private static bool Shown(ImagesViewPresenter group) => group.gameObject.GetComponentsInChildren<CanvasGroup>().Any(g => g.alpha > 0.5f);

    [Theory]
    [MemberData(nameof(Callouts))]
    public void EachCalloutShowsItsPicturesFliesItsBurstAndHoldsTheGameForItsLength(CalloutCase c)
    {
        using var lane = new LaneFixture(1, 10, frameTime: Fps60);
        var view = lane.Hud.gameHudViewPresenter!;
        var pool = ParticleEffectsManager.instance!;
        Assert.True(lane.Host.RunUntil(pool.IsBuilt, 5));
        Func<ImagesViewPresenter> group = () => c.Group(view);

        double started = lane.Host.Runtime.Clock.time;
        c.Start!(view);
        // the first step has run inside the call
        Assert.True(lane.Hud.IsCalloutPlaying());
        if (c.Burst is { } burst) Assert.Contains(pool.GetPlayingList(), p => p.type == burst);
        else Assert.DoesNotContain(pool.GetPlayingList(), p => ParticleTemplates.IsCallout(p.type));
        lane.Host.Step(3);
        if (c.Name != "a run of 12, then the perfect game") Assert.True(Shown(group()), "the callout's pictures are not shown");

        Assert.True(lane.Host.RunUntil(() => !lane.Hud.IsCalloutPlaying(), 10), "the callout never ended");
        double held = lane.Host.Runtime.Clock.time - started;
        Assert.InRange(held, c.HeldFor, c.HeldFor + c.Tolerance);
        lane.Host.Step(1);
        var pictures = group();
        if (c.LeftShown)
        {
            // the spare's pictures stay up, every part faded out
            Assert.All(pictures.gameObject.GetComponentsInChildren<CanvasGroup>().Skip(1), g => Assert.True(g.alpha < 0.01f, $"{g.gameObject.name} at {g.alpha}"));
        }
        else Assert.False(Shown(pictures), "the callout's pictures are still shown");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(13)]
    [InlineData(-1)]
    public void ARunOutsideOneToTwelveShowsNothingAndHoldsNothing(int run)
    {
        using var lane = new LaneFixture(1, 10, frameTime: Fps60);
        var view = lane.Hud.gameHudViewPresenter!;
        view.Strike(run);
        Assert.False(lane.Hud.IsCalloutPlaying());
        Assert.All(view.strikeList!, s => Assert.False(Shown(s)));
    }

    /// <summary>Notes, frame by frame, when the pin indicator starts and stops playing.</summary>
    private sealed class RackWatch : Component
    {
        public readonly List<(bool playing, double at)> changes = new();
        private bool last;

        protected override void Update()
        {
            bool now = GameHudController.instance?.isPinsHudPlaying == true;
            if (now != last) changes.Add((now, Time.time));
            last = now;
        }
    }

    [Fact]
    public void SevenPinsWithoutACalloutPlayTheRackAndAStrikeMarksThePinsAtOnce()
    {
        using var lane = new LaneFixture(1, 10, frameTime: Fps60);
        var view = lane.Hud.gameHudViewPresenter!;
        var watch = new SceneObject("RackWatch").AddComponent<RackWatch>();
        lane.Bowl(7);
        // grow 0.25 s, seven pins 0.15 s apart, hold until 2.4 + 0.15 × 7 s after it grew, then 0.25 s to shrink
        Assert.Equal(2, watch.changes.Count);
        double played = watch.changes[1].at - watch.changes[0].at;
        Assert.InRange(played, 0.25 + 2.4 + 0.15 * 7 + 0.25, 0.25 + 2.4 + 0.15 * 7 + 0.25 + 4 * Fps60);
        for (int p = 0; p < 3; p++) Assert.False(view.IsPinShownDown(p), $"pin {p + 1} is shown down");
        for (int p = 3; p < 10; p++) Assert.True(view.IsPinShownDown(p), $"pin {p + 1} is not shown down");

        // a strike in the next frame: its callout plays, so the rack does not, and every pin is dark at once
        lane.Bowl(3);
        watch.changes.Clear();
        lane.Bowl(10);
        Assert.Empty(watch.changes);
    }

    [Fact]
    public void TheDebugReadoutsWriteOneDecimalWithAPointWhateverTheCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // a culture that writes a comma before the decimals
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            using var lane = new LaneFixture(1, 10);
            GameAssets.instance!.showDebugHUD = true;
            var view = lane.Hud.gameHudViewPresenter!;
            lane.Hud.ShowBallSpeed(12.34f);
            lane.Hud.ShowElapsedTime(0.46f);
            lane.Hud.ShowLaunchPercentage(0.5f);
            Assert.Equal("12.3 mph", view.BallSpeedText!.GetText());
            Assert.Equal(".5 s", view.ElapsedTimeText!.GetText());
            Assert.Equal("50%", view.LaunchForcePercentageText!.GetText());
            // without the debug HUD nothing is written
            GameAssets.instance!.showDebugHUD = false;
            lane.Hud.ShowBallSpeed(99f);
            Assert.Equal("12.3 mph", view.BallSpeedText!.GetText());
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCalloutKeysWorkOnlyWithTheDebugSetting(bool debug)
    {
        using var lane = new LaneFixture(1, 10, debug: debug);
        // L steps to the next callout, the miss
        lane.Input.InjectKey(KeyCode.L, true);
        lane.Host.Step(1);
        lane.Input.InjectKey(KeyCode.L, false);
        Assert.Equal(debug, lane.Hud.IsCalloutPlaying());
    }
}
