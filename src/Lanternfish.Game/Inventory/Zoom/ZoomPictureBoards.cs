using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// A memo read up close. The view holds one page per memo, each named "Memo" and the event it stores; the memo's
/// button says which ("SetMemoEvent"), otherwise the view keeps the page and event set in its template.
/// </summary>
public sealed class ZoomMemoBoard : ZoomBoard
{
    public const string PagePrefix = "Memo";

    public bool m_OnEvent;
    [EventNo] public int m_EventNo;
    /// <summary>The parent of the memo pages.</summary>
    public GameObject? m_PagesObj;

    protected override void Awake() => m_CloseImageObj ??= Child("CloseButton/Image");

    /// <summary>From the hub, right after the view is made and before its first frame: the memo of that event.</summary>
    public void SetMemoEvent(int eventNo)
    {
        m_OnEvent = true;
        m_EventNo = eventNo;
        if (m_PagesObj is null) return;
        var page = m_PagesObj.Transform.Find(PagePrefix + eventNo);
        if (page is null)
        {
            Log.Error($"{this}: no memo page \"{PagePrefix}{eventNo}\"; the page of the template stays");
            return;
        }
        foreach (var p in m_PagesObj.Transform.Children) p.GameObject.SetActive(p == page);
    }

    protected override void OnOpen()
    {
        SendToTag(ZoomNames.AudioTag, "PlayOpenMemoSound");
        if (m_OnEvent) ApplicationController.SaveEventInfoProc(m_EventNo);
    }

    protected override void Close() => DestroyView();
}

/// <summary>A picture of the café's book, up close.</summary>
public sealed class ZoomBookBoard : ZoomBoard
{
    protected override void OnOpen() => SendToTag(ZoomNames.AudioTag, "PlayBookTurnPageSound");

    protected override void Close() => DestroyView();
}
