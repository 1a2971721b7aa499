using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Room;

/// <summary>
/// The penguin (tag "Penguin"): it reads in the fridge until it is given the juice (event 92), then drinks it by the
/// submarine. Its take-the-drink clip calls <see cref="DispJuice"/> as an animation event.
/// </summary>
public sealed class CharaPenguin : Component
{
    public static readonly Vector3 SensuikanPos = new(-6.892f, 16.836f, 1.362f);
    public static readonly Vector3 SensuikanRotate = new(0, 157.2f, 0);
    public static readonly Vector3 HeartEffectPos = new(-17.296f, 1.226f, -7.45f);

    internal Vector3 m_ReizokoPosBK;
    internal Quaternion m_ReizokoRotateBK = Quaternion.Identity;
    internal Animator? m_Animator;
    internal GameObject? m_bookObj;
    internal GameObject? m_glassObj;
    internal GameObject? m_strawObj;
    internal GameObject? m_strawUketottaObj;

    protected override void Awake()
    {
        m_ReizokoPosBK = Transform.LocalPosition;
        m_ReizokoRotateBK = Transform.LocalRotation;
        m_Animator = GetComponent<Animator>();
        m_bookObj = Child("chara_penguin_book");
        m_glassObj = Child("chara_penguin_glass");
        m_strawObj = Child("chara_penguin_straw");
        m_strawUketottaObj = Child("chara_penguin_straw_uketotta");
    }

    private GameObject? Child(string name)
    {
        var go = Transform.Find(name)?.GameObject;
        if (go is null) Log.Error($"{this}: no child \"{name}\"");
        return go;
    }

    /// <summary>In the fridge reading, or by the submarine drinking once it has its juice.</summary>
    public void InitCharacter()
    {
        var drinking = ApplicationController.eventInfo[92];
        if (drinking) Transform.SetLocalPositionAndRotation(SensuikanPos, Quat.Euler(SensuikanRotate));
        else Transform.SetLocalPositionAndRotation(m_ReizokoPosBK, m_ReizokoRotateBK);
        m_Animator?.SetBool("getDrink", false);
        m_Animator?.SetBool("drinkDrink", drinking);
        m_Animator?.Play(drinking ? "drinkDrink" : "readBook");
        m_bookObj?.SetActive(!drinking);
        m_glassObj?.SetActive(drinking);
        m_strawObj?.SetActive(drinking);
        m_strawUketottaObj?.SetActive(false);
    }

    /// <summary>The juice is handed over: the take-the-drink animation begins.</summary>
    public void UketoruJuice() => m_Animator?.SetBool("getDrink", true);

    /// <summary>From the take-the-drink clip: the glass in its flipper, and a burst of hearts.</summary>
    public void DispJuice()
    {
        m_glassObj?.SetActive(true);
        m_strawUketottaObj?.SetActive(true);
        PropPools.Spawn(World, PropPools.Effect, "PickupHeartEffect", HeartEffectPos, Quaternion.Identity, this);
    }
}
