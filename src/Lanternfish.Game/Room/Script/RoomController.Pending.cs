/*
 * Spawns pooled effects in the room, switches the coin box hints and opens screens after a delay.
 * Drink bubbles go through SpawnEffect, so a missing template leaves null in that glass's slot.
 * StartMoveScreen runs MoveScreen as a coroutine on the room.
 */
using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;

namespace Lanternfish.Game.Room;

// TEMPORARY: the shared operations the room rebuild brings (RoomController.Restore.cs on its way to main), with the
// same names and signatures. Deleted when that file arrives.
public partial class RoomController
{
    public const string EffectPool = "Effect";
    /// <summary>
    /// Indexed by glass, 0 to 3; glass 2 puts its bubbles at x -7.0434.
    /// </summary>
    internal static readonly float[] DrinkBubbleX = { -6.533f, -6.784f, -7.0434f, -7.2182f };

    internal Transform? SpawnEffect(string template, Vector3 position)
    {
        var pool = Pool.Get(World, EffectPool);
        if (!pool.HasTemplate(template))
        {
            Log.Error($"{this}: pool \"{EffectPool}\" has no template \"{template}\"");
            return null;
        }
        return pool.Spawn(template, position, Quaternion.Identity);
    }

    /// <summary>
    /// Any item other than the first three, even one that is no figure, yields clover.
    /// </summary>
    internal static int GetPukuPukuTrumpMark(int item) => item switch
    {
        Item.PUKUPUKU1 => CONST_SPADE,
        Item.PUKUPUKU2 => CONST_DIA,
        Item.PUKUPUKU3 => CONST_HEART,
        _ => CONST_CLOVER,
    };

    /// <summary>
    /// Overwrites the glass's stored transform without despawning the effect it held.
    /// </summary>
    internal void DispDrinkBubbleEffect(int glass) =>
        DrinkBubbleTransform[glass] = SpawnEffect("EFF_Bubble_Drink", new Vector3(DrinkBubbleX[glass], 0.878f, -9.586697f));

    internal void SetActiveCoinBoxHint(bool shown)
    {
        foreach (var bar in m_CoinBoxHintObj) bar?.SetActive(shown);
    }

    /// <summary>
    /// Calling this alone does nothing; the wait begins once StartCoroutine runs it.
    /// </summary>
    internal IEnumerator MoveScreen(int screenNo, float wait)
    {
        yield return new WaitForSeconds(wait);
        SendToTag("PanelWall", "OnScreenButton", screenNo);
    }

    internal Routine StartMoveScreen(int screenNo, float wait) => StartCoroutine(MoveScreen(screenNo, wait));
}
