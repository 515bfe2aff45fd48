namespace Lumaris.Services.Analytics;

/// <summary>The value type of one analytics parameter as the back-ends receive it.</summary>
public enum ParameterType
{
    STRING = 0,
    DOUBLE = 1,
}

/// <summary>
/// One event parameter: a key with a text or a number. Booleans travel as 1 and 0, a missing text
/// as the four letters "null".
/// </summary>
public readonly struct AnalyticsParameter
{
    public readonly ParameterType parameterType;
    public readonly string parameterKey;
    public readonly object parameterValue;

    public AnalyticsParameter(string key, string value)
    {
        parameterType = ParameterType.STRING;
        parameterKey = key;
        parameterValue = value ?? "null";
    }

    public AnalyticsParameter(string key, double value)
    {
        parameterType = ParameterType.DOUBLE;
        parameterKey = key;
        parameterValue = value;
    }

    public AnalyticsParameter(string key, bool value) : this(key, value ? 1.0 : 0.0)
    {
    }

    /// <summary>The parameter as the console line shows it: "key = value" (numbers in the invariant culture).</summary>
    public override string ToString() => parameterKey + " = " + (parameterValue is double d
        ? d.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : parameterValue?.ToString() ?? "null");
}
