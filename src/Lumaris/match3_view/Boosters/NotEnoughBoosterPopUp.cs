using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Presentation;
using BoosterRemoteConfig = Lumaris.Game.BoosterRemoteConfig;

namespace Lumaris.Match3View;

/// <summary>Buys a booster the player has none of for coins; with too few coins, the shop and then back.</summary>
public class NotEnoughBoosterPopUp : PopupBase
{
    public enum BoosterType { INGAME = 0, PREGAME = 1 }

    public const string DESCRIPTION_LOCALE_TEMPLATE = "Not_Enough_{0}_{1}_Description_Localekey";
    public const string PRICE_REMOTE_KEY_TEMPLATE = "{0}_{1}_PRICE";

    public event Action OnAcceptEventHandler;
    public event Action OnDeclineEventHandler;

    public int boosterPrice;
    public string boosterTransactionSource = "";
    public BoosterType _boosterType;
    public Action RestorePopupAction;
    public object icon;
    public string DescriptionKey { get; private set; } = "";
    public Action<Action> OpenShop = LevelShop.Open;

    /// <summary>Price field and wallet source of each pre-game booster.</summary>
    public static (int price, string source) PreGamePrice(BoosterRemoteConfig r, BoosterInfo.PreGameBoosters booster) => booster switch
    {
        BoosterInfo.PreGameBoosters.MORE_MOVES => (r?.pregameMoreMovesPrice ?? 0, "kBuyPregameMoreMoves"),
        BoosterInfo.PreGameBoosters.LINE_AREA => (r?.pregameLineAreaPrice ?? 0, "kBuyPregameLineArea"),
        BoosterInfo.PreGameBoosters.RAINBOW => (r?.pregameRainbowPrice ?? 0, "kBuyPregameRainbow"),
        BoosterInfo.PreGameBoosters.DOUBLE_LINE => (r?.preGameBoosterDoubleLinePrice ?? 0, "kBuyPregameDoubleLine"),
        BoosterInfo.PreGameBoosters.DOUBLE_AREA => (r?.preGameBoosterDoubleAreaPrice ?? 0, "kBuyPregameDoubleArea"),
        BoosterInfo.PreGameBoosters.RAINBOW_AREA => (r?.pregameRainbowAreaPrice ?? 0, "kBuyPregameRainbowArea"),
        _ => (0, ""),
    };

    /// <summary>Price field and wallet source of each in-game booster.</summary>
    public static (int price, string source) InGamePrice(BoosterRemoteConfig r, BoosterInfo.InGameBoosters booster) => booster switch
    {
        BoosterInfo.InGameBoosters.RAINBOW => (r?.ingameRainbowPrice ?? 0, "kBuyIngameRainbow"),
        BoosterInfo.InGameBoosters.POPSICLE_LINE => (r?.ingamePopsicleLinePrice ?? 0, "kBuyIngamePopsicleLine"),
        BoosterInfo.InGameBoosters.POPSICLE => (r?.ingamePopsiclePrice ?? 0, "kBuyIngamePopsicle"),
        _ => (0, ""),
    };

    /// <summary>A pre-game booster; the shop detour reopens the pre-level or the retry popup.</summary>
    public void SetUpPopup(BoosterInfo.PreGameBoosters booster, object iconSprite, PreGameContext context, Action restore)
    {
        RestorePopupAction = restore;
        (boosterPrice, boosterTransactionSource) = PreGamePrice(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig(), booster);
        SetProperties(BoosterType.PREGAME, booster.ToString(), iconSprite);
    }

    /// <summary>An in-game booster; the shop detour reopens this popup for the same booster.</summary>
    public void SetUpPopup(BoosterInfo.InGameBoosters booster, object iconSprite, Action restore)
    {
        RestorePopupAction = restore;
        (boosterPrice, boosterTransactionSource) = InGamePrice(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig(), booster);
        SetProperties(BoosterType.INGAME, booster.ToString(), iconSprite);
    }

    /// <summary>The description key of one booster: "Not_Enough_{type}_{booster}_Description_Localekey".</summary>
    public static string DescriptionKeyFor(BoosterType type, string boosterName) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, DESCRIPTION_LOCALE_TEMPLATE, type, boosterName);

    /// <summary>The description key of every booster the popup sells (each booster with a price), pre-game then in-game.</summary>
    public static IEnumerable<string> DescriptionKeys =>
        Enum.GetValues<BoosterInfo.PreGameBoosters>().Where(b => PreGamePrice(null, b).source.Length > 0)
            .Select(b => DescriptionKeyFor(BoosterType.PREGAME, b.ToString()))
            .Concat(Enum.GetValues<BoosterInfo.InGameBoosters>().Where(b => InGamePrice(null, b).source.Length > 0)
                .Select(b => DescriptionKeyFor(BoosterType.INGAME, b.ToString())));

    private void SetProperties(BoosterType type, string boosterName, object iconSprite)
    {
        _boosterType = type;
        DescriptionKey = DescriptionKeyFor(type, boosterName);
        Utils.DebugLog("localizing with key", DescriptionKey);
        ShowDescription();
        icon = iconSprite;
        ShowIconAndPrice();
    }

    /// <summary>
    /// The booster's picture above its description and the price with its coin below it, where the template has them;
    /// without a picture its place stays empty rather than showing a blank box.
    /// </summary>
    private void ShowIconAndPrice()
    {
        var picture = Body?.Transform.Find("Icon")?.SceneObject;
        var image = picture?.GetComponent<Lumaris.Engine.UI.Image>();
        if (image != null)
        {
            image.Sprite = icon as Sprite;
            picture.SetActive(image.Sprite != null);
        }

        var amount = Body?.Transform.Find("Price/Amount")?.SceneObject.GetComponent<Lumaris.Engine.UI.Text>();
        if (amount != null) amount.Value = boosterPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The description text takes the booster's own description (and follows a change of language).</summary>
    private void ShowDescription()
    {
        SceneObject description = Body?.Transform.Find("Description")?.SceneObject;
        var text = description?.GetComponent<Lumaris.Engine.UI.Text>();
        if (text == null) return;
        var localize = description.GetComponent<TextLocalization>();
        if (localize != null) localize.SetAndLocalizeKey(DescriptionKey);
        else text.Value = LocalizationSystem.Get(DescriptionKey, text.Value);
    }

    public static string BuildRemoteKey(string boosterType, string boosterName) =>
        Utils.SnakeToCamelCase(string.Format(PRICE_REMOTE_KEY_TEMPLATE, boosterType, boosterName));

    public void OnAccept()
    {
        int coins = PlayerStatus.GetCurrentSC();
        Utils.DebugLog("NotEnoughBoosterPopUp: coins", coins, "price", boosterPrice);
        if (coins >= boosterPrice)
        {
            PlayerStatus.DecrementSC(boosterPrice, boosterTransactionSource);
            if (_boosterType == BoosterType.INGAME) Match3Statistics.Instance.GameLevelFinishedEvent.softCurrencySpent += boosterPrice;
            OnAcceptEventHandler?.Invoke();
        }
        else
        {
            LevelShop.SendNoCurrency(coins, boosterPrice - coins, "kProductBoost");
            Action restore = RestorePopupAction;
            OnHide += () => OpenShop?.Invoke(restore);
        }

        HidePopUp();
    }

    public void OnDecline()
    {
        OnDeclineEventHandler?.Invoke();
        HidePopUp();
    }
}
