using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// What the menu tests do on a <see cref="LaneFixture"/> lane: clicks on buttons and the back key as
/// pointer and key events, the analytics events raised, and waits for the slides to end.
/// </summary>
public static class MenuLane
{
    /// <summary>A click (press and release) at the middle of <paramref name="target"/>'s rectangle.</summary>
    public static void Click(this LaneFixture lane, Component target)
    {
        var at = target.GetComponent<RectTransform>()!.GetScreenRect().center;
        lane.Input.InjectPointer(PointerPhase.Down, at);
        lane.Input.InjectPointer(PointerPhase.Up, at);
        lane.Host.Step();
    }

    /// <summary>Two clicks on <paramref name="target"/> in two frames in a row.</summary>
    public static void DoubleClick(this LaneFixture lane, Component target)
    {
        lane.Click(target);
        lane.Click(target);
    }

    public static void BackKey(this LaneFixture lane)
    {
        lane.Input.InjectKey(KeyCode.Escape, true);
        lane.Host.Step();
        lane.Input.InjectKey(KeyCode.Escape, false);
        lane.Host.Step();
    }

    /// <summary>Lets the slides of the screens end.</summary>
    public static void Settle(this LaneFixture lane, double seconds = 0.8) => lane.Host.Run(seconds);

    /// <summary>A lane whose game-over screens ask for no ad (unless a test wants one).</summary>
    public static LaneFixture Lane(int players, int frames, Action<LaneFixture>? beforeLoad = null,
                                   Game.GAME_MODE mode = Game.GAME_MODE.TEN_PIN, double frameTime = 0.05, bool gameOverAd = false,
                                   Action<AdNetwork>? ads = null) =>
        new(players, frames, mode: mode, frameTime: frameTime, setup: rt =>
        {
            // a data folder of its own, so the save is written and can be read back
            rt.Options.DataDir = Directory.CreateTempSubdirectory("tenpin-menus-").FullName;
            // the simulated network answers at once and its videos count no time
            var n = AdNetwork.For(rt);
            n.startSeconds = 0.1f;
            n.answerSeconds = 0.05f;
            n.rewardSeconds = 0f;
            ads?.Invoke(n);
        }, beforeLoad: l =>
        {
            if (!gameOverAd) PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 0);
            // the front end of the first run put the bumpers on by default; these games start without them
            PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0);
            beforeLoad?.Invoke(l);
        });

    public static AdNetwork Network(this LaneFixture lane) => AdNetwork.For(lane.Host.Runtime);

    /// <summary>Frames stepped with the network's callbacks handed over in between.</summary>
    public static void AdSteps(this LaneFixture lane, int frames = 1)
    {
        var network = lane.Network();
        for (int i = 0; i < frames; i++)
        {
            Assert.True(network.WaitForCallbacks());
            lane.Host.Step();
            Assert.True(network.WaitForCallbacks());
        }
    }

    /// <summary>Closes the start-up or mid-game ad that a long game may have brought over the lane.</summary>
    public static void CloseAds(this LaneFixture lane)
    {
        if (AdInterstitialController.instance is { } inHouse && inHouse.IsVisible()) inHouse.CloseAd(null, EventArgs.Empty);
        while (lane.Network().CloseShowing()) lane.AdSteps();
        lane.AdSteps(2);
    }

    /// <summary>The commercial-break offer taken and its video watched to its end (the reward arrives, the video closes).</summary>
    public static void WatchCommercialBreak(this LaneFixture lane)
    {
        lane.AdSteps(10);
        var menu = lane.Menu;
        menu.ShowCommercialBreak(true);
        lane.Settle();
        var offer = menu.GetCommercialBreakView()!;
        lane.Click(offer.is2X ? offer.ConfirmButton! : offer.Confirm3XButton!);
        Assert.True(lane.Network().CloseShowing(), "no commercial-break video was shown");
        lane.AdSteps(3);
        Assert.True(menu.isActive_AdMultiplier, "the video's reward was not taken");
    }

    /// <summary>The names of the clips the sound pool started while <paramref name="act"/> ran (the pool is silenced first).</summary>
    public static string[] SoundsOf(Action act)
    {
        var sfx = SFXManager.instance!;
        for (int i = 0; i < 128; i++) sfx.StopSfx(i);
        act();
        var names = new List<string>();
        for (int i = 0; i < 128; i++)
            if (sfx.GetVoice(i) is { isPlaying: true, clip: { } clip }) names.Add(clip.name);
        return names.ToArray();
    }

    /// <summary>The custom analytics events raised while it is listening.</summary>
    public sealed class Events : IDisposable
    {
        public readonly List<string> All = new();
        private readonly Action<string, string>? _before;

        public Events()
        {
            _before = Analytics.listener;
            Analytics.listener = (kind, name) => { if (kind == nameof(Analytics.LogEventCustom)) All.Add(name); };
        }

        public void Dispose() => Analytics.listener = _before;
    }
}
