using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens;

/// <summary>
/// The root of every screen template: on arrival it locks input, hands the screen's targets to the container and
/// brings the camera to the screen's pose; at the move end it wakes the puzzle units, runs the configured
/// follow-up, releases the lock and redirects or shows the move buttons.
/// </summary>
public class ScreenController : Component
{
    public const string PuzzleUnitTag = "UnitShikake";

    [ScreenNo] public int m_LeftScreenNo;
    [ScreenNo] public int m_RightScreenNo;
    [ScreenNo] public int m_BackScreenNo;
    public bool m_OnSaveEvent;
    [EventNo] public int m_SaveEventNo;
    public bool m_OnSaveEvent2;
    [EventNo] public int m_SaveEventNo2;
    public bool m_OnBeforeBack;
    public bool m_OnEventBack;
    [EventNo] public int m_EventNo;
    [ScreenNo] public int m_EventBackScreenNo;
    public bool m_OnMoveCamera;
    public float m_MoveCameraTime = 0.8f;
    public float m_MoveCameraDelay;
    public bool m_OnCinema;
    [ScreenNo] public List<int> m_IgnoreMoveCameraScreen = new();
    public bool m_OnMoveEndChangeScreen;
    [ScreenNo] public int m_OnMoveEndChangeScreenNo;
    public float m_OnMoveEndChangeDelay;
    public bool m_OnBackSendMessage;
    public string m_BackSendTag = "";
    [Message(nameof(m_BackSendTag), When = nameof(m_OnBackSendMessage))] public string m_BackSendMessage = "";
    public bool m_OnMoveStartSendMessageObj;
    public string m_OnMoveStartSendTag = "";
    [Message(nameof(m_OnMoveStartSendTag), When = nameof(m_OnMoveStartSendMessageObj))] public string m_OnMoveStartSendMessage = "";
    public bool m_OnMoveEndSendMessageObj;
    public bool m_OnMoveEndSendRC;
    public string m_OnMoveEndSendTag = "";
    [Message(nameof(m_OnMoveEndSendTag), When = nameof(m_OnMoveEndSendMessageObj), ToRoomWhen = nameof(m_OnMoveEndSendRC))]
    public string m_OnMoveEndSendMessage = "";
    public float m_OnMoveEndSendDelay;
    public bool m_OnMoveEndSendMessageObj2;
    public string m_OnMoveEndSendTag2 = "";
    [Message(nameof(m_OnMoveEndSendTag2), When = nameof(m_OnMoveEndSendMessageObj2))] public string m_OnMoveEndSendMessage2 = "";
    public bool m_OnLeaveSendMessageObj;
    public string m_OnLeaveSendTag = "";
    [Message(nameof(m_OnLeaveSendTag), When = nameof(m_OnLeaveSendMessageObj))] public string m_OnLeaveSendMessage = "";
    public bool m_OnSwitchScreen;
    [EventNo] public List<int> m_OnSwitchEventNo = new() { 0 };
    [ScreenNo] public int m_OnSwitchScreenNo;
    public bool m_OnSwitchScreenBeforeEvent;
    [EventNo] public List<int> m_OnSwitchBeforeEventNo = new() { 0 };
    [ScreenNo] public int m_OnSwitchBeforeEventScreenNo;

    // Run time only.
    public Sequence? m_MySequence;
    public bool m_OnMove;
    public ScreenCameraInfo m_CameraInfo = new();

    protected override void Awake()
    {
        if (m_OnMoveEndSendRC) m_OnMoveEndSendTag = "RoomController";
    }

    /// <summary>The arrival.</summary>
    protected override void Start()
    {
        SendToTag(PanelWall.TagName, "UnDispMoveButton");
        SendToTag("UIController", m_OnCinema ? "StartCinema" : "DispMenu");
        if (m_OnMoveStartSendMessageObj) SendToTag(m_OnMoveStartSendTag, m_OnMoveStartSendMessage);
        MoveStartProc();
        if (m_OnSaveEvent)
        {
            ApplicationController.SaveEventInfoProc(m_SaveEventNo);
            if (m_OnSaveEvent2) ApplicationController.SaveEventInfoProc(m_SaveEventNo2);
        }
        var info = new MoveButtonInfo(m_LeftScreenNo, m_RightScreenNo, m_BackScreenNo, m_OnEventBack, m_EventNo,
            m_EventBackScreenNo, m_OnBeforeBack, m_OnBackSendMessage, m_BackSendTag, m_BackSendMessage);
        SendToTag(PanelWall.TagName, "SetMoveButton", info);
        SetCameraPos();
        m_OnMove = false;
        if (m_OnMoveCamera && !CheckIgnoreMoveScreen())
        {
            StartCoroutine(MoveCameraProc());
        }
        else
        {
            NoMoveCameraProc();
            MoveEndKyotsuProc();
        }
    }

    protected virtual void SetCameraPos() => m_CameraInfo = State.SetCameraPos.ScreenPos(ApplicationController.nowScreenNo);

    /// <summary>A screen's own arrival work; nothing here.</summary>
    protected virtual void MoveStartProc() { }

    /// <summary>Wakes the screen's puzzle units: its direct children only.</summary>
    protected virtual void MoveEndProc()
    {
        foreach (var child in Transform.Children.ToArray())
            if (child.GameObject.CompareTag(PuzzleUnitTag))
                child.GameObject.SendMessage("MoveEnd", SendOptions.DontRequireReceiver);
    }

    public bool CheckIgnoreMoveScreen() => m_IgnoreMoveCameraScreen.Contains(ApplicationController.beforeScreenNo);

    public bool CheckSwitchScreenEvent() => ScreenRules.AllSet(m_OnSwitchEventNo, ApplicationController.eventInfo);

    public bool CheckSwitchScreenBeforeEvent() => ScreenRules.NoneSet(m_OnSwitchBeforeEventNo, ApplicationController.eventInfo);

    private void NoMoveCameraProc()
    {
        if (MainCamera() is not { } cam) return;
        cam.Transform.LocalPosition = m_CameraInfo.cameraPos;
        cam.Transform.LocalRotation = Quat.Euler(m_CameraInfo.cameraRotate);
        cam.FieldOfView = m_CameraInfo.FieldOfView();
    }

    private IEnumerator MoveCameraProc()
    {
        ApplicationController.onMoveLock = true;
        // A delay of 0 still waits for the next frame.
        yield return new WaitForSeconds(m_MoveCameraDelay);
        var fov = m_CameraInfo.FieldOfView();
        if (MainCamera() is not { } cam)
        {
            MoveEndKyotsuProc();
            yield break;
        }
        m_OnMove = true;
        var t = cam.Transform;
        // All three parts run together; the position part goes in last so that, when its completion runs the
        // move end, the rotation and the field of view have already reached their ends in the same tick.
        var seq = Tween.Sequence(World);
        seq.Append(t.DoLocalRotate(m_CameraInfo.cameraRotate, m_MoveCameraTime, RotateMode.Fast));
        seq.Join(Tween.To(() => cam.FieldOfView, v => cam.FieldOfView = v, fov, m_MoveCameraTime));
        seq.Join(t.DoLocalMove(m_CameraInfo.cameraPos, m_MoveCameraTime).SetEase(Ease.Linear).OnComplete(() =>
        {
            m_OnMove = false;
            // Left in the same frame, before the leave could stop the move: it was left in mid-move, and the next
            // screen owns the lock and the camera now.
            if (Left) return;
            MoveEndKyotsuProc();
        }));
        m_MySequence = seq;
    }

    /// <summary>The move end.</summary>
    public void MoveEndKyotsuProc()
    {
        MoveEndProc();
        if (m_OnMoveEndChangeScreen)
        {
            if (m_OnMoveEndChangeDelay != 0) StartCoroutine(ChangeScreenLater(m_OnMoveEndChangeDelay, m_OnMoveEndChangeScreenNo));
            else SendToTag(PanelWall.TagName, "OnScreenButton", m_OnMoveEndChangeScreenNo);
        }
        if (m_OnMoveEndSendMessageObj)
        {
            if (m_OnMoveEndSendDelay != 0) StartCoroutine(SendLater(m_OnMoveEndSendDelay, m_OnMoveEndSendTag, m_OnMoveEndSendMessage));
            else SendToTag(m_OnMoveEndSendTag, m_OnMoveEndSendMessage);
        }
        if (m_OnMoveEndSendMessageObj2) SendToTag(m_OnMoveEndSendTag2, m_OnMoveEndSendMessage2);
        // A screen with no way on keeps input locked, and so does one already left by a step above: the lock is
        // the next screen's from its arrival to its own move end.
        if (!Left && (m_LeftScreenNo != 0 || m_RightScreenNo != 0 || m_BackScreenNo != 0)) ApplicationController.onMoveLock = false;

        if (m_OnSwitchScreen && CheckSwitchScreenEvent())
            SendToTag(PanelWall.TagName, "OnScreenButton", m_OnSwitchScreenNo);
        else if (m_OnSwitchScreenBeforeEvent && CheckSwitchScreenBeforeEvent())
            SendToTag(PanelWall.TagName, "OnScreenButton", m_OnSwitchBeforeEventScreenNo);
        else
            SendToTag(PanelWall.TagName, "DispMoveButton");
    }

    private IEnumerator ChangeScreenLater(float seconds, int screenNo)
    {
        yield return new WaitForSeconds(seconds);
        SendToTag(PanelWall.TagName, "OnScreenButton", screenNo);
    }

    private IEnumerator SendLater(float seconds, string tag, string message)
    {
        yield return new WaitForSeconds(seconds);
        SendToTag(tag, message);
    }

    /// <summary>The screen has been left: the container has let it go, and it is destroyed at the end of the frame.</summary>
    public bool Left => GameObject.DestroyPending || GameObject.IsDestroyed;

    /// <summary>The leave step: a move cut short never runs its move end.</summary>
    protected override void OnDestroy()
    {
        if (m_OnMove) m_MySequence?.Kill();
        if (m_OnLeaveSendMessageObj) SendToTag(m_OnLeaveSendTag, m_OnLeaveSendMessage);
    }

    private Camera? MainCamera()
    {
        var cam = Camera.MainOf(World);
        if (cam is null) Log.Error($"{this}: no main camera (tagged \"{Camera.MainCameraTag}\") to bring to screen {ApplicationController.nowScreenNo}");
        return cam;
    }
}
