/*
 * Picks and plays the visuals and sounds of a destroyed piece from its destroy-method bits.
 * PlayDestroyFx is the entry that the tweens of DestroyState call as they start; it hands over to
 * the cross, bomb or bolt methods. Delays are in board ticks, turned into seconds by
 * animationDestroyDelay, and the cues run on real-time timers beside the tween timeline.
 * RainbowDestroyAnimation instead runs while the timeline is being built: it adds a bolt and a
 * punch, then passes the piece to CollectFlight or DefaultDestruction. Effect templates may be
 * null, in which case the visual is left out.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Tweening;
using Lumaris.Framework;
using Lumaris.Match3;

namespace Lumaris.Match3View;

// The effects a destroyed piece shows by how it was destroyed: fragments, the lightning of lines and columns,
// the crosses of combinations, blasts, the rainbow's strike and transformations on the spot.
public sealed partial class DestroyState
{
    public const string LightningCue = "sfx_ingame_special_pieces_stripped_fruit_match";
    public const string RainbowLightningCue = "sfx_ingame_special_pieces_rainbow_lightning";

    /// <summary>
    /// Takes coordinates outside the grid too: the bolts use columns -1 and 12 and rows -1 and 10
    /// as ends beyond the board's edge.
    /// </summary>
    private Vector3 Cell(float x, float y) => Board.GetPiecePosition(x, y, 1);

    /// <summary>Runs after a delay in real seconds (at the end of the frame when not positive).</summary>
    private static void AfterRealSeconds(float seconds, Action action) => QZTimer.RunWithDelay(Math.Max(0f, seconds), action, 1);

    /// <summary>
    /// Changes the record it is given: the bits of a combination are removed once its cross has
    /// played, so the single-bolt checks further down do not play it a second time. Calling this
    /// twice for one record can therefore give different effects.
    /// </summary>
    public void PlayDestroyFx(DestroyedPiece destroyed, VisualPieceBehaviour visualPiece, bool playDefaultFx, int delay)
    {
        if (destroyed == null || visualPiece == null) return;
        var fx = visualPiece.pieceFx;
        var p = Cell(destroyed.piece.x, destroyed.piece.y);
        // The piece's own burst wins over the shared one; playDefaultFx false, as Collapse passes
        // it, suppresses just the shared one.
        if (fx?.fxOnDestroy != null) Burst(visualPiece, fx.fxOnDestroy);
        else if (playDefaultFx && destroyFx != null) Burst(visualPiece, destroyFx);

        var colour = fx?.pieceMainColor ?? Color.White;
        if (destroyed.CheckDestroyMethodBits(DestroyMethod.Line | DestroyMethod.Collumn))
        {
            // Radius 0 gives one column and one row, both at once.
            PlayAreaCrossFx(visualPiece, 0, 0f, 0);
            destroyed.RemoveDestroyMethodBits(DestroyMethod.Line | DestroyMethod.Collumn);
        }
        if (destroyed.CheckDestroyMethodBits(DestroyMethod.Area | DestroyMethod.Line))
        {
            // Radius 1 gives up to three columns and three rows, with the rows following after
            // DELAY_BETWEEN_COMBO_FX ticks.
            PlayAreaCrossFx(visualPiece, 0, Match3Constants.DELAY_BETWEEN_COMBO_FX, 1);
            destroyed.RemoveDestroyMethodBits(DestroyMethod.Area | DestroyMethod.Line);
        }
        // Read after the removals above, so it holds just the bits that no cross has used.
        var m = destroyed.destroyMethod;
        // A blast ends the method, so an Area bit that is still set keeps any line or column bolt
        // from playing.
        if ((m & DestroyMethod.Area) != 0)
        {
            PlayBombFx(visualPiece.Transform.Position, destroyed);
            return;
        }
        int row = destroyed.piece.y, column = destroyed.piece.x;
        // If both bits were still set, the row would win over the column.
        if ((m & DestroyMethod.Line) != 0) PlayBoltFx(colour, p, Cell(-1, row), Cell(12, row), delay);
        else if ((m & DestroyMethod.Collumn) != 0) PlayBoltFx(colour, p, Cell(column, -1), Cell(column, 10), delay);
    }

    private void Burst(VisualPieceBehaviour v, Template template) => PlayDefaultDestroyFx(v, template);

    /// <summary>One fragment burst in front of the piece, textured with its fragments or tinted with its colour.</summary>
    public void PlayDefaultDestroyFx(VisualPieceBehaviour visualPiece, Template fx)
    {
        var burst = Match3ViewServices.Instances.InstantiateAs<VisualFxController>(fx);
        if (burst == null) return;
        burst.Transform.Position = visualPiece.Transform.Position + new Vector3(0f, 0f, -2f);
        var look = visualPiece.pieceFx;
        // A fragment texture takes precedence over the tint; with no pieceFx the burst keeps the
        // template's own look.
        if (look?.pieceFragmentTexture != null) burst.SetParticleTexture(look.pieceFragmentTexture);
        else if (look != null) burst.SetParticleColor(look.pieceMainColor);
        burst.PlayParticle();
    }

    /// <summary>Lightning over whole columns, then rows, around a cell; rows start <paramref name="delayBetweenFx"/> ticks later.</summary>
    public void PlayAreaCrossFx(VisualPieceBehaviour visualPiece, int delay, float delayBetweenFx, int radius)
    {
        var colour = visualPiece.pieceFx?.pieceMainColor ?? Color.White;
        int vx = visualPiece.x, vy = visualPiece.y;
        AfterRealSeconds(animationDestroyDelay * delay, () => Match3ViewServices.PlaySound(LightningCue, true));
        for (int i = vx - radius; i <= vx + radius; i++)
        {
            // Cells off the 11 by 9 grid are skipped, so a cross at a border is narrower: with vx
            // 0 and radius 1, column -1 is dropped while 0 and 1 get bolts.
            if (i < 0 || i > 10 || vy < 0 || vy > 8) continue;
            PlayBoltFx(colour, Cell(i, vy), Cell(i, -1), Cell(i, 10), delay);
        }
        AfterRealSeconds(animationDestroyDelay * delayBetweenFx, () => Match3ViewServices.PlaySound(LightningCue, true));
        for (int j = vy - radius; j <= vy + radius; j++)
        {
            if (j < 0 || j > 8 || vx < 0 || vx > 10) continue;
            PlayBoltFx(colour, Cell(vx, j), Cell(-1, j), Cell(12, j), delay + delayBetweenFx);
        }
    }

    /// <summary>The blast and its cue: a plain blast only when its cue is not sounding, two overlapping for two area pieces.</summary>
    public void PlayBombFx(Vector3 position, DestroyedPiece destroyed)
    {
        if (bombFx != null)
        {
            var blast = Match3ViewServices.Instances.Instantiate(bombFx);
            blast.Transform.Position = position;
        }
        const string single = "sfx_ingame_special_pieces_explosive_jam_match";
        const string doubleCue = "sfx_ingame_special_pieces_combination_double_explosive_jam";
        // A default trigger plays the single cue. Otherwise the double cue needs a trigger piece
        // whose method is exactly Area, without other bits; remaining cases stay silent.
        if (destroyed.triggerType == DestroyTriggerType.Default) Match3ViewServices.PlaySound(single, false);
        else if (destroyed.triggerPiece != null && destroyed.triggerPiece.destroyMethod == DestroyMethod.Area)
        {
            Match3ViewServices.PlaySound(doubleCue, true);
            Match3ViewServices.PlaySound(doubleCue, true);
        }
    }

    public void PlayBoltFx(Color color, Vector3 centerPos, Vector3 endPos1, Vector3 endPos2, float delay)
    {
        var bolt = boltFx != null ? Match3ViewServices.Instances.InstantiateAs<LightingFxController>(boltFx) : null;
        // The cue is scheduled even without a bolt template. A delay of 3 ticks at 0.1 seconds
        // sounds after 0.3 seconds.
        AfterRealSeconds(animationDestroyDelay * delay, () => Match3ViewServices.PlaySound(LightningCue, true));
        bolt?.PlayBolt(color, centerPos, endPos1, endPos2, animationDestroyDelay * delay);
    }

    public void PlaySingleBoltFx(Color color, Vector3 centerPos, Vector3 endPos, float delay)
    {
        var bolt = boltFx != null ? Match3ViewServices.Instances.InstantiateAs<LightingFxController>(boltFx) : null;
        AfterRealSeconds(animationDestroyDelay * delay, () => Match3ViewServices.PlaySound(RainbowLightningCue, true));
        // Clamped because the rainbow passes its delay minus a lead, which can fall below zero for
        // early pieces.
        bolt?.PlaySingleBolt(color, centerPos, endPos, Math.Max(0f, animationDestroyDelay * delay));
    }

    /// <summary>
    /// The rainbow itself is excluded, so it is not struck by its own bolt, and a rainbowDelay of
    /// zero counts as an ordinary destruction.
    /// </summary>
    public bool WasDestroyedByRainbow(DestroyedPiece d) =>
        d?.triggerPiece?.piece != null && _piecesConfig != null
        && d.triggerPiece.piece.id == _piecesConfig.RainbowId && d.piece.id != _piecesConfig.RainbowId && d.rainbowDelay > 0;

    /// <summary>A piece reached by a rainbow: struck by a bolt 4 ticks before its punch, wobbling from then, destroyed at its own time.</summary>
    public void RainbowDestroyAnimation(DestroyedPiece d)
    {
        var board = Board;
        var trigger = d.triggerPiece;
        // May be null when the rainbow's view has gone already, hence the null checks when it is
        // activated below.
        var r = board.GetVisualPiece(trigger.piece.x, trigger.piece.y, 1);
        var v = board.GetVisualPiece(d.piece.x, d.piece.y, d.layer);
        if (v == null) return;
        var c = Cell(d.piece.x, d.piece.y);
        var rp = Cell(trigger.piece.x, trigger.piece.y);
        var punch = v.Transform.PunchScale(new Vector3(0.4f, 0.4f, 0f), 0.5f, 5, 1f);
        PlaySingleBoltFx(v.pieceFx?.pieceMainColor ?? Color.White, c, rp, d.delay - Match3Constants.DELAY_BETWEEN_RAINBOW_BOLTS);
        // Punch and destruction have separate times: with delay 5 and rainbowDelay 12 the punch
        // starts at 0.5 seconds, while the destruction starts from the larger value, at 1.2
        // seconds.
        _destroySequence.Insert(animationDestroyDelay * d.delay, punch);
        // Lights up the rainbow 10 ticks ahead of the punch: delay 12 gives 0.2 seconds, and 10 or
        // less gives the end of the frame.
        AfterRealSeconds(animationDestroyDelay * (d.delay - 10), () => r?.pieceFx?.ActivatePiece());
        punch.OnStarted(() =>
        {
            // The view can still show the old kind when the record already carries a new id, so it
            // is transformed before it wobbles.
            if (v.id != d.piece.id) ReplaceVisualPiece(d.piece.x, d.piece.y, d.piece.id, d.layer);
            // Loops without end; it is bound to the view's transform so that the KillTweens call
            // at the end of the destruction can stop it.
            var wobble = Tweens.To(() => v.Transform.LocalScale, s => v.Transform.LocalScale = s, v.Transform.LocalScale + new Vector3(0.15f, 0.15f, 0f), 0.2f)
                .SetTarget(v.Transform).SetLoops(-1, LoopType.Yoyo);
            wobble.Play();
        });
        if (IsAGoal(d.piece.id) && v.pieceFx != null && v.pieceFx.collectable) CollectFlight(d, v);
        else DefaultDestruction(d, v);
    }

    /// <summary>Turns a view into another kind on the spot with the transformation effect and the kind's creation cue.</summary>
    public void ReplaceVisualPiece(int x, int y, int newPieceId, int layer)
    {
        // If the board refuses the replacement, neither effect nor cue plays.
        if (!Board.ReplaceVisualPiece(x, y, newPieceId, layer)) return;
        PlayTransformPieceFx(Cell(x, y));
        var cue = VisualBoard.CreateCue(Entry(newPieceId));
        if (cue != null) Match3ViewServices.PlaySound(cue, true);
    }

    public void PlayTransformPieceFx(Vector3 position)
    {
        if (transformPieceFx == null) return;
        var o = Match3ViewServices.Instances.Instantiate(transformPieceFx);
        o.Transform.Position = position;
    }
}
