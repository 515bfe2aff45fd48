/*
 * Reports the centre and extents of a sprite renderer, looked up while the field is empty, or a
 * zero box when there is none.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

public class BoundsGeneratorFromSprite : Behaviour, IBoundsGenerator
{
    public SpriteRenderer spriteRenderer;

    public (Vector2 centre, Vector2 extents) GetBoundBox()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        var b = spriteRenderer?.Bounds ?? (Vector2.Zero, Vector2.Zero);
        Utils.DebugLog(b.Item1, b.Item2);
        return b;
    }
}
