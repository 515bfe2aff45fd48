/*
 * Opens level popups by id, checks their type, body and title, and follows two template buttons
 * through the level flow. The id tests call ScreenManager directly. The tutorial and give-up tests
 * add a Match3ScreenFlowController, hand it Env before the first Step, and press buttons found by
 * name in the popup's body, so a renamed child in a template fails here. Steps between the actions
 * let the flow open and close its screens.
 */
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

public class ShippedPopupTests : LevelFlowFixture
{
    public ShippedPopupTests() : base(false) { }

    /// <summary>
    /// IsType compares the exact type, so a derived popup would fail. That matters for the plain
    /// screens: two banner ids must open TimedBanner itself, and the video notice must open
    /// PopupBase and no subclass.
    /// </summary>
    [Theory]
    [InlineData(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID, typeof(OutOfMovesPopUp))]
    [InlineData(Match3ScreenFlowController.GAMEOVER_POPUP_ID, typeof(GameOverPopup))]
    [InlineData(Match3ScreenFlowController.SUGGESTION_POPUP_ID, typeof(SuggestionBoosterPopup))]
    [InlineData(Match3ScreenFlowController.GIVEUP_POPUP_ID, typeof(GiveUpPopup))]
    [InlineData(Match3ScreenFlowController.POST_BONUS_POPUP_ID, typeof(PostBonusPopup))]
    [InlineData(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID, typeof(Match3TutorialPopup))]
    [InlineData(Match3ScreenFlowController.NOT_ENOUGH_BOOSTER_POPUP_ID, typeof(NotEnoughBoosterPopUp))]
    [InlineData(Match3ScreenFlowController.GAMEOVER_BANNER_ID, typeof(TimedBanner))]
    [InlineData(Match3ScreenFlowController.BUBBLE_GAMEOVER_BANNER_ID, typeof(BubbleGameOverBanner))]
    [InlineData(Match3ScreenFlowController.ALL_GOALS_COMPLETED_BANNER_ID, typeof(TimedBanner))]
    [InlineData(Match3ScreenFlowController.WATCH_WHOLE_VIDEO_POPUP_ID, typeof(PopupBase))]
    public void EveryLevelScreenIdOpensItsPopup(string id, Type type)
    {
        QZScreenBase screen = ScreenManager.instance.ShowPopup(id);
        Assert.NotNull(screen);
        Assert.IsType(type, screen);
        Assert.NotNull(((PopupBase)screen).Body);
    }

    /// <summary>
    /// The same ids as in the test above without the three banners, which are not held to the title
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID)]
    [InlineData(Match3ScreenFlowController.GAMEOVER_POPUP_ID)]
    [InlineData(Match3ScreenFlowController.SUGGESTION_POPUP_ID)]
    [InlineData(Match3ScreenFlowController.GIVEUP_POPUP_ID)]
    [InlineData(Match3ScreenFlowController.POST_BONUS_POPUP_ID)]
    [InlineData(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID)]
    [InlineData(Match3ScreenFlowController.NOT_ENOUGH_BOOSTER_POPUP_ID)]
    [InlineData(Match3ScreenFlowController.WATCH_WHOLE_VIDEO_POPUP_ID)]
    public void EveryTitledLevelPopupShowsItsTitleOnTheRibbonUnderItsCornerCharacter(string id)
    {
        var popup = (PopupBase)ScreenManager.instance.ShowPopup(id);
        Transform body = popup.Body.Transform;
        Transform ribbon = body.Find("TitleRibbon"), title = body.Find("Title");
        Assert.NotNull(ribbon);
        // A missing sprite makes the name null, so it fails the comparison instead of throwing.
        Assert.Equal(UiStyle.Ribbon, ribbon.SceneObject.GetComponent<Image>().Sprite?.Name);
        var text = title.SceneObject.GetComponent<Text>();
        Assert.Equal((UiStyle.DisplayFont, Color.White, true), (text.Font, text.Color, text.BestFit));
        // Drawn in child order: the ribbon first, so the title and a corner character stand over it.
        int Index(Transform t) => Enumerable.Range(0, body.ChildCount).First(i => body.GetChild(i) == t);
        Assert.True(Index(ribbon) < Index(title));
        Transform character = body.Find("Concierge");
        // The character is optional: a popup without a Concierge child passes on the ribbon and
        // title alone.
        if (character != null) Assert.True(Index(ribbon) < Index(character));
    }

    [Fact]
    public void TutorialStageOpensItsPopupAndTheTemplateButtonTurnsThePages()
    {
        // This stage brings up the bubble tutorial, one of the types with a second page, so both
        // uses of the button can be tested.
        Stage(16);
        var flow = new SceneObject("Match3ScreenFlow").AddComponent<Match3ScreenFlowController>();
        flow.Environment = Env;
        var closed = new List<Match3TutorialPopup.TutorialType>();
        // Subscribed before the Step that opens the popup, so no report can be missed. The
        // back-key count on the next line is taken at the same point as the level's own baseline.
        flow.TutorialHidden += closed.Add;
        int backKeyEntries = QZBackKeyManager.Context.Count;
        Step();

        var popup = Shown<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID);
        Assert.Equal(Match3TutorialPopup.TutorialType.bubble, popup.CurrentType);
        Assert.Equal("tutorial_popup_bubble", popup.Name);
        Assert.Equal(TutorialPages.BUTTON_ALTERNATIVE_LABEL, popup.OkButtonKey);
        Step();
        LevelPopupButton ok = popup.Body.Transform.Find("OkButton").SceneObject.GetComponent<LevelPopupButton>();
        // The first press turns the page inside the same popup, so nothing is reported as hidden
        // yet. The second press, on bubble2, has no next page and closes it; the one report then
        // carries the last page's type, not the type the tutorial opened with.
        ok.Run();
        Assert.Equal(Match3TutorialPopup.TutorialType.bubble2, popup.CurrentType);
        Assert.Equal(TutorialPages.BUTTON_LABEL, popup.OkButtonKey);
        Assert.Empty(closed);
        ok.Run();
        Step();
        Assert.Equal(new[] { Match3TutorialPopup.TutorialType.bubble2 }, closed);
        Assert.Null(Shown<Match3TutorialPopup>(Match3ScreenFlowController.MATCH3_TUTORIAL_POPUP_ID));
        // Both pages closed with the button leave no back-key entry behind, so the back key reaches the level again.
        Assert.Equal(backKeyEntries, QZBackKeyManager.Context.Count);
    }

    [Fact]
    public void GiveUpButtonOfTheTemplateClosesTheLevel()
    {
        var flow = new SceneObject("Match3ScreenFlow").AddComponent<Match3ScreenFlowController>();
        flow.Environment = Env;
        Step();
        flow.ShowGiveUp();
        Step();
        var popup = Shown<GiveUpPopup>(Match3ScreenFlowController.GIVEUP_POPUP_ID);
        popup.Body.Transform.Find("GiveUpButton").SceneObject.GetComponent<Button>().Click();
        Step();
        // Read from the reference taken before the click, as the popup may already be closed by
        // now. Giving up then leads to the same game over popup that follows a declined offer.
        Assert.True(popup.gaveUp);
        Assert.NotNull(Shown<GameOverPopup>(Match3ScreenFlowController.GAMEOVER_POPUP_ID));
    }
}
