/*
 * Runs ContentCheck over the default assets, over a fixture full of deliberate faults and over a
 * small folder written on the spot, and compares its errors, warnings and summary with fixed
 * texts. The fixture is checked once and the result shared through a static field. The theory
 * looks up one error per row of NewFaults, while a later fact accounts for the whole error list,
 * so a fault added to the fixture needs an entry in one of the two tables as well. The constructor
 * and Dispose reset process-wide state around each test.
 */
using System.Text.RegularExpressions;
using Lanternfish.Engine;
using Lanternfish.Game.DevTools;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;

namespace Lanternfish.Tests.Content;

/// <summary>Receives what the broken fixture's screen sends to its known controller.</summary>
public sealed class PingReceiver : Component
{
    /// <summary>
    /// The body is empty because the tests only ask whether a receiver exists. The class name
    /// appears in the expected error "(Known: PingReceiver)", so renaming the class or the method
    /// means changing the expected texts too.
    /// </summary>
    public void Ping() { }
}

/// <summary>A room that already receives a message the list of receivers still to come names.</summary>
public sealed class EarlyRoom : Component
{
    /// <summary>
    /// This pairs with the FireKonro entry of FixtureStillToCome. Being both listed and present is
    /// the fault that the "listed but built" row expects.
    /// </summary>
    public void FireKonro() { }
}

public sealed class ContentCheckTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so this reset runs before
    /// every one of them and Dispose runs after it.
    /// </summary>
    public ContentCheckTests() => ApplicationController.ResetForTests();

    public void Dispose()
    {
        // The root is static and outlives the test. Clearing it keeps a later test from reading
        // sheets out of a fixture or a temporary folder that is already deleted.
        DataSheets.AssetsRoot = null;
        ApplicationController.ResetForTests();
    }

    /// <summary>
    /// Static because an instance field would be lost between theory rows, and the check would then
    /// run again for each of them. The plain ??= needs no lock, since xUnit runs the tests of one
    /// class one after another.
    /// </summary>
    private static ContentCheckResult? _broken;

    /// <summary>The broken fixture's result, read once: the check does not change the fixture.</summary>
    private static ContentCheckResult Broken() => _broken ??= ContentCheck.Run(new ContentCheckOptions
    {
        AssetsRoot = ScreenScene.Fixture("ContentBroken"),
        RegistryPaths = ["Door", "Door/Knob"],
        CodeScreens = [(750, "code: game start")],
        // The fixture has no text table.
        SkipRules = [typeof(FontsRule)],
        ExpectedReceivers = FixtureStillToCome,
    });

    /// <summary>The fixture's own receivers still to come: one its room already has, one its screen sends, one code sends.</summary>
    private static readonly ExpectedReceiver[] FixtureStillToCome =
    [
        new("RoomController", "FireKonro", "the room script"),
        new("SlotController", "MoveLever", "the room's props: the slot machine"),
        new("ItemController", "InitItemProc", "the inventory"),
    ];

    [Fact]
    public void The_shipped_assets_pass()
    {
        // No options are given, so this run uses the defaults for the assets root, the registry
        // paths and the list of expected receivers. The errors become the assertion message, so a
        // failure shows all of them together.
        var result = ContentCheck.Run();
        Assert.True(result.Clean, string.Join("\n", result.Errors));
    }

    [Fact]
    public void The_entrance_hall_is_complete_and_only_other_areas_screens_are_missing()
    {
        var result = ContentCheck.Run();
        // While the other areas are being written, the only errors allowed are their screens that ours lead to.
        var other = new Regex(@"^screen (\d+): no (template|camera row)");
        // Keeps an error if it is not about a missing template or camera row, or if its screen
        // number lies in 600 to 799. So "screen 912: no camera row" is dropped, while "screen 640:
        // no camera row" stays and fails the test. The number is parsed only when the pattern
        // matched, because || stops at the first true side.
        var left = result.Errors.Where(e => other.Match(e) is not { Success: true } m || int.Parse(m.Groups[1].Value) is >= 600 and < 800).ToList();
        Assert.True(left.Count == 0, string.Join("\n", left));
        // A run that found hardly any screens could also leave the filtered list empty. This floor
        // makes sure the screens were really read.
        Assert.True(result.Screens >= 37, result.Summary);
    }

    /// <summary>The faults of the broken fixture found before the message and field-role rules.</summary>
    private static readonly string[] EarlierFaults =
    [
        // A screen named by a field with no template and no camera row.
        "screen 751: no template \"Screen/Screen751\" (named by Screen/Screen750.json: Screen750: ScreenController.m_LeftScreenNo)",
        "screen 751: no camera row",
        // A screen with a template but no camera row; a camera row with no template.
        "screen 752: no camera row",
        "screen 753: no template \"Screen/Screen753\" (named by Data/RoomCameraPos: row 753)",
        // A second row for one screen would be ignored without a word.
        "Data/RoomCameraPos: screen 753 has more than one camera row",
        // Event numbers outside the flag table, in a plain field and in a list.
        "Screen/Screen750.json: Screen750/Spot: ScreenButton.m_ChangeScreenEventNo: event 120 is outside 0 to 99",
        "Screen/Screen750.json: Screen750: ScreenController.m_OnSwitchEventNo[1]: event -1 is outside 0 to 99",
        // A tag nobody has.
        "Screen/Screen750.json: Screen750/Spot: ScreenButton.m_SendMessage: sends \"Ping\" to tag \"Nobody\", which no object",
        // A registry path that does not resolve under the room root.
        "room registry: path \"Door/Knob\" finds nothing",
        // A template with a broken reference.
        "Screen/Screen752.json: Screen752/Spot: Button.OnClick[0].target: reference \"Gone\" names no object",
    ];

    /// <summary>One case per new kind of fault, and per shape of screen field.</summary>
    public static readonly TheoryData<string, string> NewFaults = new()
    {
        { "misspelt message", "Screen/Screen760.json: Screen760: ScreenController.m_OnMoveStartSendMessage: sends \"Pnig\" to \"KnownController\", but nothing there receives it (Known: PingReceiver)" },
        { "button method", "Main/BadButton.json: BadButton: Button.OnClick[0].method: \"OnScreenButon\" has no receiver on \".\"" },
        { "listed but built", "not built yet: \"FireKonro\" to \"RoomController\" is listed as still to come (the room script), but Room: EarlyRoom receives it now" },
        { "event", "Screen/Screen760.json: Screen760: ScreenController.m_SaveEventNo: event 100 is outside 0 to 99" },
        { "event in a list", "Screen/Screen760.json: Screen760: ScreenController.m_OnSwitchBeforeEventNo[1]: event 150 is outside 0 to 99" },
        { "event of a back button", "Screen/Screen760.json: Screen760/Back: BackButton.m_EventNo: event 101 is outside 0 to 99" },
        { "event in a list of records", "Main/Placed.json: Placed: RoomController.setItemInfo[1].eventNo: event 200 is outside 0 to 99" },
        { "item", "Screen/Screen760.json: Screen760/Spot: ScreenButton.m_ItemNo: item 32 is not an item (0 to 31)" },
        { "item below", "Screen/Screen760.json: Screen760/Spot: ScreenButton.m_UseItemNo: item -1 is not an item (0 to 31)" },
        { "m_LeftScreenNo", "screen 9101: no template \"Screen/Screen9101\" (named by Screen/Screen760.json: Screen760: ScreenController.m_LeftScreenNo)" },
        { "m_RightScreenNo", "screen 9102: no template \"Screen/Screen9102\" (named by Screen/Screen760.json: Screen760: ScreenController.m_RightScreenNo)" },
        { "m_BackScreenNo", "screen 9103: no template \"Screen/Screen9103\" (named by Screen/Screen760.json: Screen760: ScreenController.m_BackScreenNo)" },
        { "m_EventBackScreenNo", "screen 9104: no template \"Screen/Screen9104\" (named by Screen/Screen760.json: Screen760: ScreenController.m_EventBackScreenNo)" },
        { "m_OnMoveEndChangeScreenNo", "screen 9105: no template \"Screen/Screen9105\" (named by Screen/Screen760.json: Screen760: ScreenController.m_OnMoveEndChangeScreenNo)" },
        { "m_OnSwitchScreenNo", "screen 9106: no template \"Screen/Screen9106\" (named by Screen/Screen760.json: Screen760: ScreenController.m_OnSwitchScreenNo)" },
        { "m_OnSwitchBeforeEventScreenNo", "screen 9107: no template \"Screen/Screen9107\" (named by Screen/Screen760.json: Screen760: ScreenController.m_OnSwitchBeforeEventScreenNo)" },
        { "list of screens", "screen 9108: no template \"Screen/Screen9108\" (named by Screen/Screen760.json: Screen760: ScreenController.m_IgnoreMoveCameraScreen[1])" },
        { "m_ScreenNo", "screen 9111: no template \"Screen/Screen9111\" (named by Screen/Screen760.json: Screen760/Spot: ScreenButton.m_ScreenNo)" },
        { "m_ChangeScreenNo", "screen 9112: no template \"Screen/Screen9112\" (named by Screen/Screen760.json: Screen760/Spot: ScreenButton.m_ChangeScreenNo)" },
        { "m_ChangeScreenNo2", "screen 9113: no template \"Screen/Screen9113\" (named by Screen/Screen760.json: Screen760/Spot: ScreenButton.m_ChangeScreenNo2)" },
        { "m_ChangeScreenNo3", "screen 9114: no template \"Screen/Screen9114\" (named by Screen/Screen760.json: Screen760/Spot: ScreenButton.m_ChangeScreenNo3)" },
        { "m_UseItemScreenNo", "screen 9115: no template \"Screen/Screen9115\" (named by Screen/Screen760.json: Screen760/Spot: ScreenButton.m_UseItemScreenNo)" },
        { "back button's m_ScreenNo", "screen 9121: no template \"Screen/Screen9121\" (named by Screen/Screen760.json: Screen760/Back: BackButton.m_ScreenNo)" },
        { "back button's m_EventScreenNo", "screen 9122: no template \"Screen/Screen9122\" (named by Screen/Screen760.json: Screen760/Back: BackButton.m_EventScreenNo)" },
        { "missing sound", "Sounds/sounds.json: effects[0]: asset \"Sounds/missing\" not found" },
        { "unreadable sound", "Sounds/sounds.json: sources[0]: asset \"Sounds/broken\": cannot read Sounds/broken.wav" },
        { "missing music", "Sounds/sounds.json: music[0]: asset \"Music/theme\" not found" },
        { "set-item change", "Screen/Screen760.json: Screen760/SetItem: SetItemButton.m_ChangeItem: a set-item hotspot cannot change item 10 into 29" },
        { "pick-up enable twice", "Screen/Screen760.json: Screen760/PickUp: GetItemButton.m_OnDelayEnable: a pick-up hotspot with an enable event (event 64) takes no delayed enable" },
        { "clip field", "Sounds/sounds.json: \"PlayOther\" names the clip field m_NoSuchSound, which AudioMixerController does not have" },
    };

    [Theory]
    [MemberData(nameof(NewFaults))]
    public void Each_new_kind_of_fault_of_the_broken_fixture_is_reported(string kind, string error)
    {
        // Each row shares the cached result, so a row costs only a search through the list.
        var result = Broken();
        // The row text need only be the start of an error, so it may stop before wording that is
        // not under test. The comparison is ordinal, which makes case and punctuation count.
        Assert.True(result.Errors.Any(e => e.StartsWith(error, StringComparison.Ordinal)),
            $"{kind}: no error starting \"{error}\" among\n{string.Join("\n", result.Errors)}");
    }

    [Fact]
    public void Every_fault_of_the_broken_fixture_is_reported_at_once_and_nothing_else()
    {
        var result = Broken();
        // Column 1 of a row is the error text; column 0 is just a label for the failure message.
        // With the tables as they stand this gives 10 earlier and 30 new texts, 40 in all.
        var expected = EarlierFaults.Concat(NewFaults.Select(row => (string)row[1])).ToList();
        // A screen row each for the 9100s: the fields name screens with neither a template nor a camera row.
        var rowless = result.Errors.Where(e => Regex.IsMatch(e, @"^screen 91\d\d: no camera row")).ToList();
        // The rows name screens 9101 to 9108, 9111 to 9115 and 9121 to 9122, which is 8 + 5 + 2 =
        // 15. A new screen field in the fixture with a number in the 9100s raises this count by
        // one and needs its own "no template" row.
        Assert.Equal(15, rowless.Count);
        // Except works on sets, so it also folds identical messages into one. The counts below are
        // therefore of distinct texts.
        var other = result.Errors.Except(rowless).ToList();
        // Each remaining error must begin with or contain an expected text. Whole messages are not
        // required, because entries such as the one ending "which no object" stop partway.
        foreach (var e in other) Assert.Contains(expected, x => e.StartsWith(x, StringComparison.Ordinal) || e.Contains(x, StringComparison.Ordinal));
        // The loop above catches errors nobody expects. The equal count catches the opposite case,
        // an expected fault that went unreported and left the list short.
        Assert.Equal(expected.Count, other.Count);

        // A known receiver is fine; a listed one still to come is a warning that counts its sends.
        Assert.DoesNotContain(result.Errors, e => e.Contains("\"Ping\" to \"KnownController\""));
        // Warnings are matched whole, unlike errors, so the wording and the number of sends are
        // both fixed here. One field in the fixture sends MoveLever, hence "1 send".
        Assert.Contains("not built yet (the room's props: the slot machine): \"MoveLever\" to \"SlotController\", 1 send in scene data", result.Warnings);
        // No scene data sends this pair, so the text says "sent from code" in place of a count.
        Assert.Contains("not built yet (the inventory): \"InitItemProc\" to \"ItemController\", sent from code", result.Warnings);
        Assert.False(result.Clean);
    }

    [Fact]
    public void Without_a_registry_table_the_check_says_it_skipped_the_paths_and_the_command_exits_1()
    {
        var output = new StringWriter();
        // The fixture has errors, so the command must return 1. Setting RegistryPaths to null
        // turns the path check off and must be reported as a warning, not passed over in silence.
        var code = ContentCheck.RunCommand(output, new ContentCheckOptions
        {
            AssetsRoot = ScreenScene.Fixture("ContentBroken"), RegistryPaths = null, SkipRules = [typeof(FontsRule)],
        });
        // Trimming removes the carriage return that StringWriter leaves before each line feed on
        // Windows. Dropping empty entries makes the last element the summary line, which the index
        // ^1 below relies on.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(1, code);
        Assert.Contains("warning: room registry paths: not checked", lines);
        Assert.StartsWith("content check: ", lines[^1]);
        // Everything before the summary must carry one of the two prefixes, so no stray output can
        // slip in between.
        Assert.All(lines[..^1], l => Assert.Matches("^(error|warning): ", l));
    }

    [Fact]
    public void A_clean_folder_passes()
    {
        // The random name keeps test runs at the same time from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "lanternfish-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Scenes"));
            Directory.CreateDirectory(Path.Combine(dir, "Screen"));
            Directory.CreateDirectory(Path.Combine(dir, "Data"));
            // The Door object under the object tagged RoomController is what the registry path
            // "Door" given below resolves to.
            File.WriteAllText(Path.Combine(dir, "Scenes", "title.json"), """{ "objects": [ { "name": "Room", "tag": "RoomController", "children": [ { "name": "Door" } ] } ] }""");
            // The screen names itself as its back screen, so its one screen reference is met
            // without a second template.
            File.WriteAllText(Path.Combine(dir, "Screen", "Screen750.json"), """
                { "name": "Screen750", "rect": {}, "components": [ { "type": "ScreenController", "fields": { "m_BackScreenNo": 750, "m_OnMoveEndSendRC": true } } ] }
                """);
            // Rows 1 and 9 have no template in this folder, and still no error is expected, unlike
            // row 753 of the broken fixture. Row 750 serves the screen written above.
            File.WriteAllLines(Path.Combine(dir, "Data", "RoomCameraPos.csv"),
                ["screen,posx,posy,posz,rotatex,rotatey,rotatez,fov,fov919,fov12", "1,0,0,0,0,0,0,60,68,0", "9,0,0,0,0,0,0,60,68,0", "750,0,0,0,0,0,0,60,68,0"]);
            var output = new StringWriter();
            var code = ContentCheck.RunCommand(output, new ContentCheckOptions
            {
                AssetsRoot = dir, RegistryPaths = ["Door"], CodeScreens = [(750, "code")], SkipRules = [typeof(FontsRule), typeof(SoundFilesRule)],
            });
            // The whole output is the failure message, since an exit code alone would not tell
            // which rule complained.
            Assert.True(code == 0, output.ToString());
            // The receivers still to come are warned of, and nothing else.
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.All(lines[..^1], l => Assert.StartsWith("warning: not built yet (", l));
            // The 2 templates are the two JSON files written above, the 1 screen is 750, and the 3
            // camera rows are 1, 9 and 750. The warning count comes from the list itself, so it
            // stays right as entries are added or removed, down to an empty list.
            Assert.Equal($"content check: 0 errors, {NotBuiltYet.Entries.Count} warnings (2 templates, 1 screens, 3 camera rows)", lines[^1]);
        }
        finally { Directory.Delete(dir, true); }
    }
}
