/*
 * Turns a level's goals into one booster suggestion in two stages. The parameterless ChooseHint
 * gathers the piece catalogue, the collect goals and the treasure goal, then hands them to the
 * overload, which reduces them to a single PrimaryGoal. SelectBetterHint reads that field, takes
 * the preference order for the goal in the new or legacy layout, and walks it against the stocks.
 * PrimaryGoal is the state shared between the stages, so it must be set before SelectBetterHint is
 * called directly.
 */
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>Picks the pre-game booster to suggest after repeated losses, from the stage's goals and the player's stocks.</summary>
public sealed class BoosterHint
{
    /// <summary>
    /// The numeric values are the ranking: ChooseHint compares them with &gt; and the lowest value
    /// wins. NULL must stay the highest, so that any recognised goal can replace it.
    /// </summary>
    public enum PossibleGoals { FRUITS = 0, TREASURE = 1, COCONUT = 2, DRINK = 3, BUBBLE = 4, PEARL = 5, TWIG = 6, NULL = 7 }

    /// <summary>
    /// Unlike the goals, these values carry no ranking; NULL sits in the middle, so test for it by
    /// equality and not by range.
    /// </summary>
    public enum BoosterPossible
    {
        MOREMOVES = 0, LINEAREABOOSTER = 1, RAINBOW = 2, NULL = 3, DOUBLEAREABOOSTER = 4, DOUBLELINEBOOSTER = 5, RAINBOWAREABOOSTER = 6,
    }

    public PossibleGoals PrimaryGoal = PossibleGoals.NULL;

    /// <summary>Stocks of the pre-game boosters; the profile by default.</summary>
    public Func<BoosterInfo.PreGameBoosters, int> Stock = PlayerStatus.GetPreGameBoosterAmount;

    /// <summary>The booster layout switch; the booster record by default.</summary>
    public Func<bool> NewBoosters = () => RemoteFlags.ToBool(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig()?.enableNewBoosters);

    /// <summary>The suggestion for the running level.</summary>
    public BoosterPossible ChooseHint()
    {
        PieceConfig pieces = null;
        try
        {
            pieces = Match3Assets.LoadPieceConfig();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A failed load is not fatal: pieces stays null, the goal scan is skipped and the
            // suggestion falls back to the TREASURE order.
            QZDebug.LogError("BoosterHint: " + e.Message);
        }

        GoalsManager goals = GoalsManager.instance;
        IEnumerable<int> ids = goals?.GetPieceCollectGoalsDictionary().Keys ?? Enumerable.Empty<int>();
        int treasureGoal = goals?.GetTreasureCollectGoalStatus().goal ?? 0;
        return ChooseHint(pieces, ids, treasureGoal);
    }

    /// <summary>The suggestion for goals of the given piece ids (in their order) and a treasure goal.</summary>
    public BoosterPossible ChooseHint(PieceConfig pieces, IEnumerable<int> goalPieceIds, int treasureGoal)
    {
        // The loop only ever lowers the value, so without this reset a stronger goal from an
        // earlier call would survive into this one.
        PrimaryGoal = PossibleGoals.NULL;
        if (pieces != null)
        {
            var basic = new HashSet<int>(pieces.BasicPieces);
            int coconut = Lookup(() => pieces.CoconutId);
            int drink = Lookup(() => pieces.JuiceId);
            int pearl = Lookup(() => pieces.PearlId);
            int twig = Lookup(() => pieces.twig1Id);
            foreach (int id in goalPieceIds)
            {
                // Each branch fires only if it improves the rank, so the order of the ids does not
                // matter. With a pearl goal and then a drink goal, PrimaryGoal goes 7, 5, 3; the
                // reverse order goes 7, 3 and stays there.
                if (basic.Contains(id) && PrimaryGoal > PossibleGoals.FRUITS) PrimaryGoal = PossibleGoals.FRUITS;
                else if (id == coconut && PrimaryGoal > PossibleGoals.COCONUT) PrimaryGoal = PossibleGoals.COCONUT;
                else if (id == drink && PrimaryGoal > PossibleGoals.DRINK) PrimaryGoal = PossibleGoals.DRINK;
                else if (pieces.TryGetEntry(id, out var entry) && entry.isBubble && PrimaryGoal > PossibleGoals.BUBBLE) PrimaryGoal = PossibleGoals.BUBBLE;
                else if (id == pearl && PrimaryGoal > PossibleGoals.PEARL) PrimaryGoal = PossibleGoals.PEARL;
                else if (id == twig && PrimaryGoal == PossibleGoals.NULL) PrimaryGoal = PossibleGoals.TWIG;
            }
        }

        // Treasure outranks everything but FRUITS, and is also the fallback when no goal was
        // recognised, even with treasureGoal at 0. COCONUT (2) with a treasure goal of 1 becomes
        // TREASURE; FRUITS (0) stays.
        if (PrimaryGoal == PossibleGoals.NULL || (PrimaryGoal > PossibleGoals.TREASURE && treasureGoal > 0))
        {
            PrimaryGoal = PossibleGoals.TREASURE;
        }

        return SelectBetterHint();
    }

    /// <summary>
    /// Takes a delegate so that the property is read inside the try; exceptions of other types
    /// still reach the caller.
    /// </summary>
    private static int Lookup(Func<int> id)
    {
        try
        {
            return id();
        }
        catch (InvalidOperationException)
        {
            // The catalogue has no such piece: no goal can name it.
            return int.MinValue;
        }
    }

    /// <summary>The booster for <see cref="PrimaryGoal"/>: the first stocked one of the goal's order, else its first.</summary>
    public BoosterPossible SelectBetterHint()
    {
        // ChooseHint never leaves NULL here, so this answers only direct calls made before a goal
        // is set.
        if (PrimaryGoal == PossibleGoals.NULL) return BoosterPossible.NULL;
        (BoosterPossible offer, BoosterInfo.PreGameBoosters booster)[] order = NewBoosters() ? NewOrder(PrimaryGoal) : LegacyOrder(PrimaryGoal);
        // Order decides, not quantity: for DRINK in the new layout with 0 DOUBLE_LINE, 1
        // RAINBOW_AREA and 9 DOUBLE_AREA, the result is RAINBOWAREABOOSTER.
        foreach (var (offer, booster) in order)
        {
            if (Stock(booster) > 0) return offer;
        }

        return order[0].offer;
    }

    /// <summary>
    /// Each pair ties the offer that is returned to the booster whose stock is checked; a
    /// mismatched pair would suggest one booster on the strength of another's stock.
    /// </summary>
    private static readonly (BoosterPossible, BoosterInfo.PreGameBoosters) RainbowArea = (BoosterPossible.RAINBOWAREABOOSTER, BoosterInfo.PreGameBoosters.RAINBOW_AREA);
    private static readonly (BoosterPossible, BoosterInfo.PreGameBoosters) DoubleArea = (BoosterPossible.DOUBLEAREABOOSTER, BoosterInfo.PreGameBoosters.DOUBLE_AREA);
    private static readonly (BoosterPossible, BoosterInfo.PreGameBoosters) DoubleLine = (BoosterPossible.DOUBLELINEBOOSTER, BoosterInfo.PreGameBoosters.DOUBLE_LINE);
    private static readonly (BoosterPossible, BoosterInfo.PreGameBoosters) Rainbow = (BoosterPossible.RAINBOW, BoosterInfo.PreGameBoosters.RAINBOW);
    private static readonly (BoosterPossible, BoosterInfo.PreGameBoosters) LineArea = (BoosterPossible.LINEAREABOOSTER, BoosterInfo.PreGameBoosters.LINE_AREA);
    private static readonly (BoosterPossible, BoosterInfo.PreGameBoosters) MoreMoves = (BoosterPossible.MOREMOVES, BoosterInfo.PreGameBoosters.MORE_MOVES);

    private static (BoosterPossible, BoosterInfo.PreGameBoosters)[] NewOrder(PossibleGoals goal) => goal switch
    {
        PossibleGoals.DRINK or PossibleGoals.BUBBLE => new[] { DoubleLine, RainbowArea, DoubleArea },
        _ => new[] { RainbowArea, DoubleArea, DoubleLine },
    };

    /// <summary>
    /// TREASURE, BUBBLE, PEARL and TWIG share the last arm. Every arm needs at least one entry,
    /// because SelectBetterHint falls back to the first.
    /// </summary>
    private static (BoosterPossible, BoosterInfo.PreGameBoosters)[] LegacyOrder(PossibleGoals goal) => goal switch
    {
        PossibleGoals.FRUITS or PossibleGoals.COCONUT => new[] { Rainbow, LineArea, MoreMoves },
        PossibleGoals.DRINK => new[] { LineArea, MoreMoves, Rainbow },
        _ => new[] { LineArea, Rainbow, MoreMoves },
    };
}
