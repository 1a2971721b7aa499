using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// One pass of a big creature past the sea wall, 30 s at an even speed, then hidden. The sender has set the start
/// pose and shown it; the animator is looked up at each pass.
/// </summary>
public abstract class SeaPass : Component
{
    public const float PassTime = 30f;

    private Tween? _pass;

    protected void Pass(Tween motion)
    {
        GetComponent<Animator>()?.Play("idle");
        // A pass sent again while one runs starts over from the pose the sender has just set.
        _pass?.Kill();
        _pass = motion.SetEase(Ease.Linear).OnComplete(() =>
        {
            _pass = null;
            GameObject.SetActive(false);
        });
    }
}

/// <summary>The whale: along its side of the sea (path 1) or down and away towards the far end (path 2).</summary>
public sealed class CharaKujira : SeaPass
{
    public static readonly Vector3 P2End = new(48.2f, 8.4f, -94.7f);

    public void StartMoveP1() => Pass(Transform.DoLocalMoveZ(82f, PassTime));
    public void StartMoveP2() => Pass(Transform.DoLocalMove(P2End, PassTime));
}

/// <summary>The manta ray: straight along the sea (path 1) or gliding down in two legs (path 2).</summary>
public sealed class CharaManta : SeaPass
{
    public static readonly Vector3[] P2Path = { new(26.8f, 11.11f, -5.98f), new(26.8f, 7.6f, -35.9f) };

    public void StartMoveP1() => Pass(Transform.DoLocalMoveZ(29.3f, PassTime));
    public void StartMoveP2() => Pass(Transform.DoLocalPath(P2Path, PassTime, resolution: 10));
}
