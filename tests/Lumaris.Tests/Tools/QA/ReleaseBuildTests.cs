using System.Diagnostics;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.Tools.QA;

/// <summary>The app built in the Release configuration into a temporary folder, once for the tests that look at it.</summary>
public sealed class ReleaseAppBuild : IAsyncLifetime
{
    public string OutputDir { get; private set; }

    public int ExitCode { get; private set; } = -1;

    public string BuildLog { get; private set; } = "";

    public static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Lumaris.sln"))) return dir.FullName;
        }

        throw new InvalidOperationException("Lumaris.sln not found above " + AppContext.BaseDirectory);
    }

    public async Task InitializeAsync()
    {
        string root = RepoRoot();
        OutputDir = Path.Combine(Path.GetTempPath(), "lumaris-release-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string arg in new[] { "build", Path.Combine("src", "App", "App.csproj"), "-c", "Release", "-o", OutputDir, "-nologo", "-v", "quiet", "-nodeReuse:false" })
            start.ArgumentList.Add(arg);
        start.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        using var build = Process.Start(start);
        var stdout = build.StandardOutput.ReadToEndAsync();
        var stderr = build.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(10)))
        {
            await build.WaitForExitAsync(timeout.Token);
        }

        BuildLog = await stdout + await stderr;
        ExitCode = build.ExitCode;
    }

    public Task DisposeAsync()
    {
        try
        {
            if (OutputDir != null && Directory.Exists(OutputDir)) Directory.Delete(OutputDir, true);
        }
        catch (IOException)
        {
        }

        return Task.CompletedTask;
    }

    /// <summary>The build's output folder; fails the test when the build failed.</summary>
    public string Output()
    {
        Assert.True(ExitCode == 0, "release build of src/App failed:\n" + BuildLog);
        return OutputDir;
    }
}

/// <summary>
/// What a Release build of the app ships: an assembly without the QA and debug tools, the build configuration record
/// with the release values, and a game that starts on it to a map without the designers' entries and whose store sells.
/// </summary>
public sealed class ReleaseBuildTests : IClassFixture<ReleaseAppBuild>
{
    private const string QA_NAMESPACE = "Lumaris.Tools.QA";
    private const string RECORD = "assets/BuildConfig/BuildConfig.json";

    private readonly ReleaseAppBuild build;

    public ReleaseBuildTests(ReleaseAppBuild build) => this.build = build;

    /// <summary>Namespaces of the types an assembly defines and of the types it references.</summary>
    private static (HashSet<string> defined, HashSet<string> referenced) Namespaces(string assembly)
    {
        using var stream = File.OpenRead(assembly);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var defined = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in md.TypeDefinitions) defined.Add(md.GetString(md.GetTypeDefinition(handle).Namespace));
        var referenced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var handle in md.TypeReferences) referenced.Add(md.GetString(md.GetTypeReference(handle).Namespace));
        return (defined, referenced);
    }

    private static bool IsQA(string ns) => ns == QA_NAMESPACE || ns.StartsWith(QA_NAMESPACE + ".", StringComparison.Ordinal);

    [Fact]
    public void TheReleaseAssemblyHoldsNoQATools()
    {
        var release = Namespaces(Path.Combine(build.Output(), "Lumaris.dll"));
        Assert.DoesNotContain(release.defined, IsQA);
        Assert.DoesNotContain(release.referenced, IsQA);
        // The rest of the game is there.
        Assert.Contains("Lumaris.Composition", release.defined);
        Assert.Contains("Lumaris.Tools.Editor", release.defined);
#if DEBUG
        var debug = Namespaces(typeof(LumarisGameStartup).Assembly.Location);
        Assert.Contains(QA_NAMESPACE, debug.defined);
#endif
    }

    /// <summary>The developer's record (assets/) as a Debug build ships it, or with the release values.</summary>
    private static JsonNode Expected(bool release)
    {
        JsonNode record = JsonNode.Parse(File.ReadAllText(Path.Combine(ReleaseAppBuild.RepoRoot(), RECORD)));
        if (release)
        {
            record["isRelease"] = true;
            record["debugTools"] = false;
            record["assertions"] = false;
            record["debugLogs"] = false;
            record["buildString"] = "release";
        }

        return record;
    }

    private static void AssertShips(bool release, string outputDir)
    {
        string folder = Path.Combine(outputDir, "assets", "BuildConfig");
        Assert.Equal(new[] { "BuildConfig.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
        JsonNode shipped = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "BuildConfig.json")));
        JsonNode expected = Expected(release);
        Assert.True(JsonNode.DeepEquals(expected, shipped), "shipped:\n" + shipped + "\nexpected:\n" + expected);
    }

    [Fact]
    public void TheReleaseBuildShipsTheReleaseValuesAndEveryOtherValueOfTheDevelopersRecord()
    {
        // The developer's record is a debug one, so the release values are a change the build has to make.
        JsonNode source = Expected(release: false);
        Assert.False((bool)source["isRelease"]);
        Assert.True((bool)source["debugTools"]);

        AssertShips(release: true, build.Output());
    }

    [Fact]
    public void TheRecordBesideTheseTestsFollowsTheirBuildConfiguration()
    {
#if DEBUG
        // A Debug build ships the developer's record as it is.
        AssertShips(release: false, AppContext.BaseDirectory);
        Assert.Equal(File.ReadAllBytes(Path.Combine(ReleaseAppBuild.RepoRoot(), RECORD)), File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, RECORD)));
#else
        AssertShips(release: true, AppContext.BaseDirectory);
#endif
    }

    /// <summary>Starts the game as the app does on the given assets folder and goes through the home screen to the map.</summary>
    private static void BootToMap(HeadlessEngine engine)
    {
        QZPlayerPrefs.Instance = new QZDBPlayerPrefs();
        LogManagement.ResetLogs();
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        Assert.Null(QZApp.StartupFailure);
        engine.StepSeconds(1f, 1f / 60f);
    }

    private static void CleanUp(string dataDir)
    {
        DesktopStoreService.Confirmation = null;
        QZApp.ModuleFactory = null;
        AppManager.DailyRewardSource = null;
        Match3Services.Default = null;
        LibraryDatabase.Release();
        // The next test's engine reads the build configuration of its own assets again.
        HeadlessEngine.Create();
        try
        {
            Directory.Delete(dataDir, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void TheGameOnTheReleaseRecordHasNoEditorEntryNorConsoleAndItsStoreSellsAndItLogsWarnings()
    {
        string assets = Path.Combine(build.Output(), "assets");
        var engine = HeadlessEngine.CreateWithTempData(out string dataDir, new EngineOptions { EchoConsole = false, AssetsRoot = assets });
        try
        {
            BootToMap(engine);
            BuildConfig config = BuildConfig.Get();
            Assert.True(config.IsRelease);
            Assert.False(config.DebugTools);

            var map = SceneObject.FindFirst<MapPlaceholderScene>();
            Assert.NotNull(map);
            Assert.Null(map.StageEditorButton);
            Assert.Null(SceneObject.Find("StageEditorButton"));
            Assert.Null(QZDebugTools.Canvas);

            // Warnings and errors reach the log with debug logs off.
            QZDebug.LogWarning("a warning of a release run");
            QZDebug.LogError("an error of a release run");
            var history = QZDebug.GetLogHistory(50).ToList();
            Assert.Contains(history, line => line.Contains("a warning of a release run", StringComparison.Ordinal));
            Assert.Contains(history, line => line.Contains("an error of a release run", StringComparison.Ordinal));

            // The desktop store sells: the player confirms in its dialog and the coins arrive.
            const string PACK = "coinBundle1new";
            QZProduct product = QZShop.Shop.GetProduct(PACK);
            Assert.NotNull(product);
            Assert.True(QZShop.InAppPurchases.IsInitialized);
            Assert.True(QZShop.InAppPurchases.IsProductAvailable(PACK));
            Assert.NotEqual("", QZShop.InAppPurchases.GetLocalizedPrice(PACK));
            double coins = QZShop.Credits.GetCreditValue("playerSC");
            (bool ok, string reason)? outcome = null;
            QZShop.Shop.BuyWithIAP(product, (ok, _, _, why) => outcome = (ok, why));
            var dialog = Assert.IsType<PurchaseConfirmationDialog>(DesktopStoreService.Confirmation);
            Assert.NotNull(dialog.Open);
            engine.StepSeconds(0.5f, 1f / 60f);
            dialog.GetButton(PurchaseChoice.Succeed).Click();
            engine.StepSeconds(1f, 1f / 60f);
            Assert.True(outcome is (true, _), "the purchase did not complete: " + outcome);
            Assert.Equal(coins + product.CreditsToReceive["playerSC"], QZShop.Credits.GetCreditValue("playerSC"));
        }
        finally
        {
            CleanUp(dataDir);
        }
    }

#if DEBUG
    [Fact]
    public void TheGameOnTheDevelopersRecordHasTheEditorEntryAndTheConsole()
    {
        // The same start-up on the assets beside these tests (a Debug build): the designers' entries are there.
        var engine = HeadlessEngine.CreateWithTempData(out string dataDir, new EngineOptions { EchoConsole = false });
        try
        {
            BootToMap(engine);
            Assert.False(BuildConfig.Get().IsRelease);
            Assert.NotNull(SceneObject.FindFirst<MapPlaceholderScene>()?.StageEditorButton);
            Assert.NotNull(QZDebugTools.Canvas);
        }
        finally
        {
            CleanUp(dataDir);
        }
    }
#endif
}
