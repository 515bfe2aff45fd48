/*
 * Checks how preferences and whole objects are stored as JSON rows in one SQLite file and read
 * back. QZPlayerPrefs and QZObjectSerializer both work through LibraryDatabase, a kept scene
 * component that holds the one shared connection. Several tests call LibraryDatabase.Release to
 * close the file, change or delete it, and then use Instance again to see how it is reopened.
 * Unreadable rows fall back to a default and are copied aside, and an unreadable database file is
 * moved aside and replaced by a fresh one.
 */
using System.Text.Json;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests.Storage;

/// <summary>
/// Stored by name, so reordering the members leaves saved values readable, while renaming one does
/// not.
/// </summary>
public enum Fruit
{
    Apple,
    GreenPear,
}

/// <summary>
/// Has both a property and a field, so the expected JSON shows where inherited members of each kind
/// are placed.
/// </summary>
public class BaseRecord
{
    public int baseField = 1;

    public string BaseProperty { get; set; } = "b";
}

/// <summary>
/// The initial values differ from the defaults of their types, so a test can tell a member that was
/// left alone from one that was read as zero or null.
/// </summary>
public class SampleRecord : BaseRecord
{
    public int count = 3;

    /// <summary>
    /// Written and read under n only; a JSON member called Name does not reach this property.
    /// </summary>
    [QZSerializeName("n")]
    public string Name { get; set; } = "x";

    /// <summary>
    /// Left out in both directions, so an object that was read back has the initial value again.
    /// </summary>
    [QZSerializeIgnore]
    public string Secret { get; set; } = "hidden";

    public Fruit Kind { get; set; } = Fruit.GreenPear;

    public List<int> Values { get; set; } = new() { 1, 2 };
}

public class PersistenceTests : StorageTestBase
{
    /// <summary>
    /// Each pair holds a value and the exact text it must give, so a change in the serializer's
    /// settings shows here as a change of the stored form.
    /// </summary>
    public static IEnumerable<object[]> ValuesToJson()
    {
        yield return new object[] { 5, "5" };
        yield return new object[] { -12L, "-12" };
        yield return new object[] { true, "true" };
        yield return new object[] { false, "false" };
        // Only the quote is escaped. The default encoder of System.Text.Json would also escape the
        // plus sign, the angle brackets and é.
        yield return new object[] { "a\"b/c+<d>é", "\"a\\\"b/c+<d>é\"" };
        yield return new object[] { Fruit.GreenPear, "\"GreenPear\"" };
        yield return new object[] { new DateTime(2024, 3, 7, 14, 5, 9, DateTimeKind.Utc), "\"2024-03-07T14:05:09Z\"" };
        // Trailing zeros of the fraction are dropped, so 250 ms become .25, while a single tick of
        // 100 ns needs all seven digits. A UTC value ends in Z and an unspecified one in nothing.
        yield return new object[] { new DateTime(2024, 3, 7, 14, 5, 9, 250, DateTimeKind.Utc), "\"2024-03-07T14:05:09.25Z\"" };
        yield return new object[] { new DateTime(2024, 3, 7, 14, 5, 9, DateTimeKind.Unspecified).AddTicks(1), "\"2024-03-07T14:05:09.0000001\"" };
        yield return new object[] { DateTime.MinValue, "\"0001-01-01T00:00:00\"" };
        yield return new object[] { new DateTimeOffset(2024, 3, 7, 14, 5, 9, TimeSpan.FromHours(2)), "\"2024-03-07T14:05:09+02:00\"" };
        yield return new object[] { new List<string> { "b", "a" }, "[\"b\",\"a\"]" };
        // Entries keep the order in which they were added and are not sorted by key.
        yield return new object[] { new Dictionary<string, int> { { "z", 1 }, { "a", 2 } }, "{\"z\":1,\"a\":2}" };
        // Properties come before fields, and inherited members lead within each group. Secret does
        // not appear.
        yield return new object[] { new SampleRecord(), "{\"BaseProperty\":\"b\",\"n\":\"x\",\"Kind\":\"GreenPear\",\"Values\":[1,2],\"baseField\":1,\"count\":3}" };
    }

    [Theory]
    [MemberData(nameof(ValuesToJson))]
    public void ValuesAreWrittenInTheFrameworkJsonForm(object value, string json)
    {
        Assert.Equal(json, QZObjectSerializer.Instance.SerializeToJson(value));
    }

    [Fact]
    public void PreferenceRowShowsTypeKeyAndJson()
    {
        QZPlayerPrefs.Set("k", 5);

        QZUserPrefs row = Assert.Single(QZPlayerPrefs.GetAllUserPrefs());
        Assert.Equal("[QZUserPrefs] (System.Int32) k  = 5", row.ToString());
        Assert.Equal("5", row.data);
        Assert.Equal(5, QZPlayerPrefs.Get("k", 0));
    }

    [Fact]
    public void SettingAKeyTwiceKeepsOneRowWithTheSecondValueAndType()
    {
        // The key is the row's id, so the second Set replaces the row together with its type name.
        // Changing the type of a key from int to an enum is allowed.
        QZPlayerPrefs.Set("k", 5);
        QZPlayerPrefs.Set("k", Fruit.Apple);

        QZUserPrefs row = Assert.Single(QZPlayerPrefs.GetAllUserPrefs());
        Assert.Equal("\"Apple\"", row.data);
        Assert.Equal(typeof(Fruit).FullName, row.objectFullNameType);
        Assert.Equal(Fruit.Apple, QZPlayerPrefs.Get("k", Fruit.GreenPear));
    }

    [Fact]
    public void AbsentKeysReadAsDefaultsAndWriteNothing()
    {
        // The table is read before and after, which shows that asking for a missing key does not
        // create a row.
        Assert.Empty(QZPlayerPrefs.GetAllUserPrefs());
        Assert.Equal(7, QZPlayerPrefs.Get("missing", 7));
        Assert.False(QZPlayerPrefs.Instance.TryGet("missing", out string text));
        Assert.Null(text);
        Assert.False(QZPlayerPrefs.HasKey("missing"));
        Assert.Empty(QZPlayerPrefs.GetAllUserPrefs());
    }

    [Fact]
    public void DatesAndRecordsReadBackAsWritten()
    {
        var when = new DateTime(2024, 3, 7, 14, 5, 9, 250, DateTimeKind.Utc);
        QZPlayerPrefs.Set("when", when);
        QZPlayerPrefs.Set("record", new SampleRecord { count = 9, Name = "y", Secret = "changed" });

        DateTime read = QZPlayerPrefs.Get("when", DateTime.MaxValue);
        Assert.Equal(when, read);
        // Equality of DateTime compares the ticks and not the kind, so the kind needs its own
        // check.
        Assert.Equal(DateTimeKind.Utc, read.Kind);
        Assert.True(QZPlayerPrefs.Instance.TryGet("record", out SampleRecord record));
        Assert.Equal(9, record.count);
        Assert.Equal("y", record.Name);
        Assert.Equal("hidden", record.Secret);
    }

    [Theory]
    [InlineData("\"text\"")] // a wrong type
    [InlineData("{not json")] // not JSON at all
    [InlineData("99999999999999999999")] // out of range for the type
    public void AnUnreadableStoredValueReadsAsItsDefaultIsLoggedCriticalAndKeptAside(string stored)
    {
        // The row is inserted directly, because Set would serialize the value and could not store
        // broken JSON.
        LibraryDatabase.Instance.InsertData(new QZUserPrefs { id = "k", data = stored, objectFullNameType = "System.Int32" });

        Assert.Equal(7, QZPlayerPrefs.Get("k", 7));
        Assert.False(QZPlayerPrefs.Instance.TryGet("k", out int _));
        Assert.Equal(7, QZPlayerPrefs.Get("k", 7)); // read again: one copy, one report

        Assert.Equal(stored, Assert.Single(QZPlayerPrefs.GetAllUserPrefs()).data); // the row itself stays
        // The copy keeps the table, the row id and the raw text, so the old value can still be
        // found after the Set below has overwritten the row.
        QZDamagedRow kept = Assert.Single(LibraryDatabase.Instance.GetDamagedRows());
        Assert.Equal(("QZUserPrefs", "k", stored), (kept.tableName, kept.rowId, kept.data));
        Assert.Single(LogLines(), line => line.Contains("the row k of QZUserPrefs cannot be read"));

        QZPlayerPrefs.Set("k", 3); // the next write replaces the damaged value
        Assert.Equal(3, QZPlayerPrefs.Get("k", 7));
    }

    [Fact]
    public void AnUnreadableStoredObjectReadsAsANewOneAndIsKeptAside()
    {
        LibraryDatabase.Instance.InsertData(new QZObjectToDisk { id = "_wallet", data = "coins: lots" });

        // The object store has no default from the caller, so an unreadable row gives a new empty
        // object instead of null.
        Dictionary<string, double> read = QZObjectSerializer.Instance.LoadAndDeserialize<Dictionary<string, double>>("_wallet");

        Assert.Empty(read);
        Assert.Equal("coins: lots", Assert.Single(LibraryDatabase.Instance.GetDamagedRows()).data);
    }

    [Fact]
    public void DeletingRemovesOnlyThatRowAndAbsentKeysWarn()
    {
        QZPlayerPrefs.Set("a", 1);
        QZPlayerPrefs.Set("b", 2);

        QZPlayerPrefs.DeleteValue("a");
        // The second call finds no row; it logs a warning and does not throw.
        QZPlayerPrefs.DeleteValue("a");

        Assert.Equal("b", Assert.Single(QZPlayerPrefs.GetAllUserPrefs()).id);
        Assert.True(Logged("There is no such element in the table to be deleted"));
    }

    [Fact]
    public void ExistingFileWithoutTablesReadsAsEmptyAndGetsTablesOnFirstWrite()
    {
        // Opening and closing through ObjectQZDatabase leaves a database file that has no tables.
        // LibraryDatabase makes its tables at once for a new file, but for an existing one it
        // waits until the first write, and until then reads must cope with the missing table.
        var bare = new ObjectQZDatabase();
        bare.CreateDB("QZDatabase", DatabaseFile);
        bare.Init();
        bare.Dispose();

        LibraryDatabase database = LibraryDatabase.Instance;
        Assert.False(database.HasTable<QZUserPrefs>());
        Assert.Null(database.LoadById<QZUserPrefs>("k"));
        Assert.False(database.HasKey<QZUserPrefs>("k"));
        Assert.Empty(QZPlayerPrefs.GetAllUserPrefs());
        database.DeleteValue<QZUserPrefs>("k");
        Assert.True(Logged("There is no such table to delete the element id: k"));
        Assert.False(Logged("Created LibraryDatabase successfully!"));

        QZPlayerPrefs.Set("k", 1);
        Assert.Equal(1, QZPlayerPrefs.Get("k", 0));
    }

    // Continuations off the main thread reach the database too: callers on many threads at once share one
    // connection on one kept object.
    [Fact]
    public void CallersOnManyThreadsAtOnceShareOneOpenDatabase()
    {
        const int callers = 8;
        var seen = new System.Collections.Concurrent.ConcurrentBag<LibraryDatabase>();
        // Holds the threads until all eight have arrived, so that they ask for Instance together.
        // Unguarded creation could then build more than one database.
        using var start = new Barrier(callers);
        var threads = Enumerable.Range(0, callers).Select(_ => new Thread(() =>
        {
            start.SignalAndWait();
            seen.Add(LibraryDatabase.Instance);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        LibraryDatabase shared = Assert.Single(seen.Distinct());
        Assert.True(shared.IsOpen);
        // A surplus component could sit in the scene without being returned by Instance, so the
        // components themselves are counted too.
        var hosts = new List<LibraryDatabase>();
        Lumaris.Engine.SceneObject.FindAll(hosts);
        Assert.Single(hosts);
    }

    [Fact]
    public void NewFileGetsBothTablesAndIsReopenedUnchanged()
    {
        QZPlayerPrefs.Set("k", 1);
        Assert.True(File.Exists(DatabaseFile));
        Assert.True(LibraryDatabase.Instance.HasTable<QZObjectToDisk>());
        Assert.True(Logged("Created LibraryDatabase successfully!"));

        LibraryDatabase.Release();
        // The message from the first opening would still be in the log, so it is cleared before
        // checking that reopening does not write it again.
        LogManagement.ResetLogs();
        Assert.Equal(1, QZPlayerPrefs.Get("k", 0));
        Assert.False(Logged("Created LibraryDatabase successfully!"));

        // The connection has to be closed before its file is deleted. The next access then builds
        // a new file, so the key is gone while the table exists and the message is logged again.
        LibraryDatabase.Release();
        File.Delete(DatabaseFile);
        Assert.False(QZPlayerPrefs.HasKey("k"));
        Assert.True(LibraryDatabase.Instance.HasTable<QZUserPrefs>());
        Assert.True(Logged("Created LibraryDatabase successfully!"));
    }

    [Fact]
    public void DatabaseLivesOnAKeptSceneObjectAndClosesWithIt()
    {
        LibraryDatabase database = LibraryDatabase.Instance;

        Assert.Equal("LibraryDatabase", database.SceneObject.Name);
        Assert.Contains(database.SceneObject, QZInstanceManager.Instance.KeptObjects);
        Lumaris.Engine.SceneObject.Destroy(database.SceneObject);
        // Destroying the object takes effect in the frame step, so the connection can only be
        // checked after it. The next access to Instance gives a different, open database.
        Engine.Step();

        Assert.False(database.IsOpen);
        Assert.NotSame(database, LibraryDatabase.Instance);
        Assert.True(LibraryDatabase.Instance.IsOpen);
    }

    /// <summary>
    /// Each case pairs a label for the failure messages with an action that spoils the given path.
    /// The byte pattern comes from a formula, so it is the same in each run. The folder case needs
    /// the path to be free, since a directory cannot be created where a file exists.
    /// </summary>
    public static IEnumerable<object[]> DamagedDatabaseFiles() => new[]
    {
        new object[] { "random bytes", (Action<string>)(path => File.WriteAllBytes(path, Enumerable.Range(0, 8192).Select(i => (byte)(i * 37 + 11)).ToArray())) },
        new object[] { "a folder in its place", (Action<string>)(path => Directory.CreateDirectory(Path.Combine(path, "inner"))) },
        new object[] { "cut short", (Action<string>)(path => TruncateDatabase(path)) },
    };

    [Theory]
    [MemberData(nameof(DamagedDatabaseFiles))]
    public void AnUnopenableDatabaseIsMovedAsideAndAFreshOneIsMade(string what, Action<string> damage)
    {
        // Closes the shared connection first, so that the next access has to open the damaged path
        // from the start.
        LibraryDatabase.Release();
        damage(DatabaseFile);

        LibraryDatabase database = LibraryDatabase.Instance;

        Assert.True(database.IsOpen, what);
        Assert.NotNull(database.MovedAsidePath);
        // The folder case is moved aside as a directory, so either kind of entry is accepted.
        Assert.True(File.Exists(database.MovedAsidePath) || Directory.Exists(database.MovedAsidePath), what);
        Assert.True(Logged("cannot be read and was moved aside"), what);
        QZPlayerPrefs.Set("after", 2);
        Assert.Equal(2, QZPlayerPrefs.Get("after", 0));
    }

    [Fact]
    public void ADatabaseWithDamagedPagesKeepsTheRowsThatCanStillBeRead()
    {
        // 400 rows of more than 200 characters fill many pages, so damage in the middle of the
        // file hits some rows and spares others.
        for (int i = 0; i < 400; i++)
        {
            QZPlayerPrefs.Set("key" + i, new string('v', 200) + i);
        }

        LibraryDatabase.Release();
        // Overwrite some pages in the middle of the file: the header and the first pages stay sound.
        using (var file = new FileStream(DatabaseFile, FileMode.Open, FileAccess.ReadWrite))
        {
            // From the midpoint on, 12288 bytes are overwritten. The file still looks like a
            // database at its start, so this tests the rescue of rows and not just the replacement
            // of the file.
            file.Position = file.Length / 2;
            file.Write(Enumerable.Repeat((byte)0xA5, 4096 * 3).ToArray());
        }

        LibraryDatabase database = LibraryDatabase.Instance;

        Assert.NotNull(database.MovedAsidePath);
        int kept = QZPlayerPrefs.GetAllUserPrefs().Count;
        // At least one row must be saved and at least one lost; the exact number depends on how
        // the rows lie in the pages. key0 was written first and is expected among the saved ones.
        Assert.InRange(kept, 1, 399);
        Assert.Equal(new string('v', 200) + 0, QZPlayerPrefs.Get("key0", ""));
    }

    private static void TruncateDatabase(string path)
    {
        // The block closes the connection before the file is shortened, so that all rows have been
        // written and nothing holds the file open.
        using (var db = new SQLite.SQLiteConnection(path))
        {
            db.Execute("CREATE TABLE QZUserPrefs (id varchar primary key not null, data varchar, objectFullNameType varchar)");
            for (int i = 0; i < 200; i++)
            {
                db.Execute("INSERT INTO QZUserPrefs VALUES (?, ?, 'x')", "k" + i, new string('d', 300));
            }
        }

        // 200 rows of 300 characters take up at least 60000 bytes. A third of the file keeps the
        // header, but the tables refer to pages that are gone.
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        file.SetLength(file.Length / 3);
    }

    [Fact]
    public void SecondOpenWarnsAndKeepsTheConnection()
    {
        QZPlayerPrefs.Set("k", 1);
        // The file is already open through Instance. The second call logs a warning and leaves the
        // connection as it was, so the key can still be read.
        LibraryDatabase.Instance.OpenConnection();

        Assert.True(Logged("Cant open an already established connection with: " + DatabaseFile));
        Assert.Equal(1, QZPlayerPrefs.Get("k", 0));
    }

    [Fact]
    public void ListWriteIsAllOrNothing()
    {
        // The null id is refused by the primary key. The good row before it must be undone as
        // well, so the list has to be written as one transaction.
        var rows = new List<QZObjectToDisk> { new() { id = "good", data = "1" }, new() { id = null, data = "2" } };

        Assert.False(LibraryDatabase.Instance.InsertData(rows));

        Assert.Null(LibraryDatabase.Instance.LoadById<QZObjectToDisk>("good"));
        Assert.True(Logged("DB QZDatabase can't save:"));
        // Writing the same row alone shows that the database still accepts writes after the failed
        // list.
        Assert.True(LibraryDatabase.Instance.InsertData(new QZObjectToDisk { id = "good", data = "1" }));
        Assert.True(LibraryDatabase.Instance.ClearTable<QZObjectToDisk>());
        Assert.Null(LibraryDatabase.Instance.LoadById<QZObjectToDisk>("good"));
    }

    [Fact]
    public void ObjectStoreGivesFreshRecordsForMissingOrNullRows()
    {
        SampleRecord never = QZObjectSerializer.Instance.LoadAndDeserialize<SampleRecord>("never");
        Assert.NotNull(never);
        Assert.Equal(3, never.count);

        // The JSON text null would give a null reference; the loader turns it into a new object,
        // just as for a missing row.
        LibraryDatabase.Instance.InsertData(new QZObjectToDisk { id = "nothing", data = "null" });
        Assert.Equal("x", QZObjectSerializer.Instance.LoadAndDeserialize<SampleRecord>("nothing").Name);
        // For a value type the fallback is its default, here 0.
        Assert.Equal(0, QZObjectSerializer.Instance.LoadAndDeserialize<int>("never"));

        QZObjectSerializer.Instance.SerializeAndSave("saved", new SampleRecord { count = 42 });
        Assert.Equal(42, QZObjectSerializer.Instance.LoadAndDeserialize<SampleRecord>("saved").count);
    }

    [Fact]
    public void SavingWithoutKeyOrObjectLogsAndThrows()
    {
        var noKey = Assert.Throws<ArgumentNullException>(() => QZObjectSerializer.Instance.SerializeAndSave(null, new SampleRecord()));
        Assert.Equal("key", noKey.ParamName);
        Assert.True(Logged("Key cannot be null."));
        var noObject = Assert.Throws<ArgumentNullException>(() => QZObjectSerializer.Instance.SerializeAndSave("k", null));
        Assert.Equal("objectToSerialize", noObject.ParamName);
        Assert.True(Logged("Object to serialize cannot be null."));
        // The empty table shows that both refusals came before anything was written.
        Assert.Empty(LibraryDatabase.Instance.GetTable<QZObjectToDisk>().ToList());
    }

    /// <summary>
    /// Reading stops after the first complete value, so broken text, a second object or stray
    /// characters behind it do no harm. Leading spaces and unknown members are accepted too.
    /// </summary>
    [Theory]
    [InlineData("{\"n\":\"y\",\"count\":4} trailing {not json")]
    [InlineData("{\"n\":\"y\",\"count\":4}{\"n\":\"z\"}")]
    [InlineData("  {\"n\":\"y\",\"count\":4,\"Unknown\":[1]}\u0000\u00ff")]
    public void ReadingTakesTheFirstValueAndIgnoresTheRest(string json)
    {
        SampleRecord record = QZObjectSerializer.Instance.DeserializeFromJson<SampleRecord>(json);

        Assert.Equal("y", record.Name);
        Assert.Equal(4, record.count);
        // Kind is in none of the texts, so it keeps its initial value.
        Assert.Equal(Fruit.GreenPear, record.Kind);
    }

    [Fact]
    public void ReadingMatchesTheAttributeNameOnly()
    {
        SampleRecord record = QZObjectSerializer.Instance.DeserializeFromJson<SampleRecord>("{\"Name\":\"ignored\",\"Secret\":\"s\"}");

        Assert.Equal("x", record.Name);
        Assert.Equal("hidden", record.Secret);
        // A first value that is cut off is an error here. LoadAndDeserialize, in contrast, answers
        // an unreadable row with a new object.
        Assert.ThrowsAny<JsonException>(() => QZObjectSerializer.Instance.DeserializeFromJson<SampleRecord>("{\"n\":"));
    }

    [Fact]
    public void PersistentFileGoesUnderTheStoreFolder()
    {
        BuildConfig.ResetForTests(() => new[] { new BuildConfig { store = StoreName.Google } });
        try
        {
            string path = QZFile.GetPersistentFilePath("meta.json");

            // The store name becomes a lower-case folder under the data folder, and asking for the
            // path is enough to create that folder.
            Assert.Equal(Path.Combine(DataDir, "google", "meta.json"), path);
            Assert.True(Directory.Exists(Path.Combine(DataDir, "google")));
        }
        finally
        {
            // BuildConfig is static, so the store chosen above must be cleared even when an
            // assertion fails, or it would carry over into later tests.
            BuildConfig.ResetForTests();
        }
    }

    /// <summary>
    /// Receives the query results; columns are matched to properties by name, so the names must
    /// agree with the select list.
    /// </summary>
    private sealed class Row
    {
        public string id { get; set; }

        public string data { get; set; }
    }

    [Fact]
    public void ReadQueryBindsArgumentsAndReportsFailuresAsEmpty()
    {
        QZPlayerPrefs.Set("k", 1);
        QZPlayerPrefs.Set("j", 2);
        // The shared connection is closed before the same file is opened through a separate
        // ObjectQZDatabase.
        LibraryDatabase.Release();
        var database = new ObjectQZDatabase();
        database.CreateDB("QZDatabase", DatabaseFile);
        database.Init();

        Assert.Equal("1", Assert.Single(database.ReadQuery<Row>("SELECT id, data FROM QZUserPrefs WHERE id = ?", "k")).data);
        // The argument is bound as a value and not pasted into the SQL, so the quotes in it are
        // plain characters and no row has such an id.
        Assert.Empty(database.ReadQuery<Row>("SELECT id, data FROM QZUserPrefs WHERE id = ?", "k' OR '1'='1"));
        // A failed query gives an empty result and a log entry, so the result alone does not tell
        // a caller whether the query failed or found nothing.
        Assert.Empty(database.ReadQuery<Row>("SELECT x FROM nowhere"));
        Assert.Contains(LogLines(), line => line.Contains("[ObjectQZDatabase]: no such table: nowhere"));
        database.Dispose();
    }
}
