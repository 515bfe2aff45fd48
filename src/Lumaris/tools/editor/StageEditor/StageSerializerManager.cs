using System.Globalization;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>A stage the editor can open: a catalogue stage, or a stage file with its path under the stages folder.</summary>
public sealed record StageListEntry(string name, string relativePath)
{
    public bool IsFile => relativePath != null;
}

/// <summary>
/// Turns the editor's board and panels into a stage record and writes it as stage JSON into the stages folder
/// (the level plays such a file when the "currentStage" preference names it); loads a catalogue stage or a listed
/// file back into the board; keeps the list of stages that can be opened.
/// <para>
/// The hard-level flag is not part of the stage JSON (and so of the stage id): it is kept in a small file beside
/// the stage file ("Stage7.hard" beside "Stage7.json"), present only for a hard level.
/// </para>
/// </summary>
public sealed class StageSerializerManager
{
    public const string NEW_STAGE = "new";
    public const string STAGE_PREFIX = "Stage";
    public const string ERR_BUBBLE_AND_TELEPORT = TileEditorManager.ERR_BUBBLE_AND_TELEPORT;

    private readonly TileEditorManager _board;
    private readonly Func<IReadOnlyList<string>> _catalogueNames;
    private readonly Func<string, StageConfig> _catalogueStage;
    private readonly Func<string, string> _getPref;
    private readonly Action<string, string> _setPref;

    /// <summary>The folder of stage files (the persistent data folder's "Stages").</summary>
    public readonly string stagesFolder;

    /// <summary>"new", then the catalogue stages, then the stage files.</summary>
    public readonly List<StageListEntry> options = new();
    public int selectedIndex { get; private set; }
    public string selectedName => options.Count > 0 ? options[selectedIndex].name : NEW_STAGE;

    /// <summary>The record of the last save, its full cell list built.</summary>
    public StageConfig currentStage { get; private set; }
    /// <summary>The id label: the stage id of the last loaded or saved record.</summary>
    public string stageIdText { get; private set; } = "";

    /// <summary>Error lines (the refused bubble-and-teleport save, unreadable files).</summary>
    public Action<string> LogError = message => Lumaris.Framework.QZDebug.LogError(message);

    /// <summary>Called with each loaded record (the automatic player screen takes its balancing settings).</summary>
    public event Action<StageConfig> StageLoaded;

    public StageSerializerManager(TileEditorManager board, string stagesFolder,
        Func<IReadOnlyList<string>> catalogueNames, Func<string, StageConfig> catalogueStage,
        Func<string, string> getPref, Action<string, string> setPref)
    {
        _board = board;
        this.stagesFolder = stagesFolder;
        _catalogueNames = catalogueNames ?? (() => Array.Empty<string>());
        _catalogueStage = catalogueStage ?? (_ => null);
        _getPref = getPref ?? (_ => null);
        _setPref = setPref ?? ((_, _) => { });
        UpdateFiles();
    }

    /// <summary>The editor over the game's own catalogue, stage files in the persistent data folder and engine preferences.</summary>
    public static StageSerializerManager ForGame(TileEditorManager board) => new(board,
        Path.Combine(Lumaris.Engine.Device.PersistentDataPath, StageSources.STAGES_FOLDER),
        BatchRuns.CatalogueNames, BatchRuns.CatalogueStage,
        key => Lumaris.Engine.Prefs.GetString(key, NEW_STAGE), Lumaris.Engine.Prefs.SetString);

    private string CurrentPref => _getPref(StageSources.CURRENT_STAGE_KEY) is { Length: > 0 } v ? v : NEW_STAGE;

    // ---- Stage list ----

    /// <summary>Rebuilds the list and selects the stage the "currentStage" preference names.</summary>
    public void UpdateFiles()
    {
        options.Clear();
        options.Add(new StageListEntry(NEW_STAGE, null));
        foreach (string name in _catalogueNames()) options.Add(new StageListEntry(name, null));
        foreach (string rel in StageFiles()) options.Add(new StageListEntry(FileStageName(rel), rel));
        selectedIndex = 0;
        SelectStage(CurrentPref);
    }

    private static string FileStageName(string relativePath)
    {
        string file = Path.GetFileName(relativePath);
        int dot = file.IndexOf('.');
        return dot < 0 ? file : file.Substring(0, dot);
    }

    /// <summary>The "*.json" files of the stages folder and its subfolders, relative paths in ordinal order.</summary>
    private List<string> StageFiles()
    {
        try
        {
            Directory.CreateDirectory(stagesFolder);
            return Directory.GetFiles(stagesFolder, "*.json", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".json", StringComparison.Ordinal))
                .Select(f => Path.GetRelativePath(stagesFolder, f))
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError($"StageSerializerManager: cannot list '{stagesFolder}': {e.Message}");
            return new List<string>();
        }
    }

    /// <summary>Selects the first listed stage of that name; a name that is not listed changes nothing.</summary>
    public void SelectStage(string name)
    {
        int index = options.FindIndex(o => o.name == name);
        if (index < 0) return;
        selectedIndex = index;
        _setPref(StageSources.CURRENT_STAGE_KEY, name);
    }

    // ---- Saving ----

    /// <summary>False (logged, board flashed) when the board holds both a teleport pair and a bubble.</summary>
    public bool AssertStage()
    {
        if (_board.TeleportTiles.Count > 0 && _board.tiles.Any(t => t.HasBubble()))
        {
            LogError(ERR_BUBBLE_AND_TELEPORT);
            _board.ErrorFeedback();
            return false;
        }
        return true;
    }

    /// <summary>
    /// The first free numbered name: "Stage" + (catalogue stages + stage files + 1), counting on past numbers
    /// taken by a listed stage or a file, so a new stage never replaces another.
    /// </summary>
    public string NextFreeName()
    {
        int c = options.Count(o => !o.IsFile && o.name != NEW_STAGE);
        int f = options.Count(o => o.IsFile);
        for (int n = c + f + 1; ; n++)
        {
            string name = STAGE_PREFIX + n.ToString(CultureInfo.InvariantCulture);
            if (options.Any(o => o.name == name)) continue;
            if (File.Exists(Path.Combine(stagesFolder, name + ".json"))) continue;
            return name;
        }
    }

    /// <summary>
    /// Saves the board: "new" or a catalogue stage gives a new numbered file, a file stage is overwritten. The
    /// file is written to a temporary file and renamed over the old one. Returns the saved record, or null when
    /// the save was refused or failed.
    /// </summary>
    public StageConfig SaveStage()
    {
        if (!AssertStage()) return null;
        UpdateFiles();
        var selected = options[selectedIndex];
        string name;
        string relativePath;
        if (selected.name == NEW_STAGE || !selected.IsFile)
        {
            name = NextFreeName();
            relativePath = name + ".json";
        }
        else
        {
            name = selected.name;
            relativePath = selected.relativePath;
        }

        var record = BuildRecord(name);
        string path = Path.Combine(stagesFolder, relativePath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            WriteThroughTemporary(path, record.ToJson());
            string hardFile = HardLevelFile(path);
            if (record.IsHardLevel()) WriteThroughTemporary(hardFile, "1");
            else if (File.Exists(hardFile)) File.Delete(hardFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError($"StageSerializerManager: cannot write '{path}': {e.Message}");
            _board.ErrorFeedback();
            return null;
        }
        _setPref(StageSources.CURRENT_STAGE_KEY, name);
        stageIdText = record.GetGameLevelConfigId(true);
        UpdateFiles();
        record.RebuildTiles();
        currentStage = record;
        return record;
    }

    private static string HardLevelFile(string stagePath) =>
        Path.ChangeExtension(stagePath, null) + StageSources.HARD_LEVEL_SUFFIX;

    private static void WriteThroughTemporary(string path, string text)
    {
        string temp = path + ".tmp";
        File.WriteAllText(temp, text, new System.Text.UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The stage record of the board and panels under a name.</summary>
    public StageConfig BuildRecord(string name)
    {
        var p = _board.parameters;
        var pieces = _board.tilesetConfig;
        var record = new StageConfig
        {
            name = name,
            id = 0,
            numberOfMoves = TileEditorManager.ParseOr(p.numberOfMoves, 1),
            DynamicBalancing = new DynamicBalancingConfig
            {
                DelayedMovesThreshold = TileEditorManager.ParseOr(p.DelayMoves, 0),
                MovesThreshold = TileEditorManager.ParseOr(p.MovesThrehold, 0),
                MinimumDropProbability = TileEditorManager.ParseOr(p.MinimumDropProbability, 0),
                DoubleFruitEnabled = p.DoubleFruitEnabled,
                MissingFruitEnabled = p.MissingFruitEnabled,
            },
        };
        record.SetHardLevel(p.isHardLevel);
        foreach (var row in p.GoalRowsInSaveOrder())
        {
            int amount = TileEditorManager.ParseOr(row.amount, 0);
            if (amount != 0) record.collectGoals.Add(new GoalCollectPieceEntry(row.tile.id, amount));
        }
        foreach (var row in p.weightRows)
        {
            int weight = (int)row.weight;
            if (weight == 0) continue;
            record.piecesProbability.Add(new PieceProbabilityEntry(row.tile.id, weight,
                TileEditorManager.ParseOr(row.limitOnBoard, 0), TileEditorManager.ParseOr(row.randomMultiplier, 0)));
        }

        int twigs = 0, pearls = 0;
        var twigIds = pieces.TwigPieces;
        var pearlIds = pieces.PearlPieces;
        for (int x = 0; x < TileEditorManager.MAX_COLUMNS; x++)
            for (int y = 0; y < TileEditorManager.MAX_LINES; y++)
            {
                var cell = _board.GetGridTile(x, y);
                var entry = new TileEntry(x, y)
                {
                    isSpawner = cell.isSpawner,
                    isNoDrinkSpawner = cell.isNoDrinkSpawner,
                    isVanish = cell.isVanish,
                    isBubbleSpawner = cell.isBubbleSpawner,
                    isBubbleVanish = cell.isBubbleVanish,
                    isEmpty = cell.isEmpty,
                    isSpotlightVisual = cell.isSpotlightVisual,
                    isSpotlightInput = cell.isSpotlightInput,
                };
                for (int layer = 0; layer < cell.objects.Length; layer++)
                {
                    var piece = cell.objects[layer];
                    if (piece == null) continue;
                    entry.piecesId[layer] = piece.id;
                    if (twigIds.Contains(piece.id)) twigs++;
                    if (pearlIds.Contains(piece.id)) pearls++;
                }
                if (entry.ShouldSerialize()) record.gridTiles.Add(entry);
            }

        int twig1 = SafeId(() => pieces.twig1Id), pearl = SafeId(() => pieces.PearlId);
        record.collectGoals.RemoveAll(g => g.pieceId == twig1 || g.pieceId == pearl);
        if (twigs > 0) AddCountedGoal(record.collectGoals, new GoalCollectPieceEntry(twig1, twigs), p.loadedGoalOrder);
        if (pearls > 0) AddCountedGoal(record.collectGoals, new GoalCollectPieceEntry(pearl, pearls), p.loadedGoalOrder);

        foreach (var t in _board.treasuresList)
        {
            record.collectTreasures.Add(new TreasureEntry
            {
                treasureConfigId = t.treasureConfigId,
                center = new GridPositionF(t.center.x, t.center.y),
                positions = t.positions.Select(q => new GridPositionF(q.x, q.y)).ToList(),
                rotation = t.rotation,
                flip = t.flip,
                dimension = new GridPositionF(t.dimension.x, t.dimension.y),
            });
        }
        if (_board.TeleportTiles.Count > 0)
        {
            record.teleportEntries = _board.TeleportTiles
                .Select(pair => new TeleportEntry(new GridPositionF(pair.Key.x, pair.Key.y), new GridPositionF(pair.Value.x, pair.Value.y)))
                .ToList();
        }
        return record;
    }

    /// <summary>
    /// A twig or pearl goal goes after the other goals; but where the loaded stage listed it among them, it keeps
    /// that place (so an unchanged stage keeps its id).
    /// </summary>
    private static void AddCountedGoal(List<GoalCollectPieceEntry> goals, GoalCollectPieceEntry goal, List<int> loadedOrder)
    {
        int rank = loadedOrder.IndexOf(goal.pieceId);
        if (rank < 0)
        {
            goals.Add(goal);
            return;
        }
        int at = goals.FindIndex(g => loadedOrder.IndexOf(g.pieceId) is int r && (r < 0 || r > rank));
        goals.Insert(at < 0 ? goals.Count : at, goal);
    }

    private static int SafeId(Func<int> id)
    {
        try { return id(); }
        catch (InvalidOperationException) { return int.MinValue; }
    }

    // ---- Loading ----

    /// <summary>
    /// Opens a listed stage (an empty name: the selected one) into the board and panels. Catalogue stages come from
    /// the catalogue, stage files from their own listed path. A name that is not listed, or a file that cannot be
    /// read, leaves the board cleared. Returns the loaded record or null.
    /// </summary>
    public StageConfig LoadStage(string name)
    {
        _board.ClearGrid();
        if (string.IsNullOrEmpty(name)) name = selectedName;
        _setPref(StageSources.CURRENT_STAGE_KEY, name);
        var listed = options.FirstOrDefault(o => o.name == name && o.name != NEW_STAGE);
        StageConfig record = null;
        if (listed != null && !listed.IsFile) record = _catalogueStage(name);
        else if (listed != null) record = ReadFile(listed);
        if (record == null) return null;

        SelectStage(name);
        _board.ClearGrid();
        var p = _board.parameters;
        foreach (var row in p.weightRows) row.weight = 0;
        var pieces = _board.tilesetConfig;
        foreach (var entry in record.piecesProbability)
        {
            if (!pieces.knownPieces.ContainsKey(entry.pieceId)) continue;
            p.SetProbability(entry.pieceId, entry.probability);
            p.SetMultiplier(entry.pieceId, entry.randomMultiplier);
            p.SetLimitOnBoard(entry.pieceId, entry.limitOnBoard);
        }
        foreach (var row in p.weightRows) row.weightInput = row.weight.ToString(CultureInfo.InvariantCulture);
        _board.UpdateRandomParameters();

        p.SetStageMoves(record.numberOfMoves);
        p.isHardLevel = record.IsHardLevel();
        var balance = record.DynamicBalancing ?? new DynamicBalancingConfig();
        p.SetDelayMoves(balance.DelayedMovesThreshold);
        p.SetMovesThrehold(balance.MovesThreshold);
        p.SetMinimumDropProbability(balance.MinimumDropProbability);
        p.DoubleFruitEnabled = balance.DoubleFruitEnabled;
        p.MissingFruitEnabled = balance.MissingFruitEnabled;
        StageLoaded?.Invoke(record);

        foreach (var goal in record.collectGoals)
        {
            if (!pieces.knownPieces.ContainsKey(goal.pieceId)) continue;
            p.SetCollectPiece(goal.pieceId, goal.amount);
            if (!p.loadedGoalOrder.Contains(goal.pieceId)) p.loadedGoalOrder.Add(goal.pieceId);
        }

        foreach (var tile in record.fullGridTiles)
        {
            var cell = _board.GetGridTile(tile.x, tile.y);
            if (tile.isSpawner && tile.isNoDrinkSpawner) cell.TurnNoDrinkSpawn(true);
            else if (tile.isSpawner) cell.TurnSpawn(true);
            cell.TurnVanish(tile.isVanish);
            cell.TurnBubbleSpawn(tile.isBubbleSpawner);
            cell.TurnBubbleVanish(tile.isBubbleVanish);
            cell.TurnEmpty(tile.isEmpty);
            cell.TurnSpotlightVisual(tile.isSpotlightVisual);
            cell.TurnSpotlightInput(tile.isSpotlightInput);
            if (tile.piecesId == null) continue;
            foreach (int id in tile.piecesId)
            {
                if (id == -1 || !pieces.TryGetEntry(id, out var piece)) continue;
                if (piece.layer < 0 || piece.layer >= cell.objects.Length) continue;
                cell.SetTile(piece);
                cell.manuallyPlaced = true;
            }
        }

        _board.treasuresList.Clear();
        foreach (var t in record.collectTreasures)
        {
            if (t.positions.Count == 0 || !_board.treasureConfig.knownTreasures.TryGetValue(t.treasureConfigId, out var kind)) continue;
            int x = (int)t.positions[0].x, y = (int)t.positions[0].y;
            if (!TileEditorManager.OnBoard(x, y)) continue;
            _board.StartPlacingTreasure(_board.GetGridTile(x, y), kind, t.dimension, t.flip, t.rotation);
            _board.AddTreasureToStage();
        }
        if (record.teleportEntries != null)
        {
            foreach (var t in record.teleportEntries)
                _board.SetTeleport(new GridPosition((int)t.teleportIn.x, (int)t.teleportIn.y), new GridPosition((int)t.teleportOut.x, (int)t.teleportOut.y));
        }
        stageIdText = record.GetGameLevelConfigId(false);
        return record;
    }

    private StageConfig ReadFile(StageListEntry listed)
    {
        string path = Path.Combine(stagesFolder, listed.relativePath);
        try
        {
            var record = StageConfig.TryFromJson(File.ReadAllText(path), listed.name);
            if (record == null)
            {
                LogError($"StageSerializerManager: '{listed.relativePath}' is not a stage");
                return null;
            }
            record.SetHardLevel(File.Exists(HardLevelFile(path)));
            return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogError($"StageSerializerManager: cannot read '{listed.relativePath}': {e.Message}");
            return null;
        }
    }
}
