using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tenpin.Engine;

/// <summary>The UI state of one runtime: its canvases, the screen size used for layout, focus and fades.</summary>
internal sealed class UiRegistry
{
    private static readonly ConditionalWeakTable<Runtime, UiRegistry> table = new();

    public static UiRegistry For(Runtime runtime) => table.GetValue(runtime, static r => new UiRegistry(r));

    public static UiRegistry? Current => Runtime.CurrentOrNull is { } rt ? For(rt) : null;

    public readonly Runtime runtime;
    public UiModule? module;
    public readonly List<Canvas> canvases = new();
    public bool canvasOrderDirty;
    /// <summary>Bumped when a canvas is added or removed, so rectangles look for their root canvas again.</summary>
    public int canvasVersion;
    /// <summary>Bumped by every change that can move or resize a rectangle; layouts compare against it.</summary>
    public int stamp = 1;
    private Vector2 screenSize = new(1280, 720);
    public readonly List<Graphic> fading = new();
    /// <summary>Images that say they hide what lies below them (see <see cref="Image.hidesWhatIsBelow"/>).</summary>
    public readonly List<Image> screenCovers = new();
    /// <summary>The last panel seen hiding part of a veil (<see cref="Image.coveredBy"/>): asked where it is solid before the 3D view draws.</summary>
    public Image? solidPanel;
    public SceneObject? selected;
    public int metricsVersion;
    /// <summary>The look the factory gives what it builds in this runtime.</summary>
    public UiSkin skin = new();

    private UiRegistry(Runtime runtime) => this.runtime = runtime;

    public Vector2 ScreenSize
    {
        get => screenSize;
        set
        {
            var v = new Vector2(MathF.Max(1, MathF.Round(value.X)), MathF.Max(1, MathF.Round(value.Y)));
            if (v == screenSize) return;
            screenSize = v;
            stamp++;
        }
    }

    public void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) { canvases.Add(c); canvasOrderDirty = true; stamp++; canvasVersion++; }
    }

    public void RemoveCanvas(Canvas c)
    {
        if (canvases.Remove(c)) { stamp++; canvasVersion++; }
    }

    /// <summary>Sorts canvases by sort order, keeping creation order among equals (insertion sort, no allocation).</summary>
    public void SortCanvases()
    {
        if (!canvasOrderDirty) return;
        canvasOrderDirty = false;
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Later(canvases[j], c)) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    private static bool Later(Canvas a, Canvas b) =>
        a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.order > b.order);

    public bool UsesRealFonts => module is not null && !runtime.IsHeadless && UiFonts.WindowReady;
}
