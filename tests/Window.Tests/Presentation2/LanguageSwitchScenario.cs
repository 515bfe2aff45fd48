/*
 * Shows a fixed set of translated texts and records how each one looks in every available
 * language. Run queues the steps: Panel.Build creates the scene, then for each language the panel
 * writes its rows to the report and a screenshot is taken. Build has to come first, because the
 * later steps use the selector and the list of texts that it fills. The language test reads the
 * rows by column and the pictures by file name, so both formats are shared with it.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Window.Tests.Presentation2;

/// <summary>
/// In a window: a panel of translated texts (plain texts and one parameter text) in the shipped tables.
/// Each shipped language is selected in turn with the language selector; after each switch a screenshot
/// "lang-CODE.png" is taken and report.txt gets one line per text: code, key, shown text, visible and
/// total characters.
/// </summary>
public static class LanguageSwitchScenario
{
    public const string Name = "language-switch";

    /// <summary>
    /// The test expects one row per key here plus one for ParamKey in each language, so a key added
    /// here also needs an entry in each table the test reads.
    /// </summary>
    public static readonly string[] Keys =
    {
        "settings_title", "play_bt", "lives_full_desc", "local_notification_lives_refilled", "purchase_failure_text",
        "special_event_info", "tutorial_teleport", "next_life_description",
    };

    public const string ParamKey = "facebook_connect_reward_desc";
    /// <summary>
    /// Kept as text, because the test puts this exact string in place of the {[coins]} placeholder.
    /// </summary>
    public const string ParamValue = "1.500";

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        var panel = new Panel();
        var s = new Scenario(outputDir, frameLimit: 900);
        s.Do("a panel of translated texts", panel.Build).Wait(4)
            .ForEach("each shipped language in turn", () => Enumerable.Range(0, LocalizationSystem.AvailableLanguages.Length), (each, i) =>
            {
                // The first pass keeps the language the game started in, so n languages need n - 1
                // selections. The wait lets some frames pass before the texts are read.
                if (i > 0) each.Do("select the next language", () => panel.Selector.SelectNextLanguage()).Wait(3);
                // The picture's name is given as a function because the current language is known
                // only when the step runs, not while the steps are being queued.
                each.Do("read every text", () => panel.Report(each))
                    .Shot(() => "lang-" + LocalizationSystem.CurrentLanguage.code + ".png").Wait(2);
            });
        return s.Run(host, "LanguageScene");
    }

    private sealed class Panel
    {
        private readonly List<(string key, Text text)> texts = new List<(string, Text)>();

        public LanguageSelector Selector { get; private set; }

        /// <summary>One line per text: code, key, shown text, visible and total characters.</summary>
        public void Report(Scenario s)
        {
            string code = LocalizationSystem.CurrentLanguage.code;
            foreach (var (key, text) in texts)
            {
                // Tabs separate the columns and line breaks in a text become spaces, so each text
                // stays one row that the test can split into five fields.
                s.Log(string.Join("\t", code, key, text.Value.Replace('\n', ' '), text.VisibleCharacterCount, text.CharacterCount));
            }
        }

        public void Build()
        {
            // Forgets a language stored by an earlier run before the initializer is added, so that
            // the old choice does not decide where the sequence starts.
            Prefs.DeleteKey(LocalizationSystem.CURRENT_LANGUAGE_KEY);
            var init = new SceneObject("Localization");
            init.AddComponent<LocalizationInitializer>();
            Selector = init.AddComponent<LanguageSelector>();

            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.12f, 0.3f, 0.45f);

            var canvasObj = new SceneObject("Canvas");
            canvasObj.AddComponent<RectTransform>().Stretch();
            canvasObj.AddComponent<Canvas>();

            var panel = new SceneObject("Panel");
            panel.Transform.SetParent(canvasObj.Transform, false);
            panel.AddComponent<RectTransform>().Stretch(40f);
            panel.AddComponent<Image>().Color = new Color(0.98f, 0.95f, 0.88f);

            // Positions are measured from the panel's top edge and go negative downwards; AddText
            // moves y on after each text.
            float y = -40f;
            foreach (string key in Keys)
            {
                Text t = AddText(panel, key, ref y);
                var loc = t.SceneObject.AddComponent<TextLocalization>();
                loc.component = "general";
                loc.key = key;
                texts.Add((key, t));
            }
            Text pt = AddText(panel, ParamKey, ref y);
            var p = pt.SceneObject.AddComponent<LocalizationParamsLocalizable>();
            p.component = "general";
            p.key = ParamKey;
            p._AutoRegister = true;
            p.SetParameterValue("coins", ParamValue);
            texts.Add((ParamKey, pt));
            var relay = new SceneObject("Relay").AddComponent<WeblateExtension>();
            p._extensionObject = relay;
            // Called last, once component, key, coin value and relay are all in place, so the text
            // starts with everything it needs.
            p.AutoStart();
        }

        /// <summary>
        /// Adds a wrapped text box centred at height y and lowers y by 190, the 170 of the box plus
        /// a gap of 20, so the second text sits at -230. The key serves as the initial text, so one
        /// that never gets translated shows up in the report as its bare key.
        /// </summary>
        private static Text AddText(SceneObject panel, string name, ref float y)
        {
            var obj = new SceneObject(name);
            obj.Transform.SetParent(panel.Transform, false);
            obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(940f, 170f), new Vector2(0.5f, 1f));
            Text t = obj.AddComponent<Text>();
            t.FontSize = 40f;
            t.Wrap = true;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = new Color(0.15f, 0.12f, 0.1f);
            t.Value = name;
            y -= 190f;
            return t;
        }
    }
}
