using System.Numerics;

namespace Tenpin.Engine.Tests;

public class UiHitTestTests
{
    /// <summary>A row of test areas along y = 360 of a 1280x720 screen.</summary>
    private static HeadlessHost BuildScene(out UiModule ui)
    {
        var host = new HeadlessHost(1);
        ui = UiModule.Install(host.Runtime);
        // the overlay canvas is made first but sorts above
        var overlayCanvas = UiFactory.CreateCanvas("Overlay Canvas", sortingOrder: 10);
        Box(overlayCanvas.gameObject, "Overlay", 350, 450);

        var canvas = UiFactory.CreateCanvas("Canvas");
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        var left = Box(canvas.gameObject, "Left", 0, 400);
        Box(left.gameObject, "LeftButton", 100, 200, relativeTo: 0);
        var ghost = Box(canvas.gameObject, "Ghost", 150, 250);
        ghost.raycastTarget = false;

        var group = UiFactory.CreateRect(canvas.gameObject, "Group");
        group.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Box(group.gameObject, "Passive", 500, 600);

        var mask = UiFactory.CreateRect(canvas.gameObject, "Mask");
        mask.SetAnchored(Vector2.Zero, new Vector2(100, 720), new Vector2(700, 0));
        mask.gameObject.AddComponent<RectMask2D>();
        Box(mask.gameObject, "Overflow", 700, 900, relativeTo: 700);

        var hidden = Box(canvas.gameObject, "Hidden", 1000, 1100);
        hidden.gameObject.SetActive(false);

        var coin = UiFactory.CreateIcon(canvas.gameObject, "Coin", IconKind.Coin, 100);
        coin.rectTransform.SetAnchored(Vector2.Zero, new Vector2(100, 100), new Vector2(1150, 310));
        coin.raycastTarget = true;
        coin.alphaHitTestMinimumThreshold = 0.5f;
        return host;
    }

    private static Image Box(SceneObject parent, string name, float x0, float x1, float relativeTo = 0)
    {
        var img = UiFactory.CreateImage(parent, name, Color.white);
        img.rectTransform.SetAnchored(Vector2.Zero, new Vector2(x1 - x0, 720), new Vector2(x0 - relativeTo, 0));
        return img;
    }

    [Theory]
    [InlineData(50, 360, "Left")]
    [InlineData(120, 360, "LeftButton")]      // a child is above its parent
    [InlineData(170, 360, "LeftButton")]      // a graphic that is no ray target lets the pointer through
    [InlineData(380, 360, "Overlay")]         // a canvas with a higher sort order is above
    [InlineData(550, 360, null)]              // a group that does not block lets the pointer through
    [InlineData(750, 360, "Overflow")]
    [InlineData(850, 360, null)]              // clipped by the mask
    [InlineData(1050, 360, null)]             // inactive
    [InlineData(1200, 360, "Coin")]
    [InlineData(1153, 313, null)]             // transparent corner of the coin under the alpha threshold
    public void TheTopmostGraphicThatTakesThePointerIsHit(float x, float y, string? expected)
    {
        using var host = BuildScene(out var ui);
        var hit = ui.Raycast(new Vector2(x, y));
        Assert.Equal(expected, hit.gameObject?.name);
        // the pointer contract: a down goes to the 3D world exactly when no UI graphic takes it
        Assert.Equal(expected is not null, ui.TryHandlePointer(PointerPhase.Down, 0, new Vector2(x, y), Vector2.Zero));
        Assert.Equal(expected is not null, ui.TryHandlePointer(PointerPhase.Up, 0, new Vector2(x, y), Vector2.Zero));
    }

    [Fact]
    public void AGestureTakenByTheUiKeepsItsDragsAndUpEvenOffTheUi()
    {
        using var host = BuildScene(out var ui);
        Assert.True(ui.TryHandlePointer(PointerPhase.Down, 3, new Vector2(50, 360), Vector2.Zero));
        Assert.True(ui.TryHandlePointer(PointerPhase.Drag, 3, new Vector2(550, 360), new Vector2(500, 0)));
        Assert.True(ui.TryHandlePointer(PointerPhase.Up, 3, new Vector2(550, 360), Vector2.Zero));

        // a gesture that began over the 3D view stays there even when it crosses the UI
        Assert.False(ui.TryHandlePointer(PointerPhase.Down, 3, new Vector2(550, 360), Vector2.Zero));
        Assert.False(ui.TryHandlePointer(PointerPhase.Drag, 3, new Vector2(50, 360), new Vector2(-500, 0)));
        Assert.False(ui.TryHandlePointer(PointerPhase.Up, 3, new Vector2(50, 360), Vector2.Zero));
    }

    [Fact]
    public void SwitchingAGroupsBlockingFlagDecidesWhetherThe3DViewGetsThePointer()
    {
        using var host = new HeadlessHost(1);
        var ui = UiModule.Install(host.Runtime);
        var canvas = UiFactory.CreateCanvas();
        var panel = UiFactory.CreatePanel(canvas.gameObject, "Dialog", UiSkin.Current.panel);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var p = new Vector2(640, 360);

        Assert.True(ui.TryHandlePointer(PointerPhase.Down, 0, p, Vector2.Zero));
        ui.TryHandlePointer(PointerPhase.Up, 0, p, Vector2.Zero);

        group.alpha = 0;
        Assert.True(ui.TryHandlePointer(PointerPhase.Down, 0, p, Vector2.Zero)); // invisible but still blocking
        ui.TryHandlePointer(PointerPhase.Up, 0, p, Vector2.Zero);

        group.blocksRaycasts = false;
        Assert.False(ui.TryHandlePointer(PointerPhase.Down, 0, p, Vector2.Zero));
        ui.TryHandlePointer(PointerPhase.Up, 0, p, Vector2.Zero);

        canvas.enabled = false;
        group.blocksRaycasts = true;
        Assert.False(ui.TryHandlePointer(PointerPhase.Down, 0, p, Vector2.Zero));
    }
}
