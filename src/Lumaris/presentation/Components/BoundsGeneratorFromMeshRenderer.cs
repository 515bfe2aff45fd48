using System.Numerics;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>The world box of a mesh-like renderer (a sprite renderer in this engine).</summary>
public class BoundsGeneratorFromMeshRenderer : Behaviour, IBoundsGenerator
{
    public SpriteRenderer meshRenderer;

    public (Vector2 centre, Vector2 extents) GetBoundBox()
    {
        meshRenderer ??= GetComponent<SpriteRenderer>();
        var b = meshRenderer?.Bounds ?? (Vector2.Zero, Vector2.Zero);
        Utils.DebugLog(b.Item1, b.Item2);
        return b;
    }
}
