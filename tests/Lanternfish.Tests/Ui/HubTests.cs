/*
 * Drives the hub scene by taps on object paths and by messages sent to the hub, and checks the
 * title road, play mode, the clear sequence and the layout per screen shape. Scenes are built per
 * test and disposed with it, while progress and the move lock are read from static fields of
 * ApplicationController. HubScene records calls to other parts in Messages, in order; tests clear
 * that list just before the step they examine, so that they can compare it whole. Steps with a
 * delay, or that remove objects, need frames or seconds to run before they are checked.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using Xunit;

namespace Lanternfish.Tests.Ui;

public sealed class TitleRoadTests
{
    [Fact]
    public void TheTitleRoadRebuildsTheRoomClearsTheScreenStopsTheMusicAndStoresNothing()
    {
        using var s = new HubScene();
        s.Hub.StartLoadGame();
        s.World.FindWithTag("PanelWall")!.SendMessage("OnScreenButton", 750);
        s.Host.RunFrame();
        // Locked by hand, so that the unlocked state checked below can only come from the way to
        // the title.
        ApplicationController.onMoveLock = true;
        // Counted after play has started, whose own flushes are not in question; the same count at
        // the end shows that going to the title wrote nothing out.
        var flushes = s.StoreFlushes;
        s.Messages.Clear();

        s.Hub.DispTitle();
        s.Host.RunFrame();

        // The whole list is compared, so an extra call or a changed order fails as much as a
        // missing one.
        Assert.Equal(["Room:SetRoom", "Game:StopMusic", "Game:MoveTitle"], s.Messages);
        Assert.Empty(s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform.Children);
        Assert.Equal(0, ApplicationController.nowScreenNo);
        Assert.False(ApplicationController.onMoveLock);
        Assert.True(s.Shown(HubScene.Title));
        Assert.False(s.Shown("UI/Canvas/GameUI"));
        Assert.False(s.Shown("UI/Canvas/ClearUI"));
        // The expected position is read from the game's own camera table, so moving the title
        // camera there does not break this test.
        var row = SetCameraPos.ScreenPos(Const.CameraPos.TITLE);
        Assert.Equal(row.cameraPos, Camera.MainOf(s.World)!.Transform.LocalPosition);
        Assert.Equal(flushes, s.StoreFlushes);
    }

    [Fact]
    public void AtTheTitleTheLastScreensMoveButtonsAreGoneAndTakeNoTaps()
    {
        using var s = new HubScene();
        s.Hub.StartLoadGame();
        s.World.FindWithTag("PanelWall")!.SendMessage("OnScreenButton", 750);
        s.Host.RunSeconds(2);
        const string left = "UI/PanelWallCanvas/PanelWall/LeftButton";
        Assert.True(s.Shown(left));
        // The point is taken while the button is still shown. The later tap goes to this bare
        // screen position, so it tests what lies there once the button is gone.
        var where = UiLayout.ScreenCenter(s.Obj(left).Rect!);

        s.Hub.DispTitle();
        s.Host.RunFrame();
        Assert.False(s.Shown(left));
        s.Host.TapScreen(where);
        // Leaves time for a screen move to start and finish, had the tap set one off.
        s.Host.RunSeconds(1);

        Assert.Equal(0, ApplicationController.nowScreenNo);
        Assert.Empty(s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform.Children);
        Assert.False(ApplicationController.onMoveLock);
    }

    [Theory]
    [InlineData(SystemLanguage.English, null)]
    [InlineData(SystemLanguage.Japanese, "ImageJPN")]
    [InlineData(SystemLanguage.Korean, "ImageKR")]
    [InlineData(SystemLanguage.ChineseTraditional, "ImageCH")]
    public void TheTitleBannerFollowsTheSystemLanguageNotTheGame(SystemLanguage system, string? shown)
    {
        using var s = new HubScene(system: system);
        // The game language is Japanese in every row, so the English row, which expects no banner,
        // fails if the banner follows the game's setting.
        ApplicationController.language = Const.Language.JAPANESE;
        s.Hub.DispTitle();
        var banner = HubScene.Title + "/LineBanner";
        Assert.Equal(shown != null, s.Shown(banner));
        // At most one picture may show. When the expected name is null the comparison is false for
        // all three, so none may.
        foreach (var child in new[] { "ImageJPN", "ImageKR", "ImageCH" })
            Assert.Equal(child == shown, s.Shown(banner + "/" + child));
    }

    [Fact]
    public void StartWithoutASaveMarksTheSaveAndStartsANewGameOnce()
    {
        using var s = new HubScene();
        Assert.True(s.Shown(HubScene.Buttons + "/StartButton"));
        Assert.False(s.Shown(HubScene.Buttons + "/LoadButton"));

        s.Host.Tap(HubScene.Buttons + "/StartButton");
        s.Host.Tap(HubScene.Buttons + "/StartButton");   // inside the punch: dropped
        s.Host.RunSeconds(0.3);

        // Two taps but one sound and one start: the second tap left no trace. The room is set
        // before the items and the game start.
        Assert.Equal(["Audio:PlayTapSound", "Room:SetRoom", "Item:InitItemProc", "Game:GameStart"], s.Messages);
        Assert.Equal(Const.SaveGame.DATA_ARI, ApplicationController.saveGameOn);
        Assert.Equal(1, s.Store.GetInt(Const.PreferenceKey.SaveGameOn));
        // Reading the value back is not enough, as it may be set but not yet flushed; nothing may
        // be left waiting.
        Assert.Empty(s.Store.Pending);
        Assert.True(ApplicationController.onNewGame);
        Assert.False(s.Shown(HubScene.Title));
        Assert.True(s.Shown("UI/Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp"));
        Assert.False(s.Shown("UI/Canvas/LockImage"));
        Assert.False(s.Shown("UI/Canvas/GameUI/Cinema"));
        Assert.Equal(0, s.Boards("NewGameKakuninBoard"));
    }

    [Fact]
    public void ContinueResumesWithoutRebuildingTheRoom()
    {
        using var s = new HubScene(saveGameOn: 1);
        Assert.False(s.Shown(HubScene.Buttons + "/StartButton"));
        Assert.True(s.Shown(HubScene.Buttons + "/MoveButton"));

        s.Host.Tap(HubScene.Buttons + "/LoadButton");
        s.Host.RunSeconds(0.3);

        // Unlike a new game, the list has no Room:SetRoom; the items are still set up before the
        // game starts.
        Assert.Equal(["Audio:PlayTapSound", "Item:InitItemProc", "Game:GameStart"], s.Messages);
        Assert.False(ApplicationController.onNewGame);
        Assert.True(s.Shown("UI/Canvas/GameUI"));
    }

    /// <summary>Over a save: the arrow brings start, start asks first.</summary>
    private static void AskForNewGame(HubScene s)
    {
        // Needs a scene at the title with saveGameOn set to 1, where the row first offers the load
        // button and the arrow. Without a save, start begins a game directly and no board would
        // open.
        s.Host.Tap(HubScene.Buttons + "/MoveButton");
        Assert.True(s.Shown(HubScene.Buttons + "/StartButton"));
        Assert.False(s.Shown(HubScene.Buttons + "/LoadButton"));
        s.Host.Tap(HubScene.Buttons + "/StartButton");
        s.Host.RunSeconds(0.3);
        Assert.Equal(1, s.Boards("NewGameKakuninBoard"));
        // Drops the tap sounds made so far, so callers can compare just what follows the open
        // confirmation.
        s.Messages.Clear();
    }

    [Fact]
    public void ClosingTheConfirmationLeavesTheSaveAlone()
    {
        using var s = new HubScene(saveGameOn: 1);
        // A progress flag set as a marker: it is still true at the end only if closing the board
        // resets nothing.
        ApplicationController.eventInfo[5] = true;
        AskForNewGame(s);

        s.Host.Tap("UI/Canvas/BoardParent/NewGameKakuninBoard/Panel/CloseButton");
        s.Host.RunSeconds(0.3);

        Assert.Equal(["Audio:PlaySystemButtonTapSound"], s.Messages);
        Assert.Equal(0, s.Boards("NewGameKakuninBoard"));
        // The blocker has to go along with its board, or it would lie over the title and make the
        // tap below throw.
        Assert.Equal(0, s.Boards("BoardBlocker"));
        Assert.True(ApplicationController.eventInfo[5]);
        Assert.True(s.Shown(HubScene.Title));
        // The title takes taps again at once.
        s.Host.Tap(HubScene.Buttons + "/MoveButton");
    }

    [Fact]
    public void OkOnTheConfirmationResetsTheProgressBeforeTheNewGame()
    {
        using var s = new HubScene(saveGameOn: 1);
        AskForNewGame(s);

        s.Host.Tap("UI/Canvas/BoardParent/NewGameKakuninBoard/Panel/OKButton");
        s.Host.RunSeconds(0.3);

        // The order is the point: the old progress is deleted before the room is set, so the room
        // is built from a clean state.
        Assert.Equal(["Audio:PlayTapSound", "App:DeleteDataProc", "Room:SetRoom", "Item:InitItemProc", "Game:GameStart"], s.Messages);
        // Deleting the data comes first and the save mark after it, so the store must hold 1 again
        // at the end.
        Assert.Equal(1, s.Store.GetInt(Const.PreferenceKey.SaveGameOn));
        Assert.Equal(0, s.Boards("NewGameKakuninBoard"));
        Assert.True(s.Shown("UI/Canvas/GameUI"));
    }

    [Fact]
    public void ASecondConfirmationRequestOpensNoSecondBoardAndTheBoardCoversTheTitle()
    {
        using var s = new HubScene(saveGameOn: 1);
        AskForNewGame(s);

        // Sent as a message because the open board covers the title's buttons and a tap could not
        // ask a second time.
        s.Hub.SendMessage("DispNewGameKakuninBoard");
        s.Host.RunFrame();
        Assert.Equal(1, s.Boards("NewGameKakuninBoard"));

        // The title's buttons lie beneath the board's blocker.
        var ex = Assert.Throws<InvalidOperationException>(() => s.Host.Tap(HubScene.Buttons + "/StartButton"));
        // Tap refuses a covered target and names what covers it; the path shows that it is
        // something under the board parent, not an unrelated lock image.
        Assert.Contains("UI/Canvas/BoardParent/", ex.Message);
        Assert.Empty(s.Messages);
    }

    [Fact]
    public void A_board_with_a_small_panel_blocks_the_taps_beside_it_on_the_title()
    {
        using var s = new HubScene(saveGameOn: 1);
        AskForNewGame(s);
        // The board's screen-wide dim takes no taps: only its panel does, and its blocker beneath it.
        var board = s.Obj("UI/Canvas/BoardParent/NewGameKakuninBoard");
        // With the dim out of the way, a tap beside the panel falls through to whatever is next
        // beneath, which must be the blocker and not the title.
        board.GetComponent<Image>()!.RaycastTarget = false;

        var start = s.Obj(HubScene.Buttons + "/StartButton");
        var point = UiLayout.ScreenCenter(start.Rect!);
        Assert.Equal("UI/Canvas/BoardParent/BoardBlocker", s.Host.Hit(point)!.GameObject.Transform.Path);
        // Goes by screen position, since Tap by path would throw on the covered button instead of
        // showing where the tap ends up.
        s.Host.TapScreen(point);
        s.Host.RunSeconds(0.3);
        Assert.Empty(s.Messages);
        Assert.Equal(1, s.Boards("NewGameKakuninBoard"));
    }

    /// <summary>
    /// Our rule, wider than the hint and answer boards' guard: no board opens a second copy of itself while one is
    /// open (two would stack under one tap and take two closes).
    /// </summary>
    [Fact]
    public void Our_rule_no_board_of_any_kind_opens_a_second_copy_while_one_is_open()
    {
        using var s = new HubScene();
        // The order matters for the result: the hint board must be open when the answer board is
        // asked for, as that is what closes it. Six kinds are requested twice each, and five
        // boards remain.
        foreach (var m in new[] { "DispMenuBoard", "DispWatchAdsBoard", "DispErrorAdsBoard", "DispTestSkipBoard", "DispHintBoard", "DispAnswerBoard" })
        {
            s.Hub.SendMessage(m);
            s.Hub.SendMessage(m);
        }
        // Gives the closed hint board a frame to leave the parent before the children are counted.
        s.Host.RunFrame();
        // The answer board closed the hint board on its way in.
        var names = s.Obj("UI/Canvas/BoardParent").Transform.Children.Where(c => c.Name != "BoardBlocker").Select(c => c.Name).ToList();
        Assert.Equal(["MenuBoard", "WatchAdsBoard", "ErrorAdsBoard", "TestSkipBoard", "AnswerBoard"], names);
        // One blocker per open board, so the hint board's blocker went with it and no refused
        // request left one behind.
        Assert.Equal(5, s.Boards("BoardBlocker"));
    }
}

public sealed class PlayModeTests
{
    /// <summary>
    /// Starts a game on screen 750 with the move finished and the message list empty. The caller
    /// owns the scene and must dispose it.
    /// </summary>
    private static HubScene InPlay()
    {
        var s = new HubScene();
        s.Hub.StartLoadGame();
        s.World.FindWithTag("PanelWall")!.SendMessage("OnScreenButton", 750);
        s.Host.RunSeconds(1.5);   // the screen's camera move and its move end
        s.Messages.Clear();
        return s;
    }

    private const string Left = "UI/PanelWallCanvas/PanelWall/LeftButton";
    private const string Menu = "UI/Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp";

    /// <summary>
    /// Ending the cinema is the only step here that gives back the move buttons and the lock.
    /// DispMenu in the middle of it returns the menu and removes the cinema picture, but the player
    /// still cannot move.
    /// </summary>
    [Fact]
    public void CinemaHidesTheGameButtonsAndHoldsTheLockUntilEndCinema()
    {
        using var s = InPlay();
        Assert.True(s.Shown(Left));
        Assert.False(ApplicationController.onMoveLock);

        s.Hub.SendMessage("StartCinema");
        Assert.False(s.Shown(Menu));
        Assert.False(s.Shown(Left));
        Assert.True(s.Shown("UI/Canvas/GameUI/Cinema"));
        Assert.True(ApplicationController.onMoveLock);

        s.Hub.SendMessage("DispMenu");
        Assert.True(s.Shown(Menu));
        Assert.False(s.Shown("UI/Canvas/GameUI/Cinema"));
        Assert.False(s.Shown(Left));
        Assert.True(ApplicationController.onMoveLock);

        s.Hub.SendMessage("StartCinema");
        s.Hub.SendMessage("EndCinema");
        Assert.True(s.Shown(Menu));
        Assert.True(s.Shown(Left));
        Assert.False(s.Shown("UI/Canvas/GameUI/Cinema"));
        Assert.False(ApplicationController.onMoveLock);
        // One entry per step: starting the cinema hides the item slot, and both DispMenu and
        // EndCinema bring it back.
        Assert.Equal(["Item:SetActiveItemSlot False", "Item:SetActiveItemSlot True", "Item:SetActiveItemSlot False", "Item:SetActiveItemSlot True"], s.Messages);
    }

    /// <summary>
    /// Hiding the padlock leaves its picture as it was, and showing it sets the closed one. A lock
    /// opened and then hidden therefore keeps the open picture until the next time it is shown.
    /// </summary>
    [Fact]
    public void ThePadlockShowsClosedOpensWithItsSoundAndKeepsItsPictureWhenHidden()
    {
        using var s = InPlay();
        var lockObj = s.Obj("UI/Canvas/LockImage");
        var padlock = lockObj.GetComponent<LockImageObj>()!;
        var image = lockObj.GetComponent<Image>()!;

        s.Hub.SendMessage("DispLockImage", true);
        Assert.True(lockObj.ActiveSelf);
        Assert.Same(padlock.m_LockSprite, image.Sprite);

        s.Host.Audio.Clear();
        s.Hub.SendMessage("UnlockLockImage");
        Assert.Same(padlock.m_UnLockSprite, image.Sprite);
        Assert.Contains(s.Host.Audio.Calls, c => c.ClipPath == "Sounds/unlock_key");

        s.Hub.SendMessage("DispLockImage", false);
        Assert.False(lockObj.ActiveSelf);
        Assert.Same(padlock.m_UnLockSprite, image.Sprite);

        s.Hub.SendMessage("DispLockImage", true);
        Assert.Same(padlock.m_LockSprite, image.Sprite);
        s.Hub.SendMessage("DispLockImage", false);
        // Emptied so that the check for silence below covers only the unlocking without sound.
        s.Host.Audio.Clear();
        s.Hub.SendMessage("UnlockLockImageNoSound");
        // The padlock was hidden just before, so this message also shows it, already open.
        Assert.True(lockObj.ActiveSelf);
        Assert.Same(padlock.m_UnLockSprite, image.Sprite);
        Assert.Empty(s.Host.Audio.Calls);
    }

    [Fact]
    public void AZoomViewHidesThePuzzleControlsAndANewOneReplacesIt()
    {
        using var s = InPlay();
        var screen = s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform.GetChild(0);
        // A bare object with the tag of the puzzle controls, placed under the open screen; it
        // stands for the controls that a zoom view must hide.
        var unit = new GameObject(s.World, "Unit", screen) { Tag = "UnitShikake" };

        s.Hub.SendMessage("DispZoomItemBoard", new ZoomItemInfo(3, Const.ZoomItemType.GET_ITEM));
        s.Host.RunFrame();
        Assert.False(unit.ActiveSelf);
        Assert.False(s.Shown("UI/Canvas/GameUI/GameButtonGrp"));
        Assert.Equal(3, s.Obj("UI/Canvas/ItemCanvas/ZoomItemBoard").GetComponent<Lanternfish.Game.Inventory.ZoomItemBoard>()!.m_ItemNo);

        // This item opens a view of its own, ZoomItemWater, in place of the common ZoomItemBoard,
        // so the replacement is tested across two different templates.
        s.Hub.SendMessage("DispZoomItemBoard", new ZoomItemInfo(Const.Item.WATER_KAISEN, Const.ZoomItemType.GET_ITEM));
        s.Host.RunFrame();
        var views = s.Obj("UI/Canvas/ItemCanvas").Transform.Children.Select(c => c.Name).ToList();
        // Exactly one blocker and one view: the first view and its blocker are both gone, not just
        // covered by the new pair.
        Assert.Equal(["BoardBlocker", "ZoomItemWater"], views);

        s.Host.Tap("UI/Canvas/ItemCanvas/ZoomItemWater/CloseButton");
        s.Host.RunSeconds(0.3);
        // The control was hidden by the first view but comes back when the second closes, so the
        // replacement in between must not lose track of it.
        Assert.True(unit.ActiveSelf);
        Assert.True(s.Shown("UI/Canvas/GameUI/GameButtonGrp"));
        Assert.Empty(s.Obj("UI/Canvas/ItemCanvas").Transform.Children);
    }

    [Fact]
    public void TheHintViewHidesTheGamePanelAndTheScreenUntilItCloses()
    {
        using var s = InPlay();
        s.Hub.SendMessage("DispHintBoard");
        s.Host.RunFrame();
        Assert.False(s.Shown("UI/Canvas/GameUI"));
        Assert.False(s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform.GetChild(0).GameObject.ActiveSelf);

        // The answer board closes the hint board as it opens. That close must not bring the game
        // panel back, as one of the two views is still up.
        s.Hub.SendMessage("DispAnswerBoard");
        s.Host.RunFrame();
        Assert.Equal(0, s.Boards("HintBoard"));
        Assert.Equal(1, s.Boards("AnswerBoard"));
        Assert.False(s.Shown("UI/Canvas/GameUI"));

        s.Host.Tap("UI/Canvas/BoardParent/AnswerBoard/Panel/CloseButton");
        Assert.True(s.Shown("UI/Canvas/GameUI"));
        // GetChild(0) is the same screen as before: it was only deactivated while the view was
        // open, not removed.
        Assert.True(s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform.GetChild(0).GameObject.ActiveSelf);
    }
}

public sealed class GameClearTests
{
    private static float FlashAlpha(HubScene s) => s.Obj("UI/FadeCanvas/EscapeFlashImage").GetComponent<Image>()!.Color.A;
    private static bool FlashShown(HubScene s) => s.Shown("UI/FadeCanvas/EscapeFlashImage");

    /// <summary>
    /// The steps are each checked just before and just after their moment. The flash starts at 0.5
    /// s and is opaque by 3 s, when the clear panel replaces the game behind it; it stays opaque to
    /// about 4 s, then fades and is gone at 5.5 s, when the submarine sets off.
    /// </summary>
    [Fact]
    public void TheClearSequenceKeepsItsTimeline()
    {
        using var s = new HubScene();
        s.Hub.StartNewGame();
        s.World.FindWithTag("PanelWall")!.SendMessage("OnScreenButton", 750);
        s.Host.RunSeconds(1.5);
        s.Messages.Clear();
        s.Host.FrameTime = 0.02f;
        var t0 = s.World.Time;
        double At() => s.World.Time - t0;
        // Runs whole frames until the given time since t0. The small margin keeps rounding in the
        // summed frame times from adding a frame: 0.48 s is 24 frames of 0.02 s, even if the sum
        // comes to slightly less.
        void RunTo(double t) { while (At() < t - 1e-6) s.Host.RunFrame(); }

        s.Hub.SendMessage("DispGameClear");
        // The door event is set at once, with no frame run, and does not wait for the flash.
        Assert.True(ApplicationController.eventInfo[Const.Event.DOOR]);
        Assert.Equal(["Game:MoveGameCler"], s.Messages);

        RunTo(0.48);
        Assert.False(FlashShown(s));
        RunTo(0.54);
        Assert.True(FlashShown(s));
        Assert.True(FlashAlpha(s) < 0.05f);

        RunTo(2.96);
        Assert.False(s.Shown("UI/Canvas/ClearUI"));
        Assert.Single(s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform.Children);
        RunTo(3.04);
        Assert.True(s.Shown("UI/Canvas/ClearUI"));
        Assert.False(s.Shown("UI/Canvas/GameUI"));
        // The swap to the clear panel happens under a fully opaque flash, so the player does not
        // see it.
        Assert.Equal(1f, FlashAlpha(s), 3);
        Assert.Contains("Room:SetClearObject", s.Messages);
        Assert.Equal(SetCameraPos.ScreenPos(Const.CameraPos.CLEAR).cameraPos, Camera.MainOf(s.World)!.Transform.LocalPosition);
        // The old screen leaves its parent a little after the panel appears, so one more frame
        // runs before the area is checked.
        s.Host.RunFrame();
        Assert.Empty(s.Obj("UI/PanelWallCanvas/PanelWall/ScreenArea").Transform.Children);

        RunTo(3.98);
        Assert.Equal(1f, FlashAlpha(s), 3);
        RunTo(4.5);
        // A wide range, as it only has to show that the fade is under way: neither still opaque
        // nor already gone.
        Assert.InRange(FlashAlpha(s), 0.05f, 0.95f);
        RunTo(5.46);
        Assert.DoesNotContain("Room:YokogiruSensuikan", s.Messages);
        Assert.True(FlashShown(s));
        RunTo(5.54);
        Assert.Contains("Room:YokogiruSensuikan", s.Messages);
        Assert.False(FlashShown(s));
    }

    [Fact]
    public void BackFromTheClearTheTitleTakesTapsAgain()
    {
        using var s = new HubScene(saveGameOn: 1);
        s.Hub.StartLoadGame();
        s.Hub.SendMessage("StartCinema");   // the ending's cinema locks input and never ends
        s.Hub.SendMessage("DispGameClear");
        // Past the 5.5 s at which the flash ends, so nothing of the sequence is still running when
        // the title button is tapped.
        s.Host.RunSeconds(6);
        Assert.True(ApplicationController.onMoveLock);
        s.Messages.Clear();

        s.Host.Tap("UI/Canvas/ClearUI/ClearButtonObj/TitleButton");
        s.Host.RunSeconds(0.25);
        Assert.Contains("Ad:ShowMovieInterstitialAds", s.Messages);
        // With the ad requested the title is held back: it is not there after 0.25 s and must be
        // there after 0.75 s.
        Assert.False(s.Shown(HubScene.Title));
        s.Host.RunSeconds(0.5);

        Assert.True(s.Shown(HubScene.Title));
        Assert.False(s.Shown("UI/Canvas/ClearUI"));
        Assert.False(ApplicationController.onMoveLock);
        // Tap throws on a covered button, so this also shows that nothing is left lying over the
        // title.
        s.Host.Tap(HubScene.Buttons + "/LoadButton");
        s.Host.RunSeconds(0.3);
        Assert.Contains("Game:GameStart", s.Messages);
    }

    [Fact]
    public void TheReviewRequestFollowsUnlessTheTitleButtonWasTapped()
    {
        using var s = new HubScene();
        ApplicationController.onDebugMode = true;
        var review = s.World.FindObjectOfType<ReviewManager>()!;
        s.Hub.SendMessage("DispGameClear");
        s.Host.RunSeconds(5.7);   // the panel shows at 3 s, the flash is gone at 5.5 s
        s.Host.Tap("UI/Canvas/ClearUI/ClearButtonObj/ReviewButton");
        s.Host.RunSeconds(0.3);
        Assert.Equal([ReviewManager.DefaultStorePageUrl], s.Opened);
        // The store page opens right after the tap, while the review request is still to come; it
        // must arrive within the next 1.2 s.
        Assert.Equal(0, review.RequestCount);
        s.Host.RunSeconds(1.2);
        Assert.Equal(1, review.RequestCount);

        // Debug mode: the title at once, and no review for this showing.
        s.Hub.SendMessage("DispGameClear");
        s.Host.RunSeconds(5.7);
        s.Host.Tap("UI/Canvas/ClearUI/ClearButtonObj/TitleButton");
        s.Host.RunSeconds(0.25);
        Assert.True(s.Shown(HubScene.Title));
        // The first showing had made its request about 7.2 s after the clear began. This wait
        // reaches nearly 10 s, so a request that was only late would be counted as well.
        s.Host.RunSeconds(4);
        Assert.Equal(1, review.RequestCount);
        // In debug mode the title button skips the ad, which is why the title was already up 0.25
        // s after the tap.
        Assert.DoesNotContain("Ad:ShowMovieInterstitialAds", s.Messages);
    }

    /// <summary>
    /// The rows differ in what is wrong: plain http, a scheme that is no web address, and an https
    /// address followed by a space and more text.
    /// </summary>
    [Theory]
    [InlineData("http://lanternfish.example/review")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://lanternfish.example/review --new-window")]
    public void TheReviewButtonOpensOnlyWhatTheLinkButtonsWouldOpen(string page)
    {
        using var s = new HubScene();
        ApplicationController.onDebugMode = true;
        s.World.FindObjectOfType<ReviewManager>()!.m_StorePageUrl = page;
        s.Hub.SendMessage("DispGameClear");
        s.Host.RunSeconds(5.7);
        // Cleared just before the tap, so the single error line expected below must come from it.
        s.Host.LogRecorder.Clear();
        s.Host.Tap("UI/Canvas/ClearUI/ClearButtonObj/ReviewButton");
        s.Host.RunSeconds(0.3);
        Assert.Empty(s.Opened);
        Assert.Contains("not an absolute https address", Assert.Single(s.Host.LogRecorder.Lines, l => l.StartsWith("error:")));
    }

    /// <summary>
    /// The first two rows share a screen and differ in language: with the banner the buttons sit at
    /// -272, without it at -340, so it lifts them by 68 units. The hidden banner's position is
    /// checked too, and stays at -430 on the tall screen where the shown one moves to -399.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, SystemLanguage.Korean, true, -399, -272)]
    [InlineData(1080, 2340, SystemLanguage.French, false, -430, -340)]
    [InlineData(1080, 1920, SystemLanguage.Japanese, true, -430, -183)]
    public void TheClearBannerMovesTheButtonsForItsLanguages(int w, int h, SystemLanguage lang, bool banner, float bannerY, float buttonsY)
    {
        using var s = new HubScene(w, h, lang);
        s.Hub.SendMessage("DispGameClear");
        // The panel is laid out when it shows at 3 s, so the positions are read just after that.
        s.Host.RunSeconds(3.1);
        Assert.Equal(banner, s.Shown("UI/Canvas/ClearUI/LineBanner"));
        Assert.Equal(bannerY, s.Obj("UI/Canvas/ClearUI/LineBanner").Rect!.AnchoredPosition.Y);
        Assert.Equal(buttonsY, s.Obj("UI/Canvas/ClearUI/ClearButtonObj").Rect!.AnchoredPosition.Y);
    }
}

public sealed class LayoutTests
{
    /// <summary>
    /// Each row names one shape class by its pixel size, and the figures are canvas units. The last
    /// two rows expect the same layout although their ratios differ, since the layout goes by class
    /// and is not scaled continuously.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, -200, 150, 611, 510)]   // ordinary: as the scene places them
    [InlineData(1536, 2048, -310, 150, 611, 510)]   // 3:4: only the menu row's buttons move
    [InlineData(1080, 2340, -200, 150, 520, 468)]   // 9:19
    [InlineData(1080, 2160, -200, 150, 520, 468)]   // exactly 1:2 is a 9:19 screen
    public void TheLayoutFollowsTheShapeClass(int w, int h, float menuX, float logoY, float logoSize, float menuRowY)
    {
        using var s = new HubScene(w, h);
        Assert.Equal(menuX, s.Obj("UI/Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp/MenuButton").Rect!.AnchoredPosition.X);
        var logo = s.Obj(HubScene.Title + "/TitleObj/TitleLogo").Rect!;
        Assert.Equal(logoY, logo.AnchoredPosition.Y);
        Assert.Equal(logoSize, logo.SizeDelta.X);
        Assert.Equal(menuRowY, s.Obj("UI/Canvas/GameUI/GameButtonGrp/MenuObj").Rect!.AnchoredPosition.Y);
        // The padlock shares the menu row's height in every class, so the two have to be moved
        // together.
        Assert.Equal(menuRowY, s.Obj("UI/Canvas/LockImage").Rect!.AnchoredPosition.Y);
    }

    /// <summary>The title card's side margins as parts of the screen's width, from the picture's opaque bounds.</summary>
    private static double CardMargin(int w, int h)
    {
        // Measures the visible card and not the picture's rectangle, as transparent borders in the
        // file would make the margins look smaller than they are.
        using var s = new HubScene(w, h);
        var logo = s.Obj(HubScene.Title + "/TitleObj/TitleLogo");
        var sprite = logo.GetComponent<Image>()!.Sprite!;
        using var f = File.OpenRead(Path.Combine(AssetDatabase.DefaultRoot, sprite.File));
        var pic = StbImageSharp.ImageResult.FromStream(f, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        // Starts with the bounds inside out, so the first opaque pixel sets both. A picture with
        // none would give a negative card width and a margin over a half, which fails the range
        // check on the ordinary screen.
        int left = pic.Width, right = -1;
        // Pixels are four bytes, with alpha the last; those more than about half opaque count as
        // card, so a faint shadow or soft edge does not widen it.
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
                if (pic.Data[(y * pic.Width + x) * 4 + 3] > 128) { left = Math.Min(left, x); right = Math.Max(right, x); }
        // Turns the opaque columns, both ends included, into canvas units: columns 50 to 549 of a
        // picture 600 wide would be 500/600 of the logo's width.
        var card = logo.Rect!.SizeDelta.X * (right - left + 1) / pic.Width;
        var canvasWidth = s.Obj("UI/Canvas").Rect!.SizeDelta.X;
        // Takes the card as centred and gives half of the remaining width as a share of the
        // canvas: a card of 750 on a canvas of 1000 gives 0.125. Being a share, it can be compared
        // between canvases of different widths.
        return (canvasWidth - card) / 2 / canvasWidth;
    }

    [Theory]
    [InlineData(1125, 2436)]   // 9:19.5
    [InlineData(1080, 2160)]   // 1:2
    public void The_title_card_keeps_the_side_margins_of_an_ordinary_screen_on_tall_ones(int w, int h)
    {
        var ordinary = CardMargin(1080, 1920);
        // Checks the reference itself first; otherwise a card of the wrong size on every screen
        // would still pass the comparison below.
        Assert.InRange(ordinary, 0.12, 0.2);
        Assert.InRange(CardMargin(w, h), ordinary - 0.03, ordinary + 0.03);
    }
}
