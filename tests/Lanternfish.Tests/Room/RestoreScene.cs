using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

/// <summary>Stands in for a prop the room rebuild talks to: records the init messages it receives, by object.</summary>
public sealed class PropProbe : Component
{
    public List<string>? Into;
    private void Add(string m) => Into?.Add($"{Name}:{m}");
    public void InitCharacter() => Add("InitCharacter");
    public void UnDispSakana() => Add("UnDispSakana");
    public void InitSensuikan() => Add("InitSensuikan");
    public void InitSlot() => Add("InitSlot");
    public void InitSakana() => Add("InitSakana");
}

/// <summary>Stands in for the application controller's one message on the rebuild's road.</summary>
public sealed class PositionsReset : Component
{
    public int Count;
    public void NoSaveGameDataInit()
    {
        Count++;
        ApplicationController.ResetUnsavedPositions();
    }
}

/// <summary>The café's real room and pools over a headless world, with probes on the props the rebuild sends to.</summary>
public sealed class RestoreScene : IDisposable
{
    public static string RepoAssets => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../assets"));

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameObject Root { get; }
    public RoomController Room { get; }
    public List<string> Sent { get; } = new();
    public PositionsReset Positions { get; }

    public RestoreScene()
    {
        ApplicationController.ResetForTests();
        Host = new HeadlessHost { FrameTime = 0.1f };
        World.SetService(new AssetDatabase(RepoAssets));
        var db = World.Service<AssetDatabase>();
        Root = TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Room"), World);
        TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Pools"), World);
        Room = Root.GetComponent<RoomController>()!;
        Positions = new GameObject(World, "App") { Tag = "ApplicationController" }.AddComponent<PositionsReset>();
        Probe(Obj("Character/SakanaController"));
        foreach (var path in new[] { "Character/chara_robo", "Character/MadoSakana", "Character/chara_kame", "Character/chara_iruka",
                     "Character/iruka_sensuikan", "slot_dai" })
            Probe(Obj(path));
        for (int k = 1; k <= 4; k++)
        {
            Probe(Obj($"Character/chara_chin_anago{k}"));
            Probe(Obj($"Character/chara_tako/chara_tako{k}"));
        }
        Host.LogRecorder.Clear();
    }

    private void Probe(GameObject go) => go.AddComponent<PropProbe>().Into = Sent;

    public GameObject Obj(string path) => Root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no room object {path}");

    public bool Shown(string path) => Obj(path).ActiveSelf;

    /// <summary>A rebuild from the state as it stands, with the messages of this rebuild alone in <see cref="Sent"/>.</summary>
    public void SetRoom()
    {
        Sent.Clear();
        Root.SendMessage("SetRoom");
    }

    public static void Set(params int[] events)
    {
        foreach (var e in events) ApplicationController.eventInfo[e] = true;
    }

    public IEnumerable<Transform> LiveEffects(string pool) =>
        Pool.Get(World, pool).Root.Children.Where(c => c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed);

    /// <summary>Every object of the room and the pools: shown or not, pose, and what its renderer draws.</summary>
    public List<string> Snapshot()
    {
        var lines = new List<string>();
        Walk(Root.Transform, lines);
        // Pooled instances are interchangeable: which one a spawn hands out does not matter, only what is out where.
        var pooled = new List<string>();
        foreach (var pool in new[] { RoomController.EffectPool, "ScenePool" }) Walk(Pool.Get(World, pool).Root, pooled);
        pooled.Sort(StringComparer.Ordinal);
        return [.. lines, .. pooled];
    }

    private static void Walk(Transform t, List<string> lines, Animator? under = null)
    {
        // The parts a character's clips move are its pose of the moment, not the room's state: under an animator only
        // what is shown counts, beside the animator's flags (its state follows them in the next frame).
        if (under != null)
        {
            lines.Add($"{t.Path} {t.GameObject.ActiveSelf}");
            foreach (var c in t.Children) Walk(c, lines, under);
            return;
        }
        var line = $"{t.Path} {t.GameObject.ActiveSelf} {Round(t.LocalPosition)} {Round(Quat.ToEuler(t.LocalRotation))}";
        if (t.GameObject.GetComponent<Animator>() is { } anim)
        {
            var flags = anim.Controller?.Parameters.Where(p => p.Kind == AnimatorParameterKind.Bool).Select(p => $"{p.Name}={anim.GetBool(p.Name)}") ?? [];
            lines.Add(line + " " + string.Join(",", flags));
            foreach (var c in t.Children) Walk(c, lines, anim);
            return;
        }
        if (t.GameObject.GetComponent<MeshRenderer>() is { } r)
        {
            var m = r.SharedMaterial;
            line += $" {m.Color.ToHex()} {m.EmissionColor.ToHex()} {m.Texture?.GetHashCode()}";
        }
        lines.Add(line);
        foreach (var c in t.Children) Walk(c, lines);
    }

    private static string Round(Vector3 v) => $"({v.X:F4},{v.Y:F4},{v.Z:F4})";

    public void Dispose()
    {
        Host.Dispose();
        ApplicationController.ResetForTests();
    }
}
