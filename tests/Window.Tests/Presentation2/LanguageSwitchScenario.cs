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

    public static readonly string[] Keys =
    {
        "settings_title", "play_bt", "lives_full_desc", "local_notification_lives_refilled", "purchase_failure_text",
        "special_event_info", "tutorial_teleport", "next_life_description",
    };

    public const string ParamKey = "facebook_connect_reward_desc";
    public const string ParamValue = "1.500";

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        Scenes.Register("LanguageScene", 1, _ => new SceneObject("Director").AddComponent(new Director(outputDir)));
        Scenes.Load("LanguageScene");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "report.txt")) ? 0 : 1;
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly List<string> report = new List<string>();
        private readonly List<(string key, Text text)> texts = new List<(string, Text)>();
        private LanguageSelector selector;
        private int frame, step, wait, languagesDone;

        public Director(string dir) => this.dir = dir;

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 900)
            {
                report.Add("timeout at step " + step);
                Finish();
                return;
            }
            if (wait > 0)
            {
                wait--;
                return;
            }
            switch (step)
            {
                case 0:
                    Build();
                    step = 1;
                    wait = 4;
                    break;
                case 1:
                    string code = LocalizationSystem.CurrentLanguage.code;
                    foreach (var (key, text) in texts)
                    {
                        report.Add(string.Join("\t", code, key, text.Value.Replace('\n', ' '), text.VisibleCharacterCount, text.CharacterCount));
                    }
                    ScreenCapture.Capture(Path.Combine(dir, "lang-" + code + ".png"));
                    languagesDone++;
                    step = 2;
                    wait = 2;
                    break;
                case 2:
                    if (languagesDone >= LocalizationSystem.AvailableLanguages.Length)
                    {
                        Finish();
                        return;
                    }
                    selector.SelectNextLanguage();
                    step = 1;
                    wait = 3;
                    break;
            }
        }

        private void Build()
        {
            Prefs.DeleteKey(LocalizationSystem.CURRENT_LANGUAGE_KEY);
            var init = new SceneObject("Localization");
            init.AddComponent<LocalizationInitializer>();
            selector = init.AddComponent<LanguageSelector>();

            var cam = new SceneObject("Camera").AddComponent<Camera>();
            cam.BackgroundColor = new Color(0.12f, 0.3f, 0.45f);

            var canvasObj = new SceneObject("Canvas");
            canvasObj.AddComponent<RectTransform>().Stretch();
            canvasObj.AddComponent<Canvas>();

            var panel = new SceneObject("Panel");
            panel.Transform.SetParent(canvasObj.Transform, false);
            panel.AddComponent<RectTransform>().Stretch(40f);
            panel.AddComponent<Image>().Color = new Color(0.98f, 0.95f, 0.88f);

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
            p.AutoStart();
        }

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

        private void Finish()
        {
            File.WriteAllLines(Path.Combine(dir, "report.txt"), report);
            Device.Quit();
        }
    }
}
