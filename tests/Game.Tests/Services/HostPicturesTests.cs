/*
 * Runs the program in a window, shoots a picture at each stage and judges it by sampled pixels
 * together with the live component tree. At gives the points to sample, Navy, Green and Red judge
 * the colours found there, and ExpectModal gathers the checks that the dialogs and windows share.
 * The first test shoots the lane once with nothing open and measures the later shots against that
 * picture, so it closes what is open before showing the next. Its Google Play steps build on one
 * another: the signed-out window comes before the sign-in, and the scores are posted before the
 * leaderboards are read.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The host's dialogs and windows drawn over the game in a 1280x720 window, and the publisher's screen
/// with a list open, each checked at known pixels: the game beneath is darkened (a corner of the lane
/// against the same frame without the dialog), the panel is navy, OK is green and Cancel red, and the texts stand out of their panel.
/// </summary>
[Collection(WindowCollection.Name)]
public class HostPicturesTests
{
    /// <summary>
    /// The point is given as fractions of the component's screen rect, (0.5, 0.5) being its centre,
    /// so the samples follow the layout when a panel or button moves or changes size.
    /// </summary>
    private static Vector2 At(Component c, float fx, float fy) =>
        c.GetComponent<RectTransform>()!.GetScreenRect().NormalizedToPoint(new Vector2(fx, fy));

    /// <summary>
    /// Two conditions: the blue lead rejects a neutral dark such as (0.1, 0.1, 0.1), and the grey
    /// limit rejects a bright blue.
    /// </summary>
    private static bool Navy(Engine.Color c) => c.b > c.r + 0.06f && Picture.Grey(c) < 0.35f;
    private static bool Green(Engine.Color c) => c.g > c.r + 0.15f && c.g > c.b + 0.1f;
    /// <summary>
    /// The wide lead over green keeps orange out: (0.9, 0.7, 0.1) fails because 0.9 is not above
    /// 0.95.
    /// </summary>
    private static bool Red(Engine.Color c) => c.r > c.g + 0.25f && c.r > c.b + 0.2f;

    /// <summary>The title and the body: light glyphs on the dark panel, so the brightest pixels under each stand far above the panel.</summary>
    private static void ExpectReadable(Picture p, HostModal modal)
    {
        foreach (var name in new[] { "Title", "Body" })
        {
            var text = modal.Panel.gameObject.FindChild(name)!.GetComponent<Text>()!;
            // An empty text draws no glyphs, so the brightness check below could only fail on it.
            if (text.text.Length == 0) continue;
            var box = text.rectTransform.GetScreenRect();
            // The panel's own level is taken near its left edge, at half height, as the base for
            // the contrast.
            float brightest = 0, panel = Picture.Grey(p.Mean(At(modal.Panel, 0.03f, 0.5f), 3));
            // Glyphs cover a small part of their box, so the maximum is kept where a mean would be
            // pulled down to the panel. Testing every second pixel both ways reads about a quarter
            // of the box.
            for (float x = box.xMin; x < box.xMax; x += 2)
                for (float y = box.yMin; y < box.yMax; y += 2)
                    brightest = MathF.Max(brightest, Picture.Grey(p.At(new Vector2(x, y))));
            Assert.True(brightest > panel + 0.5f, $"{p.Name}: the {name.ToLowerInvariant()} is not readable: brightest {brightest:0.00} on a panel of {panel:0.00}");
        }
    }

    /// <summary>
    /// The picture without a dialog must show the same scene in the same window, as the two are
    /// compared at fixed points.
    /// </summary>
    private static void ExpectModal(Picture p, Picture without, HostModal modal)
    {
        // Opposite corners, 12 pixels in from the edges of 1280x720, show that the darkening spans
        // the window and not just the panel's surroundings.
        foreach (var corner in new[] { new Vector2(12, 12), new Vector2(1268, 708) })
        {
            float before = Picture.Grey(without.Mean(corner, 4)), after = Picture.Grey(p.Mean(corner, 4));
            // A corner at 0.40 must fall below 0.26. The added 0.04 leaves room for a corner that
            // is already black, which cannot get darker.
            Assert.True(after < 0.55f * before + 0.04f, $"{p.Name}: the game beneath is not darkened at {corner}: {before:0.00} → {after:0.00}");
        }
        p.Expect("the panel's navy", At(modal.Panel, 0.04f, 0.5f), 3, Navy);
        ExpectReadable(p, modal);
    }

    [WindowFact]
    public void TheDialogsAndWindowsDrawModalOverTheLane()
    {
        using var w = new GameWindow("Tenpin host dialogs");
        // The lane must be in play and the loading screen gone before the reference shot, or the
        // corners would be compared with the wrong picture.
        Assert.True(w.FramesUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME, 600));
        Assert.True(w.FramesUntil(() => !LoadingScreenController.instance!.IsLoadingScreenVisible(), 600));
        w.Frames(30);
        var without = w.Shoot("host_no_dialog.png");
        var canvas = HostCanvas.Get();

        // Closed below through the canvas and not by its OK, whose CloseApplication callback would
        // ask the run to quit.
        NativeUtilities.ShowCustomDialog2Button("Quitting Game?", "Are you sure you want to quit?", "GameEngine", "OK", "CloseApplication", "", "Cancel");
        w.Frames(2);
        var quit = canvas.Top!;
        var p = w.Shoot("host_dialog_quit.png");
        ExpectModal(p, without, quit);
        p.Expect("OK's green", At(quit.ButtonShowing("OK")!, 0.12f, 0.35f), 3, Green);
        p.Expect("Cancel's red", At(quit.ButtonShowing("Cancel")!, 0.12f, 0.35f), 3, Red);
        canvas.CloseAll();

        NativeUtilities.ShowAlertDialog("Congratulations!", "You earned 50 gold.", "GameEngine", "VideoReward", "");
        w.Frames(2);
        var reward = canvas.Top!;
        p = w.Shoot("host_dialog_reward.png");
        ExpectModal(p, without, reward);
        p.Expect("OK's green", At(reward.buttons[0], 0.12f, 0.35f), 3, Green);
        canvas.CloseAll();

        NativeUtilities.ShowAlertDialog(GooglePlay.SIGN_IN_FAILED_TITLE, GooglePlay.SIGN_IN_FAILED_TEXT);
        w.Frames(2);
        p = w.Shoot("host_dialog_alert.png");
        ExpectModal(p, without, canvas.Top!);
        canvas.CloseAll();

        GooglePlay.ShowWindow();
        w.Frames(2);
        var signedOut = canvas.Top!;
        p = w.Shoot("host_window_signed_out.png");
        ExpectModal(p, without, signedOut);
        p.Expect("Sign in's green", At(signedOut.ButtonShowing("Sign in")!, 0.12f, 0.35f), 3, Green);
        p.Expect("Close's red", At(signedOut.ButtonShowing("Close")!, 0.12f, 0.35f), 3, Red);
        canvas.CloseAll();

        GooglePlay.SignIn(false);
        w.Frames(6);
        Assert.True(GooglePlay.IsSignedIn());
        // Clears whatever the sign-in left open, so that Top is the window shown next.
        canvas.CloseAll();
        GooglePlay.ShowWindow();
        w.Frames(2);
        var signedIn = canvas.Top!;
        p = w.Shoot("host_window_signed_in.png");
        ExpectModal(p, without, signedIn);
        // achievements, leaderboards, the cloud copy above; signing out and closing below; each whole, inside the window, apart
        Assert.Equal(new[] { "Achievements", "Leaderboards", "Load from cloud", "Sign out", "Close" },
                     signedIn.buttons.Select(b => b.GetComponentInChildren<Text>()!.text));
        var panel = signedIn.Panel.GetScreenRect();
        var boxes = signedIn.buttons.Select(b => b.GetComponent<RectTransform>()!.GetScreenRect()).ToArray();
        Assert.All(boxes, b => Assert.True(b.xMin >= panel.xMin && b.xMax <= panel.xMax && b.yMin >= panel.yMin && b.yMax <= panel.yMax, $"a button at {b.xMin:0},{b.yMin:0} leaves the window"));
        // Starting j after i tests each pair once: five buttons make ten pairs.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(boxes[i].Overlaps(boxes[j]), $"buttons {i + 1} and {j + 1} overlap");
        p.Expect("Close's red", At(signedIn.ButtonShowing("Close")!, 0.12f, 0.35f), 3, Red);
        canvas.CloseAll();

        var scores = new (string board, int score)[]
        {
            (GameCenter.LEADERBOARD_HIGHSCORE_STANDARD, 279), (GameCenter.LEADERBOARD_HIGHSCORE_COSMIC, 212),
            (GameCenter.LEADERBOARD_HIGHSCORE_CANDY, 188), (GameCenter.LEADERBOARD_PERFECTGAME_STANDARD, 2),
        };
        foreach (var (board, score) in scores) GooglePlay.PostScore(score, board);
        // With the 279 above, the standard board now holds twelve scores. These are all lower, so
        // 279 stays its best, and there are more than the ten rows expected further down.
        foreach (var score in new[] { 101, 145, 168, 190, 203, 221, 236, 244, 252, 263, 270 })
            GooglePlay.PostScore(score, GameCenter.LEADERBOARD_HIGHSCORE_STANDARD);
        GooglePlay.ShowLeaderboards();
        w.Frames(2);
        var all = canvas.Top!;
        p = w.Shoot("host_leaderboards.png");
        ExpectModal(p, without, all);
        var firstValue = all.Panel.GetComponentsInChildren<Text>().First(t => t.name == "Value");
        Assert.Equal("279", firstValue.text);
        var valueBox = firstValue.rectTransform.GetScreenRect();
        // Sampled 16 pixels in from the value's right edge. The blue limit tells gold from white
        // text, and the low share allows for thin digits that leave much of the patch as
        // background.
        p.Expect("the best score's gold", new Vector2(valueBox.xMax - 16, valueBox.center.Y), 6, c => c.r > 0.6f && c.g > 0.45f && c.b < 0.45f, share: 0.1f);
        // a board nobody posted to is dimmed: no gold on its row
        var empty = all.Panel.GetComponentsInChildren<Text>().First(t => t.name == "Value" && t.text == "–").rectTransform.GetScreenRect();
        // Same offset, patch and colour test as for the best score, so the two rows differ only in
        // having a score.
        Assert.Equal(0, p.Count(new Vector2(empty.xMax - 16, empty.center.Y), 6, c => c.r > 0.6f && c.g > 0.45f && c.b < 0.45f));
        canvas.CloseAll();

        GooglePlay.ShowLeaderboard(GameCenter.LEADERBOARD_HIGHSCORE_STANDARD);
        w.Frames(2);
        var one = canvas.Top!;
        p = w.Shoot("host_leaderboard_standard.png");
        ExpectModal(p, without, one);
        // Twelve scores were posted to this board, and ten are listed.
        Assert.Equal(10, one.Panel.GetComponentsInChildren<Text>().Count(t => t.name == "Value"));
        canvas.CloseAll();
    }

    [WindowFact]
    public void ThePublisherScreenDrawsWithItsPlatformListOpen()
    {
        using var w = new GameWindow("Tenpin publisher", start: Program.StartPublisher);
        w.Frames(5);
        var engine = SettingsEngine.instance!;
        var closed = w.Shoot("publisher.png");
        var platform = engine._platform!;
        var centre = At(platform, 0.5f, 0.5f);
        // Down and up at one point make a click, and the frames after it let the list open and be
        // drawn.
        w.Pointer(PointerPhase.Down, centre);
        w.Pointer(PointerPhase.Up, centre);
        w.Frames(2);
        Assert.True(platform.IsExpanded);
        var p = w.Shoot("publisher_list_open.png");
        var list = platform.listRect!;
        var rows = list.gameObject.Children;
        Assert.Equal(2, rows.Count);
        var below = At(list, 0.6f, 0.25f);                    // the list lies over the game row
        Assert.True(list.GetScreenRect().Overlaps(engine._gameName!.GetComponent<RectTransform>()!.GetScreenRect()));
        p.Expect("the list's dark inset", below, 3, c => Picture.Grey(c) < 0.2f && c.b >= c.r);
        // Both rows are sampled at the same relative point and compared with each other, so the
        // check holds whatever the list's base shade: with the other row at 0.10, the chosen one
        // must exceed 0.13.
        p.Expect("the chosen row lit above the other", At(rows[0].GetComponent<RectTransform>()!, 0.6f, 0.5f), 3,
            c => Picture.Grey(c) > Picture.Grey(p.Mean(At(rows[1].GetComponent<RectTransform>()!, 0.6f, 0.5f), 3)) + 0.03f);
        p.Expect("Update's green", At(engine.UpdateButton!, 0.12f, 0.35f), 3, Green);
        // the list's text stands out of it
        var label = rows[1].GetComponentInChildren<Text>()!;
        Assert.Equal("android", label.text);
        float brightest = 0;
        var box = label.rectTransform.GetScreenRect();
        // One line of pixels through the label's middle, over its first 120 pixels, is enough to
        // cross the letters.
        for (float x = box.xMin; x < box.xMin + 120; x += 1) brightest = MathF.Max(brightest, Picture.Grey(p.At(new Vector2(x, box.center.Y))));
        Assert.True(brightest > 0.7f, $"the option's text is not readable: {brightest:0.00}");
        // The same point before and after opening: an unchanged colour would mean the list was not
        // drawn over what lay there.
        Assert.NotEqual(closed.Mean(below, 3), p.Mean(below, 3));
    }
}
