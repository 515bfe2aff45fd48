using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.GameServices;
using Lumaris.Online;
using Lumaris.Tests.Support;
using Lumaris.Town;
using Xunit;

namespace Lumaris.Tests.Reliability;

/// <summary>
/// Everything the game writes under its data folder is its player's alone: after a start through the game's own
/// start-up (a downloaded chapter, the databases, the preferences, the device id, the analytics records), a level
/// played and a local save copy, every file is 0600 and every folder 0700 on Unix, the data folder included.
/// </summary>
public sealed class OwnerOnlyFilesTests : BootedGameTest
{
    private readonly GameServicesServer server;

    public OwnerOnlyFilesTests()
    {
        // The stand-in's own files live outside the game's data folder: they are not the game's.
        server = GameServicesServer.Start(new GameServicesOptions
        {
            DataDirectory = dataDir + "-server",
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "DLC"),
        });
        GameServicesEndpoints.UseServer(server.Origin);
    }

    public override void Dispose()
    {
        GameServicesEndpoints.UseServer(null);
        server.Dispose();
        base.Dispose();
        try { Directory.Delete(dataDir + "-server", true); } catch (IOException) { }
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void EveryFileAndFolderTheGameWritesIsOwnerOnly()
    {
        // A data folder made wide by someone else is narrowed at start.
        File.SetUnixFileMode(dataDir, (UnixFileMode)Convert.ToInt32("755", 8));
        engine.Step();

        // Chapter 1 is downloaded: the package cache and its records are written too.
        Prefs.SetInt(MissionManager.TutorialPrefsKey, (int)MissionManager.TutorialStatus.PlayedSecondStep);
        Prefs.SetInt(PlayerStatus.CHAPTER_KEY, 1);
        Prefs.Save();
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        _ = Device.DeviceId;

        Assert.True(Scenes.Load(Match3Scene.SCENE_NAME));
        Assert.True(engine.StepUntil(() => SceneObject.FindFirst<Match3Scene>()?.Level?.Controller?.IsLoaded == true, 600));
        engine.StepFrames(2);
        Assert.True(Scenes.Load(MapPlaceholderScene.SCENE_NAME));
        Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == MapPlaceholderScene.SCENE_NAME, 600));
        PlayerStatus.IncrementSC(5, "test");
        engine.StepFrames(2);
        Assert.NotNull(QZApp.LocalSave.Save());
        Prefs.Save();
        Lumaris.Services.Platform.JsonLinesWriter.Flush();

        var files = Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories);
        var folders = Directory.GetDirectories(dataDir, "*", SearchOption.AllDirectories).Append(dataDir).ToArray();
        string[] Named(params string[] parts) => files.Where(f => parts.Any(p => f.Contains(p, StringComparison.Ordinal))).ToArray();
        // The stores this test means to see are there.
        Assert.NotEmpty(Named(Prefs.FileName));
        Assert.NotEmpty(Named("device-id"));
        Assert.NotEmpty(Named(".db"));
        Assert.NotEmpty(Named("PackageCache"));
        Assert.NotEmpty(Named("LocalSaves"));
        Assert.NotEmpty(Named("Analytics"));

        string Mode(string path) => Convert.ToString((int)File.GetUnixFileMode(path), 8);
        var wide = files.Where(f => File.GetUnixFileMode(f) != OwnerOnly.PrivateFile).Select(f => Mode(f) + " " + Path.GetRelativePath(dataDir, f))
            .Concat(folders.Where(d => File.GetUnixFileMode(d) != OwnerOnly.PrivateFolder).Select(d => Mode(d) + " " + Path.GetRelativePath(dataDir, d) + "/"))
            .ToList();
        Assert.True(wide.Count == 0, "not owner-only: " + string.Join(", ", wide));
    }
}
