/*
 * Checks the JSON-lines files that JsonLinesWriter leaves in the Analytics folder: their
 * permissions, rotation, pruning and what they reveal of a player's name. Some tests send real
 * analytics events with WriteRecords switched on, while others call Append directly to control
 * names and sizes. Either way Flush has to run before the folder is inspected, so that the lines
 * are on disk.
 */
using Lumaris.Services.Analytics;
using Lumaris.Services.GameEvents;
using Lumaris.Services.Platform;
using Services.Tests.Support;

namespace Services.Tests;

/// <summary>The record files the analytics stand-ins leave under the data folder.</summary>
public class AnalyticsFilesTests : ServicesFixture
{
    private const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private string Folder => Path.Combine(dataDir, "Analytics");

    /// <summary>
    /// Ordinal sorting keeps the order independent of culture. The folder must already exist,
    /// because GetFiles throws when it does not.
    /// </summary>
    private string[] Files() => Directory.GetFiles(Folder).OrderBy(f => f, StringComparer.Ordinal).ToArray();

    [Fact]
    public void Record_files_and_their_folder_are_private_to_the_user()
    {
        PlatformSettings.WriteRecords = true;
        QZAnalytics.Instance.SendEvent("filed", new List<AnalyticsParameter> { new("a", "x") });
        JsonLinesWriter.Flush();

        Assert.NotEmpty(Files());
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws, so only the
        // existence check runs there.
        if (OperatingSystem.IsWindows()) return;
        // The folder needs the execute bit as well as read and write, since a Unix directory
        // cannot be entered without it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Folder));
        foreach (string f in Files()) Assert.Equal(Private, File.GetUnixFileMode(f));
    }

    [Fact]
    public void A_file_left_readable_by_others_becomes_private_at_the_next_line()
    {
        if (OperatingSystem.IsWindows()) return;
        PlatformSettings.WriteRecords = true;
        string file = AppServicesAnalytics.Recorder.FilePath;
        Directory.CreateDirectory(Folder);
        File.WriteAllText(file, "{}\n");
        // The file starts out as 0644 with one line in it. Ending with mode 0600 and two lines
        // shows that the writer tightened the existing file and appended to it instead of
        // replacing it.
        File.SetUnixFileMode(file, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        QZAnalytics.Instance.SendEvent("filed", new List<AnalyticsParameter>());
        JsonLinesWriter.Flush();

        Assert.Equal(Private, File.GetUnixFileMode(file));
        Assert.Equal(2, File.ReadAllLines(file).Length);
    }

    [Fact]
    public void A_file_is_rotated_at_its_size_and_only_a_few_earlier_ones_are_kept()
    {
        string file = Path.Combine(Folder, "sdk-run.jsonl");
        string line = new string('x', 1000);
        // A line takes 1001 bytes with its newline, so the division gives the whole lines that fit
        // in one file. Enough are written to fill MAX_ROTATED_FILES + 3 files, while only the
        // current one and MAX_ROTATED_FILES earlier ones may stay, so two files' worth must be
        // dropped.
        int lines = (int)(JsonLinesWriter.MAX_FILE_BYTES / 1001) * (JsonLinesWriter.MAX_ROTATED_FILES + 3);
        for (int i = 0; i < lines; i++) JsonLinesWriter.Append(file, line);
        JsonLinesWriter.Flush();

        string[] names = Files().Select(Path.GetFileName).ToArray();
        Assert.Equal(new[] { "sdk-run.jsonl" }.Concat(Enumerable.Range(1, JsonLinesWriter.MAX_ROTATED_FILES).Select(n => "sdk-run.jsonl." + n)).OrderBy(n => n, StringComparer.Ordinal), names);
        Assert.All(Files(), f => Assert.InRange(new FileInfo(f).Length, 1, JsonLinesWriter.MAX_FILE_BYTES));
        // A rotated file has less than one line of room left, which shows that rotation waits
        // until the next line would not fit.
        Assert.All(Files().Where(f => f.EndsWith(".1", StringComparison.Ordinal) || f.EndsWith(".2", StringComparison.Ordinal)),
            f => Assert.True(new FileInfo(f).Length > JsonLinesWriter.MAX_FILE_BYTES - 1001));
    }

    [Fact]
    public void The_folder_keeps_only_the_newest_files_of_earlier_runs()
    {
        Directory.CreateDirectory(Folder);
        for (int run = 0; run < JsonLinesWriter.MAX_FILES_IN_FOLDER + 10; run++)
        {
            string old = Path.Combine(Folder, "sdk-run" + run.ToString("D3") + ".jsonl");
            File.WriteAllText(old, "{}\n");
            // Run 0 is dated 100 hours back and each later run one hour newer, so age follows the
            // run number and does not depend on how fast the loop writes.
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-100 + run));
        }

        // The new file counts towards the limit. With MAX_FILES_IN_FOLDER + 10 old files and this
        // one, the 11 oldest must go, run 000 among them, while the last run stays.
        JsonLinesWriter.Append(Path.Combine(Folder, "sdk-now.jsonl"), "{}");
        JsonLinesWriter.Flush();

        string[] names = Files().Select(Path.GetFileName).ToArray();
        Assert.Equal(JsonLinesWriter.MAX_FILES_IN_FOLDER, names.Length);
        Assert.Contains("sdk-now.jsonl", names);
        Assert.DoesNotContain("sdk-run000.jsonl", names);
        Assert.Contains("sdk-run" + (JsonLinesWriter.MAX_FILES_IN_FOLDER + 9).ToString("D3") + ".jsonl", names);
    }

    [Fact]
    public void The_typed_player_name_never_reaches_a_record_file_in_clear()
    {
        PlatformSettings.WriteRecords = true;
        new UserSetupEvent("Ms.", "Zelda Quill").Submit();
        new UserSetupEvent("Ms.", "Zelda Quill").Submit();
        StepUntil(() => Events("user_setup").Count == 2);
        JsonLinesWriter.Flush();

        string all = string.Join("\n", Files().Select(File.ReadAllText));
        Assert.Contains("user_setup", all);
        Assert.DoesNotContain("Zelda", all);
        Assert.Contains("Ms.", all);
        // One name gives one pseudonym within a run, so the two set-ups still read as the same name.
        string hidden = SdkRecorder.Pseudonym("Zelda Quill");
        // Splitting on the pseudonym yields one more piece than there are occurrences. Each file
        // that records user_setup must hold it twice, once per submission.
        Assert.Equal(2 * Files().Count(f => File.ReadAllText(f).Contains("user_setup")), all.Split(hidden).Length - 1);
    }
}
