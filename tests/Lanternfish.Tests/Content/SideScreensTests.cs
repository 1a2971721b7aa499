/*
 * Checks the café's side screens from the repository's assets at three levels: the objects and
 * numbers in each template, the rows of the camera table, and real taps in a running screen scene.
 * Targets and Hotspots turn an instantiated screen into plain lists that the tests walk through.
 * The first three tests gather their findings over the whole Side list before asserting, so one
 * run reports all problems instead of stopping at the first bad screen. The tap test runs once per
 * screen and builds a new scene for each hotspot, because it sets event flags that are shared
 * statically.
 */
using System.Globalization;
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;
using Xunit.Abstractions;

namespace Lanternfish.Tests.Content;

/// <summary>
/// The screens of the café's sea and gate side and of the small room, read from the real assets: each loads, names
/// only screens that exist (screens of other areas still to come are listed, not failed), can always be left, has
/// its camera row, and each of its tap areas is reachable and leads where it says.
/// </summary>
public sealed class SideScreensTests
{
    /// <summary>
    /// A number added here comes under all the tests, as SideScreens feeds the same list to the tap
    /// test. It also decides how a target without a template is judged: inside the list it is a
    /// failure, outside it is only reported as pending.
    /// </summary>
    public static readonly int[] Side =
    {
        300, 305, 306, 310, 311, 313, 320, 345,
        400, 406, 410, 411, 412, 413, 414, 415,
        500, 501, 510, 520, 521, 580, 585, 586, 590, 591, 592, 593,
        860, 865, 866, 867,
        800, 802, 805, 806, 810, 811, 812, 815, 816, 855, 856, 857, 881, 883,
    };

    public static TheoryData<int> SideScreens()
    {
        var d = new TheoryData<int>();
        foreach (var n in Side) d.Add(n);
        return d;
    }

    private readonly ITestOutputHelper _out;

    public SideScreensTests(ITestOutputHelper output) => _out = output;

    /// <summary>
    /// Looks for the file instead of loading it, so an absent screen gives false and not an
    /// exception. The path is put together by hand here, while loading goes through
    /// PanelWall.ScreenPath, so both must keep naming the same place.
    /// </summary>
    private static bool HasTemplate(int screen) =>
        File.Exists(Path.Combine(ScreenScene.RepoAssets, "Screen", $"Screen{screen}.json"));

    /// <summary>Every screen number a screen's controller and hotspots can lead to.</summary>
    private static IEnumerable<(string Where, int Screen)> Targets(GameObject screen)
    {
        var c = screen.GetComponent<ScreenController>()!;
        // Zero stands for "no screen" in the left, right and back numbers. The targets further
        // down are guarded by their own flags instead, so a zero there would still be yielded and
        // looked up as Screen0.
        if (c.m_LeftScreenNo != 0) yield return ("left", c.m_LeftScreenNo);
        if (c.m_RightScreenNo != 0) yield return ("right", c.m_RightScreenNo);
        if (c.m_BackScreenNo != 0) yield return ("back", c.m_BackScreenNo);
        if (c.m_OnEventBack) yield return ("event back", c.m_EventBackScreenNo);
        if (c.m_OnMoveEndChangeScreen) yield return ("move end", c.m_OnMoveEndChangeScreenNo);
        if (c.m_OnSwitchScreen) yield return ("switch", c.m_OnSwitchScreenNo);
        if (c.m_OnSwitchScreenBeforeEvent) yield return ("switch before", c.m_OnSwitchBeforeEventScreenNo);
        foreach (var b in Hotspots(screen))
        {
            var name = b.GameObject.Name;
            // The plain target counts without any condition, while a rule's target counts only
            // when that rule is switched on. One hotspot can thus yield up to five entries, told
            // apart by the suffix of their name.
            yield return (name, b.m_ScreenNo);
            if (b.m_OnChangeScreenForEvent) yield return (name + " rule 1", b.m_ChangeScreenNo);
            if (b.m_OnChangeScreenForEvent2) yield return (name + " rule 2", b.m_ChangeScreenNo2);
            if (b.m_OnChangeScreenForEvent3) yield return (name + " rule 3", b.m_ChangeScreenNo3);
            if (b.m_OnChangeScreenForItem) yield return (name + " item rule", b.m_UseItemScreenNo);
        }
    }

    /// <summary>
    /// Only direct children of the screen are searched; a ScreenButton nested deeper would go
    /// unchecked. OfType drops the nulls that come from children without the component.
    /// </summary>
    private static List<ScreenButton> Hotspots(GameObject screen) =>
        screen.Transform.Children.Select(t => t.GameObject.GetComponent<ScreenButton>()).OfType<ScreenButton>().ToList();

    [Fact]
    public void Each_screen_loads_and_names_only_screens_that_exist()
    {
        using var scene = new ScreenScene(ScreenScene.RepoAssets);
        var db = new AssetDatabase(ScreenScene.RepoAssets);
        var missing = new List<string>();
        // Keyed by the target screen and sorted, so the listing comes out in number order with the
        // places that name each screen behind it.
        var pending = new SortedDictionary<int, List<string>>();
        foreach (var n in Side)
        {
            var template = db.LoadRequired<Template>(PanelWall.ScreenPath(n));
            var screen = TemplateLoader.Instantiate(template, scene.World);
            Assert.Equal($"Screen{n}", screen.Name);
            Assert.NotNull(screen.GetComponent<ScreenController>());
            foreach (var (where, to) in Targets(screen))
            {
                if (HasTemplate(to)) continue;
                // With no template for either, a left target of 305 on screen 300 goes into
                // missing as "300 left → 305", while a left target of 999, which is not in Side,
                // is filed under pending[999] as "300 left".
                if (Side.Contains(to)) missing.Add($"{n} {where} → {to}");
                else (pending.TryGetValue(to, out var l) ? l : pending[to] = new()).Add($"{n} {where}");
            }
            // One world serves the whole loop, so each screen is taken out before the next is
            // loaded.
            scene.World.DestroyImmediate(screen);
        }
        foreach (var (to, from) in pending) _out.WriteLine($"not yet written (another area): Screen{to}, named by {string.Join(", ", from)}");
        Assert.True(missing.Count == 0, "screens of this area named but not written:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_screen_can_be_left_and_each_hotspot_calls_itself()
    {
        using var scene = new ScreenScene(ScreenScene.RepoAssets);
        var db = new AssetDatabase(ScreenScene.RepoAssets);
        var problems = new List<string>();
        foreach (var n in Side)
        {
            var screen = TemplateLoader.Instantiate(db.LoadRequired<Template>(PanelWall.ScreenPath(n)), scene.World);
            var c = screen.GetComponent<ScreenController>()!;
            var hotspots = Hotspots(screen);
            // Only the three move numbers count here. An event-back number or a hotspot's target
            // does not make a screen one that has a target.
            var hasTarget = c.m_LeftScreenNo != 0 || c.m_RightScreenNo != 0 || c.m_BackScreenNo != 0;
            // Without a move target the input lock never clears, so such a screen must be a cinema that moves on.
            if (!hasTarget && (hotspots.Count > 0 || !c.m_OnCinema))
                problems.Add($"{n}: no left, right or back target, yet {(hotspots.Count > 0 ? "it has tap areas" : "it is no cinema")}");
            // A cinema with no tap areas passes the check above but must still lead onward by a
            // message or a next screen. A screen that breaks both checks is listed twice.
            if (!hasTarget && !c.m_OnMoveEndSendMessageObj && !c.m_OnMoveEndChangeScreen)
                problems.Add($"{n}: a dead end: no target, no move-end message, no next screen");
            foreach (var b in hotspots)
            {
                var go = b.GameObject;
                if (go.Tag != ScreenButton.TagName) problems.Add($"{n}/{go.Name}: tagged \"{go.Tag}\"");
                // A hotspot without a Button gets an empty list of calls, so it is reported by the
                // next check instead of ending the test with an exception.
                var calls = go.GetComponent<Button>()?.OnClick.Calls ?? new List<PersistentCall>();
                if (!calls.Any(k => k.Target == go && k.Method == nameof(ScreenButton.OnScreenButton)))
                    problems.Add($"{n}/{go.Name}: its button does not call its own OnScreenButton");
                var r = go.Rect!;
                // The limits are half of 1080 and half of 1920, counted from the middle: a centre
                // at x = 540 passes and one at 541 is reported. Only the centre is tested, so an
                // area may reach over the edge.
                if (MathF.Abs(r.AnchoredPosition.X) > 540 || MathF.Abs(r.AnchoredPosition.Y) > 960)
                    problems.Add($"{n}/{go.Name}: centre {r.AnchoredPosition} lies off the 1080 x 1920 canvas");
            }
            scene.World.DestroyImmediate(screen);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_screen_has_one_camera_row_with_matching_tall_views()
    {
        // The root is static and must be set before the camera table is loaded. The finally block
        // clears it even when an assertion throws, so later tests do not inherit it.
        DataSheets.AssetsRoot = ScreenScene.RepoAssets;
        try
        {
            var rows = DataSheets.LoadCameraPos()?.sheets[0].list;
            Assert.NotNull(rows);
            var problems = new List<string>();
            foreach (var n in Side)
            {
                var mine = rows.Where(r => r.screen == n).ToList();
                // Without exactly one row there is nothing definite to compare, so the count is
                // reported and the remaining checks are skipped for this screen.
                if (mine.Count != 1) { problems.Add($"{n}: {mine.Count} camera rows"); continue; }
                var p = mine[0];
                // Both bounds are themselves refused: 5 and 120 fail, 60 passes.
                if (p.fov is <= 5 or >= 120) problems.Add($"{n}: field of view {p.fov}");
                // The tall shapes keep the ordinary screen's horizontal view.
                if (MathF.Abs(p.fov919 - Widened(p.fov, 1.21875f)) > 0.05f) problems.Add($"{n}: fov919 {p.fov919} for fov {p.fov}");
                if (MathF.Abs(p.fov12 - Widened(p.fov, 1.125f)) > 0.05f) problems.Add($"{n}: fov12 {p.fov12} for fov {p.fov}");
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally { DataSheets.AssetsRoot = null; }
    }

    /// <summary>
    /// Takes and returns degrees. The scaling is done on the tangent of the half angle, since the
    /// visible extent grows with the tangent and not with the angle: 60 with k = 1.125 gives tan
    /// 30° × 1.125 ≈ 0.6495, hence about 66.01, where scaling the angle itself would give 67.5.
    /// </summary>
    private static float Widened(float fov, float k) =>
        2f * MathF.Atan(MathF.Tan(fov * MathF.PI / 360f) * k) * 180f / MathF.PI;

    /// <summary>
    /// Visits each screen through the real screen container and taps every hotspot at its centre, with the flags
    /// that make it tappable: the tap must reach that hotspot (no other area covers it) and move to its target.
    /// </summary>
    [Theory]
    [MemberData(nameof(SideScreens))]
    public void Each_hotspot_is_reachable_and_leads_to_its_target(int n)
    {
        var db = new AssetDatabase(ScreenScene.RepoAssets);
        // This copy lives in a world of its own and is only read for names and conditions; the
        // taps go to the screen that each new scene loads.
        var probe = TemplateLoader.Instantiate(db.LoadRequired<Template>(PanelWall.ScreenPath(n)), new World());
        // -1 marks a condition that is switched off, so that event 0 can still be a real
        // condition.
        var spots = Hotspots(probe).Select(b => (b.GameObject.Name, b.m_OnEnableEvent ? b.m_EnableEventNo : -1,
            b.m_OnDisableEvent ? b.m_DisableEventNo : -1, b.m_OnEnableMultiEvent ? (b.m_EnableMultiEventFromNo, b.m_EnableMultiEventToNo) : (-1, -1))).ToList();
        foreach (var (name, enable, disable, (from, _)) in spots)
        {
            using var scene = new ScreenScene(ScreenScene.RepoAssets);
            // The flags are set before the screen is entered. Of the multi-event range only the
            // first number is set and the last is ignored. If one event were both the enabling and
            // the disabling one, the false written second would win.
            if (enable >= 0) ApplicationController.eventInfo[enable] = true;
            if (disable >= 0) ApplicationController.eventInfo[disable] = false;
            if (from >= 0) ApplicationController.eventInfo[from] = true;
            scene.Go(n);
            scene.Host.RunUntil(() => !ApplicationController.onMoveLock, timeoutSeconds: 5);
            var path = $"Canvas/PanelWall/ScreenArea/Screen{n}/{name}";
            // The expected target is read before the tap, while this screen is still shown and its
            // flags are as set above.
            var target = scene.World.Find(path)!.GetComponent<ScreenButton>()!.Target();
            scene.Host.Tap(path);
            // A target without a template cannot be arrived at, so the tap is made but only
            // logged.
            if (HasTemplate(target)) Assert.Equal(target, ApplicationController.nowScreenNo);
            else _out.WriteLine($"{n}/{name} → {target}: no template yet (another area)");
        }
    }
}
