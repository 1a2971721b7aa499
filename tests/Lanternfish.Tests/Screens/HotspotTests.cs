/*
 * Checks the hotspots on a screen: where a ScreenButton leads, when a tap is refused, how often a
 * SendMessageButton sends, and when a hotspot takes touches or shows its area. Each test writes a
 * template for screen 600, opens it and taps by sending the component's message. Flags, items and
 * the lock live in the static ApplicationController and are mostly set after opening, because the
 * tap rules read them at the tap. Enable rules and the one-send limit belong to a visit, so those
 * tests go to 601 and back to renew them.
 */
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Screens;

public sealed class HotspotTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one has its own scene, and Dispose
    /// ends it.
    /// </summary>
    private readonly ScreenScene S = new();

    public HotspotTests()
    {
        // The destinations need templates, because a change to a screen without one is refused and
        // the player would still be on 600.
        foreach (var n in new[] { 601, 602, 603, 604, 605, 606 }) S.WriteScreen(n, "\"m_BackScreenNo\": 600");
    }

    public void Dispose() => S.Dispose();

    /// <summary>
    /// Builds one hotspot as JSON. With the $$ prefix only double braces are filled in, so single
    /// braces stay literal. The fields text is a comma-separated list without its own braces, and
    /// extra has to begin with a comma as it follows the size.
    /// </summary>
    private static string Spot(string name, string type, string fields, string extra = "") => $$"""
        { "name": "{{name}}", "tag": "ScreenButton", "rect": { "size": [200, 200] {{extra}} },
          "components": [ { "type": "Image" }, { "type": "{{type}}", "fields": { {{fields}} } } ] }
        """;

    /// <summary>
    /// Searches the screen now shown, so call it again after a change: a hotspot from an earlier
    /// visit is not the one on display.
    /// </summary>
    private GameObject Hotspot(string name) => S.Current!.Transform.Find(name)!.GameObject;

    private void Screen600(params string[] spots)
    {
        S.WriteScreen(600, "\"m_BackScreenNo\": 601", string.Join(",", spots));
        S.Go(600);
    }

    /// <summary>
    /// Runs a frame so that a screen change can take effect before the number is read; a result of
    /// 600 means the tap moved nobody.
    /// </summary>
    private int TapScreenButton(string name)
    {
        Hotspot(name).SendMessage("OnScreenButton");
        S.Host.RunFrame();
        return ApplicationController.nowScreenNo;
    }

    /// <summary>
    /// Flags to set, then the screen expected. Events 11, 12 and 13 lead to 602, 603 and 604, the
    /// item leads to 605, and 601 is the plain target when no rule matches.
    /// </summary>
    public static TheoryData<int[], int> TargetCases => new()
    {
        { new int[0], 601 },
        { new[] { 11 }, 602 },
        { new[] { 11, 13 }, 604 },          // rules 1 and 3 match: rule 3
        { new[] { 12 }, 603 },
        { new[] { 11, 99 }, 602 },          // an event rule beats the item rule
        { new[] { 99 }, 605 },              // 99 marks: the item is selected
    };

    [Theory]
    [MemberData(nameof(TargetCases))]
    public void Screen_button_target_first_match_wins(int[] set, int expected)
    {
        Screen600(Spot("Spot", "ScreenButton", """
            "m_ScreenNo": 601,
            "m_OnChangeScreenForEvent": true, "m_ChangeScreenEventNo": 11, "m_ChangeScreenNo": 602,
            "m_OnChangeScreenForEvent2": true, "m_ChangeScreenEventNo2": 12, "m_ChangeScreenNo2": 603,
            "m_OnChangeScreenForEvent3": true, "m_ChangeScreenEventNo3": 13, "m_ChangeScreenNo3": 604,
            "m_OnChangeScreenForItem": true, "m_ItemNo": 2, "m_UseItemScreenNo": 605
            """));
        // TICKET is the item the template names by its number, 2. The state is set after the
        // screen opened, so the target is chosen at the tap.
        foreach (var n in set)
            if (n == 99) ApplicationController.itemInfo[Const.Item.TICKET] = Const.ItemInfo.SELECT_ITEM;
            else ApplicationController.eventInfo[n] = true;
        Assert.Equal(expected, TapScreenButton("Spot"));
    }

    [Fact]
    public void Tap_guards_do_nothing_silently_and_a_required_item_is_not_spent()
    {
        Screen600(Spot("Spot", "ScreenButton", """
            "m_ScreenNo": 601, "m_OnUseItem": true, "m_UseItemNo": 2, "m_OnEndEvent": true, "m_EndEventNo": 20,
            "m_OnNoMoveScreenForEvent": true, "m_NoMoveEventNo": 21,
            "m_OnSendMessage": true, "m_SendTag": "RoomController", "m_SendMessage": "Ping"
            """));
        // Unlocked by hand, so that the first three refusals come from the guard being tested and
        // not from the lock. Each step then meets the guard before it and leaves one other in the
        // way.
        ApplicationController.onMoveLock = false;
        var lines = S.Host.LogRecorder.Lines.Count;
        Assert.Equal(600, TapScreenButton("Spot"));                // no item
        ApplicationController.itemInfo[Const.Item.TICKET] = Const.ItemInfo.SELECT_ITEM;
        Assert.Equal(600, TapScreenButton("Spot"));                // required event unset
        ApplicationController.eventInfo[20] = true;
        ApplicationController.eventInfo[21] = true;
        Assert.Equal(600, TapScreenButton("Spot"));                // blocking event set
        ApplicationController.onMoveLock = true;
        ApplicationController.eventInfo[21] = false;
        Assert.Equal(600, TapScreenButton("Spot"));                // input locked (a camera move)
        // A refused tap must not send the message either, so Ping arrives once, with the tap that
        // moves.
        Assert.Empty(S.Room.Received);
        Assert.Equal(lines, S.Host.LogRecorder.Lines.Count);

        ApplicationController.onMoveLock = false;
        Assert.Equal(601, TapScreenButton("Spot"));
        Assert.Equal(["Ping"], S.Room.Received);
        Assert.Equal(Const.ItemInfo.SELECT_ITEM, ApplicationController.itemInfo[Const.Item.TICKET]);
    }

    [Fact]
    public void Message_hotspot_sends_during_a_camera_move_and_one_send_resets_with_the_visit()
    {
        S.WriteScreen(600, "\"m_BackScreenNo\": 601, \"m_OnMoveCamera\": true, \"m_MoveCameraTime\": 1.0",
            Spot("Once", "SendMessageButton", "\"m_OnRoomController\": true, \"m_SendMessage\": \"Ping\", \"m_OnOneSend\": true"));
        S.Go(600);
        S.Host.RunFrame();
        // Makes sure the camera is still moving; otherwise the taps below would prove nothing
        // about the lock.
        Assert.True(ApplicationController.onMoveLock && S.Current!.m_OnMove);
        // Unlike a ScreenButton, this hotspot acts while input is locked. The second tap is
        // stopped by m_OnOneSend.
        Hotspot("Once").SendMessage("OnSendMessageButton");
        Hotspot("Once").SendMessage("OnSendMessageButton");
        Assert.Equal(["Ping"], S.Room.Received);

        // Outlasts the 1.0 s camera move. Coming back to 600 starts a new visit, in which the
        // hotspot may send once more.
        S.Host.RunSeconds(1.1);
        S.Go(601);
        S.Go(600);
        Hotspot("Once").SendMessage("OnSendMessageButton");
        Assert.Equal(["Ping", "Ping"], S.Room.Received);
    }

    [Fact]
    public void Message_hotspot_interval_and_event_guards()
    {
        Screen600(Spot("Spot", "SendMessageButton", """
            "m_SendTag": "RoomController", "m_SendMessage": "Pong", "m_IntervalTime": 0.5,
            "m_OnNoSendEvent": true, "m_NoSendEventNo": 31, "m_OnSendTriggerEvent": true, "m_SendTriggerEventNo": 30
            """));
        void Tap() => Hotspot("Spot").SendMessage("OnSendMessageButton");
        Tap();                                            // trigger event unset
        ApplicationController.eventInfo[30] = true;
        ApplicationController.eventInfo[31] = true;
        Tap();                                            // blocking event set
        Assert.Empty(S.Room.Received);
        ApplicationController.eventInfo[31] = false;
        // No frame runs between these taps, so the second falls inside the 0.5 s interval. The
        // first goes through at once, which shows that the refused taps before it started no
        // interval.
        Tap(); Tap();
        Assert.Single(S.Room.Received);
        S.Host.RunSeconds(0.6);
        Tap();
        Assert.Equal(2, S.Room.Received.Count);
    }

    [Fact]
    public void Enable_rules_are_decided_once_per_visit()
    {
        // Between is on once 40 is set and 41 is not. Later has both rules, and the disable rule
        // decides: with neither event set it takes taps although its enable event 41 is unset, and
        // setting 40 turns it off.
        Screen600(
            Spot("Enable", "ScreenButton", "\"m_ScreenNo\": 601, \"m_OnEnableEvent\": true, \"m_EnableEventNo\": 40"),
            Spot("Disable", "ScreenButton", "\"m_ScreenNo\": 601, \"m_OnDisableEvent\": true, \"m_DisableEventNo\": 40"),
            Spot("Between", "ScreenButton", "\"m_ScreenNo\": 601, \"m_OnEnableMultiEvent\": true, \"m_EnableMultiEventFromNo\": 40, \"m_EnableMultiEventToNo\": 41"),
            Spot("Later", "ScreenButton", "\"m_ScreenNo\": 601, \"m_OnEnableEvent\": true, \"m_EnableEventNo\": 41, \"m_OnDisableEvent\": true, \"m_DisableEventNo\": 40"));
        // An image that is no raycast target receives no touches, so this tells whether the
        // hotspot can be tapped.
        bool Takes(string n) => Hotspot(n).GetComponent<Image>()!.RaycastTarget;
        Assert.Equal((false, true, false, true), (Takes("Enable"), Takes("Disable"), Takes("Between"), Takes("Later")));

        ApplicationController.eventInfo[40] = true;       // set while the screen is shown: no change yet
        Assert.Equal((false, true, false, true), (Takes("Enable"), Takes("Disable"), Takes("Between"), Takes("Later")));
        S.Go(601);
        S.Go(600);
        Assert.Equal((true, false, true, false), (Takes("Enable"), Takes("Disable"), Takes("Between"), Takes("Later")));
    }

    [Fact]
    public void Tap_area_overlay_recolours_current_hotspots_and_later_ones_take_the_flag()
    {
        Screen600(Spot("Spot", "ScreenButton", "\"m_ScreenNo\": 601"));
        // This image belongs to the present visit. It shows the recolouring of a hotspot already
        // on screen, while the lookup after the return to 600 shows a new one reading the flag.
        var area = Hotspot("Spot").GetComponent<Image>()!;
        Assert.Equal(0f, area.Color.A);
        var toggle = new GameObject(S.World, "DebugArea").AddComponent<DispButtonAreaButton>();
        toggle.OnDispButtonAreaButton();
        Assert.True(ApplicationController.m_OnDispButtonArea);
        // The overlay's alpha is 150 of 255, about 0.588, compared to four decimals.
        Assert.Equal(150f / 255f, area.Color.A, 4);
        S.Go(601);
        S.Go(600);
        Assert.Equal(150f / 255f, Hotspot("Spot").GetComponent<Image>()!.Color.A, 4);
        toggle.OnDispButtonAreaButton();
        Assert.Equal(0f, Hotspot("Spot").GetComponent<Image>()!.Color.A);
    }
}
