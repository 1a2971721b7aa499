using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Game.Inventory;

/// <summary>Tags, sounds and timings the close-ups share.</summary>
public static class ZoomNames
{
    public const string Tag = "ZoomItemBoard";
    public const string HubTag = UIController.TagName;
    public const string AudioTag = "AudioMixerController";
    public const string ItemTag = ItemController.TagName;
    public const string RoomTag = "RoomController";
    public const string ItemCameraGrp = "ItemCameraGrp";
    public const string ItemObj = "itemObj";
    public const string ItemCamera = "ItemCamera";

    /// <summary>The close button's punch: the boards' strength and length.</summary>
    public const float ClosePunchTime = 0.2f;
}

/// <summary>
/// What every close-up shares: the game buttons and the screen's puzzle controls hidden while it is open (the bar
/// stays usable), and a close button that punches before the view closes, one tap at a time.
/// </summary>
public abstract class ZoomBoard : Component
{
    /// <summary>The close button's picture, punched when it is tapped.</summary>
    public GameObject? m_CloseImageObj;
    /// <summary>Busy: set by the close button (and the views' own actions); never cleared by closing.</summary>
    public bool m_OnButton;

    protected override void Start()
    {
        SendToTag(ZoomNames.HubTag, "UnDispMenuButtonForZoomBoard");
        OnOpen();
    }

    /// <summary>The view's own steps when it is first shown, after the game buttons went.</summary>
    protected virtual void OnOpen() { }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag(ZoomNames.AudioTag, "PlaySystemButtonTapSound");
        BoardMotion.Punch(this, m_CloseImageObj, ZoomNames.ClosePunchTime, Close);
    }

    /// <summary>Closes the view: its own steps, then the game buttons back, then the view gone.</summary>
    protected abstract void Close();

    protected void DestroyView()
    {
        SendToTag(ZoomNames.HubTag, "DispMenuButtonForZoomBoard");
        Destroy(GameObject);
    }

    /// <summary>A child by its path under the view, reported when the template lacks it.</summary>
    protected GameObject? Child(string path)
    {
        var go = Transform.Find(path)?.GameObject;
        if (go is null) Log.Error($"{this}: no child \"{path}\"");
        return go;
    }
}

/// <summary>The close of an item close-up: the zoomed item back in hand and the frames of unselected cells off.</summary>
public static class ZoomItems
{
    /// <summary>The first item (lowest number) on show in a close-up becomes an ordinary held item again.</summary>
    public static void ReleaseZoomedItem()
    {
        var zoomed = Array.IndexOf(ApplicationController.itemInfo, Const.ItemInfo.ZOOM_ITEM);
        if (zoomed < 0) return;
        ApplicationController.itemInfo[zoomed] = Const.ItemInfo.GET_ITEM;
        ApplicationController.SaveItemInfoProc();
    }

    /// <summary>The closing steps every item close-up takes before its own.</summary>
    public static void CloseItemView()
    {
        ReleaseZoomedItem();
        ItemController.SendToItemCells("UnDispFrameImageFromZoomBoard");
    }
}
