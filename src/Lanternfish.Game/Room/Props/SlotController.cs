using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;

namespace Lanternfish.Game.Room;

/// <summary>
/// The slot machine on its stand (tag "SlotController"): three coin slots with their lamps, the lever, three reels
/// and the return tray. Coins fed in are kept in the game state and stored at once; the reels stop on the coins fed
/// in, so only coins 1, 5 and 9 together stop all three on their first position and pay out the last key. Every coin
/// and the key shown moving or lying in the tray come from the pool "ScenePool" and go back to it.
/// </summary>
public sealed class SlotController : Component
{
    public const string TagName = "SlotController";
    public const string LastKeyTemplate = "anime_slot_lastkey";
    /// <summary>Degrees a reel turns each fixed step.</summary>
    public const float ReelStep = 5f;
    /// <summary>Degrees between two stop positions of a reel.</summary>
    public const float StopAngle = 40f;

    public MeshRenderer?[] m_SlotCoinLampRenderer = new MeshRenderer?[3];
    public Color m_SlotCoinLampOnColor = Bytes(82, 238, 78, 255);
    public Color m_SlotCoinLampOffColor = Bytes(100, 111, 100, 255);
    public GameObject? m_SlotLeverObj;
    public GameObject?[] m_SlotReelObj = new GameObject?[3];
    public string[] m_PoolCoinName =
        { "insert_coin1", "insert_coin2", "insert_coin3", "insert_coin4", "insert_coin5", "insert_coin6", "insert_coin7", "insert_coin8", "insert_coin9" };

    /// <summary>The reel strips: the coin item at each stop position of reel 1, 2 and 3.</summary>
    internal static readonly int[] m_ReelNarabiTBL1 = Strip(1, 6, 3, 2, 4, 8, 7, 9, 5);
    internal static readonly int[] m_ReelNarabiTBL2 = Strip(5, 8, 6, 7, 2, 9, 3, 4, 1);
    internal static readonly int[] m_ReelNarabiTBL3 = Strip(9, 7, 4, 5, 3, 6, 8, 1, 2);

    public int[] m_StopReelIndex = new int[3];
    public bool[] setReel = new bool[3];
    public bool m_TurnReel1, m_TurnReel2, m_TurnReel3;
    public bool m_StopReel1, m_StopReel2, m_StopReel3;
    public Transform? m_ReturnCoin1Transform, m_ReturnCoin2Transform, m_ReturnCoin3Transform;
    public Transform? m_LastKeyTransform;
    public AudioSource? m_AudioSource;

    // Run time only: the coin on its way into the slot, the lever's busy flag, and every tween this machine runs on
    // pooled models (they live under the pool's root, where a room rebuild does not reach them).
    private Transform? _dropCoin;
    private bool _leverMoving;
    private readonly List<Tween> _tweens = new();

    internal static readonly Vector3 CoinDropPos = new(-1.303949f, 1.14287f, 11.9105f);
    internal const float CoinDropEndHeight = 0.9728f;
    internal static readonly Vector3[] TrayCoinPos = { new(-1.6927f, 0.4912f, 11.9105f), new(-1.6778f, 0.4986f, 11.9776f), new(-1.668f, 0.486f, 11.8045f) };
    internal static readonly Vector3[] TrayCoinRot = { new(0, 0, -90), new(8.78f, 0, -90), new(0, 0, -90) };
    internal static readonly Vector3[] ReturnCoinSpawnPos = { new(-1.4746f, 0.6219f, 11.9105f), new(-1.475f, 0.6219f, 12f), new(-1.471f, 0.622f, 11.8045f) };
    internal static readonly Vector3[] ReturnCoinSlidePos = { new(-1.6306f, 0.5151f, 11.9105f), new(-1.624f, 0.52f, 12f), new(-1.6272f, 0.5152f, 11.8045f) };
    internal static readonly float[] ReturnCoinRollTime = { 0.2f, 0.8f, 0.4f };
    internal static readonly Vector3 ReturnCoinSpawnRot = new(0, 0, -55.6f);
    internal static readonly Vector3 LastKeyPos = new(-1.692351f, 0.49631f, 11.87107f);
    internal static readonly Vector3 LastKeySpawnPos = new(-1.491f, 0.624f, 11.87107f);
    internal static readonly Vector3 LastKeySlidePos = new(-1.6468f, 0.5152f, 11.87107f);
    internal static readonly Vector3 LastKeySpawnRot = new(0, 0, 34.97f);

    private static int[] Strip(params int[] coins) => coins.Select(n => Item.COIN1 - 1 + n).ToArray();

    private static Color Bytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    private static Pool ScenePool(World w) => Pool.Get(w, RoomController.ScenePool);

    private static bool Ev(int e) => ApplicationController.eventInfo[e];

    protected override void Awake()
    {
        for (int i = 0; i < 3; i++)
        {
            m_SlotCoinLampRenderer[i] = Child($"slot_coin_lamp{i + 1}")?.GetComponent<MeshRenderer>();
            m_SlotReelObj[i] = Child($"slot_drum{i + 1}");
        }
        m_SlotLeverObj = Child("slot_lever");
        m_AudioSource = GetComponent<AudioSource>();
    }

    private GameObject? Child(string name)
    {
        var go = Transform.Find(name)?.GameObject;
        if (go is null) Log.Error($"{this}: no child \"{name}\"");
        return go;
    }

    // ---- the rebuild ----------------------------------------------------------------------------------------

    /// <summary>
    /// Receiver of "InitSlot": the machine from the game state. Whatever it was doing stops first; a play cut off
    /// with three coins in the slots is settled from the coins alone, as a win or a loss, without spinning.
    /// </summary>
    public void InitSlot()
    {
        StopAllCoroutines();
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
        _leverMoving = false;
        m_AudioSource?.Stop();
        var pool = ScenePool(World);
        if (pool.IsSpawned(_dropCoin)) pool.Despawn(_dropCoin!);
        _dropCoin = null;

        m_TurnReel1 = m_TurnReel2 = m_TurnReel3 = false;
        m_StopReel1 = m_StopReel2 = m_StopReel3 = false;
        SetLamps();
        if (m_SlotLeverObj is not null) m_SlotLeverObj.Transform.LocalRotation = Quaternion.Identity;
        for (int k = 0; k < 3; k++)
            if (m_SlotReelObj[k] is { } reel)
                reel.Transform.LocalRotation = ReelRotation(Ev(86) ? 0 : ApplicationController.slotReelPos[k]);
        ReturnTrayModels();
        if (m_LastKeyTransform is not null && pool.IsSpawned(m_LastKeyTransform)) pool.Despawn(m_LastKeyTransform);
        m_LastKeyTransform = null;

        if (ApplicationController.returnCoin.Any(c => c != 0)) DispReturnCoins();
        else CheckInitReigaiProc();
        if (Ev(86) && !Ev(87))
            m_LastKeyTransform = Spawn(LastKeyTemplate, LastKeyPos, Quaternion.Identity);
    }

    /// <summary>A play cut off after the third coin: the win or the loss those coins make, stored.</summary>
    internal void CheckInitReigaiProc()
    {
        var slots = ApplicationController.insertCoin;
        if (slots.Any(c => c == 0)) return;
        SetLampsOff();
        if (IsWinningSet(slots))
        {
            ApplicationController.SaveEventInfoProc(86);
            Array.Clear(slots);
            ApplicationController.SaveSlotCoinProc();
            foreach (var reel in m_SlotReelObj)
                if (reel is not null) reel.Transform.LocalRotation = Quaternion.Identity;
            return;
        }
        slots.CopyTo(ApplicationController.returnCoin, 0);
        Array.Clear(slots);
        ApplicationController.SaveSlotCoinProc();
        DispReturnCoins();
    }

    /// <summary>Coins 1, 5 and 9, in any slot order.</summary>
    public static bool IsWinningSet(IReadOnlyList<int> coins) =>
        coins.Count == 3 && coins.Contains(Item.COIN1) && coins.Contains(Item.COIN5) && coins.Contains(Item.COIN9);

    /// <summary>The tray's coins lying at their rest poses.</summary>
    private void DispReturnCoins()
    {
        var r = ApplicationController.returnCoin;
        m_ReturnCoin1Transform = SpawnCoin(r[0], TrayCoinPos[0], Quat.Euler(TrayCoinRot[0]));
        m_ReturnCoin2Transform = SpawnCoin(r[1], TrayCoinPos[1], Quat.Euler(TrayCoinRot[1]));
        m_ReturnCoin3Transform = SpawnCoin(r[2], TrayCoinPos[2], Quat.Euler(TrayCoinRot[2]));
    }

    private void ReturnTrayModels()
    {
        var pool = ScenePool(World);
        foreach (var t in new[] { m_ReturnCoin1Transform, m_ReturnCoin2Transform, m_ReturnCoin3Transform })
            if (t is not null && pool.IsSpawned(t)) pool.Despawn(t);
        m_ReturnCoin1Transform = m_ReturnCoin2Transform = m_ReturnCoin3Transform = null;
    }

    // ---- feeding coins ----------------------------------------------------------------------------------------

    /// <summary>
    /// Receiver of "InsertCoinProc": the coin goes into the first empty slot and drops in. With every slot taken the
    /// coin is refused before anything happens: it stays selected and the locked sound plays.
    /// </summary>
    public void InsertCoinProc(int coin)
    {
        if (coin < Item.COIN1 || coin > Item.COIN9)
        {
            Log.Error($"{this}: InsertCoinProc with {coin}, which is not a coin");
            return;
        }
        var slot = Array.IndexOf(ApplicationController.insertCoin, 0);
        if (slot < 0)
        {
            SendToTag("AudioMixerController", "PlayLockKeySound");
            return;
        }
        SendToTag("ItemController", "PutItem", coin);
        SendToTag("UIController", "StartCinema");
        ApplicationController.insertCoin[slot] = coin;
        ApplicationController.SaveSlotCoinProc();

        var model = SpawnCoin(coin, CoinDropPos, Quaternion.Identity);
        SendToTag("AudioMixerController", "PlayInsertCoinSound");
        if (model is null)
        {
            CoinDropped(null);
            return;
        }
        _dropCoin = model;
        Track(model.DoLocalMove(model.LocalPosition with { Y = CoinDropEndHeight }, 0.6f).OnComplete(() => CoinDropped(model)));
    }

    private void CoinDropped(Transform? model)
    {
        var pool = ScenePool(World);
        if (model is not null && pool.IsSpawned(model)) pool.Despawn(model);
        if (_dropCoin == model) _dropCoin = null;
        SetLamps();
        if (ApplicationController.insertCoin.All(c => c != 0)) StartCoroutine(CoMoveScreen(785, 1f));
        else SendToTag("UIController", "EndCinema");
    }

    private IEnumerator CoMoveScreen(int screenNo, float wait)
    {
        yield return new WaitForSeconds(wait);
        SendToTag("PanelWall", "OnScreenButton", screenNo);
    }

    // ---- the lever and the reels ------------------------------------------------------------------------------

    /// <summary>Pulls the lever down and lets it spring back, then screen 786. A pull while the lever moves is dropped.</summary>
    public void MoveLever()
    {
        if (_leverMoving || m_SlotLeverObj is not { } lever) return;
        _leverMoving = true;
        SendToTag("AudioMixerController", "PlaySlotLeverSound");
        var seq = Tween.Sequence(World).SetTarget(GameObject);
        seq.Append(lever.Transform.DoRotate(new Vector3(0, 0, 55), 0.3f));
        seq.Append(lever.Transform.DoRotate(Vector3.Zero, 0.5f).SetDelay(0.1f));
        seq.OnComplete(() =>
        {
            _leverMoving = false;
            SendToTag("PanelWall", "OnScreenButton", 786);
        });
        Track(seq);
    }

    /// <summary>Chooses where the reels stop, puts the lamps out and spins them. A spin already running goes on alone.</summary>
    public void TurnReel()
    {
        if (Spinning) return;
        SetReelIndex();
        SetLampsOff();
        StartCoroutine(CoTurnReel());
    }

    private bool Spinning => m_TurnReel1 || m_TurnReel2 || m_TurnReel3 || m_StopReel1 || m_StopReel2 || m_StopReel3;

    /// <summary>
    /// Coins 1, 5 and 9 fix reels 1, 2 and 3 at position 0; each other coin, in slot order, stops the first reel not
    /// yet fixed where that coin stands on its strip; a reel no coin fixes stops at position 1.
    /// </summary>
    public void SetReelIndex()
    {
        Array.Clear(setReel);
        var coins = ApplicationController.insertCoin;
        foreach (var c in coins)
        {
            var reel = c switch { Item.COIN1 => 0, Item.COIN5 => 1, Item.COIN9 => 2, _ => -1 };
            if (reel < 0) continue;
            m_StopReelIndex[reel] = 0;
            setReel[reel] = true;
        }
        foreach (var c in coins)
        {
            if (c is 0 or Item.COIN1 or Item.COIN5 or Item.COIN9) continue;
            var reel = Array.IndexOf(setReel, false);
            if (reel < 0) break;
            setReel[reel] = true;
            m_StopReelIndex[reel] = Array.IndexOf(Strips[reel], c);
            if (reel == 1) Log.Info("_itemNo = " + c);
        }
        for (int k = 0; k < 3; k++)
        {
            if (setReel[k]) continue;
            Log.Info("<color=red>ERROR => slot reel</color>");
            setReel[k] = true;
            m_StopReelIndex[k] = 1;
        }
    }

    private static readonly int[][] Strips = { m_ReelNarabiTBL1, m_ReelNarabiTBL2, m_ReelNarabiTBL3 };

    /// <summary>The spin schedule: the reels start 0.8 s apart and begin to settle at 2.6, 3.6 and 4.6 s.</summary>
    private IEnumerator CoTurnReel()
    {
        m_AudioSource?.Play();
        m_TurnReel1 = true;
        yield return new WaitForSeconds(0.8f);
        m_TurnReel2 = true;
        yield return new WaitForSeconds(0.8f);
        m_TurnReel3 = true;
        yield return new WaitForSeconds(1.0f);
        m_TurnReel1 = false;
        m_StopReel1 = true;
        yield return new WaitForSeconds(1.0f);
        m_TurnReel2 = false;
        m_StopReel2 = true;
        yield return new WaitForSeconds(1.0f);
        m_TurnReel3 = false;
        m_StopReel3 = true;
    }

    /// <summary>The reels move on the fixed step: free reels turn, settling reels turn until they meet their stop.</summary>
    protected override void FixedUpdate()
    {
        if (m_TurnReel1) Turn(0);
        if (m_TurnReel2) Turn(1);
        if (m_TurnReel3) Turn(2);
        var settled = false;
        if (m_StopReel1 && Settle(0)) { m_StopReel1 = false; settled = true; }
        if (m_StopReel2 && Settle(1)) { m_StopReel2 = false; settled = true; }
        if (m_StopReel3 && Settle(2)) { m_StopReel3 = false; settled = true; }
        // The win is read once the last reel has stopped, whichever reel that is.
        if (settled && !Spinning)
        {
            m_AudioSource?.Stop();
            StartCoroutine(CheckReal());
        }
    }

    private void Turn(int k)
    {
        if (m_SlotReelObj[k] is { } reel) reel.Transform.LocalRotation *= Quat.Euler(0, 0, ReelStep);
    }

    /// <summary>True when reel k has reached its stop (and is put there exactly); else it turns on one step.</summary>
    private bool Settle(int k)
    {
        var target = ReelRotation(m_StopReelIndex[k]);
        if (m_SlotReelObj[k] is not { } reel)
        {
            ApplicationController.slotReelPos[k] = m_StopReelIndex[k];
            return true;
        }
        if (Quat.Angle(reel.Transform.Rotation, target) <= 1f)
        {
            reel.Transform.Rotation = target;
            ApplicationController.slotReelPos[k] = m_StopReelIndex[k];
            SendToTag("AudioMixerController", "PlayStopSlotReelSound");
            return true;
        }
        Turn(k);
        return false;
    }

    internal static Quaternion ReelRotation(int stop) => Quat.Euler(0, 0, StopAngle * stop);

    /// <summary>1 s after the reels have stopped: every reel on position 0 wins (screen 788), anything else loses (787).</summary>
    private IEnumerator CheckReal()
    {
        yield return new WaitForSeconds(1f);
        if (ApplicationController.slotReelPos.All(p => p == 0))
        {
            ApplicationController.SaveEventInfoProc(86);
            SendToTag("PanelWall", "OnScreenButton", 788);
        }
        else SendToTag("PanelWall", "OnScreenButton", 787);
    }

    // ---- after the play ---------------------------------------------------------------------------------------

    /// <summary>
    /// A lost play: the three coins move to the tray (both stored with one flush) and roll out; screen 783.
    /// With the slots already empty there is nothing to return: the tray keeps what it holds and its view follows.
    /// </summary>
    public void ReturnCoinProc()
    {
        var slots = ApplicationController.insertCoin;
        if (slots.All(c => c == 0))
        {
            SendToTag("PanelWall", "OnScreenButton", 783);
            return;
        }
        ReturnTrayModels();
        slots.CopyTo(ApplicationController.returnCoin, 0);
        Array.Clear(slots);
        ApplicationController.SaveSlotCoinProc();

        var r = ApplicationController.returnCoin;
        var spin = Quat.Euler(ReturnCoinSpawnRot);
        var coins = new Transform?[3];
        for (int i = 0; i < 3; i++) coins[i] = SpawnCoin(r[i], ReturnCoinSpawnPos[i], spin);
        (m_ReturnCoin1Transform, m_ReturnCoin2Transform, m_ReturnCoin3Transform) = (coins[0], coins[1], coins[2]);

        var seq = Tween.Sequence(World).SetTarget(GameObject);
        var first = true;
        for (int i = 0; i < 3; i++)
        {
            var part = coins[i] is { } c ? (Tween)c.DoLocalMove(ReturnCoinSlidePos[i], 0.5f) : Idle(0.5f);
            if (first) seq.Append(part); else seq.Join(part);
            first = false;
        }
        var roll = coins[0] is { } c0 ? (Tween)c0.DoLocalMove(TrayCoinPos[0], ReturnCoinRollTime[0]) : Idle(ReturnCoinRollTime[0]);
        roll.OnStart(() => SendToTag("AudioMixerController", "PlayDeruCoinSound"))
            .OnComplete(() => SendToTag("PanelWall", "OnScreenButton", 783));
        seq.Append(roll);
        for (int i = 0; i < 3; i++)
        {
            if (coins[i] is not { } c) continue;
            if (i > 0) seq.Join(c.DoLocalMove(TrayCoinPos[i], ReturnCoinRollTime[i]));
            seq.Join(c.DoRotate(TrayCoinRot[i], ReturnCoinRollTime[i]));
        }
        Track(seq);
    }

    /// <summary>The win: the slots are emptied (the winning coins stay spent) and the last key drops into the tray; screen 783.</summary>
    public void DetekuruLastKeyProc()
    {
        Array.Clear(ApplicationController.insertCoin);
        ApplicationController.SaveSlotCoinProc();
        var pool = ScenePool(World);
        if (m_LastKeyTransform is not null && pool.IsSpawned(m_LastKeyTransform)) pool.Despawn(m_LastKeyTransform);
        m_LastKeyTransform = Spawn(LastKeyTemplate, LastKeySpawnPos, Quat.Euler(LastKeySpawnRot));

        var seq = Tween.Sequence(World).SetTarget(GameObject);
        if (m_LastKeyTransform is { } key)
        {
            seq.Append(key.DoLocalMove(LastKeySlidePos, 0.5f));
            seq.Append(key.DoLocalMove(LastKeyPos, 0.2f)
                .OnStart(() => SendToTag("AudioMixerController", "PlayDropKeySound"))
                .OnComplete(() => SendToTag("PanelWall", "OnScreenButton", 783)));
            seq.Join(key.DoRotate(Vector3.Zero, 0.2f));
        }
        else seq.AppendCallback(() => SendToTag("PanelWall", "OnScreenButton", 783));
        Track(seq);
    }

    /// <summary>
    /// Receiver of "GetReturnCoinProc": the tray's coins go back into the inventory. With too few free places in the
    /// bar nothing moves and the locked sound plays.
    /// </summary>
    public void GetReturnCoinProc()
    {
        var r = ApplicationController.returnCoin;
        var count = r.Count(c => c != 0);
        if (count == 0) return;
        if (!ItemController.HasFreeSlots(count))
        {
            SendToTag("AudioMixerController", "PlayLockKeySound");
            return;
        }
        foreach (var c in r)
            if (c != 0) SendToTag("ItemController", "GetAgainItem", c);
        Array.Clear(r);
        ApplicationController.SaveSlotCoinProc();
        SendToTag("AudioMixerController", "PlayGetSlotCoinSound");
        ReturnTrayModels();
    }

    /// <summary>
    /// Receiver of "GetLastKeyProc": the key is taken and the six coins the win did not need leave the game. With the
    /// bar full nothing happens but the locked sound, so the key stays in the tray.
    /// </summary>
    public void GetLastKeyProc()
    {
        if (!ItemController.HasFreeSlots(1))
        {
            SendToTag("AudioMixerController", "PlayLockKeySound");
            return;
        }
        ApplicationController.SaveEventInfoProc(87);
        SendToTag("ItemController", "GetItem", Item.LAST_KEY);
        var pool = ScenePool(World);
        if (m_LastKeyTransform is not null && pool.IsSpawned(m_LastKeyTransform)) pool.Despawn(m_LastKeyTransform);
        m_LastKeyTransform = null;
        foreach (var coin in new[] { Item.COIN2, Item.COIN3, Item.COIN4, Item.COIN6, Item.COIN7, Item.COIN8 })
            SendToTag("ItemController", "DeleteItem", coin);
    }

    // ---- lamps and pooled models --------------------------------------------------------------------------------

    /// <summary>Lamp i lit while coin slot i holds a coin.</summary>
    private void SetLamps()
    {
        for (int i = 0; i < 3; i++)
            SetLamp(i, ApplicationController.insertCoin[i] != 0 ? m_SlotCoinLampOnColor : m_SlotCoinLampOffColor);
    }

    private void SetLampsOff()
    {
        for (int i = 0; i < 3; i++) SetLamp(i, m_SlotCoinLampOffColor);
    }

    private void SetLamp(int i, Color c)
    {
        if (m_SlotCoinLampRenderer[i] is { } r) r.Material.Color = c;
    }

    private Transform? SpawnCoin(int coin, Vector3 pos, Quaternion rot)
    {
        if (coin < Item.COIN1 || coin > Item.COIN9) return null;
        return Spawn(m_PoolCoinName[coin - Item.COIN1], pos, rot);
    }

    private Transform? Spawn(string template, Vector3 pos, Quaternion rot)
    {
        var pool = ScenePool(World);
        if (!pool.HasTemplate(template))
        {
            Log.Error($"{this}: pool \"{RoomController.ScenePool}\" has no template \"{template}\"");
            return null;
        }
        return pool.Spawn(template, pos, rot);
    }

    private Tween Idle(float seconds) => Tween.To(() => 0f, _ => { }, 0f, seconds).SetTarget(GameObject);

    private void Track(Tween t)
    {
        _tweens.RemoveAll(x => !x.IsActive);
        _tweens.Add(t);
    }
}
