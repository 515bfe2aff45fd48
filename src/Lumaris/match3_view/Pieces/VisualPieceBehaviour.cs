using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Input;
using Lumaris.Engine.Tweening;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// The view of one piece on the board: its cell, layer and id, the flick and tap recognisers that report
/// moves to the board, and the reset it does each time it is taken from or returned to the pool.
/// </summary>
public sealed class VisualPieceBehaviour : Behaviour
{
    public int x;
    public int y;
    public int id = -1;
    public int layer = 1;

    public SpriteRenderer pieceRenderer;
    public PieceFX pieceFx;

    private FlickGesture _flickGesture;
    private TapGesture _tapGesture;
    private Sprite _defaultSprite;
    private bool _subscribed;
    private EventHandler<OnPieceMovedEventArgs> _moved;
    private EventHandler _tapped;
    private readonly OnPieceMovedEventArgs _moveArgs = new OnPieceMovedEventArgs();
    private readonly Action<FlickGesture> _onFlick;
    private readonly Action<TapGesture> _onTap;

    public VisualPieceBehaviour()
    {
        _onFlick = OnFlicked;
        _onTap = OnTappedGesture;
    }

    public event EventHandler<OnPieceMovedEventArgs> OnPieceMoved
    {
        add => _moved += value;
        remove => _moved -= value;
    }

    public event EventHandler OnPieceTapped
    {
        add => _tapped += value;
        remove => _tapped -= value;
    }

    /// <summary>True while someone listens to the flick event (swappable pieces only).</summary>
    public bool HasMoveListener => _moved != null;

    public Sprite DefaultSprite => _defaultSprite;

    protected override void OnCreated()
    {
        pieceFx = GetComponent<PieceFX>();
        pieceRenderer = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(true);
        _flickGesture = GetComponent<FlickGesture>();
        _tapGesture = GetComponent<TapGesture>();
        if (_flickGesture != null)
        {
            _flickGesture.MinDistance = 0.1f;
            _flickGesture.MovementThreshold = 0.1f;
            _flickGesture.FlickTime = 1f;
        }
        _defaultSprite = pieceRenderer?.Sprite;
    }

    protected override void OnEnabled()
    {
        var machine = pieceFx?.pieceAnimationController;
        if (machine != null) PieceAnimator.SetRunning(this, true);
        Subscribe();
        if (pieceRenderer != null)
        {
            pieceRenderer.Color = Color.White;
            pieceRenderer.Sprite = _defaultSprite;
        }
    }

    protected override void OnDisabled()
    {
        var machine = pieceFx?.pieceAnimationController;
        if (machine != null)
        {
            machine.SetTrigger(PieceFX.RESET_TRIGGER);
            PieceAnimator.SetRunning(this, false);
        }
        KillTweens();
        Unsubscribe();
    }

    /// <summary>Places the view on its cell; a view on the piece layer gets one touch area.</summary>
    public void Init(int x, int y, int id, int layer)
    {
        this.x = x;
        this.y = y;
        this.id = id;
        this.layer = layer;
        if (layer == Match3Constants.MATCHABLE_LAYER && GetComponent<Lumaris.Engine.BoxCollider2D>() == null)
            SceneObject.AddComponent<Lumaris.Engine.BoxCollider2D>();
    }

    public Piece GetPieceStructure() => new Piece(x, y, id);

    /// <summary>The neighbour in a direction with the logical board's piece id, or null outside the board.</summary>
    public Piece GetAdjacentPieceStructure(Direction direction)
    {
        var n = BoardGeometry.Neighbour(x, y, direction);
        if (!BoardGeometry.IsInside(n.x, n.y)) return null;
        var board = LogicalBoard.Instance;
        int neighbourId = board != null ? board.GetPieceIdAtPosition(n.x, n.y, Match3Constants.MATCHABLE_LAYER) : -1;
        return new Piece(n.x, n.y, neighbourId);
    }

    /// <summary>Same kind of view on the same column and row.</summary>
    public bool SameCell(VisualPieceBehaviour other) => other != null && other.x == x && other.y == y;

    /// <summary>Stops every tween that moves, scales or tints this view, without completing it.</summary>
    public void KillTweens()
    {
        Tweens.Kill(Transform);
        Tweens.Kill(this);
        if (pieceRenderer != null)
        {
            Tweens.Kill(pieceRenderer);
            if (pieceRenderer.Transform != Transform) Tweens.Kill(pieceRenderer.Transform);
        }
    }

    /// <summary>Reports a flick as the board sees it (tests and the gesture route both end here).</summary>
    public void RaiseFlick(Vector2 screenVector)
    {
        if (_moved == null) return;
        _moveArgs.direction = BoardGeometry.FlickDirection(screenVector.X, screenVector.Y);
        _moved(this, _moveArgs);
    }

    public void RaiseTap()
    {
        _tapped?.Invoke(this, EventArgs.Empty);
    }

    private void OnFlicked(FlickGesture g) => RaiseFlick(g.ScreenFlickVector);

    private void OnTappedGesture(TapGesture g) => RaiseTap();

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        if (_flickGesture != null) _flickGesture.Flicked += _onFlick;
        if (_tapGesture != null) _tapGesture.Tapped += _onTap;
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_flickGesture != null) _flickGesture.Flicked -= _onFlick;
        if (_tapGesture != null) _tapGesture.Tapped -= _onTap;
    }

    public override string ToString() => $"{Name} ({x},{y}) id {id} layer {layer}";
}
