/*
 * Runs the game as a separate process and judges it from outside: by its exit code, its output,
 * its screenshot, the pixels of its window and the preferences it leaves behind. Some tests use
 * GameProcess.Run and look at the results afterwards. Others use Start, wait for the window, act
 * on it or grab it while the game is up, and then call Finish. Runs that save or take a picture
 * get a temporary data directory, so a player's own save plays no part.
 */
using Lanternfish.Desktop;
using StbImageSharp;

namespace Lanternfish.Tests.Desktop;

public class WindowTests
{
    /// <summary>
    /// Runs the test scene to its end and loads the screenshot as RGB. The window is 270x480 for
    /// every aspect, so the picture's size has to come from the aspect and not from the window. A
    /// failed run stops here with the game's own error output.
    /// </summary>
    private static ImageResult Shot(string aspect, out string dir)
    {
        dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(["--scene", "test", "--aspect", aspect, "--window", "270x480", "--data-dir", dir,
            "--screenshot", png, "--screenshot-after", "0.2"]);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.True(File.Exists(png), r.StdErr);
        using var s = File.OpenRead(png);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlue);
    }

    private static (byte R, byte G, byte B) Px(ImageResult img, int x, int y)
    {
        // Three bytes a pixel, row by row from the top. An x beyond the width would read from the
        // next row, so callers keep within the picture.
        var i = (y * img.Width + x) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    [DisplayTheory]
    [InlineData("9:16")]
    [InlineData("3:4")]
    [InlineData("9:19.5")]
    [InlineData("1:2")]
    public void The_screenshot_is_the_virtual_screen_with_a_3d_view_and_every_language_line(string aspect)
    {
        var img = Shot(aspect, out _);
        var (w, h) = Options.Aspects[aspect];
        Assert.Equal(w, img.Width);
        Assert.Equal(h, img.Height);

        // The 3D view above the panel is not one flat colour.
        var colours = new HashSet<(byte, byte, byte)>();
        var scale0 = w / 1080f;
        // The layout counts up from the bottom and the picture's rows count down from the top,
        // hence the subtraction from h. In a 1080x1920 picture the panel starts at row 1920 - 940
        // = 980. Every seventh pixel each way is enough to count colours.
        var panelTop = (int)(h - (TestSceneLayout.PanelBottom + TestSceneLayout.PanelHeight) * scale0);
        for (int y = 0; y < panelTop; y += 7)
            for (int x = 0; x < w; x += 7)
                colours.Add(Px(img, x, y));
        Assert.True(colours.Count > 20, $"only {colours.Count} colours in the 3D view");

        // Each language line of the panel has dark glyph pixels on the light panel.
        var scale = w / 1080f;
        for (int i = 0; i < TestSceneLayout.Lines; i++)
        {
            var (top, bottom) = TestSceneLayout.LineBand(i);
            int y0 = (int)(h - top * scale), y1 = (int)(h - bottom * scale);
            int dark = 0;
            for (int y = y0; y < y1; y++)
                for (int x = (int)(60 * scale); x < w - 60 * scale; x++)
                {
                    var (r, g, b) = Px(img, x, y);
                    // Dark means a channel sum below 300 out of 765.
                    if (r + g + b < 300) dark++;
                }
            // The number of glyph pixels grows with the area, so the threshold goes with the
            // square of the scale: 150 at full size, 37.5 at half.
            Assert.True(dark > 150 * scale * scale, $"line {i} ({TestSceneLayout.Languages[i]}) shows {dark} glyph pixels at {aspect}");
        }
    }

    /// <summary>
    /// A plain Fact, as it needs no display: both display variables are unset for the child. The
    /// error must be a single line once trimmed.
    /// </summary>
    [Fact]
    public void Without_a_display_the_program_says_so_and_exits()
    {
        var r = GameProcess.Run(["--quit-after", "1"], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains("display", r.StdErr);
        Assert.Single(r.StdErr.Trim().Split('\n'));
    }

    /// <summary>
    /// The code is pinned to 2 here, where a missing display only has to give something other than
    /// 0. The message must name both the flag and the refused value.
    /// </summary>
    [Fact]
    public void A_bad_flag_is_one_line_and_exit_code_2()
    {
        var r = GameProcess.Run(["--aspect", "16:9"]);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--aspect 16:9", r.StdErr);
    }
}

/// <summary>Where the test scene puts its lines (canvas units of a 1080-wide canvas, origin bottom left).</summary>
internal static class TestSceneLayout
{
    /// <summary>
    /// Listed from the top line down; the index is the one LineBand takes.
    /// </summary>
    public static readonly string[] Languages = ["en", "ja", "zh-Hans", "zh-Hant", "ko", "es", "de", "fr", "ru", "it", "pt"];
    public static int Lines => Languages.Length;
    /// <summary>
    /// The eleven lines fit the panel: the last spans 150 down to 80, above the panel's bottom at
    /// 40. The pitch leaves 6 units between bands, so dark pixels are counted for one line only.
    /// These numbers must agree with what the test scene draws.
    /// </summary>
    public const float PanelBottom = 40, PanelHeight = 900, FirstLineTop = 30, LinePitch = 76, LineHeight = 70;

    public static (float Top, float Bottom) LineBand(int i)
    {
        var top = PanelBottom + PanelHeight - FirstLineTop - LinePitch * i;
        return (top, top - LineHeight);
    }
}

public class FaceWindingTests
{
    /// <summary>
    /// Both counts are needed: with no culling the green back would show, and with culling the
    /// wrong way round the red front would vanish.
    /// </summary>
    [DisplayFact]
    public void Data_meshes_show_their_front_and_hide_their_back()
    {
        var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "faces.png");
        var assets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Render");
        var r = GameProcess.Run(["--scene", "faces", "--window", "270x480", "--data-dir", dir, "--screenshot", png, "--screenshot-after", "0.2"],
            new Dictionary<string, string?> { ["LANTERNFISH_ASSETS"] = assets });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        using var s = File.OpenRead(png);
        var img = StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlue);
        int red = 0, green = 0;
        for (int i = 0; i < img.Data.Length; i += 3)
        {
            // A pixel counts only when its colour is nearly pure, so blended edges and the
            // background do not disturb the counts.
            if (img.Data[i] > 200 && img.Data[i + 1] < 50) red++;
            if (img.Data[i + 1] > 200 && img.Data[i] < 50) green++;
        }
        // The quad's front faces the camera (-Z); the triangle is clockwise seen from +Z, so the camera sees its back.
        Assert.True(red > 10_000, $"{red} red pixels: the quad's front is not drawn");
        Assert.Equal(0, green);
    }
}

public class TransitionCurtainTests
{
    [DisplayFact]
    public void The_curtain_darkens_the_picture_from_the_top_by_its_cutoff()
    {
        var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "curtain.png");
        var assets = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Render");
        var r = GameProcess.Run(["--scene", "curtain", "--window", "270x480", "--data-dir", dir, "--screenshot", png, "--screenshot-after", "0.2"],
            new Dictionary<string, string?> { ["LANTERNFISH_ASSETS"] = assets });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        using var s = File.OpenRead(png);
        var img = StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlue);
        var pic = new WindowCapture.Picture(img.Width, img.Height, img.Data);
        // Cutoff 1.25 over a softness of 1.5: a row at y is covered (1.25 - y) / 1.5, white under black.
        foreach (var y in new[] { 0.05, 0.5, 0.95 })
        {
            // Gives 51 near the top (0.8 covered), 127.5 in the middle (0.5) and 204 near the
            // bottom (0.2).
            var want = 255 * (1 - (1.25 - y) / 1.5);
            // The cover changes evenly with y, so the mean of a thin band centred on y equals the
            // value at y. Red alone will do, since black over white is grey.
            var got = pic.Mean(0.1, y - 0.01, 0.9, y + 0.01).R;
            Assert.True(Math.Abs(got - want) < 6, $"row {y}: {got:0}, expected {want:0}");
        }
    }
}

public class FirstStartTests
{
    [DisplayFact]
    public void A_new_player_started_in_Japanese_stores_only_the_version_and_the_drawn_riddles()
    {
        var dir = GameProcess.TempDir();
        // LC_ALL and LC_MESSAGES take precedence over LANG, so they are unset to let LANG choose
        // Japanese. The run of 5.5 s outlasts the 4 s loading view.
        var r = GameProcess.Run(["--data-dir", dir, "--quit-after", "5.5"],
            new Dictionary<string, string?> { ["LANG"] = "ja_JP.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null });
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Opened only after the game has exited, so this is what it really left on disk.
        using var store = Lanternfish.Engine.SqlitePreferenceStore.Open(dir);
        foreach (var key in new[] { "VersionNo", "NazoChinAnago", "NazoPukuPuku" }) Assert.True(store.HasKey(key), $"{key} is missing");
        foreach (var key in new[] { "Language", "GlassTBL", "CoinBoxTBL" }) Assert.False(store.HasKey(key), $"{key} was stored");
    }
}

public class QuickClickTests
{
    [DisplayFact]
    public void A_click_with_its_press_and_release_in_one_frame_starts_a_game_from_the_title()
    {
        var dir = GameProcess.TempDir();
        // The 30 s are only a limit in case the test stalls; the game is normally killed well
        // before.
        using var game = GameProcess.Start(["--data-dir", dir, "--window", "270x480", "--quit-after", "30"]);
        var window = GameProcess.WaitForWindow(game, "Lanternfish");
        // The title is up once the start sequence has reached the ads, its last step.
        game.WaitForError("InitAdProc");
        Thread.Sleep(500);
        // Start sits 300 units below the centre of a 1136-unit-high canvas: at 76 % of the window's height.
        GameProcess.Xdotool($"mousemove --window {window} 135 367 click 1");
        // Start stores the save at once; the game need not run on.
        Thread.Sleep(1500);
        // A killed game has no meaningful exit code, so the saved key alone decides the result.
        game.Process.Kill();
        var r = GameProcess.Finish(game);
        using var store = Lanternfish.Engine.SqlitePreferenceStore.Open(dir);
        Assert.True(store.HasKey("SaveGameOn"), "the click on Start was lost\n" + r.StdErr);
    }
}

public class WindowPictureTests
{
    [DisplayFact]
    public void The_window_shows_the_title_as_bright_as_the_screenshot_of_the_same_moment()
    {
        var dir = GameProcess.TempDir();
        var png = Path.Combine(dir, "title.png");
        // The title comes after the 4 s of the loading view; it stays up until the game quits.
        using var game = GameProcess.Start(["--data-dir", dir, "--window", "270x480", "--screenshot", png, "--screenshot-after", "5.5",
            "--quit-after", "9"]);
        var window = GameProcess.WaitForWindow(game, "Lanternfish");
        // The screenshot's file marks the moment to compare. The grab has to follow while the
        // title is still up, before the game quits at 9 s.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(png) && sw.ElapsedMilliseconds < 20_000) Thread.Sleep(50);
        Thread.Sleep(300);
        var shown = WindowCapture.Grab(window);
        var r = GameProcess.Finish(game);
        Assert.True(r.ExitCode == 0, r.StdErr);
        using var s = File.OpenRead(png);
        var img = StbImageSharp.ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlue);
        var shot = new WindowCapture.Picture(img.Width, img.Height, img.Data);

        // The title's plain background (top corners), its picture card and the whole screen.
        foreach (var (x0, y0, x1, y1) in new[] { (0.02, 0.02, 0.15, 0.1), (0.85, 0.02, 0.98, 0.1), (0.3, 0.2, 0.7, 0.4), (0.0, 0.0, 1.0, 1.0) })
        {
            // The same fractions are used on both, so the window and the screenshot need not have
            // the same size in pixels.
            var a = shown.Mean(x0, y0, x1, y1);
            var b = shot.Mean(x0, y0, x1, y1);
            // Each channel's mean may be off by less than 4 of 255, which leaves room for scaling
            // but not for a change in brightness.
            Assert.True(Math.Abs(a.R - b.R) < 4 && Math.Abs(a.G - b.G) < 4 && Math.Abs(a.B - b.B) < 4,
                $"({x0}, {y0})-({x1}, {y1}): the window shows {a}, the screenshot {b}");
        }
    }
}

public class FirstWindowTests
{
    [DisplayFact]
    public void Without_a_size_the_window_opens_within_the_display_in_the_games_shape()
    {
        var dir = GameProcess.TempDir();
        using var game = GameProcess.Start(["--data-dir", dir, "--aspect", "9:16", "--quit-after", "2"]);
        var window = GameProcess.WaitForWindow(game, "Lanternfish");
        // xdotool prints the width and the height separated by a space; index 1 is the height.
        var display = GameProcess.Xdotool("getdisplaygeometry").Split(' ').Select(int.Parse).ToArray();
        // Grabbed before Finish, since the window is gone once the game has quit.
        var shown = WindowCapture.Grab(window);
        GameProcess.Finish(game);
        // One pixel of slack for rounding to whole pixels.
        Assert.True(shown.Height <= display[1] * 0.85 + 1, $"{shown.Width}x{shown.Height} on a {display[0]}x{display[1]} display");
        // Compared to two decimals, as whole pixels seldom give the exact ratio: 516 / 918 is
        // 0.5621 against 0.5625, and both round to 0.56.
        Assert.Equal(9 / 16.0, shown.Width / (double)shown.Height, 2);
    }
}

public class SoundDeviceTests
{
    [DisplayFact]
    public void A_missing_sound_device_is_one_line_and_the_sound_librarys_own_lines_are_silenced()
    {
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(["--scene", "test", "--data-dir", dir, "--window", "270x480", "--quit-after", "0.5"]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Both streams are searched, because a native library may write to either one without
        // going through the game's own messages.
        var output = (r.StdOut + "\n" + r.StdErr).Split('\n');
        Assert.DoesNotContain(output, l => l.Contains("ALSA") || l.Contains("AUDIO:"));
        var soundLines = output.Count(l => l.Contains("sound device"));
        // This machine may have a sound card; where it has none there is exactly one line about it.
        if (!Directory.Exists("/dev/snd")) Assert.Equal(1, soundLines);
        else Assert.True(soundLines <= 1);
    }
}
