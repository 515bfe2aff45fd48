/*
 * Holds the translation client's records: languages, translation components with their word
 * tables, and the shapes of service answers. ComponentConfig.GetTranslations turns each text asset
 * into a TranslationFile keyed by the asset's name, which serves as the language code.
 * LocalizationConfig puts those tables in a WeblateComponent, whose GetTranslatedWord then answers
 * lookups from memory. Language records are read from a JSON array, so their field names are
 * matched against the JSON's member names.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>One entry of the language list.</summary>
public sealed class Language : IComparable<Language>, IEquatable<Language>
{
    public string language;
    /// <summary>
    /// LocalizationConfig.LoadLanguages drops entries whose code is null or empty. Its table is
    /// keyed by exact code, so "en" and "EN" are separate keys there, although Equals treats them
    /// as the same language.
    /// </summary>
    public string code;
    /// <summary>
    /// This and the counts and percentages below hold what the JSON says; nothing here derives or
    /// checks them.
    /// </summary>
    public int total;
    public int translated;
    public float translated_percent;
    public int total_words;
    public int translated_words;
    public float translated_words_percent;
    public int total_chars;
    public int translated_chars;
    public float translated_chars_percent;

    public string GetDisplayName() => language;

    /// <summary>
    /// Goes by code alone through the string overload, so names and counts play no part.
    /// </summary>
    public bool Equals(Language other) => other != null && Equals(other.code);

    /// <summary>True when <paramref name="otherCode"/> is this language's code, ignoring case.</summary>
    public bool Equals(string otherCode) =>
        code != null && otherCode != null && string.Compare(code, otherCode, CultureInfo.InvariantCulture, CompareOptions.IgnoreCase) == 0;

    public override bool Equals(object obj) => obj switch
    {
        Language l => Equals(l),
        string s => Equals(s),
        _ => false,
    };

    /// <summary>
    /// Must agree with the case-insensitive Equals: "pt-br" and "pt-BR" both hash as "PT-BR", so
    /// hashed collections treat them as one language.
    /// </summary>
    public override int GetHashCode() => code == null ? 0 : code.ToUpperInvariant().GetHashCode();

    /// <summary>
    /// Orders by display name, while Equals goes by code, so a result of 0 does not mean the same
    /// language.
    /// </summary>
    public int CompareTo(Language other)
    {
        if (other == null || string.IsNullOrEmpty(other.language)) return 1;
        return string.Compare(language, other.language, StringComparison.Ordinal);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1})", language, code);
}

/// <summary>One language's table of one component.</summary>
public sealed class TranslationFile
{
    public TranslationFile()
    {
        Language = string.Empty;
        ComponentId = string.Empty;
        Words = new Dictionary<string, string>(StringComparer.Ordinal);
    }

    public TranslationFile(string language, string json, string componentId = "")
    {
        Language = language ?? string.Empty;
        ComponentId = componentId ?? string.Empty;
        // Malformed JSON is logged by the reader and gives an empty map, so Words is non-null
        // whichever constructor ran.
        Words = string.IsNullOrEmpty(json)
            ? new Dictionary<string, string>(StringComparer.Ordinal)
            : LocalizationJson.DeserializeToStringDictionary(json);
    }

    public string Language { get; }

    public string ComponentId { get; }

    public Dictionary<string, string> Words { get; }

    public string[] GetKeys() => Words.Keys.ToArray();

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} - {1} words", Language, Words.Count);
}

/// <summary>A loaded component: its id and its tables by language code.</summary>
public sealed class WeblateComponent
{
    public int id;
    public string name;
    /// <summary>
    /// Carries the ComponentConfig id and is the key for component lookups; the numeric id plays no
    /// part in them.
    /// </summary>
    public string slug;
    public string file_format;
    public string translations_url;

    [JsonIgnore]
    public Dictionary<string, TranslationFile> Translations = new Dictionary<string, TranslationFile>(StringComparer.Ordinal);

    public string GetComponentId() => slug;

    public string GetFolderName() => slug;

    /// <summary>
    /// Language and key must match exactly, case included. LocalizationConfig takes an answer equal
    /// to defaultText as "not found" and tries the next component. With default "Play", a JSON null
    /// stored as empty text differs from it, so the search ends there with the empty text.
    /// </summary>
    public string GetTranslatedWord(string language, string key, string defaultText)
    {
        if (language == null || key == null || Translations == null) return defaultText;
        if (!Translations.TryGetValue(language, out TranslationFile file) || file?.Words == null) return defaultText;
        return file.Words.TryGetValue(key, out string text) ? text : defaultText;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1})", name, slug);
}

/// <summary>A translation component: its id and one text asset per language (the asset's name is the code).</summary>
public sealed class ComponentConfig : IComparable<ComponentConfig>
{
    /// <summary>The asset's own name (for messages).</summary>
    public string name;
    public string id;
    public List<TextAsset> files = new List<TextAsset>();

    public bool ContainsFiles() => files != null && files.Count > 0;

    public bool HasIdentifier() => !string.IsNullOrEmpty(id);

    /// <summary>
    /// Checks only that files are listed and an id is set; the files' contents are not read.
    /// </summary>
    public bool IsValid() => ContainsFiles() && HasIdentifier();

    public TextAsset GetFile(string fileName)
    {
        if (files == null) return null;
        foreach (TextAsset f in files)
        {
            if (f != null && f.Name == fileName) return f;
        }
        return null;
    }

    /// <summary>
    /// Parses the files anew on each call, so the caller owns the returned tables.
    /// </summary>
    public Dictionary<string, TranslationFile> GetTranslations()
    {
        var result = new Dictionary<string, TranslationFile>(StringComparer.Ordinal);
        if (!ContainsFiles())
        {
            EngineConsole.Error(string.Format(CultureInfo.InvariantCulture, "TranslationConfig '{0}' does not contains any translated file.", name ?? id));
            return result;
        }
        foreach (TextAsset file in files)
        {
            if (file == null) continue;
            if (string.IsNullOrEmpty(file.Text))
            {
                EngineConsole.Error(string.Format(CultureInfo.InvariantCulture, "On TranslationConfig '{0}', file '{1}' is empty.", name ?? id, file.Name));
                continue;
            }
            // A repeated name replaces the earlier table: files "en", "fr" (empty), "en" give one
            // entry, "en", from the third file. A file with unreadable JSON still gets an entry,
            // with no words.
            result[file.Name] = new TranslationFile(file.Name, file.Text, id);
        }
        return result;
    }

    /// <summary>
    /// Ordinal order by id; GetValidComponents filters out entries without an id before sorting
    /// with this.
    /// </summary>
    public int CompareTo(ComponentConfig other)
    {
        if (other == null || string.IsNullOrEmpty(other.id)) return 1;
        return string.Compare(id, other.id, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts listed files, including empty ones, padded to two digits: 3 files print as "03".
    /// </summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}, {1:D2} translations.", name, files?.Count ?? 0);
}

/// <summary>A project of the translation service (kept for the authoring tools).</summary>
public sealed class Project : IComparable<Project>
{
    public int id;
    public string name;
    public string slug;
    public string components_list_url;

    public int CompareTo(Project other) =>
        other == null || string.IsNullOrEmpty(other.name) ? 1 : string.Compare(name, other.name, StringComparison.Ordinal);

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} ({1})", name, slug);
}

/// <summary>One translation of the translation service (kept for the authoring tools).</summary>
public sealed class Translation
{
    public int id;
    public string language_code;
    public string filename;
    public int revision;
    public int total;
    public int total_words;
    public int translated_words;
    public float translated_percent;
    public DateTime last_change;
    public string file_url;
}

/// <summary>A paged list answer of the translation service.</summary>
public sealed class JsonPaginatedWrapper<T>
{
    public int count;
    public string next;
    public string previous;
    /// <summary>
    /// JsonArrayUtility supplies an empty array for blank or malformed input, but a valid page
    /// without this member leaves it null.
    /// </summary>
    public T[] results;
}

/// <summary>Authoring-tool field markers; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SearchableLanguageAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SearchableProjectAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SearchableTranslationAttribute : Attribute
{
    /// <summary>
    /// The default lets the marker be written without arguments.
    /// </summary>
    public SearchableTranslationAttribute(string componentName = "") => this.componentName = componentName;

    public string componentName;
}
