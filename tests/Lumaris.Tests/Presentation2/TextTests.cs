/*
 * Checks how texts are translated and formatted, in two classes that share the static
 * LocalizationSystem and fill it from small test tables in their constructors. TextComponentTests
 * puts localizing components beside labels on scene objects and follows the label through start,
 * key changes, language switches, deactivation, destruction and scene loads. TextFormattingTests
 * needs no scene objects and calls the timer, number, plural key, pronoun and CSV helpers
 * directly. Because the selected language is static state, each test relies on its constructor to
 * set up the tables again before it switches language.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation2;

public class TextComponentTests
{
    private readonly HeadlessEngine engine;

    public TextComponentTests()
    {
        engine = HeadlessEngine.Create();
        Tables.Init();
        LocalizationSystem.SelectCurrentLanguage();
    }

    /// <summary>
    /// Creates the label before the localizing component and sets component and key only after that
    /// one is added. This is early enough because a text translates itself when it starts, on the
    /// next step, so until then the label keeps the authored text.
    /// </summary>
    private static (TextLabel label, T loc) Text<T>(string shown = "authored", string key = "", string component = "general") where T : AbstractTextLocalizable, new()
    {
        var obj = new SceneObject("Text");
        TextLabel label = obj.AddComponent<TextLabel>();
        label.Text = shown;
        T loc = obj.AddComponent<T>();
        loc.component = component;
        loc.key = key;
        return (label, loc);
    }

    [Fact]
    public void TextLocalisesWhenItStartsAndFollowsLanguageChanges()
    {
        var (label, _) = Text<TextLocalization>(key: "play_bt");
        Assert.Equal("authored", label.Text);
        engine.Step();
        Assert.Equal("Play", label.Text);
        LocalizationSystem.SelectNextLanguage();
        Assert.Equal("Jugar", label.Text);
    }

    [Fact]
    public void SetAndLocalizeKeyShowsTheTranslationAtOnceAndAMissingKeyLeavesTheText()
    {
        var (label, loc) = Text<TextLocalization>();
        loc.SetAndLocalizeKey("play_bt");
        Assert.Equal("Play", label.Text);
        loc.SetAndLocalizeKey("no_such_key");
        Assert.Equal("Play", label.Text);
    }

    [Fact]
    public void SetComponentAndKeyWaitsForTheNextLanguageChange()
    {
        var (label, loc) = Text<TextLocalization>();
        engine.Step();
        // The step above has already used up the translation at start, with an empty key that left
        // the label alone. Only a language change can now bring the new key onto the label.
        loc.SetComponentAndKey("general", "play_bt");
        Assert.Equal("authored", label.Text);
        LocalizationSystem.SelectLanguage("es", false);
        Assert.Equal("Jugar", label.Text);
    }

    [Fact]
    public void FormatValuesFillCompositePlaceholders()
    {
        var (label, loc) = Text<TextLocalization>(key: "fmt");
        // No step follows, so the value has to be stored and the text translated again within this
        // call.
        loc.InsertValue("Ana", true);
        Assert.Equal("Hi Ana", label.Text);
    }

    [Fact]
    public void DisabledTextKeepsThePreviousLanguage()
    {
        var (label, loc) = Text<TextLocalization>(key: "play_bt");
        engine.Step();
        // The language changes while the object is inactive, and activating it again does not
        // translate the text. The count of 1 at the end shows that switching off and on neither
        // loses the subscription nor doubles it.
        loc.SceneObject.SetActive(false);
        LocalizationSystem.SelectNextLanguage();
        loc.SceneObject.SetActive(true);
        Assert.Equal("Play", label.Text);
        Assert.Equal(1, LocalizationSystem.EventManager.GetCurrentLocalizationNumber());
    }

    [Fact]
    public void DestroyedTextUnsubscribes()
    {
        var (_, loc) = Text<TextLocalization>(key: "play_bt");
        // The subscription exists as soon as the component is added, before any step.
        Assert.Equal(1, LocalizationSystem.EventManager.GetCurrentLocalizationNumber());
        SceneObject.DestroyImmediate(loc.SceneObject);
        Assert.Equal(0, LocalizationSystem.EventManager.GetCurrentLocalizationNumber());
        // There is no assertion after this: the test fails here if the change still reaches the
        // destroyed text and throws.
        LocalizationSystem.SelectNextLanguage();
    }

    [Fact]
    public void RichTextAddsItsOwnWidgetWhenThereIsNone()
    {
        var obj = new SceneObject("Rich");
        var loc = obj.AddComponent<RichTextLocalization>();
        loc.component = "general";
        loc.SetAndLocalizeKey("play_bt");
        Assert.Equal("Play", obj.GetComponent<RichTextLabel>().Text);
    }

    [Fact]
    public void ParameterAppearsAtEveryPlaceholderAndOneNameKeepsOneEntry()
    {
        var (label, p) = Text<LocalizationParamsLocalizable>(key: "level");
        // "level" is both the translation key and the name of the parameter. Setting the value
        // refreshes the label at once, with no step or call to Localize.
        p.SetParameterValue("level", "3");
        Assert.Equal("Level 3 of 3", label.Text);
        p.SetParameterValue("level", "7");
        Assert.Single(p._Params);
        Assert.Equal("7", p.GetParameterValue("level"));
        Assert.Equal("Level 7 of 7", label.Text);
        Assert.Null(p.GetParameterValue("coins"));
    }

    [Fact]
    public void NamedParametersGoInBeforeCompositeFormattingSoNothingThrows()
    {
        // A named place such as {[level]} is not a valid composite format item, and string.Format
        // throws FormatException on it. The names must therefore be replaced first, which leaves
        // only {0} for "go".
        var (label, p) = Text<LocalizationParamsLocalizable>(key: "both");
        p.formatValues.Add("go");
        p.SetParameterValue("level", "2");
        Assert.Equal("2: go", label.Text);

        // Here the parameter has no value, so the named places are still in the text when the
        // format values are applied. The label then shows the unformatted text and no exception
        // escapes.
        var (other, q) = Text<LocalizationParamsLocalizable>(key: "level");
        q.formatValues.Add("unused");
        q.Localize();
        Assert.Equal("Level {[level]} of {[level]}", other.Text);
    }

    [Fact]
    public void ParameterTextFollowsTheLanguageThroughItsRelay()
    {
        var relayObj = new SceneObject("Relay");
        var relay = relayObj.AddComponent<WeblateExtension>();
        var (label, p) = Text<LocalizationParamsLocalizable>(key: "level");
        p._AutoRegister = true;
        // _AutoRegister is set only after the component was added, so AutoStart is called by hand
        // to register with the relay, which has to exist by then.
        p.AutoStart();
        p.SetParameterValue("level", "4");
        Assert.Contains(p, relay.ParamManagers);

        LocalizationSystem.SelectNextLanguage();

        Assert.Equal("Nivel 4 de 4", label.Text);
        Assert.Equal("es", relay.CurrentLanguageCode);
        p.SceneObject.SetActive(false);
        Assert.DoesNotContain(p, relay.ParamManagers);
    }

    [Fact]
    public void SceneLoadReappliesTheSavedLanguageToEveryText()
    {
        Scenes.Register("Next", 5, _ => { });
        var keeper = new SceneObject("Init");
        // Discards what the constructor set up, so that the initializer added below starts the
        // system from its own config.
        LocalizationSystem.ResetStatics();
        var init = new LocalizationInitializer { config = Tables.Default() };
        keeper.AddComponent(init);
        var (label, loc) = Text<TextLocalization>(key: "play_bt");
        SceneObject.KeepAcrossLoads(loc.SceneObject);
        // The preference is written after the initializer was added, while the text is still to be
        // shown in the earlier language. Only reapplying the saved language on the scene load can
        // turn the label to "Jugar".
        Prefs.SetString("CurrentLanguage", "es");

        Scenes.Load("Next");
        engine.StepFrames(2);

        Assert.Equal("Jugar", label.Text);
        var second = new SceneObject("Init2");
        // The first initializer is still alive after the load, so the second one removes its whole
        // object, not just itself.
        second.AddComponent<LocalizationInitializer>();
        engine.Step();
        Assert.True(second.IsDestroyed);
    }
}

public class TextFormattingTests
{
    public TextFormattingTests()
    {
        HeadlessEngine.Create();
        // Spanish and Japanese get only the day label, which gives the missing label test a unit
        // without a translation.
        Tables.Init(Tables.Config(Tables.Component("general",
            ("en", "{\"time_label_day\":\"d\",\"time_label_hour\":\"h\",\"time_label_minute\":\"m\",\"time_label_seconds\":\"s\"}"),
            ("es", "{\"time_label_day\":\"d\"}"),
            ("ja", "{\"time_label_day\":\"日\"}"))));
    }

    [Theory]
    [InlineData(0, 0, 0, 0, "")]
    [InlineData(0, 1, 0, 0, "1h ")]
    [InlineData(1, 5, 3, 0, "1d 5h")]
    [InlineData(2, 0, 0, 0, "2d ")]
    [InlineData(0, 0, 0, 45, "45s")]
    [InlineData(0, 0, 4, 7, "4m 7s")]
    public void DynamicDelimiterShowsTheTwoLargestUnits(int d, int h, int m, int s, string expected)
    {
        // The largest unit that is not zero leads and only the next one down may follow, so 1d 5h
        // 3m gives "1d 5h". When that next unit is zero the separating space stays, as in "1h ",
        // while seconds alone have none. A zero span gives an empty string.
        Assert.Equal(expected, TimerFormater.FormatTimer(new TimeSpan(d, h, m, s), TimerFormater.DYNAMIC_DELIMITER, 3));
    }

    [Theory]
    [InlineData(0, 4, 7, "04:07")]
    [InlineData(0, 59, 59, "59:59")]
    [InlineData(1, 2, 3, "01:02")]
    [InlineData(26, 5, 0, "26:05")]
    public void ColonFormat(int h, int m, int s, string expected)
    {
        // Below one hour the result is minutes and seconds; from one hour on it is hours and
        // minutes, so 1:02:03 becomes "01:02" and loses its seconds. Hours are not wrapped into
        // days: 26 hours stay "26:05".
        Assert.Equal(expected, TimerFormater.FormatTimer(new TimeSpan(h, m, s), "colon"));
    }

    [Fact]
    public void MissingUnitLabelGivesTheNumberAlone()
    {
        LocalizationSystem.SelectLanguage("es", false);
        Assert.Equal("1d 5", TimerFormater.FormatTimer(new TimeSpan(1, 5, 0, 0), TimerFormater.DYNAMIC_DELIMITER));
    }

    [Theory]
    [InlineData(1234567, "1.234.567")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.000")]
    [InlineData(1000000, "1.000.000")]
    [InlineData(-2500, "-2.500")]
    public void IntegersAreGroupedWithDots(int amount, string expected)
    {
        Assert.Equal(expected, StringUtils.GetFormattedIntString(amount));
    }

    [Fact]
    public void GivenFormatIsUsed()
    {
        Assert.Equal("1,234,567", StringUtils.GetFormattedIntString(1234567, CultureInfo.GetCultureInfo("en-US").NumberFormat));
    }

    /// <summary>
    /// The rows describe a search for "true" in any letter case anywhere in the text, not a parse:
    /// "untrue" and "TRUE " count as true, while "1", "yes" and null give false.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("TRUE ", true)]
    [InlineData("untrue", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("yes", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void ToBoolTable(string text, bool expected) => Assert.Equal(expected, StringUtils.ToBool(text));

    /// <summary>
    /// Zero and negative amounts use the bare key, exactly one takes the singular suffix and larger
    /// amounts take the plural one.
    /// </summary>
    [Theory]
    [InlineData(0, "object_pearl")]
    [InlineData(-2, "object_pearl")]
    [InlineData(1, "object_pearl_singular")]
    [InlineData(5, "object_pearl_plural")]
    public void LocaleKeyByAmount(int amount, string expected) => Assert.Equal(expected, QZLocalizationUtils.GetLocaleKey("object_pearl", amount));

    [Fact]
    public void PronounOrderFollowsTheLanguage()
    {
        // The pronoun is the first argument in both calls. English puts it before the name with a
        // space, Japanese appends it to the name without one.
        Assert.Equal("Mr. Tom", LocalizationUtils.LocalizedConcatenatePronoun("Mr.", "Tom"));
        LocalizationSystem.SelectLanguage("ja", false);
        Assert.Equal("トム様", LocalizationUtils.LocalizedConcatenatePronoun("様", "トム"));
    }

    [Fact]
    public void CsvGridHandlesQuotesAndEmptyCells()
    {
        // The grid is indexed by column and then row, so grid[3, 1] is the fourth cell of the
        // second line. The empty second cell must keep its column, or "English" would move to
        // index 1.
        string[,] grid = CSVReader.SplitCsvGrid("key,,English,\"Say \"\"hi\"\"\"\nplay,x,Play,Jugar");
        Assert.Equal("key", grid[0, 0]);
        Assert.Equal("English", grid[2, 0]);
        Assert.Equal("Say \"hi\"", grid[3, 0]);
        Assert.Equal("Jugar", grid[3, 1]);
        // Each dimension is one larger than the data: 4 columns and 2 rows give 5 by 3. Code that
        // loops up to GetLength meets that extra column and row.
        Assert.Equal(5, grid.GetLength(0));
        Assert.Equal(3, grid.GetLength(1));
    }
}
