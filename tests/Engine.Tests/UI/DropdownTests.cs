/*
 * Tests the dropdown as a user meets it, with pointer and key events injected into a headless
 * host. `Rig` builds the input module, the UI, a canvas and one dropdown, and records each
 * reported change in `changes`. Injected events take effect when the host steps, so a test
 * injects, steps and then looks at the dropdown. The tests cover choosing a row, closing without a
 * choice, and the range of the value.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

public class DropdownTests
{
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost host = new(1);
        public readonly InputModule input;
        public readonly Canvas canvas;
        public readonly Dropdown dropdown;
        public readonly List<int> changes = new();

        public Rig(params string[] options)
        {
            input = host.Runtime.AddModule(new InputModule(null, host.Runtime));
            UiModule.Install(host.Runtime);
            canvas = UiFactory.CreateCanvas();
            // Keeps the layout unscaled, so rectangles and click positions do not depend on the
            // size of the screen.
            canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
            dropdown = UiFactory.CreateDropdown(canvas.gameObject, "Version", options);
            dropdown.ValueChanged += changes.Add;
            // Runs one frame before the first click, so that the new controls have been through an
            // update when their rectangles are used.
            host.Step();
        }

        public Vector2 Centre => dropdown.GetComponent<RectTransform>()!.GetScreenRect().center;

        public void Click(Vector2 at)
        {
            // Press and release arrive in the same frame, so the UI has to recognise a click
            // without a frame in between.
            input.InjectPointer(PointerPhase.Down, at);
            input.InjectPointer(PointerPhase.Up, at);
            host.Step();
        }

        /// <summary>
        /// Valid while the list is open, as `listRect` and its rows are read directly. Row i
        /// belongs to option i, the order that the first test checks.
        /// </summary>
        public Vector2 Row(int i) => dropdown.listRect!.gameObject.Children[i].GetComponent<RectTransform>()!.GetScreenRect().center;

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void ChoosingARowChangesTheCaptionAndRaisesOneChange()
    {
        using var rig = new Rig("1.0", "1.1", "1.2");
        var caption = rig.dropdown.captionText!;
        Assert.Equal("1.0", caption.text);
        rig.Click(rig.Centre);
        Assert.True(rig.dropdown.IsExpanded);
        var rows = rig.dropdown.listRect!.gameObject.Children;
        Assert.Equal(new[] { "1.0", "1.1", "1.2" }, rows.Select(r => r.GetComponentInChildren<Text>()!.text));
        // the list opens just below the control, as wide as it
        var own = rig.dropdown.GetComponent<RectTransform>()!.GetScreenRect();
        var listRect = rig.dropdown.listRect.GetScreenRect();
        // Screen y grows upwards here, so the top of the list, its `yMax`, meets the bottom of the
        // control.
        Assert.Equal(own.yMin, listRect.yMax, 1);
        Assert.Equal(own.width, listRect.width, 1);

        rig.Click(rig.Row(1));
        Assert.False(rig.dropdown.IsExpanded);
        Assert.Equal(1, rig.dropdown.value);
        Assert.Equal("1.1", caption.text);
        Assert.Equal(new[] { 1 }, rig.changes);

        // choosing the chosen row again changes nothing
        rig.Click(rig.Centre);
        rig.Click(rig.Row(1));
        Assert.Equal(new[] { 1 }, rig.changes);
    }

    [Fact]
    public void EscapeOrAClickBesideTheListClosesItWithoutAChangeAndEscapeGoesNoFurther()
    {
        using var rig = new Rig("android", "ios");
        bool gameSawBack = false;
        // Stands in for game code that listens to the back key; `|=` remembers a press seen in an
        // earlier frame.
        new SceneObject("Game").AddComponent<Hooks>().update = _ => gameSawBack |= Input.backKeyDown;

        rig.Click(rig.Centre);
        rig.input.InjectKey(KeyCode.Escape, true);
        rig.host.Step();
        Assert.False(rig.dropdown.IsExpanded);
        Assert.False(gameSawBack);

        rig.Click(rig.Centre);
        rig.Click(new Vector2(5, 5));
        Assert.False(rig.dropdown.IsExpanded);
        Assert.Empty(rig.changes);

        // closed, Escape is the game's again
        rig.input.InjectKey(KeyCode.Escape, false);
        // Escape has been held since the first part, so it is released above before it can count
        // as a new press.
        rig.input.InjectKey(KeyCode.Escape, true);
        rig.host.Step();
        Assert.True(gameSawBack);
    }

    [Fact]
    public void OptionsAddedLaterShowTheFirstAndAValueIsKeptInRange()
    {
        using var rig = new Rig();
        Assert.Equal("", rig.dropdown.captionText!.text);
        // Without options the value stays at 0, whatever is assigned. With two options, the 7
        // below is brought down to the last index, 1.
        rig.dropdown.value = 3;
        Assert.Equal(0, rig.dropdown.value);
        rig.dropdown.AddOptions(new[] { "1.0", "1.1" });
        Assert.Equal("1.0", rig.dropdown.caption);
        rig.dropdown.value = 7;
        Assert.Equal(1, rig.dropdown.value);
        Assert.Equal("1.1", rig.dropdown.captionText.text);
        rig.dropdown.interactable = false;
        rig.Click(rig.Centre);
        Assert.False(rig.dropdown.IsExpanded);
    }
}
