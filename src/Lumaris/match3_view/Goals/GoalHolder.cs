/*
 * Builds one row per piece goal, then one for the treasure goal, from the rules' state at the
 * moment OnStart runs. It subscribes to nothing, so later progress does not reach the rows.
 */
using System.Numerics;
using Lumaris.Engine;

namespace Lumaris.Match3View;

/// <summary>The static goal list of the end-of-level popups.</summary>
public sealed class GoalHolder : Behaviour
{
    public Template layout;
    private readonly List<GoalHolderLayout> _rows = new List<GoalHolderLayout>();

    public IReadOnlyList<GoalHolderLayout> Rows => _rows;

    protected override void OnStart()
    {
        var rules = Match3ViewServices.Rules;
        if (rules == null || layout == null) return;
        foreach (var state in rules.PieceGoals)
        {
            var row = Match3ViewServices.Instances.InstantiateAs<GoalHolderLayout>(layout, Transform);
            // A goal whose row can't be made is skipped, so Rows may be shorter than the goal
            // list.
            if (row == null) continue;
            Sprite icon = null;
            if (rules.PieceConfig != null && rules.PieceConfig.knownPieces.TryGetValue(state.id, out var e))
            {
                // With no path or no such sprite the icon stays null, and UpdateLayout then leaves
                // the row's own picture in place.
                string path = GoalKinds.OfPiece(e).Icon;
                if (path != null && Sprites.Has(path)) icon = Sprites.Get(path);
            }
            row.UpdateLayout(state, icon);
            row.Transform.LocalScale = Vector3.One;
            _rows.Add(row);
        }
        var treasure = rules.TreasureGoal;
        if (treasure != null && treasure.goal > 0)
        {
            var row = Match3ViewServices.Instances.InstantiateAs<GoalHolderLayout>(layout, Transform);
            if (row != null)
            {
                // The picture is borrowed from the goals panel, and is null when no panel exists.
                row.UpdateLayout(treasure, GoalsUIController.instance?.treasureCollectSprite);
                row.Transform.LocalScale = Vector3.One;
                _rows.Add(row);
            }
        }
    }
}
