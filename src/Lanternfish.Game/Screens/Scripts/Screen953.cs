using System.Collections;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Item = Lanternfish.Game.State.Const.Item;
using ItemInfo = Lanternfish.Game.State.Const.ItemInfo;

namespace Lanternfish.Game.Screens.Scripts;

/// <summary>
/// The penguin in the fridge. Once it wants a drink (event 64) and until it has one (event 92) its speech bubble
/// comes up a second after each showing of the screen; the juice, when selected, is handed over.
/// </summary>
public sealed class Screen953 : Component
{
    public const float FukidashiDelay = 1f;

    /// <summary>The speech bubble, set in the screen's data.</summary>
    public GameObject? m_FukidashiObj;

    private Routine? _fukidashi;

    protected override void OnEnable()
    {
        m_FukidashiObj?.SetActive(false);
        var e = ApplicationController.eventInfo;
        if (e[64] && !e[92]) _fukidashi = StartCoroutine(CoDispFukidashi());
    }

    private IEnumerator CoDispFukidashi()
    {
        yield return new WaitForSeconds(FukidashiDelay);
        m_FukidashiObj?.SetActive(true);
    }

    public void OnWatasuJuiceButton()
    {
        if (ApplicationController.itemInfo[Item.PENGUIN_JUICE] != ItemInfo.SELECT_ITEM) return;
        ApplicationController.SaveEventInfoProc(92);
        // Handed over within the bubble's second: the bubble must not come up after the penguin has its drink.
        StopCoroutine(_fukidashi);
        m_FukidashiObj?.SetActive(false);
        SendToTag("ItemController", "DeleteItem", Item.PENGUIN_JUICE);
        SendToTag("Penguin", "UketoruJuice");
    }
}
