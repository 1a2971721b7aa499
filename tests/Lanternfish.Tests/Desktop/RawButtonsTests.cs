/*
 * Sends a real click to the display with xdotool and checks that RawButtons reports its press and
 * its release, in that order.
 */
using System.Diagnostics;
using Lanternfish.Desktop;

namespace Lanternfish.Tests.Desktop;

public class RawButtonsTests
{
    [DisplayFact]
    public void A_click_with_no_time_between_press_and_release_arrives_as_both_edges()
    {
        using var raw = RawButtons.Open(out var why);
        Assert.True(raw is not null, why);
        // Drops edges from before the click.
        raw!.Drain();
        using (var p = Process.Start(new ProcessStartInfo("xdotool", "click 1") { UseShellExecute = false })!) p.WaitForExit();
        var edges = new List<ButtonEdge>();
        var sw = Stopwatch.StartNew();
        // The two edges may come in separate drains; after 3 s the check runs on whatever came.
        while (edges.Count < 2 && sw.ElapsedMilliseconds < 3000)
        {
            edges.AddRange(raw.Drain());
            Thread.Sleep(10);
        }
        Assert.Equal([ButtonEdge.Press, ButtonEdge.Release], edges);
    }
}
