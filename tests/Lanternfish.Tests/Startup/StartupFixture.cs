using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Startup;

/// <summary>Records the messages of the start sequence, in order, into one shared list.</summary>
public sealed class MessageRecorder : Component
{
    public List<string>? Into;

    private void Add(string line) => Into?.Add(line);

    public void InitUI() => Add("InitUI");
    public void DispTitle() => Add("DispTitle");
    public void UnmuteSoundVolume() => Add("UnmuteSoundVolume");
    public void MuteSoundVolume() => Add("MuteSoundVolume");
    public void SetMusicVolumeValue(float v) => Add($"SetMusicVolumeValue {v}");
    public void SetEffectVolumeValue(float v) => Add($"SetEffectVolumeValue {v}");
    public void InitAdProc() => Add("InitAdProc");
    public void GameStartInitProc() => Add("GameStartInitProc");
    public void MoveKujiraP1() => Add("MoveKujiraP1");
    public void MoveKujiraP2() => Add("MoveKujiraP2");
    public void MoveMantaP1() => Add("MoveMantaP1");
    public void MoveMantaP2() => Add("MoveMantaP2");
}

/// <summary>A headless game on the repository's assets with fresh game state.</summary>
public sealed class GameHost : IDisposable
{
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public List<string> Messages { get; } = new();

    public GameHost(IPreferenceStore? store = null, int width = 1080, int height = 1920, SystemLanguage system = SystemLanguage.English)
    {
        ApplicationController.ResetForTests();
        SystemLocale.Override = system;
        Host = new HeadlessHost(store, width, height);
    }

    /// <summary>Loads the main scene; nothing of it has started until the first frame.</summary>
    public void LoadTitle(bool withUiStub = true)
    {
        Scene.Load(World, "title");
        if (withUiStub)
        {
            // The controllers alone: the interface (the hub and the screen container) gives way to recorders.
            if (World.FindIncludingInactive("UI") is { } ui) World.DestroyImmediate(ui);
            Stub("UIController");
        }
        Record("AudioMixerController");
        Record("AdController");
    }

    /// <summary>A recording object with the tag.</summary>
    public GameObject Stub(string tag)
    {
        var go = new GameObject(World, tag + "Stub") { Tag = tag };
        go.AddComponent<MessageRecorder>().Into = Messages;
        return go;
    }

    /// <summary>Adds a recorder beside the components of the first object with the tag.</summary>
    public void Record(string tag)
    {
        var go = World.FindWithTag(tag) ?? throw new InvalidOperationException($"no object tagged {tag}");
        go.AddComponent<MessageRecorder>().Into = Messages;
    }

    public T Find<T>(string tag) where T : class =>
        World.FindWithTag(tag)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {tag}");

    public void Dispose()
    {
        Host.Dispose();
        SystemLocale.Override = null;
        ApplicationController.ResetForTests();
    }
}
