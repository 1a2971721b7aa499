namespace Lanternfish.Desktop;

/// <summary>
/// The .NET heap. Its own collections keep the regions a burst of allocation committed (28 MiB after the first
/// scene is read, of which 12 are live), and the game allocates too little afterwards for them to be reused soon. A
/// compacting collection that decommits them gives 15-20 MiB back to the system; it takes 10-15 ms.
/// </summary>
internal static class ManagedHeap
{
    /// <summary>
    /// Bytes allocated since the last compaction that make one worth its pause. The window goes still many times a
    /// minute in play; this keeps compactions to a few a minute at most, and to none while the game sits still.
    /// </summary>
    public const long Worth = 4 << 20;

    private static long _allocatedAtCompact;

    /// <summary>Whether enough was allocated since the last compaction for another one.</summary>
    public static bool Due => GC.GetTotalAllocatedBytes() - _allocatedAtCompact >= Worth;

    public static void Compact()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _allocatedAtCompact = GC.GetTotalAllocatedBytes();
    }
}
