using System.Runtime.InteropServices;

namespace Tenpin.Engine.Tests;

public class NativeHeapTests
{
    /// <summary>
    /// Memory freed in the middle of the C heap is handed back once enough of it has been freed, and a
    /// heap whose free blocks were trimmed already is not trimmed again every time it is asked.
    /// </summary>
    [Fact]
    public unsafe void TrimsOnceEnoughHasBeenFreedAndNotAgainForTheSameFreeBlocks()
    {
        if (!OperatingSystem.IsLinux() || !HasMallInfo()) return; // another C library: nothing is trimmed

        // whatever earlier work left free is settled first
        NativeHeap.TrimIfWorthIt();
        Assert.False(NativeHeap.TrimIfWorthIt());

        // 24 MB in blocks small enough to come from the heap itself, held in place by one block above
        // them, so that freeing them leaves a hole the heap cannot give back by shrinking
        const int blocks = 1536, size = 16 * 1024;
        var held = new IntPtr[blocks];
        for (int i = 0; i < blocks; i++) held[i] = (IntPtr)NativeMemory.Alloc(size);
        void* guard = NativeMemory.Alloc(size);
        try
        {
            for (int i = 0; i < blocks; i++) NativeMemory.Free((void*)held[i]);
            int before = NativeHeap.Trims;
            Assert.True(NativeHeap.TrimIfWorthIt());
            Assert.Equal(before + 1, NativeHeap.Trims);
            Assert.False(NativeHeap.TrimIfWorthIt());
        }
        finally { NativeMemory.Free(guard); }
    }

    private static bool HasMallInfo()
    {
        try { return NativeLibrary.TryLoad("libc.so.6", out var lib) && NativeLibrary.TryGetExport(lib, "mallinfo2", out _); }
        catch (DllNotFoundException) { return false; }
    }
}
