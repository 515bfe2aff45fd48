/*
 * Tests how QZSaveArchive creates and restores saves and how QZLocalSave keeps them as files on
 * disk. The constructor stores a value in the database and builds one archive over stub game and
 * version providers; its event handlers add names to a shared list that shows what ran and in
 * which sequence. Creating a save adds an entry too, so several tests clear the list before the
 * restore they check. Restores are judged by file contents, by the value read through
 * QZPlayerPrefs and by leftover temporary files.
 */
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests.Storage;

public class SaveArchiveServiceTests : StorageTestBase
{
    /// <summary>
    /// Tests add paths to Files; with none added, a save holds only the library's database.
    /// ResolveSaveConflict throws, so a test that reached conflict handling would fail.
    /// </summary>
    private sealed class GameSaves : IGameSaveManager
    {
        public List<string> Files = new();

        public string GetGameInformation() => "chapter 2";

        public IEnumerable<string> GetFilesPathsToSave() => Files;

        public Task<CloudSaveConflictResult> ResolveSaveConflict(SaveFile local, SaveFile remote) => throw new NotImplementedException();
    }

    /// <summary>
    /// Supplies the limits, 14 and 1, that a save's own versions are compared with.
    /// </summary>
    private sealed class Versions : IFixtureVersionsProvider
    {
        public int GameFixtureVersion { get; set; } = 14;

        public int QZFixtureVersion { get; set; } = 1;
    }

    private readonly GameSaves game = new();
    private readonly Versions versions = new();
    private readonly List<string> events = new();
    private readonly QZSaveArchive archive;
    /// <summary>
    /// Counts calls to the id factory, so a second call would show up as save-2.
    /// </summary>
    private int ids;

    /// <summary>
    /// xUnit builds a new instance for each test, so the event list and id counter start fresh.
    /// Progress is stored as 1 here so that saves carry it; restore tests then change it and look
    /// at which value comes back.
    /// </summary>
    public SaveArchiveServiceTests()
    {
        QZPlayerPrefs.Set("progress", 1);
        archive = QZSaveArchiveFactory.Create(game, versions, new[] { LibraryDatabase.Instance.DBPath }, () => "save-" + ++ids);
        archive.ArchiveStarting += () => events.Add("starting");
        archive.SaveRestoring += () => events.Add("restoring");
        archive.SaveRestored += () => events.Add("restored");
        archive.SaveRestoreFailed += () => events.Add("failed");
    }

    private string LocalSavesDir => Path.Combine(DataDir, "LocalSaves/");

    /// <summary>
    /// Gives a new object over the same folder and archive, which lets a test play a restart: the
    /// new object has to find its entries on disk.
    /// </summary>
    private QZLocalSave NewLocalSave() => new(archive, new SaveFileEncoder(), LocalSavesDir);

    [Fact]
    public void SaveIdentityIsMadeOnceAndKept()
    {
        Assert.Equal("save-1", archive.GetCurrentSaveId());
        Assert.Equal("save-1", archive.GetCurrentSaveId());
        Assert.Equal("save-1", QZPlayerPrefs.Get("qz_currentSaveId", ""));
    }

    [Fact]
    public void CreatedSaveHoldsTheGameFilesThenTheDatabaseWithTheTargetVersions()
    {
        string gameFile = Path.Combine(DataDir, "game.json");
        File.WriteAllText(gameFile, "{}");
        game.Files.Add(gameFile);

        SaveFile save = archive.CreateSave();

        Assert.Equal(new[] { "starting" }, events);
        // Game files come first and library files last, with full paths because nothing has been
        // encoded yet.
        Assert.Equal(new[] { gameFile, DatabaseFile }, save.Header.FilesOrder);
        Assert.Equal(14, save.Header.GameFixtureVersion);
        Assert.Equal(1, save.Header.LibraryFixtureVersion);
        Assert.Equal("chapter 2", save.Header.GameInformationText);
        Assert.Equal("save-1", save.Header.CloudSaveID);
    }

    /// <summary>
    /// Both numbers must be at or below the supported 14 and 1, so 15 or a library version of 2 is
    /// refused while 3 and 0 pass. A null header counts as incompatible and does not throw.
    /// </summary>
    [Theory]
    [InlineData(15, 1, false)]
    [InlineData(14, 2, false)]
    [InlineData(14, 1, true)]
    [InlineData(3, 0, true)]
    public void OnlySavesOfThisOrAnOlderDataVersionAreCompatible(int contents, int qz, bool compatible)
    {
        var header = new SaveFileHeader { GameFixtureVersion = contents, LibraryFixtureVersion = qz };

        Assert.Equal(compatible, archive.CheckCompatibility(header));
        Assert.False(archive.CheckCompatibility(null));
    }

    [Fact]
    public void IncompatibleSaveIsRefusedBeforeAnythingHappens()
    {
        SaveFile save = archive.CreateSave();
        save.Header.GameFixtureVersion = 15;
        events.Clear();

        Assert.Equal("Save file not compatible.", Assert.Throws<InvalidOperationException>(() => archive.RestoreSave(save)).Message);
        Assert.Empty(events);
        Assert.Equal(1, QZPlayerPrefs.Get("progress", 0));
    }

    [Fact]
    public void RestoreBringsBackTheSavedDatabase()
    {
        var encoder = new SaveFileEncoder();
        byte[] bytes = encoder.Encode(archive.CreateSave());
        QZPlayerPrefs.Set("progress", 2);
        events.Clear();

        archive.RestoreSave(encoder.Decode(bytes));

        Assert.Equal(new[] { "restoring", "restored" }, events);
        // Read through the live preferences, so the restored database must be in use and not
        // merely present on disk.
        Assert.Equal(1, QZPlayerPrefs.Get("progress", 0));
        Assert.Empty(Directory.GetFiles(DataDir, "*.restoring"));
        Assert.Empty(Directory.GetFiles(DataDir, "*.replaced"));
    }

    [Fact]
    public void RestoreWhoseSecondFileFailsKeepsEveryOldFile()
    {
        string second = Path.Combine(DataDir, "second.dat");
        File.WriteAllText(second, "saved second");
        game.Files.Add(second);
        var encoder = new SaveFileEncoder();
        byte[] bytes = encoder.Encode(archive.CreateSave());
        QZPlayerPrefs.Set("progress", 2);
        LibraryDatabase.Release();
        byte[] databaseBefore = File.ReadAllBytes(DatabaseFile);
        SaveFile save = encoder.Decode(bytes);
        // The second file's target becomes a folder: swapping it in fails after the database was swapped.
        File.Delete(second);
        Directory.CreateDirectory(second);
        // CreateSave lists game files before the database, so the decoded save would meet the
        // folder first. Putting the database first lets one swap succeed before the other fails,
        // which forces the restore to undo it.
        var reordered = new SaveFile
        {
            Header = save.Header,
            FilesInSave = new Dictionary<string, byte[]> { { DatabaseFile, save.FilesInSave[DatabaseFile] }, { second, save.FilesInSave[second] } },
        };
        events.Clear();

        Assert.ThrowsAny<IOException>(() => archive.RestoreSave(reordered));

        Assert.Equal(new[] { "restoring", "failed" }, events);
        Assert.Equal(databaseBefore, File.ReadAllBytes(DatabaseFile));
        Assert.True(Directory.Exists(second));
        // The value is 2 and not the saved 1, so the state from before the restore is readable
        // again.
        Assert.Equal(2, QZPlayerPrefs.Get("progress", 0));
        Assert.Empty(Directory.GetFiles(DataDir, "*.restoring"));
        Assert.Empty(Directory.GetFiles(DataDir, "*.replaced"));
    }

    [Fact]
    public void RestoreWhoseSecondFileCannotEvenBeWrittenKeepsTheFirst()
    {
        // A plain file stands where second.dat needs a folder, so nothing can be written there.
        // Nothing is wrong with first.dat, yet it must keep its old contents.
        string blocker = Path.Combine(DataDir, "blocker");
        File.WriteAllText(blocker, "a file where a folder is needed");
        var save = new SaveFile
        {
            Header = new SaveFileHeader { GameFixtureVersion = 14, LibraryFixtureVersion = 1 },
            FilesInSave = new Dictionary<string, byte[]>
            {
                { Path.Combine(DataDir, "first.dat"), new byte[] { 1 } },
                { Path.Combine(blocker, "second.dat"), new byte[] { 2 } },
            },
        };
        File.WriteAllText(Path.Combine(DataDir, "first.dat"), "old");

        Assert.ThrowsAny<IOException>(() => archive.RestoreSave(save));

        Assert.Equal("old", File.ReadAllText(Path.Combine(DataDir, "first.dat")));
        Assert.DoesNotContain("restored", events);
        Assert.Empty(Directory.GetFiles(DataDir, "*.restoring"));
    }

    /// <summary>
    /// Builds a save straight from names and texts and leaves the header's file lists unset, since
    /// restoring works from FilesInSave. The versions equal the supported ones so the compatibility
    /// check passes. Names must differ, because ToDictionary throws on a repeated key.
    /// </summary>
    private SaveFile SaveOf(params (string name, string text)[] files) => new()
    {
        Header = new SaveFileHeader { GameFixtureVersion = 14, LibraryFixtureVersion = 1 },
        FilesInSave = files.ToDictionary(f => Path.Combine(DataDir, f.name), f => System.Text.Encoding.UTF8.GetBytes(f.text)),
    };

    [Fact]
    public void FilesNamedLikeTheSwapsOwnNamesAreAllRestored()
    {
        // Appending .restoring or .replaced to one of these names can give another file of the
        // same save. For example, x.restoring would be the temporary name for x and is also a file
        // to restore, so the two uses must not collide.
        string[] names = { "x", "x.replaced", "x.restoring", "x.replaced.replaced", "x.restoring.replaced" };
        foreach (string name in names)
        {
            File.WriteAllText(Path.Combine(DataDir, name), "old " + name);
        }

        archive.RestoreSave(SaveOf(names.Select(n => (n, "saved " + n)).ToArray()));

        Assert.Equal(new[] { "restoring", "restored" }, events);
        foreach (string name in names)
        {
            Assert.Equal("saved " + name, File.ReadAllText(Path.Combine(DataDir, name)));
        }

        // Exactly these five names may remain, with no temporary files. The filter on x leaves out
        // the database in the same folder.
        Assert.Equal(names.OrderBy(n => n, StringComparer.Ordinal),
            Directory.GetFiles(DataDir).Select(Path.GetFileName).Where(n => n.StartsWith("x", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal));
    }

    /// <summary>
    /// The cases are delegates because the folders are known only once a test runs, while this
    /// member is static. Each plants its links and returns a path that looks as if it were inside
    /// the data folder. On Windows, creating symbolic links may need extra rights.
    /// </summary>
    public static IEnumerable<object[]> LinksOutside() => new[]
    {
        new object[] { "a folder link", new Func<string, string, string>((data, outside) =>
        {
            Directory.CreateSymbolicLink(Path.Combine(data, "shared"), outside);
            return Path.Combine(data, "shared", "victim.txt");
        }) },
        new object[] { "a file link", new Func<string, string, string>((data, outside) =>
        {
            File.CreateSymbolicLink(Path.Combine(data, "profile.json"), Path.Combine(outside, "victim.txt"));
            return Path.Combine(data, "profile.json");
        }) },
        new object[] { "a link to a link", new Func<string, string, string>((data, outside) =>
        {
            Directory.CreateDirectory(Path.Combine(data, "inner"));
            // A relative link is resolved from the folder that holds it: two steps up from
            // data/inner is the parent of data, where the outside folder sits. Resolving it from
            // the place of hop would end one level too high.
            Directory.CreateSymbolicLink(Path.Combine(data, "inner", "up"), Path.Combine("..", "..", Path.GetFileName(outside)));
            Directory.CreateSymbolicLink(Path.Combine(data, "hop"), Path.Combine(data, "inner", "up"));
            return Path.Combine(data, "hop", "victim.txt");
        }) },
    };

    [Theory]
    [MemberData(nameof(LinksOutside))]
    public void ASymbolicLinkInsideTheDataFolderCannotLeadARestoreOutside(string what, Func<string, string, string> plant)
    {
        // Must be a sibling of DataDir, because the relative link in the third case depends on it.
        string outside = Path.Combine(Path.GetDirectoryName(DataDir), "outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.WriteAllText(Path.Combine(outside, "victim.txt"), "untouched");
            string target = plant(DataDir, outside);
            File.WriteAllText(Path.Combine(DataDir, "first.dat"), "old");
            // The harmless first.dat goes in ahead of the linked target. It stays old and no event
            // is raised, so targets are checked before the restore starts.
            var save = SaveOf(("first.dat", "new"));
            save.FilesInSave[target] = System.Text.Encoding.UTF8.GetBytes("overwritten");

            Assert.Throws<UnauthorizedAccessException>(() => archive.RestoreSave(save));

            Assert.False(string.IsNullOrEmpty(what));
            Assert.Empty(events);
            Assert.Equal("untouched", File.ReadAllText(Path.Combine(outside, "victim.txt")));
            Assert.Single(Directory.GetFiles(outside));
            Assert.Equal("old", File.ReadAllText(Path.Combine(DataDir, "first.dat")));
        }
        finally
        {
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void ALinkThatStaysInsideTheDataFolderIsFollowed()
    {
        Directory.CreateDirectory(Path.Combine(DataDir, "real"));
        // Both ends lie under DataDir, so a link is judged by where it leads and not refused
        // outright.
        Directory.CreateSymbolicLink(Path.Combine(DataDir, "alias"), Path.Combine(DataDir, "real"));

        archive.RestoreSave(SaveOf((Path.Combine("alias", "f.dat"), "saved")));

        Assert.Equal("saved", File.ReadAllText(Path.Combine(DataDir, "real", "f.dat")));
    }

    [Fact]
    public void LocalSaveKeepsOneArchivePerIdentityAndListsItAfterRestart()
    {
        QZLocalSave local = NewLocalSave();
        local.Initialize();
        Assert.Empty(local.GetSaveFiles());

        SaveFileInfo first = local.Save();
        SaveFileInfo second = local.Save();

        // Both saves carry the id save-1, which names the file, so the second takes the place of
        // the first and one entry remains.
        Assert.Equal(first, second);
        Assert.Equal(Path.Combine(LocalSavesDir, "save-1.qzsavearchive"), first.ArchivePath);
        Assert.Single(Directory.GetFiles(LocalSavesDir));
        Assert.Single(local.GetSaveFiles());

        // The header is cut off in the middle. Initialize has to log and skip this file and still
        // list the good archive.
        File.WriteAllText(Path.Combine(LocalSavesDir, "broken.qzsavearchive"), "{\"order\":");
        QZLocalSave afterRestart = NewLocalSave();
        afterRestart.Initialize();
        SaveFileInfo listed = Assert.Single(afterRestart.GetSaveFiles());
        Assert.Equal(first.ArchivePath, listed.ArchivePath);
        Assert.Equal("chapter 2", listed.GameInformation);
        Assert.True(Logged("Skipping unreadable save archive"));
    }

    [Fact]
    public void LocalSaveLoadsRegisteredArchivesOnly()
    {
        QZLocalSave local = NewLocalSave();
        SaveFileInfo info = local.Save();
        QZPlayerPrefs.Set("progress", 5);

        // This entry was never saved through local, so Load refuses it although its folder and
        // extension are right.
        var unknown = new SaveFileInfo("", Path.Combine(LocalSavesDir, "other.qzsavearchive"));
        Assert.Equal("FileInfo corresponding file do not exist.", Assert.Throws<ArgumentException>(() => local.Load(unknown)).Message);

        local.Load(info);
        Assert.Equal(1, QZPlayerPrefs.Get("progress", 0));
    }

    [Fact]
    public void MissingArgumentsAreRefusedByName()
    {
        // Where several arguments are null at once, the reported name also fixes the sequence of
        // the checks: libraryFilePaths before the other two, and saveArchive, then saveFilesPath,
        // before fileEncoder.
        Assert.Equal("libraryFilePaths", Assert.Throws<ArgumentNullException>(() => QZSaveArchiveFactory.Create(null, null, null)).ParamName);
        Assert.Equal("gameSaveManager", Assert.Throws<ArgumentNullException>(() => QZSaveArchiveFactory.Create(null, versions, new string[0])).ParamName);
        Assert.Equal("fixtureVersionsProvider", Assert.Throws<ArgumentNullException>(() => QZSaveArchiveFactory.Create(game, null, new string[0])).ParamName);
        Assert.Equal("saveArchive", Assert.Throws<ArgumentNullException>(() => new QZLocalSave(null, null, null)).ParamName);
        Assert.Equal("saveFilesPath", Assert.Throws<ArgumentNullException>(() => new QZLocalSave(archive, null, null)).ParamName);
        Assert.Equal("fileEncoder", Assert.Throws<ArgumentNullException>(() => new QZLocalSave(archive, null, "x")).ParamName);
        Assert.Equal("saveFile", Assert.Throws<ArgumentNullException>(() => archive.RestoreSave(null)).ParamName);
    }
}
