/*
 * Runs the game's fourteen save-upgrade steps over a save in the oldest form and checks that the
 * result is the same whatever version it starts from and wherever a step is cut off. WriteOldSave
 * fills the preferences, the stored wallet, the map database and two old folders; Run gives a
 * chain of steps to FixtureRunner; AssertUpgraded compares all those places with the expected end.
 * Between two runs, Restart builds the engine and the preference store again over the same data
 * folder, as a new process would. The private Chain stops the steps early or swaps one of them.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Tests.Game;
using Lumaris.Town;
using SQLite;
using Xunit;

namespace Lumaris.Tests.Town;

public class SaveUpgradeTests : GameTestBase
{
    /// <summary>
    /// Read with -1 as the default, to tell a save with no version from one at version 0.
    /// </summary>
    private const string VERSION_KEY = "GameFixVersion";

    /// <summary>The game's chain with a lower target or a step changed (a kill).</summary>
    private sealed class Chain : IFixturesProvider
    {
        /// <summary>
        /// A lower target leaves the save at that version: 5 runs steps 1 to 5, and 0 runs none.
        /// </summary>
        public int TargetVersion { get; init; } = 14;

        /// <summary>
        /// Gets a step's version and its real action and gives the action to run instead. The
        /// default hands the real one back.
        /// </summary>
        public Func<int, Action, Action> Edit { get; init; } = (_, step) => step;

        public IDictionary<int, Action> GetFixturesByVersion() =>
            new FixtureProvider().GetFixturesByVersion().ToDictionary(p => p.Key, p => Edit(p.Key, p.Value));
    }

    private string DbPath => Path.Combine(DataDir, "mapDB.db");

    public override void Dispose()
    {
        // These hooks are static and would outlive the test, so they are cleared before the base
        // class cleans up.
        QZApp.ModuleFactory = null;
        LumarisInitialization.FixturesProviderFactory = null;
        base.Dispose();
    }

    /// <summary>
    /// A save written by the oldest version: profile keys the steps rename, move and convert, the old map table
    /// with numbered states, a wallet record holding coins, and the old notification and clock folders.
    /// </summary>
    private void WriteOldSave(int oldStateIndexOfDebris = 1)
    {
        // Version 0 under the old key. The copy at the end of this method carries it to the
        // current key, so the chain sees an old save and not a fresh install.
        Prefs.SetInt(FixtureVersionCopy.OLD_KEY, 0);
        Prefs.SetInt(PlayerStatus.STAGE_INDEX_KEY, 200);
        // Ids of several kinds: 20 becomes 74 and 255 becomes 274, while 5 and the unreadable
        // "abc" must come through as they are.
        PlayerStatus.SetActiveMissions("20=1/3,5=0/2,abc=1/2,255=2/4");
        PlayerStatus.SetCompletedMissions("19");
        PlayerStatus.SetCurrentChapter(3);
        PlayerStatus.SetCurrentDay(1);
        Prefs.SetString("bundleEndTime", "2017-07-05");
        Prefs.SetInt("fourthOfJulyBundleBought2017", 1);
        Prefs.SetInt("playerLives", 3);
        Prefs.SetInt("playerShells", 42);
        // Differs on purpose from the 99 in the stored wallet below: the upgraded wallet must keep
        // 99.
        Prefs.SetFloat("playerSC", 1234f);
        // -1 must end as a locked booster with a balance of 0, while the 2 of the next one is kept
        // and leaves it unlocked.
        Prefs.SetFloat("inGameBooster_POPSICLE", -1f);
        Prefs.SetFloat("inGameBooster_RAINBOW", 2f);
        Prefs.SetFloat("preGameBooster_MORE_MOVES", 0f);
        Prefs.Save();
        StoredWallet.Save(new Dictionary<string, double> { ["playerSC"] = 99 });
        // A file inside an inner folder, so the step passes only if it deletes the whole tree.
        Directory.CreateDirectory(Path.Combine(DataDir, "Notifications", "inner"));
        File.WriteAllText(Path.Combine(DataDir, "Notifications", "inner", "n.json"), "{}");
        Directory.CreateDirectory(Path.Combine(DataDir, "SavedClocks"));
        using (var db = new SQLiteConnection(DbPath))
        {
            // The old table holds a state as an index into the element's list: 1 for the debris
            // becomes "Clean" and 0 for the boardwalk becomes "Broken". The row without an object
            // id gets no row in the new table.
            db.Execute("create table MapElement (id integer primary key autoincrement not null, name varchar, objectId varchar, currentStateId integer)");
            db.Execute("insert into MapElement (name, objectId, currentStateId) values ('debris', 'beach_debris', ?)", oldStateIndexOfDebris);
            db.Execute("insert into MapElement (name, objectId, currentStateId) values ('walk', 'boardwalk', 0)");
            db.Execute("insert into MapElement (name, objectId, currentStateId) values ('nameless', '', 1)");
            db.CreateTable<MapElementStateRow>();
            // Rows already in the new form: the lighthouse must keep its state, and "retired" must
            // be gone after the upgrade.
            db.Insert(new MapElementStateRow { ObjectId = "lighthouse", CurrentStateId = "Lit", CurrentOptionId = "" });
            db.Insert(new MapElementStateRow { ObjectId = "retired", CurrentStateId = "Old", CurrentOptionId = "" });
        }

        FixtureVersionCopy.Run();
    }

    /// <summary>Starts again on the same data folder; a kill (save false) loses what the preference store did not write.</summary>
    private void Restart(bool save)
    {
        if (save)
        {
            Prefs.Save();
        }

        // The open database is let go before a new engine starts on the same folder.
        LibraryDatabase.Release();
        HeadlessEngine.Create(new EngineOptions { DataDir = DataDir, EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        GameRemoteConfig.Source = () => Remote;
    }

    /// <summary>
    /// Takes the preference store at the time of the call, so after Restart it works on the new
    /// one. A step that throws makes the result false.
    /// </summary>
    private static bool Run(IFixturesProvider chain) => new FixtureRunner(QZPlayerPrefs.Instance).Run(chain, FixtureManager.GAME_FIXTURE_IDENTIFIER);

    private static bool RebuildAsked() => QZObjectSerializer.Instance.LoadAndDeserialize<bool>(MapPersistenceRebuilder.REBUILD_TRIGGER_KEY);

    private Dictionary<string, string> MapRows()
    {
        using var db = new SQLiteConnection(DbPath);
        // A null option and an empty one both read as "Lit/" here, so a test that cares about null
        // has to ask the table itself. Two rows with one object id would throw.
        return db.Table<MapElementStateRow>().ToList().ToDictionary(r => r.ObjectId, r => r.CurrentStateId + "/" + r.CurrentOptionId);
    }

    /// <summary>What the oldest save looks like at the current version: every step applied once, nothing lost.</summary>
    private void AssertUpgraded()
    {
        Assert.Equal(14, QZPlayerPrefs.Get(VERSION_KEY, -1));
        Assert.Equal(200, PlayerStatus.GetDefaultContextStageIndex());
        Assert.Equal("74=1/3,5=0/2,abc=1/2,274=2/4", PlayerStatus.GetActiveMissions());
        Assert.Equal("73", PlayerStatus.GetCompletedMissions());
        Assert.Equal((2, 3), (PlayerStatus.GetCurrentChapter(), PlayerStatus.GetCurrentDay()));
        foreach (string key in new[] { "bundleEndTime", "fourthOfJulyBundleBought2017", "playerLives", "playerShells" })
        {
            Assert.False(Prefs.HasKey(key), key);
        }

        Assert.False(Directory.Exists(Path.Combine(DataDir, "Notifications")));
        Assert.False(Directory.Exists(Path.Combine(DataDir, "SavedClocks")));
        Assert.Equal(new Dictionary<string, double>
        {
            ["playerSC"] = 99, ["playerLives"] = 5, ["playerShells"] = 42,
            ["inGameBooster_POPSICLE"] = 0, ["inGameBooster_RAINBOW"] = 2, ["preGameBooster_MORE_MOVES"] = 0,
        }, StoredWallet.Load());
        // The default of -5 shows that the key is still there and holds 0.
        Assert.Equal(0f, Prefs.GetFloat("inGameBooster_POPSICLE", -5f));
        Assert.True(PlayerStatus.IsBoosterLocked(BoosterInfo.InGameBoosters.POPSICLE));
        Assert.False(PlayerStatus.IsBoosterLocked(BoosterInfo.InGameBoosters.POPSICLE_LINE));
        Assert.False(PlayerStatus.IsBoosterLocked(BoosterInfo.InGameBoosters.RAINBOW));
        Assert.False(PlayerStatus.IsBoosterLocked(BoosterInfo.PreGameBoosters.DOUBLE_LINE));
        // The bakery and the fountain were in neither old table; the upgrade adds them in their
        // first states.
        Assert.Equal(new Dictionary<string, string>
        {
            ["beach_debris"] = "Clean/", ["boardwalk"] = "Broken/", ["bakery"] = "Ruined/", ["square_fountain"] = "Dry/", ["lighthouse"] = "Lit/",
        }, MapRows());
        Assert.Equal(EconomyKeys.LEGACY_MARKED, EconomyKeys.LegacyEconomy);
        Assert.True(RebuildAsked());
    }

    [Fact]
    public void TheStartUpRegistersTheChainAndAFreshInstallStoresTheTargetAndRunsNothing()
    {
        new LumarisGameStartup().Register();
        IFixturesProvider chain = LumarisInitialization.GetFixturesProvider();
        Assert.IsType<FixtureProvider>(chain);
        Assert.Equal(14, chain.TargetVersion);
        // Sorted first, because a dictionary promises no order. There must be no gap from 1 to 14.
        Assert.Equal(Enumerable.Range(1, 14), chain.GetFixturesByVersion().Keys.OrderBy(k => k));
        // A marker: the old save's chapter 3 becomes 2 in the upgrade, so a 3 left afterwards
        // shows that no step ran.
        PlayerStatus.SetCurrentChapter(3);

        Assert.True(FixtureManagerFactory.Create(chain).RunFixtures());

        Assert.Equal(14, QZPlayerPrefs.Get(VERSION_KEY, -1));
        Assert.Equal(3, PlayerStatus.GetCurrentChapter());
        Assert.False(RebuildAsked());
        Assert.False(File.Exists(DbPath));
    }

    [Fact]
    public void TheOldestSaveReachesTheCurrentVersionAndTheWalletStartsWithItsBalances()
    {
        WriteOldSave();
        Assert.Equal(0, QZPlayerPrefs.Get(VERSION_KEY, -1));

        Assert.True(Run(new FixtureProvider()));
        AssertUpgraded();
        using (var db = new SQLiteConnection(DbPath))
        {
            Assert.Equal(5, db.ExecuteScalar<int>("select count(*) from MapElementState where CurrentOptionId is null"));
            // The old table is read but not emptied: its three rows are still there.
            Assert.Equal(3, db.ExecuteScalar<int>("select count(*) from MapElement"));
        }

        // The wallet is made only after a restart, so its balances come from what was stored and
        // not from memory.
        Restart(save: true);
        CreateWallet();
        Assert.Equal((5, 42, 99), (PlayerStatus.GetCurrentLives(), PlayerStatus.GetCurrentShells(), PlayerStatus.GetCurrentSC()));
    }

    public static IEnumerable<object[]> Versions() => Enumerable.Range(1, 14).Select(v => new object[] { v });

    [Theory]
    [MemberData(nameof(Versions))]
    public void FromASaveOfTheVersionBeforeAStepTheChainEndsAsFromTheOldest(int step)
    {
        WriteOldSave();
        Assert.True(Run(new Chain { TargetVersion = step - 1 }));
        Assert.Equal(step - 1, QZPlayerPrefs.Get(VERSION_KEY, -1));
        Restart(save: true);

        Assert.True(Run(new FixtureProvider()));

        AssertUpgraded();
    }

    /// <summary>
    /// Two kills for each step, before its work and after it: 28 cases.
    /// </summary>
    public static IEnumerable<object[]> Kills() => Enumerable.Range(1, 14).SelectMany(v => new[] { new object[] { v, false }, new object[] { v, true } });

    [Theory]
    [MemberData(nameof(Kills))]
    public void AKillBeforeOrInsideAStepRunsItAgainAtTheNextStartWithTheSameResult(int step, bool afterItsData)
    {
        WriteOldSave();
        var killed = new Chain
        {
            Edit = (version, real) => version != step ? real : () =>
            {
                if (afterItsData)
                {
                    real();
                }

                // Thrown after the real step, this leaves its data changed but its version not
                // recorded, so the step has to stand being run twice.
                throw new IOException("killed");
            },
        };

        Assert.False(Run(killed));
        // The steps before the killed one have each stored their version, so the next start
        // resumes at the killed step.
        Assert.Equal(step - 1, QZPlayerPrefs.Get(VERSION_KEY, -1));
        // Unsaved preferences are lost, but changes to the database and folders stay. The repeated
        // step can therefore meet new files beside old preferences.
        Restart(save: false);

        Assert.True(Run(new FixtureProvider()));

        AssertUpgraded();
    }

    /// <summary>
    /// Ids move up by 54: 19 becomes 73 and 45 becomes 99. The neighbours 18 and 46 stay, and so do
    /// 73 and words that are not numbers.
    /// </summary>
    [Theory]
    [InlineData("20=1/3,5=0/2", "74=1/3,5=0/2", "20", "74")]
    [InlineData("", "", "", "")]
    [InlineData("x=1/2,45=2/2,18=0/1,46=1/1", "x=1/2,99=2/2,18=0/1,46=1/1", "19,20,5", "73,74,5")]
    [InlineData("73=1/3", "73=1/3", "oops,44", "oops,98")]
    public void MissionRenumberingMapsEveryReadableIdAndKeepsTheRest(string active, string activeAfter, string completed, string completedAfter)
    {
        PlayerStatus.SetActiveMissions(active);
        PlayerStatus.SetCompletedMissions(completed);

        TreeFix.Apply100101Fixture();

        Assert.Equal((activeAfter, completedAfter), (PlayerStatus.GetActiveMissions(), PlayerStatus.GetCompletedMissions()));
        // The message is expected only when the list of active missions is empty.
        Assert.Equal(active.Length == 0, Logged(TreeFix.NO_ACTIVE_MISSIONS));
    }

    [Fact]
    public void AnOldStateIndexOutsideItsListFailsTheMapStepBeforeTheTableIsTouched()
    {
        WriteOldSave(oldStateIndexOfDebris: 7);

        Assert.False(Run(new FixtureProvider()));

        // Ten steps are done and the eleventh, which converts the map, is not. The rows checked
        // next are exactly those written before the upgrade, "retired" included.
        Assert.Equal(10, QZPlayerPrefs.Get(VERSION_KEY, -1));
        Assert.Equal(new Dictionary<string, string> { ["lighthouse"] = "Lit/", ["retired"] = "Old/" }, MapRows());
        Assert.True(Logged("state index 7 of beach_debris"));
        Assert.False(RebuildAsked());
    }
}
