using System.Numerics;
using Lanternfish.Engine;
using Lanternfish.Game.State;

namespace Lanternfish.Game.Ui;

/// <summary>
/// Keeps the main camera's picture at the target shape of the screen's class, centred, with bars at the sides or
/// at top and bottom drawn by one background camera for the whole process.
/// </summary>
public sealed class AspectCamera : Component
{
    public const string BackgroundCameraName = "Background Color Camera";

    public Vector2 aspect = new(9f, 16f);
    public Color backgroundColor = new(0, 0, 0, 1);
    public float aspectRate;
    private Camera? _camera;
    private static Camera? _backgroundCamera;

    internal static Camera? BackgroundCamera => _backgroundCamera;

    protected override void Start()
    {
        var test = new GetAspect();
        if (test.CheckAspect34()) aspect = new(3f, 4f);
        else if (test.CheckAspect12()) aspect = new(1f, 2f);
        else if (test.CheckAspect919()) aspect = new(9f, 19.5f);
        else aspect = new(9f, 16f);
        aspectRate = aspect.X / aspect.Y;
        _camera = GetComponent<Camera>();
        CreateBackgroundCamera();
        UpdateScreenRate();
    }

    private void CreateBackgroundCamera()
    {
        // Kept for the process; one from a world that is no longer running is gone.
        if (_backgroundCamera is { IsDestroyed: false } known && known.World == World) return;
        var go = new GameObject(World, BackgroundCameraName) { Persistent = true };
        var cam = go.AddComponent<Camera>();
        cam.Depth = -99;
        cam.FieldOfView = 1;
        cam.FarClipPlane = 1.1f;
        cam.NearClipPlane = 1;
        cam.CullingMask = 0;
        cam.BackgroundColor = backgroundColor;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        _backgroundCamera = cam;
    }

    private void UpdateScreenRate()
    {
        if (_camera is null) return;
        float w = World.ScreenWidth, h = World.ScreenHeight;
        if (w <= 0 || h <= 0) return;
        var target = aspect.Y / aspect.X;
        var screen = h / w;
        if (target > screen)
        {
            var fw = screen / target;
            _camera.Viewport = new Rect((1 - fw) / 2, 0, fw, 1);
        }
        else
        {
            var fh = target / screen;
            _camera.Viewport = new Rect(0, (1 - fh) / 2, 1, fh);
        }
    }

    public bool IsChangeAspect() => _camera != null && _camera.Aspect == aspectRate;

    protected override double NextFrameIn() => _camera is null || IsChangeAspect() ? double.PositiveInfinity : 0;

    protected override void Update()
    {
        if (_camera is null || IsChangeAspect()) return;
        UpdateScreenRate();
        _camera.ResetAspect();
    }
}
