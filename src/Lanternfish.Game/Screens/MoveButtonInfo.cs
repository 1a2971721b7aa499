namespace Lanternfish.Game.Screens;

/// <summary>The move targets and back rules an arriving screen hands to the screen container.</summary>
public sealed class MoveButtonInfo
{
    /// <summary>Left target screen, 0 = none.</summary>
    public int leftNo;
    /// <summary>Right target screen, 0 = none.</summary>
    public int rightNo;
    /// <summary>Fixed back target, 0 = none; also what enables the back button.</summary>
    public int backNo;
    /// <summary>Use the event-driven back target.</summary>
    public bool onEventBack;
    /// <summary>Event flag that enables the event-driven back target.</summary>
    public int eventNo;
    /// <summary>Back target while that flag is set.</summary>
    public int eventBackNo;
    /// <summary>Record and use the back history on this screen.</summary>
    public bool onBeforeBack;
    /// <summary>Send a message when back is pressed.</summary>
    public bool onBackSendMessage;
    public string backSendTag;
    public string backSendMessage;

    public MoveButtonInfo(int leftNo, int rightNo, int backNo, bool onEventBack, int eventNo, int eventBackNo,
        bool onBeforeBack, bool onBackSendMessage, string backSendTag, string backSendMessage)
    {
        this.leftNo = leftNo;
        this.rightNo = rightNo;
        this.backNo = backNo;
        this.onEventBack = onEventBack;
        this.eventNo = eventNo;
        this.eventBackNo = eventBackNo;
        this.onBeforeBack = onBeforeBack;
        this.onBackSendMessage = onBackSendMessage;
        this.backSendTag = backSendTag;
        this.backSendMessage = backSendMessage;
    }
}
