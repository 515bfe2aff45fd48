/*
 * Runs the social and cloud-save features end to end: each test plays steps of the social scenario
 * in child processes against one server hosted by the test itself. Play starts a run, Value reads
 * a named result from its report, and the tests also look at screenshots and at the requests
 * waiting in the server's world. xUnit creates a new instance for each test, so every test has its
 * own server and root folder, which Dispose removes. Inside a test the runs share the server, and
 * a profile name used twice continues on the same data folder, while a new name starts on a fresh
 * one.
 */
using Lumaris.GameServices;
using Xunit;

namespace Window.Tests.Online;

/// <summary>
/// Profiles of one stand-in world in windows: the test starts the game-services server and each run of the game
/// is a profile (its own data folder) logged in as a seeded user; the two friends are "Mara Quill" (100001) and
/// "Tobin Reyes" (100002).
/// </summary>
public sealed class SocialTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests apart in the shared temp folder. Server data and profiles both live
    /// below this root, so one recursive delete clears them.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "lumaris-social-" + Guid.NewGuid().ToString("N"));
    private readonly GameServicesServer server;

    public SocialTests()
    {
        Directory.CreateDirectory(root);
        // The server's data folder sits beside the profile folders, so no profile may be called
        // "server". The content comes from the DLC assets next to the test assembly.
        server = GameServicesServer.Start(new GameServicesOptions
        {
            DataDirectory = Path.Combine(root, "server"),
            ContentDirectory = Path.Combine(AppContext.BaseDirectory, "assets", "DLC"),
        });
    }

    public void Dispose()
    {
        // The server goes first because its data directory lies under root, and files it still
        // held open could make the delete fail.
        server.Dispose();
        if (Environment.GetEnvironmentVariable("LUMARIS_KEEP_SHOTS") != "1")
        {
            // A leftover temp folder must not fail a test that passed, so an IOException is
            // swallowed; other exception types still surface.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The order after the step is fixed: the child reads data folder, friend, width and height by
    /// position. A step without a friend therefore passes "-" to keep the sizes in their places.
    /// Sizes are written in the invariant culture because the child parses them that way.
    /// </summary>
    private ScenarioRun Play(string step, string profile, string user, string friend = "-", int width = 540, int height = 960) =>
        ScenarioRun.Launch(SocialScenario.Name, 300, step, Path.Combine(root, profile), friend,
            width.ToString(System.Globalization.CultureInfo.InvariantCulture), height.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--services", server.Origin, "--social-user", user);

    /// <summary>
    /// Returns the rest of the last report line that starts with "value NAME ", so a name reported
    /// twice yields its latest value: "value lives_before 3" gives "3". The space ending the prefix
    /// keeps "name" from matching "name_en", and the value itself may contain spaces. A missing
    /// name fails the test with the whole report.
    /// </summary>
    private static string Value(ScenarioRun run, string name)
    {
        string prefix = "value " + name + " ";
        string line = run.Report.LastOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        Assert.True(line != null, $"no value {name} in\n{run.ReportText}");
        return line[prefix.Length..];
    }

    [DisplayFact]
    public void ConnectingInTheSettingsShowsThePlayersNameAndTheCloudRow()
    {
        // One portrait and one landscape window. The profile folder carries the width (mara-540,
        // mara-1000), so the second run does not inherit the first one's connected state.
        foreach ((int width, int height) in new[] { (540, 960), (1000, 700) })
        {
            Connect(width, height);
        }
    }

    private void Connect(int width, int height)
    {
        using var run = Play("connect", "mara-" + width, "100001", width: width, height: height);
        Assert.Contains("ok connected", run.ReportText);
        Assert.Contains("Mara Quill", Value(run, "name"));
        Assert.Contains("ok the cloud row shown", run.ReportText);
        Assert.DoesNotContain(run.Report, l => l.StartsWith("covered ", StringComparison.Ordinal));
        var before = run.Shot($"settings_off_{width}x{height}.png");
        var after = run.Shot($"settings_{width}x{height}.png");
        Assert.Equal((width, height), (after.Width, after.Height));
        // Differ looks at one pixel in four, so 500 differing samples stand for roughly 2000
        // changed pixels; a few stray pixels are not enough to pass.
        Assert.True(Differ(before, after) > 500, "the settings look the same before and after connecting");
    }

    [DisplayFact]
    public void TheSettingsFitTheWindowWithoutABandUnderTheTitleInEveryLanguage()
    {
        foreach ((int width, int height) in new[] { (540, 960), (1000, 700), (900, 500) })
        {
            using var run = Play("settings", "mara-" + width, "100001", width: width, height: height);
            // The scenario reports a layout problem as a line opening with one of these words, so
            // the check is that no such line exists, whatever follows the word.
            Assert.DoesNotContain(run.Report, l => l.StartsWith("outside ", StringComparison.Ordinal) || l.StartsWith("covered ", StringComparison.Ordinal)
                || l.StartsWith("overlap ", StringComparison.Ordinal) || l.StartsWith("overflow ", StringComparison.Ordinal));
            var bands = run.Report.Where(l => l.StartsWith("value title_band_", StringComparison.Ordinal)).ToList();
            // Without this minimum an empty list would skip the loop below and the test would pass
            // without having checked a language.
            Assert.True(bands.Count >= 4, $"the settings were not seen in every language\n{run.ReportText}");
            foreach (string band in bands)
            {
                string[] parts = band.Split(' ');
                // The language code is what follows the prefix: "value title_band_en 0.01" splits
                // into three parts, and the middle one gives "en". The same code then selects the
                // name value and the screenshot.
                string code = parts[1]["title_band_".Length..];
                Assert.True(double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture) < 0.04, $"an empty band under the title in {code} at {width}x{height}");
                Assert.Contains("Mara Quill", Value(run, "name_" + code));
                var shot = run.Shot($"settings_{code}_{width}x{height}.png");
                Assert.Equal((width, height), (shot.Width, shot.Height));
            }

            // The logged-in line is translated with the rest.
            Assert.Equal(bands.Count, bands.Select(b => Value(run, "name_" + b.Split(' ')[1]["title_band_".Length..])).Distinct().Count());
        }
    }

    // The second profile connects from the settings on the open map: its inbox button must count the request
    // without a restart.
    [DisplayFact]
    public void AProfileAsksAFriendForALifeTheFriendSendsItAndTheFirstClaimsIt()
    {
        // Each run is closed before the next begins, and the server outlives them all, so a
        // request left by one profile waits there for the other. The three runs must keep this
        // order.
        using (var ask = Play("ask", "mara", "100001", "Tobin Reyes"))
        {
            Assert.Equal("True", Value(ask, "asked"));
        }

        // The request is filed under its receiver, here Tobin, and exactly one may exist.
        Assert.Single(server.World.RequestsTo("100002"));
        using (var send = Play("send", "tobin", "100002", width: 1000, height: 700))
        {
            Assert.Contains("Mara Quill", Value(send, "request_from"));
            Assert.Equal("REQUEST_SUCCEEDED", Value(send, "solved"));
        }

        // Sending the life uses up Tobin's request and leaves a single new one for Mara, which the
        // claim run picks up on her original data folder.
        Assert.Empty(server.World.RequestsTo("100002"));
        Assert.Single(server.World.RequestsTo("100001"));
        using (var claim = Play("claim", "mara", "100001"))
        {
            Assert.Contains("Tobin Reyes", Value(claim, "request_from"));
            Assert.Equal("REQUEST_SUCCEEDED", Value(claim, "solved"));
            Assert.Equal("3", Value(claim, "lives_before"));
            Assert.Equal("4", Value(claim, "lives_after"));
        }

        // Claiming raised the lives from 3 to 4 and must also take the request off the server.
        Assert.Empty(server.World.RequestsTo("100001"));
    }

    [DisplayFact]
    public void ASaveInTheCloudIsRestoredOnAFreshDataFolder()
    {
        // All the runs here log in as the same user but use different data folders, so the saved
        // coins can reach the later devices only through the server.
        using (var save = Play("cloud-save", "first-device", "100003"))
        {
            Assert.Contains("ok the cloud notice", save.ReportText);
        }

        // A landscape device and a portrait one: each sees the choice of saves and ends with the cloud's coins.
        foreach ((string device, int width, int height) in new[] { ("second-device", 1000, 700), ("third-device", 540, 960) })
        {
            using var load = Play("cloud-load", device, "100003", width: width, height: height);
            // The fresh profile must start with a different amount; otherwise the check on
            // coins_after would pass even if nothing had been restored.
            Assert.NotEqual(SocialScenario.CloudCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), Value(load, "coins_before"));
            Assert.Equal(SocialScenario.CloudCoins.ToString(System.Globalization.CultureInfo.InvariantCulture), Value(load, "coins_after"));
            Assert.DoesNotContain(load.Report, l => l.StartsWith("covered ", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Counts differing pixels on a grid of every second column and row, alpha included. The loops
    /// follow the size of a, so b must have the same size: with another width its indexer would
    /// pick pixels from the wrong places.
    /// </summary>
    private static int Differ(PngImage a, PngImage b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (a[x, y] != b[x, y]) n++;
        return n;
    }
}
