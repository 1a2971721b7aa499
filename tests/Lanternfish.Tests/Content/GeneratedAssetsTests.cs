/*
 * Guards the scene data written by the Python tools in two ways. One test reruns the generators
 * over a temporary copy of assets/ and lists each file that no longer matches the committed one; a
 * second feeds that comparison small hand-made trees to prove what it reports and what it
 * forgives. The third asks make-screens.py for its own computed positions as JSON and compares
 * them with what the engine classes compute. The PNG reader and writer here serve the comparison,
 * and the projection helpers serve the engine check.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Lanternfish.Engine;
using Lanternfish.Game.Screens;
using Lanternfish.Game.State;
using Lanternfish.Tests.Screens;
using Lanternfish.Tests.Ui;

namespace Lanternfish.Tests.Content;

/// <summary>
/// The scene data that tools/ writes: rerun into a copy of assets/, every generator with deterministic output must
/// give back the committed files, so a hand edit of a generated file (or a generator changed without a rerun)
/// fails here with the file's name. Also checks that the screen library computes the room, the interface's zones
/// and the camera as the engine does.
/// </summary>
public sealed class GeneratedAssetsTests
{
    /// <summary>A generator run as `python3 script --assets DIR`; External outputs are compared by size and decode.</summary>
    private sealed record Generator(string Script, string[]? External = null);

    // make-room.py first: the pools and the screens are built over the room it writes.
    private static readonly Generator First = new("tools/make-room.py");

    /// <summary>
    /// These run at the same time on one copy, so a script that reads another's output does not
    /// belong here but needs a step of its own, as make-room.py has. Folders named as External hold
    /// pictures whose pixels may differ from the committed ones while their size may not.
    /// </summary>
    private static readonly Generator[] Then =
    [
        new("tools/make-pool.py"),
        new("tools/make-anim.py"),
        new("tools/make-screens.py"),
        new("tools/make-room-pictures.py"),
        new("tools/make-pictures.py"),
        new("tools/make-board-pictures.py"),
        new("tools/make-item-pictures.py", External: ["Pictures/Items", "Pictures/Inventory"]),
        new("tools/synth/make-sounds.py"),
        new("tools/make-zoom-views.py"),
        new("tools/make-zoom-pictures.py", ["Pictures/Zoom"]),
    ];

    private static string Repo => Path.GetFullPath(Path.Combine(ScreenScene.RepoAssets, ".."));

    /// <summary>
    /// Runs python3 from the repository root, so script paths are relative to it, and returns
    /// standard output. A missing interpreter, a timeout or a non-zero exit code fails the calling
    /// test with the reason.
    /// </summary>
    private static string RunPython(params string[] args)
    {
        var psi = new ProcessStartInfo("python3") { WorkingDirectory = Repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Keeps Python from leaving __pycache__ folders in the working tree.
        psi.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("python3 is needed to rerun the scene-data generators (.ci/run installs it): " + e.Message);
        }
        // Both pipes are drained while the process runs. If they were read only after the wait, a
        // script that filled a pipe's buffer would block on writing and end in the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"python3 {string.Join(' ', args)} did not finish in 300 s");
        }
        Assert.True(p.ExitCode == 0, $"python3 {string.Join(' ', args)} exited {p.ExitCode}:\n{stderr.Result}");
        return stdout.Result;
    }

    /// <summary>
    /// Creates the folders first, because File.Copy does not make them. It also does not overwrite,
    /// so the target must not hold any of the files yet.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void Generated_assets_match_a_fresh_run_of_their_generators()
    {
        var dir = Directory.CreateTempSubdirectory("lanternfish-fresh-");
        try
        {
            // The copy starts with all the committed files, so the scripts find their inputs
            // there. A file that no script touches therefore compares equal, and a difference
            // comes from what a script rewrites, adds or removes.
            var copy = Path.Combine(dir.FullName, "assets");
            CopyTree(ScreenScene.RepoAssets, copy);
            RunPython(First.Script, "--assets", copy);
            // The rest are independent of each other: run side by side.
            Parallel.ForEach(Then, new ParallelOptions { MaxDegreeOfParallelism = 4 }, g => RunPython(g.Script, "--assets", copy));
            var external = Then.SelectMany(g => g.External ?? []).ToArray();
            var differing = Differences(ScreenScene.RepoAssets, copy, external);
            Assert.True(differing.Count == 0,
                "generated files differ from a fresh run of their generators (rerun the generator, never edit them by hand):\n  "
                + string.Join("\n  ", differing));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_hand_edit_a_stale_file_and_a_changed_picture_are_named()
    {
        var dir = Directory.CreateTempSubdirectory("lanternfish-diff-");
        try
        {
            var committed = Path.Combine(dir.FullName, "committed");
            var fresh = Path.Combine(dir.FullName, "fresh");
            // Both trees start out identical, so each expected line below comes from one of the
            // later edits.
            foreach (var root in new[] { committed, fresh })
            {
                Directory.CreateDirectory(Path.Combine(root, "Screen"));
                Directory.CreateDirectory(Path.Combine(root, "Pictures", "Items"));
                File.WriteAllText(Path.Combine(root, "Screen", "Screen100.json"), "{ \"name\": \"Screen100\" }\n");
                File.WriteAllText(Path.Combine(root, "Screen", "Screen200.json"), "{ \"name\": \"Screen200\" }\n");
                File.WriteAllBytes(Path.Combine(root, "Pictures", "a.png"), Png(2, 2, 7, level: CompressionLevel.Optimal));
                File.WriteAllBytes(Path.Combine(root, "Pictures", "Items", "key.png"), Png(4, 4, 1, level: CompressionLevel.Optimal));
            }
            // A changed text file, and next a file present on the committed side only.
            File.WriteAllText(Path.Combine(committed, "Screen", "Screen200.json"), "{ \"name\": \"Screen200\", \"tag\": \"x\" }\n");
            File.WriteAllText(Path.Combine(committed, "Screen", "Screen300.json"), "{ \"name\": \"Screen300\" }\n");
            // The same pixels written by another zlib: equal. An externally drawn picture of the same size: equal.
            File.WriteAllBytes(Path.Combine(fresh, "Pictures", "a.png"), Png(2, 2, 7, level: CompressionLevel.NoCompression));
            File.WriteAllBytes(Path.Combine(fresh, "Pictures", "Items", "key.png"), Png(4, 4, 9, level: CompressionLevel.Optimal));
            Assert.Equal(["Screen/Screen200.json: differs", "Screen/Screen300.json: not written by its generator"],
                Differences(committed, fresh, ["Pictures/Items"]));

            File.WriteAllBytes(Path.Combine(fresh, "Pictures", "a.png"), Png(2, 2, 8, level: CompressionLevel.Optimal));
            File.WriteAllBytes(Path.Combine(fresh, "Pictures", "Items", "key.png"), Png(4, 5, 1, level: CompressionLevel.Optimal));
            Assert.Equal(["Pictures/Items/key.png: differs in size (4x4 committed, 4x5 written)", "Pictures/a.png: differs",
                          "Screen/Screen200.json: differs", "Screen/Screen300.json: not written by its generator"],
                Differences(committed, fresh, ["Pictures/Items"]));
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>Every file that is not the same in both trees, by relative path, in order.</summary>
    private static List<string> Differences(string committed, string fresh, string[] external)
    {
        // Forward slashes on every platform keep the reported names stable and let them match the
        // external prefixes.
        static IEnumerable<string> Files(string root) =>
            Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'));
        var a = Files(committed).ToHashSet();
        var b = Files(fresh).ToHashSet();
        var out_ = new List<string>();
        // The union brings in files found on one side only; these are reported and skipped before
        // anything is read from both trees.
        foreach (var rel in a.Union(b).Order(StringComparer.Ordinal))
        {
            if (!b.Contains(rel)) { out_.Add($"{rel}: not written by its generator"); continue; }
            if (!a.Contains(rel)) { out_.Add($"{rel}: written by its generator but not committed"); continue; }
            var x = File.ReadAllBytes(Path.Combine(committed, rel));
            var y = File.ReadAllBytes(Path.Combine(fresh, rel));
            // Equal bytes settle most cases cheaply; only PNGs that differ are decoded.
            if (x.AsSpan().SequenceEqual(y)) continue;
            if (rel.EndsWith(".png", StringComparison.Ordinal))
            {
                var (wa, ha, pa) = DecodePng(x, rel);
                var (wb, hb, pb) = DecodePng(y, rel);
                // Size is compared before the external exemption, so that a wrongly sized picture
                // is caught in those folders too.
                if ((wa, ha) != (wb, hb)) { out_.Add($"{rel}: differs in size ({wa}x{ha} committed, {wb}x{hb} written)"); continue; }
                // Drawn by an outside program: its bytes may change from one version to the next.
                if (external.Any(e => rel.StartsWith(e + "/", StringComparison.Ordinal))) continue;
                if (pa.AsSpan().SequenceEqual(pb)) continue;   // the same pixels through another zlib
            }
            out_.Add($"{rel}: differs");
        }
        return out_;
    }

    /// <summary>Width, height and the inflated image data of a PNG; throws when it does not decode.</summary>
    private static (int W, int H, byte[] Pixels) DecodePng(byte[] png, string name)
    {
        // 33 bytes is the least that holds the 8-byte signature and the IHDR chunk: 4 for length,
        // 4 for type, 13 of data and 4 for the checksum.
        if (png.Length < 33 || !png.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }))
            throw new InvalidDataException($"{name}: not a PNG");
        int w = 0, h = 0;
        var idat = new MemoryStream();
        // Walks from chunk to chunk; the condition makes sure that a length and a type can still
        // be read.
        for (int at = 8; at + 8 <= png.Length;)
        {
            // PNG numbers are big-endian, so the first byte is the highest.
            int len = (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IHDR")
            {
                // Chunk data begins 8 bytes after the chunk's start; IHDR opens with the width,
                // followed by the height.
                w = (png[at + 8] << 24) | (png[at + 9] << 16) | (png[at + 10] << 8) | png[at + 11];
                h = (png[at + 12] << 24) | (png[at + 13] << 16) | (png[at + 14] << 8) | png[at + 15];
            }
            else if (type == "IDAT") idat.Write(png, at + 8, len);
            else if (type == "IEND") break;
            // Adds the data to 12 bytes of length, type and checksum: IHDR at 8 with 13 bytes of
            // data puts the next chunk at 33.
            at += 12 + len;
        }
        // The IDAT chunks together form one zlib stream, so they are joined first and inflated
        // from the start.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var pixels = new MemoryStream();
        z.CopyTo(pixels);
        // The rows are still filtered, each led by its filter byte, so a 2x2 picture from Png
        // gives 2 * (1 + 8) = 18 bytes. Two pictures compare equal when their filters match as
        // well as their colours.
        return (w, h, pixels.ToArray());
    }

    /// <summary>
    /// Builds a small single-shade PNG with four bytes per pixel, using the given compression level
    /// to vary the file's bytes without changing its pixels. Width and height must stay below 256,
    /// as only their lowest byte is written to the header.
    /// </summary>
    private static byte[] Png(int w, int h, byte shade, CompressionLevel level)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // Filter type 0: the row's bytes are stored as they are.
            raw.WriteByte(0);
            for (int x = 0; x < w * 4; x++) raw.WriteByte(shade);
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes out the end of the
        // stream.
        using (var zs = new ZLibStream(z, level, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        void Chunk(string type, byte[] data)
        {
            png.Write([(byte)(data.Length >> 24), (byte)(data.Length >> 16), (byte)(data.Length >> 8), (byte)data.Length]);
            png.Write(Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write([0, 0, 0, 0]);   // the decoder here reads no checksums
        }
        // After the two sizes come 8 bits per channel and colour type 6, RGBA, which fits the w *
        // 4 bytes of each row.
        Chunk("IHDR", [0, 0, 0, (byte)w, 0, 0, 0, (byte)h, 8, 6, 0, 0, 0]);
        Chunk("IDAT", z.ToArray());
        Chunk("IEND", []);
        return png.ToArray();
    }

    // ---- the library against the engine ------------------------------------------------------------------------

    private static readonly (string Name, int W, int H)[] Shapes = [("9:16", 1080, 1920), ("3:4", 1536, 2048), ("9:19.5", 1125, 2436), ("1:2", 1080, 2160)];

    [Fact]
    public void The_screen_library_sees_the_room_the_zones_and_the_camera_as_the_engine_does()
    {
        // With --probe the script prints its computed origins, zones and points to standard output
        // as a single JSON document.
        using var probe = JsonDocument.Parse(RunPython("tools/make-screens.py", "--probe"));
        var p = probe.RootElement;
        // Mismatches are collected and asserted at the end, so one run shows all of them.
        var problems = new List<string>();

        // Room points under rotated parents: the same composition of transforms.
        var world = new World();
        TemplateLoader.Instantiate(new AssetDatabase(ScreenScene.RepoAssets).LoadRequired<Template>("Main/Room"), world);
        foreach (var o in p.GetProperty("origins").EnumerateObject())
        {
            var want = Vec(o.Value);
            // Inactive objects are looked up as well, and a name the engine's room lacks is
            // reported like a wrong position.
            var got = world.FindIncludingInactive("Room/" + o.Name)?.Transform.Position;
            if (got is null || Vector3.Distance(want, got.Value) > 1e-4f) problems.Add($"{o.Name}: library {want}, engine {got}");
        }

        // The interface's zones on every shape class, as the game places its controls at start.
        foreach (var (name, w, h) in Shapes)
        {
            using var s = new HubScene(w, h);
            var wall = s.World.FindWithTag(PanelWall.TagName)!.GetComponent<PanelWall>()!;
            // Places the controls for this screen shape, so it must run before their rectangles
            // are measured.
            wall.GameStartInitProc();
            // The keys must cover each zone name the probe prints, or the lookup below throws.
            // Each value is left, bottom, right, top.
            var engine = new Dictionary<string, float[]>
            {
                ["left"] = OnScreenCanvas(s, wall.m_LeftButtonObj!),
                ["right"] = OnScreenCanvas(s, wall.m_RightButtonObj!),
                ["back"] = OnScreenCanvas(s, wall.m_BackButtonObj!),
                ["bar"] = OnScreenCanvas(s, s.Obj("UI/Canvas/GameUI/ItemObj")),
                ["menu"] = Bounding(new[] { "MenuButton", "MusicButton", "HintButton" }
                    .Select(b => OnScreenCanvas(s, s.Obj("UI/Canvas/GameUI/GameButtonGrp/MenuObj/MenuButtonGrp/" + b)))),
            };
            foreach (var z in p.GetProperty("zones").GetProperty(name).EnumerateObject())
            {
                var lib = z.Value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
                // Up to one canvas unit of difference per edge is accepted.
                if (lib.Zip(engine[z.Name]).Any(t => MathF.Abs(t.First - t.Second) > 1f))
                    problems.Add($"{name} {z.Name}: library [{string.Join(", ", lib.Select(v => v.ToString("0")))}], " +
                                 $"engine [{string.Join(", ", engine[z.Name].Select(v => v.ToString("0")))}]");
            }
        }

        // A room point through a screen's camera row, on every shape class.
        DataSheets.AssetsRoot = ScreenScene.RepoAssets;
        // The camera rows are read through the static DataSheets root, which is cleared again even
        // when a point throws, so that later tests do not inherit it.
        try
        {
            foreach (var pt in p.GetProperty("points").EnumerateArray())
            {
                var screen = pt.GetProperty("screen").GetInt32();
                var size = pt.GetProperty("size").EnumerateArray().Select(v => v.GetInt32()).ToArray();
                var got = ProjectAsTheGame(screen, size[0], size[1], Vec(pt.GetProperty("world")));
                var want = pt.GetProperty("canvas").EnumerateArray().Select(v => v.GetSingle()).ToArray();
                // The tolerance is 1.5 canvas units on each axis.
                if (MathF.Abs(got.X - want[0]) > 1.5f || MathF.Abs(got.Y - want[1]) > 1.5f)
                    problems.Add($"screen {screen} on {pt.GetProperty("shape").GetString()}: library ({want[0]:0}, {want[1]:0}), game ({got.X:0}, {got.Y:0})");
            }
        }
        finally { DataSheets.AssetsRoot = null; }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Expects at least three numbers, in the order x, y, z.
    /// </summary>
    private static Vector3 Vec(JsonElement e)
    {
        var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// Where the game draws a room point on the screen canvas (units from its centre, y up): the main camera at the
    /// screen's camera row with the field of view of the shape class, through the screen container's scaler.
    /// </summary>
    internal static Vector2 ProjectAsTheGame(int screen, int w, int h, Vector3 point)
    {
        var world = new World { ScreenWidth = w, ScreenHeight = h };
        var aspect = new GetAspect();
        var info = SetCameraPos.ScreenPos(screen);
        var cam = new GameObject(world, "Camera").AddComponent<Camera>();
        cam.Transform.LocalPosition = info.cameraPos;
        cam.Transform.LocalRotation = Quat.Euler(info.cameraRotate);
        cam.FieldOfView = info.FieldOfView(aspect.CheckAspect12(), aspect.CheckAspect919());
        // In camera space the Z of a point is its distance ahead of the camera, and the result is
        // divided by it, so the point must lie in front.
        var local = Vector3.Transform(point, cam.WorldToCamera);
        // Screen pixels per canvas unit: the screen canvas matches the width, or the height on 3:4.
        var scale = CanvasScaler.Compute(w, h, new Vector2(1080, 1920), aspect.CheckAspect34() ? 1f : 0f);
        // FieldOfView * PI / 360 is half the vertical angle in radians. At 60 degrees, 1920 pixels
        // high and a scale of 1, k is 960 / 0.577, about 1663, so a point 1 to the right and 2
        // ahead lands about 831 units right of the centre.
        var k = h / 2f / MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / scale;
        return new Vector2(local.X / local.Z * k, local.Y / local.Z * k);
    }

    /// <summary>An interface object's rectangle in screen-canvas units from the centre, y up.</summary>
    private static float[] OnScreenCanvas(HubScene s, GameObject go)
    {
        // The control may sit on a canvas with another scale than the screens', so its rectangle
        // goes through real pixels first and is then divided by the scale of PanelWallCanvas.
        var canvas = UiLayout.CanvasOf(go)!;
        canvas.Refresh();
        var px = canvas.CanvasToScreen(UiLayout.CanvasRect(go.Rect!));
        var screenCanvas = s.Obj("UI/PanelWallCanvas").GetComponent<Canvas>()!;
        var k = screenCanvas.ScaleFactor;
        float w = s.World.ScreenWidth / k, h = s.World.ScreenHeight / k;
        // Pixels count from the top left with y down, so the bottom edge comes from Y + Height. On
        // 1080x1920 with k = 1, a 100x100 box at (0, 1820) becomes [-540, -960, -440, -860].
        return [px.X / k - w / 2, h / 2 - (px.Y + px.Height) / k, (px.X + px.Width) / k - w / 2, h / 2 - px.Y / k];
    }

    /// <summary>
    /// The smallest rectangle around all the given ones: minimum of left and bottom, maximum of
    /// right and top. An empty list throws, because Min has nothing to return.
    /// </summary>
    private static float[] Bounding(IEnumerable<float[]> rects)
    {
        var l = rects.ToList();
        return [l.Min(r => r[0]), l.Min(r => r[1]), l.Max(r => r[2]), l.Max(r => r[3])];
    }
}
