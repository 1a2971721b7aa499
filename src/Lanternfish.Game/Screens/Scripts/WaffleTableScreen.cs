using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// A café table waiting for its waffle. A tap with the waffle selected serves it when its shape, cream and fruit are
/// the table's order (the table's event; the fourth table served leads on to screen 135), else shows the table's
/// cross, which goes when the screen is left.
/// </summary>
public abstract class WaffleTableScreen : Component
{
    public const int AllServedEvent = 76;
    public const int AllServedScreen = 135;

    public GameObject? m_TableWaffleObj;
    public GameObject? m_TableWaffleBatsuObj;

    /// <summary>The table, 1 to 4.</summary>
    protected abstract int Table { get; }
    protected abstract int Shape { get; }
    protected abstract int Cream { get; }
    protected abstract int Fruit { get; }

    /// <summary>The event that says this table is served: 72 to 75 for tables 1 to 4.</summary>
    public int ServedEvent => 71 + Table;

    protected override void Awake()
    {
        var room = FindWithTag(RoomController.RoomTag)?.Transform;
        m_TableWaffleObj = room?.Find($"NoBakeStaticObj/set_item_waffle{Table}")?.GameObject;
        m_TableWaffleBatsuObj = room?.Find($"NoBakeStaticObj/table_waffle_batsu{Table}")?.GameObject;
        if (m_TableWaffleObj is null || m_TableWaffleBatsuObj is null)
            Log.Error($"{this}: table {Table}'s served waffle or cross is not in the room");
    }

    public void OnWaffleButton()
    {
        if (ApplicationController.itemInfo[Item.WAFFLE] != ItemInfo.SELECT_ITEM) return;
        if (!IsOrder(ApplicationController.waffleType, ApplicationController.waffleCreamType, ApplicationController.waffleFruitsType))
        {
            m_TableWaffleBatsuObj?.SetActive(true);
            SendToTag("AudioMixerController", "PlayMissWaffleSound");
            return;
        }
        ApplicationController.SaveEventInfoProc(ServedEvent);
        SendToTag("ItemController", "DeleteItem", Item.WAFFLE);
        m_TableWaffleObj?.SetActive(true);
        SendToTag("AudioMixerController", "PlayOkuWaffleSound");
        SendToTag(RoomController.RoomTag, "DispSeisakuWaffle");
        var e = ApplicationController.eventInfo;
        if (e[72] && e[73] && e[74] && e[75])
        {
            ApplicationController.SaveEventInfoProc(AllServedEvent);
            StartCoroutine(CoMoveScreen());
        }
    }

    public bool IsOrder(int shape, int cream, int fruit) => shape == Shape && cream == Cream && fruit == Fruit;

    private IEnumerator CoMoveScreen()
    {
        SendToTag("UIController", "StartCinema");
        yield return new WaitForSeconds(1f);
        SendToTag(PanelWall.TagName, "OnScreenButton", AllServedScreen);
    }

    /// <summary>The cross shows only while the screen that showed it stays current.</summary>
    protected override void OnDestroy() => m_TableWaffleBatsuObj?.SetActive(false);
}

/// <summary>Table 1: square, whipped cream, strawberry.</summary>
public sealed class Screen520 : WaffleTableScreen
{
    protected override int Table => 1;
    protected override int Shape => Const.WaffleType.SHIKAKU;
    protected override int Cream => Const.WaffleCreamType.WHIP;
    protected override int Fruit => Const.WaffleFruitsType.ICHIGO;
}

/// <summary>Table 2: square, chocolate, kiwi.</summary>
public sealed class Screen205 : WaffleTableScreen
{
    protected override int Table => 2;
    protected override int Shape => Const.WaffleType.SHIKAKU;
    protected override int Cream => Const.WaffleCreamType.CHOCO;
    protected override int Fruit => Const.WaffleFruitsType.KIWI;
}

/// <summary>Table 3: circular, vanilla, pineapple.</summary>
public sealed class Screen510 : WaffleTableScreen
{
    protected override int Table => 3;
    protected override int Shape => Const.WaffleType.MARU;
    protected override int Cream => Const.WaffleCreamType.VANILLA;
    protected override int Fruit => Const.WaffleFruitsType.PINEAPPLE;
}

/// <summary>Table 4: circular, chocolate, blueberry.</summary>
public sealed class Screen320 : WaffleTableScreen
{
    protected override int Table => 4;
    protected override int Shape => Const.WaffleType.MARU;
    protected override int Cream => Const.WaffleCreamType.CHOCO;
    protected override int Fruit => Const.WaffleFruitsType.BLUEBERRY;
}
