/*
 * Checks the room props that move or change by themselves once started: fish, a bubble, a
 * submarine, the fridge's pictures and pooled effects. Each test builds its own CharacterScene,
 * notes the world time as t0, and uses RunTo to reach offsets from t0 just before and after a
 * change is due. For pooled objects the evidence is whether the pool still counts them as out.
 * Several tests also stop a prop early and run past its normal end, to show that no leftover timer
 * acts later.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Room;

/// <summary>
/// Holds no fields: every scene is a local with using, and so is disposed even when an assertion
/// fails.
/// </summary>
public class SelfRunningPropTests
{
    /// <summary>
    /// Finds the school by its tag. If the tag or component is missing, the test ends with a null
    /// reference error and not with a failed assertion.
    /// </summary>
    private static SakanaController School(CharacterScene s) =>
        s.World.FindWithTag(SakanaController.TagName)!.GetComponent<SakanaController>()!;

    /// <summary>Sea fish out now that have left the rock.</summary>
    private static int Swimming(CharacterScene s) =>
        s.Out("ScenePool").Count(g => g.CompareTag("UmiSakana") && Vector3.Distance(g.Transform.Position, SakanaController.StartPos) > 1e-3f);

    /// <summary>
    /// The six fish are spawned together and leave at 0.5, 1.5, 2.5, 3.5, 4.5 and 5.5 s. Each is
    /// out for 5 s after leaving, so they return from 5.5 to 10.5 s and the last two overlap with
    /// the next school at 9 s.
    /// </summary>
    [Fact]
    public void The_school_sends_six_fish_a_second_apart_and_another_school_every_9_seconds()
    {
        using var s = new CharacterScene();
        var school = School(s);
        var t0 = s.World.Time;
        school.LoopSakana();
        var fish = s.Out("ScenePool");
        Assert.Equal(new[] { "chara_umi_sakana_ao", "chara_umi_sakana_aka", "chara_umi_sakana_kiro", "chara_umi_sakana_aka", "chara_umi_sakana_ao", "chara_umi_sakana_kiro" },
            fish.Select(f => f.Name));
        // Each leaves at its delay: one more every second from 0.5 s.
        foreach (var (at, n) in new[] { (0.4, 0), (0.6, 1), (1.6, 2), (2.6, 3), (3.6, 4), (4.6, 5), (5.4, 5) })
        {
            s.RunTo(t0, at);
            Assert.Equal(n, Swimming(s));
        }
        // Nose (local -x) first along its path.
        var f0 = fish[0].Transform;
        var before = f0.Position;
        s.Host.RunFrames(2);
        var nose = Vector3.Transform(-Vector3.UnitX, f0.Rotation);
        // A dot product above 0.9 means that the nose points within about 26 degrees of the way
        // actually travelled over two frames.
        Assert.True(Vector3.Dot(Vector3.Normalize(nose), Vector3.Normalize(f0.Position - before)) > 0.9f);
        // Each fish is back in the pool 5 s after it left; the next school comes at 9 s.
        s.RunTo(t0, 5.6);
        Assert.Equal(5, s.Out("ScenePool").Count);
        s.RunTo(t0, 8.98);
        // Four fish are back by 8.5 s. The fifth and sixth return at 9.5 and 10.5 s, so with the
        // new six there are eight out at 9.02 s.
        Assert.Equal(new[] { "chara_umi_sakana_ao", "chara_umi_sakana_kiro" }, s.Out("ScenePool").Select(f => f.Name));
        s.RunTo(t0, 9.02);
        Assert.Equal(8, s.Out("ScenePool").Count);

        // Sent again within 9 s: a school now and the 9 s start over.
        s.RunTo(t0, 12);
        school.LoopSakana();
        // At 12 s the first school is gone and the second, from 9 s, is still out in full, so 6 +
        // 6 = 12.
        Assert.Equal(12, s.Out("ScenePool").Count);
        s.RunTo(t0, 20.9);
        var before21 = s.Out("ScenePool").Count;
        s.RunTo(t0, 21.02);
        // The restart at 12 s puts the next school at 21 s. No fish is due back between the two
        // counts, so the difference is exactly the new six.
        Assert.Equal(before21 + 6, s.Out("ScenePool").Count);

        // Stopping the loop lets the fish out swim on; stopping the school takes them all back.
        school.StopLoop();
        s.Host.RunSeconds(2);
        Assert.NotEmpty(s.Out("ScenePool"));
        school.StopLoopSakana();
        Assert.Empty(s.Out("ScenePool"));
        // Longer than the 9 s interval, so a loop still running would have sent another school by
        // now.
        s.Host.RunSeconds(12);
        Assert.Empty(s.Out("ScenePool"));
        // A fish taken back before it left does not swim later.
        school.LoopSakana();
        // Taken back before the first departure at 0.5 s. The 7 s that follow cover all six
        // departure times, up to 5.5 s.
        school.InitSakana();
        s.Host.RunSeconds(7);
        Assert.Empty(s.Out("ScenePool"));
        Assert.False(school.m_OnLoop);
    }

    /// <summary>
    /// A full bob takes 8 s and rises 0.1 at most: +0.05 at 2 s, +0.1 at 4 s, +0.05 again at 6 s
    /// and back at rest at 8 s.
    /// </summary>
    [Fact]
    public void The_window_fish_bob_four_seconds_each_way_and_keep_their_step_when_a_pane_sets_their_depth()
    {
        using var s = new CharacterScene();
        var mado = s.Get<MadoSakana>("Character/MadoSakana");
        var maru = mado.m_MaruObj!.Transform;
        var shikaku = mado.m_ShikakuObj!.Transform;
        var sankaku = mado.m_SankakuObj!.Transform;
        // The order here is circle, triangle, square, unlike the variables above: Item2 belongs to
        // sankaku and Item3 to shikaku.
        var rest = (maru.LocalPosition, sankaku.LocalPosition, shikaku.LocalPosition);
        var t0 = s.World.Time;
        mado.DispSakana();
        var effect = Assert.Single(s.Out("Effect"));
        Assert.Equal("EFF_MadoSakana", effect.Name);
        Assert.Equal(MadoSakana.EffectPos, effect.Transform.Position);

        s.RunTo(t0, 2);
        Assert.Equal(rest.Item1.Y + 0.05f, maru.LocalPosition.Y, 3);
        // Half way up a pane sets the circle fish's depth: it jumps there and the three go on in step.
        mado.SetPosScreen311();
        // The new depth is checked a frame later, when the fish have risen a little further; the
        // height is therefore compared to two decimals and no longer three.
        s.Host.RunFrame();
        Assert.Equal(0f, maru.LocalPosition.Z, 5);
        Assert.Equal(rest.Item1.Y + 0.05f, maru.LocalPosition.Y, 2);
        // Equal offsets from their own rest heights show that the depth change did not put the two
        // fish out of step.
        Assert.Equal(maru.LocalPosition.Y - rest.Item1.Y, sankaku.LocalPosition.Y - rest.Item2.Y, 4);
        s.RunTo(t0, 4);
        Assert.Equal(rest.Item1.Y + 0.1f, maru.LocalPosition.Y, 2);
        s.RunTo(t0, 6);
        Assert.Equal(rest.Item3.Y + 0.05f, shikaku.LocalPosition.Y, 2);
        s.RunTo(t0, 8);
        Assert.Equal(rest.Item3.Y, shikaku.LocalPosition.Y, 2);

        mado.SetPosScreen310();
        s.Host.RunFrame();
        Assert.Equal((-0.46f, 0.46f), (maru.LocalPosition.Z, shikaku.LocalPosition.Z));
        // What EndHelpProc does depends on the current screen: at 300 the fish return to their
        // rest depths, at 501 they are hidden and the effect goes back to its pool.
        ApplicationController.nowScreenNo = 300;
        mado.EndHelpProc();
        s.Host.RunFrame();
        Assert.Equal((rest.Item1.Z, rest.Item3.Z), (maru.LocalPosition.Z, shikaku.LocalPosition.Z));

        // Elsewhere the fish go and the effect returns; shown again, a new effect comes.
        ApplicationController.nowScreenNo = 501;
        mado.EndHelpProc();
        Assert.False(maru.GameObject.ActiveSelf);
        Assert.Empty(s.Out("Effect"));
        mado.UnDispSakana();
        mado.DispSakana();
        Assert.Single(s.Out("Effect"));
        // Showing fish that are already shown must not take a second effect from the pool.
        mado.DispSakana();
        Assert.Single(s.Out("Effect"));
    }

    [Fact]
    public void A_bubble_rises_24_seconds_along_its_path_and_grows_then_goes_back()
    {
        using var s = new CharacterScene();
        var pool = s.Pool("ScenePool");
        var b = pool.Spawn("chara_iruka_bubble_M", new Vector3(13.706f, 4.49f, -4.823f), Quat.Euler(0, 70, 0));
        Assert.Equal(new Vector3(IrukaBubble.StartScale), b.LocalScale);
        Assert.Equal("Bubble", b.GameObject.Tag);
        var t0 = s.World.Time;
        b.GameObject.SendMessage("MoveBubble");
        s.RunTo(t0, 1);
        Assert.Equal(1f, b.LocalScale.X, 3);
        s.RunTo(t0, 23.9);
        Assert.True(pool.IsSpawned(b));
        s.RunTo(t0, 24.05);
        Assert.False(pool.IsSpawned(b));
        // The bubble keeps its last position after going back, which lets the end of the path be
        // checked here.
        Assert.Equal(new Vector3(11.27f, 14.21f, 2.81f), b.Position);
        // Handed out again it starts small once more; stopped, it goes back at once and stays back.
        var again = pool.Spawn("chara_iruka_bubble_M", Vector3.Zero, Quaternion.Identity);
        // The pool hands out the same object again, so scale and movement left over from the last
        // run have to be reset on spawning.
        Assert.Same(b, again);
        Assert.Equal(new Vector3(IrukaBubble.StartScale), b.LocalScale);
        b.GameObject.SendMessage("MoveBubble");
        s.Host.RunSeconds(3);
        b.GameObject.SendMessage("StopBubble");
        Assert.False(pool.IsSpawned(b));
        // Outlasts the 24 s path, so a movement that StopBubble had failed to end would have
        // finished by now.
        s.Host.RunSeconds(25);
        Assert.False(pool.IsSpawned(b));
        // Catches errors that were logged on the way without changing any value checked above.
        Assert.DoesNotContain(s.Host.LogRecorder.Lines, l => l.StartsWith("error"));
    }

    [Fact]
    public void The_submarine_crosses_in_40_seconds_then_hides_and_a_rebuild_stops_it()
    {
        using var s = new CharacterScene();
        var sub = s.Get<IrukaSensuikan>("Character/iruka_sensuikan");
        var start = sub.Transform.LocalPosition;
        sub.GameObject.SetActive(true);
        var t0 = s.World.Time;
        sub.StartMove();
        Assert.True(sub.m_OnMove);
        s.RunTo(t0, 20);
        // The speed is even, so at 20 of 40 s the submarine is midway between its start and EndZ;
        // X and Y do not change at all.
        Assert.Equal((start.Z + IrukaSensuikan.EndZ) / 2, sub.Transform.LocalPosition.Z, 2);
        Assert.Equal((start.X, start.Y), (sub.Transform.LocalPosition.X, sub.Transform.LocalPosition.Y));
        s.RunTo(t0, 39.9);
        Assert.True(sub.GameObject.ActiveSelf);
        s.RunTo(t0, 40.05);
        Assert.False(sub.GameObject.ActiveSelf);
        Assert.False(sub.m_OnMove);
        Assert.Equal(IrukaSensuikan.EndZ, sub.Transform.LocalPosition.Z, 4);

        // Cut short by the room rebuild: stopped where it is and hidden; it crosses again when told.
        sub.Transform.LocalPosition = start;
        sub.GameObject.SetActive(true);
        sub.StartMove();
        s.Host.RunSeconds(10);
        // Called at 10 s, with 30 s of the crossing left. The 40 s run below would reveal a
        // movement that was still going.
        sub.InitSensuikan();
        var z = sub.Transform.LocalPosition.Z;
        Assert.False(sub.GameObject.ActiveSelf);
        Assert.False(sub.m_OnMove);
        s.Host.RunSeconds(40);
        Assert.Equal(z, sub.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// Picture 1 shows from 0 to 3 s, then 2, 3 and 4 for 3 s each, and at 12 s the round begins
    /// again with 1. The samples at 2.9 and 3.1 s sit on either side of the first change.
    /// </summary>
    [Fact]
    public void The_fridge_screen_shows_each_picture_3_seconds_from_the_first_each_time_it_is_shown()
    {
        using var s = new CharacterScene();
        var fridge = s.Part("ReizokoObj");
        var tv = s.Get<ReizokoTVgamen>("ReizokoObj/ReizokoTVgamen/reizoko_tv_screen");
        var renderer = tv.GetComponent<MeshRenderer>()!;
        fridge.SetActive(true);
        var t0 = s.World.Time;
        var shown = new List<string>();
        foreach (var at in new[] { 0.1, 2.9, 3.1, 6.1, 9.1, 12.1 })
        {
            s.RunTo(t0, at);
            shown.Add(renderer.Material.Texture!.Path);
        }
        Assert.Equal(new[] { 1, 1, 2, 3, 4, 1 }.Select(k => $"Pictures/Room/reizoko_tv{k}"), shown);
        s.RunTo(t0, 13);
        fridge.SetActive(false);
        fridge.SetActive(true);
        Assert.Equal("Pictures/Room/reizoko_tv1", renderer.Material.Texture!.Path);
    }

    [Fact]
    public void Pooled_effects_go_back_when_their_particles_are_gone_or_their_time_is_up()
    {
        using var s = new CharacterScene();
        var pool = s.Pool("Effect");
        // The heart burst: back at the first test after its last heart has faded (tests every 0.5 s).
        var hearts = pool.Spawn("PickupHeartEffect", Vector3.Zero);
        var systems = hearts.GameObject.GetComponentsInChildren<ParticleSystem>();
        var t0 = s.World.Time;
        s.Host.RunUntil(() => systems.All(p => !p.IsAlive), 5);
        var faded = s.World.Time - t0;
        // All particles have died, but the effect is still out, because its component looks only
        // every 0.5 s.
        Assert.True(pool.IsSpawned(hearts));
        s.Host.RunUntil(() => !pool.IsSpawned(hearts), 1);
        var back = s.World.Time - t0;
        Assert.True(back - faded <= 0.5 + 1e-6, $"faded at {faded}, back at {back}");
        // The return time must be a multiple of 0.5 s: 1.5 gives 1.5 * 2 = 3, whose remainder by 1
        // is 0.
        Assert.Equal(0, back * 2 % 1, 6);

        // A looping effect with the same component never goes back by itself; one with a set time goes then.
        pool.AddTemplate("EFF_LoopTest", parent => Clone(s.World, parent, "EFF_LoopTest", loop: true));
        // The pool takes a function that builds an instance under a given parent, so Clone can
        // serve as the template.
        pool.AddTemplate("EFF_TimeTest", parent => Clone(s.World, parent, "EFF_TimeTest", loop: false, despawnTime: 1.25f));
        var looping = pool.Spawn("EFF_LoopTest", Vector3.Zero);
        var timed = pool.Spawn("EFF_TimeTest", Vector3.Zero);
        t0 = s.World.Time;
        s.RunTo(t0, 1.2);
        Assert.True(pool.IsSpawned(timed));
        s.RunTo(t0, 1.3);
        Assert.False(pool.IsSpawned(timed));
        s.Host.RunSeconds(20);
        Assert.True(pool.IsSpawned(looping));
        // Handed out again, the timer starts again.
        timed = pool.Spawn("EFF_TimeTest", Vector3.Zero);
        // The 1.25 s are counted from this spawn: still out after 1.0 s, back by 1.3 s.
        s.Host.RunSeconds(1.0);
        Assert.True(pool.IsSpawned(timed));
        s.Host.RunSeconds(0.3);
        Assert.False(pool.IsSpawned(timed));
    }

    /// <summary>
    /// Builds a bare particle effect whose loop flag also selects how it ends: a looping one gets
    /// FX_AutoDespawn, the other FX_TimeDespawn. The despawnTime is ignored for a looping effect.
    /// </summary>
    private static GameObject Clone(World world, Transform parent, string name, bool loop, float despawnTime = 0)
    {
        var go = new GameObject(world, name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Loop = loop;
        if (loop) go.AddComponent<FX_AutoDespawn>();
        else go.AddComponent<FX_TimeDespawn>().m_DespawnTime = despawnTime;
        return go;
    }
}
