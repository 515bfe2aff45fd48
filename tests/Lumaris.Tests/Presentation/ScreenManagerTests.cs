/*
 * Checks how the screen manager stacks, queues and drops popups. Screens that animate by hand let
 * a test stop between the start and the end of a show or hide, where most of the rules apply. A
 * shown id enters the stack at once and leaves it when its hide begins, while scheduled requests
 * wait in a queue ordered by priority until nothing is shown and no hold applies. Touch is locked
 * from the start of a show until the popup finishes showing, is hidden or is destroyed. A scene
 * load clears stack and queue but keeps the manager.
 */
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class ScreenManagerTests
{
    private readonly PresentationFixture fx = new PresentationFixture();
    private readonly List<string> topChanges = new List<string>();

    public ScreenManagerTests()
    {
        // Records the id of each new top popup. The config can be null when no popup is left,
        // which is stored as a null entry.
        fx.Manager.OnActivePopupChanged += c => topChanges.Add(c?.id);
    }

    [Fact]
    public void ShowingAShownIdReturnsTheSameInstanceWithoutRunningTheNewCallback()
    {
        fx.AddScreen("A");
        int first = 0, second = 0;
        ManualScreen a = fx.Show("A", () => first++);
        ManualScreen again = fx.Show("A", () => second++);

        Assert.Same(a, again);
        // Only the first callback ran; the second request found the id already shown and just
        // returned that instance.
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(new[] { "A" }, fx.Manager.StackIds());
        Assert.Same(a.Transform.Parent, fx.Manager.GetCanvas(CanvasLayer.POPUP));
    }

    [Fact]
    public void UnknownIdIsRefusedAndNothingIsQueued()
    {
        fx.AddScreen("A");
        fx.Show("A");
        Assert.Null(fx.Manager.ShowPopup("nope"));
        // Scheduling an unknown id while A is up would normally queue it, so the empty queue shows
        // that the id is checked before queueing.
        fx.Manager.SchedulePopup("nope");
        Assert.False(fx.Manager.IsScreenScheduled("nope"));
        Assert.Equal(0, fx.Manager.Scheduler.Count);
    }

    [Fact]
    public void QueuedRequestsComeOutByPriorityNewestFirstTenthOfASecondOfRealTimeAfterTheLastHides()
    {
        // A is not stackable and stays up while the others are scheduled, so all three requests
        // end up in the queue.
        fx.AddScreen("A", stackable: false);
        fx.AddScreen("B", priority: 1);
        fx.AddScreen("C", priority: 5);
        fx.AddScreen("D", priority: 5);
        ManualScreen a = fx.Show("A");
        a.FinishShow();

        var received = new List<QZScreenBase>();
        foreach (string id in new[] { "B", "C", "D" }) fx.Manager.SchedulePopup(id, null, received.Add);
        // C and D share priority 5 and D was scheduled later, so it goes ahead of C; B with
        // priority 1 comes last.
        Assert.Equal(new[] { "D", "C", "B" }, fx.Manager.Scheduler.QueuedIds());

        GameTime.TimeScale = 0f; // the queue delay counts real time
        a.Hide(null);
        a.FinishHide();
        // Stops at 0.09 seconds, just short of the tenth of a second; the 0.03 stepped next pass
        // it.
        fx.Engine.StepSeconds(0.09f, 0.01f);
        Assert.False(fx.Manager.HasActiveScreen());

        fx.Engine.StepSeconds(0.03f, 0.01f);
        QZScreenBase d = fx.Manager.GetShownPopup("D");
        Assert.NotNull(d);
        // Only the request that was shown gets its screen handed over. C and B stay queued, and
        // their callbacks have not run.
        Assert.Same(d, Assert.Single(received));
        Assert.Equal(new[] { "C", "B" }, fx.Manager.Scheduler.QueuedIds());
    }

    [Fact]
    public void WhileTheQueueIsHeldScheduledPopupsWaitAndComeOutByPriorityOnceTheHoldEnds()
    {
        fx.AddScreen("Offer", priority: 1);
        fx.AddScreen("Event", priority: 5);
        fx.AddScreen("Tablet");
        bool narrative = true;
        // The manager asks this function again as time passes, so changing the captured variable
        // below is enough to end the hold.
        fx.Manager.QueueHold = () => narrative;
        var received = new List<QZScreenBase>();
        fx.Manager.SchedulePopup("Offer", null, received.Add);
        fx.Manager.SchedulePopup("Event", null, received.Add);
        // Nothing is shown, so without the hold the first request would have appeared at once.
        fx.Engine.StepSeconds(1f, 0.02f);
        Assert.False(fx.Manager.HasActiveScreen());
        Assert.Empty(received);
        Assert.Equal(new[] { "Event", "Offer" }, fx.Manager.Scheduler.QueuedIds());

        // A popup the narrative opens itself (shown, not scheduled) is not held back.
        ManualScreen tablet = fx.Show("Tablet");
        tablet.FinishShow();
        tablet.Hide(null);
        tablet.FinishHide();
        // Closing a popup normally lets the next request out after a tenth of a second; half a
        // second without one shows that the hold covers this path too.
        fx.Engine.StepSeconds(0.5f, 0.02f);
        Assert.False(fx.Manager.HasActiveScreen());

        narrative = false;
        fx.Engine.StepSeconds(0.2f, 0.02f);
        Assert.NotNull(fx.Manager.GetShownPopup("Event"));
        // Only the highest priority comes out when the hold ends. The other request waits for that
        // popup to close.
        Assert.Null(fx.Manager.GetShownPopup("Offer"));
        Assert.Equal(new[] { "Offer" }, fx.Manager.Scheduler.QueuedIds());
    }

    [Fact]
    public void ScheduleWithNothingShownShowsAtOnceAndHandsTheScreenOver()
    {
        fx.AddScreen("A");
        QZScreenBase got = null;
        fx.Manager.SchedulePopup("A", null, s => got = s);
        // No frame has been stepped, so the callback must have run within the schedule call
        // itself.
        Assert.NotNull(got);
        Assert.Same(got, fx.Manager.GetShownPopup("A"));
    }

    [Fact]
    public void NonStackablePopupHidesBothShownPopupsAndKeepsItsOwnPlace()
    {
        fx.AddScreen("A");
        fx.AddScreen("B");
        fx.AddScreen("C", stackable: false);
        ManualScreen a = fx.Show("A");
        a.FinishShow();
        ManualScreen b = fx.Show("B"); // still animating in: dropped at once
        // Forgets the changes caused by showing A and B, so that the list checked at the end holds
        // only what C brought about.
        topChanges.Clear();

        ManualScreen c = fx.Show("C");

        Assert.False(a.IsShowing);
        // B had not finished showing, so a normal hide would be ignored; it is therefore hidden
        // for good right away. A was showing and only begins its out-animation, so its hidden
        // event is still to come.
        Assert.Equal(1, b.hiddenCount);
        Assert.Equal(0, a.hiddenCount);
        Assert.Equal(new[] { "C" }, fx.Manager.StackIds());
        a.FinishHide(); // A's out-animation ends later: its old pop hook must not take C's place
        Assert.Equal(new[] { "C" }, fx.Manager.StackIds());
        Assert.Same(c, fx.Manager.GetShownPopup("C"));
        Assert.Equal(new[] { "C" }, topChanges);
    }

    [Fact]
    public void StackablePopupOverAnother()
    {
        ScreenConfig configA = fx.AddScreen("A");
        fx.AddScreen("B");
        fx.AddScreen("Q");
        ManualScreen a = fx.Show("A");
        a.FinishShow();
        ManualScreen b = fx.Show("B");
        b.FinishShow();
        Assert.False(fx.Manager.IsScheduledOrActive("A")); // shown, but not on top
        Assert.True(fx.Manager.IsScheduledOrActive("B"));
        topChanges.Clear();

        // The stack changes when the hide begins, not when it ends: A is on top again while B
        // still animates out.
        b.Hide(null);
        Assert.Equal(new[] { "A" }, topChanges);
        Assert.Same(configA, fx.Manager.GetActiveScreen());
        b.FinishHide();
        a.Hide(null);
        a.FinishHide();
        // Leaves time for the queue delay to pass, to show that nothing else turns up once the
        // last popup is gone.
        fx.Engine.StepFrames(20);
        Assert.False(fx.Manager.HasActiveScreen());
        Assert.Null(fx.Manager.GetActiveScreen());
    }

    [Fact]
    public void PopupClosedOutOfOrderRemovesItsOwnId()
    {
        fx.AddScreen("A");
        fx.AddScreen("B");
        ManualScreen a = fx.Show("A");
        a.FinishShow();
        ManualScreen b = fx.Show("B");
        b.FinishShow();

        // A lies below B, so its hide must remove A by id. Popping the top would lose B instead.
        a.Hide(null);
        Assert.Equal(new[] { "B" }, fx.Manager.StackIds());
        Assert.Null(fx.Manager.GetShownPopup("A"));
        Assert.Same(b, fx.Manager.GetShownPopup("B"));
    }

    [Fact]
    public void TouchIsLockedWhileAPopupAnimatesInAndReleasedWhenItEndsEarly()
    {
        fx.AddScreen("A");
        fx.AddScreen("B");
        ManualScreen a = fx.Show("A");
        Assert.True(QZTouchLocker.isLocked);
        Assert.False(Lumaris.Engine.Input.Gestures.Enabled);
        Assert.Equal("LockScreen", QZTouchLocker.LockObject.Name);
        a.FinishShow();
        Assert.False(QZTouchLocker.isLocked);
        Assert.True(Lumaris.Engine.Input.Gestures.Enabled);
        // The lock object may be missing or just inactive once touch is free, and both are
        // accepted.
        Assert.False(QZTouchLocker.LockObject?.ActiveSelf ?? false);

        ManualScreen b = fx.Show("B");
        Assert.True(QZTouchLocker.isLocked);
        // A destroyed screen never reports that it was shown, so its destruction has to release
        // the lock, or touch would stay blocked.
        SceneObject.DestroyImmediate(b.SceneObject); // destroyed before its in-animation completed
        Assert.False(QZTouchLocker.isLocked);

        ManualScreen c = fx.Show("B"); // the destroyed screen left the table: a new one is made
        Assert.NotSame(b, c);
        Assert.True(QZTouchLocker.isLocked);
        // Skips the rest of the in-animation and reports the screen as hidden, the third way in
        // which the lock must end.
        c.RaiseHiddenNow(); // hidden before its in-animation completed
        Assert.False(QZTouchLocker.isLocked);
    }

    [Fact]
    public void SceneLoadWhileAPopupAnimatesDestroysItSilentlyEmptiesTheQueueAndUnlocksTouch()
    {
        fx.AddScreen("A");
        fx.AddScreen("B");
        ManualScreen a = fx.Show("A");
        fx.Manager.SchedulePopup("B");
        Assert.True(QZTouchLocker.isLocked);

        Scenes.Load("MapScene");
        fx.Engine.Step();

        Assert.True(a.IsDestroyed);
        // Destruction by a scene load is not a hide, so no hidden event reaches listeners that
        // belong to the old scene.
        Assert.Equal(0, a.hiddenCount);
        Assert.False(fx.Manager.HasActiveScreen());
        Assert.Empty(fx.Manager.StackIds());
        Assert.False(fx.Manager.IsScreenScheduled("B"));
        Assert.False(QZTouchLocker.isLocked);
        // The manager and its canvases outlive the load, so later popups need no new setup.
        Assert.True(ScreenManager.Exists);
        Assert.NotNull(fx.Manager.GetCanvas(CanvasLayer.OVERLAY));
        Assert.False(fx.Manager.GetCanvas(CanvasLayer.OVERLAY).SceneObject.IsDestroyed);
    }

    [Fact]
    public void UnscheduleRemovesEveryRequestWithThatId()
    {
        fx.AddScreen("A");
        fx.AddScreen("B", priority: 2);
        fx.AddScreen("C", priority: 1);
        fx.Show("A");
        fx.Manager.SchedulePopup("B");
        fx.Manager.SchedulePopup("C");
        fx.Manager.SchedulePopup("B");
        // B is queued twice, before and after C, and one call has to remove both entries and leave
        // C alone.
        fx.Manager.UnscheduleScreen("B");
        Assert.Equal(new[] { "C" }, fx.Manager.Scheduler.QueuedIds());
    }

    [Fact]
    public void ConfigsCanBeAddedCheckedAndRemovedAtRunTime()
    {
        var config = new ScreenConfig { id = "eventPopup", template = "Test/eventPopup" };
        Assert.False(fx.Manager.HasConfig(config));
        Assert.False(fx.Manager.HasConfig(null));
        fx.Manager.AddConfig(config);
        Assert.True(fx.Manager.HasConfig(config));
        Assert.Contains(config, fx.Manager.GetAllScreenConfigs());
        fx.Manager.RemoveConfig(config);
        Assert.Null(fx.Manager.GetScreenConfig("eventPopup"));
    }
}
