/*
 * Drives the daily reward popup and the starter bundle offer through the game's own start-up,
 * recording checks, values and screenshots on a Scenario. The first step writes the saved state, a
 * remote values file and the last claim, and only then is the first scene loaded, so the game
 * starts from them. Later steps wait on small lookup helpers that give null or false while a
 * popup, button or dialog is not up, which lets the waits poll them. The coin balances noted
 * around the claim are kept in locals of Run and serve as the baseline for the purchase checks.
 */
using System.Globalization;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Window.Tests.Town;

namespace Window.Tests.LiveOps;

/// <summary>
/// The real start-up for a returning player (a later session, day 1 claimed yesterday, today's draw set to coins by a remote value, stage 16 with the starter
/// bundle's boosters unlocked), in a window of the given size: the map opens the starter offer by itself and it is
/// closed; the daily reward button opens the popup, a flower is picked and the prize flies to the coin counter; the
/// offer button reopens the offer, a cancelled store purchase shows the failure feedback and reopens the offer, and
/// the purchase goes through with the success feedback. Screenshots at each step.
/// </summary>
public static class DailyAndBundleScenario
{
    public const string Name = "daily-and-bundle";

    public static int Run(string outputDir, int width, int height)
    {
        using var host = ScenarioWindow.Open(outputDir, width: width, height: height);
        var startup = new LumarisGameStartup();
        startup.Register();
        var s = new Scenario(outputDir, frameLimit: 9000) { WaitLimit = 3000 };
        // Shared by the queued steps. coinsBefore is read just before the daily reward button is
        // tapped and coinsAfterClaim while the claim shows. With 1200 after the claim, the
        // cancelled purchase must leave 1200 and the completed one must give 2700.
        int coinsBefore = 0, coinsAfterClaim = 0;

        s.Do("a returning player at stage 16 whose day 1 was claimed yesterday", () =>
            {
                Prefs.SetInt(SessionManager.SESSION_MANAGER_PLAYERPREFS_KEY, 4);
                PlayerStatus.SetIsHUDUnlocked(true);
                Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 16);
                // The value 1 marks a booster as unlocked. Two of them are kept under the pre-game
                // prefix and one under the in-game prefix.
                Prefs.SetInt(PlayerStatus.PRE_GAME_LOCK_PREFIX + "MORE_MOVES", 1);
                Prefs.SetInt(PlayerStatus.PRE_GAME_LOCK_PREFIX + "LINE_AREA", 1);
                Prefs.SetInt(PlayerStatus.IN_GAME_LOCK_PREFIX + "POPSICLE", 1);
                // Leaves the tutorial as not yet seen; the later check that the button's
                // tutorialArrow is active depends on it.
                Prefs.SetInt(DailyRewardManager.DAILYREWARD_TUTORIAL, 0);
                // Today's draw wins coins, so the prize flies to the coin counter (a remote value over the packaged record).
                string remote = Path.Combine(Device.PersistentDataPath, "RemoteConfig");
                // File.WriteAllText does not create missing folders, so the folder has to exist
                // first; the call does nothing if it is already there.
                Directory.CreateDirectory(remote);
                // With a single entry in winList, a winning draw can only give coins_medium,
                // whatever its weight. The missList weights add up to 100, so coins_big's 30 reads
                // as 30 percent.
                File.WriteAllText(Path.Combine(remote, "remote-values.json"), "{\"DailyRewardRemoteConfigNew\": {\"defaultConfig\": {\"winList\": [{\"option\": \"coins_medium\", \"weight\": 1}],"
                    + " \"missList\": [{\"option\": \"coins_big\", \"weight\": 30}, {\"option\": \"infinite_lives_30\", \"weight\": 20}, {\"option\": \"stripes_and_bomb\", \"weight\": 20},"
                    + " {\"option\": \"rainbow_and_coins\", \"weight\": 15}, {\"option\": \"popsicle\", \"weight\": 15}]}}}");
                // Now.Date is local midnight, so a day back plus nine hours is 09:00 yesterday at
                // whatever hour the run starts. With day 1 as the last claimed day and no lost
                // day, day 2 is the one on offer, which the progression cell check expects.
                new DailyRewardPersistence { lastClaimedTime = DateTime.Now.Date.AddDays(-1).AddHours(9).Ticks, lastClaimedRewardDay = 1, lostRewardDay = 0 }.Write();
            })
            .Do("start the game", () => Scenes.Load(startup.FirstScene))
            .Wait(1)
            .ThroughHome()
            .WaitUntil("the starter offer opens on the map by itself", () => Offer() != null && Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME, settleFrames: 40)
            .Do("look at the offer", () =>
            {
                // The cast throws if the offer uses an unrelated layout type, while the pattern in
                // the next check also demands the default layout before its rows are read.
                var layout = (ModularBundlePopupLayoutBase)Offer().Layout;
                s.Verify("the starter bundle's layout shows the coins and booster rows", layout is ModularBundlePopupLayoutDefault d && d.SCBoosterGroup.ActiveSelf && d.Rows.Count == 3);
                s.Verify("the offer counts down: " + layout.TimerLabel.Value, layout.TimerLabel.Value.Length > 0);
                // Compares with a lookup of the same key instead of a fixed string, so the check
                // does not depend on the language of the run.
                s.Verify("the title is translated", layout.titleLocale.SceneObject.GetComponent<Text>().Value == LocalizationSystem.Get("bundle_starter_title", "?"));
                CheckTextsFit(s, "offer");
            })
            .Shot("offer.png")
            .Do("close the offer", () => Offer().Hide(0f, true))
            .WaitUntil("the map shows the daily reward and offer buttons", () => OnMap() && ButtonShown(DailyRewardScreens.HUD_ELEMENT_ID) && ButtonShown(BundleScreens.HUD_ELEMENT_ID), settleFrames: 40)
            .Check("the daily reward button points at itself the first time", () => Hud(DailyRewardScreens.HUD_ELEMENT_ID).GetComponent<DailyRewardHUDButton>().tutorialArrow.ActiveSelf)
            .Do("look at the map", () => CheckTextsFit(s, "map"))
            .Shot("map-buttons.png")
            .WaitUntil("the daily reward button answers", () => Hud(DailyRewardScreens.HUD_ELEMENT_ID)?.GetComponent<Button>() is { IsInteractable: true })
            .Do("tap the daily reward button", () =>
            {
                // Read before the click, so the balance cannot yet include the prize.
                coinsBefore = PlayerStatus.GetCurrentSC();
                Hud(DailyRewardScreens.HUD_ELEMENT_ID).GetComponent<Button>().Click();
            })
            .WaitUntil("the daily reward popup of day 2 shows with pickable flowers", () => Daily() != null && Daily().FlowerButtons.All(f => f.IsInteractable), settleFrames: 30)
            .Check("two cells: day 1 complete, day 2 active", () => Daily().ProgressionCells[0].Track.CurrentName == "complete" && Daily().ProgressionCells[1].Track.CurrentName == "active")
            .Do("look at the daily reward", () => CheckTextsFit(s, "daily"))
            .Shot("daily.png")
            .Do("pick the third flower", () => Daily().FlowerButtons[2].ButtonClicked())
            // The popup shows the claim for a while, then closes: note it while it shows (frames run long under load).
            .WaitUntil("the claim shows", () => Daily()?.Claimed == true)
            .Do("note the claim", () =>
            {
                // The balance must already include the prize here, before the flight starts; the
                // flight only precedes the change in the counter's text. The draft is read in this
                // step because Daily() turns null once the popup closes.
                coinsAfterClaim = PlayerStatus.GetCurrentSC();
                s.Value("won", Daily().RewardsDraft.wonRewardPack.rewardPackId);
                s.Value("coins", coinsBefore + " -> " + coinsAfterClaim);
                s.Verify("the claim granted the coins", Daily().Claimed == true && coinsAfterClaim > coinsBefore);
            })
            .Shot("daily-open.png")
            .WaitUntil("the popup closed and a prize flies to the coin counter", () => Daily() == null && Flying() != null)
            .Check("the flight is under the coin counter", () => Flying()?.Transform.Parent?.SceneObject.Name == "Coins")
            .Wait(10)
            .Shot("daily-flight.png")
            .WaitUntil("the prize landed and the screen takes touches again", () => Flying() == null && !QZTouchLocker.isLocked, settleFrames: 30)
            .Check("the counter shows the new balance", () => CoinCounter() == coinsAfterClaim.ToString(CultureInfo.InvariantCulture))
            .WaitUntil("the daily reward button went away", () => !ButtonShown(DailyRewardScreens.HUD_ELEMENT_ID) && ButtonShown(BundleScreens.HUD_ELEMENT_ID), settleFrames: 40)
            .Shot("map-after-claim.png")
            .Press("tap the offer button", () => Hud(BundleScreens.HUD_ELEMENT_ID)?.GetComponent<Button>())
            .WaitUntil("the offer opens again", () => Offer() != null, settleFrames: 30)
            .Press("press buy", () => (Offer()?.Layout as ModularBundlePopupLayoutBase)?.BuyButton)
            .WaitUntil("the desktop store asks", () => Dialog()?.Open != null, settleFrames: 40)
            .Shot("store.png")
            .Press("cancel in the store", () => Dialog()?.GetButton(PurchaseChoice.Cancel))
            .WaitUntil("the failure feedback shows", () => Feedback() is { Succeeded: false }, settleFrames: 30)
            .Check("nothing was granted", () => PlayerStatus.GetCurrentSC() == coinsAfterClaim)
            .Do("look at the failure", () => CheckTextsFit(s, "failure"))
            .Shot("feedback-failure.png")
            .Do("close the feedback", () => Feedback().CloseFeedback())
            .WaitUntil("the offer opens again after the failure", () => Offer() != null && Feedback() == null, settleFrames: 30)
            .Press("press buy again", () => (Offer()?.Layout as ModularBundlePopupLayoutBase)?.BuyButton)
            .WaitUntil("the desktop store asks again", () => Dialog()?.Open != null, settleFrames: 40)
            .Press("buy in the store", () => Dialog()?.GetButton(PurchaseChoice.Succeed))
            .WaitUntil("the success feedback shows", () => Feedback() is { Succeeded: true }, settleFrames: 30)
            .Check("the bundle's 1500 coins were granted once", () => PlayerStatus.GetCurrentSC() == coinsAfterClaim + 1500)
            .Check("the offer ended", () => !ModularBundleManager.instance.HasExistentOffer())
            .Do("look at the success", () => CheckTextsFit(s, "success"))
            .Shot("feedback-success.png")
            .Do("close the feedback", () => Feedback().CloseFeedback())
            .WaitUntil("back on the map without the offer button", () => OnMap() && !ButtonShown(BundleScreens.HUD_ELEMENT_ID), settleFrames: 40)
            .Shot("map-end.png");
        return s.Run(host, "DailyAndBundleBoot", buildIndex: 51);
    }

    /// <summary>
    /// Null covers three cases: no screen manager yet, no popup under this id, and a popup that is
    /// present but not showing. A non-null result therefore means the popup is showing. Exists is
    /// tested first so that polling during start-up does not reach for the instance.
    /// </summary>
    private static T Shown<T>(string id) where T : QZScreenBase
    {
        if (!ScreenManager.Exists) return null;
        var screen = ScreenManager.instance.GetShownPopup<T>(id);
        return screen != null && screen.IsShowing ? screen : null;
    }

    private static ModularBundlePopupBase Offer() => Shown<ModularBundlePopupBase>(ModularBundleManager.MODULAR_BUNDLE_POPUP_ID);

    private static ModularBundleFeedbackPopup Feedback() => Shown<ModularBundleFeedbackPopup>(ModularBundlePopupBase.MODULAR_BUNDLE_FEEDBACK_POPUP_ID);

    /// <summary>
    /// Steps use the change to null as the sign that the popup has closed, so anything read from it
    /// must be read before then.
    /// </summary>
    private static DailyRewardsPopup Daily() => Shown<DailyRewardsPopup>(DailyRewardScreens.POPUP_ID);

    /// <summary>
    /// Null when no confirmation is set or it is of another type. A dialog object alone does not
    /// mean that the store is asking, so the waits also test its Open member.
    /// </summary>
    private static PurchaseConfirmationDialog Dialog() => DesktopStoreService.Confirmation as PurchaseConfirmationDialog;

    /// <summary>
    /// Non-null while a prize is in flight: its appearance marks the start of the flight and its
    /// disappearance the landing.
    /// </summary>
    private static DailyRewardFlight Flying() => SceneObject.FindFirst<DailyRewardFlight>();

    /// <summary>
    /// Asks whether the element is instantiated before fetching it, and gives null otherwise. It
    /// needs a live HUDController, so the steps call it only once the map has been reached.
    /// </summary>
    private static HUDElement Hud(string id) => HUDController.instance.IsInstantiated(id) ? HUDController.instance.GetInstantiatedElement(id) : null;

    /// <summary>
    /// True only if the element exists, has arrived at its shown position and is not locked. A
    /// button still sliding in or out counts as not shown, so a wait on this also waits for the
    /// movement to end.
    /// </summary>
    private static bool ButtonShown(string id) => Hud(id) is { } e && e.IsAtShownPosition && !HUDController.instance.IsLocked(id);

    /// <summary>
    /// Reads the text drawn in the top bar, not the stored balance, so comparing it with
    /// coinsAfterClaim tests the display. A missing element, child or text gives null, which makes
    /// that comparison false.
    /// </summary>
    private static string CoinCounter() => Hud("TopBar")?.Transform.Find("Coins/Value")?.SceneObject.GetComponent<Text>()?.Value;

    /// <summary>
    /// A popup or other active screen over the map makes this false, so waiting for it also waits
    /// for the last popup to go.
    /// </summary>
    private static bool OnMap() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME && ScreenManager.Exists && !ScreenManager.instance.HasActiveScreen();

    /// <summary>A "FAILED fit" line for every shown text cut short in its box, then "fit WHERE texts N".</summary>
    private static void CheckTextsFit(Scenario s, string where)
    {
        var texts = new List<Text>();
        SceneObject.FindAll(texts);
        int count = 0;
        foreach (Text text in texts)
        {
            // Hidden and empty texts are neither checked nor counted, so the logged number covers
            // only texts a player could see at that step.
            if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Value)) continue;
            count++;
            // A text is cut short when fewer characters are visible than it holds: ten characters
            // with eight visible is reported as "shows 8 of 10".
            if (text.VisibleCharacterCount < text.CharacterCount)
                s.Failure(string.Format(CultureInfo.InvariantCulture, "fit {0} {1} \"{2}\" shows {3} of {4}", where, text.SceneObject.Name, text.Value, text.VisibleCharacterCount, text.CharacterCount));
        }

        s.Log("fit " + where + " texts " + count);
    }
}
