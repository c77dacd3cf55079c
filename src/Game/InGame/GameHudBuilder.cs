/*
 * Creates the whole HUD in code and returns its presenter with the references filled in. Build
 * adds the presenter first, because the later steps both store their objects in it and read its
 * colours, then calls one method per area of the screen. Those methods lean on a few small helpers
 * (Rect, Panel, GroupedPanel, Label, Style) that fix anchors, pivots and touch handling. Score
 * cells are made twice from the same positions: the backings once, the texts once per sheet. The
 * picture-in-picture camera is the one piece placed in the scene and not on the canvas.
 */
using System.Numerics;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// Builds the HUD of a game under the game assets root: "UI/Canvas - Overlay/Panel_GameHud" with the
/// board and its four score sheets, the preview strip, the pause button, the picture-in-picture frame,
/// the banners and the bumpers tip, the pin indicator, the replay badge, the callouts and the developer's
/// read-outs, and the camera of the picture-in-picture. Canvas units are those of the 1920x1080 layout.
/// </summary>
public static class GameHudBuilder
{
    /// <summary>
    /// Board size: narrow enough to stay clear of the pause button in a 4:3 window. It hangs above the top
    /// edge and slides down by the distance its game uses; a game of several bowlers rests with its header,
    /// the lowest 166 units, in view (it rests 409 up).
    /// </summary>
    public static readonly Vector2 BoardSize = new(1060f, 575f);
    /// <summary>How far above the top edge a single bowler's board rests: the slide of a 10-frame game brings its top to the edge.</summary>
    public const float RestHeight = 625f;
    /// <summary>Frame cells of the board: 192 by 150 units, in two rows, with pin boxes of 50.</summary>
    public static readonly Vector2 CellSize = new(192f, 150f);
    /// <summary>
    /// The last cell is wider because it holds three pin boxes. A stride of 54 is the box of 50 and
    /// a gap of 4.
    /// </summary>
    public const float LastCellWidth = 232f, BoxSize = 50f, BoxStride = 54f;
    /// <summary>The rows' tops; the lower row stays in view when a game of several bowlers slides its board in by the short distance.</summary>
    public const float UpperRowTop = 15f, LowerRowTop = 200f;
    /// <summary>The header's name row and the strip with the bowlers' tabs, from the board's lower edge.</summary>
    public const float NameRowY = 124f, TabStripY = 6f, TabStripHeight = 80f;
    /// <summary>
    /// Tabs of 205 at a spacing of 220 leave 15 units between neighbours.
    /// </summary>
    public const float TabWidth = 205f, TabSpacing = 220f;
    /// <summary>
    /// SHEETS also sets the number of tabs, and the header reads one of four bowler colours per
    /// tab, so raising it past 4 needs more colours too.
    /// </summary>
    public const int SHEETS = 4, PREVIEW_CELLS = 4;

    public static readonly Color BoardTop = Color.FromBytes(30, 40, 78, 235), BoardBottom = Color.FromBytes(14, 18, 40, 235);
    public static readonly Color CellColor = Color.FromBytes(248, 246, 240), CellText = Color.FromBytes(28, 32, 52);
    public static readonly Color BoxColor = Color.FromBytes(222, 226, 238), MarkColor = Color.FromBytes(196, 36, 44);

    /// <summary>
    /// Given as fractions of the parent with y upwards, so (0.5, 1) is the middle of the top edge.
    /// Rect and Panel use the anchor as the pivot too unless told otherwise.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The order of calls is also the order of the areas under the panel, so moving a call can
    /// change what overlaps what. The HUD component has to exist before BuildBoard, BuildPreview
    /// and BuildPinIndicator, which read its colours.
    /// </summary>
    public static GameHudViewPresenter Build(SceneObject root)
    {
        var canvas = OverlayCanvas(root);
        var panelObject = ScreenCanvas.Panel(canvas, "Panel_GameHud").gameObject;
        var hud = panelObject.AddComponent<GameHudViewPresenter>();
        panelObject.AddComponent<BelowBanner>();
        BuildBoard(panelObject, hud);
        PipFrame(panelObject);
        BuildPreview(panelObject, hud);
        BuildButtons(panelObject, hud);
        BuildBanners(panelObject, hud);
        BuildPinIndicator(panelObject, hud);
        BuildReplayBadge(panelObject, hud);
        CalloutLayout.Build(panelObject, hud);
        BuildDebugReadouts(panelObject, hud);
        // Attached to the root given by the caller, beside the "UI" object and not inside the
        // canvas.
        PipCamera(root);
        return hud;
    }

    /// <summary>The game's overlay canvas, "UI/Canvas - Overlay", made once and shared with the in-game menus (which draw over the HUD).</summary>
    public static SceneObject OverlayCanvas(SceneObject root)
    {
        // A second call finds the first canvas by its path and returns it, so callers may ask in
        // any order. The path must match the two names used below, or each call would make another
        // canvas.
        if (root.FindChildPath("UI/Canvas - Overlay") is { } existing) return existing;
        // An existing "UI" object is kept, and one is made only when the root has none.
        var ui = root.FindChild("UI") ?? new SceneObject("UI", root);
        return ScreenCanvas.Create("Canvas - Overlay", ui, ScreenCanvas.SCENE_ORDER).gameObject;
    }

    /// <summary>
    /// With the pivot equal to the anchor, a position is the gap between matching corners: top
    /// right with (-40, -210) puts the rectangle's own top right corner 40 in and 210 down. Passing
    /// Centre as the pivot places the middle instead.
    /// </summary>
    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var r = UiFactory.CreateRect(parent, name);
        r.SetAnchored(anchor, size, position, pivot ?? anchor);
        return r;
    }

    /// <summary>
    /// Panels ignore touches by default. One that should be pressed has to switch raycastTarget
    /// back on, as RoundButton does.
    /// </summary>
    private static Image Panel(SceneObject parent, string name, PanelStyle style, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var image = UiFactory.CreatePanel(parent, name, style);
        image.raycastTarget = false;
        image.rectTransform.SetAnchored(anchor, size, position, pivot ?? anchor);
        return image;
    }

    /// <summary>
    /// A style without an outline gets a clear one of width 0.
    /// </summary>
    private static PanelStyle Style(Color top, Color bottom, float radius, Color? outline = null, float outlineWidth = 0f) =>
        new() { cornerRadius = radius, top = top, bottom = bottom, outline = outline ?? Color.clear, outlineWidth = outlineWidth };

    /// <summary>An image under its own canvas group, with its presenter (a picture that shows and hides by itself).</summary>
    private static ImageViewPresenter GroupedPanel(SceneObject parent, string name, PanelStyle style, Vector2 anchor, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var image = Panel(parent, name, style, anchor, size, position, pivot);
        // The group gives the picture its own fade and keeps it, with its children, from catching
        // touches.
        image.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        return image.gameObject.AddComponent<ImageViewPresenter>();
    }

    private static LabelViewPresenter Label(SceneObject parent, string name, string key, int size, Color color, Vector2 anchor, Vector2 rectSize,
                                            Vector2 position, bool bold = true, TextAnchor align = TextAnchor.MiddleCenter, bool shadow = false)
    {
        // The label must come with both a Text and a CanvasGroup, since the two are fetched here
        // without a null check.
        var label = ScreenCanvas.GroupedLabel(parent, name, key, size, color, bold, align);
        var text = label.gameObject.GetComponent<Text>()!;
        // The shadow is taken off unless asked for, which suits text on a plain cell; text over
        // busy or coloured ground asks to keep it.
        if (!shadow) text.shadowColor = Color.clear;
        label.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        text.rectTransform.SetAnchored(anchor, rectSize, position);
        return label;
    }

    // ---- the board and its sheets ----

    private static void BuildBoard(SceneObject panel, GameHudViewPresenter hud)
    {
        // resting above the top edge: a single bowler's board shows nothing until it slides down
        var board = Rect(panel, "Scoreboard", Top, BoardSize, new Vector2(0f, RestHeight), Top);
        // The board hangs by its top edge at 625 and is 575 tall, so its lower edge rests 50 units
        // above the top of the panel.
        hud.ScoreboardObject = board.gameObject;
        var b = board.gameObject;
        hud.Background = GroupedPanel(b, "Background", Style(BoardTop, BoardBottom, 28f, Color.FromBytes(120, 150, 230, 200), 3f),
                                      Centre, BoardSize, Vector2.Zero);
        // the board pictures of the three game lengths: both rows, the lower row, its last three cells
        var picture = Style(Color.FromBytes(62, 86, 160), Color.FromBytes(38, 52, 112), 20f, Color.FromBytes(150, 180, 255, 160), 2f);
        // Four ordinary cells, the last one and four gaps of 10: 768 + 232 + 40 = 1040. The margin
        // is how far each board picture reaches beyond its cells.
        float rowWidth = 4 * CellSize.X + LastCellWidth + 40f, margin = 12f;
        // Covers both rows: 200 + 150 - 15 + 24 = 359 high, with its top at -3, which is 12 above
        // the upper row.
        hud.Scoreboard = GroupedPanel(b, "Board10", picture, Top, new Vector2(rowWidth + 2 * margin, LowerRowTop + CellSize.Y - UpperRowTop + 2 * margin),
                                      new Vector2(0f, -UpperRowTop + margin));
        // The lower row alone, 150 + 24 = 174 high from a top of -188.
        hud.ScoreboardFiveFrames = GroupedPanel(b, "Board5", picture, Top, new Vector2(rowWidth + 2 * margin, CellSize.Y + 2 * margin),
                                                new Vector2(0f, -LowerRowTop + margin));
        // Frames 8 to 10: two cells, the last one, two gaps and both margins, 384 + 232 + 20 + 24
        // = 660.
        float threeWidth = 2 * CellSize.X + LastCellWidth + 20f + 2 * margin;
        // Shifted right so that its right edge meets the margin of the full row: 520 + 12 - 330 =
        // 202. It then spans -128 to 532 around cells that run from -116 to 520.
        hud.ScoreboardThreeFrames = GroupedPanel(b, "Board3", picture, Top, new Vector2(threeWidth, CellSize.Y + 2 * margin),
                                                 new Vector2(rowWidth / 2f + margin - threeWidth / 2f, -LowerRowTop + margin));

        // Made before the sheets so that the cells lie under the texts.
        BuildCellBackings(b);
        var sheets = new ScoreboardViewPresenter[SHEETS];
        // All the sheets are laid on the same cells, one on top of another, so they are meant to
        // be shown one at a time.
        for (int p = 0; p < SHEETS; p++) sheets[p] = BuildSheet(b, p);
        hud.ScoreSheet = sheets;
        // Comes last, so the name and the tabs follow the sheets in sibling order.
        BuildHeader(b, hud);
    }

    /// <summary>Where frame cell <paramref name="i"/> (0 to 9, 9 the last frame) sits: its top centre and width.</summary>
    private static (Vector2 topCentre, float width) CellSpot(int i)
    {
        // The last frame is set against the right end of the lower row: 1040 / 2 - 116 = 404 for
        // its centre, so its edge is at 520.
        if (i == 9) return (new Vector2((4 * CellSize.X + LastCellWidth + 40f) / 2f - LastCellWidth / 2f, -LowerRowTop), LastCellWidth);
        bool upper = i < 5;
        // The rows differ in width, 1000 for the upper and 1040 for the lower, and each is centred
        // by itself, so the columns of the two rows don't line up exactly.
        float rowWidth = upper ? 5 * CellSize.X + 40f : 4 * CellSize.X + LastCellWidth + 40f;
        int column = upper ? i : i - 5;
        // Starts at the row's left end, steps one cell and a gap of 10 per column, then goes half
        // a cell further to the centre. Cell 0 gives -500 + 96 = -404; cell 6, in column 1, gives
        // -520 + 202 + 96 = -222.
        float x = -rowWidth / 2f + column * (CellSize.X + 10f) + CellSize.X / 2f;
        // The tops are stored as distances downwards and turned negative here, because y grows
        // upwards from the top anchor.
        return (new Vector2(x, -(upper ? UpperRowTop : LowerRowTop)), CellSize.X);
    }

    /// <summary>The cells' backings, shared by the four sheets (which hold only their texts), under them.</summary>
    private static void BuildCellBackings(SceneObject board)
    {
        var cells = ScreenCanvas.Panel(board, "Cells").gameObject;
        for (int i = 0; i < 10; i++)
        {
            var (at, width) = CellSpot(i);
            // Must agree with the box counts that BuildSheet passes to BuildCell, or the marks
            // would miss their boxes.
            int boxes = i == 9 ? 3 : 2;
            var cell = Panel(cells, "Cell" + (i + 1), Style(CellColor, Color.FromBytes(226, 228, 236), 12f, Color.FromBytes(20, 24, 40), 2f),
                             Top, new Vector2(width, CellSize.Y), at, Top).gameObject;
            // The strip takes what the boxes leave: 192 - 8 - 108 = 76 units in an ordinary cell
            // and 232 - 8 - 162 = 62 in the last. BuildCell uses the same sum for the number's
            // label.
            Panel(cell, "NumberStrip", Style(Color.FromBytes(70, 96, 176), Color.FromBytes(46, 66, 136), 10f), TopLeft,
                  new Vector2(width - 8f - boxes * BoxStride, 40f), new Vector2(4f, -4f));
            // Boxes are counted from the left but placed from the right edge. With two, they sit
            // at -58 and -4; with three, at -112, -58 and -4.
            for (int box = 0; box < boxes; box++)
                Panel(cell, "Box" + (box + 1), Style(BoxColor, BoxColor, 6f, Color.FromBytes(60, 66, 90), 2f), TopRight, new Vector2(BoxSize, BoxSize),
                      new Vector2(-4f - (boxes - 1 - box) * BoxStride, -4f));
        }
    }

    /// <summary>
    /// The sheet holds texts only. Its arrays are handed over after the cells exist, frames 1 to 9
    /// in order and the last frame by itself.
    /// </summary>
    private static ScoreboardViewPresenter BuildSheet(SceneObject board, int player)
    {
        var sheetObject = ScreenCanvas.Panel(board, "ScoreSheet_" + (player + 1)).gameObject;
        var frames = new FrameViewPresenter[9];
        // Two boxes make BuildCell return an ordinary frame and three the last one, which is why
        // the null checks are waived on these two lines.
        for (int i = 0; i < 9; i++) frames[i] = BuildCell(sheetObject, i, boxes: 2).frame!;
        var last = BuildCell(sheetObject, 9, boxes: 3).last!;
        var sheet = sheetObject.AddComponent<ScoreboardViewPresenter>();
        sheet.Frames = frames;
        sheet.LastFrame = last;
        return sheet;
    }

    /// <summary>One frame cell's texts: its number in the top strip, the pin boxes at the top right and the running score below.</summary>
    private static (FrameViewPresenter? frame, LastFrameViewPresenter? last) BuildCell(SceneObject sheet, int i, int boxes)
    {
        // Takes its place from the same CellSpot as the backing, so text and backing stay together
        // when the layout changes.
        var (topCentre, width) = CellSpot(i);
        var cell = Rect(sheet, "Frame" + (i + 1), Top, new Vector2(width, CellSize.Y), topCentre, Top).gameObject;
        // The invariant culture gives the same digits whatever language the machine is set to.
        var numberLabel = Label(cell, "FrameNumber", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30, UiTheme.TextLight,
                                TopLeft, new Vector2(width - 8f - boxes * BoxStride, 40f), new Vector2(4f, -4f));
        // The pin labels start empty and are laid exactly over the boxes drawn by
        // BuildCellBackings, using the same offsets.
        var pinLabels = new LabelViewPresenter[boxes];
        for (int box = 0; box < boxes; box++)
            pinLabels[box] = Label(cell, "Pins" + (box + 1), "", 36, MarkColor, TopRight, new Vector2(BoxSize, BoxSize), new Vector2(-4f - (boxes - 1 - box) * BoxStride, -4f));
        // Reaches from 2 to 88 units above the cell's foot, while the pin boxes end 96 above it,
        // so the total stays clear of the marks.
        var score = Label(cell, "Score", "", 62, CellText, new Vector2(0.5f, 0f), new Vector2(width, 86f), new Vector2(0f, 2f));
        // The box count picks the presenter's type, and one half of the returned pair is always
        // null.
        if (boxes == 2)
        {
            var frame = cell.AddComponent<FrameViewPresenter>();
            (frame.FrameNumber, frame.PinsOne, frame.PinsTwo, frame.Score) = (numberLabel, pinLabels[0], pinLabels[1], score);
            return (frame, null);
        }
        var last = cell.AddComponent<LastFrameViewPresenter>();
        (last.FrameNumber, last.PinsOne, last.PinsTwo, last.PinsThree, last.Score) = (numberLabel, pinLabels[0], pinLabels[1], pinLabels[2], score);
        return (null, last);
    }

    /// <summary>
    /// The bottom of the board, its header: the bowler's name with their badge and, in a game of several
    /// bowlers, the strip with every bowler's tab (in the colour of the bowler up), with the arrows beside it.
    /// </summary>
    private static void BuildHeader(SceneObject board, GameHudViewPresenter hud)
    {
        var bottom = new Vector2(0.5f, 0f);
        // Three steps of 220 and one tab of 205 make 865, the span from the first tab's left edge
        // to the last one's right.
        float tabsWidth = (SHEETS - 1) * TabSpacing + TabWidth;
        hud.BottomBacking = GroupedPanel(board, "BottomBacking", Style(Color.FromBytes(255, 255, 255, 120), Color.FromBytes(255, 255, 255, 70), 22f,
                                                                       Color.FromBytes(255, 255, 255, 150), 2f),
                                         bottom, new Vector2(tabsWidth + 30f, TabStripHeight), new Vector2(0f, TabStripY));
        // Shares its place with the badge made below, so only one of the two should be visible at
        // a time.
        var icon = Panel(board, "PlayerIcon", Style(Color.white, Color.white, 40f), bottom, new Vector2(70f, 70f), new Vector2(-330f, NameRowY), Centre);
        icon.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UiFactory.CreateIcon(icon.gameObject, "Glyph", IconKind.Star, 48f, Color.FromBytes(46, 66, 136)).raycastTarget = false;
        hud.PlayerIcon = icon.gameObject.AddComponent<ImageViewPresenter>();
        // the badge of the bowler up: a disc in their colour (image 0) with a figure on it
        var multi = Panel(board, "MultiplayerIcon", Style(Color.white, Color.white, 40f, Color.white, 4f), bottom, new Vector2(70f, 70f),
                          new Vector2(-330f, NameRowY), Centre);
        multi.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        UiFactory.CreateIcon(multi.gameObject, "Glyph", IconKind.Person, 46f, Color.white).raycastTarget = false;
        // An ImagesViewPresenter where the plain icon has an ImageViewPresenter: the badge holds
        // several pictures, the disc and the figure.
        hud.MultiplayerIcon = multi.gameObject.AddComponent<ImagesViewPresenter>();
        // The 33 is half of the label's height of 66, which brings its middle to the line of the
        // badges, as those are placed by their centres.
        hud.PlayerName = Label(board, "PlayerName", "", 50, UiTheme.TextLight, bottom, new Vector2(640f, 66f), new Vector2(0f, NameRowY - 33f), shadow: true);
        FitToWidth(hud.PlayerName, 26);

        // the tabs: four at their places for four bowlers; two and three are laid out again at start
        var tabs = Rect(board, "PlayerTabs", bottom, new Vector2(tabsWidth, TabStripHeight), new Vector2(0f, TabStripY)).gameObject;
        hud.PlayerFrames = new ImagesViewPresenter[SHEETS];
        hud.PlayerNames = new LabelViewPresenter[SHEETS];
        // Read from the HUD so that tab and bowler share one colour. The array has to be at least
        // SHEETS long.
        var colors = new[] { hud.ColorP1, hud.ColorP2, hud.ColorP3, hud.ColorP4 };
        for (int i = 0; i < SHEETS; i++)
        {
            // Centres the tabs on the strip: the offsets from the middle are -1.5, -0.5, 0.5 and
            // 1.5 spacings, so x is -330, -110, 110 and 330.
            float x = (i - (SHEETS - 1) / 2f) * TabSpacing;
            // The lower end of the shading is the bowler's colour mixed with 30 per cent black.
            var tab = Panel(tabs, "Tab" + (i + 1), Style(colors[i], colors[i] * 0.7f + Color.black * 0.3f, 16f, Color.white, 2f),
                            Centre, new Vector2(TabWidth, TabStripHeight - 16f), new Vector2(x, 0f));
            tab.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            hud.PlayerFrames[i] = tab.gameObject.AddComponent<ImagesViewPresenter>();
            hud.PlayerNames[i] = Label(tab.gameObject, "Name", "", 34, UiTheme.TextLight, Centre, new Vector2(TabWidth - 16f, TabStripHeight - 20f), Vector2.Zero, shadow: true);
            FitToWidth(hud.PlayerNames[i], 20);
        }
        // 432.5 + 58 = 490.5 for an arrow's centre. Its inner edge, 40 nearer, is at 450.5 and so
        // just clears the strip's backing, which ends at 447.5.
        float arrowX = tabsWidth / 2f + 58f;
        hud.ButtonLeft = Arrow(board, "ButtonLeft", IconKind.ChevronLeft, new Vector2(-arrowX, TabStripY));
        hud.ButtonRight = Arrow(board, "ButtonRight", IconKind.ChevronRight, new Vector2(arrowX, TabStripY));
    }

    /// <summary>A one-line label that shrinks (down to <paramref name="smallest"/>) to keep a long text inside its width.</summary>
    private static void FitToWidth(LabelViewPresenter label, int smallest)
    {
        // The label must already have its final font size, because that size becomes the upper
        // limit: the text can shrink but not grow. Wrapping is off to keep a long name on one
        // line.
        var text = label.GetComponent<Text>()!;
        text.wrap = false;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = text.fontSize;
        text.resizeTextMinSize = smallest;
    }

    private static ButtonViewPresenter Arrow(SceneObject parent, string name, IconKind icon, Vector2 at)
    {
        // The caption is empty and an icon stands in its place. The icon ignores touches so that a
        // press reaches the button beneath.
        var button = UiFactory.CreateButton(parent, name, "", UiTheme.Neutral);
        button.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0f), new Vector2(80f, TabStripHeight), at);
        UiFactory.CreateIcon(button.gameObject, "Icon", icon, 52f, Color.white).raycastTarget = false;
        // Left at its defaults, unlike the groups on pictures and labels, which are told not to
        // block touches.
        button.gameObject.AddComponent<CanvasGroup>();
        return button.gameObject.AddComponent<ButtonViewPresenter>();
    }

    // ---- the preview strip ----

    private static void BuildPreview(SceneObject panel, GameHudViewPresenter hud)
    {
        // Four cells of 150, so 600 by 150.
        var size = new Vector2(PREVIEW_CELLS * 150f, 150f);
        // Invisible, yet it gives the button an area to press; the visible strip is its child and
        // doesn't catch touches itself.
        var button = UiFactory.CreateImage(panel, "ScorePreview_Button", Color.clear);
        button.rectTransform.SetAnchored(TopLeft, size, new Vector2(40f, -40f));
        button.gameObject.AddComponent<Button>().targetGraphic = button;
        var frameImage = Panel(button.gameObject, "ScorePreview_Frame", Style(Color.white, Color.FromBytes(200, 206, 226), 18f, Color.FromBytes(20, 24, 40), 3f),
                               TopLeft, size, Vector2.Zero);
        var frame = frameImage.gameObject;
        // The style is near white so that this tint shows as the bowler's colour. It starts with
        // the first bowler's.
        frameImage.color = hud.ColorP1;
        frame.AddComponent<CanvasGroup>();
        // Cuts off whatever is moved beyond the strip's edges.
        frame.AddComponent<RectMask2D>();
        // Inset by 6 on each side, 588 by 138, which leaves the coloured frame visible as a rim.
        var cells = Panel(frame, "Cells", Style(CellColor, Color.FromBytes(226, 228, 236), 14f), TopLeft, size - new Vector2(12f, 12f), new Vector2(6f, -6f)).gameObject;
        hud.ScorePreview_FrameText = new LabelViewPresenter[PREVIEW_CELLS];
        hud.ScorePreview_ScoreText = new LabelViewPresenter[PREVIEW_CELLS];
        // One fewer than the cells, as dividers stand between them.
        hud.ScorePreview_Dividers = new ImageViewPresenter[PREVIEW_CELLS - 1];
        for (int i = 0; i < PREVIEW_CELLS; i++)
        {
            // Cells start at 0, 150, 300 and 450. The last score, 138 wide, ends at 588, exactly
            // the inner width.
            float x = i * 150f;
            Panel(cells, "Number" + (i + 1), Style(Color.FromBytes(70, 96, 176), Color.FromBytes(46, 66, 136), 8f), TopLeft, new Vector2(130f, 40f), new Vector2(x + 4f, -4f));
            hud.ScorePreview_FrameText[i] = Label(cells, "FrameText" + (i + 1), "", 30, UiTheme.TextLight, TopLeft, new Vector2(130f, 40f), new Vector2(x + 4f, -4f));
            hud.ScorePreview_FrameText[i].DoNotLocalize();
            hud.ScorePreview_ScoreText[i] = Label(cells, "ScoreText" + (i + 1), "", 64, CellText, TopLeft, new Vector2(138f, 92f), new Vector2(x, -44f));
            hud.ScorePreview_ScoreText[i].DoNotLocalize();
            // The last cell has no divider, and going on would write past the end of the dividers'
            // array.
            if (i == PREVIEW_CELLS - 1) continue;
            hud.ScorePreview_Dividers[i] = GroupedPanel(cells, "Divider" + (i + 1), Style(Color.FromBytes(20, 24, 40), Color.FromBytes(20, 24, 40), 0f),
                                                       TopLeft, new Vector2(4f, 126f), new Vector2(x + 142f, -6f));
        }
        // Added once the cells and dividers are in place, and then fetched from the same object.
        frame.AddComponent<ImagesViewPresenter>();
        hud.ScorePreview_Frame = frame.GetComponent<ImagesViewPresenter>();
        hud.ScorePreview_Button = button.gameObject.AddComponent<ButtonViewPresenter>();
        hud.ScorePreview_Button.DoNotLocalize();
    }

    // ---- the pause and camera buttons ----

    private static void BuildButtons(SceneObject panel, GameHudViewPresenter hud)
    {
        hud.ButtonPause = RoundButton(panel, "ButtonPause", IconKind.Pause, new Vector2(-40f, -40f));
        // The pause button is 140 wide and starts 40 in, so it ends at 180; placing this one at
        // 200 leaves a gap of 20.
        hud.ButtonCamera = RoundButton(panel, "ButtonCamera", IconKind.Circle, new Vector2(-200f, -40f));
        // Starts at scale 0, present but not visible, until something scales it up.
        hud.ButtonCamera.transform.localScale = Vector3.Zero;
    }

    private static ButtonViewPresenter RoundButton(SceneObject parent, string name, IconKind icon, Vector2 at)
    {
        // a face that the alley's colour tints, shaded towards its foot, with a dark rim
        var style = Style(Color.white, Color.FromBytes(196, 200, 212), 70f, Color.FromBytes(20, 24, 40, 230), 5f);
        var back = Panel(parent, name, style, TopRight, new Vector2(140f, 140f), at);
        // Panel has switched this off, and without it the button would never feel a press.
        back.raycastTarget = true;
        back.gameObject.AddComponent<Button>().targetGraphic = back;
        back.gameObject.AddComponent<CanvasGroup>();
        UiFactory.CreateIcon(back.gameObject, "Icon", icon, 70f, Color.white).raycastTarget = false;
        var presenter = back.gameObject.AddComponent<ButtonViewPresenter>();
        presenter.DoNotLocalize();
        return presenter;
    }

    // ---- the picture-in-picture frame ----

    public static readonly Vector2 PipSize = new(440f, 300f);
    /// <summary>
    /// 512 by 350 has a ratio of about 1.463, close to the 1.467 of the 440 by 300 frame. Change
    /// them together to keep the picture in shape.
    /// </summary>
    public const int PIP_TEXTURE_WIDTH = 512, PIP_TEXTURE_HEIGHT = 350;

    private static void PipFrame(SceneObject panel)
    {
        // The pause button ends 180 below the top edge, so the frame at 210 leaves 30 units
        // between them.
        var frame = Rect(panel, "PIP", TopRight, PipSize, new Vector2(-40f, -210f)).gameObject;
        // Inset by 10 on each side, so the 18-unit border pieces overlap the picture's edge and no
        // gap shows.
        var pictureMask = Rect(frame, "Picture", Centre, PipSize - new Vector2(20f, 20f), Vector2.Zero).gameObject;
        // Separate from the groups on the border pieces, so picture and border can fade
        // independently.
        pictureMask.AddComponent<CanvasGroup>().blocksRaycasts = false;
        pictureMask.AddComponent<RectMask2D>();
        var raw = UiFactory.CreateRawImage(pictureMask, "View", PipSize);
        raw.raycastTarget = false;
        // Replaces the size given at creation: the view now fills the mask and follows it when
        // that is resized.
        raw.rectTransform.SetStretch();
        raw.cameraTexture = new RenderTexture(PIP_TEXTURE_WIDTH, PIP_TEXTURE_HEIGHT, "PIP");
        var border = Style(Color.FromBytes(255, 226, 120), Color.FromBytes(214, 150, 36), 10f, Color.FromBytes(90, 52, 6), 2f);
        // Handed to PIP in the order top, right, bottom, left; keep the layout table in that order
        // if PIP's use of the pieces depends on it.
        var pieces = new RectTransform[4];
        (string name, Vector2 anchor, Vector2 size)[] layout =
        {
            ("BorderTop", new Vector2(0.5f, 1f), new Vector2(PipSize.X, 18f)),
            ("BorderRight", new Vector2(1f, 0.5f), new Vector2(18f, PipSize.Y)),
            ("BorderBottom", new Vector2(0.5f, 0f), new Vector2(PipSize.X, 18f)),
            ("BorderLeft", new Vector2(0f, 0.5f), new Vector2(18f, PipSize.Y)),
        };
        // Each piece has its pivot on the edge it is anchored to, so it lies inside the frame and
        // grows inwards from that edge.
        for (int i = 0; i < layout.Length; i++)
        {
            var piece = Panel(frame, layout[i].name, border, layout[i].anchor, layout[i].size, Vector2.Zero);
            piece.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            pieces[i] = piece.rectTransform;
        }
        // Added when picture and border exist; its references and timings are set straight
        // afterwards.
        var pip = frame.AddComponent<PIP>();
        pip.BorderRectTransforms = pieces;
        pip.PictureRectTransform = pictureMask.GetComponent<RectTransform>();
        pip.TransitionDuration = 0.4f;
        pip.BorderTransitionScale = 1.3f;
        pip.PictureTransitionScale = 0.6f;
        pip.picture = raw;
    }

    /// <summary>"PIPCamera": the pin deck from in front and above, drawn into the frame's picture.</summary>
    private static void PipCamera(SceneObject root)
    {
        var o = new SceneObject("PIPCamera", root);
        var camera = o.AddComponent<Camera>();
        camera.fieldOfView = 30f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 30f;
        camera.depth = -1f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.FromBytes(16, 14, 20);
        // Every layer but UI_WORLD: the shift makes that layer's bit and the complement clears it
        // from the mask. This keeps the strike burst, which flies on that layer, out of the small
        // picture.
        camera.cullingMask = LayerMask.Everything & ~(1 << Layers.UI_WORLD);
        // the small window's view changes at half the game's rate without it showing
        camera.drawInterval = 2;
        // and at rest (nothing moving on the deck) not at all
        camera.drawsOnlyWhenChanged = true;
        // Both points below are measured from the head pin, so the view moves with the lane's
        // geometry.
        float head = LaneGeometry.HeadPinZ;
        o.transform.position = new Vector3(0f, 1.55f, head - 3.1f);
        // From 1.55 up and 3.1 before the head pin to a point 0.1 up and 0.45 beyond it: a drop of
        // 1.45 over 3.55, so the camera looks down by about 22 degrees.
        o.transform.LookAt(new Vector3(0f, 0.1f, head + 0.45f));
        o.AddComponent<PIPCamera>();
    }

    // ---- banners and the bumpers tip ----

    private static void BuildBanners(SceneObject panel, GameHudViewPresenter hud)
    {
        // Both banners come from one method and stand on the same spot; they differ in name, text
        // and gleam.
        hud.GameFrame = Banner(panel, "GameFrame", "Strikora!", true);
        hud.LastFrame = Banner(panel, "LastFrame", "Last Frame", false);

        // Made before the tip, so in sibling order it lies beneath the tip and its pointer but
        // after everything built earlier.
        hud.ProTipsBlockerButton = FullScreenBlocker(panel);
        hud.ProTipsBumpersBackgroundImage = GroupedPanel(panel, "ProTips", Style(Color.FromBytes(36, 48, 96, 240), Color.FromBytes(18, 24, 56, 240), 30f,
                                                                                 UiTheme.GoldText, 4f), Centre, new Vector2(1000f, 280f), new Vector2(0f, -60f));
        var tip = hud.ProTipsBumpersBackgroundImage.gameObject;
        hud.ProTipsTitleText = Label(tip, "Title", "Pro Tip", 64, UiTheme.GoldText, new Vector2(0.5f, 1f), new Vector2(900f, 90f), new Vector2(0f, -30f), shadow: true);
        hud.ProTipsBodyText = Label(tip, "Body", "Turn the bumpers on or off in the pause menu.", 44, UiTheme.TextLight, Centre,
                                    new Vector2(900f, 140f), new Vector2(0f, -40f), bold: false);
        // The body is a whole sentence, so it may break over lines within its 900 units.
        hud.ProTipsBodyText.gameObject.GetComponent<Text>()!.wrap = true;
        // A child of the panel and not of the tip, because it points at the pause button and must
        // keep to the top right corner. At 50 in and 120 wide its middle is 110 from the edge, the
        // same as the button's.
        var pointer = UiFactory.CreateIcon(panel, "ProTipsPausePointer", IconKind.ArrowUp, 120f, UiTheme.GoldText);
        pointer.raycastTarget = false;
        pointer.rectTransform.SetAnchored(TopRight, new Vector2(120f, 120f), new Vector2(-50f, -200f));
        pointer.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var pulse = pointer.gameObject.AddComponent<ScalePulse>();
        (pulse.rate, pulse.midScale, pulse.ratio) = (6f, 1f, 1.15f);
        hud.ProTipsPausePointerImage = pointer.gameObject.AddComponent<ImageViewPresenter>();
        // An empty array and not null, so code that loops over it simply does nothing.
        hud.CalloutText = Array.Empty<LabelViewPresenter>();
    }

    private static ButtonViewPresenter FullScreenBlocker(SceneObject panel)
    {
        // A clear image stretched over the panel: it can't be seen but still gives the button the
        // whole screen to be pressed on.
        var blocker = UiFactory.CreateImage(panel, "ProTipsBlocker", Color.clear);
        blocker.rectTransform.SetStretch();
        blocker.gameObject.AddComponent<Button>().targetGraphic = blocker;
        blocker.gameObject.AddComponent<CanvasGroup>();
        return blocker.gameObject.AddComponent<ButtonViewPresenter>();
    }

    /// <summary>A ribbon with a big word across the upper lane, with a gleam sweeping over it now and then.</summary>
    private static ButtonViewPresenter Banner(SceneObject panel, string name, string key, bool gleam)
    {
        // Although it carries a ButtonViewPresenter, the ribbon gets no Button and its group
        // doesn't block touches, so presses pass through it.
        var style = Style(Color.FromBytes(255, 120, 60), Color.FromBytes(210, 36, 60), 40f, Color.white, 5f);
        style.gloss = new Color(1f, 1f, 1f, 0.35f);
        // across the lane between the pins and the ball, where it hides neither
        var ribbon = Panel(panel, name, style, Centre, new Vector2(900f, 170f), new Vector2(0f, -60f));
        ribbon.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var text = UiFactory.CreateText(ribbon.gameObject, "Text", key, 96, TextAnchor.MiddleCenter, UiTheme.TextLight, bold: true);
        text.rectTransform.SetStretch();
        text.shadowColor = UiTheme.TextShadow;
        text.shadowOffset = new Vector2(0f, -5f);
        if (gleam)
        {
            // 10 units smaller than the ribbon on each side, so the gleam is cut off before it
            // reaches the rim.
            var mask = Rect(ribbon.gameObject, "GleamMask", Centre, new Vector2(880f, 150f), Vector2.Zero).gameObject;
            mask.AddComponent<RectMask2D>();
            // Parked outside the mask. Tilted by 20 degrees, the bar reaches about 87 units to
            // each side, so from -560 its right end is near -473, beyond the mask's edge at -440.
            var shine = Panel(mask, "Gleam", Style(new Color(1f, 1f, 1f, 0.5f), new Color(1f, 1f, 1f, 0.1f), 10f), Centre, new Vector2(90f, 260f), new Vector2(-560f, 0f));
            shine.transform.localEulerAngles = new Vector3(0f, 0f, -20f);
            shine.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            var sweep = shine.gameObject.AddComponent<MaskGleam>();
            sweep.applyTranslation = true;
            // Start and end mirror each other, so the gleam is out of sight at both ends of its
            // run.
            sweep.startPosition = new Vector2(-560f, 0f);
            sweep.endPosition = new Vector2(560f, 0f);
            sweep.speed = 1.6f;
            sweep.frequency = 0.5f;
        }
        var presenter = ribbon.gameObject.AddComponent<ButtonViewPresenter>();
        return presenter;
    }

    // ---- the pin indicator ----

    /// <summary>Where each pin (index 0 is the head pin) stands in the rack, seen from the bowler: the head pin nearest, at the bottom.</summary>
    public static Vector2 PinSpot(int index)
    {
        // Rows hold 1, 2, 3 and 4 pins. The index should be 0 to 9; others aren't refused but fall
        // into the last row.
        int row = index switch { 0 => 0, 1 or 2 => 1, 3 or 4 or 5 => 2, _ => 3 };
        // The index of the leftmost pin in the row, which turns the pin's index into a place
        // within its row.
        int first = row switch { 0 => 0, 1 => 1, 2 => 3, _ => 6 };
        // Taking off half the row number centres the row. Index 6 is the first of row 3, so (6 - 6
        // - 1.5) * 62 = -93; index 4 is the middle of row 2 and gives 0.
        float x = (index - first - row / 2f) * 62f;
        // The rows lie at y -94, -32, 30 and 92, which is nearly even about the rack's centre.
        return new Vector2(x, -120f + row * 62f + 26f);
    }

    private static void BuildPinIndicator(SceneObject panel, GameHudViewPresenter hud)
    {
        // Placed by its centre, so it covers 40 to 340 from the left, starting level with the
        // preview strip, and 225 to 495 from the top.
        var rack = Rect(panel, "PinIndicators", TopLeft, new Vector2(300f, 270f), new Vector2(190f, -360f), Centre).gameObject;
        hud.PinIndicatorsGO = rack;
        var frame = Panel(rack, "Frame", Style(Color.FromBytes(24, 30, 60, 220), Color.FromBytes(10, 14, 30, 220), 30f, Color.FromBytes(120, 150, 230), 3f),
                          Centre, new Vector2(300f, 270f), Vector2.Zero);
        frame.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        hud.PinIndicatorFrame = frame.gameObject.AddComponent<ImagesViewPresenter>();
        // Both arrays are indexed by pin from 0, the head pin, while the objects and printed
        // numbers count from 1.
        hud.PinIndicator = new ImagesViewPresenter[PinsManager.NUM_PINS];
        hud.PinIndicatorEffect = new ImagesViewPresenter[PinsManager.NUM_PINS];
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var at = PinSpot(i);
            // The effect is made before its pin and on the same spot, so in sibling order the
            // rings lie under the pin.
            var effect = Rect(rack, "Effect" + (i + 1), Centre, new Vector2(54f, 54f), at).gameObject;
            effect.AddComponent<CanvasGroup>().blocksRaycasts = false;
            var outerEffect = UiFactory.CreateIcon(effect, "OuterEffect", IconKind.Ring, 54f, Color.white);
            outerEffect.raycastTarget = false;
            // Each ring has its own group besides the one on the holder, so the two can fade at
            // different times.
            outerEffect.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            var innerEffect = UiFactory.CreateIcon(effect, "InnerEffect", IconKind.Ring, 40f, Color.white);
            innerEffect.raycastTarget = false;
            innerEffect.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            // Added after both rings, as the pin's presenter below is added after its pictures and
            // number.
            hud.PinIndicatorEffect[i] = effect.AddComponent<ImagesViewPresenter>();

            var pin = Rect(rack, "Pin" + (i + 1), Centre, new Vector2(54f, 54f), at).gameObject;
            pin.AddComponent<CanvasGroup>().blocksRaycasts = false;
            // The backing and the border take their first colours from the HUD, so they match what
            // it uses later.
            var backing = UiFactory.CreateIcon(pin, "Backing", IconKind.Circle, 50f, hud.IndicatorBacking);
            backing.raycastTarget = false;
            backing.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            var border = UiFactory.CreateIcon(pin, "Border", IconKind.Ring, 54f, hud.IndicatorBorderOn);
            border.raycastTarget = false;
            var number = UiFactory.CreateText(pin, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 26, TextAnchor.MiddleCenter,
                                              Color.FromBytes(120, 20, 30), bold: true);
            number.rectTransform.SetStretch();
            hud.PinIndicator[i] = pin.AddComponent<ImagesViewPresenter>();
        }
    }

    // ---- the replay badge ----

    private static void BuildReplayBadge(SceneObject panel, GameHudViewPresenter hud)
    {
        var badge = Panel(panel, "ReplayImage", Style(Color.FromBytes(230, 40, 50), Color.FromBytes(150, 16, 26), 26f, Color.white, 4f),
                          Top, new Vector2(420f, 110f), new Vector2(0f, -60f));
        badge.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // A holder between badge and text, so the text can be moved or scaled without the red
        // backing.
        var content = Rect(badge.gameObject, "ContentAnchor", Centre, new Vector2(400f, 100f), Vector2.Zero).gameObject;
        var text = UiFactory.CreateText(content, "Text", "Replay", 64, TextAnchor.MiddleCenter, UiTheme.TextLight, bold: true);
        text.rectTransform.SetStretch();
        hud.ReplayImage = badge.gameObject.AddComponent<ImagesViewPresenter>();
    }

    // ---- the developer's read-outs ----

    private static void BuildDebugReadouts(SceneObject panel, GameHudViewPresenter hud)
    {
        // Stands 20 units in from the lower left corner; the read-outs are placed upwards from its
        // foot.
        var column = Rect(panel, "DebugReadouts", new Vector2(0f, 0f), new Vector2(420f, 600f), new Vector2(20f, 20f)).gameObject;
        // Shared by the two local functions below and raised by each call, so the order of the
        // calls is the order on screen.
        int row = 0;
        (ImageViewPresenter, LabelViewPresenter) Pair(string name)
        {
            var at = new Vector2(0f, 560f - row++ * 44f);
            // A step of 44 for rows 40 high leaves 4 between them. BallSpeed, the first, is at
            // 560, the second at 516, and the twelfth, LaunchForceSwipeFactor, at 560 - 11 * 44 =
            // 76.
            var backing = GroupedPanel(column, name, Style(new Color(0f, 0f, 0f, 0.55f), new Color(0f, 0f, 0f, 0.55f), 8f), new Vector2(0f, 0f), new Vector2(400f, 40f), at);
            // A child of the backing, so it moves and fades with it.
            var label = Label(backing.gameObject, name + "Text", "", 26, UiTheme.TextLight, Centre, new Vector2(390f, 40f), Vector2.Zero, bold: false, align: TextAnchor.MiddleLeft);
            label.DoNotLocalize();
            return (backing, label);
        }
        (hud.BallSpeed, hud.BallSpeedText) = Pair("BallSpeed");
        (hud.BallAngularVelocity, hud.BallAngularVelocityText) = Pair("BallAngularVelocity");
        (hud.ElapsedTime, hud.ElapsedTimeText) = Pair("ElapsedTime");
        (hud.LaunchPositionX, hud.LaunchPositionXText) = Pair("LaunchPositionX");
        (hud.LaunchPositionY, hud.LaunchPositionYText) = Pair("LaunchPositionY");
        (hud.LaunchPositionZ, hud.LaunchPositionZText) = Pair("LaunchPositionZ");
        (hud.LaunchDirectionX, hud.LaunchDirectionXText) = Pair("LaunchDirectionX");
        (hud.LaunchDirectionY, hud.LaunchDirectionYText) = Pair("LaunchDirectionY");
        (hud.LaunchDirectionZ, hud.LaunchDirectionZText) = Pair("LaunchDirectionZ");
        (hud.LaunchForce, hud.LaunchForceText) = Pair("LaunchForce");
        (hud.LaunchForceSpeedFactor, hud.LaunchForceSpeedFactorText) = Pair("LaunchForceSpeedFactor");
        (hud.LaunchForceSwipeFactor, hud.LaunchForceSwipeFactorText) = Pair("LaunchForceSwipeFactor");
        // A read-out without a backing, which keeps its shadow to stay readable over the lane. It
        // goes on with the same row count.
        LabelViewPresenter Loose(string name)
        {
            var label = Label(column, name, "", 26, UiTheme.TextLight, new Vector2(0f, 0f), new Vector2(400f, 40f), new Vector2(0f, 560f - row++ * 44f),
                              bold: false, align: TextAnchor.MiddleLeft, shadow: true);
            label.DoNotLocalize();
            return label;
        }
        hud.SpinText = Loose("SpinText");
        hud.AngleStartText = Loose("AngleStartText");
        hud.LaunchForcePercentageText = Loose("LaunchForcePercentageText");
        hud.LaunchForceMaxText = Loose("LaunchForceMaxText");
    }
}
