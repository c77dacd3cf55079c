/*
 * Builds a canvas with many kinds of widget, draws it in a real window at two sizes and judges the
 * saved screenshots by colour. For each size the test opens a host, installs the UI and skin,
 * makes a render texture, lets Showcase.Build lay out the widgets and sends pointer events that
 * hover one button and hold another. After the run, ExpectWidgets samples the picture at points
 * taken from the widgets' screen rectangles, so the same checks serve both sizes. Build hands back
 * the widgets those checks need in a Parts record.
 */
using System.Numerics;
using Raylib_cs;

namespace Tenpin.Engine.Tests;

/// <summary>
/// Draws the test canvas in a real window at two sizes, keeps the pictures (ui-showcase*.png with the other
/// window pictures) and checks the colours at the widgets' centres: each button in its state, the slider,
/// the check boxes, the coin and the picture-in-picture. Needs a display: run under xvfb-run.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiShowcaseTests
{
    [WindowFact]
    public void TheTestCanvasDrawsEachWidgetInItsColoursInAWindow()
    {
        foreach (var (width, height, file) in new[] { (1280, 720, "ui-showcase.png"), (1024, 768, "ui-showcase-1024x768.png") })
        {
            var path = Picture.PathFor(file);
            // Removed first, so that a picture left by an earlier run cannot stand in for one that
            // was not saved.
            if (File.Exists(path)) File.Delete(path);
            var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 1 });
            using var host = new WindowHost(runtime, new WindowOptions { KeepForNextHost = true, Width = width, Height = height, QuitAfter = 1.2, ScreenshotPath = path });
            host.Open();
            var ui = UiModule.Install(runtime);
            // Must come before Showcase.Build, which reads UiSkin.Current while it makes the
            // widgets.
            UiSkin.Use(runtime, ShowcaseStyles.Skin());
            // Needs the window opened above, since raylib makes textures in the window's graphics
            // context. For the same reason the finally block unloads it inside the loop body,
            // before the host is disposed.
            var pip = LoadPictureInPicture();
            try
            {
                var parts = Showcase.Build(pip);
                // hold the middle button down and hover over the first one
                ui.TryHandlePointer(PointerPhase.Move, 0, Rect(parts.hovered).center, Vector2.Zero);
                // A second pointer id keeps this press apart from the hovering pointer 0. No Up
                // follows, so the button is still held when the screenshot is taken.
                ui.TryHandlePointer(PointerPhase.Down, 1, Rect(parts.pressed).center, Vector2.Zero);
                host.Run();
                Assert.Equal(0, runtime.ErrorCount);
                ExpectWidgets(Picture.Load(path), parts);
            }
            finally { Raylib.UnloadRenderTexture(pip); }
        }
    }

    /// <summary>
    /// The component must sit on an object with a RectTransform. Valid for the screen size at the
    /// time of the call.
    /// </summary>
    private static UiRect Rect(Component c) => c.GetComponent<RectTransform>()!.GetScreenRect();

    /// <summary>A point inside a rectangle, in fractions of its size from its bottom-left corner.</summary>
    private static Vector2 At(UiRect r, float fx, float fy) => new(r.xMin + fx * r.width, r.yMin + fy * r.height);

    /// <summary>
    /// These tests compare channels with each other instead of matching exact colours, so that
    /// gradients, gloss and hover or press tints still pass.
    /// </summary>
    private static bool Green(Color c) => c.g > c.r + 0.2f && c.g > c.b + 0.2f;
    private static bool Red(Color c) => c.r > c.g + 0.3f && c.r > c.b + 0.3f;
    /// <summary>
    /// The last condition is what tells gold from light and red pixels: the top colour of the back
    /// button, (252, 116, 104), passes the first two, but its blue lies only 0.05 below its green.
    /// </summary>
    private static bool Gold(Color c) => c.r > 0.7f && c.g > 0.45f && c.b < c.g - 0.2f;
    private static bool Dark(Color c) => Picture.Grey(c) < 0.25f;

    /// <summary>
    /// Points are given as fractions of a widget's rectangle. A tenth of the way across a 220-unit
    /// button is 22 units in, which keeps the sample off the centred label.
    /// </summary>
    private static void ExpectWidgets(Picture shot, Showcase.Parts parts)
    {
        // the buttons, left of their labels: hovered and pressed green, locked dimmed, back red
        var play = At(Rect(parts.hovered), 0.1f, 0.5f);
        var pressed = At(Rect(parts.pressed), 0.1f, 0.5f);
        shot.Expect("the hovered PLAY button should be green", play, 5f, Green);
        shot.Expect("the pressed button should be green", pressed, 5f, Green);
        // Both buttons have the same style and are sampled at the same relative point, so a
        // difference in brightness comes from their states.
        float hover = Picture.Grey(shot.Mean(play, 5f)), down = Picture.Grey(shot.Mean(pressed, 5f));
        Assert.True(down < hover - 0.08f, $"{shot.Name}: the pressed button ({down:0.00}) should be darker than the hovered one ({hover:0.00})");
        // Dimming narrows the gaps between channels, hence the small margin of 0.1. The limit on
        // grey is what turns down a gold at full strength.
        shot.Expect("the locked button should be a dimmed gold", At(Rect(parts.disabled), 0.1f, 0.5f), 5f, c => c.r > c.b + 0.1f && Picture.Grey(c) < 0.5f);
        shot.Expect("the back button should be red", At(Rect(parts.back), 0.1f, 0.5f), 5f, Red);
        shot.Expect("the coin should be gold", Rect(parts.coin).center, 4f, Gold);

        // the slider at 65%: gold fill, the light handle, the dark track past it
        var slider = Rect(parts.slider);
        // The slider stands at 0.65, so 0.3 lies well inside the fill and 0.9 well past the
        // handle.
        shot.Expect("the slider's fill should be gold", At(slider, 0.3f, 0.5f), 2f, Gold);
        shot.Expect("the slider's handle should be light", At(slider, 0.65f, 0.5f), 2f, Picture.Light);
        shot.Expect("the slider's track past the handle should be dark", At(slider, 0.9f, 0.5f), 2f, Dark);

        // the ticked box shows its green check, the empty one its dark inset
        shot.Expect("the ticked box should show a green check", Rect(parts.ticked).center, 10f, Green, 0.15f);
        shot.Expect("the empty box should be dark", Rect(parts.unticked).center, 4f, Dark);

        // the picture-in-picture the right way up: light marks at the top on warm stripes, the blue disc at the bottom
        var pip = Rect(parts.picture);
        // The fractions map onto the 320x200 texture, whose y runs downwards: (0.56, 0.5) is pixel
        // (179, 100), on a stripe and clear of the marks and the disc.
        shot.Expect("the picture-in-picture should show the warm stripes", At(pip, 0.56f, 0.5f), 2f, Picture.Warm);
        // This is pixel (160, 40), the middle mark of the first row. Were the picture upside down,
        // the point would fall on y 160, inside the blue disc, and the check would fail.
        shot.Expect("the picture-in-picture should show the first light mark near its top", At(pip, 0.5f, 0.8f), 1f, Picture.Light);
        // Pixel (160, 170), the disc's centre. The image reaches 20 units past its frame on each
        // side, and this point is about 31 units up, so it is still in the visible part.
        shot.Expect("the picture-in-picture should show the blue disc at its bottom", At(pip, 0.5f, 0.15f), 2f, Picture.Blue);
    }

    /// <summary>A render texture standing in for the 3D side's second camera.</summary>
    private static RenderTexture2D LoadPictureInPicture()
    {
        // The caller owns the texture and has to unload it. What is drawn before EndTextureMode
        // goes into it instead of the window.
        var rt = Raylib.LoadRenderTexture(320, 200);
        Raylib.BeginTextureMode(rt);
        // The raylib colour is written with its namespace because plain Color means the engine's
        // own type here.
        Raylib.ClearBackground(new Raylib_cs.Color(40, 26, 18, 255));
        // Twelve stripes of 15 pixels fill x 70 to 250, exactly between the two grey bars drawn
        // next.
        for (int i = 0; i < 12; i++)
            Raylib.DrawRectangle(70 + i * 15, 0, 15, 200, i % 2 == 0 ? new Raylib_cs.Color(196, 142, 84, 255) : new Raylib_cs.Color(184, 130, 76, 255));
        Raylib.DrawRectangle(40, 0, 30, 200, new Raylib_cs.Color(60, 60, 70, 255));
        Raylib.DrawRectangle(250, 0, 30, 200, new Raylib_cs.Color(60, 60, 70, 255));
        foreach (var (x, y) in new[] { (130, 40), (160, 40), (190, 40), (130, 70), (160, 70), (190, 70) })
            Raylib.DrawCircle(x, y, 8, new Raylib_cs.Color(250, 250, 250, 255));
        // Put at the opposite end from the light marks, so that the picture has a clear top and
        // bottom.
        Raylib.DrawCircle(160, 170, 16, new Raylib_cs.Color(40, 90, 220, 255));
        Raylib.DrawText("LIVE", 30, 28, 20, new Raylib_cs.Color(255, 80, 80, 255));
        Raylib.EndTextureMode();
        return rt;
    }
}

/// <summary>The test canvas: panels, buttons in each state, a slider, toggles, text at two sizes and icons.</summary>
internal static class Showcase
{
    /// <summary>
    /// The widgets the checks look at. The hovered and pressed buttons are built in their normal
    /// state and get those states from the test's pointer events; the disabled one is set up in
    /// Build. For the toggles these are the target graphics, the boxes, and not the whole rows with
    /// their labels.
    /// </summary>
    public sealed record Parts(Button hovered, Button pressed, Button disabled, Button back, Image coin, Slider slider,
                               Graphic ticked, Graphic unticked, RawImage picture);

    /// <summary>
    /// Needs the UI module installed. With a null picture the raw image is still made but gets no
    /// render texture. Widgets made later on a canvas are drawn over earlier ones, which is why the
    /// backdrop comes first.
    /// </summary>
    public static Parts Build(RenderTexture2D? picture)
    {
        var canvas = UiFactory.CreateCanvas("Canvas");

        var backdrop = UiFactory.CreatePanel(canvas.gameObject, "Backdrop", new PanelStyle
        {
            cornerRadius = 0,
            top = Color.FromBytes(34, 52, 96),
            bottom = Color.FromBytes(10, 14, 34),
        });
        // The backdrop fills the canvas, so as a ray target it would take the pointer wherever no
        // other widget does.
        backdrop.raycastTarget = false;

        // currency bar, top right
        var bar = UiFactory.CreatePanel(canvas.gameObject, "CurrencyBar", UiSkin.Current.inset);
        bar.rectTransform.SetAnchored(new Vector2(1, 1), new Vector2(250, 58), new Vector2(-24, -20));
        var coin = UiFactory.CreateIcon(bar.gameObject, "Coin", IconKind.Coin, 50);
        coin.rectTransform.SetAnchored(new Vector2(0, 0.5f), new Vector2(50, 50), new Vector2(6, 0), new Vector2(0, 0.5f));
        var gold = UiFactory.CreateText(bar.gameObject, "Gold", "12,450", 32, TextAnchor.MiddleRight, ShowcaseStyles.GoldText, bold: true);
        // The left margin clears the coin, which ends at 6 + 50 = 56 units. Margins are in the
        // order left, bottom, right, top.
        gold.rectTransform.SetStretch(64, 0, 18, 0);
        gold.shadowColor = UiSkin.Current.textShadow;

        var title = UiFactory.CreateText(canvas.gameObject, "Title", "TENPIN <color=#FFD54F>UI</color>", 56, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.SetAnchored(new Vector2(0, 1), new Vector2(600, 80), new Vector2(32, -10));
        title.shadowColor = new Color(0, 0, 0, 0.5f);
        title.shadowOffset = new Vector2(0, -3);

        // the main window
        var window = UiFactory.CreatePanel(canvas.gameObject, "Window", UiSkin.Current.panel);
        // On a 1280x720 canvas this spans x 80 to 900 and y 50 to 590. The side panel has the same
        // height and offset and starts at x 926, so the two stand level without touching.
        window.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(820, 540), new Vector2(-150, -40));
        var heading = UiFactory.CreateText(window.gameObject, "Heading", "Settings", 44, TextAnchor.UpperCenter, bold: true);
        heading.rectTransform.SetStretch(20, 0, 20, 22);
        heading.shadowColor = UiSkin.Current.textShadow;
        var body = UiFactory.CreateText(window.gameObject, "Body",
            "Earn <color=#FFD54F><b>gold</b></color> with every win and spend it on new looks and places. " +
            "<color=#FF8A80>Red</color> goes back, <color=#9CFF8F>green</color> goes on.", 22, TextAnchor.UpperLeft, UiSkin.Current.mutedText);
        body.rectTransform.SetStretch(40, 0, 40, 88);
        body.lineSpacing = 1.1f;

        var music = UiFactory.CreateText(window.gameObject, "MusicLabel", "Music", 26, TextAnchor.MiddleLeft);
        // The rows are placed by their top-left corners, measured down from the window's top: this
        // one takes 180 to 224, the toggles 250 to 298 and the input field 318 to 374. The buttons
        // start at 430.
        music.rectTransform.SetAnchored(new Vector2(0, 1), new Vector2(200, 44), new Vector2(40, -180), new Vector2(0, 1));
        // The value text below is not bound to the slider, and ExpectWidgets looks for the handle
        // at 0.65 of the width, so a new start value has to be changed in all three places.
        var slider = UiFactory.CreateSlider(window.gameObject, "MusicSlider", 0, 1, 0.65f);
        slider.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 1), new Vector2(420, 44), new Vector2(200, -180), new Vector2(0, 1));
        var pct = UiFactory.CreateText(window.gameObject, "MusicValue", "65%", 26, TextAnchor.MiddleRight, ShowcaseStyles.GoldText, bold: true);
        pct.rectTransform.SetAnchored(new Vector2(0, 1), new Vector2(140, 44), new Vector2(640, -180), new Vector2(0, 1));

        var hints = UiFactory.CreateToggle(window.gameObject, "Hints", "Hints", isOn: true);
        hints.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 1), new Vector2(300, 48), new Vector2(40, -250), new Vector2(0, 1));
        var particles = UiFactory.CreateToggle(window.gameObject, "Particles", "Particle effects", isOn: false);
        particles.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 1), new Vector2(330, 48), new Vector2(400, -250), new Vector2(0, 1));

        var name = UiFactory.CreateInputField(window.gameObject, "Name", "Player name");
        name.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 1), new Vector2(740, 56), new Vector2(40, -318), new Vector2(0, 1));

        var play = UiFactory.CreateButton(window.gameObject, "Play", "PLAY", ShowcaseStyles.Go);
        // The three buttons are tied to the left, middle and right of the 820-unit window, which
        // leaves equal gaps of 40: 40 to 260, 300 to 520 and 560 to 780.
        play.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0, 0), new Vector2(220, 76), new Vector2(40, 34), new Vector2(0, 0));
        var held = UiFactory.CreateButton(window.gameObject, "Pressed", "PRESSED", ShowcaseStyles.Go);
        held.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0), new Vector2(220, 76), new Vector2(0, 34), new Vector2(0.5f, 0));
        var locked = UiFactory.CreateButton(window.gameObject, "Disabled", "LOCKED", ShowcaseStyles.Gold);
        locked.GetComponent<RectTransform>()!.SetAnchored(new Vector2(1, 0), new Vector2(220, 76), new Vector2(-40, 34), new Vector2(1, 0));
        locked.interactable = false;

        // right column: picture-in-picture and icons
        var side = UiFactory.CreatePanel(canvas.gameObject, "Side", UiSkin.Current.panel);
        side.rectTransform.SetAnchored(new Vector2(1, 0.5f), new Vector2(330, 540), new Vector2(-24, -40), new Vector2(1, 0.5f));
        var pipFrame = UiFactory.CreatePanel(side.gameObject, "PipBorder", ShowcaseStyles.Gold);
        pipFrame.rectTransform.SetAnchored(new Vector2(0.5f, 1), new Vector2(290, 170), new Vector2(0, -20), new Vector2(0.5f, 1));
        var raw = UiFactory.CreateRawImage(pipFrame.gameObject, "Pip", new Vector2(276, 156));
        if (picture is { } pic) raw.renderTexture = pic;
        // The stretch replaces the size given at creation: in the 290x170 frame the image becomes
        // 330x210, and this larger rectangle is the one ExpectWidgets takes its fractions from.
        raw.rectTransform.SetStretch(-20, -20, -20, -20); // larger than the frame: the mask cuts it

        var back = UiFactory.CreateButton(side.gameObject, "Back", "BACK", ShowcaseStyles.Back);
        back.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0), new Vector2(290, 76), new Vector2(0, 24), new Vector2(0.5f, 0));
        var small = UiFactory.CreateText(side.gameObject, "Small", "Icons drawn by code", 18, TextAnchor.MiddleCenter, UiSkin.Current.mutedText);
        small.rectTransform.SetAnchored(new Vector2(0.5f, 1), new Vector2(290, 30), new Vector2(0, -194), new Vector2(0.5f, 1));

        var icons = new (IconKind kind, Color color)[]
        {
            (IconKind.Coin, Color.white), (IconKind.Star, Color.FromBytes(255, 214, 84)), (IconKind.Check, Color.FromBytes(120, 232, 118)),
            (IconKind.Cross, Color.FromBytes(255, 110, 100)), (IconKind.Gear, UiSkin.Current.text), (IconKind.Lock, UiSkin.Current.mutedText),
            (IconKind.Play, UiSkin.Current.text), (IconKind.Pause, UiSkin.Current.text), (IconKind.ArrowLeft, UiSkin.Current.text),
            (IconKind.ArrowRight, UiSkin.Current.text), (IconKind.Plus, UiSkin.Current.text), (IconKind.ChevronDown, UiSkin.Current.text),
        };
        for (int i = 0; i < icons.Length; i++)
        {
            // Four icons to a row, filled from the left: index 5 is column 1 of row 1, at x -105 +
            // 70 = -35 and y -230 - 68 = -298. The third row ends 426 units down, above the back
            // button, which starts at 440.
            int col = i % 4, row = i / 4;
            var slot = UiFactory.CreatePanel(side.gameObject, "Slot" + i, UiSkin.Current.inset);
            slot.rectTransform.SetAnchored(new Vector2(0.5f, 1), new Vector2(60, 60), new Vector2(-105 + col * 70, -230 - row * 68), new Vector2(0.5f, 1));
            UiFactory.CreateIcon(slot.gameObject, "Icon", icons[i].kind, i == 0 ? 48 : 38, icons[i].color);
        }
        // The arguments go by position, and the first four are all buttons, so a swapped pair
        // would compile and make the checks look at the wrong widget.
        return new Parts(play, held, locked, back, coin, slider, hints.targetGraphic!, particles.targetGraphic!, raw);
    }
}
