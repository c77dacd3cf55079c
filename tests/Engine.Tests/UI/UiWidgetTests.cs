/*
 * Drives the UI widgets on a headless host and checks their state, events and motion. Most tests
 * start from Scene, send pointer phases straight to UiModule, and run host frames only where time
 * matters, as for tints, coasting and tweens. One test goes through InputModule instead, where
 * injected input takes effect on the next host step. Widgets the factory creates without a
 * position can be hit at Centre, which is why many tests click there.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class UiWidgetTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// variable. UiModule is installed before the canvas is created, and the constant pixel size
    /// lets pointer positions and widget sizes share one unit.
    /// </summary>
    private static (HeadlessHost host, UiModule ui, Canvas canvas) Scene()
    {
        var host = new HeadlessHost(1);
        var ui = UiModule.Install(host.Runtime);
        var canvas = UiFactory.CreateCanvas();
        canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        return (host, ui, canvas);
    }

    /// <summary>
    /// Presses and releases at one point with no frame in between, so what a click causes can be
    /// checked straight after the call and no fade or motion has advanced.
    /// </summary>
    private static void Click(UiModule ui, Vector2 p, int id = 0)
    {
        ui.TryHandlePointer(PointerPhase.Down, id, p, Vector2.Zero);
        ui.TryHandlePointer(PointerPhase.Up, id, p, Vector2.Zero);
    }

    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The ways a button is made unusable, one per test case: by its own flag, its component, a
    /// group above it, or its object. None is the control case that proves the click does land.
    /// </summary>
    public enum Blocker { None, NotInteractable, ComponentDisabled, GroupNotInteractable, ObjectInactive }

    [Theory]
    [InlineData(Blocker.None, 1)]
    [InlineData(Blocker.NotInteractable, 0)]
    [InlineData(Blocker.ComponentDisabled, 0)]
    [InlineData(Blocker.GroupNotInteractable, 0)]
    [InlineData(Blocker.ObjectInactive, 0)]
    public void AButtonClicksOnlyWhenItCanBeUsed(Blocker blocker, int expectedClicks)
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        // The group is there in every case, so the None case also shows that an interactable group
        // lets clicks through.
        var group = UiFactory.CreateRect(canvas.gameObject, "Group").gameObject.AddComponent<CanvasGroup>();
        var b = UiFactory.CreateButton(group.gameObject, "Play", "PLAY");
        int clicks = 0;
        b.Clicked += () => clicks++;
        switch (blocker)
        {
            case Blocker.NotInteractable: b.interactable = false; break;
            case Blocker.ComponentDisabled: b.enabled = false; break;
            case Blocker.GroupNotInteractable: group.interactable = false; break;
            case Blocker.ObjectInactive: b.gameObject.SetActive(false); break;
        }
        Click(ui, Centre);
        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void AButtonShowsPressedWhileHeldAndDisabledWhenNotInteractable()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var b = UiFactory.CreateButton(canvas.gameObject, "Play", "PLAY");
        var bg = (Image)b.targetGraphic!;
        int clicks = 0;
        b.Clicked += () => clicks++;

        ui.TryHandlePointer(PointerPhase.Down, 0, Centre, Vector2.Zero);
        Assert.Equal(SelectionState.Pressed, b.currentSelectionState);
        // The state changes at once but the tint fades, so time has to pass before the drawn
        // colour can equal the pressed colour exactly.
        host.Run(0.3);
        Assert.Equal(UiSkin.Current.tints.pressedColor, bg.renderColor);
        // sliding off and releasing elsewhere is no click
        ui.TryHandlePointer(PointerPhase.Drag, 0, new Vector2(20, 20), Vector2.Zero);
        // The button took the press, so it gets this release as well; no click results because the
        // pointer is no longer over it.
        ui.TryHandlePointer(PointerPhase.Up, 0, new Vector2(20, 20), Vector2.Zero);
        Assert.Equal(0, clicks);

        b.interactable = false;
        host.Run(0.3);
        Assert.Equal(SelectionState.Disabled, b.currentSelectionState);
        Assert.Equal(UiSkin.Current.tints.disabledColor, bg.renderColor);
    }

    [Fact]
    public void TheFactoryBuildsInItsRuntimesSkinAndOtherRuntimesKeepTheirOwn()
    {
        using var plain = new HeadlessHost(1);
        using var skinned = new HeadlessHost(2);
        var skin = new UiSkin
        {
            text = Color.FromBytes(250, 240, 200),
            button = UiSkin.ButtonStyle(Color.FromBytes(40, 200, 90), Color.FromBytes(20, 120, 50), Color.black),
            inset = new PanelStyle { top = Color.FromBytes(10, 20, 60), bottom = Color.FromBytes(10, 20, 60) },
            check = Color.FromBytes(255, 200, 0),
        };
        // Must come before Build, since the factory copies the skin's values into widgets as it
        // creates them.
        UiSkin.Use(skinned.Runtime, skin);

        (PanelStyle button, Color label, Color check, PanelStyle box) Build(HeadlessHost host)
        {
            // The factory takes no runtime argument and builds in the current one. With two hosts
            // alive, leaving this out could build both sets of widgets in the same runtime.
            host.Runtime.MakeCurrent();
            var canvas = UiFactory.CreateCanvas();
            var b = UiFactory.CreateButton(canvas.gameObject, "Go", "GO");
            var t = UiFactory.CreateToggle(canvas.gameObject, "Sound", "Sound", isOn: true);
            return (((Image)b.targetGraphic!).sprite!.panel!, b.GetComponentInChildren<Text>()!.color,
                    ((Image)t.graphic!).color, ((Image)t.targetGraphic!).sprite!.panel!);
        }

        var own = Build(skinned);
        Assert.Equal(skin.button.top, own.button.top);
        Assert.Equal(skin.text, own.label);
        Assert.Equal(skin.check, own.check);
        Assert.Equal(skin.inset.top, own.box.top);
        // what was built holds copies: changing it leaves the skin as it was
        own.button.top = Color.red;
        // The built button's panel was just turned red through the reference Build returned. If
        // the button shared the skin's style object, this would read red too.
        Assert.Equal(Color.FromBytes(40, 200, 90), skin.button.top);

        // A fresh skin serves as the yardstick for the runtime that was given none, so the test
        // does not depend on the default colours themselves.
        var neutral = new UiSkin();
        var other = Build(plain);
        Assert.Equal(neutral.button.top, other.button.top);
        Assert.Equal(neutral.text, other.label);
        Assert.Equal(neutral.check, other.check);
    }

    [Fact]
    public void ATogglesEventIsRaisedOnlyWhenItsStateChanges()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var t = UiFactory.CreateToggle(canvas.gameObject, "Sound", "Sound");
        var seen = new List<bool>();
        t.ValueChanged += seen.Add;

        t.isOn = false;              // already off
        t.isOn = true;
        t.isOn = true;               // already on
        // Switches off silently. That it really did so shows in the next click, which reports
        // true; had the toggle stayed on, the click would have reported false.
        t.SetIsOnWithoutNotify(false);
        Click(ui, Centre);           // off -> on
        t.interactable = false;
        Click(ui, Centre);           // ignored

        Assert.Equal(new[] { true, true }, seen);
        Assert.True(t.isOn);
    }

    [Fact]
    public void AToggleGroupKeepsOneOnAndSwitchesTheOthersOff()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UiFactory.CreateToggle(canvas.gameObject, "A", "A", isOn: true);
        var b = UiFactory.CreateToggle(canvas.gameObject, "B", "B");
        a.group = group;
        b.group = group;
        var seen = new List<string>();
        // Listening starts after both toggles have joined the group, so nothing raised during the
        // set-up can end up in the list.
        a.ValueChanged += v => seen.Add("a" + v);
        b.ValueChanged += v => seen.Add("b" + v);

        b.isOn = true;
        Assert.False(a.isOn);
        Click(ui, Centre); // b is drawn over a: clicking the one that is on does not switch it off
        Assert.True(b.isOn);
        // The order matters: the toggle being switched off reports before the one switched on. The
        // click on b added no entry.
        Assert.Equal(new[] { "aFalse", "bTrue" }, seen);
    }

    [Fact]
    public void RemovingCodeListenersKeepsTheScenesBindingsOfASlider()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var s = UiFactory.CreateSlider(canvas.gameObject, "Music", 0, 10, 5);
        s.wholeNumbers = true;
        var scene = new List<float>();
        var code = new List<float>();
        // The persistent listener stands for a binding made in the scene and the other for one
        // added by code. Both hear 7, but only the persistent one is left to hear 10.
        s.onValueChanged.AddPersistentListener(scene.Add);
        s.onValueChanged.AddListener(code.Add);

        s.value = 7.4f;      // whole numbers: 7
        s.value = 7f;        // no change: nothing raised
        s.onValueChanged.RemoveAllListeners();
        s.value = 12;        // clamped to 10

        Assert.Equal(new[] { 7f, 10f }, scene);
        Assert.Equal(new[] { 7f }, code);
        // The fill's right anchor is the value's share of the range: 10 of 0 to 10 gives 1.
        Assert.Equal(1, s.fillRect!.anchorMax.X, 4);
    }

    [Fact]
    public void DraggingASliderSetsItsValueFromThePointer()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var s = UiFactory.CreateSlider(canvas.gameObject, "Sensitivity", 0, 1, 0);
        // The handle's parent is the rectangle the value is measured along, so a pointer at a
        // quarter of its width must give 0.25. The press alone sets the value, before any move.
        var track = s.handleRect!.gameObject.parent!.GetComponent<RectTransform>()!.GetScreenRect();
        float y = track.center.Y;
        ui.TryHandlePointer(PointerPhase.Down, 0, new Vector2(track.x + track.width * 0.25f, y), Vector2.Zero);
        Assert.Equal(0.25f, s.value, 3);
        // no drag threshold on a slider: the first move already drags
        ui.TryHandlePointer(PointerPhase.Drag, 0, new Vector2(track.x + track.width * 0.26f, y), Vector2.Zero);
        Assert.Equal(0.26f, s.value, 3);
        // The pointer is 100 px past the right end, yet the slider keeps following it and holds
        // the value at its maximum.
        ui.TryHandlePointer(PointerPhase.Drag, 0, new Vector2(track.xMax + 100, y), Vector2.Zero);
        ui.TryHandlePointer(PointerPhase.Up, 0, new Vector2(track.xMax + 100, y), Vector2.Zero);
        Assert.Equal(1f, s.value, 3);
    }

    [Fact]
    public void AnInputFieldStopsAtItsCharacterLimitAndReportsTheEndOfEditing()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var f = UiFactory.CreateInputField(canvas.gameObject, "Name", "Enter name");
        f.characterLimit = 5;
        var ended = new List<string>();
        f.EndEdit += ended.Add;

        Click(ui, Centre);
        Assert.True(f.isFocused);
        // The sixth character is dropped at the limit of 5, leaving "Playe".
        foreach (var ch in "Player") f.ReceiveChar(ch);
        // A newline received this way does not end editing: the field still takes the next
        // characters, and only one end is reported, with the later text.
        f.ReceiveChar('\n');
        Assert.Equal("Playe", f.text);
        Assert.Equal("Playe", f.textComponent!.text);
        Assert.False(f.placeholder!.enabled);

        // Makes room under the limit first, "Playe" to "Play", so the accented letter can be
        // accepted.
        f.ReceiveBackspace();
        f.ReceiveChar('é');
        Click(ui, new Vector2(10, 10));   // a press elsewhere ends editing
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "Playé" }, ended);

        f.text = "Somebody";              // text from code is cut to the limit as well
        Assert.Equal("Someb", f.text);
        f.ReceiveChar('x');               // not focused: ignored
        Assert.Equal("Someb", f.text);
    }

    [Fact]
    public void TypingReachesTheFocusedFieldThroughTheInputModuleWithoutAWindow()
    {
        var (host, _, canvas) = Scene();
        using var __ = host;
        // The null stands where a window would be; pointer, keys and characters come from the
        // Inject calls.
        var input = host.Runtime.AddModule(new InputModule(null, host.Runtime));
        var f = UiFactory.CreateInputField(canvas.gameObject, "Message", "Message");
        var ended = new List<string>();
        f.EndEdit += ended.Add;
        input.InjectPointer(PointerPhase.Down, Centre);
        input.InjectPointer(PointerPhase.Up, Centre);
        // Injected input waits for a step. The field must gain focus in this one before characters
        // are sent, as a field without focus ignores them.
        host.Step();
        foreach (var ch in "Hi!") input.InjectChar(ch);
        host.Step();
        // Held for one step and then released, which removes exactly one character: "Hi!" becomes
        // "Hi".
        input.InjectKey(KeyCode.Backspace, true);
        host.Step();
        input.InjectKey(KeyCode.Backspace, false);
        input.InjectChar('?');
        // The question mark and Return arrive in the same frame. The character must be applied
        // before Return ends editing, or the reported text would lack it.
        input.InjectKey(KeyCode.Return, true);
        host.Step();
        Assert.Equal("Hi?", f.text);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "Hi?" }, ended);
        input.InjectChar('x');                // no field is focused now
        host.Step();
        Assert.Equal("Hi?", f.text);
    }

    /// <summary>
    /// Builds a list 300 high over content 1200 high, so it can scroll by 900. The twelve rows sit
    /// 100 apart and are 90 high, leaving a gap of 10 between them.
    /// </summary>
    private static ScrollRect ScrollList(Canvas canvas)
    {
        var sr = UiFactory.CreateScrollView(canvas.gameObject, "List", new Vector2(400, 300), 1200);
        sr.viewport!.SetStretch();
        for (int i = 0; i < 12; i++)
        {
            var row = UiFactory.CreateButton(sr.content!.gameObject, "Row" + i, "Row " + i);
            // Rows hang from the top centre of the content, and the negative offset puts later
            // rows lower: Row3 is at -300.
            row.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 1), new Vector2(380, 90), new Vector2(0, -i * 100));
        }
        return sr;
    }

    [Fact]
    public void DraggingAScrollAreaRaisesBeginAndEndAndCancelsTheClickOfTheRowUnderThePointer()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var sr = ScrollList(canvas);
        var row0 = sr.content!.gameObject.FindChild("Row0")!.GetComponent<Button>()!;
        int clicks = 0, begins = 0, ends = 0;
        row0.Clicked += () => clicks++;
        sr.DragBegan += _ => begins++;
        sr.DragEnded += _ => ends++;
        var start = row0.GetComponent<RectTransform>()!.GetScreenRect().center;

        ui.TryHandlePointer(PointerPhase.Down, 0, start, Vector2.Zero);
        ui.TryHandlePointer(PointerPhase.Drag, 0, start + new Vector2(0, 5), new Vector2(0, 5));
        Assert.Equal(0, begins);     // under the drag threshold
        // The third argument is the position and the fourth the move since the last event, so 5 +
        // 35 makes the 40 travelled since the press.
        ui.TryHandlePointer(PointerPhase.Drag, 0, start + new Vector2(0, 40), new Vector2(0, 35));
        Assert.Equal(1, begins);
        ui.TryHandlePointer(PointerPhase.Up, 0, start + new Vector2(0, 40), Vector2.Zero);

        Assert.Equal(1, ends);
        Assert.Equal(0, clicks);
        // The content follows the whole distance from the press, including the 5 px moved before
        // the drag began. No frame has run since the release, so coasting has not added to it.
        Assert.Equal(40, sr.content.anchoredPosition.Y, 2);

        // a press without moving is a click on the row
        Click(ui, row0.GetComponent<RectTransform>()!.GetScreenRect().center);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(10, 9, false)]
    [InlineData(10, 10, true)]
    [InlineData(40, 30, false)]
    [InlineData(0, 1, true)]
    public void ADragBeginsOnceThePointerHasMovedTheThreshold(int threshold, float moved, bool begins)
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        EventSystem.pixelDragThreshold = threshold;
        Assert.Equal(threshold, EventSystem.pixelDragThreshold);
        var sr = ScrollList(canvas);
        int began = 0;
        sr.DragBegan += _ => began++;
        var p = sr.GetComponent<RectTransform>()!.GetScreenRect().center;
        ui.TryHandlePointer(PointerPhase.Down, 0, p, Vector2.Zero);
        // Reaching the threshold is enough: with 10, a move of 9 does nothing and a move of 10
        // begins the drag.
        ui.TryHandlePointer(PointerPhase.Drag, 0, p + new Vector2(0, moved), new Vector2(0, moved));
        Assert.Equal(begins ? 1 : 0, began);
    }

    [Fact]
    public void AFlungScrollAreaCoastsSlowsDownAndSpringsBackInsideItsBounds()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var sr = ScrollList(canvas);
        var p = sr.GetComponent<RectTransform>()!.GetScreenRect().center;
        ui.TryHandlePointer(PointerPhase.Down, 0, p, Vector2.Zero);
        for (int i = 1; i <= 8; i++)
        {
            p += new Vector2(0, 30);
            ui.TryHandlePointer(PointerPhase.Drag, 0, p, new Vector2(0, 30));
            // A frame has to pass after each move so that there is a speed to measure. The eight
            // moves add up to 240, which takes the pointer out of the 300 high view while the drag
            // goes on.
            host.Step();
        }
        ui.TryHandlePointer(PointerPhase.Up, 0, p, Vector2.Zero);
        float released = sr.content!.anchoredPosition.Y;
        float speedAtRelease = sr.velocity.Y;
        Assert.True(speedAtRelease > 1000, $"speed {speedAtRelease}");

        host.Step(6);
        float coasted = sr.content.anchoredPosition.Y;
        Assert.True(coasted > released + 50, $"{released} -> {coasted}");
        // The content is still moving after six frames but has lost speed, so coasting slows down
        // instead of running on evenly.
        Assert.True(sr.velocity.Y < speedAtRelease);

        // content 1200 high in a 300 high view: the furthest it may rest is 900
        host.Run(5);
        Assert.Equal(0, sr.velocity.Y, 3);
        float rest = sr.content.anchoredPosition.Y;
        Assert.InRange(rest, 0, 900.5f);
        // The normalized position runs from 1 at the top to 0 at the end, so a rest at 450 would
        // read 0.5.
        Assert.Equal(1f - rest / 900f, sr.verticalNormalizedPosition, 2);
    }

    [Fact]
    public void PullingAnElasticScrollAreaPastItsStartResistsAndComesBack()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var sr = ScrollList(canvas);
        var p = sr.GetComponent<RectTransform>()!.GetScreenRect().center;
        ui.TryHandlePointer(PointerPhase.Down, 0, p, Vector2.Zero);
        // The list is already at its start, so pulling down by 200 goes out of bounds at once and
        // the content follows only part of the way.
        ui.TryHandlePointer(PointerPhase.Drag, 0, p - new Vector2(0, 200), new Vector2(0, -200));
        float pulled = sr.content!.anchoredPosition.Y;
        Assert.InRange(pulled, -199, -1); // moves less than the pointer
        ui.TryHandlePointer(PointerPhase.Up, 0, p - new Vector2(0, 200), Vector2.Zero);
        host.Run(1.5);
        // Compared to the nearest whole unit, since the spring only has to bring the content back
        // to its start, not to an exact zero.
        Assert.Equal(0, sr.content.anchoredPosition.Y, 0);
    }

    [Fact]
    public void CrossFadeColorReachesItsTargetAfterTheDuration()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var img = UiFactory.CreateImage(canvas.gameObject, "Star", Color.white);
        img.CrossFadeColor(new Color(1, 0, 0, 0.5f), 0.5f, ignoreTimeScale: false, useAlpha: true);
        host.Run(0.25);
        // Green falls from 1 to 0, so halfway it is near 0.5; the wide range leaves room for frame
        // steps and the curve of the fade.
        Assert.InRange(img.renderColor.g, 0.3f, 0.7f);
        host.Run(0.3);
        Assert.Equal(new Color(1, 0, 0, 0.5f), img.renderColor);
        // The fade works on the drawn tint alone and leaves the image's own colour untouched.
        Assert.Equal(Color.white, img.color);
    }

    [Fact]
    public void TweensFadeCanvasGroupsAndTintImages()
    {
        var (host, ui, canvas) = Scene();
        using var _ = host;
        var panel = UiFactory.CreatePanel(canvas.gameObject, "Panel", UiSkin.Current.panel);
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var icon = UiFactory.CreateIcon(panel.gameObject, "Star", IconKind.Star, 40, Color.white);
        Tween.Alpha(group, 0f, 0.5f);
        Tween.Color(icon.gameObject, new Color(1, 0.8f, 0.2f, 1), 0.5f);
        // Runs a little past the 0.5 s of both tweens, so the end values are checked and not a
        // step just before them.
        host.Run(0.6);
        Assert.Equal(0f, group.alpha, 4);
        Assert.Equal(0.2f, icon.color.b, 3);
        Assert.Equal(Color.white, icon.renderColor); // the tween changes the colour, not the cross-fade tint
    }
}
