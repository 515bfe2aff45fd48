/*
 * Gives draggable sprites empty gesture hooks to override and fits their box collider to the drawn
 * sprite. OnStart finds the renderer and collider, and OnUpdate refits the size as the sprite or
 * its scale changes.
 */
using System.Numerics;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Base of draggable world sprites: keeps its box collider the size of its sprite.</summary>
public class InteractableSprite : Behaviour
{
    public float arbitraryFactor;
    public SpriteRenderer renderer;
    public bool userInteracting;
    public BoxCollider2D bCollider;
    public bool drageable;

    public virtual void DraggedAction(Interaction interaction, Vector3 clickOffSet)
    {
    }

    public virtual void TapAction()
    {
    }

    public virtual void TouchEndAction()
    {
    }

    public void CorrectColliderBounds()
    {
        renderer ??= GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        bCollider = renderer.SceneObject.GetComponent<BoxCollider2D>();
        // Extents are half sizes, hence the doubling.
        if (bCollider != null) bCollider.Size = 2f * renderer.Bounds.extents;
    }

    protected override void OnStart()
    {
        drageable = true;
        CorrectColliderBounds();
    }

    protected override void OnUpdate()
    {
        if (bCollider == null || renderer == null) return;
        float sx = Transform.LossyScale.X;
        // A scale of 0 would make the division below infinite or NaN, so the collider keeps its
        // last size.
        if (sx == 0f) return;
        bCollider.Size = 2f * renderer.Bounds.extents / sx;
    }
}
