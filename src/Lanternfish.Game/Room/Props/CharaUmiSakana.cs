using System.Collections;
using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>A pooled sea fish of the fish school (tag "UmiSakana"): after its delay it swims its path once, nose first.</summary>
public sealed class CharaUmiSakana : Component
{
    public const float SwimTime = 5f;
    public const float LookAhead = 0.05f;

    internal Sequence? sequence;
    internal Vector3[] m_SwimPaths =
    {
        new(14.54f, 0.46f, -1.42f), new(14.062f, 0.46f, -0.614f), new(12.95f, 0.46f, -0.01f), new(11.82f, 0.64f, 1.5f),
        new(11.82f, 0.8f, 2.4f), new(12.65f, 1f, 3.8f), new(14.78f, 0.46f, 1.67f),
    };

    public void SwimSakana(float delay) => StartCoroutine(CoSwim(delay));

    private IEnumerator CoSwim(float delay)
    {
        yield return new WaitForSeconds(delay);
        sequence?.Kill();
        var seq = Tween.Sequence(World);
        // Its own -x is its nose.
        seq.Append(Transform.DoLocalPath(m_SwimPaths, SwimTime, resolution: 10).SetEase(Ease.Linear)
            .SetLookAt(LookAhead, -Vector3.UnitX).OnComplete(Despawn));
        seq.SetTarget(GameObject);
        sequence = seq;
    }

    public void DeleteSakana()
    {
        sequence?.Kill();
        StopAllCoroutines();
        Despawn();
    }

    private void Despawn()
    {
        sequence = null;
        PropPools.Return(World, PropPools.Scene, Transform);
    }
}
