using System.Numerics;
using Lumaris.Engine;

namespace Lumaris.Framework;

public static partial class Utils
{
    // ---- Camera ----

    /// <summary>The engine's main camera, or null when the scene has none.</summary>
    public static Camera camera => Camera.Main;

    /// <summary>
    /// Half the main camera's visible size in world units: (orthographic size × screen width / screen
    /// height, orthographic size). Without a main camera: an error on the engine console and (0, 0).
    /// </summary>
    public static Vector2 GetCameraExtents()
    {
        var cam = camera;
        if (cam == null)
        {
            FrameworkConsole.Error("Utils: no main camera; the camera extents are (0, 0)");
            return Vector2.Zero;
        }

        float size = cam.OrthographicSize;
        return new Vector2(size * Screen.Width / Screen.Height, size);
    }

    /// <summary>The lower-left corner of the main camera's view: its position (x, y) minus the extents.</summary>
    public static Vector2 GetCameraBoundsMin() => CameraCentre() - GetCameraExtents();

    /// <summary>The upper-right corner of the main camera's view: its position (x, y) plus the extents.</summary>
    public static Vector2 GetCameraBoundsMax() => CameraCentre() + GetCameraExtents();

    private static Vector2 CameraCentre()
    {
        var cam = camera;
        if (cam == null) return Vector2.Zero;
        var p = cam.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}
