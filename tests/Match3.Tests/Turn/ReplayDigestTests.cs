/*
 * Plays seeded levels without pictures and hashes a text log of what happens in them, so that a
 * change in behaviour shows up as a different SHA-256 value. Digest runs the named stages four
 * times, then forty generated ones, and hands each to Play. Play puts a RecordingAnimation between
 * the controller and the headless presenter, makes random turns and has AppendState write the
 * board after each. One choice stream runs on through all levels, so a difference in one level can
 * also shift the choices made in later ones.
 */
using System.Security.Cryptography;
using System.Text;
using Lumaris.Engine;
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>
/// A long seeded random play over every test stage (and a set of random stages), reduced to one digest of
/// everything the rules hand the presentation: each destruction step (cells, layers, delays, methods, triggers),
/// the gravity paths, created pieces, bubble moves, shuffles, hints, the board, the goals and the generator's state
/// after every turn. Speed work on the rules must leave the digest as it is.
/// </summary>
public class ReplayDigestTests : IDisposable
{
    /// <summary>
    /// xUnit calls this after the test. The current level and the log observer are static, and the
    /// observer set in Digest appends to that run's builder, so both are reset before another test
    /// runs.
    /// </summary>
    public void Dispose()
    {
        Match3Level.ClearCurrent();
        Match3Log.Observer = null;
    }

    /// <summary>
    /// Recorded on the rules as they were before any speed work; recorded again with the same rules when the pearl,
    /// twig and specials test stages were corrected (their goals and empty cells are part of the play); recorded again
    /// when the side columns and rows of the area + stripe combo were given their distance from the combo's cell (only
    /// the delays of those combos' records changed, every board, path and draw stayed the same).
    /// </summary>
    private const string ExpectedDigest = "976AD4F62509B1B19443C065C725E305C5F584030F1BCAC37BE115BD49D13D60";

    private static readonly string[] StageNames =
    {
        "Test_Balancing", "Test_Basic", "Test_Boxes", "Test_Bubbles", "Test_Chains", "Test_Coconuts", "Test_Drinks",
        "Test_Grass", "Test_Pearls", "Test_Spawners", "Test_Specials", "Test_Teleports", "Test_Treasures", "Test_Twigs",
        "Test_Walls",
    };

    /// <summary>Writes down each step the presentation is given, then lets the headless presenter play it.</summary>
    private sealed class RecordingAnimation : IBoardAnimationController
    {
        private readonly HeadlessPresenter _inner;
        private readonly StringBuilder _log;
        /// <summary>
        /// Set after construction, because Play makes the level later than the recorder. While it
        /// is null, ConfigureDestroy leaves the gravity section empty.
        /// </summary>
        public Match3Level Level;

        public RecordingAnimation(HeadlessPresenter inner, StringBuilder log)
        {
            _inner = inner;
            _log = log;
        }

        /// <summary>
        /// Enums are written as numbers, so renaming a member leaves the digest alone while
        /// renumbering one changes it. The objective and rainbow marks appear only when set.
        /// </summary>
        private static void Append(StringBuilder s, DestroyedPiece d)
        {
            s.Append(d.piece.x).Append(',').Append(d.piece.y).Append(',').Append(d.piece.id).Append(" l").Append(d.layer)
                .Append(" d").Append(d.delay).Append(" r").Append(d.rainbowDelay).Append(" c").Append(d.collapseX).Append(',')
                .Append(d.collapseY).Append(" m").Append(d.matchableId).Append(" M").Append((int)d.destroyMethod)
                .Append(d.isObjective ? " o" : "").Append(d.actsAsRainbow ? " R" : "").Append(" t").Append((int)d.triggerType);
            if (d.triggerPiece != null)
                s.Append(" by ").Append(d.triggerPiece.piece.x).Append(',').Append(d.triggerPiece.piece.y).Append(',').Append(d.triggerPiece.layer);
            s.Append(';');
        }

        public void Init() => _inner.Init();
        public void DoSwap(Piece p1, Piece p2)
        {
            // Logged before the call is passed on, so whatever the presenter sets off in it comes
            // later in the log.
            _log.Append("swap ").Append(p1).Append(p2).Append('\n');
            _inner.DoSwap(p1, p2);
        }
        public void DoDoubleSwap(Piece p1, Piece p2)
        {
            _log.Append("refused ").Append(p1).Append(p2).Append('\n');
            _inner.DoDoubleSwap(p1, p2);
        }
        public void ConfigureDestroy(List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures,
            bool waitSwapCallback, int comboSequenceCounter)
        {
            _log.Append("destroy ").Append(waitSwapCallback).Append(' ').Append(comboSequenceCounter).Append('\n');
            foreach (var d in destroyedPieces) Append(_log, d);
            _log.Append("\nnew ");
            foreach (var p in instantiatePieces) _log.Append(p).Append(';');
            _log.Append("\ntreasures ");
            foreach (int t in discoveredTreasures) _log.Append(t).Append(';');
            _log.Append("\ngravity ");
            // The paths are not among the arguments, so they are taken from the level at this
            // moment, before the presenter is given the step.
            var gravity = Level?.Gravity;
            if (gravity != null)
            {
                // Entries are written in the order path yields them, so a change in that order
                // alone is enough to change the digest.
                foreach (var pair in gravity.path)
                {
                    _log.Append(pair.Key).Append(" t").Append(pair.Value.tick).Append(':');
                    foreach (var cell in pair.Value.positions) _log.Append(cell);
                    _log.Append(" tp");
                    foreach (int i in pair.Value.teleportPoints) _log.Append(' ').Append(i);
                    _log.Append(';');
                }
                _log.Append(" ticks ").Append(gravity.GetTicks());
            }
            _log.Append('\n');
            _inner.ConfigureDestroy(destroyedPieces, instantiatePieces, discoveredTreasures, waitSwapCallback, comboSequenceCounter);
        }
        public void ConfigurePreIdle(PreIdleData data)
        {
            _log.Append("preidle ");
            // Null data or a null list leaves its section empty, but the headings are still
            // written.
            if (data?.movedBubbles != null) foreach (var m in data.movedBubbles) _log.Append(m.from).Append(m.to).Append(';');
            _log.Append(" spawned ");
            if (data?.spawnedBubbles != null) foreach (var p in data.spawnedBubbles) _log.Append(p).Append(';');
            _log.Append('\n');
            _inner.ConfigurePreIdle(data);
        }
        public void ConfigureShuffle(List<ShuffleInfo> shuffleData)
        {
            _log.Append("shuffle ");
            foreach (var s in shuffleData) _log.Append(s.p1).Append(s.p2).Append(';');
            _log.Append('\n');
            _inner.ConfigureShuffle(shuffleData);
        }
        public void ConfigureStabilize()
        {
            _log.Append("stabilize\n");
            _inner.ConfigureStabilize();
        }
        public void ConfigureHint(List<MatchHint> hints)
        {
            _log.Append("hints ");
            foreach (var h in hints)
            {
                _log.Append(h.pieceToSwap).Append(h.direction).Append('[');
                foreach (var cell in h.positions) _log.Append(cell);
                _log.Append("];");
            }
            _log.Append('\n');
            _inner.ConfigureHint(hints);
        }
        public void ConfigureBonus(List<Piece> piecesToDestroy)
        {
            _log.Append("bonus ");
            foreach (var p in piecesToDestroy) _log.Append(p).Append(';');
            _log.Append('\n');
            _inner.ConfigureBonus(piecesToDestroy);
        }
        public void ConfigureEndGame(Action callback) => _inner.ConfigureEndGame(callback);
        public void TriggerForceCheck() => _inner.TriggerForceCheck();
        public void TriggerForceDestroy() => _inner.TriggerForceDestroy();
        public void TriggerIdleFromHint() => _inner.TriggerIdleFromHint();
        public void TriggerEndGame()
        {
            _log.Append("endgame\n");
            _inner.TriggerEndGame();
        }
        public bool IsAnyAnimationRunning() => _inner.IsAnyAnimationRunning();
    }

    /// <summary>
    /// Writes the cells column by column, with x outside and y inside. A cell whose layers hold 4,
    /// 5 and 6 gives "4.5.6. ", the space ending the cell.
    /// </summary>
    private static void AppendState(StringBuilder log, Match3Level level, Match3Controller controller)
    {
        var board = level.Board;
        for (int x = 0; x < Match3Constants.BOARD_WIDTH; x++)
            for (int y = 0; y < Match3Constants.BOARD_HEIGHT; y++)
            {
                foreach (int id in board.tiles[x, y].layers) log.Append(id).Append('.');
                log.Append(' ');
            }
        log.Append('\n');
        foreach (var goal in level.Goals.CollectGoals) log.Append("goal ").Append(goal.id).Append(' ').Append(goal.collected).Append('/').Append(goal.goal).Append('\n');
        // The generator's state shows an extra or missing draw even when the board came out the
        // same.
        log.Append("moves ").Append(controller.MoveCounter).Append(" coins ").Append(controller.CoinsCounter)
            .Append(" rng ").Append(level.Random.State).Append('\n');
    }

    /// <summary>Plays one level by random shown hints (and now and then a booster), logging every step.</summary>
    private static void Play(StageConfig stage, int seed, RandomStream choices, int maxTurns, StringBuilder log)
    {
        Match3Level.ClearCurrent();
        var presenter = new HeadlessPresenter { Record = false };
        var recorder = new RecordingAnimation(presenter, log);
        var presentation = presenter.Presentation;
        // The recorder goes in before the controller receives this presentation, so the steps of
        // the level's start are logged too.
        presentation.Animation = recorder;
        var level = new Match3Level(seed);
        recorder.Level = level;
        var controller = new Match3Controller(level, Match3Services.InMemory(), presentation, stage);
        presenter.Attach(controller);
        // Set by the four ending events and read by the turn loop. The handlers are added before
        // Init so that a level that ends while it starts is noticed as well.
        bool over = false;
        controller.OnOutOfMoves += () => { over = true; log.Append("out of moves\n"); };
        controller.OnBubbleEscaped += () => { over = true; log.Append("bubble escaped\n"); };
        controller.OnGameOverByShuffle += () => { over = true; log.Append("no move\n"); };
        controller.OnEndGameWin += () => { over = true; log.Append("won\n"); };
        controller.Init();
        Assert.True(controller.IsLoaded, stage.name);
        Assert.True(presenter.Run(), stage.name);
        AppendState(log, level, controller);
        // The play stops at the turn limit, after an ending event, when the presenter is not idle,
        // or when there is no hint left to choose a swap from.
        for (int turn = 0; turn < maxTurns && !over && presenter.IsIdle && presenter.Hints.Count > 0; turn++)
        {
            // Range leaves out its upper bound, as its use for list indexes shows, so one value in
            // twelve leads to a booster.
            if (choices.Range(0, 12) == 0)
            {
                // Shifting 1 by 0, 1 or 2 gives the flag values 1, 2 or 4. The profile then gets
                // one of that booster, so there is one to spend.
                var booster = (BoosterInfo.InGameBoosters)(1 << choices.Range(0, 3));
                ((InMemoryPlayerProfile)controller.Services.Profile).inGameBoosters[booster] = 1;
                level.Boosters.ActivateInGameBooster(booster, new GridPosition(choices.Range(0, 11), choices.Range(0, 9)));
            }
            else
            {
                // A hint holds a cell and a direction. The ids of both cells are read from the
                // board now, since BoardChangedByPlayer takes pieces and not positions.
                var hint = presenter.Hints[choices.Range(0, presenter.Hints.Count)];
                var from = hint.pieceToSwap;
                var to = from + hint.direction;
                var board = level.Board;
                controller.BoardChangedByPlayer(
                    new Piece(from.x, from.y, board.tiles[from.x, from.y].layers[Match3Constants.MATCHABLE_LAYER]),
                    new Piece(to.x, to.y, board.tiles[to.x, to.y].layers[Match3Constants.MATCHABLE_LAYER]));
            }
            Assert.True(presenter.Run(), stage.name);
            AppendState(log, level, controller);
        }
        var s = level.Statistics;
        log.Append("specials ").Append(s.totalUsedPieceArea).Append(' ').Append(s.totalUsedPieceLine).Append(' ')
            .Append(s.totalUsedPieceCollumn).Append(' ').Append(s.totalUsedPieceRainbow).Append(" shuffles ")
            .Append(s.GameLevelFinishedEvent.autoReshuffleCount).Append(" used ").Append(s.GameLevelFinishedEvent.movesUsed).Append('\n');
        log.Append(string.Join("", s.missingFruitMoves)).Append('/').Append(string.Join("", s.doubleFruitMoves)).Append('\n');
    }

    private static string Digest(out int levels, out int lines)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var log = new StringBuilder();
        var choices = new RandomStream(31);
        // Log messages go into the same builder, so a new, missing or reworded message also
        // changes the digest. Here level belongs to the message and is not a game level.
        Match3Log.Observer = (level, message) => log.Append("log ").Append(level).Append(' ').Append(message).Append('\n');
        levels = 0;
        // A local function cannot capture an out parameter, so Flush counts in this variable and
        // lines is set from it at the end.
        int lineCount = 0;
        // Set M3_DIGEST_LOG to a file path to keep the whole log (to compare two versions line by line).
        string dumpPath = Environment.GetEnvironmentVariable("M3_DIGEST_LOG");
        using var dump = string.IsNullOrEmpty(dumpPath) ? null : new StreamWriter(dumpPath);
        // Moves the finished text into the file, the count and the hash, then empties the builder.
        // Feeding the hash in pieces gives the same value as hashing the whole log at once, so one
        // level's text is held at a time.
        void Flush()
        {
            dump?.Write(log.ToString());
            foreach (char c in log.ToString()) if (c == '\n') lineCount++;
            hash.AppendData(Encoding.UTF8.GetBytes(log.ToString()));
            log.Clear();
        }
        for (int round = 0; round < 4; round++)
        {
            foreach (string name in StageNames)
            {
                Match3Assets.ClearCache();
                var stage = Match3Assets.LoadStage(Match3Constants.TEST_STAGES + name);
                Assert.NotNull(stage);
                log.Append("stage ").Append(name).Append(' ').Append(round).Append('\n');
                // levels keeps counting across rounds, so the seeds run from 0 to 14 in round 0,
                // from 1015 to 1029 in round 1, and end at 3059.
                Play(stage, 1000 * round + levels, choices, 60, log);
                levels++;
                Flush();
            }
        }
        var stages = new RandomStream(77);
        for (int i = 0; i < 40; i++)
        {
            Match3Assets.ClearCache();
            // These stages are drawn in sequence from a stream of their own, so a changed draw in
            // RandomStage alters this digest too.
            var stage = SoakAndReplayTests.RandomStage(stages, i);
            stage.RebuildTiles();
            log.Append("random ").Append(i).Append('\n');
            Play(stage, 500 + i, choices, 60, log);
            levels++;
            Flush();
        }
        lines = lineCount;
        // ToHexString gives upper-case letters and the comparison with ExpectedDigest is
        // case-sensitive, so a newly recorded value has to be upper case.
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    [Fact]
    public void LongSeededRandomPlayKeepsItsDigest()
    {
        string digest = Digest(out int levels, out int lines);
        // Checked first, so that a play that broke off early is reported as too short and not just
        // as a different digest.
        Assert.True(lines > 5000, $"the play should be long ({levels} levels, {lines} lines)");
        Assert.Equal(ExpectedDigest, digest);
    }
}
