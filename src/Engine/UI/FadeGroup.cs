namespace Lumaris.Engine.UI;

/// <summary>
/// Fades and locks a subtree: its alpha multiplies every graphic below it, <see cref="Interactable"/>
/// false makes the widgets below inert, <see cref="BlocksRaycasts"/> false lets presses pass through the
/// subtree. Nested groups multiply (alpha) and combine (both flags must hold) unless
/// <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class FadeGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined alpha and flags that apply to an object (1, true, true without groups).</summary>
    public static (float alpha, bool interactable, bool blocks) Effective(SceneObject obj)
    {
        float a = 1f;
        bool inter = true, blocks = true;
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<FadeGroup>();
            if (g != null && g.IsActiveAndEnabled)
            {
                a *= g.alpha;
                inter &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                if (g.IgnoreParentGroups) break;
            }
            if (t.SceneObject.GetComponent<Canvas>() != null) break;
        }
        return (a, inter, blocks);
    }
}
