using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Screens;

/// <summary>
/// The one screen container: owns the live screen instance, the left, right and back move buttons with their
/// targets, and the back history. Every change of screen ends in "OnScreenButton" here.
/// </summary>
public sealed class PanelWall : Component
{
    public const string TagName = "PanelWall";
    public const string ScreenPathPrefix = "Screen/Screen";

    /// <summary>The screen area; the current screen instance is its only child.</summary>
    public GameObject? m_PanelWallCanvasParent;
    public GameObject? m_LeftButtonObj;
    public GameObject? m_RightButtonObj;
    public GameObject? m_BackButtonObj;

    // The targets the current screen handed over.
    [ScreenNo] public int m_LeftNo;
    [ScreenNo] public int m_RightNo;
    [ScreenNo] public int m_BackNo;
    public bool m_OnEventBack;
    [EventNo] public int m_EventNo;
    [ScreenNo] public int m_EventBackNo;
    public bool m_OnBeforeBack;
    public bool m_OnBackSendMessage;
    public string m_BackSendTag = "";
    [Message(nameof(m_BackSendTag), When = nameof(m_OnBackSendMessage))] public string m_BackSendMessage = "";

    public readonly BackHistory backScreenTable = new();

    /// <summary>The template path of a screen number.</summary>
    public static string ScreenPath(int screenNo) => ScreenPathPrefix + screenNo.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- changing screen ------------------------------------------------------------------------------

    public void OnScreenButton(int screenNo) => ChangeScreen(screenNo);

    /// <summary>Changes to the screen; false, with nothing changed, when the screen has no template.</summary>
    private bool ChangeScreen(int screenNo)
    {
        // Look the template up first: a screen that cannot be built must not leave the player on an empty one.
        var template = World.Service<AssetDatabase>().Load<Template>(ScreenPath(screenNo));
        if (template is null)
        {
            Log.Error($"PanelWall: screen {screenNo} has no template \"{ScreenPath(screenNo)}\"; staying on screen {ApplicationController.nowScreenNo}");
            return false;
        }

        ApplicationController.beforeScreenNo = ApplicationController.nowScreenNo;
        ApplicationController.nowScreenNo = screenNo;
        DestroyScreens();
        m_LeftNo = 0;
        m_RightNo = 0;
        m_BackNo = 0;
        SendToTag("UIController", "DispLockImage", false);

        var area = ScreenArea();
        var screen = TemplateLoader.Instantiate(template, area.Transform);
        SetLocalPosition(screen.Transform, Vector3.Zero);
        return true;
    }

    public void SetMoveButton(MoveButtonInfo info)
    {
        m_LeftNo = info.leftNo;
        m_RightNo = info.rightNo;
        m_BackNo = info.backNo;
        m_OnEventBack = info.onEventBack;
        m_EventNo = info.eventNo;
        m_EventBackNo = info.eventBackNo;
        m_OnBeforeBack = info.onBeforeBack;
        m_OnBackSendMessage = info.onBackSendMessage;
        m_BackSendTag = info.backSendTag;
        m_BackSendMessage = info.backSendMessage;

        backScreenTable.RecordArrival(ApplicationController.nowScreenNo, ApplicationController.beforeScreenNo,
            m_OnBeforeBack, ApplicationController.moveScreenButton == Const.MoveScreenButton.BACK);
        ApplicationController.moveScreenButton = Const.MoveScreenButton.NONE;
    }

    public void DispMoveButton()
    {
        m_LeftButtonObj?.SetActive(m_LeftNo != 0);
        m_RightButtonObj?.SetActive(m_RightNo != 0);
        m_BackButtonObj?.SetActive(m_BackNo != 0);
    }

    public void UnDispMoveButton()
    {
        ApplicationController.onMoveLock = true;
        m_LeftButtonObj?.SetActive(false);
        m_RightButtonObj?.SetActive(false);
        m_BackButtonObj?.SetActive(false);
    }

    public void ClearScreen() => DestroyScreens();

    public void UnDispScreen()
    {
        foreach (var child in ScreenArea().Transform.Children) child.GameObject.SetActive(false);
    }

    public void DispScreen()
    {
        foreach (var child in ScreenArea().Transform.Children) child.GameObject.SetActive(true);
    }

    /// <summary>
    /// Where the side buttons go on 3:4 screens: 310 units of the interface's 640-unit layout, given on the screen
    /// canvas (1080 units wide) that the buttons live on, so they keep the same place near the screen's edges.
    /// </summary>
    public const float SideButtonX34 = 310f * 1080f / 640f;

    public void GameStartInitProc()
    {
        backScreenTable.Clear();
        if (ApplicationController.onAspect34)
        {
            if (m_LeftButtonObj != null) SetLocalPosition(m_LeftButtonObj.Transform, new Vector3(-SideButtonX34, 0, 0));
            if (m_RightButtonObj != null) SetLocalPosition(m_RightButtonObj.Transform, new Vector3(SideButtonX34, 0, 0));
        }
        OnScreenButton(750);
    }

    public void SetBackButton(int screenNo) => m_BackNo = screenNo;

    public void SetBackScreen765() => backScreenTable.RecordIfAbsent(765, ApplicationController.beforeScreenNo);

    // ---- the move buttons -----------------------------------------------------------------------------

    public void OnLeftButton()
    {
        if (ApplicationController.onMoveLock || m_LeftNo == 0) return;
        OnScreenButton(m_LeftNo);
    }

    public void OnRightButton()
    {
        if (ApplicationController.onMoveLock || m_RightNo == 0) return;
        OnScreenButton(m_RightNo);
    }

    public void OnBackButton()
    {
        // The fixed back target is also the switch that enables the button.
        if (ApplicationController.onMoveLock || m_BackNo == 0) return;
        var now = ApplicationController.nowScreenNo;
        var previousMove = ApplicationController.moveScreenButton;
        ApplicationController.moveScreenButton = Const.MoveScreenButton.BACK;
        if (m_OnBackSendMessage) SendToTag(m_BackSendTag, m_BackSendMessage);
        var useEvent = m_OnEventBack && ScreenRules.Flag(ApplicationController.eventInfo, m_EventNo);
        var hadEntry = backScreenTable.TryGet(now, out var entry);
        var target = backScreenTable.ChooseBackTarget(now, useEvent, m_EventBackNo, m_OnBeforeBack, m_BackNo);
        if (ChangeScreen(target)) return;
        // The move did not happen: the history and the move kind stay as they were.
        ApplicationController.moveScreenButton = previousMove;
        if (hadEntry) backScreenTable.RecordIfAbsent(now, entry);
    }

    // ---- helpers --------------------------------------------------------------------------------------

    private GameObject ScreenArea() =>
        m_PanelWallCanvasParent ?? throw new InvalidOperationException($"{this}: no screen area (m_PanelWallCanvasParent) is set");

    private void DestroyScreens()
    {
        foreach (var child in ScreenArea().Transform.Children.ToArray()) Destroy(child.GameObject);
    }

    /// <summary>A UI object's local position is its anchored position; other objects use the transform's.</summary>
    internal static void SetLocalPosition(Transform t, Vector3 p)
    {
        if (t is RectTransform rt) rt.AnchoredPosition = new Vector2(p.X, p.Y);
        else t.LocalPosition = p;
    }
}
