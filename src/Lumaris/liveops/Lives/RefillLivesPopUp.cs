/*
 * Shows a full or a refill layout, chosen from the last life count given to UpdateLayout, and
 * rewrites the countdown once a second. One button pays for a refill or leads to the shop; the
 * other runs AskForLives, which is entered a second time with the login result when the player had
 * to log in first. After a login or a failed connection check, the next popup opens from OnHide.
 * OnDestroyed releases the subscriptions, the screen lock and the back key block, whichever way
 * the popup ends.
 */
using System.Collections;
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;
using Lumaris.Services.Analytics;

namespace Lumaris.LiveOps;

/// <summary>
/// The lives refill popup ("refillLivesPopup"): the life count with the time to the next life, a full refill for
/// coins, and the way to ask social-network friends for lives. Closing it with lives missing may queue the
/// notification opt-in.
/// </summary>
public class RefillLivesPopUp : PopupBase
{
    public const string COIN_CREDIT = "playerSC";
    public const string REFILL_SOURCE = "kBuyRefillLives";
    public const string LIVES_PRODUCT = "kProductLives";
    public const string LIVES_REFILLED_KEY = "lives_refilled";
    public const string LIVES_FULL_DESC_KEY = "lives_full_desc";
    public const string NO_LIVES_TITLE_KEY = "no_lives_title";
    public const string GET_MORE_LIVES_TITLE_KEY = "get_more_lives_title";
    public const string NEXT_LIFE_DESCRIPTION_KEY = "next_life_description";
    public const string TIME_PARAMETER = "{[time]}";
    public const string REFILL_SOUND = "sfx_lives_buy_refill";
    public const string NOTIFICATION_COUNTER_KEY = "IOS_NOTIFICATION_COUNTER";
    public const string NOT_CONNECTED_ERROR = "RefillLivesPopup: could not go to ask lives - NOT CONNECTED";
    public const string LOGIN_FAILED_ERROR = "RefillLivesPopup: could not connect to facebook because - ";

    /// <summary>Where the coin-shortage event goes; the shop's analytics unless replaced (tests).</summary>
    public static Func<IShopAnalytics> Analytics { get; set; } = DefaultAnalytics;

    static RefillLivesPopUp()
    {
        // The property is static, so a replacement would otherwise stay in place after an engine
        // reset.
        EngineHost.AfterReset += () => Analytics = DefaultAnalytics;
    }

    /// <summary>
    /// Evaluated at each use, so it picks up the shop's analytics even if they were set after this
    /// class was first touched.
    /// </summary>
    private static IShopAnalytics DefaultAnalytics() => QZShop.ShopAnalytics ?? new ShopAnalytics(QZAnalytics.Instance);

    public Text title;
    public Text description;

    /// <summary>Group 0: the full-lives layout; group 1: the refill layout.</summary>
    public SceneObject[] layoutGroups = Array.Empty<SceneObject>();

    public Text refillPriceText;
    public Text livesNumberText;
    public float animationTime = 0.5f;
    public Vector3 scaleFactor = new Vector3(0.4f, 0.4f, 0f);
    public int vibrato = 4;
    public float elasticity = 0.6f;

    /// <summary>
    /// Stays -1 until the first UpdateLayout, which OnCreated makes before the countdown starts.
    /// </summary>
    private int shownLives = -1;
    /// <summary>
    /// Keeps the punch from playing when the popup is first filled in.
    /// </summary>
    private bool firstLayoutDone;
    private Sequence punch;
    private readonly LivesCountdown countdown = new LivesCountdown();
    /// <summary>
    /// The delegate given to FacebookManager, kept because the same one is needed to remove the
    /// listener; null when no login is pending.
    /// </summary>
    private Action<FacebookLogInOutResult> loginHandler;
    private static readonly WaitSeconds OneSecond = new WaitSeconds(1f);

    /// <summary>Set when the popup hid for the ask-for-lives path.</summary>
    public bool triedAskLives { get; private set; }

    public int ShownLives => shownLives;

    /// <summary>The index of the active layout group.</summary>
    public int ActiveLayout { get; private set; } = -1;

    protected override void OnCreated()
    {
        base.OnCreated();
        title ??= MetaUi.Find<Text>(this, "Body/Title");
        description ??= MetaUi.Find<Text>(this, "Body/Description");
        refillPriceText ??= MetaUi.Find<Text>(this, "Body/Refill/RefillButton/Label");
        livesNumberText ??= MetaUi.Find<Text>(this, "Body/Heart/Count");
        if (layoutGroups == null || layoutGroups.Length == 0)
        {
            // The order matters, as LoadLayout picks by index: full first, refill second. A child
            // that is not found leaves a null entry, which ActivateLayout skips.
            layoutGroups = new[] { Transform.Find("Body/Full")?.SceneObject, Transform.Find("Body/Refill")?.SceneObject };
        }

        AddClick(MetaUi.Find<Button>(this, "Body/Refill/RefillButton"), TryRefillLives);
        AddClick(MetaUi.Find<Button>(this, "Body/Refill/AskButton"), AskForLivesButtonPressed);
        // A static event, so it would hold on to the popup if OnDestroyed did not unsubscribe.
        PlayerStatus.currentLivesChanged += UpdateLayout;
        if (livesNumberText != null)
        {
            punch = Tweens.Sequence();
            // Without auto-kill the finished sequence remains usable, so UpdateLayout can restart
            // it for each change; OnDestroyed has to kill it.
            punch.SetAutoKill(false).SetTarget(livesNumberText.SceneObject);
            punch.Append(livesNumberText.Transform.PunchScale(scaleFactor, animationTime, vibrato, elasticity));
            punch.Pause();
        }

        UpdateLayout(LivesManager.instance.CurrentLives);
        triedAskLives = false;
        StartRoutine(Countdown());
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Drops an opt-in still waiting in the queue while this popup is open; OnDestroyed decides
        // anew whether to queue one.
        ScreenManager.instance?.UnscheduleScreen(LivesScreenFlow.IOS_LOCAL_NOTIFICATION_POPUP_ID);
    }

    private static void AddClick(Button button, Action handler)
    {
        if (button != null) button.OnClick += handler;
    }

    /// <summary>
    /// Runs once from OnCreated and then on each currentLivesChanged. Each call after the first
    /// replays the punch, even if the number is the same.
    /// </summary>
    public void UpdateLayout(int lives)
    {
        shownLives = lives;
        if (livesNumberText != null) livesNumberText.Value = lives.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!firstLayoutDone) firstLayoutDone = true;
        else punch?.Restart();
        LoadLayout();
    }

    private void LoadLayout()
    {
        if (shownLives >= PlayerStatus.MAX_LIVES)
        {
            SetText(title, LocalizationSystem.Get(LIVES_REFILLED_KEY, "Lives refilled!"));
            SetText(description, LocalizationSystem.Get(LIVES_FULL_DESC_KEY, "Your lives are full."));
            ActivateLayout(0);
            return;
        }

        SetText(title, shownLives <= 0
            ? LocalizationSystem.Get(NO_LIVES_TITLE_KEY, "No lives left")
            : LocalizationSystem.Get(GET_MORE_LIVES_TITLE_KEY, "Get more lives"));
        ActivateLayout(1);
        // Writes the template with its placeholder still in it; ApplyCountdown at the end of this
        // method replaces it with the real time.
        SetText(description, LocalizationSystem.Get(NEXT_LIFE_DESCRIPTION_KEY, "Next life in {[time]}"));
        SetText(refillPriceText, RefillLabel(RefillPrice()));
        ApplyCountdown();
    }

    /// <summary>Translation key of the refill button's text, which names what it buys and its price in coins.</summary>
    public const string REFILL_BUTTON_KEY = "refill_lives_bt";

    /// <summary>The refill button's text for a price: "Refill 900".</summary>
    public static string RefillLabel(int price) =>
        LocalizationSystem.Get(REFILL_BUTTON_KEY, "Refill {[price]}").Replace("{[price]}", price.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Turns on the group at the index and turns the others off, so at most one layout is visible.
    /// </summary>
    private void ActivateLayout(int index)
    {
        ActiveLayout = index;
        for (int i = 0; i < layoutGroups.Length; i++)
        {
            layoutGroups[i]?.SetActive(i == index);
        }
    }

    private static void SetText(Text text, string value)
    {
        if (text != null) text.Value = value;
    }

    /// <summary>
    /// Gives 0 when there is no lives config.
    /// </summary>
    public static int RefillPrice() => LumarisEconomyRemoteConfig.GetLivesRemoteConfig()?.refillPrice ?? 0;

    /// <summary>The countdown text now (also what the description shows while lives are missing).</summary>
    public string CountdownText => countdown.Text(LivesManager.instance.LivesTimer());

    private IEnumerator Countdown()
    {
        while (true)
        {
            ApplyCountdown();
            yield return OneSecond;
        }
    }

    private void ApplyCountdown()
    {
        // With full lives the description belongs to the full layout, so the routine keeps ticking
        // but leaves the text alone.
        if (shownLives > PlayerStatus.MAX_LIVES - 1 || description == null) return;
        string template = LocalizationSystem.Get(NEXT_LIFE_DESCRIPTION_KEY, "Next life in {[time]}");
        // With 125 seconds left, CountdownText gives "02:05" and the default template becomes
        // "Next life in 02:05".
        description.Value = template.Replace(TIME_PARAMETER, CountdownText);
    }

    /// <summary>A full refill for coins; too few coins reports the shortage and opens the shop, and this popup comes back after it.</summary>
    public void TryRefillLives()
    {
        int coins = PlayerStatus.GetCurrentSC();
        int price = RefillPrice();
        // An exact balance is enough: at a price of 900, 900 coins pay and 899 lead to the shop.
        if (coins >= price)
        {
            InterfaceSound.PlayAdditive(REFILL_SOUND);
            PlayerStatus.IncrementSC(-price, REFILL_SOURCE);
            // Nothing is redrawn or hidden here; the layout follows when currentLivesChanged
            // reports the new count.
            LivesManager.instance.IncreaseLives(PlayerStatus.MAX_LIVES, REFILL_SOURCE, 0);
            return;
        }

        IShopAnalytics analytics = Analytics?.Invoke();
        analytics?.LogNoCurrency(analytics.NewTransactionId(), COIN_CREDIT, coins, price, LIVES_PRODUCT);
        ShopPopup shop = ShopScreenFlow.instance.ShowShopPopup(null);
        if (shop == null) return;
        // An unforced request is dropped while this popup is still on top, so it is made only once
        // the shop is showing: now if it already is, otherwise at its OnShow.
        if (shop.IsShowing) LivesScreenFlow.instance?.ShowRefillLivesPopup(false);
        else shop.OnShow += OnceShopShown(shop);
    }

    private static Action OnceShopShown(QZScreenBase shop)
    {
        // Declared before the lambda so that the lambda can name itself and unsubscribe; the
        // request is then made once, not at every later showing of the shop.
        Action handler = null;
        handler = () =>
        {
            shop.OnShow -= handler;
            LivesScreenFlow.instance?.ShowRefillLivesPopup(false);
        };
        return handler;
    }

    public void AskForLivesButtonPressed() => AskForLives(null);

    /// <summary>Without a result: the button. With one: the login the button started has finished.</summary>
    public void AskForLives(FacebookLogInOutResult loginResult)
    {
        if (loginResult == null)
        {
            // Blocks touches and the back key while the connection is checked or the login runs.
            // The login result branch releases both, and OnDestroyed does so for the other ways
            // out.
            QZTouchLocker.LockScreen(MetaScreens.WaitingScreenTemplate());
            QZBackKeyManager.EnableHandleBackKey(false);
            if (FacebookManager.instance.IsSocialAvailable())
            {
                triedAskLives = true;
                HidePopUp();
                FacebookScreenFlow.instance.ShowFacebookAskLivesPopup();
                return;
            }

            // The answer comes through a callback, by which time the popup may have been
            // destroyed; hence the Alive check inside.
            Connectivity.Current.Check(online =>
            {
                if (!Alive(this)) return;
                if (online)
                {
                    loginHandler = result => AskForLives(result);
                    // Added before Login is called, so that a result delivered at once is not
                    // missed.
                    FacebookManager.instance.AddLogInListener(loginHandler);
                    FacebookManager.instance.Login();
                    return;
                }

                QZDebug.LogError(NOT_CONNECTED_ERROR, source: nameof(RefillLivesPopUp));
                // Registered before HidePopUp, in case OnHide is raised during that call.
                WhenHidden(ShowNotConnectedThenBack);
                triedAskLives = true;
                HidePopUp();
            });
            // Ends the button case; the code below needs a login result.
            return;
        }

        // Removed after one answer, so that a later login started elsewhere does not hide this
        // popup again.
        if (loginHandler != null && FacebookManager.Exists) FacebookManager.instance.RemoveLogInListener(loginHandler);
        loginHandler = null;
        QZTouchLocker.UnlockScreen();
        QZBackKeyManager.EnableHandleBackKey(true);
        FacebookLogInOutResult answer = loginResult;
        // Waits for this popup to be hidden before the next one opens: the friends popup after a
        // successful login, otherwise the not-connected popup.
        WhenHidden(() =>
        {
            if (answer.success)
            {
                FacebookScreenFlow.instance.ShowFacebookAskLivesPopup();
                return;
            }

            QZDebug.LogError(LOGIN_FAILED_ERROR + answer.message, source: nameof(RefillLivesPopUp));
            ShowNotConnectedThenBack();
        });
        triedAskLives = true;
        HidePopUp();
    }

    /// <summary>
    /// The callback handed to the not-connected popup queues the refill popup again, without
    /// forcing it.
    /// </summary>
    private static void ShowNotConnectedThenBack() =>
        FacebookScreenFlow.instance.ShowFacebookNotConnectedPopup(() => LivesScreenFlow.instance?.ShowRefillLivesPopup(false));

    /// <summary>
    /// Runs the action at the next OnHide only, since the handler removes itself before calling it.
    /// </summary>
    private void WhenHidden(Action action)
    {
        Action handler = null;
        handler = () =>
        {
            OnHide -= handler;
            action();
        };
        OnHide += handler;
    }

    protected override void OnDestroyed()
    {
        OfferNotificationOptIn();
        if (PlayerStatus.Exists) PlayerStatus.Instance.LostAllLives = false;
        PlayerStatus.currentLivesChanged -= UpdateLayout;
        // Covers a popup destroyed while the login is still pending, whose result would otherwise
        // reach a dead object.
        if (loginHandler != null && FacebookManager.Exists) FacebookManager.instance.RemoveLogInListener(loginHandler);
        loginHandler = null;
        punch?.Kill();
        // Done whether or not this popup took the lock, so that closing it in the middle of a
        // check or login leaves the game usable.
        QZTouchLocker.UnlockScreen();
        QZBackKeyManager.EnableHandleBackKey(true);
        base.OnDestroyed();
    }

    /// <summary>With lives missing and no notification lock stored yet, the opt-in is queued at the first close and then every second one.</summary>
    private static void OfferNotificationOptIn()
    {
        if (PlayerStatus.GetCurrentLives() > PlayerStatus.MAX_LIVES - 1 || Prefs.HasKey(LocalNotificationManager.LOCK_KEY)) return;
        // A missing counter or 1 queues the opt-in and stores 0; a stored 0 only becomes 1. Closes
        // 1, 3 and 5 therefore offer it, while 2 and 4 just move the counter. Closes with full
        // lives return earlier and do not count.
        if (!Prefs.HasKey(NOTIFICATION_COUNTER_KEY) || Prefs.GetInt(NOTIFICATION_COUNTER_KEY, 0) == 1)
        {
            // Without a screen manager nothing is queued, yet the counter is still set to 0 as if
            // the offer had been made.
            if (ScreenManager.Exists) LivesScreenFlow.instance?.ShowIOSLocalNotificationPopUp(null);
            Prefs.SetInt(NOTIFICATION_COUNTER_KEY, 0);
        }
        else if (Prefs.GetInt(NOTIFICATION_COUNTER_KEY, 0) == 0)
        {
            Prefs.SetInt(NOTIFICATION_COUNTER_KEY, 1);
        }
    }
}
