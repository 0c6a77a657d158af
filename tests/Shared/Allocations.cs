namespace Tests.Shared;

/// <summary>
/// Measures what a piece of code allocates on the calling thread. The runtime itself may allocate
/// once while it recompiles a hot loop, so a round is repeated and the fewest bytes of any round
/// count: code that allocates on every call allocates in every round.
/// </summary>
public static class Allocations
{
    public static long Fewest(Action round, int rounds = 5)
    {
        round();
        long fewest = long.MaxValue;
        for (int i = 0; i < rounds && fewest > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            round();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
