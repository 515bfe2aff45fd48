namespace Lumaris.Match3;

/// <summary>
/// Computes what one destruction removes and applies it to the board in one pass.
/// Minimal destroyer until the full destruction rules land: matched cells are removed (a match whose pattern makes
/// a special leaves that special on its spawn cell), listed cells and booster cells are removed as plain pieces,
/// and drinks on exit cells leave the board. Covers, under-layers, blasts, combos and treasures come with it.
/// </summary>
public class LogicalDestroyer
{
    protected readonly LogicalBoard _logicalBoard;
    protected readonly PieceConfig _pieceConfig;
    protected readonly MatchPatternsConfig _patternsConfig;
    protected readonly List<DestroyedPiece> _piecesToDestroy = new(16);
    protected readonly List<Piece> _piecesToInstantiate = new(8);
    protected readonly List<int> _discoveredTreasures = new(16);

    public event Action OnSpecialPieceCreated;

    public LogicalDestroyer(LogicalBoard logicalBoard)
    {
        _logicalBoard = logicalBoard;
        _pieceConfig = logicalBoard.piecesConfig;
        _patternsConfig = logicalBoard.patternsConfig;
    }

    private void Begin()
    {
        _piecesToDestroy.Clear();
        _piecesToInstantiate.Clear();
        _discoveredTreasures.Clear();
    }

    private void End(List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        UpdateLogicalBoard();
        destroyedPieces?.AddRange(_piecesToDestroy);
        instantiatePieces?.AddRange(_piecesToInstantiate);
        discoveredTreasures?.AddRange(_discoveredTreasures);
    }

    public void Destroy(List<Match> matches, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        Begin();
        foreach (var match in matches)
        {
            var kind = _patternsConfig != null && _patternsConfig.knownPatterns.TryGetValue(match.patternId, out var pattern)
                ? pattern.destroyType : DestroyMethod.Default;
            int special = kind == DestroyMethod.Default ? -1 : _pieceConfig.GetSpecialPieceId(match.matchableId, kind);
            bool createsSpecial = special != -1;
            if (createsSpecial)
                _piecesToInstantiate.Add(new Piece(match.spawnPosition.x, match.spawnPosition.y, special));
            foreach (var cell in match.positions)
                AddRemoval(cell.x, cell.y, Match3Constants.MATCHABLE_LAYER, 0,
                    createsSpecial ? match.spawnPosition.x : -1, createsSpecial ? match.spawnPosition.y : -1);
            if (createsSpecial) OnSpecialPieceCreated?.Invoke();
        }
        End(destroyedPieces, instantiatePieces, discoveredTreasures);
    }

    public void Destroy(Piece piece1, Piece piece2, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures)
    {
        Begin();
        AddRemoval(piece1.x, piece1.y, Match3Constants.MATCHABLE_LAYER, 0);
        AddRemoval(piece2.x, piece2.y, Match3Constants.MATCHABLE_LAYER, 0);
        End(destroyedPieces, instantiatePieces, discoveredTreasures);
    }

    public void DestroyPositionWithBooster(GridPosition position, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces,
        List<int> discoveredTreasures, BoosterInfo.InGameBoosters booster)
    {
        Begin();
        AddRemoval(position.x, position.y, Match3Constants.MATCHABLE_LAYER, booster == BoosterInfo.InGameBoosters.RAINBOW ? 0 : Match3Constants.BOOSTER_ANIMATION_TIME);
        End(destroyedPieces, instantiatePieces, discoveredTreasures);
    }

    public void DestroyPieces(List<Piece> pieces, List<DestroyedPiece> destroyedPieces, List<Piece> instantiatePieces, List<int> discoveredTreasures, int layer)
    {
        Begin();
        foreach (var p in pieces) AddRemoval(p.x, p.y, layer, 0);
        End(destroyedPieces, instantiatePieces, discoveredTreasures);
    }

    public void Destroy(GridPosition position, List<DestroyedPiece> destroyedPieces, List<int> discoveredTreasures, int layer)
    {
        Begin();
        AddRemoval(position.x, position.y, layer, 0);
        End(destroyedPieces, null, discoveredTreasures);
    }

    /// <summary>Removes the drinks standing on exit cells; appends only the removals.</summary>
    public void DestroyVanishablePieces(List<DestroyedPiece> destroyedPieces, List<GridPosition> vanishPoints)
    {
        Begin();
        foreach (var cell in vanishPoints)
        {
            int id = _logicalBoard.GetPieceIdAtPosition(cell.x, cell.y, Match3Constants.MATCHABLE_LAYER);
            if (id == -1 || !_pieceConfig.TryGetEntry(id, out var entry) || !entry.vanish) continue;
            _piecesToDestroy.Add(new DestroyedPiece(new Piece(cell.x, cell.y, id), entry.layer, entry.matchableId, 0));
        }
        UpdateLogicalBoard();
        destroyedPieces?.AddRange(_piecesToDestroy);
    }

    private void AddRemoval(int x, int y, int layer, int delay, int collapseX = -1, int collapseY = -1)
    {
        int id = _logicalBoard.GetPieceIdAtPosition(x, y, layer);
        if (id == -1 || !_pieceConfig.TryGetEntry(id, out var entry) || !entry.destructible) return;
        var record = new DestroyedPiece(new Piece(x, y, id), layer, entry.matchableId, delay, false, collapseX, collapseY)
        {
            destroyMethod = entry.destroyMethod,
        };
        if (!_piecesToDestroy.Contains(record)) _piecesToDestroy.Add(record);
    }

    /// <summary>Applies the step: every removal empties its layer, then the queued pieces are written.</summary>
    protected void UpdateLogicalBoard()
    {
        foreach (var record in _piecesToDestroy)
        {
            _logicalBoard.DecrementPieceCounter(record.piece.id);
            _logicalBoard.SetPiece(record.piece.x, record.piece.y, record.layer, -1);
        }
        foreach (var piece in _piecesToInstantiate)
        {
            _logicalBoard.IncrementPieceCounter(piece.id);
            _logicalBoard.SetPiece(piece.x, piece.y, _pieceConfig.GetEntry(piece.id).layer, piece.id);
        }
    }
}
