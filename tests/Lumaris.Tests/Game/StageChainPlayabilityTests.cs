/*
 * Plays the stages of the progression chain headless with random moves and fixed seeds, so a
 * result can be repeated. Each stage gets four attempts, each on a fresh level with extra moves,
 * and passes when enough of them are won.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>Every packaged stage is won by the rules engine's random play when given a few extra moves.</summary>
public class StageChainPlayabilityTests : IDisposable
{
    private const int EXTRA_MOVES = 5;
    private const int SEEDS = 4;
    /// <summary>
    /// Two wins out of four are asked for, so one lucky attempt does not pass a stage.
    /// </summary>
    private const int REQUIRED_WINS = 2;

    public StageChainPlayabilityTests()
    {
        HeadlessEngine.Create(new EngineOptions { EchoConsole = false });
    }

    public void Dispose() => Match3Level.ClearCurrent();

    public static IEnumerable<object[]> Stages()
    {
        var chain = ProgressionConfig.Load<ProgressionConfig>("Configs/Match3/Progression/ProgressionConfig");
        return chain.stages.Select(s => new object[] { s.name });
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void RandomPlayWinsWithAFewExtraMoves(string stageName)
    {
        var wins = new List<int>();
        for (int seed = 101; seed < 101 + SEEDS; seed++)
        {
            StageConfig stage = Match3Assets.LoadStage("Configs/Match3/Stages/" + stageName);
            StageConfig copy = ProgressionConfig.CopyStage(stage);
            // The extra moves go onto the copy, so the loaded stage keeps its own number.
            copy.numberOfMoves += EXTRA_MOVES;
            // The current level is static and must be cleared before the next attempt builds its
            // own.
            Match3Level.ClearCurrent();
            var level = new HeadlessLevel(copy, Match3Services.InMemory(), seed);
            Assert.Equal(LevelOutcome.Running, level.Start());
            // The player's random stream gets its own seed, for example 101 * 31 = 3131, so its
            // choices do not repeat the board's sequence.
            if (level.PlayRandom(new RandomStream(seed * 31), 500) == LevelOutcome.Won)
            {
                wins.Add(seed);
            }
        }

        Assert.True(wins.Count >= REQUIRED_WINS, $"{stageName}: random play won {wins.Count} of {SEEDS} with {EXTRA_MOVES} extra moves");
    }
}
