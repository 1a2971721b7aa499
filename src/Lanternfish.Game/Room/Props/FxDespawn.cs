using System.Collections;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>A pooled effect that goes back to the pool "Effect" once none of its particles lives any more (tested every 0.5 s).</summary>
public sealed class FX_AutoDespawn : Component
{
    public const float CheckInterval = 0.5f;

    /// <summary>Each time the pool hands the effect out.</summary>
    public void OnSpawned()
    {
        StopAllCoroutines();
        StartCoroutine(CheckIfAlive());
    }

    private IEnumerator CheckIfAlive()
    {
        while (true)
        {
            yield return new WaitForSeconds(CheckInterval);
            if (IsAlive()) continue;
            PropPools.Return(World, PropPools.Effect, Transform);
            yield break;
        }
    }

    private bool IsAlive()
    {
        foreach (var ps in GameObject.GetComponentsInChildren<ParticleSystem>())
            if (ps.IsAlive) return true;
        return false;
    }
}

/// <summary>A pooled effect that goes back to the pool "Effect" a set time after it is handed out.</summary>
public sealed class FX_TimeDespawn : Component
{
    public float m_DespawnTime = 1f;

    public void OnSpawned()
    {
        StopAllCoroutines();
        StartCoroutine(DelayDespawn());
    }

    private IEnumerator DelayDespawn()
    {
        yield return new WaitForSeconds(m_DespawnTime);
        PropPools.Return(World, PropPools.Effect, Transform);
    }
}
