/*
 * Turns a key into displayed text: Localize looks the key up, formats it if values exist, and
 * passes the result to ApplyLocalization. Subclasses decide where text is read and written.
 * Changes to key, component or values show only after a Localize call, which some mutators make
 * themselves.
 */
namespace Lumaris.Presentation;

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
        // Without a loaded configuration there is nothing to search, so the caller's default comes
        // back.
        return LocalizationSystem.Config == null ? defaultText : LocalizationSystem.Config.GetTranslatedWord(key, languageCode, defaultText);
    }

    public string GetComponent() => component;

    public override void Localize(string languageCode)
    {
        // The text now on display is the fallback, so a key without a translation leaves the
        // wording in place.
        string defaultText = GetText();
        string text = Lookup(key, component, languageCode, defaultText);
        // With no values the formatter is skipped and braces in the text stay literal. With the
        // single value "Ann", "Hi {0}" becomes "Hi Ann".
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

    /// <summary>
    /// Only stores the pair; the caller must localize afterwards.
    /// </summary>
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
        // Values are appended, and their list position is the placeholder index: the second one
        // inserted fills {1}. Clear the list first to replace them.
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
