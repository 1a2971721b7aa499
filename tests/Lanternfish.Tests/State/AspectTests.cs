/*
 * Checks how GetAspect sorts the host's screen size into three shape classes. Each is decided by
 * the long side over the short side, so turning the screen changes nothing, and a size with a zero
 * or negative side belongs to none.
 */
using Lanternfish.Engine.Host;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.State;

public class AspectTests
{
    [Theory]
    [InlineData(1024, 768, true, false, false)]
    [InlineData(768, 1024, true, false, false)]
    [InlineData(1536, 2048, true, false, false)]
    [InlineData(1080, 2160, false, true, true)]
    [InlineData(2160, 1080, false, true, true)]
    [InlineData(1125, 2436, false, true, false)]
    [InlineData(1080, 1920, false, false, false)]
    [InlineData(1200, 1560, false, false, false)]   // exactly 1.3: the bounds are exclusive
    [InlineData(1000, 2300, false, false, false)]   // exactly 2.3
    [InlineData(0, 1920, false, false, false)]
    [InlineData(1080, 0, false, false, false)]
    [InlineData(-5, -10, false, false, false)]
    public void A_screen_size_falls_into_its_shape_classes(int w, int h, bool is34, bool is919, bool is12)
    {
        // GetAspect takes no size and reads the current host's. The classes overlap: 2160/1080 =
        // 2.0 is both 9:19 and 1:2, while 2436/1125 ≈ 2.17 is only 9:19.
        using var host = new HeadlessHost(screenWidth: w, screenHeight: h);
        var a = new GetAspect();
        Assert.Equal((is34, is919, is12), (a.CheckAspect34(), a.CheckAspect919(), a.CheckAspect12()));
    }
}
