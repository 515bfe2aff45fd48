/*
 * Checks two parts of the pre-level popup: the goal rows built from a stage's configuration, and
 * the tutorial for a newly unlocked booster. The row tests pass small catalogues and a stage
 * straight to the builder and need no game world. The tutorial tests run in the headless world:
 * the constructor sets the unlock stages and listens for the enter and hide events, then each test
 * sets the current stage, opens the popup and compares the events, the touch lock and the stored
 * "shown" mark.
 */
using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.LiveOps;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Xunit;
using BoosterRemoteConfig = Lumaris.Game.BoosterRemoteConfig;

namespace Lumaris.Tests.LiveOps;

public class PreGameGoalRowsTests
{
    /// <summary>
    /// Piece 1 has a HUD icon and piece 2 has only a prefab, so the two cover a goal with and
    /// without a picture.
    /// </summary>
    private static readonly PieceConfig Pieces = new()
    {
        entries =
        {
            new PieceConfigEntry { id = 1, name = "object_red", hudIcon = "hud_red" },
            new PieceConfigEntry { id = 2, name = "object_shell", prefab = "shell_piece" },
        },
    };

    /// <summary>
    /// Kinds 7 and 8 have both name and icon; kind 9 has no name, which brings out the fallback
    /// name.
    /// </summary>
    private static readonly TreasureConfigList Treasures = new()
    {
        treasures =
        {
            new TreasureConfig { id = 7, hudIcon = "hud_seahorse", name = "object_seahorse" },
            new TreasureConfig { id = 8, hudIcon = "hud_chest", name = "object_chest" },
            new TreasureConfig { id = 9, hudIcon = "hud_old" },
        },
    };

    /// <summary>
    /// Repeats kind 7 the given number of times: 0 gives a stage without treasures, 2 gives the
    /// kinds 7, 7.
    /// </summary>
    private static StageConfig Stage(int treasures, params (int piece, int amount)[] goals) => Stage(Enumerable.Repeat(7, treasures).ToArray(), goals);

    private static StageConfig Stage(int[] treasureKinds, params (int piece, int amount)[] goals)
    {
        var stage = new StageConfig();
        foreach ((int piece, int amount) in goals) stage.collectGoals.Add(new GoalCollectPieceEntry { pieceId = piece, amount = amount });
        foreach (int kind in treasureKinds) stage.collectTreasures.Add(new TreasureEntry { treasureConfigId = kind });
        return stage;
    }

    [Fact]
    public void CollectGoalsTakeTheSingularOrPluralKeyAndTheHudIconInStageOrderAndSkipEmptyGoals()
    {
        // Piece 2 with amount 5 takes the plural key, piece 1 with amount 0 is dropped, and piece
        // 1 with amount 1 takes the singular. Stage order puts piece 2 first despite its higher
        // id.
        List<PreGameGoalRow> rows = PreGameGoalRows.Build(Stage(0, (2, 5), (1, 0), (1, 1)), Pieces, Treasures, "Collect", "Find");

        Assert.Equal(new[] { "object_shell_plural", "object_red_singular" }, rows.Select(r => r.NameKey));
        // A piece without a HUD icon shows none rather than a picture that is not its goal icon.
        Assert.Equal(new[] { "", "Art/Match3/Hud/hud_red" }, rows.Select(r => r.Icon));
        Assert.All(rows, r => Assert.Equal("Collect", r.Text));
    }

    [Theory]
    [InlineData(new[] { 7, 7, 7 }, "object_seahorse_plural", "Art/Match3/Hud/hud_seahorse")]
    [InlineData(new[] { 7 }, "object_seahorse_singular", "Art/Match3/Hud/hud_seahorse")]
    [InlineData(new[] { 8, 8 }, "object_chest_plural", "Art/Match3/Hud/hud_chest")]
    // Treasures of more than one kind: named treasures, shown with the first one's icon.
    [InlineData(new[] { 8, 7, 7 }, "object_treasure_plural", "Art/Match3/Hud/hud_chest")]
    // A kind the catalogue gives no name keeps the seahorse's name.
    [InlineData(new[] { 9 }, "object_seahorse_singular", "Art/Match3/Hud/hud_old")]
    public void TreasuresAddOneFindRowNamingAndShowingTheKindTheStageHides(int[] kinds, string key, string icon)
    {
        List<PreGameGoalRow> rows = PreGameGoalRows.Build(Stage(kinds, (1, 4)), Pieces, Treasures, "Collect", "Find");

        Assert.Equal(2, rows.Count);
        // Row 0 is the collect goal, so the treasures come after it. They share one row whose
        // amount is the total over all kinds: 8, 7, 7 gives 3.
        Assert.Equal(new PreGameGoalRow("Find", key, icon, kinds.Length), rows[1]);
    }

    [Fact]
    public void AGoalPieceMissingFromTheCatalogueStillGetsARow()
    {
        List<PreGameGoalRow> rows = PreGameGoalRows.Build(Stage(0, (99, 2)), Pieces, Treasures, "Collect", "Find");

        // The id stands in for the missing name, and the amount of 2 picks the plural ending.
        Assert.Equal("99_plural", Assert.Single(rows).NameKey);
    }
}

public class PreGameTutorialTests : MetaTestBase
{
    /// <summary>
    /// Turns the new booster set on and gives each booster its own unlock stage, so a stage points
    /// to one booster at most.
    /// </summary>
    private const string Record = "{\"enableNewBoosters\":\"true\",\"unlockPreGameDoubleLine\":25,\"unlockPreGameDoubleArea\":30,\"unlockPreGameRainbowArea\":35}";

    private readonly List<EnterPreGameTutorial> entered = new();
    private int hidden;

    /// <summary>
    /// The base constructor runs first and creates the event bus these listeners are added to. The
    /// test framework makes a new instance for each case, so the list and the counter start empty.
    /// </summary>
    public PreGameTutorialTests()
    {
        SetRemote("BoosterRemoteConfigNew", Record);
        SetLives(5);
        QZEventManager.AddEventListener<EnterPreGameTutorial>(e => entered.Add((EnterPreGameTutorial)e));
        QZEventManager.AddEventListener<HidePreGameBoosterTutorial>(_ => hidden++);
    }

    private PreLevelPopup Open()
    {
        PreLevelPopup popup = PreGameScreenFlow.instance.ShowPreGamePopup();
        Settle();
        return popup;
    }

    /// <summary>
    /// Hiding also destroys the popup once the frames have run, so a test has to call Open again
    /// for a new one.
    /// </summary>
    private void Close(PreLevelPopup popup)
    {
        popup.HidePopUp();
        Settle();
    }

    /// <summary>
    /// The stage must equal the unlock stage: 30 gives the double area, while 31, already past it,
    /// gives none.
    /// </summary>
    [Theory]
    [InlineData(30, BoosterInfo.PreGameBoosters.DOUBLE_AREA)]
    [InlineData(25, BoosterInfo.PreGameBoosters.DOUBLE_LINE)]
    [InlineData(35, BoosterInfo.PreGameBoosters.RAINBOW_AREA)]
    [InlineData(31, BoosterInfo.PreGameBoosters.NONE)]
    public void TheTutorialBoosterIsTheOneUnlockedAtTheCurrentStage(int stage, BoosterInfo.PreGameBoosters expected)
    {
        var record = new BoosterRemoteConfig { unlockPreGameDoubleLine = 25, unlockPreGameDoubleArea = 30, unlockPreGameRainbowArea = 35 };

        Assert.Equal(expected, PreGameTutorialScreenFlow.TutorialBoosterForStage(stage, record));
    }

    [Fact]
    public void AtTheDoubleAreaStageTheTutorialPointsAtItOnceAndLocksTheOtherToggles()
    {
        PlayerStatus.UpdateCurrentStage(30);

        PreLevelPopup popup = Open();

        Assert.True(PreGameScreenFlow.instance.TutorialFlow.IsShowing);
        EnterPreGameTutorial evt = Assert.Single(entered);
        Assert.Equal(BoosterInfo.PreGameBoosters.DOUBLE_AREA, evt.BoosterType);
        // The event carries the popup's own button instance, so a listener can point at the real
        // control.
        Assert.Same(popup.GetBoosterButton(BoosterInfo.PreGameBoosters.DOUBLE_AREA), evt.BoosterButton);
        UITouchLocker locker = PreGameScreenFlow.instance.TutorialFlow.TouchLock;
        Assert.NotNull(locker);
        // The lock works through raycast targets: the tutorial's button still takes touches while
        // the others stop taking them.
        Assert.True(popup.GetBoosterButton(BoosterInfo.PreGameBoosters.DOUBLE_AREA).GetComponent<Image>().RaycastTarget);
        Assert.False(popup.GetBoosterButton(BoosterInfo.PreGameBoosters.DOUBLE_LINE).GetComponent<Image>().RaycastTarget);
        Assert.NotNull(PreGameScreenFlow.instance.TutorialFlow.Overlay);
        // A new persistence object already sees the mark while the tutorial is still open, so it
        // is stored on showing and not on completion.
        Assert.True(new PreGameTutorialPersistence().WasBoosterTutorialShown(BoosterInfo.PreGameBoosters.DOUBLE_AREA));

        Close(popup);
        Assert.Equal(1, hidden);
        Assert.True(popup.IsDestroyed);

        // The stage is still 30, so only the stored mark keeps the tutorial from starting a second
        // time.
        Open();
        Assert.Single(entered);
        Assert.False(PreGameScreenFlow.instance.TutorialFlow.IsShowing);
    }

    [Fact]
    public void TheFirstSelectionEndsTheTutorialAndFreesTheOtherToggles()
    {
        PlayerStatus.UpdateCurrentStage(30);
        // One in stock makes the toggle a real selection; without it the purchase popup would
        // open.
        PlayerStatus.SetPreGameBoosterAmount(BoosterInfo.PreGameBoosters.DOUBLE_AREA, 1, "QA");
        PreLevelPopup popup = Open();

        popup.GetBoosterButton(BoosterInfo.PreGameBoosters.DOUBLE_AREA).boosterUIButton.IsOn = true;
        Settle();

        Assert.Equal(1, hidden);
        Assert.False(PreGameScreenFlow.instance.TutorialFlow.IsShowing);
        Assert.Null(PreGameScreenFlow.instance.TutorialFlow.TouchLock);
        Assert.True(popup.GetBoosterButton(BoosterInfo.PreGameBoosters.DOUBLE_LINE).GetComponent<Image>().RaycastTarget);
        // The overlay is looked for only after another 1.5 s, which gives it time to leave the
        // popup after the tutorial has ended.
        Settle(1.5f);
        Assert.Null(popup.Transform.Find("PreGameBoosterTutorial"));

        Close(popup);
        // The selection has already raised the hide event, so closing the popup must not raise it
        // again.
        Assert.Equal(1, hidden);
    }

    /// <summary>
    /// Each case blocks the tutorial in its own way: the legacy set, the switch turned off in
    /// capitals, and a switch value that is neither true nor false.
    /// </summary>
    [Theory]
    [InlineData("false", "true")]
    [InlineData("true", "FALSE")]
    [InlineData("true", "maybe")]
    public void NoTutorialWithTheLegacySetOrTheTutorialSwitchedOff(string enableNewBoosters, string enableTutorial)
    {
        // Overwrites the constructor's record before the popup opens, changing one field and
        // keeping the unlock stages, so stage 30 would otherwise start the tutorial.
        SetRemote("BoosterRemoteConfigNew", Record.Replace("\"enableNewBoosters\":\"true\"", "\"enableNewBoosters\":\"" + enableNewBoosters + "\""));
        SetRemote("PreGameTutorialRemoteConfig", "{\"EnableTutorial\":\"" + enableTutorial + "\"}");
        PlayerStatus.UpdateCurrentStage(30);

        Open();

        Assert.Empty(entered);
        Assert.False(new PreGameTutorialPersistence().WasBoosterTutorialShown(BoosterInfo.PreGameBoosters.DOUBLE_AREA));
        // Only the unreadable value is logged; "FALSE" is accepted as a plain off.
        Assert.Equal(enableTutorial == "maybe", Logged("EnableTutorial must be"));
    }
}
