using System.Numerics;
using Lanternfish.Engine;

namespace Lanternfish.Game.State;

/// <summary>One camera pose: local position, Euler rotation in degrees and a field of view per shape class.</summary>
public sealed class ScreenCameraInfo
{
    public Vector3 cameraPos;
    public Vector3 cameraRotate;
    /// <summary>Vertical field of view in degrees on ordinary screens.</summary>
    public float cameraFOV;
    public float camera919FOV;
    public float camera12FOV;

    /// <summary>The default pose: origin, no rotation, 90 degrees, 99.7 on 9:19 screens, none of its own on 1:2.</summary>
    public ScreenCameraInfo() : this(0, 0, 0, 0, 0, 0, 90f, 99.7f, 0f) { }

    public ScreenCameraInfo(float posx, float posy, float posz, float rotatex, float rotatey, float rotatez, float fov)
        : this(posx, posy, posz, rotatex, rotatey, rotatez, fov, 0f, 0f) { }

    public ScreenCameraInfo(float posx, float posy, float posz, float rotatex, float rotatey, float rotatez, float fov, float fov919)
        : this(posx, posy, posz, rotatex, rotatey, rotatez, fov, fov919, 0f) { }

    public ScreenCameraInfo(float posx, float posy, float posz, float rotatex, float rotatey, float rotatez, float fov, float fov919, float fov12)
    {
        cameraPos = new Vector3(posx, posy, posz);
        cameraRotate = new Vector3(rotatex, rotatey, rotatez);
        cameraFOV = fov;
        camera919FOV = fov919;
        camera12FOV = fov12;
    }

    /// <summary>The field of view for the current screen's shape class (the aspect flags of the game state).</summary>
    public float FieldOfView() => FieldOfView(ApplicationController.onAspect12, ApplicationController.onAspect919);

    /// <summary>
    /// The 1:2 value on 1:2 screens, else the 9:19 value on 9:19 screens, else the ordinary one. A pose with no
    /// value of its own for the class (0 or less) falls to the next: 1:2, then 9:19, then ordinary, so a camera
    /// never gets a field of view of 0.
    /// </summary>
    public float FieldOfView(bool onAspect12, bool onAspect919)
    {
        if (onAspect12 && camera12FOV > 0f) return camera12FOV;
        if ((onAspect12 || onAspect919) && camera919FOV > 0f) return camera919FOV;
        return cameraFOV;
    }
}

/// <summary>The camera-row lookup of the camera sheet.</summary>
public sealed class SetCameraPos
{
    private static readonly HashSet<int> ReportedMissing = new();

    /// <summary>
    /// A new pose for the screen from the first row of the camera sheet that names it, or the default pose when
    /// none does (reported once per screen number).
    /// </summary>
    public static ScreenCameraInfo ScreenPos(int screenNo)
    {
        var info = new ScreenCameraInfo();
        var sheet = DataSheets.LoadCameraPos();
        if (sheet is null) return info;   // the sheet has reported itself
        foreach (var row in sheet.sheets[0].list)
        {
            if (row.screen != screenNo) continue;
            info.cameraPos = new Vector3(row.posx, row.posy, row.posz);
            info.cameraRotate = new Vector3(row.rotatex, row.rotatey, row.rotatez);
            info.cameraFOV = row.fov;
            info.camera919FOV = row.fov919;
            info.camera12FOV = row.fov12;
            return info;
        }
        if (ReportedMissing.Add(screenNo))
            Log.Warning($"{DataSheets.CameraPosPath}: no row for screen {screenNo}; the default pose is used");
        return info;
    }

    internal static void ForgetReports() => ReportedMissing.Clear();
}
