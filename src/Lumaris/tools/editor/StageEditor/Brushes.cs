using Lumaris.Match3;

namespace Lumaris.Tools.Editor;

/// <summary>The per-cell modes of the editor's brushes; at most one is active at a time.</summary>
public enum BrushMode
{
    None,
    Spawner,
    NoDrinkSpawner,
    Vanish,
    Empty,
    BubbleSpawner,
    BubbleVanish,
    Teleport,
    SpotlightVisual,
    SpotlightInput,
}

/// <summary>
/// A brush button of the editor. Selecting it drops every other brush and the treasure selection and makes the
/// button non-interactive; deselecting makes it interactive again and clears its mode.
/// </summary>
public abstract class TileBrush
{
    protected readonly TileEditorManager manager;
    /// <summary>The button's label (the editor's own wording).</summary>
    public readonly string label;
    /// <summary>False while the brush is the selected one.</summary>
    public bool interactable { get; protected set; } = true;

    internal readonly string buttonLabel, selectedLabel;

    protected TileBrush(TileEditorManager manager, string label)
    {
        this.manager = manager;
        this.label = label;
        buttonLabel = label + "##brush" + label;
        selectedLabel = "> " + label + "##brush" + label;
    }

    /// <summary>The mode the brush paints in (none for a piece brush).</summary>
    public abstract BrushMode mode { get; }

    public virtual void SelectTile()
    {
        manager.SelectMode(mode);
        interactable = false;
    }

    public virtual void DeselectBrush()
    {
        interactable = true;
        manager.ClearMode(mode);
    }
}

public sealed class SpawnerBrush : TileBrush
{
    public SpawnerBrush(TileEditorManager m) : base(m, "Spawner") { }
    public override BrushMode mode => BrushMode.Spawner;
}

public sealed class NoDrinkSpawnerBrush : TileBrush
{
    public NoDrinkSpawnerBrush(TileEditorManager m) : base(m, "No drink") { }
    public override BrushMode mode => BrushMode.NoDrinkSpawner;
}

public sealed class VanishBrush : TileBrush
{
    public VanishBrush(TileEditorManager m) : base(m, "Drink exit") { }
    public override BrushMode mode => BrushMode.Vanish;
}

public sealed class EmptyBrush : TileBrush
{
    public EmptyBrush(TileEditorManager m) : base(m, "Empty") { }
    public override BrushMode mode => BrushMode.Empty;
}

public sealed class TeleportBrush : TileBrush
{
    public TeleportBrush(TileEditorManager m) : base(m, "Teleport") { }
    public override BrushMode mode => BrushMode.Teleport;
}

public sealed class BubbleSpawnerBrush : TileBrush
{
    public BubbleSpawnerBrush(TileEditorManager m) : base(m, "Bubble spawner") { }
    public override BrushMode mode => BrushMode.BubbleSpawner;
}

public sealed class BubbleVanishBrush : TileBrush
{
    public BubbleVanishBrush(TileEditorManager m) : base(m, "Bubble exit") { }
    public override BrushMode mode => BrushMode.BubbleVanish;
}

public sealed class SpotlightVisualBrush : TileBrush
{
    public SpotlightVisualBrush(TileEditorManager m) : base(m, "Spot light") { }
    public override BrushMode mode => BrushMode.SpotlightVisual;
}

public sealed class SpotlightInputBrush : TileBrush
{
    public SpotlightInputBrush(TileEditorManager m) : base(m, "Spot input") { }
    public override BrushMode mode => BrushMode.SpotlightInput;
}

/// <summary>A palette button that paints one piece.</summary>
public sealed class PieceBrush : TileBrush
{
    public readonly PieceConfigEntry tile;
    internal readonly string buttonId;

    public PieceBrush(TileEditorManager m, PieceConfigEntry tile) : base(m, tile.name)
    {
        this.tile = tile;
        buttonId = tile.name + "##" + tile.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public override BrushMode mode => BrushMode.None;

    public override void SelectTile()
    {
        manager.SetCurrentTileBrush(tile);
        interactable = false;
    }

    public override void DeselectBrush() => interactable = true;
}

/// <summary>A treasure kind of the treasure panel, with the rotation and mirroring the designer gave it.</summary>
public sealed class TreasureTileButton
{
    private readonly TileEditorManager _manager;
    public readonly TreasureConfig treasureConfig;
    private GridPositionF _currentDimension;
    /// <summary>The button's toggle (on while it is the panel's chosen treasure).</summary>
    public bool isOn { get; internal set; }
    /// <summary>The size text, for example "2x3".</summary>
    public string size { get; private set; }
    internal string buttonId, rotateId, flipId;

    public TreasureTileButton(TileEditorManager manager, TreasureConfig kind)
    {
        _manager = manager;
        treasureConfig = kind;
        _currentDimension = new GridPositionF(kind.dimension.x, kind.dimension.y);
        UpdateTexts();
    }

    /// <summary>Rotation about z in whole degrees, in [0, 360).</summary>
    public int rotation { get; private set; }
    /// <summary>Mirrored horizontally (the button's flipped state).</summary>
    public bool flipped { get; private set; }

    /// <summary>The toggle was turned on: this treasure becomes the selected one; every brush is deselected.</summary>
    public void SelectTreasure()
    {
        _manager.treasurePanel.TurnOn(this);
        _manager.SelectTreasure(this);
    }

    /// <summary>A quarter turn clockwise: width and height swap.</summary>
    public void RotateSprite()
    {
        rotation = (rotation + 270) % 360;
        _currentDimension = new GridPositionF(_currentDimension.y, _currentDimension.x);
        UpdateTexts();
    }

    public void FlipSprite()
    {
        flipped = !flipped;
        UpdateTexts();
    }

    public GridPositionF GetDimension() => new(_currentDimension.x, _currentDimension.y);
    public int GetRotation() => rotation;

    private void UpdateTexts()
    {
        string id = treasureConfig.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        size = $"{(int)_currentDimension.x}x{(int)_currentDimension.y}";
        buttonId = "treasure " + size + "##t" + id;
        rotateId = "rotate " + size + "##r" + id;
        flipId = (flipped ? "flipped" : "flip") + "##f" + id;
    }
}

/// <summary>The treasure panel: a button per catalogue treasure, one toggle group.</summary>
public sealed class TreasureTilesPanel
{
    private readonly TileEditorManager _manager;
    public readonly List<TreasureTileButton> buttons = new();

    internal TreasureTilesPanel(TileEditorManager manager)
    {
        _manager = manager;
        foreach (var kind in manager.treasureConfig.treasures) buttons.Add(new TreasureTileButton(manager, kind));
    }

    internal void TurnOn(TreasureTileButton button)
    {
        foreach (var b in buttons) b.isOn = b == button;
    }

    /// <summary>The preview dropped, no treasure selected, every toggle off.</summary>
    public void DeselectAll()
    {
        _manager.ForgetTreasure();
        foreach (var b in buttons) b.isOn = false;
    }
}
