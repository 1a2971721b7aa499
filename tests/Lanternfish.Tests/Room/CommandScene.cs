using System.Globalization;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

/// <summary>Stands in for the room's neighbours by tag: every message it takes goes into the scene's trace with the time.</summary>
public sealed class NeighbourRecorder : Component
{
    public CommandScene? Scene;
    public string Who = "";

    private void Add(string m) => Scene?.Record(Who, m);

    // The screen container.
    public void OnScreenButton(int n) => Add($"OnScreenButton {n}");
    public void UnDispMoveButton() => Add("UnDispMoveButton");
    // The interface.
    public void StartCinema() => Add("StartCinema");
    public void EndCinema() => Add("EndCinema");
    public void DispGameClear() => Add("DispGameClear");
    public void UnDispMenuButton() => Add("UnDispMenuButton");
    // The inventory.
    public void DeleteItem(int item) => Add($"DeleteItem {item}");
    public void GetItem(int item) => Add($"GetItem {item}");
    public void SetActiveItemSlot(bool on) => Add($"SetActiveItemSlot {on}");
    // The game controller and the application controller.
    public void StartReSpawnKujira() => Add("StartReSpawnKujira");
    public void NoSaveGameDataInit() => ApplicationController.ResetUnsavedPositions();
    // The sounds the room and its screens ask for.
    public void PlayOpenHirakidoSound() => Add("PlayOpenHirakidoSound");
    public void PlayOpenDoorSound() => Add("PlayOpenDoorSound");
    public void PlayOpenMetalBoxSound() => Add("PlayOpenMetalBoxSound");
    public void PlayMawasuTsumamiSwitchSound() => Add("PlayMawasuTsumamiSwitchSound");
    public void PlayDetekuruSlotSound() => Add("PlayDetekuruSlotSound");
    public void PlayUnlockKeySound() => Add("PlayUnlockKeySound");
    public void PlayLockKeySound() => Add("PlayLockKeySound");
    public void PlayCardReaderSound() => Add("PlayCardReaderSound");
    public void PlayOpenKitchenDoorSound() => Add("PlayOpenKitchenDoorSound");
    public void PlaySetItemSound() => Add("PlaySetItemSound");
    public void PlayTakoDetekuruSound() => Add("PlayTakoDetekuruSound");
    public void PlaySlideEntranceTableSound() => Add("PlaySlideEntranceTableSound");
    public void PlayMoppuFukuSound() => Add("PlayMoppuFukuSound");
    public void PlaySagaruCounterGateSound() => Add("PlaySagaruCounterGateSound");
    public void PlayCloseFloorGateSound() => Add("PlayCloseFloorGateSound");
    public void PlaySlideSaigoShikakeSound() => Add("PlaySlideSaigoShikakeSound");
    public void PlaySwitchSound() => Add("PlaySwitchSound");
    public void PlayBellSound() => Add("PlayBellSound");
    public void PlayToppingSound() => Add("PlayToppingSound");
}

/// <summary>Stands in for a character or prop of the room: what it is told goes into the trace under its name.</summary>
public sealed class CharaRecorder : Component
{
    public CommandScene? Scene;
    public string Who = "";

    private void Add(string m) => Scene?.Record(Who, m);

    public void Hikkomu() => Add("Hikkomu");
    public void Detekuru() => Add("Detekuru");
    public void InitCharacter() => Add("InitCharacter");
    public void StartMoveP1() => Add("StartMoveP1");
    public void StartMoveP2() => Add("StartMoveP2");
    public void PlayAnimeSwim() => Add("PlayAnimeSwim");
    public void MiseruHint() => Add("MiseruHint");
    public void StopSwim() => Add("StopSwim");
    public void DispHint() => Add("DispHint");
    public void DispHintLoop() => Add("DispHintLoop");
    public void StopHintLoop() => Add("StopHintLoop");
    public void StopHintAndDeleteBubble() => Add("StopHintAndDeleteBubble");
    public void StartMove() => Add("StartMove");
    public void InitSensuikan() => Add("InitSensuikan");
    public void DispSakana() => Add("DispSakana");
    public void UnDispSakana() => Add("UnDispSakana");
    public void SetPosScreen310() => Add("SetPosScreen310");
    public void SetPosScreen311() => Add("SetPosScreen311");
    public void SetPosScreen313() => Add("SetPosScreen313");
    public void EndHelpProc() => Add("EndHelpProc");
    public void InitSlot() => Add("InitSlot");
    public void InitSakana() => Add("InitSakana");
    public void UketoruJuice() => Add("UketoruJuice");
    // The waffle's close-up model and its inventory cell.
    public void SetWaffle() => Add("SetWaffle");
    public void SetCream() => Add("SetCream");
    public void SetFruits() => Add("SetFruits");
    public void SetWaffleTopping() => Add("SetWaffleTopping");
}

/// <summary>
/// The café's real room and pools on a fixed clock of 0.02 s frames, with recorders for the room's neighbours and
/// characters: every message the room (or a screen script) sends lands in <see cref="Trace"/> with its time.
/// </summary>
public sealed class CommandScene : IDisposable
{
    public const float Frame = 0.02f;

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public GameObject Root { get; }
    public RoomController Room { get; }
    public ScreenTransition Transition { get; }
    public List<(double Time, string Line)> Trace { get; } = new();
    /// <summary>When set, each trace line also records what this returns at that moment.</summary>
    public Func<string>? Snap { get; set; }
    private double _t0;

    public static readonly (string Path, string Who)[] Characters =
    [
        ("Character/chara_chin_anago1", "eel1"), ("Character/chara_chin_anago2", "eel2"), ("Character/chara_chin_anago3", "eel3"),
        ("Character/chara_chin_anago4", "eel4"), ("Character/chara_tako/chara_tako1", "tako1"), ("Character/chara_tako/chara_tako2", "tako2"),
        ("Character/chara_tako/chara_tako3", "tako3"), ("Character/chara_tako/chara_tako4", "tako4"), ("Character/chara_robo", "robo"),
        ("Character/chara_kame", "kame"), ("Character/chara_iruka", "iruka"), ("Character/chara_kujira", "kujira"),
        ("Character/chara_manta", "manta"), ("Character/chara_penguin", "penguin"), ("Character/MadoSakana", "madosakana"),
        ("Character/iruka_sensuikan", "sub"), ("slot_dai", "slot"),
    ];

    public CommandScene()
    {
        ApplicationController.ResetForTests();
        Host = new HeadlessHost { FrameTime = Frame };
        World.SetService(new AssetDatabase(RestoreScene.RepoAssets));
        // The main camera with its transition effect comes first, as in the real scene, so the room finds it.
        var cam = new GameObject(World, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        Transition = cam.AddComponent<ScreenTransition>();
        var db = World.Service<AssetDatabase>();
        Root = TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Room"), World);
        TemplateLoader.Instantiate(db.LoadRequired<Template>("Main/Pools"), World);
        Room = Root.GetComponent<RoomController>()!;
        foreach (var (tag, who) in new[] { ("PanelWall", "wall"), ("UIController", "ui"), ("AudioMixerController", "sound"),
                     ("ItemController", "item"), ("GameController", "game"), ("ApplicationController", "app") })
        {
            var r = new GameObject(World, who) { Tag = tag }.AddComponent<NeighbourRecorder>();
            r.Scene = this;
            r.Who = who;
        }
        foreach (var (path, who) in Characters)
        {
            // The characters' own scripts give way to recorders: what is traced here is the room's part alone.
            foreach (var own in Obj(path).GetComponentsInChildren<Component>(includeInactive: true))
                if (own.GetType().Namespace == typeof(RoomController).Namespace) Component.Destroy(own);
            var r = Obj(path).AddComponent<CharaRecorder>();
            r.Scene = this;
            r.Who = who;
        }
        Host.RunFrame();
        Host.LogRecorder.Clear();
    }

    /// <summary>A recorder of its own under a name, on a new object (an inventory cell) or on one of the room's.</summary>
    public GameObject Recorded(GameObject go, string who)
    {
        var r = go.AddComponent<CharaRecorder>();
        r.Scene = this;
        r.Who = who;
        return go;
    }

    public void Record(string who, string message) =>
        Trace.Add((World.Time - _t0, Snap is null ? $"{who} {message}" : $"{who} {message} | {Snap()}"));

    public GameObject Obj(string path) => Root.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no room object {path}");

    public static void Set(params int[] events)
    {
        foreach (var e in events) ApplicationController.eventInfo[e] = true;
    }

    /// <summary>The room rebuilt from the state as it stands, the trace cleared.</summary>
    public void Rebuild()
    {
        Root.SendMessage("SetRoom");
        Host.RunFrame();
        Trace.Clear();
    }

    /// <summary>Starts the clock of the trace now.</summary>
    public void Mark()
    {
        Trace.Clear();
        _t0 = World.Time;
    }

    /// <summary>Sends the command to the room with the trace's clock started, then runs the given game time.</summary>
    public void Fire(string command, double seconds)
    {
        Mark();
        Root.SendMessage(command);
        Host.RunSeconds(seconds);
    }

    public double Now => World.Time - _t0;

    public static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:0.###},{v.Y:0.###},{v.Z:0.###})");

    public void Dispose()
    {
        Host.Dispose();
        ApplicationController.ResetForTests();
    }
}
