/*
 * Covers three things: which booster a level's hint offers, how a tutorial type maps to its names,
 * button and next page, and that a shown booster tutorial is remembered. The hint works in two
 * stages. ChooseHint turns goal ids and a treasure count into PrimaryGoal, and SelectBetterHint
 * turns PrimaryGoal and the stock into a booster. The tests drive each stage alone, so a failure
 * points to one of them. The tutorial names are plain static lookups, while the record test goes
 * through the library database.
 */
using Lumaris.Framework;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

public class BoosterHintTests : FlowFixture
{
    /// <summary>
    /// Piece ids passed as level goals. They must agree with the configuration that LoadPieceConfig
    /// returns, because ChooseHint is given both and the expected kinds rest on that match.
    /// </summary>
    private const int RED = 2, COCONUT = 38, TWIG = 46, PEARL = 48, DRINK = 39, BUBBLE_RED = 51;

    /// <summary>
    /// Builds a hint whose layout and stock come from delegates instead of player data. A booster
    /// missing from the list counts as 0, since FirstOrDefault on an empty int sequence gives 0; if
    /// one is listed twice, the first entry wins.
    /// </summary>
    private static BoosterHint Hint(bool newLayout, params (BoosterInfo.PreGameBoosters booster, int stock)[] stocks) => new()
    {
        NewBoosters = () => newLayout,
        Stock = b => stocks.Where(s => s.booster == b).Select(s => s.stock).FirstOrDefault(),
    };

    /// <summary>
    /// The order of the goal list does not decide: PEARL before COCONUT still gives COCONUT, and
    /// TWIG before BUBBLE_RED gives BUBBLE. Treasures outrank DRINK when the count is 3 but not
    /// when it is 0. TREASURE is also the fallback, reached with zero treasures by an empty list
    /// and by id 31.
    /// </summary>
    [Theory]
    [InlineData(new[] { RED }, 3, BoosterHint.PossibleGoals.FRUITS)]
    [InlineData(new[] { DRINK }, 3, BoosterHint.PossibleGoals.TREASURE)]
    [InlineData(new[] { DRINK }, 0, BoosterHint.PossibleGoals.DRINK)]
    [InlineData(new[] { TWIG, BUBBLE_RED }, 0, BoosterHint.PossibleGoals.BUBBLE)]
    [InlineData(new[] { PEARL, COCONUT }, 0, BoosterHint.PossibleGoals.COCONUT)]
    [InlineData(new[] { TWIG }, 0, BoosterHint.PossibleGoals.TWIG)]
    [InlineData(new int[0], 0, BoosterHint.PossibleGoals.TREASURE)]
    [InlineData(new[] { 31 }, 0, BoosterHint.PossibleGoals.TREASURE)]
    public void PrimaryGoalIsTheLowestKindWithFruitBeforeTreasureBeforeTheRest(int[] goals, int treasures, BoosterHint.PossibleGoals expected)
    {
        BoosterHint hint = Hint(false);
        hint.ChooseHint(Match3Assets.LoadPieceConfig(), goals, treasures);
        Assert.Equal(expected, hint.PrimaryGoal);
    }

    /// <summary>
    /// The three numbers are the stocks of MORE_MOVES, LINE_AREA and RAINBOW. FRUITS takes
    /// LINE_AREA (4) although MORE_MOVES has 2, and TWIG takes RAINBOW although MORE_MOVES has 1 as
    /// well. With nothing in stock a goal still gets a booster, RAINBOW for FRUITS and LINE_AREA
    /// for TREASURE. The NULL goal gives no offer even with 9 of each.
    /// </summary>
    [Theory]
    // legacy layout: DRINK with MORE_MOVES 2, LINE_AREA 0, RAINBOW 5 gives MOREMOVES
    [InlineData(false, BoosterHint.PossibleGoals.DRINK, 2, 0, 5, BoosterHint.BoosterPossible.MOREMOVES)]
    [InlineData(false, BoosterHint.PossibleGoals.FRUITS, 2, 4, 0, BoosterHint.BoosterPossible.LINEAREABOOSTER)]
    [InlineData(false, BoosterHint.PossibleGoals.FRUITS, 0, 0, 0, BoosterHint.BoosterPossible.RAINBOW)]
    [InlineData(false, BoosterHint.PossibleGoals.TWIG, 1, 0, 1, BoosterHint.BoosterPossible.RAINBOW)]
    [InlineData(false, BoosterHint.PossibleGoals.TREASURE, 0, 0, 0, BoosterHint.BoosterPossible.LINEAREABOOSTER)]
    [InlineData(false, BoosterHint.PossibleGoals.NULL, 9, 9, 9, BoosterHint.BoosterPossible.NULL)]
    public void LegacyLayoutPicksTheFirstStockedBoosterOfTheGoalsOrder(bool newLayout, BoosterHint.PossibleGoals goal, int moreMoves, int lineArea, int rainbow, BoosterHint.BoosterPossible expected)
    {
        BoosterHint hint = Hint(newLayout, (BoosterInfo.PreGameBoosters.MORE_MOVES, moreMoves), (BoosterInfo.PreGameBoosters.LINE_AREA, lineArea), (BoosterInfo.PreGameBoosters.RAINBOW, rainbow));
        // Setting the goal directly skips ChooseHint, so the result depends on the goal, the
        // layout and the stock and not on the piece configuration.
        hint.PrimaryGoal = goal;
        Assert.Equal(expected, hint.SelectBetterHint());
    }

    /// <summary>
    /// The numbers are the stocks of RAINBOW_AREA, DOUBLE_AREA and DOUBLE_LINE. PEARL with 2 of
    /// both doubles takes the area one, so that comes earlier in its order. With empty stock BUBBLE
    /// falls back to DOUBLE_LINE and FRUITS to RAINBOW_AREA.
    /// </summary>
    [Theory]
    [InlineData(BoosterHint.PossibleGoals.BUBBLE, 0, 0, 0, BoosterHint.BoosterPossible.DOUBLELINEBOOSTER)]
    [InlineData(BoosterHint.PossibleGoals.DRINK, 1, 0, 0, BoosterHint.BoosterPossible.RAINBOWAREABOOSTER)]
    [InlineData(BoosterHint.PossibleGoals.FRUITS, 0, 0, 0, BoosterHint.BoosterPossible.RAINBOWAREABOOSTER)]
    [InlineData(BoosterHint.PossibleGoals.PEARL, 0, 2, 2, BoosterHint.BoosterPossible.DOUBLEAREABOOSTER)]
    [InlineData(BoosterHint.PossibleGoals.COCONUT, 0, 0, 3, BoosterHint.BoosterPossible.DOUBLELINEBOOSTER)]
    public void NewLayoutPicksTheFirstStockedBoosterOfTheGoalsOrder(BoosterHint.PossibleGoals goal, int rainbowArea, int doubleArea, int doubleLine, BoosterHint.BoosterPossible expected)
    {
        BoosterHint hint = Hint(true, (BoosterInfo.PreGameBoosters.RAINBOW_AREA, rainbowArea), (BoosterInfo.PreGameBoosters.DOUBLE_AREA, doubleArea), (BoosterInfo.PreGameBoosters.DOUBLE_LINE, doubleLine));
        hint.PrimaryGoal = goal;
        Assert.Equal(expected, hint.SelectBetterHint());
    }

    /// <summary>
    /// The same offer can be valid in one layout and empty in the other: MOREMOVES has a name in
    /// the legacy layout but gives an empty name and NONE in the new one, the same pair as the NULL
    /// offer.
    /// </summary>
    [Theory]
    [InlineData(BoosterHint.BoosterPossible.RAINBOWAREABOOSTER, true, "RainbowAreaBooster", BoosterInfo.PreGameBoosters.RAINBOW_AREA)]
    [InlineData(BoosterHint.BoosterPossible.MOREMOVES, false, "MoreMoves", BoosterInfo.PreGameBoosters.MORE_MOVES)]
    [InlineData(BoosterHint.BoosterPossible.MOREMOVES, true, "", BoosterInfo.PreGameBoosters.NONE)]
    [InlineData(BoosterHint.BoosterPossible.NULL, false, "", BoosterInfo.PreGameBoosters.NONE)]
    public void SuggestionNamesOnlyBoostersOfItsLayout(BoosterHint.BoosterPossible offer, bool newLayout, string name, BoosterInfo.PreGameBoosters booster)
    {
        Assert.Equal((name, booster), SuggestionBoosterPopup.Describe(offer, newLayout));
    }
}

public class TutorialPopupTests
{
    /// <summary>
    /// Step names follow no single pattern: some carry a number prefix, and bubble2 and jam2 drop
    /// their 2. Popup names do keep the 2 and are in lower case, as popsicleLine becomes
    /// popsicleline.
    /// </summary>
    [Theory]
    [InlineData(Match3TutorialPopup.TutorialType.match3Basic, "00_tutorial_match3_basic", "tutorial_popup_match3basic")]
    [InlineData(Match3TutorialPopup.TutorialType.popsicleLine, "tutorial_popsicleLine", "tutorial_popup_popsicleline")]
    [InlineData(Match3TutorialPopup.TutorialType.bubble2, "07_tutorial_bubble", "tutorial_popup_bubble2")]
    [InlineData(Match3TutorialPopup.TutorialType.jam2, "tutorial_jam", "tutorial_popup_jam2")]
    [InlineData(Match3TutorialPopup.TutorialType.twig, "08_tutorial_twig", "tutorial_popup_twig")]
    public void NamesFollowTheType(Match3TutorialPopup.TutorialType type, string step, string popupName)
    {
        Assert.Equal(step, TutorialPages.StepName(type));
        Assert.Equal(popupName, TutorialPages.PopupName(type));
    }

    [Fact]
    public void EveryOpenableTypeHasAStepName()
    {
        // Walks the enum by number, so a type with a value above 18 is only covered once this
        // bound is raised. The value of none has to lie outside 0 to 18, or the two assertions
        // would contradict each other.
        for (int i = 0; i <= 18; i++) Assert.NotNull(TutorialPages.StepName((Match3TutorialPopup.TutorialType)i));
        Assert.Null(TutorialPages.StepName(Match3TutorialPopup.TutorialType.none));
    }

    /// <summary>
    /// A null next page marks the last one. The label does not tell whether a page follows: jam
    /// shows play_bt and still turns to jam2.
    /// </summary>
    [Theory]
    [InlineData(Match3TutorialPopup.TutorialType.bubble, "next_bt", Match3TutorialPopup.TutorialType.bubble2)]
    [InlineData(Match3TutorialPopup.TutorialType.jam, "play_bt", Match3TutorialPopup.TutorialType.jam2)]
    [InlineData(Match3TutorialPopup.TutorialType.bubble2, "play_bt", null)]
    [InlineData(Match3TutorialPopup.TutorialType.rope, "play_bt", null)]
    public void BubbleAndJamTurnToASecondPage(Match3TutorialPopup.TutorialType type, string label, Match3TutorialPopup.TutorialType? next)
    {
        Assert.Equal(label, TutorialPages.ButtonLabel(type));
        Assert.Equal(next, TutorialPages.NextPage(type));
    }
}

public class BoosterTutorialRecordTests : FlowFixture
{
    [Fact]
    public void ShownBoosterSurvivesARestartAndOthersStayUnshown()
    {
        var first = new InGameBoosterTutorialPersistence();
        Assert.False(first.WasBoosterTutorialShown(BoosterInfo.InGameBoosters.POPSICLE));
        first.SetBoosterTutorialAsShown(BoosterInfo.InGameBoosters.POPSICLE);

        // Releasing the database and building a second record object stands in for a restart, so
        // the flag can't come from the memory of the first object.
        LibraryDatabase.Release();
        var reloaded = new InGameBoosterTutorialPersistence();
        Assert.True(reloaded.WasBoosterTutorialShown(BoosterInfo.InGameBoosters.POPSICLE));
        Assert.False(reloaded.WasBoosterTutorialShown(BoosterInfo.InGameBoosters.POPSICLE_LINE));
    }
}
