using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.LiveOps;
using Lumaris.Match3View;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.LiveOps;

/// <summary>The event's boat in the win popup: chosen by the shipped event's skin, and its two animations' transitions.</summary>
public class PostBonusBoatIconTests : SpecialEventTestBase
{
    private PostBonusEventBoatIcon boat;

    /// <summary>The win popup's icon as the popup makes it: the active skin's template under a parent.</summary>
    private static PostBonusIconBase WinIcon()
    {
        TemplateSkin skin = SkinManager.GetTemplateSkin(PostBonusPopup.ICON_SKINNABLE_ID);
        Assert.NotNull(skin?.template);
        var parent = new SceneObject("Icon");
        parent.AddComponent<RectTransform>();
        return QZApp.InstanceManager.InstantiateAs<PostBonusIconBase>(skin.template, parent.Transform, false);
    }

    private PostBonusEventBoatIcon EnteredBoat()
    {
        StartAndEnter("ev_coral");
        boat = Assert.IsType<PostBonusEventBoatIcon>(WinIcon());
        Assert.NotNull(boat.skeletonGraphic);
        return boat;
    }

    private UiAnimationTrack Track => boat.skeletonGraphic;

    private float BoatX => boat.Transform.Find(PostBonusEventBoatIcon.BOAT_CHILD).LocalPosition.X;

    [Fact]
    public void WhileTheEventIsEnteredTheWinPopupShowsTheBoatAndOutsideItTheUsualIcon()
    {
        Assert.IsNotType<PostBonusEventBoatIcon>(WinIcon());

        ParallelProgressionEventManager coral = StartAndEnter("ev_coral");
        Assert.IsType<PostBonusEventBoatIcon>(WinIcon());

        coral.ExitEvent();
        Assert.IsNotType<PostBonusEventBoatIcon>(WinIcon());
    }

    [Fact]
    public void TheBoatSailsInAndThePopupsQueuedIdleFollowsWhenTheArrivalEnds()
    {
        EnteredBoat();
        Assert.Equal(PostBonusEventBoatIcon.SHIP_ENTER_ANIMATION_NAME, Track.CurrentName);
        Assert.True(BoatX < -100f);

        // What the popup does right after making the icon.
        boat.TransitionToIdle(0, false, true, 0f);
        Track.Advance(boat.enterSeconds * 0.5f);
        Assert.Equal(PostBonusEventBoatIcon.SHIP_ENTER_ANIMATION_NAME, Track.CurrentName);
        Track.Advance(boat.enterSeconds * 0.5f + 0.01f);
        Assert.Equal(PostBonusEventBoatIcon.SHIP_IDLE_ANIMATION_NAME, Track.CurrentName);
        Assert.True(Track.CurrentLoops);
        Assert.InRange(BoatX, -0.01f, 0.01f);
    }

    [Theory]
    // forced: replaces at once; queued with a delay: starts that long after the current one began.
    [InlineData(true, 0f, 0.01f, "enter")]
    [InlineData(false, 0.3f, 0.15f, "idle")]
    [InlineData(false, 0.3f, 0.25f, "enter")]
    [InlineData(false, 0f, 1.4f, "idle")]
    [InlineData(false, 0f, 3.3f, "enter")]
    public void EnterAfterIdleIsForcedOrQueuedAsAsked(bool forceStart, float delay, float after, string playing)
    {
        EnteredBoat();
        boat.TransitionToIdle(0, true, true, 0f);
        Track.Advance(0.1f);

        boat.TransitionToEnter(0, forceStart, false, delay);
        Track.Advance(after);

        // A looping idle gives way at the end of the loop that was playing when enter was queued.
        Assert.Equal(playing, Track.CurrentName);
    }

    [Fact]
    public void AnotherTrackOrAMissingGraphicIsReportedAndChangesNothing()
    {
        EnteredBoat();
        boat.TransitionToIdle(1, true, true, 0f);
        Assert.Equal(PostBonusEventBoatIcon.SHIP_ENTER_ANIMATION_NAME, Track.CurrentName);
        Assert.Contains(QZDebug.GetLogHistory(50), l => l.Contains(PostBonusEventBoatIcon.UNKNOWN_TRACK + 1, StringComparison.Ordinal));

        var bare = new SceneObject("Bare").AddComponent<PostBonusEventBoatIcon>();
        bare.TransitionToEnter(0, true, false, 0f);
        Assert.Null(bare.skeletonGraphic);
        Assert.Contains(QZDebug.GetLogHistory(50), l => l.Contains(PostBonusEventBoatIcon.NULL_SKELETON, StringComparison.Ordinal));
    }
}
