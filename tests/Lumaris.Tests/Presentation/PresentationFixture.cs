using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Presentation;
using Lumaris.Tests.Support;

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

/// <summary>A fresh headless engine with the shared test screen manager (popups animate) and manual screens.</summary>
public sealed class PresentationFixture
{
    public HeadlessEngine Engine { get; }

    public PresentationFixture()
    {
        Engine = HeadlessEngine.Create();
        TestScreens.Install(animatePopups: true);
        TestScreens.RegisterLevelTripScenes();
    }

    public ScreenManager Manager => TestScreens.Manager;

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
    public ScreenConfig AddPopup(string id, Action<PopupBase> configure, int priority = 0, bool stackable = true) =>
        TestScreens.AddPopup(id, configure, priority, stackable);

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
