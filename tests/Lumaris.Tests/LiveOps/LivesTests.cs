/*
 * Covers the lives feature from the countdown text up to the refill popup and the HUD counter. The
 * countdown is tested as plain calculation, while the other two classes run on the shared meta
 * test base, which supplies lives, coins, screens, sounds and recorded events. Popup tests set the
 * lives and coins first, then open through LivesScreenFlow and read the screen manager to see what
 * is shown and what is still queued. Game time and frame time are separate there: Time.Advance
 * moves the life timer, and Settle lets the screens catch up.
 */
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.LiveOps;

public class LivesCountdownTests
{
    /// <summary>
    /// Fractions are cut off rather than rounded, so 59.99 stays at 00:59, and negative values
    /// become 00:00. Minutes never roll over into hours: 7205 seconds are 120 * 60 + 5, shown as
    /// 120:05.
    /// </summary>
    [Theory]
    [InlineData(7205, "120:05")]
    [InlineData(7205.9, "120:05")]
    [InlineData(-1, "00:00")]
    [InlineData(0, "00:00")]
    [InlineData(0.4, "00:00")]
    [InlineData(59.99, "00:59")]
    [InlineData(600, "10:00")]
    public void TheCountdownIsMinutesAndSecondsWithTwoDigitsAtLeast(double seconds, string expected)
    {
        Assert.Equal(expected, LivesCountdown.Format(seconds));
    }

    /// <summary>
    /// 2.5 and 2.1 both have 2 whole seconds, so the very same string object must come back, which
    /// spares a new string for each frame. At 1.9 the whole second changes and so does the text.
    /// </summary>
    [Fact]
    public void AReusedCountdownFollowsEveryChangeOfTheWholeSeconds()
    {
        var countdown = new LivesCountdown();

        Assert.Equal("00:02", countdown.Text(2.5));
        Assert.Same(countdown.Text(2.5), countdown.Text(2.1));
        Assert.Equal("00:01", countdown.Text(1.9));
        Assert.Equal("00:00", countdown.Text(-1));
    }
}

public class RefillLivesPopupTests : MetaTestBase
{
    /// <summary>
    /// Has to equal the refill price the game is configured with; the button text check fails when
    /// the two drift apart.
    /// </summary>
    private const int Price = 900;

    /// <summary>
    /// With force the popup opens over whatever is shown; without it the request may only be
    /// queued, and then the result is null.
    /// </summary>
    private RefillLivesPopUp Open(bool force = true)
    {
        LivesScreenFlow.instance.ShowRefillLivesPopup(force);
        Settle();
        return Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID);
    }

    /// <summary>
    /// Five lives are the full count and select layout 0; anything below selects layout 1, where
    /// only the title tells no lives from some lives.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "Lives refilled!")]
    [InlineData(0, 1, "No lives left")]
    [InlineData(1, 1, "Get more lives")]
    [InlineData(4, 1, "Get more lives")]
    public void TheLayoutFollowsTheLifeCount(int lives, int layout, string title)
    {
        SetLives(lives);

        RefillLivesPopUp popup = Open();

        Assert.Equal(layout, popup.ActiveLayout);
        Assert.Equal(layout == 0, popup.layoutGroups[0].ActiveSelf);
        Assert.Equal(layout == 1, popup.layoutGroups[1].ActiveSelf);
        Assert.Equal(title, popup.title.Value);
        Assert.Equal(lives.ToString(), popup.livesNumberText.Value);
        if (lives == 5)
        {
            // A colon would come from the countdown, so its absence shows that a full player is
            // given no waiting time.
            Assert.DoesNotContain(":", popup.description.Value);
        }
        else
        {
            // The button names what it buys beside its price.
            Assert.Equal("Refill " + Price, popup.refillPriceText.Value);
            Assert.EndsWith(popup.CountdownText, popup.description.Value);
            Assert.Equal("30:00", popup.CountdownText);
        }
    }

    [Fact]
    public void TheDescriptionCountsDownEverySecond()
    {
        SetLives(2);
        RefillLivesPopUp popup = Open();

        // Half an hour is 1800 seconds, and 1800 - 65 = 1735 gives 28:55. The wait that follows
        // only spans the once-a-second refresh; it does not count against the life timer, or the
        // text would read 28:53.
        Time.Advance(65);
        Settle(1.1f);

        Assert.EndsWith("28:55", popup.description.Value);
    }

    /// <summary>
    /// The boundary case: a balance equal to the price is enough. Lives are checked in the manager
    /// and in the stored status, which must agree, and no shortage event may be sent.
    /// </summary>
    [Fact]
    public void ARefillWithCoinsEqualToThePriceSucceedsAndLeavesNoCoins()
    {
        SetLives(1);
        SetCoins(Price);
        RefillLivesPopUp popup = Open();

        Click(popup, "Body/Refill/RefillButton");
        Settle();

        Assert.Equal(0, PlayerStatus.GetCurrentSC());
        Assert.Equal(5, LivesManager.instance.CurrentLives);
        Assert.Equal(5, PlayerStatus.GetCurrentLives());
        Assert.Equal(0, popup.ActiveLayout);
        Assert.Contains("sfx_lives_buy_refill", Sounds);
        Assert.Empty(Analytics.Named("qz_no_currency"));
        Assert.Contains(Analytics.Named("qz_virtual_transaction"), e => e.parameters.Any(p => p.parameterKey == "transaction_source" && (string)p.parameterValue == "kBuyRefillLives"));
    }

    /// <summary>
    /// The counterpart with 899 coins: nothing is spent or granted, the shop opens, and the refill
    /// popup waits in the queue until the shop is closed.
    /// </summary>
    [Fact]
    public void OneCoinShortReportsTheShortageInOrderOpensTheShopAndComesBackAfterIt()
    {
        SetLives(0);
        SetCoins(Price - 1);
        RefillLivesPopUp popup = Open();

        popup.TryRefillLives();
        Settle();

        Assert.Equal(Price - 1, PlayerStatus.GetCurrentSC());
        Assert.Equal(0, LivesManager.instance.CurrentLives);
        var (_, parameters) = Assert.Single(Analytics.Named("qz_no_currency"));
        Assert.Equal(new[] { "fail_transaction_id", "fail_transaction_credit", "fail_credit_current", "fail_credit_delta", "fail_transaction_source" }, parameters.Select(p => p.parameterKey));
        Assert.False(string.IsNullOrEmpty((string)parameters[0].parameterValue));
        // The first parameter is a generated id, checked only for being present and skipped here.
        // The delta carries the full price of 900, not the one coin that is missing.
        Assert.Equal(new object[] { "playerSC", (double)(Price - 1), (double)Price, "kProductLives" }, parameters.Skip(1).Select(p => p.parameterValue));
        ShopPopup shop = Shown<ShopPopup>(ShopScreenFlow.SHOP_POPUP_ID);
        Assert.NotNull(shop);
        Assert.True(Screens.IsScreenScheduled(LivesScreenFlow.REFILL_LIVES_POPUP_ID));

        shop.HidePopUp();
        Settle();

        Assert.NotNull(Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
    }

    [Fact]
    public void AForcedOpenDropsTheQueuedRequestAndAQueuedOneIsIgnoredWhileOnTop()
    {
        SetLives(3);
        // Another popup has to hold the screen, otherwise the unforced request below would open at
        // once instead of being queued.
        MetaScreens.Ensure().ShowPopup(MetaScreens.NOT_ENOUGH_SHELLS_ID);
        Settle();
        LivesScreenFlow.instance.ShowRefillLivesPopup(false);
        Assert.True(Screens.IsScreenScheduled(LivesScreenFlow.REFILL_LIVES_POPUP_ID));

        RefillLivesPopUp popup = Open(force: true);

        Assert.NotNull(popup);
        Assert.False(Screens.IsScreenScheduled(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
        // The refill popup is now on top, so a further unforced request must be dropped; if
        // queued, the popup would reappear after being closed.
        LivesScreenFlow.instance.ShowRefillLivesPopup(false);
        Assert.False(Screens.IsScreenScheduled(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
    }

    /// <summary>
    /// Three closes in a row must give offer, no offer, offer. A counter kept between the openings
    /// decides this, so the three rounds share one test.
    /// </summary>
    [Fact]
    public void ClosingWithLivesMissingOffersTheOptInAtTheFirstAndThenEverySecondClose()
    {
        SetLives(4);
        var queued = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            RefillLivesPopUp popup = Open();
            popup.HidePopUp();
            Settle(0.05f);
            // After the very short wait the opt-in may still be queued or already be on screen,
            // and both count as offered.
            queued.Add(Screens.IsScreenScheduled(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID) || Shown<IOSLocalNotificationPopUp>(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID) != null);
            // Clears the opt-in in either form, so that the next round does not count one left
            // over from this round.
            Screens.UnscheduleScreen(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID);
            Shown<IOSLocalNotificationPopUp>(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID)?.HidePopUp();
            Settle();
        }

        Assert.Equal(new[] { true, false, true }, queued);
    }

    /// <summary>
    /// The existence of the lock entry matters, not its value, so 0 and 1 behave the same. The
    /// close counter is then not even created, yet closing still clears the LostAllLives mark.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void OnceTheNotificationLockExistsTheOptInIsNeverQueued(int lockValue)
    {
        SetLives(2);
        Prefs.SetInt(LocalNotificationManager.LOCK_KEY, lockValue);
        PlayerStatus.Instance.LostAllLives = true;

        RefillLivesPopUp popup = Open();
        popup.HidePopUp();
        Settle();

        Assert.False(Screens.IsScheduledOrActive(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID));
        Assert.False(Prefs.HasKey(RefillLivesPopUp.NOTIFICATION_COUNTER_KEY));
        Assert.False(PlayerStatus.Instance.LostAllLives);
    }

    /// <summary>
    /// The opt-in is queued behind another popup first; opening the refill popup must take it out
    /// of the queue, since closing the refill popup decides anew whether to offer it.
    /// </summary>
    [Fact]
    public void OpeningTheRefillPopupCancelsAQueuedOptIn()
    {
        SetLives(2);
        MetaScreens.Ensure().ShowPopup(MetaScreens.NOT_ENOUGH_SHELLS_ID);
        Settle();
        LivesScreenFlow.instance.ShowIOSLocalNotificationPopUp(null);
        Assert.True(Screens.IsScreenScheduled(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID));

        Open();

        Assert.False(Screens.IsScreenScheduled(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID));
    }

    /// <summary>
    /// The failed check destroys the refill popup, frees the touch lock and shows the notice;
    /// closing the notice brings up a new refill popup, so the player ends where they began.
    /// </summary>
    [Fact]
    public void AskingFriendsWithoutInternetShowsTheNotConnectedNoticeThenTheRefillAgain()
    {
        Connectivity.Current = new FixedConnectivity(false);
        SetLives(1);
        RefillLivesPopUp popup = Open();

        Click(popup, "Body/Refill/AskButton");
        Settle();

        Assert.True(popup.triedAskLives);
        Assert.True(popup.IsDestroyed);
        Assert.True(Logged(RefillLivesPopUp.NOT_CONNECTED_ERROR));
        Assert.False(QZTouchLocker.isLocked);
        QZScreenBase notice = Shown<QZScreenBase>(FacebookScreenFlow.NOT_CONNECTED_POPUP_ID);
        Assert.NotNull(notice);

        ((PopupBase)notice).HidePopUp();
        Settle();

        Assert.NotNull(Shown<RefillLivesPopUp>(LivesScreenFlow.REFILL_LIVES_POPUP_ID));
    }

    /// <summary>
    /// With a connection the flow gets as far as the login, which fails here with NO_LOGIN. The
    /// logged reason differs from the offline case, but the player sees the same notice and the
    /// lock is freed as well.
    /// </summary>
    [Fact]
    public void AskingFriendsOnlineTriesTheLoginAndAFailedLoginShowsTheNotice()
    {
        Connectivity.Current = new FixedConnectivity(true);
        SetLives(1);
        RefillLivesPopUp popup = Open();

        popup.AskForLivesButtonPressed();
        Settle();

        Assert.True(popup.IsDestroyed);
        Assert.True(Logged(RefillLivesPopUp.LOGIN_FAILED_ERROR + FacebookManager.NO_LOGIN));
        Assert.NotNull(Shown<QZScreenBase>(FacebookScreenFlow.NOT_CONNECTED_POPUP_ID));
        Assert.False(QZTouchLocker.isLocked);
    }

    private sealed class FixedConnectivity : IConnectivityProbe
    {
        private readonly bool online;

        public FixedConnectivity(bool online) => this.online = online;

        /// <summary>
        /// Answers inside the call itself, so the outcome is known before Check returns and no
        /// network is touched.
        /// </summary>
        public void Check(Action<bool> answer) => answer(online);
    }
}

public class HudLivesDisplayTests : MetaTestBase
{
    /// <summary>
    /// No text is assigned to the display, so it has to find the Value and Timer children itself;
    /// they are therefore in place before the component is added.
    /// </summary>
    [Fact]
    public void TheDisplayCountsDownAndPunchesWithTheSameSoundForAGainOrALoss()
    {
        SetLives(4);
        var obj = new SceneObject("Lives");
        var value = new SceneObject("Value");
        value.Transform.SetParent(obj.Transform, false);
        value.AddComponent<RectTransform>();
        Text count = value.AddComponent<Text>();
        var timer = new SceneObject("Timer");
        timer.Transform.SetParent(obj.Transform, false);
        timer.AddComponent<RectTransform>();
        Text time = timer.AddComponent<Text>();
        HUDLivesDisplay display = obj.AddComponent<HUDLivesDisplay>();
        int updates = 0;
        display.OnUpdateTimer += () => updates++;
        Settle(1.1f);

        Assert.Equal("4", count.Value);
        Assert.Equal("30:00", time.Value);
        Assert.True(updates >= 1);

        LivesManager.instance.IncreaseLives(-1, "kGameLose", 0);
        Step(2);
        Assert.Equal("3", count.Value);
        // Exactly one sound after the loss also shows that filling in the starting count of 4
        // played none.
        Assert.Equal(1, Sounds.Count(s => s == HUDLivesDisplay.REFILL_SOUND));

        LivesManager.instance.IncreaseLives(2, "QA", 0);
        Step(2);
        Assert.Equal("5", count.Value);
        Assert.Equal(2, Sounds.Count(s => s == HUDLivesDisplay.REFILL_SOUND));
        // Called directly instead of waiting for the next timed refresh; at 5 lives the timer
        // shows a word in place of a time.
        display.UpdateTimer();
        Assert.Equal("FULL", time.Value);
    }
}
