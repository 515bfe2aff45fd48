#if DEBUG
using System.Globalization;
using System.Reflection;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Tools.QA;
using Xunit;
using Color = Lumaris.Engine.Rendering.Color;
using LogLevel = Lumaris.Framework.LogLevel;

namespace Lumaris.Tests.Tools.QA;

/// <summary>The debug console on a headless engine: its lines, level buttons, category toggles and hold buttons.</summary>
public sealed class DebugConsoleTests : IDisposable
{
    private readonly QZDebugConsole _console;
    private double _timeOfDay = 1000, _gameTime = 50;
    private readonly List<string> _crashes = new();

    public DebugConsoleTests()
    {
        HeadlessEngine.Create();
        LogConfig.ResetToDefaults();
        _console = new SceneObject("Console").AddComponent<QZDebugConsole>();
        _console.TimeOfDaySeconds = () => _timeOfDay;
        _console.GameClock = () => _gameTime;
        _console.FatalExit = message => _crashes.Add(message);
        LogManagement.ResetLogs();
    }

    public void Dispose()
    {
        LogConfig.ResetToDefaults();
        LogManagement.ResetLogs();
    }

    private static void Record(string message, LogLevel level = LogLevel.Info, SourceTypes type = SourceTypes.Game) =>
        LogManagement.Log("test", message, level, type);

    private string[] ShownMessages() =>
        Enumerable.Range(0, QZDebugConsole.LOG_COUNT).Select(i => _console.LineText(i)).Where(t => t.Length > 0).ToArray();

    [Fact]
    public void ThreeRecordsFillTheTopThreeLinesWithTheNewestOnTop()
    {
        Record("first");
        Record("second", LogLevel.Warning);
        Record("third");

        _console.Redraw();

        Assert.EndsWith("first", _console.LineText(197));
        Assert.EndsWith("second", _console.LineText(198));
        Assert.EndsWith("third", _console.LineText(199));
        Assert.All(Enumerable.Range(0, 197), i => Assert.Equal("", _console.LineText(i)));
        // The markup is taken apart: the text without the colour tag, the level's colour kept.
        Assert.DoesNotContain("<color", _console.LineText(198));
        Assert.Equal(Color.FromBytes(0xff, 0xa5, 0x00), _console.LineColor(198));
    }

    [Fact]
    public void TheConsoleShowsTheLast200OfTheThousandKeptRecords()
    {
        for (int i = 0; i < 1000; i++) Record("record " + i.ToString(CultureInfo.InvariantCulture));

        _console.Redraw();

        Assert.Equal(1000, LogManagement.GetLogHistoryCount());
        Assert.EndsWith("record 800", _console.LineText(0));
        Assert.EndsWith("record 999", _console.LineText(199));
    }

    [Fact]
    public void ChoosingWarningGreysTheLowerButtonsAndHidesTheirRecords()
    {
        Record("verbose one", LogLevel.Verbose);
        Record("info one", LogLevel.Info);
        Record("warning one", LogLevel.Warning);
        Record("error one", LogLevel.Error);

        _console.OnPressWarningLogLevelBtn();

        Assert.Equal(LogLevel.Warning, LogConfig.LevelOfLog);
        Assert.Equal(QZDebugConsole.HiddenLevelColor, _console.LevelButtonColor(LogLevel.Verbose));
        Assert.Equal(QZDebugConsole.HiddenLevelPressedColor, _console.LevelButtonPressedColor(LogLevel.Info));
        Assert.Equal(QZDebugConsole.ShownLevelColor, _console.LevelButtonColor(LogLevel.Warning));
        Assert.Equal(QZDebugConsole.ShownLevelPressedColor, _console.LevelButtonPressedColor(LogLevel.Critical));
        Assert.Equal(Color.FromBytes(255, 228, 85), QZDebugConsole.ShownLevelColor);
        // The five buttons by name, Verbose to Critical: the two below Warning grey, the other three yellow.
        var buttons = new[] { _console.VerboseLogLevelBtn, _console.InfoLogLevelBtn, _console.WarningLogLevelBtn, _console.ErrorLogLevelBtn, _console.CriticalLogLevelBtn };
        Assert.Equal(new[] { LogLevel.Verbose, LogLevel.Info, LogLevel.Warning, LogLevel.Error, LogLevel.Critical }, buttons.Select(b => b.Level));
        Assert.Equal(new[] { Color.FromBytes(160, 160, 160), Color.FromBytes(160, 160, 160), Color.FromBytes(255, 228, 85), Color.FromBytes(255, 228, 85), Color.FromBytes(255, 228, 85) },
            buttons.Select(b => b.NormalColor));
        Assert.Equal(new[] { Color.FromBytes(100, 100, 100), Color.FromBytes(100, 100, 100), Color.FromBytes(205, 158, 45), Color.FromBytes(205, 158, 45), Color.FromBytes(205, 158, 45) },
            buttons.Select(b => b.PressedColor));
        var shown = ShownMessages();
        Assert.Equal(2, shown.Length);
        Assert.EndsWith("warning one", shown[0]);
        Assert.EndsWith("error one", shown[1]);
    }

    [Fact]
    public void TheLogPanelSaysWhenItIsHiddenAndShownAgainOnlyOnAChange()
    {
        var seen = new List<(object sender, bool enabled)>();
        EventHandler<DebugUIEventArgs> listener = (sender, e) => seen.Add((sender, e.IsEnabled));
        QZDebugUILogs.DebugUILogsStatusEvent += listener;
        try
        {
            Assert.True(_console.LogsPanel.IsEnabled);
            _console.OnPressConfigLogs();
            _console.OnPressShowBuildInfo();
            _console.OnPressShowLogs();
            _console.OnPressShowLogs();
            Assert.Equal(new[] { ((object)_console, false), (_console, true) }, seen);
        }
        finally
        {
            QZDebugUILogs.DebugUILogsStatusEvent -= listener;
        }
    }

    [Fact]
    public void TurningOneCategoryOffLimitsTheViewAndTurningItBackRestoresAll()
    {
        Record("from the game", type: SourceTypes.Game);
        Record("about ads", type: SourceTypes.Ads);
        Record("undefined", type: SourceTypes.Undefined);

        _console.OnChangeToggleSrcType(SourceTypes.Ads, false);

        Assert.False(_console.togSrcTypeAll);
        Assert.DoesNotContain(SourceTypes.All, LogConfig.SrcTypesFilter);
        Assert.DoesNotContain(SourceTypes.Ads, LogConfig.SrcTypesFilter);
        Assert.Contains(SourceTypes.Game, LogConfig.SrcTypesFilter);
        _console.ChangeLogLevel(LogLevel.Verbose);
        Assert.DoesNotContain(ShownMessages(), line => line.EndsWith("about ads", StringComparison.Ordinal));
        Assert.Equal(2, ShownMessages().Length);

        _console.OnChangeToggleSrcType(SourceTypes.Ads, true);

        Assert.True(_console.togSrcTypeAll);
        Assert.Equal(new[] { SourceTypes.All }, LogConfig.SrcTypesFilter);
    }

    [Fact]
    public void CategoriesComeInUnsignedOrderWithAllLast()
    {
        Assert.Equal(SourceTypes.All, _console.SourceTypeValues[^1]);
        Assert.Equal(SourceTypes.Undefined, _console.SourceTypeValues[0]);
    }

    [Theory]
    [InlineData(2.0, true)]
    [InlineData(2.1, false)]
    public void AConsoleButtonHoldOfMoreThanTwoSecondsHidesTheConsoleForTheRun(double held, bool staysShown)
    {
        _console.OnPressDebugButton();
        _timeOfDay += held;
        _console.OnReleaseDebugButton();

        Assert.Equal(staysShown, _console.IsShown);
        Assert.Equal(staysShown, ReferenceEquals(QZDebugUI.Instance, _console));
        // A short press opens the QA window instead.
        Assert.Equal(staysShown, _console.IsOpen);
        Record("after");
        QZDebugUI.RefreshLogs();
        Assert.Equal(staysShown, _console.IsDirty);
    }

    [Theory]
    [InlineData(1.0, false)]
    [InlineData(3.0, false)]
    [InlineData(3.1, true)]
    public void TheCrashButtonCrashesOnlyAfterMoreThanThreeSeconds(double held, bool crashes)
    {
        _console.OnPressCrashButton();
        _gameTime += held / 2;
        _console.Step();
        Assert.Equal(held / 2 / 3.0, _console.CrashButtonFill, 4);
        _gameTime += held / 2;

        _console.OnReleaseCrashButton();

        Assert.Equal(0f, _console.CrashButtonFill);
        Assert.Equal(crashes ? 1 : 0, _crashes.Count);
        var lines = LogManagement.GetLogHistory(10).ToArray();
        Assert.Contains(lines, l => l.Contains("Crash button released.", StringComparison.Ordinal));
        Assert.Equal(crashes, lines.Any(l => l.Contains("Triggering forced crash.", StringComparison.Ordinal)));
        // The fill stays empty after the release.
        _gameTime += 1;
        _console.Step();
        Assert.Equal(0f, _console.CrashButtonFill);
    }

    [Fact]
    public void ClearingEmptiesTheHistoryAndEveryLine()
    {
        Record("something");
        _console.Redraw();

        _console.OnPressClearLogs();

        Assert.Equal(0, LogManagement.GetLogHistoryCount());
        Assert.Empty(ShownMessages());
    }

    [Fact]
    public void TheSettingsPageLoadsTheRemoteSwitchAndItsToggleWritesIt()
    {
        LogConfig.ShouldSendToDatadog = true;
        _console.OnPressConfigLogs();
        Assert.True(_console.togShouldSendToRemote);
        Assert.Equal(ConsolePanel.LogsConfig, _console.ShownPanel);

        _console.OnChangeShouldLogRemoteToogle(false);

        Assert.False(LogConfig.ShouldSendToDatadog);
    }

    [Theory]
    [InlineData(DebugUiPosition.TopLeft, 0, 0)]
    [InlineData(DebugUiPosition.TopRight, 476, 0)]
    [InlineData(DebugUiPosition.BottomLeft, 0, 908)]
    [InlineData(DebugUiPosition.BottomRight, 476, 908)]
    public void TheButtonSitsInItsCorner(DebugUiPosition corner, float x, float y)
    {
        var at = QZDebugConsole.CornerPosition(corner, 64, 52, 540, 960);
        Assert.Equal(x, at.X);
        Assert.Equal(y, at.Y);
    }

    // A say dialog of a 540x960 window (top-down pixels): 22..518 across, 768..936 down.
    [Theory]
    [InlineData(476, 908, 476, 710)] // the bottom-right button overlaps the dialog's corner: it moves just above it
    [InlineData(0, 908, 0, 710)] // bottom left, over the dialog's left edge
    [InlineData(476, 0, 476, 0)] // top right: clear, stays
    [InlineData(476, 940, 476, 940)] // below the dialog without touching it: stays
    [InlineData(10, 908, 10, 710)] // partly over the left edge
    public void TheButtonKeepsClearOfTheSayDialog(float x, float y, float expectedX, float expectedY)
    {
        var dialog = new Lumaris.Engine.UI.Rect(22f, 768f, 496f, 168f);

        var at = QZDebugConsole.ClearOf(new System.Numerics.Vector2(x, y), 64, 52, dialog);

        Assert.Equal(expectedX, at.X);
        Assert.Equal(expectedY, at.Y);
    }

    [Fact]
    public void WithNoDialogShownTheButtonStaysInItsCorner()
    {
        var at = QZDebugConsole.ClearOf(new System.Numerics.Vector2(476, 908), 64, 52, null);

        Assert.Equal(new System.Numerics.Vector2(476, 908), at);
    }

    [Fact]
    public void ASecondInstantiateCreatesNothing()
    {
        HeadlessEngine.Create();
        Lumaris.Tools.QA.QATools.Register();
        var manager = QZInstanceManager.Instance;
        QZDebugTools.InstantiateQZCanvas(manager);
        var first = QZDebugTools.Canvas;

        QZDebugTools.InstantiateQZCanvas(manager);

        Assert.NotNull(first);
        Assert.Same(first, QZDebugTools.Canvas);
        var consoles = new List<QZDebugConsole>();
        SceneObject.FindAll(consoles);
        Assert.Single(consoles);
        Assert.Contains(first, manager.KeptObjects);
    }
}

/// <summary>The frame-rate and memory overlay, the build label's masking and the stopwatch.</summary>
public sealed class DebugOverlayTests : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public DebugOverlayTests()
    {
        HeadlessEngine.Create();
        LogManagement.ResetLogs();
        // A culture with a decimal comma: the overlay must not use it.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
    }

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    [Fact]
    public void SixtyFramesASecondReadInTheInvariantCulture()
    {
        var overlay = new PerformanceDebugUI { AllocatedBytes = () => 12_345_678 };
        overlay.Start();
        Assert.Equal("0 fps (0.0 ms)", overlay.FpsText);
        Assert.Equal("12.3 Mb", overlay.MemoryText);

        overlay.AllocatedBytes = () => 45_670_000;
        for (int i = 0; i < 200; i++) overlay.Tick(1f / 60f);

        Assert.Equal("{0:0.} fps ({1:0.0} ms)", PerformanceDebugUI.FPS_FORMAT);
        Assert.Equal("60 fps (16.7 ms)", overlay.FpsText);
        // More than 2 seconds have passed: the memory text was rewritten.
        Assert.Equal("45.7 Mb", overlay.MemoryText);
    }

    [Fact]
    public void TheMemoryTextWaitsForTheRefreshPeriod()
    {
        var overlay = new PerformanceDebugUI { AllocatedBytes = () => 1_000_000 };
        overlay.Start();
        overlay.AllocatedBytes = () => 9_000_000;
        // Exactly 2 seconds is not past the period; the next frame is.
        for (int i = 0; i < 8; i++) overlay.Tick(0.25f);

        Assert.Equal("1.0 Mb", overlay.MemoryText);
        overlay.Tick(0.25f);
        Assert.Equal("9.0 Mb", overlay.MemoryText);
        Assert.Equal(0f, overlay.accumulatedTime);
    }

    private static readonly HashSet<string> PlainFields = new(StringComparer.Ordinal)
    {
        "buildString", "buildVersion", "bundleId", "gitCommit", "gameServicesDevelopmentOrigin", "gameServicesProductionOrigin",
        "connectivityProbeUrl", "storeUrl", "privacyPolicyUrl", "termsOfServiceUrl",
    };

    [Fact]
    public void TheBuildSettingsTextMasksEveryKey()
    {
        var config = new BuildConfig();
        var fields = typeof(BuildConfig).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)).ToList();
        foreach (var f in fields) f.SetValue(config, "value-of-" + f.Name);

        string text = config.ToString();

        foreach (var f in fields)
        {
            if (PlainFields.Contains(f.Name)) Assert.Contains("value-of-" + f.Name, text);
            else Assert.DoesNotContain("value-of-" + f.Name, text);
        }

        // Every field is listed, masked or not.
        Assert.All(fields, f => Assert.Contains("\"" + f.Name + "\"", text));
    }

    [Fact]
    public void TheBuildLabelJoinsTheBuildStringAndTheRemoteValue()
    {
        var remote = new Lumaris.Tests.Game.FakeRemoteConfig();
        remote.Remote[BuildInfoUI.REMOTE_KEY] = "remote text";
        var label = new BuildInfoUI { RemoteConfig = () => remote, VerboseTimeout = 0 };
        label.Show();
        Assert.Equal(BuildConfig.Get().buildString + " | remote text", label.Text);

        var without = new BuildInfoUI { RemoteConfig = () => null };
        without.Show();
        Assert.Equal("", without.Text);
    }
}
#endif
