/*
 * Checks the versioned steps that bring stored player data up to date. FixtureManager runs the
 * library's chain under the identifier QZ and then the game's chain, and FixtureRunner compares
 * the version stored under the identifier plus FixVersion with the provider's target. It runs the
 * steps in between in rising order and stores the version after each one, so a failure leaves the
 * last completed version on record. Chain supplies steps that note their own version, and
 * ScriptedRunner notes only which chains were asked for.
 */
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests.Storage;

public class FixtureTests : StorageTestBase
{
    private sealed class Chain : IFixturesProvider
    {
        public readonly List<int> Ran = new();
        private readonly Dictionary<int, Action> steps = new();

        /// <summary>
        /// Versions that are not listed stay out of the dictionary, which is how a test makes a
        /// gap. The foreach variable is new in each round, so each step notes its own number.
        /// </summary>
        public Chain(int target, params int[] versions)
        {
            TargetVersion = target;
            foreach (int version in versions)
            {
                steps[version] = () => Ran.Add(version);
            }
        }

        public int TargetVersion { get; set; }

        /// <summary>
        /// Adds or replaces a step and returns the chain for further calls. A null step is stored
        /// as it is, which the gap test relies on.
        /// </summary>
        public Chain With(int version, Action step)
        {
            steps[version] = step;
            return this;
        }

        public IDictionary<int, Action> GetFixturesByVersion() => steps;
    }

    private sealed class ScriptedRunner : IFixtureRunner
    {
        public readonly List<string> Runs = new();

        /// <summary>
        /// Reports failure for the library's chain only, so a test can see whether the game's chain
        /// is still asked for.
        /// </summary>
        public bool Run(IFixturesProvider fixtureProvider, string providerIdentifier)
        {
            Runs.Add(providerIdentifier);
            return providerIdentifier != "QZ";
        }
    }

    private static FixtureRunner Runner() => new(QZPlayerPrefs.Instance);

    [Fact]
    public void FreshInstallStoresBothTargetsAndRunsNothing()
    {
        // With no stored version there is no old data to convert: the runner stores the target,
        // 14, runs none of the fourteen steps and reports success.
        var game = new Chain(14, Enumerable.Range(1, 14).ToArray());

        Assert.True(FixtureManagerFactory.Create(game).RunFixtures());

        Assert.Equal(1, QZPlayerPrefs.Get("QZFixVersion", -1));
        Assert.Equal(14, QZPlayerPrefs.Get("GameFixVersion", -1));
        Assert.Empty(game.Ran);
        Assert.False(QZPlayerPrefs.HasKey("qz_creation_date"));
        Assert.True(Logged("No saved version for Game. Skipping fixtures"));
    }

    [Fact]
    public void OldPlayerWithoutCreationDateGetsTheMinimumDate()
    {
        // A stored 0 makes the library's step 1 run, and the session key marks an existing player.
        // For such a player the step writes the minimum date.
        QZPlayerPrefs.Set("QZFixVersion", 0);
        QZPlayerPrefs.Set(Install.NOT_FIRST_SESSION_KEY, true);

        Assert.True(FixtureManagerFactory.Create(new Chain(0)).RunFixtures());

        // The fallback is the maximum date, so a missing key could not pass for the expected
        // minimum.
        Assert.Equal(DateTime.MinValue, QZPlayerPrefs.Get("qz_creation_date", DateTime.MaxValue));
        Assert.Equal(1, QZPlayerPrefs.Get("QZFixVersion", -1));
        Assert.False(Install.IS_INSTALL);
    }

    [Fact]
    public void NewInstallationWithStoredZeroVersionGetsNoBackFilledDate()
    {
        // The stored version is 0 again, but without the session key the player counts as new.
        // Version 1 is still recorded, and no date is written.
        QZPlayerPrefs.Set("QZFixVersion", 0);

        Assert.True(FixtureManagerFactory.Create(new Chain(0)).RunFixtures());

        Assert.True(Install.IS_INSTALL);
        Assert.False(QZPlayerPrefs.HasKey("qz_creation_date"));
        Assert.Equal(1, QZPlayerPrefs.Get("QZFixVersion", -1));
    }

    [Fact]
    public void StepsBetweenStoredAndTargetRunInOrderAndEachIsRecorded()
    {
        // From 12 to 14 the steps 13 and 14 are due; 12 counts as done and must not run again.
        QZPlayerPrefs.Set("GameFixVersion", 12);
        var game = new Chain(14, 1, 12, 13);
        int storedDuringFourteen = -1;
        game.With(14, () =>
        {
            // Reading 13 while step 14 runs proves that the version is saved after each step and
            // not once at the end.
            storedDuringFourteen = QZPlayerPrefs.Get("GameFixVersion", -1);
            game.Ran.Add(14);
        });

        Assert.True(Runner().Run(game, "Game"));

        Assert.Equal(new[] { 13, 14 }, game.Ran);
        Assert.Equal(13, storedDuringFourteen);
        Assert.Equal(14, QZPlayerPrefs.Get("GameFixVersion", -1));
        Assert.True(Logged("Running Game fixtures from version 12 to 14."));
        Assert.True(Logged("fixture 14 of Game ran successfully"));
    }

    [Fact]
    public void ThrowingStepStopsTheChainAtTheLastCompletedVersion()
    {
        QZPlayerPrefs.Set("GameFixVersion", 12);
        // Step 13 throws, so 14 is not reached and 12 stays stored. The next run would begin with
        // 13 again, so a step must cope with being repeated.
        var game = new Chain(14, 14).With(13, () => throw new InvalidDataException("bad data"));

        Assert.False(Runner().Run(game, "Game"));

        Assert.Empty(game.Ran);
        Assert.Equal(12, QZPlayerPrefs.Get("GameFixVersion", -1));
        Assert.True(Logged("Error executing fixture for version 13 of Game. Error: System.IO.InvalidDataException: bad data"));
    }

    [Fact]
    public void TargetBelowStoredVersionRunsNothing()
    {
        QZPlayerPrefs.Set("GameFixVersion", 12);
        // A target below the stored version is no error: the run succeeds, steps 11 and 12 stay
        // idle, and the stored version is not lowered.
        var game = new Chain(10, 11, 12);

        Assert.True(Runner().Run(game, "Game"));

        Assert.Empty(game.Ran);
        Assert.Equal(12, QZPlayerPrefs.Get("GameFixVersion", -1));
    }

    [Theory]
    [InlineData(false, "[FixtureRunner] Missing fixture method. Version: 13")]
    [InlineData(true, "[FixtureRunner] Fixture method cannot be null. Version: 13")]
    public void GapInTheChainThrowsBeforeAnythingRuns(bool emptyStep, string message)
    {
        QZPlayerPrefs.Set("GameFixVersion", 12);
        // With 12 stored the first step due is 13, which is either absent or null. Run then
        // throws, whereas a step that fails while running makes it return false.
        var game = new Chain(14, 12, 14);
        if (emptyStep)
        {
            game.With(13, null);
        }

        var error = Assert.Throws<InvalidOperationException>(() => Runner().Run(game, "Game"));

        Assert.Equal(message, error.Message);
        Assert.Empty(game.Ran);
        Assert.Equal(12, QZPlayerPrefs.Get("GameFixVersion", -1));
    }

    [Fact]
    public void FrameworkChainFailureSkipsTheGameChain()
    {
        var runner = new ScriptedRunner();
        var manager = new FixtureManager(runner, new Chain(3));

        // The failure of QZ ends the run before the game's identifier reaches the runner. The two
        // version properties give the targets, 3 and 1, and not what is stored.
        Assert.False(manager.RunFixtures());

        Assert.Equal(new[] { "QZ" }, runner.Runs);
        Assert.True(Logged("[FixtureManager] QZ Library fixtures failed."));
        Assert.Equal(3, manager.GameFixtureVersion);
        Assert.Equal(1, manager.QZFixtureVersion);
    }

    [Fact]
    public void MissingArgumentsAreRefusedByName()
    {
        // Comparing the parameter name makes sure that the intended argument was refused and not
        // the other one.
        Assert.Equal("playerPrefs", Assert.Throws<ArgumentNullException>(() => new FixtureRunner(null)).ParamName);
        Assert.Equal("fixtureRunner", Assert.Throws<ArgumentNullException>(() => new FixtureManager(null, new Chain(1))).ParamName);
        Assert.Equal("gameFixturesProvider", Assert.Throws<ArgumentNullException>(() => new FixtureManager(Runner(), null)).ParamName);
        Assert.Equal("fixtureProvider", Assert.Throws<ArgumentNullException>(() => Runner().Run(null, "Game")).ParamName);
        Assert.Equal("providerIdentifier", Assert.Throws<ArgumentNullException>(() => Runner().Run(new Chain(1), null)).ParamName);
    }
}
