/*
 * Turns one canvas into the set of in-game windows, in code alone. Each panel's builder takes the
 * same path: it makes the root, lays the backing first, adds the widgets through the shared
 * helpers, then puts a view presenter on the root and hands it references to those widgets. No
 * click handlers are attached here and no panel is opened or closed; the presenters receive the
 * parts for that. Creation order matters, because later siblings draw over earlier ones. Several
 * widgets are deliberately built on the same spot as alternatives, so the presenter's fields, not
 * the layout, tell them apart.
 */
using System.Numerics;
using Tenpin.FrontEnd;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// Builds the in-game menu's panels under the game assets root, on "UI/Canvas - Overlay": the pause
/// menu, the score tally, the two game-over screens, the three confirmations, the commercial-break offer
/// and the leaderboard warning. Each is a rounded window over a light veil that keeps the finger off the
/// lane; its widgets are siblings of the backing, each with its own canvas group, so each shows and hides
/// by itself. Positions are canvas units of the 1920x1080 layout, from the screen's centre.
/// </summary>
public static class GameMenuPanels
{
    /// <summary>The veil's darkening over the game: the lane stays in view around the window.</summary>
    public static readonly Color VeilColor = new(0.02f, 0.03f, 0.08f, 0.38f);
    /// <summary>
    /// Tints the stars, the crowns and the rings around the coins. The coin icons made through Icon
    /// pass no tint and stay white, so a change here does not recolour them.
    /// </summary>
    public static readonly Color GoldCoin = Color.FromBytes(255, 200, 40);
    /// <summary>The tally bars' colours, bowler 1 to 4.</summary>
    public static readonly Color[] BarColours =
    {
        Color.FromBytes(64, 156, 255), Color.FromBytes(255, 84, 84), Color.FromBytes(92, 214, 104), Color.FromBytes(255, 196, 48),
    };

    /// <summary>
    /// The order of these calls is the stacking order of the panels. The confirmations come after
    /// the pause menu, so they cover it when both are shown. Move a call only with that in mind.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var canvas = GameHudBuilder.OverlayCanvas(root);
        BuildPause(canvas);
        BuildScoreTally(canvas);
        BuildGameOver(canvas);
        BuildWinners(canvas);
        // BuildDialog puts "Panel_" before the name, so this one becomes "Panel_Confirmation",
        // while the leaderboard call below passes its full name. The returned presenters are not
        // kept here.
        BuildDialog(canvas, "Confirmation", "Visit the Shop?", "Buy gold packs in the shop. Your game will end.", IconKind.Bag, "Shop");
        BuildDialog(canvas, "ConfirmRestart", "Restart the Game?", "This game's score will be lost.", IconKind.Restart, "Restart");
        BuildDialog(canvas, "ConfirmMainMenu", "Back to the Main Menu?", "This game's score will be lost.", IconKind.Home, "Main Menu");
        BuildCommercialBreak(canvas);
        BuildLeaderboard(canvas, "Panel_Leaderboard", inGame: true);
    }

    // ---- the widgets every panel is made of ----

    /// <summary>A panel's root, stretched over the canvas, with its presenter added once its widgets are built.</summary>
    public static SceneObject Root(SceneObject canvas, string name) => ScreenCanvas.Panel(canvas, name).gameObject;

    /// <summary>The veil over the whole screen (it takes the pointer) and the window of <paramref name="size"/> at <paramref name="at"/>.</summary>
    public static ImagesViewPresenter Backing(SceneObject panel, Vector2 size, Vector2 at, PanelStyle? style = null)
    {
        // The veil is created before the window, so the window draws over it. Call this before
        // creating the panel's other widgets, or the veil would cover them and take their clicks.
        var backing = ScreenCanvas.Panel(panel, "Backing").gameObject;
        var group = backing.AddComponent<CanvasGroup>();
        group.blocksRaycasts = true;
        var veil = UiFactory.CreateImage(backing, "Veil", VeilColor);
        veil.raycastTarget = true;
        var window = UiFactory.CreatePanel(backing, "Window", style ?? UiTheme.Window);
        window.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), size, at);
        // the veil is not drawn under the window's solid body
        veil.coveredBy = window;
        // Added after both images exist and beside their canvas group, so one presenter stands for
        // veil and window together. Anything later parented to this object fades with them.
        return backing.AddComponent<ImagesViewPresenter>();
    }

    /// <summary>A heading inside the window (shown and hidden with the backing), translated as a key.</summary>
    public static void Heading(ImagesViewPresenter backing, string key, Vector2 at, int fontSize = 72, float width = 1000f, Color? color = null)
    {
        // Parented to the backing rather than to the panel, and given no canvas group of its own,
        // so it cannot be hidden separately. Use Label for text that has to come and go by itself.
        var text = UiFactory.CreateText(backing.gameObject, "Heading", key, fontSize, TextAnchor.MiddleCenter, color ?? UiTheme.TextLight, bold: true);
        // The box is 2.4 times the font size high, about 173 units for the default 72, which
        // leaves room for a second line when a translation wraps.
        text.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(width, fontSize * 2.4f), at);
        text.shadowColor = UiTheme.TextShadow;
        text.shadowOffset = new Vector2(0f, -3f);
        text.gameObject.AddComponent<LabelViewPresenter>();
    }

    /// <summary>A label with its own canvas group at <paramref name="at"/>; <paramref name="key"/> is what it translates.</summary>
    public static LabelViewPresenter Label(SceneObject panel, string name, string key, Vector2 at, Vector2 size, int fontSize,
                                           Color? color = null, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // GroupedLabel supplies the canvas group and the presenter; the code below only reaches
        // back for the rect and the text on the same object, and would fail with a null reference
        // if either were missing.
        var label = ScreenCanvas.GroupedLabel(panel, name, key, fontSize, color ?? UiTheme.TextLight, bold, alignment);
        var rect = label.GetComponent<RectTransform>()!;
        rect.SetAnchored(new Vector2(0.5f, 0.5f), size, at);
        var text = label.GetComponent<Text>()!;
        text.resizeTextForBestFit = true;
        // Translations vary in length, so the text may shrink to half its nominal size but not
        // below 10. A size of 84 can go down to 42; a size of 16 stops at 10, not 8. The nominal
        // size is also the ceiling, so short text does not grow to fill its box.
        text.resizeTextMinSize = Math.Max(10, fontSize / 2);
        text.resizeTextMaxSize = fontSize;
        return label;
    }

    /// <summary>An icon with its own canvas group.</summary>
    public static ImageViewPresenter Icon(SceneObject panel, string name, IconKind kind, float size, Vector2 at, Color? color = null)
    {
        var image = ScreenCanvas.GroupedImage(panel, name, color ?? Color.white, UiIcons.Get(kind));
        var rect = image.GetComponent<RectTransform>()!;
        rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(size, size), at);
        // The box is square, so a glyph that is not square keeps its own proportions inside it
        // instead of being stretched.
        image.GetComponent<Image>()!.preserveAspect = true;
        return image;
    }

    /// <summary>A rounded button with its own canvas group; <paramref name="key"/> is its caption's key.</summary>
    public static ButtonViewPresenter Button(SceneObject panel, string name, string key, PanelStyle style, Vector2 at, Vector2 size,
                                             int fontSize = 40, IconKind? icon = null)
    {
        // An empty key means an icon-only button, and the layout below branches on that. Without
        // an icon the caption keeps the placement CreateButton gave it.
        var button = UiFactory.CreateButton(panel, name, key, style, fontSize);
        var rect = button.GetComponent<RectTransform>()!;
        rect.SetAnchored(new Vector2(0.5f, 0.5f), size, at);
        if (icon is { } kind)
        {
            var text = button.GetComponentInChildren<Text>();
            // The glyph scales with the button's height, not its width. It takes slightly more of
            // it when there is no caption to share with: 56 percent against 50.
            float glyphSize = size.Y * (key.Length == 0 ? 0.56f : 0.5f);
            var glyph = UiFactory.CreateIcon(button.gameObject, "Icon", kind, glyphSize, Color.white);
            if (key.Length == 0)
            {
                // The caption object still exists for an icon-only button, so it is switched off
                // instead of being left as an empty text over the glyph.
                text?.gameObject.SetActive(false);
                glyph.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(glyphSize, glyphSize), Vector2.Zero);
            }
            else
            {
                // the sign in a square of the button's height at its left end; the caption in the rest, a clear
                // gap after the sign and a margin before the right edge (a long caption is made smaller)
                glyph.rectTransform.SetAnchored(new Vector2(0f, 0.5f), new Vector2(glyphSize, glyphSize), new Vector2(size.Y * 0.5f, 0f), new Vector2(0.5f, 0.5f));
                // For the 380 by 120 Resume button the glyph is 60 wide and centred 60 from the
                // left, so it ends at 90. The caption starts at 114 and stops 36 before the right
                // edge, leaving it 230 units.
                text?.rectTransform.SetStretch(size.Y * 0.95f, 6, size.Y * 0.3f, 6);
            }
        }
        // The group covers the glyph as well as the caption, since both are children of the
        // button, so hiding the button hides them together. The presenter goes on last, when the
        // whole button is in place.
        var group = button.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = true;
        return button.gameObject.AddComponent<ButtonViewPresenter>();
    }

    /// <summary>A round icon button (the panels' corner buttons).</summary>
    public static ButtonViewPresenter RoundButton(SceneObject panel, string name, IconKind kind, PanelStyle style, Vector2 at, float size)
    {
        // A radius of half the side turns the square into a circle: a size of 112 gives a radius
        // of 56. The size passed to Button below must stay square for this to hold.
        style.cornerRadius = size * 0.5f;
        return Button(panel, name, "", style, at, new Vector2(size, size), 30, kind);
    }

    /// <summary>A slider with its caption to its left, with its own canvas group.</summary>
    public static SliderViewPresenter Slider(SceneObject panel, string name, string key, Vector2 at, float max)
    {
        // The caption is a sibling of the slider with its own canvas group, so hiding the slider
        // does not hide it. Its name must keep the "Label" ending, because BuildPause collects the
        // captions by that suffix. It spans -520 to -140 from the row's centre and the slider -90
        // to 470, a gap of 50.
        Label(panel, name + "Label", key, at + new Vector2(-330f, 0f), new Vector2(380f, 70f), 40, UiTheme.TextLight, true, TextAnchor.MiddleRight);
        // The range starts at 0 and so does the value; the real setting has to be written in after
        // the build.
        var slider = UiFactory.CreateSlider(panel, name, 0f, max, 0f);
        var rect = slider.GetComponent<RectTransform>()!;
        rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(560f, 64f), at + new Vector2(190f, 0f));
        var group = slider.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = true;
        return slider.gameObject.AddComponent<SliderViewPresenter>();
    }

    /// <summary>A switch with its caption; its state machine takes the "On" and "Off" triggers.</summary>
    public static ToggleViewPresenter Switch(SceneObject panel, string name, string key, Vector2 at)
    {
        // Built in the off position. The stored setting has to be applied afterwards, both to the
        // toggle and, by trigger, to its state machine.
        var toggle = UiFactory.CreateToggle(panel, name, key, false, 40);
        var rect = toggle.GetComponent<RectTransform>()!;
        rect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(420f, 72f), at);
        var box = toggle.gameObject.FindChild("Background")?.GetComponent<RectTransform>();
        // The box is pinned to the left edge by its own left side and is 64 wide. The caption
        // below starts at 84, which leaves 20 between them. Both child lookups are null-tolerant,
        // so if a child is renamed the layout is skipped silently rather than failing.
        box?.SetAnchored(new Vector2(0f, 0.5f), new Vector2(64f, 64f), Vector2.Zero, new Vector2(0f, 0.5f));
        toggle.gameObject.FindChild("Label")?.GetComponent<RectTransform>()?.SetStretch(84, 0, 0, 0);
        var group = toggle.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = true;
        var animator = toggle.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = SwitchController;
        return toggle.gameObject.AddComponent<ToggleViewPresenter>();
    }

    /// <summary>The switches' state machine: "On" and "Off" states, entered by the triggers of the same names.</summary>
    public static AnimatorController SwitchController => Instances<AnimatorController>.GetOrAdd(() =>
    {
        // The switches take their controller from GetOrAdd instead of building their own, so treat
        // it as shared: a state or trigger added for one switch reaches the others that use it.
        var c = new AnimatorController("menu_switch");
        var off = c.AddState(Constants.OFF);
        var on = c.AddState(Constants.ON);
        c.AddTrigger(Constants.ON);
        c.AddTrigger(Constants.OFF);
        // a trigger of the state already shown is taken too, so none is left waiting
        var toOn = c.AddAnyStateTransition(on).WhenTrigger(Constants.ON).WithDuration(0f);
        var toOff = c.AddAnyStateTransition(off).WhenTrigger(Constants.OFF).WithDuration(0f);
        // Both transitions start from any state and take no time, so the picture follows the
        // trigger at once whichever state is showing. Setting a switch on twice simply enters "On"
        // again.
        toOn.canTransitionToSelf = toOff.canTransitionToSelf = true;
        return c;
    });

    // ---- the panels ----

    private static void BuildPause(SceneObject canvas)
    {
        // Positions are given relative to the window's centre through "at", so the whole menu
        // moves by changing that one value. The other panels do the same.
        var panel = Root(canvas, "Panel_GamePaused");
        var at = new Vector2(0f, -40f);
        var backing = Backing(panel, new Vector2(1180f, 860f), at);
        var name = Label(panel, "Name", "Paused", at + new Vector2(0f, 340f), new Vector2(800f, 120f), 80);
        var icon = RoundButton(panel, "IconButton", IconKind.Pause, UiTheme.Neutral, at + new Vector2(-500f, 340f), 112f);
        var music = Slider(panel, "MusicVolume", "Music", at + new Vector2(0f, 200f), 1f);
        var sfx = Slider(panel, "SFXVolume", "Sound Effects", at + new Vector2(0f, 90f), 1f);
        var sensitivity = Slider(panel, "ShotSensitivity", "Shot Sensitivity", at + new Vector2(0f, -20f), 1f);
        // The two switches are 420 wide and centred 250 either side of the middle, so they run
        // from -460 to -40 and from 40 to 460. Wider boxes would soon meet.
        var bumpers = Switch(panel, "Bumpers", "Bumpers", at + new Vector2(-250f, -145f));
        var fx = Switch(panel, "ToggleParticleFX", "Particle Effects", at + new Vector2(250f, -145f));
        // The row leaves 20 units between buttons: Restart ends at -210 and Resume starts at -190,
        // and the right side mirrors it. Resume is larger and carries the only icon in the row,
        // which marks it as the main choice.
        var restart = Button(panel, "RestartButton", "Restart", UiTheme.Neutral, at + new Vector2(-370f, -310f), new Vector2(320f, 110f), 44);
        var resume = Button(panel, "ResumeButton", "Resume", UiTheme.Go, at + new Vector2(0f, -310f), new Vector2(380f, 120f), 50, IconKind.Play);
        var mainMenu = Button(panel, "MainMenuButton", "Main Menu", UiTheme.Danger, at + new Vector2(370f, -310f), new Vector2(320f, 110f), 44);

        var p = panel.AddComponent<GamePausedViewPresenter>();
        p.Backing = backing;
        p.IconButton = icon;
        p.Name = name;
        p.MusicVolume = music;
        p.SFXVolume = sfx;
        p.ShotSensitivity = sensitivity;
        p.Bumpers = bumpers;
        p.ToggleParticleFX = fx;
        p.ResumeButton = resume;
        p.RestartButton = restart;
        p.MainMenuButton = mainMenu;
        // Gathers the label presenters under the panel by name, so it must run after the sliders
        // have made their captions, such as "MusicVolumeLabel". The heading is called "Name" and
        // is left out. The match is case-sensitive, and any new label presenter whose object name
        // ends in "Label" joins this set.
        p.Text = panel.GetComponentsInChildren<LabelViewPresenter>().Where(l => l.gameObject.name.EndsWith("Label", StringComparison.Ordinal)).ToArray();
    }

    private static void BuildGameOver(SceneObject canvas)
    {
        var panel = Root(canvas, "Panel_GameOver");
        var at = new Vector2(0f, -30f);
        // A button over the whole screen, made invisible through its image colour but still taking
        // the pointer. Being created first, it lies beneath the backing and the other widgets.
        var blocker = UiFactory.CreateButton(panel, "Blocker", "", UiTheme.Neutral);
        blocker.GetComponent<RectTransform>()!.SetStretch();
        blocker.GetComponent<Image>()!.color = Color.clear;
        blocker.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = true;
        var blockerPresenter = blocker.gameObject.AddComponent<ButtonViewPresenter>();
        var backing = Backing(panel, new Vector2(1260f, 960f), at);

        // Placed between the backing and the labels, so the stars appear over the window but
        // behind the text. It fills the panel, which lets the spots be measured from the centre
        // like everything else.
        var sparkles = new SceneObject("LoopingParticles", panel) { layer = panel.layer };
        sparkles.AddComponent<RectTransform>().SetStretch();
        var stars = new List<Image>();
        Vector2[] spots = { new(-520, 400), new(-420, 330), new(430, 400), new(530, 320), new(-560, 150), new(560, 160), new(-300, 420), new(310, 430) };
        for (int i = 0; i < spots.Length; i++)
        {
            // The stars start fully transparent and nothing here shows them; they are handed to
            // GameOverSparkles just below.
            var star = UiFactory.CreateIcon(sparkles, "Star" + i, IconKind.Star, 34f + 10f * (i % 3), GoldCoin.WithAlpha(0f));
            star.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(44f, 44f), at + spots[i]);
            stars.Add(star);
        }
        var looping = sparkles.AddComponent<GameOverSparkles>();
        looping.stars = stars.ToArray();

        var name = Label(panel, "Name", "Game Over", at + new Vector2(0f, 390f), new Vector2(900f, 120f), 84);
        var icon = Icon(panel, "Icon", IconKind.Star, 90f, at + new Vector2(-430f, 390f), GoldCoin);
        // The icon carries two presenters on one object: the one Icon added and this group one,
        // which is the type the panel presenter's field takes. They share the same canvas group,
        // so they should not be driven separately.
        var iconGroup = icon.gameObject.AddComponent<ImagesViewPresenter>();
        var alley = Label(panel, "Alley", Constants.STANDARD_ALLEY, at + new Vector2(0f, 300f), new Vector2(700f, 60f), 40, UiTheme.TextMuted);
        var scoreCaption = Label(panel, "ScoreCaption", "Score", at + new Vector2(-280f, 220f), new Vector2(420f, 60f), 40, UiTheme.TextMuted);
        var bestCaption = Label(panel, "HighScoreCaption", "High score", at + new Vector2(300f, 220f), new Vector2(420f, 60f), 40, UiTheme.TextMuted);
        var score = Label(panel, "PlayerScore", "0", at + new Vector2(-280f, 110f), new Vector2(420f, 160f), 140, UiTheme.TextLight);
        var best = Label(panel, "PlayerHighScore", "0", at + new Vector2(300f, 110f), new Vector2(420f, 120f), 84, UiTheme.TextLight);
        var goldCaption = Label(panel, "GoldCaption", "Gold earned", at + new Vector2(0f, 5f), new Vector2(600f, 56f), 38, UiTheme.TextMuted);

        // The coin belongs to the backing, so it appears with the window, while the amount beside
        // it is a separate label that can be revealed later.
        var coin = UiFactory.CreateIcon(backing.gameObject, "GoldIcon", IconKind.Coin, 110f);
        coin.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), at + new Vector2(-200f, -85f));
        var numGold = Label(panel, "NumGold", "0", at + new Vector2(20f, -85f), new Vector2(320f, 130f), 112, UiTheme.GoldText);
        var multiplier = Label(panel, "GoldMultiplier", "", at + new Vector2(300f, -85f), new Vector2(240f, 110f), 72, UiTheme.GoldText);

        var coins = new ImageViewPresenter[4];
        var adIcons = new ImageViewPresenter[7];
        for (int i = 0; i < adIcons.Length; i++)
        {
            // Seven slots 120 apart, from -360 to 360, so the row is centred. The first four hold
            // both a coin and an ad icon in the same place, for example both at x = -240 when i is
            // 1, so only one of the pair should be visible at a time.
            var slot = at + new Vector2(-360f + 120f * i, -200f);
            if (i < coins.Length) coins[i] = Icon(panel, "GoldMultiplierCoin" + i, IconKind.Coin, 84f, slot);
            adIcons[i] = Icon(panel, "AdMultiplierIcon" + i, IconKind.Play, 84f, slot, Color.FromBytes(255, 150, 40));
        }

        var facebook = Button(panel, "Facebook", "Share", UiTheme.Neutral, at + new Vector2(-380f, -305f), new Vector2(330f, 86f), 36);
        // This button and the next have the same place, size and caption and differ only in name
        // and field. Showing both would leave the later one on top taking the clicks.
        var gameCentre = Button(panel, "GameCentre", "Game Services", UiTheme.Neutral, at + new Vector2(0f, -305f), new Vector2(330f, 86f), 36);
        var googlePlay = Button(panel, "GooglePlay", "Game Services", UiTheme.Neutral, at + new Vector2(0f, -305f), new Vector2(330f, 86f), 36);
        var freeGold = Button(panel, "FreeGold", "Free Gold", UiTheme.Gold, at + new Vector2(380f, -305f), new Vector2(330f, 86f), 36, IconKind.Coin);
        // The bottom row has little room: these buttons reach 471 below the window's centre and
        // the window ends at 480. Growing them or moving them down means enlarging the window too.
        var mainMenu = Button(panel, "MainMenuButton", "Main Menu", UiTheme.Danger, at + new Vector2(-230f, -415f), new Vector2(400f, 112f), 46);
        var playAgain = Button(panel, "PlayAgain", "Play Again", UiTheme.Go, at + new Vector2(230f, -415f), new Vector2(400f, 112f), 46, IconKind.Play);

        var p = panel.AddComponent<GameOverViewPresenter>();
        p.Backing = backing;
        p.Blocker = blockerPresenter;
        p.Icon = iconGroup;
        p.Name = name;
        // The alley name travels with the three captions, so whatever the presenter does to this
        // array applies to it as well. The score, best score and gold amounts have fields of their
        // own.
        p.Text = new[] { scoreCaption, bestCaption, alley, goldCaption };
        p.PlayerScore = score;
        p.PlayerHighScore = best;
        p.GoldMultiplier = multiplier;
        p.GoldMultiplierCoins = coins;
        p.AdMultiplierIcons = adIcons;
        p.NumGold = numGold;
        p.Facebook = facebook;
        p.GameCentre = gameCentre;
        p.GooglePlay = googlePlay;
        p.FreeGold = freeGold;
        p.PlayAgain = playAgain;
        p.MainMenuButton = mainMenu;
        p.LoopingParticles = looping;
    }

    private static void BuildScoreTally(SceneObject canvas)
    {
        var panel = Root(canvas, "Panel_ScoreTally");
        // the window keeps clear of the banner ad's strip across the top, shown or not
        var at = new Vector2(0f, -50f);
        // With a height of 940 centred at -50, the window's top is at 420, which leaves 120 units
        // free below the screen's top edge at 540. Its bottom at -520 is only 20 from the lower
        // edge, so it cannot move down much further.
        var backing = Backing(panel, new Vector2(1500f, 940f), at);
        var icon = Icon(panel, "Icon", IconKind.Star, 96f, at + new Vector2(-640f, 395f), GoldCoin).gameObject.AddComponent<ImagesViewPresenter>();
        // This heading and the winner text below share one place and are meant to follow each
        // other, not to show together.
        var scoreText = Label(panel, "ScoreText", "Final Scores", at + new Vector2(0f, 395f), new Vector2(900f, 100f), 76);
        var winnerText = Label(panel, "WinnerText", "And the winner is...", at + new Vector2(0f, 395f), new Vector2(900f, 100f), 70, UiTheme.GoldText);
        // Indexed by bar number, so the array must hold at least as many colours as there are
        // bars.
        var colours = BarColours;
        var bars = new ScoreBarViewPresenter[4];
        const float trackHeight = 470f;
        for (int i = 0; i < bars.Length; i++)
        {
            // The columns sit at -495, -165, 165 and 495, centred as a group. The 330 step is also
            // the limit for the widest item in a column, the 310-wide player name.
            var x = -495f + 330f * i;
            // The slot fills the panel instead of being a narrow column, so the children's offsets
            // are still measured from the screen's centre and have to include x themselves.
            var slot = new SceneObject("PlayerBar" + (i + 1), panel) { layer = panel.layer };
            slot.AddComponent<RectTransform>().SetStretch();
            var track = ScreenCanvas.GroupedImage(slot, "Backing", Color.white, Sprite.Panel(UiTheme.Inset, "bar-track"));
            track.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(220f, trackHeight), at + new Vector2(x, -25f));
            // Clips the bar to the track's shape. Without it, the part of the bar waiting below
            // the track would show over the player's name and the window.
            track.gameObject.AddComponent<Mask>();
            // the bar rises the tally's full distance for the best score: a frame squeezed to the track's height
            // shows any rise in proportion, the bar resting just inside the track when it has risen all the way
            var frame = UiFactory.CreateRect(track.gameObject, "BarFrame");
            frame.SetStretch();
            // The 20 units taken off leave 10 free at each end of the track. Only the height is
            // scaled, so the bar keeps its 200 width inside the 220 track.
            frame.transform.localScale = new Vector3(1f, (trackHeight - 20f) / ScoreBarViewPresenter.MAX_DISTANCE, 1f);
            var barRect = UiFactory.CreateRect(frame.gameObject, "BarRect");
            // The bar is as tall as its full travel and starts one such distance down. After the
            // frame's scaling its top begins 225 units below the track's centre, reaches the
            // centre at half the rise and 225 above it at the full rise. Height and starting
            // offset must change together with MAX_DISTANCE.
            barRect.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(200f, ScoreBarViewPresenter.MAX_DISTANCE), new Vector2(0f, -ScoreBarViewPresenter.MAX_DISTANCE));
            // The style uses only white and greys so that the bowler's colour, applied to the
            // image as a tint, gives the final shade. One style therefore serves all four bars.
            var fillStyle = UiSkin.ButtonStyle(Color.white, new Color(0.82f, 0.82f, 0.86f, 1f), new Color(0.5f, 0.5f, 0.55f, 1f));
            fillStyle.cornerRadius = 16f;
            var fill = ScreenCanvas.GroupedImage(barRect.gameObject, "Fill", colours[i], Sprite.Panel(fillStyle, "bar-fill"));
            var crown = Icon(slot, "Crown", IconKind.Star, 84f, at + new Vector2(x, 310f), GoldCoin);
            // The track's top is at 210, so the score begins just above it with the crown higher
            // still. The rank below lies over the foot of the track and is created after it, so
            // the bar rises behind the text.
            var score = Label(slot, "Score", "0", at + new Vector2(x, 250f), new Vector2(300f, 76f), 64);
            var rank = Label(slot, "Rank", "1st", at + new Vector2(x, -210f), new Vector2(200f, 70f), 50, UiTheme.TextLight);
            var name = Label(slot, "PlayerName", "", at + new Vector2(x, -300f), new Vector2(310f, 64f), 40, colours[i]);
            var bar = slot.AddComponent<ScoreBarViewPresenter>();
            bar.Backing = track;
            bar.BarRect = barRect;
            bar.Fill = fill;
            bar.Rank = rank;
            bar.PlayerName = name;
            bar.Score = score;
            bar.Crown = crown;
            bar.PlayerColor = colours[i];
            bars[i] = bar;
        }
        var next = Button(panel, "Continue", "Continue", UiTheme.Go, at + new Vector2(0f, -400f), new Vector2(360f, 100f), 46, IconKind.ArrowRight);
        var p = panel.AddComponent<ScoreTallyViewPresenter>();
        p.Backing = backing;
        p.Icon = icon;
        p.ScoreText = scoreText;
        p.WinnerText = winnerText;
        p.PlayerBars = bars;
        p.Continue = next;
    }

    private static void BuildWinners(SceneObject canvas)
    {
        var panel = Root(canvas, "Panel_GameOverMulti");
        var at = new Vector2(0f, -30f);
        var backing = Backing(panel, new Vector2(1160f, 900f), at);
        var name = Label(panel, "Name", "Winners", at + new Vector2(0f, 350f), new Vector2(800f, 120f), 84);
        var icon = Icon(panel, "Icon", IconKind.Star, 90f, at + new Vector2(-400f, 350f), GoldCoin).gameObject.AddComponent<ImagesViewPresenter>();
        var winner = new SceneObject("Winner", panel) { layer = panel.layer };
        winner.AddComponent<RectTransform>().SetStretch();
        for (int i = 0; i < 3; i++)
        {
            var star = UiFactory.CreateIcon(winner, "Star" + i, IconKind.Star, i == 1 ? 110f : 76f, GoldCoin);
            // The middle star stands 25 higher than its neighbours, which gives the three an arch.
            star.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(110f, 110f), at + new Vector2(-130f + 130f * i, i == 1 ? 250f : 225f));
        }
        // The three stars have no groups of their own; this one, added before its presenter, lets
        // them be shown and hidden as a unit.
        winner.AddComponent<CanvasGroup>();
        var winnerGroup = winner.AddComponent<ImagesViewPresenter>();
        // Transparent through its colour, not its canvas group. Raising the group's alpha alone
        // will not make it appear; the colour's alpha has to rise too. The winner's name below is
        // set up the same way and drawn over the circle.
        var circle = Icon(panel, "Circle", IconKind.Circle, 380f, at + new Vector2(0f, 10f), Color.white.WithAlpha(0f));
        var winnerText = Label(panel, "WinnerText", "", at + new Vector2(0f, 10f), new Vector2(700f, 140f), 96);
        // Replaces the colour Label has just set, so this has to come after that call.
        winnerText.GetComponent<Text>()!.color = Color.white.WithAlpha(0f);
        var congrats = Label(panel, "Congrats", "Congratulations!", at + new Vector2(0f, -230f), new Vector2(900f, 90f), 60, UiTheme.GoldText);
        var mainMenu = Button(panel, "MainMenuButton", "Main Menu", UiTheme.Danger, at + new Vector2(-230f, -355f), new Vector2(400f, 112f), 46);
        var playAgain = Button(panel, "PlayAgain", "Play Again", UiTheme.Go, at + new Vector2(230f, -355f), new Vector2(400f, 112f), 46, IconKind.Play);
        var p = panel.AddComponent<GameOverMultiplayerViewPresenter>();
        p.Backing = backing;
        p.Icon = icon;
        p.Circle = circle;
        p.Winner = winnerGroup;
        p.Name = name;
        p.WinnerText = winnerText;
        p.Congrats = congrats;
        p.PlayAgain = playAgain;
        p.MainMenuButton = mainMenu;
    }

    /// <summary>A yes-or-no dialog: the icon button, the question, a line under it, Back (red) and Confirm (green).</summary>
    public static ConfirmationViewPresenter BuildDialog(SceneObject canvas, string name, string titleKey, string infoKey, IconKind icon, string confirmKey)
    {
        // The name becomes part of the object's name, so it must differ for each dialog on the
        // same canvas if the dialogs are to be told apart by name.
        var panel = Root(canvas, "Panel_" + name);
        var at = new Vector2(0f, -20f);
        var backing = Backing(panel, new Vector2(980f, 620f), at);
        var iconButton = RoundButton(panel, "IconButton", icon, UiTheme.Neutral, at + new Vector2(0f, 230f), 120f);
        // The title box is tall enough for a translated question to wrap onto a second line. It
        // ends 10 below the window's centre and the info line starts 15 below, so neither can grow
        // towards the other.
        var title = Label(panel, "Title", titleKey, at + new Vector2(0f, 75f), new Vector2(880f, 170f), 64);
        var info = Label(panel, "Info", infoKey, at + new Vector2(0f, -50f), new Vector2(860f, 70f), 38, UiTheme.TextMuted, false);
        var back = Button(panel, "BackButton", "Back", UiTheme.Danger, at + new Vector2(-220f, -190f), new Vector2(360f, 110f), 46, IconKind.ArrowLeft);
        var confirm = Button(panel, "ConfirmButton", confirmKey, UiTheme.Go, at + new Vector2(220f, -190f), new Vector2(360f, 110f), 46);
        var p = panel.AddComponent<ConfirmationViewPresenter>();
        p.Backing = backing;
        p.IconButton = iconButton;
        p.Title = title;
        p.Info = new[] { info };
        p.ConfirmButton = confirm;
        p.BackButton = back;
        return p;
    }

    private static void BuildCommercialBreak(SceneObject canvas)
    {
        var panel = Root(canvas, "Panel_CommercialBreak");
        var at = new Vector2(0f, -20f);
        var backing = Backing(panel, new Vector2(1160f, 760f), at);
        // A heading on the backing, separate from the presenter's Title field, which here is the
        // play icon created next.
        Heading(backing, "Commercial Break", at + new Vector2(0f, 290f), 76);
        var title = Icon(panel, "Title", IconKind.Play, 150f, at + new Vector2(0f, 140f), Color.FromBytes(255, 150, 40));
        var gold1 = Icon(panel, "Gold1xIcon", IconKind.Coin, 90f, at + new Vector2(-200f, 140f));
        var gold2 = Icon(panel, "Gold2xIcon", IconKind.Coin, 90f, at + new Vector2(0f, 140f));
        var gold3 = Icon(panel, "Gold3xIcon", IconKind.Coin, 90f, at + new Vector2(200f, 140f));
        // The rings are created after the coins and so draw over them. At 120 against 90 they
        // leave 15 units around each coin. The middle coin and its ring share their centre with
        // the title icon, so those are alternatives.
        var back1 = Icon(panel, "Gold1xBacking", IconKind.Ring, 120f, at + new Vector2(-200f, 140f), GoldCoin).gameObject.AddComponent<ImagesViewPresenter>();
        var back2 = Icon(panel, "Gold2xBacking", IconKind.Ring, 120f, at + new Vector2(0f, 140f), GoldCoin).gameObject.AddComponent<ImagesViewPresenter>();
        var back3 = Icon(panel, "Gold3xBacking", IconKind.Ring, 120f, at + new Vector2(200f, 140f), GoldCoin).gameObject.AddComponent<ImagesViewPresenter>();
        // Watch the names: Info is the text for tripling and Info2X the one for doubling, while
        // among the buttons ConfirmButton is the 2X offer and Confirm3XButton the 3X one. Each
        // pair shares one spot, so text and button must be switched together to make the same
        // offer.
        var info = Label(panel, "Info", "Watch a short video and TRIPLE this game's gold!", at + new Vector2(0f, -10f), new Vector2(980f, 130f), 46, UiTheme.TextLight);
        var info2 = Label(panel, "Info2X", "Watch a short video and DOUBLE this game's gold!", at + new Vector2(0f, -10f), new Vector2(980f, 130f), 46, UiTheme.TextLight);
        var decline = Button(panel, "ContinueButton", "No Thanks", UiTheme.Danger, at + new Vector2(-265f, -220f), new Vector2(360f, 112f), 44);
        var confirm = Button(panel, "ConfirmButton", "Watch for 2X", UiTheme.Go, at + new Vector2(225f, -220f), new Vector2(460f, 120f), 46, IconKind.Play);
        var confirm3 = Button(panel, "Confirm3XButton", "Watch for 3X", UiTheme.Go, at + new Vector2(225f, -220f), new Vector2(460f, 120f), 46, IconKind.Play);
        // Points left at the confirm button, which ends at 455; the pointer starts at 472 and ends
        // at 568, just inside the window's half-width of 580.
        var pointer = Icon(panel, "Pointer", IconKind.ArrowLeft, 96f, at + new Vector2(520f, -220f), UiTheme.GoldText);

        var p = panel.AddComponent<CommercialBreakViewPresenter>();
        p.Backing = backing;
        p.Title = title;
        // Despite the field's name, this animator sits on the play icon held in Title, not on one
        // of the coins.
        p.GoldIconAnimator = title.gameObject.AddComponent<Animator>();
        p.ConfirmAnimator = confirm.gameObject.AddComponent<Animator>();
        p.PointerAnimator = pointer.gameObject.AddComponent<Animator>();
        p.Gold1xIcon = gold1;
        p.Gold1xBacking = back1;
        p.Gold2xIcon = gold2;
        p.Gold2xBacking = back2;
        p.Gold3xIcon = gold3;
        p.Gold3xBacking = back3;
        p.Info = info;
        p.Info2X = info2;
        p.ConfirmButton = confirm;
        p.Confirm3XButton = confirm3;
        p.ContinueButton = decline;
        p.Pointer = pointer;
        // The controller has a single state and is handed to the presenter next to the animator on
        // the 3X button. The switches differ: their animator receives its controller during the
        // build.
        p.Commercial3XController = new AnimatorController("commercial_3x");
        p.Commercial3XController.AddState("Pulse");
        p.Commercial3XAnimator = confirm3.gameObject.AddComponent<Animator>();
    }

    /// <summary>
    /// The leaderboard dialog: in a game the bumpers warning (Continue and Back), in the front end the
    /// information panel (the game-services button and Back).
    /// </summary>
    public static LeaderboardViewPresenter BuildLeaderboard(SceneObject canvas, string name, bool inGame)
    {
        var panel = Root(canvas, name);
        var at = new Vector2(0f, -20f);
        var backing = Backing(panel, new Vector2(1020f, 680f), at);
        var icon = Icon(panel, "Icon", IconKind.Star, 120f, at + new Vector2(0f, 225f), GoldCoin).gameObject.AddComponent<ImagesViewPresenter>();
        var title = Label(panel, "Title", "Leaderboards", at + new Vector2(0f, 110f), new Vector2(900f, 110f), 72);
        var info = Label(panel, "Info",
            inGame ? "With bumpers on, this game's scores will not count for the leaderboards." : "Scores count for the leaderboards in 10-frame games played with approved gear and without bumpers.",
            at + new Vector2(0f, -25f), new Vector2(900f, 150f), 40, UiTheme.TextMuted, false);
        // Added before the buttons exist, unlike in the other panels, and the remaining fields are
        // filled in below. Code that runs as the component is added cannot rely on the buttons
        // being there.
        var p = panel.AddComponent<LeaderboardViewPresenter>();
        p.Backing = backing;
        p.Icon = icon;
        p.Title = title;
        p.Info = info;
        p.BackButton = Button(panel, "BackButton", "Back", UiTheme.Danger, at + new Vector2(-230f, -215f), new Vector2(380f, 112f), 46, IconKind.ArrowLeft);
        // Exactly one of the two fields is set and the other is left as it was, so code using this
        // presenter must allow for the missing button. Both versions use the same place and size.
        if (inGame) p.ContinueButton = Button(panel, "ContinueButton", "Bumpers On", UiTheme.Go, at + new Vector2(230f, -215f), new Vector2(380f, 112f), 44);
        else p.LeaderboardButton = Button(panel, "LeaderboardButton", "Game Services", UiTheme.Neutral, at + new Vector2(230f, -215f), new Vector2(380f, 112f), 42);
        return p;
    }
}
