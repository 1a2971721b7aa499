/*
 * Drives a RaylibRenderer over a small world with a hand-set clock, to check when idle pictures
 * and font faces are freed and that they come back looking the same. Stage builds the world and
 * the renderer; Frame sets the clock, steps the world and draws; the tests then move the clock and
 * call ReleaseIdle with a limit of 60 seconds. Results are read from the renderer's counts and
 * from its pixels. WritePictures has to run before the first frame, since the sprites and the
 * crate's texture name files in the temporary directory.
 */
using System.Numerics;
using Lanternfish.Desktop.Rendering;
using Lanternfish.Engine;
using Raylib_cs;
using Camera = Lanternfish.Engine.Camera;
using Color = Lanternfish.Engine.Color;
using Image = Lanternfish.Engine.Image;
using Text = Lanternfish.Engine.Text;
using Texture2D = Lanternfish.Engine.Texture2D;

namespace Lanternfish.Tests.Desktop;

/// <summary>
/// Pictures and font faces that nothing drawn or shown has used for a while are freed, and drawn again from their
/// files when next needed. A picture on the interface, a label, and a textured box in the camera's view.
/// </summary>
public class TextureReleaseTests(HiddenWindow window) : IClassFixture<HiddenWindow>, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each test has its own directory, while the
    /// hidden window is shared by the class.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("lf-texrelease").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Stage : IDisposable
    {
        public readonly World World = new() { ScreenWidth = HiddenWindow.Width, ScreenHeight = HiddenWindow.Height };
        public readonly RaylibRenderer Renderer;
        public readonly GameObject Red, Blue, Label, Crate;
        /// <summary>
        /// The renderer's clock reads this field at each call, so assigning it lets time pass
        /// without drawing a frame.
        /// </summary>
        public double Now;

        public Stage(string dir)
        {
            var latin = Path.Combine(AssetDatabase.DefaultRoot, "Fonts", "Latin.ttf");
            // A font asset resolves to the Latin face in the default assets whatever its File
            // says; a picture resolves to the test's own directory.
            Renderer = new RaylibRenderer(HiddenWindow.Width, HiddenWindow.Height,
                a => a is FontAsset ? latin : Path.Combine(dir, a.File), _ => []) { Clock = () => Now };
            var cam = new GameObject(World, "Camera") { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
            cam.Transform.Position = new Vector3(0, 0, -3);
            Crate = new GameObject(World, "Crate");
            var r = Crate.AddComponent<MeshRenderer>();
            r.Size = new Vector3(1, 1, 1);
            r.SharedMaterial = new Lanternfish.Engine.Material { Color = new Color(1, 1, 1, 1), Unlit = true, Texture = Picture("green") };
            Crate.Transform.Position = new Vector3(0, -0.6f, 0);

            var canvas = new GameObject(World, "Canvas", null, rect: true);
            canvas.AddComponent<Canvas>();
            // Red and Blue have the same place and size, so whichever is active fills the same
            // pixels.
            Red = Graphic(canvas, "Red", new Vector2(0, 120)).AddComponent<Image>().GameObject;
            Red.GetComponent<Image>()!.Sprite = Picture("red");
            Blue = Graphic(canvas, "Blue", new Vector2(0, 120)).AddComponent<Image>().GameObject;
            Blue.GetComponent<Image>()!.Sprite = Picture("blue");
            // Blue starts hidden, so the first frame loads two pictures and not three.
            Blue.SetActive(false);
            Label = Graphic(canvas, "Label", new Vector2(0, 20));
            var text = Label.AddComponent<Text>();
            text.Value = "Lanternfish";
            text.FontSize = 28;
            text.Color = new Color(1, 1, 1, 1);
            text.Font = new FontAsset { Path = "Fonts/Latin", File = "Fonts/Latin.ttf" };
        }

        private GameObject Graphic(GameObject canvas, string name, Vector2 at)
        {
            var go = new GameObject(World, name, canvas.Transform, rect: true);
            go.Rect!.SizeDelta = new Vector2(200, 80);
            go.Rect.AnchoredPosition = at;
            return go;
        }

        private static Texture2D Picture(string name) => new() { Path = name, File = name + ".png", Width = 8, Height = 8 };

        /// <summary>
        /// The clock is set before drawing, so what is drawn counts as used at that time. The
        /// world's step stays 0.1 whatever the clock says.
        /// </summary>
        public void Frame(double at)
        {
            Now = at;
            World.Step(0.1f);
            Renderer.Render(World);
        }

        public byte[] Pixels() => Renderer.ScreenPixelsRgb();

        public void Dispose() => Renderer.Dispose();
    }

    /// <summary>
    /// The file names must match those that Picture builds, name plus ".png".
    /// </summary>
    private void WritePictures()
    {
        foreach (var (name, c) in new[] { ("red", new Raylib_cs.Color(220, 30, 30, 255)), ("blue", new Raylib_cs.Color(30, 40, 220, 255)),
                     ("green", new Raylib_cs.Color(40, 200, 60, 255)) })
        {
            var img = Raylib.GenImageColor(8, 8, c);
            Raylib.ExportImage(img, Path.Combine(_dir, name + ".png"));
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// Counts pixels whose three channel differences add up to more than 6. A shift of 2 in each
    /// channel adds up to 6 and is let through; red (220, 30, 30) against blue (30, 40, 220) gives
    /// 390 and counts.
    /// </summary>
    private static int Differing(byte[] a, byte[] b)
    {
        var n = 0;
        for (int i = 0; i < a.Length; i += 3)
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 6) n++;
        return n;
    }

    [DisplayFact]
    public void What_is_shown_stays_loaded_however_long_the_window_is_still()
    {
        Assert.True(window.Open);
        WritePictures();
        using var s = new Stage(_dir);
        s.Frame(0);
        Assert.Equal((2, 0, 1), s.Renderer.Loaded);   // the red picture, the crate's, the label's face
        // No frame for ten minutes (a still window), then the check: all of it is on the screen.
        s.Now = 600;
        // The last frame was at 0, so by age alone all three would be past the limit of 60; being
        // on show is what keeps them.
        Assert.Equal(0, s.Renderer.ReleaseIdle(s.World, 60));
        Assert.Equal((2, 0, 1), s.Renderer.Loaded);
        Assert.Equal(double.PositiveInfinity, s.Renderer.NextRelease);
    }

    [DisplayFact]
    public void What_nothing_shows_is_freed_after_a_while_and_drawn_again_as_before()
    {
        Assert.True(window.Open);
        WritePictures();
        using var s = new Stage(_dir);
        s.Frame(0);
        var before = s.Pixels();

        // Hidden: the picture, the label and the crate are no longer drawn; too soon, nothing goes.
        s.Red.SetActive(false);
        s.Label.SetActive(false);
        s.Crate.SetActive(false);
        s.Frame(1);
        s.Now = 30;
        Assert.Equal(0, s.Renderer.ReleaseIdle(s.World, 60));
        // Last drawn at 0, plus 60. The frame at 1 came after the hiding and does not renew the
        // use.
        Assert.Equal(60, s.Renderer.NextRelease, 3);
        s.Now = 62;
        Assert.Equal(3, s.Renderer.ReleaseIdle(s.World, 60));
        Assert.Equal((0, 0, 0), s.Renderer.Loaded);

        // Another picture takes the freed place in GPU memory first: a stale id would now draw it instead.
        s.Blue.SetActive(true);
        s.Frame(63);
        var blue = s.Pixels();
        Assert.True(Differing(before, blue) > 1000, "the blue picture does not show");
        s.Blue.SetActive(false);
        s.Red.SetActive(true);
        s.Label.SetActive(true);
        s.Crate.SetActive(true);
        s.Frame(64);
        Assert.Equal(0, Differing(before, s.Pixels()));
        Assert.Equal((5, 2), s.Renderer.Loads);   // red, green, blue, then red and green again; the face twice
        // Blue is still loaded beside red and green: it was last drawn at 63 and ReleaseIdle has
        // not been called since.
        Assert.Equal(3, s.Renderer.Loaded.Files);
    }
}
