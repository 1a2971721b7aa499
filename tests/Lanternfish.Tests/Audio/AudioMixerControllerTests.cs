/*
 * Checks the sound controller inside the loaded title scene by sending it the same named messages
 * the game sends. Controller builds a host and finds the component by tag; each test then reads
 * the result from the host's recorded audio calls or from the mixer's parameters. The list of
 * effects comes from the sound vocabulary, so the controller's methods and clip fields are
 * compared with data and not with a second list written here.
 */
using System.Reflection;
using Lanternfish.Engine;
using Lanternfish.Game.Ui.Audio;
using Lanternfish.Tests.Startup;

namespace Lanternfish.Tests.Audio;

public class AudioMixerControllerTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. One frame runs after the title loads,
    /// before the controller is looked up.
    /// </summary>
    private static (GameHost G, AudioMixerController C, GameObject Go) Controller()
    {
        var g = new GameHost();
        g.LoadTitle();
        g.Host.RunFrame();
        var go = g.World.FindWithTag("AudioMixerController")!;
        return (g, go.GetComponent<AudioMixerController>()!, go);
    }

    [Fact]
    public void EverySoundRequestOfTheVocabularyPlaysItsClipOnTheEffectSource()
    {
        var (g, c, go) = Controller();
        // A deconstructed tuple element cannot be declared with using, so a second variable takes
        // over the disposal.
        using var _g = g;
        var vocabulary = SoundVocabulary.Load(g.World);
        Assert.Equal(49, vocabulary.Effects.Count);

        // The requests are exactly the controller's argument-less Play methods.
        var methods = typeof(AudioMixerController).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m.Name.StartsWith("Play", StringComparison.Ordinal) && m.GetParameters().Length == 0)
            .Select(m => m.Name).Order().ToList();
        // Both sides are sorted, so declaration order does not matter, but an entry without a
        // method, or a method without an entry, fails here.
        Assert.Equal(vocabulary.Effects.Select(e => e.Request).Order().ToList(), methods);

        // Mismatches are collected so that one run reports every wrong clip instead of stopping at
        // the first.
        var missing = new List<string>();
        foreach (var fx in vocabulary.Effects)
        {
            // Without this, Play calls from earlier requests would still be in the list and
            // SingleOrDefault would throw on finding more than one.
            g.Host.Audio.Clear();
            go.SendMessage(fx.Request);
            var call = g.Host.Audio.Calls.SingleOrDefault(x => x.Kind == AudioCallKind.Play);
            if (call.ClipPath != fx.File || call.Source != c.m_AudioSource!.GameObject.Transform.Path)
                missing.Add($"{fx.Request}: played '{call.ClipPath}' on '{call.Source}', expected '{fx.File}'");
            // The vocabulary names the field as text; a misspelt or missing field gives a null
            // path and is reported as a mismatch.
            var field = typeof(AudioMixerController).GetField(fx.ClipField);
            if ((field?.GetValue(c) as AudioClip)?.Path != fx.File) missing.Add($"{fx.Request}: {fx.ClipField} does not hold {fx.File}");
        }
        Assert.True(missing.Count == 0, string.Join(Environment.NewLine, missing));
        Assert.Equal("Effect", c.m_AudioSource!.OutputGroup);
        Assert.Equal(0, g.Host.LogRecorder.Count("error"));
    }

    [Fact]
    public void ANewRequestCutsOffTheLastOne()
    {
        var (g, c, go) = Controller();
        using var _g = g;
        go.SendMessage("PlayTapSound");
        go.SendMessage("PlayBellSound");
        Assert.Equal("Sounds/bell", g.Host.Audio.PlayingOn(c.m_AudioSource!)!.Path);
    }

    /// <summary>
    /// The expected level is -80 + 80 × value with the value held to 0..1: 0.25 gives -60, 1.5
    /// counts as 1 and gives 0, -2 counts as 0 and gives -80.
    /// </summary>
    [Theory]
    [InlineData("SetMusicVolume", "MusicVolume", 0f, -80f)]
    [InlineData("SetMusicVolume", "MusicVolume", 1f, 0f)]
    [InlineData("SetMusicVolume", "MusicVolume", 1.5f, 0f)]
    [InlineData("SetMusicVolumeValue", "MusicVolume", 0.5f, -40f)]
    [InlineData("SetEffectVolume", "EffectVolume", -2f, -80f)]
    [InlineData("SetEffectVolumeValue", "EffectVolume", 0.25f, -60f)]
    [InlineData("SetMusicVolumeValue", "MusicVolume", float.NaN, 0f)]   // not a number: full volume, as the load takes it
    [InlineData("SetEffectVolume", "EffectVolume", float.NaN, 0f)]
    public void VolumesAreLinearInDecibels(string message, string parameter, float value, float dB)
    {
        var (g, c, go) = Controller();
        using var _g = g;
        go.SendMessage(message, value);
        Assert.True(c.m_MasterMixer!.GetFloat(parameter, out var got));
        Assert.Equal(dB, got, 4);
    }

    [Fact]
    public void MuteTouchesOnlyTheMasterAndEffectsStillStart()
    {
        var (g, c, go) = Controller();
        using var _g = g;
        var mixer = c.m_MasterMixer!;
        // 0.5 and 0.75 become -40 and -20 dB, which the last two asserts expect to find unchanged
        // after muting and unmuting.
        go.SendMessage("SetMusicVolume", 0.5f);
        go.SendMessage("SetEffectVolume", 0.75f);
        go.SendMessage("MuteSoundVolume");
        Assert.True(mixer.GetFloat("masterVol", out var master) && master == -80f);

        g.Host.Audio.Clear();
        go.SendMessage("PlayLockKeySound");
        var call = Assert.Single(g.Host.Audio.Calls, x => x.Kind == AudioCallKind.Play);
        Assert.Equal("Sounds/lock_key", call.ClipPath);
        // -80 dB is an amplitude factor of 10^(-80/20) = 0.0001, so the recorded volume falls
        // below this bound once the master is counted in.
        Assert.True(call.Volume < 1e-3f);   // silent through the master

        go.SendMessage("UnmuteSoundVolume");
        // Unmuting is expected to return the master to the mixer's own default level, not to a
        // fixed number.
        Assert.True(mixer.GetFloat("masterVol", out master) && master == mixer.Master.DefaultVolumeDb);
        Assert.True(mixer.GetFloat("MusicVolume", out var music) && music == -40f);
        Assert.True(mixer.GetFloat("EffectVolume", out var effect) && effect == -20f);
    }
}
