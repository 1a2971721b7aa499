/*
 * Runs the engine headless to check two things: the viewport that AspectCamera gives its camera,
 * and a player's first and second start from the boot scene to the title and into play. The camera
 * tests build bare cameras and read the results after a frame. The start tests go through Boot,
 * which replaces the host and the static game state but keeps one preference store, so a second
 * Boot acts as a later run by the same player.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;
using Lanternfish.Game.Ui;
using Xunit;

namespace Lanternfish.Tests.Ui;

public sealed class AspectCameraTests
{
    /// <summary>
    /// The viewport is the target ratio over the screen ratio, with the rest split evenly. At 1080
    /// by 2280 the screen is 0.4737 and 9:19.5 is 0.4615, so the width is 0.9744 and x is half of
    /// the missing 0.0256. At 1080 by 2400 the screen is narrower than the target, so the height
    /// shrinks to 0.45 / 0.4615 = 0.975.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 1f, 1f)]          // 9:16 exactly
    [InlineData(1080, 2160, 0f, 0f, 1f, 1f)]          // exactly 1:2: target 1:2, not 9:19.5
    [InlineData(1080, 2280, 0.0128f, 0f, 0.9744f, 1f)] // 9:19 class, target 9:19.5: pillar-box
    [InlineData(1536, 2048, 0f, 0f, 1f, 1f)]          // 3:4
    [InlineData(1600, 2048, 0.14f, 0f, 0.72f, 1f)]    // ratio 1.28, no class: 9:16 in a wider screen
    [InlineData(1080, 2400, 0f, 0.0125f, 1f, 0.975f)] // 9:20 is a 9:19 screen: 9:19.5 letter-boxed
    public void TheViewportKeepsTheTargetShapeCentred(int w, int h, float x, float y, float vw, float vh)
    {
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var go = new GameObject(host.World, "Main Camera");
        var cam = go.AddComponent<Camera>();
        go.AddComponent<AspectCamera>();
        host.RunFrame();
        var v = cam.Viewport;
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        Assert.Equal(vw, v.Width, 3);
        Assert.Equal(vh, v.Height, 3);
    }

    [Fact]
    public void OneBackgroundCameraServesEveryAspectCameraAndAResizeIsFollowed()
    {
        using var host = new HeadlessHost(screenWidth: 1080, screenHeight: 1920);
        var a = new GameObject(host.World, "A").AddComponent<Camera>();
        a.GameObject.AddComponent<AspectCamera>();
        var b = new GameObject(host.World, "B").AddComponent<Camera>();
        b.GameObject.AddComponent<AspectCamera>();
        host.RunFrame();
        // Both cameras have run a frame by now, so a background made per AspectCamera would show
        // up as two here.
        var backgrounds = host.World.FindObjectsOfType<Camera>().Where(c => c.Name == AspectCamera.BackgroundCameraName).ToList();
        var bg = Assert.Single(backgrounds);
        Assert.Equal(-99, bg.Depth);
        Assert.Equal(0, bg.CullingMask);
        Assert.Equal(CameraClearFlags.SolidColor, bg.ClearFlags);

        host.World.ScreenWidth = 1600;
        host.World.ScreenHeight = 2048;
        host.RunFrame();
        // The first size was exactly 9:16 and filled the screen; now 0.5625 / 0.78125 gives 0.72,
        // which shows that the viewport is worked out again after the start.
        Assert.Equal(0.72f, a.Viewport.Width, 3);
    }
}

/// <summary>The game as a player starts it: the boot scene, then the title, over one store that outlives the run.</summary>
public sealed class NewPlayerTests : IDisposable
{
    /// <summary>
    /// Shared by every host a test boots, so what one run saves is there for the next.
    /// </summary>
    private readonly MemoryPreferenceStore _store = new();
    private HeadlessHost? _host;

    public NewPlayerTests()
    {
        // These statics outlive a test, so they are put in a known state before each one; xUnit
        // builds a new instance of the class per test.
        ApplicationController.ResetForTests();
        DataSheets.ClearCache();
        SystemLocale.Override = SystemLanguage.English;
    }

    /// <summary>
    /// Disposes the previous host first, and sets the language before the boot scene loads so that
    /// the scene starts under it. The returned host belongs to this class, and callers do not
    /// dispose it.
    /// </summary>
    private HeadlessHost Boot(SystemLanguage system = SystemLanguage.English)
    {
        _host?.Dispose();
        ApplicationController.ResetForTests();   // a new process
        SystemLocale.Override = system;
        _host = new HeadlessHost(_store) { FrameTime = 0.02f };
        Scene.Load(_host.World, "boot");
        return _host;
    }

    private static bool Shown(HeadlessHost h, string path) => h.World.Find(path) != null;

    [Fact]
    public void TheLoadingViewHoldsFourSecondsWithItsDotsThenTheTitle()
    {
        var h = Boot();
        var dots = new[] { "BootCanvas/Dots/Dot1", "BootCanvas/Dots/Dot2", "BootCanvas/Dots/Dot3" };
        int Dots() => dots.Count(d => Shown(h, d));

        h.RunFrame();
        Assert.True(Shown(h, "BootCanvas/LogoENG"));
        Assert.False(Shown(h, "BootCanvas/LogoJPN"));
        Assert.Equal(0, Dots());
        var seen = new List<int>();
        while (h.World.Time < 3.9)
        {
            h.RunFrame();
            // Records the number of dots only when it changes, so the list holds the order of the
            // steps and not their length in frames.
            if (seen.Count == 0 || seen[^1] != Dots()) seen.Add(Dots());
        }
        Assert.Equal([0, 1, 2, 3, 0, 1, 2], seen.Take(7));
        Assert.Null(h.World.FindWithTag(UIController.TagName));

        // Carries the clock from 3.9 to about 4.1 seconds, just over the four-second hold.
        h.RunSeconds(0.2);
        Assert.Null(h.World.Find("BootCanvas"));
        Assert.NotNull(h.World.FindWithTag(UIController.TagName));
        h.RunFrame();
        Assert.True(Shown(h, HubScene.Title));
        Assert.True(Shown(h, HubScene.Buttons + "/StartButton"));
        Assert.False(Shown(h, HubScene.Buttons + "/LoadButton"));
        Assert.Equal(0, h.LogRecorder.Count("NowLoading"));
    }

    /// <summary>
    /// Each row saves the language opposite to the system's, so a logo chosen from the store would
    /// fail both.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, Const.Language.ENGLISH, true)]
    [InlineData(SystemLanguage.English, Const.Language.JAPANESE, false)]
    public void TheBootLogoFollowsTheSystemLanguageNotTheSavedOne(SystemLanguage system, int saved, bool japanese)
    {
        _store.SetInt(Const.PreferenceKey.Language, saved);
        var h = Boot(system);
        h.RunFrame();
        Assert.Equal(japanese, Shown(h, "BootCanvas/LogoJPN"));
        Assert.Equal(!japanese, Shown(h, "BootCanvas/LogoENG"));
    }

    [Fact]
    public void StartOpensScreen750AndASecondRunContinuesFromTheTitle()
    {
        var h = Boot();
        // Long enough to pass the four-second loading view and let the title appear.
        h.RunSeconds(4.2);
        h.Tap(HubScene.Buttons + "/StartButton");
        h.RunSeconds(1.5);

        Assert.Equal(750, ApplicationController.nowScreenNo);
        Assert.NotNull(h.World.Find("UI/PanelWallCanvas/PanelWall/ScreenArea/Screen750"));
        Assert.True(Shown(h, "UI/Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp/MenuButton"));
        Assert.True(Shown(h, "UI/PanelWallCanvas/PanelWall/LeftButton"));
        Assert.True(Shown(h, "UI/PanelWallCanvas/PanelWall/RightButton"));
        Assert.False(Shown(h, HubScene.Title));
        Assert.False(ApplicationController.onMoveLock);
        h.Tap("UI/PanelWallCanvas/PanelWall/LeftButton");
        h.RunSeconds(1.5);
        Assert.Equal(730, ApplicationController.nowScreenNo);   // 750's left: the entrance hall's east side

        // Quit and start again over the same store.
        h = Boot();
        h.RunSeconds(4.2);
        Assert.True(Shown(h, HubScene.Buttons + "/LoadButton"));
        Assert.False(Shown(h, HubScene.Buttons + "/StartButton"));
        h.Tap(HubScene.Buttons + "/LoadButton");
        h.RunSeconds(1.5);
        // The first run ended on screen 730, yet continuing opens 750: the last screen visited is
        // not where play resumes.
        Assert.Equal(750, ApplicationController.nowScreenNo);
        Assert.True(Shown(h, "UI/Canvas/GameUI"));
    }

    /// <summary>
    /// Clears the static overrides too, or the next test class would inherit this one's language
    /// and game state.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        SystemLocale.Override = null;
        ApplicationController.ResetForTests();
    }
}
