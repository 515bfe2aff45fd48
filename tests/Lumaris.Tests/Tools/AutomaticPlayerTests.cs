/*
 * Plays the automatic player on the game's stages and checks it at three levels: single decisions
 * (ranking candidates, scoring a board, choosing by looks), the cycle of saving, simulating and
 * restoring, and whole attempts run by AutomaticPlayerRunner. Tests that drive a controller move
 * by move get it from Start, then repeat one cycle: make a move, set updateBubbleWhenStabilize,
 * and call CheckAllBoard to settle the board before reading it. Seeds matter throughout, because
 * several tests compare two runs, or a simulation with the real move. The console sink and the
 * current level are process-wide, so Dispose clears them.
 */
using System.Text.Json.Nodes;
using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Tools.Editor;
using Xunit;

namespace Lumaris.Tests.Tools;

/// <summary>The automatic player's move choice, snapshot, score and attempts, on the shipped stages.</summary>
public sealed class AutomaticPlayerTests : IDisposable
{
    public AutomaticPlayerTests() => HeadlessEngine.Create(new EngineOptions { EchoConsole = false });

    public void Dispose()
    {
        Lumaris.Framework.FrameworkConsole.Sink = null;
        Match3Level.ClearCurrent();
    }

    private static RunSettings Settings(StageConfig stage, float intelligence, int attempts = 1, int? moves = null) => new()
    {
        StageToTest = stage,
        NumberOfMovesToTest = moves ?? stage.numberOfMoves,
        NumberOfAttempts = attempts,
        Intelligence = intelligence,
        PlayerProfile = AutomaticPlayerProfile.Load("Generalist"),
        Seed = 11,
    };

    /// <summary>
    /// Builds a controller ready for its first CheckAllBoard, on in-memory services. The change is
    /// applied before PrepareStage, so the controller plays the altered stage. The one seed goes to
    /// both the level and Init, which makes a game repeat for the same arguments.
    /// </summary>
    private static AIMatch3Controller Start(string stageName, float intelligence, int seed = 5, Action<StageConfig> change = null, bool moreMoves = false)
    {
        var stage = BatchRuns.CatalogueStage(stageName);
        change?.Invoke(stage);
        var settings = Settings(stage, intelligence);
        settings.UseMoreMoves = moreMoves;
        var ai = new AIMatch3Controller();
        ai.Init(new Match3Level(seed), AutomaticPlayerRunner.PrepareStage(settings), settings, Match3Services.InMemory(), seed);
        return ai;
    }

    /// <summary>
    /// Compares each cell and the state kept beside the board. Special pieces, bubbles and the
    /// treasure map are sorted by x * 100 + y first, so a different order after a restore does not
    /// fail the test; the key is unique while y stays below 100. Goals, counters and treasures are
    /// compared in the order they are stored.
    /// </summary>
    private static void AssertSameState(Match3GameState expected, Match3GameState actual)
    {
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                Tile e = expected.tiles[x, y], a = actual.tiles[x, y];
                Assert.True(e.layers.ToArray().SequenceEqual(a.layers.ToArray()), $"cell ({x},{y}): {e.layers} != {a.layers}");
                Assert.Equal((e.isSpawner, e.isVanishTile, e.isBubbleVanishTile, e.isBubbleSpawner, e.hasDefaultPiece),
                    (a.isSpawner, a.isVanishTile, a.isBubbleVanishTile, a.isBubbleSpawner, a.hasDefaultPiece));
            }
        Assert.Equal(expected.pieceCollectGoals.Select(p => (p.Key, p.Value.collected, p.Value.goal)), actual.pieceCollectGoals.Select(p => (p.Key, p.Value.collected, p.Value.goal)));
        Assert.Equal((expected.treasureGoalState.collected, expected.treasureGoalState.goal), (actual.treasureGoalState.collected, actual.treasureGoalState.goal));
        Assert.Equal(expected.specialPieces.OrderBy(c => c.x * 100 + c.y), actual.specialPieces.OrderBy(c => c.x * 100 + c.y));
        Assert.Equal(expected.bubblePieces.OrderBy(c => c.x * 100 + c.y), actual.bubblePieces.OrderBy(c => c.x * 100 + c.y));
        Assert.Equal(expected.treasureMap.OrderBy(p => p.Key.x * 100 + p.Key.y), actual.treasureMap.OrderBy(p => p.Key.x * 100 + p.Key.y));
        Assert.Equal(expected.treasures.Select(t => string.Join(";", t)), actual.treasures.Select(t => string.Join(";", t)));
        Assert.Equal(expected.pieceCounters.Select(p => (p.Key, p.Value.actualCount, p.Value.maxCount)), actual.pieceCounters.Select(p => (p.Key, p.Value.actualCount, p.Value.maxCount)));
        Assert.Equal(expected.colourCounts, actual.colourCounts);
        Assert.Equal((expected.allGoalsCompleted, expected.gameOverByBubble), (actual.allGoalsCompleted, actual.gameOverByBubble));
    }

    [Theory]
    [InlineData(new float[] { 5, 1, 3, 2, 4 }, 10f, 2)]            // k = ceil(10 × 5 / 20) = 3: the third-lowest score
    [InlineData(new float[] { 5, 1, 3, 2, 4 }, 20f, 0)]            // full intelligence: the best
    [InlineData(new float[] { 1, 7, 7, 3 }, 20f, 2)]               // the last of equal best scores
    [InlineData(new float[] { 4, float.NaN, 2 }, 1f, 1)]           // not a number is below every number
    [InlineData(new float[] { 4, float.NaN, 2 }, 20f, 0)]
    public void SmartTakesTheCandidateAtTheRankTheIntelligenceSelects(float[] scores, float intelligence, int chosen)
    {
        // Each candidate carries its index, so the result says which position was chosen. The rank
        // counts up from the lowest score: for 3 scores and intelligence 1 it is ceil(3 × 1 / 20)
        // = 1, the lowest, which is the NaN at index 1.
        var list = scores.Select((s, i) => (i, s)).ToList();
        Assert.Equal(chosen, AIMatch3Controller.ChooseCandidate(list, intelligence, 20f));
    }

    [Theory]
    [InlineData(21f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AnIntelligenceOutsideTheScaleFails(float intelligence)
    {
        // With two candidates the rank must be 1 or 2. Intelligence 21 gives ceil(2.1) = 3, while
        // 0 and -1 both give 0, so none of them points at a candidate, and the choice throws
        // instead of clamping.
        var list = new List<(int, float)> { (0, 1f), (1, 2f) };
        Assert.Throws<ArgumentOutOfRangeException>(() => AIMatch3Controller.ChooseCandidate(list, intelligence, 20f));
    }

    [Fact]
    public void TheBoardTermsOfTheScoreFollowEachCellsPieces()
    {
        var root = JsonNode.Parse(Assets.LoadText("Configs/Match3/General/PiecesConfig"));
        var entries = (JsonArray)root["entries"];
        // Adds a box with the id 40, copied from entry 48 so that its other fields are filled. The
        // copy is needed because a JSON node can have only one parent: adding the entry itself
        // again would throw.
        var box = entries.First(e => (int)e["id"] == 48).DeepClone();
        box["id"] = 40;
        box["name"] = "object_test_box";
        entries.Add(box);
        var pieces = PieceConfig.FromJson(root.ToJsonString());

        var state = new Match3GameState();
        state.tiles[2, 3].layers[1] = 40;                      // a box piece: −40
        state.tiles[4, 4].layers[2] = 36;                      // two-level grass: −2
        state.tiles[5, 5].layers[2] = 11;                      // grass: −1
        state.tiles[1, 1].layers[0] = 9;                       // chain: −1
        state.tiles[6, 0].isBubbleVanishTile = true;
        state.tiles[6, 5].layers[1] = 37;                      // bubble five rows below its exit: −4
        state.tiles[7, 0].isBubbleVanishTile = true;
        state.tiles[7, 0].layers[1] = 37;                      // bubble on its exit: −9
        state.tiles[8, 4].layers[1] = 37;                      // bubble in a column without exit: 0
        var terms = AIMatch3Controller.BoardTerms(state, pieces, specialPiecesCreated: 3);
        // In order: box, grass (-2 - 1), chain, bubbles (-4 - 9 + 0) and special pieces (3 × 99).
        // The bubble figures fit 9 minus the rows to the exit: 9 - 5 = 4 and 9 - 0 = 9.
        Assert.Equal((-40, -3, -1, -13, 297), terms);
    }

    [Fact]
    public void AWinningCandidateScoresTwoToTheThirtyFirstAndIsTakenAtFullIntelligence()
    {
        // Three red pieces win: any red match does.
        var ai = Start("Stage_001", 20, change: s =>
        {
            // With the other goals removed, index 0 is the red one, and its amount is cut to a
            // single match.
            s.collectGoals.RemoveAll(g => g.pieceId != 2);
            s.collectGoals[0].amount = 3;
        });
        ai.CheckAllBoard();
        ai.SmartPlayer();
        Assert.Contains(ai.LastScores, s => s.score == 2147483648f);
        // Goals are read once the board has settled, and the flag is set before each settling that
        // follows a move.
        ai.updateBubbleWhenStabilize = true;
        ai.CheckAllBoard();
        Assert.True(ai.Goals.CheckWinCondition());
    }

    /// <summary>
    /// The person-like player on a stage asking for red pieces, over the first moves of a few games: among the shown
    /// moves it takes one making a special when there is one, else one matching red when there is one.
    /// </summary>
    [Fact]
    public void TheLooksOnlyPlayerTakesASpecialFirstThenAGoalColour()
    {
        // Count the moves on which each rule was put to the test, so that the final check can tell
        // a rule that held from one that never came up. Twelve games of up to 4 moves give at most
        // 48.
        int specials = 0, reds = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            // The ranked choice refuses intelligence 0, but this test calls LooksOnlyPlayer
            // directly.
            var ai = Start("Stage_001", 0, seed, s => s.collectGoals.RemoveAll(g => g.pieceId != 2));
            ai.looksOnly = true;
            ai.CheckAllBoard();
            for (int move = 0; move < 4 && !ai.Goals.CheckWinCondition(); move++)
            {
                var shown = new List<MatchHint>();
                ai.Board.GetMatchHints(shown, AIMatch3Controller.SMART_CANDIDATES, true);
                if (shown.Count == 0) break;
                // A match of four or more cells makes a special. Red is judged by the piece to be
                // swapped, and read now because the move changes the cell.
                var looks = shown.Select(h => (move: h, cells: h.positions.Count,
                    red: ai.Board.GetPieceIdAtPosition(h.pieceToSwap.x, h.pieceToSwap.y, Match3Constants.MATCHABLE_LAYER) == 2)).ToList();
                int movesBefore = ai.moveCounter;
                ai.LooksOnlyPlayer();
                Assert.Equal(movesBefore - 1, ai.moveCounter);
                // Exactly one shown move must equal the one played; none would mean that the
                // player used a move it was not shown.
                var played = Assert.Single(looks, l => l.move.Equals(ai.LastLooksOnlyMove));
                if (looks.Any(l => l.cells >= 4))
                {
                    Assert.True(played.cells >= 4, $"seed {seed}: a special was shown, a {played.cells}-cell match played");
                    specials++;
                }
                else if (looks.Any(l => l.red))
                {
                    Assert.True(played.red, $"seed {seed}: a red match was shown, another colour played");
                    reds++;
                }
                ai.updateBubbleWhenStabilize = true;
                ai.CheckAllBoard();
            }
        }
        // The sample shows a choice of colours on most moves (a shown special is rarer).
        Assert.True(reds >= 20, $"specials {specials}, red matches {reds}");
    }

    [Theory]
    [InlineData("Stage_005")]   // treasures under grass
    [InlineData("Stage_016")]   // bubbles
    [InlineData("Stage_017")]   // drinks
    [InlineData("Stage_026")]   // chains
    public void ASimulatedMoveLeavesNoTraceOnceRestored(string stageName)
    {
        var ai = Start(stageName, 20);
        ai.CheckAllBoard();
        // Puts a known value in the treasure layer, so that this layer is tested whatever the
        // stage has there.
        ai.Board.tiles[3, 3].layers[Match3Constants.TREASURE_LAYER] = 11;
        var before = ai.SaveCurrentGameState();
        ai.RestoreGameState(before); // empties the hint cache, as every restore does
        var hintsBefore = new List<MatchHint>();
        ai.Board.GetMatchHints(hintsBefore, 100, true);
        Assert.NotEmpty(hintsBefore);
        foreach (var hint in hintsBefore)
        {
            ai.SimulateMove(hint);
            ai.updateBubbleWhenStabilize = true;
            ai.CheckAllBoard();
            // Both flags are set by hand, since a simulated move need not end the game, and the
            // restore has to take them back too.
            ai.Goals.allGoalsCompleted = true;
            ai.gameOverByBubble = true;
            ai.RestoreGameState(before);
            AssertSameState(before, ai.SaveCurrentGameState());
            Assert.Equal(11, ai.Board.tiles[3, 3].layers[Match3Constants.TREASURE_LAYER]);
            Assert.False(ai.gameOverByBubble);
            // Hints are cached, so an equal list in equal order shows that nothing found on the
            // simulated board was kept.
            var hintsAfter = new List<MatchHint>();
            ai.Board.GetMatchHints(hintsAfter, 100, true);
            Assert.Equal(hintsBefore, hintsAfter);
        }
    }

    [Theory]
    [InlineData("Stage_010")]
    [InlineData("Stage_017")]
    [InlineData("Stage_029")]
    public void TheMovePlayedAfterASmartChoiceDrawsTheSameRefillsAsItsSimulation(string stageName)
    {
        // With goals twenty times larger, a win is far off during the eight moves played here.
        var ai = Start(stageName, 20, change: s => s.collectGoals.ForEach(g => g.amount *= 20));
        ai.KeepChosenSimulation = true;
        ai.CheckAllBoard();
        for (int move = 0; move < 8 && ai.moveCounter > 0; move++)
        {
            ai.SmartPlayer();
            ai.updateBubbleWhenStabilize = true;
            ai.CheckAllBoard();
            // LastChoice is the simulated state of the chosen move, kept because
            // KeepChosenSimulation is on. The settled board can match it only if the real refills
            // draw the same pieces, so simulating must not use up random numbers that the real
            // move needs.
            AssertSameState(ai.LastChoice, ai.SaveCurrentGameState());
        }
    }

    [Fact]
    public void IntelligenceBelowOnePlaysDummyAndAnAttemptEndsWithItsOutput()
    {
        var ai = Start("Stage_010", 0.5f);
        var output = ai.PlayToEnd();
        Assert.Empty(ai.LastScores);
        Assert.NotNull(output);
        Assert.InRange(output.moves, 1, ai.stage.numberOfMoves);
        Assert.Equal(ai.stage.numberOfMoves - output.moves, output.movesLeft);
        // Must hold in both directions: a win with an open goal fails, and so does a loss with all
        // goals met.
        Assert.Equal(output.won, output.goals.All(g => g.collected >= g.goal));
        Assert.Equal(2, output.goals.Count);
    }

    [Fact]
    public void MoreMovesGrantsFiveMovesAtMostTwiceAndTheMovesCountThem()
    {
        // Goals fifty times larger are out of reach, so the attempt runs out of moves and takes
        // both extensions: 5 + 5 on top of the stage's moves, with useMoreMoves counted down to 0.
        var ai = Start("Stage_010", 0.5f, change: s => s.collectGoals.ForEach(g => g.amount *= 50), moreMoves: true);
        var output = ai.PlayToEnd();
        Assert.False(output.won);
        Assert.Equal(ai.stage.numberOfMoves + 10, output.moves);
        Assert.Equal(0, ai.useMoreMoves);
    }

    [Fact]
    public void ATreasureStageReportsTheGrassAndTreasureStatusesLast()
    {
        var output = Start("Stage_005", 10).PlayToEnd();
        Assert.Equal(new[] { "object_grass", "Seahorse" }, output.goals.TakeLast(2).Select(g => g.goalName));
        Assert.Equal(3, output.goals.Last().goal);
    }

    [Fact]
    public void ASwapThatMakesNoMatchSpendsNoMove()
    {
        var ai = Start("Stage_001", 10);
        ai.CheckAllBoard();
        var state = ai.SaveCurrentGameState();
        int moves = ai.moveCounter;
        // Two pieces of the same colour side by side: swapping them changes nothing.
        for (int x = 0; x + 1 < Match3Constants.BOARD_WIDTH; x++)
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                int a = ai.Board.tiles[x, y].layers[1], b = ai.Board.tiles[x + 1, y].layers[1];
                // With equal ids the swap leaves both cells as they were, so a settled board gains
                // no match; -1 is an empty cell. The first such pair is enough.
                if (a != b || a == -1) continue;
                ai.BoardChangedByPlayer(new Piece(x, y, a), new Piece(x + 1, y, b));
                Assert.Equal(moves, ai.moveCounter);
                AssertSameState(state, ai.SaveCurrentGameState());
                return;
            }
    }

    [Fact]
    public void ASeededRunGivesTheSameOutputsOnOneThreadAndOnMany()
    {
        var stage = BatchRuns.CatalogueStage("Stage_020");
        // Plays 24 attempts and puts what each did in one string, so that one comparison covers
        // order, seeds, moves, shuffles and goals. For the strings to agree, an attempt's seed and
        // its place in Outputs must not depend on the worker that played it.
        string Run(int workers, int seed)
        {
            var settings = Settings(stage, 10, attempts: 24);
            settings.Seed = seed;
            var runner = new AutomaticPlayerRunner { Workers = workers };
            runner.RunAllAttempts(settings);
            Assert.Equal(24, runner.Outputs.Count);
            return string.Join("|", runner.Outputs.Select(o =>
                $"{o.attempt}:{o.seed}:{o.moves}:{o.won}:{o.shuffles}:{o.specialPiecesCreated}:{string.Join(",", o.goals.Select(g => g.collected))}"));
        }
        string one = Run(1, 77);
        Assert.Equal(one, Run(6, 77));
        Assert.Equal(one, Run(1, 77));
        // Another seed must give other games, or the equal strings above would prove little.
        Assert.NotEqual(one, Run(6, 78));
    }

    [Fact]
    public void AnAttemptThatFailsOnceIsPlayedAgainAndASecondFailureEndsTheRun()
    {
        var stage = BatchRuns.CatalogueStage("Stage_002");
        var reports = new List<int>();
        // BeforeAttempt gets the attempt's index and the number of the try, from 0. Only the first
        // try of attempt 2 throws, so its replay succeeds and one error is kept, while progress
        // still counts 1 to 10.
        var runner = new AutomaticPlayerRunner { Workers = 1, BeforeAttempt = (i, t) => { if (i == 2 && t == 0) throw new InvalidOperationException("boom"); } };
        runner.RunAllAttempts(Settings(stage, 0.5f, attempts: 10), reports.Add);
        Assert.Equal(10, runner.Outputs.Count);
        Assert.Equal(Enumerable.Range(1, 10), reports);
        Assert.Equal(Enumerable.Range(0, 10), runner.Outputs.Select(o => o.attempt));
        Assert.Single(runner.Errors);

        reports.Clear();
        // Attempts 0 to 5 finish, 2 on its second try; the failure at 6 is the second of the run
        // and ends it. That leaves 6 outputs, and -1 as the last progress value.
        runner = new AutomaticPlayerRunner { Workers = 1, BeforeAttempt = (i, t) => { if (t == 0 && (i == 2 || i == 6)) throw new InvalidOperationException("boom"); } };
        var error = Assert.Throws<AutomaticPlayerRunException>(() => runner.RunAllAttempts(Settings(stage, 0.5f, attempts: 10), reports.Add));
        Assert.Equal("Reached max failed attempts in AI player test!", error.Message);
        Assert.Equal(-1, reports.Last());
        Assert.Equal(6, runner.Outputs.Count);

        // With a single attempt the first failure already ends the run: one failure in ten
        // attempts is tolerated above, one in one is not.
        runner = new AutomaticPlayerRunner { Workers = 4, BeforeAttempt = (_, _) => throw new InvalidOperationException("always") };
        Assert.Throws<AutomaticPlayerRunException>(() => runner.RunAllAttempts(Settings(stage, 0.5f, attempts: 1)));
        Assert.Equal(1, runner.Failures);
    }

    [Fact]
    public void ZeroAttemptsAreRefused()
    {
        var stage = BatchRuns.CatalogueStage("Stage_002");
        Assert.Throws<ArgumentException>(() => new AutomaticPlayerRunner().RunAllAttempts(Settings(stage, 10, attempts: 0)));
    }

    [Fact]
    public void PreGameBoostersAreSpentFromTheRunsThrowawayProfileOnly()
    {
        var stage = BatchRuns.CatalogueStage("Stage_010");
        var settings = Settings(stage, 0.5f);
        settings.EnablePreGameMoreMoves = true;
        settings.EnablePreGameRainbow = true;
        var services = Match3Services.InMemory();
        var profile = (InMemoryPlayerProfile)services.Profile;
        // Enabling a booster in the settings is only half of the set-up: the profile also gets one
        // of each in stock and has both marked active.
        profile.preGameBoosters[BoosterInfo.PreGameBoosters.MORE_MOVES] = 1;
        profile.preGameBoosters[BoosterInfo.PreGameBoosters.RAINBOW] = 1;
        profile.playerBoosters.activePreGameBoosters = BoosterInfo.PreGameBoosters.MORE_MOVES | BoosterInfo.PreGameBoosters.RAINBOW;
        var ai = new AIMatch3Controller();
        ai.Init(new Match3Level(3), AutomaticPlayerRunner.PrepareStage(settings), settings, services, 3);
        // The effects are checked one by one: five extra starting moves, the stock down from 1 to
        // 0, and one piece with the id 30 on the board.
        Assert.Equal(stage.numberOfMoves + 5, ai.startingMoves);
        Assert.Equal(0, profile.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES));
        int rainbows = 0;
        ai.Board.ExecuteActionOnNonEmptyTiles((_, id) => { if (id == 30) rainbows++; });
        Assert.Equal(1, rainbows);

        // The process-wide services (the player's, in the game) are never touched by a run.
        var before = Match3Services.Default.Profile?.playerBoosters?.activePreGameBoosters;
        new AutomaticPlayerRunner { Workers = 2 }.RunAllAttempts(new RunSettings
        {
            StageToTest = stage, NumberOfMovesToTest = 10, NumberOfAttempts = 4, Intelligence = 0.5f, EnablePreGameMoreMoves = true,
        });
        Assert.Equal(before, Match3Services.Default.Profile?.playerBoosters?.activePreGameBoosters);
    }

    private sealed class ErrorSink : Lumaris.Framework.IConsoleSink
    {
        /// <summary>
        /// Attempts run on several threads and may report at once, so the messages go in a
        /// concurrent queue.
        /// </summary>
        public readonly System.Collections.Concurrent.ConcurrentQueue<string> Errors = new();
        public void Info(string message) { }
        public void Warning(string message) { }
        public void Error(string message) => Errors.Enqueue(message);
    }

    /// <summary>A rules-engine regression: a thousand random attempts over every shipped stage, on every core.</summary>
    [Fact]
    public void AThousandDummyAttemptsOverTheShippedStagesPlayCleanly()
    {
        var sink = new ErrorSink();
        Lumaris.Framework.FrameworkConsole.Sink = sink;
        var names = BatchRuns.CatalogueNames();
        Assert.True(names.Count >= 40);
        int total = 0, won = 0;
        // Rounded up, so the total reaches 1000 for any number of stages: 40 stages give 25 each,
        // and 41 also give 25, or 1025 in all.
        int perStage = (int)Math.Ceiling(1000.0 / names.Count);
        foreach (string name in names)
        {
            var stage = BatchRuns.CatalogueStage(name);
            var runner = new AutomaticPlayerRunner { Workers = Environment.ProcessorCount };
            var settings = Settings(stage, 0.5f, attempts: perStage);
            // .NET randomises string hashes per process, so each test run plays other games. The
            // failure message below names the attempt's seed, which is needed to repeat it.
            settings.Seed = name.GetHashCode(StringComparison.Ordinal);
            runner.RunAllAttempts(settings);
            Assert.Empty(runner.Errors);
            Assert.Equal(perStage, runner.Outputs.Count);
            foreach (var output in runner.Outputs)
            {
                Assert.InRange(output.moves, 0, stage.numberOfMoves);
                Assert.Equal(stage.numberOfMoves - output.moves, output.movesLeft);
                // An attempt may end for a win, for having no moves left, after two or more
                // shuffles, or early on a stage with a bubble goal (piece 37). Any other end fails
                // the test.
                Assert.True(output.won || output.movesLeft == 0 || output.shuffles >= 2 || stage.collectGoals.Any(g => g.pieceId == 37),
                    $"{name} attempt {output.attempt} (seed {output.seed}) ended early without a reason");
                foreach (var goal in output.goals) Assert.True(goal.collected >= 0 && double.IsFinite(goal.goal), $"{name}: goal {goal.goalName} {goal.collected}/{goal.goal}");
                if (output.won) won++;
            }
            total += runner.Outputs.Count;
        }
        Assert.True(total >= 1000);
        // One win over the whole run is enough, as random play need not win any given stage.
        Assert.True(won > 0);
        Assert.Empty(sink.Errors);
    }
}
