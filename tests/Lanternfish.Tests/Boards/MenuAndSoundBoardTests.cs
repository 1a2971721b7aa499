/*
 * Checks the menu board, the sound board and the two buttons that open them. Calls are recorded by
 * the fakes Mixer, Hub, Browser and Store, so a test taps a button, lets game time pass and
 * compares the lists. Many tests look twice, once right after the tap and once after the punch,
 * because some actions happen at once and others wait. Language, debug mode and volumes live in
 * static fields of ApplicationController and are set before a board opens.
 */
using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using K = Lanternfish.Game.State.Const.PreferenceKey;

namespace Lanternfish.Tests.Boards;

public class MenuAndSoundBoardTests : BoardTestBase
{
    /// <summary>
    /// The digits of the number are cut to three and joined by dots: 1234 loses its last digit and
    /// reads 1.2.3, while 12 gives 1.2 and 5 stays 5. The build number is shown whole. Both the
    /// function and the label on the opened board are checked.
    /// </summary>
    [Theory]
    [InlineData(123, 7, "Ver.1.2.3 (7)")]
    [InlineData(1234, 7, "Ver.1.2.3 (7)")]
    [InlineData(12, 7, "Ver.1.2 (7)")]
    [InlineData(5, 30, "Ver.5 (30)")]
    [InlineData(0, 0, "Ver.0 (0)")]
    public void VersionLabelShowsAtMostThreeCharactersOfTheVersion(int version, int build, string expected)
    {
        ApplicationController.versionNo = version;
        ApplicationController.buildNo = build;
        Assert.Equal(expected, MenuBoard.VersionLabel(version, build));
        Open("MenuBoard");
        Assert.Equal(expected, Obj("MenuBoard/Panel/Version").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The developer group and the credits exclude each other, and either the build kind or the
    /// debug mode is enough to swap them.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void DeveloperButtonsShowOnlyInADevelopmentBuildOrDebugMode(bool devBuild, bool debugMode, bool developerShown)
    {
        World.IsDevelopmentBuild = devBuild;
        ApplicationController.onDebugMode = debugMode;
        Open("MenuBoard");
        Assert.Equal(developerShown, Shown("MenuBoard/Panel/DebugGroup"));
        Assert.Equal(!developerShown, Shown("MenuBoard/Panel/Credit"));
    }

    [Fact]
    public void GoTitleOutsideDebugAsksForTheInterstitialAndShowsTheTitleHalfASecondAfterThePunch()
    {
        var board = Open("MenuBoard");
        Tap("MenuBoard/Panel/GoTitle");
        // Taken right after the tap as the zero point for the 0.7 s measured below.
        var tapped = World.Time;
        Assert.Equal(["PlaySystemButtonTapSound"], Mixer.Calls);
        Assert.Equal(0, Host.LogRecorder.Count("ShowMovieInterstitialAds"));

        // 0.25 s is past the 0.2 s punch but before the title at 0.7 s, so the advertisement
        // request must be there and the hub still silent. The request is recognised by its log
        // line.
        Host.RunSeconds(0.25);
        Assert.Equal(1, Host.LogRecorder.Count("ShowMovieInterstitialAds"));
        Assert.Empty(Hub.Calls);

        // Brings the total to 0.85 s, beyond the expected 0.7 s.
        Host.RunSeconds(0.6);
        var title = Assert.Single(Hub.Calls);
        Assert.Equal("DispTitle", title.Name);
        // The punch (0.2 s) then the wait (0.5 s), within a frame or two.
        Assert.InRange(title.Time - tapped, 0.68, 0.76);
        // The message is sent first; the board is checked for removal one frame later.
        Host.RunFrame();
        Assert.False(Alive(board));
    }

    [Fact]
    public void GoTitleInDebugModeSkipsTheInterstitial()
    {
        ApplicationController.onDebugMode = true;
        var board = Open("MenuBoard");
        Tap("MenuBoard/Panel/GoTitle");
        // In debug mode the half second is skipped along with the advertisement: the title message
        // is already there after 0.25 s, where the normal path would still be waiting.
        Host.RunSeconds(0.25);
        Assert.Equal(["DispTitle"], Hub.Names);
        Assert.Equal(0, Host.LogRecorder.Count("ShowMovieInterstitialAds"));
        Host.RunFrame();
        Assert.False(Alive(board));
    }

    [Fact]
    public void OnceAGuardedButtonHasActedEveryOtherGuardedTapAndTheLinksAreIgnored()
    {
        var board = Open("MenuBoard");
        // Close takes the guard, and the board stays alive for its punch, which leaves time for
        // the taps that follow.
        Tap("MenuBoard/Panel/Close");
        // During the close punch.
        Tap("MenuBoard/Panel/HowToPlay");
        Tap("MenuBoard/Panel/Credit/Music");
        Tap("MenuBoard/Panel/Credit/Sound");
        Tap("MenuBoard/Panel/PrivacyPolicy");
        Assert.Empty(Hub.Calls);
        // The one sound belongs to Close, so the refused taps are silent too.
        Assert.Equal(["PlaySystemButtonTapSound"], Mixer.Calls);
        // Only the privacy policy works at any time.
        Assert.Equal(["https://harbourlight.example/lanternfish/privacy"], Browser.Opened);
        Host.RunSeconds(0.25);
        Assert.False(Alive(board));
    }

    [Fact]
    public void LinksOpenTheConfiguredPagesAndLeaveTheBoardOpen()
    {
        var board = Open("MenuBoard");
        Tap("MenuBoard/Panel/Credit/Music");
        Tap("MenuBoard/Panel/Credit/Sound");
        Tap("MenuBoard/Panel/PrivacyPolicy");
        Assert.Equal(
            ["https://harbourlight.example/lanternfish/credits/music", "https://harbourlight.example/lanternfish/credits/sounds",
             "https://harbourlight.example/lanternfish/privacy"], Browser.Opened);
        Assert.Empty(Mixer.Calls);
        // Still works after three link taps, which shows that the links obey the guard but do not
        // take it themselves.
        Tap("MenuBoard/Panel/Language");
        Assert.Equal(["DispLanguageBoard"], Hub.Names);
        Host.RunFrame();
        Assert.False(Alive(board));
    }

    [Theory]
    [InlineData("DebugGroup/Title", "DispDebugTitle", true)]
    [InlineData("DebugGroup/Share", "DispDebugShare", true)]
    [InlineData("DebugGroup/ScreenShot", "DispDebugScreenShot", true)]
    [InlineData("DebugGroup/TestSkip", "DispTestSkipBoard", false)]
    [InlineData("HowToPlay", "DispHowToPlayBoard", true)]
    public void MessageButtonsSendAndCloseAtOnce(string button, string message, bool withSound)
    {
        // Needed for the DebugGroup rows, whose buttons are hidden otherwise.
        ApplicationController.onDebugMode = true;
        var board = Open("MenuBoard");
        Tap("MenuBoard/Panel/" + button);
        // Read before any further time is run, so a button that waited for a punch would fail
        // here. TestSkip is the one row that plays no sound.
        Assert.Equal([message], Hub.Names);
        Assert.Equal(withSound ? ["PlaySystemButtonTapSound"] : [], Mixer.Calls);
        Host.RunFrame();
        Assert.False(Alive(board));
    }

    [Fact]
    public void ArabicShowsThePictureLabelsOnBothBoards()
    {
        ApplicationController.language = Const.Language.ARABIC;
        Open("MenuBoard");
        Assert.False(Shown("MenuBoard/Panel/HowToPlay/Text"));
        Assert.True(Shown("MenuBoard/Panel/HowToPlay/ARImage"));
        Assert.False(Shown("MenuBoard/Panel/Language/Text"));
        Assert.True(Shown("MenuBoard/Panel/Language/ARImage"));
        Open("SoundBoard");
        Assert.False(Shown("SoundBoard/Panel/MusicTitle"));
        Assert.True(Shown("SoundBoard/Panel/ARMusicTitle"));
        Assert.False(Shown("SoundBoard/Panel/SoundTitle"));
        Assert.True(Shown("SoundBoard/Panel/ARSoundTitle"));
    }

    [Fact]
    public void TextLabelsInAnyOtherLanguage()
    {
        ApplicationController.language = Const.Language.KOREAN;
        Open("MenuBoard");
        Assert.True(Shown("MenuBoard/Panel/HowToPlay/Text"));
        Assert.False(Shown("MenuBoard/Panel/HowToPlay/ARImage"));
    }

    [Fact]
    public void VolumesAreHeardAtOnceButStoredOnlyWhenTheBoardCloses()
    {
        // The preferences and the live values start out equal, so a later difference between them
        // can come only from the sliders.
        Store.SetFloat(K.MusicVolume, 0.8f);
        Store.SetFloat(K.EffectVolume, 0.6f);
        ApplicationController.musicVolume = 0.8f;
        ApplicationController.effectVolume = 0.6f;
        var board = Open("SoundBoard");
        var music = Obj("SoundBoard/Panel/MusicSlider").GetComponent<Slider>()!;
        var effect = Obj("SoundBoard/Panel/SoundSlider").GetComponent<Slider>()!;
        Assert.Equal(0.8f, music.Value);
        Assert.Equal(0.6f, effect.Value);
        // Setting the sliders to the stored values sends the same volumes to the mixer.
        Assert.Equal(["SetMusicVolume 0.8", "SetEffectVolume 0.6"], Mixer.Calls);
        // Drops the two calls made by opening, so that the next check sees the slider's own call
        // alone.
        Mixer.Calls.Clear();
        // A baseline, since setting up the store may have flushed already.
        var flushes = Store.FlushCount;

        music.Value = 0.25f;
        // Moving one slider must not send the other volume again.
        Assert.Equal(["SetMusicVolume 0.25"], Mixer.Calls);
        Assert.Equal(0.25f, ApplicationController.musicVolume);
        // The app ending now would keep the old value.
        Assert.Equal(0.8f, Store.GetFloat(K.MusicVolume));
        Assert.Equal(flushes, Store.FlushCount);

        // A tap on the effect slider's left quarter sets it from the tap's place.
        var r = UiLayout.CanvasRect(effect.RectTransform);
        // A quarter of the width in from the left should give about 0.25; the check allows 0.2 to
        // 0.3.
        Host.TapAt(new Vector2(r.X + r.Width * 0.25f, r.Y + r.Height / 2));
        Assert.InRange(ApplicationController.effectVolume, 0.2f, 0.3f);

        Tap("SoundBoard/Panel/Close");
        Tap("SoundBoard/Panel/Close");
        // The old value still stands during the punch. Saving comes at its end, before the 0.25 s
        // below are over.
        Assert.Equal(0.8f, Store.GetFloat(K.MusicVolume));
        Host.RunSeconds(0.25);
        Assert.Equal(0.25f, Store.GetFloat(K.MusicVolume));
        // The tapped volume is known only roughly, so the stored value is compared with the live
        // one.
        Assert.Equal(ApplicationController.effectVolume, Store.GetFloat(K.EffectVolume));
        Assert.Empty(Store.Pending);
        // Counts this one name, because the list also holds the volume calls. Two taps on Close
        // must give one sound.
        Assert.Single(Mixer.Calls, "PlaySystemButtonTapSound");
        Assert.False(Alive(board));
    }

    [Fact]
    public void TheSoundSwitchStoresAtOnceAndTheMenuIconFollows()
    {
        ApplicationController.soundOn = Const.Sound.SOUND_ON;
        // The icon exists before the board opens; the switch has to reach it although it is not
        // part of the board.
        var icon = MenuMusicIcon();
        Open("SoundBoard");
        Assert.True(Shown("SoundBoard/Panel/MusicButton/On"));
        Assert.False(Shown("SoundBoard/Panel/MusicButton/Off"));

        Tap("SoundBoard/Panel/MusicButton");
        Assert.Equal(["MuteSoundVolume"], Mixer.Calls);
        Assert.Equal(Const.Sound.SOUND_OFF, ApplicationController.soundOn);
        // Off is stored as 0 and on as 1; the default of -1 tells a missing key from off.
        Assert.Equal(0, Store.GetInt(K.SoundOn, -1));
        Assert.Empty(Store.Pending);
        Assert.False(Shown("SoundBoard/Panel/MusicButton/On"));
        Assert.True(Shown("SoundBoard/Panel/MusicButton/Off"));
        Assert.False(icon.On.ActiveSelf);
        Assert.True(icon.Off.ActiveSelf);
        // The switch is not left busy, so the tap below works without any time passing.
        Assert.False(Obj("SoundBoard/Panel/MusicButton").GetComponent<MusicButton>()!.m_OnButton);

        Tap("SoundBoard/Panel/MusicButton");
        Assert.Equal(["MuteSoundVolume", "UnmuteSoundVolume"], Mixer.Calls);
        Assert.Equal(1, Store.GetInt(K.SoundOn, -1));
        Assert.True(icon.On.ActiveSelf);
    }

    [Fact]
    public void TheSoundSwitchWorksWithNoMenuIconShown()
    {
        // No icon is created here: the switch must store its value and raise no error when there
        // is nothing to update.
        ApplicationController.soundOn = Const.Sound.SOUND_OFF;
        Open("SoundBoard");
        Tap("SoundBoard/Panel/MusicButton");
        Assert.Equal(1, Store.GetInt(K.SoundOn, -1));
        Assert.Empty(Errors);
    }

    private (GameObject On, GameObject Off, MenuMusicButton Button) MenuMusicIcon()
    {
        // Awake is held back until the block ends, so that the component finds both picture
        // objects already assigned. Adding the component outside the block would wake it with
        // empty fields.
        using (World.SuspendAwake())
        {
            var go = new GameObject(World, "MenuMusic", Canvas.Transform, rect: true) { Tag = "MenuMusicButton" };
            var on = new GameObject(World, "On", go.Transform, rect: true);
            var off = new GameObject(World, "Off", go.Transform, rect: true);
            var b = go.AddComponent<MenuMusicButton>();
            b.m_OnImageObj = on;
            b.m_OffImageObj = off;
            return (on, off, b);
        }
    }

    [Fact]
    public void MenuGroupButtonsIgnoreTapsWhileTheInputIsLocked()
    {
        var menu = new GameObject(World, "Menu").AddComponent<MenuButton>();
        var sound = MenuMusicIcon().Button;
        // The first round must leave no trace: no message, no sound and no busy flag. A flag left
        // set by a refused tap would make the second round below fail.
        ApplicationController.onMoveLock = true;
        menu.OnMenuButton();
        sound.OnMusicButton();
        Assert.Empty(Hub.Calls);
        Assert.Empty(Mixer.Calls);

        ApplicationController.onMoveLock = false;
        menu.OnMenuButton();
        sound.OnMusicButton();
        // Both messages are there without any time being run, so neither button waits for a punch.
        Assert.Equal(["DispMenuBoard", "DispSoundBoard"], Hub.Names);
        Assert.Equal(["PlaySystemButtonTapSound", "PlaySystemButtonTapSound"], Mixer.Calls);
        Assert.False(menu.m_OnButton);
        Assert.False(sound.m_OnButton);
    }
}
