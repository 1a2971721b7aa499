using System.Numerics;
using Lanternfish.Desktop.Rendering;
using Lanternfish.Engine;
using Raylib_cs;
using Camera = Lanternfish.Engine.Camera;
using Color = Lanternfish.Engine.Color;

namespace Lanternfish.Tests.Desktop;

/// <summary>One hidden window for the renderer tests of this class (raylib has one window per process).</summary>
public sealed class HiddenWindow : IDisposable
{
    public HiddenWindow()
    {
        if (!DisplayFactAttribute.Program.HasDisplay) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "still view tests");
        Open = true;
    }

    public const int Width = 270, Height = 480;
    public bool Open { get; }

    public void Dispose()
    {
        if (Open) Raylib.CloseWindow();
    }
}

/// <summary>
/// The kept still view against drawing everything at once: a room with a floor, a wall and a table, lit by the sun,
/// and a box on the table that keeps still or moves.
/// </summary>
public class StillViewTests(HiddenWindow window) : IClassFixture<HiddenWindow>
{
    private sealed class Stage : IDisposable
    {
        public readonly World World = new() { ScreenWidth = HiddenWindow.Width, ScreenHeight = HiddenWindow.Height };
        public readonly RaylibRenderer Renderer = new(HiddenWindow.Width, HiddenWindow.Height, _ => null, _ => []);
        public readonly GameObject Box;

        public Stage()
        {
            var settings = World.Service<RenderSettings>();
            settings.AmbientColor = new Color(0.45f, 0.42f, 0.4f, 1);
            settings.SkyColor = new Color(0.5f, 0.7f, 0.9f, 1);
            var cam = new GameObject(World, "Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.Skybox;
            cam.Transform.Position = new Vector3(0, 2.2f, -4.5f);
            cam.Transform.EulerAngles = new Vector3(22, 0, 0);
            var sun = new GameObject(World, "Sun");
            sun.AddComponent<Light>().Intensity = 0.8f;
            sun.Transform.EulerAngles = new Vector3(55, 30, 0);
            Solid("Floor", new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8), new Color(0.85f, 0.6f, 0.35f, 1));
            Solid("Wall", new Vector3(0, 1.5f, 3), new Vector3(8, 3, 0.2f), new Color(0.9f, 0.85f, 0.75f, 1));
            Solid("Table", new Vector3(0, 0.7f, 0.5f), new Vector3(2, 0.08f, 1.2f), new Color(0.55f, 0.35f, 0.2f, 1));
            Box = Solid("Box", new Vector3(0.2f, 1.04f, 0.4f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.2f, 0.55f, 0.6f, 1));
        }

        public GameObject Solid(string name, Vector3 at, Vector3 size, Color color)
        {
            var go = new GameObject(World, name);
            var r = go.AddComponent<MeshRenderer>();
            r.Size = size;
            r.SharedMaterial = new Lanternfish.Engine.Material { Color = color };
            go.Transform.Position = at;
            return go;
        }

        /// <summary>Frames of the world, each drawn; the box is set where it stands each frame when it is to move.</summary>
        public void Run(double seconds, bool boxMoves = false, Action? eachFrame = null)
        {
            for (var t = 0.0; t < seconds; t += 0.1)
            {
                if (boxMoves) Box.Transform.Position = Box.Transform.Position;
                eachFrame?.Invoke();
                World.Step(0.1f);
                Renderer.Render(World);
            }
        }

        /// <summary>
        /// Hangs the box from a character standing where it stood, whose clip sways the box a little every frame;
        /// <paramref name="travels"/>, the character itself is moved every frame too (by a hair, back and forth).
        /// </summary>
        public Action Sway(bool travels)
        {
            var character = new GameObject(World, "Character");
            character.AddComponent<Lanternfish.Engine.Animation>();
            character.Transform.Position = Box.Transform.Position - new Vector3(0, 0.3f, 0);
            Box.Transform.SetParent(character.Transform);
            Box.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            var frame = 0;
            return () =>
            {
                frame++;
                Box.Transform.LocalEulerAngles = new Vector3(0, 0, frame % 2 == 0 ? 0.5f : -0.5f);
                if (travels) character.Transform.Position += new Vector3(frame % 2 == 0 ? 1e-4f : -1e-4f, 0, 0);
            };
        }

        public byte[] Pixels() => Renderer.ScreenPixelsRgb();

        public void Dispose() => Renderer.Dispose();
    }

    /// <summary>Pixels differing by more than a little, as a part of all, and the mean difference per channel.</summary>
    private static (double Part, double Mean) Compare(byte[] a, byte[] b)
    {
        long far = 0, sum = 0;
        for (int i = 0; i < a.Length; i += 3)
        {
            var d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            if (d > 24) far++;
            sum += Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]);
        }
        return ((double)far / (a.Length / 3), (double)sum / a.Length);
    }

    [DisplayFact]
    public void A_moving_box_over_the_kept_view_looks_as_it_does_drawn_with_the_still_room()
    {
        Assert.True(window.Open);
        byte[] still, moving;
        using (var s = new Stage())
        {
            s.Run(1.5);
            Assert.True(s.Renderer.StillViewDraws >= 1, "no still view was kept");
            still = s.Pixels();
        }
        using (var s = new Stage())
        {
            s.Run(1.5, boxMoves: true);
            moving = s.Pixels();
        }
        var (part, mean) = Compare(still, moving);
        // The box's edges (drawn without supersampling) and its shadow (a soft spot instead of the shadow map's)
        // differ a little; nothing else may.
        Assert.True(part < 0.01 && mean < 1.5, $"{part:P2} of the pixels differ, mean difference {mean:0.00}");
        // And the box is there at all: the moving picture is not the still room without it.
        using var empty = new Stage();
        empty.Box.SetActive(false);
        empty.Run(1.5);
        var (gone, _) = Compare(moving, empty.Pixels());
        Assert.True(gone > 0.01, $"the box covers only {gone:P2} of the picture");
    }

    [DisplayFact]
    public void A_thing_swaying_in_place_keeps_its_soft_spot_in_the_still_view_and_frames_redraw_only_the_thing()
    {
        Assert.True(window.Open);
        using var inPlace = new Stage();
        var swayInPlace = inPlace.Sway(travels: false);
        inPlace.Run(2.0, eachFrame: swayInPlace);
        using var travelling = new Stage();
        travelling.Run(2.0, eachFrame: travelling.Sway(travels: true));
        Assert.True(inPlace.Renderer.StillViewDraws >= 1 && travelling.Renderer.StillViewDraws >= 1, "no still view was kept");

        // The same picture, spot and all, whether the spot is kept or drawn each frame.
        var (part, mean) = Compare(inPlace.Pixels(), travelling.Pixels());
        Assert.True(part < 0.01 && mean < 1.0, $"{part:P2} of the pixels differ, mean difference {mean:0.00}");
        // And there is a spot: without the box casting, the table beneath it is lighter.
        using var noSpot = new Stage();
        var sway = noSpot.Sway(travels: false);
        noSpot.Box.GetComponent<MeshRenderer>()!.CastShadows = false;
        noSpot.Run(2.0, eachFrame: sway);
        var (withSpot, without) = (inPlace.Pixels(), noSpot.Pixels());
        var darker = 0;
        for (int i = 0; i < withSpot.Length; i += 3)
            if (without[i] + without[i + 1] + without[i + 2] - (withSpot[i] + withSpot[i + 1] + withSpot[i + 2]) > 24) darker++;
        Assert.True(darker > 300, $"no soft spot under the swaying box ({darker} pixels darker)");

        // Each frame of the one in place draws the box again, not the spot around it; it keeps its still view.
        static float Area(Rect? r) => r is { } a ? a.Width * a.Height : float.PositiveInfinity;
        var draws = inPlace.Renderer.StillViewDraws;
        inPlace.Run(1.0, eachFrame: swayInPlace);
        Assert.Equal(draws, inPlace.Renderer.StillViewDraws);
        Assert.True(Area(inPlace.Renderer.Drawn) < 0.8f * Area(travelling.Renderer.Drawn),
            $"in place drew {inPlace.Renderer.Drawn}, travelling {travelling.Renderer.Drawn}");
    }

    [DisplayFact]
    public void A_still_box_that_moves_makes_the_kept_view_be_drawn_again_without_it_and_again_with_it_once_it_rests()
    {
        Assert.True(window.Open);
        using var s = new Stage();
        s.Run(1.5);
        var before = s.Renderer.StillViewDraws;
        var atFirst = s.Pixels();
        s.Run(1.0);
        Assert.Equal(before, s.Renderer.StillViewDraws);

        s.Box.Transform.Position += new Vector3(-1.0f, 0, 0);
        s.Run(0.1);
        Assert.Equal(before + 1, s.Renderer.StillViewDraws);
        // The box left the still view: where it stood the table shows again, not a copy of the box.
        using var moved = new Stage();
        moved.Box.Transform.Position += new Vector3(-1.0f, 0, 0);
        moved.Run(1.5);
        var (part, _) = Compare(s.Pixels(), moved.Pixels());
        Assert.True(part < 0.02, $"{part:P2} of the pixels differ from the box drawn at its new place");
        Assert.True(Compare(atFirst, s.Pixels()).Part > 0.005, "the picture did not change");

        // Once it has kept still for a moment it is part of the still view again.
        s.Run(StillTracker.StillAfter + 0.3);
        Assert.Equal(before + 2, s.Renderer.StillViewDraws);
    }

    [DisplayFact]
    public void The_still_view_is_lit_shaded_and_smooth_where_the_plain_drawing_is_flat()
    {
        Assert.True(window.Open);
        using var kept = new Stage();
        kept.Run(1.5);
        using var plain = new Stage();
        plain.Renderer.KeepStillView = false;
        plain.Run(1.5);
        var a = kept.Pixels();
        var b = plain.Pixels();
        // The floor in the box's shadow and the corner under the table are darker in the still view.
        int Lum(byte[] p, int x, int y) { var i = (y * HiddenWindow.Width + x) * 3; return p[i] + p[i + 1] + p[i + 2]; }
        var darker = 0;
        for (int y = 0; y < HiddenWindow.Height; y += 4)
            for (int x = 0; x < HiddenWindow.Width; x += 4)
                if (Lum(a, x, y) < Lum(b, x, y) - 30) darker++;
        Assert.True(darker > 40, $"only {darker} sampled pixels are shaded");
        // More distinct colours: shading and filtered edges.
        var colours = new HashSet<int>();
        var flat = new HashSet<int>();
        for (int i = 0; i < a.Length; i += 3)
        {
            colours.Add(a[i] << 16 | a[i + 1] << 8 | a[i + 2]);
            flat.Add(b[i] << 16 | b[i + 1] << 8 | b[i + 2]);
        }
        Assert.True(colours.Count > flat.Count * 2, $"{colours.Count} colours in the still view, {flat.Count} drawn plainly");
    }

    [DisplayTheory]
    [InlineData(3f, true)]     // a shelf over the table: its shadow falls on the table
    [InlineData(17f, false)]   // as high over the eye as a set built over this room: it shades nothing here, and the
                               // table's own shadow under it stays (a shadow map keeps only what is nearest the sun)
    public void A_slab_up_the_light_from_the_table_shades_it_only_from_within_a_rooms_height(float along, bool shades)
    {
        Assert.True(window.Open);
        byte[] plain;
        using (var s = new Stage())
        {
            s.Box.SetActive(false);
            s.Run(1.5);
            plain = s.Pixels();
        }
        using var lit = new Stage();
        lit.Box.SetActive(false);
        // Towards the sun from the table's middle (the sun's pitch 55, yaw 30).
        var towardSun = -new Vector3(MathF.Sin(MathF.PI / 6) * MathF.Cos(55 * MathF.PI / 180), -MathF.Sin(55 * MathF.PI / 180),
            MathF.Cos(MathF.PI / 6) * MathF.Cos(55 * MathF.PI / 180));
        lit.Solid("Slab", new Vector3(0, 0.74f, 0.5f) + towardSun * along, new Vector3(1.2f, 0.05f, 0.8f), new Color(0.5f, 0.5f, 0.5f, 1));
        lit.Run(1.5);
        var (part, _) = Compare(plain, lit.Pixels());
        if (shades) Assert.True(part > 0.01, $"the slab's shadow covers only {part:P2} of the picture");
        else Assert.True(part < 0.005, $"{part:P2} of the pixels changed under a slab {along} m up the light");
    }
}

public class StillWindowTests
{
    [DisplayFact]
    public void A_still_scene_in_the_real_window_draws_its_first_frames_then_none_over_seconds_of_game_time()
    {
        var dir = GameProcess.TempDir();
        var r = GameProcess.Run(["--scene", "test", "--window", "270x480", "--data-dir", dir, "--quit-after", "6"]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var m = System.Text.RegularExpressions.Regex.Match(r.StdErr, @"frames: (\d+) steps, (\d+) drawn, \d+ shown again over ([\d.]+) s");
        Assert.True(m.Success, r.StdErr);
        var (steps, drawn, seconds) = (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value),
            double.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(seconds >= 6, $"{seconds} s of game time");
        // The first frame, the frame at rest that keeps the still view, and the one when it has kept still.
        Assert.True(drawn <= 4, $"{drawn} frames drawn of a still scene");
        Assert.True(steps <= 10, $"{steps} steps of a still scene in {seconds} s");
    }
}
