/*
 * Slides its object along local z in a tween sequence, with m_OnMove and m_sequence marking a
 * crossing under way; it ends inactive, whether the crossing completes or InitSensuikan cuts it
 * short.
 */
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>The dolphin submarine that crosses the clear view: 40 s to local z 18 at an even speed, then gone.</summary>
public sealed class IrukaSensuikan : Component
{
    public const float CrossTime = 40f;
    public const float EndZ = 18f;

    internal Sequence? m_sequence;
    internal bool m_OnMove;

    public void StartMove()
    {
        m_OnMove = true;
        // Stops the earlier crossing so that two sequences do not drive the same z.
        m_sequence?.Kill();
        var seq = Tween.Sequence(World);
        seq.Append(Transform.DoLocalMoveZ(EndZ, CrossTime).SetEase(Ease.Linear));
        seq.OnComplete(() =>
        {
            m_OnMove = false;
            m_sequence = null;
            GameObject.SetActive(false);
        });
        seq.SetTarget(GameObject);
        m_sequence = seq;
    }

    public void InitSensuikan()
    {
        if (m_OnMove)
        {
            m_OnMove = false;
            m_sequence?.Kill();
            m_sequence = null;
        }
        GameObject.SetActive(false);
    }
}
