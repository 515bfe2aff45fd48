/*
 * Runs boosters through headless levels with an in-memory profile, and checks the board, the stock
 * and the statistics afterwards. Start puts the chosen pre-game boosters and one of each in stock
 * into the profile before starting the level, because they are applied during the start. In-game
 * boosters are selected through a fake button and then used on a cell, while a fake screen flow
 * holds the popup callback until a test calls it. The offer tests accept rows of extra moves and
 * bonuses and compare the move counter, stock and specials before and after.
 */
using Lumaris.Match3;

namespace Match3.Tests.Turn;

/// <summary>Pre-game boosters, in-game boosters and the out-of-moves offer.</summary>
public class BoosterTests
{
    /// <summary>
    /// Stands in for the toggle on screen and starts switched on, as if the player had just tapped
    /// it.
    /// </summary>
    private sealed class Button : IInGameBoosterButton
    {
        public BoosterInfo.InGameBoosters booster { get; init; }
        public bool isOn { get; set; } = true;
        public bool interactable { get; set; } = true;
        public object icon => "icon";
        /// <summary>
        /// Counts the calls, so a test can tell one deselection from several.
        /// </summary>
        public int deselected;
        public void Deselect()
        {
            isOn = false;
            deselected++;
        }
    }

    /// <summary>
    /// The edit runs on the finished stage just before the level is built from it, so a test can
    /// open or fill cells that the start will then use.
    /// </summary>
    private static (HeadlessLevel level, InMemoryPlayerProfile profile) Start(BoosterInfo.PreGameBoosters chosen,
        int moves = 20, Action<StageConfig> edit = null, BoosterInfo.PreGameBoosters rewarded = BoosterInfo.PreGameBoosters.NONE,
        bool fill = false)
    {
        var services = Match3Services.InMemory();
        var profile = (InMemoryPlayerProfile)services.Profile;
        profile.playerBoosters.activePreGameBoosters = chosen;
        profile.rewardedBooster = rewarded;
        // Every enum value, NONE included, gets a stock of one. A spent booster then reads 0 and
        // one that was not taken still reads 1.
        foreach (BoosterInfo.PreGameBoosters b in Enum.GetValues<BoosterInfo.PreGameBoosters>()) profile.preGameBoosters[b] = 1;
        var stage = TurnFixtures.Stage(moves: moves, goalAmount: 100, fill: fill);
        edit?.Invoke(stage);
        var level = TurnFixtures.Level(stage, services: services);
        level.Start();
        return (level, profile);
    }

    [Fact]
    public void MoreMovesAddsFiveWhileTheStartingRecordKeepsTheStagesMoves()
    {
        var (level, profile) = Start(BoosterInfo.PreGameBoosters.MORE_MOVES);
        // The stage gives 20 moves and the booster adds 5.
        Assert.Equal(25, level.Controller.MoveCounter);
        Assert.Equal(20, level.Level.Statistics.GameLevelStartedEvent.StartingMoves);
        Assert.True(level.Level.Statistics.GameLevelStartedEvent.extraMovesUsed);
        Assert.True(level.Level.Statistics.GameLevelFinished2Event.preExtraMovesUsed);
        Assert.Equal(0, profile.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.MORE_MOVES));
        // The selection is cleared by the start, so the booster does not carry over into the next
        // level.
        Assert.Equal(BoosterInfo.PreGameBoosters.NONE, profile.playerBoosters.activePreGameBoosters);
    }

    [Fact]
    public void PreGameBoostersApplyInTheirFixedOrderOnDistinctFreeCells()
    {
        // 63 is 1 + 2 + 4 + 8 + 16 + 32, the six lowest flag bits, which switches on all six
        // boosters listed below.
        var all = (BoosterInfo.PreGameBoosters)63;
        var (level, profile) = Start(all);
        // The transactions are kept in the order they were booked, so their names give the order
        // in which the boosters were applied.
        var order = profile.transactions.Where(t => t.source == BoosterController.PLAYER_USED_GAME_BOOSTER_LOCATION).Select(t => t.what);
        Assert.Equal(new[] { "MORE_MOVES", "LINE_AREA", "RAINBOW", "DOUBLE_AREA", "DOUBLE_LINE", "RAINBOW_AREA" }, order);
        // Nine specials on nine different cells.
        Assert.Equal(9, level.Board.GetSpecialPiecesInBoard().Count);
    }

    [Fact]
    public void PreGameSpecialsNeverReplaceTheStagesOwnPiecesAndAPairWithoutRoomIsNotPlaced()
    {
        // Every cell is the stage's own but three random ones.
        var errors = new List<string>();
        // Set before Start because the error is logged while the level starts. The observer is
        // static, so the finally block has to clear it or later tests would write into this list.
        Match3Log.Observer = (lvl, message) => errors.Add(message);
        try
        {
            // Two pairs compete for three open cells. LINE_AREA goes first and takes two;
            // DOUBLE_AREA needs two but finds one, so neither of its specials is placed.
            var (level, profile) = Start(BoosterInfo.PreGameBoosters.LINE_AREA | BoosterInfo.PreGameBoosters.DOUBLE_AREA, fill: true,
                edit: stage =>
                {
                    // Removing the stage's own piece leaves the cell to be filled at random, which
                    // makes it available to a booster.
                    foreach (var (x, y) in new[] { (2, 5), (6, 6), (9, 3) }) stage.Cell(x, y).piecesId[1] = -1;
                });
            var specials = level.Board.GetSpecialPiecesInBoard().ToList();
            var free = new[] { new GridPosition(2, 5), new GridPosition(6, 6), new GridPosition(9, 3) };
            Assert.Equal(2, specials.Count);
            Assert.All(specials, c => Assert.Contains(c, free));
            Assert.Contains(BoosterController.NOT_ENOUGH_SPACES_ERROR_MESSAGE, errors);
            Assert.Equal(0, profile.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.LINE_AREA));
            // A pair that could not be placed is not paid for: its stock stays at one, while
            // LINE_AREA drops to zero.
            Assert.Equal(1, profile.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.DOUBLE_AREA));
        }
        finally
        {
            Match3Log.Observer = null;
        }
    }

    [Fact]
    public void ARewardedPreGameBoosterIsAppliedButNotTakenFromStock()
    {
        // The same booster is both chosen and rewarded, yet it is applied once, so a single
        // special appears.
        var (level, profile) = Start(BoosterInfo.PreGameBoosters.RAINBOW, rewarded: BoosterInfo.PreGameBoosters.RAINBOW);
        Assert.Single(level.Board.GetSpecialPiecesInBoard());
        Assert.Equal(1, profile.GetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.RAINBOW));
        // The reward is used up by this start and can't be claimed again in the next level.
        Assert.Equal(BoosterInfo.PreGameBoosters.NONE, profile.rewardedBooster);
        Assert.Equal(BoosterInfo.PreGameBoosters.NONE, profile.playerBoosters.activePreGameBoosters);
    }

    /// <summary>
    /// The rainbow needs an uncovered piece it may replace, so an empty cell, a chain and a pearl
    /// refuse it. The popsicle strikes whatever the cell holds, so a chain or bare grass is enough,
    /// but a wall or a drink is not.
    /// </summary>
    [Theory]
    [InlineData(BoosterInfo.InGameBoosters.RAINBOW, "empty", false)]
    [InlineData(BoosterInfo.InGameBoosters.RAINBOW, "covered", false)]
    [InlineData(BoosterInfo.InGameBoosters.RAINBOW, "pearl", false)]
    [InlineData(BoosterInfo.InGameBoosters.RAINBOW, "plain", true)]
    [InlineData(BoosterInfo.InGameBoosters.RAINBOW, "coconut", true)]
    [InlineData(BoosterInfo.InGameBoosters.POPSICLE, "covered", true)]
    [InlineData(BoosterInfo.InGameBoosters.POPSICLE, "grass", true)]
    [InlineData(BoosterInfo.InGameBoosters.POPSICLE, "wall", false)]
    [InlineData(BoosterInfo.InGameBoosters.POPSICLE, "drink", false)]
    [InlineData(BoosterInfo.InGameBoosters.POPSICLE_LINE, "pearl", true)]
    public void WhereAnInGameBoosterMayBeUsed(BoosterInfo.InGameBoosters booster, string cell, bool allowed)
    {
        var (level, _) = Start(BoosterInfo.PreGameBoosters.NONE, fill: true);
        var board = level.Board;
        var p = new GridPosition(5, 4);
        // "plain" has no case on purpose of the data: the cell keeps the ordinary piece that fill
        // gave it.
        switch (cell)
        {
            case "empty": board.SetPiece(5, 4, 1, -1); break;
            case "covered": board.SetPiece(5, 4, 0, Fixtures.Chain); break;
            case "pearl": board.SetPiece(5, 4, 1, Match3Constants.PEARL_LVL_1_ID); break;
            case "coconut": board.SetPiece(5, 4, 1, Fixtures.Coconut); break;
            // The piece is taken away first, so the grass alone has to make the cell a valid
            // target.
            case "grass": board.SetPiece(5, 4, 1, -1); board.SetPiece(5, 4, 2, Fixtures.Grass); break;
            case "wall": board.SetPiece(5, 4, 1, Match3Constants.WALL); break;
            case "drink": board.SetPiece(5, 4, 1, Fixtures.Drink); break;
        }
        Assert.Equal(allowed, level.Level.Boosters.CanReplaceOrDestroy(p, booster));
    }

    [Fact]
    public void ABoosterTappedWhereItMayNotHitStaysSelectedAndSpendsNothing()
    {
        var (level, profile) = Start(BoosterInfo.PreGameBoosters.NONE, fill: true);
        profile.inGameBoosters[BoosterInfo.InGameBoosters.POPSICLE] = 2;
        var boosters = level.Level.Boosters;
        var button = new Button { booster = BoosterInfo.InGameBoosters.POPSICLE };
        boosters.SelectInGameBooster(button);
        Assert.Equal(BoosterInfo.InGameBoosters.POPSICLE, boosters.GetSelectedInGameBooster());
        // The wall is set after the selection, so it is the tap that gets refused and not the
        // choice of booster.
        level.Board.SetPiece(5, 4, 1, Match3Constants.WALL);
        boosters.ActivateInGameBooster(BoosterInfo.InGameBoosters.POPSICLE, new GridPosition(5, 4));
        // A refused tap keeps the booster selected and both items in stock, so the player can try
        // another cell.
        Assert.Equal(BoosterInfo.InGameBoosters.POPSICLE, boosters.GetSelectedInGameBooster());
        Assert.Equal(2, profile.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE));

        // Read after the refused tap and compared after the successful one, to show that using a
        // booster costs no move.
        int moves = level.Controller.MoveCounter;
        level.UseBooster(BoosterInfo.InGameBoosters.POPSICLE, new GridPosition(2, 2));
        Assert.Equal(BoosterInfo.InGameBoosters.NONE, boosters.GetSelectedInGameBooster());
        Assert.Equal(1, button.deselected);
        // One of the two items is spent, by the second tap alone.
        Assert.Equal(1, profile.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE));
        Assert.Equal(moves, level.Controller.MoveCounter);
        Assert.Equal(1, level.Level.Statistics.GameLevelFinished2Event.popsiclePowerUpUsed);
        // A count of one also shows that the refused tap raised no event.
        Assert.Equal(1, level.Presenter.Events.Count<Match3OnApplyInGameBooster>());
        Assert.True(level.Presenter.IsIdle);
    }

    [Fact]
    public void SelectingABoosterWithoutStockOpensThePopupAndSwitchesTheToggleOff()
    {
        var (level, _) = Start(BoosterInfo.PreGameBoosters.NONE);
        Action hide = null;
        // The fake keeps the callback instead of running it, so the popup counts as open until the
        // test calls hide.
        var flow = new FakeFlow(onHide => hide = onHide);
        level.Level.Presentation.ScreenFlow = flow;
        var button = new Button { booster = BoosterInfo.InGameBoosters.RAINBOW };
        level.Level.Boosters.SelectInGameBooster(button);
        // While the popup is open the button is locked and nothing is selected.
        Assert.False(button.interactable);
        Assert.Equal(BoosterInfo.InGameBoosters.NONE, level.Level.Boosters.GetSelectedInGameBooster());
        hide();
        // Closing the popup unlocks the button but leaves it switched off, since there is still
        // nothing in stock to use.
        Assert.True(button.interactable);
        Assert.False(button.isOn);
    }

    /// <summary>
    /// Implements the popup call by handing its onHide action to the test, which decides when the
    /// popup closes.
    /// </summary>
    private sealed class FakeFlow : IMatch3ScreenFlow
    {
        private readonly Action<Action> _shown;
        public FakeFlow(Action<Action> shown) => _shown = shown;
        public void ShowNotEnoughInGameBoosterPopup(BoosterInfo.InGameBoosters booster, object icon, Action onHide) => _shown(onHide);
    }

    [Theory]
    [InlineData(3, new[] { 3, 3 })]   // the second row unlocks at stage 5: a player on stage 3 gets the first row twice
    [InlineData(10, new[] { 3, 7 })]  // a player on stage 10 gets the first row, then the second
    public void OfferRowsUnlockByStage(int stageIndex, int[] movesAdded)
    {
        var services = Match3Services.InMemory();
        ((InMemoryPlayerProfile)services.Profile).stageIndex = stageIndex;
        ((InMemoryEconomyTuning)services.Tuning).boosters = new BoosterRemoteConfig { unlockEndGameBooster1 = 5, unlockEndGameBooster2 = 100 };
        // The level is built only after the player's stage and the unlock stages are set in the
        // services.
        var level = TurnFixtures.Level(TurnFixtures.Stage(moves: 20, goalAmount: 100), services: services);
        level.Start();
        // Each row has a different number of moves, so the difference in the counter tells which
        // row was granted. The third unlocks at stage 100, out of reach for both players here.
        var offer = new List<OutOfMovesProgression>
        {
            new() { moreMovesAmount = 3 },
            new() { moreMovesAmount = 7 },
            new() { moreMovesAmount = 11 },
        };
        var added = new List<int>();
        // Only the number of expected values matters here: the offer is accepted once for each.
        foreach (var _ in movesAdded)
        {
            int before = level.Controller.MoveCounter;
            level.AcceptOutOfMovesOffer(offer);
            // Measured per acceptance. For the player on stage 10 the counter goes from 20 to 23
            // and then to 30, giving 3 and 7.
            added.Add(level.Controller.MoveCounter - before);
        }
        Assert.Equal(movesAdded, added);
    }

    [Fact]
    public void OfferItemsPlaceSpecialsOrAddBoostersToStock()
    {
        // The stage is full except for these three cells, which leaves the rainbow somewhere to
        // go.
        var (level, profile) = Start(BoosterInfo.PreGameBoosters.NONE, fill: true,
            edit: stage => { foreach (var x in new[] { 1, 4, 8 }) stage.Cell(x, 6).piecesId[1] = -1; });
        level.AcceptOutOfMovesOffer(new List<OutOfMovesProgression>
        {
            new()
            {
                moreMovesAmount = 2,
                bonus = { new(BoosterInfo.EndGameBoosters.POPSICLE), new(BoosterInfo.EndGameBoosters.RAINBOW), new(BoosterInfo.EndGameBoosters.POPSICLE_LINE) },
            },
        });
        // Popsicles are in-game boosters, so they go into stock, while the rainbow is placed on
        // the board as a special.
        Assert.Equal(1, profile.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE));
        Assert.Equal(1, profile.GetInGameBoosterAmount(BoosterInfo.InGameBoosters.POPSICLE_LINE));
        Assert.Equal(22, level.Controller.MoveCounter);
        Assert.Contains(level.Board.GetSpecialPiecesInBoard(), c => level.Board.GetPieceIdAtPosition(c, 1) == Fixtures.Rainbow);
    }
    [Fact]
    public void ContinueSpecialsNeverReplaceAPieceAGoalCounts()
    {
        // Drinks, pearls and coconuts that came onto the board during play (not the stage's own cells) fill all but three cells.
        var (level, _) = Start(BoosterInfo.PreGameBoosters.NONE);
        LogicalBoard board = level.Board;
        int[] counted = { 39, 48, 38 };
        // Takes the first three occupied cells in column order; these are the only ones a special
        // may replace.
        var basic = new List<GridPosition>();
        int n = 0;
        for (int x = 0; x < board.tiles.GetLength(0); x++)
        {
            for (int y = 0; y < board.tiles.GetLength(1); y++)
            {
                Tile tile = board.tiles[x, y];
                // Layers without a piece stay empty and are not counted.
                if (tile.layers[Match3Constants.MATCHABLE_LAYER] == -1) continue;
                if (basic.Count < 3) basic.Add(new GridPosition(x, y));
                else tile.layers[Match3Constants.MATCHABLE_LAYER] = counted[n++ % counted.Length];
            }
        }

        // Asks for four specials where only three cells qualify, so one of them has to be left
        // out.
        var step = new OutOfMovesProgression
        {
            moreMovesAmount = 5,
            bonus = { new OutOfMovesBonusUI(BoosterInfo.EndGameBoosters.AREA), new OutOfMovesBonusUI(BoosterInfo.EndGameBoosters.RAINBOW),
                new OutOfMovesBonusUI(BoosterInfo.EndGameBoosters.LINE_COLUMN), new OutOfMovesBonusUI(BoosterInfo.EndGameBoosters.AREA) },
        };
        level.Level.Boosters.ActivateEndGameBooster(new List<OutOfMovesProgression> { step });

        int left = 0;
        for (int x = 0; x < board.tiles.GetLength(0); x++)
            for (int y = 0; y < board.tiles.GetLength(1); y++)
                if (counted.Contains(board.tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER])) left++;
        // n is the number of counted pieces written above. The same number afterwards means none
        // was replaced.
        Assert.Equal(n, left);
        var specials = board.GetSpecialPiecesInBoard().ToList();
        // Three of the four are placed, and the one without room is dropped instead of taking a
        // counted piece.
        Assert.Equal(3, specials.Count);
        Assert.All(specials, c => Assert.Contains(c, basic));
    }
}
