using System.Globalization;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Town;

/// <summary>
/// The steps of the game's save-data upgrade chain (<see cref="FixtureProvider"/>). Each one can run again after a
/// kill in its middle and gives the same result.
/// </summary>
public static class FixtureMethods
{
    public const string SOURCE = "fixture";
    public const string IO_EXCEPTION = "FixtureMethods: IOException when deleting {0}";
    public const string NOTIFICATIONS_FOLDER = "Notifications";
    public const string SAVED_CLOCKS_FOLDER = "SavedClocks";
    public const int REFILLED_LIVES = 5;

    /// <summary>Set with the converted booster values, in the same write: the conversion never runs twice.</summary>
    public const string BOOSTER_LOCKS_CONVERTED_KEY = "fixtureBoosterLocksConverted";

    /// <summary>Step 1: a player past stage 130 of a chain of at most 74 stages goes back to stage 61.</summary>
    public static void ResetStageAfterShortChain()
    {
        if (PlayerStatus.GetDefaultContextStageIndex() > 130 && Match3Constants.LAST_STAGE <= 74)
        {
            ProgressionController.SetCurrentStageIndex(61);
        }
    }

    /// <summary>Step 3.</summary>
    public static void Nothing()
    {
    }

    /// <summary>Step 4: chapter 3 becomes day 3 of chapter 2.</summary>
    public static void MoveChapterThreeBack()
    {
        if (PlayerStatus.GetCurrentChapter() == 3)
        {
            PlayerStatus.SetCurrentChapter(2);
            PlayerStatus.SetCurrentDay(3);
        }
    }

    /// <summary>Step 5.</summary>
    public static void DeleteOldBundleKeys()
    {
        Prefs.DeleteKey("bundleEndTime");
        Prefs.DeleteKey("fourthOfJulyBundleBought2017");
    }

    /// <summary>
    /// Step 6: lives and shells kept in the old preference keys move into the saved wallet. The wallet module does
    /// not exist while the chain runs, so the values go into its saved record, which it loads when it starts; the
    /// record is written before the old key is deleted, so a kill in between keeps the value in one place or both.
    /// </summary>
    public static void MoveLivesAndShellsToWallet()
    {
        foreach (string key in new[] { PlayerStatus.LIVES_CREDIT, PlayerStatus.SHELLS_CREDIT })
        {
            if (!Prefs.HasKey(key))
            {
                continue;
            }

            int value = (int)ReadNumber(key, 0);
            StoredWallet.Set(key, value);
            Prefs.DeleteKey(key);
        }
    }

    /// <summary>Step 7: the old notification and clock folders go; the lives are refilled.</summary>
    public static void DeleteOldFoldersAndRefillLives()
    {
        DeleteFolder(Path.Combine(QZStoragePaths.PersistentDataPath, NOTIFICATIONS_FOLDER));
        StoredWallet.Set(PlayerStatus.LIVES_CREDIT, REFILLED_LIVES);
        DeleteFolder(Path.Combine(QZStoragePaths.PersistentDataPath, SAVED_CLOCKS_FOLDER));
    }

    private static void DeleteFolder(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, true);
            }
        }
        catch (IOException)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, IO_EXCEPTION, path), source: nameof(FixtureMethods));
        }
    }

    /// <summary>
    /// Step 9: the old locked mark -1 in a booster's amount key becomes 0 (still locked); an amount of 0 or more
    /// (a missing key reads 0) unlocks the booster. In-game kinds first, then pre-game kinds, in value order.
    /// </summary>
    public static void ConvertBoosterLocks()
    {
        if (Prefs.GetInt(BOOSTER_LOCKS_CONVERTED_KEY, 0) == 1)
        {
            return;
        }

        foreach (BoosterInfo.InGameBoosters kind in Ascending<BoosterInfo.InGameBoosters>().Where(k => k != BoosterInfo.InGameBoosters.NONE))
        {
            ConvertLock(BoosterUtils.IN_GAME_PREFIX + kind, PlayerStatus.IN_GAME_LOCK_PREFIX + kind);
        }

        foreach (BoosterInfo.PreGameBoosters kind in Ascending<BoosterInfo.PreGameBoosters>()
                     .Where(k => k != BoosterInfo.PreGameBoosters.NONE && k != BoosterInfo.PreGameBoosters.ALL))
        {
            ConvertLock(BoosterUtils.PRE_GAME_PREFIX + kind, PlayerStatus.PRE_GAME_LOCK_PREFIX + kind);
        }

        Prefs.SetInt(BOOSTER_LOCKS_CONVERTED_KEY, 1);
    }

    private static void ConvertLock(string amountKey, string lockKey)
    {
        double value = ReadNumber(amountKey, 0);
        if (value == -1)
        {
            Prefs.SetFloat(amountKey, 0);
        }
        else if (value >= 0)
        {
            Prefs.SetInt(lockKey, 1);
        }
    }

    /// <summary>
    /// Step 10: balances of the old preference keys go into the saved wallet record, never over a balance it
    /// already holds. The old keys stay.
    /// </summary>
    public static void MoveBalancesToWallet()
    {
        Dictionary<string, double> wallet = StoredWallet.Load();
        foreach (string key in new[] { PlayerStatus.LIVES_CREDIT, PlayerStatus.SHELLS_CREDIT, PlayerStatus.SC_CREDIT })
        {
            AddIfAbsent(wallet, key, ReadNumber(key, -1));
        }

        foreach (BoosterInfo.InGameBoosters kind in Ascending<BoosterInfo.InGameBoosters>().Where(k => Array.IndexOf(BoosterUtils.InGameBoosters, k) >= 0))
        {
            string name = BoosterUtils.IN_GAME_PREFIX + kind;
            AddIfAbsent(wallet, name, ReadNumber(name, -1));
        }

        foreach (BoosterInfo.PreGameBoosters kind in Ascending<BoosterInfo.PreGameBoosters>().Where(k => Array.IndexOf(BoosterUtils.PreGameBoosters, k) >= 0))
        {
            string name = BoosterUtils.PRE_GAME_PREFIX + kind;
            AddIfAbsent(wallet, name, ReadNumber(name, -1));
        }

        StoredWallet.Save(wallet);
    }

    private static void AddIfAbsent(Dictionary<string, double> wallet, string name, double value)
    {
        if (value >= 0 && !wallet.ContainsKey(name))
        {
            wallet[name] = value;
        }
    }

    /// <summary>Step 11: the old map table becomes the current one.</summary>
    public static void MigrateMapTable()
    {
        MapDBMigration migration = MapDBMigration.GetDB();
        try
        {
            migration.MigrateMapDB();
        }
        finally
        {
            SceneObject.DestroyImmediate(migration.SceneObject);
        }
    }

    /// <summary>Step 12: the economy records follow the legacy mark.</summary>
    public static void UseLegacyEconomy() => QZPlayerPrefs.Set(EconomyKeys.LEGACY_ECONOMY_KEY, EconomyKeys.LEGACY_MARKED);

    /// <summary>A number kept in the engine preferences, written as an integer or as a float by older versions.</summary>
    public static double ReadNumber(string key, double missing)
    {
        if (!Prefs.HasKey(key))
        {
            return missing;
        }

        const int absent = int.MinValue;
        int asInt = Prefs.GetInt(key, absent);
        if (asInt != absent)
        {
            return asInt;
        }

        float asFloat = Prefs.GetFloat(key, float.NaN);
        return float.IsNaN(asFloat) ? missing : asFloat;
    }

    private static IEnumerable<T> Ascending<T>() where T : struct, Enum =>
        Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture));
}

/// <summary>The wallet's saved record, read and written while the wallet module does not exist.</summary>
public static class StoredWallet
{
    public static Dictionary<string, double> Load() =>
        QZObjectSerializer.Instance.LoadAndDeserialize<Dictionary<string, double>>(CreditManager.PERSISTENT_CREDITS_KEY) ?? new Dictionary<string, double>();

    public static void Save(Dictionary<string, double> wallet) =>
        QZObjectSerializer.Instance.SerializeAndSave(CreditManager.PERSISTENT_CREDITS_KEY, wallet);

    /// <summary>Sets one balance in the saved record, written at once.</summary>
    public static void Set(string name, double value)
    {
        Dictionary<string, double> wallet = Load();
        wallet[name] = value;
        Save(wallet);
    }
}
