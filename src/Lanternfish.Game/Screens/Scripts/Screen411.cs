using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// The aquarium door's lock: four height switches, each stepping through four heights, and the keyhole. With the
/// silver key and the switches at 3, 1, 0, 2 the door opens (event 32, the key spent, screen 413); any other setting
/// shows the key refused (screen 412) and keeps key and switches as they are.
/// </summary>
public sealed class Screen411 : Component
{
    public static readonly int[] Answer = { 3, 1, 0, 2 };
    public const float SwitchMoveTime = 0.2f;

    public GameObject?[] m_SwitchObj = new GameObject?[4];
    /// <summary>The switches' local heights for the values 0 to 3.</summary>
    public float[] m_SwitchPos = { -0.360683f, -0.3419f, -0.3218f, -0.3021f };

    protected override void Awake()
    {
        var room = FindWithTag(RoomController.RoomTag)?.Transform;
        for (int k = 0; k < m_SwitchObj.Length; k++)
            m_SwitchObj[k] = room?.Find($"tobira_suiso/tobira_suiso_switch{k + 1}")?.GameObject;
        if (m_SwitchObj.Any(s => s is null)) Log.Error($"{this}: the aquarium door's switches are not all in the room");
    }

    public void OnSwitchButton1() => OnSwitch(0);
    public void OnSwitchButton2() => OnSwitch(1);
    public void OnSwitchButton3() => OnSwitch(2);
    public void OnSwitchButton4() => OnSwitch(3);

    private void OnSwitch(int k)
    {
        var values = ApplicationController.silverKeyTakasa4Pass;
        values[k] = (values[k] + 1) % m_SwitchPos.Length;
        SendToTag("AudioMixerController", "PlaySwitchSound");
        m_SwitchObj[k]?.Transform.DoLocalMoveY(m_SwitchPos[values[k]], SwitchMoveTime);
    }

    public void OnKeyButton()
    {
        if (ApplicationController.itemInfo[Item.SILVER_KEY] != ItemInfo.SELECT_ITEM)
        {
            SendToTag("AudioMixerController", "PlayLockKeySound");
            return;
        }
        if (ApplicationController.silverKeyTakasa4Pass.SequenceEqual(Answer))
        {
            ApplicationController.SaveEventInfoProc(32);
            SendToTag("ItemController", "DeleteItem", Item.SILVER_KEY);
            SendToTag(PanelWall.TagName, "OnScreenButton", 413);
        }
        else SendToTag(PanelWall.TagName, "OnScreenButton", 412);
    }
}
