using System.Globalization;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Window.Tests.Town;

namespace Window.Tests.Game;

/// <summary>
/// A picture of every screen and popup of the game in every shipped language, for review and for later
/// screenshot walks: the splash, the start-up loading screen and the home screen; then per language the map, every meta popup
/// (shop, lives, pre-level, settings, privacy consent, booster purchase, notices, rating, the shop's feedback),
/// the desktop store's purchase dialog, the loading screens into and out of the level, the level with its
/// tutorial page, and every level popup (give up, out of moves, game over, suggestion, not enough booster,
/// watch the video, the win); last the start-up error card in each language. Every shot is named
/// SCREEN-LANGUAGE.png. Each shown text is checked to fit its box ("fit" lines, a "FAILED fit" line for one cut
/// short) and each popup to open and close with an animation ("FAILED animation" otherwise).
/// <para>To keep the pictures: <c>dotnet tests/Window.Tests/bin/Debug/net10.0/Window.Tests.dll --scenario
/// gallery FOLDER [WIDTH HEIGHT]</c> (or LUMARIS_KEEP_SHOTS=1 with the tests).</para>
/// </summary>
public static class GalleryScenario
{
    public const string Name = "gallery";
    public static readonly string[] Languages = WiringTourScenario.Languages;

    /// <summary>Screens shot in every language (the file is SCREEN-LANGUAGE.png).</summary>
    public static readonly string[] Screens =
    {
        "map", "shop", "purchase-dialog", "shop-feedback", "lives", "settings", "privacy-consent", "not-enough-shells",
        "watch-video-notice", "not-connected", "rewarded-video", "pregame", "pregame-booster-purchase",
        "loading-level", "level", "tutorial", "give-up", "out-of-moves", "game-over", "suggestion",
        "not-enough-booster", "watch-video", "win", "loading-map", "startup-error",
    };

    private const int Settle = 40;

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 30000) { WaitLimit = 3000 };
        var g = new Gallery(s);

        s.Do("start the game from a fresh data folder", () => Scenes.Load(startup.FirstScene))
            .WaitUntil("the splash shows", () => Scenes.ActiveName == LumarisGameStartup.SPLASH_SCENE, settleFrames: 20)
            .Do("look at the splash", () => g.CheckTextsFit("splash"))
            .Shot("splash.png")
            .WaitUntil("the start-up loading screen shows", () => Scenes.ActiveName == LumarisGameStartup.LOADER_SCENE && Gallery.Loading(), settleFrames: 10)
            .Do("look at the start-up loading screen", () => g.CheckTextsFit("startup-loading"))
            .Shot("startup-loading.png")
            .WaitUntil("the home screen shows", HomeSteps.HomeReady, settleFrames: 30)
            .Do("look at the home screen", () => g.CheckTextsFit("home"))
            .Shot("home.png")
            .ThroughHome()
            .WaitUntil("booted to the map", g.OnMap, settleFrames: 60);

        foreach (string language in Languages)
        {
            string lang = language;
            s.Do("switch to " + lang, () => LocalizationSystem.SelectLanguage(lang, true))
                .Do("full lives and coins", Gallery.Refill)
                .Wait(10)
                .Do("look at the map in " + lang, () => g.CheckTextsFit("map-" + lang))
                .Shot("map-" + lang + ".png");

            // The shop, then the store's dialog from its first row, cancelled: the shop's feedback follows.
            g.Popup("shop", lang, ShopScreenFlow.SHOP_POPUP_ID, () => ShopScreenFlow.instance.ShowShopPopup(null), close: false);
            s.Do("press the first pack's buy button", () => g.Shown<ShopPopup>(ShopScreenFlow.SHOP_POPUP_ID).rows[0].Buy())
                .WaitUntil("the purchase dialog shows", () => Gallery.Dialog?.Open != null, settleFrames: Settle)
                .Do("look at the purchase dialog", () =>
                {
                    g.CheckTextsFit("purchase-dialog-" + lang);
                    g.CheckAnimated("purchase-dialog-" + lang, Gallery.Dialog.Open.GetComponentInChildren<SimpleInOutAnimation>(true) != null);
                })
                .Shot("purchase-dialog-" + lang + ".png")
                .Press("cancel the purchase", () => Gallery.Dialog?.GetButton(PurchaseChoice.Cancel))
                .WaitUntil("the purchase dialog is gone", () => Gallery.Dialog.Open == null);
            g.Popup("shop-feedback", lang, ShopScreenFlow.SHOP_FEEDBACK_POPUP_ID, null);
            s.Do("close the shop", () => g.Close(ShopScreenFlow.SHOP_POPUP_ID))
                .WaitUntil("on the map with nothing over it", g.OnMap, settleFrames: 10);

            g.Popup("lives", lang, LivesScreenFlow.REFILL_LIVES_POPUP_ID, () => ScreenManager.instance.ShowPopup(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
            g.Popup("settings", lang, SettingsScreenFlow.SETTINGS_POPUP_ID, () => SettingsScreenFlow.instance.ShowSettingsPopup());
            g.Popup("privacy-consent", lang, PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID, () => Gallery.Meta(PrivacyConsentPopup.PRIVACY_CONSENT_POPUP_ID));
            g.Popup("not-enough-shells", lang, MetaScreens.NOT_ENOUGH_SHELLS_ID, () => Gallery.Meta(MetaScreens.NOT_ENOUGH_SHELLS_ID));
            g.Popup("watch-video-notice", lang, MetaScreens.WATCH_WHOLE_VIDEO_ID, () => Gallery.Meta(MetaScreens.WATCH_WHOLE_VIDEO_ID));
            g.Popup("not-connected", lang, FacebookScreenFlow.NOT_CONNECTED_POPUP_ID, () => Gallery.Meta(FacebookScreenFlow.NOT_CONNECTED_POPUP_ID));
            g.Popup("rewarded-video", lang, MetaScreens.REWARDED_VIDEO_ID, () => Gallery.Meta(MetaScreens.REWARDED_VIDEO_ID));

            // The pre-level popup, its booster purchase, then into the level through the loading screen.
            // The map's stage button answers once the HUD has slid back in after the last popup.
            s.WaitUntil("the map HUD is in (" + lang + ")", () => g.OnMap() && g.Map.PlayButton != null && g.Map.PlayButton.IsInteractable, settleFrames: 2);
            g.Popup("pregame", lang, PreGameScreenFlow.PREGAME_POPUP_ID, () => g.Map.PlayButton.Click(), close: false);
            const BoosterInfo.PreGameBoosters booster = BoosterInfo.PreGameBoosters.DOUBLE_LINE;
            s.Do("a booster with no stock", () =>
            {
                PlayerStatus.UnlockBooster(booster);
                PlayerStatus.SetPreGameBoosterAmount(booster, 0, "QA");
            });
            g.Popup("pregame-booster-purchase", lang, PreGameScreenFlow.NOT_ENOUGH_BOOSTER_ID, () =>
            {
                var toggle = g.Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID).GetBoosterButton(booster)?.boosterUIButton;
                if (toggle != null) toggle.IsOn = !toggle.IsOn;
            });
            s.Press("press Play on the pre-level popup", () =>
                    g.Shown<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID)?.Transform.Find(PreLevelPopup.PLAY_BUTTON)?.SceneObject.GetComponent<Button>())
                .WaitUntil("the loading screen into the level shows", Gallery.Loading, settleFrames: 15)
                .Do("look at the loading screen", () => g.CheckTextsFit("loading-level-" + lang))
                .Shot("loading-level-" + lang + ".png")
                .WaitUntil("in the level", () => Scenes.ActiveName == Match3Scene.SCENE_NAME && !Gallery.Loading() && Match3ScreenFlowController.instance != null, settleFrames: 30)
                // Stage 1 opens its tutorial the first time; afterwards another page is asked for.
                .When("the tutorial shows by itself", () => g.Tutorial() != null, _ => { },
                    more => more.Do("open a tutorial page", () => Match3ScreenFlowController.instance.ShowTutorialPopup(Match3TutorialPopup.TutorialType.specialPiecesLine)))
                .WaitUntil("the tutorial shows", () => g.Tutorial() != null, settleFrames: Settle)
                .Do("look at the tutorial", () =>
                {
                    g.CheckTextsFit("tutorial-" + lang);
                    g.CheckAnimated("tutorial-" + lang, g.Tutorial());
                })
                .Shot("tutorial-" + lang + ".png")
                .Do("press OK on the tutorial", () => g.Tutorial().Body.Transform.Find("OkButton").SceneObject.GetComponent<LevelPopupButton>().Run())
                .WaitUntil("no popup over the level", () => !ScreenManager.instance.HasActiveScreen(), settleFrames: 30)
                .Do("look at the level", () => g.CheckTextsFit("level-" + lang))
                .Shot("level-" + lang + ".png");

            var flow = (Func<Match3ScreenFlowController>)(() => Match3ScreenFlowController.instance);
            g.Popup("give-up", lang, Match3ScreenFlowController.GIVEUP_POPUP_ID, () => flow().ShowGiveUpPopup());
            g.Popup("out-of-moves", lang, Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID, () => flow().ShowOutOfMovesPopup());
            g.Popup("game-over", lang, Match3ScreenFlowController.GAMEOVER_POPUP_ID, () => flow().ShowGameOverPopup());
            g.Popup("suggestion", lang, Match3ScreenFlowController.SUGGESTION_POPUP_ID, () => flow().ShowSuggestionBoosterPopup(BoosterHint.BoosterPossible.MOREMOVES));
            g.Popup("not-enough-booster", lang, Match3ScreenFlowController.NOT_ENOUGH_BOOSTER_POPUP_ID,
                () => flow().ShowNotEnoughInGameBoosterPopup(BoosterInfo.InGameBoosters.POPSICLE, null));
            g.Popup("watch-video", lang, Match3ScreenFlowController.WATCH_WHOLE_VIDEO_POPUP_ID, () => flow().ShowWatchVideoPopup());
            // The level-failed popup the booster notice went back to is closed first, so the win stands alone.
            s.Do("close what the level popups left open (" + lang + ")", () => g.Close(Match3ScreenFlowController.GAMEOVER_POPUP_ID))
                .WaitUntil("no popup over the level (" + lang + ")", () => !ScreenManager.instance.HasActiveScreen(), settleFrames: 10);
            // The win popup is shot once its double-reward button has slid into place.
            g.Popup("win", lang, Match3ScreenFlowController.POST_BONUS_POPUP_ID, () => flow().ShowPostBonusPopup(),
                settled: () => g.Shown<PostBonusPopup>(Match3ScreenFlowController.POST_BONUS_POPUP_ID)?.DoubleRewardSequence is not { IsActive: true, IsComplete: false });

            s.Do("leave the level", () => flow().LoadMapScene())
                .WaitUntil("the loading screen out of the level shows", Gallery.Loading, settleFrames: 15)
                .Do("look at the loading screen", () => g.CheckTextsFit("loading-map-" + lang))
                .Shot("loading-map-" + lang + ".png")
                .WaitUntil("back on the map", g.OnMap, settleFrames: 60);
        }

        foreach (string language in Languages)
        {
            string lang = language;
            s.Do("switch to " + lang, () => LocalizationSystem.SelectLanguage(lang, true))
                .Do("the start-up fails", () => StartupErrorScene.Show(QZAppFatal))
                .WaitUntil("the error card shows", () => Scenes.ActiveName == StartupErrorScene.SCENE_NAME, settleFrames: 10)
                .Do("look at the error card", () => g.CheckTextsFit("startup-error-" + lang))
                .Shot("startup-error-" + lang + ".png");
        }

        return s.Run(host, "GalleryBoot", buildIndex: 51);
    }

    public const string GoalKindsName = "gallery-goals";

    /// <summary>
    /// The goal page in every shipped language (goal-kinds-LANGUAGE.png): per goal kind, its pre-level goal row, its goals
    /// panel widget and its How to play page side by side (<see cref="GoalKindsPage"/>); every text is checked to fit.
    /// </summary>
    public static int RunGoalKinds(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        Scenes.Register(GoalKindsPage.SceneName, 53, GoalKindsPage.Build);
        var s = new Scenario(outputDir, frameLimit: 12000) { WaitLimit = 3000 };
        var g = new Gallery(s);
        s.Do("start the game from a fresh data folder", () => Scenes.Load(startup.FirstScene))
            .ThroughHome()
            .WaitUntil("booted to the map", g.OnMap, settleFrames: 30);
        foreach (string language in Languages)
        {
            string lang = language;
            s.Do("switch to " + lang, () => LocalizationSystem.SelectLanguage(lang, true))
                .Do("open the goal page", () => Scenes.Load(GoalKindsPage.SceneName))
                .WaitUntil("the goal page shows (" + lang + ")", () => Scenes.ActiveName == GoalKindsPage.SceneName, settleFrames: 10)
                .Do("look at the goal page in " + lang, () => g.CheckTextsFit("goal-kinds-" + lang))
                .Shot("goal-kinds-" + lang + ".png");
        }

        return s.Run(host, "GalleryGoalsBoot", buildIndex: 54);
    }

    private static string QZAppFatal => Lumaris.Framework.QZApp.FATAL_ERROR_MESSAGE;

    private sealed class Gallery
    {
        private readonly Scenario s;
        private readonly List<Text> texts = new();
        private readonly List<OverflowingText> cut = new();

        public Gallery(Scenario s) => this.s = s;

        public static PurchaseConfirmationDialog Dialog => DesktopStoreService.Confirmation as PurchaseConfirmationDialog;

        public MapPlaceholderScene Map => SceneObject.FindFirst<MapPlaceholderScene>();

        public static bool Loading() =>
            QZLoadingScreenManager.Exists && QZLoadingScreenManager.instance.instantiatedScreen != null
            && !QZLoadingScreenManager.instance.instantiatedScreen.IsDestroyed;

        public bool OnMap() =>
            Map != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && !Loading() && !ScreenManager.instance.HasActiveScreen();

        public static void Refill()
        {
            int missing = PlayerStatus.MAX_LIVES - PlayerStatus.GetCurrentLives();
            if (missing > 0) LivesManager.instance.IncreaseLives(missing, "QA", 0);
            if (PlayerStatus.GetCurrentSC() < 5000) QZShop.Credits.SetCredits(PlayerStatus.SC_CREDIT, 5000, "QA");
        }

        public static void Meta(string id)
        {
            MetaScreens.Ensure();
            ScreenManager.instance.ShowPopup(id);
        }

        public T Shown<T>(string id) where T : QZScreenBase
        {
            if (!ScreenManager.Exists) return null;
            var screen = ScreenManager.instance.GetShownPopup<T>(id);
            return screen != null && screen.IsShowing && !Loading() ? screen : null;
        }

        public Match3TutorialPopup Tutorial() => Shown<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);

        /// <summary>Opens a popup (or waits for one that opens by itself), looks at it, shoots it and closes it unless told not to.</summary>
        public void Popup(string screen, string lang, string id, Action open, bool close = true, Func<bool> settled = null)
        {
            string where = screen + "-" + lang;
            if (open != null) s.Do("open " + where, open);
            s.WaitUntil(where + " shows", () => Shown<QZScreenBase>(id) != null && (settled == null || settled()), settleFrames: Settle)
                .Do("look at " + where, () =>
                {
                    CheckTextsFit(where);
                    CheckAnimated(where, Shown<QZScreenBase>(id));
                })
                .Shot(where + ".png");
            if (!close) return;
            s.Do("close " + where, () => Close(id))
                .WaitUntil(where + " is gone", () => ScreenManager.instance.GetShownPopup(id) == null, settleFrames: 5);
        }

        public void Close(string id)
        {
            QZScreenBase screen = ScreenManager.instance.GetShownPopup(id);
            if (screen is PopupBase popup) popup.Hide(0f, true);
            else screen?.Hide(null);
        }

        /// <summary>"FAILED animation WHERE" for a popup that would appear and vanish without its in-out animation.</summary>
        public void CheckAnimated(string where, QZScreenBase screen)
        {
            bool animated = screen is PopupBase p && p.inOutAnimation != AnimationType.NONE && p.animTime > 0f;
            CheckAnimated(where, animated);
        }

        public void CheckAnimated(string where, bool animated) => s.Verify("animation " + where, animated);

        /// <summary>A "FAILED fit" line for every shown text cut short in its box, then "fit WHERE texts N".</summary>
        public void CheckTextsFit(string where)
        {
            cut.Clear();
            // The game's own check, the one its screenshot tool tints red by.
            int checkedTexts = OverflowingTexts.Find(texts, cut);
            foreach (OverflowingText text in cut)
            {
                s.Failure(string.Format(CultureInfo.InvariantCulture, "fit {0} {1} \"{2}\" shows {3} of {4}",
                    where, text.Path, text.Text.Value, text.Visible, text.Total));
            }

            s.Log("fit " + where + " texts " + checkedTexts);
        }
    }
}
