using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Tests.Ui;
using StbImageSharp;

namespace Lanternfish.Tests.Ui;

/// <summary>
/// Every label of the title, the game and clear panels and every board stands out from what is drawn beneath it by
/// at least 4.5 : 1 (the contrast ratio of relative luminances). The colours come from the templates and the
/// pictures they name: beneath a label lies every picture drawn before it that covers the spot, tinted by its
/// colour; whatever no opaque picture covers (the room behind a panel) is taken as black and as white, the worse of
/// the two counting.
/// </summary>
public sealed class LabelContrastTests
{
    public const double Least = 4.5;

    private static IEnumerable<string> ZoomViewPaths() =>
        Directory.GetFiles(Path.Combine(AssetDatabase.DefaultRoot, "Zoom"), "*.json").OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => "Zoom/" + Path.GetFileNameWithoutExtension(f));

    public static TheoryData<string> ZoomViews() => new(ZoomViewPaths());

    public static TheoryData<string> Panels()
    {
        var data = new TheoryData<string> { "Main/UI:TitleUI", "Main/UI:GameUI", "Main/UI:ClearUI" };
        var boards = Path.Combine(AssetDatabase.DefaultRoot, "Board");
        foreach (var f in Directory.GetFiles(boards, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add("Board/" + Path.GetFileNameWithoutExtension(f));
        // The close-ups with labels of their own (the memos and the book page).
        foreach (var view in ZoomViewPaths())
            if (File.ReadAllText(Path.Combine(AssetDatabase.DefaultRoot, view + ".json")).Contains("\"Text\"", StringComparison.Ordinal))
                data.Add(view);
        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void Every_label_stands_out_from_what_lies_beneath_it(string panel)
    {
        using var s = new HubScene();
        GameObject root;
        if (panel.StartsWith("Main/UI:", StringComparison.Ordinal))
            root = s.Obj("UI/Canvas/" + panel["Main/UI:".Length..]);
        else
        {
            var template = s.World.Service<AssetDatabase>().LoadRequired<Template>(panel);
            root = TemplateLoader.Instantiate(template, s.Obj("UI/Canvas/BoardParent").Transform);
        }
        var canvas = UiLayout.CanvasOf(root) ?? throw new InvalidOperationException($"{panel} is not on a canvas");

        var graphics = new List<Graphic>();
        Collect(root, graphics);
        var faults = new List<string>();
        Check(root, canvas, graphics, faults);
        // The language board shows the chosen language on its checked picture.
        if (root.GetComponent<Lanternfish.Game.Ui.LanguageBoard>() is { m_CheckedSprite: { } check, m_UnCheckedSprite: { } uncheck })
        {
            foreach (var img in graphics.OfType<Image>().Where(i => i.Sprite == uncheck)) img.Sprite = check;
            Check(root, canvas, graphics, faults);
        }
        Assert.True(faults.Count == 0, $"{panel}: labels below {Least} : 1\n" + string.Join("\n", faults));
    }

    private static void Check(GameObject root, Canvas canvas, List<Graphic> graphics, List<string> faults)
    {
        var labels = graphics.OfType<Text>().ToList();
        Assert.NotEmpty(labels);
        foreach (var label in labels)
        {
            var r = label.CanvasRect;
            var worst = double.MaxValue;
            foreach (var fx in new[] { 0.3f, 0.5f, 0.7f })
            {
                var p = new Vector2(r.X + r.Width * fx, r.Y + r.Height * 0.5f);
                var below = graphics.TakeWhile(g => g != label)
                    .Where(g => g is Image && g.CanvasRect.Contains(p) && ShownWith(g, label, root)).Cast<Image>().ToList();
                foreach (var baseColour in new[] { Vector3.Zero, Vector3.One })
                {
                    var back = baseColour;
                    foreach (var img in below) back = Over(Sample(img, p, canvas), back);
                    var text = Over(new Vector4(label.Color.R, label.Color.G, label.Color.B, label.Color.A), back);
                    worst = Math.Min(worst, Ratio(text, back));
                }
            }
            if (worst < Least) faults.Add($"{label.GameObject.Transform.Path} ({Hex(label.Color)}): {worst:0.00} : 1");
        }
    }

    /// <summary>Every enabled graphic under the root in drawing order, shown or not: a hidden label is shown at some time.</summary>
    private static void Collect(GameObject go, List<Graphic> into)
    {
        foreach (var c in go.ComponentList)
            if (c is Graphic { Enabled: true } g) into.Add(g);
        foreach (var child in go.Transform.ChildList)
            if (child is RectTransform) Collect(child.GameObject, into);
    }

    /// <summary>
    /// Whether a picture can be shown while the label is: every hidden object above the picture is above the label
    /// too (a page of a book is never shown with the pages beside it).
    /// </summary>
    private static bool ShownWith(Graphic g, Graphic label, GameObject root)
    {
        for (var t = g.Transform; t != null && t != root.Transform.Parent; t = t.Parent)
            if (!t.GameObject.ActiveSelf && !(label.Transform == t || label.Transform.IsChildOf(t))) return false;
        return true;
    }

    private static Vector3 Over(Vector4 top, Vector3 below) =>
        new Vector3(top.X, top.Y, top.Z) * top.W + below * (1 - top.W);

    /// <summary>An image's colour at a canvas point: its tint times its picture there (the nine-slice mapped).</summary>
    private static Vector4 Sample(Image img, Vector2 p, Canvas canvas)
    {
        var tint = new Vector4(img.Color.R, img.Color.G, img.Color.B, img.Color.A);
        if (img.Sprite is not { } sprite) return tint;
        var pic = Picture(sprite);
        var r = img.CanvasRect;
        float u, v;   // picture pixels, origin top left
        if (img.Type == ImageType.Sliced && img.Border != Vector4.Zero)
        {
            // Borders keep their picture size in screen pixels.
            var k = canvas.ScaleFactor;
            var b = img.Border; // left, bottom, right, top
            u = Slice((p.X - r.X) * k, r.Width * k, b.X, b.Z, pic.Width);
            v = Slice((r.YMax - p.Y) * k, r.Height * k, b.W, b.Y, pic.Height);
        }
        else
        {
            u = (p.X - r.X) / r.Width * pic.Width;
            v = (r.YMax - p.Y) / r.Height * pic.Height;
        }
        var c = pic.Mean((int)u, (int)v, 2);
        return tint * c;
    }

    private static float Slice(float at, float size, float start, float end, int picSize)
    {
        if (at < start) return at;
        if (at > size - end) return picSize - (size - at);
        var mid = size - start - end;
        return start + (mid <= 0 ? 0 : (at - start) / mid * (picSize - start - end));
    }

    private sealed record Pic(int Width, int Height, byte[] Rgba)
    {
        public Vector4 Mean(int x, int y, int radius)
        {
            var sum = Vector4.Zero;
            var n = 0;
            for (int j = y - radius; j <= y + radius; j++)
                for (int i = x - radius; i <= x + radius; i++)
                {
                    var ci = Math.Clamp(i, 0, Width - 1);
                    var cj = Math.Clamp(j, 0, Height - 1);
                    var o = (cj * Width + ci) * 4;
                    sum += new Vector4(Rgba[o], Rgba[o + 1], Rgba[o + 2], Rgba[o + 3]) / 255f;
                    n++;
                }
            return sum / n;
        }
    }

    private static readonly Dictionary<string, Pic> Pictures = new();

    private static Pic Picture(Texture2D sprite)
    {
        var file = Path.Combine(AssetDatabase.DefaultRoot, sprite.File);
        lock (Pictures)
        {
            if (Pictures.TryGetValue(file, out var known)) return known;
            using var s = File.OpenRead(file);
            var img = ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
            return Pictures[file] = new Pic(img.Width, img.Height, img.Data);
        }
    }

    private static double Luminance(Vector3 c)
    {
        static double Ch(double v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Ch(c.X) + 0.7152 * Ch(c.Y) + 0.0722 * Ch(c.Z);
    }

    public static double Ratio(Vector3 a, Vector3 b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}";
}
