using System.Runtime.CompilerServices;
using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.Presentation;

/// <summary>
/// Wiring of the presentation framework into the engine: the component types its templates may name,
/// and the reset of its process-wide state whenever the engine is reset.
/// </summary>
public static class PresentationRuntime
{
#pragma warning disable CA2255 // the library hooks the engine reset as soon as it is used
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize()
    {
        EngineHost.AfterReset += ResetStatics;
        RegisterComponents();
        Lumaris.Framework.QZApp.ScreenResizeRequestHandler = QZScreenResizeWatcher.Force;
    }

    /// <summary>
    /// Allows the presentation framework's components in template data, with the engine's interface
    /// widgets its templates are made of. Safe to call again.
    /// </summary>
    public static void RegisterComponents()
    {
        ComponentTypes.Register<Canvas>();
        ComponentTypes.Register<RectTransform>();
        ComponentTypes.Register<FadeGroup>();
        ComponentTypes.Register<Image>();
        ComponentTypes.Register<Text>();
        ComponentTypes.Register<Button>();

        ComponentTypes.Register<ScreenManager>();
        ComponentTypes.Register<QZScreenBase>();
        ComponentTypes.Register<PopupBase>();
        ComponentTypes.Register<BackdropButton>();
        ComponentTypes.Register<PopupCloseButton>();
        ComponentTypes.Register<QZEventManager>();
        ComponentTypes.Register<QZBackKeyManager>();
        ComponentTypes.Register<QZLoadingScreenManager>();
        ComponentTypes.Register<LoadingScreenBase>();
        ComponentTypes.Register<LoadingScreen>();
        ComponentTypes.Register<SimpleInOutAnimation>();
        ComponentTypes.Register<HUDElement>();
        ComponentTypes.Register<QZScreenResizeWatcher>();
        ComponentTypes.Register<QZSafeArea>();
        ComponentTypes.Register<CameraResizer>();
        ComponentTypes.Register<ChangeSpriteByResolution>();
        ComponentTypes.Register<CentralizeTextureMesh>();
        ComponentTypes.Register<DefaultSFXButton>();
        ComponentTypes.Register<DefaultSFXToggle>();
        ComponentTypes.Register<OneShotSound>();
        ComponentTypes.Register<AudioLoader>();
        ComponentTypes.Register<ForceRebuildUILayout>();
        ComponentTypes.Register<Toggle>();
    }

    /// <summary>Forgets every process-wide presentation state (the engine's objects are gone already).</summary>
    public static void ResetStatics()
    {
        ScreenManager.ForgetInstance();
        QZBackKeyManager.ForgetInstance();
        QZLoadingScreenManager.ForgetInstance();
        QZEventManager.ForgetInstance();
        HUDController.ForgetInstance();
        QZScreenResizeWatcher.ForgetInstance();
        CameraResizer.ForgetInstance();
        QZTouchLocker.Reset();
        TempFramerateModifier.Reset();
        ScreenTracker.Reset();
    }
}
