/*
 * Plants an unreadable world database in a temporary data folder, then runs the real app on it as
 * a child process for 30 frames. The game must exit normally, take its screenshot, report the
 * failure and leave the database bytes as they were. The test framework calls Dispose after the
 * test, even a failed one, to remove the folder.
 */
using System.Diagnostics;
using Lumaris.GameServices;
using Xunit;

namespace Window.Tests.Online;

/// <summary>The game's own start-up when its embedded game-services stand-in refuses to start.</summary>
public sealed class ServicesStartTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "lumaris-services-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // An IOException, including a folder that was never created, is swallowed so that cleanup
        // cannot fail the test.
        try
        {
            Directory.Delete(root, true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact]
    public void ADamagedServicesWorldLeavesTheGamePlayingOfflineWithAClearErrorAndTheWorldKept()
    {
        string data = Path.Combine(root, "data");
        string world = Path.Combine(data, "GameServices", World.DATABASE_FILE);
        Directory.CreateDirectory(Path.GetDirectoryName(world)!);
        byte[] damaged = System.Text.Encoding.ASCII.GetBytes(new string('#', 12_000));
        File.WriteAllBytes(world, damaged);
        string shot = Path.Combine(root, "shot.png");

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "Lumaris.App.dll"), "--frames", "30", "--screenshot", shot, "--data-dir", data })
        {
            start.ArgumentList.Add(a);
        }

        using var game = Process.Start(start)!;
        // Both pipes are drained while the game runs; if one filled up, the child would block on
        // writing and never exit.
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = game.StandardError.ReadToEndAsync();
        Assert.True(game.WaitForExit(120_000), "the game did not end");
        string said = output.Result + errors.Result;

        // The captured output serves as the failure message, showing what the game printed.
        Assert.True(game.ExitCode == 0, said);
        Assert.True(File.Exists(shot), said);
        Assert.Contains("the game services did not start, the game plays offline", said);
        Assert.Contains("--reset-world", said);
        Assert.Equal(damaged, File.ReadAllBytes(world));
    }
}
