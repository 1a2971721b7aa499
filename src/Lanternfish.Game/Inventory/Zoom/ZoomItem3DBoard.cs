using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// A close-up that shows a model of the room's item camera set, drawn by the set's camera into a texture that the
/// view's picture shows. When made it shows the set; when first shown it hides every model but its own.
/// </summary>
public abstract class ZoomItem3DBoard : ZoomBoard
{
    /// <summary>The room's item camera set, the child "ItemCameraGrp" of the room root.</summary>
    public GameObject? m_ItemCameraGrpObj;
    /// <summary>The whole close button: hidden while an action runs.</summary>
    public GameObject? m_CloseButtonObj;

    /// <summary>The model this view shows, a child of the set's "itemObj".</summary>
    protected abstract GameObject? Model { get; }

    protected override void Awake()
    {
        m_CloseImageObj = Child("CloseButton/Image");
        m_CloseButtonObj = Child("CloseButton");
        m_ItemCameraGrpObj = FindItemCameraGrp(this);
        m_ItemCameraGrpObj?.SetActive(true);
        FindModels();
    }

    /// <summary>The view's models, found once when it is made.</summary>
    protected abstract void FindModels();

    protected override void Start()
    {
        SendToTag(ZoomNames.HubTag, "UnDispMenuButtonForZoomBoard");
        if (m_ItemCameraGrpObj?.Transform.Find(ZoomNames.ItemObj) is { } itemObj)
            foreach (var model in itemObj.Children.ToArray()) model.GameObject.SetActive(false);
        Model?.SetActive(true);
        m_CloseButtonObj?.SetActive(true);
        OnOpen();
    }

    protected override void Close()
    {
        ZoomItems.CloseItemView();
        SendToTag(ZoomNames.HubTag, "DispMenuButtonForZoomBoard");
        Model?.SetActive(false);
        m_ItemCameraGrpObj?.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>A model by its path under the set's "itemObj", reported when the room lacks it.</summary>
    protected GameObject? FindModel(string path)
    {
        var go = m_ItemCameraGrpObj?.Transform.Find(ZoomNames.ItemObj + "/" + path)?.GameObject;
        if (go is null) Log.Error($"{this}: no model \"{ZoomNames.ItemCameraGrp}/{ZoomNames.ItemObj}/{path}\"");
        return go;
    }

    internal static GameObject? FindItemCameraGrp(Component c)
    {
        var room = c.FindWithTag(ZoomNames.RoomTag);
        var grp = room?.Transform.Find(ZoomNames.ItemCameraGrp)?.GameObject;
        if (grp is null) Log.Error($"{c}: no \"{ZoomNames.ItemCameraGrp}\" under the object tagged \"{ZoomNames.RoomTag}\"");
        return grp;
    }

    /// <summary>
    /// Places the set's camera at the camera-sheet row of a screen, as every screen camera is placed: position,
    /// rotation, and the field of view of the screen's shape class.
    /// </summary>
    protected void PlaceItemCamera(int screen)
    {
        if (m_ItemCameraGrpObj?.Transform.Find(ZoomNames.ItemCamera) is not { } cam)
        {
            Log.Error($"{this}: no \"{ZoomNames.ItemCamera}\" in the item camera set");
            return;
        }
        var info = Lanternfish.Game.State.SetCameraPos.ScreenPos(screen);
        cam.LocalPosition = info.cameraPos;
        cam.LocalRotation = Quat.Euler(info.cameraRotate);
        if (cam.GameObject.GetComponent<Camera>() is { } camera) camera.FieldOfView = info.FieldOfView();
    }
}

/// <summary>The pocket watch in its current pose, without an action.</summary>
public sealed class ZoomItemCameraBoard : ZoomItem3DBoard
{
    public GameObject? m_ItemObj;
    protected override GameObject? Model => m_ItemObj;
    protected override void FindModels() => m_ItemObj = FindModel("item_kaityu_tokei");
}

/// <summary>
/// The 3D book: the first tap opens it, later taps turn its pages by the page state; each tap holds the book and
/// the close button for a second.
/// </summary>
public sealed class ZoomItemBookBoard : ZoomItem3DBoard
{
    public const float PageTime = 1f;
    /// <summary>The event the book's second page stores.</summary>
    public const int PageEvent = 72;
    /// <summary>The event from which the torn page shows.</summary>
    public const int TornPageEvent = 53;

    public GameObject? m_ItemBookObj;
    public Animator? m_ItemBookAnimator;
    public GameObject? m_YaburetaPageObj;
    public bool m_OnOpenBook;
    /// <summary>0 to 3; its start value is scene data.</summary>
    public int m_PageSatus;

    protected override GameObject? Model => m_ItemBookObj;

    protected override void FindModels()
    {
        m_ItemBookObj = FindModel("item_book");
        m_ItemBookAnimator = m_ItemBookObj?.GetComponent<Animator>();
        if (m_ItemBookObj != null && m_ItemBookAnimator is null) Log.Error($"{this}: the book has no animator");
        m_YaburetaPageObj = m_ItemBookObj?.Transform.Find("item_book_yabureta")?.GameObject;
    }

    protected override void OnOpen() =>
        m_YaburetaPageObj?.SetActive(ApplicationController.eventInfo[TornPageEvent]);

    /// <summary>The item camera at a screen's camera row; nothing sends it.</summary>
    public void SetCameraPos(int screen) => PlaceItemCamera(screen);

    public void OnBookButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag(ZoomNames.AudioTag, "PlayBookTurnPageSound");
        if (!m_OnOpenBook)
        {
            m_OnOpenBook = true;
            m_ItemBookAnimator?.SetTrigger("openBook");
        }
        else
        {
            switch (m_PageSatus)
            {
                case 1:
                    m_ItemBookAnimator?.SetTrigger("openP2");
                    m_PageSatus = 2;
                    ApplicationController.SaveEventInfoProc(PageEvent);
                    break;
                case 2:
                    m_ItemBookAnimator?.SetTrigger("closeP2");
                    m_PageSatus = 3;
                    break;
                case 3:
                    m_ItemBookAnimator?.SetTrigger("closeP1");
                    m_PageSatus = 0;
                    break;
            }
        }
        StartCoroutine(ReleaseButton());
    }

    private IEnumerator ReleaseButton()
    {
        yield return new WaitForSeconds(PageTime);
        m_OnButton = false;
    }
}
