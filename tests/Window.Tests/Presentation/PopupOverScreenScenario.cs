using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.UI;
using Lumaris.Presentation;
using PresentationLayer = Lumaris.Presentation.CanvasLayer;

namespace Window.Tests.Presentation;

/// <summary>
/// In a window: a screen on the default canvas, then the info popup over it through the screen manager.
/// Screenshots: the screen alone, the popup part-way through its in-animation, the popup shown, and the
/// screen again after the back key closed the popup. A report line per step goes to report.txt.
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
        Scenes.Register("VisualScene", 1, _ => new SceneObject("Director").AddComponent(new Director(outputDir)));
        Scenes.Load("VisualScene");
        host.Run();
        return File.Exists(Path.Combine(outputDir, "closed.png")) ? 0 : 1;
    }

    private sealed class Director : Behaviour
    {
        private readonly string dir;
        private readonly List<string> report = new List<string>();
        private int frame, step, wait;
        private PopupBase popup;
        private bool shown, hidden, openingTaken;

        public Director(string dir) => this.dir = dir;

        private void Shot(string name)
        {
            ScreenCapture.Capture(Path.Combine(dir, name));
            report.Add(name + " frame " + frame);
        }

        protected override void OnUpdate()
        {
            frame++;
            if (frame > 900)
            {
                report.Add("timeout at step " + step);
                Finish();
                return;
            }
            if (wait > 0)
            {
                wait--;
                return;
            }
            switch (step)
            {
                case 0:
                    RegisterScreen();
                    _ = HUDController.instance; // the info popup shows the top bar while it is on top
                    ScreenManager.instance.ShowPopup(ScreenId);
                    step = 1;
                    wait = 5;
                    break;
                case 1:
                    Shot("screen.png");
                    step = 2;
                    wait = 2;
                    break;
                case 2:
                    GameTime.TimeScale = 0.5f; // a slower in-animation leaves frames to catch it part-way
                    popup = (PopupBase)ScreenManager.instance.ShowPopup("infoPopup");
                    popup.OnShow += () => shown = true;
                    popup.OnHide += () => hidden = true;
                    step = 3;
                    break;
                case 3:
                    var seq = popup.AnimationSequence;
                    // Part-way through the backdrop's fade (it is shorter than the body's animation).
                    float fade = popup.modalFadeTime;
                    if (!openingTaken && seq.IsPlaying && seq.Elapsed >= 0.2f * fade && seq.Elapsed < 0.6f * fade)
                    {
                        Shot("opening.png");
                        report.Add("opening at " + seq.Elapsed.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s");
                        openingTaken = true;
                    }
                    if (shown)
                    {
                        step = 4;
                        wait = 3;
                    }
                    break;
                case 4:
                    Shot("popup.png");
                    step = 5;
                    wait = 2;
                    break;
                case 5:
                    BackKeyInput.Press(); // the back key (Escape), as the input module reports it
                    step = 6;
                    break;
                case 6:
                    if (hidden)
                    {
                        step = 7;
                        wait = 3;
                    }
                    break;
                case 7:
                    report.Add("popup destroyed " + popup.IsDestroyed + ", screens shown " + ScreenManager.instance.StackIds().Count);
                    Shot("closed.png");
                    step = 8;
                    wait = 2;
                    break;
                case 8:
                    Finish();
                    break;
            }
        }

        private void Finish()
        {
            File.WriteAllLines(Path.Combine(dir, "report.txt"), report);
            Device.Quit();
        }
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
