using System.Text;
using System.Text.Json.Serialization;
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
        Language current = LocalizationSystem.HasInitialized ? LocalizationSystem.CurrentLanguage : null;
        if (current != null) Localize(current.code);
    }

    public void SubscribeMe()
    {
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

/// <summary>A translated text: component id, key and composite-format values.</summary>
public abstract class AbstractTextLocalizable : AbstractLocalization
{
    public string component = string.Empty;
    public string key = string.Empty;
    public List<string> formatValues = new List<string>();

    public abstract string GetText();

    public abstract void ApplyLocalization(string text);

    public string GetKey() => key;

    /// <summary>The key's text in a language: from the named component, or from any component when none is named.</summary>
    public static string Lookup(string key, string component, string languageCode, string defaultText)
    {
        if (!string.IsNullOrEmpty(component)) return LocalizationSystem.Get(key, component, languageCode, defaultText);
        return LocalizationSystem.Config == null ? defaultText : LocalizationSystem.Config.GetTranslatedWord(key, languageCode, defaultText);
    }

    public string GetComponent() => component;

    public override void Localize(string languageCode)
    {
        string defaultText = GetText();
        string text = Lookup(key, component, languageCode, defaultText);
        if (HasSubstitutionValues()) text = FormatValues(text);
        ApplyLocalization(text);
    }

    /// <summary>Composite formatting of the text with <see cref="formatValues"/>; never throws.</summary>
    protected virtual string FormatValues(string text) => LocalizationSystem.FormatSafe(text, formatValues);

    public void SetAndLocalizeKey(string newKey)
    {
        key = newKey;
        Localize();
    }

    public void SetComponentAndKey(string newComponent, string newKey)
    {
        component = newComponent;
        key = newKey;
    }

    public void ClearValues(bool apply)
    {
        formatValues.Clear();
        if (apply) Localize();
    }

    public void InsertValue(string value, bool apply)
    {
        formatValues.Add(value);
        if (apply) Localize();
    }

    public void InsertValues(params string[] values) => InsertValues(true, values);

    public void InsertValues(bool apply, params string[] values)
    {
        if (values != null) formatValues.AddRange(values);
        if (apply) Localize();
    }

    public bool HasSubstitutionValues() => formatValues != null && formatValues.Count > 0;
}

/// <summary>Translates the standard interface text on its scene object.</summary>
public class TextLocalization : AbstractTextLocalizable
{
    [JsonIgnore]
    public ITextView uiText;

    public override void FindLocalizableComponent() => uiText ??= TextViews.Find(SceneObject);

    public override string GetText()
    {
        FindLocalizableComponent();
        return uiText?.Text ?? string.Empty;
    }

    public override void ApplyLocalization(string text)
    {
        FindLocalizableComponent();
        if (uiText != null) uiText.Text = text;
    }
}

/// <summary>Translates the rich text on its scene object, adding one when there is none.</summary>
public class RichTextLocalization : AbstractTextLocalizable
{
    [JsonIgnore]
    public ITextView uiText;

    public override void FindLocalizableComponent()
    {
        if (uiText != null || SceneObject == null) return;
        uiText = TextViews.FindRich(SceneObject) ?? SceneObject.AddComponent<RichTextLabel>();
    }

    public override string GetText()
    {
        FindLocalizableComponent();
        return uiText?.Text ?? string.Empty;
    }

    public override void ApplyLocalization(string text)
    {
        FindLocalizableComponent();
        if (uiText != null) uiText.Text = text;
    }
}

/// <summary>A named value that stands in for "{[name]}" in a parameter text.</summary>
public sealed class ParamValue
{
    public ParamValue()
    {
    }

    public ParamValue(string name, string value)
    {
        Name = name;
        Value = value;
    }

    public string Name;
    public string Value;
}

public interface ILocalizationParamsLocalizable
{
    string GetParameterValue(string name);
}

/// <summary>
/// A translated text with named placeholders "{[name]}" filled by code. It follows language changes
/// through its scene relay (<see cref="WeblateExtension"/>), not by subscribing itself.
/// </summary>
public class LocalizationParamsLocalizable : AbstractTextLocalizable, ILocalizationParamsLocalizable
{
    public List<ParamValue> _Params = new List<ParamValue>();
    public bool _AutoRegister;

    [JsonIgnore]
    public ITextView _uiText;

    [JsonIgnore]
    public WeblateExtension _extensionObject;

    private readonly StringBuilder builder = new StringBuilder();

    public override void FindLocalizableComponent() => _uiText ??= TextViews.Find(SceneObject);

    public void SetParameterValue(string name, string value, bool localize = true)
    {
        _Params ??= new List<ParamValue>();
        ParamValue entry = null;
        foreach (ParamValue p in _Params)
        {
            if (p != null && string.Equals(p.Name, name, StringComparison.Ordinal))
            {
                entry = p;
                break;
            }
        }
        if (entry != null) entry.Value = value;
        else _Params.Add(new ParamValue(name, value));
        if (localize) Localize();
    }

    public string GetParameterValue(string name)
    {
        if (_Params == null) return null;
        foreach (ParamValue p in _Params)
        {
            if (p != null && string.Equals(p.Name, name, StringComparison.Ordinal)) return p.Value;
        }
        return null;
    }

    public override string GetText()
    {
        FindLocalizableComponent();
        return _uiText?.Text ?? string.Empty;
    }

    /// <summary>
    /// Named parameters go in before composite formatting, so a "{[name]}" placeholder never reaches the
    /// composite formatter as a malformed item.
    /// </summary>
    public override void Localize(string languageCode)
    {
        string defaultText = GetText();
        string text = Lookup(key, component, languageCode, defaultText);
        text = Substitute(text);
        if (HasSubstitutionValues()) text = FormatValues(text);
        Write(text);
    }

    public override void ApplyLocalization(string text) => Write(Substitute(text));

    /// <summary>Every "{[Name]}" replaced by its value, in list order; unknown placeholders stay.</summary>
    public string Substitute(string text)
    {
        if (string.IsNullOrEmpty(text) || _Params == null || _Params.Count == 0) return text;
        builder.Clear();
        builder.Append(text);
        foreach (ParamValue p in _Params)
        {
            if (p == null || string.IsNullOrEmpty(p.Name)) continue;
            builder.Replace("{[" + p.Name + "]}", p.Value ?? string.Empty);
        }
        return builder.ToString();
    }

    private void Write(string text)
    {
        FindLocalizableComponent();
        if (_uiText != null) _uiText.Text = text;
    }

    /// <summary>Registers with the relay (for binding to events).</summary>
    public void AutoStart()
    {
        if (_AutoRegister) DoAutoRegister();
    }

    public void DoAutoRegister()
    {
        WeblateExtension relay = FindRelay();
        if (relay == null) return;
        if (!relay.ParamManagers.Contains(this))
        {
            relay.ParamManagers.Add(this);
            relay.Localize();
        }
    }

    private WeblateExtension FindRelay()
    {
        if (_extensionObject != null && !_extensionObject.IsDestroyed) return _extensionObject;
        var all = new List<WeblateExtension>();
        SceneObject.FindAll(all);
        foreach (WeblateExtension w in all)
        {
            if (w.IsActiveAndEnabled)
            {
                _extensionObject = w;
                return w;
            }
        }
        return null;
    }

    protected override void OnEnabled() => AutoStart();

    protected override void OnDisabled()
    {
        WeblateExtension relay = _extensionObject != null && !_extensionObject.IsDestroyed ? _extensionObject : null;
        relay?.ParamManagers.Remove(this);
    }

    protected override void OnDestroyed() => OnDisabled();
}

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

    protected override void OnDestroyed() => OnDisabled();
}

/// <summary>Language stepping for buttons.</summary>
public class LanguageSelector : Behaviour
{
    public void SelectNextLanguage() => LocalizationSystem.SelectNextLanguage();

    public void SelectPreviousLanguage() => LocalizationSystem.SelectPreviousLanguage();
}
