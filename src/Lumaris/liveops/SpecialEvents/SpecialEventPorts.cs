using Lumaris.Game;
using Lumaris.Match3;
using Lumaris.Match3View;

namespace Lumaris.LiveOps;

/// <summary>
/// The stage advance of the special event's chain: going past the last stage wins the event (reward granted once,
/// when the won flag first turns true) and keeps the player on the last stage; the furthest stage never drops.
/// </summary>
public class ParallelProgressionUpdateStage : StrategyUpdateStage
{
    public ParallelProgressionUpdateStage(ProgressionController progressionController) : base(progressionController)
    {
    }

    public override void UpdateCurrentStage(int newStageIndex)
    {
        if (newStageIndex < 1)
        {
            newStageIndex = 1;
        }
        else
        {
            int total = _progressionController?.progressionConfig?.Count ?? 0;
            if (total > 0 && newStageIndex > total)
            {
                bool alreadyWon = ParallelProgressionPersistence.GetPlayerWon();
                ParallelProgressionPersistence.SetPlayerWon(true);
                if (!alreadyWon) SpecialEventsManager.Instance.CurrentParallelEventManager?.ClaimReward();
                newStageIndex = total;
            }
        }

        string id = ParallelProgressionPersistence.GetCurrentEventId();
        if (ParallelProgressionPersistence.GetFurthestStage(id) < newStageIndex)
        {
            ParallelProgressionPersistence.SetFurthestStage(newStageIndex, id);
        }

        PlayerStatus.UpdateCurrentStage(newStageIndex);
    }
}

/// <summary>The running event as the level flow, the profile's stage reads and the level statistics reach it.</summary>
public sealed class SpecialEventPorts : ISpecialEventProgress, IParallelProgression, IMatch3SpecialEvents
{
    public static void Install()
    {
        var ports = new SpecialEventPorts();
        LiveOpsServices.SpecialEvent = ports;
        ParallelProgression.Current = ports;
        ProgressionController.EventStrategy = controller => new ParallelProgressionUpdateStage(controller);
        GameMatch3Services.SpecialEventsSource = () => ports;
        // The map still building may yet start the introduction: the event's popups wait for it as for any narrative.
        SpecialEventsMainMapScreenFlow.DialogLoaded = () =>
            Lumaris.Town.Map.Instance is { IsReady: false } || Lumaris.Town.DialogManager.Instance.CurrentlyLoadedDialog != null;
    }

    private static ParallelProgressionEventManager Current => SpecialEventsManager.Instance.CurrentParallelEventManager;

    public bool dummyForceEvents => SpecialEventsManager.Exists && SpecialEventsManager.Instance.dummyForceEvents;

    public string GetCurrentEventId() => ParallelProgressionPersistence.GetCurrentEventId();

    public bool IsCurrentEventActive() => ParallelProgressionPersistence.IsCurrentEventActive();

    public bool GetPlayerWon() => ParallelProgressionPersistence.GetPlayerWon();

    public void RegisterParallelProgressionReset(string eventId) => ParallelProgressionPersistence.RegisterParallelProgressionReset(eventId);

    public void UnregisterParallelProgressionReset(string eventId) => ParallelProgressionPersistence.UnregisterParallelProgressionReset(eventId);

    public void SetWonLastStage(bool flag, string eventId) => ParallelProgressionPersistence.SetWonLastStage(flag, eventId);

    public void CheckResetParallelProgression(string eventId) => ParallelProgressionPersistence.CheckResetParallelProgression(eventId);

    public void ExitEvent() => Current?.ExitEvent();

    public void LoadAudioConfigs() => Current?.LoadAudioConfigs();

    public int GetCurrentStage() => ParallelProgressionPersistence.GetCurrentStage();

    public void UpdateCurrentStage(int index) => ParallelProgressionPersistence.UpdateCurrentStage(index);

    public EventProgressionConfig GetEventProgressionConfig() => Current?.dlc.GetEventProgressionConfig();
}
