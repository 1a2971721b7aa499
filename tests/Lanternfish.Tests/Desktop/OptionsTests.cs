/*
 * Checks Options.Parse on argument lists alone: what it refuses with an OptionsException, which
 * virtual screen each aspect gives, and how values are read.
 */
using Lanternfish.Desktop;

namespace Lanternfish.Tests.Desktop;

public class OptionsTests
{
    /// <summary>
    /// Each row is one whole command line. The last two rows have no value: one is an unknown flag,
    /// the other a known flag with its value missing.
    /// </summary>
    [Theory]
    [InlineData("--aspect", "4:3")]
    [InlineData("--window", "12x")]
    [InlineData("--window", "0x0")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--screenshot-after", "soon")]
    [InlineData("--frobnicate")]
    [InlineData("--data-dir")]
    public void Bad_flags_and_values_are_refused(params string[] args) =>
        Assert.Throws<OptionsException>(() => Options.Parse(args));

    [Fact]
    public void Every_aspect_flag_picks_its_virtual_screen()
    {
        // Without the flag the screen is 1080x1920.
        Assert.Equal((1080, 1920), Options.Parse([]).VirtualScreen);
        Assert.Equal((1536, 2048), Options.Parse(["--aspect", "3:4"]).VirtualScreen);
        Assert.Equal((1125, 2436), Options.Parse(["--aspect", "9:19.5"]).VirtualScreen);
        Assert.Equal((1080, 2160), Options.Parse(["--aspect", "1:2"]).VirtualScreen);
    }

    [Fact]
    public void Values_are_read()
    {
        // One command line carries several flags, so this also shows that each takes only its own
        // value and that --debug takes none.
        var o = Options.Parse(["--data-dir", "/tmp/x", "--window", "540x960", "--screenshot", "a.png", "--screenshot-after", "2.5", "--debug"]);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(540, o.WindowWidth);
        Assert.Equal(960, o.WindowHeight);
        Assert.Equal(2.5, o.ScreenshotAfter);
        Assert.True(o.Debug);
    }
}
