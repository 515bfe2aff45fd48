using System.Globalization;
using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>A stage the editor can open: a catalogue stage, or a stage file with its path under the stages folder.</summary>
public sealed record StageListEntry(string name, string relativePath)
{
    public bool IsFile => relativePath != null;
}

/// <summary>
/// The list of stages the editor can open: "new", the catalogue stages in load order, then the "*.json" files of the
/// stages folder and its subfolders; the selected one follows the "currentStage" preference.
/// </summary>
public sealed class StageMenu
{
    private readonly string _stagesFolder;
    private readonly Func<IReadOnlyList<string>> _catalogueNames;
    private readonly Func<string> _currentPref;
    private readonly Action<string> _setPref;
    private readonly Action<string> _logError;

    /// <summary>The dropdown's options.</summary>
    public readonly List<StageListEntry> dropdownMenu = new();
    public int selectedIndex { get; private set; }
    public string selectedName => dropdownMenu.Count > 0 ? dropdownMenu[selectedIndex].name : StageSerializerManager.NEW_STAGE;

    internal StageMenu(string stagesFolder, Func<IReadOnlyList<string>> catalogueNames, Func<string> currentPref, Action<string> setPref, Action<string> logError)
    {
        _stagesFolder = stagesFolder;
        _catalogueNames = catalogueNames;
        _currentPref = currentPref;
        _setPref = setPref;
        _logError = logError;
    }

    /// <summary>Rebuilds the list and selects the stage the "currentStage" preference names.</summary>
    public void UpdateFiles()
    {
        dropdownMenu.Clear();
        dropdownMenu.Add(new StageListEntry(StageSerializerManager.NEW_STAGE, null));
        foreach (string name in _catalogueNames()) dropdownMenu.Add(new StageListEntry(name, null));
        foreach (string rel in StageFiles()) dropdownMenu.Add(new StageListEntry(FileStageName(rel), rel));
        selectedIndex = 0;
        SelectStage(_currentPref());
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
            Directory.CreateDirectory(_stagesFolder);
            return Directory.GetFiles(_stagesFolder, "*.json", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".json", StringComparison.Ordinal))
                .Select(f => Path.GetRelativePath(_stagesFolder, f))
                .OrderBy(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _logError($"StageMenu: cannot list '{_stagesFolder}': {e.Message}");
            return new List<string>();
        }
    }

    /// <summary>Selects the first listed stage of that name; a name that is not listed changes nothing.</summary>
    public void SelectStage(string name)
    {
        int index = dropdownMenu.FindIndex(o => o.name == name);
        if (index < 0) return;
        selectedIndex = index;
        _setPref(name);
    }
}

/// <summary>The stage id label: <see cref="baseText"/> followed by the id.</summary>
public sealed class StageIdHolder
{
    public string baseText = "Stage id: ";
    /// <summary>The id shown (empty before a stage was loaded or saved).</summary>
    public string id { get; private set; } = "";
    public string text { get; private set; } = "Stage id: ";

    public void SetIdText(string value)
    {
        id = value ?? "";
        text = baseText + id;
    }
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
    private readonly Func<string, StageConfig> _testResource;
    private readonly Func<string, string> _getPref;
    private readonly Action<string, string> _setPref;

    /// <summary>The folder of stage files (the persistent data folder's "Stages").</summary>
    public readonly string stagesFolder;

    /// <summary>The stages that can be opened, with the selected one.</summary>
    public readonly StageMenu stageMenu;
    /// <summary>The stage id label.</summary>
    public readonly StageIdHolder stageIdHolder = new();
    private List<StageListEntry> options => stageMenu.dropdownMenu;
    public string selectedName => stageMenu.selectedName;

    /// <summary>The record of the last save, its full cell list built.</summary>
    public StageConfig currentStage { get; private set; }
    /// <summary>The id label's id: the stage id of the last loaded or saved record.</summary>
    public string stageIdText => stageIdHolder.id;

    /// <summary>Error lines (the refused bubble-and-teleport save, unreadable files).</summary>
    public Action<string> LogError = message => Lumaris.Framework.QZDebug.LogError(message);

    /// <summary>Called with each loaded record (the automatic player screen takes its balancing settings).</summary>
    public event Action<StageConfig> StageLoaded;

    public StageSerializerManager(TileEditorManager board, string stagesFolder,
        Func<IReadOnlyList<string>> catalogueNames, Func<string, StageConfig> catalogueStage,
        Func<string, string> getPref, Action<string, string> setPref, Func<string, StageConfig> testResource = null)
    {
        _testResource = testResource ?? (_ => null);
        _board = board;
        this.stagesFolder = stagesFolder;
        _catalogueNames = catalogueNames ?? (() => Array.Empty<string>());
        _catalogueStage = catalogueStage ?? (_ => null);
        _getPref = getPref ?? (_ => null);
        _setPref = setPref ?? ((_, _) => { });
        stageMenu = new StageMenu(stagesFolder, _catalogueNames, () => CurrentPref, name => _setPref(StageSources.CURRENT_STAGE_KEY, name), m => LogError(m));
        UpdateFiles();
    }

    /// <summary>The editor over the game's own catalogue, stage files in the persistent data folder and engine preferences.</summary>
    public static StageSerializerManager ForGame(TileEditorManager board) => new(board,
        Path.Combine(Lumaris.Engine.Device.PersistentDataPath, StageSources.STAGES_FOLDER),
        BatchRuns.CatalogueNames, BatchRuns.CatalogueStage,
        key => Lumaris.Engine.Prefs.GetString(key, NEW_STAGE), Lumaris.Engine.Prefs.SetString,
        name => Match3Assets.LoadStage(Lumaris.Framework.Utils.MergePath("TestResources", name)));

    private string CurrentPref => _getPref(StageSources.CURRENT_STAGE_KEY) is { Length: > 0 } v ? v : NEW_STAGE;

    // ---- Stage list ----

    public void UpdateFiles() => stageMenu.UpdateFiles();
    public void SelectStage(string name) => stageMenu.SelectStage(name);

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
        var selected = options[stageMenu.selectedIndex];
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
        stageIdHolder.SetIdText(record.GetGameLevelConfigId(true));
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
        var goals = _board.goalManager;
        var balance = _board.balanceManager;
        var pieces = _board.tilesetConfig;
        var record = new StageConfig
        {
            name = name,
            id = 0,
            numberOfMoves = TileEditorManager.ParseOr(goals.numberOfMoves, 1),
            DynamicBalancing = new DynamicBalancingConfig
            {
                DelayedMovesThreshold = TileEditorManager.ParseOr(balance.DelayMoves, 0),
                MovesThreshold = TileEditorManager.ParseOr(balance.MovesThrehold, 0),
                MinimumDropProbability = TileEditorManager.ParseOr(balance.MinimumDropProbability, 0),
                DoubleFruitEnabled = balance.DoubleFruitEnabled,
                MissingFruitEnabled = balance.MissingFruitEnabled,
            },
        };
        record.SetHardLevel(goals.isHardLevel);
        foreach (var row in goals.RowsInSaveOrder())
        {
            int amount = TileEditorManager.ParseOr(row.amount, 0);
            if (amount != 0) record.collectGoals.Add(new GoalCollectPieceEntry(row.tile.id, amount));
        }
        foreach (var row in _board.probabilityManager.rows)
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
        if (twigs > 0) AddCountedGoal(record.collectGoals, new GoalCollectPieceEntry(twig1, twigs), goals.loadedGoalOrder);
        if (pearls > 0) AddCountedGoal(record.collectGoals, new GoalCollectPieceEntry(pearl, pearls), goals.loadedGoalOrder);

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
        var weights = _board.probabilityManager;
        var goals = _board.goalManager;
        var p = _board.balanceManager;
        foreach (var row in weights.rows) row.SetSlider(0);
        var pieces = _board.tilesetConfig;
        foreach (var entry in record.piecesProbability)
        {
            if (!pieces.knownPieces.ContainsKey(entry.pieceId)) continue;
            weights.SetProbability(entry.pieceId, entry.probability);
            weights.SetMultiplier(entry.pieceId, entry.randomMultiplier);
            weights.SetLimitOnBoard(entry.pieceId, entry.limitOnBoard);
        }

        goals.SetStageMoves(record.numberOfMoves);
        goals.isHardLevel = record.IsHardLevel();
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
            goals.SetCollectPiece(goal.pieceId, goal.amount);
            if (!goals.loadedGoalOrder.Contains(goal.pieceId)) goals.loadedGoalOrder.Add(goal.pieceId);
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
        stageIdHolder.SetIdText(record.GetGameLevelConfigId(false));
        return record;
    }

    /// <summary>Selects a stage in the list, then opens it.</summary>
    public StageConfig OpenStage(string name)
    {
        SelectStage(name);
        return LoadStage(name);
    }

    /// <summary>
    /// Re-saves every catalogue stage, one a frame: each is opened, and saved at the end of that frame as a new
    /// numbered file (or refused by the bubble-and-teleport rule). The caller runs it as a routine.
    /// </summary>
    public System.Collections.IEnumerator ReSaveAllStages(Action<StageConfig> saved = null)
    {
        foreach (string name in _catalogueNames().ToList())
        {
            OpenStage(name);
            yield return null;
            var record = SaveStage();
            saved?.Invoke(record);
        }
    }

    /// <summary>
    /// The stage of a number: the catalogue stage of that number (the catalogue's own naming, then "Stage" and the
    /// number), else the test resource "Stage" and the number, else the stage file of that name; none otherwise.
    /// </summary>
    public StageConfig GetStageConfig(int stageId)
    {
        string n = STAGE_PREFIX + stageId.ToString(CultureInfo.InvariantCulture);
        string catalogueName = STAGE_PREFIX + "_" + stageId.ToString("000", CultureInfo.InvariantCulture);
        var record = _catalogueStage(catalogueName) ?? _catalogueStage(n) ?? _testResource(n);
        if (record != null) return record;
        string file = Path.Combine(stagesFolder, n + ".json");
        return File.Exists(file) ? ReadFile(new StageListEntry(n, n + ".json")) : null;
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
