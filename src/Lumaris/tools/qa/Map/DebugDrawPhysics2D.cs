using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Color = Lumaris.Engine.Rendering.Color;

namespace Lumaris.Tools.QA;

/// <summary>
/// The collider outline overlay: put on the main camera's object, it outlines every 2D box collider the scene held
/// when it started (those on inactive objects too), in world coordinates, each frame after the scene has moved.
/// A box is its four corners (offset plus or minus half its size, through the object's transform, so rotation and
/// scale show) with the first repeated to close it. The outlines are drawn as lines behind the tool panels, over
/// the scene. The engine has box colliders only; the other collider kinds and joints have nothing to outline here.
/// </summary>
public sealed class DebugDrawPhysics2D : Behaviour
{
    public Color boxColour = Color.White;

    /// <summary>Line thickness in screen pixels (the panels draw plain lines: no line shader is involved).</summary>
    public float lineThickness = 1.5f;

    private readonly List<BoxCollider2D> _boxes = new();
    private readonly List<Vector3[]> _boxPoints = new();
    private bool _usesPanels;

    /// <summary>The colliders collected when the overlay started.</summary>
    public IReadOnlyList<BoxCollider2D> Boxes => _boxes;

    /// <summary>The outlines of the last frame, in world coordinates (closed: the first point repeated).</summary>
    public IReadOnlyList<Vector3[]> BoxOutlines => _boxPoints;

    protected override void OnStart()
    {
        _boxes.Clear();
        var found = new List<BoxCollider2D>();
        foreach (SceneObject root in SceneObject.Roots.ToArray()) root.GetComponentsInChildren(found, includeInactive: true);
        _boxes.AddRange(found);
        ToolPanels.AddUser();
        _usesPanels = true;
    }

    protected override void OnDestroyed()
    {
        if (!_usesPanels) return;
        _usesPanels = false;
        ToolPanels.RemoveUser();
    }

    protected override void OnLateUpdate()
    {
        Rebuild();
        Draw(ToolPanels.Current, Camera.Main, Screen.Width, Screen.Height);
    }

    /// <summary>Each collected box's world outline (destroyed ones are dropped).</summary>
    public void Rebuild()
    {
        _boxes.RemoveAll(b => b == null || b.IsDestroyed);
        while (_boxPoints.Count < _boxes.Count) _boxPoints.Add(new Vector3[5]);
        if (_boxPoints.Count > _boxes.Count) _boxPoints.RemoveRange(_boxes.Count, _boxPoints.Count - _boxes.Count);
        for (int i = 0; i < _boxes.Count; i++) Outline(_boxes[i], _boxPoints[i]);
    }

    private static void Outline(BoxCollider2D box, Vector3[] points)
    {
        Vector2 half = box.Size * 0.5f, o = box.Offset;
        var t = box.Transform;
        points[0] = t.TransformPoint(new Vector3(o.X - half.X, o.Y - half.Y, 0));
        points[1] = t.TransformPoint(new Vector3(o.X + half.X, o.Y - half.Y, 0));
        points[2] = t.TransformPoint(new Vector3(o.X + half.X, o.Y + half.Y, 0));
        points[3] = t.TransformPoint(new Vector3(o.X - half.X, o.Y + half.Y, 0));
        points[4] = points[0];
    }

    /// <summary>Draws every outline as segments between consecutive points, in screen pixels of the camera.</summary>
    public void Draw(IToolPanels ui, Camera camera, float screenWidth, float screenHeight)
    {
        if (ui == null || camera == null) return;
        float upp = camera.UnitsPerPixel;
        if (upp <= 0) return;
        Vector3 c = camera.Transform.Position;
        foreach (Vector3[] points in _boxPoints)
        {
            for (int i = 1; i < points.Length; i++)
            {
                ui.DrawLine(ToScreen(points[i - 1], c, upp, screenWidth, screenHeight), ToScreen(points[i], c, upp, screenWidth, screenHeight),
                    boxColour, lineThickness);
            }
        }
    }

    /// <summary>A world point in screen pixels (y down), as the scene renderer places it.</summary>
    public static Vector2 ToScreen(Vector3 world, Vector3 camera, float unitsPerPixel, float screenWidth, float screenHeight) =>
        new((world.X - camera.X) / unitsPerPixel + screenWidth * 0.5f, screenHeight * 0.5f - (world.Y - camera.Y) / unitsPerPixel);
}
