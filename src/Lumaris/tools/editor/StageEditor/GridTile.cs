using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>An opaque colour of a teleport pair, channels in [0, 1].</summary>
public readonly record struct EditorColor(float R, float G, float B)
{
    public static readonly EditorColor White = new(1, 1, 1);
}

/// <summary>Which end of a teleport pair a cell shows.</summary>
public enum TeleportType
{
    None = -1,
    In = 0,
    Out = 1,
}

/// <summary>A cell's teleport mark: the entry or the exit marker of a pair, or nothing.</summary>
public sealed class TeleportTile
{
    public TeleportType Type { get; private set; } = TeleportType.In;
    /// <summary>Whether the mark shows (with exactly the marker of <see cref="Type"/>).</summary>
    public bool enabled { get; private set; }

    public void EnableTeleport(TeleportType type)
    {
        Type = type;
        enabled = true;
    }

    public void DisableTeleport() => enabled = false;
}

/// <summary>
/// One cell of the editor's board: a piece per layer slot (0 cover, 1 piece, 2 under-layer, 3 treasure), the cell
/// flags and spotlight masks, its teleport mark and the treasure covering it. The editor's rules live in
/// <see cref="TileEditorManager"/>; the cell holds state and its own small setters.
/// </summary>
public sealed class GridTile
{
    public readonly int x;
    public readonly int y;
    private readonly TileEditorManager _manager;

    /// <summary>The piece of each layer slot, or null when the slot is empty.</summary>
    public readonly PieceConfigEntry[] objects = new PieceConfigEntry[Match3Constants.NUMBER_OF_LAYERS];

    public bool isSpawner { get; private set; }
    public bool isNoDrinkSpawner { get; private set; }
    public bool isVanish { get; private set; }
    public bool isBubbleSpawner { get; private set; }
    public bool isBubbleVanish { get; private set; }
    public bool isEmpty { get; private set; }
    public int isSpotlightVisual { get; private set; }
    public int isSpotlightInput { get; private set; }

    /// <summary>The cell's pieces were painted or loaded: the random fill leaves it alone.</summary>
    public bool manuallyPlaced;

    /// <summary>The cell's layers are faded by a layer focus.</summary>
    public bool isAlpha { get; private set; }

    /// <summary>Fade of the whole cell (a teleport focus dims the others to 0.3).</summary>
    public float groupAlpha = 1;

    public readonly TeleportTile teleportTile = new();
    /// <summary>The end of a pair the cell shows, or none.</summary>
    public TeleportType teleportType => teleportTile.enabled ? teleportTile.Type : TeleportType.None;
    public EditorColor tileColor { get; private set; } = EditorColor.White;

    /// <summary>The treasure covering the cell, or null.</summary>
    public TreasureEntry treasure;

    internal GridTile(TileEditorManager manager, int x, int y)
    {
        _manager = manager;
        this.x = x;
        this.y = y;
    }

    public GridPosition gridPosition => new(x, y);

    /// <summary>Whether the visual of a layer slot is drawn: a piece is there and its layer is visible.</summary>
    public bool IsLayerShown(int layer) => objects[layer] != null && _manager.IsLayerVisible(layer);

    /// <summary>The alpha a layer's visual is drawn with under the current layer focus.</summary>
    public float LayerAlpha(int layer) => _fadedLayers[layer] ? 0.3f : 1f;

    private readonly bool[] _fadedLayers = new bool[Match3Constants.NUMBER_OF_LAYERS];

    public void Paint() => _manager.PaintCell(this);

    public void TurnSpawn(bool value)
    {
        isSpawner = value;
        isNoDrinkSpawner = false;
    }

    public void TurnNoDrinkSpawn(bool value)
    {
        isNoDrinkSpawner = value;
        if (value) isSpawner = true;
    }

    public void TurnVanish(bool value) => isVanish = value;
    public void TurnBubbleSpawn(bool value) => isBubbleSpawner = value;
    public void TurnBubbleVanish(bool value) => isBubbleVanish = value;
    public void TurnEmpty(bool value) => isEmpty = value;
    public void TurnSpotlightVisual(int mask) => isSpotlightVisual = mask;
    public void TurnSpotlightInput(int mask) => isSpotlightInput = mask;

    /// <summary>Puts a piece into its layer's slot (replacing what was there); a layer-1 piece clears forced empty.</summary>
    public void SetTile(PieceConfigEntry piece)
    {
        if (piece == null) return;
        objects[piece.layer] = piece;
        _fadedLayers[piece.layer] = false;
        if (piece.layer == Match3Constants.MATCHABLE_LAYER) TurnEmpty(false);
    }

    public void ClearLayer(int layer)
    {
        objects[layer] = null;
        _fadedLayers[layer] = false;
    }

    /// <summary>
    /// Erase: the first layer (0, 1, 2, 3) whose piece is shown, on a cell not faded by a layer focus, is emptied;
    /// when none is, a treasure on the cell is removed whole.
    /// </summary>
    public void EraseTileByLayer()
    {
        bool erased = false;
        for (int layer = 0; layer < objects.Length && !erased; layer++)
        {
            if (IsLayerShown(layer) && !isAlpha)
            {
                ClearLayer(layer);
                erased = true;
            }
        }
        if (!erased && treasure != null) RemoveTreasureFromStage();
        if (objects.All(o => o == null)) manuallyPlaced = false;
    }

    /// <summary>Every layer emptied, every flag and mask off, its treasure and teleport pair removed.</summary>
    public void ClearTile()
    {
        for (int layer = 0; layer < objects.Length; layer++) ClearLayer(layer);
        isSpawner = isNoDrinkSpawner = isVanish = isEmpty = isBubbleSpawner = isBubbleVanish = false;
        isSpotlightVisual = isSpotlightInput = 0;
        RemoveTreasureFromStage();
        RemoveTeleport();
        manuallyPlaced = false;
    }

    /// <summary>Fades every other occupied layer to 0.3 (or back to 1 for −1); the focused layer stays as it is.</summary>
    public void SetLayerFocus(int layer)
    {
        for (int i = 0; i < objects.Length; i++)
        {
            if (i == layer || objects[i] == null) continue;
            _fadedLayers[i] = layer != -1;
            isAlpha = layer != -1;
        }
        if (layer == -1) isAlpha = false;
    }

    /// <summary>A bubble spawner, or a bubble piece in any layer.</summary>
    public bool HasBubble() => isBubbleSpawner || objects.Any(o => o != null && o.isBubble);

    public void TurnTeleportIn(EditorColor color, bool on)
    {
        if (!on) { RemoveTeleportLayout(); return; }
        teleportTile.EnableTeleport(TeleportType.In);
        tileColor = color;
    }

    public void TurnTeleportOut(EditorColor color, bool on)
    {
        if (!on) { RemoveTeleportLayout(); return; }
        teleportTile.EnableTeleport(TeleportType.Out);
        tileColor = color;
    }

    public void RemoveTeleportLayout()
    {
        teleportTile.DisableTeleport();
        tileColor = EditorColor.White;
    }

    public void RemoveTeleport()
    {
        _manager.RemoveTeleportTile(this);
        RemoveTeleportLayout();
    }

    /// <summary>The treasure's visual leaves every cell it covered (the entry stays in the board's list).</summary>
    public void RemoveTreasureFromTile()
    {
        var covering = treasure;
        if (covering == null) return;
        foreach (var cell in _manager.tiles)
            if (cell.treasure == covering) cell.treasure = null;
    }

    /// <summary>Removes the treasure covering this cell, with its entry in the board's treasure list.</summary>
    public void RemoveTreasureFromStage()
    {
        if (treasure == null) return;
        _manager.RemoveTreasureAt(new GridPositionF(x, y));
    }
}
