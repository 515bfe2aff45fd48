using System.Numerics;
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Match3View;

namespace Lumaris.LiveOps;

/// <summary>
/// The special event's icon in the level's end-of-level bonus popup: the event's boat sails in ("enter") and then
/// rocks on the water ("idle"). The event's skin puts it in place of the usual icon while the event is entered.
/// Its animation graphic is the interface animation track on the icon (one track, number 0); the clips move the
/// "Boat" child. Created, it starts "enter", so the popup's queued idle follows the boat's arrival.
/// </summary>
public class PostBonusEventBoatIcon : PostBonusIconBase
{
    public const string SHIP_ENTER_ANIMATION_NAME = "enter";
    public const string SHIP_IDLE_ANIMATION_NAME = "idle";
    public const string NULL_SKELETON = "PostBonusEventBoatIcon: null skeleton graphics component!";
    public const string UNKNOWN_TRACK = "PostBonusEventBoatIcon: the boat's graphic has only track 0, not ";
    public const string BOAT_CHILD = "Boat";

    /// <summary>How far left of its place the boat starts sailing in, and how long the sail takes.</summary>
    public float enterDistance = 420f;
    public float enterSeconds = 0.9f;
    /// <summary>The idle rocking: height and period of the bob.</summary>
    public float idleHeight = 12f;
    public float idlePeriod = 1.6f;

    public UiAnimationTrack skeletonGraphic;

    private Transform boat;

    protected override void OnCreated()
    {
        skeletonGraphic ??= GetComponent<UiAnimationTrack>();
        if (skeletonGraphic == null)
        {
            QZDebug.LogError(NULL_SKELETON, source: nameof(PostBonusEventBoatIcon));
            return;
        }

        boat = Transform.Find(BOAT_CHILD) ?? Transform;
        if (!skeletonGraphic.HasClip(SHIP_ENTER_ANIMATION_NAME)) skeletonGraphic.AddClip(new UiClip(SHIP_ENTER_ANIMATION_NAME, enterSeconds, PoseEnter));
        if (!skeletonGraphic.HasClip(SHIP_IDLE_ANIMATION_NAME)) skeletonGraphic.AddClip(new UiClip(SHIP_IDLE_ANIMATION_NAME, idlePeriod, PoseIdle));
        skeletonGraphic.SetAnimation(SHIP_ENTER_ANIMATION_NAME, false);
    }

    public override void TransitionToEnter(int track, bool forceStart, bool loop, float delay) =>
        Transition(SHIP_ENTER_ANIMATION_NAME, track, forceStart, loop, delay);

    public override void TransitionToIdle(int track, bool forceStart, bool loop, float delay) =>
        Transition(SHIP_IDLE_ANIMATION_NAME, track, forceStart, loop, delay);

    /// <summary>
    /// Forced: the animation replaces what plays at once. Otherwise it is queued: with <paramref name="delay"/> 0 it
    /// follows the current animation when that ends, with a positive delay it starts that many seconds after the
    /// current animation began.
    /// </summary>
    private void Transition(string animation, int track, bool forceStart, bool loop, float delay)
    {
        if (skeletonGraphic == null)
        {
            QZDebug.LogError(NULL_SKELETON, source: nameof(PostBonusEventBoatIcon));
            return;
        }

        if (track != 0)
        {
            QZDebug.LogWarning(UNKNOWN_TRACK + track, source: nameof(PostBonusEventBoatIcon));
            return;
        }

        if (forceStart) skeletonGraphic.SetAnimation(animation, loop);
        else skeletonGraphic.AddAnimation(animation, loop, Math.Max(0f, delay));
    }

    private void PoseEnter(float t)
    {
        if (boat == null) return;
        float k = Math.Clamp(t / enterSeconds, 0f, 1f);
        float eased = 1f - (1f - k) * (1f - k) * (1f - k);
        // Sails in from the left, rising out of the swell as it arrives.
        boat.LocalPosition = new Vector3(-enterDistance * (1f - eased), -idleHeight * (1f - eased), 0f);
        float scale = 0.8f + 0.2f * eased;
        boat.LocalScale = new Vector3(scale, scale, 1f);
    }

    private void PoseIdle(float t)
    {
        if (boat == null) return;
        boat.LocalPosition = new Vector3(0f, idleHeight * 0.5f * (1f - MathF.Cos(t / idlePeriod * MathF.PI * 2f)), 0f);
        boat.LocalScale = Vector3.One;
    }
}
