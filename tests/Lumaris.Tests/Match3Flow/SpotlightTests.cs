/*
 * Checks the step logic of Match3Spotlight on a real LogicalBoard, with recording doubles in place
 * of the view and the input locks. Loading a stage starts step 0 and hooks the spotlight into the
 * board's CanSwapExtension; a swap or an applied booster moves it one step on. When a step lights
 * no tile, the spotlight becomes inactive and takes the hook out again. The tests compare the
 * doubles' call lists, often only their last entries, so the order of calls is part of what they
 * check.
 */
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

public class SpotlightTests : FlowFixture
{
    /// <summary>
    /// Writes each call down as a short string. AddTileMasks also answers from the stage's own
    /// flags, and that answer decides whether the guided mode goes on.
    /// </summary>
    private sealed class Visual : ISpotlightVisual
    {
        public readonly List<string> calls = new();
        public bool AddTileMasks(StageConfig stage, int step)
        {
            calls.Add("masks:" + step);
            return stage.gridTiles.Any(t => t.IsSpotlightVisual(step));
        }
        public void RemoveTileMasks() => calls.Add("remove");
        public void ShowBoosterSpotlight(BoosterInfo.InGameBoosters booster) => calls.Add("boosterSpot:" + booster);
        public void ShowTutorialBox(Match3TutorialPopup.TutorialType type, int step) => calls.Add("box:" + type + ":" + step);
        public void ShowTutorialBox(BoosterInfo.InGameBoosters booster, int step) => calls.Add("box:" + booster + ":" + step);
        public void HideAllTutorialText() => calls.Add("hideTexts");
        public void ShowMatch3Masks() => calls.Add("cellMasks");
    }

    private sealed class Input : ISpotlightInput
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// The lock always reports success, so in these tests a step without lit cells can end the
        /// mode only through the visual's answer.
        /// </summary>
        public bool LockMatch3Input(StageConfig stage, int step) { calls.Add("lock:" + step); return true; }
        public void Clear() => calls.Add("clear");
        public void FullMatch3Lock() => calls.Add("full");
        public void PartialMatch3Unlock() => calls.Add("partial");
        public void LockHud(BoosterInfo.InGameBoosters booster) => calls.Add("hud:" + booster);
        public void LockHud() => calls.Add("hud");
        public void UnlockHud() => calls.Add("unlockHud");
    }

    /// <summary>
    /// Only the booster kind matters to these tests; the other members are the least the interface
    /// asks for.
    /// </summary>
    private sealed class Button : IInGameBoosterButton
    {
        public BoosterInfo.InGameBoosters booster { get; init; }
        public bool isOn => true;
        public bool interactable { get; set; }
        public object icon => null;
        public void Deselect() { }
    }

    private readonly Visual visual = new();
    private readonly Input input = new();

    // Step 0 lights (2,2) and (3,2); step 1 lights (3,2) and (3,3); step 2 lights nothing.
    private static StageConfig TutorialStage() => new()
    {
        gridTiles = new List<TileEntry>
        {
            new(2, 2) { isSpotlightVisual = 0b01, isSpotlightInput = 0b01 },
            new(3, 2) { isSpotlightVisual = 0b11, isSpotlightInput = 0b01 },
            new(3, 3) { isSpotlightVisual = 0b10, isSpotlightInput = 0b10 },
            new(5, 5),
        },
    };

    /// <summary>
    /// The flag is a string, not a bool, which is why null has to be covered too.
    /// </summary>
    private static Match3TutorialRemoteConfig Enabled(string flag = "true") => new() { isSpotlightEnabled = flag };

    /// <summary>
    /// The factory makes a new persistence object on each call, so anything remembered between two
    /// spotlights must be stored outside that object.
    /// </summary>
    private Match3Spotlight Spotlight(string flag = "true") =>
        new(visual, input, Enabled(flag), () => new InGameBoosterTutorialPersistence());

    [Fact]
    public void OnlyLitCellsCanBeSwappedOrSelectedAndTheNextStepFollowsASwap()
    {
        var board = new LogicalBoard();
        Match3Spotlight spot = Spotlight();
        spot.OnMatch3StageLoaded(new Match3StageLoadedEvent(TutorialStage()), board);
        Assert.Same(spot, board.CanSwapExtension);

        // (2, 2) and (3, 2) are lit in step 0, (5, 5) has a tile without flags, and (8, 8) has no
        // tile at all. The last two must be refused alike.
        var lit1 = new Piece(2, 2, 3);
        var lit2 = new Piece(3, 2, 4);
        var dark = new Piece(5, 5, 3);
        var missing = new Piece(8, 8, 3);
        Assert.True(spot.CanSwap(lit1, lit2));
        // The dark cell is tried as source and as target, since one lit cell is not enough for a
        // swap.
        Assert.False(board.CanSwap(lit1, dark));
        Assert.False(board.CanSwap(dark, lit1));
        Assert.False(board.CanSelectPiece(dark));
        Assert.False(board.CanSelectPiece(missing));
        Assert.True(board.CanSelectPiece(lit1));

        spot.OnSwapPiece();
        Assert.Equal(1, spot.currentStep);
        // (2, 2) has only bit 0 set (0b01), so it goes dark in step 1.
        Assert.False(board.CanSelectPiece(lit1));
        // (3, 2) is lit in step 1 (0b11) but takes no input there (0b01), and the swap is still
        // allowed: CanSwap goes by the lit flag.
        Assert.True(spot.CanSwap(lit2, new Piece(3, 3, 5)));
        Assert.Contains("lock:1", input.calls);
        // No tutorial popup was shown, so the box is asked for with the type none.
        Assert.Equal("box:none:1", visual.calls.Last());

        // Step 2 lights nothing: the guided mode ends and the board plays freely.
        spot.OnSwapPiece();
        Assert.False(spot.IsActive);
        Assert.Null(board.CanSwapExtension);
        Assert.True(board.CanSelectPiece(dark));
    }

    [Theory]
    [InlineData("false")]
    [InlineData(null)]
    public void DisabledSpotlightNeverTouchesTheBoard(string flag)
    {
        var board = new LogicalBoard();
        Match3Spotlight spot = Spotlight(flag);
        spot.OnMatch3StageLoaded(new Match3StageLoadedEvent(TutorialStage()), board);
        Assert.False(spot.IsActive);
        Assert.Null(board.CanSwapExtension);
        // The visual must not be called at all, not even to remove masks.
        Assert.Empty(visual.calls);
    }

    [Fact]
    public void StageWithoutMasksInStepZeroEndsAtOnce()
    {
        var board = new LogicalBoard();
        Match3Spotlight spot = Spotlight();
        // The only tile has no flags, so the first AddTileMasks call gives false and the hook does
        // not stay on the board.
        spot.OnMatch3StageLoaded(new Match3StageLoadedEvent(new StageConfig { gridTiles = new List<TileEntry> { new(1, 1) } }), board);
        Assert.False(spot.IsActive);
        Assert.Null(board.CanSwapExtension);
    }

    /// <summary>
    /// Follows the booster tutorial in the order of play: popup shown, popup hidden, booster
    /// selected, booster applied. The locks change at each stage, so the calls must stay in this
    /// order.
    /// </summary>
    [Fact]
    public void PopsicleTutorialLocksAllButItsButtonOnceAndIsGoneOnTheNextAttempt()
    {
        var board = new LogicalBoard();
        Match3Spotlight spot = Spotlight();
        spot.OnMatch3StageLoaded(new Match3StageLoadedEvent(TutorialStage()), board);
        spot.OnShowTutorialPopup(Match3TutorialPopup.TutorialType.popsicle);
        Assert.Contains("boosterSpot:POPSICLE", visual.calls);
        // Only the last two calls are compared, because loading the stage has already added
        // entries to the list.
        Assert.Equal(new[] { "hud:POPSICLE", "full" }, input.calls.Skip(input.calls.Count - 2));

        spot.OnHideTutorialPopup(Match3TutorialPopup.TutorialType.popsicle);
        Assert.Equal("box:popsicle:0", visual.calls.Last());
        spot.OnMatch3SelectBooster(new Button { booster = BoosterInfo.InGameBoosters.POPSICLE });
        // Once the booster is selected its button is locked with the rest of the HUD, and the
        // board opens for the cells where the booster may be used.
        Assert.Equal(new[] { "hud", "partial" }, input.calls.Skip(input.calls.Count - 2));
        Assert.Equal("box:POPSICLE:1", visual.calls.Last());
        // Applying the booster moves the step on just as a swap does.
        spot.OnApplyInGameBooster();
        Assert.Equal(1, spot.currentStep);

        // New doubles, a new board and a new persistence object: only the stored progress links
        // this attempt to the first one.
        var secondAttempt = new Match3Spotlight(new Visual(), new Input(), Enabled(), () => new InGameBoosterTutorialPersistence());
        var board2 = new LogicalBoard();
        secondAttempt.OnMatch3StageLoaded(new Match3StageLoadedEvent(TutorialStage()), board2);
        secondAttempt.OnShowTutorialPopup(Match3TutorialPopup.TutorialType.popsicle);
        // The tutorial has already been done, so showing its popup ends the spotlight that the
        // stage had started.
        Assert.False(secondAttempt.IsActive);
        Assert.Null(board2.CanSwapExtension);
    }

    [Fact]
    public void StageLoadedWithoutItsEventEndsTheSpotlight()
    {
        Match3Spotlight spot = Spotlight();
        // With no event there is no stage to read flags from, so the spotlight must end instead of
        // throwing.
        spot.OnMatch3StageLoaded(null, new LogicalBoard());
        Assert.False(spot.IsActive);
    }
}
