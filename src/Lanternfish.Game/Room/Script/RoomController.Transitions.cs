using System.Collections;
using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.Room;

/// <summary>
/// Coffee steam over the café tables, and the screen transition: the main camera's curtain effect, steered by its
/// cutoff through two float tweens. Nothing in the game starts a transition yet; the two public operations are
/// there for whoever needs one.
/// </summary>
public partial class RoomController
{
    public const string SteamTemplate = "EFF_tea_steam";
    public const float TransitionFullCutoff = 2.5f;
    public const float TransitionEndCutoff = 1.25f;
    public const float TransitionStartTime = 2.5f;
    public const float TransitionEndTime = 2f;

    /// <summary>
    /// The sound a transition asks for 1 s after it starts. The vocabulary has no rope sound; the counter gate's
    /// lowering sound fits the curtain coming down.
    /// </summary>
    public const string TransitionSound = "PlaySagaruCounterGateSound";

    internal static readonly Quaternion SteamRotation = Quat.Euler(-90, 0, 0);

    /// <summary>The two steam places over each of the five tables, first one first.</summary>
    internal static readonly Vector3[][] SteamPositions =
    [
        [new(-4.979f, 0.841f, -2.285f), new(-4.798f, 0.841f, -1.53f)],
        [new(-5.486f, 0.841f, 1.149f), new(-5.354f, 0.841f, 1.887f)],
        [new(5.448f, 0.84f, -2.961f), new(5.583f, 0.84f, -2.258f)],
        [new(4.872f, 0.84f, 0.819f), new(4.136f, 0.84f, 0.925f)],
        [new(6.217f, 0.84f, 3.618f), new(6.377f, 0.84f, 4.337f)],
    ];

    // ---- coffee steam ----------------------------------------------------------------------------------

    private void DispCoffeeSteamTable1() => DispCoffeeSteam(0);
    private void DispCoffeeSteamTable2() => DispCoffeeSteam(1);
    private void DispCoffeeSteamTable3() => DispCoffeeSteam(2);
    private void DispCoffeeSteamTable4() => DispCoffeeSteam(3);
    private void DispCoffeeSteamTable5() => DispCoffeeSteam(4);

    /// <summary>Two more steam effects every time: nothing looks for steam already there, the rebuild sweeps it all.</summary>
    private void DispCoffeeSteam(int table)
    {
        var pool = Pool.Get(World, EffectPool);
        if (!pool.HasTemplate(SteamTemplate))
        {
            Log.Error($"{this}: pool \"{EffectPool}\" has no template \"{SteamTemplate}\"");
            return;
        }
        foreach (var at in SteamPositions[table]) pool.Spawn(SteamTemplate, at, SteamRotation);
    }

    // ---- the screen transition ---------------------------------------------------------------------------

    /// <summary>The curtain comes down over 2.5 s and stays; the callback runs when it is down.</summary>
    public void StartTransition(onStartTransitionComplete? callback)
    {
        _transition?.SetTransitioning(true);
        _cutoff = 0f;
        SetCutoff();
        CutoffTween(TransitionFullCutoff, TransitionStartTime).OnComplete(() => callback?.Invoke());
        StartCoroutine(CoPlayRopeDownSound());
    }

    /// <summary>
    /// The curtain draws back from full to half (it does not go back to 0) over 2 s; then the effect goes off and
    /// the callback runs.
    /// </summary>
    public void EndTransition(onEndTransitionComplete? callback)
    {
        _cutoff = TransitionFullCutoff;
        SetCutoff();
        CutoffTween(TransitionEndCutoff, TransitionEndTime).OnComplete(() =>
        {
            _transition?.SetTransitioning(false);
            callback?.Invoke();
        });
    }

    private void EndTransitionNoCallback() => EndTransition(null);

    private void SetCutoff() => _transition?.SetCutoff(_cutoff);

    // The room's own object is the target, so a rebuild of the room stops a transition with the rest.
    private FloatTween CutoffTween(float to, float seconds) =>
        Tween.To(() => _cutoff, v => _cutoff = v, to, seconds).SetTarget(GameObject).OnUpdate(SetCutoff);

    private IEnumerator CoPlayRopeDownSound()
    {
        yield return new WaitForSeconds(1f);
        SendToTag(SoundTag, TransitionSound);
    }
}
