/*
 * Checks how UI rectangles are placed on the screen: anchors, margins, canvas scale, resizes,
 * transforms and nested canvases. Each test starts its own headless host, installs the UI, builds
 * a few rectangles and compares their screen rectangles with values worked out by hand. Screen
 * coordinates start at the bottom-left corner with y upwards. A resize is made by assigning the
 * module's screenSize; some tests then step the host, while others read the new layout straight
 * away.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// In the scaling mode the expected factor is the smaller of width / 1280 and height / 720:
    /// 1280x1024 gives min(1, 1.42) = 1 and 800x720 gives min(0.625, 1) = 0.625. The constant is
    /// still assigned in those rows, but the factor read back is the computed one.
    /// </summary>
    public static TheoryData<int, int, CanvasScaleMode, float, float> Screens => new()
    {
        // width, height, mode, constant scale, scale expected
        { 1280, 720, CanvasScaleMode.ConstantPixelSize, 1f, 1f },
        { 1280, 720, CanvasScaleMode.ConstantPixelSize, 2f, 2f },
        { 1920, 1080, CanvasScaleMode.ConstantPixelSize, 1f, 1f },
        { 1920, 1080, CanvasScaleMode.ConstantPixelSize, 2f, 2f },
        { 1920, 1080, CanvasScaleMode.ScaleWithScreenSize, 1f, 1.5f },
        { 1280, 1024, CanvasScaleMode.ScaleWithScreenSize, 1f, 1f },
        { 800, 720, CanvasScaleMode.ScaleWithScreenSize, 1f, 0.625f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void AnchoredRectanglesFollowTheScreenAndTheScale(int w, int h, CanvasScaleMode mode, float constant, float s)
    {
        using var host = new HeadlessHost(1);
        var ui = UiModule.Install(host.Runtime);
        ui.screenSize = new Vector2(w, h);
        var canvas = UiFactory.CreateCanvas();
        canvas.scaleMode = mode;
        canvas.scaleFactor = constant;

        // top-right corner badge, pivot on its top-right corner
        var badge = UiFactory.CreateRect(canvas.gameObject, "Badge");
        // With no pivot given, the anchor serves as the pivot too. The left edge is therefore 200
        // + 20 = 220 units from the right side; at 1920x1080 and scale 1.5 the badge runs from x
        // 1590 to 1890 and from y 915 to 1065.
        badge.SetAnchored(new Vector2(1, 1), new Vector2(200, 100), new Vector2(-20, -10));
        // panel stretched with margins left 10, bottom 20, right 30, top 40
        var panel = UiFactory.CreateRect(canvas.gameObject, "Panel");
        panel.SetStretch(10, 20, 30, 40);
        // centred child of the panel, moved right and down
        var child = UiFactory.CreateRect(panel.gameObject, "Child");
        child.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(100, 50), new Vector2(40, -30));

        Assert.Equal(s, canvas.scaleFactor, 4);
        AssertRect(UiRect.MinMaxRect(w - 220 * s, h - 110 * s, w - 20 * s, h - 10 * s), badge.GetScreenRect());
        AssertRect(UiRect.MinMaxRect(10 * s, 20 * s, w - 30 * s, h - 40 * s), panel.GetScreenRect());
        // The child is centred on the panel, not on the screen, and the panel's margins are
        // uneven. At 1280x720 and scale 1 the panel's centre is (630, 350), which the offset moves
        // to (670, 320).
        float cx = (10 * s + w - 30 * s) / 2 + 40 * s, cy = (20 * s + h - 40 * s) / 2 - 30 * s;
        AssertRect(new UiRect(cx - 50 * s, cy - 25 * s, 100 * s, 50 * s), child.GetScreenRect());
        // The canvas's own size is in units before scaling: 800x720 at 0.625 is 1280x1152.
        Assert.Equal(new Vector2(w, h) / s, canvas.rectTransform.rect.size);
    }

    /// <summary>
    /// Compares to two decimals, because scaled positions carry float rounding.
    /// </summary>
    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    [Fact]
    public void AResizeRaisesTheSizeNotificationOnlyForRectanglesWhoseSizeChanged()
    {
        using var host = new HeadlessHost(1);
        var ui = UiModule.Install(host.Runtime);
        var canvas = UiFactory.CreateCanvas();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var stretched = UiFactory.CreateRect(canvas.gameObject, "Stretched");
        var fixedSize = UiFactory.CreateRect(canvas.gameObject, "Fixed");
        fixedSize.SetAnchored(new Vector2(1, 0), new Vector2(50, 50), Vector2.Zero);
        // Lays everything out before the handlers are attached, so that the first layout is not
        // counted as a change.
        host.Step();
        int stretchedCount = 0, fixedCount = 0;
        stretched.DimensionsChanged += () => stretchedCount++;
        fixedSize.DimensionsChanged += () => fixedCount++;

        ui.screenSize = new Vector2(1600, 900);
        host.Step();
        // A second step without another resize shows that the notification is not raised again.
        host.Step();

        Assert.Equal(1, stretchedCount);
        Assert.Equal(0, fixedCount);
        // The fixed rectangle did move with its corner, so its count of zero is about size and not
        // about being left out of the layout.
        Assert.Equal(1600 - 50, fixedSize.GetScreenRect().x, 2);
    }

    [Fact]
    public void CodeThatMovesTheTransformMovesTheAnchoredPositionAndSurvivesAResize()
    {
        using var host = new HeadlessHost(1);
        var ui = UiModule.Install(host.Runtime);
        var canvas = UiFactory.CreateCanvas();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var r = UiFactory.CreateRect(canvas.gameObject, "R");
        r.SetAnchored(new Vector2(1, 1), new Vector2(10, 10), new Vector2(-100, -100));
        // Read for its effect: the rectangle is laid out before its localPosition is read and
        // added to.
        _ = r.rect;

        r.transform.localPosition += new Vector3(30, 5, 0);
        Assert.Equal(new Vector2(-70, -95), r.anchoredPosition);

        ui.screenSize = new Vector2(1000, 500);
        // The pivot is the top-right corner, so the moved offsets (-100 + 30, -100 + 5) are the
        // distances of the right and top edges from the new screen's corner.
        Assert.Equal(1000 - 70, r.GetScreenRect().xMax, 2);
        Assert.Equal(500 - 95, r.GetScreenRect().yMax, 2);
    }

    [Fact]
    public void ScaleAndRotationOfTheTransformApplyToTheScreenRectangle()
    {
        using var host = new HeadlessHost(1);
        UiModule.Install(host.Runtime);
        var canvas = UiFactory.CreateCanvas();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var r = UiFactory.CreateRect(canvas.gameObject, "R");
        r.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(100, 40), Vector2.Zero);
        r.transform.localScale = new Vector3(2, 2, 1);
        var scaled = r.GetScreenRect();
        Assert.Equal(200, scaled.width, 2);
        Assert.Equal(80, scaled.height, 2);

        // Undone so that the turn is measured on its own.
        r.transform.localScale = Vector3.One;
        r.transform.localEulerAngles = new Vector3(0, 0, 90);
        var turned = r.GetScreenRect();
        Assert.Equal(40, turned.width, 2);
        Assert.Equal(100, turned.height, 2);
        // Turned, the rectangle spans x 620 to 660 and y 310 to 410. Unturned it would span x 590
        // to 690 and y 340 to 380, and both answers would be the other way round.
        Assert.True(r.ContainsScreenPoint(new Vector2(640, 360 + 45)));
        Assert.False(r.ContainsScreenPoint(new Vector2(640 + 45, 360)));
    }

    [Fact]
    public void ACanvasUnderPlainSceneObjectsCoversTheScreenAndANestedCanvasIsLaidOutLikeAnyRectangle()
    {
        using var host = new HeadlessHost(1);
        var ui = UiModule.Install(host.Runtime);
        var fe = new SceneObject("FE");
        // The plain parent's offset must not move the canvas: the expected rectangles below
        // contain no trace of it.
        fe.transform.position = new Vector3(5, 2, 30);
        var holder = new SceneObject("UI", fe);
        var canvas = UiFactory.CreateCanvas("Canvas", parent: holder);
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var panel = UiFactory.CreateRect(canvas.gameObject, "Panel_Main");
        panel.SetAnchored(new Vector2(0, 0), new Vector2(100, 100), new Vector2(10, 20));
        var inner = UiFactory.CreateRect(panel.gameObject, "Inner");
        inner.gameObject.AddComponent<Canvas>().sortingOrder = 99;
        inner.SetStretch(10, 10, 10, 10);

        Assert.Same(panel.gameObject, SceneObject.Find("FE/UI/Canvas/Panel_Main"));
        Assert.True(canvas.isRootCanvas);
        Assert.False(inner.GetComponent<Canvas>()!.isRootCanvas);
        Assert.Same(canvas, inner.canvas);
        Assert.Equal(new UiRect(10, 20, 100, 100), panel.GetScreenRect());
        // A margin of 10 inside the panel at (10, 20). A nested canvas treated as a root would
        // fill the screen instead.
        Assert.Equal(new UiRect(20, 30, 80, 80), inner.GetScreenRect());
        ui.screenSize = new Vector2(640, 480);
        Assert.Equal(new Vector2(640, 480), canvas.rectTransform.rect.size);
    }
}
