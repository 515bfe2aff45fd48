namespace Lumaris.Match3;

public sealed partial class LogicalBoard
{
    private PieceConfigEntry EntryAt(int x, int y) => Entry(tiles[x, y].layers[Match3Constants.MATCHABLE_LAYER]);

    private bool IsCovered(int x, int y) => tiles[x, y].layers[Match3Constants.CHAIN_LAYER] != -1;

    public bool CanSelectPiece(Piece p1) => CanSwapExtension == null || CanSwapExtension.CanSelect(p1);

    /// <summary>
    /// Whether the player may move <paramref name="p1"/> onto <paramref name="p2"/>'s cell (which may be empty):
    /// no cover on either cell, both pieces swappable, no rainbow into an empty cell, and a matchable piece or the
    /// rainbow taking part.
    /// </summary>
    public bool CanSwap(Piece p1, Piece p2)
    {
        if (p1 == null || p2 == null || IsOutOfBounds(p1.Position) || IsOutOfBounds(p2.Position)) return false;
        if (CanSwapExtension != null && !CanSwapExtension.CanSwap(p1, p2)) return false;
        if (IsCovered(p1.x, p1.y) || IsCovered(p2.x, p2.y)) return false;
        var e1 = EntryAt(p1.x, p1.y);
        var e2 = EntryAt(p2.x, p2.y);
        if (e1 == null || !e1.swappable) return false;
        if (e2 != null && !e2.swappable) return false;
        bool rainbow1 = e1.destroyMethod == DestroyMethod.Rainbow;
        bool rainbow2 = e2 != null && e2.destroyMethod == DestroyMethod.Rainbow;
        if (e2 == null && rainbow1) return false;
        if (e1.matchable || (e2 != null && e2.matchable)) return true;
        return rainbow1 || rainbow2;
    }

    /// <summary>A swap of two destructible pieces that is a combo: a rainbow takes part, or both are special.</summary>
    public bool CheckSpecialSwap(Piece p1, Piece p2)
    {
        var e1 = EntryAt(p1.x, p1.y);
        var e2 = EntryAt(p2.x, p2.y);
        if (e1 == null || e2 == null || !e1.destructible || !e2.destructible) return false;
        return e1.destroyMethod == DestroyMethod.Rainbow || e2.destroyMethod == DestroyMethod.Rainbow
            || (e1.special && e2.special);
    }

    /// <summary>
    /// Swaps the two pieces and destroys what the swap makes: a combo, or the matches around p1's cell and then
    /// p2's cell. Without any, the swap is undone (the board and both pieces as they were) and the answer is false.
    /// </summary>
    public bool CheckMatchOnSwap(Piece p1, Piece p2, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        destroyedPieces.Clear();
        instantiatePieces.Clear();
        discoveredTreasures.Clear();
        bool placed1 = tiles[p1.x, p1.y].hasDefaultPiece, placed2 = tiles[p2.x, p2.y].hasDefaultPiece;
        SwapPieces(p1, p2);
        if (CheckSpecialSwap(p1, p2))
        {
            _destroyer.Destroy(p1, p2, destroyedPieces, instantiatePieces, discoveredTreasures);
            return true;
        }
        _matches.Clear();
        _checkerGrid.RecycleMatchCells();
        _checkerGrid.FindMatchesOnSwap(_matches, p1.x, p1.y, p2.x, p2.y);
        if (_matches.Count == 0)
        {
            SwapPieces(p1, p2);
            // A refused swap changes nothing, not even whether the stage's own pieces are in place.
            tiles[p1.x, p1.y].hasDefaultPiece = placed1;
            tiles[p2.x, p2.y].hasDefaultPiece = placed2;
            return false;
        }
        _destroyer.Destroy(_matches, destroyedPieces, instantiatePieces, discoveredTreasures);
        return true;
    }

    /// <summary>Removes the drinks on exit cells and destroys every standing match; true when anything was destroyed.</summary>
    public bool CheckMatchOnWholeGrid(List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        destroyedPieces.Clear();
        instantiatePieces.Clear();
        discoveredTreasures.Clear();
        UpdateVanishablePieces(destroyedPieces);
        _matches.Clear();
        _checkerGrid.RecycleMatchCells();
        if (_checkerGrid.FindMatches(_matches, false))
            _destroyer.Destroy(_matches, destroyedPieces, instantiatePieces, discoveredTreasures);
        return destroyedPieces.Count > 0;
    }

    /// <summary>The drinks standing on exit cells leave the board.</summary>
    public void UpdateVanishablePieces(List<DestroyedPiece> destroyedPieces) =>
        _destroyer.DestroyVanishablePieces(destroyedPieces, _vanishPoints);

    /// <summary>Destroys one cell with an in-game booster.</summary>
    public void DestroyPosition(GridPosition position, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces,
        List<int> discoveredTreasures, BoosterInfo.InGameBoosters booster)
    {
        destroyedPieces.Clear();
        instantiatePieces.Clear();
        discoveredTreasures.Clear();
        _destroyer.DestroyPositionWithBooster(position, destroyedPieces, instantiatePieces, discoveredTreasures, booster);
    }

    /// <summary>Destroys the given pieces, each with its own destruction method.</summary>
    public void DestroyPositions(List<Piece> pieces, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        destroyedPieces.Clear();
        instantiatePieces.Clear();
        discoveredTreasures.Clear();
        _destroyer.DestroyPieces(pieces, destroyedPieces, instantiatePieces, discoveredTreasures, Match3Constants.MATCHABLE_LAYER);
    }

    // ---- Hints and shuffle ----

    // Cell lists made at level start for the match and hint searches: more matches in one step, or more hints in
    // one search, than this are rare.
    private const int PREPARED_MATCH_LISTS = 16;
    private const int PREPARED_HINT_LISTS = 16;

    /// <summary>Makes the working storage of the board's match and hint searches now rather than during the level's turns.</summary>
    internal void PrepareSearches()
    {
        _checkerGrid?.PreparePools(PREPARED_MATCH_LISTS, PREPARED_HINT_LISTS);
        _matches.EnsureCapacity(PREPARED_MATCH_LISTS);
    }

    /// <summary>
    /// Fills <paramref name="matchHints"/> with the board's move hints, from the cache when the board has not
    /// changed since they were found: the best special pair when there is one, else the pattern search.
    /// </summary>
    public void GetMatchHints(List<MatchHint> matchHints, int numberOfHints, bool fullSearch)
    {
        if (_matchHints.Count == 0)
        {
            if (_specialPieces.Count > 0) GetSpecialMatchHints(_matchHints, _specialHintCells);
            if (_matchHints.Count == 0)
            {
                if (fullSearch) _checkerGrid.FindAllMatchHints(_matchHints, numberOfHints);
                else _checkerGrid.FindMatchHints(_matchHints, numberOfHints);
            }
        }
        matchHints.Clear();
        matchHints.AddRange(_matchHints);
    }

    private static readonly Direction[] HintDirections = { Direction.Left, Direction.Right, Direction.Up, Direction.Down };

    /// <summary>The neighbouring special pair (or rainbow and destructible piece) of greatest combined kind, if any.</summary>
    public void GetSpecialMatchHints(List<MatchHint> matchHints) => GetSpecialMatchHints(matchHints, null);

    // The cells of the cached special hint: the cache is emptied before it is searched again.
    private readonly List<GridPosition> _specialHintCells = new(2);

    /// <summary>With <paramref name="cells"/>, the hint found lists its two cells there instead of in a new list.</summary>
    private void GetSpecialMatchHints(List<MatchHint> matchHints, List<GridPosition> cells)
    {
        int best = 0;
        // The set walks every cell of the board: the walk stops at its last special piece.
        int left = _specialPieces.Count;
        foreach (var cell in _specialPieces)
        {
            var visited = IsCovered(cell.x, cell.y) ? null : EntryAt(cell.x, cell.y);
            if (visited != null)
            {
                foreach (var direction in HintDirections)
                {
                    var n = cell + direction;
                    if (IsOutOfBounds(n) || IsCovered(n.x, n.y)) continue;
                    var neighbour = EntryAt(n.x, n.y);
                    if (neighbour == null) continue;
                    bool qualifies = neighbour.special
                        || (visited.destroyMethod == DestroyMethod.Rainbow && neighbour.swappable && neighbour.destructible);
                    if (!qualifies) continue;
                    int value = (int)neighbour.destroyMethod + (int)visited.destroyMethod;
                    if (value <= best) continue;
                    best = value;
                    matchHints.Clear();
                    var pair = cells ?? new List<GridPosition>(2);
                    pair.Clear();
                    pair.Add(cell);
                    pair.Add(n);
                    matchHints.Add(new MatchHint(pair, cell, direction));
                }
            }
            if (--left <= 0) break;
        }
    }

    /// <summary>Rebuilds the list of shufflable cells (plain matchable pieces without cover), x then y.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void UpdateShuffablePieces(bool discardDefaultPieces)
    {
        var list = shuffablePieces;
        var grid = tiles;
        var config = piecesConfig;
        // Every cell at most once: the list is sized for the board, filled in place and cut to what was found.
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, W * H);
        var cells = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        int n = 0;
        for (int x = 0; x < W; x++)
        {
            for (int y = 0; y < H; y++)
            {
                var tile = grid[x, y];
                var layers = tile.layers;
                int id = layers[Match3Constants.MATCHABLE_LAYER];
                if (id == -1) continue;
                var e = config.EntryOrNull(id);
                if (e == null || !IsPieceShuffable(e, layers[Match3Constants.CHAIN_LAYER])) continue;
                if (tile.hasDefaultPiece && !discardDefaultPieces) continue;
                cells[n++] = new GridPosition(x, y);
            }
        }
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, n);
    }

    /// <summary>Exchanges the plain pieces of the board at random and lists the exchanges; raises <see cref="OnShuffle"/>.</summary>
    public void AutoShuffle(List<ShuffleInfo> shuffleData)
    {
        UpdateShuffablePieces(false);
        shuffleData.Clear();
        while (shuffablePieces.Count > 1)
        {
            int n = shuffablePieces.Count;
            int r = Level.Random.Range(0, n - 2);
            var a = shuffablePieces[r];
            var last = shuffablePieces[n - 1];
            SwapPieces(a, last, Match3Constants.MATCHABLE_LAYER);
            shuffablePieces.RemoveAt(n - 1);
            shuffablePieces.RemoveAt(r);
            shuffleData.Add(new ShuffleInfo(a, last));
        }
        OnShuffle?.Invoke();
        UpdateShuffablePieces(false);
    }
}
