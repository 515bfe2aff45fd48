using System.Numerics;
using Lumaris.Engine.Input;

namespace Lumaris.Engine;

/// <summary>
/// An orthographic 2D camera: it shows <see cref="OrthographicSize"/> world units above and below its
/// position (so 2 × size is the visible height) and as much sideways as the screen's aspect gives.
/// Screen points are pixels from the bottom-left corner. The camera with the highest
/// <see cref="Depth"/> tagged main is <see cref="Main"/>; cameras draw by depth.
/// </summary>
public sealed class Camera : Behaviour
{
    internal static readonly List<Camera> Active = new List<Camera>();

    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new Color(0.1f, 0.12f, 0.18f);
    /// <summary>Clear the screen with the background colour before drawing (the first camera only).</summary>
    public bool ClearsScreen { get; set; } = true;
    public int Depth { get; set; }
    public bool IsMain { get; set; } = true;

    public static IReadOnlyList<Camera> All => Active;

    /// <summary>The enabled main camera with the highest depth, or null.</summary>
    public static Camera Main
    {
        get
        {
            Camera best = null;
            foreach (var c in Active) if (c.IsMain && (best == null || c.Depth > best.Depth)) best = c;
            return best;
        }
    }

    public float Aspect => Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;

    /// <summary>Half the visible size in world units.</summary>
    public Vector2 Extents => new Vector2(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Math.Max(1, Screen.Height);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = Transform.Position;
        float k = 1f / UnitsPerPixel;
        return new Vector2((world.X - p.X) * k + Screen.Width * 0.5f, (world.Y - p.Y) * k + Screen.Height * 0.5f);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var p = Transform.Position;
        float u = UnitsPerPixel;
        return new Vector3((screen.X - Screen.Width * 0.5f) * u + p.X, (screen.Y - Screen.Height * 0.5f) * u + p.Y, 0f);
    }

    /// <summary>The visible world rectangle (centre and half extents).</summary>
    public (Vector2 centre, Vector2 extents) ViewBounds => (new Vector2(Transform.Position.X, Transform.Position.Y), Extents);

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled() => Active.Remove(this);
}

/// <summary>
/// The camera's touch layer: a press hits the frontmost 2D box collider under the point (by its sprite's
/// sorting, then the latest enabled); with <see cref="Fullscreen"/> a press that hits no collider hits
/// the camera's own object (screen-wide gestures on the camera). Override <see cref="Hit"/> to filter.
/// Interface canvases are asked before any camera layer.
/// </summary>
public class CameraTouchLayer : Behaviour, ITouchLayer
{
    public int LayerOrder;
    public bool Fullscreen = true;

    public int Order => LayerOrder;

    public bool IsLayerEnabled => IsActiveAndEnabled;

    public virtual bool Hit(Vector2 screenPosition, out SceneObject hit)
    {
        hit = null;
        var cam = GetComponent<Camera>() ?? Camera.Main;
        if (cam == null) return false;
        var world3 = cam.ScreenToWorld(screenPosition);
        var world = new Vector2(world3.X, world3.Y);
        BoxCollider2D best = null;
        long bestKey = long.MinValue;
        var all = BoxCollider2D.Active;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.OverlapPoint(world)) continue;
            var r = c.GetComponent<SpriteRenderer>();
            long key = r == null ? ((long)int.MinValue << 20) + i : ((long)(SortingLayers.IndexOf(r.SortingLayerName) * 100000 + r.SortingOrder) << 20) + i;
            if (key >= bestKey) { bestKey = key; best = c; }
        }
        if (best != null) { hit = best.SceneObject; return true; }
        if (Fullscreen) { hit = SceneObject; return true; }
        return false;
    }

    protected override void OnEnabled() => Gestures.AddLayer(this);

    protected override void OnDisabled() => Gestures.RemoveLayer(this);
}
