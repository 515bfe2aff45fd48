/*
 * Turns the destroyed pieces of one step into tweens on a shared sequence and reports when that
 * sequence ends. SetupDestroy must hand over the records, treasures and callback before the state
 * is entered; OnStateEnter then routes each usable record to the rainbow, collect or default path,
 * and those insert their tweens before the sequence is played. Collect flights, coins and
 * treasures run as separate tweens, counted in _activeAnimations, so the callback can fire while
 * they are still in the air. Treasures are started after the records because their wait is read
 * from the under-layer delays gathered in that loop.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Animation;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>
/// Plays the destructions of one step on a common timeline placed by each record's delay in board ticks: a plain
/// destruction, a collapse into a new special piece, a flight to the goals panel or the rainbow sequence, with the
/// effects of special pieces; uncovered treasures and (in the bonus rounds) coins fly beyond the timeline and are
/// counted so that the rules and the level flow can wait for them.
/// </summary>
public sealed partial class DestroyState : StateBehaviour
{
    public Template destroyFx;
    public Template boltFx;
    public Template bombFx;
    /// <summary>
    /// Seconds per board tick, the factor for the delays in this class: a record with delay 4
    /// starts at 0.4 seconds.
    /// </summary>
    public float animationDestroyDelay = 0.1f;
    /// <summary>
    /// Added once, in seconds, to the start of records triggered by a seahorse; it is not
    /// multiplied by the ticks.
    /// </summary>
    public float destroyedBySeahorseDelay = 0.1f;
    /// <summary>
    /// Scale-up, pause and shrink follow one another, so with these defaults a scaling piece takes
    /// 0.2 + 0.1 + 0.3 = 0.6 seconds.
    /// </summary>
    public float scale = 1.2f;
    public float scaleTime = 0.2f;
    public float shrinkAfterScaleDelay = 0.1f;
    public float shrinkTime = 0.3f;
    public Ease easeTypeDestroyScale = Ease.OutQuad;
    public Ease easeTypeShrink = Ease.InBack;
    public Vector3 punchScaleOnDestroy = new Vector3(0.3f, 0.3f, 0f);
    public float punchDuration = 0.3f;
    public int punchVibrato = 6;
    public float punchElastic = 0.5f;
    public Ease easeTypePunch = Ease.OutQuad;
    public float animationCollapseTime = 0.25f;
    public Ease easeTypeCollapse = Ease.InQuad;
    public Template collectParticles;
    /// <summary>
    /// Duration of a flight as long as the one from the reference cell; others scale with distance.
    /// </summary>
    public float collectTime = 1.3f;
    public float collectScaleUp = 1.1f;
    public float collectScaleDown = 0.8f;
    /// <summary>
    /// How long a collected piece shows its destroy sprite before its former sprite returns.
    /// </summary>
    public float collectGlowTime = 0.5f;
    public Ease easeScaleDown = Ease.OutQuad;
    public Template collectCoinFx;
    /// <summary>
    /// Largest sideways bend of a coin's path as a share of its length: a distance of 10 moves the
    /// midpoint by up to 2 either way in Y.
    /// </summary>
    public float curveFactor = 0.2f;
    public Template fakeBubble;
    /// <summary>
    /// Head start of the bubble's shell over its content. The pearl delay is added to it, so a
    /// pearl kind that is also a bubble would wait 0.2 + 0.5 = 0.7 seconds.
    /// </summary>
    public float collectBubbleDelay = 0.2f;
    public float collectBubbleScaleUp = 1.1f;
    public float collectBubbleScaleDown = 0.45f;
    public float collectPearlDelay = 0.5f;
    public float treasureFinalScale = 1.4f;
    public Vector3 treasurePunchScaleOnDestroy = new Vector3(0f, 0f, 25f);
    public float treasurePunchDuration = 0.6f;
    public int treasurePunchVibrato = 6;
    public float treasurePunchElastic = 0.5f;
    public Template transformPieceFx;

    /// <summary>The reference cell of flight times: the lower-right cell.</summary>
    public static readonly GridPosition ReferenceCell = new GridPosition(10, 8);

    private VisualBoard _visualBoard;
    private Action _animationCallback;
    private List<DestroyedPiece> _toDestroy;
    private List<int> _discoveredTreasures;
    private PieceConfig _piecesConfig;
    private IMatch3ViewRules _match3Controller;
    /// <summary>
    /// Counts flights under way. SetupDestroy leaves it alone, so flights from an earlier step stay
    /// counted; each increment needs exactly one decrement, or IsAnyAnimationRunning stays true.
    /// </summary>
    private int _activeAnimations;
    private int _sequenceCounter;
    private Sequence _destroySequence;
    /// <summary>
    /// Delay in ticks of each under-layer cell destroyed in this step, read by TreasureDelayTicks.
    /// </summary>
    private Dictionary<GridPosition, int> _grassPiecesDelay = new Dictionary<GridPosition, int>();
    /// <summary>
    /// The fixed seed gives the coin curves the same series in each run; being static, it is shared
    /// by all instances.
    /// </summary>
    private static readonly RandomStream rnd = new RandomStream(77);

    /// <summary>The step's timeline while it plays (tests read its start times).</summary>
    public Sequence Timeline => _destroySequence;
    public int ActiveAnimations => _activeAnimations;
    public int SequenceCounter => _sequenceCounter;

    /// <summary>
    /// Looked up on first use and kept; while no board exists the lookup is repeated and the result
    /// stays null.
    /// </summary>
    private VisualBoard Board => _visualBoard ??= VisualBoard.Instance;

    /// <summary>
    /// Must run before OnStateEnter. Without rules the piece config is null as well, and the later
    /// steps then treat no piece as a goal and find no config entries.
    /// </summary>
    public void SetupDestroy(List<DestroyedPiece> toDestroy, List<int> discoveredTreasures, int comboSequenceCounter, Action callback)
    {
        _match3Controller = Match3ViewServices.Rules;
        _piecesConfig = _match3Controller?.PieceConfig;
        _toDestroy = toDestroy;
        _discoveredTreasures = discoveredTreasures;
        // Starts empty so that delays from the previous step cannot hold back this step's
        // treasures.
        _grassPiecesDelay = new Dictionary<GridPosition, int>();
        _sequenceCounter = comboSequenceCounter;
        _animationCallback = callback;
    }

    /// <summary>
    /// Covers the flights outside the timeline; the end of the timeline itself is reported through
    /// the callback.
    /// </summary>
    public bool IsAnyAnimationRunning() => _activeAnimations > 0;

    /// <summary>Seconds into the step at which a record's destruction starts.</summary>
    public float StartTime(DestroyedPiece d) =>
        (d.triggerType == DestroyTriggerType.Seahorse ? destroyedBySeahorseDelay : 0f) + animationDestroyDelay * Math.Max(d.delay, d.rainbowDelay);

    /// <summary>The destruction cue of a plain colour by the step's place in the turn.</summary>
    public static string MatchCue(int sequenceCounter) => sequenceCounter switch
    {
        1 => "sfx_ingame_piece_match",
        2 => "sfx_ingame_piece_match_sequence_01",
        3 => "sfx_ingame_piece_match_sequence_02",
        4 => "sfx_ingame_piece_match_sequence_03",
        5 => "sfx_ingame_piece_match_sequence_04",
        6 => "sfx_ingame_piece_match_sequence_05",
        _ => "sfx_ingame_piece_match_sequence_06",
    };

    public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
    {
        _destroySequence = Tweens.Sequence();
        // Copied to a local so that a later SetupDestroy cannot change which callback this
        // timeline fires.
        var callback = _animationCallback;
        _destroySequence.OnCompleted(() => callback?.Invoke());
        var board = Board;
        if (_toDestroy != null && board != null)
        {
            for (int i = 0; i < _toDestroy.Count; i++)
            {
                var d = _toDestroy[i];
                // A bad record is logged and skipped rather than ending the loop, so the other
                // pieces still play and the timeline is still started.
                if (d?.piece == null) { QZDebug.LogError("DestroyState: destroyed piece is null!"); continue; }
                var v = board.GetVisualPiece(d.piece.x, d.piece.y, d.layer);
                if (v == null) { QZDebug.LogError("DestroyState: visualPiece is null"); continue; }
                if (v.pieceFx == null) { QZDebug.LogError("DestroyState: pieceFx is null"); continue; }
                // Checked first because the rainbow path makes the choice between collecting and
                // destroying itself, after adding its bolt and punch.
                if (WasDestroyedByRainbow(d)) RainbowDestroyAnimation(d);
                else if (IsAGoal(d.piece.id) && v.pieceFx.collectable) CollectFlight(d, v);
                else DefaultDestruction(d, v);
                if (d.layer == Match3Constants.GRASS_LAYER) _grassPiecesDelay[new GridPosition(d.piece.x, d.piece.y)] = d.delay;
            }
        }
        // Has to follow the loop above, which fills _grassPiecesDelay.
        if (_discoveredTreasures != null && board != null)
            foreach (int t in _discoveredTreasures) TreasureAnimation(board.GetTreasure(t), t);
        _destroySequence.Play();
    }

    private bool IsAGoal(int id) => _match3Controller != null && _match3Controller.IsAGoal(id);

    /// <summary>
    /// Null for an unknown id or a missing config, so a non-null entry also proves that
    /// _piecesConfig is set.
    /// </summary>
    private PieceConfigEntry Entry(int id) =>
        _piecesConfig != null && _piecesConfig.knownPieces.TryGetValue(id, out var e) ? e : null;

    // ---- default destruction ----

    private void DefaultDestruction(DestroyedPiece d, VisualPieceBehaviour v)
    {
        if (d == null) { QZDebug.LogError("DestroyState: destroyed piece is null!"); return; }
        if (v == null) { QZDebug.LogError("DestroyState: visual piece is null"); return; }
        // Looks up the kind the view shows, which can differ from d.piece.id when a rainbow
        // transforms the piece.
        var e = Entry(v.id);
        var fx = v.pieceFx;
        // Pops the bubble in place when bubbles are not a goal; when they are, CollectFlight sends
        // a shell to the panel instead.
        if (e != null && e.isBubble && !IsAGoal(_piecesConfig.generalBubbleId))
        {
            Match3ViewServices.PlaySound("sfx_ingame_obstacle_remove_bubble", true);
            fx?.SetAnimationTrigger("destroy");
        }
        // A value of -1 in either coordinate means no collapse. A collapsing piece returns here
        // and gets none of the sounds, shrinking or coins below.
        if (d.collapseX != -1 && d.collapseY != -1)
        {
            Collapse(d);
            return;
        }
        var s = Tweens.Sequence();
        if (_piecesConfig != null && _piecesConfig.PearlPieces.Contains(v.id))
        {
            s.InsertCallback(0f, () =>
            {
                fx?.SetAnimationTrigger("destroy");
                Match3ViewServices.PlaySound("sfx_ingame_obstacle_damage_pearl", true);
            });
        }
        // Basic colours take the cue for the step's place in the turn, other non-special kinds
        // their own trigger; special kinds leave this null, as their effects bring their own cues.
        string sound = null;
        if (_piecesConfig != null && _piecesConfig.BasicPieces.Contains(v.id)) sound = MatchCue(_sequenceCounter);
        else if (e != null && !e.special && fx != null && !string.IsNullOrEmpty(fx.destroySFXTrigger)) sound = fx.destroySFXTrigger;

        var t = v.Transform;
        if (fx != null && fx.animateOnDestroy)
        {
            Tween last;
            if (fx.punchDestroy)
            {
                last = t.PunchScale(punchScaleOnDestroy, punchDuration, punchVibrato, punchElastic).SetEase(easeTypePunch);
                // Effects hang on the tween's start, not on this call, since the record may be due
                // many ticks later.
                last.OnStarted(() =>
                {
                    PlayDestroyFx(d, v, true, 0);
                    if (sound != null) Match3ViewServices.PlaySound(sound, true);
                });
            }
            else
            {
                if (fx.shouldScale)
                {
                    var up = t.TweenScale(t.LocalScale * scale, scaleTime).SetEase(easeTypeDestroyScale);
                    if (fx.onDestroySprite != null)
                    {
                        // With a destroy sprite, the swap and the effects come at the start of the
                        // growth rather than at the shrink.
                        up.OnStarted(() =>
                        {
                            if (v.pieceRenderer != null) v.pieceRenderer.Sprite = fx.onDestroySprite;
                            PlayDestroyFx(d, v, true, 0);
                        });
                    }
                    s.Append(up);
                    s.AppendInterval(shrinkAfterScaleDelay);
                }
                // Copied now, so the shrink's handler goes by the same choice that decided whether
                // a growth was added.
                bool scaled = fx.shouldScale;
                last = t.TweenScale(0f, shrinkTime).SetEase(easeTypeShrink);
                last.OnStarted(() =>
                {
                    // Overlapping copies of the cue are allowed in the first step of a turn; in
                    // later steps it plays just when it is not already sounding.
                    if (sound != null) Match3ViewServices.PlaySound(sound, _sequenceCounter == 1);
                    if (!scaled) PlayDestroyFx(d, v, true, 0);
                });
            }
            s.Append(last);
            s.OnStarted(() => fx.DeactivatePiece());
        }
        else
        {
            // A piece that is not animated has no shrink: it shows its effects when its turn comes
            // and may become another kind, with replaceOnDestroy -1 meaning that nothing takes its
            // place.
            s.OnStarted(() =>
            {
                PlayDestroyFx(d, v, true, 0);
                if (d.piece.id != -1)
                {
                    var entry = Entry(d.piece.id);
                    if (entry != null && entry.replaceOnDestroy != -1)
                    {
                        if (sound != null) Match3ViewServices.PlaySound(sound, true);
                        ReplaceVisualPiece(d.piece.x, d.piece.y, entry.replaceOnDestroy, d.layer);
                    }
                }
            });
        }
        // Stops tweens still bound to the view, such as the endless wobble of a rainbow hit.
        s.OnCompleted(() => v.KillTweens());
        // Once the goals are met, a destroyed special piece pays out coins.
        if (_match3Controller != null && _match3Controller.IsAllGoalsCompleted && _piecesConfig != null && _piecesConfig.isSpecial(d.piece.id))
        {
            var from = Board.GetPiecePosition(d.piece.x, d.piece.y, 1);
            // This is a second start handler on s, after the one set in either branch above, so it
            // counts on handlers adding up instead of replacing each other.
            s.OnStarted(() => CoinFlight(from));
        }
        _destroySequence.Insert(StartTime(d), s);
    }

    // ---- collapse ----

    private void Collapse(DestroyedPiece d)
    {
        var board = Board;
        var v = board.GetVisualPiece(d.piece.x, d.piece.y, 1);
        if (v == null) return;
        // Swapped while the timeline is being built, because the move begins at time 0 anyway.
        if (v.pieceFx?.onDestroySprite != null && v.pieceRenderer != null) v.pieceRenderer.Sprite = v.pieceFx.onDestroySprite;
        var target = board.GetPiecePosition(d.collapseX, d.collapseY, 1);
        var move = v.Transform.TweenPosition(target, animationCollapseTime).SetEase(easeTypeCollapse);
        // Passes false, so a merging piece shows its own burst if it has one but not the shared
        // fragments.
        move.OnStarted(() => PlayDestroyFx(d, v, false, 0));
        // Inserted at 0 and not at StartTime, so the pieces merging into one special piece move
        // together; the fade below lasts just as long.
        _destroySequence.Insert(0f, move);
        if (v.pieceRenderer != null) _destroySequence.Insert(0f, v.pieceRenderer.TweenAlpha(0f, animationCollapseTime).SetEase(easeTypeCollapse));
    }

    // ---- flights to the goals panel ----

    /// <summary>
    /// Seconds a collect flight takes: the collect time scaled by its distance against the reference cell's.
    /// A target at the reference cell itself takes the plain collect time.
    /// </summary>
    public float FlightTime(Vector3 from, Vector3 target)
    {
        var reference = Board != null ? Board.GetPiecePosition(ReferenceCell.x, ReferenceCell.y, 1) : Vector3.Zero;
        // Put at the depth from which CollectFlight starts its pieces, so that both distances are
        // measured alike.
        reference.Z = -5f;
        float refDistance = Vector3.Distance(reference, target);
        // Avoids dividing by a distance near zero. Otherwise, with a reference distance of 10, a
        // piece 5 away takes 1.3 * 5 / 10 = 0.65 seconds.
        if (refDistance < 1e-4f) return collectTime;
        return collectTime * Vector3.Distance(from, target) / refDistance;
    }

    /// <summary>
    /// Without a goals panel, flights head for the origin.
    /// </summary>
    private static Vector3 GoalsPosition(int pieceId) => GoalsUIController.instance != null ? GoalsUIController.instance.GetGoalsUIPosition(pieceId) : Vector3.Zero;

    private void CollectFlight(DestroyedPiece d, VisualPieceBehaviour v)
    {
        var e = Entry(d.piece.id);
        if (v == null) return;
        var board = Board;
        var c = Tweens.Sequence();
        if (e == null || !e.vanish) c.OnStarted(() => Match3ViewServices.PlaySound("sfx_ingame_piece_match", true));
        // The panel slot comes from the record's matchableId, while the goal check that led here
        // used the piece's id.
        var target = GoalsPosition(d.matchableId);
        var from = board.GetPiecePosition(d.piece.x, d.piece.y, 1);
        from.Z = -5f;
        float pathTime = FlightTime(from, target);
        float t0 = animationDestroyDelay * Math.Max(d.delay, d.rainbowDelay);
        // Turns false for a bubble whose content is no goal: the shell flies alone and the piece
        // is destroyed where it stands.
        bool ownFlight = true;
        float a = 0f;
        if (e != null && e.isBubble)
        {
            if (e.matchableId == -1 || !IsAGoal(e.matchableId))
            {
                ownFlight = false;
                DefaultDestruction(d, v);
            }
            // The shell reuses the piece's flight time although its own target is the bubble goal.
            // It can be null, and the flight then goes on without it.
            var shell = BubbleShellFlight(v, pathTime);
            if (shell != null) c.Insert(0f, shell);
            a = collectBubbleDelay;
        }
        if (_piecesConfig != null && _piecesConfig.PearlPieces.Contains(d.piece.id))
        {
            v.pieceFx?.SetAnimationTrigger("destroy");
            Match3ViewServices.PlaySound("sfx_ingame_obstacle_damage_pearl", true);
            a += collectPearlDelay;
        }
        if (ownFlight)
        {
            var f = CollectSequence(v.SceneObject, pathTime, target, collectScaleUp, collectScaleDown);
            c.Insert(a, f);
            // Takes the view off the board at once while its object flies on; the completion
            // handler below destroys that object.
            board.RemoveVisualPiece(v, false);
            // Read before the callback below swaps the sprite, so that the original can be put
            // back after the glow.
            var remembered = v.pieceRenderer?.Sprite;
            SceneObject particles = null;
            var fx = v.pieceFx;
            _destroySequence.InsertCallback(t0, () =>
            {
                if (collectParticles != null) particles = Match3ViewServices.Instances.Instantiate(collectParticles, v.Transform);
                if (fx?.onDestroySprite != null && v.pieceRenderer != null) v.pieceRenderer.Sprite = fx.onDestroySprite;
                // Default matches get no burst here; just pieces destroyed by a special method
                // show their effects.
                if (d.destroyMethod != DestroyMethod.Default) PlayDestroyFx(d, v, true, 0);
            });
            f.OnCompleted(() =>
            {
                Match3ViewServices.PlaySound(fx?.collectSFXTrigger, true);
                if (particles != null) Match3ViewServices.Instances.Destroy(particles);
                v.KillTweens();
                Match3ViewServices.Instances.Destroy(v.SceneObject);
            });
            _destroySequence.InsertCallback(t0 + collectGlowTime, () =>
            {
                // A short flight can end before the glow does, so the view may be destroyed by
                // now.
                if (v.pieceRenderer != null && !v.IsDestroyed) v.pieceRenderer.Sprite = remembered;
            });
        }
        // Counted from the moment the step is built, not from take-off, so a waiter sees the
        // flight even while its start is still some ticks away.
        _activeAnimations++;
        c.OnCompleted(() => _activeAnimations--);
        // Started from a callback instead of being inserted, so the timeline does not last until
        // the piece lands.
        _destroySequence.InsertCallback(t0, () => c.Play());
    }

    /// <summary>Scale up, scale down and a straight move to the target at the front of the board.</summary>
    private Sequence CollectSequence(SceneObject o, float p, Vector3 target, float up, float down)
    {
        var t = o.Transform;
        var s0 = t.LocalScale;
        var seq = Tweens.Sequence();
        seq.Append(t.TweenScale(s0 * up, scaleTime).SetEase(easeTypeDestroyScale));
        // Both scales refer to the starting size. With p 1.3 the piece grows for 0.2 seconds and
        // shrinks for 1.1 while the move spans the whole 1.3; the clamp covers flights shorter
        // than the growth.
        seq.Append(t.TweenScale(s0 * down, Math.Max(0f, p - scaleTime)).SetEase(easeScaleDown));
        seq.Insert(0f, t.TweenPosition(new Vector3(target.X, target.Y, -5f), p).SetEase(Tweens.DefaultEase));
        return seq;
    }

    private Sequence BubbleShellFlight(VisualPieceBehaviour v, float p)
    {
        v.pieceFx?.SetAnimationTrigger("hide");
        // A null result tells CollectFlight to go on without a shell.
        if (fakeBubble == null) { QZDebug.LogError("DestroyState: bubble is null"); return null; }
        var bubble = Match3ViewServices.Instances.Instantiate(fakeBubble, v.Transform.Position, Quaternion.Identity);
        if (bubble == null) { QZDebug.LogError("DestroyState: bubble is null"); return null; }
        // Needs no config check: the caller gets here with a non-null entry, which implies a
        // config.
        var seq = CollectSequence(bubble, p, GoalsPosition(_piecesConfig.generalBubbleId), collectBubbleScaleUp, collectBubbleScaleDown);
        SceneObject particles = null;
        seq.OnStarted(() =>
        {
            if (collectParticles != null) particles = Match3ViewServices.Instances.Instantiate(collectParticles, bubble.Transform);
        });
        seq.OnCompleted(() =>
        {
            Match3ViewServices.PlaySound("sfx_ingame_objective_piece_collect", true);
            if (particles != null) Match3ViewServices.Instances.Destroy(particles);
            Match3ViewServices.Instances.Destroy(bubble);
        });
        return seq;
    }

    // ---- coins of the bonus rounds ----

    private void CoinFlight(Vector3 from)
    {
        var ui = GoalsUIController.instance;
        var target = ui != null ? ui.GetCoinUIPosition() : Vector3.Zero;
        int amount = _match3Controller?.BonusCoinAmountBySpecialPiece ?? 0;
        // Raised before the branch because Arrive lowers it on both paths, with or without a coin
        // to fly.
        _activeAnimations++;
        if (collectCoinFx == null)
        {
            Arrive(null);
            return;
        }
        var coin = Match3ViewServices.Instances.Instantiate(collectCoinFx, from, Quaternion.Identity);
        float dist = Vector3.Distance(from, target);
        var mid = (from + target) * 0.5f;
        mid.Y += rnd.Range(-dist * curveFactor, dist * curveFactor);
        var reference = Board.GetPiecePosition(ReferenceCell.x, ReferenceCell.y, 1);
        float refDist = Vector3.Distance(reference, target);
        // The same distance rule as FlightTime, but with the reference cell's own depth, because
        // coins do not start at the collect depth.
        float time = refDist < 1e-4f ? collectTime : collectTime * dist / refDist;
        coin.Transform.TweenPath(new[] { from, mid, target }, time, PathType.CatmullRom, 10).SetEase(Ease.OutQuad)
            .OnCompleted(() => Arrive(coin)).Play();

        void Arrive(SceneObject c)
        {
            GoalsUIController.instance?.IncreaseCoinCollectGoal(amount);
            // Without a panel the amount goes straight to the rules, so it is credited in either
            // case and never twice.
            if (GoalsUIController.instance == null && _match3Controller != null) _match3Controller.CoinsCounter += amount;
            _activeAnimations--;
            Match3ViewServices.PlaySound("sfx_ingame_bonus_collect_coin", true);
            if (c != null) Match3ViewServices.Instances.Destroy(c);
        }
    }

    // ---- treasures ----

    /// <summary>Ticks after which an uncovered treasure starts: the largest delay of the under-layer cells over it.</summary>
    public int TreasureDelayTicks(int treasureIndex)
    {
        // No board, no treasure list or an index out of range gives 0, an immediate start.
        var entries = Board?.stageConfig?.collectTreasures;
        if (entries == null || treasureIndex < 0 || treasureIndex >= entries.Count) return 0;
        int k = 0;
        // Cells not destroyed in this step are ignored: delays of 2 and 5 with a third cell
        // missing give 5, a wait of 0.5 seconds.
        foreach (var p in entries[treasureIndex].positions)
            if (_grassPiecesDelay.TryGetValue(new GridPosition((int)p.x, (int)p.y), out int delay) && delay > k) k = delay;
        return k;
    }

    private void TreasureAnimation(SceneObject g, int index)
    {
        // A missing treasure returns before the count is raised, so nothing waits for it.
        if (g == null) return;
        int k = TreasureDelayTicks(index);
        var t = g.Transform;
        var s0 = t.LocalScale;
        var r = g.GetComponentInChildren<SpriteRenderer>(true);
        // Without a renderer a plain delay of the same length stands in, so the completion that
        // lowers the count still comes.
        Tween fade = r != null ? r.TweenAlpha(0f, 0.5f) : Tweens.Delay(0.5f);
        fade.OnCompleted(() =>
        {
            _activeAnimations--;
            Match3ViewServices.Instances.Destroy(g);
        });
        float wait = animationDestroyDelay * k;
        var move = t.TweenLocalPosition(t.LocalPosition with { Z = -5f }, 0.5f).SetDelay(wait);
        var turn = t.TweenAngle(0f, 0.5f).SetDelay(wait);
        var punch = Tweens.Punch(() => new Vector3(0f, 0f, t.LocalAngle), v => t.LocalAngle = v.Z, treasurePunchScaleOnDestroy, treasurePunchDuration, treasurePunchVibrato, treasurePunchElastic).SetTarget(t);
        punch.OnCompleted(() => fade.Play());
        var grow = t.TweenScale(s0 * treasureFinalScale, 1.5f).SetEase(Ease.InOutBack).SetDelay(wait);
        grow.OnStarted(() => Match3ViewServices.PlaySound("sfx_ingame_objective_seahorse_collect", true));
        // Growth, punch and fade start one another through their completions, and just the growth
        // is part of seq. The treasure is gone after wait + 1.5 + 0.6 + 0.5 seconds, which makes
        // 3.1 for 5 ticks.
        grow.OnCompleted(() => punch.Play());
        var seq = Tweens.Sequence();
        seq.Insert(0f, move);
        seq.Insert(0f, grow);
        seq.Insert(0f, turn);
        _activeAnimations++;
        // Plays at once, apart from the step's timeline; the tweens' own delays hold it back until
        // the cells over it have gone.
        seq.Play();
    }
}
