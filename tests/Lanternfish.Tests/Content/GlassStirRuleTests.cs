/*
 * Writes a small asset folder of one scene and five screens, then runs the content check on it
 * with GlassStirRule as the one ContentRule left on. Screens 266 to 269 stand for glasses 1 to 4,
 * two set up correctly and two not. The errors that come back must match a fixed list by their
 * opening words.
 */
using Lanternfish.Game.DevTools;
using Lanternfish.Tests.Engine;

namespace Lanternfish.Tests.Content;

public sealed class GlassStirRuleTests
{
    /// <summary>
    /// Doubled braces take the arguments here and single ones are plain JSON. The children text
    /// goes in straight after the components array, so it has to bring its own leading comma.
    /// </summary>
    private static string Screen(int no, string fields, string children = "") =>
        $$"""{ "name": "Screen{{no}}", "rect": {}, "components": [ { "type": "ScreenController", "fields": { {{fields}} } } ]{{children}} }""";

    [Fact]
    public void Each_glass_must_be_stirred_at_a_move_end_of_a_screen_that_stored_its_flag_on_arrival()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("Scenes"));
        Directory.CreateDirectory(dir.File("Screen"));
        File.WriteAllText(dir.File("Scenes/title.json"), """{ "objects": [ { "name": "Room", "tag": "RoomController" } ] }""");
        File.WriteAllText(dir.File("Screen/Screen265.json"), """{ "name": "Screen265", "rect": {}, "components": [ { "type": "Screen265" } ] }""");
        // Stops just before the value, so each screen adds its own quoted message name.
        const string stir = "\"m_OnMoveEndSendMessageObj\": true, \"m_OnMoveEndSendRC\": true, \"m_OnMoveEndSendMessage\": ";
        // Glass 1 as it should be; glass 2 stores another glass's flag; glass 3 stirs on arrival and from a hotspot.
        File.WriteAllText(dir.File("Screen/Screen266.json"), Screen(266, "\"m_OnSaveEvent\": true, \"m_SaveEventNo\": 24, " + stir + "\"KakimazeruGlass1\""));
        // Glass n goes with event 23 + n, so glass 2 needs 25. Storing 24 costs two errors: one
        // for the screen, and one because a rejected stir does not count as stirring glass 2.
        File.WriteAllText(dir.File("Screen/Screen267.json"), Screen(267, "\"m_OnSaveEvent\": true, \"m_SaveEventNo\": 24, " + stir + "\"KakimazeruGlass2\""));
        File.WriteAllText(dir.File("Screen/Screen268.json"), Screen(268,
            "\"m_OnSaveEvent\": true, \"m_SaveEventNo\": 26, \"m_OnMoveStartSendMessageObj\": true, \"m_OnMoveStartSendTag\": \"RoomController\", \"m_OnMoveStartSendMessage\": \"KakimazeruGlass3\"",
            """, "children": [ { "name": "Spot", "rect": {}, "components": [ { "type": "SendMessageButton", "fields": { "m_OnRoomController": true, "m_SendMessage": "KakimazeruGlass3" } } ] } ]"""));
        // Glass 4's flag is second of two.
        File.WriteAllText(dir.File("Screen/Screen269.json"), Screen(269,
            "\"m_OnSaveEvent\": true, \"m_SaveEventNo\": 1, \"m_OnSaveEvent2\": true, \"m_SaveEventNo2\": 27, " + stir + "\"KakimazeruGlass4\""));

        // Found by reflection, so a rule added to that assembly later is skipped here without an
        // edit.
        var others = typeof(ContentRule).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(ContentRule)) && t != typeof(GlassStirRule)).ToList();
        var result = ContentCheck.Run(new ContentCheckOptions { AssetsRoot = dir.Path, SkipRules = others });

        string[] expected =
        [
            "Screen/Screen267.json: Screen267: ScreenController.m_OnMoveEndSendMessage: stirs glass 2 but does not store event 25 on arrival",
            "Screen/Screen268.json: Screen268: ScreenController.m_OnMoveStartSendMessage: \"KakimazeruGlass3\" must be sent at a screen's move end",
            "Screen/Screen268.json: Screen268/Spot: SendMessageButton.m_SendMessage: \"KakimazeruGlass3\" must be sent at a screen's move end",
            "glass riddle: no screen stirs glass 2",
            "glass riddle: no screen stirs glass 3",
        ];
        var ours = result.Errors.Where(e => e.Contains("Kakimazeru") || e.Contains("glass")).ToList();
        // No expected text is the start of another, so an equal count plus a match for each leaves
        // no room for an extra error.
        Assert.Equal(expected.Length, ours.Count);
        foreach (var e in expected) Assert.Contains(ours, x => x.StartsWith(e, StringComparison.Ordinal));
    }
}
