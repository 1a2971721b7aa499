using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

public enum StandInKind { Notice, ZoomView, HintBoard, AnswerBoard, WatchAds, WatchAdsAnswer }

/// <summary>
/// A plain board that keeps the hub's roads whole until the real board of its kind exists: it sends what that
/// board sends when it opens and closes, and destroys itself on close.
/// </summary>
public sealed class StandInBoard : Component
{
    public StandInKind m_Kind;
    /// <summary>Shows the item number of a close-up, when set.</summary>
    public Text? m_Label;
    [ItemNo(None = -1)] public int m_ItemNo = -1;
    private bool _closing;

    protected override void Start()
    {
        switch (m_Kind)
        {
            case StandInKind.ZoomView:
                SendToTag(UIController.TagName, "UnDispMenuButtonForZoomBoard");
                break;
            case StandInKind.HintBoard:
            case StandInKind.AnswerBoard:
                SendToTag(UIController.TagName, "DispHintUI");
                if (m_Kind == StandInKind.HintBoard) SendToTag("ItemController", "SetActiveItemSlot", false);
                break;
        }
    }

    /// <summary>Receiver of "DispItem" on the generic close-up.</summary>
    public void DispItem(ZoomItemInfo info)
    {
        m_ItemNo = info.itemNo;
        if (m_Label != null) m_Label.Value = $"Item {info.itemNo}";
    }

    /// <summary>Receiver of "CloseProc" (the hub closes an open hint board before the answer board).</summary>
    public void CloseProc() => Close();

    public void OnCloseButton()
    {
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        Close();
    }

    public void OnOKButton()
    {
        SendToTag("AudioMixerController", "PlaySystemButtonTapSound");
        var debug = World.IsDevelopmentBuild || ApplicationController.onDebugMode;
        if (m_Kind == StandInKind.WatchAds)
        {
            if (debug) SendToTag(UIController.TagName, "DispHintBoard");
            else SendToTag("AdController", "ShowMovieAds");
        }
        else if (m_Kind == StandInKind.WatchAdsAnswer)
        {
            if (debug) SendToTag(UIController.TagName, "DispAnswerBoard");
            else SendToTag("AdController", "ShowMovieAdsForAnswer");
        }
        Close();
    }

    private void Close()
    {
        if (_closing) return;
        _closing = true;
        switch (m_Kind)
        {
            case StandInKind.ZoomView:
                SendToTag(UIController.TagName, "DispMenuButtonForZoomBoard");
                break;
            case StandInKind.HintBoard:
                SendToTag(UIController.TagName, "UnDispHintUI");
                SendToTag("ItemController", "SetActiveItemSlot", true);
                break;
            case StandInKind.AnswerBoard:
                SendToTag(UIController.TagName, "UnDispHintUI");
                break;
        }
        Destroy(GameObject);
    }
}
