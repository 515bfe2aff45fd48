/*
 * Shows a timed bundle offer in a popup and on the map HUD, and reports how a purchase went.
 * ModularBundleManager holds the offer; the popup and the HUD button both listen to its ticks and
 * its stop event, and unsubscribe when destroyed. The popup picks a layout template by bundle id,
 * turns the bundle into a config of ready-made strings, lets the layout fill itself and only then
 * links the buttons. A buy press goes to the manager once, the result opens the feedback popup,
 * and the caller's outcome callback runs when that popup hides.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3View;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The values a layout shows.</summary>
public class ModularBundlePopupLayoutConfig
{
    /// <summary>
    /// The layouts show the price strings exactly as the shop formats them and do no arithmetic on
    /// them.
    /// </summary>
    public string OriginalPrice;
    public string DiscountPrice;
    /// <summary>
    /// A bare number in invariant form; a layout hands it to the localized discount text as a
    /// parameter instead of writing it into a label.
    /// </summary>
    public string DiscountAmount;
    public string SoftCurrencyAmount;
    /// <summary>The booster rewards only, in map order.</summary>
    public Dictionary<string, int> RewardList = new();
    /// <summary>
    /// A null or empty key, here or in OfferDescriptionKey, leaves the template's own text in
    /// place, since SetTitleAndDescription skips it.
    /// </summary>
    public string TitleLocaleKey;
    public string OfferDescriptionKey;
}

/// <summary>A bundle popup layout: what it fills and which buttons it links.</summary>
public abstract class ModularBundlePopupLayoutAbstract : Behaviour
{
    /// <summary>
    /// Name of the parameter SetDiscount fills; a localized discount text has to use the same name
    /// for the amount to appear in it.
    /// </summary>
    public const string DISCOUNT_LOC_PARAM_KEY = "discount";

    public abstract void PopulateLayout(ModularBundlePopupLayoutConfig config);
    public abstract void SetBuyButtonListener(Action action);
    public abstract void SetCloseButtonListener(Action action);
    public abstract void SetTimerValue(string text);
}

/// <summary>The parts every layout has, found by name on its template.</summary>
public abstract class ModularBundlePopupLayoutBase : ModularBundlePopupLayoutAbstract
{
    /// <summary>
    /// Paths are relative to the layout's own transform and are read at each lookup, so changing
    /// one redirects the matching property from its next use on.
    /// </summary>
    public string titlePath = "Title";
    public string descriptionPath = "Description";
    public string buyButtonPath = "BuyButton";
    public string closeButtonPath = "CloseButton";
    public string timerPath = "Timer/Value";
    /// <summary>
    /// Template for one booster row; when it is not registered, AddRewardRows makes no rows and the
    /// rest of the layout still fills.
    /// </summary>
    public string additionalRewardsTemplate = BundleScreens.REWARD_ROW_TEMPLATE;

    /// <summary>
    /// These lookups search the hierarchy on every read and keep nothing, so they give null while
    /// the child is missing; the setters below test for that before use.
    /// </summary>
    public TextLocalization titleLocale => Find<TextLocalization>(titlePath);
    public TextLocalization offerDescriptionLocale => Find<TextLocalization>(descriptionPath);
    public Button BuyButton => Find<Button>(buyButtonPath);
    public Button CloseButton => Find<Button>(closeButtonPath);
    public Text TimerLabel => Find<Text>(timerPath);
    /// <summary>
    /// Source of the booster icons, loaded by AddRewardRows on first need unless it was set
    /// beforehand.
    /// </summary>
    public BundleItemList BundleItemListConfig { get; set; }

    protected T Find<T>(string path) where T : Behaviour => Transform.Find(path)?.SceneObject.GetComponent<T>();

    protected SceneObject FindObject(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>
    /// Adds to the click event and does not replace it, so a second call would make one press run
    /// both actions. AddLayout calls it once for each layout it creates.
    /// </summary>
    public override void SetBuyButtonListener(Action action)
    {
        if (BuyButton != null) BuyButton.OnClick += action;
    }

    public override void SetCloseButtonListener(Action action)
    {
        if (CloseButton != null) CloseButton.OnClick += action;
    }

    public override void SetTimerValue(string text)
    {
        if (TimerLabel != null) TimerLabel.Value = text ?? "";
    }

    protected void SetTitleAndDescription(ModularBundlePopupLayoutConfig config)
    {
        if (titleLocale != null && !string.IsNullOrEmpty(config.TitleLocaleKey)) titleLocale.SetAndLocalizeKey(config.TitleLocaleKey);
        if (offerDescriptionLocale != null && !string.IsNullOrEmpty(config.OfferDescriptionKey)) offerDescriptionLocale.SetAndLocalizeKey(config.OfferDescriptionKey);
    }

    /// <summary>
    /// Null becomes an empty text, so an absent value clears whatever the template's label held.
    /// </summary>
    protected static void SetText(Text label, string value)
    {
        if (label != null) label.Value = value ?? "";
    }

    protected static void SetDiscount(LocalizationParamsLocalizable label, string amount) =>
        label?.SetParameterValue(DISCOUNT_LOC_PARAM_KEY, amount);

    /// <summary>One row per booster reward under <paramref name="parent"/>, laid out side by side.</summary>
    protected List<BundleItemUI> AddRewardRows(Transform parent, Dictionary<string, int> rewards)
    {
        var rows = new List<BundleItemUI>();
        // A missing parent or an unregistered template ends in an empty list, so callers can store
        // the result without a check.
        Template template = Templates.IsRegistered(additionalRewardsTemplate) ? Templates.Get(additionalRewardsTemplate) : null;
        if (parent == null || template == null) return rows;
        BundleItemListConfig ??= BundleItemList.Load();
        int i = 0;
        foreach ((string key, int amount) in rewards)
        {
            SceneObject obj = QZInstanceManager.Instance.Instantiate(template, parent);
            BundleItemUI row = obj?.GetComponent<BundleItemUI>();
            if (row == null) continue;
            row.SetLayout(BundleItemListConfig?.IconOf(key), string.Format(CultureInfo.InvariantCulture, "x{0}", amount));
            obj.Transform.LocalAngle = 0f;
            RectTransform rect = obj.GetComponent<RectTransform>();
            // Centres the rows on the parent: the offset is the index minus half of the last
            // index, times the spacing. Three rewards give -1, 0 and 1 spacings, two give -0.5 and
            // 0.5, a single one gives 0. Dividing by 2f keeps the half that an integer division
            // would drop.
            if (rect != null) rect.AnchoredPosition = new System.Numerics.Vector2((i - (rewards.Count - 1) / 2f) * BundleScreens.REWARD_ROW_SPACING, 0f);
            rows.Add(row);
            i++;
        }

        return rows;
    }
}

/// <summary>The default layout: a coins-only group, or a coins-and-boosters group with one row per booster.</summary>
public class ModularBundlePopupLayoutDefault : ModularBundlePopupLayoutBase
{
    /// <summary>
    /// Both groups live in the same template, each with its own labels and buy button;
    /// PopulateLayout decides which one is switched on.
    /// </summary>
    public SceneObject SCOnlyGroup => FindObject("SCOnly");
    public Text SCOnlyOriginalPriceLabel => Find<Text>("SCOnly/OriginalPrice");
    public Text SCOnlyDiscountPriceLabel => Find<Text>("SCOnly/BuyButton/Label");
    public Text SCOnlySoftCurrencyAmountLabel => Find<Text>("SCOnly/Coins/Amount");
    public LocalizationParamsLocalizable SCOnlyDiscountLabel => Find<LocalizationParamsLocalizable>("SCOnly/Discount/Text");
    public SceneObject SCBoosterGroup => FindObject("SCBooster");
    public Text SCBoosterOriginalPriceLabel => Find<Text>("SCBooster/OriginalPrice");
    public Text SCBoosterDiscountPriceLabel => Find<Text>("SCBooster/BuyButton/Label");
    public Text SCBoosterSoftCurrencyAmountLabel => Find<Text>("SCBooster/Coins/Amount");
    public LocalizationParamsLocalizable SCBoosterDiscountLabel => Find<LocalizationParamsLocalizable>("SCBooster/Discount/Text");
    public Transform SCBoosterAdditionalRewardsTransform => Transform.Find("SCBooster/Rewards");

    /// <summary>
    /// Stays empty in the coins-only arrangement, because that branch returns before a row is made.
    /// </summary>
    public List<BundleItemUI> Rows { get; private set; } = new();

    public override void PopulateLayout(ModularBundlePopupLayoutConfig config)
    {
        SetTitleAndDescription(config);
        // The booster map alone decides the arrangement, and a null map counts as no boosters. The
        // coin amount plays no part in the choice.
        bool boosters = config.RewardList != null && config.RewardList.Count > 0;
        if (!boosters)
        {
            // The inherited BuyButton property has to find the button inside the chosen group, and
            // SetBuyButtonListener reads it later. With the default path the listener would go to
            // a button at the root, or to none.
            buyButtonPath = "SCOnly/BuyButton";
            SCOnlyGroup?.SetActive(true);
            SetText(SCOnlyOriginalPriceLabel, config.OriginalPrice);
            SetText(SCOnlyDiscountPriceLabel, config.DiscountPrice);
            SetText(SCOnlySoftCurrencyAmountLabel, config.SoftCurrencyAmount);
            SetDiscount(SCOnlyDiscountLabel, config.DiscountAmount);
            return;
        }

        buyButtonPath = "SCBooster/BuyButton";
        // Groups are only switched on here, never off, so an instance is meant to be filled once;
        // a change of bundle gets a new layout from AddLayout.
        SCBoosterGroup?.SetActive(true);
        SetText(SCBoosterOriginalPriceLabel, config.OriginalPrice);
        SetText(SCBoosterDiscountPriceLabel, config.DiscountPrice);
        SetText(SCBoosterSoftCurrencyAmountLabel, config.SoftCurrencyAmount);
        SetDiscount(SCBoosterDiscountLabel, config.DiscountAmount);
        Rows = AddRewardRows(SCBoosterAdditionalRewardsTransform, config.RewardList);
    }
}

/// <summary>The generic layout: prices, coins and booster rows in one arrangement, without a coins-only variant.</summary>
public class ModularBundlePopupLayoutGeneric : ModularBundlePopupLayoutBase
{
    public Text OriginalPriceLabel => Find<Text>("OriginalPrice");
    public Text DiscountPriceLabel => Find<Text>("BuyButton/Label");
    public Text SoftCurrencyAmountLabel => Find<Text>("Coins/Amount");
    public LocalizationParamsLocalizable DiscountLabel => Find<LocalizationParamsLocalizable>("Discount/Text");
    public Transform AdditionalRewardsTransform => Transform.Find("Rewards");

    public List<BundleItemUI> Rows { get; private set; } = new();

    /// <summary>
    /// Leaves the inherited buyButtonPath alone, unlike the default layout, so the buy button of
    /// this template sits directly under its root.
    /// </summary>
    public override void PopulateLayout(ModularBundlePopupLayoutConfig config)
    {
        SetText(OriginalPriceLabel, config.OriginalPrice);
        SetText(DiscountPriceLabel, config.DiscountPrice);
        SetTitleAndDescription(config);
        SetDiscount(DiscountLabel, config.DiscountAmount);
        SetText(SoftCurrencyAmountLabel, config.SoftCurrencyAmount);
        // AddRewardRows reads Count and loops without a null check, so a null map is replaced by
        // an empty one, which leaves Rows empty.
        Rows = AddRewardRows(AdditionalRewardsTransform, config.RewardList ?? new Dictionary<string, int>());
    }
}

/// <summary>The layout templates by name (one per bundle id).</summary>
public class ModularBundleLayoutList
{
    /// <summary>
    /// Order matters: First returns the earliest registered entry, and when two entries share a
    /// name Layouts keeps the earlier one.
    /// </summary>
    public List<string> layoutList = new();

    /// <summary>
    /// Built on the first read of Layouts. Entries added to layoutList after that are not seen
    /// there, whereas First walks the list again on each read.
    /// </summary>
    private Dictionary<string, Template> layouts;

    public Dictionary<string, Template> Layouts
    {
        get
        {
            if (layouts != null) return layouts;
            layouts = new Dictionary<string, Template>(StringComparer.Ordinal);
            foreach (string path in layoutList ?? new List<string>())
            {
                // A null or unregistered path is logged and skipped, so one bad entry does not
                // cost the others.
                Template template = path != null && Templates.IsRegistered(path) ? Templates.Get(path) : null;
                if (template == null)
                {
                    QZDebug.LogError("Layout is null", source: nameof(ModularBundleLayoutList));
                    continue;
                }

                // A template is named by its path; the layout's name is its last part.
                string name = template.Name[(template.Name.LastIndexOf('/') + 1)..];
                // A template named "bundles/layouts/starter" is stored as "starter"; without a
                // slash LastIndexOf gives -1 and the whole name is kept. The key has to equal a
                // bundleID exactly, case included.
                if (!layouts.TryAdd(name, template)) QZDebug.LogError("Duplicated layout name", source: nameof(ModularBundleLayoutList));
            }

            return layouts;
        }
    }

    /// <summary>
    /// Fallback for a bundle whose id has no layout. Null when not one path is registered, and the
    /// popup then shows no layout.
    /// </summary>
    public Template First => (layoutList ?? new List<string>()).Select(p => p != null && Templates.IsRegistered(p) ? Templates.Get(p) : null).FirstOrDefault(t => t != null);
}

/// <summary>
/// The bundle offer popup ("modularBundlePopup"): its creation starts the offer the first time it is shown; it fills the
/// layout named like the bundle, counts down with the manager and lets the player try to buy once.
/// </summary>
public class ModularBundlePopupBase : PopupBase, IBundleOfferPopup
{
    public const string MODULAR_BUNDLE_FEEDBACK_POPUP_ID = "modularBundleFeedbackPopup";
    public const string FEEDBACK_NULL = "MapScreenFlowController: Modular Bundle Feedback is null!";

    public ModularBundleLayoutList bundleLayoutList = new();
    public ModularBundleConfig modularBundleConfig;

    /// <summary>
    /// Set by the first buy press and kept even if the purchase fails. It also stops
    /// onCloseWithoutBuying from running when the popup hides.
    /// </summary>
    private bool triedToBuy;
    /// <summary>
    /// Null until AddLayout has created one, and null again if that fails, so the timer reaches it
    /// through a conditional call.
    /// </summary>
    private ModularBundlePopupLayoutAbstract layout;
    private Action onPurchaseSuccess, onPurchaseFail, onCloseWithoutBuying;
    private ModularBundleManager manager;

    public ModularBundlePopupLayoutAbstract Layout => layout;

    public bool TriedToBuy => triedToBuy;

    /// <summary>
    /// The callbacks are read from the fields only when the popup hides or a purchase ends, so this
    /// may run after OnCreated. Each of them may be null.
    /// </summary>
    public void Setup(Action onPurchaseSuccess, Action onPurchaseFail, Action onCloseWithoutBuying)
    {
        this.onPurchaseSuccess = onPurchaseSuccess;
        this.onPurchaseFail = onPurchaseFail;
        this.onCloseWithoutBuying = onCloseWithoutBuying;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        manager = ModularBundleManager.instance;
        // The first showing starts the offer before its config and remaining time are read; a
        // later showing finds it already shown and does not start it again.
        if (!manager.AlreadyShowedActiveOffer()) manager.StartAndSaveCurrentOffer();
        modularBundleConfig = manager.GetActiveModularBundleConfig();
        OnHide += () =>
        {
            if (!triedToBuy) onCloseWithoutBuying?.Invoke();
        };
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Comes before UpdateTimer, because the countdown text is written into the layout created
        // here.
        AddLayout(modularBundleConfig);
        manager.OnBundleStop += CloseBundlePopup;
        // Shows the remaining time at once instead of waiting for the manager's next tick.
        UpdateTimer(manager.GetTimeSpanForCurrentOffer());
        manager.AddTickListener(UpdateTimer);
        manager.LogBundleOfferedEvent();
    }

    protected override void OnDestroyed()
    {
        // The manager can outlive the popup, and a handler left behind would call into a destroyed
        // object. If the manager is already gone there is nothing to unlink.
        if (manager != null && Alive(manager))
        {
            manager.OnBundleStop -= CloseBundlePopup;
            manager.RemoveTickListener(UpdateTimer);
        }

        base.OnDestroyed();
    }

    private void AddLayout(ModularBundleConfig bundle)
    {
        if (bundle == null) return;
        // A null bundleID is looked up as an empty key because Dictionary throws on null. An id
        // without a layout is logged and falls back to the first registered template, so the offer
        // can still be shown.
        if (!bundleLayoutList.Layouts.TryGetValue(bundle.bundleID ?? "", out Template template))
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, "Invalid layout name {0}", bundle.bundleID), source: nameof(ModularBundlePopupBase));
            template = bundleLayoutList.First;
        }

        if (template == null) return;
        Transform parent = Body?.Transform ?? Transform;
        SceneObject obj = QZInstanceManager.Instance.Instantiate(template, parent);
        layout = obj?.GetComponent<ModularBundlePopupLayoutAbstract>();
        if (layout == null) return;
        // Has to stay ahead of the listener calls, since filling the default layout changes which
        // buy button they reach.
        PopulateValues(bundle);
        layout.SetBuyButtonListener(BuyBundle);
        // Hiding leads to the handler added in OnCreated, which reports a close without buying
        // unless a purchase was tried.
        layout.SetCloseButtonListener(() => Hide(0f, true));
    }

    private void PopulateValues(ModularBundleConfig bundle)
    {
        // productIDRaw gives the price before the discount and productID the price to pay. A null
        // shop or product ends in an empty text instead of an exception.
        IShop shop = ModularBundleManager.Shop?.Invoke();
        var config = new ModularBundlePopupLayoutConfig
        {
            OriginalPrice = shop?.GetProduct(bundle.productIDRaw)?.IAPPrice ?? "",
            DiscountPrice = shop?.GetProduct(bundle.productID)?.IAPPrice ?? "",
            DiscountAmount = bundle.discountAmount.ToString(CultureInfo.InvariantCulture),
            SoftCurrencyAmount = bundle.GetTotalSCAmount().ToString(CultureInfo.InvariantCulture),
            RewardList = bundle.GetBoosterRewards(),
            TitleLocaleKey = bundle.titleLocaleKey,
            OfferDescriptionKey = bundle.offerDescriptionLocaleKey,
        };
        layout.PopulateLayout(config);
    }

    /// <summary>QA: shows another bundle in place of the layout already there.</summary>
    public void DebugForceBundle(ModularBundleConfig bundle)
    {
        if (bundle == null) return;
        modularBundleConfig = bundle;
        if (layout != null && Alive(layout) && layout.SceneObject != null) SceneObject.Destroy(layout.SceneObject);
        // Cleared before AddLayout, which can return early; otherwise timer ticks would go on
        // writing into the destroyed layout.
        layout = null;
        AddLayout(bundle);
    }

    /// <summary>Only the first use per popup counts.</summary>
    public void BuyBundle()
    {
        if (triedToBuy) return;
        // Set before the manager is called, so a second press during the purchase, or a result
        // that arrives within the call, already finds the attempt recorded.
        triedToBuy = true;
        ModularBundleConfig bundle = modularBundleConfig;
        // The manager decides which product is bought. The local bundle only tells the feedback
        // what to show, and stays the same if DebugForceBundle swaps the field before the result
        // arrives.
        manager.BuyCurrentOfferedProduct((_, succeeded) => OnPurchaseCompleted(succeeded, bundle));
    }

    private void OnPurchaseCompleted(bool succeeded, ModularBundleConfig bundle)
    {
        // Chosen now but run later: once the feedback hides, or straight away when no feedback
        // popup can be shown.
        Action outcome = succeeded ? onPurchaseSuccess : onPurchaseFail;
        ScreenManager screens = BundleScreens.Ensure();
        var feedback = screens?.ShowPopup(MODULAR_BUNDLE_FEEDBACK_POPUP_ID) as ModularBundleFeedbackPopup;
        if (feedback == null)
        {
            QZDebug.LogError(FEEDBACK_NULL, source: nameof(ModularBundlePopupBase));
            outcome?.Invoke();
            return;
        }

        feedback.SetFeedbackType(succeeded, bundle);
        feedback.OnHide += () =>
        {
            // The offer popup closes with its feedback; its outcome runs after.
            if (Alive(this) && IsShowing) Hide(0f, true);
            // triedToBuy is already true by now, so hiding the offer above does not run
            // onCloseWithoutBuying as well.
            outcome?.Invoke();
        };
    }

    private void CloseBundlePopup(bool bought)
    {
        // After a purchase the popup stays up, because hiding the feedback closes it; only an
        // offer that stops unbought is closed from here.
        if (!bought && Alive(this)) HidePopUp();
    }

    private void UpdateTimer(TimeSpan span)
    {
        // A span of zero or less leaves the last text standing; the closing comes from
        // OnBundleStop, not from the timer.
        if (span > TimeSpan.Zero) layout?.SetTimerValue(TimerFormater.FormatTimer(span, TimerFormater.DYNAMIC_DELIMITER, 3));
    }
}

/// <summary>The purchase feedback ("modularBundleFeedbackPopup"): success or failure with the bundle's rewards, greyed after a failure.</summary>
public class ModularBundleFeedbackPopup : PopupBase
{
    public const string SUCCESS_TITLE_LOCALE_KEY = "purchase_success_title";
    public const string SUCCESS_TEXT_LOCALE_KEY = "purchase_success_text";
    public const string UNSUCCESS_TITLE_LOCALE_KEY = "purchase_failure_title";
    public const string UNSUCCESS_TEXT_LOCALE_KEY = "purchase_failure_text";
    /// <summary>
    /// Start of the overflow message; SetFeedbackType appends the limit and the closing bracket.
    /// </summary>
    public const string OVERFLOW = "ModularBundlePopup: number of bonus items exceeded maximum (";

    public Color UnsuccessGrayColor = new Color(0.45f, 0.45f, 0.45f, 1f);

    /// <summary>
    /// Searches below Body, so a part is null while the popup has no body or the template lacks it,
    /// and SetFeedbackType allows for that.
    /// </summary>
    private T Find<T>(string path) where T : Behaviour => Body?.Transform.Find(path)?.SceneObject.GetComponent<T>();

    public TextLocalization TitleLocalize => Find<TextLocalization>("Title");
    public TextLocalization TextLocalize => Find<TextLocalization>("Message");
    public SceneObject SoftCurrencyItem => Body?.Transform.Find("Items/Coins")?.SceneObject;
    public Text SoftCurrencyValue => Find<Text>("Items/Coins/Amount");
    public SceneObject BonusItemsList => Body?.Transform.Find("Items/Bonus")?.SceneObject;
    public SceneObject PlusIcon => Body?.Transform.Find("Items/Plus")?.SceneObject;

    /// <summary>
    /// Collected anew on every read, in child order. Null means the list object is missing and an
    /// empty array means it holds no rows; SetFeedbackType logs the two cases apart.
    /// </summary>
    public BundleItemUI[] BonusItems
    {
        get
        {
            SceneObject list = BonusItemsList;
            if (list == null) return null;
            var rows = new List<BundleItemUI>();
            for (int i = 0; i < list.Transform.ChildCount; i++)
            {
                BundleItemUI row = list.Transform.GetChild(i).SceneObject.GetComponent<BundleItemUI>();
                if (row != null) rows.Add(row);
            }

            return rows.ToArray();
        }
    }

    public bool Succeeded { get; private set; }

    public void SetFeedbackType(bool succeeded, ModularBundleConfig bundle)
    {
        Succeeded = succeeded;
        TitleLocalize?.SetAndLocalizeKey(succeeded ? SUCCESS_TITLE_LOCALE_KEY : UNSUCCESS_TITLE_LOCALE_KEY);
        TextLocalize?.SetAndLocalizeKey(succeeded ? SUCCESS_TEXT_LOCALE_KEY : UNSUCCESS_TEXT_LOCALE_KEY);
        BundleItemList items = BundleItemList.Load();
        if (items == null) QZDebug.LogError("ModularBundlePopup: bundle item list is null!", source: nameof(ModularBundleFeedbackPopup));
        BundleItemUI[] bonus = BonusItems;
        if (bonus == null) QZDebug.LogError("ModularBundlePopup: bonus items are null!", source: nameof(ModularBundleFeedbackPopup));
        else if (bonus.Length == 0) QZDebug.LogError("ModularBundlePopup: bonus items count is zero!", source: nameof(ModularBundleFeedbackPopup));

        // Everything starts hidden and the loop switches on only what the bundle contains, so rows
        // left on by the template or by an earlier call do not show.
        foreach (BundleItemUI row in bonus ?? Array.Empty<BundleItemUI>()) row.SceneObject.SetActive(false);
        SoftCurrencyItem?.SetActive(false);
        int boosters = 0;
        bool overflowLogged = false;
        foreach ((string key, int amount) in bundle?.bundleRewards ?? new Dictionary<string, int>())
        {
            if (ModularBundleConstants.TryGetKind(key, out var kind) && kind == ModularBundleConstants.ModularBundleRewardTypes.Currency)
            {
                SoftCurrencyItem?.SetActive(true);
                // The single coin field gets the bundle's total and not this entry's amount, so
                // several currency entries write the same number. A key of unknown kind does not
                // come here and is handled as a booster below.
                if (SoftCurrencyValue != null) SoftCurrencyValue.Value = bundle.GetTotalSCAmount().ToString(CultureInfo.InvariantCulture);
                continue;
            }

            // Two limits apply, the constant and the number of rows in the template. With room for
            // three and five boosters, rows 0 to 2 are filled, the fourth booster logs the error
            // and the fifth logs nothing more.
            if (boosters < ModularBundleConstants.MAX_NUMBER_BUNDLE_BONUS_ITEMS && bonus != null && boosters < bonus.Length)
            {
                bonus[boosters].SceneObject.SetActive(true);
                bonus[boosters].SetLayout(items?.IconOf(key), string.Format(CultureInfo.InvariantCulture, "x{0}", amount));
            }
            else if (!overflowLogged)
            {
                overflowLogged = true;
                QZDebug.LogError(OVERFLOW + ModularBundleConstants.MAX_NUMBER_BUNDLE_BONUS_ITEMS + ")", source: nameof(ModularBundleFeedbackPopup));
            }

            // Boosters that did not fit are counted too, so the list stays visible whenever the
            // bundle has a booster at all.
            boosters++;
        }

        BonusItemsList?.SetActive(boosters > 0);
        // The plus sign stands between coins and boosters and needs both. It reads the active
        // state set in the loop, so it has to come after it.
        PlusIcon?.SetActive(boosters > 0 && (SoftCurrencyItem?.ActiveSelf ?? false));
        if (succeeded) return;
        // Goes one level above the bonus list, so the tint also reaches the coin item and the plus
        // icon, which are its siblings under Items.
        SceneObject parent = BonusItemsList?.Transform.Parent?.SceneObject;
        Image[] images = parent?.GetComponentsInChildren<Image>() ?? Array.Empty<Image>();
        if (images.Length == 0) QZDebug.LogError("ModularBundleFeedbackPopup: should have images for its rewards!", source: nameof(ModularBundleFeedbackPopup));
        foreach (Image image in images) image.Color = UnsuccessGrayColor;
    }

    public void CloseFeedback() => HidePopUp();
}

/// <summary>
/// The map HUD's bundle button ("ModularBundle"): the offer's theme picture and countdown, hidden when the offer
/// ends; a press reopens the offer through the map's screen flow, with the opening cue.
/// </summary>
public class ModularBundleButton : Behaviour
{
    /// <summary>
    /// Only Z has an effect: the tween's setter copies Z into LocalAngle, so the punch is a tilt
    /// and not a change of size.
    /// </summary>
    public System.Numerics.Vector3 punchScale = new(0f, 0f, 12f);
    public float duration = 0.6f;
    public int vibrato = 8;
    public float elasticity = 0.6f;
    /// <summary>
    /// Rest between two punches. With the defaults the sequence waits 0.6 + 2.4 = 3.0 and then
    /// punches for 0.6, which makes a cycle of 3.6.
    /// </summary>
    public float animationInterval = 2.4f;

    private ModularBundleConfig bundle;
    /// <summary>
    /// Created on the first start and then reused; StopAnimation only pauses and rewinds it, so the
    /// next offer can restart it.
    /// </summary>
    private Sequence attention;
    /// <summary>
    /// True from the first setup of a running offer until the stop event, so repeated SetupBundle
    /// calls do not restart the punch.
    /// </summary>
    private bool hasBundleStarted;
    private ModularBundleManager manager;

    public Text bundleTimer => Transform.Find("Timer/Value")?.SceneObject.GetComponent<Text>();
    public Image bundleImage => Transform.Find("Icon")?.SceneObject.GetComponent<Image>();

    public bool HasBundleStarted => hasBundleStarted;

    public ModularBundleConfig Bundle => bundle;

    public bool IsAnimating => attention != null && attention.IsPlaying;

    protected override void OnCreated()
    {
        manager = ModularBundleManager.instance;
        // The button listens from its creation to its destruction, not per offer, so SetupBundle
        // does not subscribe again.
        manager.AddTickListener(UpdateTimer);
        manager.OnBundleStop += StopTimerUpdate;
        Button button = GetComponent<Button>();
        // Instance is read at the press, so a press does nothing while there is no map flow.
        if (button != null) button.OnClick += () => Lumaris.Town.MapScreenFlowController.Instance?.ShowModularBundle(true);
    }

    protected override void OnDestroyed()
    {
        StopAnimation();
        if (manager != null && Alive(manager))
        {
            manager.RemoveTickListener(UpdateTimer);
            manager.OnBundleStop -= StopTimerUpdate;
        }
    }

    public void SetupBundle(ModularBundleConfig config)
    {
        bundle = config;
        // A missing list, id or theme is logged and leaves the current picture; the timer and
        // animation steps below run in either case.
        BundleThemesList themes = BundleThemesList.Load();
        if (themes == null) QZDebug.LogError("ModularBundlePopup: bundle theme list is null!", source: nameof(ModularBundleButton));
        else if (config?.bundleID != null && themes.themes.TryGetValue(config.bundleID, out BundleThemeConfig theme))
        {
            if (bundleImage != null) bundleImage.Sprite = theme.buttonIcon;
        }
        else QZDebug.LogError("ModularBundlePopup: bundle theme is null!", source: nameof(ModularBundleButton));

        // Uses the manager fetched in OnCreated, so the button has to be created before it is set
        // up.
        UpdateTimer(manager.GetTimeSpanForCurrentOffer());
        if (!hasBundleStarted && manager.HasBundleOffer())
        {
            hasBundleStarted = true;
            StartAnimation();
        }
    }

    public void UpdateTimer(TimeSpan span)
    {
        if (span <= TimeSpan.Zero)
        {
            Hide();
            return;
        }

        if (bundleTimer != null) bundleTimer.Value = TimerFormater.FormatTimer(span, TimerFormater.DYNAMIC_DELIMITER, 3);
    }

    private void Hide()
    {
        StopAnimation();
        // Whether the element stays is the map HUD's unlock rule (an offer held and shown).
        if (HUDController.Exists) HUDController.instance.ForceUpdateHUD(null);
    }

    private void StopTimerUpdate(bool bought)
    {
        // Lets the next offer's SetupBundle start the animation again. Bought or not makes no
        // difference here, unlike in the popup.
        hasBundleStarted = false;
        Hide();
    }

    private void StartAnimation()
    {
        if (attention == null)
        {
            attention = Tweens.Sequence();
            attention.AppendInterval(duration + animationInterval);
            attention.Append(Tweens.Punch(() => new System.Numerics.Vector3(0f, 0f, Transform.LocalAngle), v => Transform.LocalAngle = v.Z, punchScale, duration, vibrato, elasticity));
            attention.SetLoops(-1);
            // Runs on real time, so slowed or paused game time does not hold up the punch.
            attention.SetUnscaled();
            attention.SetAutoKill(false);
            attention.SetTarget(SceneObject);
        }

        attention.Restart();
    }

    private void StopAnimation()
    {
        if (attention == null || !attention.IsActive) return;
        attention.Pause();
        // Puts the angle back to where the punch began; a pause alone could leave the button
        // tilted in mid-swing.
        attention.Rewind();
    }
}
