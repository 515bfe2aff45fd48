/*
 * Implements the board's animation states around a player's move: waiting, hinting, an accepted
 * swap, a refused swap and the bubble phase. The swap and bubble states follow one pattern: a
 * setup method stores the pieces or data with a callback, OnStateEnter builds and plays a
 * sequence, and its completion invokes the callback. Setup must therefore come before entry. The
 * accepted swap and the bubble phase also change the VisualBoard registry while building, ahead of
 * what is seen on screen, so the order of view lookups and SwapPieces calls matters.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Animation;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>Hands the board back to the player: touch on, placeholders refreshed, the hint wait started.</summary>
public sealed class IdleState : StateBehaviour
{
    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        var rules = Match3ViewServices.Rules;
        // Touch is only ever switched on here; with boosters pending or the game over it keeps its
        // current setting, while the steps below still run.
        if (rules != null && !rules.PreGameBoostersPending && !rules.GameOver) rules.SetTouchInteraction(true);
        VisualBoard.Instance?.FillEmptyTiles();
        BoardAnimationController.instance?.TriggerMatchHintCheck();
        // No forced collection here: on this runtime it would cost whole frames while the player thinks.
        rules?.Stabilize();
    }

    public override void OnStateExit(AnimatorStateMachine machine, AnimatorStateInfo state) =>
        BoardAnimationController.instance?.StopHintTimer();
}

/// <summary>Nudges one piece of a possible move toward its swap, in a loop, until the board leaves the hint.</summary>
public sealed class HintState : StateBehaviour
{
    /// <summary>
    /// Part of the looped sequence, so the pause repeats before every nudge. With the default
    /// values one round takes 0.5 + 0.4 + 0.4 + 0.4 = 1.7.
    /// </summary>
    public float delay = 0.5f;
    public float inDuration = 0.4f;
    public Ease inEaseType = Ease.InQuad;
    public float inDirectionMultiplier = 0.155f;
    public float midDuration = 0.4f;
    public Ease midEaseType = Ease.Linear;
    public float midDirectionMultiplier = 0.05f;
    public float outDuration = 0.4f;
    public Ease outEaseType = Ease.OutQuad;

    private List<MatchHint> _matchHints;
    private Sequence _sequence;
    /// <summary>
    /// Static with a fixed seed, so all instances draw from one repeatable series of picks.
    /// </summary>
    private static readonly RandomStream rnd = new RandomStream(91);

    /// <summary>The hint being shown (tests read it).</summary>
    public MatchHint? Shown { get; private set; }
    public VisualPieceBehaviour ShownView { get; private set; }
    public int HintCount => _matchHints?.Count ?? 0;
    public IReadOnlyList<MatchHint> Hints => _matchHints;

    /// <summary>
    /// Copies the hints into a list that is reused, so the caller may change its own afterwards,
    /// but a reader holding Hints sees the new content. Null leaves it empty, and the next entry
    /// then shows nothing.
    /// </summary>
    public void SetupHintState(List<MatchHint> hints)
    {
        _matchHints ??= new List<MatchHint>();
        _matchHints.Clear();
        if (hints != null) _matchHints.AddRange(hints);
    }

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        Shown = null;
        ShownView = null;
        if (_matchHints == null || _matchHints.Count == 0) return;
        // A single hint is taken directly and does not advance the shared random stream.
        var h = _matchHints[_matchHints.Count == 1 ? 0 : rnd.Range(0, _matchHints.Count)];
        var board = VisualBoard.Instance;
        var v = board?.GetVisualPiece(h.pieceToSwap.x, h.pieceToSwap.y, 1);
        if (v == null) return;
        Shown = h;
        ShownView = v;
        // Computed for layer 0 although the view was looked up on layer 1, so the nudge plays at
        // another layer's depth; OnStateExit puts the view back at its own.
        var p = board.GetPiecePosition(v.x, v.y, 0);
        var d = BoardGeometry.HintDirection(h.direction);
        var inPos = p + d * inDirectionMultiplier;
        var midPos = p + d * midDirectionMultiplier;
        var t = v.Transform;
        _sequence = Tweens.Sequence();
        _sequence.AppendInterval(delay);
        _sequence.Append(t.TweenPosition(inPos, inDuration).SetEase(inEaseType));
        // The piece is already at inPos here. It eases back to 0.05 of the direction and out to
        // 0.155 again, which gives a double nudge before the return to p.
        _sequence.Append(t.TweenPath(new[] { midPos, inPos }, midDuration, PathType.Linear).SetEase(midEaseType));
        _sequence.Append(t.TweenPosition(p, outDuration).SetEase(outEaseType));
        _sequence.SetLoops(-1);
        _sequence.Play();
    }

    public override void OnStateExit(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        if (_sequence == null) return;
        // The sequence is stopped before the position is written below, so that the loop cannot
        // move the piece again afterwards. Shown and ShownView keep their values until the next
        // entry.
        _sequence.Rewind();
        _sequence.Kill();
        _sequence = null;
        if (ShownView != null && VisualBoard.Instance != null && !ShownView.IsDestroyed)
        {
            // Back on its own cell at the piece layer's depth, wherever the loop was.
            ShownView.Transform.Position = VisualBoard.Instance.GetPiecePosition(ShownView.x, ShownView.y, ShownView.layer);
        }
    }
}

/// <summary>Plays an accepted swap: the moved piece crosses in front, both punch, the swap effect turns with the move.</summary>
public sealed class SwapState : StateBehaviour
{
    public float animationTime = 0.5f;
    public float scaleX = 0.2f;
    public float scaleY = -0.1f;
    public int punchVibrato = 4;
    public float punchElasticity = 0.6f;
    public Ease punchEasing = Ease.OutQuad;
    public float movedPieceScaleFactor = 2f;
    public Template swapFxTemplate;
    public float foregroundZ = -0.2f;

    private Piece _p1, _p2;
    private Action AnimationCallback;
    private SceneObject _p1Fx;
    private PieceConfig _pieceConfig;

    /// <summary>The punches of the last swap (moved piece, other piece) and the effect's turn; tests read them.</summary>
    public Vector3 LastMovedPunch { get; private set; }
    public Vector3 LastOtherPunch { get; private set; }
    public float LastEffectAngle { get; private set; }

    public void SetupPieces(Piece p1, Piece p2, Action callback)
    {
        _p1 = p1;
        _p2 = p2;
        _pieceConfig = Match3ViewServices.Rules?.PieceConfig;
        AnimationCallback = callback;
    }

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        var board = VisualBoard.Instance;
        // With nothing to animate the callback still runs, at once, so whoever waits for the swap
        // is not left hanging.
        if (board == null || _p1 == null || _p2 == null) { AnimationCallback?.Invoke(); return; }
        bool doubleRainbow = _pieceConfig != null && _p1.id == _pieceConfig.RainbowId && _p2.id == _pieceConfig.RainbowId;
        var v = board.GetVisualPiece(_p1.x, _p1.y, 1);
        var w = board.GetVisualPiece(_p2.x, _p2.y, 1);
        var a = board.GetPiecePosition(_p1.x, _p1.y, 1);
        var b = board.GetPiecePosition(_p2.x, _p2.y, 1);
        // The moved piece travels at foregroundZ, so its normal depth is kept here and given back
        // when the sequence completes.
        float rememberedZ = a.Z;
        int dx = _p2.x - _p1.x, dy = _p2.y - _p1.y;
        var s = Tweens.Sequence();
        if (v != null)
        {
            v.Transform.Position = new Vector3(a.X, a.Y, foregroundZ);
            s.Insert(0f, v.Transform.TweenPath(new[] { new Vector3(b.X, b.Y, foregroundZ) }, animationTime, PathType.Linear).SetEase(Ease.OutQuad));
            if (swapFxTemplate != null)
            {
                // Parented to the moved piece, so the effect travels with it without a tween of
                // its own.
                _p1Fx = Match3ViewServices.Instances.Instantiate(swapFxTemplate, v.Transform);
                _p1Fx.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
                LastEffectAngle = BoardGeometry.SwapEffectAngle(dx, dy);
                _p1Fx.Transform.LocalAngle = LastEffectAngle;
            }
            // Only dy is passed, so swaps to the left and to the right get the same punch. The
            // moved piece uses movedPieceScaleFactor, the other one a factor of 1.
            LastMovedPunch = BoardGeometry.SwapPunch(dy, scaleX, scaleY, movedPieceScaleFactor);
            s.Insert(0f, v.Transform.PunchScale(LastMovedPunch, animationTime, punchVibrato, punchElasticity).SetEase(punchEasing));
        }
        if (w != null)
        {
            w.Transform.Position = b;
            s.Insert(0f, w.Transform.TweenPath(new[] { a }, animationTime, PathType.Linear).SetEase(Ease.OutQuad));
            LastOtherPunch = BoardGeometry.SwapPunch(dy, scaleX, scaleY, 1f);
            s.Insert(0f, w.Transform.PunchScale(LastOtherPunch, animationTime, punchVibrato, punchElasticity).SetEase(punchEasing));
        }
        // The effect moves into a local and the field is cleared, so this completion destroys the
        // effect of its own swap even if another swap has begun since.
        var fx = _p1Fx;
        _p1Fx = null;
        var callback = AnimationCallback;
        s.OnCompleted(() =>
        {
            if (fx != null) Match3ViewServices.Instances.Destroy(fx);
            if (v != null && !v.IsDestroyed)
            {
                // Only the depth is reset; X and Y stay where the path left them.
                var p = v.Transform.Position;
                v.Transform.Position = new Vector3(p.X, p.Y, rememberedZ);
            }
            callback?.Invoke();
            if (doubleRainbow) Match3ViewServices.PlaySound("sfx_ingame_special_pieces_combination_double_rainbow", true);
        });
        s.Play();
        Match3ViewServices.PlaySound("sfx_ingame_piece_swap", true);
        // The registry is swapped after v and w have been looked up by their old cells; done
        // earlier, each lookup would return the other piece. From here on the registry shows the
        // swapped board while the views are still crossing.
        board.SwapPieces(_p1, _p2);
    }
}

/// <summary>Plays a refused swap: the piece goes a quarter of the way and back, punched; a covered piece does not move.</summary>
public sealed class DoubleSwapState : StateBehaviour
{
    public float animationTime = 0.5f;
    public float scaleX = -0.2f;
    public float scaleY = -0.1f;
    public int punchVibrato = 4;
    public float punchElasticity = 0.6f;
    public Ease punchEasing = Ease.OutQuad;

    private Piece _p1, _p2;
    private Action AnimationCallback;
    /// <summary>
    /// The attempted move in cells, for example (1, 0) for a swap one column to the right. It is
    /// written only when the first piece can move, so otherwise it keeps the value of an earlier
    /// attempt.
    /// </summary>
    public Vector2 movementDirection;

    /// <summary>How many pieces moved in the last refused swap (tests read it).</summary>
    public int LastMovedCount { get; private set; }
    public Vector3 LastPunch { get; private set; }

    public void SetupDoubleSwap(Piece p1, Piece p2, Action callback)
    {
        _p1 = p1;
        _p2 = p2;
        AnimationCallback = callback;
    }

    /// <summary>
    /// A piece can move when its id is known and swappable and layer 0 holds nothing (-1) at its
    /// cell, since a piece there covers it. A missing piece, board or config counts as not movable.
    /// </summary>
    private static bool CanMove(Piece p)
    {
        var rules = Match3ViewServices.Rules;
        var board = rules?.Board ?? LogicalBoard.Instance;
        var config = rules?.PieceConfig ?? board?.piecesConfig;
        if (p == null || board == null || config == null) return false;
        return config.knownPieces.TryGetValue(p.id, out var e) && e.swappable && board.GetPieceIdAtPosition(p.x, p.y, 0) == -1;
    }

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        var s = Tweens.Sequence();
        LastMovedCount = 0;
        var board = VisualBoard.Instance;
        // If the first piece cannot move, neither does the second. The sequence then stays empty,
        // but the callback is still attached and the failure sound still plays.
        if (board != null && _p1 != null && _p2 != null && CanMove(_p1))
        {
            movementDirection = new Vector2(_p2.x - _p1.x, _p2.y - _p1.y);
            HalfSwap(s, board, _p1, _p2);
            int dy = _p2.y - _p1.y;
            // Must be set before the Punch calls, which read it. A vertical swap exchanges the
            // axes: (-0.2, -0.1) becomes (-0.1, -0.2).
            LastPunch = dy == 0 ? new Vector3(scaleX, scaleY, 0f) : new Vector3(scaleY, scaleX, 0f);
            if (CanMove(_p2))
            {
                HalfSwap(s, board, _p2, _p1);
                Punch(s, board, _p1);
                Punch(s, board, _p2);
            }
            else Punch(s, board, _p1);
        }
        var callback = AnimationCallback;
        s.OnCompleted(() => callback?.Invoke());
        s.Play();
        Match3ViewServices.PlaySound("sfx_ingame_piece_swap_failed", true);
    }

    /// <summary>
    /// Moves only the view; the registry is not touched because the pieces end in their own cells.
    /// LastMovedCount rises only if a view exists, so it ends at 0, 1 or 2.
    /// </summary>
    private void HalfSwap(Sequence s, VisualBoard board, Piece a, Piece b)
    {
        var v = board.GetVisualPiece(a.x, a.y, 1);
        if (v == null) return;
        LastMovedCount++;
        var pa = board.GetPiecePosition(a.x, a.y, 1);
        var pb = board.GetPiecePosition(b.x, b.y, 1);
        // Placing the view on its cell first makes the path start there even if something had
        // shifted it. Between cells at X 0 and 1 it goes to 0.25 and back to 0.
        v.Transform.Position = pa;
        s.Insert(0f, v.Transform.TweenPath(new[] { pa + (pb - pa) * 0.25f, pa }, animationTime, PathType.Linear).SetEase(Ease.OutQuad));
    }

    private void Punch(Sequence s, VisualBoard board, Piece a)
    {
        var v = board.GetVisualPiece(a.x, a.y, 1);
        if (v == null) return;
        s.Insert(0f, v.Transform.PunchScale(LastPunch, animationTime, punchVibrato, punchElasticity).SetEase(punchEasing));
    }
}

/// <summary>The bubble phase: bubbles rise a row, the pieces they pass move down behind them, new bubbles appear.</summary>
public sealed class PreIdleState : StateBehaviour
{
    public const string SPAWN_ANIMATION_TRIGGER = "spawn";
    public const string MOVING_UP_ANIMATION_TRIGGER = "movingUp";
    public const string CLOSE_TO_GAMEOVER_ANIMATION_TRIGGER = "closer";
    public const string IDLE_ANIMATION_TRIGGER = "idle";

    public float swapTime = 0.5f;
    public float delayByY = 0.05f;
    public Ease swapEaseType = Ease.OutQuad;
    public float spawnDelay = 0.5f;

    private Sequence _animationSequence;
    private Action _animationCallback;
    private PreIdleData _animationData;
    /// <summary>
    /// Maps the cell a displaced piece occupies now to the cell it stood in when the phase began.
    /// It is filled while the bubble moves are replayed and then drives the downward moves.
    /// </summary>
    private Dictionary<GridPosition, GridPosition> _actualToInitialPositions;
    private VisualBoard _visualBoard;
    private LogicalBoard _logicalBoard;

    public IReadOnlyDictionary<GridPosition, GridPosition> ActualToInitialPositions => _actualToInitialPositions;

    /// <summary>
    /// Empties the map of the previous phase; otherwise its entries would move pieces that no
    /// bubble has passed this time.
    /// </summary>
    public void SetupPreIdle(PreIdleData data, Action callback)
    {
        _visualBoard = VisualBoard.Instance;
        _logicalBoard = Match3ViewServices.Rules?.Board ?? LogicalBoard.Instance;
        _animationCallback = callback;
        _animationData = data;
        _actualToInitialPositions ??= new Dictionary<GridPosition, GridPosition>();
        _actualToInitialPositions.Clear();
    }

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        _animationSequence = Tweens.Sequence();
        var board = _visualBoard;
        // Missing moves and missing spawns are logged separately and neither stops the other, so
        // the phase still reaches its callback.
        if (_animationData?.movedBubbles == null) QZDebug.LogError("Assertion Failed!");
        else if (board != null)
        {
            foreach (var pair in _animationData.movedBubbles)
            {
                // Fetched before SwapPieces, because afterwards this cell holds the piece the
                // bubble has passed.
                var v = board.GetVisualPiece(pair.from.x, pair.from.y, 1);
                if (v != null)
                {
                    var from = board.GetPiecePosition(pair.from, 1);
                    var to = board.GetPiecePosition(pair.to, 1);
                    var mv = v.Transform.TweenPath(new[] { from, to }, swapTime, PathType.Linear).SetEase(swapEaseType);
                    // Tied to the start of the move rather than to building, so each bubble sounds
                    // when its own delay is over: row 5 starts at 0.05 * 5 = 0.25.
                    mv.OnStarted(() => Match3ViewServices.PlaySound("sfx_ingame_obstacle_move_bubble", true));
                    _animationSequence.Insert(delayByY * pair.from.y, mv);
                    v.pieceFx?.SetAnimationTrigger(MOVING_UP_ANIMATION_TRIGGER);
                }
                board.SwapPieces(pair.from, pair.to);
                var tile = _logicalBoard?.GetTileAtPosition(pair.to.x, pair.to.y);
                // Set after the moving-up trigger, so a bubble arriving on a vanish tile receives
                // the warning trigger last.
                if (v != null && tile != null && tile.isBubbleVanishTile) v.pieceFx?.SetAnimationTrigger(CLOSE_TO_GAMEOVER_ANIMATION_TRIGGER);
                // Follows a piece through several swaps. A bubble going from row 5 to 4 records 5
                // -> 4 for the piece it passed. If the next goes from 6 to 5, that same piece
                // drops to row 6; the entry for 5 is removed and 6 -> 4 is stored, keeping the
                // first origin. This relies on handling the pairs in list order.
                var initial = _actualToInitialPositions.TryGetValue(pair.to, out var earlier) ? earlier : pair.to;
                _actualToInitialPositions.Remove(pair.to);
                _actualToInitialPositions[pair.from] = initial;
            }
        }
        if (_animationData?.spawnedBubbles == null) QZDebug.LogError("Assertion Failed!");
        else if (board != null)
        {
            foreach (var b in _animationData.spawnedBubbles)
            {
                float t = spawnDelay;
                // A bubble that appears where a displaced piece now stands may wait longer,
                // depending on that piece's first row. With the default values, row 8 gives 0.5 *
                // 0.05 * 8 = 0.2, so spawnDelay wins.
                if (_actualToInitialPositions.TryGetValue(new GridPosition(b.x, b.y), out var init))
                    t = Math.Max(swapTime * delayByY * init.y, spawnDelay);
                var bubble = b;
                _animationSequence.InsertCallback(t, () =>
                {
                    Match3ViewServices.PlaySound("sfx_ingame_obstacle_move_bubble", true);
                    // The cell is cleared inside the callback, just before the bubble is created,
                    // so whatever stands there stays visible until then.
                    board.RemoveVisualPiece(bubble.x, bubble.y, 1, true);
                    var view = board.InstantiatePiece(bubble.x, bubble.y, bubble.id, 1);
                    view?.pieceFx?.SetAnimationTrigger(SPAWN_ANIMATION_TRIGGER);
                });
            }
        }
        if (board != null)
        {
            // Runs after all bubble swaps, when the map is final and the registry already returns
            // each displaced piece at its new cell. Cells without a view are skipped.
            foreach (var kv in _actualToInitialPositions)
            {
                var actual = kv.Key;
                var initial = kv.Value;
                var v = board.GetVisualPiece(actual.x, actual.y, 1);
                if (v == null) continue;
                var a = board.GetPiecePosition(initial, 1);
                var b = board.GetPiecePosition(actual, 1);
                // Both ends get the same depth, so the piece stays behind the bubbles for the
                // whole move; end keeps the normal layer depth for the landing.
                a.Z = 1.5f;
                b.Z = 1.5f;
                var end = board.GetPiecePosition(actual, 1);
                v.Transform.Position = a; // it waits where it stood, already behind the bubbles
                // Time grows with the rows dropped: from row 4 to 6 it takes 0.5 * 2 = 1, starting
                // at 0.05 * 4 = 0.2.
                var mv = v.Transform.TweenPath(new[] { a, b }, swapTime * (actual.y - initial.y), PathType.Linear).SetEase(swapEaseType);
                // The view may have been destroyed before its move ends, so it is checked before
                // being set to its final depth.
                mv.OnCompleted(() => { if (!v.IsDestroyed) v.Transform.Position = end; });
                _animationSequence.Insert(delayByY * initial.y, mv);
            }
        }
        var callback = _animationCallback;
        _animationSequence.OnCompleted(() => callback?.Invoke());
        _animationSequence.Play();
    }
}
