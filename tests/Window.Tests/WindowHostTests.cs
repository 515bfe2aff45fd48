using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Xunit;

namespace Window.Tests;

public class WindowHostTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lumaris-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private sealed class Probe : Behaviour
    {
        public static int Updates, Quits;
        protected override void OnUpdate() => Updates++;
        protected override void OnQuit() => Quits++;
    }

    [DisplayFact]
    public void TheWindowRunsTheFramesShowsTheTestSceneAndSavesAScreenshot()
    {
        var shot = Path.Combine(dir, "shot.png");
        var options = new WindowHostOptions();
        Assert.Null(options.ParseArgs(new[] { "--frames", "12", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }));
        Probe.Updates = Probe.Quits = 0;

        using (var host = new WindowHost(options))
        {
            host.AddRenderer(new SolidBoxRenderer());
            TestPattern.Register();
            Assert.True(Scenes.Load(TestPattern.SceneName));
            new SceneObject("probe").AddComponent<Probe>();
            host.Run();

            Assert.Equal(12, host.FramesRun);
            Assert.True(host.ScreenshotSaved);
        }

        Assert.Equal(12, GameTime.FrameCount);
        Assert.Equal(12, Probe.Updates);
        Assert.Equal(1, Probe.Quits); // closing the window is the quit callback
        Assert.Equal(Path.Combine(dir, "data"), Device.PersistentDataPath);

        var png = PngImage.Read(shot);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        Assert.True(png.DistinctColours >= 4, $"only {png.DistinctColours} colours in the screenshot");
        // The clear colour in a corner, the banner's yellow near the top middle.
        Assert.Equal(0x182030FFu, png[2, 2]);
        Assert.Equal(0xF2C14EFFu, png[270, 115]);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs")]
    [InlineData(new[] { "--frames", "x" }, "--frames needs")]
    [InlineData(new[] { "--screenshot" }, "--screenshot needs")]
    public void BadAutomationArgumentsAreRefused(string[] args, string expected)
    {
        Assert.StartsWith(expected, new WindowHostOptions().ParseArgs(args));
    }

    [Fact]
    public void AScreenshotAloneRunsOneFrame()
    {
        var o = new WindowHostOptions();
        Assert.Null(o.ParseArgs(new[] { "--screenshot", "a.png" }));
        Assert.Equal(1, o.Frames);
    }
}
