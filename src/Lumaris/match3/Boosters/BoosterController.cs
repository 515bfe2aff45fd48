/*
 * Turns chosen boosters into changes of the move counter, the logical board and the player's
 * stock. Init must run first: it binds the level's board, builds the weighted draw and spends the
 * pre-game boosters. Specials are chosen as Piece values and then written by ReplaceWithPiece,
 * which keeps the piece counters and the view in step with the board. In-game boosters go through
 * selection, a check of the tapped cell and a forced destroy by the controller, while the
 * out-of-moves offer ends with a board check. Profile, controller and presentation are reached
 * through null-tolerant accessors, so the board logic also runs without a view.
 */
namespace Lumaris.Match3;

/// <summary>
/// Applies boosters: the pre-game ones at level start (extra moves, specials placed on the board), the in-game ones
/// on a tapped cell (popsicle, popsicle line, rainbow), and the accepted out-of-moves offer.
/// </summary>
public sealed class BoosterController
{
    public const int NUMBER_OF_END_GAME_BOOSTERS = 6;
    public const string PLAYER_USED_GAME_BOOSTER_LOCATION = "kPlayerUsed";
    public const string NOT_ENOUGH_SPACES_ERROR_MESSAGE = "BoosterController: Not enough spaces to apply boosters!";
    public const string NO_PIECE_TO_TRANSFORM = "Board doesnt have any available piece to transform!";
    public const string NULL_PIECE_MESSAGE = "BoosterController: Cant replace with a null piece!";
    public const int PRE_GAME_EXTRA_MOVES = 5;
    public const string RAINBOW_ACTIVATE_CUE = "sfx_ingame_boosters_rainbow_activate";

    /// <summary>The boosters of the current level.</summary>
    public static BoosterController Instance => Match3Level.Current?.Boosters;

    /// <summary>
    /// Index of the offer row to use next. Init resets it to 0, and ActivateEndGameBooster advances
    /// it when the following row is unlocked.
    /// </summary>
    public int EndGameBoostersUsageCounter;
    public LogicalBoard logicalBoard;
    public DynamicWeightedRandomPiece dynamicWeightedRandomPiece;
    /// <summary>
    /// Null means that no in-game booster is selected; GetSelectedInGameBooster reports that as
    /// NONE.
    /// </summary>
    public IInGameBoosterButton inGameSelectedBooster;
    /// <summary>
    /// Flag set copied from the profile at level start. It stays as read while the boosters are
    /// being spent.
    /// </summary>
    public BoosterInfo.PreGameBoosters preGameBoosters;
    /// <summary>
    /// Cells still free for pre-game specials. Drawing a cell removes it, so two specials of the
    /// same start cannot share one.
    /// </summary>
    public List<GridPosition> availableTiles = new();

    private readonly Match3Level _level;

    /// <summary>
    /// Stores the level only. The board and the weighted draw stay null until Init runs.
    /// </summary>
    public BoosterController(Match3Level level) => _level = level;

    private Match3Controller Controller => _level.Controller;
    /// <summary>
    /// Looked up on each use, so a level without a controller falls back to the default services.
    /// </summary>
    private Match3Services Services => Controller?.Services ?? Match3Services.Default;
    private IMatch3PlayerProfile Profile => Services.Profile;
    private Match3Statistics Statistics => _level.Statistics;
    private Match3Presentation Presentation => _level.Presentation;

    /// <summary>
    /// The order matters: the board is bound before the two calls that read it, and the weights are
    /// loaded before the boosters, because placing a special may need to draw a basic piece.
    /// </summary>
    public void Init()
    {
        EndGameBoostersUsageCounter = 0;
        inGameSelectedBooster = null;
        logicalBoard = _level.Board;
        LoadPiecesProbabilities();
        ActivatePreGameBoosters();
    }

    /// <summary>The draw over the stage's basic pieces (minimum drop 0).</summary>
    public void LoadPiecesProbabilities()
    {
        // Stays empty when no stage config is loaded; GetSpecialPieceId then has to cope with a
        // draw that yields no piece.
        var items = new Dictionary<int, int>();
        var stage = logicalBoard.GetLoadedStageConfig();
        if (stage != null)
            foreach (var entry in stage.piecesProbability)
            {
                // Skips entries with a zero or negative weight and ids that the pieces config does
                // not know.
                if (entry.probability <= 0 || !logicalBoard.piecesConfig.TryGetEntry(entry.pieceId, out var e)) continue;
                // TryAdd keeps the first weight of a repeated id: piece 3 listed with 10 and later
                // with 20 is drawn with weight 10.
                if (e.isBasic && !e.vanish && !e.isBubble) items.TryAdd(entry.pieceId, entry.probability);
            }
        dynamicWeightedRandomPiece = new DynamicWeightedRandomPiece(items, 0, _level.Random);
    }

    // ---- Pre-game boosters ----

    public void ActivatePreGameBoosters()
    {
        // Taken once and shared by the placing boosters below, which shrink it as they draw.
        availableTiles = logicalBoard.GetReplaceablePiecesPositions(false);
        var profile = Profile;
        preGameBoosters = profile?.playerBoosters?.activePreGameBoosters ?? BoosterInfo.PreGameBoosters.NONE;
        // The call order decides who draws cells first when few are left. Extra moves need no
        // cell, so their place does not affect the others.
        ActivatePreGameBooster(BoosterInfo.PreGameBoosters.MORE_MOVES);
        ActivatePreGameBooster(BoosterInfo.PreGameBoosters.LINE_AREA);
        ActivatePreGameBooster(BoosterInfo.PreGameBoosters.RAINBOW);
        ActivatePreGameBooster(BoosterInfo.PreGameBoosters.DOUBLE_AREA);
        ActivatePreGameBooster(BoosterInfo.PreGameBoosters.DOUBLE_LINE);
        ActivatePreGameBooster(BoosterInfo.PreGameBoosters.RAINBOW_AREA);
        if (profile != null)
        {
            // Cleared after the activations because DecrementPreGameBooster still reads
            // rewardedBooster during them. Clearing also keeps the same selection from applying at
            // the next level start.
            if (profile.playerBoosters != null) profile.playerBoosters.activePreGameBoosters = BoosterInfo.PreGameBoosters.NONE;
            profile.rewardedBooster = BoosterInfo.PreGameBoosters.NONE;
        }
    }

    public void ActivatePreGameBooster(BoosterInfo.PreGameBoosters booster)
    {
        // A flag test: with MORE_MOVES and RAINBOW set, either one passes and LINE_AREA returns.
        // NONE needs its own check, because masking with zero gives zero and would match whatever
        // is set.
        if ((preGameBoosters & booster) != booster || booster == BoosterInfo.PreGameBoosters.NONE) return;
        // The usage flags below are set before placement is tried, so they record that the booster
        // was activated, not that a special reached the board.
        var started = Statistics.GameLevelStartedEvent;
        var finished2 = Statistics.GameLevelFinished2Event;
        switch (booster)
        {
            case BoosterInfo.PreGameBoosters.MORE_MOVES:
                started.extraMovesUsed = true;
                finished2.preExtraMovesUsed = true;
                ActivatePreGameExtraMovesBooster(PRE_GAME_EXTRA_MOVES);
                // Extra moves take from stock here; the placing boosters do so in their own
                // methods, once their pieces have been found.
                DecrementPreGameBooster(booster);
                break;
            case BoosterInfo.PreGameBoosters.LINE_AREA:
                started.fruitAndJamUsed = true;
                finished2.preFruitAndJamUsed = true;
                ActivatePreGameLineAreaBoster();
                break;
            case BoosterInfo.PreGameBoosters.RAINBOW:
                started.rainbowUsed = true;
                finished2.preRainbowUsed = true;
                ActivatePreGameRainbowBooster();
                break;
            case BoosterInfo.PreGameBoosters.DOUBLE_LINE:
                started.DoubleLineUsed = true;
                finished2.DoubleLineUsed = true;
                ActivatePreGameDoubleLine();
                break;
            case BoosterInfo.PreGameBoosters.DOUBLE_AREA:
                started.DoubleAreaUsed = true;
                finished2.DoubleAreaUsed = true;
                ActivatePreGameDoubleArea();
                break;
            case BoosterInfo.PreGameBoosters.RAINBOW_AREA:
                started.RainbowAreaUsed = true;
                finished2.RainbowAreaUsed = true;
                ActivatePreGameRainbowArea();
                break;
        }
    }

    public void ActivatePreGameExtraMovesBooster(int extraMoves)
    {
        var controller = Controller;
        if (controller != null) controller.MoveCounter += extraMoves;
    }

    public void ActivatePreGameLineAreaBoster()
    {
        // A random value below 0.5 gives the column special, otherwise the line special. Both
        // pieces are drawn before either is written, so a failed draw leaves the board and the
        // stock untouched.
        var stripe = GetPieceToTransformInPreGame(_level.Random.Value < 0.5f ? DestroyMethod.Collumn : DestroyMethod.Line);
        var area = GetPieceToTransformInPreGame(DestroyMethod.Area);
        if (stripe == null || area == null) return;
        ReplaceWithPiece(stripe);
        ReplaceWithPiece(area);
        DecrementPreGameBooster(BoosterInfo.PreGameBoosters.LINE_AREA);
    }

    public void ActivatePreGameRainbowBooster()
    {
        var rainbow = GetPieceToTransformInPreGame(DestroyMethod.Rainbow);
        // With no piece to place, the method ends before the stock is touched.
        if (rainbow == null) return;
        ReplaceWithPiece(rainbow);
        DecrementPreGameBooster(BoosterInfo.PreGameBoosters.RAINBOW);
    }

    public void ActivatePreGameDoubleArea() => PlacePair(DestroyMethod.Area, DestroyMethod.Area, BoosterInfo.PreGameBoosters.DOUBLE_AREA);
    /// <summary>
    /// Places one special of each direction, not two of the same.
    /// </summary>
    public void ActivatePreGameDoubleLine() => PlacePair(DestroyMethod.Line, DestroyMethod.Collumn, BoosterInfo.PreGameBoosters.DOUBLE_LINE);
    public void ActivatePreGameRainbowArea() => PlacePair(DestroyMethod.Rainbow, DestroyMethod.Area, BoosterInfo.PreGameBoosters.RAINBOW_AREA);

    private void PlacePair(DestroyMethod first, DestroyMethod second, BoosterInfo.PreGameBoosters booster)
    {
        // The first draw removes its cell, so the second gets a different one. With a single cell
        // left, b is null and neither piece is written, though that cell is already gone from the
        // list.
        var a = GetPieceToTransformInPreGame(first);
        var b = GetPieceToTransformInPreGame(second);
        if (a == null || b == null)
        {
            Match3Log.Error(NOT_ENOUGH_SPACES_ERROR_MESSAGE);
            return;
        }
        ReplaceWithPiece(a);
        ReplaceWithPiece(b);
        DecrementPreGameBooster(booster);
    }

    /// <summary>Takes one from stock unless the booster was granted by a rewarded video for this level.</summary>
    public void DecrementPreGameBooster(BoosterInfo.PreGameBoosters boosterType)
    {
        var profile = Profile;
        // Compares whole values, not flags: a granted RAINBOW exempts only RAINBOW from the
        // charge. Without a profile there is no stock to change.
        if (profile == null || profile.rewardedBooster == boosterType) return;
        profile.UpdatePreGameBooster(boosterType, -1, PLAYER_USED_GAME_BOOSTER_LOCATION);
    }

    // ---- Placing specials ----

    /// <summary>A cell chosen uniformly (and taken out of the list) with the special of that kind for its piece.</summary>
    public Piece TryGetPieceToReplace(DestroyMethod specialType, List<GridPosition> replaceablePiecesPositions)
    {
        if (replaceablePiecesPositions == null || replaceablePiecesPositions.Count == 0)
        {
            Match3Log.Error(NO_PIECE_TO_TRANSFORM);
            return null;
        }
        // The upper bound must be exclusive: with 3 cells the valid indices are 0 to 2.
        int index = _level.Random.Range(0, replaceablePiecesPositions.Count);
        var cell = replaceablePiecesPositions[index];
        // Changes the caller's list, and the cell stays used up even when no special id is found
        // and the result is null.
        replaceablePiecesPositions.RemoveAt(index);
        int current = logicalBoard.GetPieceIdAtPosition(cell, Match3Constants.MATCHABLE_LAYER);
        // Rainbow has one id whatever it replaces, so the current piece matters only for the other
        // kinds, which take their matchable id from it.
        int id = specialType == DestroyMethod.Rainbow ? logicalBoard.piecesConfig.RainbowId : GetSpecialPieceId(specialType, current);
        return id == -1 ? null : new Piece(cell.x, cell.y, id);
    }

    /// <summary>
    /// Depends on availableTiles having been filled by ActivatePreGameBoosters; with an empty list
    /// it logs an error and returns null.
    /// </summary>
    public Piece GetPieceToTransformInPreGame(DestroyMethod specialType) => TryGetPieceToReplace(specialType, availableTiles);

    /// <summary>
    /// A cell of a basic piece for a special placed during play (the out-of-moves offer): a drink, pearl, coconut or
    /// wall is never replaced, since a goal may count it and the stage could no longer be won.
    /// </summary>
    public Piece GetPieceToTransformIn(DestroyMethod specialType)
    {
        // Queried afresh on each call, so a second bonus item sees the board as the first one left
        // it.
        var positions = logicalBoard.GetReplaceablePiecesPositions(false);
        // An empty cell or an unknown id fails the lookup and is dropped too, so the remaining
        // cells hold known basic pieces.
        positions.RemoveAll(p => !logicalBoard.piecesConfig.TryGetEntry(logicalBoard.tiles[p.x, p.y].layers[Match3Constants.MATCHABLE_LAYER], out var e) || !e.isBasic);
        return TryGetPieceToReplace(specialType, positions);
    }

    /// <summary>
    /// The special of that kind for a basic piece; for any other piece, for a basic piece drawn from the stage's basic
    /// weights. −1 (with an error) when the stage gives no basic piece to draw.
    /// </summary>
    public int GetSpecialPieceId(DestroyMethod specialType, int currentPieceId)
    {
        var config = logicalBoard.piecesConfig;
        // Entered for an empty cell, an unknown id or a non-basic piece. The checks run left to
        // right, so entry is read only after a successful lookup.
        if (currentPieceId == -1 || !config.TryGetEntry(currentPieceId, out var entry) || !entry.isBasic)
        {
            currentPieceId = dynamicWeightedRandomPiece?.GetItem(-1, -1, -1) ?? -1;
            // The drawn id passes the same test again, which also loads its entry for the lookup
            // below. For example, an empty cell that draws piece 4 gets the special sharing piece
            // 4's matchable id.
            if (currentPieceId == -1 || !config.TryGetEntry(currentPieceId, out entry) || !entry.isBasic)
            {
                Match3Log.Error("BoosterController: the stage has no basic piece to draw a special's colour from");
                return -1;
            }
        }
        return config.GetSpecialPieceId(entry.matchableId, specialType);
    }

    /// <summary>Writes the piece to the board and shows it at once, with the placed-special effect.</summary>
    public void ReplaceWithPiece(Piece p)
    {
        if (p == null)
        {
            Match3Log.Error(NULL_PIECE_MESSAGE);
            return;
        }
        // The old id must be read before SetPiece overwrites it, otherwise the wrong kind would be
        // counted down. An empty cell has nothing to count down.
        int old = logicalBoard.GetPieceIdAtPosition(p.x, p.y, Match3Constants.MATCHABLE_LAYER);
        if (old != -1) logicalBoard.DecrementPieceCounter(old);
        logicalBoard.SetPiece(p.x, p.y, Match3Constants.MATCHABLE_LAYER, p.id);
        logicalBoard.IncrementPieceCounter(p.id);
        var view = Presentation?.VisualBoard;
        // The board and its counters are already up to date here; without a view only the display
        // steps are skipped.
        if (view == null) return;
        // The old visual goes first, so that the cell does not show two pieces on the same layer.
        view.RemoveVisualPiece(p.x, p.y, Match3Constants.MATCHABLE_LAYER, true);
        view.InstantiatePiece(p.x, p.y, p.id, Match3Constants.MATCHABLE_LAYER);
        PlayFx(new GridPosition(p.x, p.y));
    }

    public void PlayFx(GridPosition position) => Presentation?.VisualBoard?.PlayEffect(BoardEffect.PlacedSpecial, position.x, position.y);

    // ---- In-game boosters ----

    /// <summary>The toggle of an in-game booster button changed.</summary>
    public void SelectInGameBooster(IInGameBoosterButton toggle)
    {
        // Switching a button off, or passing null, clears the selection whichever button was
        // selected before.
        if (toggle == null || !toggle.isOn)
        {
            inGameSelectedBooster = null;
            return;
        }
        // A missing profile counts as a stock of zero.
        if ((Profile?.GetInGameBoosterAmount(toggle.booster) ?? 0) <= 0)
        {
            // The button stays disabled while the popup is open. OnHide enables it again and
            // switches it off; without a screen flow it runs at once, so the button is not left
            // disabled.
            toggle.interactable = false;
            var flow = Presentation?.ScreenFlow;
            void OnHide()
            {
                toggle.interactable = true;
                toggle.Deselect();
            }
            if (flow != null) flow.ShowNotEnoughInGameBoosterPopup(toggle.booster, toggle.icon, OnHide);
            else OnHide();
            return;
        }
        inGameSelectedBooster = toggle;
        var events = Presentation?.Events;
        // The event object is created only when something listens for it.
        if (events != null && events.HasListener<Match3OnSelectInGameBoosterEvent>())
            events.Dispatch(new Match3OnSelectInGameBoosterEvent(toggle));
        if (toggle.booster == BoosterInfo.InGameBoosters.RAINBOW) Presentation?.Host?.PlayCue(RAINBOW_ACTIVATE_CUE);
    }

    public BoosterInfo.InGameBoosters GetSelectedInGameBooster() => inGameSelectedBooster?.booster ?? BoosterInfo.InGameBoosters.NONE;

    /// <summary>Whether the booster may be used on the cell.</summary>
    public bool CanReplaceOrDestroy(GridPosition pos, BoosterInfo.InGameBoosters booster)
    {
        // Must come before the tiles are indexed.
        if (logicalBoard.IsOutOfBounds(pos)) return false;
        var tile = logicalBoard.tiles[pos.x, pos.y];
        int id = tile.layers[Match3Constants.MATCHABLE_LAYER];
        bool covered = tile.layers[Match3Constants.CHAIN_LAYER] != -1;
        PieceConfigEntry entry = null;
        // entry stays null for an empty cell or an unknown id, and the cases below treat that as
        // no piece to hit.
        if (id != -1) logicalBoard.piecesConfig.TryGetEntry(id, out entry);
        switch (booster)
        {
            case BoosterInfo.InGameBoosters.RAINBOW:
                // Rainbow needs an uncovered piece that can be both swapped and destroyed, so a
                // cell with a cover or without a piece is refused.
                return entry != null && entry.swappable && entry.destructible && !covered;
            case BoosterInfo.InGameBoosters.POPSICLE:
            case BoosterInfo.InGameBoosters.POPSICLE_LINE:
                // A cover or an under-layer is enough on its own. A cell with no piece but grass
                // 11 beneath accepts a popsicle, while rainbow refuses it.
                return covered || tile.layers[Match3Constants.GRASS_LAYER] != -1 || (entry != null && entry.destructible);
            default:
                return false;
        }
    }

    /// <summary>Uses an in-game booster on a cell; nothing happens (the booster stays selected) when it may not hit it.</summary>
    public void ActivateInGameBooster(BoosterInfo.InGameBoosters booster, GridPosition pos)
    {
        // Returning here leaves the stock, the statistics and the selection as they were, so the
        // player can tap another cell.
        if (!CanReplaceOrDestroy(pos, booster)) return;
        var finished2 = Statistics.GameLevelFinished2Event;
        var view = Presentation?.VisualBoard;
        switch (booster)
        {
            case BoosterInfo.InGameBoosters.POPSICLE:
                view?.PlayEffect(BoardEffect.Popsicle, pos.x, pos.y);
                finished2.popsiclePowerUpUsed++;
                break;
            case BoosterInfo.InGameBoosters.POPSICLE_LINE:
                view?.PlayEffect(BoardEffect.PopsicleLine, pos.x, pos.y);
                finished2.stripedPopsiclePowerUpUsed++;
                break;
            case BoosterInfo.InGameBoosters.RAINBOW:
                finished2.rainbowPowerUpUsed++;
                break;
            default:
                return;
        }
        // The booster is passed as an argument, so the destroy does not depend on the selection
        // that is cleared below.
        Controller?.ForceDestroy(pos, booster);
        Profile?.UpdateInGameBooster(booster, -1, PLAYER_USED_GAME_BOOSTER_LOCATION);
        inGameSelectedBooster?.Deselect();
        // Cleared here as well, so the selection is gone whether or not Deselect reports back
        // through SelectInGameBooster.
        inGameSelectedBooster = null;
        Presentation?.Events?.DispatchByType<Match3OnApplyInGameBooster>();
    }

    // ---- Out-of-moves offer ----

    /// <summary>The accepted out-of-moves offer: its row's moves and bonus items; play resumes with a settle check.</summary>
    public void ActivateEndGameBooster(List<OutOfMovesProgression> progression)
    {
        var controller = Controller;
        // This method does not turn touch back on; both of its exits end in ForceCheckAllBoard,
        // where play continues.
        controller?.SetTouchInteraction(false);
        if (progression == null || progression.Count == 0)
        {
            Match3Log.Error("BoosterController: the out-of-moves offer has no rows");
            controller?.ForceCheckAllBoard();
            return;
        }
        // Repeats the last row once the counter runs past the list: with 3 rows and a counter of
        // 5, row 2 is used.
        int rowIndex = Math.Min(EndGameBoostersUsageCounter, progression.Count - 1);
        var row = progression[rowIndex];
        if (controller != null) controller.MoveCounter += row.moreMovesAmount;
        var finished = Statistics.GameLevelFinishedEvent;
        finished.movesPurchased += row.moreMovesAmount;
        finished.extraMovesRetries++;
        // A row without a bonus list still grants its moves.
        foreach (var item in row.bonus ?? new List<OutOfMovesBonusUI>())
        {
            switch (item.bonusType)
            {
                case BoosterInfo.EndGameBoosters.AREA:
                    // If no basic piece is left, the null result makes ReplaceWithPiece log an
                    // error and return, and the rest of the row still applies.
                    ReplaceWithPiece(GetPieceToTransformIn(DestroyMethod.Area));
                    break;
                case BoosterInfo.EndGameBoosters.LINE_COLUMN:
                    ReplaceWithPiece(GetPieceToTransformIn(_level.Random.Value < 0.5f ? DestroyMethod.Collumn : DestroyMethod.Line));
                    break;
                case BoosterInfo.EndGameBoosters.RAINBOW:
                    ReplaceWithPiece(GetPieceToTransformIn(DestroyMethod.Rainbow));
                    break;
                case BoosterInfo.EndGameBoosters.POPSICLE:
                    // Popsicle bonuses add one to the player's stock instead of changing the
                    // board, so they need no free cell.
                    Profile?.UpdateInGameBooster(BoosterInfo.InGameBoosters.POPSICLE, 1, PLAYER_USED_GAME_BOOSTER_LOCATION);
                    break;
                case BoosterInfo.EndGameBoosters.POPSICLE_LINE:
                    Profile?.UpdateInGameBooster(BoosterInfo.InGameBoosters.POPSICLE_LINE, 1, PLAYER_USED_GAME_BOOSTER_LOCATION);
                    break;
            }
        }
        // Looks at the following row while its index is below 6, otherwise at the row just used,
        // so the unlock lookup is not asked for a row past the last threshold by counting up
        // alone.
        int next = EndGameBoostersUsageCounter + 1 < NUMBER_OF_END_GAME_BOOSTERS ? EndGameBoostersUsageCounter + 1 : rowIndex;
        // The comparison is strict: with an unlock value of 20, stage index 20 keeps the same row
        // for the next offer and 21 moves on. A missing profile counts as stage 0.
        if (GetEndGameBoosterUnlock(next) < (Profile?.GetCurrentStageIndex() ?? 0)) EndGameBoostersUsageCounter++;
        controller?.ForceCheckAllBoard();
    }

    /// <summary>The stage index from which an offer row is available.</summary>
    public int GetEndGameBoosterUnlock(int progressionIndex)
    {
        // A bad index is logged but not refused; the switch below still answers, using the last
        // threshold for values it does not list.
        if (progressionIndex < 0 || progressionIndex > 6)
            Match3Log.Error(string.Format("BoosterController: Invalid progression Index! {0}", progressionIndex));
        // Without tuning or a remote config, the thresholds are the defaults of a new
        // BoosterRemoteConfig.
        var config = Services.Tuning?.GetBoosterRemoteConfig() ?? new BoosterRemoteConfig();
        return progressionIndex switch
        {
            0 => config.unlockEndGameBooster0,
            1 => config.unlockEndGameBooster1,
            2 => config.unlockEndGameBooster2,
            3 => config.unlockEndGameBooster3,
            4 => config.unlockEndGameBooster4,
            _ => config.unlockEndGameBooster5,
        };
    }

    public void DebugShuffablePieces()
    {
        foreach (var cell in logicalBoard.shuffablePieces) Lumaris.Engine.EngineConsole.Info(cell.ToString());
    }
}
