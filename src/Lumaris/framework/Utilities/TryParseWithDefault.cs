/*
 * Turns text into numbers without throwing: each method hands its text to the type's own TryParse
 * with one of three shared styles and returns the caller's default when that fails. Null, empty,
 * malformed and, for the integer types and decimal, out-of-range text all end in the default, so a
 * caller cannot tell a failure from text that equals it.
 */
using System.Globalization;

namespace Lumaris.Framework;

/// <summary>Number parsing in the current culture that falls back to a default instead of failing.</summary>
public static class TryParseWithDefault
{
    private const NumberStyles IntegerStyle = NumberStyles.Integer;
    /// <summary>
    /// Accepts exponents and group separators without checking group sizes: under en-US "1,5" gives
    /// 15, not 1.5.
    /// </summary>
    private const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;
    /// <summary>
    /// Unlike FloatStyle it takes no exponent, so "1e3" gives the default.
    /// </summary>
    private const NumberStyles DecimalStyle = NumberStyles.Number;

    /// <summary>
    /// Read on every call, so the same text can parse differently after the thread's culture
    /// changes.
    /// </summary>
    private static CultureInfo Culture => CultureInfo.CurrentCulture;

    public static short ToInt16(string value, short defaultValue) =>
        short.TryParse(value, IntegerStyle, Culture, out var result) ? result : defaultValue;

    public static int ToInt32(string value, int defaultValue) =>
        int.TryParse(value, IntegerStyle, Culture, out var result) ? result : defaultValue;

    public static long ToInt64(string value, long defaultValue) =>
        long.TryParse(value, IntegerStyle, Culture, out var result) ? result : defaultValue;

    public static ushort ToUInt16(string value, ushort defaultValue) =>
        ushort.TryParse(value, IntegerStyle, Culture, out var result) ? result : defaultValue;

    public static uint ToUInt32(string value, uint defaultValue) =>
        uint.TryParse(value, IntegerStyle, Culture, out var result) ? result : defaultValue;

    public static ulong ToUInt64(string value, ulong defaultValue) =>
        ulong.TryParse(value, IntegerStyle, Culture, out var result) ? result : defaultValue;

    /// <summary>
    /// Too large a magnitude is no failure here: "1e50" gives infinity, not the default.
    /// </summary>
    public static float ToSingle(string value, float defaultValue) =>
        float.TryParse(value, FloatStyle, Culture, out var result) ? result : defaultValue;

    public static double ToDouble(string value, double defaultValue) =>
        double.TryParse(value, FloatStyle, Culture, out var result) ? result : defaultValue;

    public static decimal ToDecimal(string value, decimal defaultValue) =>
        decimal.TryParse(value, DecimalStyle, Culture, out var result) ? result : defaultValue;

    public static byte ToByte(string value, byte defaultValue) =>
        byte.TryParse(value, IntegerStyle, Culture, out var result) ? result : defaultValue;

    public static sbyte ToSByte(string value, sbyte defaultValue) =>
        sbyte.TryParse(value, IntegerStyle, Culture, out var result) ? result : defaultValue;
}
