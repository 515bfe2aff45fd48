/*
 * Connects the engine's frame loop to the subsystems that keep their own static state.
 * EngineHost.Frame calls Update once per frame, and each subsystem gets the GameTime clock it
 * needs. EngineHost.Reset calls Reset near its end, after World, GameTime and Assets have been
 * reset, so the loaders, converters and component types registered here are added to registries
 * that were already reset. The tween hooks installed there let the tween code ask about engine
 * objects and report errors through this class.
 */
using Lumaris.Engine.Audio;
using Lumaris.Engine.Input;
using Lumaris.Engine.Tweening;

namespace Lumaris.Engine;

/// <summary>
/// The drawing, tween, gesture and audio side's per-frame work, run by <see cref="EngineHost.Frame"/>
/// after the behaviours' updates and routine steps and before late update: tweens advance
/// (scaled and unscaled time), the long-press clock of the gestures ticks and the mixer blends its
/// snapshots on unscaled time. Reset with the engine.
/// </summary>
internal static class EngineSystems
{
    /// <summary>
    /// The clocks differ on a long frame: with a 1 s delta, time scale 0.5 and the default clamp,
    /// the gesture clock moves 1 s, unscaled time 1/3 s and scaled time 1/6 s.
    /// </summary>
    internal static void Update()
    {
        Gestures.Tick(GameTime.RealTimeSinceStartup);
        Tweens.Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);
        AudioSystem.Update(GameTime.UnscaledDeltaTime);
    }

    internal static void Reset()
    {
        Tweens.Reset();
        // Assigned after Tweens.Reset, so that call cannot overwrite the two hooks.
        Tweens.IsTargetAlive = IsAlive;
        Tweens.ErrorSink = static m => EngineConsole.Error(m);
        // Gestures only moves its clock forward, so it has to return to 0 along with GameTime; a
        // leftover 120 s would hold until the new run passed it.
        Gestures.Reset();
        InputState.Reset();
        AudioSystem.Reset();
        UI.UISystem.Reset();
        Sprites.Reset();
        SortingLayers.Reset();
        // These lists are static and outlive a run; without clearing, entries from the previous
        // world would still be listed in the next.
        SpriteRenderer.Active.Clear();
        BoxCollider2D.Active.Clear();
        Camera.Active.Clear();
        Particles.ParticleRegistry.Emitters.Clear();
        Particles.ParticleRegistry.Bolts.Clear();
        Skeletal.SkeletonAnimation.Active.Clear();
        UI.SpotlightMask.Active.Clear();
        Screenshots.Reset();
        TextureUploads.Reset();
        Materials.Reset();
        Assets.AddJsonConverter(new SpriteJsonConverter());
        Assets.AddJsonConverter(new AudioClipJsonConverter());
        Assets.RegisterLoader<Sprite>(Sprites.Find);
        Assets.RegisterLoader<AudioClip>(path => AudioSystem.LoadClip(path, quiet: true));
        RegisterComponentTypes();
    }

    /// <summary>The drawing, widget, gesture, effect and audio components that template data may name.</summary>
    private static void RegisterComponentTypes()
    {
        ComponentTypes.Register<SpriteRenderer>();
        ComponentTypes.Register<BoxCollider2D>();
        ComponentTypes.Register<Camera>();
        ComponentTypes.Register<CameraTouchLayer>();
        ComponentTypes.Register<FullscreenTouchLayer>();
        ComponentTypes.Register<TapGesture>();
        ComponentTypes.Register<FlickGesture>();
        ComponentTypes.Register<PressGesture>();
        ComponentTypes.Register<ReleaseGesture>();
        ComponentTypes.Register<LongPressGesture>();
        ComponentTypes.Register<TransformGesture>();
        ComponentTypes.Register<UI.Canvas>();
        ComponentTypes.Register<UI.RectTransform>();
        ComponentTypes.Register<UI.Image>();
        ComponentTypes.Register<UI.RawImage>();
        ComponentTypes.Register<UI.Text>();
        ComponentTypes.Register<UI.Button>();
        ComponentTypes.Register<UI.Toggle>();
        ComponentTypes.Register<UI.ToggleGroup>();
        ComponentTypes.Register<UI.Slider>();
        ComponentTypes.Register<UI.Dropdown>();
        ComponentTypes.Register<UI.InputField>();
        ComponentTypes.Register<UI.ScrollRect>();
        ComponentTypes.Register<UI.HorizontalLayoutGroup>();
        ComponentTypes.Register<UI.VerticalLayoutGroup>();
        ComponentTypes.Register<UI.GridLayoutGroup>();
        ComponentTypes.Register<UI.ContentSizeFitter>();
        ComponentTypes.Register<UI.LayoutElement>();
        ComponentTypes.Register<UI.FadeGroup>();
        ComponentTypes.Register<UI.Mask>();
        ComponentTypes.Register<UI.SpotlightMask>();
        ComponentTypes.Register<Particles.ParticleEmitter>();
        ComponentTypes.Register<Particles.LightningBolt>();
        ComponentTypes.Register<Skeletal.SkeletonAnimation>();
        ComponentTypes.Register<Animation.Animator>();
        ComponentTypes.Register<AudioSource>();
    }

    /// <summary>
    /// A Transform has no destroyed flag of its own to test here, so its scene object answers for
    /// it. Any other target, null included, counts as alive.
    /// </summary>
    private static bool IsAlive(object target) => target switch
    {
        EngineObject e => !e.IsDestroyed,
        Transform t => !t.SceneObject.IsDestroyed,
        _ => true,
    };
}
