/*
 * Proves that the shipped translations cover the texts the game can ask for, by reading the
 * repository's own sources and assets from disk. TranslationKeySources gathers keys in four ways,
 * from code, templates, composed key lists and stage goals, and each gives a dictionary from key
 * to the place it was first seen. TranslationCoverageTests loads the shipped localization config
 * and hands these dictionaries to Missing, which looks up each key in each available language.
 * Since an empty scan would pass unnoticed, the tests also assert that enough keys, stages or
 * templates were found. Further tests check value placeholders, language names and templates with
 * untranslated text.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Lumaris.Engine;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Presentation;
using Xunit;
using Match = System.Text.RegularExpressions.Match;

namespace Lumaris.Tests.Presentation2;

/// <summary>
/// Gathers the translation keys the game asks for from its own sources, its templates and the goal rows of
/// its shipped stages, and the texts its templates show.
/// </summary>
internal static class TranslationKeySources
{
    /// <summary>
    /// A key starts with a lower-case letter and needs at least one underscore part: "play_bt"
    /// matches, while "play" and "Play_bt" do not. Upper-case letters are accepted after the first
    /// underscore.
    /// </summary>
    private const string KeyPattern = "[a-z][a-z0-9]*(?:_[a-zA-Z0-9]+)+";

    // "key", "fallback" pairs: every helper that puts a translated text on screen takes the key and its English fallback.
    private static readonly Regex KeyWithFallback = new("\"(" + KeyPattern + ")\"\\s*,\\s*\\$?\"", RegexOptions.Compiled);
    // Direct look-ups by a literal or a named constant.
    private static readonly Regex DirectLookup = new(@"LocalizationSystem\.(?:Get|GetAndFormat)\(\s*(?:""([^""]+)""|([A-Za-z_][A-Za-z0-9_]*)\s*[,)])", RegexOptions.Compiled);
    /// <summary>
    /// Captures the constant's name and its literal value, so that a look-up through a name can be
    /// turned back into the key.
    /// </summary>
    private static readonly Regex StringConstant = new(@"const\s+string\s+([A-Za-z_][A-Za-z0-9_]*)\s*=\s*""([^""]*)""", RegexOptions.Compiled);

    public static string RepoRoot()
    {
        // Climbs from the folder of the test binaries until the solution file is found.
        // GetDirectoryName returns null at the top of the drive, which ends the loop and makes the
        // assertion report the failure.
        string dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Lumaris.sln"))) dir = Path.GetDirectoryName(dir);
        Assert.True(dir != null, "the repository root (Lumaris.sln) is not above " + AppContext.BaseDirectory);
        return dir;
    }

    /// <summary>
    /// Leaves out build folders, whose generated sources are not the game's own. The separators on
    /// both sides make this match whole folder names only, so a folder called "objects" is still
    /// read.
    /// </summary>
    private static IEnumerable<string> SourceFiles(string root) =>
        Directory.EnumerateFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(p => !p.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar) && !p.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar));

    /// <summary>Keys asked for by the code: only files that translate (they use the translation system) are read.</summary>
    public static Dictionary<string, string> FromCode(string root)
    {
        // The constants of all files are collected before any look-up is resolved, because a
        // look-up may name a constant declared in a file read later. Classes can reuse a constant
        // name with different values, hence a list for each name.
        var constants = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var texts = new Dictionary<string, string>();
        foreach (string file in SourceFiles(root))
        {
            string text = File.ReadAllText(file);
            texts[file] = text;
            foreach (Match m in StringConstant.Matches(text))
            {
                if (!constants.TryGetValue(m.Groups[1].Value, out var values)) constants[m.Groups[1].Value] = values = new List<string>();
                values.Add(m.Groups[2].Value);
            }
        }

        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string file, string text) in texts)
        {
            // Without this filter, any pair of literals shaped like "some_id", "text" in unrelated
            // code would be reported as a key without a translation.
            if (!text.Contains("LocalizationSystem", StringComparison.Ordinal)) continue;
            string where = Path.GetRelativePath(root, file);
            // TryAdd keeps the first file in which a key was seen, so a report names one place
            // even if the key is used in several.
            foreach (Match m in KeyWithFallback.Matches(text)) keys.TryAdd(m.Groups[1].Value, where);
            // Constants named as translation keys, wherever they are passed on (time labels, captions).
            foreach (Match m in StringConstant.Matches(text))
            {
                // A value containing a brace is a pattern to be filled in and not a complete key,
                // so it could not be found in the tables.
                if (m.Groups[1].Value.Contains("LOCALE", StringComparison.Ordinal) && !m.Groups[2].Value.Contains('{') && m.Groups[2].Value.Length > 0)
                    keys.TryAdd(m.Groups[2].Value, where);
            }

            foreach (Match m in DirectLookup.Matches(text))
            {
                // The look-up matched either a literal or an identifier. An identifier is resolved
                // by name alone, so each value known under that name is added; one that is no
                // constant, such as a local variable, adds nothing.
                if (m.Groups[1].Success) keys.TryAdd(m.Groups[1].Value, where);
                else if (constants.TryGetValue(m.Groups[2].Value, out var values))
                    foreach (string v in values) keys.TryAdd(v, where);
            }
        }

        return keys;
    }

    /// <summary>Every template and skin file under assets (JSON objects with components, or skin lists).</summary>
    public static IEnumerable<(string path, JsonElement root, JsonDocument doc)> AssetJson(string root)
    {
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "assets"), "*.json", SearchOption.AllDirectories))
        {
            // Declared outside the try because C# does not allow yield return inside a try block
            // that has a catch clause. A file that does not parse is skipped.
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(File.ReadAllText(file));
            }
            catch (JsonException)
            {
                continue;
            }

            // Ownership of the document passes to the caller, which must dispose it. The root
            // element reads from the document's memory and cannot be used after that, so callers
            // finish with it inside their using block.
            yield return (Path.GetRelativePath(root, file), doc.RootElement, doc);
        }
    }

    /// <summary>Keys named by templates and skins: the key of a translating component, and any setting named like a locale key.</summary>
    public static Dictionary<string, string> FromTemplates(string root)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string path, JsonElement element, JsonDocument doc) in AssetJson(root))
        {
            using (doc)
            {
                // Files with "Localization" anywhere in their relative path are not searched, so a
                // property called "key" or "localeKey" in them adds nothing.
                if (path.Contains("Localization", StringComparison.Ordinal)) continue;
                CollectLocaleSettings(element, path, keys, insideLocalization: false);
            }
        }

        return keys;
    }

    /// <summary>
    /// Walks the JSON recursively and carries down whether it is inside a translating component,
    /// because the key usually sits deeper than the type. For
    /// {"type":"TextLocalization","settings":{"key":"play_bt"}} the flag set by the outer object
    /// makes the inner "key" count; under another type the same property is ignored.
    /// </summary>
    private static void CollectLocaleSettings(JsonElement e, string path, Dictionary<string, string> keys, bool insideLocalization)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in e.EnumerateArray()) CollectLocaleSettings(item, path, keys, insideLocalization);
            return;
        }

        if (e.ValueKind != JsonValueKind.Object) return;
        bool localization = insideLocalization;
        // An object with its own type decides the flag anew, so a component nested in a
        // translating one does not inherit it. Objects without a type keep the value passed in.
        if (e.TryGetProperty("type", out JsonElement type) && type.ValueKind == JsonValueKind.String)
            localization = type.GetString().EndsWith("Localization", StringComparison.Ordinal);
        foreach (JsonProperty p in e.EnumerateObject())
        {
            // "localeKey" and names ending in "Locales" count wherever they occur, whereas a plain
            // "key" is too common a name to count outside a translating component.
            bool named = p.Name == "localeKey" || p.Name.EndsWith("Locales", StringComparison.Ordinal) || (localization && p.Name == "key");
            // Empty strings are left out, since a component without a key asks for no translation.
            // They drop through to the recursion, which ignores anything that is not an object or
            // array.
            if (named && p.Value.ValueKind == JsonValueKind.String && p.Value.GetString().Length > 0) keys.TryAdd(p.Value.GetString(), path);
            else if (named && p.Value.ValueKind == JsonValueKind.Array)
            {
                foreach (JsonElement v in p.Value.EnumerateArray())
                    if (v.ValueKind == JsonValueKind.String && v.GetString().Length > 0) keys.TryAdd(v.GetString(), path);
            }
            else CollectLocaleSettings(p.Value, path, keys, localization);
        }
    }

    /// <summary>
    /// Keys the code puts together from its own data ("pregame_tutorial_" and a booster, a booster's purchase
    /// description, the tutorial button): each list is the one the code composes them from.
    /// </summary>
    public static Dictionary<string, string> FromComposedKeys()
    {
        // The scan of the sources cannot see keys that are joined at run time, so they are taken
        // from the lists in the code itself. The dictionary's value is a description here, not a
        // file.
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in MetaScreens.PreGameTutorialKeys) keys.TryAdd(key, "pre-level booster tutorial");
        foreach (string key in Lumaris.Match3View.NotEnoughBoosterPopUp.DescriptionKeys) keys.TryAdd(key, "booster purchase description");
        foreach (string key in Lumaris.Match3View.TutorialPages.ButtonLabels) keys.TryAdd(key, "level tutorial button");
        return keys;
    }

    /// <summary>The name keys of the pre-level goal rows of every shipped stage, built by the popup's own row builder.</summary>
    public static Dictionary<string, string> FromShippedStageGoals(string root)
    {
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        PieceConfig pieces = Match3Assets.LoadPieceConfig();
        TreasureConfigList treasures = Match3Assets.LoadTreasures();
        Assert.NotNull(pieces);
        string stages = Path.Combine(root, "assets", "Configs", "Match3", "Stages");
        int count = 0;
        foreach (string file in Directory.EnumerateFiles(stages, "*.json", SearchOption.AllDirectories))
        {
            // Turns the file path into a resource path: relative to assets, with forward slashes
            // on every platform and without the extension, as in "Configs/Match3/Stages/Name".
            string resource = Path.GetRelativePath(Path.Combine(root, "assets"), file).Replace('\\', '/');
            StageConfig stage = Match3Assets.LoadStage(resource[..^".json".Length]);
            // A file that does not load as a stage is passed over. The count of loaded stages is
            // asserted after the loop, so a failure to load all of them cannot look like success.
            if (stage == null) continue;
            count++;
            foreach (PreGameGoalRow row in PreGameGoalRows.Build(stage, pieces, treasures, "", ""))
                keys.TryAdd(row.NameKey, Path.GetFileName(file));
        }

        Assert.True(count > 0, "no shipped stage was read");
        return keys;
    }
}

public class TranslationCoverageTests
{
    /// <summary>
    /// Passed as the fallback of a look-up and compared with the result. The leading control
    /// character keeps it apart from any real text, so a missing key can be told from a translated
    /// one.
    /// </summary>
    private static readonly string[] FallbackMarker = { "\u0001missing" };

    public TranslationCoverageTests()
    {
        HeadlessEngine.Create();
        // The localization system is static and may hold tables from another test in the same
        // process, so it is reset before the shipped config is loaded.
        LocalizationSystem.ResetStatics();
        LocalizationSystem.Initialize(LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH));
    }

    /// <summary>
    /// Looks up each key in each available language and returns one line per gap, such as "fr:
    /// play_bt (file)". The ordinal sort keeps the report in the same order whatever order the
    /// files were read in.
    /// </summary>
    private static List<string> Missing(Dictionary<string, string> keys)
    {
        var missing = new List<string>();
        foreach (Language language in LocalizationSystem.AvailableLanguages)
        {
            foreach ((string key, string where) in keys.OrderBy(k => k.Key, StringComparer.Ordinal))
            {
                string text = LocalizationSystem.Config.GetTranslatedWord(key, language.code, FallbackMarker[0]);
                // An entry that exists but is empty or only white space counts as missing too,
                // because the player would see nothing.
                if (text == FallbackMarker[0] || string.IsNullOrWhiteSpace(text)) missing.Add(language.code + ": " + key + " (" + where + ")");
            }
        }

        return missing;
    }

    [Fact]
    public void ShippedLanguagesAreTheFourOfTheGame()
    {
        // The comparison covers the order as well as the codes, so moving a language in the config
        // also fails here.
        Assert.Equal(new[] { "en", "es", "fr", "de" }, LocalizationSystem.AvailableLanguages.Select(l => l.code).ToArray());
    }

    [Fact]
    public void EveryKeyTheCodeAsksForIsInEveryShippedLanguage()
    {
        Dictionary<string, string> keys = TranslationKeySources.FromCode(TranslationKeySources.RepoRoot());
        // The scan must see the code's own look-ups, or it proves nothing.
        Assert.Contains("play_bt", keys.Keys);
        Assert.Contains(RefillLivesPopUp.NEXT_LIFE_DESCRIPTION_KEY, keys.Keys);
        Assert.True(keys.Count > 40, "only " + keys.Count + " keys found in the code");
        List<string> missing = Missing(keys);
        // The whole list goes into the message, so one run shows all the gaps and not just the
        // first.
        Assert.True(missing.Count == 0, missing.Count + " missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void EveryKeyTheCodeComposesIsInEveryShippedLanguage()
    {
        Dictionary<string, string> keys = TranslationKeySources.FromComposedKeys();
        Assert.Contains("pregame_tutorial_double_area", keys.Keys);
        Assert.Contains("Not_Enough_PREGAME_RAINBOW_AREA_Description_Localekey", keys.Keys);
        Assert.Contains("Not_Enough_INGAME_POPSICLE_LINE_Description_Localekey", keys.Keys);
        Assert.Contains("next_bt", keys.Keys);
        // The total of 14 counts distinct keys over the three lists. Adding an entry to one of
        // them in the game code means changing this sum as well.
        Assert.Equal(3 + 9 + 2, keys.Count);
        // Named constants are found in the code too: the time labels of the lives countdown, the map's stage caption.
        Dictionary<string, string> code = TranslationKeySources.FromCode(TranslationKeySources.RepoRoot());
        // These keys are only looked for in the scan here. Their translations are checked by the
        // test that passes the scanned keys to Missing, since the list below covers just the
        // composed ones.
        Assert.Contains("time_label_minute", code.Keys);
        Assert.Contains("stage_title", code.Keys);
        List<string> missing = Missing(keys);
        Assert.True(missing.Count == 0, missing.Count + " missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void EveryKeyTheTemplatesAndSkinsNameIsInEveryShippedLanguage()
    {
        Dictionary<string, string> keys = TranslationKeySources.FromTemplates(TranslationKeySources.RepoRoot());
        Assert.True(keys.Count >= 2, "only " + keys.Count + " keys found in the templates");
        List<string> missing = Missing(keys);
        Assert.True(missing.Count == 0, missing.Count + " missing:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void EveryGoalRowOfEveryShippedStageHasItsNameInEveryShippedLanguage()
    {
        Dictionary<string, string> keys = TranslationKeySources.FromShippedStageGoals(TranslationKeySources.RepoRoot());
        Assert.NotEmpty(keys);
        List<string> missing = Missing(keys);
        Assert.True(missing.Count == 0, missing.Count + " missing:\n" + string.Join("\n", missing));
    }

    /// <summary>Values put into a text ("{[time]}", "{0}") must have their place in every language, or they never show.</summary>
    [Theory]
    [InlineData(RefillLivesPopUp.NEXT_LIFE_DESCRIPTION_KEY, "{[time]}")]
    [InlineData(PreLevelPopup.TITLE_KEY, "{[level]}")]
    [InlineData("object_seahorse_plural", "{[value]}")]
    public void TextsThatTakeAValueHaveItsPlaceInEveryLanguage(string key, string place)
    {
        foreach (Language language in LocalizationSystem.AvailableLanguages)
        {
            // With an empty fallback a missing key fails the check below in the same way as a text
            // that lacks the placeholder.
            string text = LocalizationSystem.Config.GetTranslatedWord(key, language.code, "");
            Assert.True(text.Contains(place, StringComparison.Ordinal), language.code + ": \"" + text + "\" has no " + place);
        }
    }

    [Fact]
    public void EveryLanguageIsListedUnderItsOwnName()
    {
        foreach (Language language in LocalizationSystem.AvailableLanguages)
        {
            string own = LocalizationSystem.Config.GetTranslatedWord("language_name", language.code, "");
            Assert.Equal(own, LocalizationPresentation.DisplayName(language));
        }

        // The loop would also pass if both sides were empty for a language, so one name is
        // compared with a literal.
        Assert.Equal("Español", LocalizationPresentation.DisplayName(LocalizationSystem.AvailableLanguages.First(l => l.code == "es")));
    }
    /// <summary>A template text with letters in it is fixed English unless a translating component sits beside it.</summary>
    [Fact]
    public void NoShippedTemplateShowsAFixedText()
    {
        var fixedTexts = new List<string>();
        int templates = 0;
        foreach ((string path, JsonElement root, JsonDocument doc) in TranslationKeySources.AssetJson(TranslationKeySources.RepoRoot()))
        {
            using (doc)
            {
                // Only an object with components at its root is a template; skin lists and other
                // data files are skipped. The using block still disposes the document on continue.
                if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("components", out _)) continue;
                templates++;
                FindFixedTexts(root, path + ":", fixedTexts);
            }
        }

        Assert.True(templates > 10, "only " + templates + " templates read");
        Assert.True(fixedTexts.Count == 0, "fixed texts:\n" + string.Join("\n", fixedTexts));
    }

    /// <summary>
    /// Visits a node and its children and reports texts that would appear untranslated. A node
    /// whose Text component holds "Play" is added as file:/Root/Button "Play", unless a component
    /// whose type ends in "Localization" is on the same node. A value without letters, such as
    /// "12:00", needs no translation and passes.
    /// </summary>
    private static void FindFixedTexts(JsonElement node, string path, List<string> found)
    {
        string name = node.TryGetProperty("name", out JsonElement n) ? n.GetString() : "";
        path += "/" + name;
        var types = new List<string>();
        string value = null;
        if (node.TryGetProperty("components", out JsonElement components))
        {
            foreach (JsonElement c in components.EnumerateArray())
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out JsonElement t)) continue;
                types.Add(t.GetString());
                // If a node has more than one text component with a string value, the last one
                // read is the one judged.
                if ((t.GetString() == "Text" || t.GetString() == "RichText") && c.TryGetProperty("settings", out JsonElement s)
                    && s.TryGetProperty("value", out JsonElement v) && v.ValueKind == JsonValueKind.String) value = v.GetString();
            }
        }

        // Decided only after all components have been read, because the translating component may
        // be listed after the text it serves.
        if (value != null && value.Any(char.IsLetter) && !types.Any(t => t.EndsWith("Localization", StringComparison.Ordinal)))
            found.Add(path + " \"" + value + "\"");
        // Each child starts with its own component list, so a translating component on the parent
        // does not excuse a fixed text on the child.
        if (node.TryGetProperty("children", out JsonElement children))
            foreach (JsonElement child in children.EnumerateArray()) FindFixedTexts(child, path, found);
    }
}
