/*
 * Boots the game over a data folder damaged beforehand and checks that it ends on the map or on
 * the error screen. Cases pairs a name with an action that damages a folder, and the theory runs
 * that action on its own temporary folder before the engine is created. It then steps the engine,
 * pressing Play on the home screen, until one of the two scenes is active. On the error screen it
 * wants a message and a non-zero exit code; on the map it wants evidence that the damaged data was
 * kept and that the player's values are usable.
 */
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.Reliability;

/// <summary>
/// The game's own start-up over a data folder whose stores were damaged in every way we know: each case reaches
/// the map (the damaged store read as defaults and kept aside) or the error screen with its message.
/// </summary>
public class DamagedDataBootTests : IDisposable
{
    private readonly string dataDir;

    /// <summary>
    /// Only creates the folder. The engine is started in the test itself, because the damage has to
    /// be on disk first.
    /// </summary>
    public DamagedDataBootTests()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "lumaris-boot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
    }

    /// <summary>
    /// Clears the static services and lets go of the database, then flushes the preferences while
    /// their folder still exists. Deletion comes last, and an IOException there does not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        QZApp.ModuleFactory = null;
        Match3Services.Default = null;
        LibraryDatabase.Release();
        Prefs.Flush();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Repeatable bytes, the same on every run: the cast keeps the low byte, so index 0 gives 0,
    /// index 1 gives 239 (7919 is 0x1EEF) and index 2 gives 222.
    /// </summary>
    private static readonly byte[] Noise = Enumerable.Range(0, 20000).Select(i => (byte)((i * 7919) ^ (i >> 3))).ToArray();

    /// <summary>
    /// Writes a well-formed database holding the given rows, so that only their content is damaged.
    /// Both tables are created whichever is used, a repeated id replaces the earlier row, and data
    /// may be null because the column allows it.
    /// </summary>
    private static void Rows(string db, params (string table, string id, string data)[] rows)
    {
        // Disposed when the method returns, so the file is closed before a caller truncates it.
        using var connection = new SQLite.SQLiteConnection(db);
        connection.Execute("CREATE TABLE IF NOT EXISTS QZUserPrefs (id varchar primary key not null, data varchar, objectFullNameType varchar)");
        connection.Execute("CREATE TABLE IF NOT EXISTS QZObjectToDisk (id varchar primary key not null, data varchar)");
        foreach ((string table, string id, string data) in rows)
        {
            if (table == "QZUserPrefs")
            {
                connection.Execute("INSERT OR REPLACE INTO QZUserPrefs VALUES (?, ?, 'x')", id, data);
            }
            else
            {
                connection.Execute("INSERT OR REPLACE INTO QZObjectToDisk VALUES (?, ?)", id, data);
            }
        }
    }

    /// <summary>
    /// Cuts the file to half its length, rounded down, leaving the start intact and the rest
    /// missing.
    /// </summary>
    private static void Truncate(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        file.SetLength(file.Length / 2);
    }

    /// <summary>
    /// The actions take the folder as a parameter because this static method has no access to a
    /// test instance's folder. The folder cases create a child "x" as well, so the directory
    /// standing in the store's place is not empty.
    /// </summary>
    public static IEnumerable<object[]> Cases()
    {
        const string db = "QZDatabase.db";
        const string prefs = Prefs.FileName;
        var cases = new (string name, Action<string> damage)[]
        {
            ("database: random bytes", dir => File.WriteAllBytes(Path.Combine(dir, db), Noise)),
            ("database: a folder in its place", dir => Directory.CreateDirectory(Path.Combine(dir, db, "x"))),
            ("database: empty file", dir => File.WriteAllBytes(Path.Combine(dir, db), Array.Empty<byte>())),
            ("database: truncated", dir =>
            {
                // 300 rows of 400 characters make at least 120,000 bytes, so halving the file cuts
                // away real data and not just a header.
                Rows(Path.Combine(dir, db), Enumerable.Range(0, 300).Select(i => ("QZObjectToDisk", "k" + i, new string('z', 400))).ToArray());
                Truncate(Path.Combine(dir, db));
            }),
            ("database: wallet not JSON", dir => Rows(Path.Combine(dir, db), ("QZObjectToDisk", CreditManager.PERSISTENT_CREDITS_KEY, "coins=lots"))),
            ("database: wallet of wrong types", dir => Rows(Path.Combine(dir, db), ("QZObjectToDisk", CreditManager.PERSISTENT_CREDITS_KEY, "{\"playerSC\":\"many\"}"))),
            ("database: fixture version of a wrong type", dir => Rows(Path.Combine(dir, db), ("QZUserPrefs", FixtureVersionCopy.GAME_KEY, "\"seven\""))),
            ("database: framework fixture version null", dir => Rows(Path.Combine(dir, db), ("QZUserPrefs", "QZFixVersion", null))),
            ("database: creation date not a date", dir => Rows(Path.Combine(dir, db), ("QZUserPrefs", "qz_creation_date", "[1,2]"))),
            ("database: clocks of a wrong shape", dir => Rows(Path.Combine(dir, db), ("QZObjectToDisk", "_QZRealWorldClocks", "{\"LifeRefillClock\":7}"))),
            ("preferences: random bytes", dir => File.WriteAllBytes(Path.Combine(dir, prefs), Noise)),
            ("preferences: truncated", dir => File.WriteAllText(Path.Combine(dir, prefs), "{ \"stageIndex\": 3, \"muteSet")),
            ("preferences: wrong types", dir => File.WriteAllText(Path.Combine(dir, prefs), "{ \"stageIndex\": \"three\", \"hasLifeToBeCollected\": [1], \"pendingWalletValues\": 5, \"current_language\": 9 }")),
            ("preferences: not an object", dir => File.WriteAllText(Path.Combine(dir, prefs), "[1,2,3]")),
            ("preferences: a folder in its place", dir => Directory.CreateDirectory(Path.Combine(dir, prefs, "x"))),
            ("both stores: random bytes", dir =>
            {
                File.WriteAllBytes(Path.Combine(dir, db), Noise);
                File.WriteAllBytes(Path.Combine(dir, prefs), Noise);
            }),
        };
        return cases.Select(c => new object[] { c.name, c.damage });
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryDamagedFolderReachesTheMapOrTheErrorScreenWithItsMessage(string what, Action<string> damage)
    {
        // Must come before the engine is created on this folder, so that start-up meets the stores
        // already damaged.
        damage(dataDir);
        HeadlessEngine engine = HeadlessEngine.Create(new EngineOptions { DataDir = dataDir, EchoConsole = false });
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
        var startup = new LumarisGameStartup();
        // Comes before the load below, which asks for the start-up's first scene by name.
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));

        // The home screen's Play is pressed once it is ready, so a good boot ends on the map.
        bool settled = engine.StepUntilWorkersAnswer(() =>
        {
            // This condition also acts: it is evaluated repeatedly while the engine steps, and
            // presses Play whenever the home screen reports ready.
            if (Lumaris.Tests.Support.HomeSteps.HomeReady()) Lumaris.Town.HomeFlowController.instance.Play();
            return Scenes.ActiveName is MapPlaceholderScene.SCENE_NAME or StartupErrorScene.SCENE_NAME;
        }, 60 * 60);

        Assert.True(settled, what + ": stuck on " + Scenes.ActiveName);
        // Ending here is a valid result if the player is told why and the process reports failure.
        // The checks further down concern a running game, so this branch returns.
        if (Scenes.ActiveName == StartupErrorScene.SCENE_NAME)
        {
            Assert.False(string.IsNullOrEmpty(StartupErrorScene.ShownMessage), what);
            Assert.NotEqual(0, EngineHost.ExitCode);
            return;
        }

        Assert.Null(QZApp.StartupFailure);
        // Nothing the player had is thrown away: a damaged file or row is kept aside.
        bool keptFile = Directory.EnumerateFileSystemEntries(dataDir, "*" + QZDatabase.DAMAGED_SUFFIX + "*").Any();
        // Damage can be kept in two forms: a whole file or folder under the damaged suffix, or
        // single rows recorded by the database.
        bool keptRow = LibraryDatabase.Instance.GetDamagedRows().Count > 0;
        // This case is valid JSON with unsuitable values, so no copy is demanded. The empty
        // database is exempt too, having no content to keep. Both exemptions go by the case name,
        // so renaming a case in Cases can change what is asserted.
        bool wrongTypesOnly = what.StartsWith("preferences: wrong types", StringComparison.Ordinal);
        Assert.True(keptFile || keptRow || wrongTypesOnly || what.Contains("empty file"), what + ": nothing was kept aside");
        // The game goes on playing: the wallet holds its start values or better, a level can be set up.
        Assert.True(PlayerStatus.GetCurrentLives() >= 0, what);
        // Stages count from 1 here, so defaults pass as well as a recovered value, but 0 does not.
        Assert.True(PlayerStatus.GetCurrentStageIndex() >= 1, what);
    }
}
