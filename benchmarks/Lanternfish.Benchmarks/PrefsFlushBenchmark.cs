using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Lanternfish.Engine;

namespace Lanternfish.Benchmarks;

/// <summary>
/// One changed key flushed to the disk, as the game does after every step of progress. Each iteration is one
/// flush, so Median and Max are those of single flushes. The folder is under /tmp, on the machine's disk.
/// Journal: WAL (what the store uses) against the rollback journal, both with synchronous=FULL.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 20, iterationCount: 500, invocationCount: 1)]
[Config(typeof(Columns))]
public class PrefsFlushBenchmark
{
    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(StatisticColumn.Median, StatisticColumn.P95, StatisticColumn.Min, StatisticColumn.Max);
    }

    [Params("wal", "rollback")]
    public string Journal { get; set; } = "wal";

    private string _dir = "";
    private SqlitePreferenceStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lanternfish-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqlitePreferenceStore.Open(_dir, wal: Journal == "wal");
        // A save of about the game's size.
        for (int i = 0; i < 60; i++) _store.SetInt($"Item{i}", i);
        _store.SetString("EventInfo", new string('0', 100));
        _store.Flush();
    }

    [Benchmark]
    public void FlushOneChangedKey()
    {
        _store.SetInt("Item1", ++_n);
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}
