/*
 * Checks the way of a log record from the QZDebug calls to the console echo, the in-memory history
 * and the crash reporter. The echo is the bare tag and message, while a history line adds colour,
 * time and source. Level and source type filters act when the history is read, so tests log first,
 * change LogConfig and read again. Engine messages come in through the LogHandler methods, which
 * store them or pass errors on with a trimmed stack.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class LoggingTests : FrameworkTestBase
{
    [Fact]
    public void Echo_is_exactly_the_tag_and_message_on_the_level_channel()
    {
        QZDebug.Log("plain", "Src");
        QZDebug.LogInfo("info");
        QZDebug.LogWarning("warn");
        QZDebug.LogError("err");
        QZDebug.LogCritical("crit");
        // Five calls end on three channels: Log shares info with LogInfo, and critical shares
        // error.
        Assert.Equal(new[] { "QZLogs:plain", "QZLogs:info" }, Console.Texts("info"));
        Assert.Equal(new[] { "QZLogs:warn" }, Console.Texts("warning"));
        Assert.Equal(new[] { "QZLogs:err", "QZLogs:crit" }, Console.Texts("error"));
    }

    [Fact]
    public void History_line_has_colour_time_source_and_message()
    {
        QZDebug.LogWarning("careful", source: "PlayerStatus");
        var line = Assert.Single(HistoryMessages());
        Assert.Matches(new Regex(@"^<color=#ffa500>\[\d\d:\d\d:\d\d\.\d{3}\] \[PlayerStatus\]: careful</color>\n$"), line);

        // Without clearing, the warning above would still be in the history and Assert.Single
        // would fail.
        QZDebug.ClearLogHistory();
        QZDebug.LogColor("green", "#31ce3e");
        Assert.StartsWith("<color=#31ce3e>", Assert.Single(HistoryMessages()));
    }

    [Fact]
    public void Time_uses_twelve_hour_clock_in_utc()
    {
        // A fixed 15:04:05.678 comes out as 03:04:05.678: the hour runs to twelve and carries no
        // morning or afternoon mark.
        var record = new Log("S", "m", LogLevel.Info, SourceTypes.Undefined) { Time = new DateTime(2026, 1, 2, 15, 4, 5, 678, DateTimeKind.Utc) };
        Assert.Equal("<color=#A9A9A9>[03:04:05.678] [S]: m</color>\n", record.ToString());
    }

    [Fact]
    public void Level_filter_hides_but_keeps_records()
    {
        // The echo ignores the level, so the text still reaches the console. The count and the
        // lines cover visible records only, and lowering the level brings the hidden one back.
        LogConfig.SetLevelOfLog(LogLevel.Warning);
        QZDebug.Log("quiet");
        Assert.Contains("QZLogs:quiet", Console.Texts());
        Assert.Empty(HistoryMessages());
        Assert.Equal(0, LogManagement.GetLogHistoryCount());

        LogConfig.SetLevelOfLog(LogLevel.Verbose);
        Assert.Equal(1, LogManagement.GetLogHistoryCount());
        Assert.Contains("quiet", Assert.Single(HistoryMessages()));
    }

    [Fact]
    public void Ring_keeps_the_last_thousand()
    {
        // m0 to m1000 is one record more than the ring holds, so m0 is pushed out and m1 leads. A
        // limited read takes the newest records but returns them oldest first. The closing tag in
        // the search text keeps m1 from matching m10 or m1000.
        for (int i = 0; i < 1001; i++) QZDebug.Log("m" + i.ToString(CultureInfo.InvariantCulture));
        var all = HistoryMessages(5000);
        Assert.Equal(1000, all.Count);
        Assert.Contains("]: m1</color>", all[0]);
        Assert.Contains("]: m1000</color>", all[^1]);
        Assert.Empty(QZDebug.GetLogHistory(0));
        var lastTwo = QZDebug.GetLogHistory(2).ToList();
        Assert.Contains("m999", lastTwo[0]);
        Assert.Contains("m1000", lastTwo[1]);
    }

    [Fact]
    public void Source_type_filter()
    {
        QZDebug.Log("game", sourceType: SourceTypes.Game);
        QZDebug.Log("ads", sourceType: SourceTypes.Ads);
        // An empty filter lets nothing through. Adding Game shows one record, and adding All shows
        // both, whatever else is in the filter.
        LogConfig.CleanSrcTypeFilter();
        Assert.Empty(HistoryMessages());
        LogConfig.AddSrcTypeToSourceTypeFilter(new[] { SourceTypes.Game });
        Assert.Contains("game", Assert.Single(HistoryMessages()));
        LogConfig.AddSrcTypeToSourceTypeFilter(new[] { SourceTypes.All });
        Assert.Equal(2, HistoryMessages().Count);
        // A list that contains All is reduced to All alone. Removing the last remaining type
        // further down leaves the filter empty, which hides the records again.
        LogConfig.SetSourceTypeFilter(new[] { SourceTypes.Ads, SourceTypes.All });
        Assert.Equal(new[] { SourceTypes.All }, LogConfig.SrcTypesFilter);
        LogConfig.SetSourceTypeFilter(new[] { SourceTypes.Ads });
        LogConfig.RemoveSrcTypeToSourceTypeFilter(new[] { SourceTypes.Ads });
        Assert.Empty(HistoryMessages());
    }

    /// <summary>
    /// {0} is the time, {1} the source and {2} the message. Each refused template lacks {0}, {1} or
    /// both; SetTemplate then returns false and the template in use stays.
    /// </summary>
    [Theory]
    [InlineData("{2} only", false)]
    [InlineData("{0} {2}", false)]
    [InlineData("{1}", false)]
    [InlineData("<{0}|{1}|{2}>", true)]
    public void Template_needs_time_and_source(string template, bool accepted)
    {
        Assert.Equal(accepted, LogConfig.SetTemplate(template));
        Assert.Equal(accepted ? template : "[{0}] [{1}]: {2}", LogConfig.Template);
    }

    [Fact]
    public void Colours_array_must_hold_five()
    {
        // The array runs from critical down to verbose, and logColors holds it reversed. With four
        // entries the call returns false and criticalColor keeps its value.
        Assert.False(LogConfig.SetNewLogColors(new[] { "#1", "#2", "#3", "#4" }));
        Assert.Equal("#DC143C", LogConfig.criticalColor);
        Assert.True(LogConfig.SetNewLogColors(new[] { "#c", "#e", "#w", "#i", "#v" }));
        Assert.Equal(new[] { "#v", "#i", "#w", "#e", "#c" }, LogConfig.logColors);
    }

    [Fact]
    public void Object_list_log_only_in_debug()
    {
        // Outside debug this overload neither echoes nor stores. In debug it joins the items
        // without a separator and null adds nothing, so a, null and 3 give a3.
        QZDebug.Log(new object[] { "a", null, 3 });
        Assert.Empty(Console.Lines);
        Assert.Equal(0, LogManagement.GetLogHistoryCount());

        BuildConfig.ResetForTests(() => new[] { new BuildConfig { debugLogs = true } });
        QZDebug.Log(new object[] { "a", null, 3 });
        Assert.Equal(new[] { "QZLogs:a3" }, Console.Texts());

        // On the editor platform IsDebug is true even though no build configuration is found.
        Utils.IsEditorPlatform = true;
        BuildConfig.ResetForTests(() => Array.Empty<BuildConfig>());
        Assert.True(QZDebug.IsDebug);
    }

    [Fact]
    public void IsDebug_is_false_without_a_build_configuration()
    {
        BuildConfig.ResetForTests(() => Array.Empty<BuildConfig>());
        Assert.False(QZDebug.IsDebug);
        // Two configurations left at their defaults read as false as well.
        BuildConfig.ResetForTests(() => new[] { new BuildConfig(), new BuildConfig() });
        Assert.False(QZDebug.IsDebug);
    }

    [Fact]
    public void Assert_logs_error_only_when_false()
    {
        QZDebug.Assert(true, "fine");
        QZDebug.Assert(false, "broken", source: "Board");
        Assert.Equal(new[] { "QZLogs:broken" }, Console.Texts("error"));
    }

    /// <summary>
    /// The value 9 is none of the named types above it and checks that an unknown type falls back
    /// to Verbose instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(EngineLogType.Warning, LogLevel.Warning)]
    [InlineData(EngineLogType.Log, LogLevel.Info)]
    [InlineData(EngineLogType.Error, LogLevel.Error)]
    [InlineData(EngineLogType.Assert, LogLevel.Error)]
    [InlineData(EngineLogType.Exception, LogLevel.Error)]
    [InlineData((EngineLogType)9, LogLevel.Verbose)]
    public void Engine_types_map_to_levels(EngineLogType type, LogLevel level) =>
        Assert.Equal(level, LogManagement.MapEngineTypeToLogLevel(type));

    [Fact]
    public void Captured_engine_messages_skip_own_echo_and_are_not_echoed_again()
    {
        // A message that already carries the tag is the logger's own echo coming back through the
        // engine; storing it would put the record in the history twice. Other messages are stored
        // with the source External and are not echoed, since an echo would reach this handler
        // again.
        LogManagement.LogHandler("QZLogs:already", "", EngineLogType.Log);
        LogManagement.LogHandler("engine says", "", EngineLogType.Warning);
        var line = Assert.Single(HistoryMessages());
        Assert.Contains("[External]: engine says", line);
        Assert.StartsWith("<color=#ffa500>", line);
        Assert.Empty(Console.Lines);
    }

    [Fact]
    public void Clear_stack_cuts_through_the_deepest_logging_frame()
    {
        // All lines up to and including the logging frame are cut, which leaves the frames of the
        // caller.
        string stack = "at A.B()\nat C.D()\nat QZKit.QZDebug:LogError(x)\nat Game.Run()\nat Main()";
        Assert.Equal("at Game.Run()\nat Main()", StackTraceSanitizer.ClearStack(stack));
        // A stack without a logging frame comes back unchanged, and so does one that ends with
        // that frame, where a cut would leave nothing.
        Assert.Equal("a\nb", StackTraceSanitizer.ClearStack("a\nb"));
        Assert.Equal("a\nQZKit.QZDebug:LogError", StackTraceSanitizer.ClearStack("a\nQZKit.QZDebug:LogError"));
        // With two logging frames the cut follows the lower one, so a stack that passed through a
        // wrapper still starts at the caller.
        string both = "QZKit.QZDebug:LogError\nQZKit.Extensions:LogError\nrest";
        Assert.Equal("rest", StackTraceSanitizer.ClearStack(both));
    }

    /// <summary>
    /// Keeps the reported exceptions in a list, so that the test can check their type, message and
    /// stack.
    /// </summary>
    private sealed class CaptureReporter : ICrashReporter
    {
        public readonly List<Exception> Recorded = new();
        public void RecordNonFatal(Exception exception) => Recorded.Add(exception);
    }

    [Fact]
    public void Engine_errors_go_to_the_crash_reporter_trimmed()
    {
        var reporter = new CaptureReporter();
        // CrashReporter is static, so the finally block has to set it back to null; otherwise
        // errors logged by later tests would land in this list.
        QZDebug.CrashReporter = reporter;
        try
        {
            QZDebug.LogHandler("boom", "x\nQZKit.QZDebug:LogError\ny", EngineLogType.Error);
            // A warning through the same handler must not be reported, which is why exactly one
            // exception is expected below.
            QZDebug.LogHandler("hint", "s", EngineLogType.Warning);
            var e = Assert.IsType<CustomStackException>(Assert.Single(reporter.Recorded));
            Assert.Equal("boom", e.Message);
            Assert.Equal("y", e.StackTrace);
        }
        finally
        {
            QZDebug.CrashReporter = null;
        }
    }

    [Fact]
    public async Task Worker_threads_log_safely_alongside_history_reads()
    {
        // Eight tasks write 500 records each, 4000 in all and four times what the ring holds, and
        // read the history after every fifty, so that reads overlap writes. An exception in a task
        // would surface at the await, and lost slots would give a count other than 1000.
        var tasks = Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 500; i++)
            {
                QZDebug.LogInfo("w" + t);
                if (i % 50 == 0) _ = QZDebug.GetLogHistory(10).Count();
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        Assert.Equal(1000, LogManagement.GetLogHistoryCount());
    }
}
