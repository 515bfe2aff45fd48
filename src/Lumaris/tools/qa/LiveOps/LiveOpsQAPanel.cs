/*
 * Draws the live-operations QA page in immediate mode: Draw runs each frame the page is shown, and
 * a pressed button calls its tool at once, inside the same pass. Tools that must remember
 * something between frames (bundle index, daily reward manager, advert, pending scene load) are
 * held as instances, while the rest are static calls. Event labels are cached and re-read on
 * demand, whereas the event map and daily reward texts are rebuilt on each draw of their section.
 * Several sections report through one shared message line at the bottom.
 */
using Lumaris.Engine.UI;

namespace Lumaris.Tools.QA;

/// <summary>The live-operations page: special events, social, notifications, flows, bundle layouts.</summary>
public sealed class LiveOpsQAPanel : IQAPanel
{
    private readonly ChangeBundleTypeDebug _bundle = new();
    private readonly DailyRewardQATools _dailyReward = new();
    private readonly ShowAdsButton _ads = new();
    private readonly SceneLoaderButton _scenes = new();
    /// <summary>
    /// Null until the daily reward section is first drawn; from then on this copy, not the
    /// manager's, feeds the checkbox.
    /// </summary>
    private bool? _resetOnMissedDay;
    private string _forceLabel = "", _activeLabel = "", _message = "";
    private bool _labelsRead;

    public string Title => "Live ops";

    /// <summary>
    /// The labels change only through this call, so an event change made elsewhere shows after
    /// Refresh.
    /// </summary>
    private void UpdateActiveEventStatus()
    {
        _forceLabel = SpecialEventQATools.ForceEventsLabel();
        _activeLabel = SpecialEventQATools.ActiveEventsLabel();
    }

    public void Draw(IToolPanels ui)
    {
        if (!_labelsRead)
        {
            // Set before the read, so a read that throws is not repeated on every frame.
            _labelsRead = true;
            UpdateActiveEventStatus();
        }

        if (ui.CollapsingHeader("Special events"))
        {
            ui.Text(_forceLabel);
            ui.Text(_activeLabel);
            if (ui.Button("Force events"))
            {
                SpecialEventQATools.ToogleForceEvent();
                UpdateActiveEventStatus();
            }

            ui.SameLine();
            if (ui.Button("Refresh")) UpdateActiveEventStatus();
            if (ui.Button("Clear current event")) SpecialEventQATools.ClearCurrentEventData();
            ui.SameLine();
            if (ui.Button("Clear all events")) SpecialEventQATools.ClearAllEventData();
        }

        if (ui.CollapsingHeader("Event map", false))
        {
            ui.Text(EventMapQATools.Describe());
            if (ui.Button("Event stage -1")) EventMapQATools.IncreaseStage(-1);
            ui.SameLine();
            if (ui.Button("Event stage +1")) EventMapQATools.IncreaseStage(1);
            ui.SameLine();
            if (ui.Button("Last stage won")) EventMapQATools.MarkLastStageWon();
            ui.SameLine();
            if (ui.Button("Claim reward")) _message = EventMapQATools.ClaimReward() ? "reward claimed" : "no current event";
            // False means there is no event map cursor and nothing was changed; otherwise the last
            // stage is also marked won and the stage goes one up.
            if (ui.Button("Cursor forward")) _message = EventMapQATools.AnimateProgressCursorForward() ? "cursor moved forward" : "open the event map first";
            ui.SameLine();
            // The stage returns to 1 by a relative move: from stage 4 the amount is 1 - 4 = -3.
            if (ui.Button("Cursor reset")) _message = EventMapQATools.AnimateProgressCursorReset() ? "cursor back at the first stage" : "open the event map first";
        }

        if (ui.CollapsingHeader("Daily reward", false))
        {
            foreach (string line in _dailyReward.Describe()) ui.Text(line);
            if (ui.Button("Day +1")) _dailyReward.IncreaseDay();
            ui.SameLine();
            if (ui.Button("Day -1")) _dailyReward.DecreaseDay();
            ui.SameLine();
            if (ui.Button("Last claim a day back")) _dailyReward.SetLastCheckedToYesterday();
            ui.SameLine();
            if (ui.Button("Break the chain")) _dailyReward.BreakeRewardChain();
            // The remote switch is text, read once: it counts as on if it contains "true" in any
            // case, and null counts as off. The local copy is needed because a nullable field
            // can't be passed as a ref bool.
            bool reset = _resetOnMissedDay ??= _dailyReward.ResetsOnMissedDay;
            if (ui.Checkbox("Reset the streak on a missed day", ref reset))
            {
                _resetOnMissedDay = reset;
                _dailyReward.ToggleResetDailyReward(reset);
            }
        }

        if (ui.CollapsingHeader("Adverts", false))
        {
            // Runs each frame but acts only once, so the advert is loaded when this section is
            // first opened. It must come before Update, which does nothing until started.
            _ads.Start();
            // Asks for readiness at most every 0.5 s: after a check at 10.0 the next comes at 10.5
            // or later, and the button keeps the last answer meanwhile.
            _ads.Update(Lumaris.Engine.GameTime.UnscaledTime);
            ui.PushDisabled(!_ads.Interactable);
            if (ui.Button("Show rewarded advert")) _ads.ShowAd();
            ui.PopDisabled();
            ui.SameLine();
            ui.Text(_ads.Interactable ? "ready" : "not ready");
        }

        if (ui.CollapsingHeader("Social", false))
        {
            if (ui.Button("Log out")) QAFBTools.FBLogout();
            ui.SameLine();
            if (ui.Button("Forget first login")) QAFBTools.FBCleanFirstLogin();
            ui.SameLine();
            if (ui.Button("Connect reward popup")) QAFBTools.FBShowConnectRewardPopup();
            if (ui.Button("Forget asked friends")) QAFBTools.FBCleanAskLivesFriends();
            // Counts the requests sent for deletion, not those deleted; each outcome is logged by
            // its callback. Without cached requests it is 0.
            if (ui.Button("Delete send-lives requests")) _message = QAFBTools.FBCleanSendLivesRequestsCount() + " requests asked to delete";
            ui.SameLine();
            if (ui.Button("Delete ask-for-lives requests")) _message = QAFBTools.FBCleanAskForLivesRequestsCount() + " requests asked to delete";
            if (ui.Button("Update friends")) QAFBTools.FBUpdateFriends();
            ui.SameLine();
            if (ui.Button("Update requests")) QAFBTools.FBUpdateRequests();
        }

        if (ui.CollapsingHeader("Notifications", false))
        {
            // Cancels the scheduled notifications first. Triggers that are zero or negative are
            // logged and skipped, so 1, 0, 3 give at most two reminders plus the lives one.
            if (ui.Button("Schedule all")) _message = LocalNotificationQATools.ScheduleAllNotifications().Count + " notifications scheduled";
            ui.SameLine();
            if (ui.Button("Lives")) _message = LocalNotificationQATools.ScheduleLivesNotification().Count + " notifications scheduled";
            ui.SameLine();
            // Uses the first trigger only; with no triggers it returns an empty list and leaves
            // the existing schedule alone.
            if (ui.Button("Days away")) _message = LocalNotificationQATools.ScheduleDaysOutNotification().Count + " notifications scheduled";
            ui.SameLine();
            if (ui.Button("Clear")) LocalNotificationQATools.ClearNotifications();
        }

        if (ui.CollapsingHeader("Flows", false))
        {
            if (ui.Button("Lives")) QAFlowTools.StartLivesFlow();
            ui.SameLine();
            if (ui.Button("Shop")) QAFlowTools.StartShopFlow();
            ui.SameLine();
            if (ui.Button("Settings")) QAFlowTools.StartSettingsFlow();
            ui.SameLine();
            if (ui.Button("Pre-level")) QAFlowTools.StartPreGameFlow();
            // With the default of three layouts, presses go 1, 2, 0, 1.
            if (ui.Button("Bundle layout: " + ChangeBundleTypeDebug.CurrentBundle)) _bundle.OnClick();
        }

        if (ui.CollapsingHeader("Scenes", false))
        {
            // Both buttons share one loader, so while either load is pending a press on the other
            // is ignored too.
            if (ui.Button("Open the town map")) _scenes.OpenScene(Lumaris.Match3View.LevelScenes.MAP_SCENE);
            ui.SameLine();
            if (ui.Button("Open the event map")) _scenes.OpenScene(Lumaris.Match3View.LevelScenes.EVENT_MAP_SCENE);
            if (_scenes.IsPending) ui.Text("loading...");
        }

        // Outside the headers, so the last result stays visible when its section is folded, until
        // another replaces it.
        if (_message.Length > 0) ui.Text(_message);
    }
}
