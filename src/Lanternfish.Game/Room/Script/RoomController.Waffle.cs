using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Game.Room;

/// <summary>
/// Waffle baking in the kitchen (iron closed, stove lit, iron opened in steam), the making-of that fills the stacks
/// and puts the first waffle on the counter plate, and a fresh waffle on the plate after each serving.
/// </summary>
public partial class RoomController
{
    public const string ScenePool = "ScenePool";

    internal static readonly Vector3 WaffleSteamPos = new(-13.511f, 1.077f, -10.881f);

    /// <summary>One piece of the making-of: its template, where it is spawned, and the height it settles to.</summary>
    internal readonly record struct WafflePiece(string Template, Vector3 Spawn, float Height);

    internal static readonly WafflePiece[] SquarePieces =
    {
        new("anime_waffle_shikaku1", new(-14.60999f, 1.02f, -11.03724f), 0.9260207f),
        new("anime_waffle_shikaku2", new(-14.60999f, 1.02f, -10.95074f), 0.9465843f),
        new("anime_waffle_shikaku3", new(-14.60999f, 1.02f, -10.86395f), 0.9473326f),
        new("anime_waffle_shikaku4", new(-14.60999f, 1.02f, -10.78688f), 0.9473326f),
    };

    internal static readonly WafflePiece[] RoundPieces =
    {
        new("anime_waffle_maru1", new(-14.77714f, 1.02f, -11.03534f), 0.9262552f),
        new("anime_waffle_maru2", new(-14.77714f, 1.02f, -10.9557f), 0.9455143f),
        new("anime_waffle_maru3", new(-14.77714f, 1.02f, -10.86997f), 0.9460338f),
        new("anime_waffle_maru4", new(-14.77714f, 1.02f, -10.79151f), 0.9470729f),
    };

    internal static readonly WafflePiece[] PlatePieces =
    {
        new("anime_waffle_saranoue_shikaku1", new(-15.12649f, 1f, -10.92094f), 0.9124144f),
        new("anime_waffle_saranoue_shikaku2", new(-15.02853f, 1f, -10.89387f), 0.9317078f),
    };

    /// <summary>Closes the iron: the waffles bake; screen 912.</summary>
    [ChangesScreenLater(912)]
    private void CloseFutaWaffleFuta()
    {
        if (m_SetItemWafflePlateFutaObj is not { } lid) return;
        lid.Transform.DoRotate(Vector3.Zero, 0.5f).OnComplete(() =>
        {
            m_SetItemWaffleKijiObj?.SetActive(false);
            m_YaketaWaffleMaruObj?.SetActive(true);
            m_YaketaWaffleShikakuObj?.SetActive(true);
            StartMoveScreen(912, 0.5f);
        });
    }

    /// <summary>Turns the stove's knob and lights the flame; screen 913.</summary>
    [ChangesScreenLater(913)]
    private void FireKonro()
    {
        SendToTag("AudioMixerController", "PlayKonroSound");
        if (m_KitchenConroTumamiObj is not { } knob) return;
        knob.Transform.DoRotate(new Vector3(0, 0, -90), 0.3f).OnComplete(() =>
        {
            m_KonroFireObj?.SetActive(true);
            StartMoveScreen(913, 0.7f);
        });
    }

    /// <summary>The flame out and the iron opened in a puff of steam; screen 915.</summary>
    [ChangesScreenLater(915)]
    private void OpenFutaWaffleFuta()
    {
        if (m_KitchenConroTumamiObj is not null) m_KitchenConroTumamiObj.Transform.LocalRotation = Quaternion.Identity;
        m_KonroFireObj?.SetActive(false);
        if (Pool.Get(World, EffectPool).HasTemplate("EFF_waffle_steam"))
            Pool.Get(World, EffectPool).Spawn("EFF_waffle_steam", WaffleSteamPos, Quat.Euler(-90, 0, 0));
        else
            Log.Error($"{this}: pool \"{EffectPool}\" has no template \"EFF_waffle_steam\"");
        SendToTag("AudioMixerController", "PlayWaffleYakiagaruSound");
        if (m_SetItemWafflePlateFutaObj is not { } lid) return;
        lid.Transform.DoRotate(new Vector3(-60, 0, 0), 0.5f).OnComplete(() => StartMoveScreen(915, 2f));
    }

    /// <summary>Stores that the making-of has been shown and shows it.</summary>
    private void MiseruWaffleTukuruToko()
    {
        ApplicationController.SaveEventInfoProc(71);
        m_YaketaWaffleMaruObj?.SetActive(false);
        m_YaketaWaffleShikakuObj?.SetActive(false);
        StartCoroutine(CoDispMiseruWaffle());
    }

    /// <summary>
    /// The making-of: ten pooled pieces settle one after another, 0.3 s each, after a 3 s wait; the stacks and the
    /// waffle on the plate take their place and every piece goes back to its pool.
    /// </summary>
    internal IEnumerator CoDispMiseruWaffle()
    {
        var square = SpawnHidden(SquarePieces);
        var round = SpawnHidden(RoundPieces);
        var plate = SpawnHidden(PlatePieces);
        m_WaffleSaranoUeShikakuObj?.SetActive(false);

        yield return new WaitForSeconds(3f);

        var steps = new List<(Transform? Piece, float Height, Action After)>
        {
            (square[0], SquarePieces[0].Height, () => Show(square[1])),
            (square[1], SquarePieces[1].Height, () => Show(square[2])),
            (square[2], SquarePieces[2].Height, () => Show(square[3])),
            (square[3], SquarePieces[3].Height, () =>
            {
                Show(round[0]);
                ReturnAll(square);
                m_WaffleOkibaWaffleShikakuObj?.SetActive(true);
            }),
            (round[0], RoundPieces[0].Height, () => Show(round[1])),
            (round[1], RoundPieces[1].Height, () => Show(round[2])),
            (round[2], RoundPieces[2].Height, () => Show(round[3])),
            (round[3], RoundPieces[3].Height, () =>
            {
                ReturnAll(round);
                m_WaffleOkibaWaffleMaruObj?.SetActive(true);
                Show(plate[0]);
            }),
            (plate[0], PlatePieces[0].Height, () => Show(plate[1])),
            (plate[1], PlatePieces[1].Height, () =>
            {
                ReturnAll(plate);
                m_WaffleSaranoUeShikakuObj?.SetActive(true);
            }),
        };

        Show(square[0]);
        var seq = Tween.Sequence(World);
        foreach (var (piece, height, after) in steps)
        {
            if (piece is null)
            {
                seq.AppendCallback(after);
                continue;
            }
            var p = piece;
            seq.Append(Tween.To(() => p.LocalPosition.Y, y => p.LocalPosition = p.LocalPosition with { Y = y }, height, 0.3f)
                .SetTarget(p.GameObject).OnComplete(after));
        }
    }

    private Transform?[] SpawnHidden(WafflePiece[] pieces)
    {
        var pool = Pool.Get(World, ScenePool);
        var spawned = new Transform?[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!pool.HasTemplate(pieces[i].Template))
            {
                Log.Error($"{this}: pool \"{ScenePool}\" has no template \"{pieces[i].Template}\"");
                continue;
            }
            var t = pool.Spawn(pieces[i].Template, pieces[i].Spawn, Quaternion.Identity);
            t.GameObject.SetActive(false);
            spawned[i] = t;
        }
        return spawned;
    }

    private static void Show(Transform? piece) => piece?.GameObject.SetActive(true);

    private void ReturnAll(Transform?[] pieces)
    {
        var pool = Pool.Get(World, ScenePool);
        foreach (var p in pieces)
            if (pool.IsSpawned(p)) pool.Despawn(p!);
    }

    /// <summary>After a serving: a fresh plain square waffle on the plate, the choice reset and stored with one flush.</summary>
    private void DispSeisakuWaffle()
    {
        m_WaffleSaranoUeShikakuObj?.SetActive(true);
        m_WaffleSaraObj?.SetActive(true);
        ApplicationController.waffleType = Const.WaffleType.SHIKAKU;
        ApplicationController.waffleCreamType = Const.WaffleCreamType.NASHI;
        ApplicationController.waffleFruitsType = Const.WaffleFruitsType.NASHI;
        var prefs = World.Prefs;
        prefs.SetInt(K.WaffleType, ApplicationController.waffleType);
        prefs.SetInt(K.WaffleCreamType, ApplicationController.waffleCreamType);
        prefs.SetInt(K.WaffleFruitsType, ApplicationController.waffleFruitsType);
        prefs.Flush();
    }
}
