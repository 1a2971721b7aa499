/*
 * Builds the hall's screen templates in a headless world and checks their wiring, then checks the
 * camera sheet against the same list of numbers. NamedScreens does the work for one screen: it
 * asserts on the controller and hotspots and hands back the screen numbers they name, which the
 * first test looks up among the templates. The asset root and the application state are static, so
 * the constructor sets them before a test and Dispose clears them after it.
 */
using Lanternfish.Engine;
using Lanternfish.Engine.Host;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;
using Xunit.Abstractions;

namespace Lanternfish.Tests.Content;

/// <summary>
/// The café hall's screens 100 to 299 as shipped: each template loads and builds, its hotspots call their own
/// screen button, every screen it leads to has a template (screens of other areas that are still missing are
/// listed, not failed), and every hall screen has a camera row.
/// </summary>
public sealed class HallScreensTests : IDisposable
{
    /// <summary>
    /// Both tests walk this list, so a new hall screen is built and checked for a camera row only
    /// once its number is added here.
    /// </summary>
    private static readonly int[] Hall =
    [
        100, 120, 121, 122, 123, 124, 125, 131, 132, 134, 135, 136, 150, 151, 152, 153, 154, 155, 156, 157, 158,
        160, 161, 169, 170, 171, 172, 175, 180, 181, 182, 183, 185, 191, 192, 193,
        200, 205, 225, 226, 230, 231, 232, 233, 265, 266, 267, 268, 269, 270, 271, 272, 273,
    ];

    private readonly ITestOutputHelper _out;
    private readonly HeadlessHost _host;
    private readonly AssetDatabase _db;

    public HallScreensTests(ITestOutputHelper output)
    {
        _out = output;
        ApplicationController.ResetForTests();
        DataSheets.AssetsRoot = ScreenScene.RepoAssets;
        _host = new HeadlessHost();
        _db = new AssetDatabase(ScreenScene.RepoAssets);
        // Must be in place before a template is instantiated in this world.
        _host.World.SetService(_db);
    }

    public void Dispose()
    {
        _host.Dispose();
        DataSheets.AssetsRoot = null;
        ApplicationController.ResetForTests();
    }

    /// <summary>Builds the screen's template and returns every screen number it names, with where it names it.</summary>
    private List<(int Screen, string Where)> NamedScreens(int no)
    {
        var template = _db.LoadRequired<Template>(PanelWall.ScreenPath(no));
        var canvas = new GameObject(_host.World, "Canvas", rect: true);
        var root = TemplateLoader.Instantiate(template, canvas.Transform);
        // A template copied to a new number with its old root name left in fails here.
        Assert.Equal($"Screen{no}", root.Name);
        var named = new List<(int, string)>();
        void Add(int target, string where)
        {
            // Zero means no target, so unset fields can be passed in without a test at the call.
            if (target != 0) named.Add((target, $"Screen{no} {where}"));
        }

        var c = root.GetComponent<ScreenController>();
        Assert.True(c != null, $"Screen{no}: no ScreenController on the root");
        Add(c.m_LeftScreenNo, "left");
        Add(c.m_RightScreenNo, "right");
        Add(c.m_BackScreenNo, "back");
        // From here a number counts only while its switch is on; one left behind in a switched-off
        // field is ignored.
        if (c.m_OnEventBack) Add(c.m_EventBackScreenNo, "event back");
        if (c.m_OnMoveEndChangeScreen) Add(c.m_OnMoveEndChangeScreenNo, "move-end screen");
        if (c.m_OnSwitchScreen) Add(c.m_OnSwitchScreenNo, "switch");
        if (c.m_OnSwitchScreenBeforeEvent) Add(c.m_OnSwitchBeforeEventScreenNo, "before-event switch");
        // Only a screen that someone can leave clears the input lock; the others must be cinemas.
        Assert.True(c.m_LeftScreenNo != 0 || c.m_RightScreenNo != 0 || c.m_BackScreenNo != 0 || c.m_OnCinema,
            $"Screen{no}: no move target and not a cinema");

        var events = new List<int>();
        if (c.m_OnSaveEvent) events.Add(c.m_SaveEventNo);
        if (c.m_OnSwitchScreen) events.AddRange(c.m_OnSwitchEventNo);

        // The true takes in inactive hotspots too, so those that start hidden are held to the same
        // rules.
        foreach (var spot in root.GetComponentsInChildren<ScreenButton>(true))
        {
            var go = spot.GameObject;
            Assert.True(go.CompareTag(ScreenButton.TagName), $"Screen{no}/{go.Name}: not tagged \"ScreenButton\"");
            // Stricter than the check on the screen itself: a cinema with left, right and back all
            // 0 passes that one, but fails here as soon as it has a hotspot.
            Assert.True(c.m_BackScreenNo != 0 || c.m_LeftScreenNo != 0 || c.m_RightScreenNo != 0,
                $"Screen{no}/{go.Name}: a hotspot on a screen whose input lock never clears");
            Assert.NotNull(go.GetComponent<Image>());
            // A missing Button gives an empty list, so the assertion below fails with the
            // hotspot's name instead of a null reference.
            var calls = go.GetComponent<Button>()?.OnClick.Calls ?? [];
            Assert.True(calls.Count == 1 && calls[0].Target == go && calls[0].Method == "OnScreenButton",
                $"Screen{no}/{go.Name}: its button does not call its own OnScreenButton");
            Add(spot.m_ScreenNo, go.Name);
            if (spot.m_OnChangeScreenForEvent) { Add(spot.m_ChangeScreenNo, go.Name + " rule 1"); events.Add(spot.m_ChangeScreenEventNo); }
            if (spot.m_OnChangeScreenForEvent2) { Add(spot.m_ChangeScreenNo2, go.Name + " rule 2"); events.Add(spot.m_ChangeScreenEventNo2); }
            if (spot.m_OnChangeScreenForEvent3) { Add(spot.m_ChangeScreenNo3, go.Name + " rule 3"); events.Add(spot.m_ChangeScreenEventNo3); }
            if (spot.m_OnChangeScreenForItem) Add(spot.m_UseItemScreenNo, go.Name + " item rule");
            if (spot.m_OnEnableEvent) events.Add(spot.m_EnableEventNo);
            if (spot.m_OnDisableEvent) events.Add(spot.m_DisableEventNo);
        }
        foreach (var e in events) Assert.True(e is >= 0 and <= 99, $"Screen{no}: event number {e} outside 0 to 99");

        // The screen hangs under this canvas, so it goes too and the next number starts without
        // it. The returned list holds only numbers and text and stays valid.
        _host.World.Destroy(canvas);
        return named;
    }

    [Fact]
    public void Hall_screens_load_and_lead_only_to_screens_that_exist()
    {
        var missingHere = new List<string>();
        var missingElsewhere = new SortedDictionary<int, List<string>>();
        foreach (var no in Hall)
        {
            foreach (var (target, where) in NamedScreens(no))
            {
                // A target in the hall list needs no lookup, since this loop builds that screen
                // itself.
                if (Hall.Contains(target) || _db.Exists<Template>(PanelWall.ScreenPath(target))) continue;
                // With no template, target 174 fails the test, while 400 is only listed.
                if (target is >= 100 and <= 299) missingHere.Add($"{where} → {target}");
                else (missingElsewhere.TryGetValue(target, out var l) ? l : missingElsewhere[target] = new()).Add(where);
            }
        }
        // Written before the assertion, so the list comes out even when the test fails.
        foreach (var (target, where) in missingElsewhere)
            _out.WriteLine($"not yet on main (another area's): Screen{target}, named by {string.Join(", ", where)}");
        Assert.True(missingHere.Count == 0, "hall screens named but not made:\n" + string.Join("\n", missingHere));
    }

    [Fact]
    public void Every_hall_screen_has_its_own_camera_row()
    {
        var sheet = DataSheets.LoadCameraPos();
        Assert.NotNull(sheet);
        var rows = sheet.sheets[0].list;
        // Gathers every number without a row, so one failure names them all, and First below is
        // sure to find a row.
        var missing = Hall.Where(no => !rows.Any(r => r.screen == no)).ToList();
        Assert.True(missing.Count == 0, "no camera row for " + string.Join(", ", missing));
        foreach (var no in Hall)
        {
            var r = rows.First(r => r.screen == no);
            // Rejects a second row for the same screen, which First would pass over silently.
            Assert.Equal(1, rows.Count(x => x.screen == no));
            // Both ends are allowed here, but the comparisons below are strict: 60 with fov12 70
            // and fov919 80 passes, while two equal values fail.
            Assert.InRange(r.fov, 20f, 100f);
            // The tall shapes keep the horizontal view, so they get a wider vertical one.
            Assert.True(r.fov919 > r.fov && r.fov12 > r.fov && r.fov919 > r.fov12, $"screen {no}: fields of view {r.fov}, {r.fov919}, {r.fov12}");
        }
    }
}
