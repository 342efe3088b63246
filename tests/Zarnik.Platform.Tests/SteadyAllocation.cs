namespace Zarnik.Platform.Tests;

/// <summary>
/// Bytes a steady loop allocates on the calling thread. The runtime does some one-off work of its own on
/// the thread it runs on (its compiler settling in, a type loaded late), more often on a busy machine; a
/// loop that really allocates does so every time it runs, so the least of a few runs is the loop's own.
/// </summary>
internal static class SteadyAllocation
{
    public static long Bytes(Action loop, int runs = 3)
    {
        long least = long.MaxValue;
        for (int i = 0; i < runs && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            loop();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
