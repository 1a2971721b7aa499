using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>A pooled bubble of the dolphin's hint (tag "Bubble"): it rises along its path for 24 s, growing in the first second.</summary>
public sealed class IrukaBubble : Component
{
    public const float RiseTime = 24f;
    public const float StartScale = 0.2f;

    internal Sequence? m_Sequence;
    internal Vector3[] m_Paths =
    {
        new(13.222f, 4.707193f, -3.027f), new(13.223f, 5.006f, -2.554f), new(12.7f, 6.44f, -1.11f), new(12.14f, 8.41f, 0.44f),
        new(11.27f, 14.21f, 2.81f),
    };

    /// <summary>Each time it is handed out it starts small.</summary>
    public void OnSpawned() => Transform.LocalScale = new Vector3(StartScale);

    public void MoveBubble()
    {
        m_Sequence?.Kill();
        var seq = Tween.Sequence(World);
        seq.Append(Transform.DoLocalPath(m_Paths, RiseTime, resolution: 10).OnComplete(Despawn));
        seq.Join(Transform.DoScale(1f, 1f));
        seq.SetTarget(GameObject);
        m_Sequence = seq;
    }

    public void StopBubble()
    {
        m_Sequence?.Kill();
        Despawn();
    }

    private void Despawn()
    {
        m_Sequence = null;
        PropPools.Return(World, PropPools.Scene, Transform);
    }
}
