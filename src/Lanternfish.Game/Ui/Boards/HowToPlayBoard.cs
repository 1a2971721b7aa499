/*
 * Runs the how-to-play board, the button that asks for it, and its five pages. The board shows one
 * page at a time by switching objects on and off, and that switch drives the rest: enabling a page
 * calls OnShow, which lays out its labels and restarts its animation. Page 1 blinks by a timer in
 * Update, pages 2 to 4 replay a tween sequence built from their Steps, and page 5 only has the
 * shared layout. Taps go through BoardMotion.Punch, with m_OnButton blocking further taps until
 * the punch has ended.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using static Lanternfish.Game.Ui.BoardNames;

namespace Lanternfish.Game.Ui;

/// <summary>Five pages turned with two arrows, round from the last to the first and back.</summary>
public sealed class HowToPlayBoard : Component
{
    public const float TurnPunchTime = 0.1f;
    public const float ClosePunchTime = 0.2f;
    public static readonly Vector3 LeftArrow34 = new(-310, -340, 0);
    public static readonly Vector3 RightArrow34 = new(310, -340, 0);

    public GameObject? m_Page1Obj;
    public GameObject? m_Page2Obj;
    public GameObject? m_Page3Obj;
    public GameObject? m_Page4Obj;
    public GameObject? m_Page5Obj;
    public GameObject? m_LeftButtonObj;
    public GameObject? m_RightButtonObj;
    public GameObject? m_LeftButtonImageObj;
    public GameObject? m_RightButtonImageObj;
    public GameObject? m_CloseImageObj;
    /// <summary>
    /// Holds empty slots until Start fills it. BoardMotion.Show ignores null, so a page missing
    /// from the scene appears as a blank turn.
    /// </summary>
    public GameObject?[] m_PageObjTable = new GameObject?[5];
    public int m_PageNo;
    /// <summary>
    /// Shared by the arrows and the close button, so a page cannot turn while the board is closing,
    /// nor the board close in mid-turn.
    /// </summary>
    public bool m_OnButton;

    protected override void Start()
    {
        if (ApplicationController.onAspect34)
        {
            BoardMotion.SetCanvasPosition(m_LeftButtonObj, LeftArrow34);
            BoardMotion.SetCanvasPosition(m_RightButtonObj, RightArrow34);
        }
        // Start only sets the number and switches no page on or off, so the scene has to begin
        // with page 1 active and the others inactive.
        m_PageNo = 0;
        m_PageObjTable = [m_Page1Obj, m_Page2Obj, m_Page3Obj, m_Page4Obj, m_Page5Obj];
    }

    public void OnLeftButton() => Turn(m_LeftButtonImageObj, -1);
    public void OnRightButton() => Turn(m_RightButtonImageObj, +1);

    private void Turn(GameObject? arrow, int step)
    {
        if (m_OnButton) return;
        SendToTag(AudioTag, SystemTapSound);
        // Set before the punch because Punch runs the action at once when the picture is missing.
        // Set afterwards, it would overwrite the action's false and lock the buttons.
        m_OnButton = true;
        BoardMotion.Punch(this, arrow, TurnPunchTime, () =>
        {
            BoardMotion.Show(m_PageObjTable[m_PageNo], false);
            // Adding the length keeps the remainder from going negative, as C# would give -1 for
            // -1 % 5. From page 0 to the left: (0 - 1 + 5) % 5 = 4; from page 4 to the right: (4 +
            // 1 + 5) % 5 = 0.
            m_PageNo = (m_PageNo + step + m_PageObjTable.Length) % m_PageObjTable.Length;
            BoardMotion.Show(m_PageObjTable[m_PageNo], true);
            m_OnButton = false;
        });
    }

    public void OnCloseButton()
    {
        if (m_OnButton) return;
        SendToTag(AudioTag, SystemTapSound);
        m_OnButton = true;
        // The flag is left set, since the board is destroyed with it.
        BoardMotion.Punch(this, m_CloseImageObj, ClosePunchTime, () => Destroy(GameObject));
    }
}

/// <summary>A separate button that opens the how-to-play board; its child "Image" is the picture punched.</summary>
public sealed class HowToPlayButton : Component
{
    public bool m_OnButton;

    public void OnHowToPlayButton()
    {
        if (m_OnButton) return;
        m_OnButton = true;
        SendToTag(AudioTag, TapSound);
        // A missing "Image" child arrives as null; Punch logs it and the board is still requested,
        // without the animation.
        BoardMotion.Punch(this, Transform.Find("Image")?.GameObject, 0.2f, () =>
        {
            SendToTag(HubTag, "DispHowToPlayBoard");
            m_OnButton = false;
        });
    }
}

/// <summary>A page of the how-to-play board; its show handler runs each time the page is shown.</summary>
public abstract class HowToPlayPage : Component
{
    public static readonly Vector3 PageMark34 = new(-340, 390, 0);

    public GameObject? m_PageMarkObj;
    public GameObject? m_LocalizeObj;
    public GameObject? m_LocalizeARObj;

    /// <summary>
    /// Enabling is the only trigger, so language and aspect are read afresh whenever the page comes
    /// back.
    /// </summary>
    protected override void OnEnable() => OnShow();

    protected virtual void OnShow()
    {
        if (ApplicationController.onAspect34) BoardMotion.SetCanvasPosition(m_PageMarkObj, PageMark34);
        BoardMotion.ShowByLanguage(m_LocalizeObj, m_LocalizeARObj);
    }
}

/// <summary>Page 1: a tap mark that blinks, 0.7 s released, 0.7 s pressed.</summary>
public sealed class HowToPlayPage1 : HowToPlayPage
{
    public const float BlinkTime = 0.7f;

    public Image? m_TapImage;
    public Texture2D? m_TapSprite;
    public Texture2D? m_TapOffSprite;
    public float m_Timer;
    public bool m_OnTap;

    protected override void OnShow()
    {
        base.OnShow();
        // A page hidden in mid-blink would otherwise resume with a shortened phase or the pressed
        // picture.
        m_Timer = 0;
        if (m_TapImage != null) m_TapImage.Sprite = m_TapOffSprite;
        m_OnTap = false;
    }

    /// <summary>
    /// The time left until the next flip, never negative: with m_Timer at 0.5 it is 0.2 s.
    /// </summary>
    protected override double NextFrameIn() => Math.Max(0, BlinkTime - m_Timer);

    protected override void Update()
    {
        m_Timer += World.DeltaTime;
        if (m_Timer < BlinkTime) return;
        m_OnTap = !m_OnTap;
        if (m_TapImage != null) m_TapImage.Sprite = m_OnTap ? m_TapSprite : m_TapOffSprite;
        // Time past the mark is dropped, so a flip at 0.75 s starts the next phase at 0, not 0.05.
        m_Timer = 0;
    }
}

/// <summary>
/// A page with a looping demonstration: a timeline of moves of the tap mark, built the first time the page is
/// shown and replayed from its start pose every time it is shown again.
/// </summary>
public abstract class HowToPlayDemoPage : HowToPlayPage
{
    public GameObject? m_TapImageObj;
    public Sequence? sequence;

    /// <summary>One move of the tap mark: an optional wait, the move, then its action.</summary>
    protected readonly record struct Step(float Wait, Vector3? To, float? ToX, float Time, Action Done);

    protected override void OnShow()
    {
        // Built once and kept, so Steps is read only at the first successful build; later changes
        // to its values do not reach the running sequence.
        sequence ??= Build();
        base.OnShow();
        // The pose comes before the restart because the page may have been hidden halfway, with
        // the mark displaced and pictures already switched.
        AnimationInitProc();
        sequence.Restart();
    }

    /// <summary>
    /// Auto-kill is off, so the sequence has to be ended by hand. It is null if the page was never
    /// shown.
    /// </summary>
    protected override void OnDestroy() => sequence?.Kill();

    /// <summary>The demonstration's start pose.</summary>
    public abstract void AnimationInitProc();

    /// <summary>
    /// A step needs To or ToX; To wins when both are given. The last step's action is undone at
    /// once by the pose reset, so the pages here end with an empty two-second step that keeps the
    /// result in view.
    /// </summary>
    protected abstract IReadOnlyList<Step> Steps();

    private Sequence Build()
    {
        var s = Tween.Sequence(World).SetAutoKill(false).SetTarget(GameObject);
        var steps = Steps();
        for (int i = 0; i < steps.Count; i++)
        {
            var step = steps[i];
            // Worked out here, not in the callback: a for loop's i is shared by its closures and
            // would equal steps.Count by the time they run.
            var last = i == steps.Count - 1;
            s.Append(Move(step).SetDelay(step.Wait).OnComplete(() =>
            {
                step.Done();
                if (last)
                {
                    AnimationInitProc();
                    sequence?.Restart();
                }
            }));
        }
        // Keeps the sequence still until OnShow has set the pose and restarts it.
        s.Pause();
        return s;
    }

    private Tween Move(Step step)
    {
        // Unlike the pictures, the mark is required: without it there is nothing to animate, and
        // the first show throws.
        var mark = m_TapImageObj ?? throw new InvalidOperationException($"{this}: no tap mark");
        if (step.To is { } to) return BoardMotion.MoveOnCanvas(mark, to, step.Time);
        // A move of x alone, from wherever the mark is when the step starts.
        var rt = mark.Rect ?? throw new InvalidOperationException($"{this}: the tap mark has no rectangle");
        return Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, step.ToX!.Value, step.Time)
            .SetTarget(mark);
    }
}

/// <summary>Page 2: an item is selected in the bar and used on the door, which opens.</summary>
public sealed class HowToPlayPage2 : HowToPlayDemoPage
{
    public static readonly Vector3 StartPose = new(0, -70, 0);
    public static readonly Vector3 ItemPose = new(-16, -275, 0);

    public GameObject? m_SelectImageObj;
    public GameObject? m_DoorObj;
    public GameObject? m_OpenDoorObj;

    /// <summary>
    /// Has to reset whatever Steps switches, or the second round would begin with the door already
    /// open.
    /// </summary>
    public override void AnimationInitProc()
    {
        BoardMotion.SetCanvasPosition(m_TapImageObj, StartPose);
        BoardMotion.Show(m_SelectImageObj, false);
        BoardMotion.Show(m_DoorObj, true);
        BoardMotion.Show(m_OpenDoorObj, false);
    }

    /// <summary>
    /// One round lasts 6 s: the item is selected at 2.5 s, the door opens at 4 s and stays open for
    /// 2 s.
    /// </summary>
    protected override IReadOnlyList<Step> Steps() =>
    [
        new(1f, ItemPose, null, 1.5f, () => BoardMotion.Show(m_SelectImageObj, true)),
        new(0f, StartPose, null, 1.5f, () => { BoardMotion.Show(m_DoorObj, false); BoardMotion.Show(m_OpenDoorObj, true); }),
        new(0f, StartPose, null, 2f, () => { }),
    ];
}

/// <summary>Page 3: an item is selected, then opened in close-up.</summary>
public sealed class HowToPlayPage3 : HowToPlayDemoPage
{
    public static readonly Vector3 StartPose = new(0, -70, 0);
    public static readonly Vector3 ItemPose = new(-16, -275, 0);

    public GameObject? m_SelectImageObj;
    public GameObject? m_ScaleUpObj;

    public override void AnimationInitProc()
    {
        BoardMotion.SetCanvasPosition(m_TapImageObj, StartPose);
        BoardMotion.Show(m_SelectImageObj, false);
        BoardMotion.Show(m_ScaleUpObj, false);
    }

    /// <summary>
    /// The later steps move to where the mark already is, so they act as pauses: close-up at 4 s,
    /// restart at 6 s.
    /// </summary>
    protected override IReadOnlyList<Step> Steps() =>
    [
        new(1f, ItemPose, null, 1.5f, () => BoardMotion.Show(m_SelectImageObj, true)),
        new(0f, ItemPose, null, 1.5f, () => BoardMotion.Show(m_ScaleUpObj, true)),
        new(0f, ItemPose, null, 2f, () => { }),
    ];
}

/// <summary>Page 4: in the close-up of one item a second item is selected, and the two become one.</summary>
public sealed class HowToPlayPage4 : HowToPlayDemoPage
{
    public static readonly Vector3 StartPose = new(0, -90, 0);
    public static readonly Vector3 FirstItemPose = new(-90, -275, 0);
    /// <summary>
    /// Only x is given; the mark keeps the height of FirstItemPose, -275, while sliding from -90 to
    /// -26.
    /// </summary>
    public const float SecondItemX = -26;

    public GameObject? m_SelectImage1Obj;
    public GameObject? m_SelectImage2Obj;
    public GameObject? m_ScaleUpObj;
    public GameObject? m_ScaleUpItemImageObj;
    public GameObject? m_ScaleUpJoinItemImageObj;

    public override void AnimationInitProc()
    {
        BoardMotion.SetCanvasPosition(m_TapImageObj, StartPose);
        BoardMotion.Show(m_SelectImage1Obj, false);
        BoardMotion.Show(m_SelectImage2Obj, false);
        BoardMotion.Show(m_ScaleUpObj, false);
        BoardMotion.Show(m_ScaleUpItemImageObj, true);
        BoardMotion.Show(m_ScaleUpJoinItemImageObj, false);
    }

    /// <summary>
    /// One round lasts 10 s: first item at 2.5 s, close-up at 3.5 s, second item at 5.5 s, joined
    /// picture at 8 s.
    /// </summary>
    protected override IReadOnlyList<Step> Steps() =>
    [
        new(1f, FirstItemPose, null, 1.5f, () => BoardMotion.Show(m_SelectImage1Obj, true)),
        new(0f, FirstItemPose, null, 1f, () => BoardMotion.Show(m_ScaleUpObj, true)),
        new(0.5f, null, SecondItemX, 1.5f, () => BoardMotion.Show(m_SelectImage2Obj, true)),
        new(1f, StartPose, null, 1.5f, () => { BoardMotion.Show(m_ScaleUpItemImageObj, false); BoardMotion.Show(m_ScaleUpJoinItemImageObj, true); }),
        new(0f, StartPose, null, 2f, () => { }),
    ];
}

/// <summary>Page 5: hints and saving; a still page.</summary>
public sealed class HowToPlayPage5 : HowToPlayPage
{
}
