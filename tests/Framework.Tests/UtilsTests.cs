/*
 * Checks the path, text, enum, command-line and connectivity helpers of Utils. Where a helper
 * depends on its surroundings, the tests replace a static hook, so arguments, probe address and
 * clock are under their control. The connectivity check answers from memory and refreshes in the
 * background, so those tests call it, await LastProbe and call it again to see the new answer.
 */
using Lumaris.Framework;
using Xunit;

namespace Framework.Tests;

public class UtilsTests : FrameworkTestBase
{
    /// <summary>
    /// At most one slash is trimmed where the parts meet, so "a//" keeps one of its own and the
    /// result has two.
    /// </summary>
    [Theory]
    [InlineData("a/", "/b", "a/b")]
    [InlineData("a", "b", "a/b")]
    [InlineData("a//", "b", "a//b")]
    public void MergePath_joins_with_one_separator(string a, string b, string expected)
    {
        // The expected strings use forward slashes, so on Windows the test returns early and
        // passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, Utils.MergePath(a, b));
    }

    [Fact]
    public void CombinePath_and_parent_folder()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal("", Utils.CombinePath());
        Assert.Equal("a", Utils.CombinePath("a"));
        // A rooted part discards what stands before it, so "a" is lost.
        Assert.Equal("/b/c", Utils.CombinePath("a", "/b", "c"));
        Assert.Equal("", Utils.GetParentFolder("nofolder"));
        Assert.Equal("a/b", Utils.GetParentFolder("a/b/c"));
        Assert.Equal("/x", Utils.GetParentFolder("/x/y"));
    }

    [Fact]
    public void CreateFolderStructure_makes_missing_parents()
    {
        // The random name keeps parallel runs apart, and deleting this root takes the nested
        // folders with it.
        string root = Path.Combine(Path.GetTempPath(), "lumaris-utils-" + Guid.NewGuid().ToString("N"));
        try
        {
            string deep = Path.Combine(root, "a", "b", "c");
            Utils.CreateFolderStructure(deep);
            Assert.True(Directory.Exists(deep));
        }
        finally
        {
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData("BOOSTER_PRICE", "boosterPrice")]
    [InlineData("lives", "lives")]
    [InlineData("a_b_c", "aBC")]
    public void SnakeToCamelCase(string input, string expected) => Assert.Equal(expected, Utils.SnakeToCamelCase(input));

    [Fact]
    public void Camel_case_of_nothing_logs_the_error()
    {
        Assert.Equal("", Utils.ConcatenateAsCamelCase(new List<string>()));
        // Read straight from the console, so the echo tag is still part of the text.
        Assert.Equal(new[] { "QZLogs:[QZ] [Utils] - ConcatenateAsCameCase: empty stringArray" }, Console.Texts("error"));
        Assert.Equal("", Utils.ToUpperFirst(""));
        // The rest of the word is lowered too, not just the first letter raised.
        Assert.Equal("Hello", Utils.ToUpperFirst("hELLO"));
    }

    [Fact]
    public void Enum_parsing_is_case_sensitive()
    {
        Assert.Equal(StoreName.Apple, Utils.ToEnum("Apple", StoreName.Amazon));
        Assert.Equal(StoreName.Amazon, Utils.ToEnum("apple", StoreName.Amazon));
        // Numeric text is refused as well, although the platform's own Enum.TryParse would accept
        // it.
        Assert.Equal(StoreName.Amazon, Utils.ToEnum("1", StoreName.Amazon));
        Assert.False(Utils.TryParse<StoreName>("nope", out var v));
        Assert.Equal(StoreName.Google, v);
    }

    [Fact]
    public void Command_line_arguments()
    {
        var saved = Utils.CommandLineArgs;
        try
        {
            Utils.CommandLineArgs = () => new[] { "app", "--token", "s3cr3t", "--stage" };
            Assert.Equal("s3cr3t", Utils.GetCmdArg("--token", "none"));
            // The last argument has no value after it, so it is logged and answered with the
            // fallback just like an absent name.
            Assert.Equal("none", Utils.GetCmdArg("--stage", "none"));
            Assert.Equal("none", Utils.GetCmdArg("--absent", "none"));
            Assert.Equal(new[] { "QZLogs:Error getting cmd arg --stage", "QZLogs:Error getting cmd arg --absent" }, Console.Texts("error"));
            // The value of an argument must not show up in the log, whatever its kind.
            Assert.DoesNotContain(Console.Texts(), t => t.Contains("s3cr3t"));
            Assert.True(Utils.GetCmdFlag("--stage"));
            Assert.False(Utils.GetCmdFlag("--Stage"));
        }
        finally
        {
            Utils.CommandLineArgs = saved;
        }
    }

    [Fact]
    public async Task Connectivity_probe_answers_from_memory_and_spaces_requests()
    {
        using var site = new LoopbackHttpServer();
        Utils.InternetProbeAddress = site.BaseUrl;
        var clock = new DateTime(2026, 1, 1, 12, 0, 0);
        Utils.LocalNow = () => clock;

        Assert.False(Utils.CheckInternetConnection()); // first answer pending
        await Utils.LastProbe.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(Utils.CheckInternetConnection()); // same second: remembered, no request
        Assert.Single(site.Requests);

        site.Status = 299;
        clock = clock.AddSeconds(1.5);
        // The 1.5 s step allows a second request, but this call still returns the remembered true.
        // The 299 answer counts as offline and shows only once the probe has finished.
        Assert.True(Utils.CheckInternetConnection());
        await Utils.LastProbe.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(2, site.Requests.Count);
        Assert.False(Utils.CheckInternetConnection());

        clock = clock.AddMinutes(-10); // clock set back: remembered until one second past the last start
        Assert.False(Utils.CheckInternetConnection());
        Assert.Equal(2, site.Requests.Count);
    }

    [Fact]
    public async Task Connectivity_probe_to_nothing_is_offline()
    {
        // Nothing is expected to listen on port 1, so the probe fails. The first false is only the
        // starting value; the one after the wait reflects the failed attempt.
        Utils.InternetProbeAddress = "http://127.0.0.1:1/";
        Assert.False(Utils.CheckInternetConnection());
        await Utils.LastProbe.WaitAsync(TimeSpan.FromSeconds(6));
        Assert.False(Utils.CheckInternetConnection());
    }
}
