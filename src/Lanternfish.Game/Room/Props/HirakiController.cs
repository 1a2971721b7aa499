/*
 * Turns one or two door leaves between their rotation at creation (closed) and set open angles.
 * Awake stores the closed angles that every close and rebuild relies on. OpenHiraki and
 * CloseHiraki flip m_OnOpen, play the sound and tween through Turn, while the State methods pose
 * at once through Pose and leave m_OnOpen alone, so RestoreStateHiraki can return from a temporary
 * view to the remembered pose.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>
/// A hinged door of one or two leaves. The turn tweens each leaf's world rotation, the instant poses set its local
/// one: the leaves sit under unrotated parents (the content check holds the scene to it). Never writes the save.
/// </summary>
public class HirakiController : Component
{
    public GameObject? m_Hiraki1Obj;
    public GameObject? m_Hiraki2Obj;
    public bool m_OnDoubleHiraki;
    public Vector3 m_OpenAngle1;
    public Vector3 m_OpenAngle2;
    /// <summary>Seconds of the opening and of the closing turn alike.</summary>
    public float m_OpenTime = 0.8f;
    public bool m_OnOpenEvent;
    [EventNo] public int m_EventNo;
    public bool m_OnSound;
    public string m_SoundName = "";

    public Vector3 m_HirakiRotationBK1;
    public Vector3 m_HirakiRotationBK2;
    public bool m_OnOpen;

    private readonly OwnTweens _tweens = new();

    /// <summary>
    /// Null on a single door even when a second object is assigned, so Turn and Pose then leave
    /// that object untouched.
    /// </summary>
    private GameObject? Leaf2 => m_OnDoubleHiraki ? m_Hiraki2Obj : null;

    protected override void Awake()
    {
        if (m_Hiraki1Obj is null) Log.Error($"{this}: no leaf 1 (m_Hiraki1Obj)");
        else m_HirakiRotationBK1 = Degrees360(m_Hiraki1Obj.Transform.LocalRotation);
        if (m_OnDoubleHiraki)
        {
            if (m_Hiraki2Obj is null) Log.Error($"{this}: two leaves, but no leaf 2 (m_Hiraki2Obj)");
            else m_HirakiRotationBK2 = Degrees360(m_Hiraki2Obj.Transform.LocalRotation);
        }
    }

    private static Vector3 Degrees360(Quaternion q)
    {
        var e = Quat.ToEuler(q);
        return new Vector3(Wrap(e.X), Wrap(e.Y), Wrap(e.Z));
        // The remainder keeps the sign of a, hence the added turn: -90 gives 270, and 450 gives
        // 90, then 450, then 90 again.
        static float Wrap(float a) => ((a % 360f) + 360f) % 360f;
    }

    public void SetInitProc()
    {
        // Has to come before the pose, or a turn still running would go on writing rotations over
        // it.
        _tweens.KillAll();
        m_OnOpen = false;
        // A bad event number matches neither case: the leaves stay where they are and m_OnOpen
        // stays false.
        switch (Openers.FromEvent(this, m_OnOpenEvent, m_EventNo))
        {
            case InitPose.Open:
                OpenStateHiraki();
                m_OnOpen = true;
                break;
            case InitPose.Closed:
                CloseStateHiraki();
                break;
        }
    }

    public void OpenHiraki()
    {
        if (m_OnOpen) return;
        // Set before the turn ends, so a second open during the turn does nothing, while a close
        // is accepted straight away.
        m_OnOpen = true;
        SoundProc();
        Turn(m_OpenAngle1, m_OpenAngle2);
    }

    public void CloseHiraki()
    {
        if (!m_OnOpen) return;
        m_OnOpen = false;
        SoundProc();
        Turn(m_HirakiRotationBK1, m_HirakiRotationBK2);
    }

    private void Turn(Vector3 angle1, Vector3 angle2)
    {
        if (m_Hiraki1Obj is null) return;
        var first = m_Hiraki1Obj.Transform.DoRotate(angle1, m_OpenTime);
        if (Leaf2 is not { } leaf2)
        {
            _tweens.Add(first);
            return;
        }
        // Join starts leaf 2 together with leaf 1, and the one sequence lets KillAll stop both.
        _tweens.Add(Tween.Sequence(World).Append(first).Join(leaf2.Transform.DoRotate(angle2, m_OpenTime)));
    }

    public void OpenStateHiraki() => Pose(m_OpenAngle1, m_OpenAngle2);

    public void CloseStateHiraki() => Pose(m_HirakiRotationBK1, m_HirakiRotationBK2);

    private void Pose(Vector3 angle1, Vector3 angle2)
    {
        if (m_Hiraki1Obj is not null) m_Hiraki1Obj.Transform.LocalRotation = Quat.Euler(angle1);
        if (Leaf2 is { } leaf2) leaf2.Transform.LocalRotation = Quat.Euler(angle2);
    }

    public void RestoreStateHiraki()
    {
        if (m_OnOpen) OpenStateHiraki();
        else CloseStateHiraki();
    }

    public virtual void SoundProc() => SendToTag(Openers.AudioTag, m_OnSound ? m_SoundName : "PlayOpenHirakidoSound");
}
