using System.Globalization;
using System.Text.Json;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Services.GameEvents;

namespace Lumaris.Game;

/// <summary>
/// One ordered stage chain (position 0 is stage 1). The asset is JSON: the folder of its stage files and the stage
/// names in order. A stage of the main chain may be overridden by remote configuration.
/// </summary>
public class ProgressionConfig
{
    public const string PACKAGED_STAGES_FOLDER = "Configs/Match3/Stages/";
    public const string ISSUE_ID_NOT_FOUND = "ProgressionRemoteConfig (position {0}): game_level_config_id '{1}' not found";
    public const string ISSUE_INVALID = "ProgressionRemoteConfig (position {0}): {1}";

    /// <summary>Authoring data: the folder the stage files come from.</summary>
    public string targetFolder;

    public List<StageConfig> stages = new();

    private List<StageConfig> packagedStages;
    private bool remoteRead;
    private ProgressionRemoteConfig remoteProgression;

    /// <summary>Every packaged stage asset, loaded once per config on the first remote lookup.</summary>
    protected virtual List<StageConfig> GetPackagedStages()
    {
        if (packagedStages == null)
        {
            Match3Assets.RegisterEngineLoaders();
            packagedStages = Assets.LoadAll<StageConfig>(PACKAGED_STAGES_FOLDER).ToList();
        }

        return packagedStages;
    }

    /// <summary>The remote progression record, read once per config.</summary>
    protected virtual ProgressionRemoteConfig GetRemoteProgression()
    {
        if (!remoteRead)
        {
            remoteRead = true;
            remoteProgression = ProgressionRemoteConfig.GetConfig();
        }

        return remoteProgression;
    }

    public int Count => stages?.Count ?? 0;

    /// <summary>The stage at a 0-based position: a valid remote override, else the authored entry; null out of range.</summary>
    public virtual StageConfig GetStageAtIndex(int position)
    {
        if (stages == null || position < 0 || position >= stages.Count)
        {
            return null;
        }

        return GetRemoteOverride(position) ?? stages[position];
    }

    private StageConfig GetRemoteOverride(int position)
    {
        string key = (position + 1).ToString(CultureInfo.InvariantCulture);
        ProgressionRemoteConfig remote = GetRemoteProgression();
        if (remote?.progression == null || !remote.progression.TryGetValue(key, out ProgressionRemoteConfig.ProgressionStageConfig entry) || entry == null)
        {
            return null;
        }

        StageConfig packaged = GetPackagedStages().FirstOrDefault(s => s != null && s.GetGameLevelConfigId(false) == entry.gameLevelConfigId);
        if (packaged == null)
        {
            new RemoteConfigIssueEvent(string.Format(ISSUE_ID_NOT_FOUND, key, entry.gameLevelConfigId)).Submit();
            return null;
        }

        string problem = entry.ValidateStage(packaged);
        if (problem != null)
        {
            new RemoteConfigIssueEvent(string.Format(ISSUE_INVALID, key, problem)).Submit();
            return null;
        }

        StageConfig copy = CopyStage(packaged);
        if (entry.stageConfig == null)
        {
            return copy;
        }

        if (ApplyOverride(copy, entry.stageConfig))
        {
            copy.GetGameLevelConfigId(true);
        }

        return copy;
    }

    /// <summary>A fresh copy of a stage, carrying its name and hard-level flag.</summary>
    public static StageConfig CopyStage(StageConfig stage)
    {
        StageConfig copy = StageConfig.FromJson(stage.ToJson(), stage.name);
        copy.SetHardLevel(stage.IsHardLevel());
        return copy;
    }

    /// <summary>Writes the present fields of an override into a stage; true when anything changed.</summary>
    public static bool ApplyOverride(StageConfig stage, RemoteStageConfig remote)
    {
        bool changed = false;
        DynamicBalancingConfig balancing = stage.DynamicBalancing ??= new DynamicBalancingConfig();
        if (remote.numberOfMoves > StageConfig.MAX_MOVES)
        {
            QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, "ProgressionConfig: the remote override gives stage '{0}' {1} moves, outside 1..{2}; kept at {3}",
                stage.name, remote.numberOfMoves, StageConfig.MAX_MOVES, stage.numberOfMoves), source: nameof(ProgressionConfig));
        }
        else if (remote.numberOfMoves > 0 && remote.numberOfMoves != stage.numberOfMoves)
        {
            stage.numberOfMoves = remote.numberOfMoves;
            changed = true;
        }

        if (TryInt(remote.MovesThreshold, out int moves) && moves != balancing.MovesThreshold)
        {
            stage.SetMovesThreshold(moves);
            changed = true;
        }

        if (TryInt(remote.DelayedMovesThreshold, out int delayed) && delayed != balancing.DelayedMovesThreshold)
        {
            stage.SetDelayedMovesThreshold(delayed);
            changed = true;
        }

        if (TryInt(remote.MinimumDropProbability, out int drop) && drop != balancing.MinimumDropProbability)
        {
            stage.SetMinimumDropProbability(drop);
            changed = true;
        }

        if (remote.DoubleFruitEnabled != null && RemoteFlags.ToBool(remote.DoubleFruitEnabled) != stage.HasDoubleFruit())
        {
            stage.SetDoubleFruit(RemoteFlags.ToBool(remote.DoubleFruitEnabled));
            changed = true;
        }

        if (remote.MissingFruitEnabled != null && RemoteFlags.ToBool(remote.MissingFruitEnabled) != stage.HasMissingFruit())
        {
            stage.SetMissingFruit(RemoteFlags.ToBool(remote.MissingFruitEnabled));
            changed = true;
        }

        if (remote.hardLevel != null)
        {
            bool hard = RemoteFlags.ToBool(remote.hardLevel);
            changed |= hard != stage.IsHardLevel();
            stage.SetHardLevel(hard);
        }

        if (remote.collectGoals != null)
        {
            foreach (GoalCollectPieceEntry goal in remote.collectGoals)
            {
                GoalCollectPieceEntry target = goal == null ? null : stage.collectGoals?.FirstOrDefault(g => g.pieceId == goal.pieceId);
                if (target != null && (goal.amount < 0 || goal.amount > StageConfig.MAX_GOAL_AMOUNT))
                {
                    QZDebug.LogError(string.Format(CultureInfo.InvariantCulture, "ProgressionConfig: the remote override asks stage '{0}' for {1} of piece {2}, outside 0..{3}; kept at {4}",
                        stage.name, goal.amount, goal.pieceId, StageConfig.MAX_GOAL_AMOUNT, target.amount), source: nameof(ProgressionConfig));
                }
                else if (target != null && target.amount != goal.amount)
                {
                    target.amount = goal.amount;
                    changed = true;
                }
            }
        }

        return changed;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Reads a chain asset: {"targetFolder": folder, "stages": [stage names]}. Each stage is the stage file of that
    /// name in the folder. A missing asset gives null; a stage that cannot be read is logged and left out. The stages
    /// named in the optional "hardStages" list carry the hard-level flag (kept with the chain, outside the stage's
    /// own JSON, so the stage id does not change).
    /// </summary>
    public static T Load<T>(string path) where T : ProgressionConfig, new()
    {
        string text = Assets.LoadText(path);
        if (text == null)
        {
            return null;
        }

        ProgressionAsset asset;
        try
        {
            asset = JsonSerializer.Deserialize<ProgressionAsset>(text, Assets.Json);
        }
        catch (JsonException e)
        {
            QZDebug.LogError("ProgressionConfig: " + path + " is not a stage chain: " + e.Message, source: nameof(ProgressionConfig));
            return null;
        }

        var config = new T { targetFolder = asset?.targetFolder ?? PACKAGED_STAGES_FOLDER.TrimEnd('/') };
        foreach (string name in asset?.stages ?? new List<string>())
        {
            StageConfig stage = Match3Assets.LoadStage(Utils.MergePath(config.targetFolder, name));
            if (stage == null)
            {
                QZDebug.LogError("ProgressionConfig: stage " + name + " of " + path + " is missing or unreadable", source: nameof(ProgressionConfig));
                continue;
            }

            if (asset.hardStages != null && asset.hardStages.Contains(name, StringComparer.Ordinal)) stage.SetHardLevel(true);
            config.stages.Add(stage);
        }

        return config;
    }

    private sealed class ProgressionAsset
    {
        public string targetFolder { get; set; }

        public List<string> stages { get; set; }

        public List<string> hardStages { get; set; }
    }
}

/// <summary>A special event's stage chain: never overridden remotely.</summary>
public class EventProgressionConfig : ProgressionConfig
{
    protected override ProgressionRemoteConfig GetRemoteProgression() => null;

    public override StageConfig GetStageAtIndex(int position) =>
        stages == null || position < 0 || position >= stages.Count ? null : stages[position];
}
