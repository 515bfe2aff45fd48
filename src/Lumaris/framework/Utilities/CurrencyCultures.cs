using System.Globalization;

namespace Lumaris.Framework;

/// <summary>Cultures used to format prices.</summary>
public static class CurrencyCultures
{
    public static readonly CultureInfo UnitedKingdom = CultureInfo.GetCultureInfo("en-GB");
    public static readonly CultureInfo UnitedStates = CultureInfo.GetCultureInfo("en-US");
    public static CultureInfo defaultCulture = UnitedStates;

    /// <summary>The price in the default culture's currency format (en-US: 1234 gives $1,234.00).</summary>
    public static string GetPriceString(int price) => price.ToString("C2", defaultCulture);
}
