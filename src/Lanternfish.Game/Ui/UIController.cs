using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>
/// The hub of the interface, on the object tagged "UIController": the title, game and clear panels, the layout by
/// screen shape, the two roads between title and play, cinema mode, the padlock and the hint view's hiding.
/// Driven only by named messages; it keeps no state beyond its scene references.
/// </summary>
public sealed partial class UIController : Component
{
    public const string TagName = "UIController";

    public GameObject? m_TitleUIObj;
    public GameObject? m_GameObj;
    public GameObject? m_ClearObj;
    public GameObject? m_MenuButtonGroupObj;
    public GameObject? m_GameButtonGroupObj;
    public GameObject? m_PanelWallCanvasObj;
    public GameObject? m_CinemaObj;
    public GameObject? m_LockImageObj;
    public GameObject? m_LineObj;
    public GameObject? m_LineBannerObj;

    public GameObject? m_TitleObj;
    public GameObject? m_TitleButtonObj;
    public GameObject? m_TitleMenuButtonObj;
    public GameObject? m_MyAdsBannerButtonObj;
    public GameObject? m_TitleBriselBannerButtonObj;
    public GameObject? m_TitleLogoImageObj;

    public GameObject? m_MenuObj;
    public GameObject? m_MoveButtonObj;
    public GameObject? m_ItemObj;
    public GameObject? m_MenuButtonObj;
    public GameObject? m_MusicButtonObj;
    public GameObject? m_HintButtonObj;

    public GameObject? m_ClearMyAdsBannerButtonObj;
    public GameObject? m_ClearButtonObj;
    public GameObject? m_BriselBannerButtonObj;

    // ---- layout ---------------------------------------------------------------------------------------

    /// <summary>Receiver of "InitUI": places the interface for the screen's shape class, once at start.</summary>
    public void InitUI()
    {
        if (ApplicationController.onAspect34)
        {
            Place(m_MenuButtonObj, -310, 0);
            Place(m_MusicButtonObj, -210, 0);
            Place(m_HintButtonObj, 310, 0);
        }
        else if (ApplicationController.onAspect919)
        {
            Place(m_TitleObj, 0, 5);
            Place(m_TitleButtonObj, 0, -250);
            Place(m_TitleMenuButtonObj, 0, -350);
            Place(m_MyAdsBannerButtonObj, 0, 470);
            Place(m_TitleBriselBannerButtonObj, 0, -500);
            Place(m_LineObj, 193, 371);
            if (m_TitleLogoImageObj?.Rect is { } logo) logo.SizeDelta = new Vector2(520, 520);
            Place(m_MenuObj, 0, 468);
            Place(m_LockImageObj, 0, 468);
            Place(m_MoveButtonObj, 0, -320);
            Place(m_ItemObj, 0, -428);
            Place(m_ClearMyAdsBannerButtonObj, 0, 470);
            Place(m_ClearButtonObj, 0, -340);
            Place(m_BriselBannerButtonObj, 0, -500);
        }
    }

    /// <summary>A local position on the canvas: the anchored position of a rectangle, z 0.</summary>
    internal static void Place(GameObject? go, float x, float y)
    {
        if (go is null) return;
        if (go.Rect is { } rt) rt.AnchoredPosition = new Vector2(x, y);
        else go.Transform.LocalPosition = new Vector3(x, y, 0);
    }

    /// <summary>The main camera on a row of the camera sheet, with the field of view of the shape class.</summary>
    private void SetCameraPos(int row)
    {
        var info = State.SetCameraPos.ScreenPos(row);
        if (Camera.MainOf(World) is not { } cam)
        {
            Log.Error($"{this}: no main camera for camera row {row}");
            return;
        }
        cam.Transform.LocalPosition = info.cameraPos;
        cam.Transform.LocalRotation = Quat.Euler(info.cameraRotate);
        cam.FieldOfView = info.FieldOfView();
    }

    // ---- the title road -------------------------------------------------------------------------------

    /// <summary>Receiver of "DispTitle": back to the title, the room rebuilt from the save. Stores nothing.</summary>
    public void DispTitle()
    {
        World.Service<AssetDatabase>().ReleaseUnused(World);
        // The dolphin's bubble loop and its sound must not go on at the title (the rebuild stops it too).
        foreach (var dolphin in World.FindObjectsOfType<Room.CharaIruka>(includeInactive: true)) dolphin.SendMessage("StopHintAndDeleteBubble");
        SetTitle();
        SendToTag("PanelWall", "ClearScreen");
        // The last screen's move buttons would still take taps through the title and open its targets behind it.
        SendToTag("PanelWall", "UnDispMoveButton");
        SetCameraPos(Const.CameraPos.TITLE);
        ApplicationController.nowScreenNo = 0;
        // A clear or a cinema cut short leaves the input lock set; the title's taps must not be ignored.
        ApplicationController.onMoveLock = false;
        m_TitleUIObj?.SetActive(true);
        m_GameObj?.SetActive(false);
        m_ClearObj?.SetActive(false);
        foreach (var go in FindAllWithTag("GameController")) go.SendMessage("StopMusic");
        DispLineBanner();
        SendToTag("GameController", "MoveTitle");
    }

    private void SetTitle() => SendToTag("RoomController", "SetRoom");

    /// <summary>The title's messaging-app banner: only for a Japanese, Korean or Chinese system, with its picture.</summary>
    private void DispLineBanner()
    {
        if (m_LineObj is null) return;
        var lang = SystemLocale.Current;
        if (!IsLineLanguage(lang))
        {
            m_LineObj.SetActive(false);
            return;
        }
        m_LineObj.SetActive(true);
        var jpn = m_LineObj.Transform.Find("ImageJPN")?.GameObject;
        var kr = m_LineObj.Transform.Find("ImageKR")?.GameObject;
        var ch = m_LineObj.Transform.Find("ImageCH")?.GameObject;
        jpn?.SetActive(false);
        kr?.SetActive(false);
        ch?.SetActive(false);
        if (lang is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional) ch?.SetActive(true);
        else if (lang == SystemLanguage.Korean) kr?.SetActive(true);
        else jpn?.SetActive(true);
    }

    internal static bool IsLineLanguage(SystemLanguage lang) => lang is SystemLanguage.Japanese or SystemLanguage.Korean
        or SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    // ---- the road into play ---------------------------------------------------------------------------

    public void StartNewGame()
    {
        ApplicationController.onNewGame = true;
        DispGameScene();
    }

    public void StartLoadGame()
    {
        ApplicationController.onNewGame = false;
        DispGameScene();
    }

    private void DispGameScene() => SendToTag(TagName, "DispGamePlay");

    /// <summary>Receiver of "DispGamePlay": the game panel replaces the title and play begins on screen 750.</summary>
    public void DispGamePlay()
    {
        if (ApplicationController.onNewGame) SendToTag("RoomController", "SetRoom");
        m_TitleUIObj?.SetActive(false);
        m_GameObj?.SetActive(true);
        m_ClearObj?.SetActive(false);
        DispMenuButton();
        m_LockImageObj?.SetActive(false);
        m_CinemaObj?.SetActive(false);
        SendToTag("ItemController", "InitItemProc");
        SendToTag("GameController", "GameStart");
    }

    private void DispMenuButton() => m_MenuButtonGroupObj?.SetActive(true);

    public void UnDispMenuButton() => m_MenuButtonGroupObj?.SetActive(false);

    // ---- cinema and ordinary mode ---------------------------------------------------------------------

    /// <summary>Receiver of "StartCinema": menu, move buttons and inventory hidden, the lock set by the screen container.</summary>
    public void StartCinema()
    {
        m_MenuButtonGroupObj?.SetActive(false);
        SendToTag("PanelWall", "UnDispMoveButton");
        SendToTag("ItemController", "SetActiveItemSlot", false);
        m_CinemaObj?.SetActive(true);
    }

    /// <summary>Receiver of "DispMenu": arrival at an ordinary screen; the move buttons and the lock wait for the move end.</summary>
    public void DispMenu()
    {
        m_MenuButtonGroupObj?.SetActive(true);
        SendToTag("ItemController", "SetActiveItemSlot", true);
        m_CinemaObj?.SetActive(false);
    }

    /// <summary>Receiver of "EndCinema": everything back, and the input lock cleared last.</summary>
    public void EndCinema()
    {
        m_MenuButtonGroupObj?.SetActive(true);
        SendToTag("PanelWall", "DispMoveButton");
        SendToTag("ItemController", "SetActiveItemSlot", true);
        m_CinemaObj?.SetActive(false);
        ApplicationController.onMoveLock = false;
    }

    // ---- padlock --------------------------------------------------------------------------------------

    /// <summary>Receiver of "DispLockImage": shown always closed, or hidden with its picture left as it is.</summary>
    public void DispLockImage(bool show)
    {
        if (m_LockImageObj is null) return;
        m_LockImageObj.SetActive(show);
        if (show) m_LockImageObj.SendMessage("LockKey");
    }

    public void UnlockLockImage()
    {
        if (m_LockImageObj is null) return;
        if (!m_LockImageObj.ActiveSelf) m_LockImageObj.SetActive(true);
        m_LockImageObj.SendMessage("UnlockKey");
    }

    public void UnlockLockImageNoSound()
    {
        if (m_LockImageObj is null) return;
        if (!m_LockImageObj.ActiveSelf) m_LockImageObj.SetActive(true);
        m_LockImageObj.SendMessage("UnlockKeyNoSound");
    }

    // ---- hint and answer view -------------------------------------------------------------------------

    public void DispHintUI()
    {
        m_GameObj?.SetActive(false);
        SendToTag("PanelWall", "UnDispScreen");
    }

    public void UnDispHintUI()
    {
        m_GameObj?.SetActive(true);
        SendToTag("PanelWall", "DispScreen");
    }

    public void UnDispGamePlay() => m_GameObj?.SetActive(false);
}
