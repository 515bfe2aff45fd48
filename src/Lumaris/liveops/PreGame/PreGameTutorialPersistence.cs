/*
 * Remembers which pre-game booster tutorials have been shown. The constructor loads the record
 * once, later queries read that copy in memory, and each new mark writes the whole record back
 * under one key.
 */
using System.Text.Json;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.LiveOps;

/// <summary>The pre-game boosters whose tutorial has been shown, kept whole in the object store.</summary>
public class PreGameTutorialPersistence
{
    public const string PRE_GAME_TUTORIAL = "pre_game_tutorial";

    /// <summary>The stored record: booster names.</summary>
    public class TutorialSetRecord
    {
        public List<string> tutorialSet { get; set; } = new();
    }

    private readonly IQZObjectSerializer store;
    private readonly TutorialSetRecord record;

    public PreGameTutorialPersistence(IQZObjectSerializer store = null)
    {
        this.store = store ?? QZObjectSerializer.Instance;
        record = Load(this.store);
    }

    private static TutorialSetRecord Load(IQZObjectSerializer store)
    {
        try
        {
            TutorialSetRecord loaded = store.LoadAndDeserialize<TutorialSetRecord>(PRE_GAME_TUTORIAL);
            // A stored record whose list is null counts as absent, so the other methods can use
            // tutorialSet without a null check.
            if (loaded?.tutorialSet != null) return loaded;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            QZDebug.LogError("PreGameTutorialPersistence: unreadable tutorial record, starting empty: " + e.Message, source: nameof(PreGameTutorialPersistence));
        }

        return new TutorialSetRecord();
    }

    /// <summary>
    /// Matches on the enum member's name, so renaming a booster makes its tutorial count as not
    /// shown.
    /// </summary>
    public bool WasBoosterTutorialShown(BoosterInfo.PreGameBoosters booster) => record.tutorialSet.Contains(booster.ToString());

    public void SetBoosterTutorialAsShown(BoosterInfo.PreGameBoosters booster)
    {
        // A repeated mark stops here, which avoids both a duplicate name and a needless save.
        if (WasBoosterTutorialShown(booster)) return;
        record.tutorialSet.Add(booster.ToString());
        store.SerializeAndSave(PRE_GAME_TUTORIAL, record);
    }
}
