using System.Numerics;
using Tenpin.Engine;

namespace Tenpin.Engine.Tests;

/// <summary>
/// Full screen in a real window: F11 and Alt+Enter switch to borderless full screen on the window's
/// monitor and back, the canvases take the new size, and the window opens as the last run left it.
/// Needs a display (the virtual one is 1280x720).
/// </summary>
[Collection(WindowCollection.Name)]
public class FullScreenTests
{
    private sealed class Run : IDisposable
    {
        public readonly Runtime Runtime;
        public readonly WindowHost Host;
        public readonly InputModule Input;
        public readonly Image Bar;

        public Run(string dataDir, int width = 960, int height = 540)
        {
            Runtime = new Runtime(new RuntimeOptions { Headless = false, Seed = 1, DataDir = dataDir });
            Input = Runtime.AddModule(new InputModule(null, Runtime));
            Host = new WindowHost(Runtime, new WindowOptions { KeepForNextHost = true, Width = width, Height = height, RememberPlacement = true, Title = "Tenpin full screen test" });
            Host.Open();
            Runtime.AddModule(new RenderingModule(Runtime));
            UiModule.Install(Runtime);
            // a red bar along the canvas's right edge: where it is drawn tells the canvas's size
            var canvas = UiFactory.CreateCanvas("Edge", 0);
            Bar = UiFactory.CreateImage(canvas.gameObject, "Bar", new Color(1f, 0.1f, 0.1f));
            Bar.rectTransform.SetAnchored(new Vector2(1f, 0.5f), new Vector2(60, 300), Vector2.Zero, new Vector2(1f, 0.5f));
        }

        public void Frames(int n, Action? first = null)
        {
            for (int i = 0; i < n; i++)
            {
                if (i == 0) first?.Invoke();
                Raylib_cs.Raylib.BeginDrawing();
                Runtime.Frame(1.0 / 60.0);
                Raylib_cs.Raylib.EndDrawing();
                Host.AfterFrame();
            }
        }

        /// <summary>Frames until the window has the size (the window system answers a resize a few frames later).</summary>
        public void Settle(int width, int height)
        {
            // the library takes the size at once; the drawing follows when the window system has resized the window
            for (int i = 0; i < 120 && ((Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()) != (width, height) ||
                                        (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()) != (width, height)); i++)
                Frames(1);
            Frames(2);
        }

        public void Press(params KeyCode[] keys)
        {
            Frames(1, () => { foreach (var k in keys) Input.InjectKey(k, true); });
            Frames(3, () => { foreach (var k in keys) Input.InjectKey(k, false); });
        }

        /// <summary>A picture of the next frame, the bar checked where the canvas's right edge is.</summary>
        public Picture Shoot(string file)
        {
            string path = Picture.PathFor(file);
            Raylib_cs.Raylib.BeginDrawing();
            Runtime.Frame(1.0 / 60.0);
            Host.SaveScreenshot(path);
            Raylib_cs.Raylib.EndDrawing();
            var picture = Picture.Load(path);
            Assert.Equal((Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()), (picture.Width, picture.Height));
            picture.Expect("the bar at the right edge", new Vector2(picture.Width - 20, picture.Height / 2f), 6, c => c.r > 0.8f && c.g < 0.3f);
            return picture;
        }

        public void Dispose() => Host.Dispose();
    }

    private static DesktopRect Screen() => WindowHost.Monitors()[0];

    [WindowFact]
    public void F11AndAltEnterSwitchFullScreenAndTheNextStartOpensAsTheLastRunLeftIt()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tenpin-fullscreen-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var run = new Run(dir))
            {
                // a window taken over from an earlier test is resized
                run.Settle(960, 540);
                var window = run.Shoot("fullscreen-window.png");
                Assert.Equal((960, 540), (window.Width, window.Height));
                foreach (var keys in new[] { new[] { KeyCode.F11 }, new[] { KeyCode.LeftAlt, KeyCode.Return } })
                {
                    run.Press(keys);
                    Assert.True(run.Host.IsFullScreen, $"{keys[^1]} did not switch to full screen");
                    run.Settle(Screen().Width, Screen().Height);
                    var full = run.Shoot($"fullscreen-{keys[^1]}.png");
                    Assert.Equal((Screen().Width, Screen().Height), (full.Width, full.Height));
                    run.Press(keys);
                    Assert.False(run.Host.IsFullScreen, $"{keys[^1]} did not switch back");
                    run.Settle(960, 540);
                    Assert.Equal((960, 540), (run.Shoot($"fullscreen-{keys[^1]}-back.png").Width, 540));
                }
                // it ends full screen, the window placed at 100, 60
                Raylib_cs.Raylib.SetWindowPosition(100, 60);
                run.Frames(3);
                run.Press(KeyCode.F11);
            }

            // the next start: full screen again, and back to the window where it was
            using (var run = new Run(dir, 1280, 720))
            {
                run.Frames(1);
                Assert.True(run.Host.IsFullScreen);
                run.Press(KeyCode.F11);
                run.Settle(960, 540);
                var at = Raylib_cs.Raylib.GetWindowPosition();
                Assert.Equal((100, 60, 960, 540), ((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
            }

            // stored values nothing can show: the default window, centred
            var prefs = Path.Combine(dir, PrefsStore.FileName);
            File.WriteAllText(prefs, "{\"WindowX\":-90000,\"WindowY\":40,\"WindowWidth\":-5,\"WindowHeight\":\"NaN\",\"WindowFullScreen\":0}");
            using (var run = new Run(dir, 800, 600))
            {
                run.Settle(800, 600);
                Assert.False(run.Host.IsFullScreen);
                var at = Raylib_cs.Raylib.GetWindowPosition();
                var s = Screen();
                Assert.Equal((s.X + (s.Width - 800) / 2, s.Y + (s.Height - 600) / 2, 800, 600),
                    ((int)at.X, (int)at.Y, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}
