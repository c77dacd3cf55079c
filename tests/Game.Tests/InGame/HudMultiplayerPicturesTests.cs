using System.Globalization;
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// Games of two and of four bowlers in the window under a banner ad, after two frames each, checked at known
/// pixels: the header of the board hangs below the banner and above the pins, every pin of the rack in sight
/// beside it; the preview cell shows the bowler's total and a tap on it slides the board down below the banner
/// with that bowler's sheet and the arrows, whose right arrow shows the next bowler's sheet; the tally at the
/// game's end keeps its title and its window below the banner, and shows no bar for a slot without a bowler.
/// </summary>
[Collection(WindowCollection.Name)]
public class HudMultiplayerPicturesTests
{
    private static GameHudViewPresenter View => GameHudController.instance!.gameHudViewPresenter!;

    private static UiRect Box(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();

    private static bool Dark(Color c) => Picture.Grey(c) < 0.3f;

    /// <summary>A ball that knocks down <paramref name="count"/> of the standing pins (the back ones first), ended by the catcher; then the wait for the next ball.</summary>
    private static void Bowl(GameWindow w, int count)
    {
        var pins = PinsManager.instance!;
        HudPicturesTests.BowlFirstBall(w, Enumerable.Range(0, PinsManager.NUM_PINS).Where(i => !pins.IsPinFallen(i)).Reverse().Take(count).ToArray());
        Assert.True(w.FramesUntil(() => Game.instance!.CanBallBeThrown(), 900), "the next ball never came");
    }

    private static void Tap(GameWindow w, Component target)
    {
        var at = Box(target).center;
        w.Pointer(PointerPhase.Down, at);
        w.Pointer(PointerPhase.Up, at);
    }

    /// <summary>Each bowler's sheet shows the score keeper's totals of the frames bowled; the cells of frames 1 and 2 read dark digits.</summary>
    private static void ExpectTotals(Picture shot, int player)
    {
        var sheet = View.ScoreSheet![player];
        for (int f = 0; f < 2; f++)
        {
            int total = ScoreManager.instance!.GetScore(player + 1, f + 1);
            var label = sheet.Frames![f].Score!;
            Assert.Equal(total >= 0 ? total.ToString(CultureInfo.InvariantCulture) : "", label.GetText());
            if (total >= 0) Assert.True(shot.Count(Box(label).center, 10f, Dark) > 20, $"{shot.Name}: bowler {player + 1}'s total of frame {f + 1} is not seen");
        }
    }

    // two frames for each bowler, in the order they bowl: strikes, spares and open frames
    private static readonly int[][] TwoFrames =
    {
        new[] { 7, 2 }, new[] { 5, 5 }, new[] { 0, 9 }, new[] { 10 },
        new[] { 10 }, new[] { 3, 4 }, new[] { 8, 2 }, new[] { 6, 1 },
    };

    [WindowTheory]
    [InlineData(2, 1280, 720)]
    [InlineData(4, 1024, 768)]
    public void TheBoardAndTheTallyOfSeveralBowlersStayBelowTheBannerAndOffThePins(int players, int width, int height)
    {
        using var w = new GameWindow("Tenpin bowlers", frameTime: 1f / 20f, ads: true, width: width, height: height, players: players);
        var network = AdNetwork.For(w.Runtime);
        Assert.True(w.FramesUntilInPlay());
        Assert.True(w.FramesUntil(() => network.BannerStrip is not null && Game.instance!.CanBallBeThrown(), 600), "no banner came");
        for (int frame = 0; frame < 2; frame++)
            for (int p = 0; p < players; p++)
                foreach (int count in TwoFrames[frame * 4 + p]) Bowl(w, count);
        GameHudController.instance!.HideFrameCallouts();
        w.Frames(20);
        var strip = network.BannerStrip!.GetScreenRect();
        string name = $"hud_bowlers{players}";

        // at rest: the header below the banner, the rack and the lane's end clear below it and beside the strip
        var rest = w.Shoot(name + "_rest.png");
        var board = Box(View.ScoreboardObject!.GetComponent<RectTransform>()!);
        var header = new UiRect(board.x, board.y, board.width, MathF.Min(board.yMax, strip.yMin) - board.y);
        Assert.True(header.height > 0.1f * height, $"{name}: no header below the banner");
        rest.Expect("the header's badge in bowler 1's colour", Box(View.MultiplayerIcon!).center + new Vector2(-Box(View.MultiplayerIcon!).width * 0.3f, 0f), 2f,
                    Picture.Near(View.GetPlayerColors()[0], 0.2f));
        for (int p = 0; p < players; p++)
            rest.Expect($"bowler {p + 1}'s tab", Box(View.PlayerFrames[p]).center + new Vector2(0f, Box(View.PlayerFrames[p]).height * 0.38f), 2f,
                        Picture.Near(View.GetPlayerColors()[p], 0.25f));
        var pins = PinsManager.instance!;
        var preview = Box(View.ScorePreview_Button!);
        var pip = PIP.instance!.PictureRectTransform!.GetScreenRect();
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var foot = pins.GetPin(i)!.transform.position;
            var top = rest.Project(w.Camera, foot + Vector3.UnitY * LaneGeometry.PinHeight);
            Assert.True(top.Y < header.y, $"{name}: pin {i + 1}'s head at {top.Y:0} is under the header (its lower edge {header.y:0})");
            Assert.False(preview.Contains(top) || pip.Contains(top), $"{name}: pin {i + 1} is under the preview or the picture-in-picture");
            rest.ExpectPin(w.Camera, foot, $"{i + 1}");
        }
        // the preview cell: the bowler up is bowler 1, whose first frame's total it shows
        Assert.True(preview.yMax <= header.y + 1f && preview.y > 0f, $"{name}: the preview cell is not below the header");
        Assert.Contains(GameHudController.instance.GetScorePreview(), c => c.frame == 1 && c.score == "9");
        var nine = View.ScorePreview_ScoreText.First(t => t.GetText() == "9");
        Assert.True(rest.Count(Box(nine).center, 10f, Dark) > 20, $"{name}: the preview's 9 is not seen");

        // a tap on the preview cell: the board slides down with bowler 1's sheet, its top below the banner
        Tap(w, View.ScorePreview_Button!);
        w.Frames(20);
        var expanded = w.Shoot(name + "_board.png");
        board = Box(View.ScoreboardObject!.GetComponent<RectTransform>()!);
        Assert.True(board.yMax <= strip.yMin + 1f, $"{name}: the board's top {board.yMax:0} is under the banner ({strip.yMin:0})");
        Assert.True(board.x >= 0f && board.xMax <= width, $"{name}: the board runs out of the window");
        Assert.True(View.ScoreSheet![0].IsVisible() && View.ButtonLeft!.IsVisible() && View.ButtonRight!.IsVisible());
        ExpectTotals(expanded, 0);
        expanded.Expect("the right arrow", Box(View.ButtonRight!).center + new Vector2(0f, Box(View.ButtonRight!).height * 0.3f), 2f, Picture.Blue);
        var pause = Box(View.ButtonPause!);
        Assert.False(pause.Overlaps(board), $"{name}: the pause button lies on the board");

        // the right arrow: the next bowler's sheet with their totals
        Tap(w, View.ButtonRight!);
        w.Frames(5);
        var next = w.Shoot(name + "_board_next.png");
        Assert.True(View.ScoreSheet[1].IsVisible() && !View.ScoreSheet[0].IsVisible());
        ExpectTotals(next, 1);

        // the game's end (with no game-over ad over it, the board back up): the tally's window and title below
        // the banner, no track for a slot without a bowler
        var menu = GameMenuController.instance!;
        PlayerPrefs.SetInt(Constants.GAMEOVER_NUM_GAMES_SHOW_AD, 0);
        GameHudController.instance.ExpandScoreboard();
        w.Frames(10);
        Game.instance!.TriggerEndGameEvent();
        var tally = menu.GetScoreTallyView()!;
        Assert.True(w.FramesUntil(() => menu.CurrentView() == tally && !TransitionsController.instance!.IsTransitionInProgress(), 300), "no tally came");
        w.Frames(40);
        Assert.NotNull(network.BannerStrip);
        var shot = w.Shoot(name + "_tally.png");
        var window = tally.gameObject.FindChild("Backing")!.FindChild("Window")!.GetComponent<RectTransform>()!.GetScreenRect();
        var title = Box(tally.ScoreText!);
        Assert.True(window.yMax <= strip.yMin + 1f, $"{name}: the tally's top edge {window.yMax:0} is under the banner ({strip.yMin:0})");
        Assert.True(title.yMax <= window.yMax && title.y >= window.y, $"{name}: the tally's title is not inside its window");
        Assert.True(shot.Count(title.center, title.height * 0.45f, c => Picture.Grey(c) > 0.85f) > 30, $"{name}: the title's letters are not seen");
        var winnerTitle = Box(tally.WinnerText!);
        Assert.True(winnerTitle.yMax <= window.yMax, "the winner caption would stand out of the window");
        for (int p = players; p < tally.PlayerBars.Length; p++) Assert.False(tally.PlayerBars[p].Backing!.IsVisible(), $"slot {p + 1} shows a track");
        if (players < 4)
        {
            // right of the last bowler's bar the window's own navy, no empty track
            var last = Box(tally.PlayerBars[players - 1].Backing!);
            shot.Expect("the window beside the last bar", new Vector2(last.xMax + last.width, last.center.Y), 4f,
                        c => c.b > c.r + 0.05f && Picture.Grey(c) < 0.3f);
        }
    }
}
