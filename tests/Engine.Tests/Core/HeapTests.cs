using System.Runtime.InteropServices;

namespace Tenpin.Engine.Tests;

[CollectionDefinition(nameof(HeapTests), DisableParallelization = true)]
public sealed class HeapTests { }

/// <summary>What the process hands back to the system (run alone: other tests' allocations would blur the figures).</summary>
[Collection(nameof(HeapTests))]
public class HeapTrimTests
{
    /// <summary>Memory freed in the middle of the C heap, where the heap cannot shrink by itself, is counted as free and handed back.</summary>
    [Fact]
    public unsafe void TrimsWhenMuchIsFreeInTheMiddleOfTheHeap()
    {
        if (!OperatingSystem.IsLinux() || !HasMallInfo()) return; // another C library: nothing is trimmed

        // 24 MB in blocks small enough to come from the heap itself, held in place by one block above
        // them, so that freeing them leaves a hole the heap cannot give back by shrinking
        const int blocks = 1536, size = 16 * 1024;
        var held = new IntPtr[blocks];
        for (int i = 0; i < blocks; i++) held[i] = (IntPtr)NativeMemory.Alloc(size);
        void* guard = NativeMemory.Alloc(size);
        try
        {
            for (int i = 0; i < blocks; i++) NativeMemory.Free((void*)held[i]);
            Assert.True(NativeHeap.FreeBytes >= (long)blocks * size);
            int before = NativeHeap.Trims;
            Assert.True(NativeHeap.TrimIfWorthIt());
            Assert.Equal(before + 1, NativeHeap.Trims);
        }
        finally { NativeMemory.Free(guard); }
    }

    /// <summary>
    /// A large block has pages of its own, given back the moment it is freed, even after a far larger one was
    /// freed (left to itself the C library takes each freed large block's size as its new bound, and the next
    /// screen-sized buffers come from the heap, where they leave holes).
    /// </summary>
    [Fact]
    public unsafe void LargeBlocksKeepPagesOfTheirOwn()
    {
        if (!OperatingSystem.IsLinux() || !HasMallInfo()) return;
        Assert.True(NativeHeap.KeepLargeBlocksApart());
        const int large = 2 * 1024 * 1024;
        NativeMemory.Free(NativeMemory.Alloc(8 * 1024 * 1024));
        // finalizers free native blocks of their own: none may run between the counts
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = NativeHeap.OwnPagesBytes;
        void* block = NativeMemory.Alloc(large);
        try { Assert.True(NativeHeap.OwnPagesBytes >= before + large, "the block came from the heap"); }
        finally { NativeMemory.Free(block); }
        Assert.True(NativeHeap.OwnPagesBytes < before + large, "the freed block's pages stayed with the process");
    }

    private static bool HasMallInfo()
    {
        try { return NativeLibrary.TryLoad("libc.so.6", out var lib) && NativeLibrary.TryGetExport(lib, "mallinfo2", out _); }
        catch (DllNotFoundException) { return false; }
    }

    /// <summary>
    /// A heap that keeps a lot of emptied memory committed after a collection hands it back; one that keeps
    /// little is not collected again.
    /// </summary>
    [Fact]
    public void TheManagedHeapHandsBackWhatItKeepsFreeOnlyWhenItIsALot()
    {
        ManagedHeap.HandBackIfWorthIt();
        Assert.True(ManagedHeap.UnusedBytes < ManagedHeap.HandBackAbove);
        int collections = GC.CollectionCount(2);
        Assert.False(ManagedHeap.HandBackIfWorthIt());
        Assert.Equal(collections, GC.CollectionCount(2));

        // 64 MB of small arrays and large ones, all garbage by the next collection
        var keep = new List<byte[]>();
        for (int i = 0; i < 2048; i++) keep.Add(new byte[16 * 1024]);
        for (int i = 0; i < 16; i++) keep.Add(new byte[2 * 1024 * 1024]);
        keep.Clear();
        GC.Collect();
        Assert.True(ManagedHeap.UnusedBytes >= ManagedHeap.HandBackAbove);
        Assert.True(ManagedHeap.HandBackIfWorthIt());
        Assert.True(ManagedHeap.UnusedBytes < ManagedHeap.HandBackAbove);
    }
}
