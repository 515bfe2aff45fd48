/*
 * Covers general extension methods: log shortcuts, argument guards, invariant formatting, path,
 * dictionary and list helpers, and the conversion of tasks to promises. The log tests write
 * through an extension and read the result back from the captured console, which holds the
 * message, or from the history, which also holds the source tag. Tests that change the culture,
 * the line template and date format, or the unhandled rejection event restore them in a finally
 * block, since that state is shared across the process.
 */
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class ExtensionsTests : FrameworkTestBase
{
    /// <summary>
    /// Needs no members, since its class name is what the log shortcuts put in the history tag.
    /// </summary>
    private sealed class PlayerStatus
    {
    }

    /// <summary>
    /// Cuts the console prefix off by its length, so comparisons see only the message, including
    /// any leading space.
    /// </summary>
    private static string LastMessage(CaptureConsole console) => console.Texts().Last().Substring("QZLogs:".Length);

    [Fact]
    public void Log_shortcuts_format_only_with_values_and_tag_the_class_name()
    {
        var source = new PlayerStatus();
        // Without values the text is not treated as a format, so its braces must survive.
        source.LogError("x {0}");
        Assert.Equal("x {0}", LastMessage(Console));
        source.LogWarning("lives {0} of {1}", 3, 5);
        Assert.Equal("lives 3 of 5", LastMessage(Console));
        Assert.Contains("[PlayerStatus]: lives 3 of 5", HistoryMessages().Last());
    }

    /// <summary>
    /// UNDEFINED loses its error prefix only in the overload that takes a source type, and the
    /// space before the message stays, giving " offline 2". Without a source type the prefix is
    /// written for UNDEFINED too.
    /// </summary>
    [Theory]
    [InlineData(QZStatusCode.ERROR_NO_INTERNET, false, "Error: ERROR_NO_INTERNET. offline 2")]
    [InlineData(QZStatusCode.UNDEFINED, false, "Error: UNDEFINED. offline 2")]
    [InlineData(QZStatusCode.ERROR_NO_INTERNET, true, "Error: ERROR_NO_INTERNET. offline 2")]
    [InlineData(QZStatusCode.UNDEFINED, true, " offline 2")]
    public void Error_code_forms(QZStatusCode code, bool withSourceType, string expected)
    {
        var source = new PlayerStatus();
        if (withSourceType) source.LogError("offline {0}", code, SourceTypes.Game, 2);
        else source.LogError("offline {0}", code, 2);
        Assert.Equal(expected, LastMessage(Console));
    }

    [Fact]
    public void Critical_with_code_and_a_null_source_is_logged_without_throwing()
    {
        new PlayerStatus().LogCritical("down", QZStatusCode.ERROR_OPERATION, SourceTypes.Ads);
        Assert.Equal("Error: ERROR_OPERATION. down", LastMessage(Console));
        // An extension method can be called on null. There is no class name to take then, so the
        // history line carries the empty tag [].
        object nobody = null;
        nobody.LogError("x");
        Assert.Equal("x", LastMessage(Console));
        nobody.Log("y");
        Assert.Contains(HistoryMessages(), line => line.Contains("[]: y"));
    }

    [Theory]
    [InlineData("lives {0} of {1}", new object[] { 3 })] // a value missing
    [InlineData("lives {7}", new object[] { 3 })] // an index out of range
    [InlineData("lives {x}", new object[] { 3 })] // not an index at all
    [InlineData("lives {0", new object[] { 3 })] // unbalanced brace
    public void A_format_text_that_does_not_fit_its_values_is_written_as_it_is_with_a_warning(string format, object[] values)
    {
        var source = new PlayerStatus();
        source.LogError(format, values);
        // The unformatted text has to be the last console entry, so the warning about the bad
        // format must be written before it.
        Assert.Equal(format, LastMessage(Console));
        Assert.Contains(Console.Texts(), t => t.Contains(Extensions.LOG_FORMAT_WARNING + format));
        // These two calls only have to return without throwing; the critical call after them shows
        // that the error code prefix is kept even when the values do not fit.
        source.LogInfo(format, SourceTypes.Game, values);
        source.LogWarning(format, SourceTypes.Game, values);
        source.LogCritical(format, QZStatusCode.ERROR_OPERATION, SourceTypes.Game, values);
        Assert.Equal("Error: ERROR_OPERATION. " + format, LastMessage(Console));
    }

    [Fact]
    public void A_bad_line_template_or_date_format_keeps_the_history_readable()
    {
        LogConfig.SetLevelOfLog(LogLevel.Verbose);
        LogConfig.SetSourceTypeFilter(new[] { SourceTypes.All });
        try
        {
            // SetTemplate accepts an index with no matching value, so the error appears only when
            // a line is built. A lone "%" is likewise an invalid .NET date format. The history
            // must still hold a readable line with tag and message.
            Assert.True(LogConfig.SetTemplate("{0} {1} {9}"));
            LogConfig.SetDateFormat("%");
            QZDebug.LogError("still shown", source: "Src");
            Assert.Contains(QZDebug.GetLogHistory(5), line => line.Contains("[Src]: still shown"));
        }
        finally
        {
            LogConfig.SetTemplate(LogConfig.DefaultTemplate);
            LogConfig.SetDateFormat(LogConfig.DefaultDateFormat);
        }
    }

    [Fact]
    public void Guards()
    {
        string none = null;
        Assert.Equal("name", Assert.Throws<ArgumentNullException>(() => none.ThrowIfNull("name")).ParamName);
        var e = Assert.Throws<ArgumentException>(() => "".ThrowIfNullOrEmpty("key"));
        // Only the start is compared, because ArgumentException appends the parameter name to its
        // message when it has one.
        Assert.StartsWith("String null or empty: key", e.Message);
        // Assert.Throws needs the exact type, so null must give ArgumentException here and not the
        // derived ArgumentNullException.
        Assert.Throws<ArgumentException>(() => none.ThrowIfNullOrEmpty("key"));
        "x".ThrowIfNullOrEmpty("key");
    }

    [Fact]
    public void Invariant_formatting_ignores_current_culture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German formatting would write 1.5 as "1,5", so the dot proves that the current
            // culture is ignored.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.5", "{0}".FormatInvariant(1.5));
            Assert.Equal("a1.5", new System.Text.StringBuilder("a").AppendFormatInvariant("{0}", 1.5).ToString());
            Assert.True("Abc".EqualsIgnoreCase("aBC"));
            Assert.False("Abc".EqualsOrdinal("aBC"));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// A bare prefix comparison would wrongly accept /data/saves2. The ".." segment is resolved
    /// first, giving /data/other/a.txt, and a directory does not count as being under itself. The
    /// root "/" already ends in a separator and must not need a second one.
    /// </summary>
    [Theory]
    [InlineData("/data/saves/a.txt", "/data/saves", true)]
    [InlineData("/data/saves/a.txt", "/data/saves/", true)]
    [InlineData("/data/saves2/a.txt", "/data/saves", false)]
    [InlineData("/data/saves/../other/a.txt", "/data/saves", false)]
    [InlineData("/data/saves", "/data/saves", false)]
    [InlineData("/a.txt", "/", true)]
    public void IsUnderDirectory_needs_a_separator_after_the_root(string file, string dir, bool expected)
    {
        // The cases are Unix paths, so on Windows the test returns without checking them.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, file.IsUnderDirectory(dir));
    }

    [Fact]
    public void Path_helpers()
    {
        if (OperatingSystem.IsWindows()) return;
        string none = null;
        Assert.Equal("filePath", Assert.Throws<ArgumentNullException>(() => none.IsUnderDirectory("/x")).ParamName);
        Assert.Equal("b/c.txt", "/a/b/c.txt".MakeRelativeTo("/a"));
        // "/ab" begins with the text "/a" but is a different directory, so no relative path is
        // made.
        var e = Assert.Throws<ArgumentException>(() => "/ab/c.txt".MakeRelativeTo("/a"));
        Assert.Equal("originalFilePath", e.ParamName);
        Assert.Equal("/abs/f", "/abs/f".EnsureAbsolute("/root"));
        // Repeated separators at the end of the parent collapse into one.
        Assert.Equal("/root/f", "f".EnsureAbsolute("/root//"));
        Assert.Equal("parentDirectory", Assert.Throws<ArgumentNullException>(() => "f".EnsureAbsolute(null)).ParamName);
        Assert.Equal("relativeFilePath", Assert.Throws<ArgumentNullException>(() => none.EnsureAbsolute("/r")).ParamName);
        Assert.Equal("ab", "a/b\0".RemoveInvalidFileNameCharacters());
    }

    [Fact]
    public void Ensure_calls_the_factory_only_for_an_absent_key()
    {
        var map = new Dictionary<string, int> { ["a"] = 1 };
        int calls = 0;
        Assert.Equal(1, map.Ensure("a", () => { calls++; return 9; }));
        Assert.Equal(9, map.Ensure("b", () => { calls++; return 9; }));
        // The factory would return 7 now, but the stored 9 comes back and calls stays at 1.
        Assert.Equal(9, map.Ensure("b", () => { calls++; return 7; }));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Shuffle_permutes_with_the_engine_generator()
    {
        var empty = new List<int>();
        empty.Shuffle();
        Assert.Empty(empty);
        var one = new List<int> { 4 };
        one.Shuffle();
        Assert.Equal(new[] { 4 }, one);

        // The same seed before both shuffles must give the same order, which ties Shuffle to the
        // engine's generator. Sorting the result back to 0 to 19 shows that no item was lost or
        // repeated.
        Lumaris.Engine.Rng.Seed(7);
        var a = Enumerable.Range(0, 20).ToList();
        a.Shuffle();
        Lumaris.Engine.Rng.Seed(7);
        var b = Enumerable.Range(0, 20).ToList();
        b.Shuffle();
        Assert.Equal(a, b);
        Assert.Equal(Enumerable.Range(0, 20), a.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 20), a);
    }

    [Theory]
    [InlineData("load", "The task [load] has been cancelled")]
    [InlineData("", "The task has been cancelled")]
    [InlineData(null, "The task has been cancelled")]
    public async Task Cancelled_task_rejects_with_operation_cancelled(string description, string message)
    {
        // FromCanceled requires a token that is already cancelled. A null or empty description
        // drops the bracketed name from the message.
        var promise = Task.FromCanceled(new CancellationToken(true)).ToPromise(description);
        var e = await Assert.ThrowsAsync<QZException>(() => promise);
        Assert.Equal(message, e.Message);
        Assert.Equal(QZStatusCode.OPERATION_CANCELLED, e.ErrorCode);
    }

    [Fact]
    public async Task Faulted_task_rejects_with_its_first_inner_exception_unchanged()
    {
        var original = new InvalidDataException("bad");
        var promise = Task.FromException<int>(original).ToPromise("read");
        // A faulted task wraps its error in an AggregateException; the promise must reject with
        // the very same inner object, not a copy or a QZException.
        Assert.Same(original, await Assert.ThrowsAsync<InvalidDataException>(() => promise));
    }

    [Fact]
    public async Task Completed_task_resolves_and_logs()
    {
        Assert.Equal(42, await Task.FromResult(42).ToPromise("x"));
        await Task.CompletedTask.ToPromise(null);
        // One log line comes from the generic conversion and one from the plain one.
        Assert.Equal(2, Console.Texts().Count(t => t == "QZLogs:Task completed. Converting to promise."));
    }

    [Fact]
    public async Task Reject_helpers()
    {
        var pending = new TaskCompletionSource();
        // The first task is still running, neither faulted nor cancelled, and that is what the
        // inconsistent state message covers. The rejection lands on pending, not on the task
        // examined.
        Assert.True(Extensions.TryRejectPromise(new TaskCompletionSource().Task, "x", pending));
        var e = await Assert.ThrowsAsync<QZException>(() => pending.Task);
        Assert.Equal("The task [x] failed with an inconsistent state", e.Message);
        Assert.Equal(QZStatusCode.ERROR_OPERATION, e.ErrorCode);

        var untouched = new TaskCompletionSource<int>();
        // A successfully completed task gives no reason to reject: the result is false and the
        // target stays open, so the caller can still resolve it.
        Assert.False(Extensions.TryRejectPromise(Task.CompletedTask, "x", untouched));
        Assert.False(untouched.Task.IsCompleted);
        ((TaskCompletionSource)null).Reject("ignored");
    }

    [Fact]
    public void Done_reports_an_unhandled_rejection()
    {
        Exception seen = null;
        EventHandler<ExceptionEventArgs> handler = (_, e) => seen = e.Exception;
        Promise.UnhandledException += handler;
        try
        {
            var tcs = new TaskCompletionSource();
            tcs.Task.Done();
            // The handler has to run before Reject returns, because seen is read on the next line
            // without awaiting anything.
            tcs.Reject("nobody listened");
            Assert.Equal("nobody listened", Assert.IsType<QZException>(seen).Message);
        }
        finally
        {
            Promise.UnhandledException -= handler;
        }
    }
}
