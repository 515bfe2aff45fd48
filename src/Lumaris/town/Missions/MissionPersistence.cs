using System.Globalization;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Town;

/// <summary>Read-only access to the saved story progress of the current day.</summary>
public interface IMissionPersistence
{
    List<int> GetCompletedMissions();

    List<MissionStatus> GetActiveMissions();
}

/// <summary>
/// Reads the saved day progress from the player profile: completed mission ids as "1,2" and active missions as
/// "12=1/3,15=-1" (id, completed steps, total steps; "id=-1" while the tablet row was never shown).
/// </summary>
public class MissionPersistence : IMissionPersistence
{
    public const string NOT_FORMATTED = "MissionPersistence: Mission info not properly formmated! {0}";
    public const string NO_ACTIVE = "MissionPersistence: No current active missions!";
    private const string NOT_SHOWN = "-1";

    /// <summary>The saved completed ids in order; a piece that is not a decimal integer ends the read with a FormatException.</summary>
    public List<int> GetCompletedMissions() => ParseIdList(PlayerStatus.GetCompletedMissions());

    public List<MissionStatus> GetActiveMissions() => ParseActiveMissions(PlayerStatus.GetActiveMissions());

    /// <summary>Decimal ids joined by ","; the empty text is the empty list.</summary>
    public static List<int> ParseIdList(string text)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(text))
        {
            return result;
        }

        foreach (string piece in text.Split(','))
        {
            result.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture));
        }

        return result;
    }

    public static List<MissionStatus> ParseActiveMissions(string text)
    {
        var result = new List<MissionStatus>();
        if (string.IsNullOrEmpty(text))
        {
            return result;
        }

        string[] pieces = text.Split(',');
        if (pieces.Length == 0)
        {
            QZDebug.LogError(NO_ACTIVE, source: nameof(MissionPersistence));
        }

        foreach (string piece in pieces)
        {
            if (TryParseMissionStatus(piece, out MissionStatus status))
            {
                result.Add(status);
            }
        }

        return result;
    }

    /// <summary>
    /// Parses "id=completed/total". Anything else (a missing "=" or "/", a piece that is not an integer) logs the
    /// formatting error and reads as no progress.
    /// </summary>
    public static bool TryParseMissionStatus(string text, out MissionStatus status)
    {
        status = default;
        string[] idAndSteps = (text ?? "").Split('=');
        if (idAndSteps.Length >= 2)
        {
            string[] steps = idAndSteps[1].Split('/');
            if (steps.Length == 1 && steps[0] == NOT_SHOWN
                && int.TryParse(idAndSteps[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int unseenId))
            {
                // A mission whose tablet row was never shown is saved as "id=-1".
                status = new MissionStatus(unseenId, 0, 0, -1, null);
                return true;
            }

            if (steps.Length >= 2
                && int.TryParse(idAndSteps[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && int.TryParse(steps[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int completed)
                && int.TryParse(steps[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int total))
            {
                status = new MissionStatus(id, 0, completed, total, null);
                return true;
            }
        }

        QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, NOT_FORMATTED, text), source: nameof(MissionPersistence));
        return false;
    }

    /// <summary>The saved form of the active list.</summary>
    public static string FormatActiveMissions(IEnumerable<MissionStatus> statuses) => string.Join(",", statuses.Select(Format));

    /// <summary>"id=completed/total", or "id=-1" for a mission not yet shown with nothing paid.</summary>
    private static string Format(MissionStatus s)
    {
        string id = s.id.ToString(CultureInfo.InvariantCulture) + "=";
        if (s.totalSteps == -1 && s.completedSteps == 0)
        {
            return id + NOT_SHOWN;
        }

        return id + s.completedSteps.ToString(CultureInfo.InvariantCulture) + "/" + s.totalSteps.ToString(CultureInfo.InvariantCulture);
    }

    public static string FormatIdList(IEnumerable<int> ids) => string.Join(",", ids.Select(i => i.ToString(CultureInfo.InvariantCulture)));
}
