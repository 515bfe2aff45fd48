using Lumaris.Engine;
using Lumaris.Engine.Tweening;
using Lumaris.Presentation;

namespace Lumaris.Tests.Support;

/// <summary>
/// The screen manager as the presentation tests use it, on a fresh headless engine: fresh tweens and presentation
/// statics, the manager's template with its three canvases and a bare lock screen. The manager itself is made the
/// first time <see cref="Manager"/> (or <see cref="ScreenManager.instance"/>) is read. Screens and popups the game
/// ships keep their own templates; <see cref="AddPopup{T}"/> registers bare ones for the ids a test needs.
/// </summary>
public static class TestScreens
{
    public const string LockScreen = "Test/LockScreen";

    /// <summary>Registers the manager's templates; <paramref name="animatePopups"/> false shows and hides popups at once.</summary>
    public static void Install(bool animatePopups)
    {
        Tweens.Reset();
        PresentationRuntime.ResetStatics();
        PopupBase.screenshotMode = !animatePopups;
        var root = new TemplateNode { Name = "ScreenManager" };
        root.Add<ScreenManager>();
        root.AddChild(new TemplateNode { Name = ScreenManager.DefaultCanvasName });
        root.AddChild(new TemplateNode { Name = ScreenManager.PopupCanvasName });
        root.AddChild(new TemplateNode { Name = ScreenManager.OverlayCanvasName });
        Templates.Register(ScreenManager.TemplatePath, root);
        Templates.Register(LockScreen, new TemplateNode { Name = "LockScreen" });
    }

    /// <summary>The two scenes a trip to a level and back needs, as empty stand-ins.</summary>
    public static void RegisterLevelTripScenes()
    {
        Scenes.Register("MapScene", 1, _ => new SceneObject("MapRoot"));
        Scenes.Register("Match3", 2, _ => new SceneObject("BoardRoot"));
    }

    /// <summary>The manager (made on first use) with the bare lock screen.</summary>
    public static ScreenManager Manager
    {
        get
        {
            ScreenManager m = ScreenManager.instance;
            m.lockScreenTemplate = LockScreen;
            return m;
        }
    }

    /// <summary>Registers a popup template of class <typeparamref name="T"/> (backdrop "Modal" and "Body" below it) and its config.</summary>
    public static ScreenConfig AddPopup<T>(string id, Action<T> configure = null, int priority = 0, bool stackable = true)
        where T : PopupBase, new()
    {
        string path = "Test/" + id;
        var node = new TemplateNode { Name = id };
        node.Add(configure);
        node.AddChild(new TemplateNode { Name = "Modal" });
        node.AddChild(new TemplateNode { Name = "Body" });
        Templates.Register(path, node);
        var config = new ScreenConfig { id = id, template = path, priority = priority, stackable = stackable };
        Manager.AddConfig(config);
        return config;
    }

    /// <summary>A bare popup of class <typeparamref name="T"/> for the id, unless the game ships a screen for it.</summary>
    public static void AddPopupUnlessShipped<T>(string id) where T : PopupBase, new()
    {
        if (Manager.GetScreenConfig(id) != null) return;
        AddPopup<T>(id);
    }

    /// <summary>What a test's clean-up undoes of <see cref="Install"/>.</summary>
    public static void Uninstall() => PopupBase.screenshotMode = false;
}
