using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.LiveOps;

/// <summary>
/// Lets touches through only to the controls under one object of the popup it sits on: every other control of
/// the popup is made non-interactable until the lock is destroyed, which gives each its former state back.
/// </summary>
public class PreGameTouchLock : Behaviour
{
    private readonly List<Selectable> locked = new();

    public void EnableTouchLock(SceneObject allowed)
    {
        Release();
        foreach (Selectable control in SceneObject.GetComponentsInChildren<Selectable>(true))
        {
            if (!control.Interactable) continue;
            if (allowed != null && (control.SceneObject == allowed || control.Transform.IsChildOf(allowed.Transform))) continue;
            control.Interactable = false;
            locked.Add(control);
        }
    }

    private void Release()
    {
        foreach (Selectable control in locked)
        {
            if (EngineObject.Alive(control)) control.Interactable = true;
        }

        locked.Clear();
    }

    protected override void OnDestroyed() => Release();
}
