/*
 * Checks the window host from its command line to its saved screenshot. One test opens a real
 * window for 12 frames, with a Script module that plays window events from inside the loop and two
 * behaviours that record what reaches the scene. Their records are static, so they can be read
 * after the host is disposed, and they must be cleared before the run. The remaining tests only
 * parse arguments and open no window.
 */
using Lumaris.Engine;
using Lumaris.Engine.MonoGame;
using Xunit;

namespace Window.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because the scenes,
/// the clock and the recorders are shared by the whole process.
/// </summary>
[Collection(InProcessWindow.Name)]
public class WindowHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own folder name. Nothing is
    /// created on disk at this point.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lumaris-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The argument tests never create the folder. Deleting it then throws
        // DirectoryNotFoundException, which is an IOException and is swallowed here.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private sealed class Probe : Behaviour
    {
        public static int Updates, Quits;
        protected override void OnUpdate() => Updates++;
        protected override void OnQuit() => Quits++;
    }

    // MonoGame's desktop platform supports one game per process, so one run checks the whole window path.
    [DisplayFact]
    public void TheWindowRunsTheFramesMapsWindowEventsShowsTheTestSceneAndSavesAScreenshot()
    {
        var shot = Path.Combine(dir, "shot.png");
        var options = new WindowHostOptions();
        Assert.Null(options.ParseArgs(new[] { "--frames", "12", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }));
        Probe.Updates = Probe.Quits = 0;
        AppEvents.Log.Clear();

        using (var host = new WindowHost(options))
        {
            var script = new Script();
            // The host asks this probe instead of the real window, so the script decides when the
            // window counts as minimised.
            host.MinimisedProbe = () => script.Minimised;
            host.AddModule(script);
            host.AddRenderer(new SolidBoxRenderer());
            TestPattern.Register();
            Assert.True(Scenes.Load(TestPattern.SceneName));
            // Both recorders join before Run starts, so they see the first frame; the update count
            // must come out at exactly 12.
            new SceneObject("probe").AddComponent<Probe>();
            new SceneObject("events").AddComponent<AppEvents>();
            host.Run();

            Assert.Equal(12, host.FramesRun);
            Assert.True(host.ScreenshotSaved);
        }

        Assert.Equal(12, GameTime.FrameCount);
        // The two minimised frames are included, so being paused does not stop updates here.
        Assert.Equal(12, Probe.Updates);
        Assert.Equal(1, Probe.Quits); // closing the window is the quit callback
        Assert.Equal(Path.Combine(dir, "data"), Device.PersistentDataPath);
        // Minimised for two frames, then focus lost and regained, then the window closed. The window may
        // report its own first activation; only the scripted events matter here.
        var seen = AppEvents.Log.SkipWhile(e => e == "focus:True").ToList();
        // Only leading focus:True entries were skipped. A log of focus:True, pause:True and so on
        // loses its first entry, while the focus:True that follows focus:False stays and is
        // checked.
        Assert.Equal(new[] { "pause:True", "pause:False", "focus:False", "focus:True", "quit" }, seen);

        var png = PngImage.Read(shot);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        // A blank or single-colour frame would fail here.
        Assert.True(png.DistinctColours >= 4, $"only {png.DistinctColours} colours in the screenshot");
        // The clear colour in a corner, the banner's yellow near the top middle.
        Assert.Equal(0x182030FFu, png[2, 2]);
        Assert.Equal(0xF2C14EFFu, png[270, 115]);
    }

    /// <summary>
    /// Writes the callbacks as text in the order they arrive. A bool prints as True or False, which
    /// gives entries such as "pause:True".
    /// </summary>
    private sealed class AppEvents : Behaviour
    {
        public static readonly List<string> Log = new List<string>();
        protected override void OnPause(bool paused) => Log.Add("pause:" + paused);
        protected override void OnFocus(bool focused) => Log.Add("focus:" + focused);
        protected override void OnQuit() => Log.Add("quit");
    }

    /// <summary>Plays the window's events from inside the loop: minimise for two frames, lose and regain focus.</summary>
    private sealed class Script : IHostModule
    {
        private WindowHost host;
        private int frame;
        public bool Minimised;
        public void Attach(WindowHost h) => host = h;
        public void Detach() { }
        public void BeforeFrame()
        {
            // The counter is 1 in the first frame. Minimised is true in frames 3 and 4 only, which
            // yields one pause and one resume.
            frame++;
            Minimised = frame is 3 or 4;
            // Game's activation methods are protected, hence the non-public flag. They are looked
            // up on Game but invoked on the host, and reflection calls virtual methods on the
            // actual object, so an override there would run.
            var flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
            if (frame == 6) typeof(Microsoft.Xna.Framework.Game).GetMethod("OnDeactivated", flags).Invoke(host, new object[] { host, EventArgs.Empty });
            if (frame == 7) typeof(Microsoft.Xna.Framework.Game).GetMethod("OnActivated", flags).Invoke(host, new object[] { host, EventArgs.Empty });
        }
    }

    /// <summary>
    /// Covers a missing value, a count of zero and a count that is no number. ParseArgs returns a
    /// message on failure and null on success, and only the start of the message is fixed.
    /// </summary>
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
        // Without --frames, asking for a screenshot sets the frame count to 1.
        var o = new WindowHostOptions();
        Assert.Null(o.ParseArgs(new[] { "--screenshot", "a.png" }));
        Assert.Equal(1, o.Frames);
    }
}
