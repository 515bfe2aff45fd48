/*
 * Opens the continue offer through ScreenManager and compares what its body shows with the
 * progression list the popup itself carries, so the test holds no shipped amounts or prices. A
 * first offer supplies that list; the loop then opens one popup per count of continues and hides
 * it before the next.
 */
using Lumaris.Engine.UI;
using Lumaris.Match3;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Match3Flow;

/// <summary>The shipped continue offer rises with each continue bought: moves, bonus items and price per step.</summary>
public class ShippedContinueOfferTests : LevelFlowFixture
{
    public ShippedContinueOfferTests() : base(false) { }

    private OutOfMovesPopUp Offer(int continuesBought)
    {
        var popup = (OutOfMovesPopUp)ScreenManager.instance.ShowPopup(Match3ScreenFlowController.OUT_OF_MOVES_POPUP_ID);
        // Must be replaced before InsertBonusProgression, which picks the step from this count.
        popup.ContinuesBought = () => continuesBought;
        Step();
        popup.InsertBonusProgression();
        return popup;
    }

    private static string TextOf(PopupBase popup, string child) => popup.Body.Transform.Find(child).SceneObject.GetComponent<Text>().Value;

    [Fact]
    public void EachContinueBoughtShowsTheNextStepOfTheShippedTemplate()
    {
        List<OutOfMovesProgression> steps = Offer(0).outOfMovesProgression;
        Assert.True(steps.Count >= 3, "the shipped offer has " + steps.Count + " steps");
        Assert.Contains(steps, s => s.bonus.Count > 0);
        int lastPrice = -1;
        // Runs two counts past the list to check that the last step repeats: with 3 steps, counts
        // 3 and 4 both show index 2.
        for (int bought = 0; bought < steps.Count + 2; bought++)
        {
            OutOfMovesPopUp popup = Offer(bought);
            OutOfMovesProgression step = steps[Math.Min(bought, steps.Count - 1)];
            Assert.Equal("+" + step.moreMovesAmount, TextOf(popup, "ExtraMoves"));
            // Both sides are sorted, so the items count but not their order on screen.
            Assert.Equal(step.bonus.Select(b => b.bonusType.ToString()).OrderBy(n => n), popup.ShownBonusItems().OrderBy(n => n));
            Assert.Equal(step.bonus.Count > 0, popup.Body.Transform.Find("MoreIcon").SceneObject.ActiveSelf);
            int price = int.Parse(TextOf(popup, "Price"), System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(popup.GetBoosterPrice(Math.Min(bought, steps.Count - 1)), price);
            // Only real steps must cost more than the one before; the repeated last step keeps its
            // price. Starting from -1 lets any first price of 0 or more pass.
            if (bought < steps.Count) Assert.True(price > lastPrice, "step " + bought + " costs " + price + " after " + lastPrice);
            lastPrice = price;
            Assert.NotNull(popup.Body.Transform.Find("PriceCoin").SceneObject.GetComponent<Image>().Sprite);
            popup.Hide(0f, true);
            Step(20);
        }
    }
}
