using System.Collections;
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Game.Room;

/// <summary>
/// The coin box, room side: the coin models follow the box's table (a model shows at the slot that holds it), the
/// take-back of a coin from the completed box, and the hint bars that slide out over the lit box.
/// </summary>
public partial class RoomController
{
    /// <summary>Where each hint bar waits, hidden, before it slides out to its rest position.</summary>
    internal static readonly Vector3[] CoinBoxHintStartPos =
    {
        new(7.4486f, 1.206312f, -9.562767f),
        new(7.345289f, 1.2324f, -9.562767f),
        new(7.344984f, 1.336616f, -9.562766f),
        new(7.214679f, 1.1805f, -9.562767f),
    };

    /// <summary>Shows the coin the caller has just written into <paramref name="slot"/>, at that slot's place.</summary>
    private void PutCoinOnCoinBox(int slot)
    {
        if (CoinModelAt(slot) is { } coin)
        {
            coin.Transform.LocalPosition = m_CoinBoxCoinPos[slot];
            coin.SetActive(true);
        }
        SendToTag("AudioMixerController", "PlaySetItemSound");
    }

    /// <summary>Hides the coin lying in <paramref name="slot"/>; the caller empties the slot afterwards.</summary>
    private void GetCoinOnCoinBox(int slot)
    {
        CoinModelAt(slot)?.SetActive(false);
        SendToTag("AudioMixerController", "PlaySetItemSound");
    }

    private GameObject? CoinModelAt(int slot)
    {
        var code = ApplicationController.coinBoxTBL[slot];
        return code is >= Const.CoinBox.COIN1 and <= Const.CoinBox.COIN9 ? m_CoinBoxCoinObj[code] : null;
    }

    /// <summary>Takes coin <paramref name="index"/>+1 out of the completed box: its model hidden, its slot emptied and stored. No sound.</summary>
    public void GetAgainCoinBoxCoin(int index)
    {
        m_CoinBoxCoinObj[index]?.SetActive(false);
        ApplicationController.coinBoxTBL[index] = Const.CoinBox.NASHI;
        StoreCoinBox();
    }

    /// <summary>The box's nine slots under "CoinBoxTBL", slot 0 first, flushed.</summary>
    public static void StoreCoinBox()
    {
        var prefs = World.Current.Prefs;
        prefs.SetString(K.CoinBoxTBL, SaveDigits.Encode(ApplicationController.coinBoxTBL));
        prefs.Flush();
    }

    [ChangesScreenLater(172)]
    private void DetekuruCoinBoxHint() => StartCoroutine(CoDetekuruCoinBoxHint());

    /// <summary>The lamps light one by one as the four bars slide out, 1 s each; then screen 172.</summary>
    internal IEnumerator CoDetekuruCoinBoxHint()
    {
        SendToTag("AudioMixerController", "PlayCoinBoxSound");
        yield return new WaitForSeconds(1.5f);
        for (int i = 0; i < 4; i++)
            if (m_CoinBoxHintObj[i] is { } bar) bar.Transform.LocalPosition = CoinBoxHintStartPos[i];
        SetActiveCoinBoxHint(true);

        var seq = Tween.Sequence(World);
        for (int i = 0; i < 4; i++)
        {
            int k = i;
            Tween move = m_CoinBoxHintObj[k] is { } bar
                ? bar.Transform.DoLocalMove(m_CoinBoxHintPosBK[k], 1f)
                : Tween.To(() => 0f, _ => { }, 0f, 1f).SetTarget(GameObject);
            if (k == 0) move.OnStart(() => LightCoinBoxCircle(0));
            move.OnComplete(k < 3 ? () => LightCoinBoxCircle(k + 1) : () =>
            {
                LightCoinBoxCircle(4);
                SendToTag("PanelWall", "OnScreenButton", 172);
            });
            seq.Append(move);
        }
    }

    private void LightCoinBoxCircle(int i)
    {
        m_CoinBoxCircleObj[i]?.SetActive(false);
        m_CoinBoxCircleLightObj[i]?.SetActive(true);
    }
}
