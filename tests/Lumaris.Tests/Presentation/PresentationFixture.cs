using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Presentation;

namespace Lumaris.Tests.Presentation;

/// <summary>
/// A screen that animates by hand: <see cref="Show"/> begins showing and <see cref="FinishShow"/> ends it
/// (until then it does not count as showing, like a popup whose in-animation has not started);
/// <see cref="Hide"/> begins hiding and <see cref="FinishHide"/> ends it (then the manager destroys it).
/// </summary>
public sealed class ManualScreen : QZScreenBase
{
    public int hiddenCount;

    protected override void OnCreated()
    {
        base.OnCreated();
        OnHide += () => hiddenCount++;
    }

    public override void Show(Action callback)
    {
        RaiseBeginShow();
    }

    public void FinishShow()
    {
        IsShowing = true;
        RaiseShow();
    }

    public override void Hide(Action callback)
    {
        if (!IsShowing) return;
        RaiseBeginHide();
        IsShowing = false;
    }

    public void FinishHide() => RaiseHide();
}

/// <summary>A fresh headless engine with the screen manager's templates registered in code.</summary>
public sealed class PresentationFixture
{
    public HeadlessEngine Engine { get; }

    public PresentationFixture()
    {
        Engine = HeadlessEngine.Create();
        Tweens.Reset();
        PresentationRuntime.ResetStatics();
        PopupBase.screenshotMode = false;
        var root = new TemplateNode { Name = "ScreenManager" };
        root.Add<ScreenManager>();
        root.AddChild(new TemplateNode { Name = ScreenManager.DefaultCanvasName });
        root.AddChild(new TemplateNode { Name = ScreenManager.PopupCanvasName });
        root.AddChild(new TemplateNode { Name = ScreenManager.OverlayCanvasName });
        Templates.Register(ScreenManager.TemplatePath, root);
        Templates.Register("Test/LockScreen", new TemplateNode { Name = "LockScreen" });
        Scenes.Register("MapScene", 1, _ => new SceneObject("MapRoot"));
        Scenes.Register("Match3", 2, _ => new SceneObject("BoardRoot"));
    }

    public ScreenManager Manager
    {
        get
        {
            ScreenManager m = ScreenManager.instance;
            m.lockScreenTemplate = "Test/LockScreen";
            return m;
        }
    }

    /// <summary>Registers a manual screen template and its config.</summary>
    public ScreenConfig AddScreen(string id, int priority = 0, bool stackable = true, CanvasLayer layer = CanvasLayer.POPUP, params string[] hudState)
    {
        string path = "Test/" + id;
        if (!Templates.IsRegistered(path))
        {
            var node = new TemplateNode { Name = id };
            node.Add<ManualScreen>(s => s.ScreenName = id);
            Templates.Register(path, node);
        }
        var config = new ScreenConfig
        {
            id = id, template = path, priority = priority, stackable = stackable, canvasLayer = layer,
            hudState = hudState.ToList(),
        };
        Manager.AddConfig(config);
        return config;
    }

    public ManualScreen Show(string id, Action onBeginShow = null) => (ManualScreen)Manager.ShowPopup(id, onBeginShow);

    /// <summary>Registers a popup template (body and backdrop below it) and its config.</summary>
    public ScreenConfig AddPopup(string id, Action<PopupBase> configure, int priority = 0, bool stackable = true)
    {
        string path = "Test/" + id;
        var node = new TemplateNode { Name = id };
        node.Add<PopupBase>(configure);
        node.AddChild(new TemplateNode { Name = "Modal" });
        node.AddChild(new TemplateNode { Name = "Body" });
        Templates.Register(path, node);
        var config = new ScreenConfig { id = id, template = path, priority = priority, stackable = stackable };
        Manager.AddConfig(config);
        return config;
    }

    private static bool? engineDrivesTweens;

    /// <summary>One frame; tweens are stepped here as long as the engine's frame loop does not step them itself.</summary>
    public void Step(float delta = HeadlessEngine.DefaultDelta)
    {
        if (engineDrivesTweens == null)
        {
            float seen = -1f;
            Tween probe = Tweens.Value(0f, 1f, 10f, v => seen = v).SetUnscaled();
            probe.Play();
            Engine.Step(delta);
            engineDrivesTweens = seen > 0f;
            probe.Kill();
            StepTweensIfNeeded();
            return;
        }
        Engine.Step(delta);
        StepTweensIfNeeded();
    }

    private static void StepTweensIfNeeded()
    {
        if (engineDrivesTweens == false) Tweens.Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);
    }

    public void StepSeconds(float seconds, float delta = 0.05f)
    {
        double end = GameTime.RealTimeAsDouble + seconds - 1e-6;
        while (GameTime.RealTimeAsDouble < end) Step(delta);
    }
}
