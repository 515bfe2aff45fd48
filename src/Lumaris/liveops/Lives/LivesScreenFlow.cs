/*
 * Keeps one object through which the lives popups are requested by id. Reading instance creates it
 * on demand, OnCreated registers it in the static field, and its destruction or an engine reset
 * clears that field. The show methods keep no state of their own and do nothing when
 * MetaScreens.Ensure gives no screen manager.
 */
using Lumaris.Engine;
using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>Opens the lives refill popup and the notification opt-in popup by id; lives until the next scene load.</summary>
public class LivesScreenFlow : Behaviour
{
    public const string REFILL_LIVES_POPUP_ID = "refillLivesPopup";
    public const string IOS_LOCAL_NOTIFICATION_POPUP_ID = "IOSLocalNotificationPopUp";
    public const string OBJECT_NAME = "LivesScreenFlow";
    public const string IS_NULL = "LivesScreenFlow: is null!";
    public const string DUPLICATE = "LivesScreenFlow: Should not create another instance";

    private static LivesScreenFlow _instance;

    static LivesScreenFlow()
    {
        // The static field would otherwise carry the old object over an engine reset.
        EngineHost.AfterReset += () => _instance = null;
    }

    public static LivesScreenFlow instance
    {
        get
        {
            if (!Alive(_instance))
            {
                _instance = null;
                // The result is not assigned here: OnCreated of the new component sets the field,
                // which the assertion and the return below rely on.
                new SceneObject(OBJECT_NAME).AddComponent<LivesScreenFlow>();
            }

            QZDebug.Assert(_instance != null, IS_NULL, source: nameof(LivesScreenFlow));
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        // The first living instance keeps the field; a second one destroys its own scene object
        // and returns before it can register.
        if (Alive(_instance) && !ReferenceEquals(_instance, this))
        {
            QZDebug.LogError(DUPLICATE, source: nameof(LivesScreenFlow));
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
    }

    protected override void OnDestroyed()
    {
        // The check keeps a destroyed duplicate from clearing the field of the registered
        // instance.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>Forced: drops every queued request for the refill popup and shows it now. Otherwise queues it, unless it is queued or on top already.</summary>
    public void ShowRefillLivesPopup(bool force)
    {
        ScreenManager screens = MetaScreens.Ensure();
        if (screens == null) return;
        if (force)
        {
            // Queued requests go first, or the popup could open again after the forced one is
            // closed.
            screens.UnscheduleScreen(REFILL_LIVES_POPUP_ID);
            screens.ShowPopup(REFILL_LIVES_POPUP_ID);
            return;
        }

        if (!screens.IsScheduledOrActive(REFILL_LIVES_POPUP_ID)) screens.SchedulePopup(REFILL_LIVES_POPUP_ID);
    }

    public void ShowLivesPopup(bool force) => ShowRefillLivesPopup(force);

    public void ShowIOSLocalNotificationPopUp(Action onShow) => MetaScreens.Ensure()?.SchedulePopup(IOS_LOCAL_NOTIFICATION_POPUP_ID, onShow);
}
