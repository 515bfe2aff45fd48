/*
 * Reads the cue configurations into jobs keyed by clip path, renders the jobs in parallel, then
 * writes the WAV files and a manifest one at a time in path order. Make chooses the synthesis from
 * the job's group and loop flag, brings the samples to the group's target level and returns a
 * Result, in which a null R means mono. Wav.Write and the statistics rely on that same convention.
 * A missing output or configuration folder ends the run with exit code 2 before any rendering.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Lumaris.Tools.Sfxgen;

// Writes every clip the sound cues name: music loops (44.1 kHz stereo), looping beds, narrator hums and
// effects (44.1 kHz mono), loudness-matched by mixer group. The build runs it (see Sfxgen.csproj); by hand:
//   dotnet run --project tools/sfxgen -- OUTPUT_FOLDER [--config assets/QZAudio/Configs] [--stats]
// The same sources always give the same files.

var watch = Stopwatch.StartNew();
string output = null, configDir = null;
bool stats = false;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--config" && i + 1 < args.Length) configDir = args[++i];
    else if (args[i] == "--stats") stats = true;
    else output ??= args[i];
}
if (output == null)
{
    Console.Error.WriteLine("usage: sfxgen OUTPUT_FOLDER [--config CUE_CONFIG_FOLDER] [--stats]");
    return 2;
}
configDir ??= FindConfigs();
if (configDir == null || !Directory.Exists(configDir))
{
    Console.Error.WriteLine("sfxgen: no cue configuration folder (assets/QZAudio/Configs) found; pass --config");
    return 2;
}

// A clip named by several cues is rendered once, with the group and loop flag of the last entry
// read. Files are read in ordinal order, so which entry is last does not depend on the directory
// listing or culture.
var jobs = new SortedDictionary<string, Job>(StringComparer.Ordinal);
foreach (string file in Directory.GetFiles(configDir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
{
    using var doc = JsonDocument.Parse(File.ReadAllText(file));
    if (!doc.RootElement.TryGetProperty("audioEntries", out var entries)) continue;
    foreach (var e in entries.EnumerateArray())
    {
        string group = e.TryGetProperty("group", out var g) ? g.GetString() : "SFX";
        bool loop = e.TryGetProperty("isLoop", out var l) && l.GetBoolean();
        if (!e.TryGetProperty("clips", out var clips)) continue;
        foreach (var c in clips.EnumerateArray())
        {
            string path = c.GetString();
            // The path is later combined with the output folder. Path.Combine would drop that
            // folder for a rooted path, and ".." could climb out of it, so both kinds are skipped,
            // as are blank names.
            if (string.IsNullOrWhiteSpace(path) || path.Contains("..") || Path.IsPathRooted(path)) continue;
            jobs[path] = new Job(path, Path.GetFileName(path), group, loop);
        }
    }
}

// Slot i belongs to list[i] whichever clip finishes first. Each worker writes only its own slot,
// so no lock is needed and the writing loop below still runs in path order.
var results = new Result[jobs.Count];
var list = jobs.Values.ToArray();
var warnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
// One clip per work item, longest first, so the music loops start at once on separate cores.
var order = Enumerable.Range(0, list.Length).OrderBy(i => list[i].Group == "Music" ? 0 : list[i].Loop ? 1 : 2).ToArray();
Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
    i => results[i] = Make(list[i], warnings));
foreach (string w in warnings) Console.WriteLine("sfxgen: warning: " + w);

string audioRoot = Path.GetFullPath(output);
var manifest = new StringBuilder();
long bytes = 0;
foreach (var r in results)
{
    string file = Path.Combine(audioRoot, r.Job.Path.Replace('/', Path.DirectorySeparatorChar) + ".wav");
    Directory.CreateDirectory(Path.GetDirectoryName(file));
    bytes += Wav.Write(file, r.L, r.R);
    manifest.Append(r.Job.Path).Append(".wav\n");
    if (stats)
    {
        float[] mono = r.R == null ? r.L : r.L.Zip(r.R, (a, b) => 0.5f * (a + b)).ToArray();
        // For mono, L is joined to itself, which leaves the mean square unchanged, so one
        // expression serves both layouts.
        double rms = Math.Sqrt(r.L.Concat(r.R ?? r.L).Average(v => (double)v * v));
        Console.WriteLine($"{r.Job.Name,-62} {r.Job.Group,-9} {r.L.Length / (double)Dsp.Rate,6:0.00}s {(r.R == null ? "mono" : "stereo"),-6} " +
            $"st-max {Loudness.ShortTermMaxDb(r.L, r.R),6:0.0} dB  rms {Dsp.GainToDb(rms),6:0.0} dB  peak {Dsp.GainToDb(Loudness.Peak(r.L, r.R)),5:0.0} dB  centroid {Loudness.CentroidHz(mono),5:0} Hz");
    }
}
File.WriteAllText(Path.Combine(audioRoot, "sfxgen-manifest.txt"), manifest.ToString());
Console.WriteLine($"sfxgen: wrote {results.Length} clips ({bytes / (1024.0 * 1024.0):0.0} MiB) under {audioRoot} in {watch.Elapsed.TotalSeconds:0.0} s");
return 0;

static Result Make(Job job, System.Collections.Concurrent.ConcurrentQueue<string> warnings)
{
    double target = Targets.For(job.Group);
    if (job.Group == "Music")
    {
        Song song = Music.Songs().FirstOrDefault(s => s.Name == job.Name);
        if (song == null)
        {
            warnings.Enqueue($"no song for music clip {job.Path}; using the map loop's");
            // The copy keeps the requested clip name. Indexing [1] needs Songs() to hold at least
            // two songs.
            song = Music.Songs()[1] with { Name = job.Name };
        }
        LoopBuffer b = Music.Render(song, target);
        return new Result(job, b.L, b.R);
    }
    // A looping cue for which Bed returns null is not an error: it falls through and is made as a
    // voice or a one-shot effect.
    if (job.Loop && Effects.Bed(job.Name) is Canvas bed)
    {
        var (l, r) = bed.FoldLoop(Effects.BedLength(job.Name));
        if (!bed.Stereo)
        {
            // Equal channels come out about 1.41 times as loud as one of them; Match then sets the
            // final level. Setting r to null afterwards marks the clip as mono.
            for (int i = 0; i < l.Length; i++) l[i] = (l[i] + r[i]) * 0.70710677f;
            r = null;
        }
        Loudness.Match(l, r, target);
        return new Result(job, l, r);
    }
    Canvas c;
    Weight weight = Weight.Normal;
    if (job.Group == "Voice") c = Effects.Voice(job.Name);
    else
    {
        (c, weight) = Effects.Design(job.Name);
        if (c == null)
        {
            warnings.Enqueue($"no design for {job.Path}; it gets a plain chime");
            c = new Canvas(0.4, job.Name).Bell(0, 1046.5, 0.4f, 0.4);
        }
    }
    float[] mono = c.Mono();
    // The weight's integer value moves the target in 1.5 dB steps: a value of 1 in "Ingame" gives
    // -16 + 1.5 = -14.5 dB.
    Loudness.Match(mono, null, target + (int)weight * Targets.WeightStepDb);
    return new Result(job, mono, null);
}

// Climbs from the current directory to the drive root, so the tool also works from a subfolder.
// Null means not found, which the caller reports.
static string FindConfigs()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
    {
        string p = Path.Combine(d.FullName, "assets", "QZAudio", "Configs");
        if (Directory.Exists(p)) return p;
    }
    return null;
}

internal sealed record Job(string Path, string Name, string Group, bool Loop);

internal sealed record Result(Job Job, float[] L, float[] R);

/// <summary>Loudness of each mixer group's clips: the loudest 100 ms (RMS, dBFS); music is set by its overall RMS.</summary>
internal static class Targets
{
    public const double WeightStepDb = 1.5;

    /// <summary>
    /// Unknown groups, a null group and the default "SFX" all take the last arm, -17.
    /// </summary>
    public static double For(string group) => group switch
    {
        "Ingame" => -16,
        "Interface" => -18,
        "Voice" => -18,
        "Ambience" => -24,
        "Music" => -22,
        _ => -17,
    };
}

internal static class Wav
{
    /// <summary>16-bit PCM, written to a temporary file and renamed into place. Returns the file's size.</summary>
    public static long Write(string path, float[] l, float[] r)
    {
        int channels = r == null ? 1 : 2;
        int frames = l.Length;
        int dataBytes = frames * channels * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own tag and length field, 8 bytes: 44 + dataBytes - 8 = 36
        // + dataBytes.
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)channels);
        BitConverter.TryWriteBytes(span[24..], Dsp.Rate);
        BitConverter.TryWriteBytes(span[28..], Dsp.Rate * channels * 2);
        BitConverter.TryWriteBytes(span[32..], (short)(channels * 2));
        BitConverter.TryWriteBytes(span[34..], (short)16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        int o = 44;
        // Stereo samples are interleaved left then right, so r must be at least as long as l.
        for (int i = 0; i < frames; i++)
        {
            BitConverter.TryWriteBytes(span[o..], Quantise(l[i])); o += 2;
            if (r != null) { BitConverter.TryWriteBytes(span[o..], Quantise(r[i])); o += 2; }
        }
        string tmp = path + ".tmp";
        File.WriteAllBytes(tmp, bytes);
        File.Move(tmp, path, true);
        return bytes.Length;
    }

    /// <summary>
    /// Clamping comes before the cast because an out-of-range value would not fit a short. The
    /// range is symmetric: 1.2 becomes 32767 and -1.2 becomes -32767.
    /// </summary>
    private static short Quantise(float v) => (short)Math.Clamp(Math.Round(v * 32767.0), -32767, 32767);
}
