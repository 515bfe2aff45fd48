using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;

namespace Lumaris.Town;

/// <summary>
/// The game's save-data upgrade chain "Game": version n runs step n of <see cref="FixtureMethods"/>. The framework
/// runs it after its own chain and before the service modules exist; a fresh install stores the target version and
/// runs nothing. Every step ends by writing the preference store at once, so its data is on disk before the runner
/// stores its version: a kill in the middle of a step runs that step again at the next start, and every step gives
/// the same result when run again.
/// </summary>
public class FixtureProvider : IFixturesProvider
{
    /// <summary>The packaged target version.</summary>
    public int TargetVersion => QZFixtureInfo.Load().targetFixtureVersion;

    public IDictionary<int, Action> GetFixturesByVersion()
    {
        var steps = new Action[]
        {
            FixtureMethods.ResetStageAfterShortChain,
            TreeFix.Apply100101Fixture,
            FixtureMethods.Nothing,
            FixtureMethods.MoveChapterThreeBack,
            FixtureMethods.DeleteOldBundleKeys,
            FixtureMethods.MoveLivesAndShellsToWallet,
            FixtureMethods.DeleteOldFoldersAndRefillLives,
            TreeFix.Apply110111Fixture,
            FixtureMethods.ConvertBoosterLocks,
            FixtureMethods.MoveBalancesToWallet,
            FixtureMethods.MigrateMapTable,
            FixtureMethods.UseLegacyEconomy,
            MapPersistenceRebuilder.SetRebuildTrigger,
            MapPersistenceRebuilder.SetRebuildTrigger,
        };
        var result = new Dictionary<int, Action>();
        for (int i = 0; i < steps.Length; i++)
        {
            Action step = steps[i];
            result[i + 1] = () =>
            {
                step();
                Prefs.Save();
            };
        }

        return result;
    }
}
