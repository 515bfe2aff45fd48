using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Match3View;

/// <summary>World position of an interface element's centre as the board's camera sees it.</summary>
internal static class UiWorld
{
    public static Vector3 Of(RectTransform rect)
    {
        if (rect == null) return Vector3.Zero;
        var cam = Camera.Main;
        var centre = rect.ScreenRect.Center;
        if (cam == null) return new Vector3(centre, 0f);
        var w = cam.ScreenToWorld(centre);
        return new Vector3(w.X, w.Y, -5f);
    }
}
