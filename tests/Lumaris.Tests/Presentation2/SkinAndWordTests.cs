/*
 * Checks four separate things: the bad-word filter, the skin manager with the components it feeds,
 * the older key-based text translator, and the sound state reported to analytics. The skin tests
 * share one pattern: load configurations, activate or deactivate groups, then read the winning
 * entry through a static getter or from a component on a scene object. Skin manager and translator
 * keep static state, so each test builds what it needs from a newly created engine. The analytics
 * tests replace session, device and property store with small fakes and trigger the report by
 * raising the session event.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Framework;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation2;

public class BadWordsTests
{
    public BadWordsTests() => HeadlessEngine.Create();

    /// <summary>
    /// A sign can stand for a letter it resembles, here @ for a and 3 for b, and a listed word is
    /// found inside longer text. Spaces are neither skipped ("b a d" passes) nor read as a letter,
    /// so the blank before "Ad" in "Sir Adam" does not complete the word.
    /// </summary>
    [Theory]
    [InlineData("B@D", true)]
    [InlineData("3ad", true)]
    [InlineData("abandon bad luck", true)]
    [InlineData("b a d", false)]
    [InlineData("Sir Adam", false)]
    [InlineData("", false)]
    [InlineData("good", false)]
    public void LookAlikesAndSubstringsAreFoundAndBlanksAreNotLetters(string text, bool bad)
    {
        var detector = new QZBadWordsDetector("[\"bad\"]");
        Assert.Equal(bad, detector.IsBadWord(text));
    }

    /// <summary>
    /// List entries are plain text even where they look like a regular expression. Read as a
    /// pattern, "a.c" would match "abc", "s*" would match any text, and "(x" and "++" would not
    /// even parse. Case is still ignored, as "A.C" shows.
    /// </summary>
    [Theory]
    [InlineData("[\"a.c\"]", "abc", false)]
    [InlineData("[\"a.c\"]", "A.C", true)]
    [InlineData("[\"(x\"]", "(x", true)]
    [InlineData("[\"s*\"]", "hello", false)]
    [InlineData("[\"++\"]", "c++", true)]
    public void CharactersWithoutLookAlikesMatchLiterally(string list, string text, bool bad)
    {
        Assert.Equal(bad, new QZBadWordsDetector(list).IsBadWord(text));
    }

    /// <summary>
    /// Without a usable list the detector has no words, so construction must not throw and nothing
    /// is reported.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("not json")]
    [InlineData(null)]
    public void EmptyOrBrokenListLetsEverythingPass(string list)
    {
        var detector = new QZBadWordsDetector(list);
        Assert.False(detector.IsBadWord("anything at all"));
    }

    [Fact]
    public void ShippedListIsReadAndCatchesDisguisedWords()
    {
        var detector = new QZBadWordsDetector();
        // Checked first, so that a shipped list that failed to load is told apart from a matching
        // problem.
        Assert.NotEmpty(detector.BlackList);
        // Here 1 stands for i and 3 for e. As 3 also stands for b in the cases above, one sign can
        // replace more than one letter.
        Assert.True(detector.IsBadWord("Sh1t"));
        Assert.True(detector.IsBadWord("MERD3"));
        Assert.False(detector.IsBadWord("Marina"));
        Assert.False(detector.IsBadWord("Jonas"));
    }
}

public class SkinTests
{
    private readonly HeadlessEngine engine;

    public SkinTests()
    {
        engine = HeadlessEngine.Create();
        // Loaded and active groups are reached through static members, so they would otherwise
        // carry over from an earlier test.
        SkinManager.ResetStatics();
    }

    /// <summary>
    /// Builds a configuration of image skins that differ only in their red value, so that one
    /// number tells which entry won. The name joins group and priority, for example "HardLevel2".
    /// </summary>
    private static SkinConfig Config(string group, int priority, params (string id, int priority, float red)[] images) => new SkinConfig
    {
        name = group + priority,
        skinGroup = group,
        priority = priority,
        imageSkins = images.Select(i => new ImageSkin { skinnableId = i.id, priority = i.priority, color = new Color(i.red, 0, 0, 1) }).ToList(),
    };

    /// <summary>
    /// Only for ids that are expected to exist: the lookup returns null for an unknown id and this
    /// would then throw.
    /// </summary>
    private static float Red(string id) => SkinManager.GetImageSkin(id).color.R;

    [Fact]
    public void HigherPriorityGroupWinsWhileActiveAndTheDefaultComesBack()
    {
        SkinManager m = SkinManager.CreateEmpty();
        m.LoadSkinConfig(Config("Default", 1, ("btn", 1, 0.1f)));
        m.LoadSkinConfig(Config("HardLevel", 2, ("btn", 2, 0.9f)));
        // After this pair of calls Default is active with the configuration loaded above, whether
        // or not it was active before.
        m.DeactivateSkinGroup("Default");
        m.ActivateSkinGroup("Default");
        var obj = new SceneObject("Button");
        ImageLabel image = obj.AddComponent<ImageLabel>();
        // The skin is applied as the component is added, with no frame in between, so the image
        // label has to be on the object already.
        obj.AddComponent(new SkinnableImage { skinnableId = "btn" });
        Assert.Equal(0.1f, image.Color.R);

        // Changing the active groups updates components that already exist at once; the engine is
        // not stepped anywhere in this test.
        m.ActivateSkinGroup("HardLevel");
        Assert.Equal(0.9f, image.Color.R);
        m.DeactivateSkinGroup("HardLevel");
        Assert.Equal(0.1f, image.Color.R);
    }

    [Fact]
    public void EqualPriorityGoesToTheGroupActivatedLater()
    {
        SkinManager m = SkinManager.CreateEmpty();
        m.LoadSkinConfig(Config("Default", 1, ("id", 1, 0.1f)));
        m.LoadSkinConfig(Config("Event", 1, ("id", 1, 0.5f)));
        m.DeactivateSkinGroup("Default");
        m.ActivateSkinGroup("Default");
        // Both entries have priority 1, so the order of activation decides and Event, activated
        // last, wins with 0.5.
        m.ActivateSkinGroup("Event");
        Assert.Equal(0.5f, Red("id"));
    }

    [Fact]
    public void ZeroPriorityTakesTheConfigurationsAndDuplicatesWarnWithTheLastWinning()
    {
        SkinManager m = SkinManager.CreateEmpty();
        EngineConsole.ClearRecent();
        // Both entries use the id "a" within one configuration. That is accepted with a warning,
        // and the second entry, with 0.4 and priority 3, is the one served afterwards.
        m.LoadSkinConfig(Config("G", 3, ("a", 0, 0.2f), ("a", 3, 0.4f)));
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Warning, "SkinManager: two or more entries have the same id: a, selecting the one with higher priority"));
        m.ActivateSkinGroup("G");
        Assert.Equal(3, SkinManager.GetImageSkin("a").priority);
        Assert.Equal(0.4f, Red("a"));
    }

    [Fact]
    public void LoadingIntoAnActiveGroupShowsOnlyAfterTheNextChange()
    {
        SkinManager m = SkinManager.CreateEmpty();
        m.LoadSkinConfig(Config("Default", 1, ("x", 1, 0.1f)));
        m.ActivateSkinGroup("Default");
        m.LoadSkinConfig(Config("Default", 1, ("y", 1, 0.3f)));
        // Winning entries are worked out when groups change and not when a configuration is
        // loaded, so "y" is still unknown although its group is active.
        Assert.Null(SkinManager.GetImageSkin("y"));
        // Activating a group that is already active still works out the entries again, which makes
        // "y" appear.
        m.ActivateSkinGroup("Default");
        Assert.Equal(0.3f, Red("y"));
    }

    [Fact]
    public void ActiveGroupCannotBeUnloadedAndDeactivatedOneCan()
    {
        SkinManager m = SkinManager.CreateEmpty();
        SkinConfig ev = Config("Event", 1, ("e", 1, 0.7f));
        m.LoadSkinConfig(ev);
        m.ActivateSkinGroup("Event");
        // The group is active, so the request is ignored and the configuration stays loaded.
        // Deactivating first is the required order, and the same call succeeds below.
        m.UnloadSkinConfig(ev);
        Assert.True(m.IsLoaded("Event"));
        m.DeactivateSkinGroup("Event");
        Assert.Null(SkinManager.GetImageSkin("e"));
        m.UnloadSkinConfig(ev);
        Assert.False(m.IsLoaded("Event"));
        int raised = 0;
        // Subscribed only now, so the earlier changes are not counted. Activating the unloaded
        // group must not announce a change.
        SkinManager.OnActiveSkinGroupsChanged += () => raised++;
        m.ActivateSkinGroup("Event");
        Assert.Equal(0, raised);
    }

    [Fact]
    public void DeactivatingRemovesIdsOnlyThatGroupHadAndRestoresTextEffects()
    {
        SkinManager m = SkinManager.CreateEmpty();
        var def = new SkinConfig { skinGroup = "Default", priority = 1, TextEffects = { new TextEffectSkin { skinnableId = "t", EnableOutlineSkin = true, OutlineColor = Color.Blue } } };
        // "t" competes with the default entry and wins by priority 2, while "only" exists in this
        // group alone. After deactivation the first falls back to blue and the second is gone.
        var hard = new SkinConfig { skinGroup = "HardLevel", priority = 2, TextEffects = { new TextEffectSkin { skinnableId = "t", priority = 2, EnableOutlineSkin = true, OutlineColor = Color.Red }, new TextEffectSkin { skinnableId = "only", priority = 2 } } };
        m.LoadSkinConfig(def);
        m.LoadSkinConfig(hard);
        m.ActivateSkinGroup("Default");
        m.ActivateSkinGroup("HardLevel");
        Assert.Equal(Color.Red, SkinManager.GetTextEffectSkin("t").OutlineColor);
        m.DeactivateSkinGroup("HardLevel");
        Assert.Equal(Color.Blue, SkinManager.GetTextEffectSkin("t").OutlineColor);
        Assert.Null(SkinManager.GetTextEffectSkin("only"));
    }

    [Fact]
    public void InvalidConfigurationAndUnknownGroupsAreRefused()
    {
        SkinManager m = SkinManager.CreateEmpty();
        EngineConsole.ClearRecent();
        // One text skin without an id is enough to have the whole configuration refused, so its
        // group never becomes loaded.
        m.LoadSkinConfig(new SkinConfig { name = "Broken", skinGroup = "B", textSkins = { new TextSkin() } });
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "SkinManager: SkinConfig validation error Broken: missing skinnableId"));
        Assert.False(m.IsLoaded("B"));
        // An unknown group is reported in the log and does not throw, for activation as well as
        // for deactivation.
        m.ActivateSkinGroup("Nope");
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "[SkinManager]: Trying to activate invalid skinGroup"));
        m.DeactivateSkinGroup("Nope");
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "SkinManager: Trying to deactivate invalid skinGroup"));
    }

    [Fact]
    public void ImageWithoutPictureAndDefaultColourTurnsTransparent()
    {
        SkinManager m = SkinManager.CreateEmpty();
        // The skin sets neither picture nor colour. The missing picture leaves the label's own
        // sprite in place, but the unset colour is still applied and its alpha of 0 hides the
        // image.
        m.LoadSkinConfig(new SkinConfig { skinGroup = "Default", priority = 1, imageSkins = { new ImageSkin { skinnableId = "clear" } } });
        m.ActivateSkinGroup("Default");
        var obj = new SceneObject("Img");
        ImageLabel image = obj.AddComponent<ImageLabel>();
        image.Sprite = "UI/Own";
        obj.AddComponent(new SkinnableImage { skinnableId = "clear" });
        Assert.Equal(0f, image.Color.A);
        Assert.Equal("UI/Own", image.Sprite);
    }

    [Fact]
    public void TemplateSkinnableKeepsAuthoredChildrenAndHoldsOneSkinTemplate()
    {
        // Registered before the configurations are built, because those fetch the templates by
        // path.
        Templates.Register("Test/IconA", new TemplateNode { Name = "IconA" });
        Templates.Register("Test/IconB", new TemplateNode { Name = "IconB" });
        SkinManager m = SkinManager.CreateEmpty();
        m.LoadSkinConfig(new SkinConfig { skinGroup = "Default", priority = 1, templateSkins = { new TemplateSkin { skinnableId = "icon", template = Templates.Get("Test/IconA") } } });
        m.LoadSkinConfig(new SkinConfig { skinGroup = "HardLevel", priority = 2, templateSkins = { new TemplateSkin { skinnableId = "icon", priority = 2, template = Templates.Get("Test/IconB") } } });
        m.ActivateSkinGroup("Default");
        var holder = new SceneObject("Holder");
        // These children are there before the skin component, which must never remove them when it
        // swaps its own child.
        new SceneObject("Authored1").Transform.SetParent(holder.Transform);
        new SceneObject("Authored2").Transform.SetParent(holder.Transform);
        holder.AddComponent(new SkinnableTemplate { skinnableId = "icon" });

        m.ActivateSkinGroup("HardLevel");
        // A frame is run after each change so that the swap is complete before the children are
        // examined.
        engine.Step();
        m.DeactivateSkinGroup("HardLevel");
        engine.Step();

        // Leaves out destroyed and inactive children, so a replaced icon is not counted even if it
        // is still attached to the holder.
        var names = Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i)).Where(t => !t.SceneObject.IsDestroyed && t.SceneObject.ActiveSelf).Select(t => t.Name).ToList();
        Assert.Contains("Authored1", names);
        Assert.Contains("Authored2", names);
        // Exactly one icon may remain after two swaps. Names are compared by their start, so an
        // addition to the name of a created copy does not matter.
        Assert.Equal(1, names.Count(n => n.StartsWith("Icon")));
        Assert.Contains(names, n => n.StartsWith("IconA"));
    }

    [Fact]
    public void LocalizedSkinTextSetsTheKeyOnlyWhenItHasATranslation()
    {
        Tables.Init();
        SkinManager m = SkinManager.CreateEmpty();
        m.LoadSkinConfig(new SkinConfig { skinGroup = "Default", priority = 1, textSkins = { new TextSkin { skinnableId = "title", localeKey = "play_bt", color = Color.Red } } });
        m.LoadSkinConfig(new SkinConfig { skinGroup = "HardLevel", priority = 2, textSkins = { new TextSkin { skinnableId = "title", priority = 2, localeKey = "no_translation" } } });
        m.ActivateSkinGroup("Default");
        var obj = new SceneObject("Title");
        TextLabel label = obj.AddComponent<TextLabel>();
        var loc = obj.AddComponent<TextLocalization>();
        // Ties the lookup to "general", the component of the test tables in which "play_bt" is
        // "Play".
        loc.component = "general";
        obj.AddComponent(new SkinnableLocalizedText { skinnableId = "title" });
        Assert.Equal("Play", label.Text);
        Assert.Equal(Color.Red, label.Color);

        EngineConsole.ClearRecent();
        m.ActivateSkinGroup("HardLevel");
        // "no_translation" has no text in the tables, so the old key is kept and a warning is
        // logged, although the HardLevel skin has the higher priority.
        Assert.Equal("play_bt", loc.key);
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Warning, "SkinnableLocalizedText: invalid locale key! no_translation"));
    }

    [Fact]
    public void PackagedSkinsLoadBothGroupsAndHardLevelOverridesDefault()
    {
        // Uses the shared instance and not an empty manager, because that is what loads the
        // packaged skins. Default is active without a call, as the colour can be read straight
        // away.
        SkinManager m = SkinManager.instance;
        Assert.True(m.IsLoaded("Default"));
        Assert.True(m.IsLoaded("HardLevel"));
        Color normal = SkinManager.GetImageSkin("StageButtonBackground").color;
        m.ActivateSkinGroup("HardLevel");
        Assert.NotEqual(normal, SkinManager.GetImageSkin("StageButtonBackground").color);
        // An audio skin maps one sound key to another, so hard levels play a different sound for
        // the same request.
        Assert.Equal("sfx_ingame_vignettes_match_finish_no_more_moves", SkinManager.GetAudioSkin("sfx_ingame_vignettes_match_finish_endgame").AudioKey);
        m.DeactivateSkinGroup("HardLevel");
        Assert.Equal(normal, SkinManager.GetImageSkin("StageButtonBackground").color);
    }
}

public class LegacyTranslatorTests
{
    private readonly HeadlessEngine engine;

    public LegacyTranslatorTests() => engine = HeadlessEngine.Create();

    [Fact]
    public void TextWithAKeyIsTranslatedOnceAndKeepsItsTextWhenEnabledAgain()
    {
        string folder = Path.Combine(Device.PackagedAssetsPath, "Strings", "zz");
        Directory.CreateDirectory(folder);
        // The translated text "Hello" is itself a key here. If the text were translated a second
        // time it would turn into "Loop", so the check for "Hello" proves that it happened once.
        File.WriteAllText(Path.Combine(folder, "Strings.json"), "{\"hello_key\":\"Hello\",\"Hello\":\"Loop\"}");
        try
        {
            var host = new SceneObject("I18n");
            host.AddComponent<QZI18n>().locale = "zz";
            // The locale has to be set before this frame, and the frame has to run before a text
            // is looked up.
            engine.Step();
            var obj = new SceneObject("Text");
            // Kept inactive while label and translator are added, so that the translator first
            // runs with the key already in the label.
            obj.SetActive(false);
            obj.AddComponent<TextLabel>().Text = "hello_key";
            obj.AddComponent<QZI18nTextTranslator>();
            obj.SetActive(true);
            Assert.Equal("Hello", obj.GetComponent<TextLabel>().Text);
            // A key that is not in the table comes back unchanged, so ordinary text passes
            // through.
            Assert.Equal("untranslated", QZI18n.GetText("untranslated"));

            var second = new SceneObject("I18n2");
            // The newer component takes over the static lookup. Its locale has no strings file, so
            // the earlier table is gone and the key itself is returned.
            second.AddComponent<QZI18n>().locale = "none";
            engine.Step();
            Assert.Equal("hello_key", QZI18n.GetText("hello_key"));
        }
        finally
        {
            // The strings file was written into the packaged assets folder, so it is removed even
            // when a check fails, or later runs would find the locale.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void LocaleThatClimbsOutOfThePackagedAssetsReadsNothing()
    {
        // "Strings/../../" leads to the folder above the packaged assets, and the reader answers
        // null for it.
        Assert.Null(QZI18n.ReadTextFromPackagedAssets("Strings/../../", "Strings.json"));
    }
}

public class AudioAnalyticsTests
{
    private sealed class Sound : IPlayerAudioConfigProvider
    {
        public bool IsMusicEnabled { get; set; } = true;

        public bool IsSoundFXEnabled { get; set; } = true;
    }

    /// <summary>
    /// Inside this class the name hides the engine's own Device, which the translator tests above
    /// use for the assets path.
    /// </summary>
    private sealed class Device : INativeAudio
    {
        public double volume;
        public bool earphones;
        public bool background;

        public bool IsUsingEarphones() => earphones;

        public double GetVolume() => volume;

        public bool HasBackGroundSoundPlaying() => background;
    }

    /// <summary>
    /// Keeps the last value set for each property. Increments are ignored because these tests only
    /// look at values that were set.
    /// </summary>
    private sealed class Props : Lumaris.Services.Analytics.IUserPropertyManager
    {
        public readonly Dictionary<string, string> values = new Dictionary<string, string>();

        public void SetUserProperty(string propertyName, string propertyValue) => values[propertyName] = propertyValue;

        public void IncrementUserProperty(string propertyName, int amount)
        {
        }
    }

    private sealed class FakeSession : ISession
    {
        public event EventHandler SessionStart;

        /// <summary>
        /// Raises the event synchronously, so the property can be checked on the next line. Without
        /// a subscriber nothing happens.
        /// </summary>
        public void Start() => SessionStart?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// The text joins volume in percent, switches, output and source. The percentage is cut and not
    /// rounded, so 0.999 gives 99. When both switches agree they are reported together as musicsfx;
    /// otherwise only the one that is off is named.
    /// </summary>
    [Theory]
    [InlineData(0.4, true, true, false, false, "40-musicsfx_on-speaker-app")]
    [InlineData(0.999, true, false, true, true, "99-sfx_off-earphones-back")]
    [InlineData(0, false, true, false, false, "0-music_off-speaker-app")]
    [InlineData(1, false, false, false, false, "100-musicsfx_off-speaker-app")]
    public void SoundStateIsSetAtEachSessionStart(double volume, bool music, bool sfx, bool earphones, bool background, string expected)
    {
        var session = new FakeSession();
        var props = new Props();
        var device = new Device { volume = volume, earphones = earphones, background = background };
        var sound = new Sound { IsMusicEnabled = music, IsSoundFXEnabled = sfx };
        // The result is discarded because the handler works only through its subscription to the
        // session, and that event also keeps it alive.
        _ = new AudioAnalyticsHandler(session, sound, device, props);
        // Creating the handler reports nothing; the state is read when a session starts.
        Assert.Empty(props.values);
        session.Start();
        Assert.Equal(expected, props.values["sound_state"]);
    }

    [Fact]
    public void MissingPartsThrowInOrderAndAMissingPluginAnswersNeutrally()
    {
        var session = new FakeSession();
        // Each call supplies one more valid argument than the one before, so the parameter name in
        // the exception shows the order of the checks.
        Assert.Equal("sessionManager", Assert.Throws<ArgumentNullException>(() => new AudioAnalyticsHandler(null, null, null, null)).ParamName);
        Assert.Equal("playerAudioConfigProvider", Assert.Throws<ArgumentNullException>(() => new AudioAnalyticsHandler(session, null, null, null)).ParamName);
        Assert.Equal("nativeAudioHandler", Assert.Throws<ArgumentNullException>(() => new AudioAnalyticsHandler(session, new Sound(), null, null)).ParamName);
        Assert.Equal("userPropertyManager", Assert.Throws<ArgumentNullException>(() => new AudioAnalyticsHandler(session, new Sound(), new Device(), null)).ParamName);

        HeadlessEngine.Create();
        EngineConsole.ClearRecent();
        var props = new Props();
        _ = new AudioAnalyticsHandler(session, new Sound { IsMusicEnabled = false }, new AndroidAudio(), props);
        // With no plugin present the Android implementation logs exactly one error and does not
        // throw. It then answers volume 0, no earphones and no background sound, which gives the
        // text checked below.
        Assert.Single(EngineConsole.Recent, r => r.Level == Lumaris.Engine.LogLevel.Error);
        session.Start();
        Assert.Equal("0-music_off-speaker-app", props.values["sound_state"]);
    }
}
