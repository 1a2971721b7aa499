/*
 * Fills a world with a fixed demo scene: render settings, a camera, a light, simple shapes and a
 * panel with one greeting in each of eleven languages. Build does it all in one pass, using Shape
 * for the solid objects and FontsByLanguage to find a font for each line. The class keeps no
 * state; what it makes lives in the world it is given.
 */
using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Desktop;

/// <summary>A small lit scene with a panel of text, shown until the game's own scene exists.</summary>
internal static class DemoScene
{
    /// <summary>
    /// Adds to the world without clearing it, so a second call would make a second camera, light
    /// and set of shapes. The assets folder is used only to look up fonts.
    /// </summary>
    public static void Build(World world, string assetsRoot)
    {
        var settings = world.Service<RenderSettings>();
        settings.AmbientColor = new Color(0.35f, 0.33f, 0.3f);
        settings.SkyColor = new Color(0.55f, 0.75f, 0.9f);

        var camGo = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        // The same colour as SkyColor above; change them together to keep the two matched.
        cam.BackgroundColor = new Color(0.55f, 0.75f, 0.9f);
        camGo.Transform.LocalPosition = new Vector3(0, 2.2f, -5f);
        camGo.Transform.LocalEulerAngles = new Vector3(15, 0, 0);

        var sun = new GameObject(world, "Sun").AddComponent<Light>();
        sun.Transform.LocalEulerAngles = new Vector3(50, 30, 0);
        sun.Color = new Color(1f, 0.95f, 0.85f);

        // The floor is 0.1 thick and centred at -0.05, so its top lies at height 0. The shapes
        // standing on it are raised by half their height: the cylinder is 1.5 tall and centred at
        // 0.75.
        Shape(world, "Floor", MeshShape.Box, new Vector3(0, -0.05f, 0), new Vector3(8, 0.1f, 8), new Color(0.76f, 0.6f, 0.42f));
        Shape(world, "Cube", MeshShape.Box, new Vector3(-1.5f, 0.5f, 0), Vector3.One, new Color(0.85f, 0.35f, 0.3f));
        var s = Shape(world, "Sphere", MeshShape.Sphere, new Vector3(0, 0.6f, 1f), Vector3.One, new Color(0.3f, 0.6f, 0.85f));
        // Shape sets only Size, so round shapes get their radius and height afterwards, through
        // the renderer it returns.
        s.Radius = 0.6f;
        var c = Shape(world, "Cylinder", MeshShape.Cylinder, new Vector3(1.6f, 0.75f, 0), Vector3.One, new Color(0.4f, 0.75f, 0.45f));
        c.Radius = 0.4f; c.Height = 1.5f;
        var tower = Shape(world, "Lighthouse", MeshShape.Cylinder, new Vector3(-2.6f, 2.5f, 3.5f), Vector3.One, new Color(0.95f, 0.93f, 0.88f));
        tower.Radius = 0.45f; tower.Height = 5f;
        // The lamp's lowest point is 5.3 - 0.5 = 4.8, a little below the tower's top at 5, so the
        // two overlap and leave no gap.
        var lamp = Shape(world, "Lamp", MeshShape.Sphere, new Vector3(-2.6f, 5.3f, 3.5f), Vector3.One, new Color(1f, 0.85f, 0.4f));
        lamp.Radius = 0.5f;
        // Shape gives each object a new material, so this glow stays on the lamp in spite of the
        // property's name.
        lamp.SharedMaterial.EmissionColor = new Color(0.4f, 0.3f, 0.1f);
        var buoy = Shape(world, "Buoy", MeshShape.Cone, new Vector3(2.4f, 3.2f, 4f), Vector3.One, new Color(0.9f, 0.4f, 0.25f));
        buoy.Radius = 0.5f; buoy.Height = 1.2f;
        var glass = Shape(world, "Glass", MeshShape.Box, new Vector3(0.2f, 1.2f, -1.2f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.9f, 0.95f, 1f, 0.4f));
        glass.SharedMaterial.Transparent = true;

        var canvasGo = new GameObject(world, "Canvas", null, rect: true);
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0;
        var panel = new GameObject(world, "Panel", canvasGo.Transform, rect: true);
        var pr = panel.Rect!;
        pr.AnchorMin = new Vector2(0, 0); pr.AnchorMax = new Vector2(1, 0);
        pr.Pivot = new Vector2(0.5f, 0);
        // The anchors span the canvas width, so the negative width is a margin: at 1080 units the
        // panel is 1000 wide, with 40 free on each side.
        pr.SizeDelta = new Vector2(-80, 900);
        pr.AnchoredPosition = new Vector2(0, 40);
        panel.AddComponent<Image>().Color = new Color(1, 0.97f, 0.9f, 0.85f);

        var lines = new[]
        {
            ("en", "Welcome to the seaside café"), ("ja", "海辺のカフェへようこそ"), ("zh-Hans", "欢迎来到海边咖啡馆"),
            ("zh-Hant", "歡迎來到海邊咖啡館"), ("ko", "바닷가 카페에 오신 것을 환영합니다"), ("es", "Bienvenido al café junto al mar"),
            ("de", "Willkommen im Café am Meer"), ("fr", "Bienvenue au café du bord de mer"), ("ru", "Добро пожаловать в кафе у моря"),
            ("it", "Benvenuti al caffè sul mare"), ("pt", "Bem-vindo ao café à beira-mar"),
        };
        var fonts = FontsByLanguage(assetsRoot);
        for (int i = 0; i < lines.Length; i++)
        {
            var go = new GameObject(world, "Text_" + lines[i].Item1, panel.Transform, rect: true);
            var r = go.Rect!;
            r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.SizeDelta = new Vector2(-60, 70);
            // Lines hang from the panel's top in steps of 76. The eleventh starts 790 down and
            // ends at 860, inside the panel's 900; a twelfth would end at 936, so another language
            // needs a taller panel.
            r.AnchoredPosition = new Vector2(0, -30 - i * 76);
            var t = go.AddComponent<Text>();
            t.Value = lines[i].Item2;
            t.FontSize = 44;
            t.Color = new Color(0.25f, 0.18f, 0.12f);
            t.Alignment = TextAnchor.MiddleCenter;
            // A language with no entry in the map keeps the font the Text component came with.
            if (fonts.TryGetValue(lines[i].Item1, out var f)) t.Font = f;
        }
    }

    /// <summary>
    /// Maps language codes to fonts as listed in fonts.json. A missing file gives an empty map, and
    /// an unreadable one is logged and gives the entries read up to that point, so the scene is
    /// built either way.
    /// </summary>
    private static Dictionary<string, FontAsset> FontsByLanguage(string assetsRoot)
    {
        var map = new Dictionary<string, FontAsset>();
        var json = Path.Combine(assetsRoot, "Fonts", "fonts.json");
        if (!File.Exists(json)) return map;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(json));
            // The codes may sit under "languages" or directly at the root.
            var root = doc.RootElement.TryGetProperty("languages", out var l) ? l : doc.RootElement;
            foreach (var p in root.EnumerateObject())
            {
                // Values that are not strings are skipped, so other settings may stand beside the
                // codes.
                if (p.Value.ValueKind != System.Text.Json.JsonValueKind.String) continue;
                var file = "Fonts/" + p.Value.GetString();
                // Path drops the extension and File keeps it: "a.ttf" gives "Fonts/a" and
                // "Fonts/a.ttf". If a code appears twice, the later entry wins.
                map[p.Name] = new FontAsset { Path = Path.ChangeExtension(file, null), File = file };
            }
        }
        catch (Exception e) { Log.Error($"fonts.json: {e.Message}"); }
        return map;
    }

    /// <summary>
    /// Returns the renderer and not the object, so that the caller can go on to set the shape's
    /// dimensions and material.
    /// </summary>
    private static MeshRenderer Shape(World world, string name, MeshShape shape, Vector3 pos, Vector3 size, Color color)
    {
        var go = new GameObject(world, name);
        go.Transform.LocalPosition = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.SharedMaterial = new Engine.Material { Color = color };
        return r;
    }
}
