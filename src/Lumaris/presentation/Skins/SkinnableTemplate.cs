/*
 * Swaps skin-supplied content under a part while keeping its own children. On creation, Record
 * notes the active transforms already there. Each ApplySkins then destroys active descendants that
 * are not in that set and instantiates the entry's template under the part.
 */
using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Puts the entry's template under itself, replacing the template a previous skin put there; the children
/// the part was authored with stay.
/// </summary>
public class SkinnableTemplate : SkinnableBase<Transform>
{
    public readonly HashSet<Transform> ChildrenInstanceIds = new HashSet<Transform>();

    protected override Transform FindSkinnableComponent() => Transform;

    protected override void OnCreated()
    {
        // The snapshot has to precede the base call, which applies the first skin; otherwise that
        // template would be recorded as authored and never replaced.
        ChildrenInstanceIds.Clear();
        Record(Transform);
        base.OnCreated();
    }

    private void Record(Transform t)
    {
        ChildrenInstanceIds.Add(t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (child.SceneObject.ActiveSelf) Record(child);
        }
    }

    public override void ApplySkins()
    {
        TemplateSkin skin = SkinManager.GetTemplateSkin(skinnableId);
        if (skin == null)
        {
            QZDebug.LogWarning("[" + GetType().Name + "] no template skin can be found for " + SceneObject.Name);
            // A missing entry keeps the previous template, whereas an entry with a null template
            // removes it.
            return;
        }
        var added = new List<SceneObject>();
        // Collected before destroying, so the child list is not altered during the walk.
        CollectAdded(Transform, added);
        foreach (SceneObject o in added) QZApp.InstanceManager.Destroy(o);
        if (skin.template != null) QZApp.InstanceManager.Instantiate(skin.template, Transform, false);
    }

    private void CollectAdded(Transform t, List<SceneObject> added)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            Transform child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf || child.SceneObject.IsDestroyed) continue;
            if (!ChildrenInstanceIds.Contains(child)) added.Add(child.SceneObject);
            else CollectAdded(child, added);
        }
    }
}
