/*
 * Gives the game one place to open the social popups by id. The instance getter makes a scene
 * object with this component when none is alive, and OnCreated records it in the static field. The
 * methods go through Show, which asks the meta screens for the popup and asserts if it gets none,
 * so callers must expect null. Some then wire up or fill in what the template leaves open: the
 * cancel action, the coin amount and the action to run on hide.
 */
using System.Globalization;
using Lumaris.Engine;
using Lumaris.Engine.UI;
using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>
/// Opens the social popups by id, each at once; lives until the next scene load and is made again when next
/// needed. A missing popup asserts and the caller gets none.
/// </summary>
public class FacebookScreenFlow : Behaviour
{
    /// <summary>
    /// These ids also form the template names in SocialScreens, as TemplateRoot plus id, and the
    /// keys of its priority list, so use the constants and not copies of the text.
    /// </summary>
    public const string CONNECT_REWARD_POPUP_ID = "fbConnectRewardPopup";
    public const string CONNECT_REWARD_FEEDBACK_POPUP_ID = "fbConnectRewardFeedbackPopup";
    public const string NOT_CONNECTED_POPUP_ID = "fbNotConnectedPopup";
    public const string INVITE_FRIENDS_POPUP_ID = "fbInviteFriendsPopup";
    public const string LIVES_INBOX_POPUP_ID = "fbLivesInboxPopup";
    public const string ASK_LIVES_POPUP_ID = "fbAskLivesPopup";
    public const string LIVES_OVERFLOW_BANNER_ID = "fbLivesOverflowBanner";
    public const string OBJECT_NAME = "FacebookScreenFlow";

    private static FacebookScreenFlow _instance;

    static FacebookScreenFlow()
    {
        // A static field outlives an engine reset, so the reference to the old component is
        // dropped by hand.
        EngineHost.AfterReset += () => _instance = null;
    }

    public static FacebookScreenFlow instance
    {
        get
        {
            // Alive also rejects a component that was destroyed but is still referenced, which a
            // plain null check would let through.
            if (!Alive(_instance))
            {
                _instance = null;
                // The result is not used: OnCreated stores the new component in the field, and the
                // assert below checks that it did.
                new SceneObject(OBJECT_NAME).AddComponent<FacebookScreenFlow>();
            }

            QZDebug.Assert(_instance != null, "FacebookScreenFlow: is null!", source: nameof(FacebookScreenFlow));
            return _instance;
        }
    }

    protected override void OnCreated()
    {
        // A second component while the first one lives removes its own object and leaves the field
        // alone.
        if (Alive(_instance) && !ReferenceEquals(_instance, this))
        {
            QZDebug.LogError("FacebookScreenFlow: Should not create another instance", source: nameof(FacebookScreenFlow));
            SceneObject.Destroy(SceneObject);
            return;
        }

        _instance = this;
    }

    protected override void OnDestroyed()
    {
        // Only the recorded instance clears the field; a duplicate being destroyed must not wipe
        // out the working one.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    private static T Show<T>(string id, string missing) where T : QZScreenBase
    {
        // Gives null both when there are no meta screens and when the id yields no popup of type
        // T.
        T screen = MetaScreens.Ensure()?.ShowPopup<T>(id);
        QZDebug.Assert(screen != null, missing, source: nameof(FacebookScreenFlow));
        return screen;
    }

    public FacebookConnectRewardPopup ShowFacebookConnectRewardPopup()
    {
        var popup = Show<FacebookConnectRewardPopup>(CONNECT_REWARD_POPUP_ID, "FacebookScreenFlow: facebook Connect Reward popup is null!");
        // The popup only raises OnCancel and does not close itself, so the closing is attached
        // here.
        if (popup != null) popup.OnCancel += popup.HidePopUp;
        return popup;
    }

    public QZScreenBase ShowFacebookConnectRewardFeedbackPopup()
    {
        var screen = Show<QZScreenBase>(CONNECT_REWARD_FEEDBACK_POPUP_ID, "MapScreenFlowController: could not instantiate facebookConnectRewardFeedbackPopup!");
        if (screen == null) return null;
        Text message = MetaUi.Find<Text>(screen, "Body/Message");
        if (message != null)
        {
            // The notice template holds the raw placeholder, so the amount is filled in at each
            // showing. With a reward of 100 the fallback reads "You got 100 coins!"; a missing
            // configuration gives 0.
            int coins = LumarisEconomyRemoteConfig.GetFacebookConnectRewardRemoteConfig()?.scReward ?? 0;
            message.Value = LocalizationSystem.Get("facebook_connect_reward_feedback", "You got {[coins]} coins!")
                .Replace("{[coins]}", coins.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }

        return screen;
    }

    /// <summary>Shows the not-connected notice; <paramref name="hidingAction"/> runs when it hides (at once when it cannot show).</summary>
    public QZScreenBase ShowFacebookNotConnectedPopup(Action hidingAction)
    {
        var screen = Show<QZScreenBase>(NOT_CONNECTED_POPUP_ID, "FacebookScreenFlow: facebook Not Connected popup is null!");
        if (screen == null)
        {
            // Callers use the action to reopen their popup, so it must run even without a notice,
            // or the player would be left with nothing on screen.
            hidingAction?.Invoke();
            return null;
        }

        if (hidingAction != null) screen.OnHide += hidingAction;
        return screen;
    }

    public FacebookAskLivesPopup ShowFacebookAskLivesPopup() =>
        Show<FacebookAskLivesPopup>(ASK_LIVES_POPUP_ID, "FacebookScreenFlow: facebook Ask Lives popup is null!");

    public FacebookLivesInboxPopup ShowFacebookLivesInboxPopup() =>
        Show<FacebookLivesInboxPopup>(LIVES_INBOX_POPUP_ID, "FacebookScreenFlow: facebook Lives Inbox popup is null!");

    public QZScreenBase ShowFacebookLivesOverflowBanner() =>
        Show<QZScreenBase>(LIVES_OVERFLOW_BANNER_ID, "FacebookScreenFlow: facebook Lives Overflow banner is null!");
}
