/*
 * Turns a step's recorded gravity paths into one timeline that moves the piece views and then
 * reports completion. SetupGravity must run before the state is entered, because it stores the
 * boards, rules and callback the rest reads. On entry the registry is updated so that placed views
 * are filed under their end cells; CreatePathTween then finds them there and adds a sub-sequence
 * per path to _gravitySequence. PopBubbles reads the length of that sequence, so it runs after the
 * paths are in and before playback.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Animation;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// Plays the falls of a step: brings the board's registry in line with the settled logical board, then moves
/// every recorded path (falls, spawner pop-ins, teleports with a temporary copy) and bounces each piece as it lands.
/// </summary>
public sealed class GravityState : StateBehaviour
{
    /// <summary>
    /// Time per waypoint, not per path. Each segment gets one extra share, so three points take 0.1
    /// * (3 + 1) = 0.4.
    /// </summary>
    public float fallAnimationTime = 0.1f;
    public float delay = 0.05f;
    public Ease fallEaseType = Ease.Linear;
    public float rigidPieceScaleX = 0.1f;
    public float rigidPieceScaleY = -0.1f;
    public int rigidPieceVibrato = 4;
    public float fruitScaleX = 0.1f;
    public float fruitScaleY = -0.1f;
    public float fruitBounceTime = 0.5f;
    public int fruitVibrato = 8;
    public float bubbleDestroyTime = 0.4f;

    private VisualBoard _visualBoard;
    private Action AnimationCallback;
    private IMatch3ViewRules _rules;
    private LogicalBoard _logicalBoard;
    private PieceConfig _piecesConfig;
    private Sequence _gravitySequence;

    /// <summary>The step's timeline while it plays (tests read it).</summary>
    public Sequence Timeline => _gravitySequence;

    /// <summary>Paths the last registry update could not place (logged).</summary>
    public int UnresolvedPaths { get; private set; }

    public void SetupGravity(Action callback)
    {
        _rules = Match3ViewServices.Rules;
        _logicalBoard = _rules?.Board ?? LogicalBoard.Instance;
        _piecesConfig = _rules?.PieceConfig ?? _logicalBoard?.piecesConfig;
        _visualBoard = VisualBoard.Instance;
        AnimationCallback = callback;
    }

    /// <summary>
    /// Row 8 is the last row looked up, so a path starting there gives false without asking the
    /// board. A start at row -1 is valid and asks about row 0.
    /// </summary>
    private bool IsSpawnerBelow(GridPosition p) => p.y + 1 < 9 && _logicalBoard != null && _logicalBoard.IsSpawner(p.x, p.y + 1);

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        var paths = _rules?.GravityPaths;
        UpdateVisualBoardPiecesReferences(paths);
        _gravitySequence = Tweens.Sequence();
        if (paths != null)
            foreach (var kv in paths) CreatePathTween(kv.Value);
        var callback = AnimationCallback;
        _gravitySequence.OnCompleted(() => callback?.Invoke());
        if (_rules != null && _rules.UpdateBubbleWhenStabilize) PopBubbles();
        _gravitySequence.Play();
    }

    /// <summary>Moves the registry's views to the cells the logical board has put their pieces in.</summary>
    public void UpdateVisualBoardPiecesReferences(IReadOnlyDictionary<GridPosition, GravityPath> paths)
    {
        UnresolvedPaths = 0;
        if (paths == null || _visualBoard == null) return;
        var pending = new List<GravityPath>(paths.Count);
        foreach (var kv in paths) if (kv.Value?.positions != null && kv.Value.positions.Count > 0) pending.Add(kv.Value);
        var done = new List<GravityPath>();
        // Repeated passes let paths wait for each other. With A falling from row 7 to 8 and B from
        // 6 to 7, B listed first finds A still in row 7 and is skipped; A then moves, and the next
        // pass places B.
        while (pending.Count > 0)
        {
            done.Clear();
            foreach (var path in pending)
            {
                var s = path.positions[0];
                var e = path.positions[^1];
                var atEnd = _visualBoard.GetVisualPiece(e.x, e.y, 1);
                if (atEnd != null && atEnd.id != -1) continue;
                // A start directly above a spawner has no view to move, so one is created at the
                // end cell with the id the logical board holds there, then set back visually to
                // the start.
                if (s.y + 1 <= 8 && _logicalBoard.IsSpawner(s.x, s.y + 1))
                {
                    int id = _logicalBoard.GetPieceIdAtPosition(e.x, e.y, 1);
                    var view = _visualBoard.InstantiatePiece(e.x, e.y, id, 1);
                    if (view != null) view.Transform.Position = _visualBoard.GetPiecePosition(s, 1);
                    done.Add(path);
                }
                else if (s.y < 0) continue;
                else
                {
                    // A start above row 0 without a spawner under it does not get here; its path
                    // stays pending and is counted as unresolved.
                    _visualBoard.SwapPieces(s, e);
                    done.Add(path);
                }
            }
            // A pass that places nothing leaves the registry unchanged, so another would fail the
            // same way and the loop would not end.
            if (done.Count == 0)
            {
                UnresolvedPaths = pending.Count;
                QZDebug.LogError($"GravityState: {pending.Count} fall paths could not be placed (first ends at ({pending[0].positions[^1].x},{pending[0].positions[^1].y})); they are left where they are");
                break;
            }
            foreach (var p in done) pending.Remove(p);
        }
    }

    private void CreatePathTween(GravityPath path)
    {
        if (path?.positions == null || path.positions.Count == 0) return;
        var start = path.positions[0];
        var end = path.positions[^1];
        var v = _visualBoard.GetVisualPiece(end.x, end.y, 1);
        if (v == null)
        {
            QZDebug.LogError(string.Format("GravityState: null piece at ({0},{1})", start.x, start.y));
            return;
        }
        PieceConfigEntry kind = null;
        _piecesConfig?.knownPieces.TryGetValue(v.id, out kind);
        var template = kind != null ? _visualBoard.pieceTemplates?.Invoke(kind) : null;
        var q = Tweens.Sequence();
        int n = path.positions.Count;
        // Each teleport index is the exclusive end of a segment, and the path length closes the
        // last one. Five positions with a teleport point of 2 give cuts 2 and 5: cells 0-1, then
        // cells 2-4.
        var cuts = new List<int>(path.teleportPoints ?? new List<int>()) { n };
        int segStart = 0;
        for (int i = 0; i < cuts.Count; i++)
        {
            int segEnd = cuts[i];
            bool last = i == cuts.Count - 1;
            var points = new List<Vector3>();
            var first = path.positions[segStart];
            if (segStart > 0) points.Add(_visualBoard.GetPiecePosition(first, 1));
            for (int k = segStart; k < segEnd && k < n; k++) points.Add(_visualBoard.GetPiecePosition(path.positions[k], 1));
            if (!last)
            {
                var entrance = path.positions[Math.Max(segStart, segEnd - 1)];
                // Rows grow downward, so this point lies 0.4 of a row below the segment's last
                // cell and the copy sinks into the teleport.
                points.Add(_visualBoard.GetPiecePosition(entrance.x, entrance.y + 0.4f, 1));
            }
            Transform obj;
            SceneObject copy = null;
            if (last) obj = v.Transform;
            else
            {
                copy = template != null ? Match3ViewServices.Instances.Instantiate(template) : null;
                // Without a copy the segment is not shown, but segStart must still advance or the
                // next segment would replay these cells.
                if (copy == null) { segStart = segEnd; continue; }
                obj = copy.Transform;
            }
            bool exitStart = i > 0 && _rules.IsTeleportOut(first.x, first.y);
            var startPoint = points[0];
            if (exitStart) startPoint = _visualBoard.GetPiecePosition(first.x, first.y - 0.4f, 1);
            obj.Position = startPoint;
            var g = Tweens.Sequence();
            var waypoints = points.ToArray();
            g.Insert(0f, obj.TweenPath(waypoints, fallAnimationTime * (points.Count + 1), PathType.Linear).SetEase(fallEaseType));
            if (!last && copy != null)
            {
                // With three points the path takes 0.4 and the shrink runs from 0.3 to 0.4. Its
                // length is fixed, so both end together only while fallAnimationTime is 0.1.
                g.Insert(fallAnimationTime * points.Count, obj.TweenScale(0f, 0.1f));
                var made = copy;
                g.OnCompleted(() => Match3ViewServices.Instances.Destroy(made));
            }
            if ((segStart == 0 && IsSpawnerBelow(first)) || exitStart)
            {
                // Objects are positioned while the timeline is built, so one that emerges from a
                // spawner or teleport stays hidden at zero scale until it grows.
                obj.LocalScale = Vector3.Zero;
                g.Insert(0f, obj.TweenScale(1f, 0.2f));
            }
            // The next segment overlaps the previous one by 0.25: after a segment of 0.4 it starts
            // at 0.15. The clamp covers anything shorter.
            if (i == 0) q.Insert(0f, g);
            else q.Insert(Math.Max(0f, q.Duration - 0.25f), g);
            segStart = segEnd;
        }
        q.SetDelay(delay * path.tick);
        // The bounce is not inserted into _gravitySequence, so the step's callback does not wait
        // for it.
        var bounce = BounceTween(v);
        if (kind != null && kind.isBubble) v.pieceFx?.SetAnimationTrigger(PreIdleState.IDLE_ANIMATION_TRIGGER);
        q.OnCompleted(() =>
        {
            bounce?.Play();
            Match3ViewServices.PlaySound("sfx_ingame_pieces_falling", false);
        });
        _gravitySequence.Insert(0f, q);
    }

    /// <summary>The landing punch of a piece's picture: the rigid one for drinks and coconuts, the fruit one otherwise.</summary>
    public Tween BounceTween(VisualPieceBehaviour v)
    {
        // The punch acts on the renderer's transform, which keeps it apart from the path and scale
        // tweens on the piece's own transform.
        var r = v.pieceRenderer;
        if (r == null) return null;
        bool rigid = _piecesConfig != null && (v.id == _piecesConfig.JuiceId || v.id == _piecesConfig.CoconutId);
        var punch = rigid ? new Vector3(rigidPieceScaleX, rigidPieceScaleY, 0f) : new Vector3(fruitScaleX, fruitScaleY, 0f);
        float duration = rigid ? 0.5f : fruitBounceTime;
        return r.Transform.PunchScale(punch, duration, rigid ? rigidPieceVibrato : fruitVibrato, 1f);
    }

    private void PopBubbles()
    {
        // Taken once all paths are inserted, this is the end of the longest fall, so bubbles pop
        // after everything has landed.
        float t = _gravitySequence.Duration;
        bool any = false;
        if (_logicalBoard?.bubbleVanishPoints == null) return;
        foreach (var cell in _logicalBoard.bubbleVanishPoints)
        {
            int id = _logicalBoard.GetPieceIdAtPosition(cell.x, cell.y, 1);
            if (id == -1 || _piecesConfig == null || !_piecesConfig.IsBubble(id)) continue;
            any = true;
            var v = _visualBoard.GetVisualPiece(cell.x, cell.y, 1);
            if (v == null) { QZDebug.LogError("Assertion Failed!"); continue; }
            _gravitySequence.InsertCallback(t, () => v.pieceFx?.SetAnimationTrigger("destroy"));
        }
        // Holds back the completion callback while the destroy animation plays. Without a bubble
        // to pop, no time is added.
        if (any) _gravitySequence.AppendInterval(bubbleDestroyTime);
    }
}
