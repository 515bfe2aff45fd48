/*
 * Builds the daily reward's popup, flower and progression cell in code, and runs the map HUD
 * button that leads to them. Ensure hands the builder methods to the template registry and the
 * popup's configuration to the screen manager, so it has to run before the popup can be shown by
 * its id. Each builder receives an empty root object and fills it with children and components.
 * The HUD button does not call Ensure; it takes its state from the daily reward manager at start
 * and, on a tap, asks the map's screen flow to show the popup.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The daily reward's templates, made in code: the popup, its flower and cell. Registered with the screen manager
/// the first time they are needed.
/// </summary>
public static class DailyRewardScreens
{
    public const string POPUP_ID = "dailyRewardPopup";
    public const string POPUP_TEMPLATE = MetaScreens.TemplateRoot + POPUP_ID;
    public const string FLOWER_TEMPLATE = MetaScreens.TemplateRoot + "DailyRewardFlower";
    public const string CELL_TEMPLATE = MetaScreens.TemplateRoot + "DailyRewardCell";
    /// <summary>The town map HUD's element the daily reward fills (see <see cref="MapDailyRewardButtonSlot"/>).</summary>
    public const string HUD_ELEMENT_ID = Lumaris.Town.CityBuildingHUDController.DAILY_REWARD_BUTTON_ELEMENT_ID;
    public const string ART = "Daily/";
    public const float FLOWER_SPACING = 290f;
    public const float FLOWER_ROW_GAP = 330f;
    public const float CELL_SPACING = 168f;

    /// <summary>
    /// Design size of the popup body. Vertical offsets in BuildPopup are measured from the body's
    /// centre with up positive, so the top edge is at 660 and the bottom edge at -660.
    /// </summary>
    private const float W = 960f;
    private const float H = 1320f;

    /// <summary>
    /// Remembers which screen manager has already been served, so a newly created manager gets its
    /// registration again while repeated calls for the same one do nothing.
    /// </summary>
    private static readonly OncePerOwner<ScreenManager> registered = new();

    /// <summary>
    /// Returns the screen manager with the daily reward known to it. Cheap to call repeatedly:
    /// after the first call for a manager it leaves at the guard.
    /// </summary>
    public static ScreenManager Ensure()
    {
        ScreenManager manager = MetaScreens.Ensure();
        if (!registered.First(manager)) return manager;
        // The methods themselves are registered, not finished objects, so localized texts and art
        // are looked up when a builder runs rather than here.
        Templates.Register(POPUP_TEMPLATE, BuildPopup);
        Templates.Register(FLOWER_TEMPLATE, BuildFlower);
        Templates.Register(CELL_TEMPLATE, BuildCell);
        var config = new ScreenConfig
        {
            id = POPUP_ID,
            template = POPUP_TEMPLATE,
            priority = 18,
            stackable = true,
            canvasLayer = Lumaris.Presentation.CanvasLayer.POPUP,
            hudState = new List<string> { "TopBar" },
        };
        // The manager may already hold this configuration even when the guard lets the call
        // through; checking first avoids adding it twice.
        if (!manager.HasConfig(config)) manager.AddConfig(config);
        return manager;
    }

    private static string T(string key, string fallback) => LocalizationSystem.Get(key, fallback);

    /// <summary>
    /// Prefixes the daily reward's art folder: "cell" becomes "Daily/cell". Names from RewardArt
    /// must not pass through here, since they already carry the prefix where they need it.
    /// </summary>
    internal static Sprite DailyArt(string name) => MetaUi.Art(ART + name);

    private static void BuildPopup(SceneObject root)
    {
        // Has to come first: it supplies the body that the content hangs on and the fit object
        // that is looked up by name below.
        SceneObject body = PopupFit.Frame(root, W, H);
        UiStyle.StyleFrame(body.GetComponent<Image>());
        // The title stands on the ribbon across the paper's top edge, as on every popup; the fit keeps room for it.
        root.Transform.Find(PopupFit.FIT_NAME).SceneObject.GetComponent<PopupFit>().bodySize = new Vector2(W, H + 2f * MetaUi.RibbonFitMargin);
        var popup = root.AddComponent<DailyRewardsPopup>();
        PopupFit.Configure(popup);
        MetaUi.RibbonTitle(body, "Title", T("daily_reward_title", "Daily reward"), W, H);
        // Worked offsets for H = 1320: the description is centred at 660 - 200 = 460, the
        // progression row at 290 and the pick hint at 135, going down towards the flowers at -230.
        MetaUi.Label(body, "Description", T("daily_reward_desc", "Come back every day to pick a flower!"), 40f, MetaUi.Ink, W - 140f, 110f, 0f, H / 2f - 200f);
        MetaUi.Centered(body, "Progression", W - 80f, 200f, 0f, H / 2f - 370f);
        MetaUi.Label(body, "PickHint", T("daily_reward_pick", "Pick a flower!"), 44f, MetaUi.Blue, W - 140f, 80f, 0f, H / 2f - 525f);
        MetaUi.Centered(body, "Flowers", W - 60f, 700f, 0f, -230f);
        // Centred at -510 and 260 high, so it reaches from -640 up to -380 and covers the lower
        // part of the flower area. It is therefore built hidden, to be shown only when a claim
        // fails.
        SceneObject failed = MetaUi.Centered(body, "ClaimFailed", W - 100f, 260f, 0f, -H / 2f + 150f);
        MetaUi.Panel(failed, new Color(1f, 1f, 1f, 0.92f));
        MetaUi.Label(failed, "Message", T(DailyRewardsPopup.CLAIM_FAILED_KEY, "The reward could not be collected. Try again later."), 40f, MetaUi.Red, W - 140f, 120f, 0f, 55f);
        Button ok = MetaUi.Button(failed, "OkButton", T("general_ok", "OK"), MetaUi.Green, 300f, 100f, 0f, -70f);
        ok.SceneObject.AddComponent<PopupCloseButton>();
        failed.SetActive(false);
    }

    private static void BuildCell(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(150f, 180f);
        MetaUi.Panel(root, Color.White, DailyArt("cell"));
        root.AddComponent<UiAnimationTrack>();
        root.AddComponent<DailyProgressionCell>();
        // Created without text because the component added next holds the localization key; the
        // day differs per cell and cannot be fixed in the template.
        Text day = MetaUi.Label(root, "Day", "", 34f, MetaUi.Ink, 146f, 54f, 0f, -56f);
        var label = day.SceneObject.AddComponent<LocalizationParamsLocalizable>();
        label.key = "daily_reward_day";
        SceneObject icon = MetaUi.Centered(root, "FlowerIcon", 80f, 80f, 0f, 22f);
        MetaUi.Panel(icon, Color.White, DailyArt("flower_golden")).RaycastTarget = false;
        // A cell starts without its flower; the icon has to be switched on for the days that
        // should show it.
        icon.SetActive(false);
    }

    private static void BuildFlower(SceneObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(250f, 300f);
        root.AddComponent<FadeGroup>();
        // A clear hit area; the glow sits behind the flower and the prize in front of it.
        MetaUi.Panel(root, new Color(1f, 1f, 1f, 0f));
        SceneObject glow = MetaUi.Centered(root, "Glow", 300f, 300f, 0f, 20f);
        // The glow is 300 wide on a 250 wide root. If it took raycasts, taps beside the flower
        // would count, and the same setting keeps the face and prize from catching them.
        MetaUi.Panel(glow, new Color(1f, 1f, 1f, 0.9f), DailyArt("glow")).RaycastTarget = false;
        glow.SetActive(false);
        SceneObject faceObject = MetaUi.Stretch(root, "Face");
        Image face = MetaUi.Panel(faceObject, Color.White, DailyArt("flower_pink"));
        face.RaycastTarget = false;
        var button = root.AddComponent<Button>();
        // The button reacts on the visible flower, since the graphic on the root itself is fully
        // transparent.
        button.TargetGraphic = face;
        root.AddComponent<UiAnimationTrack>();
        var entry = root.AddComponent<DailyRewardEntry>();
        entry.pinkSprite = DailyArt("flower_pink");
        entry.goldenSprite = DailyArt("flower_golden");
        entry.pinkOpenSprite = DailyArt("flower_pink_open");
        entry.goldenOpenSprite = DailyArt("flower_golden_open");
        // Gives the flower one entry per row of RewardArt. A new reward type needs a row there, or
        // the flower has neither a picture nor a HUD destination for it.
        foreach ((RewardType type, string art, HudDestination destination) in RewardArt)
        {
            entry.rewardAnimationInfo.Add(new RewardAnimationInfo { rewardType = type, sprite = ArtOf(art), animationDestination = destination });
        }

        SceneObject prize = MetaUi.Centered(root, "Prize", 236f, 150f, 0f, 26f);
        MetaUi.Panel(prize, new Color(1f, 1f, 1f, 0.92f), DailyArt("cell")).RaycastTarget = false;
        prize.AddComponent<DailyRewardPrize>();
        PrizeSlot(prize, "Prize1", 0f);
        PrizeSlot(prize, "Prize2", 62f);
        MetaUi.Label(prize, "Plus", "+", 44f, MetaUi.Ink, 36f, 60f, 0f, 14f);
    }

    /// <summary>
    /// Builds one prize position: an icon without a sprite, as the picture depends on the pack, and
    /// two amount labels in the same place that differ in name and colour. Both labels start hidden
    /// so they never overlap; whoever fills the slot enables the fitting one.
    /// </summary>
    private static void PrizeSlot(SceneObject prize, string name, float x)
    {
        SceneObject slot = MetaUi.Centered(prize, name, 116f, 150f, x, 0f);
        SceneObject icon = MetaUi.Centered(slot, "Icon", 88f, 88f, 0f, 18f);
        MetaUi.Panel(icon, Color.White).RaycastTarget = false;
        Text amount = MetaUi.Label(slot, "Amount", "", 34f, MetaUi.Ink, 116f, 44f, 0f, -48f);
        amount.SceneObject.SetActive(false);
        Text coins = MetaUi.Label(slot, "CoinAmount", "", 34f, new Color(0.55f, 0.38f, 0.02f, 1f), 116f, 44f, 0f, -48f);
        coins.SceneObject.SetActive(false);
    }

    /// <summary>The picture and HUD destination of every reward type a pack can hold.</summary>
    public static readonly (RewardType type, string art, HudDestination destination)[] RewardArt =
    {
        (RewardType.COIN_SMALL, "icon_coin", HudDestination.ShopButton),
        (RewardType.COIN_MEDIUM, "icon_coin", HudDestination.ShopButton),
        (RewardType.COIN_BIG, "icon_coin", HudDestination.ShopButton),
        (RewardType.LIFE, "heart_big", HudDestination.LivesButton),
        (RewardType.INFINITE_LIVES_TIME, ART + "infinite_lives", HudDestination.LivesButton),
        (RewardType.PREGAME_MORE_MOVES, "booster_more_moves", HudDestination.TopBar),
        (RewardType.PREGAME_STRIPES_AND_BOMB, "booster_line_area", HudDestination.TopBar),
        (RewardType.PREGAME_RAINBOW, "booster_rainbow", HudDestination.TopBar),
        (RewardType.INGAME_RAINBOW, ART + "ingame_rainbow", HudDestination.TopBar),
        (RewardType.INGAME_POPSICLE, ART + "ingame_popsicle", HudDestination.TopBar),
        (RewardType.INGAME_STRIPED_POPSICLE, ART + "ingame_popsicle_line", HudDestination.TopBar),
        (RewardType.PREGAME_DOUBLE_LINE, "booster_double_line", HudDestination.TopBar),
        (RewardType.PREGAME_DOUBLE_AREA, "booster_double_area", HudDestination.TopBar),
        (RewardType.PREGAME_RAINBOW_AREA, "booster_rainbow_area", HudDestination.TopBar),
    };

    /// <summary>
    /// Takes the full art name, unlike DailyArt, because RewardArt mixes shared icons such as
    /// "icon_coin" with names that already begin with ART.
    /// </summary>
    private static Sprite ArtOf(string name) => MetaUi.Art(name);
}

/// <summary>
/// The map HUD's daily reward button: a tap opens the popup through the map's screen flow, plays its cue and records
/// the pointer, which it carries until then, as seen.
/// </summary>
public class DailyRewardHUDButton : Behaviour
{
    public const string TUTORIAL_ARROW = "TutorialArrow";

    public string tutorialArrowPath = TUTORIAL_ARROW;

    /// <summary>
    /// Looked up afresh on each access and null when no child matches the path, which is why
    /// callers use the null-conditional operator.
    /// </summary>
    public SceneObject tutorialArrow => Transform.Find(tutorialArrowPath)?.SceneObject;

    /// <summary>
    /// Source of the manager, replaceable from outside. The default creates and initialises the
    /// process-wide manager on first use.
    /// </summary>
    public static Func<DailyRewardManager> Manager { get; set; } = () => DailyRewardManager.instance;

    protected override void OnStart()
    {
        // Fetched once and captured by the click handler, so replacing Manager later does not
        // affect a button that has already started.
        DailyRewardManager manager = Manager();
        // Checked only at start. A disabled feature hides the whole button and returns before a
        // click handler is attached.
        if (manager.IsDailyRewardDisabled())
        {
            tutorialArrow?.SetActive(false);
            SceneObject.SetActive(false);
            return;
        }

        // The stored flag is 0 until the first tap and 1 afterwards, so the pointer shows only to
        // players who have not yet used the button.
        tutorialArrow?.SetActive(manager.GetTutorialSeen() == 0);
        Button button = GetComponent<Button>();
        if (button != null) button.OnClick += () => Tap(manager);
    }

    private void Tap(DailyRewardManager manager)
    {
        LiveOpsSound.Play(QZAudioTriggers.SFX_INTERFACE_DAILYREWARDS_BUTTON);
        // Without a map flow instance no popup opens, but the steps below still run and the
        // pointer counts as seen.
        Lumaris.Town.MapScreenFlowController.Instance?.ShowDailyReward();
        // Hidden directly because the stored flag is read only in OnStart; saving it below keeps
        // the pointer away the next time the button starts.
        tutorialArrow?.SetActive(false);
        manager.SetTutorialSeen();
    }
}
