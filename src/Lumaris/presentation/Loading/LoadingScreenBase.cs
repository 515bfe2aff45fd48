using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Base of loading screens: shows itself, and hides by destroying its own object.</summary>
public class LoadingScreenBase : Behaviour
{
    public virtual void Show()
    {
    }

    public virtual void Hide()
    {
        PresentationObjects.Destroy(SceneObject);
    }
}
