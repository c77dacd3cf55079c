namespace Tenpin.Testing;

/// <summary>What a piece of work allocates on the calling thread, as a steady cost.</summary>
public static class Allocations
{
    /// <summary>
    /// The bytes <paramref name="work"/> allocates, the least of three rounds: a steady allocation shows in
    /// every round, the runtime's one-off work (a type first met, a method recompiled while other tests load
    /// the machine) in one round only.
    /// </summary>
    public static long Steady(Action work)
    {
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
