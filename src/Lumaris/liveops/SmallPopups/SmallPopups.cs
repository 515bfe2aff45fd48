using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The rewarded-video offer of the map ("rewardedVideoPopup"); the map flow sets what accept and decline do.</summary>
public class RewardedVideoPopup : PopupBase
{
    public Action OnAccept;
    public Action OnDecline;

    protected override void OnCreated()
    {
        base.OnCreated();
        Button accept = MetaUi.Find<Button>(this, "Body/AcceptButton");
        if (accept != null) accept.OnClick += Accept;
        Button decline = MetaUi.Find<Button>(this, "Body/DeclineButton");
        if (decline != null)
        {
            decline.OnClick += () =>
            {
                Decline();
                HidePopUp();
            };
        }
    }

    /// <summary>With an accept action: the body stops taking input and the action runs. Without one: nothing.</summary>
    public void Accept()
    {
        if (OnAccept == null) return;
        if (Body != null) FadeGroups.SetInteractable(Body, false);
        OnAccept();
    }

    public void Decline() => OnDecline?.Invoke();
}

/// <summary>The notice that the player has too few shells ("notEnoughShellsPopup").</summary>
public class NotEnoughShellsPopUp : PopupBase
{
}

/// <summary>The notice that a rewarded video pays only when watched to its end ("watchWholeVideoPopup", "watchWholeVideo").</summary>
public class WatchWholeVideoPopup : PopupBase
{
}
