using System.Globalization;
using System.Text.RegularExpressions;
using Lumaris.Framework;

namespace Lumaris.Presentation;

/// <summary>Countdown texts of timed features.</summary>
public static class TimerFormater
{
    public const string DYNAMIC_DELIMITER = "dynamicDelimiter";
    public const char TWO_DOTS_TEXT = ':';
    public const string DAY_SYMBOL_LOCALE_KEY = "time_label_day";
    public const string HOUR_SYMBOL_LOCALE_KEY = "time_label_hour";
    public const string MINUTE_SYMBOL_LOCALE_KEY = "time_label_minute";
    public const string SECONDS_SYMBOL_LOCALE_KEY = "time_label_seconds";
    public const string TIME_UNIT_FORMAT = "{0}{1}{2}";
    public const string WHITE_SPACE = " ";

    /// <summary>
    /// The text of a time span. "dynamicDelimiter": the two largest units from the largest non-zero one,
    /// each with its translated label ("1d 5h"). Any other format: "mm:ss" under an hour, and from an hour
    /// up the total hours and the minutes ("25:03"). A negative span is shown as zero.
    /// </summary>
    public static string FormatTimer(TimeSpan span, string formatType, int numberOfFields = 3)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        int days = span.Days, hours = span.Hours, minutes = span.Minutes, seconds = span.Seconds;
        if (string.Equals(formatType, DYNAMIC_DELIMITER, StringComparison.Ordinal))
        {
            if (days > 0) return FormatTime(days, DAY_SYMBOL_LOCALE_KEY, WHITE_SPACE) + FormatTime(hours, HOUR_SYMBOL_LOCALE_KEY, string.Empty);
            if (hours > 0) return FormatTime(hours, HOUR_SYMBOL_LOCALE_KEY, WHITE_SPACE) + FormatTime(minutes, MINUTE_SYMBOL_LOCALE_KEY, string.Empty);
            if (minutes > 0) return FormatTime(minutes, MINUTE_SYMBOL_LOCALE_KEY, WHITE_SPACE) + FormatTime(seconds, SECONDS_SYMBOL_LOCALE_KEY, string.Empty);
            if (seconds > 0) return FormatTime(seconds, SECONDS_SYMBOL_LOCALE_KEY, string.Empty);
            return string.Empty;
        }
        if (span.TotalHours < 1)
        {
            return minutes.ToString("D2", CultureInfo.InvariantCulture) + TWO_DOTS_TEXT + seconds.ToString("D2", CultureInfo.InvariantCulture);
        }
        int totalHours = (int)span.TotalHours;
        return totalHours.ToString("D2", CultureInfo.InvariantCulture) + TWO_DOTS_TEXT + minutes.ToString("D2", CultureInfo.InvariantCulture);
    }

    public static string FormatTime(int timeUnit, string locale, string appendChar)
    {
        if (timeUnit <= 0) return string.Empty;
        return string.Format(CultureInfo.InvariantCulture, TIME_UNIT_FORMAT, timeUnit, LocalizationSystem.Get(locale, string.Empty), appendChar);
    }
}

/// <summary>Number and flag texts.</summary>
public static class StringUtils
{
    private static NumberFormatInfo _defaultFormatInfo;

    private static NumberFormatInfo DefaultFormatInfo
    {
        get
        {
            if (_defaultFormatInfo == null)
            {
                var info = (NumberFormatInfo)CultureInfo.GetCultureInfo("en-US").NumberFormat.Clone();
                info.NumberGroupSeparator = ".";
                _defaultFormatInfo = info;
            }
            return _defaultFormatInfo;
        }
    }

    /// <summary>The amount grouped by thousands without decimals: 1234567 gives "1.234.567" with the default format.</summary>
    public static string GetFormattedIntString(int amount, NumberFormatInfo formatInfo = null) =>
        amount.ToString("N0", formatInfo ?? DefaultFormatInfo);

    /// <summary>True when the text contains "true" in any case.</summary>
    public static bool ToBool(string text) =>
        !string.IsNullOrEmpty(text) && text.ToLowerInvariant().Contains("true", StringComparison.Ordinal);
}

/// <summary>The order of a player's title and name by language.</summary>
public static class LocalizationUtils
{
    private static readonly string[] _knownAsianLanguages = { "Korean", "Chinese (Traditional)", "Chinese (Simplified)", "Japanese" };

    public static IReadOnlyList<string> KnownAsianLanguages => _knownAsianLanguages;

    public static string LocalizedConcatenatePronoun(string pronoun, string name)
    {
        string current = LocalizationSystem.CurrentLanguage?.language;
        if (current != null && Array.IndexOf(_knownAsianLanguages, current) >= 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}{1}", name, pronoun);
        }
        return string.Format(CultureInfo.InvariantCulture, "{0} {1}", pronoun, name);
    }
}

/// <summary>Plural keys and the packaged CSV table's language columns.</summary>
public static class QZLocalizationUtils
{
    public const string mainLocalizationPath = "AppConfig/i18n/Localization.csv";
    public const int mainHeaderSize = 1;
    public const int ignoreFirstColumns = 2;
    public const int localeColumnIndex = 0;
    public const int englishColumnIndex = 2;
    public const string SINGULAR_SUFFIX = "_singular";
    public const string PLURAL_SUFFIX = "_plural";

    private static string[,] _mainCsvFile;

    /// <summary>The key for an amount: the key itself for 0 or less, "_singular" for 1, "_plural" above.</summary>
    public static string GetLocaleKey(string localeKey, int amount)
    {
        if (amount <= 0) return localeKey;
        return amount == 1 ? localeKey + SINGULAR_SUFFIX : localeKey + PLURAL_SUFFIX;
    }

    /// <summary>The column of a language in the packaged CSV table, -1 when none matches.</summary>
    public static int GetLanguageIndex(string language)
    {
        _mainCsvFile ??= CSVReader.ReadCSV(mainLocalizationPath);
        int lastColumn = _mainCsvFile.GetUpperBound(0);
        if (language == null || _mainCsvFile.Length == 0) return -1;
        string wanted = language.ToLowerInvariant();
        for (int col = ignoreFirstColumns; col < lastColumn - 1; col++)
        {
            string header = _mainCsvFile[col, mainHeaderSize - 1];
            if (header != null && header.ToLowerInvariant() == wanted) return col;
        }
        return -1;
    }

    internal static void ResetCache() => _mainCsvFile = null;
}

/// <summary>Reads CSV text into a grid indexed [column, row].</summary>
public static class CSVReader
{
    private static readonly Regex CellPattern = new Regex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)", RegexOptions.ExplicitCapture, TimeSpan.FromSeconds(1));

    /// <summary>The grid of a packaged file; an empty grid (and an error logged) when it cannot be read.</summary>
    public static string[,] ReadCSV(string path)
    {
        string text;
        try
        {
            text = Utils.ReadTextFile(path, BaseFolder.PackagedAssets);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            QZDebug.LogError("CSVReader: cannot read " + path + ": " + e.Message);
            return new string[0, 0];
        }
        string[,] grid = SplitCsvGrid(text);
        Utils.DebugLog("size = " + grid.GetUpperBound(0) + "," + grid.GetUpperBound(1));
        return grid;
    }

    public static string[,] SplitCsvGrid(string csvText)
    {
        string[] lines = (csvText ?? string.Empty).Split('\n');
        int width = 0;
        var rows = new List<string[]>(lines.Length);
        foreach (string line in lines)
        {
            string[] cells = SplitCsvLine(line);
            rows.Add(cells);
            width = Math.Max(width, cells.Length);
        }
        var grid = new string[width + 1, lines.Length + 1];
        for (int y = 0; y < rows.Count; y++)
        {
            string[] row = rows[y];
            for (int x = 0; x < row.Length; x++) grid[x, y] = row[x].Replace("\"\"", "\"");
        }
        return grid;
    }

    public static string[] SplitCsvLine(string line)
    {
        var cells = new List<string>();
        try
        {
            foreach (Match m in CellPattern.Matches(line ?? string.Empty)) cells.Add(m.Groups["x"].Value);
        }
        catch (RegexMatchTimeoutException)
        {
            QZDebug.LogError("CSVReader: a line took too long to split");
        }
        return cells.ToArray();
    }
}

/// <summary>Font set-up by language (authoring record; the running game does not read it).</summary>
public sealed class FontsConfig
{
    public List<string> fonts = new List<string>();
    public string selectedLanguage;
    public List<string> atlasLanguages = new List<string>();
}
