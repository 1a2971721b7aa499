/*
 * Checks how PanelWall moves between screens by its left, right and back buttons, and how it
 * remembers the way back. The constructor writes a small map of templates, and a test that needs
 * other rules rewrites one before going there. A button or S.Go asks for a change, a frame lets it
 * happen, and the test then reads the current screen number and backScreenTable. Back needs a
 * fixed target to act at all; it then prefers a set event target, next the recorded entry, and
 * last the fixed target.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Screens;

public sealed class PanelWallTests : IDisposable
{
    private readonly ScreenScene S = new();

    public PanelWallTests()
    {
        // 201 and 202 lead right to 300, a close view that keeps a back history (fixed back 999 as the fallback).
        S.WriteScreen(201, "\"m_RightScreenNo\": 300, \"m_OnBeforeBack\": true, \"m_BackScreenNo\": 999");
        S.WriteScreen(202, "\"m_RightScreenNo\": 300");
        S.WriteScreen(300, "\"m_LeftScreenNo\": 201, \"m_RightScreenNo\": 202, \"m_BackScreenNo\": 999, \"m_OnBeforeBack\": true");
        S.WriteScreen(999, "\"m_LeftScreenNo\": 201");
    }

    public void Dispose() => S.Dispose();

    [Fact]
    public void First_arrival_wins_and_back_uses_it_up()
    {
        // Arriving at 300 from 201 records 300 → 201. The second arrival, from 202, finds that
        // entry and leaves it, so back still leads to 201.
        S.Go(201);
        S.Wall.OnRightButton(); S.Host.RunFrame();
        S.Wall.OnRightButton(); S.Host.RunFrame();   // 300 → 202
        S.Wall.OnRightButton(); S.Host.RunFrame();   // 202 → 300 again
        Assert.Equal(300, ApplicationController.nowScreenNo);
        Assert.Equal(201, S.Wall.backScreenTable.Entries[300]);

        S.Wall.OnBackButton(); S.Host.RunFrame();
        Assert.Equal(201, ApplicationController.nowScreenNo);
        Assert.False(S.Wall.backScreenTable.TryGet(300, out _));
        // 201 keeps history too, but was entered by back: nothing recorded for it, and the move kind is reset.
        Assert.False(S.Wall.backScreenTable.TryGet(201, out _));
        Assert.Equal(Const.MoveScreenButton.NONE, ApplicationController.moveScreenButton);

        // Coming to 300 again makes a new entry, since the last one was used up.
        S.Wall.OnRightButton(); S.Host.RunFrame();
        S.Wall.OnBackButton(); S.Host.RunFrame();
        Assert.Equal(201, ApplicationController.nowScreenNo);
        S.Wall.OnBackButton(); S.Host.RunFrame();    // no entry left for 201: the fixed target
        Assert.Equal(999, ApplicationController.nowScreenNo);
    }

    [Fact]
    public void Event_back_target_wins_while_its_flag_is_set_and_keeps_the_entry()
    {
        S.WriteScreen(300, "\"m_BackScreenNo\": 999, \"m_OnBeforeBack\": true, \"m_OnEventBack\": true, \"m_EventNo\": 12, \"m_EventBackScreenNo\": 202");
        S.Go(201);
        S.Wall.OnRightButton(); S.Host.RunFrame();
        // Two ways back now exist, the entry 201 and the event target 202. Going to 202 does not
        // consult the history, so the entry is not used up.
        ApplicationController.eventInfo[12] = true;
        S.Wall.OnBackButton(); S.Host.RunFrame();
        Assert.Equal(202, ApplicationController.nowScreenNo);
        Assert.Equal(201, S.Wall.backScreenTable.Entries[300]);
    }

    [Fact]
    public void Arrival_at_765_from_763_records_nothing_and_the_scene_can_set_it()
    {
        S.WriteScreen(763, "\"m_RightScreenNo\": 765");
        S.WriteScreen(764, "\"m_RightScreenNo\": 765");
        S.WriteScreen(765, "\"m_BackScreenNo\": 999, \"m_OnBeforeBack\": true");
        // 765 keeps a back history, yet arriving from 763 leaves the table empty; the entry has to
        // come from SetBackScreen765.
        S.Go(763);
        S.Go(765);
        Assert.Empty(S.Wall.backScreenTable.Entries);
        S.Wall.SetBackScreen765();                       // from scene data: 765 → the screen before
        Assert.Equal(763, S.Wall.backScreenTable.Entries[765]);
        // Now the screen before is 764, but 765 already has an entry. Neither the arrival nor
        // SetBackScreen765 replaces it.
        S.Go(764);
        S.Go(765);
        S.Wall.SetBackScreen765();
        Assert.Equal(763, S.Wall.backScreenTable.Entries[765]);

        // With the table empty, an arrival from 764 is recorded as usual, so the exception depends
        // on coming from 763.
        S.Wall.backScreenTable.Clear();
        S.Go(764);
        S.Go(765);
        Assert.Equal(764, S.Wall.backScreenTable.Entries[765]);
    }

    [Fact]
    public void Back_without_a_fixed_target_does_nothing_even_with_history_and_event_target()
    {
        // Only m_BackScreenNo is left out. History and event target are both ready to be used, so
        // staying on 300 shows that the fixed target decides whether back works.
        S.WriteScreen(300, "\"m_OnBeforeBack\": true, \"m_OnEventBack\": true, \"m_EventNo\": 12, \"m_EventBackScreenNo\": 202, \"m_LeftScreenNo\": 201");
        S.Go(201);
        S.Wall.OnRightButton(); S.Host.RunFrame();
        ApplicationController.eventInfo[12] = true;
        S.Wall.OnBackButton(); S.Host.RunFrame();
        Assert.Equal(300, ApplicationController.nowScreenNo);
        Assert.Equal(Const.MoveScreenButton.NONE, ApplicationController.moveScreenButton);
    }

    [Fact]
    public void Move_buttons_do_nothing_while_locked_but_a_screen_back_button_acts()
    {
        // The wall has a target in all three directions, so the lock is what stops its buttons.
        // The screen's own button leads to 202 and not to the wall's 999, which tells the two
        // apart.
        S.WriteScreen(400, "\"m_LeftScreenNo\": 201, \"m_RightScreenNo\": 202, \"m_BackScreenNo\": 999",
            """{ "name": "Back", "components": [ { "type": "BackButton", "fields": { "m_ScreenNo": 202 } } ] }""");
        S.Go(400);
        // Set after the arrival, so that the arrival itself does not change it before the presses.
        ApplicationController.onMoveLock = true;
        S.Wall.OnLeftButton(); S.Wall.OnRightButton(); S.Wall.OnBackButton();
        S.Host.RunFrame();
        Assert.Equal(400, ApplicationController.nowScreenNo);
        Assert.Equal(Const.MoveScreenButton.NONE, ApplicationController.moveScreenButton);

        S.Current!.Transform.Find("Back")!.GameObject.SendMessage("OnBackButton");
        S.Host.RunFrame();
        Assert.Equal(202, ApplicationController.nowScreenNo);
    }

    [Theory]
    [InlineData(false, false, 202)]   // event rule off: the normal target
    [InlineData(true, false, 202)]    // flag unset
    [InlineData(true, true, 999)]     // flag set: the event target
    public void Screen_back_button_targets(bool useEvent, bool flag, int expected)
    {
        // The flag is written out by hand because a C# bool prints as True or False, while JSON
        // needs lower case.
        S.WriteScreen(400, "",
            $$"""{ "name": "Back", "components": [ { "type": "BackButton", "fields": { "m_UseEvent": {{(useEvent ? "true" : "false")}}, "m_EventNo": 30, "m_ScreenNo": 202, "m_EventScreenNo": 999 } } ] }""");
        S.Go(400);
        ApplicationController.eventInfo[30] = flag;
        S.Current!.Transform.Find("Back")!.GameObject.SendMessage("OnBackButton");
        S.Host.RunFrame();
        Assert.Equal(expected, ApplicationController.nowScreenNo);
    }

    [Fact]
    public void A_screen_without_a_template_is_refused_and_the_player_stays()
    {
        S.Go(300);
        var screen = S.Current;
        // Freed by hand, so the last check can tell that a refused change does not leave input
        // locked.
        ApplicationController.onMoveLock = false;
        S.Go(305);
        Assert.Contains(S.Host.LogRecorder.Lines, l => l.Contains("screen 305") && l.Contains("staying on screen 300"));
        Assert.Equal(300, ApplicationController.nowScreenNo);
        Assert.Same(screen, S.Current);
        Assert.False(screen!.IsDestroyed);
        // The wall must still hold the targets of 300, or its buttons would lead away from a
        // screen that was never shown.
        Assert.Equal((201, 202, 999), (S.Wall.m_LeftNo, S.Wall.m_RightNo, S.Wall.m_BackNo));
        Assert.False(ApplicationController.onMoveLock);
    }

    [Fact]
    public void A_back_press_towards_a_missing_screen_keeps_the_history_entry()
    {
        S.WriteScreen(202, "\"m_RightScreenNo\": 300");
        S.Go(201);
        S.Wall.OnRightButton(); S.Host.RunFrame();
        // The entry 300 → 201 exists by now, so taking away 201's template makes the back press
        // choose a target that cannot open.
        File.Delete(Path.Combine(S.AssetsRoot, "Screen", "Screen201.json"));
        S.World.SetService(new AssetDatabase(S.AssetsRoot));    // forget the cached template
        S.Wall.OnBackButton(); S.Host.RunFrame();
        Assert.Equal(300, ApplicationController.nowScreenNo);
        // The entry may go only once the change has succeeded; otherwise a failed press would lose
        // the way back.
        Assert.Equal(201, S.Wall.backScreenTable.Entries[300]);
        Assert.Equal(Const.MoveScreenButton.NONE, ApplicationController.moveScreenButton);
    }

    [Fact]
    public void A_screen_reached_from_the_title_records_no_way_back_to_screen_0()
    {
        Assert.Equal(0, ApplicationController.nowScreenNo);
        // The player comes from number 0, which is no screen to return to. No entry is made
        // although 300 keeps a history, and back falls to the fixed 999.
        S.Go(300);
        Assert.Empty(S.Wall.backScreenTable.Entries);
        S.Wall.OnBackButton(); S.Host.RunFrame();
        Assert.Equal(999, ApplicationController.nowScreenNo);
    }

    [Fact]
    public void Every_change_hides_the_padlock_and_back_sends_the_screens_message()
    {
        S.WriteScreen(300, "\"m_BackScreenNo\": 999, \"m_OnBackSendMessage\": true, \"m_BackSendTag\": \"RoomController\", \"m_BackSendMessage\": \"BackPressed\"");
        S.Go(300);
        S.Wall.OnBackButton(); S.Host.RunFrame();
        // Two changes were made, the arrival at 300 and the way back to 999, and each hides the
        // padlock once.
        Assert.Equal(2, S.Hub.Received.Count(m => m == "DispLockImage False"));
        Assert.Equal(["BackPressed"], S.Room.Received);
    }

    [Fact]
    public void Game_start_empties_the_history_and_opens_750()
    {
        S.WriteScreen(750, "\"m_RightScreenNo\": 300");
        S.Go(201);
        S.Wall.OnRightButton(); S.Host.RunFrame();
        Assert.NotEmpty(S.Wall.backScreenTable.Entries);
        // Clearing removes the screen object but leaves the current number at 300, so a null
        // Current does not mean that the number is 0.
        S.Wall.ClearScreen(); S.Host.RunFrame();
        Assert.Null(S.Current);
        Assert.Equal(300, ApplicationController.nowScreenNo);

        // Has to be set before the start routine, which places the move buttons for this aspect.
        ApplicationController.onAspect34 = true;
        S.Wall.GameStartInitProc(); S.Host.RunFrame();
        Assert.Empty(S.Wall.backScreenTable.Entries);
        Assert.Equal(750, ApplicationController.nowScreenNo);
        // 310 interface units, on the 1080-unit screen canvas: near the edges of the wider 3:4 screen, not mid-view.
        Assert.Equal(new Vector2(-523.125f, 0), S.Wall.m_LeftButtonObj!.Rect!.AnchoredPosition);
        // The factor is 1.6875: 310 × 1.6875 = 523.125, with the left button at the same distance
        // on the negative side.
        Assert.Equal(new Vector2(523.125f, 0), S.Wall.m_RightButtonObj!.Rect!.AnchoredPosition);
    }

    [Fact]
    public void Hidden_screen_keeps_its_state_and_comes_back()
    {
        S.Go(300);
        var screen = S.Current!;
        // Hiding switches the object off without destroying it, so the same instance returns with
        // its state.
        S.Wall.UnDispScreen();
        Assert.False(screen.GameObject.ActiveSelf);
        S.Wall.DispScreen();
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.Same(screen, S.Current);
    }
}
