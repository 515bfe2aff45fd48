/*
 * Passes a language change on to the parameter texts in ParamManagers and mirrors the current
 * language in two public fields. Enabling localizes once and then subscribes to the event manager.
 * Disabling or destroying unsubscribes, and the subscribed flag keeps the two calls paired.
 */
using System.Text.Json.Serialization;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>The scene relay that passes language changes on to its parameter texts.</summary>
public class WeblateExtension : Behaviour, ILocalizable
{
    public string CurrentLanguage;
    public string CurrentLanguageCode;

    [JsonIgnore]
    public List<LocalizationParamsLocalizable> ParamManagers = new List<LocalizationParamsLocalizable>();

    private bool subscribed;

    public void Localize(string languageCode)
    {
        // The mirrored fields come from LocalizationSystem, while the parameter texts receive the
        // code passed in.
        Language current = LocalizationSystem.CurrentLanguage;
        CurrentLanguage = current?.language;
        CurrentLanguageCode = current?.code;
        for (int i = 0; i < ParamManagers.Count; i++)
        {
            LocalizationParamsLocalizable p = ParamManagers[i];
            if (p != null && !p.IsDestroyed) p.Localize(languageCode);
        }
    }

    public void Localize()
    {
        Language current = LocalizationSystem.HasInitialized ? LocalizationSystem.CurrentLanguage : null;
        if (current != null) Localize(current.code);
    }

    protected override void OnEnabled()
    {
        // An enable that comes before initialization does not subscribe; only a later enable does.
        if (!LocalizationSystem.HasInitialized) return;
        Localize();
        if (!subscribed)
        {
            LocalizationSystem.EventManager.Subscribe(this);
            subscribed = true;
        }
    }

    protected override void OnDisabled()
    {
        if (!LocalizationSystem.HasInitialized || !subscribed) return;
        LocalizationSystem.EventManager.Unsubscribe(this);
        subscribed = false;
    }

    /// <summary>
    /// Does nothing after a completed unsubscribe, because subscribed is already false.
    /// </summary>
    protected override void OnDestroyed() => OnDisabled();
}
