namespace Lumaris.Match3;

/// <summary>Where a level finds its stage: the preference "currentStage" names a stage file or asset.</summary>
public static class StageSources
{
    public const string CURRENT_STAGE_KEY = "currentStage";
    public const string STAGES_FOLDER = "Stages";
    /// <summary>A file of this suffix beside a stage file ("Stage7.hard" beside "Stage7.json") marks a hard level; the flag is not in the stage JSON.</summary>
    public const string HARD_LEVEL_SUFFIX = ".hard";

    /// <summary>
    /// Whether a stage name may be used to build a path: no folder separators, no "..", no rooted or drive form,
    /// no characters the file system refuses.
    /// </summary>
    public static bool IsSafeStageName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return false;
        if (name.Contains('/') || name.Contains('\\') || name.Contains("..") || name.Contains(':')) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>The stage named by the preference: in a build with debug tools the stage file in the persistent data folder first, else the stage asset.</summary>
    public static StageConfig LoadNamedStage(string name, Match3Services services)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (!IsSafeStageName(name))
        {
            Match3Log.Error($"Match3Controller: stage name '{name}' from \"{CURRENT_STAGE_KEY}\" is refused (it must be a plain name)");
            return null;
        }
        // A designer's stage file is for builds with debug tools: in real play it never shadows a shipped stage.
        bool debugBuild = services.DebugTools?.Invoke() ?? false;
        string folder = debugBuild ? services.PersistentDataPath?.Invoke() : null;
        if (!string.IsNullOrEmpty(folder))
        {
            string file = Path.Combine(folder, STAGES_FOLDER, name + ".json");
            if (File.Exists(file))
            {
                try
                {
                    var stage = StageConfig.TryFromJson(File.ReadAllText(file), name);
                    if (stage != null)
                    {
                        stage.SetHardLevel(File.Exists(Path.Combine(folder, STAGES_FOLDER, name + HARD_LEVEL_SUFFIX)));
                        return stage;
                    }
                    Match3Log.Error($"Match3Controller: stage file '{file}' is malformed; trying the stage asset");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Match3Log.Error($"Match3Controller: cannot read stage file '{file}': {e.Message}");
                }
            }
        }
        return Match3Assets.LoadStage(Lumaris.Framework.Utils.MergePath(Match3Constants.STAGES_CONFIG_RELATIVE_PATH, name));
    }
}
