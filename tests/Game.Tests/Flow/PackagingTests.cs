/*
 * Checks the Linux packaging files against the game. One test looks for fixed lines in the desktop
 * entry; the other compares the stored icon with the pixels GameIcon paints. When the icon is
 * missing or differs, that test writes the freshly painted picture to a file and fails with its
 * path, so it can replace the stored one.
 */
using Raylib_cs;

namespace Tenpin.Tests;

/// <summary>What a desktop needs to show the game as itself: the desktop entry and its icon, painted by the game's code.</summary>
public class PackagingTests
{
    [Fact]
    public void TheDesktopEntryStartsTheGameWithItsIcon()
    {
        var entry = File.ReadAllLines(WorkingCopy.File("packaging/linux/tenpin.desktop"));
        Assert.Equal("[Desktop Entry]", entry[0]);
        foreach (var line in new[] { "Type=Application", "Name=Tenpin", "Exec=Tenpin", "Icon=tenpin", "Terminal=false" })
            Assert.Contains(line, entry);
        Assert.Contains(entry, l => l.StartsWith("Categories=", StringComparison.Ordinal) && l.Contains("Game;"));
    }

    [Fact]
    public unsafe void TheIconFileIsTheGamesOwnPicture()
    {
        var painted = GameIcon.Paint().ToPixels();
        var path = WorkingCopy.File("packaging/linux/tenpin.png");
        bool same = false;
        if (File.Exists(path))
        {
            var img = Raylib.LoadImage(path);
            try
            {
                var colors = Raylib.LoadImageColors(img);
                try
                {
                    // The size is compared first because a picture of another size would have a
                    // different number of pixels, and the loop below indexes both by the same i.
                    same = img.Width == GameIcon.DesktopSize && img.Height == GameIcon.DesktopSize;
                    for (int i = 0; same && i < painted.Length; i++)
                    {
                        var (a, b) = (painted[i], colors[i]);
                        // Each channel may differ by one step: 200 against 201 passes, 200 against
                        // 202 ends the loop.
                        same = Math.Abs(a.R - b.R) <= 1 && Math.Abs(a.G - b.G) <= 1 && Math.Abs(a.B - b.B) <= 1 && Math.Abs(a.A - b.A) <= 1;
                    }
                }
                finally { Raylib.UnloadImageColors(colors); }
            }
            finally { Raylib.UnloadImage(img); }
        }
        if (same) return;
        // the picture as the code paints it now, to put in its place
        var fresh = Picture.PathFor("tenpin-icon.png");
        Directory.CreateDirectory(Path.GetDirectoryName(fresh)!);
        // Raylib reads the pixels through a raw pointer, so the array stays pinned until the
        // export returns.
        fixed (Raylib_cs.Color* data = painted)
        {
            var image = new Raylib_cs.Image { Data = data, Width = GameIcon.DesktopSize, Height = GameIcon.DesktopSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, fresh);
        }
        Assert.Fail($"packaging/linux/tenpin.png is not the icon the game paints; the painted one is {fresh}");
    }
}
