/*
 * Checks how the loader picks a sprite variant from the screen height, where it looks for
 * packages, and what it does when they are missing or present. The constructor starts a headless
 * engine on a temporary data folder and points the static base path and package cache into it;
 * Dispose puts the path back and clears the cache. The loading tests set the screen size, attach a
 * loader to a scene object, then step the engine until the demo scene is active.
 */
using Lumaris.Engine;
using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation2;

/// <summary>The resolution-variant loader over real package files beside a working folder of its own.</summary>
public sealed class VariantLoaderTests : IDisposable
{
    private readonly HeadlessEngine engine;
    private readonly string dataDir;
    private readonly string folder;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the path as it was before
    /// the redirection below.
    /// </summary>
    private readonly string oldBase = VariantLoader.basePath;

    public VariantLoaderTests()
    {
        engine = HeadlessEngine.CreateWithTempData(out dataDir, new EngineOptions { EchoConsole = false });
        PackageCache.Shared = new PackageCache(Path.Combine(dataDir, "PackageCache"));
        LogManagement.ResetLogs();
        folder = Path.Combine(dataDir, "Assets", "AllMyBundles");
        Directory.CreateDirectory(folder);
        // Keeps the shape of the default address: file scheme, forward slashes and a closing
        // slash.
        VariantLoader.basePath = "file://" + folder.Replace('\\', '/') + "/";
        // A bare object stands for the demo scene, so reaching it needs no real scene content.
        Scenes.Register(VariantLoader.DEMO_SCENE, 40, _ => new SceneObject("DemoRoot"));
    }

    public void Dispose()
    {
        VariantLoader.basePath = oldBase;
        PackageCache.Shared = null;
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Not a plain threshold: 960 gives sd although 900 below it and 1080 above it give hd.
    /// </summary>
    [Theory]
    [InlineData(900, "hd")]
    [InlineData(1080, "hd")]
    [InlineData(1200, "hd")]
    [InlineData(960, "sd")]
    [InlineData(1920, "sd")]
    public void TheSpriteVariantFollowsTheScreenHeight(int height, string variant) =>
        Assert.Equal(variant, VariantLoader.VariantFor(height));

    /// <summary>
    /// Compares the saved value, because the constructor has already redirected basePath itself.
    /// </summary>
    [Fact]
    public void TheDefaultBaseIsTheWorkingFoldersBundleFolderAsAFileAddress() =>
        Assert.Equal("file://" + Directory.GetCurrentDirectory().Replace('\\', '/') + "/Assets/AllMyBundles/", oldBase);

    [Fact]
    public void MissingPackagesAreLoggedAndTheDemoSceneLoadsAllTheSame()
    {
        // Height 960 selects sd, so the log must name sd and never hd.
        Screen.SetSize(540, 960);
        VariantLoader loader = new SceneObject("Loader").AddComponent<VariantLoader>();

        Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == VariantLoader.DEMO_SCENE, 600));

        var log = QZDebug.GetLogHistory(200).ToList();
        Assert.Contains(log, l => l.Contains("load sd failed", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("load scene failed", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("load hd failed", StringComparison.Ordinal));
    }

    [Fact]
    public void PackagesThatArePresentAreTakenWithoutAFailureLine()
    {
        // Height 1080 selects hd, hence the file name sprites.hd below.
        Screen.SetSize(1920, 1080);
        File.WriteAllBytes(Path.Combine(folder, "sprites.hd"), PackageBuilder.FromFiles("sprites.hd",
            new Dictionary<string, byte[]> { ["Sprites/info.json"] = "{\"variant\":\"hd\"}"u8.ToArray() }).Bytes);
        File.WriteAllBytes(Path.Combine(folder, "scenes"), PackageBuilder.FromFiles("scenes",
            new Dictionary<string, byte[]> { ["Scenes/Demo.json"] = "{}"u8.ToArray() }, new[] { "Demo" }).Bytes);
        VariantLoader loader = new SceneObject("Loader").AddComponent<VariantLoader>();
        AssetPackage sprites = null, scenes = null;
        // Subscribed before the first step, so the packages are captured at the moment a scene
        // loads.
        Scenes.Loaded += _ => (sprites, scenes) = (loader.Sprites, loader.ScenesPackage);

        Assert.True(engine.StepUntilWorkersAnswer(() => Scenes.ActiveName == VariantLoader.DEMO_SCENE, 600));

        Assert.Equal("sprites.hd", sprites?.Name);
        Assert.Equal("scenes", scenes?.Name);
        Assert.DoesNotContain(QZDebug.GetLogHistory(200), l => l.Contains("failed", StringComparison.Ordinal));
    }
}
