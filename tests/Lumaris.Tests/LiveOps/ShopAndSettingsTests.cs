/*
 * Runs the shop, settings, notice and rating popups through their screen flows against services
 * the tests answer by hand. ManualStore records a purchase and raises its result when told to, so
 * a test can open a popup, start an action, answer it and then look at the outcome. Settle stands
 * between such steps, before a popup is looked up or expected to be gone. Services such as
 * ShopPopup.Shop, Device.LinkOpener and RatingPrompt.Current are reached through static members,
 * so they are replaced before the popup that uses them opens.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>A store the test answers by hand.</summary>
internal sealed class ManualStore : IInAppPurchaseService
{
    public bool IsInitialized => true;

    public bool HasTimedOut => false;

    /// <summary>
    /// Product names in the order they were bought, repeats included, so a double purchase shows up
    /// as a second entry.
    /// </summary>
    public List<string> Bought { get; } = new();

    public event Action<string, bool, string> PurchaseSucceeded;

    public event Action<string, string> PurchaseFailed;

    public void RegisterProducts(IEnumerable<QZProduct> products)
    {
    }

    /// <summary>
    /// Records the name and leaves the purchase pending until Succeed or Fail raises the matching
    /// event.
    /// </summary>
    public void Buy(string productName) => Bought.Add(productName);

    public void Restore(Action<bool> onFinished) => onFinished(true);

    /// <summary>
    /// Makes the price depend on the name's length, so a row showing another kind of bundle's price
    /// is noticed: coinBundle1new has 14 characters and costs $14, coinBundle1 has 11 and costs
    /// $11.
    /// </summary>
    public string GetLocalizedPrice(string productName) => "$" + productName.Length;

    public bool IsProductAvailable(string productName) => true;

    public void Succeed(string name) => PurchaseSucceeded?.Invoke(name, false, "record");

    public void Fail(string name, string reason) => PurchaseFailed?.Invoke(name, reason);
}

public class ShopPopupTests : MetaTestBase
{
    private readonly ManualStore store = new();

    public ShopPopupTests()
    {
        // The manager sits between the popup and the hand-driven store, so an answer from the
        // store passes through it before it reaches the wallet and the feedback popup. The store
        // name is fixed to keep the result independent of the machine.
        ShopManager shop = ShopManager.Create(store, Wallet, QZObjectSerializer.Instance, ShopAnalytics, null, () => StoreName.Apple);
        shop.Initialize();
        ShopPopup.Shop = () => shop;
    }

    public override void Dispose()
    {
        // Puts the lookup through QZShop back, since the static delegate would otherwise keep
        // handing out this test's shop.
        ShopPopup.Shop = () => QZShop.Shop;
        base.Dispose();
    }

    private ShopPopup Open()
    {
        ShopPopup popup = ShopScreenFlow.instance.ShowShopPopup(null);
        Settle();
        return popup;
    }

    /// <summary>
    /// Economies 0 and 1 sell the keys ending in "new", economy 2 the bare ones.
    /// </summary>
    [Theory]
    [InlineData(0, "new")]
    [InlineData(1, "new")]
    [InlineData(2, "")]
    public void RowsSellTheCoinBundlesOfTheEconomyInUse(int legacyEconomy, string suffix)
    {
        // Written before the popup opens, because the rows are checked without any refresh.
        QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, legacyEconomy);

        ShopPopup popup = Open();

        Assert.Equal(6, popup.rows.Count);
        // The comparison includes order: with the suffix "new" the items must run from
        // coinBundle1new to coinBundle6new, top to bottom.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "coinBundle" + i + suffix), popup.items.Select(i => i.key));
        Assert.All(popup.rows, r => Assert.True(r.Amount > 0));
        Assert.Equal("$" + ("coinBundle1" + suffix).Length, popup.rows[0].ValueText);
        Assert.False(Logged("ShopPopup: Could not find product config"));
    }

    /// <summary>
    /// The record holds zero-based row numbers. With six rows 0 and 5 are the first and last valid
    /// ones, while 6 and 9 point past the end and must tag nothing, which FindIndex reports as -1.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0, 2)]
    [InlineData(5, 2, 5, 2)]
    [InlineData(6, 9, -1, -1)]
    public void TheBestOfferAndPopularTagsFollowTheShopRecord(int best, int popular, int taggedBest, int taggedPopular)
    {
        SetRemote("ShopRemoteConfigNew", "{\"shopBestOffer\":" + best + ",\"shopMorePopular\":" + popular + "}");

        ShopPopup popup = Open();

        Assert.Equal(taggedBest, popup.rows.FindIndex(r => r.IsBestOffer));
        Assert.Equal(taggedPopular, popup.rows.FindIndex(r => r.IsPopular));
        // FindIndex stops at its first match, so the count is needed to prove that no second row
        // carries the tag.
        Assert.Equal(taggedBest < 0 ? 0 : 1, popup.rows.Count(r => r.IsBestOffer));
    }

    [Fact]
    public void BuyingARowShowsTheFeedbackWithItsPictureAndRefreshesTheCoins()
    {
        ShopPopup popup = Open();
        int coinNotices = 0;
        PlayerStatus.SCChanged += () => coinNotices++;

        // Row index 1 is the second bundle, hence coinBundle2new in the answer. No economy is
        // chosen here, and the keys still carry the "new" suffix.
        popup.rows[1].Buy();
        store.Succeed("coinBundle2new");
        Settle();

        Assert.Equal(new[] { "coinBundle2new" }, store.Bought);
        ShopFeedbackPopup feedback = Shown<ShopFeedbackPopup>(ShopScreenFlow.SHOP_FEEDBACK_POPUP_ID);
        Assert.NotNull(feedback);
        Assert.True(feedback.Succeeded);
        Assert.Equal(popup.items[1].shopSprite, feedback.picture.Sprite);
        // Grey runs from 0 for a picture in full colour to 1 for the greyed one that a failed
        // purchase shows.
        Assert.Equal(0f, feedback.picture.Grey);
        Assert.True(PlayerStatus.GetCurrentSC() > 0);
        Assert.True(coinNotices > 0);
    }

    /// <summary>
    /// A cancelled or declined payment is an ordinary outcome and stays out of the log; unavailable
    /// purchasing is logged. The player gets the failure feedback in all three cases.
    /// </summary>
    [Theory]
    [InlineData("UserCancelled", false)]
    [InlineData("PaymentDeclined", false)]
    [InlineData("PurchasingUnavailable", true)]
    public void OnlyUnexpectedPurchaseFailuresAreLoggedAsErrors(string reason, bool logged)
    {
        ShopPopup popup = Open();

        popup.Buy("coinBundle3new");
        store.Fail("coinBundle3new", reason);
        Settle();

        ShopFeedbackPopup feedback = Shown<ShopFeedbackPopup>(ShopScreenFlow.SHOP_FEEDBACK_POPUP_ID);
        Assert.False(feedback.Succeeded);
        // No empty band where the pack's picture stands: the coin, greyed.
        Assert.True(feedback.picture.SceneObject.ActiveInHierarchy);
        Assert.Equal(UiStyle.IconCoin, feedback.picture.Sprite?.Name);
        Assert.Equal(1f, feedback.picture.Grey);
        Assert.Equal(logged, Logged("ShopPopup: Failed IAP! " + reason));
    }

    [Fact]
    public void TheOnHideActionRunsWhenTheShopCloses()
    {
        // A counter instead of a flag, so that running the action twice on the way out would fail
        // too.
        int ran = 0;
        ShopPopup popup = ShopScreenFlow.instance.ShowShopPopup(() => ran++);
        Settle();

        popup.HidePopUp();
        Settle();

        Assert.Equal(1, ran);
    }
}

/// <summary>
/// The sound and notification toggles work as off switches: on means muted or blocked, so a toggle
/// that is on matches a stored mute or lock.
/// </summary>
public class SettingsPopupTests : MetaTestBase
{
    private SettingsPopup Open()
    {
        SettingsScreenFlow.instance.ShowSettings();
        Settle();
        return Shown<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID);
    }

    [Fact]
    public void MutingMusicWhileEffectsAreMutedStoresAllThenUnmutingEffectsLeavesMusic()
    {
        // The two mutes combine without disturbing each other. Effects start muted; muting music
        // as well gives MuteAll, stored as 3; unmuting effects then leaves MuteBGM, stored as 1.
        PlayerStatus.SetMuteStatus(MuteSettings.MuteSFX);
        SettingsPopup popup = Open();
        Assert.True(popup.SFXToogle.IsOn);
        Assert.False(popup.BGMToogle.IsOn);

        popup.BGMToogle.IsOn = true;
        Assert.Equal(MuteSettings.MuteAll, PlayerStatus.GetMuteStatus());
        Assert.Equal(3, Prefs.GetInt("muteSettings", 0));

        popup.SFXToogle.IsOn = false;
        Assert.Equal(MuteSettings.MuteBGM, PlayerStatus.GetMuteStatus());
        Assert.Equal(1, Prefs.GetInt("muteSettings", 0));
        // Two toggles were flipped and two sounds played, so setting the toggles to the stored
        // state on opening must stay silent.
        Assert.Equal(2, Sounds.Count(s => s == SettingsPopup.BUTTON_SOUND));
    }

    [Fact]
    public void ALanguageListWithNullAndCodelessEntriesStepsThroughTheRestInThePopup()
    {
        LocalizationConfig config = LocalizationConfig.LoadAsset(LocalizationInitializer.DEFAULT_CONFIG_PATH);
        // Five entries: index 1 is null and index 2 has no code, so both are dropped, while index
        // 3 repeats "en" and is kept. That leaves en, en, de to step through.
        config.languageFile = new TextAsset("Languages",
            "[{\"language\":\"English\",\"code\":\"en\"},null,{\"language\":\"Nameless\"},{\"language\":\"English again\",\"code\":\"en\"},{\"language\":\"Deutsch\",\"code\":\"de\"}]");
        LocalizationSystem.Initialize(config);
        // Fixes the starting language, so the steps below do not depend on the one selected
        // before.
        LocalizationSystem.SelectLanguage("en", false);
        SettingsPopup popup = Open();

        var shown = new List<string>();
        // From en the next step passes over the second en, which has the same code, and lands on
        // de; the step after wraps round to the first entry. Stepping one entry at a time would
        // show "English again" and appear stuck on en.
        for (int i = 0; i < 4; i++)
        {
            Click(popup, "Body/Language/Next");
            shown.Add(LocalizationSystem.CurrentLanguage.code + ":" + popup.languageText.Value);
        }

        // The loop ended on en, so going back wraps from the start of the list to de at its end.
        Click(popup, "Body/Language/Previous");

        Assert.Equal(new[] { "de:Deutsch", "en:English", "de:Deutsch", "en:English" }, shown);
        Assert.Equal("de", LocalizationSystem.CurrentLanguage.code);
        Assert.Equal("de", Prefs.GetString(LocalizationSystem.CURRENT_LANGUAGE_KEY));
        Assert.Equal(new[] { "en", "en", "de" }, LocalizationSystem.AvailableLanguages.Select(l => l.code));
        // The reported numbers are positions in the language file, counted from zero before
        // anything is dropped.
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "language entry 1 has no code and is left out"));
        Assert.True(EngineConsole.Contains(Lumaris.Engine.LogLevel.Error, "language entry 2 has no code and is left out"));
    }

    [Fact]
    public void TheNotificationToggleStoresTheLockAndStartsFromIt()
    {
        // A stored 1 means notifications are locked. It is set before opening because the toggle
        // takes its first state from it.
        Prefs.SetInt(LocalNotificationManager.LOCK_KEY, 1);
        SettingsPopup popup = Open();
        Assert.True(popup.localNotificationsToogle.IsOn);

        popup.localNotificationsToogle.IsOn = false;
        Assert.True(LocalNotificationManager.Current.IsNotificationAllowed());

        popup.localNotificationsToogle.IsOn = true;
        Assert.Equal(1, Prefs.GetInt(LocalNotificationManager.LOCK_KEY, 0));
    }

    [Fact]
    public void ARefusedPermissionLeavesTheNotificationToggleOn()
    {
        // This manager starts blocked and ignores the request to allow, so turning the toggle off
        // cannot take effect and it has to return to on.
        LocalNotificationManager.Current = new RefusingNotifications();
        SettingsPopup popup = Open();
        popup.localNotificationsToogle.IsOn = true;

        popup.localNotificationsToogle.IsOn = false;

        Assert.True(popup.localNotificationsToogle.IsOn);
    }

    [Fact]
    public void OpeningTheSettingsHidesTheRefillPopupAndTwiceShowsOne()
    {
        SetLives(2);
        LivesScreenFlow.instance.ShowRefillLivesPopup(true);
        Settle();

        SettingsPopup popup = Open();
        // Asked for while the first settings popup is still open; the scene search further down
        // must find just one.
        SettingsScreenFlow.instance.ShowSettings();
        Settle();

        Assert.NotNull(popup);
        Assert.Null(Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
        var all = new List<SettingsPopup>();
        SceneObject.FindAll(all);
        Assert.Single(all);
    }

    [Fact]
    public void AFailedSocialLoginUnlocksShowsTheNoticeAndReopensTheSettingsAfterIt()
    {
        SettingsPopup popup = Open();
        Assert.Equal(SettingsPopup.FACEBOOK_DISCONNECTED_LOCALEKEY, popup.FacebookButtonKey);
        Assert.False(popup.facebookNameGroup.ActiveSelf);

        Click(popup, "Body/FacebookButton");
        Settle();

        // The old reference is still readable after the popup is destroyed. A failed login has to
        // release both the popup and the global touch lock, or the notice that follows could not
        // be pressed.
        Assert.True(popup.Interactable);
        Assert.False(QZTouchLocker.isLocked);
        Assert.True(popup.showFacebookFeedback);
        Assert.True(Logged(SettingsPopup.LOGIN_FAILED + FacebookManager.NO_LOGIN));
        Assert.True(popup.IsDestroyed);
        var notice = Shown<PopupBase>(FacebookScreenFlow.NOT_CONNECTED_POPUP_ID);
        Assert.NotNull(notice);

        // Closing the notice is what brings the settings back, as a new popup, since the first one
        // was destroyed.
        notice.HidePopUp();
        Settle();

        Assert.NotNull(Shown<SettingsPopup>(SettingsScreenFlow.SETTINGS_POPUP_ID));
    }

    [Theory]
    [InlineData("Body/TermsButton", "https://lumaris.example/terms")]
    [InlineData("Body/PrivacyButton", "https://lumaris.example/privacy")]
    public void TheTermsAndPrivacyPagesOpenThroughTheLinkService(string button, string url)
    {
        var opened = new List<string>();
        Device.LinkOpener = uri =>
        {
            opened.Add(uri.AbsoluteUri);
            return true;
        };
        SettingsPopup popup = Open();

        Click(popup, button);

        Assert.Equal(new[] { url }, opened);
        // A file address is refused before it reaches the opener, so the list still holds just the
        // page from the button.
        Assert.False(MetaLinks.Open("file:///etc/passwd"));
        Assert.Single(opened);
    }

    [Fact]
    public void APageTheDesktopCannotOpenShowsItsAddressToCopy()
    {
        // No opener on this desktop: starting it fails.
        Device.LinkOpener = _ => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
        SettingsPopup popup = Open();

        Click(popup, "Body/TermsButton");
        Settle();

        var link = Shown<LinkPopup>(LinkPopup.LINK_POPUP_ID);
        Assert.NotNull(link);
        Assert.Equal("https://lumaris.example/terms", link.Address.Value);

        // Headless there is no clipboard: the popup says so and the address stays to read.
        link.CopyButton.Click();
        Assert.False(link.Copied);
        Assert.False(string.IsNullOrEmpty(link.State.Value));

        var clipboard = new List<string>();
        // The writer is installed while the popup is open and the same button then succeeds, so
        // the clipboard has to be looked up at each click and not once on opening.
        Device.ClipboardWriter = text =>
        {
            clipboard.Add(text);
            return true;
        };
        link.CopyButton.Click();
        Assert.True(link.Copied);
        Assert.Equal(new[] { "https://lumaris.example/terms" }, clipboard);

        // A refused link is no page to copy.
        link.HidePopUp();
        Settle();
        Assert.False(MetaLinks.Open("file:///etc/passwd"));
        Settle();
        Assert.Null(Shown<LinkPopup>(LinkPopup.LINK_POPUP_ID));
    }

    /// <summary>
    /// Stands for a player who refuses the permission: the call to allow returns normally, and only
    /// asking IsNotificationAllowed afterwards reveals that nothing changed.
    /// </summary>
    private sealed class RefusingNotifications : ILocalNotificationManager
    {
        private bool blocked = true;

        public bool IsNotificationAllowed() => !blocked;

        public void BlockNotifications() => blocked = true;

        public void AllowNotifications()
        {
        }
    }
}

public class SmallPopupTests : MetaTestBase
{
    [Fact]
    public void AcceptWithoutAnActionDoesNothingAndWithOneLocksTheBody()
    {
        var popup = MetaScreens.Ensure().ShowPopup<RewardedVideoPopup>(MetaScreens.REWARDED_VIDEO_ID);
        Settle();

        // With no action set the body must stay interactable, or the player would be left with a
        // popup that cannot be pressed.
        popup.Accept();
        Assert.True(popup.Body.GetComponent<FadeGroup>().Interactable);

        int accepted = 0;
        popup.OnAccept = () => accepted++;
        popup.Accept();
        Assert.Equal(1, accepted);
        // Once an action has run the body is locked, so a second press cannot start it again while
        // the popup is still up.
        Assert.False(popup.Body.GetComponent<FadeGroup>().Interactable);
    }

    [Fact]
    public void DeclineCallsItsActionAndCloses()
    {
        var popup = MetaScreens.Ensure().ShowPopup<RewardedVideoPopup>(MetaScreens.REWARDED_VIDEO_ID);
        Settle();
        int declined = 0;
        popup.OnDecline = () => declined++;

        Click(popup, "Body/DeclineButton");
        Settle();

        Assert.Equal(1, declined);
        Assert.True(popup.IsDestroyed);
    }

    [Theory]
    [InlineData(MetaScreens.NOT_ENOUGH_SHELLS_ID, typeof(NotEnoughShellsPopUp))]
    [InlineData(MetaScreens.WATCH_WHOLE_VIDEO_ID, typeof(WatchWholeVideoPopup))]
    public void TheNoticesShowAndCloseWithTheirButton(string id, Type type)
    {
        QZScreenBase popup = MetaScreens.Ensure().ShowPopup(id);
        Settle();
        // IsType demands the exact class and not a subclass, so it proves which popup the id is
        // mapped to.
        Assert.IsType(type, popup);

        Click(popup, "Body/OkButton");
        Settle();

        Assert.True(popup.IsDestroyed);
    }

    [Fact]
    public void TheRatingScreenWithoutARatingDialogAssertsAndHidesItself()
    {
        // With no dialog to play nothing would ever end the screen, so it must log, hide itself
        // within the first Settle and leave no active screen behind.
        var popup = MetaScreens.Ensure().ShowPopup<RatingPopup>(RatingPopup.RATING_POPUP_ID);
        Settle();

        Assert.True(Logged(RatingPopup.NO_DIALOG));
        Assert.False(popup.PlayedDialog);
        Assert.True(popup.IsDestroyed);
        Assert.False(Screens.HasActiveScreen());
    }

    [Fact]
    public void TheRatingScreenPlaysTheFirstPackagesDialogAndHidesAtItsEnd()
    {
        // The first package offers a null template and is passed over; "second" is the first
        // usable one, and "third" must not be played.
        var prompt = new RecordingPrompt();
        RatingPrompt.Current = prompt;

        var popup = MetaScreens.Ensure().ShowPopup<RatingPopup>(RatingPopup.RATING_POPUP_ID);
        Settle();

        Assert.Equal("second", prompt.Played);
        Assert.False(popup.IsDestroyed);
        // The popup stays up for as long as the dialog runs; the finish callback is what closes
        // it.
        prompt.Finish();
        Settle();
        Assert.True(popup.IsDestroyed);
    }

    private sealed class RecordingRating : IRatingProvider
    {
        public readonly List<string> Choices = new();

        public bool ShowNativePopUp() => false;

        public void ShowRatingPopUp(string screen)
        {
        }

        public void RateButton() => Choices.Add("rate");

        public void LaterButton() => Choices.Add("later");

        public void NeverButton() => Choices.Add("never");

        public void ClearUserRatingHistory()
        {
        }
    }

    /// <summary>
    /// The number is the position in the dialog's menu: 0 rates, 1 postpones.
    /// </summary>
    [Theory]
    [InlineData(0, "rate")]
    [InlineData(1, "later")]
    public void TheRatingScreenPlaysTheStorysRatingDialogAndTheMenuAnswerIsThePlayersChoice(int option, string choice)
    {
        // Kept so that the finally block can put it back even when an assertion fails.
        IRatingProvider before = QZApp.Rating;
        var rating = new RecordingRating();
        QZApp.Rating = rating;
        try
        {
            // The rating dialog comes from this story content, so it has to be loaded before the
            // popup opens and looks for it.
            Lumaris.Town.StoryDLCManager.Instance.LoadedDLCs.Add(Lumaris.Tests.Town.StoryContentServer.OpenShipped("ch00"));
            var view = new Lumaris.Tests.Town.RecordingView();
            Lumaris.Town.DialogManager.Instance.View = view;

            var popup = MetaScreens.Ensure().ShowPopup<RatingPopup>(RatingPopup.RATING_POPUP_ID);
            Settle();
            Assert.True(popup.PlayedDialog);
            Assert.Equal("RatingDialog", Lumaris.Town.DialogManager.Instance.CurrentlyLoadedDialog?.Name);
            view.Go();
            Assert.Equal(2, view.Options.Count);
            // Picking the option reports the choice at once, but the popup waits: the dialog has
            // to be advanced once more to its end before the screen goes.
            view.PendingMenu(option);
            Assert.Equal(new[] { choice }, rating.Choices);
            Assert.False(popup.IsDestroyed);
            view.Go();
            Settle();

            Assert.True(popup.IsDestroyed);
            Assert.Null(Lumaris.Town.DialogManager.Instance.CurrentlyLoadedDialog);
        }
        finally
        {
            QZApp.Rating = before;
        }
    }

    private sealed class Package : IRatingDialogPackage
    {
        private readonly object template;

        /// <summary>
        /// A null template marks a package that has no rating dialog to offer.
        /// </summary>
        public Package(object template) => this.template = template;

        public object GetRatingDialogTemplate() => template;
    }

    private sealed class RecordingPrompt : IRatingPrompt
    {
        private Action finished;

        public IReadOnlyList<IRatingDialogPackage> LoadedPackages { get; } = new[] { new Package(null), new Package("second"), new Package("third") };

        public object Played { get; private set; }

        /// <summary>
        /// Keeps the callback instead of calling it, which lets a test look at the popup in the
        /// middle of the dialog.
        /// </summary>
        public void PlayDialog(object template, Action onFinished)
        {
            Played = template;
            finished = onFinished;
        }

        /// <summary>
        /// Valid only after PlayDialog has handed over a callback; before that the field is null
        /// and the call throws.
        /// </summary>
        public void Finish() => finished();

        public void RateButton()
        {
        }

        public void LaterButton()
        {
        }
    }
}
