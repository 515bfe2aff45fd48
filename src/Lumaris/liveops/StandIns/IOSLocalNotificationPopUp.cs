using Lumaris.Engine.UI;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// The notification opt-in ("IOSLocalNotificationPopUp"): allow stores the player's choice through the game's
/// notification switch and closes.
/// </summary>
public class IOSLocalNotificationPopUp : PopupBase
{
    protected override void OnCreated()
    {
        base.OnCreated();
        Button allow = MetaUi.Find<Button>(this, "Body/AllowButton");
        if (allow != null) allow.OnClick += Allow;
    }

    public void Allow()
    {
        LocalNotificationManager.Current.AllowNotifications();
        HidePopUp();
    }
}
