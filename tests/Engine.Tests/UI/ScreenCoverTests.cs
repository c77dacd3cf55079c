/*
 * Checks when an image marked as hiding what is below it counts as covering the screen, and what
 * such a cover does to drawing in a real window. The headless part builds the same cover for each
 * row of a table, makes the one change the row names and compares the answer of CoversScreen. The
 * window part runs a host with a 3D scene, a lower canvas and a cover with a red square after it;
 * a small component notes the draw calls while it runs, and the saved screenshot is read
 * afterwards.
 */
using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>
/// An opaque image over the whole screen hides what lies below it: the test of when it does (headless, as a
/// table of ways it can fail to).
/// </summary>
public class ScreenCoverTests
{
    /// <summary>
    /// The cover sits in a panel with a CanvasGroup instead of straight on the canvas, so that the
    /// group and mask rows have a parent to change. The caller owns the runtime and must dispose
    /// it.
    /// </summary>
    private static (Runtime runtime, Image cover) Cover()
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        UiModule.Install(runtime);
        UiModule.ScreenSize = new Vector2(1280, 720);
        var canvas = UiFactory.CreateCanvas("Cover", 5);
        var panel = UiFactory.CreateRect(canvas.gameObject, "Panel");
        panel.gameObject.AddComponent<CanvasGroup>();
        var cover = UiFactory.CreateImage(panel.gameObject, "Backing", new Color(0.1f, 0.15f, 0.4f));
        cover.rectTransform.SetStretch();
        cover.hidesWhatIsBelow = true;
        return (runtime, cover);
    }

    /// <summary>
    /// Each false row breaks one condition and leaves the others met, so a failure names the
    /// condition that was missed. The faded rows use 0.98 to show that even slight transparency
    /// counts.
    /// </summary>
    public static TheoryData<string, bool> Cases => new()
    {
        { "as built", true },
        { "larger than the screen", true },
        { "not marked", false },
        { "faded a little", false },
        { "its group faded a little", false },
        { "slid 20 px up", false },
        { "turned 5 degrees", false },
        { "inside a mask", false },
        { "switched off", false },
        { "partly filled", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AMarkedImageCoversTheScreenOnlyWhenDrawnSquareOverAllOfItAtFullStrength(string change, bool covers)
    {
        var (runtime, cover) = Cover();
        using var _ = runtime;
        var panel = cover.gameObject.parent!;
        // A name with no case here, such as "as built", leaves the cover untouched, so a new row
        // needs a case spelled the same way.
        switch (change)
        {
            // Negative margins push each edge 40 units outwards: the cover may reach past the
            // screen as long as no part of the screen is left bare.
            case "larger than the screen": cover.rectTransform.SetStretch(-40, -40, -40, -40); break;
            case "not marked": cover.hidesWhatIsBelow = false; break;
            case "faded a little": cover.alpha = 0.98f; break;
            case "its group faded a little": panel.GetComponent<CanvasGroup>()!.alpha = 0.98f; break;
            case "slid 20 px up": cover.rectTransform.anchoredPosition = new Vector2(0, 20); break;
            case "turned 5 degrees": cover.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 5f * MathF.PI / 180f); break;
            case "inside a mask": panel.AddComponent<Mask>(); break;
            case "switched off": cover.gameObject.SetActive(false); break;
            case "partly filled": cover.type = ImageType.Filled; cover.fillAmount = 0.5f; break;
        }
        Assert.Equal(covers, cover.CoversScreen(UiModule.ScreenSize));
    }
}

/// <summary>
/// In the window, under a full-screen cover the 3D view and the lower canvases are not drawn while what the
/// cover's canvas draws after it still is. Needs a display.
/// </summary>
[Collection(WindowCollection.Name)]
public class ScreenCoverWindowTests
{
    [WindowFact]
    public void UnderACoverTheViewAndLowerCanvasesAreNotDrawnButWhatIsOverItIs()
    {
        string path = Picture.PathFor("screen-cover.png");
        // Without this, a run that saved no screenshot could be judged by the picture of an
        // earlier one.
        if (File.Exists(path)) File.Delete(path);
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 3 });
        using var host = new WindowHost(runtime, new WindowOptions { KeepForNextHost = true, Width = 1280, Height = 720, QuitAfter = 0.6, ScreenshotPath = path, Title = "Tenpin screen cover" });
        host.Open();
        var render = runtime.AddModule(new RenderingModule(runtime));
        UiModule.Install(runtime);
        Rendering.ShapesTestScene.Build();
        var lower = UiFactory.CreateCanvas("Lower", 0);
        // The square spans 40 to 160 both ways from the bottom-left corner, so the point (100,
        // 100) read below is its centre.
        UiFactory.CreateImage(lower.gameObject, "White", Color.white).rectTransform.SetAnchored(Vector2.Zero, new Vector2(120, 120), new Vector2(40, 40), Vector2.Zero);
        var top = UiFactory.CreateCanvas("Top", 5);
        var cover = UiFactory.CreateImage(top.gameObject, "Backing", new Color(0.1f, 0.15f, 0.4f));
        cover.rectTransform.SetStretch();
        cover.hidesWhatIsBelow = true;
        var red = UiFactory.CreateImage(top.gameObject, "Red", new Color(1f, 0.1f, 0.1f));
        red.rectTransform.SetAnchored(new Vector2(1, 0), new Vector2(120, 120), new Vector2(-40, 40), new Vector2(1, 0));
        // One entry per update of the probe. The check leaves out the first and asks for at least
        // two, since a test of all entries in an empty list would pass without having seen a
        // frame.
        var calls = new List<int>();
        runtime.Build(() => new SceneObject("Counter").AddComponent<Probe>()).frame = () => calls.Add(render.DrawCalls);

        host.Run();
        Assert.Equal(0, runtime.ErrorCount);
        // Under a loaded machine the first frames are slow: the window may draw only two before it quits.
        Assert.True(calls.Count >= 2 && calls.Skip(1).All(n => n == 0), $"draw calls under the cover: {string.Join(",", calls)}");
        var shot = Picture.Load(path);
        shot.Expect("the lower canvas's square is hidden", new Vector2(100, 100), 4, Picture.Near(new Color(0.1f, 0.15f, 0.4f), 0.05f));
        shot.Expect("the view is hidden", new Vector2(640, 500), 4, Picture.Near(new Color(0.1f, 0.15f, 0.4f), 0.05f));
        shot.Expect("what the cover's canvas draws after it shows", red.rectTransform.GetScreenRect().center, 4, c => c.r > 0.9f && c.g < 0.2f);
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// Set only after the component has been built, hence the null check in Update.
        /// </summary>
        public Action? frame;
        protected internal override void Update() => frame?.Invoke();
    }
}
