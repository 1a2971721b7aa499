using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

public enum StandInKind { Notice, HintBoard, AnswerBoard, WatchAds, WatchAdsAnswer }

/// <summary>
/// A plain board that keeps the hub's roads whole until the real board of its kind exists: it sends what that
/// board sends when it opens and closes, and destroys itself on close.
/// </summary>
public sealed class StandInBoard : Component
{
    public StandInKind m_Kind;
    private bool _closing;

    protected override void Start()
    {
        switch (m_Kind)
        {
            case StandInKind.HintBoard:
            case StandInKind.AnswerBoard:
                SendToTag(UIController.TagName, "DispHintUI");
                if (m_Kind == StandInKind.HintBoard) SendToTag("ItemController", "SetActiveItemSlot", false);
                break;
        }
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
