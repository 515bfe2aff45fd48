/*
 * Ties a translated component to its lifecycle: it finds its target when created, localizes on
 * start, and listens for language events while enabled. Subclasses supply the target search and
 * the per-language work.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Base of the components that put translated texts on scene objects.</summary>
public abstract class AbstractLocalization : Behaviour, ILocalizable
{
    private bool subscribed;

    public abstract void Localize(string languageCode);

    public abstract void FindLocalizableComponent();

    public void Localize()
    {
        // Before initialization, or with no current language, nothing is written.
        Language current = LocalizationSystem.HasInitialized ? LocalizationSystem.CurrentLanguage : null;
        if (current != null) Localize(current.code);
    }

    public void SubscribeMe()
    {
        // The flag prevents a double subscription; it stays false when the system is not ready, so
        // a later call can still subscribe.
        if (!LocalizationSystem.HasInitialized || subscribed) return;
        LocalizationSystem.EventManager.Subscribe(this);
        subscribed = true;
    }

    public void UnsubscribeMe()
    {
        if (!LocalizationSystem.HasInitialized || !subscribed) return;
        LocalizationSystem.EventManager.Unsubscribe(this);
        subscribed = false;
    }

    protected override void OnCreated() => FindLocalizableComponent();

    protected override void OnStart() => Localize();

    protected override void OnEnabled() => SubscribeMe();

    protected override void OnDisabled() => UnsubscribeMe();

    protected override void OnDestroyed() => UnsubscribeMe();
}
