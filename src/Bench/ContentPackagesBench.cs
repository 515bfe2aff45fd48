using System.Diagnostics;
using Lumaris.Engine.Packages;

namespace Lumaris.Bench;

/// <summary>
/// Content package loading: how many times a second the shipped chapter package (assets/Packaged) is opened with
/// its CRC checked and its chapter record read, and the MB/s of verify-and-extract for a 10 MB package read from
/// disk (read the file, check the CRC and every entry, unpack every asset). Each part warms up for a second first.
/// </summary>
public sealed class ContentPackagesBench : IBench
{
    public string Name => "content-packages";

    public string Description => "shipped packages loaded per second; MB/s of verify-and-extract of a 10 MB package";

    public int Run(string[] args)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "Packaged", "google", "ch00.zip");
        if (!File.Exists(shipped))
        {
            Console.Error.WriteLine("content-packages: the shipped package is missing: " + shipped);
            return 1;
        }

        byte[] chapter = File.ReadAllBytes(shipped);
        uint chapterCrc = Crc32.Compute(chapter);
        double loadsPerSecond = Rate(() =>
        {
            AssetPackage p = AssetPackage.Open(chapter, chapterCrc, "ch00", out _);
            if (p.ReadText("ChapterDLCConfig") == null) throw new InvalidOperationException("no chapter record");
            p.Unload();
        }, out int loads);
        Console.WriteLine($"shipped chapter package ({chapter.Length / 1024.0:F1} KB): {loadsPerSecond:F0} loads/s ({loads} loads)");

        var rng = new Random(7);
        var files = new Dictionary<string, byte[]>();
        for (int i = 0; i < 40; i++)
        {
            var bytes = new byte[256 * 1024];
            rng.NextBytes(bytes);
            files[$"Art/picture{i:00}.png"] = bytes;
        }

        BuiltPackage big = PackageBuilder.FromFiles("big", files);
        string file = Path.Combine(Path.GetTempPath(), "lumaris-bench-package-" + Guid.NewGuid().ToString("N") + ".pkg");
        File.WriteAllBytes(file, big.Bytes);
        try
        {
            double extractsPerSecond = Rate(() =>
            {
                AssetPackage p = AssetPackage.Open(File.ReadAllBytes(file), big.Crc, "big", out _);
                long total = 0;
                foreach (string path in p.AssetPaths) total += p.ReadBytes(path).Length;
                if (total != 40 * 256 * 1024) throw new InvalidOperationException("unpacked the wrong size");
                p.Unload();
            }, out int extracts);
            double mb = big.Bytes.Length / (1024.0 * 1024.0);
            Console.WriteLine($"10 MB package ({mb:F2} MB, 40 assets): verify-and-extract {extractsPerSecond * mb:F0} MB/s ({extracts} runs, {1000 / extractsPerSecond:F1} ms each)");
        }
        finally
        {
            File.Delete(file);
        }

        return 0;
    }

    /// <summary>Runs the action for a second to warm up, then for at least two seconds; runs per second.</summary>
    private static double Rate(Action action, out int runs)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 1) action();
        runs = 0;
        clock.Restart();
        while (clock.Elapsed.TotalSeconds < 2 || runs < 5)
        {
            action();
            runs++;
        }

        return runs / clock.Elapsed.TotalSeconds;
    }
}
