using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.State;

/// <summary>
/// A headless world over a given store, with the game state back at its process-start values and the system
/// language fixed to English, so no test depends on the machine's locale or on an earlier test.
/// </summary>
public abstract class StateTestBase : IDisposable
{
    protected const int BuildVersion = 5;
    protected const int BuildNumber = 42;

    protected HeadlessHost Host { get; private set; }
    protected MemoryPreferenceStore Store { get; private set; }
    protected ScriptedRandom Random { get; } = new();

    protected StateTestBase()
    {
        ApplicationController.ResetForTests();
        SystemLocale.Override = SystemLanguage.English;
        DataSheets.ClearCache();
        SetCameraPos.ForgetReports();
        Store = new MemoryPreferenceStore();
        Host = NewHost(Store);
    }

    protected HeadlessHost NewHost(IPreferenceStore store)
    {
        var host = new HeadlessHost(store);
        host.World.Random = Random;
        return host;
    }

    /// <summary>A fresh store and world: what a new process over the same store file sees.</summary>
    protected void UseStore(MemoryPreferenceStore store)
    {
        Host.Dispose();
        Store = store;
        Host = NewHost(store);
    }

    protected void Load() => ApplicationController.DataLoadProc(BuildVersion, BuildNumber);

    protected static string Digits(params int[] v) => string.Concat(v);

    public virtual void Dispose()
    {
        Host.Dispose();
        SystemLocale.Override = null;
        ApplicationController.ResetForTests();
    }
}

/// <summary>System.Random that gives queued answers to ranged draws, then falls back to a seeded sequence.</summary>
public sealed class ScriptedRandom : Random
{
    private readonly Queue<int> _next = new();
    private readonly Random _fallback = new(7);
    public List<(int Min, int Max)> Draws { get; } = new();

    public void Queue(params int[] values) { foreach (var v in values) _next.Enqueue(v); }

    public override int Next(int minValue, int maxValue)
    {
        Draws.Add((minValue, maxValue));
        return _next.Count > 0 ? _next.Dequeue() : _fallback.Next(minValue, maxValue);
    }
}
