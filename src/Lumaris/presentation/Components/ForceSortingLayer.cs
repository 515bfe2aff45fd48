/*
 * Copies the configured layer and order to the object's sprite renderer on creation and again at
 * start, which picks up fields set between the two.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Puts its renderer on a sorting layer and order.</summary>
public class ForceSortingLayer : Behaviour
{
    public string SortingLayerName = "Default";
    public int SortingOrder;

    protected override void OnCreated() => Apply();

    protected override void OnStart() => Apply();

    private void Apply()
    {
        SpriteRenderer r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        r.SortingLayerName = SortingLayerName;
        r.SortingOrder = SortingOrder;
    }
}
