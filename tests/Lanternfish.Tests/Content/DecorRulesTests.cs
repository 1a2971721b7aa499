using System.Diagnostics;
using System.Text.Json.Nodes;
using Lanternfish.Tests.Screens;

namespace Lanternfish.Tests.Content;

/// <summary>
/// The café's decoration (everything under the room's "Decor") must stay out of every screen's way:
/// tools/make-screens.py refuses a room where a piece stands between a camera and what its screen is about, holds a
/// camera, or lays a face in the plane of another face turned the same way. Pieces are planted in a copy of the
/// room and the tool's problems read back.
/// </summary>
public sealed class DecorRulesTests
{
    private static string Repo => Path.GetFullPath(Path.Combine(ScreenScene.RepoAssets, ".."));

    private static JsonObject Box(string name, double[] pos, double[] size) => new()
    {
        ["name"] = name,
        ["transform"] = new JsonObject { ["position"] = new JsonArray(pos.Select(v => (JsonNode)v).ToArray()) },
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "MeshRenderer",
            ["fields"] = new JsonObject
            {
                ["Shape"] = "Box",
                ["SharedMaterial"] = new JsonObject { ["Color"] = "#FF0000" },
                ["Size"] = new JsonArray(size.Select(v => (JsonNode)v).ToArray()),
            },
        }),
    };

    // (piece, where it stands, its size, a problem it must cause or null for none). The coin box hangs on the back
    // wall at (7.345, 1.22, -9.64); its close-up 169 looks at it from about 1.7 m; the card board's face is at
    // z -9.665.
    public static readonly (string Name, double[] Pos, double[] Size, string? Problem)[] Planted =
    [
        ("in_front", [7.35, 1.2, -8.9], [0.3, 0.3, 0.3], "100 CoinBox: the decoration Decor/in_front stands in front of it"),
        ("on_camera", [7.345, 1.22, -7.97], [0.2, 0.2, 0.2], "169: the camera stands in the decoration Decor/on_camera"),
        ("in_plane", [-4.4, 1.3, -9.672], [0.2, 0.2, 0.01],
         "the decoration Decor/in_plane has a face in the plane of Cafe/card_wall_board's (z -9.6670 and -9.6650, turned +z)"),
        // Behind the back wall, where the wall hides it from every camera.
        ("behind_wall", [7.35, 1.2, -10.5], [0.3, 0.3, 0.3], null),
        // Flat against the west wall, as a frame hangs, and standing on the floor: faces against faces.
        ("on_wall", [-9.49, 1.5, -7.0], [0.02, 0.3, 0.3], null),
        ("on_floor", [-8.0, 0.1, -8.0], [0.2, 0.2, 0.2], null),
    ];

    [Fact]
    public void Decoration_in_a_screens_way_is_refused_and_named_and_what_is_out_of_the_way_is_not()
    {
        var dir = Directory.CreateTempSubdirectory("lanternfish-decor-");
        try
        {
            var main = Path.Combine(dir.FullName, "assets", "Main");
            Directory.CreateDirectory(main);
            foreach (var f in new[] { "Room.json", "RoomAnchors.json", "UI.json", "PanelWall.json" })
                File.Copy(Path.Combine(ScreenScene.RepoAssets, "Main", f), Path.Combine(main, f));
            var roomFile = Path.Combine(main, "Room.json");
            var text = File.ReadAllText(roomFile);
            var room = JsonNode.Parse(text[(text.IndexOf('\n') + 1)..])!.AsObject();
            var decor = room["children"]!.AsArray().Single(c => (string?)c!["name"] == "Decor")!["children"]!.AsArray();
            foreach (var (name, pos, size, _) in Planted) decor.Add(Box(name, pos, size));
            File.WriteAllText(roomFile, "// planted\n" + room.ToJsonString());

            var (code, stderr) = Run("tools/make-screens.py", "--assets", Path.Combine(dir.FullName, "assets"), "--check");
            var problems = stderr.Split('\n').Where(l => l.StartsWith("problem: ")).Select(l => l["problem: ".Length..]).ToList();

            Assert.Equal(1, code);
            foreach (var (name, _, _, problem) in Planted)
            {
                if (problem is not null) Assert.Contains(problem, problems);
                else Assert.DoesNotContain(problems, p => p.Contains("Decor/" + name));
            }
            // Nothing but the planted pieces: the café's own decoration is clean.
            Assert.All(problems, p => Assert.Contains(Planted.Where(x => x.Problem is not null), x => p.Contains("Decor/" + x.Name)));
        }
        finally { dir.Delete(recursive: true); }
    }

    private static (int Code, string Stderr) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("python3") { WorkingDirectory = Repo, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"python3 {string.Join(' ', args)} did not finish in 120 s");
        }
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }
}
