/*
 * Turns sound requests and slider values into calls on one audio source and one mixer. Awake
 * prepares both: it finds the mixer and the source, has SoundVocabulary add the groups and volume
 * parameters the mixer lacks, and fills the empty clip fields by reflection. After that a Play
 * method hands its clip field to PlayEffect, and a volume setter goes through ToDecibels to a
 * mixer parameter. Callers reach the Play methods by message name, as the boards do with
 * SendToTag, and the JSON table names the clip fields, so both sets of names are tied to text
 * elsewhere.
 */
using Lanternfish.Engine;

namespace Lanternfish.Game.Ui.Audio;

/// <summary>
/// The game's sound effects and volumes, on the object tagged "AudioMixerController". A sound request is a
/// message named after the sound; every effect plays on the one source, so a new request cuts off the last.
/// Clips not set in the scene are taken from the vocabulary (assets/Sounds/sounds.json), which also lays out the
/// mixer's groups and exposed volumes. The controller stores nothing: the start-up re-applies the settings.
/// </summary>
public sealed class AudioMixerController : Component
{
    /// <summary>
    /// The names the setters below write to. ConfigureMixer exposes parameters under the names in
    /// sounds.json, not under these constants, so a rename has to be made in both places or the
    /// setter no longer addresses the exposed volume.
    /// </summary>
    public const string MasterVolume = "masterVol";
    public const string MusicVolume = "MusicVolume";
    public const string EffectVolume = "EffectVolume";
    /// <summary>The mixer's floor: silence.</summary>
    public const float MinDb = -80f;

    /// <summary>
    /// Mixer and source may be set in the scene; Awake looks them up only when they are null.
    /// </summary>
    public AudioMixer? m_MasterMixer;
    public AudioSource? m_AudioSource;

    /// <summary>
    /// Clip fields are matched by exact name with the vocabulary's "clip" entries through
    /// reflection. They have to stay public fields of type AudioClip: GetField without binding
    /// flags finds no private field and no property, and a renamed field would be reported as
    /// missing at start-up, not by the compiler.
    /// </summary>
    public AudioClip? m_TapSound;
    public AudioClip? m_TapSystemButtonSound;
    public AudioClip? m_GetItemSound;
    public AudioClip? m_ButtonTapSound;
    public AudioClip? m_UnlockKeySound;
    public AudioClip? m_LockKeySound;
    public AudioClip? m_BookTurnPageSound;
    public AudioClip? m_OpenMemoSound;
    public AudioClip? m_OpenShikakeSound;
    public AudioClip? m_OpenDoorSound;
    public AudioClip? m_OpenHikidashiSound;
    public AudioClip? m_OpenHirakidoSound;
    public AudioClip? m_OpenBoxSound;
    public AudioClip? m_OpenShojiSound;
    public AudioClip? m_SetPartsSound;
    public AudioClip? m_SwitchSound;
    public AudioClip? m_SetItemSound;
    public AudioClip? m_ToppingSound;
    public AudioClip? m_MissWaffleSound;
    public AudioClip? m_IrukaBubbleSound;
    public AudioClip? m_MoppuFukuSound;
    public AudioClip? m_KonroSound;
    public AudioClip? m_WaffleYakiagaruSound;
    public AudioClip? m_SosoguTansansuiSound;
    public AudioClip? m_KakimazeruSound;
    public AudioClip? m_CardReaderSound;
    public AudioClip? m_OpenKitchenDoorSound;
    public AudioClip? m_RoboIdoSound;
    public AudioClip? m_SennukiSound;
    public AudioClip? m_OpenKaityuTokeiSound;
    public AudioClip? m_StopKaityuTokeiHariSound;
    public AudioClip? m_OkuWaffleSound;
    public AudioClip? m_TakoDetekuruSound;
    public AudioClip? m_MawasuTsumamiSwitchSound;
    public AudioClip? m_SlideEntranceTableSound;
    public AudioClip? m_DetekuruSlotSound;
    public AudioClip? m_SagaruCounterGateSound;
    public AudioClip? m_CloseFloorGateSound;
    public AudioClip? m_BellSound;
    public AudioClip? m_InsertCoinSound;
    public AudioClip? m_DeruCoinSound;
    public AudioClip? m_OpenMetalBoxSound;
    public AudioClip? m_SlideSaigoShikakeSound;
    public AudioClip? m_CoinBoxSound;
    public AudioClip? m_OpenReizokoSound;
    public AudioClip? m_SlotLeverSound;
    public AudioClip? m_StopSlotReelSound;
    public AudioClip? m_DropKeySound;
    public AudioClip? m_GetSlotCoinSound;

    /// <summary>
    /// Mixer and source are looked up before the table is read, so they are in place even when the
    /// read fails.
    /// </summary>
    protected override void Awake()
    {
        m_MasterMixer ??= AudioSystem.For(World).Mixer;
        m_AudioSource ??= GetComponent<AudioSource>();
        SoundVocabulary vocabulary;
        // The table is taken whole or not at all: Parse throws on the first bad entry, so one
        // malformed effect means no groups are added and no clips are loaded here. Clips set in
        // the scene stay usable.
        try { vocabulary = SoundVocabulary.Load(World); }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            Log.Error($"{this}: the sound vocabulary cannot be read: {e.Message}");
            return;
        }
        // Adds only what is absent, so groups and parameters the mixer already has keep their
        // settings when a further controller wakes.
        vocabulary.ConfigureMixer(m_MasterMixer);
        var db = World.Service<AssetDatabase>();
        foreach (var fx in vocabulary.Effects)
        {
            // GetField returns null for an unknown name. The type test also turns away public
            // members such as m_AudioSource, for which SetValue with a clip would throw.
            var field = typeof(AudioMixerController).GetField(fx.ClipField);
            if (field is null || field.FieldType != typeof(AudioClip))
            {
                Log.Error($"{this}: the vocabulary names the clip {fx.ClipField}, which the controller does not have");
                // A wrong name costs only its own entry; the remaining effects are still loaded.
                continue;
            }
            // A clip set in the scene wins over the vocabulary. Likewise, when two requests name
            // the same field, the first clip loaded into it stays.
            if (field.GetValue(this) is null) field.SetValue(this, db.Load<AudioClip>(fx.File));
        }
    }

    // ---- volumes ------------------------------------------------------------------------------------------

    public void MuteSoundVolume() => m_MasterMixer?.SetFloat(MasterVolume, MinDb);

    /// <summary>Back to the master level of the mixer data; the music and effect volumes are untouched.</summary>
    public void UnmuteSoundVolume() => m_MasterMixer?.ClearFloat(MasterVolume);

    /// <summary>
    /// The four setters take a slider value from 0 to 1, not decibels. They write the group
    /// parameters and leave the master alone, so a volume changed while muted takes effect once the
    /// master is cleared.
    /// </summary>
    public void SetMusicVolume(float value) => SetVolume(MusicVolume, value);
    public void SetMusicVolumeValue(float value) => SetVolume(MusicVolume, value);
    public void SetEffectVolume(float value) => SetVolume(EffectVolume, value);
    public void SetEffectVolumeValue(float value) => SetVolume(EffectVolume, value);

    /// <summary>
    /// Decibels of a 0..1 slider value: linear from -80 dB to 0 dB, the value clamped. A value that is not a
    /// number is full volume, 0 dB, as the load takes a stored volume that is not a number.
    /// </summary>
    public static float ToDecibels(float value)
    {
        if (float.IsNaN(value)) return 0f;
        // The line runs over decibels, not loudness: 0.25 gives -60 dB, 0.5 gives -40 dB, and 1.5
        // is first clamped to 1 and gives 0 dB.
        return Mathf.Lerp(MinDb, 0f, Mathf.Clamp01(value));
    }

    /// <summary>
    /// Without a mixer, for instance before Awake has run, the value is dropped and not remembered.
    /// </summary>
    private void SetVolume(string parameter, float value) => m_MasterMixer?.SetFloat(parameter, ToDecibels(value));

    // ---- sound requests -----------------------------------------------------------------------------------

    private void PlayEffect(AudioClip? clip)
    {
        if (m_AudioSource is null) { Log.Error($"{this}: no audio source for the effects"); return; }
        // The clip is set before Play so that the new sound is the one started. It is null when
        // neither the scene nor the vocabulary supplied one.
        m_AudioSource.Clip = clip;
        m_AudioSource.Play();
    }

    /// <summary>
    /// These methods are called by name at run time: BoardNames.TapSound holds "PlayTapSound" as
    /// text. Renaming one compiles without complaint but leaves its senders asking for a method
    /// that is gone.
    /// </summary>
    public void PlayTapSound() => PlayEffect(m_TapSound);
    /// <summary>
    /// The request and its field order their words differently, which is why the vocabulary lists
    /// message name and clip field separately.
    /// </summary>
    public void PlaySystemButtonTapSound() => PlayEffect(m_TapSystemButtonSound);
    public void PlayGetItemSound() => PlayEffect(m_GetItemSound);
    public void PlayButtonTapSound() => PlayEffect(m_ButtonTapSound);
    public void PlayUnlockKeySound() => PlayEffect(m_UnlockKeySound);
    public void PlayLockKeySound() => PlayEffect(m_LockKeySound);
    public void PlayBookTurnPageSound() => PlayEffect(m_BookTurnPageSound);
    public void PlayOpenMemoSound() => PlayEffect(m_OpenMemoSound);
    public void PlayOpenShikakeSound() => PlayEffect(m_OpenShikakeSound);
    public void PlayOpenDoorSound() => PlayEffect(m_OpenDoorSound);
    public void PlayOpenHikidashiSound() => PlayEffect(m_OpenHikidashiSound);
    public void PlayOpenHirakidoSound() => PlayEffect(m_OpenHirakidoSound);
    public void PlayOpenBoxSound() => PlayEffect(m_OpenBoxSound);
    public void PlayOpenShojiSound() => PlayEffect(m_OpenShojiSound);
    public void PlaySetPartsSound() => PlayEffect(m_SetPartsSound);
    public void PlaySwitchSound() => PlayEffect(m_SwitchSound);
    public void PlaySetItemSound() => PlayEffect(m_SetItemSound);
    public void PlayToppingSound() => PlayEffect(m_ToppingSound);
    public void PlayMissWaffleSound() => PlayEffect(m_MissWaffleSound);
    public void PlayIrukaBubbleSound() => PlayEffect(m_IrukaBubbleSound);
    public void PlayMoppuFukuSound() => PlayEffect(m_MoppuFukuSound);
    public void PlayKonroSound() => PlayEffect(m_KonroSound);
    public void PlayWaffleYakiagaruSound() => PlayEffect(m_WaffleYakiagaruSound);
    public void PlaySosoguTansansuiSound() => PlayEffect(m_SosoguTansansuiSound);
    public void PlayKakimazeruSound() => PlayEffect(m_KakimazeruSound);
    public void PlayCardReaderSound() => PlayEffect(m_CardReaderSound);
    public void PlayOpenKitchenDoorSound() => PlayEffect(m_OpenKitchenDoorSound);
    public void PlayRoboIdoSound() => PlayEffect(m_RoboIdoSound);
    public void PlaySennukiSound() => PlayEffect(m_SennukiSound);
    public void PlayOpenKaityuTokeiSound() => PlayEffect(m_OpenKaityuTokeiSound);
    public void PlayStopKaityuTokeiHariSound() => PlayEffect(m_StopKaityuTokeiHariSound);
    public void PlayOkuWaffleSound() => PlayEffect(m_OkuWaffleSound);
    public void PlayTakoDetekuruSound() => PlayEffect(m_TakoDetekuruSound);
    public void PlayMawasuTsumamiSwitchSound() => PlayEffect(m_MawasuTsumamiSwitchSound);
    public void PlaySlideEntranceTableSound() => PlayEffect(m_SlideEntranceTableSound);
    public void PlayDetekuruSlotSound() => PlayEffect(m_DetekuruSlotSound);
    public void PlaySagaruCounterGateSound() => PlayEffect(m_SagaruCounterGateSound);
    public void PlayCloseFloorGateSound() => PlayEffect(m_CloseFloorGateSound);
    public void PlayBellSound() => PlayEffect(m_BellSound);
    public void PlayInsertCoinSound() => PlayEffect(m_InsertCoinSound);
    public void PlayDeruCoinSound() => PlayEffect(m_DeruCoinSound);
    public void PlayOpenMetalBoxSound() => PlayEffect(m_OpenMetalBoxSound);
    public void PlaySlideSaigoShikakeSound() => PlayEffect(m_SlideSaigoShikakeSound);
    public void PlayCoinBoxSound() => PlayEffect(m_CoinBoxSound);
    public void PlayOpenReizokoSound() => PlayEffect(m_OpenReizokoSound);
    public void PlaySlotLeverSound() => PlayEffect(m_SlotLeverSound);
    public void PlayStopSlotReelSound() => PlayEffect(m_StopSlotReelSound);
    public void PlayDropKeySound() => PlayEffect(m_DropKeySound);
    public void PlayGetSlotCoinSound() => PlayEffect(m_GetSlotCoinSound);
}
