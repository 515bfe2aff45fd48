/*
 * Keeps each event's progress in the preferences, with a cache in front, and remembers which event
 * is current. Nearly all field setters pass through Change, which fetches the record, alters it
 * and writes it back to both places. Overloads without an id use the current event; with none set
 * the id is empty, setters do nothing and getters return defaults. A registered reset only sets a
 * flag, and CheckResetParallelProgression acts on it later, for instance when the player enters
 * the event.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.LiveOps;

/// <summary>The player's progress in one special event; kept as one JSON record per event.</summary>
public sealed class ParallelProgressionEventData
{
    public string ID;
    public int TotalStages;
    /// <summary>
    /// Stages count from 1, and the getters return the same 1 for an event without a record.
    /// </summary>
    public int CurrentStage = 1;
    public int FurthestStage = 1;
    /// <summary>
    /// Stored with the record, so a level left by closing the game is still noticed at the next
    /// check.
    /// </summary>
    public bool ShouldReset;
    public bool PlayerAccessed;
    public bool PlayerWon;
    public int RepeatedTimes;
    /// <summary>
    /// Set when the event is closed; the record itself stays, so results can still be read.
    /// </summary>
    public bool IsEventOver;
    public bool WonLastStage;
}

/// <summary>
/// The special events' progress records in the typed preferences ("&lt;id&gt;ParallelProgressionEventData") and the
/// id of the event the player is in ("ParallelProgressionCurrentEvent"). Records written are kept in a cache for
/// the process; setters of an event without a record change nothing.
/// </summary>
public static class ParallelProgressionPersistence
{
    public const string EVENT_DATA_KEY_FORMAT = "{0}ParallelProgressionEventData";
    public const string CURRENT_EVENT_KEY = "ParallelProgressionCurrentEvent";

    /// <summary>
    /// Null before Init and after an engine reset. It holds the very object that was written, so
    /// changing a fetched record in place alters the cache but not the preferences until it is set
    /// again.
    /// </summary>
    private static Dictionary<string, ParallelProgressionEventData> eventDataCache;
    private static bool initialized;

    static ParallelProgressionPersistence()
    {
        // Subscribed once, before the class is first used. Dropping the cache makes the next read
        // go to the preferences instead of returning records from before the reset.
        EngineHost.AfterReset += () =>
        {
            eventDataCache = null;
            initialized = false;
        };
    }

    public static void Init()
    {
        // Keeps a repeated call from throwing away the filled cache.
        if (initialized) return;
        // Ids are compared by exact characters, so "Sea" and "sea" are two events.
        eventDataCache = new Dictionary<string, ParallelProgressionEventData>(StringComparer.Ordinal);
        initialized = true;
    }

    /// <summary>
    /// For the id "sea" this gives "seaParallelProgressionEventData".
    /// </summary>
    public static string Key(string eventId) => string.Format(EVENT_DATA_KEY_FORMAT, eventId);

    public static ParallelProgressionEventData GetParallelProgressionData(string eventId)
    {
        if (string.IsNullOrEmpty(eventId)) return null;
        // The cache wins over the preferences, so a value written straight to the preferences goes
        // unseen while a cached record exists.
        if (eventDataCache != null && eventDataCache.TryGetValue(eventId, out ParallelProgressionEventData cached)) return cached;
        // A record read here is not cached; only SetParallelProgressionData puts it there.
        return QZPlayerPrefs.HasKey(Key(eventId)) ? QZPlayerPrefs.Get<ParallelProgressionEventData>(Key(eventId), null) : null;
    }

    public static ParallelProgressionEventData GetCurrentParallelProgressionData() => GetParallelProgressionData(GetCurrentEventId());

    public static void SetParallelProgressionData(string eventId, ParallelProgressionEventData record)
    {
        if (string.IsNullOrEmpty(eventId) || record == null) return;
        QZPlayerPrefs.Set(Key(eventId), record);
        // Creates the cache if nobody has called Init yet, as the next line needs it.
        Init();
        eventDataCache[eventId] = record;
    }

    public static void ClearParallelProgressionData(string eventId)
    {
        if (string.IsNullOrEmpty(eventId)) return;
        // Both places must be cleared, or the cached record would outlive the deleted one.
        eventDataCache?.Remove(eventId);
        QZPlayerPrefs.DeleteValue(Key(eventId));
    }

    /// <summary>QA: the current event's record goes.</summary>
    public static void ClearEventData() => ClearParallelProgressionData(GetCurrentEventId());

    /// <summary>QA: the current event's record, every registered event's record and the current event id go.</summary>
    public static void ClearAllAvailableEventsData()
    {
        // Goes first because it needs the current id, which the last step deletes.
        ClearEventData();
        foreach (ParallelProgressionEventManager manager in SpecialEventsManager.Instance.GetParallelEventManagers())
        {
            // A manager without a config passes null, which the clearing method ignores.
            ClearParallelProgressionData(manager.eventConfig?.id);
        }

        QZPlayerPrefs.DeleteValue(CURRENT_EVENT_KEY);
    }

    // ---- the current event ----

    public static string GetCurrentEventId() =>
        QZPlayerPrefs.HasKey(CURRENT_EVENT_KEY) ? QZPlayerPrefs.Get(CURRENT_EVENT_KEY, "") ?? "" : "";

    /// <summary>
    /// Null is stored as an empty string, which readers treat as being in no event.
    /// </summary>
    public static void SetCurrentEvent(string eventId) => QZPlayerPrefs.Set(CURRENT_EVENT_KEY, eventId ?? "");

    /// <summary>The player is in an event and that event is the active one.</summary>
    public static bool IsCurrentEventActive()
    {
        string id = GetCurrentEventId();
        return id.Length > 0 && SpecialEventsManager.Instance.IsEventActive<ParallelProgressionEvent>(id);
    }

    /// <summary>A fresh record for the event, replacing any.</summary>
    public static void SetEventStarted(string eventId, int totalStages) =>
        SetParallelProgressionData(eventId, new ParallelProgressionEventData { ID = eventId, TotalStages = totalStages });

    /// <summary>
    /// False without a current event; otherwise it asks for that event's record.
    /// </summary>
    public static bool GetEventStarted()
    {
        string id = GetCurrentEventId();
        return id.Length > 0 && GetEventStarted(id);
    }

    /// <summary>
    /// The existence of a record is the only test, so an event marked over still counts as started.
    /// </summary>
    public static bool GetEventStarted(string eventId) => GetParallelProgressionData(eventId) != null;

    /// <summary>The current event's record is marked over and the current event id goes.</summary>
    public static void EndCurrentEvent()
    {
        // Read before the key is deleted, since afterwards there would be no id to find the record
        // by.
        string id = GetCurrentEventId();
        // Without a record this does nothing, and the current id is still removed.
        Change(id, r => r.IsEventOver = true);
        QZPlayerPrefs.DeleteValue(CURRENT_EVENT_KEY);
    }

    // ---- reset after a lost or abandoned level ----

    public static void RegisterParallelProgressionReset() => RegisterParallelProgressionReset(GetCurrentEventId());

    /// <summary>
    /// Marks the event only; the stage stays where it is until the check runs.
    /// </summary>
    public static void RegisterParallelProgressionReset(string eventId) => Change(eventId, r => r.ShouldReset = true);

    public static void UnregisterParallelProgressionReset() => UnregisterParallelProgressionReset(GetCurrentEventId());

    /// <summary>
    /// Withdraws the mark, so the next check leaves the stage alone.
    /// </summary>
    public static void UnregisterParallelProgressionReset(string eventId) => Change(eventId, r => r.ShouldReset = false);

    public static void CheckResetParallelProgression() => CheckResetParallelProgression(GetCurrentEventId());

    /// <summary>A level started and never won: back to stage 1, the reset and the last-win flags cleared.</summary>
    public static void CheckResetParallelProgression(string eventId)
    {
        ParallelProgressionEventData record = GetParallelProgressionData(eventId);
        if (record == null || !record.ShouldReset) return;
        // While the player is in this event's progression the stage change goes through
        // PlayerStatus; for another event or context only the stored record is changed.
        if (eventId == GetCurrentEventId() && GameContextController.instance.progressionContext == Lumaris.Match3.GameContext.EVENT_PARALLEL_PROGRESSION)
        {
            PlayerStatus.UpdateCurrentStage(1);
        }
        else
        {
            UpdateCurrentStage(1, eventId);
        }

        // Fetched again because the stage update may have stored a different object; writing back
        // the earlier one could bring the old stage back. Through the else branch, stage 4 with
        // both flags set ends as stage 1 with both cleared, and FurthestStage is untouched.
        record = GetParallelProgressionData(eventId);
        record.ShouldReset = false;
        record.WonLastStage = false;
        SetParallelProgressionData(eventId, record);
    }

    // ---- fields ----

    public static void UpdateCurrentStage(int stage) => UpdateCurrentStage(stage, GetCurrentEventId());

    /// <summary>
    /// Stores the number as given, without a check against TotalStages, and does not move
    /// FurthestStage.
    /// </summary>
    public static void UpdateCurrentStage(int stage, string eventId) => Change(eventId, r => r.CurrentStage = stage);

    /// <summary>The stage of the current event; 1 when there is no record.</summary>
    public static int GetCurrentStage() => GetCurrentStage(GetCurrentEventId());

    /// <summary>
    /// A result of 1 may mean a fresh record or none; GetEventStarted tells the two apart.
    /// </summary>
    public static int GetCurrentStage(string eventId) => GetParallelProgressionData(eventId)?.CurrentStage ?? 1;

    public static void SetFurthestStage(int stage) => SetFurthestStage(stage, GetCurrentEventId());

    /// <summary>
    /// Does not compare with the old value, so a smaller number lowers it; callers that want a
    /// maximum must compare first.
    /// </summary>
    public static void SetFurthestStage(int stage, string eventId) => Change(eventId, r => r.FurthestStage = stage);

    public static int GetFurthestStage(string eventId) => GetParallelProgressionData(eventId)?.FurthestStage ?? 1;

    public static void SetPlayerAccessedEvent() => SetPlayerAccessedEvent(GetCurrentEventId());

    /// <summary>
    /// There is no setter back to false; a fresh record from SetEventStarted clears it.
    /// </summary>
    public static void SetPlayerAccessedEvent(string eventId) => Change(eventId, r => r.PlayerAccessed = true);

    public static bool GetPlayerAccessedEvent() => GetPlayerAccessedEvent(GetCurrentEventId());

    public static bool GetPlayerAccessedEvent(string eventId) => GetParallelProgressionData(eventId)?.PlayerAccessed ?? false;

    public static void SetPlayerWon(bool flag) => SetPlayerWon(flag, GetCurrentEventId());

    public static void SetPlayerWon(bool flag, string eventId) => Change(eventId, r => r.PlayerWon = flag);

    public static bool GetPlayerWon() => GetPlayerWon(GetCurrentEventId());

    public static bool GetPlayerWon(string eventId) => GetParallelProgressionData(eventId)?.PlayerWon ?? false;

    public static void SetIsEventOver(bool flag) => SetIsEventOver(flag, GetCurrentEventId());

    /// <summary>
    /// Changes the flag alone, while EndCurrentEvent also removes the current event id.
    /// </summary>
    public static void SetIsEventOver(bool flag, string eventId) => Change(eventId, r => r.IsEventOver = flag);

    public static bool GetIsEventOver() => GetIsEventOver(GetCurrentEventId());

    public static bool GetIsEventOver(string eventId) => GetParallelProgressionData(eventId)?.IsEventOver ?? false;

    public static void SetWonLastStage(bool flag) => SetWonLastStage(flag, GetCurrentEventId());

    /// <summary>
    /// The reset check clears this flag too, so a win from before a reset does not linger.
    /// </summary>
    public static void SetWonLastStage(bool flag, string eventId) => Change(eventId, r => r.WonLastStage = flag);

    public static bool GetWonLastStage() => GetWonLastStage(GetCurrentEventId());

    public static bool GetWonLastStage(string eventId) => GetParallelProgressionData(eventId)?.WonLastStage ?? false;

    /// <summary>
    /// The callback runs at once on the fetched record and only if there is one, so no setter
    /// creates a record by accident; SetEventStarted is what makes them.
    /// </summary>
    private static void Change(string eventId, Action<ParallelProgressionEventData> change)
    {
        ParallelProgressionEventData record = GetParallelProgressionData(eventId);
        if (record == null) return;
        change(record);
        // Writes the whole record, not just the changed field, and leaves it cached for later
        // reads.
        SetParallelProgressionData(eventId, record);
    }
}
