using System.Numerics;

namespace Lumaris.Engine;

/// <summary>
/// The named sorting layers, back to front. "Default" always exists. Renderers draw by layer, then by
/// order in layer, then in the order they were enabled.
/// </summary>
public static class SortingLayers
{
    private static readonly List<string> names = new List<string> { "Default" };

    public static IReadOnlyList<string> Names => names;

    /// <summary>Defines the layers back to front ("Default" is added at the front when missing).</summary>
    public static void Set(params string[] layers)
    {
        names.Clear();
        foreach (var l in layers) if (!string.IsNullOrEmpty(l) && !names.Contains(l)) names.Add(l);
        if (!names.Contains("Default")) names.Insert(0, "Default");
    }

    /// <summary>Position of a layer back to front; unknown layers draw with Default.</summary>
    public static int IndexOf(string name)
    {
        int i = name == null ? -1 : names.IndexOf(name);
        return i >= 0 ? i : names.IndexOf("Default");
    }

    internal static void Reset() => Set("Default");
}

/// <summary>Anything drawn in the world by a camera, sorted by layer and order.</summary>
public interface IWorldDrawable
{
    string SortingLayerName { get; }
    int SortingOrder { get; }
    bool IsVisible { get; }
}

/// <summary>Draws a sprite at its object's world placement, tinted, flipped, optionally resized (sliced or tiled).</summary>
public sealed class SpriteRenderer : Behaviour, IWorldDrawable
{
    internal static readonly List<SpriteRenderer> Active = new List<SpriteRenderer>(1024);
    internal int enableSerial;
    private static int serial;

    public Sprite Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public string SortingLayerName { get; set; } = "Default";
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Draw size in world units; zero uses the sprite's own size.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Draw nine-sliced at <see cref="Size"/> using the sprite's border.</summary>
    public bool Sliced { get; set; }
    /// <summary>Greys the sprite out by this amount (0..1), on top of its material.</summary>
    public float Grey { get; set; }

    /// <summary>The (shared) material; null draws with the default one.</summary>
    public Material SharedMaterial { get; set; }

    public static IReadOnlyList<SpriteRenderer> All => Active;

    public bool IsVisible => Sprite != null && Color.A > 0f && IsActiveAndEnabled;

    /// <summary>Size drawn in local units (before the object's scale).</summary>
    public Vector2 LocalSize => Size != Vector2.Zero ? Size : Sprite?.WorldSize ?? Vector2.Zero;

    /// <summary>World-space axis-aligned bounds (centre and half extents).</summary>
    public (Vector2 centre, Vector2 extents) Bounds
    {
        get
        {
            var size = LocalSize;
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            var m = Transform.LocalToWorld;
            Vector2 min = new Vector2(float.MaxValue), max = new Vector2(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var local = new Vector3(((i & 1) - pivot.X) * size.X, ((i >> 1) - pivot.Y) * size.Y, 0);
                var w = Vector3.Transform(local, m);
                min = Vector2.Min(min, new Vector2(w.X, w.Y));
                max = Vector2.Max(max, new Vector2(w.X, w.Y));
            }
            return ((min + max) * 0.5f, (max - min) * 0.5f);
        }
    }

    protected override void OnEnabled()
    {
        enableSerial = ++serial;
        Active.Add(this);
    }

    protected override void OnDisabled() => Active.Remove(this);
}

/// <summary>An axis-aligned box for world hit tests (touch layers of cameras), sized in local units.</summary>
public sealed class BoxCollider2D : Behaviour
{
    internal static readonly List<BoxCollider2D> Active = new List<BoxCollider2D>(256);

    public Vector2 Size { get; set; } = Vector2.One;
    public Vector2 Offset { get; set; }

    public static IReadOnlyList<BoxCollider2D> All => Active;

    /// <summary>World centre and half extents (scale applied, rotation ignored).</summary>
    public (Vector2 centre, Vector2 extents) Bounds
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0));
            var s = Transform.LossyScale;
            return (new Vector2(p.X, p.Y), new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f);
        }
    }

    public bool OverlapPoint(Vector2 world)
    {
        var (c, e) = Bounds;
        return MathF.Abs(world.X - c.X) <= e.X && MathF.Abs(world.Y - c.Y) <= e.Y;
    }

    protected override void OnEnabled() => Active.Add(this);

    protected override void OnDisabled() => Active.Remove(this);
}
