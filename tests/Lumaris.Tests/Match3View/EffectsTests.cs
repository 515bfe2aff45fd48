/*
 * Tests the effects of the destroy step and the behaviour of single piece views.
 * DestroyEffectsTests mostly calls the destroy state's effect methods directly on a prepared
 * fixture, then counts lightning controllers among the scene roots and cues in the sound log; its
 * last test runs a configured destroy step through the machine. PieceViewTests covers bolts, glow
 * timing, reused views and replaced pieces. Effects run on game time, so most checks step to just
 * before and just after the moment they expect.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Particles;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class DestroyEffectsTests
{
    /// <summary>
    /// Looks at the scene's root objects, so it finds controllers that have no parent. Roots
    /// already destroyed are skipped, and those without the component are filtered out as null.
    /// </summary>
    private static List<LightingFxController> Bolts() =>
        SceneObject.Roots.Where(r => !r.IsDestroyed).Select(r => r.GetComponent<LightingFxController>()).Where(c => c != null).ToList();

    /// <summary>
    /// Gives the destroy state its effect templates and an empty step, so a test can call
    /// PlayDestroyFx or PlayBombFx itself without the machine entering Destroy.
    /// </summary>
    private static BoardFixture Fixture()
    {
        var f = new BoardFixture();
        var d = f.Driver.Destroy;
        d.boltFx = Match3ViewTemplates.BoltFx;
        d.bombFx = Match3ViewTemplates.BombFx;
        d.SetupDestroy(new List<DestroyedPiece>(), new List<int>(), 1, null);
        return f;
    }

    [Fact]
    public void Two_line_pieces_together_show_one_cross_and_clear_their_bits_so_it_plays_once()
    {
        using var f = Fixture();
        // destroyMethod holds flags, and both the row and the column flag are set here.
        var d = new DestroyedPiece(f.PieceAt(4, 4), 1, -1, 0) { destroyMethod = DestroyMethod.Line | DestroyMethod.Collumn };
        f.Driver.Destroy.PlayDestroyFx(d, f.ViewAt(4, 4), true, 0);
        // The first call clears the flags it has handled, so this second call finds none left and
        // adds neither bolts nor cues.
        f.Driver.Destroy.PlayDestroyFx(d, f.ViewAt(4, 4), true, 0);
        f.Step(2);
        Assert.Equal(2, Bolts().Count); // one column pair and one row pair
        // Two controllers with two strikes each, one towards either side, make four cues.
        Assert.Equal(4, f.Sounds.Count(DestroyState.LightningCue));
        Assert.Equal((DestroyMethod)0, d.destroyMethod);
    }

    [Fact]
    public void An_area_with_a_column_strikes_three_columns_at_once_and_three_rows_two_and_a_half_seconds_later()
    {
        using var f = Fixture();
        // At the top edge: the row above the board is skipped.
        var d = new DestroyedPiece(f.PieceAt(10, 0), 1, -1, 0) { destroyMethod = DestroyMethod.Area | DestroyMethod.Line };
        f.Driver.Destroy.PlayDestroyFx(d, f.ViewAt(10, 0), true, 0);
        f.Step(2);
        // Around (10,0) the strikes would cover columns 9 to 11 and rows -1 to 1. Column 11 and
        // row -1 are off the board, which leaves two of each.
        Assert.Equal(2 + 2, Bolts().Count); // columns 9 and 10, rows 0 and 1
        Assert.Equal(1, f.Sounds.Count(DestroyState.LightningCue) - 2);
        // Together with the two frames above this is about 2.48 seconds, just short of the row
        // strikes; the next 0.1 seconds carries it past 2.5.
        f.StepSeconds(2.45f);
        int before = f.Sounds.Count(DestroyState.LightningCue);
        f.StepSeconds(0.1f);
        Assert.True(f.Sounds.Count(DestroyState.LightningCue) > before, "no row strike 25 ticks later");
    }

    /// <summary>
    /// The end positions are grid coordinates outside the board. On the low side it is -1, one step
    /// before the first cell; on the far side it is 12 or 10, two steps past the last column 10 or
    /// the last row 8.
    /// </summary>
    [Theory]
    [InlineData(DestroyMethod.Line, 4, 0, -1f, 12f)]
    [InlineData(DestroyMethod.Collumn, 10, 4, -1f, 10f)]
    public void Line_and_column_pieces_fire_to_the_cells_outside_the_board(DestroyMethod method, int x, int y, float end1, float end2)
    {
        using var f = Fixture();
        var d = new DestroyedPiece(f.PieceAt(x, y), 1, -1, 0) { destroyMethod = method };
        f.Driver.Destroy.PlayDestroyFx(d, f.ViewAt(x, y), true, 0);
        f.Step();
        var bolts = SceneObject.Roots.SelectMany(r => r.GetComponentsInChildren<LightningBolt>()).Where(b => b.IsRunning).ToList();
        Assert.NotEmpty(bolts);
        // Takes the coordinate along the strike, x for a row and y for a column. Several bolts
        // share an end, so duplicates are removed before the two ends are compared.
        var ends = bolts.Select(b => method == DestroyMethod.Line ? b.End.X : b.End.Y).Distinct().OrderBy(v => v).ToList();
        var expected = method == DestroyMethod.Line
            ? new[] { f.Cell(end1, y).X, f.Cell(end2, y).X }
            : new[] { f.Cell(x, end2).Y, f.Cell(x, end1).Y };
        // Both sides are sorted because rows count downwards: row 10 has a smaller y than row -1.
        Assert.Equal(expected.OrderBy(v => v), ends);
    }

    [Fact]
    public void Blasts_sound_once_alone_twice_overlapping_for_two_area_pieces_and_not_at_all_after_a_treasure()
    {
        using var f = Fixture();
        var destroy = f.Driver.Destroy;
        // This area piece has no trigger piece, so it is the case that gives the ordinary single
        // cue.
        destroy.PlayBombFx(Vector3.Zero, new DestroyedPiece(f.PieceAt(1, 1), 1, -1, 0) { destroyMethod = DestroyMethod.Area });
        var areaTrigger = new DestroyedPiece(f.PieceAt(2, 2), 1, -1, 0) { destroyMethod = DestroyMethod.Area };
        // An area piece set off by another area piece in a combo replaces the single cue with two
        // additive plays of the double cue.
        destroy.PlayBombFx(Vector3.Zero, new DestroyedPiece(f.PieceAt(3, 3), 1, -1, 0) { destroyMethod = DestroyMethod.Area, triggerPiece = areaTrigger, triggerType = DestroyTriggerType.Combo });
        var seahorse = new DestroyedPiece(f.PieceAt(4, 4), 1, -1, 0) { destroyMethod = DestroyMethod.Default };
        // The Seahorse trigger type silences the blast, so this call adds to neither count below.
        destroy.PlayBombFx(Vector3.Zero, new DestroyedPiece(f.PieceAt(5, 5), 1, -1, 0) { destroyMethod = DestroyMethod.Area, triggerPiece = seahorse, triggerType = DestroyTriggerType.Seahorse });
        var single = f.Sounds.Played.Where(p => p.cue == "sfx_ingame_special_pieces_explosive_jam_match").ToList();
        Assert.Single(single);
        Assert.False(single[0].additively);
        Assert.Equal(2, f.Sounds.Played.Count(p => p.cue == "sfx_ingame_special_pieces_combination_double_explosive_jam" && p.additively));
    }

    [Fact]
    public void A_piece_reached_by_a_rainbow_is_struck_at_once_with_delay_three_and_wobbles_from_its_punch()
    {
        using var f = Fixture();
        // Moves the machine from Start to CheckMatch, a state that can leave on the destroy
        // trigger.
        f.Driver.TriggerForceCheck();
        f.Step(2);
        f.View.ReplaceVisualPiece(5, 4, 30, 1);
        var rainbow = new DestroyedPiece(new Piece(5, 4, 30), 1, -1, 20) { destroyMethod = DestroyMethod.Rainbow };
        var reached = new DestroyedPiece(f.PieceAt(1, 1), 1, -1, 3) { rainbowDelay = 20, triggerPiece = rainbow };
        var v = f.ViewAt(1, 1);
        // The false argument means there is no swap to wait for, so the destroy step starts by
        // itself.
        f.Driver.ConfigureDestroy(new List<DestroyedPiece> { reached, rainbow }, new List<Piece>(), new List<int>(), false, 1);
        f.Step(2);
        Assert.Equal(1, f.Sounds.Count(DestroyState.RainbowLightningCue));
        f.StepSeconds(0.4f);
        // A scale other than one shows the wobble in progress while the piece is still waiting to
        // be destroyed.
        Assert.NotEqual(Vector3.One, v.Transform.LocalScale);
        f.StepSeconds(3f);
        // Accepts the ways a view can be gone: destroyed, switched off in a pool, or no longer
        // registered at its cell.
        Assert.True(v.IsDestroyed || !v.SceneObject.ActiveSelf || f.ViewAt(1, 1) != v);
    }
}

public class PieceViewTests
{
    [Fact]
    public void A_bolt_end_within_one_unit_is_not_fired_but_the_controller_still_goes_back_after_two_seconds()
    {
        using var f = new BoardFixture();
        var c = Match3ViewServices.Instances.InstantiateAs<LightingFxController>(Match3ViewTemplates.BoltFx);
        // The first end is 0.8 units from the origin and is skipped; the second is 5 units away
        // and is fired. BoltsFired therefore equals one batch of amount, not two.
        c.PlayBolt(Color.White, Vector3.Zero, new Vector3(0.8f, 0f, 0f), new Vector3(5f, 0f, 0f), 0f);
        Assert.Equal(c.amount, c.BoltsFired);
        f.StepSeconds(1.9f);
        Assert.False(c.SceneObject.IsDestroyed);
        // 2.1 seconds in total, past the two-second return. Going back may mean being destroyed or
        // being switched off for reuse, and both are accepted.
        f.StepSeconds(0.2f);
        Assert.True(c.SceneObject.IsDestroyed || !c.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The time is distance divided by the board width of 11, so 5.5 / 11 gives 0.5 seconds.
    /// </summary>
    [Theory]
    [InlineData(11f, 1f)]
    [InlineData(5.5f, 0.5f)]
    public void A_travelling_glow_crosses_the_board_width_in_one_second(float distance, float seconds)
    {
        using var f = new BoardFixture();
        Assert.Equal(seconds, LightingFxController.FlowDuration(Vector3.Zero, new Vector3(distance, 0f, 0f)), 4);
    }

    [Fact]
    public void A_view_taken_again_shows_its_default_sprite_in_white()
    {
        using var f = new BoardFixture();
        var v = f.ViewAt(2, 3);
        var sprite = v.pieceRenderer.Sprite;
        // Another sprite and a faded colour stand for what an earlier use may leave behind on the
        // view.
        v.pieceRenderer.Sprite = Match3ViewTemplates.SpriteOf(Match3ViewTemplates.GridTile) ?? Sprites.White;
        v.pieceRenderer.Color = new Color(1f, 1f, 1f, 0.2f);
        // Switching the object off and on imitates a trip through the pool; becoming active again
        // is what restores the sprite and colour.
        v.SceneObject.SetActive(false);
        v.SceneObject.SetActive(true);
        Assert.Same(sprite, v.pieceRenderer.Sprite);
        Assert.Equal(Color.White, v.pieceRenderer.Color);
    }

    [Fact]
    public void A_replaced_view_keeps_its_object_and_hooks_takes_the_new_picture_and_plays_the_kind_cue()
    {
        using var f = new BoardFixture();
        var v = f.ViewAt(3, 3);
        Assert.True(f.View.ReplaceVisualPiece(3, 3, 12, 1));
        Assert.Same(v, f.ViewAt(3, 3));
        Assert.Equal(12, v.id);
        Assert.EndsWith("red_area", v.pieceRenderer.Sprite.Name);
        Assert.Equal(1, f.Sounds.Count("sfx_ingame_special_pieces_explosive_jam_create"));
        // Cell (3,3) has nothing on layer 0 to replace, so the call returns false.
        Assert.False(f.View.ReplaceVisualPiece(3, 3, 12, 0));
        // The flick still reaches the rules, so the input hooks attached when the view was built
        // survived the replacement.
        v.RaiseFlick(new Vector2(10f, 0f));
        Assert.Single(f.Rules.PlayerSwaps);
    }
}
