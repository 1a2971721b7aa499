using System.Text.RegularExpressions;
using Lanternfish.Game.DevTools;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;

namespace Lanternfish.Tests.Content;

public sealed class ContentCheckTests : IDisposable
{
    public ContentCheckTests() => ApplicationController.ResetForTests();

    public void Dispose()
    {
        DataSheets.AssetsRoot = null;
        ApplicationController.ResetForTests();
    }

    private static ContentCheckResult Broken(IReadOnlyList<string>? registry = null) => ContentCheck.Run(new ContentCheckOptions
    {
        AssetsRoot = ScreenScene.Fixture("ContentBroken"),
        RegistryPaths = registry ?? ["Door", "Door/Knob"],
        CodeScreens = [(750, "code: game start")],
    });

    [Fact]
    public void The_shipped_assets_pass()
    {
        var result = ContentCheck.Run();
        Assert.True(result.Clean, string.Join("\n", result.Errors));
    }

    [Fact]
    public void The_entrance_hall_is_complete_and_only_other_areas_screens_are_missing()
    {
        var result = ContentCheck.Run();
        // While the other areas are being written, the only errors allowed are their screens that ours lead to.
        var other = new Regex(@"^screen (\d+): no (template|camera row)");
        var left = result.Errors.Where(e => other.Match(e) is not { Success: true } m || int.Parse(m.Groups[1].Value) is >= 600 and < 800).ToList();
        Assert.True(left.Count == 0, string.Join("\n", left));
        Assert.True(result.Screens >= 37, result.Summary);
    }

    [Fact]
    public void Every_fault_of_the_broken_fixture_is_reported_at_once()
    {
        var result = Broken();
        var errors = string.Join("\n", result.Errors);

        // A screen named by a field with no template and no camera row.
        Assert.Contains(result.Errors, e => e.StartsWith("screen 751: no template \"Screen/Screen751\"") && e.Contains("ScreenController.m_LeftScreenNo"));
        Assert.Contains(result.Errors, e => e.StartsWith("screen 751: no camera row"));
        // A screen with a template but no camera row; a camera row with no template.
        Assert.Contains(result.Errors, e => e.StartsWith("screen 752: no camera row"));
        Assert.DoesNotContain(result.Errors, e => e.StartsWith("screen 752: no template"));
        Assert.Contains(result.Errors, e => e.StartsWith("screen 753: no template") && e.Contains("Data/RoomCameraPos: row 753"));
        // A second row for one screen would be ignored without a word.
        Assert.Contains(result.Errors, e => e == "Data/RoomCameraPos: screen 753 has more than one camera row");
        // Event numbers outside the flag table, in a plain field and in a list.
        Assert.Contains(result.Errors, e => e.Contains("Screen750/Spot: ScreenButton.m_ChangeScreenEventNo: event 120 is outside 0 to 99"));
        Assert.Contains(result.Errors, e => e.Contains("ScreenController.m_OnSwitchEventNo: event -1 is outside"));
        // A tag nobody has is an error; a known one is fine; one of a subsystem not built yet is a warning.
        Assert.Contains(result.Errors, e => e.Contains("ScreenButton.m_SendTag: sends to tag \"Nobody\""));
        Assert.DoesNotContain("KnownController", errors);
        Assert.Contains(result.Warnings, w => w.StartsWith("tag \"SlotController\": not built yet"));
        // A registry path that does not resolve under the room root.
        Assert.Contains(result.Errors, e => e.Contains("room registry: path \"Door/Knob\" finds nothing"));
        Assert.DoesNotContain(result.Errors, e => e.Contains("path \"Door\" "));
        // A template with a broken reference.
        Assert.Contains(result.Errors, e => e.Contains("Screen/Screen752.json") && e.Contains("\"Gone\""));

        Assert.False(result.Clean);
        Assert.Equal(10, result.Errors.Count);
    }

    [Fact]
    public void Without_a_registry_table_the_check_says_it_skipped_the_paths_and_the_command_exits_1()
    {
        var output = new StringWriter();
        var code = ContentCheck.RunCommand(output, new ContentCheckOptions { AssetsRoot = ScreenScene.Fixture("ContentBroken"), RegistryPaths = null });
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, code);
        Assert.Contains("warning: room registry paths: not checked", lines);
        Assert.StartsWith("content check: ", lines[^1]);
        Assert.All(lines[..^1], l => Assert.Matches("^(error|warning): ", l));
    }

    [Fact]
    public void A_clean_folder_passes()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lanternfish-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "Screen"));
            Directory.CreateDirectory(Path.Combine(dir, "Data"));
            File.WriteAllText(Path.Combine(dir, "Scenes", "title.json"), """{ "objects": [ { "name": "Room", "tag": "RoomController", "children": [ { "name": "Door" } ] } ] }""");
            File.WriteAllText(Path.Combine(dir, "Screen", "Screen750.json"), """
                { "name": "Screen750", "rect": {}, "components": [ { "type": "ScreenController", "fields": { "m_BackScreenNo": 750, "m_OnMoveEndSendRC": true } } ] }
                """);
            File.WriteAllLines(Path.Combine(dir, "Data", "RoomCameraPos.csv"),
                ["screen,posx,posy,posz,rotatex,rotatey,rotatez,fov,fov919,fov12", "1,0,0,0,0,0,0,60,68,0", "9,0,0,0,0,0,0,60,68,0", "750,0,0,0,0,0,0,60,68,0"]);
            var output = new StringWriter();
            var code = ContentCheck.RunCommand(output, new ContentCheckOptions { AssetsRoot = dir, RegistryPaths = ["Door"], CodeScreens = [(750, "code")] });
            Assert.True(code == 0, output.ToString());
            Assert.Equal("content check: 0 errors, 0 warnings (2 templates, 1 screens, 3 camera rows)", output.ToString().Trim());
        }
        finally { Directory.Delete(dir, true); }
    }
}
