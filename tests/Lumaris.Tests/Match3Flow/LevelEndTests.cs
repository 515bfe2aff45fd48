/*
 * Plays a stage with very few moves until they run out and checks both ways out of the continue
 * offer: declining leads to the retry popup and then the map, paying returns moves to the same
 * level. Level builds stage, rules engine and flow and starts play, then PlayRandom uses up the
 * moves. Settle has to follow each popup action, because the next screen appears only after Env is
 * flushed and frames are stepped.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

/// <summary>A level played on the rules engine with the level flow around it, from the last move to the map.</summary>
public class LevelEndTests : LevelFlowFixture
{
    public LevelEndTests() : base(false) { }

    private (HeadlessLevel level, Match3ScreenFlowController flow) Level(int moves)
    {
        StageConfig stage = Match3Assets.LoadStage("TestResources/Test_Basic");
        Assert.NotNull(stage);
        // Set before HeadlessLevel receives the stage, so that a short random play is enough to
        // reach OutOfMoves.
        stage.numberOfMoves = moves;
        var level = new HeadlessLevel(stage, seed: 7);
        var root = new SceneObject("Match3Root");
        Match3ScreenFlowController flow = LevelFlowInstaller.Install(root, level.Controller, null);
        flow.Environment = Env;
        Step();
        Assert.Equal(LevelOutcome.Running, level.Start());
        return (level, flow);
    }

    /// <summary>
    /// Flush and Step alternate over several rounds, so work that one frame leaves in Env is
    /// carried out by a later flush.
    /// </summary>
    private void Settle()
    {
        for (int i = 0; i < 6; i++)
        {
            Env.Flush();
            Step();
        }
    }

    [Fact]
    public void LastMoveLeadsThroughTheBannerAndTheDeclinedOfferToTheRetryThenTheMap()
    {
        PlayerStatus.RegisterLifeToBeConsumed();
        var (level, flow) = Level(2);
        level.PlayRandom(new RandomStream(3), 10);
        Assert.Equal(LevelOutcome.OutOfMoves, level.Outcome);

        // The banner waits for the board to settle, then hides after its time and opens the continue offer.
        Assert.DoesNotContain(Match3ScreenFlowController.GAMEOVER_BANNER_ID, Env.shows);
        Settle();
        Assert.Contains(Match3ScreenFlowController.GAMEOVER_BANNER_ID, Env.shows);
        var offer = Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
        Assert.NotNull(offer);

        offer.OnDecline();
        Settle();
        var retry = Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID);
        Assert.NotNull(retry);
        // The life registered at the start is already gone when the retry popup shows, before the
        // map loads.
        Assert.Equal(4, PlayerStatus.GetCurrentLives());

        retry.Close();
        Settle();
        Assert.Equal(new[] { "MapScene" }, Env.loads);
    }

    [Fact]
    public void PaidContinueGivesTheMovesBackAndPlayGoesOn()
    {
        Wallet.values[PlayerStatus.SC_CREDIT] = 100000;
        var (level, flow) = Level(1);
        level.PlayRandom(new RandomStream(5), 10);
        Assert.Equal(LevelOutcome.OutOfMoves, level.Outcome);
        Settle();
        var offer = Shown<OutOfMovesPopUp>(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
        Assert.NotNull(offer);
        int price = offer._bestPrice;

        offer.OnAccept();
        Settle();
        Assert.True(offer.accepted);
        Assert.Equal(100000 - price, PlayerStatus.GetCurrentSC());
        // The level had run out, so the counter equals the first step's amount alone.
        Assert.Equal(offer.outOfMovesProgression[0].moreMovesAmount, level.Controller.MoveCounter);
        Assert.False(level.Controller.gameOver);
        Assert.Empty(Env.loads);
    }
}
