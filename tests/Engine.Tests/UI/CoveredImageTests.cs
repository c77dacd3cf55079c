using System.Numerics;

namespace Tenpin.Engine.Tests;

/// <summary>
/// A veil over the whole screen, under a solid rounded window (a menu over the game), leaves out the part
/// the window's body covers, and the canvas below leaves out what lies wholly under it: the frame looks
/// the same, at the window's rounded corners, soft shadow and outline as everywhere else, whether the
/// window is solid or half faded in (then nothing is left out). The veil and the window's body, drawn
/// without their texture, look as they do with it. Needs a display.
/// </summary>
[Collection(WindowCollection.Name)]
public class CoveredImageTests
{
    private static Picture Shoot(string file, bool covered, float windowAlpha, bool flat = true)
    {
        UiDraw.flatFill = flat;
        string path = Picture.PathFor(file);
        if (File.Exists(path)) File.Delete(path);
        var runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 3 });
        using var host = new WindowHost(runtime, new WindowOptions { KeepForNextHost = true, Width = 1280, Height = 720, QuitAfter = 0.3, ScreenshotPath = path, Title = "Tenpin covered image" });
        host.Open();
        runtime.AddModule(new RenderingModule(runtime));
        UiModule.Install(runtime);
        // something under the veil: bright blocks across the window's edges and corners
        var below = UiFactory.CreateCanvas("Below", 0);
        var colours = new[] { new Color(1f, 0.8f, 0.2f), new Color(0.2f, 0.8f, 1f), new Color(0.9f, 0.3f, 0.5f) };
        for (int i = 0; i < 12; i++)
        {
            var block = UiFactory.CreateImage(below.gameObject, "Block", colours[i % 3]);
            block.rectTransform.SetAnchored(Vector2.Zero, new Vector2(150, 130), new Vector2(40 + i * 100, 60 + (i % 4) * 150), Vector2.Zero);
        }

        var (veil, window) = Menu(new Vector2(700, 480), new Vector2(30, -10));
        window.color = new Color(1, 1, 1, windowAlpha);
        if (!covered) veil.coveredBy = null;

        try { host.Run(); }
        finally { UiDraw.flatFill = true; }
        Assert.Equal(0, runtime.ErrorCount);
        return Picture.Load(path);
    }

    /// <summary>A menu on a canvas of its own: a veil over the whole screen and, over it, a solid rounded window that covers it.</summary>
    internal static (Image veil, Image window) Menu(Vector2 size, Vector2 at)
    {
        var canvas = UiFactory.CreateCanvas("Menu", 10);
        var veil = UiFactory.CreateImage(canvas.gameObject, "Veil", new Color(0.02f, 0.03f, 0.08f, 0.38f));
        veil.rectTransform.SetStretch(0, 0, 0, 0);
        var window = UiFactory.CreatePanel(canvas.gameObject, "Window", new PanelStyle
        {
            cornerRadius = 22, top = new Color(0.18f, 0.23f, 0.38f), bottom = new Color(0.09f, 0.11f, 0.21f),
            outline = new Color(0.38f, 0.48f, 0.75f, 0.9f), outlineWidth = 2.5f,
            shadow = new Color(0, 0, 0, 0.45f), shadowOffset = new Vector2(0, -6), shadowSoftness = 16,
            gloss = new Color(1, 1, 1, 0.07f),
        });
        window.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), size, at);
        veil.coveredBy = window;
        return (veil, window);
    }

    private static int Differing(Picture a, Picture b, float tolerance)
    {
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.At(new Vector2(x, y));
                var q = b.At(new Vector2(x, y));
                if (MathF.Abs(p.r - q.r) > tolerance || MathF.Abs(p.g - q.g) > tolerance || MathF.Abs(p.b - q.b) > tolerance) differing++;
            }
        return differing;
    }

    [WindowFact]
    public void TheVeilLeftOutUnderTheWindowLooksTheSame()
    {
        foreach (float alpha in new[] { 1f, 0.5f })
        {
            var whole = Shoot($"covered-image-whole-{alpha}.png", covered: false, alpha);
            int before = UiDraw.HiddenElements;
            var cut = Shoot($"covered-image-cut-{alpha}.png", covered: true, alpha);
            // the blocks below wholly under the solid window's body are left out too, none under a faded one
            if (alpha == 1f) Assert.True(UiDraw.HiddenElements > before, "no block under the window was left out");
            else Assert.Equal(before, UiDraw.HiddenElements);
            int differing = Differing(whole, cut, 1.5f / 255f);
            Assert.True(differing == 0, $"{differing} pixels differ with the window at alpha {alpha}");
        }
    }

    [WindowFact]
    public void LargeSolidQuadsDrawnWithoutTheirTextureLookTheSame()
    {
        foreach (float alpha in new[] { 1f, 0.5f })
        {
            var textured = Shoot($"covered-image-textured-{alpha}.png", covered: true, alpha, flat: false);
            int before = UiDraw.FlatQuads;
            var flat = Shoot($"covered-image-flat-{alpha}.png", covered: true, alpha);
            // the veil's bands around the window and the middle of its body and gloss
            Assert.True(UiDraw.FlatQuads > before, "nothing was drawn flat");
            int differing = Differing(textured, flat, 0.5f / 255f);
            Assert.True(differing == 0, $"{differing} pixels differ with the window at alpha {alpha}");
        }
    }
}
