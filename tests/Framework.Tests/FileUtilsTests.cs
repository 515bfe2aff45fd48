/*
 * Exercises the file helpers in Utils and the loading of DebugLogConfig against real files. Each
 * test gets its own temporary data folder, which serves as the persistent data path and is deleted
 * in Dispose. Restores run on a worker thread and report on an engine frame, so their tests step
 * the engine until a result shows up or ten seconds have passed.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class FileUtilsTests : EngineTestBase
{
    private readonly string dataDir;

    public FileUtilsTests()
    {
        HeadlessEngine.CreateWithTempData(out dataDir);
        QZInstanceManager.Instance = new QZInstanceManager();
    }

    public override void Dispose()
    {
        // The base class is torn down first and the folder deleted last.
        base.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true);
    }

    [Fact]
    public void Base_folders_translate_to_the_device_folders()
    {
        Assert.Equal(Device.PackagedAssetsPath, Utils.TranslateBaseFolder(BaseFolder.PackagedAssets));
        Assert.Equal(dataDir, Utils.TranslateBaseFolder(BaseFolder.PersistentDataPath));
        Assert.Equal(Device.DataPath, Utils.TranslateBaseFolder(BaseFolder.DataPath));
        // A value without a folder gives an empty string instead of an exception.
        Assert.Equal("", Utils.TranslateBaseFolder((BaseFolder)9));
    }

    [Fact]
    public void Cached_text_file_is_copied_once_and_then_read_from_the_cache()
    {
        // The source lies in Device.DataPath, not in this test's own folder, so it needs a unique
        // name and its own deletion in the finally block.
        string relative = "fw-cache-test-" + Guid.NewGuid().ToString("N") + ".txt";
        string source = Path.Combine(Device.DataPath, relative);
        File.WriteAllText(source, "first");
        try
        {
            Assert.Equal("first", Utils.ReadCachedTextFile(relative, BaseFolder.DataPath, BaseFolder.PersistentDataPath));
            // Changing the source after the first read shows where the second read gets its text:
            // "first" can only come from the copy.
            File.WriteAllText(source, "second");
            Assert.Equal("first", Utils.ReadCachedTextFile(relative, BaseFolder.DataPath, BaseFolder.PersistentDataPath));
            Assert.Equal("first", Utils.ReadTextFile(relative, BaseFolder.PersistentDataPath));
        }
        finally
        {
            File.Delete(source);
        }
    }

    [Fact]
    public void Restore_copies_in_the_background_and_calls_back_on_a_frame()
    {
        File.WriteAllText(Path.Combine(dataDir, "default.json"), "{\"a\":1}");
        bool done = false;
        Utils.RestoreFileFromDefault("default.json", "Restored/copy.json", BaseFolder.PersistentDataPath, BaseFolder.PersistentDataPath, 0f, () => done = true);
        // The callback must not run inside the call itself, even with a delay of zero. The target
        // folder "Restored" does not exist yet, so the restore has to create it.
        Assert.False(done);
        // The copy runs on a worker thread: wait by the wall clock, generously for a loaded machine.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!done && wall.Elapsed.TotalSeconds < 10)
        {
            Engine.Step();
            Thread.Sleep(1);
        }

        Assert.True(done);
        Assert.Equal("{\"a\":1}", File.ReadAllText(Path.Combine(dataDir, "Restored", "copy.json")));
    }

    [Fact]
    public void Restore_of_a_missing_file_logs_and_does_not_call_back()
    {
        bool done = false;
        Utils.RestoreFileFromDefault("absent.json", "copy.json", BaseFolder.PersistentDataPath, BaseFolder.PersistentDataPath, 0f, () => done = true);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // Waits for the error, because the callback is expected not to come and could not end the
        // loop.
        while (Errors().Count == 0 && wall.Elapsed.TotalSeconds < 10)
        {
            Engine.Step();
            Thread.Sleep(1);
        }

        Assert.False(done);
        Assert.StartsWith("Utils: cannot restore absent.json", Assert.Single(Errors()));
    }

    [Fact]
    public void Packaged_assets_are_read_at_once_on_desktop()
    {
        // Null means that the callback has not run, and Assert.False rejects null as well. The
        // check therefore also proves that the answer came before the call returned.
        bool? exists = null;
        Utils.isFileInPackagedAssets("no-such-file.txt", e => exists = e);
        Assert.False(exists);
        Assert.ThrowsAny<IOException>(() => Utils.ReadFileInPackagedAssets("no-such-file.txt", _ => { }));
    }

    [Theory]
    [InlineData("/home/dev/Project/Assets/Art/a.png", "Assets/Art/a.png/")]
    [InlineData("/home/dev/nothing/here", "")]
    public void Path_relative_to_assets(string full, string expected) =>
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), Utils.GetPathRelativeToAssets(full));

    [Fact]
    public void Debug_log_config_copies_the_remote_switch_and_defaults_when_missing()
    {
        // The loaded configuration is kept in this static field, so it is cleared to force a load
        // and again in the finally block for later tests.
        DebugLogConfig.config = null;
        try
        {
            LogConfig.ShouldSendToDatadog = true;
            var shipped = DebugLogConfig.Get();
            Assert.False(shipped.LogToDataDog);
            // The switch was set to true above, so false shows that loading overwrites it with the
            // value from the configuration.
            Assert.False(LogConfig.ShouldSendToDatadog);
            Assert.Contains("=====INITIALIZING DEBUG LOG CONFIG=======", Console.Texts("info"));
            // The opening line goes to the console only and must stay out of the log history.
            Assert.DoesNotContain(HistoryMessages(), l => l.Contains("INITIALIZING"));

            DebugLogConfig.config = null;
            // The temporary folder holds no configuration, so Get() has to warn and return a
            // default object instead of null.
            HeadlessEngine.Create(new EngineOptions { EchoConsole = false, AssetsRoot = dataDir });
            Assert.NotNull(DebugLogConfig.Get());
            Assert.Contains("No DebugLog configs were set for this project. Read information at DebugLogConfig", Warnings());
        }
        finally
        {
            DebugLogConfig.config = null;
        }
    }
}
