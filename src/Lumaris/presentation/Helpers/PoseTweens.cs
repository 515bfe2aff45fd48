using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Tweening;

namespace Lumaris.Presentation;

/// <summary>
/// Tweens between two fixed poses. They run a private 0..1 progress, so what they show depends only on
/// the playhead: completing, rewinding or playing backwards a sequence never re-reads the object's
/// current value as a start.
/// </summary>
internal static class PoseTweens
{
    public static Tween Progress(float duration, Action<float> apply)
    {
        float p = 0f;
        return Tweens.To(() => p, x => { p = x; apply(x); }, 1f, duration);
    }

    public static Tween LocalPosition(Transform t, Vector3 from, Vector3 to, float duration) =>
        Progress(duration, k => t.LocalPosition = from + (to - from) * k);

    public static Tween LocalScale(Transform t, Vector3 from, Vector3 to, float duration) =>
        Progress(duration, k => t.LocalScale = from + (to - from) * k);

    public static Tween Alpha(SceneObject obj, float from, float to, float duration) =>
        Progress(duration, k => FadeGroups.SetAlpha(obj, from + (to - from) * k));

    public static Tween GraphicAlpha(SceneObject obj, float from, float to, float duration) =>
        Progress(duration, k => Graphics.SetColor(obj, Graphics.GetColor(obj).WithAlpha(from + (to - from) * k)));
}
