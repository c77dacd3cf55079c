namespace Tenpin.Engine;

/// <summary>
/// The managed heap's free memory. After a collection the runtime keeps the pages of emptied regions
/// committed for the allocations to come, and hands them back only as later collections run; a game at
/// rest allocates nothing, so after a load the pages the old scene used would stay with the process for
/// the whole game. After an asset clean-up (the loads end with one) a full collection that hands them
/// back runs when the heap keeps more than <see cref="HandBackAbove"/> bytes it does not use. A game's
/// end hands them back too (<see cref="Runtime.HandBackFreeMemory"/>): a whole game's collections leave
/// the heap committed well beyond its objects.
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
        HandBack();
        return true;
    }

    /// <summary>How long the last hand-back took (seconds of real time): the pause it put in its frame.</summary>
    public static double LastHandBackSeconds { get; private set; }

    /// <summary>A full collection that compacts the heap and hands every free page back.</summary>
    public static void HandBack()
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        LastHandBackSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalSeconds;
    }
}
