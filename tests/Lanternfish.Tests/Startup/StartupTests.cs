/*
 * Runs the title scene through GameHost and checks what the first frames leave behind: messages,
 * mixer levels, the chosen language, the debug overlay, the fade images and the stored keys. A
 * test fills a preference store if it needs one, builds the host on it, calls LoadTitle, then runs
 * frames and reads the result. LoadTitle alone does not bring the stored game language into force;
 * that comes with the first frame, so a check between the two sees the state before the start.
 * Much of what is read, such as the language and the screen number, is static on
 * ApplicationController.
 */
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui.Localization;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Startup;

public class StartupTests
{
    [Fact]
    public void StartRunsInItsFixedOrderAndAMutedGameStillSendsBothVolumes()
    {
        // The settings must be in the store before the host loads the title, because the load
        // takes them from there.
        var store = new MemoryPreferenceStore();
        store.SetInt(K.SoundOn, Const.Sound.SOUND_OFF);
        store.SetFloat(K.MusicVolume, 0.25f);
        store.SetFloat(K.EffectVolume, 0.75f);
        using var g = new GameHost(store);
        g.LoadTitle();
        g.Host.RunFrame();

        // The title comes before the sound settings and the ads.
        Assert.Equal(
            ["InitUI", "DispTitle", "MuteSoundVolume", "SetMusicVolumeValue 0.25", "SetEffectVolumeValue 0.75", "InitAdProc"],
            g.Messages);
        var mixer = AudioSystem.For(g.World).Mixer;
        // The master level is at -80 because the sound is off, yet the two volumes still arrive.
        // Both fit volume × 80 - 80: 0.25 gives -60 and 0.75 gives -20.
        Assert.True(mixer.GetFloat("masterVol", out var master) && master == -80f);
        Assert.True(mixer.GetFloat("MusicVolume", out var music) && music == -60f);
        Assert.True(mixer.GetFloat("EffectVolume", out var effect) && effect == -20f);
        Assert.Equal(1, g.Host.LogRecorder.Count("AdController: InitAdProc"));
        // The load ran before: the riddles of a first start are drawn and stored.
        Assert.True(store.HasKey(K.NazoChinAnago));
    }

    [Fact]
    public void SoundOnUnmutes()
    {
        using var g = new GameHost();
        g.LoadTitle();
        g.Host.RunFrame();
        Assert.Contains("UnmuteSoundVolume", g.Messages);
        // This compares whole entries, so the UnmuteSoundVolume entry does not count as a match.
        Assert.DoesNotContain("MuteSoundVolume", g.Messages);
        Assert.Contains("SetMusicVolumeValue 1", g.Messages);
    }

    // Every row of the language mapping, by the stored number: a swapped pair of rows shows here.
    [Theory]
    [InlineData(0, "English", "Start")]
    [InlineData(1, "Japanese", "はじめから")]
    [InlineData(2, "ChineseSimplified", "开始游戏")]
    [InlineData(3, "ChineseTraditional", "開始遊戲")]
    [InlineData(4, "Korean", "처음부터")]
    [InlineData(5, "Spanish", "Empezar")]
    [InlineData(6, "German", "Neues Spiel")]
    [InlineData(7, "French", "Commencer")]
    [InlineData(8, "Russian", "Начать")]
    [InlineData(9, "Italian", "Inizia")]
    [InlineData(10, "Portuguese", "Começar")]
    [InlineData(11, "English", "Start")]   // Arabic has no texts of its own
    public void TheStoredGameLanguageChoosesTheTexts(int stored, string expectedName, string startText)
    {
        // Enum.Parse throws on a name the enum lacks, so a misspelt row fails here and not in a
        // later comparison.
        var expected = Enum.Parse<AvailableLanguage>(expectedName);
        var store = new MemoryPreferenceStore();
        store.SetInt(K.Language, stored);
        // The module's own key says otherwise: the save's game language wins at start.
        store.SetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY, "German");
        using var g = new GameHost(store);
        g.LoadTitle();
        // The label is made before the first frame and kept, so the same object has to change its
        // text when the start switches the language.
        var label = LocalizedLabel(g.World, LocalizedTextKey.BtnPlayStart);
        Assert.Equal("Neues Spiel", label.Value);   // before the start, the module's key decides
        g.Host.RunFrame();

        Assert.Equal(expected, LocalizationData.Entity!.CurrentLanguage);
        Assert.Equal(startText, label.Value);
        // The start also writes its choice over the module's key: the German stored above is gone,
        // and for stored number 11 the key holds English.
        Assert.Equal(expected.ToString(), store.GetString(LocalizationData.CURRENT_LANGUAGE_SAVE_KEY));
    }

    [Fact]
    public void TheScenesVersionNumberHasTheThreeDigitsTheMenuShows()
    {
        using var g = new GameHost();
        g.LoadTitle();
        g.Host.RunFrame();
        // The label has three places with one digit each, so the number must lie from 100 to 999.
        Assert.InRange(ApplicationController.versionNo, 100, 999);
        Assert.Equal("Ver.1.0.0 (1)", Lanternfish.Game.Ui.MenuBoard.VersionLabel(ApplicationController.versionNo, ApplicationController.buildNo));
    }

    [Theory]
    [InlineData(12)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void AnyOtherGameLanguageGivesTheEnglishTexts(int gameLanguage)
    {
        // The rows are the first number past the last known language (11), one below zero, and the
        // largest int.
        Assert.Equal(AvailableLanguage.English, ApplicationController.ToAvailableLanguage(gameLanguage));
    }

    /// <summary>
    /// Text and TextLocalizer sit on the same object, and the localizer fills the Text. The caller
    /// keeps the returned Text and reads Value again after a language change.
    /// </summary>
    private static Text LocalizedLabel(World world, LocalizedTextKey key)
    {
        var go = new GameObject(world, "Label", rect: true);
        var text = go.AddComponent<Text>();
        go.AddComponent<TextLocalizer>().Key = key;
        // The key is set after creation here, so show it once more as the scene's data would have.
        go.GetComponent<TextLocalizer>()!.UpdateUI();
        return text;
    }

    [Fact]
    public void ReleaseRunHidesTheOverlayAndNeverCountsFrames()
    {
        using var g = new GameHost();
        g.World.IsDevelopmentBuild = false;
        g.LoadTitle();
        g.Host.RunFrames(60);
        var app = g.Find<ApplicationController>("ApplicationController");
        Assert.False(ApplicationController.onDebugMode);
        // The overlay object exists in a release run too and is only inactive, so it must be found
        // before ActiveSelf says anything.
        Assert.NotNull(app.m_DebugObj);
        Assert.False(app.m_DebugObj!.ActiveSelf);
        Assert.Equal(0, app.DebugFrameCount);
    }

    [Fact]
    public void DebugOverlayShowsFrameRateAboutTwiceASecondAndTheScreen()
    {
        using var g = new GameHost();
        g.World.IsDevelopmentBuild = true;   // what --debug gives
        g.LoadTitle();
        var app = g.Find<ApplicationController>("ApplicationController");
        var fps = app.m_DebugFPSText!;
        var before = fps.Value;
        // At 1/60 s a frame, 29 frames make about 0.483 s, just short of the half second, so the
        // text must not have changed. The next frame completes 30 frames in 0.5 s, which is 60.00.
        g.Host.FrameTime = 1f / 60f;
        g.Host.RunFrames(29);
        Assert.True(app.m_DebugObj!.ActiveSelf);
        Assert.Equal(before, fps.Value);
        Assert.Equal("0", app.m_DebugScreenText!.Value);
        g.Host.RunFrame();   // the 30th frame, 0.5 s in
        Assert.Equal("60.00", fps.Value);

        // Ten frames are about 0.17 s: enough for the new screen number to show, too few for a new
        // frame rate.
        ApplicationController.nowScreenNo = 750;
        g.Host.RunFrames(10);
        Assert.Equal("750", app.m_DebugScreenText.Value);
        Assert.Equal("60.00", fps.Value);   // not again before another 0.5 s

        // The overlay is switched by message name through the tagged object, so renaming the
        // method or the tag breaks this call without a compile error.
        g.World.FindWithTag("ApplicationController")!.SendMessage("SetActiveDebugObj", false);
        Assert.False(app.m_DebugObj.ActiveSelf);
    }

    [Fact]
    public void FadesStartClearAndTakeTapsOnlyWhileShown()
    {
        using var g = new GameHost();
        g.LoadTitle();
        var app = g.Find<ApplicationController>("ApplicationController");
        var fade = app.m_FadeImage!;
        // Both images start with alpha 0, the fade black and the flash white. With RaycastTarget
        // off they let taps through to what lies below.
        Assert.Equal(new Color(0, 0, 0, 0), fade.Color);
        Assert.Equal(new Color(1, 1, 1, 0), app.m_FlashImage!.Color);
        Assert.False(fade.RaycastTarget || app.m_FlashImage.RaycastTarget);

        app.FadeOut(0.5f);
        // Taps are blocked as soon as FadeOut is called, before any frame has run.
        Assert.True(fade.RaycastTarget);
        // The run is 0.1 s longer than the fade, so the check does not depend on which frame ends
        // it.
        g.Host.RunSeconds(0.6);
        Assert.Equal(1f, fade.Color.A, 3);
        app.FadeIn(0.5f);
        // Halfway through the fade-in the image still takes taps. Another 0.35 s makes 0.6 s in
        // all, past the end of the 0.5 s fade, and only then is it released.
        g.Host.RunSeconds(0.25);
        Assert.True(fade.RaycastTarget);
        g.Host.RunSeconds(0.35);
        Assert.Equal(0f, fade.Color.A, 3);
        Assert.False(fade.RaycastTarget);
    }

    [Fact]
    public void ANewPlayerStoresOnlyWhatTheLoadMustStore()
    {
        var dir = Directory.CreateTempSubdirectory("lanternfish-start-");
        // Environment variables belong to the whole process, so the old values are kept here and
        // put back in the finally block even when an assertion fails.
        var saved = (Lc: Environment.GetEnvironmentVariable("LC_ALL"), Msg: Environment.GetEnvironmentVariable("LC_MESSAGES"),
            Lang: Environment.GetEnvironmentVariable("LANG"));
        try
        {
            // LC_ALL and LC_MESSAGES take precedence over LANG, so they have to be unset for LANG
            // to decide.
            Environment.SetEnvironmentVariable("LC_ALL", null);
            Environment.SetEnvironmentVariable("LC_MESSAGES", null);
            Environment.SetEnvironmentVariable("LANG", "ja_JP.UTF-8");
            // At the end of this block the host is disposed first and then its store, so the store
            // opened afterwards shows what really reached the disk.
            using (var store = SqlitePreferenceStore.Open(dir.FullName))
            {
                using var g = new GameHost(store);
                SystemLocale.Override = null;   // the locale comes from LANG
                g.LoadTitle(withUiStub: false);
                g.Host.RunFrames(3);
                Assert.Equal(Const.Language.JAPANESE, ApplicationController.language);
                Assert.Equal(AvailableLanguage.Japanese, LocalizationData.Entity!.CurrentLanguage);
            }
            // This store is closed when the try block ends, before the finally block deletes its
            // folder.
            using var reopened = SqlitePreferenceStore.Open(dir.FullName);
            foreach (var key in new[] { K.VersionNo, K.NazoChinAnago, K.NazoPukuPuku })
                Assert.True(reopened.HasKey(key), key + " should be stored");
            // The language was in use above as Japanese, but it came from the locale and is not
            // written as if the player had chosen it.
            foreach (var key in new[] { K.Language, K.GlassTBL, K.CoinBoxTBL })
                Assert.False(reopened.HasKey(key), key + " should not be stored");
        }
        finally
        {
            Environment.SetEnvironmentVariable("LC_ALL", saved.Lc);
            Environment.SetEnvironmentVariable("LC_MESSAGES", saved.Msg);
            Environment.SetEnvironmentVariable("LANG", saved.Lang);
            dir.Delete(recursive: true);
        }
    }
}
