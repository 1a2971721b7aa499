/*
 * Checks the content rule that guards the dolphin's screens by writing a tiny assets tree into a
 * temporary folder and running ContentCheck over it. The tree mixes links and screens that obey
 * the rule with ones that break it, and the test compares the exact error texts. The helpers build
 * the JSON by pasting raw field text into templates, so their arguments must be valid JSON
 * fragments. ApplicationController and DataSheets hold static state, which is reset around the
 * test.
 */
using Lanternfish.Game.DevTools;
using Lanternfish.Game.State;

namespace Lanternfish.Tests.Content;

public sealed class DolphinScreensRuleTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lanternfish-dolphin-").FullName;

    public DolphinScreensRuleTests() => ApplicationController.ResetForTests();

    public void Dispose()
    {
        Directory.Delete(_dir, true);
        DataSheets.AssetsRoot = null;
        ApplicationController.ResetForTests();
    }

    /// <summary>
    /// Both strings go into the JSON unquoted: controller is a list of fields, hotspots a
    /// comma-separated list of objects. The Screen folder must already exist, since WriteAllText
    /// does not create it.
    /// </summary>
    private void Screen(int n, string controller, string hotspots = "")
    {
        File.WriteAllText(Path.Combine(_dir, "Screen", $"Screen{n}.json"), $$"""
            { "name": "Screen{{n}}", "rect": {}, "components": [ { "type": "ScreenController", "fields": { {{controller}} } } ],
              "children": [ {{hotspots}} ] }
            """);
    }

    /// <summary>
    /// The rule text follows the target number directly, so a non-empty rule must begin with a
    /// comma.
    /// </summary>
    private static string Hotspot(string name, int target, string rule = "") => $$"""
        { "name": "{{name}}", "rect": {}, "components": [ { "type": "ScreenButton", "fields": { "m_ScreenNo": {{target}} {{rule}} } } ] }
        """;

    private const string StartsLoop = "\"m_BackScreenNo\": 501, \"m_OnMoveStartSendMessageObj\": true, \"m_OnMoveStartSendTag\": \"RoomController\", \"m_OnMoveStartSendMessage\": \"DispIrukaHintLoop\"";

    [Fact]
    public void The_dolphins_screens_start_its_loop_and_are_reached_only_while_it_is_there()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_dir, "Screen"));
        Directory.CreateDirectory(Path.Combine(_dir, "Data"));
        File.WriteAllText(Path.Combine(_dir, "Scenes", "title.json"), """{ "objects": [ { "name": "Room", "tag": "RoomController" } ] }""");
        const string gated = ", \"m_OnEnableMultiEvent\": true, \"m_EnableMultiEventFromNo\": 77, \"m_EnableMultiEventToNo\": 78";
        // Dolphin carries the exact gate and passes, while Sea has none. Late targets the harmless
        // 501 but switches to 592 on event 5, and its gate ends at 79 instead of 78, so it is
        // reported too.
        Screen(501, "\"m_BackScreenNo\": 501", string.Join(",", Hotspot("Dolphin", 591, gated), Hotspot("Sea", 593),
            Hotspot("Late", 501, ", \"m_OnChangeScreenForEvent\": true, \"m_ChangeScreenEventNo\": 5, \"m_ChangeScreenNo\": 592" + gated.Replace("78", "79"))));
        // These two hotspots have no gate yet are not expected among the errors: they start from a
        // screen of the dolphin's own.
        Screen(591, StartsLoop, string.Join(",", Hotspot("Close", 592), Hotspot("Bubbles", 593)));
        // Has no loop message, which gives the "does not start its bubble loop" error.
        Screen(592, "\"m_BackScreenNo\": 591");
        // The only 501 in StartsLoop is the back screen, so this sends 593 back to 591 and keeps
        // the message fields.
        Screen(593, StartsLoop.Replace("501", "591"));
        // A move button's target, not a hotspot, leads to 592 here, and is refused outright.
        Screen(600, "\"m_LeftScreenNo\": 592");
        File.WriteAllLines(Path.Combine(_dir, "Data", "RoomCameraPos.csv"),
            new[] { "screen,posx,posy,posz,rotatex,rotatey,rotatez,fov,fov919,fov12", "1,0,0,0,0,0,0,60,68,0", "9,0,0,0,0,0,0,60,68,0" }
                .Concat(new[] { 501, 591, 592, 593, 600 }.Select(n => $"{n},0,0,0,0,0,0,60,68,0")));

        var result = ContentCheck.Run(new ContentCheckOptions
        {
            AssetsRoot = _dir, RegistryPaths = null, CodeScreens = [], SkipRules = [typeof(FontsRule), typeof(SoundFilesRule)],
        });
        // Other rules may complain about so small a tree, so only this rule's texts are kept;
        // ordinal order puts Late before Sea.
        var dolphin = result.Errors.Where(e => e.Contains("dolphin's screen")).Order(StringComparer.Ordinal).ToList();
        Assert.Equal([
            "Screen/Screen501.json: Screen501/Late: ScreenButton.m_OnEnableMultiEvent: leads to the dolphin's screen 592: open it only between events 77 and 78 (m_OnEnableMultiEvent, from 77 to 78)",
            "Screen/Screen501.json: Screen501/Sea: ScreenButton.m_OnEnableMultiEvent: leads to the dolphin's screen 593: open it only between events 77 and 78 (m_OnEnableMultiEvent, from 77 to 78)",
            "Screen/Screen592.json: the dolphin's screen does not start its bubble loop on arrival (m_OnMoveStartSendMessage \"DispIrukaHintLoop\" to \"RoomController\"): after a restart its clue would be gone",
            "Screen/Screen600.json: Screen600: ScreenController.m_LeftScreenNo: leads to the dolphin's screen 592 whether the dolphin is there or not: go there by a hotspot open only between events 77 and 78",
        ], dolphin);
    }
}
