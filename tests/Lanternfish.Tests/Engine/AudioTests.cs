/*
 * Checks how the volume of a sound is made up and what an audio device is told about it. GameMixer
 * builds the mixer that several tests put into the audio system of a host's world; sources then
 * play the two shared clips while frames run. Results are read from the sources themselves, or
 * from a recording device that lists the calls it receives. Game time ends sounds here, so clip
 * lengths and run times have to be read together.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;

namespace Lanternfish.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// These clips have a length but no sound data; the length alone decides when a sound that does
    /// not loop ends.
    /// </summary>
    private static readonly AudioClip Bgm = new() { Path = "Sound/Bgm", Length = 60 };
    private static readonly AudioClip Tap = new() { Path = "Sound/Tap", Length = 0.5f };

    /// <summary>
    /// "Master" is exposed without being added, as a mixer has that group from the start. The
    /// exposed names are the ones SetFloat takes, and they differ from the group names that sources
    /// use.
    /// </summary>
    private static AudioMixer GameMixer()
    {
        var m = new AudioMixer();
        m.AddGroup("Music");
        m.AddGroup("SE");
        m.ExposeVolume("masterVol", "Master");
        m.ExposeVolume("MusicVolume", "Music");
        m.ExposeVolume("EffectVolume", "SE");
        return m;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(6.0206f, 2f)]
    public void Decibels_convert_to_linear_gain(float dB, float linear)
    {
        // Gain is 10 to the power dB / 20: -20 dB gives 0.1, and about 6.02 dB doubles or halves.
        // Both directions are checked with the same pair.
        Assert.Equal(linear, AudioMixer.DbToLinear(dB), 4);
        Assert.Equal(dB, AudioMixer.LinearToDb(linear), 3);
    }

    [Fact]
    public void A_source_plays_at_its_volume_times_its_group_and_the_master()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.For(host.World);
        audio.Mixer = GameMixer();
        var src = new GameObject(host.World, "Music").AddComponent<AudioSource>();
        src.OutputGroup = "Music";
        src.Volume = 0.5f;
        Assert.Equal(0.5f, src.EffectiveVolume, 5);
        // -6.0206 dB is a gain of 0.5, so 0.5 (source) * 0.5 (group) * 1 (master) = 0.25.
        audio.Mixer.SetFloat("MusicVolume", -6.0206f);
        Assert.Equal(0.25f, src.EffectiveVolume, 4);
        audio.Mixer.SetFloat("masterVol", -80);
        // -80 dB is a gain of 0.0001, not zero, so the product is 0.25 * 0.0001 = 0.000025. Only
        // Mute below gives an exact 0.
        Assert.True(src.EffectiveVolume < 1e-4f);
        // Clearing the override goes back to the level of the mixer data.
        audio.Mixer.ClearFloat("masterVol");
        // The parameter stays exposed after its override is cleared, so GetFloat still returns
        // true and gives the 0 dB of the group.
        Assert.True(audio.Mixer.GetFloat("masterVol", out var db));
        Assert.Equal(0f, db);
        Assert.Equal(0.25f, src.EffectiveVolume, 4);
        src.Mute = true;
        Assert.Equal(0f, src.EffectiveVolume);

        Assert.False(audio.Mixer.SetFloat("NoSuch", 0));
        Assert.Equal(1, host.LogRecorder.Count("no exposed parameter \"NoSuch\""));
    }

    [Fact]
    public void The_device_hears_plays_volume_changes_and_stops()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.For(host.World);
        audio.Mixer = GameMixer();
        var go = new GameObject(host.World, "GameController");
        var music = go.AddComponent<AudioSource>();
        music.Clip = Bgm;
        music.Loop = true;
        music.OutputGroup = "Music";
        music.Play();
        host.RunFrame();
        // A mixer change is passed on to playing sources in the next frame, as one SetVolume call
        // with the new product, 0.1.
        audio.Mixer.SetFloat("MusicVolume", -20);
        host.RunFrame();
        host.RunFrame(); // no change, no call
        // A one-shot takes its own scale on top of the source's volume: 0.1 * 0.5 = 0.05. It is
        // recorded without an owner, and hiding the object below stops the looping clip alone.
        music.PlayOneShot(Tap, 0.5f);
        go.SetActive(false); // a hidden source stops
        host.RunFrame();

        // The order of the calls is part of the check. Volumes are rounded to four digits because
        // gains made from decibels are not exact.
        Assert.Equal(new[]
        {
            new AudioCall(AudioCallKind.Play, "Sound/Bgm", 1f, true, "GameController"),
            new AudioCall(AudioCallKind.SetVolume, "Sound/Bgm", 0.1f, false, "GameController"),
            new AudioCall(AudioCallKind.OneShot, "Sound/Tap", 0.05f, false, ""),
            new AudioCall(AudioCallKind.Stop, "Sound/Bgm", 0f, false, "GameController"),
        }, host.Audio.Calls.Select(c => c with { Volume = MathF.Round(c.Volume, 4) }));
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_device_attached_late_takes_over_the_loops_already_playing_and_no_ended_sound()
    {
        using var host = new HeadlessHost();
        var audio = AudioSystem.For(host.World);
        audio.Mixer = GameMixer();
        // Sources play and run out in game time whatever the device does, which is what lets
        // another device take over later.
        audio.Device = new NullAudioDevice();
        var go = new GameObject(host.World, "GameController");
        var music = go.AddComponent<AudioSource>();
        music.Clip = Bgm;
        music.Loop = true;
        music.OutputGroup = "Music";
        audio.Mixer.SetFloat("MusicVolume", -20);
        music.Play();
        var tap = new GameObject(host.World, "Se").AddComponent<AudioSource>();
        tap.Clip = Tap;
        tap.Play();
        // Longer than the tap of 0.5 s, so that sound has ended before the new device arrives and
        // must not be started on it.
        host.RunSeconds(1);

        var late = new RecordingAudioDevice();
        // Attaching starts the sounds still playing on the new device at their present volume,
        // 0.1, and not at the volume they had before the mixer changed.
        audio.Attach(late);
        Assert.Equal(new[] { new AudioCall(AudioCallKind.Play, "Sound/Bgm", 0.1f, true, "GameController") },
            late.Calls.Select(c => c with { Volume = MathF.Round(c.Volume, 4) }));
        music.Stop();
        host.RunFrame();
        Assert.Null(late.PlayingOn(music));
    }

    [Fact]
    public void A_sound_that_does_not_loop_ends_after_its_length_and_a_new_play_restarts_it()
    {
        using var host = new HeadlessHost();
        var se = new GameObject(host.World, "AudioMixerController").AddComponent<AudioSource>();
        se.Clip = Tap;
        se.Play();
        host.RunSeconds(0.3);
        Assert.True(se.IsPlaying);
        // Without a restart the sound would end at 0.5 s, before the check at 0.6 s. Restarted at
        // 0.3 s it runs until 0.8 s, so it still plays at 0.6 s and is over at 0.9 s.
        se.Play();
        host.RunSeconds(0.3);
        Assert.True(se.IsPlaying); // the second play started the clip again
        host.RunSeconds(0.3);
        Assert.False(se.IsPlaying);
        Assert.Equal(new[] { "Sound/Tap", "Sound/Tap" }, host.Audio.Played);
    }

    [Fact]
    public void An_unknown_output_group_is_reported_once_and_plays_through_master()
    {
        using var host = new HeadlessHost();
        var src = new GameObject(host.World, "s").AddComponent<AudioSource>();
        src.OutputGroup = "Voices";
        src.Clip = Tap;
        src.Play();
        // Played twice, to show that the missing group is logged once for the source and not at
        // each play.
        src.Play();
        Assert.Equal(1f, host.Audio.Calls[^1].Volume);
        Assert.Equal(1, host.LogRecorder.Count("no mixer group \"Voices\""));
    }
}
