using System.Numerics;
using Lumaris.Engine.Skeletal;

namespace Lumaris.Engine.UI;

/// <summary>
/// A skeletal rig drawn on a canvas: each slot's part picture placed by its bone in the current pose. The
/// skeleton's origin sits at the bottom centre of the rectangle, one skeleton unit is <see cref="Scale"/> canvas
/// units, and a negative horizontal scale on the object mirrors the rig. The colour tints every part (it
/// multiplies the slot colours). The window backend draws it from <see cref="GetPart"/>.
/// </summary>
public sealed class SkeletonGraphic : Graphic
{
    private SkeletonData data;

    public SkeletonData SkeletonData
    {
        get => data;
        set
        {
            data = value;
            Skeleton = value == null ? null : new Skeleton(value);
            AnimationState = value == null ? null : new SkeletonAnimationState(value);
            Skeleton?.UpdateWorldTransforms();
        }
    }

    public Skeleton Skeleton { get; private set; }

    public SkeletonAnimationState AnimationState { get; private set; }

    /// <summary>Animation started on track 0, looping, by <see cref="Initialize"/>.</summary>
    public string StartingAnimation { get; set; }

    /// <summary>Canvas units per skeleton unit.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Advances with unscaled time (keeps breathing while the game is paused).</summary>
    public bool Unscaled { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>Starts <see cref="StartingAnimation"/> (when set) and poses the skeleton.</summary>
    public void Initialize()
    {
        if (AnimationState == null) return;
        if (!string.IsNullOrEmpty(StartingAnimation)) AnimationState.SetAnimation(0, StartingAnimation, true);
        IsInitialized = true;
        Pose();
    }

    /// <summary>Applies the animation state to the skeleton now.</summary>
    public void Pose()
    {
        if (AnimationState != null) AnimationState.Apply(Skeleton);
    }

    /// <summary>Advances the animation by some seconds and poses the skeleton.</summary>
    public void Advance(float seconds)
    {
        if (AnimationState == null) return;
        AnimationState.Update(seconds);
        AnimationState.Apply(Skeleton);
    }

    protected override void OnEnabled()
    {
        if (!IsInitialized) Initialize();
    }

    protected override void OnUpdate() => Advance(Unscaled ? GameTime.UnscaledDeltaTime : GameTime.DeltaTime);

    public int PartCount => Skeleton?.DrawOrder.Count ?? 0;

    /// <summary>
    /// The placement of the part in draw slot <paramref name="index"/> on the canvas: its centre, its angle in
    /// degrees (counter-clockwise), its size, whether it is mirrored, the sprite name and its colour with the
    /// graphic's tint. False for a hidden slot.
    /// </summary>
    public bool GetPart(int index, out Vector2 centre, out float angleDegrees, out Vector2 size, out bool mirrored, out string attachment, out Color color)
    {
        centre = default; angleDegrees = 0f; size = default; mirrored = false; attachment = null; color = default;
        if (Skeleton == null || index < 0 || index >= Skeleton.DrawOrder.Count) return false;
        var slot = Skeleton.DrawOrder[index];
        if (slot.Attachment == null) return false;
        var rt = RectTransform;
        var rect = rt != null ? rt.CanvasRect : default;
        mirrored = Transform.LossyScale.X < 0f;
        var bw = slot.Bone.World;
        var local = Vector2.Transform(new Vector2(slot.Data.OffsetX, slot.Data.OffsetY), bw);
        float angle = MathF.Atan2(bw.M12, bw.M11) * (180f / MathF.PI);
        if (mirrored) { local.X = -local.X; angle = -angle; }
        centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y) + local * Scale;
        angleDegrees = angle;
        size = new Vector2(slot.Data.Width * new Vector2(bw.M11, bw.M12).Length(), slot.Data.Height * new Vector2(bw.M21, bw.M22).Length()) * Scale;
        attachment = slot.Attachment;
        color = slot.Color * Color;
        return true;
    }
}
