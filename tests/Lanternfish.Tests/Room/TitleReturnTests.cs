using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Startup;

namespace Lanternfish.Tests.Room;

/// <summary>
/// A dolphin as the room's props are to behave: a bubble hint that refuses a second one while it runs, and an init
/// that stops its own work and clears its busy flag.
/// </summary>
public sealed class HintingDolphin : Component
{
    public bool m_OnHint;
    public int Bubbles;
    public int Hints;
    private Routine? _hint;

    public void DispHint()
    {
        if (m_OnHint) return;
        Hints++;
        _hint = StartCoroutine(Hint());
    }

    private IEnumerator Hint()
    {
        m_OnHint = true;
        for (int i = 0; i < 5; i++)
        {
            yield return new WaitForSeconds(1f);
            Bubbles++;
        }
        m_OnHint = false;
    }

    public void InitCharacter()
    {
        StopCoroutine(_hint);
        m_OnHint = false;
    }
}

public sealed class TitleReturnTests : IDisposable
{
    private readonly GameHost G = new();
    private readonly RoomController _room;
    private readonly GameObject _area;

    public TitleReturnTests()
    {
        G.LoadTitle(withUiStub: false);
        G.Host.FrameTime = 0.1f;
        G.Host.RunFrames(2);
        _room = G.Find<RoomController>(RoomController.RoomTag);
        _area = G.Find<PanelWall>(PanelWall.TagName).m_PanelWallCanvasParent!;
        StartGame("StartNewGame");
    }

    public void Dispose() => G.Dispose();

    private void StartGame(string how)
    {
        G.World.FindWithTag("UIController")!.SendMessage(how);
        G.Host.RunSeconds(1.5);
        Assert.Equal(750, ApplicationController.nowScreenNo);
    }

    private void BackToTitle()
    {
        G.World.FindWithTag("UIController")!.SendMessage("DispTitle");
        G.Host.RunFrame();
    }

    private void AssertOnTitle()
    {
        Assert.Equal(0, ApplicationController.nowScreenNo);
        Assert.DoesNotContain(_area.Transform.Children, c => !c.GameObject.IsDestroyed);
        Assert.True(G.World.FindIncludingInactive("UI/Canvas/TitleUI")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0.4)]    // before the routine's wait is over
    [InlineData(2.5)]    // while the sequence's first part runs, before the part that starts the wait
    [InlineData(4.0)]    // after the wait has been started by the second part
    public void A_return_to_the_title_during_a_delayed_screen_change_opens_no_screen_over_the_title(double at)
    {
        // A room command's shape: a wait on the room, and a sequence whose second part starts a delayed change.
        _room.StartMoveScreen(100, 1f);
        var dolphin = _room.m_CharaIrukaObj!.Transform;
        Tween.Sequence(G.World)
            .Append(dolphin.DoLocalMove(new Vector3(13.37f, 4.27f, -17.96f), 3f))
            .Append(dolphin.DoLocalMove(new Vector3(13.39f, 3.01f, -7.23f), 2f).OnStart(() => _room.StartMoveScreen(591, 2.5f)));
        G.Host.RunSeconds(at - 0.05);
        if (at < 1) Assert.Equal(750, ApplicationController.nowScreenNo);

        BackToTitle();
        G.Host.RunSeconds(8);

        AssertOnTitle();
    }

    [Fact]
    public void A_return_to_the_title_during_the_dolphins_hint_stops_it_and_the_next_game_gives_it_again()
    {
        ApplicationController.SaveEventInfoProc(57);
        ApplicationController.SaveEventInfoProc(77);
        var dolphin = _room.m_CharaIrukaObj!.AddComponent<HintingDolphin>();
        _room.SetRoom();
        Assert.True(_room.m_CharaIrukaObj.ActiveSelf);
        dolphin.DispHint();
        G.Host.RunSeconds(2.05);
        Assert.Equal(2, dolphin.Bubbles);

        BackToTitle();
        G.Host.RunSeconds(6);
        AssertOnTitle();
        Assert.Equal(2, dolphin.Bubbles);

        StartGame("StartLoadGame");
        dolphin.DispHint();
        G.Host.RunSeconds(5.5);
        Assert.Equal(2, dolphin.Hints);
        Assert.Equal(7, dolphin.Bubbles);
        Assert.False(dolphin.m_OnHint);
    }
}
