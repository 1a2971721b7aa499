using System.Numerics;
using System.Text.Json;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;
using Lanternfish.Tests.Ui;

namespace Lanternfish.Tests.Content;

/// <summary>
/// The screens that open a drawer on arrival and show what lies in it: the drawer, where it stands open, is in the
/// part of the frame the interface leaves free, under the tap area that takes what lies in it.
/// </summary>
public sealed class OpenDrawerScreensTests
{
    /// <summary>Screens with a tap area that slide a drawer out on arrival (a lid that lifts shows what is under it).</summary>
    public static TheoryData<int> DrawerScreens()
    {
        var room = Room();
        var d = new TheoryData<int>();
        foreach (var f in Directory.GetFiles(Path.Combine(ScreenScene.RepoAssets, "Screen"), "Screen*.json").Order())
        {
            if (!File.ReadAllText(f).Contains("\"OpenHikidashi\"", StringComparison.Ordinal) || TapAreas(f).Count == 0) continue;
            if (Drawer(room, StartTag(f)).Type == HikidashiController.m_OpenDirection.y) continue;
            d.Add(int.Parse(Path.GetFileNameWithoutExtension(f)["Screen".Length..]));
        }
        return d;
    }

    private static World Room()
    {
        var room = new World();
        TemplateLoader.Instantiate(new AssetDatabase(ScreenScene.RepoAssets).LoadRequired<Template>("Main/Room"), room);
        return room;
    }

    private static HikidashiController Drawer(World room, string tag) =>
        Assert.Single(room.FindAllWithTag(tag, includeInactive: true)).GetComponent<HikidashiController>()!;

    private static JsonDocument Json(string file) =>
        JsonDocument.Parse(string.Join('\n', File.ReadAllLines(file).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal))));

    /// <summary>The tag the screen's arrival sends its message to.</summary>
    private static string StartTag(string file)
    {
        using var doc = Json(file);
        return doc.RootElement.GetProperty("components")[0].GetProperty("fields").GetProperty("m_OnMoveStartSendTag").GetString()!;
    }

    /// <summary>The screen's tap areas, centre-anchored rectangles in screen-canvas units (x0, y0, x1, y1, y up).</summary>
    private static List<(string Name, float[] Rect)> TapAreas(string file)
    {
        using var doc = Json(file);
        var list = new List<(string, float[])>();
        if (!doc.RootElement.TryGetProperty("children", out var children)) return list;
        foreach (var c in children.EnumerateArray())
        {
            if (!c.TryGetProperty("components", out var comps) || !comps.EnumerateArray().Any(x => x.GetProperty("type").GetString() == "Button")) continue;
            var r = c.GetProperty("rect");
            var p = r.GetProperty("position").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            var s = r.GetProperty("size").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            list.Add((c.GetProperty("name").GetString()!, [p[0] - s[0] / 2, p[1] - s[1] / 2, p[0] + s[0] / 2, p[1] + s[1] / 2]));
        }
        return list;
    }

    [Theory]
    [MemberData(nameof(DrawerScreens))]
    public void TheOpenDrawerIsInSightUnderItsTapArea(int screen)
    {
        var file = Path.Combine(ScreenScene.RepoAssets, "Screen", $"Screen{screen}.json");

        // The inventory bar, on the ordinary screen (its canvas units are pixels there).
        float[] bar;
        using (var hub = new HubScene())
        {
            var item = hub.Obj("UI/Canvas/GameUI/ItemObj");
            var canvas = UiLayout.CanvasOf(item)!;
            canvas.Refresh();
            var px = canvas.CanvasToScreen(UiLayout.CanvasRect(item.Rect!));
            bar = [px.X - 540, 960 - (px.Y + px.Height), px.X + px.Width - 540, 960 - px.Y];
        }

        // The drawer where it stands open: the middle of its box.
        var drawer = Drawer(Room(), StartTag(file));
        drawer.OpenStateHikidashi();
        var corners = drawer.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).SelectMany(r =>
        {
            var half = r.Shape switch { MeshShape.Box => r.Size / 2, MeshShape.Sphere => new Vector3(r.Radius), _ => new Vector3(r.Radius, r.Height / 2, r.Radius) };
            return Enumerable.Range(0, 8).Select(i => Vector3.Transform(half * new Vector3((i & 1) * 2 - 1, (i & 2) - 1, (i & 4) / 2 - 1), r.Transform.LocalToWorld));
        }).ToList();
        var middle = (new Vector3(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Min(c => c.Z)) +
                      new Vector3(corners.Max(c => c.X), corners.Max(c => c.Y), corners.Max(c => c.Z))) / 2;

        DataSheets.AssetsRoot = ScreenScene.RepoAssets;
        try
        {
            var at = GeneratedAssetsTests.ProjectAsTheGame(screen, 1080, 1920, middle);
            Assert.True(Math.Abs(at.X) < 540 && Math.Abs(at.Y) < 960, $"the open drawer is out of the frame, at ({at.X:0}, {at.Y:0})");
            Assert.False(at.Y < bar[3], $"the open drawer lies under the inventory bar, at ({at.X:0}, {at.Y:0})");
            Assert.True(TapAreas(file).Any(a => a.Rect[0] <= at.X && at.X <= a.Rect[2] && a.Rect[1] <= at.Y && at.Y <= a.Rect[3]),
                $"no tap area over the open drawer, at ({at.X:0}, {at.Y:0})");
        }
        finally { DataSheets.AssetsRoot = null; }
    }
}
