using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The HUD over a real game in the window, checked at known pixels: the preview strip with its score, the
/// pause button in the alley's colour and white pins in the picture-in-picture; the board slid down with
/// the marks and totals of the sheet; the pin indicator half-way (fallen pins dark, standing ones bright);
/// each callout half-way; the frame banner and the bumpers tip.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudPicturesTests
{
    private static GameHudViewPresenter View => GameHudController.instance!.gameHudViewPresenter!;

    private static Vector2 Centre(Component c)
    {
        var r = c.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
    }

    private static bool Dark(Color c) => Picture.Grey(c) < 0.3f;
    private static bool Bright(Color c) => Picture.Grey(c) > 0.8f;

    /// <summary>One ball that knocks down the given pins, bowled through the catcher as a shot ends.</summary>
    internal static void BowlFirstBall(GameWindow w, params int[] pinsDown)
    {
        var pins = PinsManager.instance!;
        pins.SetPreviousPins();
        ReplayManager.instance!.CaptureReplay();
        BallsManager.instance!.SetBallCanBeThrown(false);
        Game.instance!.TriggerLaunchBallEvent();
        w.Frames(3);
        foreach (int i in pinsDown) pins.GetPin(i)!.Show(false);
        w.Frames(2);
        Catcher.instance!.BallCaught();
    }

    [WindowFact]
    public void TheHudShowsTheScoreTheBoardThePinIndicatorAndTheCallouts()
    {
        using var w = new GameWindow("Tenpin HUD");
        Assert.True(w.FramesUntilInPlay());
        w.Frames(40);
        var start = w.Shoot("hud_start.png");
        // the greeting of the first frame, and the pause button in the alley's HUD colour
        start.Expect("the frame banner", Centre(View.GameFrame!) + new Vector2(200f, 0f), 4f, c => c.r > 0.6f && c.b < 0.45f);
        var hudColor = Environment.instance!.GetHudUIColor();
        start.Expect("the pause button", Centre(View.ButtonPause!) + new Vector2(0f, 26f), 3f, Picture.Near(hudColor, 0.2f));

        BowlFirstBall(w, 6, 7, 9);
        // half-way through the rack: three pins dark, the head pin bright
        Assert.True(w.FramesUntil(() => GameHudController.instance!.isPinsHudPlaying && View.IsPinShownDown(9), 200), "the indicator never marked a pin");
        w.Frames(40);
        var rack = w.Shoot("hud_pin_indicator.png");
        rack.Expect("a fallen pin", Centre(View.PinIndicator[6]), 3f, c => !Bright(c));
        rack.Expect("the head pin standing", Centre(View.PinIndicator[0]) + new Vector2(12f, 0f), 2f, Bright);

        Assert.True(w.FramesUntil(() => GameHudController.instance!.GetFrameShot() == 2 && Game.instance!.CanBallBeThrown(), 1500), "the second ball never came");
        w.Frames(40);
        var second = w.Shoot("hud_second_ball.png");
        // the strip shows frame 1 with its first ball's 3; the picture-in-picture the white standing pins
        Assert.Equal("3", View.ScorePreview_ScoreText[0].GetText());
        second.Expect("the preview's 3", Centre(View.ScorePreview_ScoreText[0]), 6f, Dark, 0.05f);
        var pip = PIP.instance!.PictureRectTransform!.GetScreenRect();
        Assert.True(second.Count(new Vector2(pip.x + pip.width / 2f, pip.y + pip.height / 2f), pip.height / 2f, Bright) > 20, "no white pins in the picture-in-picture");

        // the board slides down over the lane with the first frame's mark
        View.ScorePreview_Button!.OnButtonClicked();
        w.Frames(30);
        var board = w.Shoot("hud_board.png");
        var sheet = View.ScoreSheet![0];
        Assert.Equal("3", sheet.Frames![0].PinsOne!.GetText());
        board.Expect("the board's first cell", Centre(sheet.Frames[0]) + new Vector2(0f, -20f), 4f, Bright);
        board.Expect("the mark 3 in red", Centre(sheet.Frames[0].PinsOne!), 8f, c => c.r > c.g + 0.3f, 0.05f);

        // the board goes back up; the bumpers tip over the lane, its arrow at the pause button
        View.ScorePreview_Button!.OnButtonClicked();
        w.Frames(30);
        View.ShowProTipBumpers(true);
        w.Frames(10);
        var tip = w.Shoot("hud_pro_tip.png");
        tip.Expect("the tip's gold title", Centre(View.ProTipsTitleText!), 30f, c => c.r > 0.85f && c.g > 0.7f && c.b < 0.5f, 0.05f);
        tip.Expect("the tip's dark window", Centre(View.ProTipsBumpersBackgroundImage!) + new Vector2(-300f, 0f), 4f, c => Picture.Grey(c) < 0.3f && c.b > c.r);
        tip.Expect("the arrow at the pause button", Centre(View.ProTipsPausePointerImage!), 6f, c => c.r > 0.85f && c.g > 0.7f && c.b < 0.5f, 0.2f);
    }

    public static readonly string[] CalloutNames =
    {
        "Strike", "Double", "Turkey", "Clover", "HighFive", "SixPack", "LuckySeven", "Octopus", "GoldenTurkey", "DimeBag", "AcesHigh", "DirtyDozen",
        "PerfectGame", "Spare", "Split", "Miss", "Gutter",
    };

    private static void StartCallout(GameHudViewPresenter view, int i)
    {
        if (i < 12) view.Strike(i + 1);
        else if (i == 12) view.PerfectGame();
        else if (i == 13) view.Spare();
        else if (i == 14) view.Split();
        else if (i == 15) view.MissPins();
        else view.GutterBall();
    }

    private static bool WordLike(Color c) => c.r > 0.85f && c.g > 0.8f && c.b > 0.7f;

    [WindowFact]
    public void EveryCalloutHalfWayShowsItsWordOverTheLane()
    {
        using var w = new GameWindow("Tenpin callouts");
        Assert.True(w.FramesUntilInPlay());
        w.Frames(30);
        View.HideFrameCallouts();
        var callouts = View.GetCalloutTweens()!;
        for (int i = 0; i < CalloutNames.Length; i++)
        {
            StartCallout(View, i);
            w.Frames(45);
            var name = CalloutNames[i];
            var shot = w.Shoot($"hud_callout_{name.ToLowerInvariant()}.png");
            // the word sits under the picture; half-way through, it is fully in
            var word = callouts.transform.Find(name + "/Text")!.gameObject.GetComponent<RectTransform>()!.GetScreenRect();
            var at = new Vector2(word.x + word.width / 2f, word.y + word.height / 2f);
            Assert.True(shot.Count(at, word.height / 2f, WordLike) > 30, $"{name}: the word is not seen half-way");
            Assert.True(w.FramesUntil(() => !View.IsCalloutPlaying(), 400), $"{name} never ended");
            w.Frames(2);
        }

        // four bowlers over five frames: the board hangs its header of tabs; expanded, it brings in the lower row
        var last = Game.instance;
        LoadManager.instance!.LoadFE();
        Assert.True(w.FramesUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE, 900), "the menu never came");
        w.Frames(10);
        LoadManager.instance!.LoadGame(Game.GAME_MODE.TEN_PIN, 4, 5);
        Assert.True(w.FramesUntil(() => Game.instance is { } g && g != last, 900), "no game of four came");
        Assert.True(w.FramesUntilInPlay());
        w.Frames(30);
        GameHudController.instance!.ExpandScoreboard();
        w.Frames(30);
        var four = w.Shoot("hud_board_4x5.png");
        var tabs = View.PlayerFrames;
        var colors = View.GetPlayerColors();
        for (int i = 0; i < 4; i++)
            four.Expect($"bowler {i + 1}'s tab", Centre(tabs[i]) + new Vector2(0f, 17f), 3f, Picture.Near(colors[i], 0.25f));
        var sheet = View.ScoreSheet![0];
        Assert.Equal("1", sheet.Frames![5].FrameNumber!.GetText());
        four.Expect("frame 1 of five in its strip", Centre(sheet.Frames[5].FrameNumber!), 10f, Bright, 0.05f);
    }
}
