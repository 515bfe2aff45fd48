/*
 * Checks how the player's stage number moves along a chain of stages, and when a remote override
 * changes the stage that is read. Most tests build a small synthetic chain, install it in the
 * static ProgressionController.Loader, place the player through PlayerStatus, then act through
 * ProgressionController or ask the chain directly. Stage numbers and override positions count from
 * 1, while GetStageAtIndex and the stages list count from 0. The last test loads the packaged
 * chain instead and compares it with the tutorial stages.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Xunit;

namespace Lumaris.Tests.Game;

public class ProgressionTests : GameTestBase
{
    /// <summary>A chain whose packaged stages are its own stages.</summary>
    private sealed class TestChain : ProgressionConfig
    {
        protected override List<StageConfig> GetPackagedStages() => stages;
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with this set-up
    /// before its own body runs.
    /// </summary>
    public ProgressionTests()
    {
        Remote.Absent.Add("DefaultCredits");
        CreateWallet();
    }

    /// <summary>
    /// Gives the stage one goal per tuple. Without tuples collectGoals gets no entry, as in
    /// Stage(33), where just the number of moves matters.
    /// </summary>
    private static StageConfig Stage(int moves, params (int piece, int amount)[] goals)
    {
        var stage = new StageConfig { numberOfMoves = moves };
        stage.piecesProbability.Add(new PieceProbabilityEntry(2, 25));
        foreach ((int piece, int amount) in goals)
        {
            stage.collectGoals.Add(new GoalCollectPieceEntry(piece, amount));
        }

        return stage;
    }

    /// <summary>
    /// The moves identify a stage: list index i has 10 + i moves, so stage number n has n + 9.
    /// Stage 1 has 10 moves and stage 5 has 14. Changing this formula breaks the expected moves in
    /// the tests below.
    /// </summary>
    private static TestChain Chain(int count)
    {
        var chain = new TestChain();
        for (int i = 0; i < count; i++)
        {
            chain.stages.Add(Stage(10 + i, (2, 5 + i)));
        }

        // The loader ignores the context it is asked for, so all contexts share this chain until a
        // test installs another loader.
        ProgressionController.Loader = _ => chain;
        return chain;
    }

    [Fact]
    public void WinningTheLastStageStoresOnePastItAndFinishesTheMainChain()
    {
        Chain(500);
        Remote.Remote["Match3RemoteConfigNew"] = "{\"lastStageOfMatch3\":\"500\"}";
        PlayerStatus.UpdateCurrentStage(500);

        // 500 + 1 is stored as 501, one past the chain. That extra step is what marks the end, so
        // this path must not clamp at the top the way SetCurrentStageIndex does.
        ProgressionController.UpdateCurrentStageIndex(1);

        Assert.Equal(501, Prefs.GetInt(PlayerStatus.STAGE_INDEX_KEY));
        Assert.Equal(1, Prefs.GetInt(PlayerStatus.END_OF_MATCH3_KEY));
        Assert.True(PlayerStatus.GetPlayerFinishedMatch3());
        // There is no stage 501, so the stage is null, yet the out index still reports the stored
        // number.
        Assert.Null(ProgressionController.GetCurrentStage(out int index));
        Assert.Equal(501, index);
    }

    /// <summary>
    /// 3 - 5 gives -2, which is raised to 1; 3 + 2 gives 5 and is kept.
    /// </summary>
    [Theory]
    [InlineData(3, -5, 1)]
    [InlineData(3, 2, 5)]
    public void MovingTheIndexNeverGoesBelowTheFirstStage(int from, int amount, int expected)
    {
        Chain(10);
        PlayerStatus.UpdateCurrentStage(from);

        ProgressionController.UpdateCurrentStageIndex(amount);

        Assert.Equal(expected, PlayerStatus.GetCurrentStageIndex());
        // Reads the stage back as well as the number, so a shift between 1-based numbers and
        // 0-based list positions would show. Number 5 must give 14 moves.
        Assert.Equal(expected + 9, ProgressionController.GetCurrentStage(out _).numberOfMoves);
    }

    /// <summary>
    /// In a chain of ten, 0 is raised to 1, 9999 is lowered to 10, and 4 is already in range.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9999, 10)]
    [InlineData(4, 4)]
    public void SettingTheIndexKeepsItWithinTheChain(int requested, int expected)
    {
        Chain(10);
        // The starting stage 3 differs from each expected result, so a call that did nothing would
        // fail all cases.
        PlayerStatus.UpdateCurrentStage(3);

        ProgressionController.SetCurrentStageIndex(requested);

        Assert.Equal(expected, PlayerStatus.GetCurrentStageIndex());
    }

    [Fact]
    public void AStageAdvanceUnlocksTheBoostersOfTheNewStage()
    {
        Chain(30);
        // The advance goes from 3 to 4, exactly the first threshold, which shows that reaching the
        // number is enough. The other threshold, 50, stays out of reach.
        Remote.Remote["BoosterRemoteConfigNew"] = "{\"unlockPreGameMoreMoves\":\"4\",\"unlockPreGameLineArea\":\"50\"}";
        PlayerStatus.UpdateCurrentStage(3);

        ProgressionController.UpdateCurrentStageIndex(1);

        Assert.False(PlayerStatus.IsBoosterLocked(BoosterInfo.PreGameBoosters.MORE_MOVES));
        // The test adds no boosters itself, so these three arrive with the stage advance.
        Assert.Equal(3, PlayerStatus.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES));
        Assert.True(PlayerStatus.IsBoosterLocked(BoosterInfo.PreGameBoosters.LINE_AREA));
    }

    [Fact]
    public void ContextsAreFlagsAndTheTwoValuesMayDiffer()
    {
        GameContextController contexts = GameContextController.instance;
        Assert.True(contexts.IsContextActive(GameContext.NONE));

        contexts.SetCurrentContext(GameContext.DEFAULT, true);
        Assert.False(contexts.IsContextActive(GameContext.EVENT_PARALLEL_PROGRESSION));

        var eventChain = new EventProgressionConfig();
        eventChain.stages.Add(Stage(33));
        // Chain installs its own loader, so it has to run before the context-aware loader below is
        // assigned; the other order would hide the event chain.
        var main = Chain(5);
        ProgressionController.Loader = c => c == GameContext.EVENT_PARALLEL_PROGRESSION ? eventChain : main;
        ParallelProgression.Current = new EventStage();
        // Moves just the progression context. The current context stays DEFAULT, which is why
        // DEFAULT is still active further down.
        contexts.SetProgressionContext(GameContext.EVENT_PARALLEL_PROGRESSION);

        // 33 moves can come only from the event chain, as the first main stage has 10. The index 1
        // is what EventStage reports.
        Assert.Equal(33, ProgressionController.GetCurrentStage(out int index).numberOfMoves);
        Assert.Equal(1, index);
        Assert.True(contexts.IsContextActive(GameContext.DEFAULT));
        Assert.Equal(5, ProgressionController.GetTotalNumberOfStages(GameContext.DEFAULT));
        Assert.False(ProgressionController.Instance.RemoveProgression(GameContext.NONE));
        Assert.True(Logged("ProgressionController: trying to remove a progression from an invalid game context(NONE)!"));
    }

    [Fact]
    public void AnOverrideNamingAnUnknownStageLeavesTheStageAsAuthoredAndReportsEachLookup()
    {
        TestChain chain = Chain(6);
        // Position 4 in the override is list index 3. The id matches no stage in the chain, so the
        // 99 moves must not be applied.
        Remote.Remote["ProgressionRemoteConfig"] = "{\"progression\":{\"4\":{\"gameLevelConfigId\":\"deadbeef\",\"stageConfig\":{\"numberOfMoves\":\"99\"}}}}";

        Assert.Same(chain.stages[3], chain.GetStageAtIndex(3));
        // The repeated lookup is deliberate: the failure is reported per lookup and not
        // remembered, so two events are expected below.
        Assert.Same(chain.stages[3], chain.GetStageAtIndex(3));

        var issues = Backend.Events.Where(e => e.name == "remote_config_issue").ToList();
        Assert.Equal(2, issues.Count);
        Assert.Equal("ProgressionRemoteConfig (position 4): game_level_config_id 'deadbeef' not found", issues[0].parameters[0].parameterValue);
    }

    [Fact]
    public void AnOverrideOfTheMovesGivesACopyWithItsOwnIdAndLeavesTheAuthoredStage()
    {
        TestChain chain = Chain(6);
        StageConfig authored = chain.stages[1];
        // The override has to name the stage's own id to be accepted, so the id is read from the
        // stage and not written as a literal.
        string id = authored.GetGameLevelConfigId(false);
        Remote.Remote["ProgressionRemoteConfig"] = "{\"progression\":{\"2\":{\"gameLevelConfigId\":\"" + id + "\",\"stageConfig\":{\"numberOfMoves\":\"40\"}}}}";

        StageConfig copy = chain.GetStageAtIndex(1);

        Assert.NotSame(authored, copy);
        Assert.Equal(40, copy.numberOfMoves);
        // The authored stage at index 1 keeps its 10 + 1 moves. Overrides must work on a copy,
        // because the chain's stage objects are shared by later lookups.
        Assert.Equal(11, authored.numberOfMoves);
        Assert.NotEqual(id, copy.GetGameLevelConfigId(false));
        Assert.Equal(id, authored.GetGameLevelConfigId(false));
    }

    [Theory]
    [InlineData("TRUE", true)]
    [InlineData("yes", false)]
    public void ARemoteHardFlagReadsTrueOnlyWhenItSaysTrue(string flag, bool hard)
    {
        TestChain chain = Chain(3);
        // Starts from the opposite of the expected flag, so the result has to come from the
        // override. "yes" therefore turns a hard stage into a normal one.
        chain.stages[0].SetHardLevel(!hard);
        // Read after the flag is set, so that the override names the stage in the state it has at
        // lookup.
        string id = chain.stages[0].GetGameLevelConfigId(false);
        Remote.Remote["ProgressionRemoteConfig"] = "{\"progression\":{\"1\":{\"gameLevelConfigId\":\"" + id + "\",\"stageConfig\":{\"hardLevel\":\"" + flag + "\"}}}}";

        Assert.Equal(hard, chain.GetStageAtIndex(0).IsHardLevel());
    }

    [Fact]
    public void AnInvalidOverrideIsReportedAndTheAuthoredStageIsUsed()
    {
        TestChain chain = Chain(3);
        string id = chain.stages[0].GetGameLevelConfigId(false);
        // The id is right but the goal amount is 0, so the override fails validation and is
        // dropped in favour of the authored object itself.
        Remote.Remote["ProgressionRemoteConfig"] = "{\"progression\":{\"1\":{\"gameLevelConfigId\":\"" + id +
            "\",\"stageConfig\":{\"collectGoals\":[{\"pieceId\":2,\"amount\":0}]}}}}";

        Assert.Same(chain.stages[0], chain.GetStageAtIndex(0));
        // Single also requires that exactly one issue was sent for the one lookup.
        Assert.Equal("ProgressionRemoteConfig (position 1): pieceId 2 amount = 0",
            Backend.Events.Single(e => e.name == "remote_config_issue").parameters[0].parameterValue);
    }

    [Fact]
    public void ThePackagedChainMatchesTheTutorialsAndTheLastPlayableStage()
    {
        ProgressionController.Loader = null;
        ProgressionController.Loader = c => ProgressionConfig.Load<ProgressionConfig>("Configs/Match3/Progression/ProgressionConfig");
        ProgressionConfig chain = ProgressionController.Instance.GetProgressionConfig(GameContext.DEFAULT);

        Assert.True(chain.Count >= 40);
        // The last playable stage is held apart from the chain, so adding or removing packaged
        // stages means updating both.
        Assert.Equal(PlayerStatus.lastStageOfMatch3Progression, chain.Count);
        Match3TutorialRemoteConfig tutorials = Match3TutorialRemoteConfig.GetConfig();
        Assert.All(chain.stages, s => Assert.True(s.numberOfMoves > 0 && (s.collectGoals.Count > 0 || s.collectTreasures.Count > 0), s.name));
        // Tutorial values are stage numbers from 1, hence the - 1 here and in the lines below.
        Assert.Contains(chain.stages[tutorials.drink - 1].collectGoals, g => g.pieceId == StageIds.DRINK);
        Assert.Contains(chain.stages[tutorials.coconut - 1].collectGoals, g => g.pieceId == StageIds.COCONUT);
        Assert.Contains(chain.stages[tutorials.twig - 1].collectGoals, g => g.pieceId == StageIds.TWIG);
        Assert.Contains(chain.stages[tutorials.pearl - 1].collectGoals, g => g.pieceId == StageIds.PEARL);
        Assert.Contains(chain.stages[tutorials.bubble - 1].collectGoals, g => g.pieceId == StageIds.BUBBLE);
        Assert.Contains(chain.stages[tutorials.box - 1].collectGoals, g => g.pieceId == StageIds.BOX);
        Assert.Contains(chain.stages[tutorials.rope - 1].collectGoals, g => g.pieceId == StageIds.CHAIN);
        Assert.NotEmpty(chain.stages[tutorials.seaHorse - 1].collectTreasures);
        Assert.NotNull(chain.stages[tutorials.teleport - 1].teleportEntries);
        // No piece may be a collect goal before the stage that teaches it. With a tutorial on
        // stage 5, Take(4) covers stages 1 to 4 and leaves stage 5 itself out.
        Assert.All(new[] { StageIds.DRINK, StageIds.COCONUT, StageIds.TWIG, StageIds.PEARL, StageIds.BUBBLE, StageIds.BOX, StageIds.CHAIN },
            piece => Assert.DoesNotContain(chain.stages.Take(FirstStageOf(piece, tutorials) - 1), s => s.collectGoals.Any(g => g.pieceId == piece)));
    }

    /// <summary>
    /// The default arm serves CHAIN, whose tutorial is the rope one. A piece added to the list
    /// above without its own arm would be checked against the rope stage.
    /// </summary>
    private static int FirstStageOf(int piece, Match3TutorialRemoteConfig t) => piece switch
    {
        StageIds.DRINK => t.drink,
        StageIds.COCONUT => t.coconut,
        StageIds.TWIG => t.twig,
        StageIds.PEARL => t.pearl,
        StageIds.BUBBLE => t.bubble,
        StageIds.BOX => t.box,
        _ => t.rope,
    };

    /// <summary>
    /// These must stay compile-time constants, since the switch above uses them as patterns, and
    /// must equal the piece ids in the packaged stages.
    /// </summary>
    private static class StageIds
    {
        public const int DRINK = 39, COCONUT = 38, TWIG = 46, PEARL = 48, BUBBLE = 37, BOX = 31, CHAIN = 9;
    }

    /// <summary>
    /// Pins the event progression to stage 1. Its config can be null because the test supplies the
    /// event chain through the loader.
    /// </summary>
    private sealed class EventStage : IParallelProgression
    {
        public int GetCurrentStage() => 1;

        public void UpdateCurrentStage(int index) { }

        public EventProgressionConfig GetEventProgressionConfig() => null;
    }
}
