/*
 * Checks how board objects are pooled and how templates live across engine resets. The first test
 * starts a whole level through the game's own startup instead of BoardFixture, waits for Idle, and
 * sends one piece view to its pool and back. The second creates the engine twice and compares the
 * templates handed out before and after. Both work on static services, which Dispose clears after
 * each test.
 */
using System.Numerics;
using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using LogLevel = Lumaris.Engine.LogLevel;
using Xunit;

namespace Lumaris.Tests.Match3View;

public class BoardPoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so this
    /// cleanup also runs when an assertion has failed.
    /// </summary>
    public void Dispose()
    {
        Match3Level.ClearCurrent();
        Match3ViewServices.Reset();
        Match3Services.Default = null;
        EngineConsole.Echo = true;
    }

    [Fact]
    public void A_level_start_prewarms_configured_pools_and_a_destroyed_piece_view_comes_back_from_its_pool()
    {
        var engine = HeadlessEngine.Create();
        EngineConsole.Echo = false;
        Match3Assets.ClearCache();
        // Registration and service installation come before the level entry is created, because
        // the level start uses the services they set up.
        new LumarisGameStartup().Register();
        GameMatch3Services.Install();
        var entry = new SceneObject("Match3").AddComponent<Match3LevelEntry>();
        engine.Step();
        Assert.True(entry.Level.Controller.IsLoaded, string.Join("\n", EngineConsole.Recent.Select(r => r.Message)));
        Assert.True(engine.StepUntil(() => entry.Level.Driver.IsStateMachineInState(Match3AnimationState.Idle), 3000));

        Assert.False(EngineConsole.Contains(LogLevel.Error, "Can not prewarm"),
            string.Join("\n", EngineConsole.Recent.Where(r => r.Level >= LogLevel.Warning).Select(r => r.Message)));
        var pools = Assert.IsType<QZInstanceManager>(Match3ViewServices.Instances);
        // A missing pool makes the left side null, and a comparison with null is false, so this
        // fails both for an absent pool and for one with too few objects.
        Assert.True(pools.GetPool(Match3ViewTemplates.DestroyFx)?.Count() >= 30);
        Assert.True(pools.GetPool(Match3ViewTemplates.BombFx)?.Count() >= 20);

        // Any ordinary piece on the board: its view goes back to the pool and the next view of that kind is the same object.
        var view = entry.Level.View;
        var board = entry.Level.Controller.Board;
        VisualPieceBehaviour piece = null;
        // Both loop conditions test piece, so the first match ends the outer loop as well.
        for (int x = 0; x < 11 && piece == null; x++)
            for (int y = 0; y < 9 && piece == null; y++)
            {
                var v = view.GetVisualPiece(x, y, Match3Constants.MATCHABLE_LAYER);
                if (v != null && v.id >= 2 && v.id <= 7) piece = v;
            }
        Assert.NotNull(piece);
        var kind = Match3Assets.LoadPieceConfig().knownPieces[piece.id];
        var pool = pools.GetPool(Match3ViewTemplates.ForPiece(kind));
        Assert.NotNull(pool);
        // The count just before removal is the baseline: it must be one higher once the view is
        // returned and back to this value once a view is taken again.
        int stored = pool.Count();
        var pooledObject = piece.SceneObject;
        // Copied now because the view is about to go back to the pool, and the later request must
        // name the same cell and id.
        int x0 = piece.x, y0 = piece.y, id = piece.id;

        view.RemoveVisualPiece(piece, true);
        // One frame passes before the object is checked, so removal work left for the frame is
        // finished.
        engine.Step();
        Assert.False(pooledObject.IsDestroyed);
        Assert.False(pooledObject.ActiveSelf);
        Assert.Equal(stored + 1, pool.Count());

        var again = view.InstantiatePiece(x0, y0, id, Match3Constants.MATCHABLE_LAYER);
        // If other objects were already waiting, this holds when the pool hands out the one stored
        // last.
        Assert.Same(pooledObject, again.SceneObject);
        Assert.True(again.SceneObject.ActiveSelf);
        Assert.Equal(stored, pool.Count());
        Assert.True(Vector3.Distance(again.Transform.Position, view.GetPiecePosition(x0, y0, Match3Constants.MATCHABLE_LAYER)) < 1e-3f);
    }

    [Fact]
    public void An_engine_reset_leaves_no_stale_board_template_behind()
    {
        HeadlessEngine.Create();
        var before = Match3ViewTemplates.DestroyFx;
        var red = Match3ViewTemplates.ForPiece(Match3Assets.LoadPieceConfig().knownPieces[2]);
        // The template is registered under its name, so a lookup by name must give the very same
        // object, not an equal copy.
        Assert.Same(before, Templates.Get(before.Name));

        // Creating the engine again resets it. References taken above are now stale, and the
        // template properties must build new objects instead of returning them.
        HeadlessEngine.Create();
        var after = Match3ViewTemplates.DestroyFx;
        Assert.NotSame(before, after);
        Assert.Same(after, Templates.Get(after.Name));
        var redAfter = Match3ViewTemplates.ForPiece(Match3Assets.LoadPieceConfig().knownPieces[2]);
        Assert.NotSame(red, redAfter);
        Assert.NotNull(Match3ViewTemplates.LookOf(redAfter));
        // The look is kept per template object, so the entry for the old one must have gone with
        // the reset.
        Assert.Null(Match3ViewTemplates.LookOf(red));
    }
}
