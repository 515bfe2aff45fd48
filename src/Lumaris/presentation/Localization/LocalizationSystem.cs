using System.Globalization;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Anything that shows translated text and follows language changes.</summary>
public interface ILocalizable
{
    void Localize(string languageCode);
}

/// <summary>The ordered list of texts told when the language changes.</summary>
public sealed class LocalizationEventManager
{
    private readonly List<ILocalizable> localizations = new List<ILocalizable>();

    public void Subscribe(ILocalizable localizable) => localizations.Add(localizable);

    public void Unsubscribe(ILocalizable localizable) => localizations.Remove(localizable);

    public int GetCurrentLocalizationNumber() => localizations.Count;

    public void Notify(string language)
    {
        if (!LocalizationSystem.HasInitialized)
        {
            EngineConsole.Error("LocalizationSystem has not been initialized.");
            return;
        }
        // Walk by index: a subscriber destroyed while it re-localises may unsubscribe itself.
        for (int i = 0; i < localizations.Count; i++)
        {
            ILocalizable l = localizations[i];
            l?.Localize(language);
            if (i < localizations.Count && !ReferenceEquals(localizations[i], l)) i--;
        }
    }
}

/// <summary>
/// Translated text by key in the current language, the language list and the chosen language (saved under
/// "CurrentLanguage"), and the subscribers told on a language change. One per process.
/// </summary>
public static class LocalizationSystem
{
    public const string CURRENT_LANGUAGE_KEY = "CurrentLanguage";
    public const string NOT_INITIALIZED_MESSAGE = "LocalizationSystem has not been initialized. Use LocalizationSystem.Initialize() function.";

    private static int currentLanguageIndex;

    public static bool HasInitialized { get; set; }

    public static LocalizationConfig Config { get; set; }

    public static LocalizationEventManager EventManager { get; set; } = new LocalizationEventManager();

    /// <summary>Raised after every language selection with the code selected (for code that is not a subscriber).</summary>
    public static event Action<string> LanguageSelected;

    public static int CurrentLanguageIndex => currentLanguageIndex;

    /// <summary>The current language record; null only when the language list is empty.</summary>
    public static Language CurrentLanguage
    {
        get
        {
            Language[] list = AvailableLanguages;
            if (list.Length == 0) return null;
            return list[Math.Clamp(currentLanguageIndex, 0, list.Length - 1)];
        }
    }

    public static Language[] AvailableLanguages => Config?.LanguagesList ?? Array.Empty<Language>();

    public static WeblateComponent[] AvailableComponents => Config?.ComponentList.ToArray() ?? Array.Empty<WeblateComponent>();

    public static void Initialize(LocalizationConfig config)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        EventManager = new LocalizationEventManager();
        currentLanguageIndex = 0;
        config.LoadLanguages();
        config.LoadComponents();
        HasInitialized = true;
    }

    public static bool CheckInitialization()
    {
        if (!HasInitialized) EngineConsole.Error(NOT_INITIALIZED_MESSAGE);
        return HasInitialized;
    }

    public static string Get(string key, string defaultText = "")
    {
        if (Config == null) return defaultText;
        return Config.GetTranslatedWord(key, CurrentLanguage?.code, defaultText);
    }

    public static string Get(string key, string component, string language, string defaultText) =>
        Config == null ? defaultText : Config.GetTranslatedWord(key, component, language, defaultText);

    public static string GetAndFormat(string key, string defaultText, params string[] args) =>
        FormatSafe(Get(key, defaultText), args);

    public static string GetAndFormat(string key, string component, string language, string defaultText, params string[] args) =>
        FormatSafe(Get(key, component, language, defaultText), args);

    /// <summary>Composite formatting that never throws: a text that does not fit its values is returned as it is.</summary>
    public static string FormatSafe(string text, IReadOnlyList<string> args)
    {
        if (string.IsNullOrEmpty(text) || args == null || args.Count == 0) return text;
        try
        {
            var values = new object[args.Count];
            for (int i = 0; i < values.Length; i++) values[i] = args[i];
            return string.Format(CultureInfo.InvariantCulture, text, values);
        }
        catch (FormatException)
        {
            EngineConsole.Warning("LocalizationSystem: text does not fit its format values: " + text);
            return text;
        }
    }

    public static void AddLocalizationStrings(ComponentConfig componentConfig)
    {
        if (!CheckInitialization() || componentConfig == null) return;
        Config.AddComponent(componentConfig);
    }

    /// <summary>Re-applies the saved language (every scene load).</summary>
    public static void SelectCurrentLanguage()
    {
        if (!CheckInitialization()) return;
        string code = LoadLanguageCode();
        SelectLanguage(code, false);
    }

    public static void SelectNextLanguage() => Step(+1);

    public static void SelectPreviousLanguage() => Step(-1);

    public static void SelectLanguage(Language language, bool save) => SelectLanguage(language?.code, save);

    /// <summary>
    /// Selects a language by code: an unlisted code logs an error and selects the default language. The
    /// current language moves to it (so lookups by key answer in it at once), every subscriber is
    /// re-localised and, with <paramref name="save"/>, the code is stored.
    /// </summary>
    public static void SelectLanguage(string code, bool save)
    {
        if (Config == null)
        {
            CheckInitialization();
            return;
        }
        if (!IsLanguageAvailable(code))
        {
            EngineConsole.Error(string.Format(CultureInfo.InvariantCulture, "The is no '{0}' language available. Loading default '{1}' language.", code, Config.defaultLanguage));
            code = Config.defaultLanguage;
        }
        int index = Config.GetLanguageIndex(code);
        if (index >= 0) currentLanguageIndex = index;
        EventManager.Notify(code);
        if (save) SaveCurrentLanguage(code);
        LanguageSelected?.Invoke(code);
    }

    public static void SaveCurrentLanguage(string code) => Prefs.SetString(CURRENT_LANGUAGE_KEY, code ?? string.Empty);

    public static void SaveCurrentLanguage() => SaveCurrentLanguage(CurrentLanguage?.code);

    public static string LoadLanguageCode() =>
        Prefs.HasKey(CURRENT_LANGUAGE_KEY) ? Prefs.GetString(CURRENT_LANGUAGE_KEY) : Config?.defaultLanguage ?? "en";

    public static bool IsLanguageAvailable(string code) => code != null && Config != null && Config.Languages.ContainsKey(code);

    /// <summary>Moves to the next (or previous) language of the list, round the end; a repeated code's later records are passed over.</summary>
    private static void Step(int direction)
    {
        if (!CheckInitialization()) return;
        Language[] list = AvailableLanguages;
        int count = list.Length;
        if (count == 0) return;
        int next = Math.Clamp(currentLanguageIndex, 0, count - 1);
        for (int tries = 0; tries < count; tries++)
        {
            next = ((next + direction) % count + count) % count;
            if (Config.GetLanguageIndex(list[next].code) == next) break;
        }
        currentLanguageIndex = next;
        SelectLanguage(list[next].code, true);
    }

    /// <summary>Back to the uninitialised state (tests, engine reset).</summary>
    internal static void ResetStatics()
    {
        HasInitialized = false;
        Config = null;
        EventManager = new LocalizationEventManager();
        currentLanguageIndex = 0;
        LanguageSelected = null;
    }
}

/// <summary>
/// Initialises the translation client once, from its configuration asset, and re-applies the saved
/// language on every scene load. A second initialiser (the scene entered again) removes itself.
/// </summary>
public sealed class LocalizationInitializer : Behaviour
{
    public const string DEFAULT_CONFIG_PATH = "Localization/LocalizationConfig";

    /// <summary>The configuration; when not set, it is read from <see cref="configPath"/>.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public LocalizationConfig config;

    public string configPath = DEFAULT_CONFIG_PATH;

    private bool listening;

    protected override void OnCreated()
    {
        if (LocalizationSystem.HasInitialized)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        config ??= string.IsNullOrEmpty(configPath) ? null : LocalizationConfig.LoadAsset(configPath);
        if (config == null)
        {
            EngineConsole.Error("You should set 'Config' attribute.");
            return;
        }
        LocalizationSystem.Initialize(config);
        SceneObject.KeepAcrossLoads(SceneObject);
        LocalizationSystem.SelectCurrentLanguage();
    }

    protected override void OnEnabled()
    {
        if (listening) return;
        Scenes.Loaded += OnSceneLoaded;
        listening = true;
    }

    protected override void OnDisabled()
    {
        if (!listening) return;
        Scenes.Loaded -= OnSceneLoaded;
        listening = false;
    }

    protected override void OnDestroyed() => OnDisabled();

    private static void OnSceneLoaded(Scene scene)
    {
        if (LocalizationSystem.HasInitialized) LocalizationSystem.SelectCurrentLanguage();
    }

    public void SelectNextLanguage() => LocalizationSystem.SelectNextLanguage();

    public void SelectPreviousLanguage() => LocalizationSystem.SelectPreviousLanguage();
}

/// <summary>How languages are named to the player.</summary>
public static class LocalizationPresentation
{
    public const string LANGUAGE_NAME_KEY = "language_name";

    /// <summary>A language's name in that language ("Español"), from its own table; the listed name when the table has none.</summary>
    public static string DisplayName(Language language)
    {
        if (language == null) return "";
        string own = LocalizationSystem.Config?.GetTranslatedWord(LANGUAGE_NAME_KEY, language.code, "") ?? "";
        return string.IsNullOrEmpty(own) ? language.language ?? language.code ?? "" : own;
    }
}
