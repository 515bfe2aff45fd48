using Lumaris.Engine;
using Lumaris.Match3;

namespace Lumaris.Bench;

/// <summary>The stages the rules engine benchmarks play.</summary>
internal static class Match3BenchStages
{
    /// <summary>The test stages shipped in the assets (those with moves and spawners), by name.</summary>
    public static List<StageConfig> TestStages() => Load("TestResources");

    /// <summary>The game's own stages shipped in the assets (those with moves and spawners), by name.</summary>
    public static List<StageConfig> ShippedStages() => Load(Path.Combine("Configs", "Match3", "Stages"));

    private static List<StageConfig> Load(string folder)
    {
        var result = new List<StageConfig>();
        string dir = Path.Combine(Assets.Root, folder);
        if (!Directory.Exists(dir)) return result;
        foreach (string file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            var stage = StageConfig.TryFromJson(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
            if (stage != null && stage.numberOfMoves > 0 && stage.gridTiles.Any(t => t.isSpawner)) result.Add(stage);
        }
        return result;
    }
}
