using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Match3View;

/// <summary>
/// Switches touch off for every graphic below it except the exceptions; destroying the component gives every
/// graphic its touch back.
/// </summary>
public class UITouchLocker : Behaviour
{
    public readonly HashSet<Graphic> exceptionsSet = new();
    public readonly List<Graphic> graphics = new();

    protected override void OnCreated() => SceneObject.GetComponentsInChildren(graphics, true);

    public void EnableTouchLock(SceneObject except)
    {
        if (except != null)
        {
            foreach (Graphic g in except.GetComponentsInChildren<Graphic>(true)) exceptionsSet.Add(g);
        }

        SetTouchEnabled(false);
    }

    public void EnableTouchLock() => SetTouchEnabled(false);

    public void SetTouchEnabled(bool value)
    {
        foreach (Graphic g in graphics)
        {
            if (g != null && !exceptionsSet.Contains(g)) g.RaycastTarget = value;
        }
    }

    protected override void OnDestroyed() => SetTouchEnabled(true);
}
