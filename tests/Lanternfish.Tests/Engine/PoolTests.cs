/*
 * Exercises a pool that hands out game objects by template name and takes them back hidden instead
 * of destroying them. Pools are looked up by world and name, a template is added as a factory or
 * as an object, and Spawn and Despawn then move instances between free and spawned. The Effect
 * component records what it sees when spawned, which shows the order of steps inside Spawn.
 * Factory templates build their own instances, while object templates need the static Pool.Cloner,
 * which the last test sets and puts back.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class PoolTests
{
    private sealed class Effect : Component
    {
        public int Spawned;
        public Vector3 PositionWhenSpawned;
        /// <summary>
        /// Called by the pool on every spawn, reused instances included. It copies the position at
        /// that moment, so a pool that notified before placing the object would be caught.
        /// </summary>
        private void OnSpawned()
        {
            Spawned++;
            PositionWhenSpawned = Transform.Position;
        }
    }

    private static GameObject MakeEffect(Transform parent)
    {
        var go = new GameObject("EFF_Bubble", parent);
        go.AddComponent<Effect>();
        return go;
    }

    [Fact]
    public void Spawn_hands_out_reuses_and_notifies_and_despawn_hides_without_destroying()
    {
        using var host = new HeadlessHost();
        var pool = Pool.Get(host.World, "Effect");
        // The same world and name give the same pool, so callers need not keep a reference.
        Assert.Same(pool, Pool.Get(host.World, "Effect"));
        Assert.NotSame(pool, Pool.Get(host.World, "ScenePool"));
        Assert.Equal(Vector3.Zero, pool.Root.Position);
        pool.AddTemplate("EFF_Bubble", MakeEffect);

        var rot = Quat.Euler(90, 0, 0);
        var a = pool.Spawn("EFF_Bubble", new Vector3(1, 2, 3), rot);
        var effect = a.GameObject.GetComponent<Effect>()!;
        Assert.Same(pool.Root, a.Parent);
        Assert.True(a.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), effect.PositionWhenSpawned);
        Assert.True(Quat.Angle(rot, a.Rotation) < 0.01f);
        Assert.Equal(1, effect.Spawned);
        Assert.True(pool.IsSpawned(a));

        // The first instance is still out, so a second one has to be made.
        var b = pool.Spawn("EFF_Bubble", Vector3.Zero);
        Assert.NotSame(a, b);

        pool.Despawn(a);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(a.GameObject.IsDestroyed);
        Assert.False(pool.IsSpawned(a));
        Assert.True(pool.IsSpawned(b));

        // The returned instance is handed out again, so its component keeps its state and Spawned
        // goes from 1 to 2.
        var again = pool.Spawn("EFF_Bubble", new Vector3(5, 0, 0));
        Assert.Same(a, again);
        Assert.True(again.GameObject.ActiveSelf);
        Assert.Equal(2, effect.Spawned);
        Assert.Equal(new Vector3(5, 0, 0), effect.PositionWhenSpawned);
        Assert.False(Pool.Get(host.World, "ScenePool").IsSpawned(again));
        // Lets a frame pass, so that a destruction put off until then would show.
        host.RunFrame();
        Assert.False(a.GameObject.IsDestroyed);
    }

    [Fact]
    public void Returning_an_instance_twice_or_to_the_wrong_pool_is_logged_and_changes_nothing()
    {
        using var host = new HeadlessHost();
        var effects = Pool.Get(host.World, "Effect");
        var scene = Pool.Get(host.World, "ScenePool");
        effects.AddTemplate("EFF_Bubble", MakeEffect);
        var a = effects.Spawn("EFF_Bubble", Vector3.Zero);

        // A pool accepts only what it spawned itself, so this call logs a line and leaves the
        // instance out and visible.
        scene.Despawn(a);
        Assert.True(effects.IsSpawned(a));
        Assert.True(a.GameObject.ActiveSelf);

        effects.Despawn(a);
        effects.Despawn(a);
        // One line comes from the wrong pool and one from the second return; the first return to
        // the right pool logs none.
        Assert.Equal(2, host.LogRecorder.Count("is not spawned from this pool"));
        // Returned once, so handed out once: the next two spawns are two objects.
        Assert.NotSame(effects.Spawn("EFF_Bubble", Vector3.Zero), effects.Spawn("EFF_Bubble", Vector3.Zero));

        var e = Assert.Throws<ArgumentException>(() => effects.Spawn("EFF_Missing", Vector3.Zero));
        Assert.Contains("EFF_Missing", e.Message);
    }

    [Fact]
    public void Template_objects_stay_hidden_under_the_root_and_are_copied_by_the_installed_cloner()
    {
        using var host = new HeadlessHost();
        var pool = Pool.Get(host.World, "ScenePool");
        var template = new GameObject("insert_coin1");
        pool.AddTemplate("insert_coin1", template);
        Assert.False(template.ActiveSelf);
        Assert.Same(pool.Root, template.Transform.Parent);

        // With an object as template the pool has nothing to build copies with until a cloner is
        // set.
        var e = Assert.Throws<InvalidOperationException>(() => pool.Spawn("insert_coin1", Vector3.Zero));
        Assert.Contains("no template cloner installed", e.Message);

        // The cloner is static and shared by all pools, so it is restored in the finally block
        // even when an assertion fails.
        var saved = Pool.Cloner;
        try
        {
            Pool.Cloner = (t, parent) =>
            {
                var copy = new GameObject(t.Name, parent);
                // The copy is handed over inactive, so the active check below proves that Spawn
                // switches it on.
                copy.SetActive(false);
                return copy;
            };
            var coin = pool.Spawn("insert_coin1", new Vector3(-1.3f, 1.1f, 11.9f));
            Assert.NotSame(template.Transform, coin);
            Assert.Equal("insert_coin1", coin.Name);
            Assert.True(coin.GameObject.ActiveInHierarchy);
            Assert.False(template.ActiveSelf);
        }
        finally { Pool.Cloner = saved; }
    }
}
