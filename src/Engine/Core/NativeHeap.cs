using System.Runtime.InteropServices;

namespace Tenpin.Engine;

/// <summary>
/// The C heap under the process: the GL driver's copies of textures, meshes and programs, raylib's
/// buffers and our own native scratch. With glibc, memory freed in the middle of the heap or in a
/// thread's arena stays with the process until it is trimmed, so after a load, once the driver has
/// freed what the old scene held, a large heap holds tens of megabytes nobody uses. The drawing
/// module asks every few seconds (<see cref="TrimIfWorthIt"/>); a trim only runs when enough is free
/// to be worth the page faults of taking it back. (The driver's own memory swings by megabytes from one
/// frame to the next, so what is free says little of what was freed since the last trim: every few
/// seconds is what bounds the cost.) Large blocks (a screen's worth of pixels, a texture with its levels)
/// are kept out of the heap altogether (<see cref="KeepLargeBlocksApart"/>). Elsewhere (another C library,
/// another system) every call here does nothing.
/// </summary>
internal static class NativeHeap
{
    /// <summary>How often (seconds) the drawing module looks at the heap.</summary>
    public const double LookEvery = 5.0;

    /// <summary>Free bytes in the heap worth handing back in one trim.</summary>
    public const long TrimAbove = 4L * 1024 * 1024;

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    private const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;

    /// <summary>Blocks of this many bytes or more get pages of their own from the system, handed back when freed.</summary>
    public const int OwnPagesFrom = 1 << 20;

    /// <summary>Free bytes at the heap's top it keeps for the next frame's allocations rather than give back at once.</summary>
    public const int KeepAtTop = 4 << 20;

    /// <summary>
    /// Gives every block of <see cref="OwnPagesFrom"/> bytes or more pages of its own. By default the C
    /// library raises that bound to the size of each such block freed, so once the driver has freed one
    /// screen-sized buffer (a render target's, a resized window's) the next ones come from the heap, and a
    /// game that makes and frees them scene after scene leaves the heap holding tens of megabytes in holes
    /// between the blocks still used, which only a trim hands back and the driver's next frames take again.
    /// Set once, the bound stays; the heap then keeps up to <see cref="KeepAtTop"/> free at its top (the
    /// default bound moves with the other, and left at its start of 128 KB the heap would give its top back
    /// and take it again every frame). True when the C library took both.
    /// </summary>
    public static bool KeepLargeBlocksApart() =>
        Libc(() => MallOpt(M_MMAP_THRESHOLD, OwnPagesFrom) == 1 & MallOpt(M_TRIM_THRESHOLD, KeepAtTop) == 1, false);

    /// <summary>Bytes in blocks that have pages of their own (0 when unknown).</summary>
    public static long OwnPagesBytes => Libc(() => (long)MallInfo().hblkhd, 0L);

    private static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>Trims run in this process.</summary>
    public static int Trims { get; private set; }

    /// <summary>Bytes free inside the heap's arenas (not counting the top the heap gives back by itself); 0 when unknown.</summary>
    public static long FreeBytes => Libc(() =>
    {
        var mi = MallInfo();
        return (long)mi.fordblks - (long)mi.keepcost;
    }, 0L);

    /// <summary>Hands the heap's free pages back to the system when at least <see cref="TrimAbove"/> bytes are free; true when it trimmed.</summary>
    public static bool TrimIfWorthIt()
    {
        if (FreeBytes < TrimAbove) return false;
        return Libc(() =>
        {
            MallocTrim(0);
            Trims++;
            return true;
        }, false);
    }

    /// <summary>A call into the C library, or <paramref name="otherwise"/> where it has no such call (and from then on).</summary>
    private static T Libc<T>(Func<T> call, T otherwise)
    {
        if (unavailable) return otherwise;
        try { return call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return otherwise;
        }
    }
}
