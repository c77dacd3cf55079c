namespace Tenpin.Engine;

/// <summary>
/// The managed heap's free memory. After a collection the runtime keeps the pages of emptied regions
/// committed for the allocations to come, and hands them back only as later collections run; a game at
/// rest allocates nothing, so after a load the pages the old scene used would stay with the process for
/// the whole game. After an asset clean-up (the loads end with one) a full collection that hands them
/// back runs when the heap keeps more than <see cref="HandBackAbove"/> bytes it does not use.
/// </summary>
internal static class ManagedHeap
{
    public const long HandBackAbove = 16L * 1024 * 1024;

    /// <summary>Bytes committed for the managed heap beyond what its objects took at the last collection.</summary>
    public static long UnusedBytes
    {
        get
        {
            var info = GC.GetGCMemoryInfo();
            return info.TotalCommittedBytes - info.HeapSizeBytes;
        }
    }

    /// <summary>Collects and hands back the free pages when more than <see cref="HandBackAbove"/> bytes are unused; true when it did.</summary>
    public static bool HandBackIfWorthIt()
    {
        if (UnusedBytes < HandBackAbove) return false;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return true;
    }
}
