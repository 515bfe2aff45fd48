/*
 * Recomputes a sprite's sorting order in each update from the height of a reference transform plus
 * an offset taken from the sprite's half height.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Lower objects draw in front: the sorting order follows the world height.</summary>
public class SortSpriteByYDistance : Behaviour
{
    public float yOffsetRelative;
    public bool updateOffset = true;
    public float distanceMultiplier = 10f;
    public Transform positionReference;
    public SpriteRenderer spriteRenderer;
    public float yOffset;

    protected override void OnStart()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        positionReference ??= Transform;
        if (spriteRenderer != null) yOffset = spriteRenderer.Bounds.extents.Y * yOffsetRelative;
    }

    protected override void OnUpdate() => GetCorrectedYPosition();

    public float GetCorrectedYPosition()
    {
        // With updateOffset off, the offset from OnStart or one set by hand stays in force.
        if (updateOffset && spriteRenderer != null) yOffset = spriteRenderer.Bounds.extents.Y * yOffsetRelative;
        float y = (positionReference ?? Transform).Position.Y + yOffset;
        if (spriteRenderer != null) spriteRenderer.SortingOrder = SortingOrderFor(y, distanceMultiplier);
        return y;
    }

    /// <summary>
    /// The cast drops the fraction: at multiplier 10, y 1.25 gives -12 and y -1.25 gives 12.
    /// Heights less than 0.1 from zero share order 0.
    /// </summary>
    public static int SortingOrderFor(float y, float multiplier) => -(int)(y * multiplier);
}
