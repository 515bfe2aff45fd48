/*
 * Checks the translation system twice, with small tables built in code and with the packaged ones.
 * The system keeps its state in statics, so each test resets and initializes it, usually through a
 * shared helper that also empties the recorded log. The tests then select a language and compare
 * looked-up texts, saved preferences, log messages and change notifications with what is expected.
 * For the packaged tables, English is the reference against which the other languages are compared
 * for keys, untranslated sentences and placeholders.
 */
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation2;

/// <summary>A translation client built from small tables in code.</summary>
internal static class Tables
{
    /// <summary>
    /// The order matters: stepping to the next or previous language follows it and wraps between
    /// "ja" and "en".
    /// </summary>
    public const string Languages = "[{\"language\":\"English\",\"code\":\"en\"},{\"language\":\"Spanish\",\"code\":\"es\"},{\"language\":\"Japanese\",\"code\":\"ja\"}]";

    /// <summary>
    /// Each pair becomes a text asset named after its language code, and that name is what ties a
    /// table to a language. The id doubles as the component's name, which shows up in log messages.
    /// </summary>
    public static ComponentConfig Component(string id, params (string code, string json)[] files) => new ComponentConfig
    {
        name = id,
        id = id,
        files = files.Select(f => new TextAsset(f.code, f.json)).ToList(),
    };

    /// <summary>
    /// The order of the components is the order in which a lookup without a component id asks them,
    /// so callers pass the one that should win first.
    /// </summary>
    public static LocalizationConfig Config(params ComponentConfig[] components) => new LocalizationConfig
    {
        name = "TestConfig",
        defaultLanguage = "en",
        languageFile = new TextAsset("languages", Languages),
        components = components.ToList(),
    };

    /// <summary>
    /// The entries are chosen for the lookup rules. "play_bt" is in both components to show which
    /// one answers, "shared" is empty in "general" so the lookup has to go on to "extra", and the
    /// "ja" table is empty to provoke the load error.
    /// </summary>
    public static LocalizationConfig Default() => Config(
        Component("general",
            ("en", "{\"play_bt\":\"Play\",\"shared\":\"\",\"level\":\"Level {[level]} of {[level]}\",\"fmt\":\"Hi {0}\",\"both\":\"{[level]}: {0}\"}"),
            ("es", "{\"play_bt\":\"Jugar\",\"shared\":\"\",\"level\":\"Nivel {[level]} de {[level]}\",\"fmt\":\"Hola {0}\",\"both\":\"{[level]}: {0}\"}"),
            ("ja", "")),
        Component("extra",
            ("en", "{\"shared\":\"from extra\",\"play_bt\":\"Other\"}"),
            ("es", "{\"shared\":\"de extra\"}")));

    /// <summary>
    /// Gives a test a newly initialized system; with null it uses the default tables. The log is
    /// emptied last, because loading the default tables logs an error for the empty "ja" file that
    /// would otherwise be mixed with the test's own messages.
    /// </summary>
    public static void Init(LocalizationConfig config = null)
    {
        // Languages, components and the current language are static, so they have to be dropped
        // before another configuration is loaded.
        LocalizationSystem.ResetStatics();
        LocalizationSystem.Initialize(config ?? Default());
        EngineConsole.ClearRecent();
    }
}

public class LocalizationTests
{
    public LocalizationTests()
    {
        // Other tests here save a language and none deletes it, so the case with nothing saved
        // depends on the engine starting with empty preferences.
        HeadlessEngine.Create();
    }

    [Fact]
    public void NothingSavedSelectsTheDefaultLanguageAndWritesNothing()
    {
        Tables.Init();
        LocalizationSystem.SelectCurrentLanguage();
        Assert.Equal("en", LocalizationSystem.CurrentLanguage.code);
        // Falling back to the default must not write it, or a later start could not tell a default
        // from a player's choice.
        Assert.False(Prefs.HasKey(LocalizationSystem.CURRENT_LANGUAGE_KEY));
        Assert.Equal("Play", LocalizationSystem.Get("play_bt", ""));
    }

    [Fact]
    public void SavedListedLanguageBecomesCurrent()
    {
        // Has to be in the preferences before SelectCurrentLanguage reads them.
        Prefs.SetString("CurrentLanguage", "es");
        Tables.Init();
        LocalizationSystem.SelectCurrentLanguage();
        Assert.Equal("es", LocalizationSystem.CurrentLanguage.code);
        Assert.Equal("Jugar", LocalizationSystem.Get("play_bt", ""));
    }

    [Fact]
    public void UnknownSavedLanguageFallsBackToEnglishWithItsMessageAndStaysSaved()
    {
        Prefs.SetString("CurrentLanguage", "xx");
        Tables.Init();
        var text = new Recorder();
        // Subscribed before the selection so that the fallback's own notification is recorded.
        LocalizationSystem.EventManager.Subscribe(text);

        LocalizationSystem.SelectCurrentLanguage();

        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "The is no 'xx' language available. Loading default 'en' language."));
        Assert.Equal("en", LocalizationSystem.CurrentLanguage.code);
        // Exactly one notification arrives, for the language really used; "xx" is never announced.
        Assert.Equal(new[] { "en" }, text.codes);
        // The fallback leaves the saved code alone, so "xx" would be picked again if a later
        // configuration listed it.
        Assert.Equal("xx", Prefs.GetString("CurrentLanguage"));
    }

    [Fact]
    public void NextAndPreviousWrapAndSave()
    {
        Tables.Init();
        // No language was selected beforehand, yet the first step lands on "es", so stepping
        // starts from the default "en".
        LocalizationSystem.SelectNextLanguage();
        Assert.Equal("es", LocalizationSystem.CurrentLanguage.code);
        LocalizationSystem.SelectNextLanguage();
        Assert.Equal("ja", LocalizationSystem.CurrentLanguage.code);
        // Past the last entry the selection returns to the first, and the step back below goes
        // from "en" to "ja".
        LocalizationSystem.SelectNextLanguage();
        Assert.Equal("en", LocalizationSystem.CurrentLanguage.code);
        Assert.Equal("en", Prefs.GetString("CurrentLanguage"));
        LocalizationSystem.SelectPreviousLanguage();
        Assert.Equal("ja", LocalizationSystem.CurrentLanguage.code);
        Assert.Equal("ja", Prefs.GetString("CurrentLanguage"));
    }

    [Fact]
    public void SelectingByCodeMovesTheCurrentLanguageAtOnce()
    {
        Tables.Init();
        // With true as the second argument the code also ends up in the preferences, as the last
        // check shows.
        LocalizationSystem.SelectLanguage("es", true);
        Assert.Equal("es", LocalizationSystem.CurrentLanguage.code);
        Assert.Equal("Jugar", LocalizationSystem.Get("play_bt", ""));
        Assert.Equal("es", Prefs.GetString("CurrentLanguage"));
    }

    [Fact]
    public void FirstConfiguredComponentAnswersAndAnEmptyTextFallsThroughToTheNext()
    {
        Tables.Init();
        Assert.Equal("Play", LocalizationSystem.Get("play_bt", ""));
        // "general" has this key with an empty text, which counts as no answer, so "extra" is
        // asked next.
        Assert.Equal("from extra", LocalizationSystem.Get("shared", ""));
        Assert.Equal("", LocalizationSystem.Get("missing", ""));
        Assert.Equal("dflt", LocalizationSystem.Get("missing", "dflt"));
        // Naming a component skips the search order: "extra" answers although "general" comes
        // first. An id that is not loaded gives the caller's default instead of an error.
        Assert.Equal("Other", LocalizationSystem.Get("play_bt", "extra", "en", ""));
        Assert.Equal("dflt", LocalizationSystem.Get("play_bt", "nope", "en", "dflt"));
    }

    [Fact]
    public void ComponentAddedAtRunTimeIsFoundByBothLookupsAndAnIdAlreadyLoadedChangesNothing()
    {
        Tables.Init();
        // The new component comes after the configured ones: its own key is found, but "play_bt"
        // is still answered by "general".
        LocalizationSystem.AddLocalizationStrings(Tables.Component("event", ("en", "{\"event_only\":\"Event!\",\"play_bt\":\"Event play\"}")));
        Assert.Equal("Event!", LocalizationSystem.Get("event_only", ""));
        Assert.Equal("Play", LocalizationSystem.Get("play_bt", ""));
        Assert.Equal("Event!", LocalizationSystem.Get("event_only", "event", "en", ""));

        // "general" is already loaded, so the whole component is ignored. Its "en" text does not
        // replace the old one and its "de" table is not added either.
        LocalizationSystem.AddLocalizationStrings(Tables.Component("general", ("en", "{\"play_bt\":\"Replaced\"}"), ("de", "{\"play_bt\":\"Spielen\"}")));
        Assert.Equal("Play", LocalizationSystem.Get("play_bt", "general", "en", ""));
        Assert.Equal("", LocalizationSystem.Get("play_bt", "general", "de", ""));
    }

    [Fact]
    public void EmptyTableLogsAndItsLanguageGivesTheDefault()
    {
        // Set up by hand and not through Tables.Init, which would empty the log after loading and
        // remove the very message this test looks for.
        LocalizationSystem.ResetStatics();
        EngineConsole.ClearRecent();
        LocalizationSystem.Initialize(Tables.Default());
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "On TranslationConfig 'general', file 'ja' is empty."));
        Assert.Equal("dflt", LocalizationSystem.Get("play_bt", "general", "ja", "dflt"));
    }

    [Fact]
    public void UninitialisedSystemLogsAndDoesNothing()
    {
        LocalizationSystem.ResetStatics();
        EngineConsole.ClearRecent();
        // Both calls come before Initialize. They have to log and return without throwing, and
        // must not initialize the system as a side effect.
        LocalizationSystem.SelectNextLanguage();
        LocalizationSystem.AddLocalizationStrings(Tables.Component("x", ("en", "{}")));
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, LocalizationSystem.NOT_INITIALIZED_MESSAGE));
        Assert.False(LocalizationSystem.HasInitialized);
    }

    /// <summary>
    /// An empty list and unreadable text both give no languages. Two records with the same code are
    /// both kept.
    /// </summary>
    [Theory]
    [InlineData("[]", 0)]
    [InlineData("not json", 0)]
    [InlineData("[{\"language\":\"English\",\"code\":\"en\"},{\"language\":\"English again\",\"code\":\"en\"}]", 2)]
    public void LanguageFileEdgeCases(string file, int records)
    {
        LocalizationSystem.ResetStatics();
        var config = Tables.Config(Tables.Component("general", ("en", "{\"a\":\"b\"}")));
        config.languageFile = new TextAsset("languages", file);
        LocalizationSystem.Initialize(config);
        Assert.Equal(records, LocalizationSystem.AvailableLanguages.Length);
        // These two calls have no assertion after them; the test passes if they do not throw, even
        // with no languages to step through.
        LocalizationSystem.SelectNextLanguage();
        LocalizationSystem.SelectCurrentLanguage();
    }

    /// <summary>
    /// Values turn into text: 3 becomes "3", true becomes "true" and null becomes an empty text.
    /// Anything but a readable object gives an empty map, and one bad escape discards the whole
    /// table, including the good entry "a" before it.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"x\",\"n\":3,\"b\":true,\"z\":null}", "a=x;n=3;b=true;z=")]
    [InlineData("[1,2]", "")]
    [InlineData("{broken", "")]
    // Escapes of half a character, in a text and in a key: no text can hold them.
    [InlineData("{\"a\":\"x\",\"b\":\"\\ud83d\"}", "")]
    [InlineData("{\"\\udc00\":\"x\"}", "")]
    public void TablesReadAsFlatTextMaps(string json, string expected)
    {
        var map = LocalizationJson.DeserializeToStringDictionary(json);
        Assert.Equal(expected, string.Join(";", map.Select(kv => kv.Key + "=" + kv.Value)));
    }

    [Fact]
    public void LanguagesCompareByCodeIgnoringCaseAndSortByName()
    {
        var en = new Language { code = "en", language = "English" };
        // Equality looks at the code only, so a record without a name still matches, and a plain
        // string can be compared as well. Ordering uses the name instead, with null sorting first.
        Assert.True(en.Equals(new Language { code = "EN" }));
        Assert.True(en.Equals("En"));
        Assert.Equal("English (en)", en.ToString());
        Assert.True(en.CompareTo(new Language { language = "French" }) < 0);
        Assert.True(en.CompareTo(null) > 0);
    }

    /// <summary>
    /// Keeps each announced code in order, so a test can check the number of notifications as well
    /// as their values.
    /// </summary>
    private sealed class Recorder : ILocalizable
    {
        public readonly List<string> codes = new List<string>();

        public void Localize(string languageCode) => codes.Add(languageCode);
    }
}

/// <summary>The shipped translation tables.</summary>
public class PackagedTranslationTests
{
    /// <summary>
    /// English must stay first, because the comparison skips one entry to get the translations. The
    /// order is also compared with that of the language file.
    /// </summary>
    private static readonly string[] ShippedLanguages = { "en", "es", "fr", "de" };

    public PackagedTranslationTests()
    {
        HeadlessEngine.Create();
        LocalizationSystem.ResetStatics();
    }

    [Fact]
    public void EveryLanguageHoldsEveryKeyAndTranslatesIt()
    {
        LocalizationConfig config = LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH);
        LocalizationSystem.Initialize(config);
        Assert.Equal(ShippedLanguages, LocalizationSystem.AvailableLanguages.Select(l => l.code));
        foreach (WeblateComponent c in config.ComponentList)
        {
            TranslationFile english = c.Translations["en"];
            // An empty English table would let the comparisons below pass without checking
            // anything.
            Assert.NotEmpty(english.Words);
            foreach (string code in ShippedLanguages.Skip(1))
            {
                TranslationFile other = c.Translations[code];
                // Sorted on both sides, so the order in the files does not matter but a missing or
                // an extra key fails.
                Assert.Equal(english.GetKeys().OrderBy(k => k), other.GetKeys().OrderBy(k => k));
                // Only texts of two or more words count as left in English, since a single word
                // can rightly be the same in two languages.
                int same = english.Words.Count(kv => WordCount(kv.Value) >= 2 && other.Words[kv.Key] == kv.Value);
                Assert.True(same == 0, $"{c.slug}/{code}: {same} sentences left in English");
                foreach (KeyValuePair<string, string> kv in english.Words)
                {
                    // Every placeholder of the English text is in the translation too.
                    foreach (string p in Placeholders(kv.Value)) Assert.Contains(p, other.Words[kv.Key]);
                }
            }
        }
    }

    [Theory]
    [InlineData("time_label_day")]
    [InlineData("time_label_hour")]
    [InlineData("time_label_minute")]
    [InlineData("time_label_seconds")]
    [InlineData("loading_text")]
    [InlineData("loading_dlc_text")]
    [InlineData("loading_searching_dlc_text")]
    [InlineData("local_notification_lives_refilled")]
    [InlineData("local_notification_daily_rewards_1")]
    [InlineData("local_notification_daily_rewards_2")]
    [InlineData("local_notification_away_60days")]
    [InlineData("object_seahorse_singular")]
    [InlineData("object_seahorse_plural")]
    [InlineData("input_name_title_3")]
    [InlineData("facebook_inbox_send_lives_description")]
    [InlineData("mission_popup_action_text")]
    [InlineData("next_life_description")]
    [InlineData("purchase_failure_text")]
    [InlineData("settings_facebook_connected_bt")]
    [InlineData("tutorial_popsicleLine")]
    [InlineData("play_bt")]
    [InlineData("next_bt")]
    [InlineData("loc_intro_1")]
    public void KeysTheGameNamesAreTranslatedInEveryLanguage(string key)
    {
        LocalizationSystem.Initialize(LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH));
        foreach (string code in ShippedLanguages)
        {
            // Has to come before the lookup, which reads the current language. The empty default
            // then makes a missing key fail with its language and name.
            LocalizationSystem.SelectLanguage(code, false);
            Assert.False(string.IsNullOrEmpty(LocalizationSystem.Get(key, "")), code + ": " + key);
        }
    }

    /// <summary>Words of a text, placeholders left out.</summary>
    private static int WordCount(string text)
    {
        // The loop keeps walking the placeholders of the text it started with, so reassigning the
        // variable is harmless. "Level {[level]} of {[level]}" loses both placeholders in the
        // first pass and counts as 2 words.
        foreach (string p in Placeholders(text)) text = text.Replace(p, " ");
        return text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
    }

    /// <summary>
    /// Yields each placeholder with its brackets, repeats included. In "Lv {[n]}!" the start is 3
    /// and the closing pair is at 6, so 5 characters are taken and the search goes on at 8.
    /// </summary>
    private static IEnumerable<string> Placeholders(string text)
    {
        int i = 0;
        while ((i = text.IndexOf("{[", i, StringComparison.Ordinal)) >= 0)
        {
            int end = text.IndexOf("]}", i, StringComparison.Ordinal);
            // An opening without a closing pair ends the search, as nothing complete can follow
            // it.
            if (end < 0) yield break;
            yield return text.Substring(i, end + 2 - i);
            i = end + 2;
        }
    }
}
