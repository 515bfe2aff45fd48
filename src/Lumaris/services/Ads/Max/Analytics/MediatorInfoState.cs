/*
 * Holds per-kind, per-placement show counters in memory and writes their lifetime part to the
 * object store after a recorded show. The constructor fills one dictionary entry for each of four
 * advert kinds from the stored records, then follows later session starts, which zero the session
 * counts. Queries read the dictionary through one shared counting routine. UpdateAdShowInfo is
 * where counts go up, and it ends by saving the full set again.
 */
using Lumaris.Framework;

namespace Lumaris.Services.Zephro.Mediators.Max.Analytics;

/// <summary>The stored form of one (advert kind, placement) pair.</summary>
public class MediatorInfoStateSerialized
{
    public string AdType;
    /// <summary>
    /// Load skips a record whose location is null, because this value becomes a dictionary key.
    /// </summary>
    public string AdLocation;
    public int AdsInLifetime;
    public List<DateTime> Timestamps = new List<DateTime>();
}

/// <summary>Counts of one placement.</summary>
public class MediatorInfoStateByLocation
{
    /// <summary>
    /// Not part of the stored form, so it begins at zero after a load and again at each session
    /// start.
    /// </summary>
    public int adsInSession;
    public int adsInLifetime;
    /// <summary>
    /// Created with capacity capCount, while adsInLifetime is a plain counter; the total therefore
    /// can't be derived from the number of times held here.
    /// </summary>
    public CircularBuffer<DateTime> LastSeenAdsLifetime;

    public MediatorInfoStateByLocation(int capCount)
    {
        LastSeenAdsLifetime = new CircularBuffer<DateTime>(capCount);
    }
}

/// <summary>Counts of one advert kind, by placement.</summary>
public class MediatorInfoStateByType
{
    public readonly Dictionary<string, MediatorInfoStateByLocation> InfoStateByLocation = new Dictionary<string, MediatorInfoStateByLocation>();
    /// <summary>
    /// Kept so that a placement first shown after loading gets the same buffer capacity as the
    /// loaded ones.
    /// </summary>
    public readonly int capCount;

    public MediatorInfoStateByType(int capCount)
    {
        this.capCount = capCount;
    }
}

/// <summary>
/// Counts shown adverts per kind and placement for the current play session and for the player's
/// lifetime, keeps the times of the last shows, and persists the lifetime part under
/// "_MediatorInfoState" in the framework's object store.
/// </summary>
public class MediatorInfoState
{
    /// <summary>
    /// Stored counts are found by this text alone; with another value, Load would start from empty
    /// counters.
    /// </summary>
    public const string STORE_KEY = "_MediatorInfoState";

    private readonly Dictionary<AdTypes, MediatorInfoStateByType> infoStateByType = new Dictionary<AdTypes, MediatorInfoStateByType>();
    private readonly ITimeService timeService;
    private readonly IQZObjectSerializer objectSerializer;

    /// <summary>
    /// Arguments are checked before anything is loaded or subscribed. The session handler is never
    /// detached, so the session service keeps this object reachable for as long as it lives itself.
    /// </summary>
    public MediatorInfoState(int timestampCountCap, ITimeService timeService, IQZObjectSerializer objectSerializer, ISession sessionManager)
    {
        sessionManager.ThrowIfNull("sessionManager");
        objectSerializer.ThrowIfNull("objectSerializer");
        timeService.ThrowIfNull("timeService");
        this.timeService = timeService;
        this.objectSerializer = objectSerializer;
        Load(timestampCountCap);
        StartSession();
        sessionManager.SessionStart += (_, _) => StartSession();
    }

    private void Load(int cap)
    {
        // A null result from the store becomes an empty list, which gives every kind an entry
        // without placements.
        var records = objectSerializer.LoadAndDeserialize<List<MediatorInfoStateSerialized>>(STORE_KEY) ?? new List<MediatorInfoStateSerialized>();
        // These four kinds become the dictionary's only keys. Queries and updates index it
        // directly, so another kind makes them throw KeyNotFoundException.
        foreach (AdTypes type in new[] { AdTypes.Interstitial, AdTypes.Rewarded, AdTypes.Banner, AdTypes.Native })
        {
            var byType = new MediatorInfoStateByType(cap);
            foreach (var record in records)
            {
                // Records are matched by the enum member's name. After a member is renamed, its
                // old records match nothing, and the next Save leaves them out.
                if (record == null || record.AdType != type.ToString() || record.AdLocation == null) continue;
                var location = new MediatorInfoStateByLocation(cap) { adsInLifetime = record.AdsInLifetime };
                if (record.Timestamps != null)
                {
                    foreach (var t in record.Timestamps) location.LastSeenAdsLifetime.Add(t);
                }
                // Assignment, not addition: if two records name the same kind and placement, with
                // 3 and then 5 shows, the result is 5.
                byType.InfoStateByLocation[record.AdLocation] = location;
            }
            infoStateByType[type] = byType;
        }
    }

    private void StartSession()
    {
        foreach (var byType in infoStateByType.Values)
        {
            foreach (var location in byType.InfoStateByLocation.Values) location.adsInSession = 0;
        }
    }

    public int GetAdsCountInSession(AdTypes adType, string location = null) => Count(adType, location, l => l.adsInSession);

    public int GetAdsCountInLifetime(AdTypes adType, string location = null) => Count(adType, location, l => l.adsInLifetime);

    /// <summary>
    /// A null location adds up the kind's placements; an unknown one counts as 0. With A at 2 and B
    /// at 3, null gives 5, "A" gives 2 and "C" gives 0.
    /// </summary>
    private int Count(AdTypes adType, string location, Func<MediatorInfoStateByLocation, int> read)
    {
        var byType = infoStateByType[adType];
        if (location != null) return byType.InfoStateByLocation.TryGetValue(location, out var entry) ? read(entry) : 0;
        int sum = 0;
        foreach (var entry in byType.InfoStateByLocation.Values) sum += read(entry);
        return sum;
    }

    /// <summary>The show times kept for a placement, oldest first.</summary>
    public IReadOnlyList<DateTime> GetTimestamps(AdTypes adType, string location) =>
        infoStateByType[adType].InfoStateByLocation.TryGetValue(location, out var entry)
            ? entry.LastSeenAdsLifetime.ToList()
            : new List<DateTime>();

    /// <summary>Records one shown advert and saves the counters.</summary>
    public void UpdateAdShowInfo(AdTypes adType, string adLocation)
    {
        var byType = infoStateByType[adType];
        if (!byType.InfoStateByLocation.TryGetValue(adLocation, out var entry))
        {
            // A placement gets its entry at its first recorded show, so queries never create one.
            entry = new MediatorInfoStateByLocation(byType.capCount);
            byType.InfoStateByLocation[adLocation] = entry;
        }
        entry.adsInSession++;
        entry.adsInLifetime++;
        entry.LastSeenAdsLifetime.Add(timeService.UtcNow());
        // Runs after all three changes so that the stored record includes this show.
        Save();
    }

    private void Save()
    {
        var records = new List<MediatorInfoStateSerialized>();
        foreach (var type in infoStateByType)
        {
            foreach (var location in type.Value.InfoStateByLocation)
            {
                records.Add(new MediatorInfoStateSerialized
                {
                    AdType = type.Key.ToString(),
                    AdLocation = location.Key,
                    AdsInLifetime = location.Value.adsInLifetime,
                    Timestamps = location.Value.LastSeenAdsLifetime.ToList(),
                });
            }
        }
        // Replaces the whole list under the key, so it must hold every kind and placement, not
        // just the one that changed.
        objectSerializer.SerializeAndSave(STORE_KEY, records);
    }
}
