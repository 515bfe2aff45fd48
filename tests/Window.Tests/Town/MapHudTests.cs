/*
 * Runs the map HUD scenario in portrait and landscape and checks, for each language, the report
 * lines and the screenshots it leaves. The languages and screen names come from MapHudScenario,
 * while the step texts are repeated here and must match it.
 */
using System.Globalization;
using Xunit;

namespace Window.Tests.Town;

public class MapHudTests
{
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(960, 540)]
    public void EveryPopupOfTheMapTakesThePressOnItsCloseButtonInEveryLanguage(int width, int height)
    {
        using var run = ScenarioRun.Launch(MapHudScenario.Name, 600, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));
        string text = run.ReportText;
        Assert.DoesNotContain("FAILED", text);
        Assert.DoesNotContain("timeout", text);
        foreach (string lang in MapHudScenario.Languages)
        {
            // Only the popups closed through PressClose write these two lines; the daily reward
            // and the name popup are closed by code. The tablet counts once, as its pages share
            // one close button.
            foreach (string popup in new[] { "settings", "refill", "tablet", "link" })
            {
                Assert.Contains("ok a press on the close button of " + popup + "-" + lang + " reaches it", text);
                Assert.Contains("ok no settings over the map after " + popup + "-" + lang, text);
            }
            Assert.Contains("ok every title option takes its press (" + lang + ")", text);
            Assert.Contains("ok the ribbon names the friends page (" + lang + ")", text);
            Assert.Contains("ok the ribbon names the what's new page (" + lang + ")", text);
            foreach (string screen in MapHudScenario.Screens)
            {
                var shot = run.Shot(screen + "-" + lang + ".png");
                Assert.Equal(width, shot.Width);
            }
        }
    }
}
