using Lumaris.Engine;
using Lumaris.Engine.UI;

namespace Lumaris.LiveOps;

/// <summary>
/// Shows "Waiting for friends..." under the lives popup's ask button once the player has asked, and greys the
/// button, so a second press does not look lost.
/// </summary>
public sealed class RefillAskWaiting : Behaviour
{
    public const string KEY = "lives_ask_waiting";
    public const string ASK_BUTTON = "Body/Refill/AskButton";

    public Text label;

    private RefillLivesPopUp popup;
    private Button ask;
    private bool shown = true;

    protected override void OnStart()
    {
        popup = GetComponent<RefillLivesPopUp>();
        ask = MetaUi.Find<Button>(this, ASK_BUTTON);
        Apply(false);
    }

    protected override void OnUpdate()
    {
        bool waiting = popup != null && popup.triedAskLives;
        if (waiting != shown) Apply(waiting);
    }

    private void Apply(bool waiting)
    {
        shown = waiting;
        label?.SceneObject.SetActive(waiting);
        if (ask != null) ask.Interactable = !waiting;
    }
}
