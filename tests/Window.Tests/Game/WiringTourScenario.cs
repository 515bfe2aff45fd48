/*
 * Drives the assembled game through one long queued script. The chained calls on the scenario only
 * line up steps; these run once s.Run is given the window at the end, which is why game objects
 * are reached through lambdas and not looked up while the chain is built. Tour holds the lookups
 * those steps share, the way to open each toured screen and the text check. After the first level
 * come sixteen rounds, four languages by four screens; each starts on a clear map and closes what
 * it opened, so that the next can start.
 */
using Lumaris.Composition;
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.LiveOps;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Window.Tests.Town;

namespace Window.Tests.Game;

/// <summary>
/// The game from a fresh data folder, in a window of the given size: the real start-up to the map; Play opens
/// "preGame" for stage 1 and its Play loads the level, whose tutorial shows its page (picture and text); back on
/// the map, in each shipped language the shop, the lives popup and the pre-level popup are opened. Every shown
/// text is checked to fit its box ("fit" lines); screenshots of each screen.
/// </summary>
public static class WiringTourScenario
{
    public const string Name = "wiring-tour";
    public static readonly string[] Languages = { "en", "es", "fr", "de" };

    /// <summary>
    /// The position is the screen number that Open and OpensByPlay test for, so the order here and
    /// the cases there must change together: 0 shop, 1 lives, 2 pre-level, 3 settings.
    /// </summary>
    private static readonly string[] TourIds = { ShopScreenFlow.SHOP_POPUP_ID, LivesScreenFlow.REFILL_LIVES_POPUP_ID, PreGameScreenFlow.PREGAME_POPUP_ID, SettingsScreenFlow.SETTINGS_POPUP_ID };

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 3000 };
        var t = new Tour(s);

        s.Do("start the game from a fresh data folder", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("booted to the map", t.OnMap, settleFrames: 60)
            .Do("look at the map", () => t.CheckTextsFit("map"))
            .Shot("map.png")
            .Press("press Play on the map", () => t.Map?.PlayButton)
            .WaitUntil("the pre-level popup of stage 1 shows", () => t.Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID) != null, settleFrames: 40)
            .Shot("pregame-stage1.png")
            .Press("press Play on the pre-level popup", () =>
                t.Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID)?.Transform.Find(PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>())
            .WaitUntil("the tutorial of stage 1 shows", () => t.Tutorial() != null, settleFrames: 40)
            .Do("read the tutorial page", () =>
            {
                var tutorial = t.Tutorial();
                Text description = tutorial.Body.Transform.Find("Description").SceneObject.GetComponent<Text>();
                Image picture = tutorial.Body.Transform.Find("Picture").SceneObject.GetComponent<Image>();
                // A description equal to its own key would mean that no translation was found, so
                // the length test alone is not enough.
                s.Verify("stage 1 tutorial page has its text: " + description.Value,
                    description.Value.Length > 10 && description.Value != tutorial.DescriptionKey);
                s.Verify("stage 1 tutorial page has its picture", picture.Sprite != null && picture.SceneObject.ActiveInHierarchy);
                t.CheckTextsFit("tutorial");
            })
            .Shot("tutorial-stage1.png")
            .Do("press OK on the tutorial", () => t.Tutorial().Body.Transform.Find("OkButton").SceneObject.GetComponent<LevelPopupButton>().Run())
            .Wait(60)
            .WaitUntil("no popup over the level", () => !ScreenManager.instance.HasActiveScreen())
            .Do("look at the level", () => t.CheckTextsFit("level"))
            .Shot("level-stage1.png")
            .Do("back to the map", () => Scenes.Load(MapPlaceholderScene.SCENE_NAME));
        foreach (string language in Languages)
        {
            for (int i = 0; i < TourIds.Length; i++)
            {
                // The queued lambdas run after the loop has ended and would all see i as 4, past
                // the end of TourIds; the copy gives each round its own number. The foreach
                // variable language needs no copy.
                int screen = i;
                string where = TourIds[screen] + "-" + language;
                // The pre-level popup is opened by the map's Play, which answers once the HUD has slid in.
                s.WaitUntil("on the map with nothing over it", () => t.OnMap() && (!OpensByPlay(screen) || t.Map.PlayButton is { IsInteractable: true }), settleFrames: 60);
                // Switched once per language, before its first screen; the other three rounds keep
                // the choice.
                if (screen == 0) s.Do("switch to " + language, () => LocalizationSystem.SelectLanguage(language, true));
                s.Do("open " + TourIds[screen], () => t.Open(screen))
                    .WaitUntil(where + " shows", () => t.Shown<QZScreenBase>(TourIds[screen]) != null, settleFrames: 40)
                    .Do("look at " + where, () => t.CheckTextsFit(where))
                    .Shot(where + ".png")
                    .Do("close it", () => ((PopupBase)t.Shown<QZScreenBase>(TourIds[screen])).Hide(0f, true))
                    .Wait(30);
            }
        }
        return s.Run(host, "WiringTourBoot", buildIndex: 50);
    }

    /// <summary>
    /// Of the tour's numbers this is true for 2 alone, matching the default case of Open, which
    /// clicks the map's Play button.
    /// </summary>
    private static bool OpensByPlay(int screen) => screen is not (0 or 1 or 3);

    /// <summary>
    /// True while a loading screen object is there and not yet destroyed. OnMap and Shown both
    /// refuse during that time, so steps waiting on them do not go on behind a covered screen.
    /// </summary>
    private static bool Loading() =>
        QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
        && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

    private sealed class Tour
    {
        private readonly Scenario s;
        private readonly List<Text> texts = new();

        public Tour(Scenario s) => this.s = s;

        /// <summary>
        /// Searched for at each use because the map scene is loaded again after the level, and a
        /// kept reference would point at the earlier one. Callers allow for null away from the map.
        /// </summary>
        public MapPlaceholderScene Map => SceneObject.FindFirst<MapPlaceholderScene>();

        public bool OnMap() =>
            Map != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading() && !ScreenManager.instance.HasActiveScreen();

        /// <summary>The popup of that id while it is shown and no loading screen covers it.</summary>
        public T Shown<T>(string id) where T : QZScreenBase
        {
            if (!ScreenManager.Exists) return null;
            var screen = ScreenManager.instance.GetShownPopup<T>(id);
            return screen != null && screen.IsShowing && !Loading() ? screen : null;
        }

        public Match3TutorialPopup Tutorial() => Shown<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);

        public void Open(int screen)
        {
            switch (screen)
            {
                case 0:
                    ShopScreenFlow.instance.ShowShopPopup(null);
                    break;
                case 1:
                    ScreenManager.instance.ShowPopup(LivesScreenFlow.REFILL_LIVES_POPUP_ID);
                    break;
                case 3:
                    SettingsScreenFlow.instance.ShowSettingsPopup();
                    break;
                default:
                    Map.PlayButton.Click();
                    break;
            }
        }

        /// <summary>
        /// Walks up the parents and puts each name in front, so a failure line can name the text
        /// as, say, Root/Body/Title.
        /// </summary>
        private static string PathOf(Lumaris.Engine.Transform t)
        {
            string path = t.SceneObject.Name;
            for (var p = t.Parent; p != null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
            return path;
        }

        /// <summary>A "FAILED fit" line for every shown text cut short in its box, then "fit WHERE texts N".</summary>
        public void CheckTextsFit(string where)
        {
            // The list is reused by each call, so the texts of the previously checked screen must
            // go first.
            texts.Clear();
            SceneObject.FindAll(texts);
            int checkedTexts = 0;
            foreach (Text text in texts)
            {
                if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Value)) continue;
                checkedTexts++;
                // A text of 20 characters with 12 visible in its box is reported. The loop then
                // goes on, so one pass reports every cut text on the screen.
                if (text.VisibleCharacterCount < text.CharacterCount)
                {
                    s.Failure(string.Format(CultureInfo.InvariantCulture, "fit {0} {1} \"{2}\" shows {3} of {4}",
                        where, PathOf(text.Transform), text.Value, text.VisibleCharacterCount, text.CharacterCount));
                }
            }

            s.Log("fit " + where + " texts " + checkedTexts);
        }
    }
}
