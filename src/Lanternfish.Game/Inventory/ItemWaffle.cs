/*
 * Shows one base, at most one cream and at most one fruit on the waffle model, chosen by the
 * waffle types held in ApplicationController. Awake finds the parts by child name, and OnEnable
 * runs three setters that each clear their own group before turning on the matching part. Nothing
 * here watches the types, so a change made while the model is on show appears only when a setter
 * runs again.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Inventory;

/// <summary>
/// The 3D waffle of the waffle close-up ("item_waffle" in the room's item camera group): the same base, cream and
/// fruit as the waffle cell, redrawn each time the model is shown.
/// </summary>
public sealed class ItemWaffle : Component
{
    public GameObject? m_WaffleShikakuObj;
    public GameObject? m_WaffleMaruObj;
    public GameObject? m_IceCreamVanillaObj;
    public GameObject? m_IceCreamChocoObj;
    public GameObject? m_WhipCreamObj;
    public GameObject? m_IchigoObj;
    public GameObject? m_BlueberryObj;
    public GameObject? m_PineAppleObj;
    public GameObject? m_KiwiObj;

    /// <summary>
    /// The lookups overwrite whatever the public fields held, so the child names decide which parts
    /// are used.
    /// </summary>
    protected override void Awake()
    {
        m_WaffleShikakuObj = Child("item_waffle_shikaku");
        m_WaffleMaruObj = Child("item_waffle_maru");
        m_IceCreamVanillaObj = Child("icecream_vanilla");
        m_IceCreamChocoObj = Child("icecream_choco");
        m_WhipCreamObj = Child("whip_cream");
        m_IchigoObj = Child("ichigo_topping");
        m_BlueberryObj = Child("blueberry_topping");
        m_PineAppleObj = Child("pineapple_topping");
        m_KiwiObj = Child("kiwi_topping");
    }

    /// <summary>
    /// A missing child is logged and kept as null; the setters' null-conditional calls then skip it
    /// and still draw the rest.
    /// </summary>
    private GameObject? Child(string name)
    {
        var go = Transform.Find(name)?.GameObject;
        if (go is null) Log.Error($"{this}: no child \"{name}\"");
        return go;
    }

    protected override void OnEnable()
    {
        SetWaffle();
        SetCream();
        SetFruits();
    }

    /// <summary>
    /// There is no empty case: any type other than SHIKAKU shows m_WaffleMaruObj.
    /// </summary>
    public void SetWaffle()
    {
        m_WaffleShikakuObj?.SetActive(false);
        m_WaffleMaruObj?.SetActive(false);
        (ApplicationController.waffleType == Const.WaffleType.SHIKAKU ? m_WaffleShikakuObj : m_WaffleMaruObj)?.SetActive(true);
    }

    /// <summary>
    /// Going from VANILLA to CHOCO, the vanilla part must go off first or both would show; an
    /// unlisted type leaves the waffle without cream.
    /// </summary>
    public void SetCream()
    {
        m_IceCreamVanillaObj?.SetActive(false);
        m_IceCreamChocoObj?.SetActive(false);
        m_WhipCreamObj?.SetActive(false);
        (ApplicationController.waffleCreamType switch
        {
            Const.WaffleCreamType.VANILLA => m_IceCreamVanillaObj,
            Const.WaffleCreamType.CHOCO => m_IceCreamChocoObj,
            Const.WaffleCreamType.WHIP => m_WhipCreamObj,
            _ => null,
        })?.SetActive(true);
    }

    public void SetFruits()
    {
        m_IchigoObj?.SetActive(false);
        m_BlueberryObj?.SetActive(false);
        m_PineAppleObj?.SetActive(false);
        m_KiwiObj?.SetActive(false);
        (ApplicationController.waffleFruitsType switch
        {
            Const.WaffleFruitsType.ICHIGO => m_IchigoObj,
            Const.WaffleFruitsType.BLUEBERRY => m_BlueberryObj,
            Const.WaffleFruitsType.PINEAPPLE => m_PineAppleObj,
            Const.WaffleFruitsType.KIWI => m_KiwiObj,
            _ => null,
        })?.SetActive(true);
    }
}
