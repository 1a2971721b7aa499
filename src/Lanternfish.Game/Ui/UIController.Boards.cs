/*
 * Opens boards and zoom views from templates, runs the clear sequence and serves the developer
 * entries. Boards go through OpenBoard, which records each one by template path in _openBoards,
 * while zoom views call Create directly after CheckDeleteZoomBoard. The clear sequence is a chain:
 * DispGameClear starts FlashImage, whose finished tween swaps in the clear panel and starts
 * FadeOut, and flashImageObj carries the picture between the two. The developer entries hide parts
 * of the screen and bring them back after DebugHoldTime.
 */
using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

// Boards and zoom views, hint and answer routing, the game-clear sequence and the developer entries.
public sealed partial class UIController
{
    /// <summary>
    /// Parent of the boards, as itemCanvasParent is of the zoom views. While one is null, Create
    /// logs an error and opens nothing under it.
    /// </summary>
    public GameObject? canvasParent;
    public GameObject? itemCanvasParent;

    // Boards and views are templates by asset path, read when they are first opened.
    public string m_MenuBoardTemplate = "Board/MenuBoard";
    public string m_HowToPlayBoardTemplate = "Board/HowToPlayBoard";
    public string m_LanguageBoardTemplate = "Board/LanguageBoard";
    public string m_SoundBoardTemplate = "Board/SoundBoard";
    public string m_NewGameKakuninBoardTemplate = "Board/NewGameKakuninBoard";
    public string m_WatchAdsBoardTemplate = "Board/WatchAdsBoard";
    public string m_WatchAdsAnswerBoardTemplate = "Board/WatchAdsAnswerBoard";
    public string m_HintBoardTemplate = "Board/HintBoard";
    public string m_AnswerBoardTemplate = "Board/AnswerBoard";
    public string m_ErrorAdsBoardTemplate = "Board/ErrorAdsBoard";
    public string m_TestSkipBoardTemplate = "Board/TestSkipBoard";

    /// <summary>
    /// The general view, used for each item number that DispZoomItemBoard does not map to a view of
    /// its own.
    /// </summary>
    public string m_ZoomItemBoardTemplate = "Zoom/ZoomItemBoard";
    public string m_ZoomItemWaterTemplate = "Zoom/ZoomItemWater";
    public string m_ZoomItemSennukiTemplate = "Zoom/ZoomItemSennuki";
    public string m_ZoomItemKaityuTokeiTemplate = "Zoom/ZoomItemKaityuTokei";
    public string m_ZoomItemWaffleTemplate = "Zoom/ZoomItemWaffle";
    public string m_ZoomMemoBoardTemplate = "Zoom/ZoomMemoBoard";
    public string m_ZoomBookBoardTemplate = "Zoom/ZoomBookBoard";

    /// <summary>The flash picture of the clear sequence, found when the flash starts.</summary>
    public Image? flashImageObj;

    /// <summary>
    /// Seconds, run one after the other: 0.5 + 2.5 to full white, then 1 + 1.5 to clear again, so
    /// the submarine is sent about 5.5 seconds after DispGameClear.
    /// </summary>
    public const float FlashDelay = 0.5f;
    public const float FlashTime = 2.5f;
    public const float FadeDelay = 1f;
    public const float FadeTime = 1.5f;
    public const float DebugHoldTime = 5f;

    // The open board of each kind: a second request while one is open is dropped.
    private readonly Dictionary<string, GameObject> _openBoards = new(StringComparer.Ordinal);

    // ---- boards ---------------------------------------------------------------------------------------

    public void DispMenuBoard() => OpenBoard(m_MenuBoardTemplate);
    public void DispSoundBoard() => OpenBoard(m_SoundBoardTemplate);
    public void DispHowToPlayBoard() => OpenBoard(m_HowToPlayBoardTemplate);
    public void DispLanguageBoard() => OpenBoard(m_LanguageBoardTemplate);
    public void DispNewGameKakuninBoard() => OpenBoard(m_NewGameKakuninBoardTemplate);
    public void DispWatchAdsBoard() => OpenBoard(m_WatchAdsBoardTemplate);
    public void DispWatchAdsAnswerBoard() => OpenBoard(m_WatchAdsAnswerBoardTemplate);
    public void DispErrorAdsBoard() => OpenBoard(m_ErrorAdsBoardTemplate);
    public void DispTestSkipBoard() => OpenBoard(m_TestSkipBoardTemplate);

    public void DispHintBoard()
    {
        // Looks for the tag as well as the OpenBoard record, so a hint board that was not opened
        // through this template also blocks a second one.
        if (FindWithTag("HintBoard") != null) return;
        OpenBoard(m_HintBoardTemplate);
    }

    public void DispAnswerBoard()
    {
        if (FindWithTag("AnswerBoard") != null) return;
        // The hint board must close before the answer board opens. With StandInBoard, closing
        // sends "UnDispHintUI" and the new board's Start sends "DispHintUI"; in the other order
        // the undo would arrive last.
        if (FindWithTag("HintBoard") is { } hint) hint.SendMessage("CloseProc");
        OpenBoard(m_AnswerBoardTemplate);
    }

    /// <summary>True while a board made from the template is open.</summary>
    public bool IsBoardOpen(string templatePath) =>
        _openBoards.TryGetValue(templatePath, out var go) && GameObject.IsAlive(go);

    /// <summary>
    /// Null means either that the board is already open or that Create failed. Entries are not
    /// removed when a board closes: IsBoardOpen sees that the object is no longer alive, and the
    /// next opening overwrites the entry.
    /// </summary>
    private GameObject? OpenBoard(string templatePath)
    {
        if (IsBoardOpen(templatePath)) return null;
        var board = Create(templatePath, canvasParent);
        if (board != null) _openBoards[templatePath] = board;
        return board;
    }

    /// <summary>
    /// A copy of the template under the parent at its local origin, over a screen-wide blocker that takes the taps
    /// meant for what lies beneath and goes with the board.
    /// </summary>
    private GameObject? Create(string templatePath, GameObject? parent)
    {
        if (parent is null)
        {
            Log.Error($"{this}: no parent for \"{templatePath}\"");
            return null;
        }
        var template = World.Service<AssetDatabase>().Load<Template>(templatePath);
        if (template is null) return null;   // reported by the database
        var blocker = BoardBlocker.Create(parent);
        GameObject board;
        try { board = TemplateLoader.Instantiate(template, parent.Transform); }
        catch (TemplateException e)
        {
            // The blocker already exists when instantiation fails. Left behind, it would go on
            // taking taps with no board to follow, so it is removed at once.
            World.DestroyImmediate(blocker.GameObject);
            Log.Error($"{this}: cannot open \"{templatePath}\": {e.Message}");
            return null;
        }
        Place(board, 0, 0);
        blocker.Follow(board);
        return board;
    }

    // ---- zoom views -----------------------------------------------------------------------------------

    public void DispZoomItemBoard(ZoomItemInfo info)
    {
        CheckDeleteZoomBoard();
        // Both water item numbers share one view. An item that needs its own view gets a case here
        // and a template path above.
        var path = info.itemNo switch
        {
            Const.Item.WATER or Const.Item.WATER_KAISEN => m_ZoomItemWaterTemplate,
            Const.Item.SENNUKI => m_ZoomItemSennukiTemplate,
            Const.Item.KAITYU_TOKEI => m_ZoomItemKaityuTokeiTemplate,
            Const.Item.WAFFLE => m_ZoomItemWaffleTemplate,
            _ => m_ZoomItemBoardTemplate,
        };
        var view = Create(path, itemCanvasParent);
        // The general view serves many items and has to be told which one to show; the
        // item-specific views get no message. A failed Create leaves view null and nothing is
        // sent.
        if (view != null && path == m_ZoomItemBoardTemplate) view.SendMessage("DispItem", info);
    }

    public void DispZoomMemoBoard()
    {
        CheckDeleteZoomBoard();
        Create(m_ZoomMemoBoardTemplate, itemCanvasParent);
    }

    /// <summary>The memo view opened on the memo that stores this event (the view holds one page per memo).</summary>
    public void DispZoomMemoBoard(int eventNo)
    {
        CheckDeleteZoomBoard();
        // Create returns null when the view cannot be opened, and the event number is then
        // dropped.
        Create(m_ZoomMemoBoardTemplate, itemCanvasParent)?.SendMessage("SetMemoEvent", eventNo);
    }

    public void DispZoomBookBoard()
    {
        CheckDeleteZoomBoard();
        Create(m_ZoomBookBoardTemplate, itemCanvasParent);
    }

    /// <summary>The room's item camera off, and an open zoom view gone, so a new view never stacks on an old one.</summary>
    private void CheckDeleteZoomBoard()
    {
        // Call this before Create: the search below goes by tag, so afterwards it could find the
        // new view instead of the old one. A missing room or camera group is skipped.
        if (FindWithTag("RoomController") is { } room)
            room.Transform.Find("ItemCameraGrp")?.GameObject.SetActive(false);
        if (FindWithTag("ZoomItemBoard") is { } open) Destroy(open);
    }

    /// <summary>
    /// Hides the game buttons and puzzle units while a zoom view is up; DispMenuButtonForZoomBoard
    /// is the way back, and the two must be paired.
    /// </summary>
    public void UnDispMenuButtonForZoomBoard()
    {
        m_GameButtonGroupObj?.SetActive(false);
        SetActivePuzzleUnits(false);
    }

    public void DispMenuButtonForZoomBoard()
    {
        m_GameButtonGroupObj?.SetActive(true);
        SetActivePuzzleUnits(true);
        // The hiding method does not touch this group, but it is switched on here if something
        // else left it off.
        if (m_MenuButtonGroupObj is { ActiveSelf: false }) m_MenuButtonGroupObj.SetActive(true);
    }

    /// <summary>The puzzle units of the current screen: the direct children of each screen instance.</summary>
    private void SetActivePuzzleUnits(bool active)
    {
        if (m_PanelWallCanvasObj is null) return;
        // Both loops walk copies of the child lists, so a unit that changes the hierarchy while
        // being switched cannot disturb them.
        foreach (var screen in m_PanelWallCanvasObj.Transform.Children.ToArray())
            foreach (var unit in screen.Children.ToArray())
                if (unit.GameObject.CompareTag("UnitShikake")) unit.GameObject.SetActive(active);
    }

    // ---- the game clear -------------------------------------------------------------------------------

    /// <summary>Receiver of "DispGameClear": white flash, the clear panel behind it, fade, then the submarine.</summary>
    public void DispGameClear()
    {
        // The door event goes to the save before any of the show starts, so recording the escape
        // does not depend on the flash picture being found.
        ApplicationController.SaveEventInfoProc(Const.Event.DOOR);
        m_TitleUIObj?.SetActive(false);
        SendToTag("GameController", "MoveGameCler");
        StartCoroutine(FlashImage());
    }

    private IEnumerator FlashImage()
    {
        yield return new WaitForSeconds(FlashDelay);
        var fade = FindWithTag("FadeObj");
        var flash = fade?.Transform.Find("EscapeFlashImage")?.GameObject;
        flashImageObj = flash?.GetComponent<Image>();
        // Without the picture the sequence stops here: no clear panel, no fade and no submarine.
        if (flash is null || flashImageObj is null)
        {
            Log.Error($"{this}: no \"EscapeFlashImage\" picture under the object tagged \"FadeObj\"");
            yield break;
        }
        flash.SetActive(true);
        var image = flashImageObj;
        image.Color = new Color(1, 1, 1, 0);
        // White rises from alpha 0 to 1, and the swap waits for the end, when the opaque picture
        // covers the screen being cleared and the panel appearing.
        Tween.To(() => image.Color, c => image.Color = c, new Color(1, 1, 1, 1), FlashTime).SetTarget(flash).OnComplete(() =>
        {
            SendToTag("PanelWall", "ClearScreen");
            DispGameClearUI();
            StartCoroutine(FadeOut());
        });
    }

    private void DispGameClearUI()
    {
        m_TitleUIObj?.SetActive(false);
        m_GameObj?.SetActive(false);
        m_ClearObj?.SetActive(true);
        // Only two screen shapes adjust the picture, for example 680 by 680 at height 95 for
        // onAspect919. With neither flag set, it keeps the layout it already has.
        if (m_ClearObj?.Transform.Find("CongratsImage") is RectTransform congrats)
        {
            if (ApplicationController.onAspect34)
            {
                congrats.AnchoredPosition = new Vector2(0, 41);
                congrats.SizeDelta = new Vector2(800, 800);
            }
            else if (ApplicationController.onAspect919)
            {
                congrats.AnchoredPosition = new Vector2(0, 95);
                congrats.SizeDelta = new Vector2(680, 680);
            }
        }
        SetLineBanner();
        SetCameraPos(Const.CameraPos.CLEAR);
        SetClearObject();
    }

    private void SetClearObject() => SendToTag("RoomController", "SetClearObject");

    private IEnumerator FadeOut()
    {
        yield return new WaitForSeconds(FadeDelay);
        // Set by FlashImage. The local copy keeps the tween and its callback on the same picture
        // even if the field changes meanwhile.
        if (flashImageObj is not { } image) yield break;
        Tween.To(() => image.Color, c => image.Color = c, new Color(1, 1, 1, 0), FadeTime).SetTarget(image.GameObject).OnComplete(() =>
        {
            // Fully transparent by now, the picture is switched off before the submarine is sent.
            image.GameObject.SetActive(false);
            SendToTag("RoomController", "YokogiruSensuikan");
        });
    }

    /// <summary>The clear panel's messaging-app banner, and the button group moved up to make room for it.</summary>
    private void SetLineBanner()
    {
        // Goes by the system's locale, not by the language chosen in the game. Without the banner
        // the button group is not moved.
        if (!IsLineLanguage(SystemLocale.Current))
        {
            m_LineBannerObj?.SetActive(false);
            return;
        }
        m_LineBannerObj?.SetActive(true);
        if (ApplicationController.onAspect919)
        {
            Place(m_LineBannerObj, 0, -399);
            Place(m_ClearButtonObj, 0, -272);
        }
        else
        {
            // Here the banner stays where it is and only the buttons move; on onAspect919 both are
            // placed, at -399 and -272.
            Place(m_ClearButtonObj, 0, -183);
        }
    }

    // ---- developer entries ----------------------------------------------------------------------------

    public void DispDebugTitle()
    {
        // Releases unused assets first; otherwise this entry does the same as DispDebugShare.
        World.Service<AssetDatabase>().ReleaseUnused(World);
        SetDebugTitle();
    }

    public void DispDebugShare() => SetDebugTitle();

    private static readonly string[] DebugTitleChildren = ["TitleButtonObj", "TitleMenuButtonObj", "MyAdsBannerButton", "BriselBannerButton"];

    /// <summary>
    /// Shows the title without its buttons, banners and debug objects for 5 seconds, after which
    /// DispDelayTitleUI restores them.
    /// </summary>
    private void SetDebugTitle()
    {
        DispTitle();
        SendToTag("ApplicationController", "SetActiveDebugObj", false);
        m_TitleUIObj?.SetActive(true);
        // Runs after DispTitle and the activation above, so the children are hidden last.
        SetDebugTitleChildren(false);
        StartCoroutine(DispDelayTitleUI());
    }

    private void SetDebugTitleChildren(bool active)
    {
        if (m_TitleUIObj is null) return;
        // Names that are not found under the title are skipped.
        foreach (var name in DebugTitleChildren)
            m_TitleUIObj.Transform.Find(name)?.GameObject.SetActive(active);
    }

    private IEnumerator DispDelayTitleUI()
    {
        yield return new WaitForSeconds(DebugHoldTime);
        SetDebugTitleChildren(true);
        SendToTag("ApplicationController", "SetActiveDebugObj", true);
    }

    /// <summary>
    /// Clears the debug objects and item cells from the screen for a capture; it takes no picture
    /// itself, and DispDelayUI restores both after DebugHoldTime.
    /// </summary>
    public void DispDebugScreenShot()
    {
        SendToTag("ApplicationController", "SetActiveDebugObj", false);
        SendToTag("ItemController", "UnDispItemCellForScreenShot");
        StartCoroutine(DispDelayUI());
    }

    private IEnumerator DispDelayUI()
    {
        yield return new WaitForSeconds(DebugHoldTime);
        SendToTag("ItemController", "DispItemCellForScreenShot");
        SendToTag("ApplicationController", "SetActiveDebugObj", true);
    }
}
