using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.Room;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;
using Xunit;

namespace Lanternfish.Tests.Ui;

/// <summary>
/// The clear view as the player sees it: the dolphin submarine's crossing through the clear camera, against the clear
/// panel laid out by the game on each shape class. The crossing must be seen, and never pass behind the medallion or
/// anything else the panel shows.
/// </summary>
public sealed class ClearViewTests
{
    // The medallion's opaque disc and its ring, of the congratulation picture's 640 pixels (the rays are see-through).
    private const float DiscOfPicture = 154f / 640f;

    /// <summary>The submarine's silhouette points in room space, every quarter second of its crossing.</summary>
    private static List<(double T, Vector3[] Points)> Crossing()
    {
        var room = new World();
        TemplateLoader.Instantiate(new AssetDatabase(ScreenScene.RepoAssets).LoadRequired<Template>("Main/Room"), room);
        var sub = room.FindIncludingInactive("Room/Character/iruka_sensuikan")!.Transform;
        var start = sub.LocalPosition;
        var parts = sub.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var path = new List<(double, Vector3[])>();
        for (double t = 0; t <= IrukaSensuikan.CrossTime; t += 0.25)
        {
            sub.LocalPosition = start with { Z = start.Z + (IrukaSensuikan.EndZ - start.Z) * (float)(t / IrukaSensuikan.CrossTime) };
            var pts = new List<Vector3>();
            foreach (var r in parts)
            {
                // The box around each part's shape, its corners in room space.
                var half = r.Shape switch
                {
                    MeshShape.Box => r.Size / 2,
                    MeshShape.Sphere => new Vector3(r.Radius),
                    _ => new Vector3(r.Radius, r.Height / 2, r.Radius),
                };
                for (int i = 0; i < 8; i++)
                    pts.Add(Vector3.Transform(half * new Vector3((i & 1) * 2 - 1, (i & 2) - 1, (i & 4) / 2 - 1), r.Transform.LocalToWorld));
            }
            path.Add((t, pts.ToArray()));
        }
        return path;
    }

    public static TheoryData<int, int, SystemLanguage> Shapes => new()
    {
        { 1080, 1920, SystemLanguage.English }, { 1536, 2048, SystemLanguage.English }, { 1125, 2436, SystemLanguage.English },
        { 1080, 2160, SystemLanguage.English },
        // The messaging-app banner's languages move the buttons up.
        { 1080, 1920, SystemLanguage.Japanese }, { 1125, 2436, SystemLanguage.Korean },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheSubmarineCrossesTheClearViewInTheOpenClearOfThePanel(int w, int h, SystemLanguage lang)
    {
        var crossing = Crossing();
        using var s = new HubScene(w, h, lang);
        s.Hub.SendMessage("DispGameClear");
        s.Host.RunSeconds(3.2);
        Assert.True(s.Shown("UI/Canvas/ClearUI"));

        // What the panel shows, in screen pixels (y down): the medallion by its disc, the rest by their rectangles.
        var panel = s.Obj("UI/Canvas/ClearUI");
        var canvas = UiLayout.CanvasOf(panel)!;
        canvas.Refresh();
        Rect Px(GameObject go) => canvas.CanvasToScreen(UiLayout.CanvasRect(go.Rect!));
        var medallion = Px(s.Obj("UI/Canvas/ClearUI/CongratsImage"));
        var disc = (C: new Vector2(medallion.X + medallion.Width / 2, medallion.Y + medallion.Height / 2), R: medallion.Width * DiscOfPicture);
        var congrats = s.Obj("UI/Canvas/ClearUI/CongratsImage").Transform;
        var shown = new List<(string Name, Rect Rect)>();
        void Shown(Transform t)
        {
            foreach (var c in t.Children)
            {
                if (!c.GameObject.ActiveInHierarchy || c.IsChildOf(congrats) || c.GameObject.Rect is null) continue;
                shown.Add((c.Name, Px(c.GameObject)));
                Shown(c);
            }
        }
        Shown(panel.Transform);
        Assert.Contains(shown, x => x.Name == "TitleButton");

        var cam = Camera.MainOf(s.World)!;
        var k = h / 2f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        double whole = 0;
        double? first = null;
        var behind = new List<string>();
        foreach (var (t, points) in crossing)
        {
            var px = points.Select(p => Vector3.Transform(p, cam.WorldToCamera)).Where(l => l.Z > 0.1f)
                .Select(l => new Vector2(w / 2f + l.X / l.Z * k, h / 2f - l.Y / l.Z * k)).ToList();
            if (px.Count < points.Length) continue;
            var box = new Rect(px.Min(p => p.X), px.Min(p => p.Y), px.Max(p => p.X) - px.Min(p => p.X), px.Max(p => p.Y) - px.Min(p => p.Y));
            var inFrame = box.X >= 0 && box.Y >= 0 && box.X + box.Width <= w && box.Y + box.Height <= h;
            var touches = box.X < w && box.X + box.Width > 0 && box.Y < h && box.Y + box.Height > 0;
            if (inFrame) { whole += 0.25; first ??= t; }
            if (!touches) continue;
            var nearest = Vector2.Clamp(disc.C, new Vector2(box.X, box.Y), new Vector2(box.X + box.Width, box.Y + box.Height));
            if (Vector2.Distance(nearest, disc.C) < disc.R) behind.Add($"{t:0.00} s: the medallion");
            foreach (var (name, r) in shown)
                if (box.X < r.X + r.Width && r.X < box.X + box.Width && box.Y < r.Y + r.Height && r.Y < box.Y + box.Height)
                    behind.Add($"{t:0.00} s: {name}");
        }

        Assert.True(behind.Count == 0, "the crossing passes behind the panel at " + string.Join(", ", behind.Take(6)));
        // Seen whole for a good while, and soon after it sets off: the player waits at the clear panel.
        Assert.True(whole >= 6, $"the submarine is seen whole for {whole} s of its crossing");
        Assert.True(first <= 8, $"the submarine is first seen whole {first} s after it sets off");
    }
}
