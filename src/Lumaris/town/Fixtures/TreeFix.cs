using System.Globalization;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Town;

/// <summary>
/// Renumbers missions in the saved progress lists after the story's mission ids moved. Each table maps a range of
/// old ids onto a range that does not overlap it, so running a renumbering again changes nothing more.
/// </summary>
public static class TreeFix
{
    public const string PREFIX = "----->>>>";
    public const string NO_ACTIVE_MISSIONS = "[QZFixture:] Treefix: No active missions. First time game opnened";
    public const string UNREADABLE_ENTRY = "[QZFixture:] Treefix: unreadable active mission entry kept as it is: {0}";

    /// <summary>Missions 19 to 45 become 73 to 99.</summary>
    public static void Apply100101Fixture() => Apply(id => id >= 19 && id <= 45 ? id + 54 : id);

    /// <summary>Missions 250 to 267 become 269 to 286.</summary>
    public static void Apply110111Fixture() => Apply(id => id >= 250 && id <= 267 ? id + 19 : id);

    /// <summary>Renumbers the active entries ("id=progress") and the completed ids with the table.</summary>
    public static void Apply(Func<int, int> table)
    {
        PlayerStatus.SetActiveMissions(RenumberActive(PlayerStatus.GetActiveMissions(), table));
        string completed = PlayerStatus.GetCompletedMissions();
        QZDebug.Log(PREFIX + completed, source: nameof(TreeFix));
        PlayerStatus.SetCompletedMissions(RenumberCompleted(completed, table));
    }

    /// <summary>
    /// Each entry's id goes through the table; the progress after "=" stays. An entry whose id cannot be read is
    /// kept as it is (and logged) and the entries after it are still renumbered; empty entries are dropped.
    /// </summary>
    public static string RenumberActive(string active, Func<int, int> table)
    {
        active ??= "";
        QZDebug.Log(PREFIX + active, source: nameof(TreeFix));
        var entries = new List<string>();
        foreach (string entry in active.Split(','))
        {
            if (entry.Length == 0)
            {
                continue;
            }

            int separator = entry.IndexOf('=');
            string idText = separator < 0 ? entry : entry[..separator];
            if (!int.TryParse(idText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
            {
                QZDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, UNREADABLE_ENTRY, entry), source: nameof(TreeFix));
                entries.Add(entry);
                continue;
            }

            entries.Add(table(id).ToString(CultureInfo.InvariantCulture) + (separator < 0 ? "" : entry[separator..]));
        }

        if (entries.Count == 0)
        {
            QZDebug.Log(NO_ACTIVE_MISSIONS, source: nameof(TreeFix));
        }

        string result = string.Join(",", entries);
        QZDebug.Log(PREFIX + result, source: nameof(TreeFix));
        return result;
    }

    /// <summary>Every readable id goes through the table, a list of one id too; an unreadable piece stays as it is.</summary>
    public static string RenumberCompleted(string completed, Func<int, int> table)
    {
        if (string.IsNullOrEmpty(completed))
        {
            return completed ?? "";
        }

        return string.Join(",", completed.Split(',').Select(piece =>
            int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                ? table(id).ToString(CultureInfo.InvariantCulture)
                : piece));
    }
}
