using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>
/// Seeded random play over the stages with drinks (test stages and shipped ones), reduced to one digest of the drink
/// goal's tracking after every turn: each drink on the board in the record's own order with its distances, the
/// drinks still to come, the collected ones and the goal status the level analytics report. Its order is part of
/// the result, since the distances are summed in it.
/// </summary>
public class DrinkTrackingDigestTests : IDisposable
{
    public void Dispose() => Match3Level.ClearCurrent();

    /// <summary>
    /// Recorded on the drink tracking as it was before its lookups were reworked; recorded again each time the shipped
    /// stage chain was tuned anew (its drink stages' goals and moves are part of the play; the previous chain still
    /// gives the previous digest).
    /// </summary>
    private const string ExpectedDigest = "B25BA20C937A6D154542E6FF9BC1E672E74AFA178BB9907770C0F76D621DCE1A";

    private static List<StageConfig> DrinkStages()
    {
        var stages = new List<StageConfig>();
        int drink = Fixtures.Pieces().JuiceId;
        foreach (string folder in new[] { "TestResources", Path.Combine("Configs", "Match3", "Stages") })
        {
            string dir = Path.Combine(Assets.Root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (string file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            {
                var stage = StageConfig.TryFromJson(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
                if (stage == null || stage.numberOfMoves <= 0 || !stage.gridTiles.Any(t => t.isSpawner)) continue;
                bool drinks = stage.piecesProbability.Any(p => p.pieceId == drink)
                              || stage.gridTiles.Any(t => t.piecesId != null && t.piecesId.Contains(drink));
                if (drinks) stages.Add(stage);
            }
        }
        return stages;
    }

    private static void AppendDrinks(StringBuilder log, HeadlessLevel level)
    {
        var drinks = level.Level.Statistics.DrinkGoalProgress;
        var c = CultureInfo.InvariantCulture;
        foreach (var pair in drinks.SpawnedDrinks)
            log.Append(pair.Key).Append(' ').Append(pair.Value.InitialDistance.ToString("R", c)).Append(' ')
                .Append(pair.Value.CurrentDistance.ToString("R", c)).Append(';');
        log.Append(" to come ").Append(drinks.NotSpawnedDrinks).Append(" collected ").Append(drinks.CollectedDrinks.Count)
            .Append(" moves ").Append(drinks.reportedMoves);
        var statuses = new List<GoalStatus>();
        level.Level.Goals.GetCollectGoalsStatus(statuses);
        foreach (var status in statuses)
            log.Append(" goal ").Append(status.goal.ToString("R", c)).Append('/').Append(status.collected.ToString("R", c));
        log.Append('\n');
    }

    [Fact]
    public void SeededPlayOnDrinkStagesKeepsItsDrinkTrackingDigest()
    {
        var stages = DrinkStages();
        Assert.True(stages.Count >= 3, $"only {stages.Count} stages with drinks");
        var services = Match3Services.InMemory();
        var choices = new RandomStream(17);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var log = new StringBuilder();
        int turns = 0, moves = 0;
        for (int round = 0; round < 6; round++)
        {
            foreach (var stage in stages)
            {
                Match3Level.ClearCurrent();
                var level = new HeadlessLevel(stage, services, choices.Range(0, int.MaxValue));
                level.Presenter.Record = false;
                if (level.Start() != LevelOutcome.Running) continue;
                AppendDrinks(log, level);
                while (level.Outcome == LevelOutcome.Running && level.Presenter.IsIdle && level.Presenter.Hints.Count > 0 && level.Turns < 60)
                {
                    level.Swap(level.Presenter.Hints[choices.Range(0, level.Presenter.Hints.Count)]);
                    AppendDrinks(log, level);
                    turns++;
                }
                moves += level.Level.Statistics.DrinkGoalProgress.reportedMoves;
                hash.AppendData(Encoding.UTF8.GetBytes(log.ToString()));
                log.Clear();
            }
        }
        Assert.True(turns > 200, $"only {turns} turns");
        Assert.True(moves > 500, $"only {moves} drink moves");
        Assert.Equal(ExpectedDigest, Convert.ToHexString(hash.GetHashAndReset()));
    }
}
