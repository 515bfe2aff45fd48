/*
 * Keeps a sprite's layer and order in line with its public fields, or with the parent's renderer
 * when forceBehindFather is on.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Draws its sprite just behind its parent's.</summary>
public class ForceSpriteBehindFather : Behaviour
{
    public string SortingLayerName = "Default";
    public int SortingOrder;
    public bool forceBehindFather;
    public SpriteRenderer fatherRenderer;
    private SpriteRenderer own;

    protected override void OnEnabled() => Setup();

    public void Setup()
    {
        own = GetComponent<SpriteRenderer>();
        if (own != null)
        {
            own.SortingLayerName = SortingLayerName;
            own.SortingOrder = SortingOrder;
        }
        // The parent's renderer is found only here, so after a change of parent Setup has to run
        // again.
        fatherRenderer = Transform.Parent?.SceneObject.GetComponent<SpriteRenderer>();
    }

    protected override void OnUpdate()
    {
        if (forceBehindFather && fatherRenderer != null)
        {
            // The parent's values overwrite the public fields: a parent at order 5 sets
            // SortingOrder to 4, and the configured order doesn't come back when the switch is
            // turned off.
            SortingLayerName = fatherRenderer.SortingLayerName;
            SortingOrder = fatherRenderer.SortingOrder - 1;
        }
        if (own == null) return;
        if (own.SortingLayerName != SortingLayerName) own.SortingLayerName = SortingLayerName;
        if (own.SortingOrder != SortingOrder) own.SortingOrder = SortingOrder;
    }
}
