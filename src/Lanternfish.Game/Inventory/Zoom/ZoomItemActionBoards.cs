using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// The soda bottle, closed or opened. With the opener selected, a tap opens it: the opener levers the cap off, the
/// opener is used up and the bottle becomes the opened one in its place in the bar.
/// </summary>
public sealed class ZoomItemWaterBoard : ZoomItem3DBoard
{
    /// <summary>The bottle opened (its cap gone for good).</summary>
    public const int OpenEvent = 15;
    public const float TweenDelay = 1f;
    public const float TweenTime = 1f;
    public const float EndWait = 1f;

    public static readonly Vector3 RestPos = new(0, 3.976f, 1.466f);
    public static readonly Vector3 RestRot = new(290, 0, 0);
    public static readonly Vector3 CapPos = new(0, 0.170623f, 0);
    public static readonly Vector3 OpeningPos = new(0, 3.9762f, 1.466f);
    public static readonly Vector3 OpeningRot = new(346.17f, 0, 0);
    public static readonly Vector3 OpenerPos = new(0.0018f, 4.144f, 1.4257f);
    public static readonly Vector3 OpenerRot = new(26.54f, 90, -10.29f);
    public static readonly Vector3 OpenerEndRot = new(5, 90, -10.29f);
    public static readonly Vector3 OpenerEndPos = new(-0.0001f, 4.1449f, 1.4254f);
    public static readonly Vector3 CapEndPos = new(-0.0019f, 0.1735f, 0);
    public static readonly Vector3 CapEndRot = new(0, 0, 25.64f);

    public GameObject? m_ItemWaterObj;
    public GameObject? m_OkanObj;
    public GameObject? m_SennukiObj;

    protected override GameObject? Model => m_ItemWaterObj;

    protected override void FindModels()
    {
        m_ItemWaterObj = FindModel("item_water");
        m_OkanObj = FindModel("item_water/item_water_okan");
        m_SennukiObj = FindModel("item_sennuki");
    }

    protected override void OnOpen()
    {
        if (m_ItemWaterObj is { } water)
        {
            water.SetActive(true);
            water.Transform.LocalPosition = RestPos;
            water.Transform.LocalRotation = Quat.Euler(RestRot);
        }
        if (m_OkanObj is { } cap)
        {
            cap.SetActive(!ApplicationController.eventInfo[OpenEvent]);
            cap.Transform.LocalPosition = CapPos;
            cap.Transform.LocalRotation = Quaternion.Identity;
        }
        m_SennukiObj?.SetActive(false);
        m_CloseButtonObj?.SetActive(true);
    }

    /// <summary>The item camera at a screen's camera row; nothing sends it.</summary>
    public void SetCameraPos(int screen) => PlaceItemCamera(screen);

    public void OnItemButton()
    {
        if (ApplicationController.itemInfo[Const.Item.SENNUKI] != Const.ItemInfo.SELECT_ITEM) return;
        // One opening at a time: a second tap while the opener is still selected would run it again.
        if (m_OnButton) return;
        m_OnButton = true;

        ApplicationController.SaveEventInfoProc(OpenEvent);
        SendToTag(ZoomNames.ItemTag, "SetActiveItemSlot", false);
        m_CloseButtonObj?.SetActive(false);

        if (m_ItemWaterObj is not { } water || m_OkanObj is not { } cap || m_SennukiObj is not { } opener)
        {
            // Without the models there is nothing to show; the bottle still opens.
            StartCoroutine(FinishOpening(0));
            return;
        }
        water.Transform.LocalPosition = OpeningPos;
        water.Transform.LocalRotation = Quat.Euler(OpeningRot);
        opener.SetActive(true);
        opener.Transform.LocalPosition = OpenerPos;
        opener.Transform.LocalRotation = Quat.Euler(OpenerRot);
        opener.Transform.LocalScale = Vector3.One;

        Tween.Sequence(World).SetTarget(GameObject)
            .Insert(TweenDelay, opener.Transform.DoRotate(OpenerEndRot, TweenTime).OnComplete(OnOpenerTurned))
            .Insert(TweenDelay, opener.Transform.DoLocalMove(OpenerEndPos, TweenTime))
            .Insert(TweenDelay, cap.Transform.DoLocalMove(CapEndPos, TweenTime))
            .Insert(TweenDelay, cap.Transform.DoRotate(CapEndRot, TweenTime));
    }

    private void OnOpenerTurned()
    {
        if (IsDestroyed) return;
        SendToTag(ZoomNames.AudioTag, "PlaySennukiSound");
        StartCoroutine(FinishOpening(EndWait));
    }

    private IEnumerator FinishOpening(float wait)
    {
        if (wait > 0) yield return new WaitForSeconds(wait);
        m_OkanObj?.SetActive(false);
        m_SennukiObj?.SetActive(false);
        SendToTag(ZoomNames.AudioTag, "PlayGetItemSound");
        SendToTag(ZoomNames.ItemTag, "SetActiveItemSlot", true);
        SendToTag(ZoomNames.ItemTag, "DeleteItem", Const.Item.SENNUKI);
        ItemController.ChangeItem(new ChangeItemInfo(Const.Item.WATER, Const.Item.WATER_KAISEN));
        m_CloseButtonObj?.SetActive(true);
        m_OnButton = false;
    }
}

/// <summary>The bottle opener, shown large; no action.</summary>
public sealed class ZoomItemSennukiBoard : ZoomItem3DBoard
{
    public static readonly Vector3 ShowPos = new(0, 4.0446f, 1.397f);
    public static readonly Vector3 ShowRot = new(4, 7.3f, 335);
    public static readonly Vector3 ShowScale = new(2.5f, 2.5f, 2.5f);

    public GameObject? m_ItemSennukiObj;
    protected override GameObject? Model => m_ItemSennukiObj;
    protected override void FindModels() => m_ItemSennukiObj = FindModel("item_sennuki");

    protected override void OnOpen()
    {
        if (m_ItemSennukiObj is not { } opener) return;
        opener.SetActive(true);
        opener.Transform.LocalPosition = ShowPos;
        opener.Transform.LocalRotation = Quat.Euler(ShowRot);
        opener.Transform.LocalScale = ShowScale;
    }
}

/// <summary>The finished waffle; the model shows the waffle as it was made whenever it is shown.</summary>
public sealed class ZoomItemWaffleBoard : ZoomItem3DBoard
{
    public GameObject? m_ItemObj;
    protected override GameObject? Model => m_ItemObj;
    protected override void FindModels() => m_ItemObj = FindModel("item_waffle");
}

/// <summary>
/// The pocket watch. A tap opens the lid (the first time in this view) and the hand stops at five places in turn,
/// a tick at each; the bar and the close button come back after the last.
/// </summary>
public sealed class ZoomItemKaityuTokeiBoard : ZoomItem3DBoard
{
    public const int HintEvent = 83;
    public const float LidTime = 0.5f;
    public const float LidAngle = 100f;
    public const float TurnTime = 1f;
    public const float Pause = 1.5f;
    public const float FirstStart = -648f;
    public const float ReplayStart = -792f;
    /// <summary>The four turns after the first, each added to where the hand stands.</summary>
    public static readonly float[] Turns = [144, 144, 288, 216];

    public GameObject? m_ItemObj;
    public GameObject? m_FutaObj;
    public GameObject? m_HariObj;
    public bool m_OnOpen;

    protected override GameObject? Model => m_ItemObj;

    protected override void FindModels()
    {
        m_ItemObj = FindModel("item_kaityu_tokei");
        m_FutaObj = FindModel("item_kaityu_tokei/item_kaityu_tokei_futa");
        m_HariObj = FindModel("item_kaityu_tokei/item_kaityu_tokei_hari");
        // Every new view starts with the lid closed and the hand at rest.
        if (m_FutaObj != null) m_FutaObj.Transform.LocalRotation = Quaternion.Identity;
        if (m_HariObj != null) m_HariObj.Transform.LocalRotation = Quaternion.Identity;
        m_OnOpen = false;
    }

    public void OnItemButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        ApplicationController.SaveEventInfoProc(HintEvent);
        SendToTag(ZoomNames.ItemTag, "SetActiveItemSlot", false);
        m_CloseButtonObj?.SetActive(false);
        if (m_OnOpen)
        {
            DispHint(ReplayStart);
            return;
        }
        SendToTag(ZoomNames.AudioTag, "PlayOpenKaityuTokeiSound");
        if (m_FutaObj is null)
        {
            m_OnOpen = true;
            DispHint(FirstStart);
            return;
        }
        m_FutaObj.Transform.DoLocalRotate(new Vector3(LidAngle, 0, 0), LidTime, RotateMode.LocalAxisAdd).OnComplete(() =>
        {
            if (IsDestroyed) return;
            m_OnOpen = true;
            DispHint(FirstStart);
        });
    }

    /// <summary>The hand's five turns, each 1 s with a tick at its end and 1.5 s between them.</summary>
    public void DispHint(float start)
    {
        if (m_HariObj is not { } hand)
        {
            DispItemAndCloseButton();
            return;
        }
        var seq = Tween.Sequence(World).SetTarget(GameObject);
        seq.Append(Turn(hand, start));
        foreach (var angle in Turns)
        {
            seq.AppendInterval(Pause);
            seq.Append(Turn(hand, angle));
        }
        seq.OnComplete(DispItemAndCloseButton);
    }

    private Tween Turn(GameObject hand, float angle) =>
        hand.Transform.DoLocalRotate(new Vector3(0, 0, angle), TurnTime, RotateMode.LocalAxisAdd)
            .OnComplete(() => SendToTag(ZoomNames.AudioTag, "PlayStopKaityuTokeiHariSound"));

    public void DispItemAndCloseButton()
    {
        SendToTag(ZoomNames.ItemTag, "SetActiveItemSlot", true);
        m_CloseButtonObj?.SetActive(true);
        m_OnButton = false;
    }
}
