/*
 * Instantiates the board and zoom view templates, one per test case, in a hub scene of 1125 by
 * 2436 pixels and lists the graphics that cross the canvas's left or right edge. The template
 * paths come from LabelContrastTests, so a panel listed there is measured here too.
 */
using Lanternfish.Engine;

namespace Lanternfish.Tests.Ui;

public sealed class BoardFitTests
{
    public static TheoryData<string> BoardsAndViews()
    {
        var data = new TheoryData<string>();
        foreach (string p in LabelContrastTests.Panels())
            if (p.StartsWith("Board/", StringComparison.Ordinal)) data.Add(p);
        foreach (string p in LabelContrastTests.ZoomViews()) data.Add(p);
        return data;
    }

    /// <summary>Every picture and label of every board and close-up lies within the width of the narrowest screen shape (9:19.5).</summary>
    [Theory]
    [MemberData(nameof(BoardsAndViews))]
    public void Every_part_of_a_board_stays_on_the_narrowest_screen(string panel)
    {
        using var s = new HubScene(1125, 2436);
        var template = s.World.Service<AssetDatabase>().LoadRequired<Template>(panel);
        var board = TemplateLoader.Instantiate(template, s.Obj("UI/Canvas/BoardParent").Transform);
        var width = s.Obj("UI/Canvas").Rect!.SizeDelta.X;
        var outside = new List<string>();
        // Inactive children are measured as well, so a part that is hidden at first cannot slip
        // past.
        foreach (var g in board.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            if (g.GameObject == board) continue;   // the screen-wide dim
            var r = g.CanvasRect;
            // Half a unit of slack is allowed on either side: a left edge at -0.4 passes, one at
            // -0.6 is reported.
            if (r.X < -0.5f || r.XMax > width + 0.5f) outside.Add($"{g.GameObject.Transform.Path}: {r.X:0} to {r.XMax:0}");
        }
        Assert.True(outside.Count == 0, $"{panel} on a screen {width:0} units wide:\n" + string.Join("\n", outside));
    }
}
