using Lumaris.Composition;
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Lumaris.Engine.UI;
using Lumaris.LiveOps;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Window.Tests.Game;

/// <summary>
/// The game from a fresh data folder, in a window of the given size: the real start-up to the map; Play opens
/// "preGame" for stage 1 and its Play loads the level, whose tutorial shows its page (picture and text); back on
/// the map, in each shipped language the shop, the lives popup and the pre-level popup are opened. Every shown
/// text is checked to fit its box ("fit" lines); screenshots of each screen and report.txt go to the output folder.
/// </summary>
public static class WiringTourScenario
{
    public const string Name = "wiring-tour";
    public static readonly string[] Languages = { "en", "es", "fr", "de" };

    public static int Run(string outputDir, int width, int height)
    {
        Directory.CreateDirectory(outputDir);
        var options = new WindowHostOptions { Width = width, Height = height };
        options.Engine.DataDir = Path.Combine(outputDir, "data");
        using var host = new WindowHost(options);
        HostSetups.Apply(host);
        var startup = new LumarisGameStartup();
        startup.Register();
        Scenes.Register("WiringTourBoot", 50, _ => new SceneObject("Director").AddComponent(new Director(outputDir, startup.FirstScene)));
        Scenes.Load("WiringTourBoot");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "report.txt")) ? 0 : 1;
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly string firstScene;
        private readonly List<string> report = new();
        private readonly Dictionary<object, int> firstSeen = new();
        private readonly List<Text> texts = new();
        private int frame, step, wait, language, screen;

        public Director(string dir, string firstScene)
        {
            this.dir = dir;
            this.firstScene = firstScene;
        }

        protected override void OnCreated() => SceneObject.KeepAcrossLoads(SceneObject);

        private void Shot(string name)
        {
            ScreenCapture.Capture(Path.Combine(dir, name));
            report.Add("shot " + name + " frame " + frame + " scene " + Scenes.ActiveName);
        }

        private void Check(string what, bool ok) => report.Add((ok ? "ok " : "FAILED ") + what);

        private bool Held(object key, bool holds, int frames = 40)
        {
            if (key == null || !holds) return false;
            if (!firstSeen.TryGetValue(key, out int seen)) firstSeen[key] = seen = frame;
            return frame - seen >= frames;
        }

        private static bool Loading() =>
            QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
            && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

        private T Shown<T>(string id) where T : QZScreenBase
        {
            if (!ScreenManager.Exists) return null;
            var s = ScreenManager.instance.GetShownPopup<T>(id);
            return Held(s, s != null && s.IsShowing && !Loading()) ? s : null;
        }

        private MapPlaceholderScene Map()
        {
            var map = SceneObject.FindFirst<MapPlaceholderScene>();
            return Held(map, map != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading() && !ScreenManager.instance.HasActiveScreen(), 60) ? map : null;
        }

        private static string PathOf(Lumaris.Engine.Transform t)
        {
            string path = t.SceneObject.Name;
            for (var p = t.Parent; p != null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
            return path;
        }

        /// <summary>One "fit" line for every shown text cut short in its box.</summary>
        private void CheckTextsFit(string where)
        {
            texts.Clear();
            SceneObject.FindAll(texts);
            int checkedTexts = 0;
            foreach (Text text in texts)
            {
                if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Value)) continue;
                checkedTexts++;
                if (text.VisibleCharacterCount < text.CharacterCount)
                {
                    report.Add(string.Format(CultureInfo.InvariantCulture, "FAILED fit {0} {1} \"{2}\" shows {3} of {4}",
                        where, PathOf(text.Transform), text.Value, text.VisibleCharacterCount, text.CharacterCount));
                }
            }

            report.Add("fit " + where + " texts " + checkedTexts);
        }

        private QZScreenBase OpenTourScreen(MapPlaceholderScene map)
        {
            switch (screen)
            {
                case 0:
                    ShopScreenFlow.instance.ShowShopPopup(null);
                    return null;
                case 1:
                    ScreenManager.instance.ShowPopup(LivesScreenFlow.REFILL_LIVES_POPUP_ID);
                    return null;
                case 3:
                    SettingsScreenFlow.instance.ShowSettingsPopup();
                    return null;
                default:
                    map.PlayButton.Click();
                    return null;
            }
        }

        private static readonly string[] TourIds = { ShopScreenFlow.SHOP_POPUP_ID, LivesScreenFlow.REFILL_LIVES_POPUP_ID, PreGameScreenFlow.PREGAME_POPUP_ID, SettingsScreenFlow.SETTINGS_POPUP_ID };

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 9000)
            {
                report.Add("timeout at step " + step + " scene " + Scenes.ActiveName);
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
                    Scenes.Load(firstScene);
                    step++;
                    break;
                case 1:
                {
                    MapPlaceholderScene map = Map();
                    if (map == null) break;
                    Check("booted to the map", true);
                    CheckTextsFit("map");
                    Shot("map.png");
                    map.PlayButton.Click();
                    step++;
                    break;
                }
                case 2:
                {
                    var popup = Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
                    if (popup == null) break;
                    Shot("pregame-stage1.png");
                    popup.Transform.Find(PreLevelPopup.PLAY_BUTTON).SceneObject.GetComponent<Button>().Click();
                    step++;
                    break;
                }
                case 3:
                {
                    var tutorial = Shown<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);
                    if (tutorial == null) break;
                    Text description = tutorial.Body.Transform.Find("Description").SceneObject.GetComponent<Text>();
                    Image picture = tutorial.Body.Transform.Find("Picture").SceneObject.GetComponent<Image>();
                    Check("stage 1 tutorial page has its text: " + description.Value,
                        description.Value.Length > 10 && description.Value != tutorial.DescriptionKey);
                    Check("stage 1 tutorial page has its picture", picture.Sprite != null && picture.SceneObject.ActiveInHierarchy);
                    CheckTextsFit("tutorial");
                    Shot("tutorial-stage1.png");
                    tutorial.Body.Transform.Find("OkButton").SceneObject.GetComponent<LevelPopupButton>().Run();
                    wait = 60;
                    step++;
                    break;
                }
                case 4:
                    if (ScreenManager.instance.HasActiveScreen()) break;
                    CheckTextsFit("level");
                    Shot("level-stage1.png");
                    Scenes.Load(MapPlaceholderScene.SCENE_NAME);
                    step++;
                    break;
                case 5:
                {
                    MapPlaceholderScene map = Map();
                    if (map == null) break;
                    if (screen == 0) LocalizationSystem.SelectLanguage(Languages[language], true);
                    OpenTourScreen(map);
                    step++;
                    break;
                }
                case 6:
                {
                    var popup = Shown<QZScreenBase>(TourIds[screen]);
                    if (popup == null) break;
                    string where = TourIds[screen] + "-" + Languages[language];
                    CheckTextsFit(where);
                    Shot(where + ".png");
                    ((PopupBase)popup).Hide(0f, true);
                    firstSeen.Clear();
                    screen++;
                    if (screen == TourIds.Length)
                    {
                        screen = 0;
                        language++;
                    }

                    step = language == Languages.Length ? 7 : 5;
                    wait = 30;
                    break;
                }
                case 7:
                    Finish();
                    break;
            }
        }

        private void Finish()
        {
            File.WriteAllLines(Path.Combine(dir, "report.txt"), report);
            step = 99;
            Device.Quit();
        }
    }
}
