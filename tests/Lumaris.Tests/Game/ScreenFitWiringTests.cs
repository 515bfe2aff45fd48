using Lumaris.Composition;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.LiveOps;
using Lumaris.Presentation;
using Lumaris.Tests.Support;
using Xunit;

namespace Lumaris.Tests.Game;

/// <summary>The started game keeps its popups on the screen and clear of the top bar, also when the window changes size.</summary>
public class ScreenFitWiringTests : BootedGameTest
{
    public ScreenFitWiringTests()
        : base(new EngineOptions { EchoConsole = false, ScreenWidth = 1000, ScreenHeight = 700 })
    {
    }

    private static void AssertOnScreenBelowTheTopBar(PopupBase popup, string where)
    {
        UISystem.LayoutAll(true);
        Rect body = popup.Body.GetComponent<RectTransform>().ScreenRect;
        Rect bar = HUDController.instance.GetInstantiatedElement("TopBar").rectTransform.ScreenRect;
        // Screen rectangles from the bottom left, y up.
        Assert.True(body.X >= 0 && body.X + body.Width <= Screen.Width, $"{where}: body {body} across a {Screen.Width} wide screen");
        Assert.True(body.Y >= 0, $"{where}: body {body} below the screen");
        Assert.True(body.Y + body.Height <= bar.Y + 0.5f, $"{where}: body {body} under the top bar {bar}");
        Rect modal = popup.Modal.GetComponent<RectTransform>().ScreenRect;
        Assert.True(modal.X <= 0.5f && modal.Y <= 0.5f && modal.X + modal.Width >= Screen.Width - 0.5f && modal.Y + modal.Height >= Screen.Height - 0.5f,
            $"{where}: backdrop {modal} does not cover the screen");
    }

    [Fact]
    public void PreLevelPopupFitsALandscapeWindowAndReFitsWhenTheWindowChangesSize()
    {
        var startup = new LumarisGameStartup();
        startup.Register();
        Assert.True(Scenes.Load(startup.FirstScene));
        Assert.True(Lumaris.Tests.Support.HomeSteps.ThroughHomeToMap(engine, out string stoppedOn), stoppedOn);
        Assert.Null(QZApp.StartupFailure);
        Assert.NotNull(SceneObject.FindFirst<QZScreenResizeWatcher>());
        engine.StepSeconds(1f, 1f / 60f);

        SceneObject.FindFirst<MapPlaceholderScene>().PlayButton.Click();
        engine.StepSeconds(1f, 1f / 60f);
        var popup = ScreenManager.instance.GetShownPopup<PreLevelPopup>(PreGameScreenFlow.PREGAME_POPUP_ID);
        Assert.NotNull(popup);
        AssertOnScreenBelowTheTopBar(popup, "1000x700");
        Assert.True(popup.Transform.LocalScale.X < 0.95f, "the body was not scaled down");

        // Portrait: the body fits as authored, so it is shown at full size again.
        Screen.SetSize(540, 960);
        engine.StepFrames(3);
        Assert.Equal(1f, popup.Transform.LocalScale.X);
        AssertOnScreenBelowTheTopBar(popup, "540x960");

        Screen.SetSize(900, 500);
        engine.StepFrames(3);
        AssertOnScreenBelowTheTopBar(popup, "900x500");
    }

    // canvas w, h, top inset, margin, body left, right, bottom, top -> scale, root offset
    [Theory]
    [InlineData(1080, 1920, 150, 20, -460, 460, -600, 600, 1f, 0f)] // fits: unchanged
    [InlineData(1720, 1200, 150, 20, -460, 460, -600, 600, 505f / 600f, -75f)] // too tall: scaled into the band below the bar
    [InlineData(1720, 1200, 0, 0, -460, 460, -600, 600, 1f, 0f)] // fills the height exactly without a bar
    [InlineData(600, 1920, 0, 20, -460, 460, -300, 300, 280f / 460f, 0f)] // too wide
    [InlineData(1080, 1920, 150, 20, -460, 460, -100, 900, 1f, -475f)] // off centre into the bar: moved, not scaled
    public void BodyIsScaledDownOnlyWhenItLeavesTheScreenOrReachesTheTopBar(float w, float h, float inset, float margin,
        float left, float right, float bottom, float top, float scale, float offset)
    {
        var (s, y) = ScreenFit.PopupFit(w, h, inset, margin, left, right, bottom, top);
        Assert.Equal(scale, s, 3);
        Assert.Equal(offset, y, 2);
    }
}
