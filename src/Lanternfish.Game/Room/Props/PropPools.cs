using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>The two named pools of the room's props, and the return of an instance that may already be back.</summary>
internal static class PropPools
{
    /// <summary>Particle effects.</summary>
    public const string Effect = "Effect";
    /// <summary>Pooled models: bubbles, sea fish and the like.</summary>
    public const string Scene = "ScenePool";

    /// <summary>Back to the pool if it is still out from it; an instance returned already is left alone.</summary>
    public static void Return(World world, string pool, Transform? instance)
    {
        var p = Pool.Get(world, pool);
        if (instance != null && p.IsSpawned(instance)) p.Despawn(instance);
    }

    /// <summary>An instance of the pool's template at a world pose; null, with one log line, when the pool lacks it.</summary>
    public static Transform? Spawn(World world, string pool, string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Component from)
    {
        var p = Pool.Get(world, pool);
        if (!p.HasTemplate(template))
        {
            Log.Error($"{from}: pool \"{pool}\" has no template \"{template}\"");
            return null;
        }
        return p.Spawn(template, position, rotation);
    }
}
