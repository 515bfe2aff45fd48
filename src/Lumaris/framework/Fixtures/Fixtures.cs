/*
 * Brings data stored on the device up to date by running numbered steps in ascending order.
 * FixtureManager runs the framework's chain and then the game's through an IFixtureRunner.
 * FixtureRunner keeps the last completed version of each chain in player prefs and runs just the
 * steps above it. A step that throws ends its chain, and a failed framework chain keeps the game's
 * from starting; the next run resumes at the step that failed.
 */
using System.Globalization;

namespace Lumaris.Framework;

/// <summary>A chain of numbered one-time upgrades of stored data.</summary>
public interface IFixturesProvider
{
    /// <summary>
    /// The last step to run. The dictionary needs a non-null entry for each version above the saved
    /// one up to this number.
    /// </summary>
    int TargetVersion { get; }

    IDictionary<int, Action> GetFixturesByVersion();
}

public interface IFixtureRunner
{
    bool Run(IFixturesProvider fixtureProvider, string providerIdentifier);
}

public interface IFixtureVersionsProvider
{
    int GameFixtureVersion { get; }

    int QZFixtureVersion { get; }
}

/// <summary>Runs the steps of a chain between the version stored on this device and the chain's target.</summary>
public class FixtureRunner : IFixtureRunner
{
    /// <summary>
    /// Joined to the chain's identifier to form the stored key, so "QZ" becomes "QZFixVersion".
    /// Changing either text makes a device look as if it had no saved version, and its pending
    /// steps would be skipped.
    /// </summary>
    public const string FIXTURE_VERSION_PLAYER_PREF_SUFFIX = "FixVersion";

    private readonly IPlayerPrefs playerPrefs;

    public FixtureRunner(IPlayerPrefs playerPrefs)
    {
        playerPrefs.ThrowIfNull(nameof(playerPrefs));
        this.playerPrefs = playerPrefs;
    }

    public bool Run(IFixturesProvider fixtureProvider, string providerIdentifier)
    {
        fixtureProvider.ThrowIfNull(nameof(fixtureProvider));
        providerIdentifier.ThrowIfNull(nameof(providerIdentifier));
        IDictionary<int, Action> fixturesByVersion = fixtureProvider.GetFixturesByVersion();
        fixturesByVersion.ThrowIfNull(nameof(fixturesByVersion));

        string key = providerIdentifier + FIXTURE_VERSION_PLAYER_PREF_SUFFIX;
        // Without a saved version there is taken to be nothing to upgrade: with a target of 3, the
        // device stores 3 and steps 1 to 3 never run on it.
        if (!playerPrefs.HasKey(key))
        {
            this.Log("No saved version for {0}. Skipping fixtures", providerIdentifier);
            playerPrefs.Set(key, fixtureProvider.TargetVersion);
            return true;
        }

        int saved = playerPrefs.Get(key, 0);
        this.Log("Running {0} fixtures from version {1} to {2}.", providerIdentifier, saved, fixtureProvider.TargetVersion);

        // Saved 1 with target 3 runs steps 2 and 3. A saved version at or above the target runs
        // nothing and is left as it is.
        for (int version = saved + 1; version <= fixtureProvider.TargetVersion; version++)
        {
            // A gap in the chain is a programming error, so it throws to the caller instead of
            // returning false; steps already completed stay recorded.
            if (!fixturesByVersion.TryGetValue(version, out Action step))
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "[{0}] Missing fixture method. Version: {1}", nameof(FixtureRunner), version));
            }

            if (step == null)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "[{0}] Fixture method cannot be null. Version: {1}", nameof(FixtureRunner), version));
            }

            try
            {
                step();
            }
            catch (Exception e)
            {
                this.LogError("Error executing fixture for version {0} of {1}. Error: {2}", version, providerIdentifier, e);
                return false;
            }

            // Recorded after each step, so a failure in step 3 leaves 2 stored and the next run
            // begins at 3 again. A step must therefore tolerate its own half-done work.
            playerPrefs.Set(key, version);
            this.Log("fixture {0} of {1} ran successfully", version, providerIdentifier);
        }

        return true;
    }
}

/// <summary>The framework's own chain of fixtures.</summary>
public class QZFixturesProvider : IFixturesProvider
{
    public int TargetVersion => 1;

    public IDictionary<int, Action> GetFixturesByVersion()
    {
        // Raising TargetVersion needs a matching entry here, or Run throws on devices with an
        // older saved version.
        return new Dictionary<int, Action> { { 1, SetCreationDate } };
    }

    /// <summary>Marks a player from before the creation date was recorded with the minimum date-time.</summary>
    public static void SetCreationDate()
    {
        // A recorded date is never overwritten, and an install run is left alone because its
        // player is not an old one.
        if (QZPlayerPrefs.HasKey(QZApp.INSTALL_DATE_PLAYER_PREFS) || Install.IS_INSTALL)
        {
            return;
        }

        QZPlayerPrefs.Set(QZApp.INSTALL_DATE_PLAYER_PREFS, DateTime.MinValue);
    }
}

/// <summary>Runs the framework's chain, then the game's, and tells the save archive both target versions.</summary>
public class FixtureManager : IFixtureVersionsProvider
{
    public const string CLASS_NAME = "FixtureManager";
    public const string GAME_FIXTURE_IDENTIFIER = "Game";
    public const string QZ_FIXTURE_IDENTIFIER = "QZ";

    private readonly IFixtureRunner fixtureRunner;
    private readonly IFixturesProvider gameFixturesProvider;
    private readonly IFixturesProvider qzFixtureProvider = new QZFixturesProvider();

    public FixtureManager(IFixtureRunner fixtureRunner, IFixturesProvider gameFixturesProvider)
    {
        fixtureRunner.ThrowIfNull(nameof(fixtureRunner));
        gameFixturesProvider.ThrowIfNull(nameof(gameFixturesProvider));
        this.fixtureRunner = fixtureRunner;
        this.gameFixturesProvider = gameFixturesProvider;
    }

    /// <summary>
    /// This is the chain's target, not the version stored on the device, so it reads the same after
    /// a failed run.
    /// </summary>
    public int GameFixtureVersion => gameFixturesProvider.TargetVersion;

    public int QZFixtureVersion => qzFixtureProvider.TargetVersion;

    public bool RunFixtures()
    {
        if (!fixtureRunner.Run(qzFixtureProvider, QZ_FIXTURE_IDENTIFIER))
        {
            this.LogWarning(string.Format("[{0}] QZ Library fixtures failed.", CLASS_NAME));
            return false;
        }

        if (!fixtureRunner.Run(gameFixturesProvider, GAME_FIXTURE_IDENTIFIER))
        {
            this.LogWarning(string.Format("[{0}] game fixtures failed.", CLASS_NAME));
            return false;
        }

        return true;
    }
}

public static class FixtureManagerFactory
{
    public static FixtureManager Create(IFixturesProvider gameFixturesProvider)
    {
        return new FixtureManager(new FixtureRunner(QZPlayerPrefs.Instance), gameFixturesProvider);
    }
}
