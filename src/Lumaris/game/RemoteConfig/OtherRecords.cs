namespace Lumaris.Game;

// Records with one key, the record class's own simple name.

public class CustomizationRemoteConfig : GenericRemoteConfig<CustomizationRemoteConfig>
{
    public int CustomizationPrice;
    public int ThresholdToShowMapTutorial;
    public string IsMapTutorialActive;
    public string TutorialBuildingTarget;
}

public class LocalNotificationsRemoteConfig : GenericRemoteConfig<LocalNotificationsRemoteConfig>
{
    public int dayScheduleHour;
    public List<double> daysOutTriggers;
}

/// <summary>The stage index at which each level tutorial runs.</summary>
public class Match3TutorialRemoteConfig : GenericRemoteConfig<Match3TutorialRemoteConfig>
{
    public int match3Basic;
    public int specialPiecesLine;
    public int specialPiecesCross;
    public int drink;
    public int popsicle;
    public int seaHorse;
    public int coconut;
    public int bubble;
    public int twig;
    public int pearl;
    public int teleport;
    public int popsicleLine;
    public int rainbow;
    public int jam;
    public int jamline;
    public int box;
    public int rope;
    public string isSpotlightEnabled;
}

public class MissionRemoteConfig : GenericRemoteConfig<MissionRemoteConfig>
{
    public Dictionary<string, List<int>> missionValues;
}

public class MoreMovesSpecialOfferRemoteConfig : GenericRemoteConfig<MoreMovesSpecialOfferRemoteConfig>
{
    public double numberOfTries;
    public double discountPercentage;
}

public class NarrativesRemoteConfig : GenericRemoteConfig<NarrativesRemoteConfig>
{
    public string SkipIntro;
}

public class PreGameTutorialRemoteConfig : GenericRemoteConfig<PreGameTutorialRemoteConfig>
{
    public string EnableTutorial;
}

/// <summary>The special-event content packages to download at start-up (read directly by key).</summary>
public class DLCRemoteConfig
{
    public const string KEY = "DLCRemoteConfig";

    public List<string> parallelEvents;

    /// <summary>The record under its key, or null when it is absent or unreadable (the reader logs why).</summary>
    public static DLCRemoteConfig Read() => GameRemoteConfig.Deserialize<DLCRemoteConfig>(GameRemoteConfig.GetValue(KEY), nameof(DLCRemoteConfig));
}

/// <summary>Text flags of the records: true when the text is not empty and its lower-case form contains "true".</summary>
public static class RemoteFlags
{
    public static bool ToBool(string text) => !string.IsNullOrEmpty(text) && text.ToLowerInvariant().Contains("true");
}
