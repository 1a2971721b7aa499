using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Inventory;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// What the waffle counter and the fruit shelf share: a change of the carried waffle's shape, cream or fruit is
/// stored at once, then shown for a second in the close-up in front of the camera, under cinema, with a sound and a
/// puff, and the waffle's cell in the bar is drawn again.
/// </summary>
public abstract class WaffleCloseUpScreen : Component
{
    public const string PuffTemplate = "ToppingPuffEffect";
    public static readonly Vector3 PuffPos = new(-3.224f, 7.24f, 14.46f);
    public const float ChangeStep = 0.5f;

    public GameObject? m_ItemCameraGrpObj;
    public GameObject? m_ItemObj;
    /// <summary>
    /// The screen's picture of what the close-up camera draws (it draws into a texture), set in the screen's data:
    /// shown and hidden with the close-up, so the picture is never a stale one.
    /// </summary>
    public GameObject? m_ItemPictureObj;

    /// <summary>In the bar, selected or not: neither never got nor used up.</summary>
    public static bool WaffleCarried => ApplicationController.itemInfo[Item.WAFFLE] is not (ItemInfo.NO_ITEM or ItemInfo.DELETE_ITEM);

    protected override void Awake()
    {
        var room = FindWithTag(RoomController.RoomTag)?.Transform;
        m_ItemCameraGrpObj = room?.Find("ItemCameraGrp")?.GameObject;
        m_ItemObj = room?.Find("ItemCameraGrp/itemObj/item_waffle")?.GameObject;
        if (m_ItemCameraGrpObj is null || m_ItemObj is null) Log.Error($"{this}: the waffle's close-up is not in the room");
        FindMore(room);
    }

    protected virtual void FindMore(Transform? room) { }

    /// <summary>Stores the new value under its key, then shows the change with the close-up model's message.</summary>
    protected void Change(string key, int value, string modelMessage)
    {
        SendToTag("UIController", "StartCinema");
        DispItemWaffle();
        World.Prefs.SetInt(key, value);
        World.Prefs.Flush();
        StartCoroutine(CoChange(modelMessage));
    }

    private IEnumerator CoChange(string modelMessage)
    {
        yield return new WaitForSeconds(ChangeStep);
        m_ItemObj?.SendMessage(modelMessage);
        DispSoundEffect();
        yield return new WaitForSeconds(ChangeStep);
        UnDispItemWaffle();
        SendToTag("UIController", "EndCinema");
        ItemController.SendToItemCells("SetWaffleTopping");
    }

    protected void SetToppingCreamProc(int cream)
    {
        ApplicationController.waffleCreamType = cream;
        Change(K.WaffleCreamType, cream, "SetCream");
    }

    protected void SetToppingFruitsProc(int fruit)
    {
        ApplicationController.waffleFruitsType = fruit;
        Change(K.WaffleFruitsType, fruit, "SetFruits");
    }

    private void DispItemWaffle()
    {
        m_ItemCameraGrpObj?.SetActive(true);
        m_ItemObj?.SetActive(true);
        m_ItemPictureObj?.SetActive(true);
    }

    private void UnDispItemWaffle()
    {
        m_ItemPictureObj?.SetActive(false);
        m_ItemCameraGrpObj?.SetActive(false);
        m_ItemObj?.SetActive(false);
    }

    private void DispSoundEffect()
    {
        SendToTag("AudioMixerController", "PlayToppingSound");
        var pool = Pool.Get(World, RoomController.EffectPool);
        if (pool.HasTemplate(PuffTemplate)) pool.Spawn(PuffTemplate, PuffPos, Quat.Euler(90, 0, 0));
        else Log.Error($"{this}: pool \"{RoomController.EffectPool}\" has no template \"{PuffTemplate}\"");
    }
}

/// <summary>
/// The kitchen counter: the waffle is taken from the plate (not once all four tables are served, nor while one is
/// carried), its shape switched between square and round, and a cream put on it.
/// </summary>
public sealed class Screen925 : WaffleCloseUpScreen
{
    public const int AllServedEvent = 76;

    public GameObject? m_WaffleSaraObj;
    public GameObject? m_WaffleSaranoUeShikakuObj;
    public GameObject? m_WaffleSaranoUeMaruObj;

    protected override void FindMore(Transform? room)
    {
        m_WaffleSaraObj = room?.Find("waffle_sara")?.GameObject;
        m_WaffleSaranoUeShikakuObj = room?.Find("waffle_saranoue_shikaku")?.GameObject;
        m_WaffleSaranoUeMaruObj = room?.Find("waffle_saranoue_maru")?.GameObject;
        if (m_WaffleSaraObj is null || m_WaffleSaranoUeShikakuObj is null || m_WaffleSaranoUeMaruObj is null)
            Log.Error($"{this}: the counter's plate or its waffles are not in the room");
    }

    public void OnGetItemButton()
    {
        if (ApplicationController.eventInfo[AllServedEvent] || WaffleCarried) return;
        // A full bar keeps the waffle on its plate: taken without a slot it would be out of reach for good.
        if (!ItemController.HasFreeSlots(1))
        {
            SendToTag("AudioMixerController", "PlayLockKeySound");
            return;
        }
        SendToTag("ItemController", "GetItem", Item.WAFFLE);
        m_WaffleSaraObj?.SetActive(false);
        m_WaffleSaranoUeShikakuObj?.SetActive(false);
        m_WaffleSaranoUeMaruObj?.SetActive(false);
    }

    public void OnWaffleButton()
    {
        if (!WaffleCarried) return;
        var shape = ApplicationController.waffleType == Const.WaffleType.SHIKAKU ? Const.WaffleType.MARU : Const.WaffleType.SHIKAKU;
        ApplicationController.waffleType = shape;
        Change(K.WaffleType, shape, "SetWaffle");
    }

    public void OnVanillaIceButton() => Cream(Const.WaffleCreamType.VANILLA);
    public void OnChocoIceButton() => Cream(Const.WaffleCreamType.CHOCO);
    public void OnWhipCreamButton() => Cream(Const.WaffleCreamType.WHIP);

    private void Cream(int cream)
    {
        if (WaffleCarried) SetToppingCreamProc(cream);
    }
}

/// <summary>The fruit shelf beside the counter: a fruit on the carried waffle.</summary>
public sealed class Screen930 : WaffleCloseUpScreen
{
    public void OnIchigoButton() => Fruit(Const.WaffleFruitsType.ICHIGO);
    public void OnBlueberryButton() => Fruit(Const.WaffleFruitsType.BLUEBERRY);
    public void OnPineAppleButton() => Fruit(Const.WaffleFruitsType.PINEAPPLE);
    public void OnKiwiButton() => Fruit(Const.WaffleFruitsType.KIWI);

    private void Fruit(int fruit)
    {
        if (WaffleCarried) SetToppingFruitsProc(fruit);
    }
}
