using Lanternfish.Game.DevTools;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;

namespace Lanternfish.Tests.Content;

/// <summary>The room's scene rules of the content check, each shown on a copy of the café's data broken in one place.</summary>
public sealed class RoomSceneRulesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanternfish-scene-rules-" + Guid.NewGuid().ToString("N"));

    public RoomSceneRulesTests()
    {
        ApplicationController.ResetForTests();
        foreach (var d in Directory.EnumerateDirectories(ScreenScene.RepoAssets, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_dir, Path.GetRelativePath(ScreenScene.RepoAssets, d)));
        foreach (var f in Directory.EnumerateFiles(ScreenScene.RepoAssets, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(_dir, Path.GetRelativePath(ScreenScene.RepoAssets, f)));
    }

    public void Dispose()
    {
        DataSheets.AssetsRoot = null;
        ApplicationController.ResetForTests();
        Directory.Delete(_dir, true);
    }

    private void Edit(int screen, string from, string to)
    {
        var path = Path.Combine(_dir, "Screen", $"Screen{screen}.json");
        var text = File.ReadAllText(path);
        Assert.True(text.Contains(from, StringComparison.Ordinal), $"screen {screen} has no {from}");
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    private List<string> RoomErrors() =>
        ContentCheck.Run(new ContentCheckOptions { AssetsRoot = _dir }).Errors;

    [Fact]
    public void Each_scene_rule_of_the_room_names_the_screen_that_breaks_it()
    {
        Assert.Empty(RoomErrors());

        // The sea wall's screen no longer stores the wall's event itself.
        Edit(181, "\"m_OnSaveEvent\": true,", "\"m_OnSaveEvent\": false,");
        // The treasure box's lid opens from a screen that is no cinema.
        Edit(134, "\"m_OnCinema\": true,", "\"m_OnCinema\": false,");
        // The eel tank's hotspot fires a command that changes screen later.
        Edit(715, "\"m_SendMessage\": \"HikkomuChinAnago\"", "\"m_SendMessage\": \"OpenEntGate\"");
        // The dolphin's bell cover is no longer faded in the sea wall's sequence.
        Edit(185, "\"m_OnMoveEndSendMessage\": \"UnDispYobirinIrukaCover\"", "\"m_OnMoveEndSendMessage\": \"DispAnkoLight\"");
        // The stove no longer hops on once the iron is closed.
        Edit(910, "\"m_OnSwitchScreen\": true,", "\"m_OnSwitchScreen\": false,");

        var errors = RoomErrors();
        string[] expected =
        [
            "Screen/Screen181.json: Screen181: ScreenController.m_OnMoveEndSendMessage: \"OpenWallUmi\" must come after event 57 is stored",
            "Screen/Screen134.json: Screen134: ScreenController.m_OnMoveEndSendMessage: \"OpenTakarabakoFuta\" opens screen 132 later, but this screen is no cinema",
            "Screen/Screen715.json: Screen715/FeedingHatch: SendMessageButton.m_SendMessage: \"OpenEntGate\" opens screen 600 later, and nothing holds the player under cinema",
            "Screen/Screen181.json: the sea wall's sequence (181 → 500 → 185) never fires \"UnDispYobirinIrukaCover\"",
            "Screen/Screen910.json: after a restart with event 70 set and 71 not, the stove leads 910 and stops there",
        ];
        foreach (var e in expected) Assert.True(errors.Any(x => x.StartsWith(e, StringComparison.Ordinal)), e + "\n\n" + string.Join("\n", errors));
        Assert.Equal(expected.Length, errors.Count);
    }

    [Fact]
    public void The_stove_must_not_lead_into_the_baking_again_once_the_making_of_was_shown()
    {
        // The hop's way past the baking taken away: with event 71 set it would bake again.
        Edit(914, "\"m_OnSwitchScreenNo\": 916", "\"m_OnSwitchScreenNo\": 911");
        var errors = RoomErrors();
        Assert.Equal(["Screen/Screen910.json: once event 71 is set the stove still leads into the baking (910 → 914 → 911 → 912 → 913 → 915 → 925)"], errors);
    }

    [Fact]
    public void A_command_that_starts_cinema_itself_may_come_from_anywhere()
    {
        Assert.True(ChangesScreenLaterAttribute.OfRoomCommands["OpenUmiKeyBoxFuta"].StartsCinema);
        Edit(182, "\"m_OnCinema\": true,", "\"m_OnCinema\": false,");
        Assert.Empty(RoomErrors());
    }
}
