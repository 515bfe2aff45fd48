/*
 * Remembers which in-game booster tutorials were shown, as one set saved under a single key. The
 * constructor loads the set, so queries work at once; Match3Spotlight asks before starting a
 * booster tutorial and marks the booster as shown once it has started.
 */
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>Which in-game booster tutorials were already shown, kept in the object store.</summary>
public sealed class InGameBoosterTutorialPersistence
{
    public const string IN_GAME_BOOSTER_SPOTLIGHT = "in_game_booster_spotlight";

    private readonly IQZObjectSerializer _store;
    public HashSet<BoosterInfo.InGameBoosters> tutorialSet = new();

    public InGameBoosterTutorialPersistence(IQZObjectSerializer store = null)
    {
        _store = store ?? QZObjectSerializer.Instance;
        Init();
    }

    public void Init()
    {
        try
        {
            // A null result becomes an empty set, so lookups need no null check.
            tutorialSet = _store.LoadAndDeserialize<HashSet<BoosterInfo.InGameBoosters>>(IN_GAME_BOOSTER_SPOTLIGHT) ?? new();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            QZDebug.LogError("InGameBoosterTutorialPersistence: unreadable record, starting empty. " + e.Message);
            tutorialSet = new();
        }
    }

    public bool WasBoosterTutorialShown(BoosterInfo.InGameBoosters booster) => tutorialSet.Contains(booster);

    /// <summary>
    /// Saves the whole set on each call; marking a booster twice leaves the set unchanged.
    /// </summary>
    public void SetBoosterTutorialAsShown(BoosterInfo.InGameBoosters booster)
    {
        tutorialSet.Add(booster);
        _store.SerializeAndSave(IN_GAME_BOOSTER_SPOTLIGHT, tutorialSet);
    }
}
