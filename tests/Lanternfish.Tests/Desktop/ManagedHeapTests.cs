using Lanternfish.Desktop;

namespace Lanternfish.Tests.Desktop;

public class ManagedHeapTests
{
    /// <summary>What a scene's load leaves: many small objects, some kept, in more than one region.</summary>
    private static List<byte[]> Load(int mib)
    {
        var kept = new List<byte[]>();
        for (var i = 0; i < mib * 64; i++)
        {
            var chunk = new byte[16 << 10];
            if (i % 8 == 0) kept.Add(chunk);
        }
        return kept;
    }

    [Fact]
    public void A_burst_of_garbage_is_given_back_once_and_not_compacted_again()
    {
        ManagedHeap.Compact();
        Assert.False(ManagedHeap.Due);
        var kept = Load(48);
        GC.Collect(0);   // what the heap's own collections do meanwhile: the regions stay committed
        Assert.True(ManagedHeap.Due);

        ManagedHeap.Compact();
        var after = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.InRange(after.TotalCommittedBytes - after.HeapSizeBytes, 0, 8L << 20);
        Assert.False(ManagedHeap.Due);
        GC.KeepAlive(kept);
    }
}
