using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// A rotator: each turn swings its object by a set angle about a world axis through a pivot point, in 1 / speed
/// seconds whatever the angle, and then calls back. The pivot is the pivot object's local position used as a world
/// point, so the pivot's parent sits at the origin unrotated and unscaled (the content check holds the scene to it).
/// </summary>
public class KaitenController : Component
{
    public delegate void onKaitenComplete();

    public enum m_OpenDirection { up = 0, down = 1, left = 2, right = 3, forward = 4, back = 5 }

    public GameObject? m_KaitenGridObj;
    public m_OpenDirection Type;
    public Vector3 m_Direction;
    public float m_KaitenKakudo;
    public float m_Sokudo = 1f;

    public Vector3 m_PosBK;
    public Quaternion m_RotateBK = Quaternion.Identity;
    public bool m_OnTurn;
    public float m_ZenkaiAngle;
    public float m_Angle;
    public float m_AngleZoukabun;
    public onKaitenComplete? m_KaitenCallback;

    protected override void Awake()
    {
        m_Direction = Type switch
        {
            m_OpenDirection.up => new Vector3(0, 1, 0),
            m_OpenDirection.down => new Vector3(0, -1, 0),
            m_OpenDirection.left => new Vector3(-1, 0, 0),
            m_OpenDirection.right => new Vector3(1, 0, 0),
            m_OpenDirection.forward => new Vector3(0, 0, 1),
            _ => new Vector3(0, 0, -1),
        };
        m_PosBK = Transform.LocalPosition;
        m_RotateBK = Transform.LocalRotation;
        m_OnTurn = false;
    }

    /// <summary>Starts a turn. A turn already running is not waited for: the count restarts and the callback is replaced.</summary>
    public void Kaiten(onKaitenComplete? callback)
    {
        m_KaitenCallback = callback;
        PlaySound();
        m_OnTurn = true;
        m_Angle = 0;
    }

    protected override double NextFrameIn() => m_OnTurn ? 0 : double.PositiveInfinity;

    protected override void Update()
    {
        if (!m_OnTurn) return;
        m_ZenkaiAngle = m_Angle;
        var step = m_KaitenKakudo * World.DeltaTime * m_Sokudo;
        m_Angle += step;
        m_AngleZoukabun = step;
        if (Reached())
        {
            m_OnTurn = false;
            // The last step makes the whole turn exactly the set angle.
            RotateBy(m_KaitenKakudo - m_ZenkaiAngle);
            m_KaitenCallback?.Invoke();
            return;
        }
        RotateBy(step);
    }

    // Frame times summed in float fall a hair short of the whole; that hair still counts as reached.
    private bool Reached() => m_Angle >= m_KaitenKakudo - 1e-5f * MathF.Abs(m_KaitenKakudo);

    private void RotateBy(float degrees)
    {
        if (degrees == 0) return;
        var pivot = m_KaitenGridObj?.Transform.LocalPosition ?? Vector3.Zero;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(m_Direction), degrees * MathF.PI / 180f);
        Transform.Position = pivot + Vector3.Transform(Transform.Position - pivot, q);
        Transform.Rotation = q * Transform.Rotation;
    }

    /// <summary>Room rebuild: any turn stops without calling back, and the object is back in its pose at creation.</summary>
    public void SetInitProc()
    {
        m_OnTurn = false;
        Transform.LocalPosition = m_PosBK;
        Transform.LocalRotation = m_RotateBK;
    }

    /// <summary>Stops a running turn where it is, without calling back.</summary>
    public void InitProc() => m_OnTurn = false;

    public virtual void PlaySound() => SendToTag(Openers.AudioTag, "PlayButtonTapSound");
}
