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

    private void SetProperties(BoosterType type, string boosterName, object iconSprite)
    {
        _boosterType = type;
        DescriptionKey = string.Format(DESCRIPTION_LOCALE_TEMPLATE, type, boosterName);
        Utils.DebugLog("localizing with key", DescriptionKey);
        icon = iconSprite;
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
