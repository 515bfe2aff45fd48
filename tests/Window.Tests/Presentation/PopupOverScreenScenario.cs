using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;
using PresentationLayer = Lumaris.Presentation.CanvasLayer;

namespace Window.Tests.Presentation;

/// <summary>
/// In a window: a screen on the default canvas, then the info popup over it through the screen manager.
/// Screenshots: the screen alone, the popup part-way through its in-animation, the popup shown, and the
/// screen again after the back key closed the popup.
/// </summary>
public static class PopupOverScreenScenario
{
    public const string Name = "popup-over-screen";
    public const string ScreenId = "visualTestScreen";
    public static readonly Color ScreenColour = new Color(0.1f, 0.6f, 0.55f, 1f);

    public static int Run(string outputDir)
    {
        using var host = ScenarioWindow.Open(outputDir);
        PresentationRuntime.RegisterComponents();
        PopupBase popup = null;
        bool shown = false, hidden = false;

        var s = new Scenario(outputDir, frameLimit: 900);
        s.Do("a screen fills the window", () =>
            {
                RegisterScreen();
                _ = HUDController.instance; // the info popup shows the top bar while it is on top
                ScreenManager.instance.ShowPopup(ScreenId);
            })
            .Wait(5)
            .Shot("screen.png").Wait(2)
            .Do("open the info popup in slow motion", () =>
            {
                GameTime.TimeScale = 0.5f; // a slower in-animation leaves frames to catch it part-way
                popup = (PopupBase)ScreenManager.instance.ShowPopup("infoPopup");
                popup.OnShow += () => shown = true;
                popup.OnHide += () => hidden = true;
            })
            .WaitUntil("the backdrop is part-way through its fade", () => PartWay(popup))
            .Note(() => "opening at " + popup.AnimationSequence.Elapsed.ToString("0.000", CultureInfo.InvariantCulture) + " s")
            .Shot("opening.png")
            .WaitUntil("the popup is shown", () => shown).Wait(3)
            .Shot("popup.png").Wait(2)
            .Do("press the back key", BackKeyInput.Press) // Escape, as the input module reports it
            .WaitUntil("the popup is hidden", () => hidden).Wait(3)
            .Note(() => "popup destroyed " + popup.IsDestroyed + ", screens shown " + ScreenManager.instance.StackIds().Count)
            .Shot("closed.png").Wait(2);
        return s.Run(host, "VisualScene");
    }

    /// <summary>Part-way through the backdrop's fade (it is shorter than the body's animation).</summary>
    private static bool PartWay(PopupBase popup)
    {
        var seq = popup.AnimationSequence;
        float fade = popup.modalFadeTime;
        return seq.IsPlaying && seq.Elapsed >= 0.2f * fade && seq.Elapsed < 0.6f * fade;
    }

    private static void RegisterScreen()
    {
        var node = new TemplateNode { Name = "VisualTestScreen" };
        node.Add<RectTransform>(r => r.Stretch());
        node.Add<Image>(i => i.Color = ScreenColour);
        node.Add<QZScreenBase>(s => s.ScreenName = "VisualTestScreen");
        Templates.Register("Test/VisualTestScreen", node);
        ScreenManager.instance.AddConfig(new ScreenConfig
        {
            id = ScreenId, template = "Test/VisualTestScreen", canvasLayer = PresentationLayer.DEFAULT, stackable = true,
        });
    }
}
