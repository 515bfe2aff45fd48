using System.Globalization;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// The translation client's configuration: the language list and the translation components in lookup
/// order, plus the tables built from them at initialisation.
/// </summary>
public sealed class LocalizationConfig
{
    /// <summary>The configuration asset's name (for messages).</summary>
    public string name = "LocalizationConfig";
    public string apiUrl;
    public string project;
    public string defaultLanguage = "en";
    public TextAsset languageFile;
    public List<ComponentConfig> components = new List<ComponentConfig>();

    public Dictionary<string, Language> Languages { get; private set; } = new Dictionary<string, Language>(StringComparer.Ordinal);

    public Language[] LanguagesList { get; private set; } = Array.Empty<Language>();

    public Dictionary<string, WeblateComponent> Components { get; private set; } = new Dictionary<string, WeblateComponent>(StringComparer.Ordinal);

    public List<WeblateComponent> ComponentList { get; private set; } = new List<WeblateComponent>();

    public bool HasLanguagesFile => languageFile != null && !string.IsNullOrEmpty(languageFile.Text);

    public bool HasComponents => components != null && components.Count > 0;

    public bool HasApiUrl => !string.IsNullOrEmpty(apiUrl);

    public bool HasProject => !string.IsNullOrEmpty(project);

    public bool HasAllNecessaryFields => HasApiUrl && HasProject;

    /// <summary>Trims blanks and slashes from both ends of the service address (authoring tools).</summary>
    public void ValidateApiUrl()
    {
        if (apiUrl != null) apiUrl = apiUrl.Trim().Trim('/').Trim();
    }

    public void LoadLanguages()
    {
        if (!HasLanguagesFile)
        {
            EngineConsole.Error(string.Format(CultureInfo.InvariantCulture, "LocalizationConfig '{0}' does not contains a valid Languages file.", name));
            return;
        }
        Language[] read = JsonArrayUtility.FromJson<Language>(languageFile.Text) ?? Array.Empty<Language>();
        var list = new List<Language>(read.Length);
        for (int i = 0; i < read.Length; i++)
        {
            if (string.IsNullOrEmpty(read[i]?.code))
            {
                // An entry without a code cannot be selected or shown: it is left out, so every listed one can.
                EngineConsole.Error(string.Format(CultureInfo.InvariantCulture, "LocalizationConfig '{0}': language entry {1} has no code and is left out.", name, i));
                continue;
            }

            list.Add(read[i]);
        }

        LanguagesList = list.ToArray();
        Languages = new Dictionary<string, Language>(LanguagesList.Length, StringComparer.Ordinal);
        foreach (Language l in LanguagesList)
        {
            // The list must hold each code once; a repeated code keeps its first record.
            Languages.TryAdd(l.code, l);
        }
    }

    public void LoadComponents()
    {
        if (!HasComponents)
        {
            EngineConsole.Error(string.Format(CultureInfo.InvariantCulture, "LocalizationConfig '{0}' does not contains components.", name));
        }
        ComponentList = new List<WeblateComponent>();
        Components = new Dictionary<string, WeblateComponent>(StringComparer.Ordinal);
        if (components == null) return;
        foreach (ComponentConfig c in components)
        {
            if (c != null) AddComponent(c);
        }
    }

    public void AddComponent(ComponentConfig config)
    {
        if (config == null || config.id == null || Components.ContainsKey(config.id)) return;
        var component = new WeblateComponent { slug = config.id, name = config.name, Translations = config.GetTranslations() };
        ComponentList.Add(component);
        Components[config.id] = component;
    }

    /// <summary>Position of the code's first record in the language list, -1 when it is not listed.</summary>
    public int GetLanguageIndex(string code)
    {
        for (int i = 0; i < LanguagesList.Length; i++)
        {
            if (string.Equals(LanguagesList[i].code, code, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public WeblateComponent GetComponent(string id) =>
        id != null && Components.TryGetValue(id, out WeblateComponent c) ? c : null;

    /// <summary>
    /// The key's text in the language: the configured components in their order first, then the
    /// components added while the game runs in the order they were added; the first answer that differs
    /// from the default wins.
    /// </summary>
    public string GetTranslatedWord(string key, string language, string defaultText)
    {
        if (components != null)
        {
            foreach (ComponentConfig c in components)
            {
                WeblateComponent loaded = GetComponent(c?.id);
                if (loaded == null) continue;
                string text = loaded.GetTranslatedWord(language, key, defaultText);
                if (!string.Equals(text, defaultText, StringComparison.Ordinal)) return text;
            }
        }
        foreach (WeblateComponent added in ComponentList)
        {
            if (IsConfigured(added.slug)) continue;
            string text = added.GetTranslatedWord(language, key, defaultText);
            if (!string.Equals(text, defaultText, StringComparison.Ordinal)) return text;
        }
        return defaultText;
    }

    public string GetTranslatedWord(string key, string component, string language, string defaultText)
    {
        WeblateComponent c = GetComponent(component);
        return c == null ? defaultText : c.GetTranslatedWord(language, key, defaultText);
    }

    /// <summary>Translation key → id of the first loaded component holding it.</summary>
    public Dictionary<string, string> GetTranslationComponentDictionary()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (WeblateComponent c in ComponentList)
        {
            foreach (TranslationFile file in c.Translations.Values)
            {
                foreach (string key in file.Words.Keys) map.TryAdd(key, c.slug);
            }
        }
        return map;
    }

    /// <summary>The configured components that exist, have an id and at least one file, sorted by id.</summary>
    public List<ComponentConfig> GetValidComponents()
    {
        var list = new List<ComponentConfig>();
        if (components != null)
        {
            foreach (ComponentConfig c in components)
            {
                if (c != null && c.IsValid()) list.Add(c);
            }
        }
        list.Sort((a, b) => a.CompareTo(b));
        return list;
    }

    private bool IsConfigured(string id)
    {
        if (components == null) return false;
        foreach (ComponentConfig c in components)
        {
            if (c != null && c.id == id) return true;
        }
        return false;
    }

    /// <summary>
    /// Reads a configuration asset: a JSON record naming the language file and the component assets by
    /// resource path; each component asset names its table files by path (file name = language code).
    /// Null when the asset is missing.
    /// </summary>
    public static LocalizationConfig LoadAsset(string path)
    {
        LocalizationConfigAsset data = Assets.Load<LocalizationConfigAsset>(path);
        if (data == null)
        {
            EngineConsole.Error("LocalizationConfig: no configuration asset at " + path);
            return null;
        }
        var config = new LocalizationConfig
        {
            name = Path.GetFileName(path),
            apiUrl = data.apiUrl,
            project = data.project,
            defaultLanguage = string.IsNullOrEmpty(data.defaultLanguage) ? "en" : data.defaultLanguage,
            languageFile = string.IsNullOrEmpty(data.languageFile) ? null : Assets.Load<TextAsset>(data.languageFile),
        };
        foreach (string componentPath in data.components ?? new List<string>())
        {
            ComponentConfig c = LoadComponentAsset(componentPath);
            if (c != null) config.components.Add(c);
        }
        return config;
    }

    /// <summary>Reads one component asset ({"id": ..., "files": [paths]}); null when missing.</summary>
    public static ComponentConfig LoadComponentAsset(string path)
    {
        ComponentConfigAsset data = string.IsNullOrEmpty(path) ? null : Assets.Load<ComponentConfigAsset>(path);
        if (data == null)
        {
            EngineConsole.Error("LocalizationConfig: no translation component at " + path);
            return null;
        }
        var c = new ComponentConfig { name = Path.GetFileName(path), id = data.id };
        foreach (string file in data.files ?? new List<string>())
        {
            TextAsset text = string.IsNullOrEmpty(file) ? null : Assets.Load<TextAsset>(file);
            c.files.Add(text ?? new TextAsset(Path.GetFileName(file ?? string.Empty), string.Empty));
        }
        return c;
    }
}

/// <summary>The stored form of a <see cref="LocalizationConfig"/>.</summary>
public sealed class LocalizationConfigAsset
{
    public string apiUrl;
    public string project;
    public string defaultLanguage = "en";
    public string languageFile;
    public List<string> components = new List<string>();
}

/// <summary>The stored form of a <see cref="ComponentConfig"/>.</summary>
public sealed class ComponentConfigAsset
{
    public string id;
    public List<string> files = new List<string>();
}
