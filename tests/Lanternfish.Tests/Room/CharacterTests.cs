using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

public class CharacterTests
{
    private static void Near(Vector3 want, Vector3 got, float tol = 1e-3f, string what = "")
    {
        Assert.True(Vector3.Distance(want, got) <= tol, $"{what}: want {want}, got {got}");
    }

    [Fact]
    public void Hidden_eels_stand_at_the_heights_of_the_drawn_order_and_the_first_eel_ends_the_cinema()
    {
        using var s = new CharacterScene();
        new[] { 2, 1, 3, 0 }.CopyTo(ApplicationController.nazoChinAnago, 0);
        var eels = Enumerable.Range(1, 4).Select(n => s.Get<CharaChinAnago>($"Character/chara_chin_anago{n}")).ToArray();
        var start = eels.Select(e => e.Transform.LocalPosition).ToArray();
        var t0 = s.World.Time;
        foreach (var e in eels) e.Hikkomu();

        s.RunTo(t0, 0.5);
        Assert.All(eels, e => Assert.Equal(CharaChinAnago.HiddenHeight, e.Transform.LocalPosition.Y, 3));
        Assert.All(eels, e => Assert.Equal("massugu", e.m_Animator!.CurrentState));
        s.RunTo(t0, 2.0);
        Assert.All(eels, e => Assert.Equal(CharaChinAnago.HiddenHeight, e.Transform.LocalPosition.Y, 3));
        s.RunTo(t0, 3.98);
        Assert.Empty(s.Probe.Times("EndCinema"));
        s.RunTo(t0, 4.04);
        var heights = new[] { 0.679f, 0.524f, 0.861f, 0.32f };
        for (int i = 0; i < 4; i++)
            Near(start[i] with { Y = heights[i] }, eels[i].Transform.LocalPosition, what: $"eel {i}");
        Assert.Equal(4.0, Assert.Single(s.Probe.Times("EndCinema")) - t0, 1);
        Assert.All(eels, e => Assert.Equal("idle", e.m_Animator!.CurrentState));

        // Rebuilt from the save: the same heights once event 3 is set, the start pose before.
        ApplicationController.eventInfo[3] = true;
        foreach (var e in eels) { e.Transform.LocalPosition = Vector3.Zero; e.InitCharacter(); }
        for (int i = 0; i < 4; i++) Near(start[i] with { Y = heights[i] }, eels[i].Transform.LocalPosition, what: $"restored eel {i}");
        ApplicationController.eventInfo[3] = false;

        // A rebuild in the middle of a retreat stops it for good: no late rise, no second end of the cinema.
        foreach (var e in eels) e.Hikkomu();
        s.RunTo(s.World.Time, 1.0);
        foreach (var e in eels) e.InitCharacter();
        s.Host.RunSeconds(4);
        for (int i = 0; i < 4; i++) Near(start[i], eels[i].Transform.LocalPosition, what: $"eel {i} after the rebuild");
        Assert.Single(s.Probe.Times("EndCinema"));
    }

    /// <summary>How many bubbles of each size are out now: L, M, S.</summary>
    private static (int L, int M, int S) Bubbles(CharacterScene s)
    {
        var names = s.Out("ScenePool").Select(g => g.Name).ToList();
        return (names.Count(n => n.EndsWith("_L")), names.Count(n => n.EndsWith("_M")), names.Count(n => n.EndsWith("_S")));
    }

    [Fact]
    public void The_dolphins_hint_is_five_bubbles_a_second_apart_and_its_loop_runs_one_hint_at_a_time()
    {
        using var s = new CharacterScene();
        var d = s.Get<CharaIruka>("Character/chara_iruka");
        var t0 = s.World.Time;
        d.StopSwim();
        // The next frame starts the hint; then a bubble each second, large, medium, small, large, small.
        foreach (var (at, want) in new[] { (0.9, (0, 0, 0)), (1.5, (1, 0, 0)), (2.5, (1, 1, 0)), (3.5, (1, 1, 1)), (4.5, (2, 1, 1)), (5.5, (2, 1, 2)) })
        {
            s.RunTo(t0, at);
            Assert.Equal(want, Bubbles(s));
        }
        Assert.False(d.m_OnHint);
        var sounds = s.Probe.Times("PlayIrukaBubbleSound").Select(t => t - t0).ToArray();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }.Select(k => k + 1 / 64.0), sounds);
        // The bubble rises from the dolphin's spout, small at first and full size after a second.
        var first = s.Out("ScenePool").OrderBy(g => g.Transform.Position.Y).Last();
        Assert.Equal(1f, first.Transform.LocalScale.X, 3);

        // The loop's next hint: 10 s after the tick that started this one.
        s.RunTo(t0, 10.9);
        Assert.Equal(5, s.Probe.Times("PlayIrukaBubbleSound").Length);
        s.RunTo(t0, 11.2);
        Assert.Equal(6, s.Probe.Times("PlayIrukaBubbleSound").Length);

        // A restart of the loop while that hint runs: the tick is lost and the next hint comes 10 s later.
        s.RunTo(t0, 12.5);
        d.DispHintLoop();
        s.RunTo(t0, 22.4);
        Assert.Equal(10, s.Probe.Times("PlayIrukaBubbleSound").Length);
        s.RunTo(t0, 23.6);
        Assert.Equal(11, s.Probe.Times("PlayIrukaBubbleSound").Length);

        // Stopped mid-hint: no more bubbles, every bubble gone, and a later hint is a fresh five.
        d.StopHintAndDeleteBubble();
        Assert.False(d.m_OnHint);
        Assert.Equal((0, 0, 0), Bubbles(s));
        s.Host.RunSeconds(12);
        Assert.Equal(11, s.Probe.Times("PlayIrukaBubbleSound").Length);
        d.DispHint();
        d.DispHint();
        s.Host.RunSeconds(5.5);
        Assert.Equal(16, s.Probe.Times("PlayIrukaBubbleSound").Length);
        Assert.Equal((2, 1, 2), Bubbles(s));

        // A rebuild of the room cuts a hint off: the dolphin does not stay busy.
        d.DispHint();
        s.Host.RunSeconds(1.5);
        s.World.Routines.StopAll(d);
        d.InitCharacter();
        Assert.False(d.m_OnHint);
        d.DispHint();
        Assert.True(d.m_OnHint);
    }

    public static TheoryData<string, string, Vector3, Vector3, Vector3[]> Passes => new()
    {
        // creature, pass, start pose (position, rotation) as the room command sets it, points the creature passes
        { "chara_kujira", "StartMoveP1", new(48.2f, 8.4f, -60), new(0, 280, 0), [new(48.2f, 8.4f, 82)] },
        { "chara_kujira", "StartMoveP2", new(48.2f, 24, 76.8f), new(0, 100, 0), [new(48.2f, 8.4f, -94.7f)] },
        { "chara_manta", "StartMoveP1", new(26.8f, 6, -30), new(0, 270, 0), [new(26.8f, 6, 29.3f)] },
        { "chara_manta", "StartMoveP2", new(26.8f, 36.6f, -1.1f), new(0, 90, 0), [new(26.8f, 11.11f, -5.98f), new(26.8f, 7.6f, -35.9f)] },
    };

    [Theory]
    [MemberData(nameof(Passes))]
    public void Whale_and_manta_pass_at_an_even_speed_nose_first_in_30_seconds_then_hide(string creature, string pass, Vector3 pos, Vector3 rot, Vector3[] points)
    {
        using var s = new CharacterScene();
        var go = s.Part("Character/" + creature);
        go.Transform.SetLocalPositionAndRotation(pos, Quat.Euler(rot));
        go.SetActive(true);
        var t0 = s.World.Time;
        go.SendMessage(pass);
        var anim = go.GetComponent<Animator>()!;
        Assert.Equal("idle", anim.CurrentState);

        // Where it should be at 15 s: half the length of its path, at an even speed.
        var path = new[] { pos }.Concat(points).ToArray();
        var lengths = path.Zip(path.Skip(1), Vector3.Distance).ToArray();
        var half = lengths.Sum() / 2;
        var at = pos;
        for (int i = 0; i < lengths.Length; i++)
        {
            if (half <= lengths[i]) { at = Vector3.Lerp(path[i], path[i + 1], half / lengths[i]); break; }
            half -= lengths[i];
        }
        s.RunTo(t0, 15);
        Near(at, go.Transform.LocalPosition, 0.05f, "at 15 s");
        // Its nose (local +x) points the way it goes.
        var heading = Vector3.Normalize(points[0] - pos);
        var nose = Vector3.Transform(Vector3.UnitX, go.Transform.Rotation);
        Assert.True(Vector3.Dot(Vector3.Normalize(nose with { Y = 0 }), Vector3.Normalize(heading with { Y = 0 })) > 0.95f, $"nose {nose}, heading {heading}");
        Assert.True(anim.IsMoving, "it swims as it passes");

        s.RunTo(t0, 29.9);
        Assert.True(go.ActiveSelf);
        s.RunTo(t0, 30.05);
        Assert.False(go.ActiveSelf);
        Near(points[^1], go.Transform.LocalPosition, 1e-3f, "at the end");
    }

    [Fact]
    public void The_penguin_takes_its_juice_through_its_clip_and_drinks_it_at_the_submarine()
    {
        using var s = new CharacterScene();
        var p = s.Get<CharaPenguin>("Character/chara_penguin");
        p.GameObject.SetActive(true);
        p.InitCharacter();
        s.Host.RunFrame();
        var anim = p.m_Animator!;
        Assert.Equal("readBook", anim.CurrentState);
        Assert.True(p.m_bookObj!.ActiveSelf);
        Assert.False(p.m_glassObj!.ActiveSelf);
        Assert.Empty(s.Out("Effect"));

        var t0 = s.World.Time;
        p.UketoruJuice();
        s.Host.RunUntil(() => p.m_glassObj.ActiveSelf, 5);
        // The clip begins in the next frame; its event comes 1 s into it.
        Assert.Equal(1 + 1 / 64.0, s.World.Time - t0, 6);
        Assert.Equal("uketoru", anim.CurrentState);
        Assert.False(p.m_bookObj.ActiveSelf);
        Assert.True(p.m_strawUketottaObj!.ActiveSelf);
        Assert.False(p.m_strawObj!.ActiveSelf);
        var heart = Assert.Single(s.Out("Effect"));
        Assert.Equal("PickupHeartEffect", heart.Name);
        Near(CharaPenguin.HeartEffectPos, heart.Transform.Position);

        // It drinks on; the event is not sent again, and the hearts go back to their pool once they have faded.
        s.RunTo(t0, 2.6);
        Assert.Equal("drinkDrink", anim.CurrentState);
        s.RunTo(t0, 4.5);
        Assert.Empty(s.Out("Effect"));
        s.RunTo(t0, 12);
        Assert.Empty(s.Out("Effect"));
        Assert.Equal(1, s.Pool("Effect").Root.Children.Count(c => c.Name == "PickupHeartEffect"));

        // Rebuilt once it has its juice: by the submarine, drinking.
        ApplicationController.eventInfo[92] = true;
        p.InitCharacter();
        s.Host.RunFrame();
        Near(CharaPenguin.SensuikanPos, p.Transform.LocalPosition);
        Assert.True(Quat.Angle(Quat.Euler(CharaPenguin.SensuikanRotate), p.Transform.LocalRotation) < 0.01f);
        Assert.Equal("drinkDrink", anim.CurrentState);
        Assert.True(anim.GetBool("drinkDrink"));
        Assert.False(anim.GetBool("getDrink"));
        Assert.Equal((false, true, true, false), (p.m_bookObj.ActiveSelf, p.m_glassObj.ActiveSelf, p.m_strawObj.ActiveSelf, p.m_strawUketottaObj.ActiveSelf));
        // And back to the fridge when it has not.
        ApplicationController.eventInfo[92] = false;
        p.InitCharacter();
        Near(p.m_ReizokoPosBK, p.Transform.LocalPosition);
        Assert.Equal("readBook", anim.CurrentState);
    }

    [Fact]
    public void The_robot_steps_aside_after_a_second_and_opens_screen_600()
    {
        using var s = new CharacterScene();
        var robo = s.Get<CharaRobo>("Character/chara_robo");
        Assert.Equal("Robo", robo.Tag);
        robo.InitCharacter();
        var start = robo.Transform.LocalPosition;
        var t0 = s.World.Time;
        robo.MoveRobo();
        Assert.Equal(new[] { 0.0 }, s.Probe.Times("PlayRoboIdoSound").Select(t => t - t0));
        s.RunTo(t0, 1.0);
        Assert.Equal(start, robo.Transform.LocalPosition);
        s.RunTo(t0, 3.96);
        Assert.Empty(s.Probe.Times("OnScreenButton 600"));
        s.RunTo(t0, 4.02);
        Near(start with { X = CharaRobo.AsideX }, robo.Transform.LocalPosition);
        Assert.Equal(4.0, Assert.Single(s.Probe.Times("OnScreenButton 600")) - t0, 1);
        Assert.Equal("idle", robo.m_Animator!.CurrentState);

        robo.StopRobo();
        s.Host.RunFrame();
        Assert.Equal(start, robo.Transform.LocalPosition);
        Assert.Equal("stop", robo.m_Animator.CurrentState);
        robo.IdleRobo();
        s.Host.RunFrame();
        Assert.Equal("idle", robo.m_Animator.CurrentState);
        ApplicationController.eventInfo[2] = true;
        robo.InitCharacter();
        Near(start with { X = CharaRobo.AsideX }, robo.Transform.LocalPosition);
    }

    [Fact]
    public void Octopuses_turtle_and_dolphin_take_their_states_from_their_messages()
    {
        using var s = new CharacterScene();
        var octopuses = Enumerable.Range(1, 4).Select(n => s.Get<CharaTako>($"Character/chara_tako/chara_tako{n}")).ToArray();
        var body = octopuses[0].Transform.Find("body")!;
        foreach (var o in octopuses) o.InitCharacter();
        s.Host.RunSeconds(0.6);
        Assert.All(octopuses, o => Assert.Equal("tsubononaka", o.m_Animator!.CurrentState));
        var inside = body.Position.Y;
        foreach (var o in octopuses) o.Detekuru();
        s.Host.RunSeconds(0.1);
        Assert.All(octopuses, o => Assert.Equal("detekuru", o.m_Animator!.CurrentState));
        s.Host.RunSeconds(1.5);
        Assert.All(octopuses, o => Assert.Equal("idle", o.m_Animator!.CurrentState));
        // Out on the pot's rim (0.14 above the pot's middle, where the body rests inside).
        Assert.True(body.Position.Y - inside > 0.2f, $"the body rose {body.Position.Y - inside}");
        ApplicationController.eventInfo[51] = true;
        octopuses[1].InitCharacter();
        Assert.Equal("idle", octopuses[1].m_Animator!.CurrentState);

        var kame = s.Get<CharaKame>("Character/chara_kame");
        var iruka = s.Get<CharaIruka>("Character/chara_iruka");
        foreach (var (act, anim, want) in new (Action, Animator, string)[]
                 {
                     (kame.PlayAnimeSwim, kame.m_Animator!, "swim"), (kame.MiseruHint, kame.m_Animator!, "miseru"),
                     (kame.InitCharacter, kame.m_Animator!, "idle"), (iruka.PlayAnimeSwim, iruka.m_Animator!, "swim"),
                     (iruka.StopSwim, iruka.m_Animator!, "idle"), (iruka.InitCharacter, iruka.m_Animator!, "idle"),
                 })
        {
            act();
            s.Host.RunFrame();
            Assert.Equal(want, anim.CurrentState);
        }
    }
}
