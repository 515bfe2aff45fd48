using Lumaris.Engine;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>
/// Base of the parts a skin re-themes: it applies the active skin's entry for its id when created and
/// again whenever the active skin groups change, until it is destroyed (also while disabled).
/// </summary>
public abstract class SkinnableBase<T> : Behaviour where T : class
{
    public string skinnableId;

    protected T _skinnableComponent;

    private Action applyHandler;

    public virtual void ApplySkins()
    {
    }

    protected virtual T FindSkinnableComponent() => SceneObject.GetComponent<T>();

    protected override void OnCreated()
    {
        _skinnableComponent = FindSkinnableComponent();
        if (_skinnableComponent == null)
        {
            QZDebug.LogError(typeof(T).FullName + ": component not found on " + SceneObject.Name);
        }
        ApplySkins();
        applyHandler = ApplySkins;
        SkinManager.OnActiveSkinGroupsChanged += applyHandler;
    }

    protected override void OnDestroyed()
    {
        if (applyHandler != null) SkinManager.OnActiveSkinGroupsChanged -= applyHandler;
        applyHandler = null;
    }
}
