/*
 * Builds tweens for scene and UI objects by wrapping one property in a getter and a setter lambda
 * and handing both to the factories in Tweens, which register the tween for stepping. The getter
 * runs when the tween starts, so a delayed or sequenced tween begins from the value found then,
 * while the setter runs each time the playhead is applied. SetTarget returns the base type, so the
 * cast only restores the concrete type of the same instance for further chaining. Targets are
 * compared by reference, so killing a transform's tweens leaves those of its renderer running.
 */
using System.Numerics;
using Lumaris.Engine.Skeletal;
using Lumaris.Engine.UI;

namespace Lumaris.Engine.Tweening;

/// <summary>Ready-made tweens of scene objects: moves, scales, turns, colours, fades, punches, shakes and paths. Each targets the object it changes.</summary>
public static class TweenExtensions
{
    public static Tweener<Vector3> TweenPosition(this Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    /// <summary>
    /// The setter re-reads the position on every write and replaces X alone, so this can run beside
    /// TweenLocalY on one transform. A simultaneous TweenLocalPosition writes all axes, and
    /// whichever steps last wins.
    /// </summary>
    public static Tweener<float> TweenLocalX(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> TweenLocalY(this Transform t, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<Vector3> TweenScale(this Transform t, Vector3 end, float duration) =>
        (Tweener<Vector3>)Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// Each axis still starts from its own scale: (1, 2, 1) towards 3 is (2, 2.5, 2) at eased 0.5.
    /// </summary>
    public static Tweener<Vector3> TweenScale(this Transform t, float end, float duration) => t.TweenScale(new Vector3(end, end, end), duration);

    /// <summary>Turns to a local angle about Z in degrees.</summary>
    public static Tweener<float> TweenAngle(this Transform t, float endDegrees, float duration) =>
        (Tweener<float>)Tweens.To(() => t.LocalAngle, v => t.LocalAngle = v, endDegrees, duration).SetTarget(t);

    /// <summary>
    /// Vibrato counts half-waves over the whole duration. With 10, the first peak is at t = 0.05
    /// and reaches 0.95 of the punch; the opposite one at 0.15 reaches 0.85 times elasticity.
    /// </summary>
    public static PunchTweener PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        (PunchTweener)Tweens.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity).SetTarget(t);

    public static PunchTweener PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        (PunchTweener)Tweens.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity).SetTarget(t);

    /// <summary>
    /// Only X and Y shake, as the Z strength is 0. Here vibrato is a rate per second: 10 over 0.5 s
    /// gives 6 segments between random offsets.
    /// </summary>
    public static ShakeTweener ShakePosition(this Transform t, float strength, float duration, int vibrato = 10, int seed = 0) =>
        (ShakeTweener)Tweens.Shake(() => t.LocalPosition, v => t.LocalPosition = v, new Vector3(strength, strength, 0), duration, vibrato, seed).SetTarget(t);

    /// <summary>
    /// The waypoints are copied, so later edits to the array have no effect. The position at start
    /// is put before them: 3 waypoints make 3 segments, or 31 samples at resolution 10. Linear
    /// paths ignore the resolution.
    /// </summary>
    public static PathTweener TweenPath(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.CatmullRom, int resolution = 10) =>
        (PathTweener)Tweens.Path(() => t.Position, v => t.Position = v, waypoints, duration, type, resolution).SetTarget(t);

    public static Tweener<Color> TweenColor(this SpriteRenderer r, Color end, float duration) =>
        (Tweener<Color>)Tweens.To(() => r.Color, v => r.Color = v, end, duration).SetTarget(r);

    /// <summary>
    /// Alpha is replaced on the colour current at each write, so colour changes made meanwhile by
    /// other code are kept.
    /// </summary>
    public static Tweener<float> TweenAlpha(this SpriteRenderer r, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => r.Color.A, v => r.Color = r.Color.WithAlpha(v), end, duration).SetTarget(r);

    public static Tweener<Color> TweenColor(this Graphic g, Color end, float duration) =>
        (Tweener<Color>)Tweens.To(() => g.Color, v => g.Color = v, end, duration).SetTarget(g);

    public static Tweener<float> TweenAlpha(this Graphic g, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => g.Color.A, v => g.Color = g.Color.WithAlpha(v), end, duration).SetTarget(g);

    public static Tweener<float> TweenAlpha(this FadeGroup f, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => f.Alpha, v => f.Alpha = v, end, duration).SetTarget(f);

    /// <summary>
    /// Interpolation is not clamped, so an overshooting ease hands the setter values past the end.
    /// </summary>
    public static Tweener<float> TweenFill(this Image i, float end, float duration) =>
        (Tweener<float>)Tweens.To(() => i.FillAmount, v => i.FillAmount = v, end, duration).SetTarget(i);

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform r, Vector2 end, float duration) =>
        (Tweener<Vector2>)Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration).SetTarget(r);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform r, Vector2 end, float duration) =>
        (Tweener<Vector2>)Tweens.To(() => r.SizeDelta, v => r.SizeDelta = v, end, duration).SetTarget(r);

    public static Tweener<Color> TweenColor(this SkeletonAnimation s, Color end, float duration) =>
        (Tweener<Color>)Tweens.To(() => s.Tint, v => s.Tint = v, end, duration).SetTarget(s);

    /// <summary>Kills the tweens of a target; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this object target, bool complete = false) => Tweens.Kill(target, complete);
}
