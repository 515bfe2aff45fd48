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
    internal static void Update()
    {
        Gestures.Tick(GameTime.RealTimeSinceStartup);
        Tweens.Update(GameTime.DeltaTime, GameTime.UnscaledDeltaTime);
        AudioSystem.Update(GameTime.UnscaledDeltaTime);
    }

    internal static void Reset()
    {
        Tweens.Reset();
        Tweens.IsTargetAlive = IsAlive;
        Tweens.ErrorSink = static m => EngineConsole.Error(m);
        Gestures.Reset();
        InputState.Reset();
        AudioSystem.Reset();
        UI.UISystem.Reset();
        Sprites.Reset();
        SortingLayers.Reset();
        SpriteRenderer.Active.Clear();
        BoxCollider2D.Active.Clear();
        Camera.Active.Clear();
        Particles.ParticleRegistry.Emitters.Clear();
        Particles.ParticleRegistry.Bolts.Clear();
        Skeletal.SkeletonAnimation.Active.Clear();
        UI.SpotlightMask.Active.Clear();
        Screenshots.Reset();
    }

    private static bool IsAlive(object target) => target switch
    {
        EngineObject e => !e.IsDestroyed,
        Transform t => !t.SceneObject.IsDestroyed,
        _ => true,
    };
}
