using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Match3View;

/// <summary>The continue offer's step, price and legacy-economy discount.</summary>
public static class ContinueOfferPricing
{
    public const string ERR_INVALID_INDEX = "BoosterController: Invalid progression Index! {0}";

    /// <summary>The step shown: the continues bought in this attempt, capped at the last step.</summary>
    public static int StepIndex(int continuesBought, int steps) => Math.Max(0, Math.Min(continuesBought, steps - 1));

    /// <summary>The undiscounted price of a step; 5 and above share the last price.</summary>
    public static int GetBoosterPrice(BoosterRemoteConfig record, int progressionIndex)
    {
        if (record == null) return 0;
        if (progressionIndex >= 7)
        {
            QZDebug.LogError(string.Format(ERR_INVALID_INDEX, progressionIndex));
        }

        return progressionIndex switch
        {
            <= 0 => record.endGameBooster0Price,
            1 => record.endGameBooster1Price,
            2 => record.endGameBooster2Price,
            3 => record.endGameBooster3Price,
            4 => record.endGameBooster4Price,
            _ => record.endGameBooster5Price,
        };
    }

    /// <summary>The discounted offer: legacy economy and the stage started at least numberOfTries + 1 times.</summary>
    public static bool IsSpecialOffer(int legacyEconomy, int timesOnLevel, MoreMovesSpecialOfferRemoteConfig offer) =>
        offer != null && legacyEconomy == EconomyKeys.LEGACY_ACTIVE && timesOnLevel >= (int)offer.numberOfTries + 1;

    /// <summary>floor(p × base) in single precision.</summary>
    public static int DiscountedPrice(int basePrice, double discountPercentage)
    {
        float p = (float)discountPercentage;
        return (int)MathF.Floor(p * basePrice);
    }
}

/// <summary>The double-reward advert's switch and its extra coins.</summary>
public static class DoubleReward
{
    /// <summary>
    /// Whether the win popup offers the advert: the hard-level switch and percentage on a hard level, else the normal
    /// ones; the percentage must parse (invariant culture) above 0.
    /// </summary>
    public static bool IsEnabled(AdsRemoteConfig record, bool isHardLevel)
    {
        if (record == null) return false;
        string percentage;
        if (isHardLevel)
        {
            if (!RemoteFlags.ToBool(record.EnableHardLevelIncreaseReward)) return false;
            percentage = record.HardLevelRewardBonusPercentage;
        }
        else
        {
            if (!RemoteFlags.ToBool(record.EnableEngGameDoubleRewardAds)) return false;
            percentage = record.RewardBonusPercentage;
        }

        return TryParse(percentage, out float value) && value > 0;
    }

    /// <summary>
    /// The extra coins for a watched advert: round-half-even of percentage × coins; the hard-level percentage when
    /// enabled and present. The percentage text is read with the invariant culture, whatever the device's format.
    /// </summary>
    public static int CountIncreasedBonusCoins(AdsRemoteConfig record, bool isHardLevel, int initialBonus)
    {
        if (record == null) return 0;
        string percentage = isHardLevel && RemoteFlags.ToBool(record.EnableHardLevelIncreaseReward) && record.HardLevelRewardBonusPercentage != null
            ? record.HardLevelRewardBonusPercentage
            : record.RewardBonusPercentage;
        if (!TryParse(percentage, out float value))
        {
            if (percentage != null) QZDebug.LogWarning("DoubleReward: unreadable bonus percentage " + percentage);
            return 0;
        }

        return (int)MathF.Round(value * initialBonus, MidpointRounding.ToEven);
    }

    private static bool TryParse(string text, out float value)
    {
        value = 0;
        return text != null && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out value);
    }
}
