/*
 * Tests what the engine keeps on disk and how it deals with the machine around it: typed
 * preferences, the data folder, the device id, links, screen size and callbacks posted to the main
 * thread. The storage tests work in a temporary folder and imitate a restart by creating a new
 * engine on that same folder, so only saved data comes back. The thread tests post work from other
 * threads and then step the engine, which is when the callbacks run. Much of the state is static,
 * so hooks and environment variables set by a test are put back afterwards.
 */
using Lumaris.Engine;
using Xunit;

namespace Engine.Tests;

public class PrefsTests : IDisposable
{
    private readonly string dataDir;
    private readonly HeadlessEngine engine;

    public PrefsTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir);
    }

    public void Dispose()
    {
        // The hook is static and would outlive this instance, so a test that fails halfway must
        // not leave it acting on later saves.
        AtomicFile.BeforeRename = null;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Stands in for closing and reopening the program: the folder stays the same, and values that
    /// were set but not saved are lost.
    /// </summary>
    private void Restart() => HeadlessEngine.Create(new EngineOptions { DataDir = dataDir, EchoConsole = false });

    [Fact]
    public void ValuesSurviveARestartWithTheirTypes()
    {
        Prefs.SetInt("lives", 5);
        Prefs.SetFloat("volume", 0.25f);
        // A whole number stored as a float must still read back as a float, although its digits
        // alone look like an int.
        Prefs.SetFloat("whole", 3f);
        Prefs.SetString("name", "Ana \"Lu\"");
        Prefs.SetString("gone", "x");
        // The key is removed before the save, so it must not come back from disk after the
        // restart.
        Prefs.DeleteKey("gone");
        Prefs.Save();
        Restart();

        Assert.Equal(5, Prefs.GetInt("lives"));
        Assert.Equal(0.25f, Prefs.GetFloat("volume"));
        Assert.Equal(3f, Prefs.GetFloat("whole"));
        Assert.Equal("Ana \"Lu\"", Prefs.GetString("name"));
        Assert.False(Prefs.HasKey("gone"));
        // A key read as another type than stored gives the default.
        Assert.Equal(7, Prefs.GetInt("volume", 7));
        // Types are not converted: lives holds the int 5, yet reading it as a float gives the
        // default -1 and not 5.
        Assert.Equal(-1f, Prefs.GetFloat("lives", -1f));
        Assert.Equal("d", Prefs.GetString("lives", "d"));

        Prefs.DeleteAll();
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("lives"));
    }

    [Fact]
    public void ASaveInterruptedBeforeTheRenameLeavesTheOldFileReadable()
    {
        Prefs.SetInt("coins", 100);
        Prefs.Save();
        Prefs.SetInt("coins", 999);
        // The hook runs after the temporary file is written and before it replaces the real one.
        // Throwing here therefore leaves the old file with 100 and a .tmp file with the new data.
        // Save logs the error and does not pass it on.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        Prefs.Save();
        AtomicFile.BeforeRename = null;
        Assert.True(EngineConsole.Contains(LogLevel.Error, "power cut"));

        Assert.True(File.Exists(Prefs.FilePath + ".tmp"));

        Restart(); // the process "crashed": only the file on disk counts
        Assert.Equal(100, Prefs.GetInt("coins"));
        // The half-done write was not read, and once the store is read it is gone.
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));
        Assert.True(EngineConsole.Contains(LogLevel.Info, "left by an interrupted write"));
    }

    [Fact]
    public void ALeftoverBesideEveryStoreIsRemovedOnceTheStoreIsReadAndAWriteUnderWayKeepsItsOwn()
    {
        Prefs.SetInt("coins", 100);
        Prefs.Save();
        // Reading the id also stores it, which is why the same value can be expected after the
        // restart below.
        string id = Device.DeviceId;
        // A kill cut the next writes short: half a file beside each store, and beside a store not yet written.
        File.WriteAllText(Prefs.FilePath + ".tmp", "{\"coins\": 9");
        string idFile = Path.Combine(dataDir, "device-id");
        File.WriteAllText(idFile + ".tmp", "0123");

        Restart();
        // Creating the engine does not read the store. The leftover goes away only at the first
        // read, so it is still here at this point.
        Assert.True(File.Exists(Prefs.FilePath + ".tmp"));
        Assert.Equal(100, Prefs.GetInt("coins"));
        Assert.False(File.Exists(Prefs.FilePath + ".tmp"));
        // The id comes from the finished file and not from the four characters in the leftover
        // beside it.
        Assert.Equal(id, Device.DeviceId);
        Assert.False(File.Exists(idFile + ".tmp"));

        // A write in progress is not a leftover: its temporary file stays until its own rename.
        bool kept = false;
        // Runs in the middle of a save, when the .tmp file is the new data itself. Discarding must
        // return false and leave the file in place, or the rename that follows would have nothing
        // to move.
        AtomicFile.BeforeRename = path => kept = !AtomicFile.DiscardLeftover(path) && File.Exists(path + ".tmp");
        Prefs.SetInt("coins", 120);
        Prefs.Save();
        AtomicFile.BeforeRename = null;
        Assert.True(kept);
        Restart();
        Assert.Equal(120, Prefs.GetInt("coins"));
    }

    [Theory]
    [InlineData("{ \"coins\": 1")]
    // Escapes of half a character, in a text and in a key: valid JSON that no text can hold.
    [InlineData("{ \"coins\": 1, \"name\": \"\\ud83d\" }")]
    [InlineData("{ \"coins\": 1, \"\\udc00\": 3 }")]
    public void ACorruptFileIsLoggedAndTheStoreStartsEmpty(string text)
    {
        File.WriteAllText(Path.Combine(dataDir, Prefs.FileName), text);
        Restart();
        // The whole file is given up, not just the bad entry: the last two texts contain a
        // well-formed coins value of 1, and the result is still the default 0.
        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.True(EngineConsole.Contains(LogLevel.Error, "Prefs: cannot read"));
        Prefs.SetInt("coins", 2);
        Prefs.Save();
        Restart();
        // A later save replaces the corrupt file, so the store is usable again after the next
        // restart.
        Assert.Equal(2, Prefs.GetInt("coins"));
    }

    [Fact]
    public void PauseAndQuitSave()
    {
        Prefs.SetInt("a", 1);
        // Pausing writes the preferences without a call to Save.
        engine.Pause(true);
        Restart();
        Assert.Equal(1, Prefs.GetInt("a"));
        Prefs.SetInt("a", 2);
        // Quit only makes a request, and the save belongs to the frame that handles it. A new
        // engine is created before any frame runs, so the 2 is lost and 1 is read back.
        Device.Quit();
        new SceneObject("x");
        HeadlessEngine.Create(new EngineOptions { DataDir = dataDir, EchoConsole = false }); // no save without a frame
        Assert.Equal(1, Prefs.GetInt("a"));
        Prefs.SetInt("a", 3);
        Device.Quit();
        // One frame after the request is enough for the quit to be handled and the 3 to be
        // written.
        EngineHost.Frame(0.016);
        Restart();
        Assert.Equal(3, Prefs.GetInt("a"));
    }
}

public class DeviceTests : IDisposable
{
    private readonly string dataDir;

    public DeviceTests()
    {
        HeadlessEngine.CreateWithTempData(out dataDir);
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void DataFolderComesFromTheCommandLineOrTheXdgDataHome()
    {
        var custom = Path.Combine(dataDir, "custom");
        HeadlessEngine.Create(new EngineOptions { Args = new[] { "--data-dir", custom }, EchoConsole = false });
        Assert.Equal(custom, Device.PersistentDataPath);
        Assert.True(Directory.Exists(custom));
        Assert.Equal(custom, Device.GetOption("--data-dir"));

        // Environment variables belong to the whole process, so the old value is kept and restored
        // in the finally block even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/Lumaris", Device.DefaultDataDir());
            // A relative path is not accepted as the data home, so the default under .local/share
            // is used in its place.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith(Path.Combine(".local", "share", "Lumaris"), Device.DefaultDataDir());
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }

    [Fact]
    public void DeviceIdIsStablePerInstallation()
    {
        var first = Device.DeviceId;
        HeadlessEngine.Create(new EngineOptions { DataDir = dataDir, EchoConsole = false });
        Assert.Equal(first, Device.DeviceId);
        Assert.Matches("^[0-9a-f]{32}$", first);

        var other = Path.Combine(dataDir, "other");
        HeadlessEngine.Create(new EngineOptions { DataDir = other, EchoConsole = false });
        // The id belongs to the data folder: a new engine on the same folder repeats it, and
        // another folder gets its own.
        Assert.NotEqual(first, Device.DeviceId);
    }

    [Theory]
    [InlineData("https://example.org/help?a=1", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/\"; rm -rf ~", true)] // passed as one argument, never to a shell
    [InlineData("not a url", false)]
    [InlineData(null, false)]
    public void OnlyHttpAndHttpsLinksAreOpened(string url, bool opened)
    {
        Uri seen = null;
        // Replaces the real opener, so no browser starts. It always reports success, so a false
        // result can come only from the check made before it is called.
        Device.LinkOpener = u => { seen = u; return true; };
        Assert.Equal(opened, Device.OpenLink(url));
        // A refused address must not reach the opener at all; a false return value alone would not
        // prove that.
        Assert.Equal(opened, seen != null);
        if (!opened) Assert.True(EngineConsole.Contains(LogLevel.Warning, "refused to open link"));
    }

    [Fact]
    public void ReachabilityAndScreenCanBeSetForTests()
    {
        Device.SetReachability(Reachability.NotReachable);
        Assert.Equal(Reachability.NotReachable, Device.InternetReachability);
        int resized = 0;
        Screen.Resized += (w, h) => resized++;
        Screen.SetSize(1080, 1920);
        Screen.SetSize(1080, 1920);
        // The second call sets the size already in force, so it raises no event.
        Assert.Equal(1, resized);
        Assert.Equal(new ScreenRect(0, 0, 1080, 1920), Screen.SafeArea);
    }
}

public class MainThreadTests
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();

    [Fact]
    public void CallbacksPostedFromAWorkerRunOnTheMainThreadInOrderNextFrame()
    {
        var ran = new List<(int value, bool main)>();
        engine.Step(); // this thread runs the frames
        bool workerIsMain = true;
        var worker = new Thread(() =>
        {
            workerIsMain = MainThread.IsMainThread;
            for (int i = 0; i < 3; i++)
            {
                // The lambda captures the variable and not its value. Without a copy per pass, all
                // three callbacks would see the loop's final i, which is 3.
                int v = i;
                MainThread.Post(() => ran.Add((v, MainThread.IsMainThread)));
            }
        });
        worker.Start();
        // Once the worker has ended, all three posts are in the queue, so the empty list shows
        // that posting does not run anything by itself.
        worker.Join();
        Assert.False(workerIsMain);
        Assert.Empty(ran);
        engine.Step();
        Assert.Equal(new[] { (0, true), (1, true), (2, true) }, ran);
    }

    [Fact]
    public void ACallbackPostedWhileRunningWaitsAFrameAndAThrowingOneDoesNotStopTheRest()
    {
        var ran = new List<string>();
        // The inner post is made while the queue is being run, so it waits for the next frame. A
        // callback that keeps posting itself therefore cannot hold a frame open.
        MainThread.Post(() => { ran.Add("a"); MainThread.Post(() => ran.Add("later")); });
        MainThread.Post(() => throw new InvalidOperationException("bad callback"));
        MainThread.Post(() => ran.Add("b"));
        engine.Step();
        Assert.Equal(new[] { "a", "b" }, ran);
        Assert.True(EngineConsole.Contains(LogLevel.Error, "bad callback"));
        engine.Step();
        Assert.Equal(new[] { "a", "b", "later" }, ran);
    }

    // Work started in one run (a test's engine) that answers after the next reset must not run in the new world.
    [Fact]
    public void AnAnswerForAnEarlierRunIsDroppedAfterAResetAndOneForThisRunStillRuns()
    {
        var ran = new List<string>();
        int before = MainThread.CurrentRun;
        // Queued under the current run number and then dropped, because creating the next engine
        // starts a new run.
        MainThread.PostForRun(before, () => ran.Add("queued before the reset"));
        HeadlessEngine next = HeadlessEngine.Create();
        Assert.NotEqual(before, MainThread.CurrentRun);
        var late = new Thread(() => MainThread.PostForRun(before, () => ran.Add("late answer")));
        late.Start();
        late.Join();
        int now = MainThread.CurrentRun;
        MainThread.PostForRun(now, () => ran.Add("this run"));
        // The queue already holds only the callback of this run before any step, so both old ones
        // were removed or turned away and not merely skipped later.
        Assert.Equal(1, MainThread.Pending);
        next.Step();
        Assert.Equal(new[] { "this run" }, ran);
    }

    [Fact]
    public void ManyWorkersPostingAtOnceLoseNothing()
    {
        int count = 0;
        // The increment needs no lock, because the callbacks run one after another in the step
        // below. A total under 1000 would mean that a post was lost.
        Parallel.For(0, 1000, _ => MainThread.Post(() => count++));
        engine.Step();
        Assert.Equal(1000, count);
    }
}
