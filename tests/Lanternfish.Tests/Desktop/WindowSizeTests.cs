using Lanternfish.Desktop;

namespace Lanternfish.Tests.Desktop;

public class WindowSizeTests
{
    [Theory]
    [InlineData(1080, 1920, 1366, 768, 367, 652)]    // a laptop screen: the 960 high window would hide the title's buttons
    [InlineData(1080, 1920, 1920, 1080, 516, 918)]
    [InlineData(1080, 1920, 2560, 1440, 540, 960)]   // room enough: the preferred size
    [InlineData(1536, 2048, 768, 1366, 652, 869)]    // a portrait monitor: its width is the limit
    [InlineData(1125, 2436, 0, 0, 443, 960)]         // a monitor of unknown size
    public void The_first_window_fits_its_monitor_in_the_games_shape(int vw, int vh, int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowSize.First(vw, vh, mw, mh));
        Assert.True(h <= 960 && (mh == 0 || h <= mh * 0.85) && (mw == 0 || w <= mw * 0.85));
    }
}
