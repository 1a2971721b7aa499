/*
 * Checks the how-to-play board from the outside: page turning, the timed demonstration on pages
 * one to four, the layout per screen shape, the Arabic pictures and closing. A test sets the
 * global state it needs, opens the board, taps arrows and advances game time through Host, then
 * reads which objects show and where they stand. State set on ApplicationController or through
 * NewWorld comes before Open. Expected times are windows around the nominal value, because a
 * change is noticed on a frame and not at its exact moment.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;

namespace Lanternfish.Tests.Boards;

public class HowToPlayBoardTests : BoardTestBase
{
    private HowToPlayBoard Board => Obj("HowToPlayBoard").GetComponent<HowToPlayBoard>()!;

    /// <summary>
    /// Assert.Single fails when no page shows as well as when two do, so each call also checks that
    /// exactly one of the five pages is up.
    /// </summary>
    private int VisiblePage()
    {
        var shown = Enumerable.Range(1, 5).Where(i => Shown($"HowToPlayBoard/Panel/Page{i}")).ToArray();
        return Assert.Single(shown);
    }

    private Vector2 At(string path)
    {
        // Tweens land on their end values to within float rounding.
        var p = Obj("HowToPlayBoard/Panel/" + path).Rect!.AnchoredPosition;
        // Rounding to two decimals lets the tests compare positions with exact equality.
        return new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2));
    }

    /// <summary>
    /// The page changes after the arrow's punch, so the tap is followed by 0.12 s of game time. A
    /// caller can read the new page straight after.
    /// </summary>
    private void Turn(string arrow)
    {
        Tap("HowToPlayBoard/Panel/" + arrow);
        Host.RunSeconds(0.12);
    }

    [Fact]
    public void PagesTurnRoundBothWays()
    {
        Open("HowToPlayBoard");
        Assert.Equal(1, VisiblePage());
        Turn("Left");
        Assert.Equal(5, VisiblePage());
        // m_PageNo counts from zero, while the page objects are numbered from one: page 5 is
        // number 4.
        Assert.Equal(4, Board.m_PageNo);
        Turn("Right");
        Assert.Equal(1, VisiblePage());
        // Four turns from page 1 reach page 5; the turn after them wraps to page 1.
        for (int i = 0; i < 4; i++) Turn("Right");
        Assert.Equal(5, VisiblePage());
        Turn("Right");
        Assert.Equal(1, VisiblePage());
    }

    [Fact]
    public void OneTurnPerPunch()
    {
        Open("HowToPlayBoard");
        Tap("HowToPlayBoard/Panel/Right");
        // This tap and the one on Close fall within the first tap's punch and must do nothing: the
        // board ends on page 2, not 3, with one sound call for the three taps.
        Tap("HowToPlayBoard/Panel/Right");
        Tap("HowToPlayBoard/Panel/Close");
        Host.RunSeconds(0.12);
        Assert.Equal(2, VisiblePage());
        Assert.Single(Mixer.Calls);
    }

    [Fact]
    public void PageOneBlinksEverySevenTenthsStartingReleased()
    {
        Open("HowToPlayBoard");
        var page = Obj("HowToPlayBoard/Panel/Page1").GetComponent<HowToPlayPage1>()!;
        var tap = page.m_TapImage!;
        // Frames of 0.05 s mean a switch can be seen up to one frame late, which the upper
        // tolerance of 0.06 s below allows for.
        Host.FrameTime = 0.05f;
        var seen = new List<(double, bool)>();
        var last = tap.Sprite == page.m_TapSprite;
        Assert.False(last);
        var start = World.Time;
        // Three seconds hold the switches at 0.7, 1.4, 2.1 and 2.8 s; a fifth would come at 3.5 s.
        while (World.Time - start < 3.0)
        {
            Host.RunFrame();
            var pressed = tap.Sprite == page.m_TapSprite;
            // Records changes, not frames, so the list holds one entry per switch with its time
            // since the start.
            if (pressed != last) seen.Add((World.Time - start, pressed));
            last = pressed;
        }
        Assert.Equal([true, false, true, false], seen.Select(s => s.Item2));
        // For i = 0 the window is 0.69 to 0.76 s, for i = 3 it is 2.79 to 2.86 s. Measuring from
        // the common start keeps drift from adding up unnoticed.
        for (int i = 0; i < seen.Count; i++) Assert.InRange(seen[i].Item1, 0.7 * (i + 1) - 0.01, 0.7 * (i + 1) + 0.06);
    }

    /// <summary>Runs until the object shows; returns the game time it took.</summary>
    private double Until(string path, bool shown = true)
    {
        // The clock starts anew on each call, so consecutive calls measure one phase of the
        // animation each.
        var start = World.Time;
        Host.RunUntil(() => Shown("HowToPlayBoard/Panel/" + path) == shown, 15);
        return World.Time - start;
    }

    /// <summary>
    /// Taps right once, so page n must be the one after the current page. It stops as soon as the
    /// page shows, unlike Turn with its fixed 0.12 s, so that a following Until measures the page's
    /// animation from its beginning.
    /// </summary>
    private double ShowPage(int n)
    {
        Tap("HowToPlayBoard/Panel/Right");
        var tapped = World.Time;
        Host.RunUntil(() => Shown($"HowToPlayBoard/Panel/Page{n}"));
        return World.Time - tapped;
    }

    [Fact]
    public void PageTwoCyclesAndRestartsFromItsStartPoseWhenShownAgain()
    {
        Open("HowToPlayBoard");
        ShowPage(2);
        Assert.Equal(new Vector2(0, -70), At("Page2/Tap"));
        Assert.True(Shown("HowToPlayBoard/Panel/Page2/Door"));

        // The wait, then the move to the item: the frame shows when the mark arrives.
        Assert.InRange(Until("Page2/Select"), 2.45, 2.55);
        Assert.Equal(new Vector2(-16, -275), At("Page2/Tap"));
        // Back to the door, which opens.
        Assert.InRange(Until("Page2/OpenDoor"), 1.45, 1.55);
        Assert.Equal(new Vector2(0, -70), At("Page2/Tap"));
        Assert.False(Shown("HowToPlayBoard/Panel/Page2/Door"));
        // The hold, then the start pose: a cycle of 6 s.
        Assert.InRange(Until("Page2/OpenDoor", shown: false), 1.95, 2.05);
        Assert.True(Shown("HowToPlayBoard/Panel/Page2/Door"));
        Assert.False(Shown("HowToPlayBoard/Panel/Page2/Select"));
        Assert.InRange(Until("Page2/Select"), 2.45, 2.55);

        // Leave in the middle of the move back and come back: the start pose and the first wait again.
        Host.RunSeconds(0.7);
        // Proves that the mark has left the door position; otherwise the check after coming back
        // would pass without any reset.
        Assert.NotEqual(new Vector2(0, -70), At("Page2/Tap"));
        Turn("Left");
        Turn("Right");
        Assert.Equal(new Vector2(0, -70), At("Page2/Tap"));
        Assert.True(Shown("HowToPlayBoard/Panel/Page2/Door"));
        Assert.False(Shown("HowToPlayBoard/Panel/Page2/OpenDoor"));
        Assert.False(Shown("HowToPlayBoard/Panel/Page2/Select"));
        Host.RunSeconds(0.8);
        Assert.Equal(new Vector2(0, -70), At("Page2/Tap"));
        // The full wait is 2.5 s. The 0.8 s above and the part of Turn's 0.12 s left after the
        // page appeared are already spent, which leaves about 1.6 to 1.7 s.
        Assert.InRange(Until("Page2/Select"), 1.45, 1.75);
    }

    [Fact]
    public void PageThreeOpensTheCloseUpAfterSelecting()
    {
        Open("HowToPlayBoard");
        ShowPage(2);
        ShowPage(3);
        Assert.False(Shown("HowToPlayBoard/Panel/Page3/ScaleUp"));
        Assert.InRange(Until("Page3/Select"), 2.45, 2.55);
        Assert.InRange(Until("Page3/ScaleUp"), 1.45, 1.55);
        Assert.Equal(new Vector2(-16, -275), At("Page3/Tap"));
        // The phases of 2.5, 1.5 and 2 s make a cycle of 6 s, as on page two.
        Assert.InRange(Until("Page3/ScaleUp", shown: false), 1.95, 2.05);
        Assert.Equal(new Vector2(0, -70), At("Page3/Tap"));
    }

    [Fact]
    public void PageFourCombinesTheTwoItemsInATenSecondCycle()
    {
        Open("HowToPlayBoard");
        for (int n = 2; n <= 4; n++) ShowPage(n);
        Assert.Equal(new Vector2(0, -90), At("Page4/Tap"));
        Assert.InRange(Until("Page4/Select1"), 2.45, 2.55);
        Assert.Equal(new Vector2(-90, -275), At("Page4/Tap"));
        Assert.InRange(Until("Page4/ScaleUp"), 0.95, 1.05);
        Assert.InRange(Until("Page4/Select2"), 1.95, 2.05);
        Assert.Equal(new Vector2(-26, -275), At("Page4/Tap"));
        Assert.True(Shown("HowToPlayBoard/Panel/Page4/ScaleUp/Item"));
        Assert.InRange(Until("Page4/ScaleUp/JoinItem"), 2.45, 2.55);
        Assert.Equal(new Vector2(0, -90), At("Page4/Tap"));
        Assert.False(Shown("HowToPlayBoard/Panel/Page4/ScaleUp/Item"));
        // The five phases add up to the ten seconds: 2.5 + 1 + 2 + 2.5 + 2.
        Assert.InRange(Until("Page4/ScaleUp", shown: false), 1.95, 2.05);
        Assert.False(Shown("HowToPlayBoard/Panel/Page4/Select1"));
        Assert.False(Shown("HowToPlayBoard/Panel/Page4/Select2"));
        // ScaleUp is hidden by now, so the children's own flags are read: they must already be
        // back in their start state for the next cycle.
        Assert.True(Obj("HowToPlayBoard/Panel/Page4/ScaleUp/Item").ActiveSelf);
        Assert.False(Obj("HowToPlayBoard/Panel/Page4/ScaleUp/JoinItem").ActiveSelf);
    }

    [Fact]
    public void OnA34ScreenTheArrowsAndPageMarksMove()
    {
        // 1536 by 2048 is 3:4. The flag is set by hand as well, before the board opens.
        NewWorld(1536, 2048);
        ApplicationController.onAspect34 = true;
        Open("HowToPlayBoard");
        Assert.Equal(new Vector2(-310, -340), At("Left"));
        Assert.Equal(new Vector2(310, -340), At("Right"));
        for (int i = 1; i <= 5; i++)
        {
            // Each mark is checked while its own page is the visible one; the fifth turn merely
            // returns to page 1.
            Assert.Equal(new Vector2(-340, 390), At($"Page{i}/PageMark"));
            Turn("Right");
        }
    }

    [Fact]
    public void OtherScreensKeepTheScenePositions()
    {
        // Read before Open, as the position the opened board has to keep.
        var scene = TemplatePosition("Panel/Left");
        Open("HowToPlayBoard");
        Assert.Equal(scene, At("Left"));
        Assert.NotEqual(new Vector2(-340, 390), At("Page1/PageMark"));
    }

    /// <summary>
    /// Builds a separate copy of the template, reads the position without running a frame and
    /// destroys the copy at once, so that it is gone before the caller opens the board. The value
    /// is not rounded, whereas At rounds to two decimals.
    /// </summary>
    private Vector2 TemplatePosition(string path)
    {
        var t = World.Service<AssetDatabase>().LoadRequired<Template>("Board/HowToPlayBoard");
        var copy = TemplateLoader.Instantiate(t, Canvas.Transform);
        var p = copy.Transform.Find(path)!.GameObject.Rect!.AnchoredPosition;
        World.DestroyImmediate(copy);
        return p;
    }

    [Fact]
    public void InArabicEveryPageShowsItsPictures()
    {
        ApplicationController.language = Const.Language.ARABIC;
        Open("HowToPlayBoard");
        for (int i = 1; i <= 5; i++)
        {
            Assert.False(Shown($"HowToPlayBoard/Panel/Page{i}/Localize"));
            Assert.True(Shown($"HowToPlayBoard/Panel/Page{i}/LocalizeAR"));
            Turn("Right");
        }
    }

    [Fact]
    public void CloseDestroysTheBoardAfterItsPunchAndANewBoardStartsOnPageOne()
    {
        var board = Open("HowToPlayBoard");
        // Leaves the first board on page 2, so that page 1 on the second board shows that the page
        // number is not carried over.
        Turn("Right");
        Tap("HowToPlayBoard/Panel/Close");
        Host.RunSeconds(0.25);
        Assert.False(Alive(board));
        Open("HowToPlayBoard");
        Assert.Equal(1, VisiblePage());
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheSeparateHowToPlayButtonOpensTheBoardAfterItsPunch()
    {
        var go = new GameObject(World, "HowToPlayButton");
        new GameObject(World, "Image", go.Transform);
        var button = go.AddComponent<HowToPlayButton>();
        button.OnHowToPlayButton();
        // The second call comes during the punch and must add neither a sound nor a message.
        button.OnHowToPlayButton();
        Host.RunSeconds(0.25);
        Assert.Equal(["PlayTapSound"], Mixer.Calls);
        Assert.Equal(["DispHowToPlayBoard"], Hub.Names);
        Assert.False(button.m_OnButton);
    }
}
