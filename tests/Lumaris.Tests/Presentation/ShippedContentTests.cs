/*
 * Loads the real templates, screen configs and HUD through a headless engine and checks that they
 * fit the code that uses them. The constructor creates the engine, resets the presentation statics
 * and registers the components before a test touches ScreenManager or HUDController. Some tests
 * only instantiate a template and inspect its components. Others show a popup or the HUD and step
 * frames until the animations have ended.
 */
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

/// <summary>The presentation content shipped under assets loads and fits together.</summary>
public class ShippedContentTests
{
    private readonly HeadlessEngine engine = HeadlessEngine.Create();

    public ShippedContentTests()
    {
        // The managers are reached through static instances, so state from an earlier test is
        // cleared before this one looks them up.
        PresentationRuntime.ResetStatics();
        PresentationRuntime.RegisterComponents();
    }

    [Fact]
    public void ScreenManagerComesUpFromItsTemplateWithThreeCanvasesAndItsConfigs()
    {
        ScreenManager manager = ScreenManager.instance;
        Assert.NotNull(manager);
        // Walks the enum rather than a fixed list, so a newly added layer without a canvas fails
        // here.
        foreach (CanvasLayer layer in Enum.GetValues<CanvasLayer>())
            Assert.NotNull(manager.GetCanvas(layer));
        Assert.NotEmpty(manager.GetAllScreenConfigs());
        Assert.NotNull(Templates.Get(manager.lockScreenTemplate));
        Assert.NotNull(Templates.Get(QZTouchLocker.lockScreenTemplateName));
    }

    [Fact]
    public void EveryScreenConfigNamesATemplateWithAScreen()
    {
        foreach (ScreenConfig config in ScreenManager.instance.GetAllScreenConfigs())
        {
            Template template = Templates.Get(config.template);
            // The config id goes into the message because the loop covers all configs and a bare
            // failure would not tell which one is broken.
            Assert.True(template != null, config.id + ": no template " + config.template);
            SceneObject obj = SceneObject.Instantiate(template);
            Assert.True(obj.GetComponent<QZScreenBase>() != null, config.id + ": no screen component");
            // Destroyed at once, so that the screens of earlier configs do not pile up in the
            // scene while the loop runs.
            SceneObject.DestroyImmediate(obj);
        }
    }

    [Fact]
    public void InfoPopupTemplateCarriesItsAuthoredLook()
    {
        SceneObject obj = SceneObject.Instantiate(Templates.Get("Popups/InfoPopup"));
        var popup = obj.GetComponent<PopupBase>();
        Assert.True(popup.haveModal && popup.closeOnModalTouch);
        // Compared to three decimals, since the authored value is a float.
        Assert.Equal(0.6f, popup.modalColor.A, 3);
        Assert.Equal(AnimationType.SCALE, popup.inOutAnimation);
        Assert.Equal(0.6f, popup.animStart.X, 3);
        Assert.Equal(Lumaris.Engine.Tweening.Ease.OutBack, popup.animEaseType);
        Assert.NotNull(popup.Body);
        Assert.NotNull(popup.Modal);
    }

    [Fact]
    public void InfoPopupClosesFromItsButtonAndShowsTheTopBarWhileOnTop()
    {
        ScreenManager manager = ScreenManager.instance;
        HUDController hud = HUDController.instance;
        var popup = (PopupBase)manager.ShowPopup("infoPopup");
        // Forty frames let the in-animation run out; IsShowing and the HUD group are read only
        // after that.
        for (int i = 0; i < 40; i++) engine.Step();
        Assert.True(popup.IsShowing);
        Assert.True(hud.IsHUDGroupShown("TopBar"));

        // Looked up by child name under the popup body, so renaming CloseButton in the template
        // breaks this test.
        var close = popup.Body.Transform.Find("CloseButton").SceneObject.GetComponent<Lumaris.Engine.UI.Button>();
        close.Click();
        for (int i = 0; i < 40; i++) engine.Step();
        // Closing must destroy the popup, leave no active screen and take the top bar away again,
        // as the popup was what brought it up.
        Assert.True(popup.IsDestroyed);
        Assert.False(manager.HasActiveScreen());
        Assert.False(hud.IsHUDGroupShown("TopBar"));
    }

    [Theory]
    [InlineData("LoadingScreens/LoadingScreen")]
    [InlineData("LoadingScreens/StartupLoadingScreen")]
    public void LoadingScreensHaveTheirAnimation(string path)
    {
        SceneObject obj = SceneObject.Instantiate(Templates.Get(path));
        Assert.NotNull(obj.GetComponent<LoadingScreenBase>());
        Assert.NotNull(obj.GetComponentInChildren<SimpleInOutAnimation>());
    }

    [Fact]
    public void TheFirstHudShowsTheTopBarWithCoinsShellsAndLives()
    {
        // Only the getter's side effect is wanted: the screen manager exists before the HUD
        // controller is asked for.
        _ = ScreenManager.instance;
        HUDController hud = HUDController.instance;
        hud.SetDefaultHUDState("TopBar", CanvasLayer.POPUP, true);
        HUDElement topBar = hud.GetInstantiatedElement("TopBar");
        Assert.NotNull(topBar);
        // Find is called on the top bar's own transform, so the names must match children of that
        // element.
        foreach (string part in new[] { "Coins", "Shells", "Lives" })
            Assert.NotNull(topBar.Transform.Find(part));
        engine.StepFrames(40);
        Assert.True(hud.IsHUDGroupShown("TopBar"));
    }
}
