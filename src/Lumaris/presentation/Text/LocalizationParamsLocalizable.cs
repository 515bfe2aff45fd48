/*
 * Fills translated texts with named values. Localize looks up the key, substitutes the named
 * parameters, applies composite formatting if there are positional values, and writes to the text
 * view. With _AutoRegister set, enabling the component adds it to the ParamManagers of an active
 * WeblateExtension, and disabling removes it. The inherited start step still localizes once by
 * itself.
 */
using System.Text;
using System.Text.Json.Serialization;
using Lumaris.Engine;

namespace Lumaris.Presentation;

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

    /// <summary>
    /// Searches only until a view is found, then reuses it; a view assigned beforehand is kept.
    /// </summary>
    public override void FindLocalizableComponent() => _uiText ??= TextViews.Find(SceneObject);

    public void SetParameterValue(string name, string value, bool localize = true)
    {
        _Params ??= new List<ParamValue>();
        ParamValue entry = null;
        foreach (ParamValue p in _Params)
        {
            // Names are case-sensitive, so "Score" and "score" are separate entries. The first
            // match is the one updated, and GetParameterValue reads that same one.
            if (p != null && string.Equals(p.Name, name, StringComparison.Ordinal))
            {
                entry = p;
                break;
            }
        }
        if (entry != null) entry.Value = value;
        else _Params.Add(new ParamValue(name, value));
        // To set several values, pass false for all but the last, so the text is rebuilt once.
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
        // Resolved here too, so the text can be read before OnCreated has run.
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
        // Written directly because ApplyLocalization would substitute a second time, expanding
        // placeholders brought in by the formatted values.
        Write(text);
    }

    /// <summary>
    /// For text supplied by a caller: named parameters are filled in, but composite formatting is
    /// not applied.
    /// </summary>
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
            // With Name set to "Ann", "Hi {[Name]}" becomes "Hi Ann"; a null value erases the
            // placeholder. As replacements run in sequence, a value containing the placeholder of
            // a later entry is expanded as well, while one naming an earlier entry stays literal.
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
        // Registers once; the relay is asked to localize only when this component is newly added.
        if (!relay.ParamManagers.Contains(this))
        {
            relay.ParamManagers.Add(this);
            relay.Localize();
        }
    }

    private WeblateExtension FindRelay()
    {
        // The cached relay is reused until it is destroyed, even if it has since been disabled;
        // only then is the scene searched again.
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

    /// <summary>
    /// Replaces the base version without calling it, so enabling does not subscribe to language
    /// events.
    /// </summary>
    protected override void OnEnabled() => AutoStart();

    protected override void OnDisabled()
    {
        // Uses only the cached relay: searching here could find one this component never joined.
        WeblateExtension relay = _extensionObject != null && !_extensionObject.IsDestroyed ? _extensionObject : null;
        relay?.ParamManagers.Remove(this);
    }

    protected override void OnDestroyed() => OnDisabled();
}
