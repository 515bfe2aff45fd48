/*
 * Builds the object trees of the bundle offer in code and registers them as templates. Ensure is
 * the way in: it gets the screen manager, registers the reward row, the layouts, the popup and the
 * feedback card, then adds the configs of the two screens. The popup holds only the template names
 * of its layouts, so the names made in Ensure and in BuildPopup must agree. Amounts and prices
 * start as empty texts, and other code finds the objects by child name, which makes those names
 * part of the contract.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The bundle offers' templates, made in code: the offer popup with its layout list (one layout per bundle id), the
/// reward row and the purchase feedback.
/// </summary>
public static class BundleScreens
{
    public const string POPUP_TEMPLATE = MetaScreens.TemplateRoot + ModularBundleManager.MODULAR_BUNDLE_POPUP_ID;
    public const string FEEDBACK_TEMPLATE = MetaScreens.TemplateRoot + ModularBundlePopupBase.MODULAR_BUNDLE_FEEDBACK_POPUP_ID;
    public const string REWARD_ROW_TEMPLATE = MetaScreens.TemplateRoot + "BundleRewardRow";
    /// <summary>
    /// Followed by a bundle id, as in "BundleLayouts/coinsBundle" after the template root. Ensure
    /// registers under this name and BuildPopup lists it, so both must join it the same way.
    /// </summary>
    public const string LAYOUT_ROOT = MetaScreens.TemplateRoot + "BundleLayouts/";
    /// <summary>The town map HUD's element the active offer fills (see <see cref="MapBundleButtonSlot"/>).</summary>
    public const string HUD_ELEMENT_ID = Lumaris.Town.CityBuildingHUDController.MODULAR_BUNDLE_ELEMENT_ID;
    public const string ART = "Bundles/";
    /// <summary>
    /// A row from BuildRewardRow is 170 wide, so centres this far apart leave a gap of 20; four
    /// rows take 3 * 190 + 170 = 740 of the 820 wide "Rewards" box.
    /// </summary>
    public const float REWARD_ROW_SPACING = 190f;

    /// <summary>The layouts: the bundle id each is named after and whether it is the generic arrangement.</summary>
    public static readonly (string bundleId, bool generic, Color accent)[] Layouts =
    {
        ("starterBundle", false, new Color(0.24f, 0.55f, 0.85f, 1f)),
        ("coinsBundle", false, new Color(0.92f, 0.65f, 0.18f, 1f)),
        ("comebackBundle", true, new Color(0.6f, 0.32f, 0.78f, 1f)),
    };

    /// <summary>
    /// Size of the offer card. The builders place things from its centre: with H / 2 = 660 as the
    /// top edge, the title at H / 2 - 110 stands at 550.
    /// </summary>
    private const float W = 920f;
    private const float H = 1320f;

    private static readonly OncePerOwner<ScreenManager> registered = new();

    public static ScreenManager Ensure()
    {
        ScreenManager manager = MetaScreens.Ensure();
        // When First returns false, the templates and configs stay as they are, so Ensure can be
        // called again before any use.
        if (!registered.First(manager)) return manager;
        Templates.Register(REWARD_ROW_TEMPLATE, BuildRewardRow);
        foreach ((string id, bool generic, Color accent) in Layouts)
        {
            // The loop variables are new in each pass, so each registered builder keeps its own
            // id, arrangement and accent colour.
            Templates.Register(LAYOUT_ROOT + id, root => BuildLayout(root, id, generic, accent));
        }

        Templates.Register(POPUP_TEMPLATE, BuildPopup);
        Templates.Register(FEEDBACK_TEMPLATE, BuildFeedback);
        Add(manager, ModularBundleManager.MODULAR_BUNDLE_POPUP_ID, POPUP_TEMPLATE, 16);
        Add(manager, ModularBundlePopupBase.MODULAR_BUNDLE_FEEDBACK_POPUP_ID, FEEDBACK_TEMPLATE, 41);
        return manager;
    }

    private static void Add(ScreenManager manager, string id, string template, int priority)
    {
        // The two bundle screens differ only in id, template and priority; a change to the other
        // values here reaches both.
        var config = new ScreenConfig
        {
            id = id,
            template = template,
            priority = priority,
            stackable = true,
            canvasLayer = Lumaris.Presentation.CanvasLayer.POPUP,
            hudState = new List<string> { "TopBar" },
        };
        if (!manager.HasConfig(config)) manager.AddConfig(config);
    }

    private static string T(string key, string fallback) => LocalizationSystem.Get(key, fallback);

    internal static Sprite BundleArt(string name) => MetaUi.Art(ART + name);

    /// <summary>
    /// Looks the text up once for the first display and leaves the key on a TextLocalization
    /// component. That component is given the key only, not the fallback wording.
    /// </summary>
    private static Text Localized(SceneObject parent, string name, string key, string fallback, float size, Color colour, float w, float h, float x, float y)
    {
        Text text = MetaUi.Label(parent, name, T(key, fallback), size, colour, w, h, x, y);
        text.SceneObject.AddComponent<TextLocalization>().key = key;
        return text;
    }

    private static void Discount(SceneObject parent, float x, float y, Color accent)
    {
        SceneObject badge = MetaUi.Centered(parent, "Discount", 210f, 210f, x, y);
        MetaUi.Panel(badge, accent, BundleArt("badge")).RaycastTarget = false;
        Text text = MetaUi.Label(badge, "Text", T("bundle_discount", "{[discount]}% off"), 44f, Color.White, 180f, 130f);
        // Longer wordings ("50 % de descuento") shrink to stay on the badge.
        text.BestFit = true;
        text.MinFontSize = 24f;
        // The wording holds the placeholder {[discount]} instead of a number, so this text gets
        // the component for parameters and not the plain one that Localized adds. Its key must
        // stay the same as the one looked up above.
        var label = text.SceneObject.AddComponent<LocalizationParamsLocalizable>();
        label.key = "bundle_discount";
    }

    /// <summary>
    /// Here y is the centre of the row, and size is both its height and the side of the square
    /// icon.
    /// </summary>
    private static void Coins(SceneObject parent, float y, float size)
    {
        SceneObject coins = MetaUi.Centered(parent, "Coins", W - 200f, size, 0f, y);
        SceneObject icon = MetaUi.Centered(coins, "Icon", size, size, -150f, 0f);
        MetaUi.Panel(icon, Color.White, BundleArt("item_coins")).RaycastTarget = false;
        Text amount = MetaUi.Label(coins, "Amount", "", 80f, new Color(0.55f, 0.38f, 0.02f, 1f), 320f, size, 110f, 0f);
        // Left alignment keeps the number next to the icon instead of centred in its 320 wide box.
        // With size 160 the icon ends at -150 + 80 = -70 and the box starts at 110 - 160 = -50.
        amount.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Here y is the centre of the buy button. The old price stands 130 higher, which leaves 130 -
    /// 70 - 35 = 25 between the two boxes.
    /// </summary>
    private static void Prices(SceneObject parent, float y)
    {
        Text original = MetaUi.Label(parent, "OriginalPrice", "", 48f, MetaUi.Grey, 300f, 70f, 0f, y + 130f);
        // A child of the price text, so the line moves with it.
        SceneObject strike = MetaUi.Centered(original.SceneObject, "Strike", 200f, 6f);
        MetaUi.Panel(strike, MetaUi.Red).RaycastTarget = false;
        Button buy = MetaUi.Button(parent, "BuyButton", "", MetaUi.Green, 460f, 140f, 0f, y);
        // The caption is reached by child name, so MetaUi.Button must go on calling it "Label".
        buy.SceneObject.Transform.Find("Label").SceneObject.GetComponent<Text>().FontSize = 64f;
    }

    private static void BuildLayout(SceneObject root, string bundleId, bool generic, Color accent)
    {
        // Anchors in opposite corners with no extra size make the layout fill its parent, so
        // positions count from the parent's centre.
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        SceneObject banner = MetaUi.Centered(root, "Banner", W - 40f, 260f, 0f, H / 2f - 150f);
        // The bundle id selects the picture: "coinsBundle" asks for "Bundles/banner_coinsBundle".
        // A new entry in Layouts therefore needs art under its own id.
        MetaUi.Panel(banner, Color.White, BundleArt("banner_" + bundleId)).RaycastTarget = false;
        Localized(root, "Title", "bundle_title", "Special offer", 64f, Color.White, W - 260f, 100f, 0f, H / 2f - 110f);
        Localized(root, "Description", "bundle_desc", "A treasure chest full of goodies, only for a short time!", 38f, MetaUi.Ink, W - 120f, 110f, 0f, H / 2f - 340f);
        SceneObject timer = MetaUi.Centered(root, "Timer", 520f, 70f, 0f, H / 2f - 440f);
        MetaUi.Panel(timer, new Color(0.16f, 0.22f, 0.32f, 0.9f)).RaycastTarget = false;
        Text ends = Localized(timer, "Label", "bundle_ends_in", "Ends in", 34f, Color.White, 220f, 60f, -140f, 0f);
        // "Se termine dans" and the like shrink to one line beside the time.
        ends.Wrap = false;
        ends.BestFit = true;
        ends.MinFontSize = 20f;
        MetaUi.Label(timer, "Value", "", 36f, MetaUi.Gold, 300f, 60f, 100f, 0f);
        MetaUi.CloseButton(root, W, H);

        // The generic arrangement puts its parts straight on the root and leaves them active; the
        // other one below builds two groups to choose between.
        if (generic)
        {
            root.AddComponent<ModularBundlePopupLayoutGeneric>();
            Coins(root, 120f, 160f);
            MetaUi.Centered(root, "Rewards", W - 100f, 200f, 0f, -90f);
            Discount(root, W / 2f - 130f, 120f, accent);
            Prices(root, -H / 2f + 160f);
            return;
        }

        root.AddComponent<ModularBundlePopupLayoutDefault>();
        // This group shows a chest and coins, with no "Rewards" box; the second group has the box
        // in place of the chest.
        SceneObject scOnly = MetaUi.Stretch(root, "SCOnly");
        SceneObject chest = MetaUi.Centered(scOnly, "Chest", 320f, 320f, 0f, 60f);
        MetaUi.Panel(chest, Color.White, BundleArt("chest_" + bundleId)).RaycastTarget = false;
        Coins(scOnly, -170f, 140f);
        Discount(scOnly, W / 2f - 130f, 120f, accent);
        Prices(scOnly, -H / 2f + 160f);
        scOnly.SetActive(false);

        SceneObject scBooster = MetaUi.Stretch(root, "SCBooster");
        Coins(scBooster, 130f, 150f);
        MetaUi.Centered(scBooster, "Rewards", W - 100f, 200f, 0f, -80f);
        Discount(scBooster, W / 2f - 130f, 140f, accent);
        Prices(scBooster, -H / 2f + 160f);
        // Both groups start hidden, so one must be activated before coins, discount and price
        // appear. They repeat the names "Coins", "Discount", "OriginalPrice" and "BuyButton", so a
        // search has to start from the chosen group and not from the root.
        scBooster.SetActive(false);
    }

    private static void BuildPopup(SceneObject root)
    {
        PopupFit.Frame(root, W, H);
        var popup = root.AddComponent<ModularBundlePopupBase>();
        PopupFit.Configure(popup);
        popup.inSoundFX = "";
        // Only names are stored, in the order of Layouts; no layout is built into the popup here.
        foreach ((string id, _, _) in Layouts) popup.bundleLayoutList.layoutList.Add(LAYOUT_ROOT + id);
    }

    private static void BuildRewardRow(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(170f, 200f);
        MetaUi.Panel(root, new Color(1f, 1f, 1f, 0.75f)).RaycastTarget = false;
        SceneObject icon = MetaUi.Centered(root, "Icon", 120f, 120f, 0f, 22f);
        MetaUi.Panel(icon, Color.White).RaycastTarget = false;
        MetaUi.Label(root, "Amount", "", 40f, MetaUi.Ink, 160f, 56f, 0f, -70f);
        // Finds its parts through the default paths "Icon" and "Amount", so the two children above
        // must keep these names.
        root.AddComponent<BundleItemUI>();
    }

    private static void BuildFeedback(SceneObject root)
    {
        // This card is lower than the offer popup, so its top and bottom offsets use h and not H.
        const float h = 900f;
        SceneObject body = PopupFit.Frame(root, W, h);
        var popup = root.AddComponent<ModularBundleFeedbackPopup>();
        PopupFit.Configure(popup);
        Localized(body, "Title", ModularBundleFeedbackPopup.SUCCESS_TITLE_LOCALE_KEY, "Thank you!", 60f, MetaUi.Ink, W - 200f, 100f, 0f, h / 2f - 80f);
        Localized(body, "Message", ModularBundleFeedbackPopup.SUCCESS_TEXT_LOCALE_KEY, "Your purchase was successful.", 40f, MetaUi.Ink, W - 120f, 120f, 0f, h / 2f - 200f);
        SceneObject items = MetaUi.Centered(body, "Items", W - 60f, 240f, 0f, 0f);
        SceneObject coins = MetaUi.Centered(items, "Coins", 200f, 220f, -300f, 0f);
        SceneObject coinIcon = MetaUi.Centered(coins, "Icon", 130f, 130f, 0f, 25f);
        MetaUi.Panel(coinIcon, Color.White, BundleArt("item_coins")).RaycastTarget = false;
        MetaUi.Label(coins, "Amount", "", 40f, new Color(0.55f, 0.38f, 0.02f, 1f), 200f, 56f, 0f, -75f);
        MetaUi.Label(items, "Plus", "+", 60f, MetaUi.Ink, 60f, 80f, -180f, 0f);
        SceneObject bonus = MetaUi.Centered(items, "Bonus", 560f, 220f, 120f, 0f);
        for (int i = 0; i < ModularBundleConstants.MAX_NUMBER_BUNDLE_BONUS_ITEMS; i++)
        {
            // Centred for three rows: i = 0, 1, 2 gives -185, 0, 185, and the outer edges at 270
            // fit the box's half width of 280. A row with i = 3 would stand at 370, outside the
            // box.
            SceneObject row = MetaUi.Centered(bonus, "Bonus" + i, 170f, 200f, (i - 1) * 185f, 0f);
            SceneObject icon = MetaUi.Centered(row, "Icon", 120f, 120f, 0f, 22f);
            MetaUi.Panel(icon, Color.White).RaycastTarget = false;
            MetaUi.Label(row, "Amount", "", 40f, MetaUi.Ink, 160f, 56f, 0f, -70f);
            row.AddComponent<BundleItemUI>();
            // Rows start hidden, so a slot that is never activated shows no blank picture.
            row.SetActive(false);
        }

        Button ok = MetaUi.Button(body, "OkButton", T("general_ok", "OK"), MetaUi.Green, 320f, 110f, 0f, -h / 2f + 100f);
        // Closing is left to this component; no click handler is attached here.
        ok.SceneObject.AddComponent<PopupCloseButton>();
    }
}
