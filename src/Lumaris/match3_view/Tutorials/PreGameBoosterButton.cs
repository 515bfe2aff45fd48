/*
 * Shows one pre-game booster as a toggle and keeps it in step with the player's stock and lock
 * state. It follows PlayerStatus's change event from creation to destruction, and each change
 * refreshes the amount and the lock icon.
 */
using Lumaris.Engine;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Match3View;

/// <summary>The toggle of a pre-game booster on the pre-level and retry popups.</summary>
public class PreGameBoosterButton : BoosterButton
{
    public BoosterInfo.PreGameBoosters booster = BoosterInfo.PreGameBoosters.MORE_MOVES;
    public bool enableNewBoosters;
    public bool DisabledIconShown { get; private set; }

    protected override void OnButtonCreated() => PlayerStatus.preGameBoosterChanged += OnValueChange;

    protected override void OnStart()
    {
        // Read before Init so that refreshes from then on see the flag; a missing configuration is
        // parsed as an empty string.
        enableNewBoosters = RemoteFlags.ToBool(LumarisEconomyRemoteConfig.GetBoosterRemoteConfig()?.enableNewBoosters ?? "");
        Init(PlayerStatus.IsBoosterLocked(booster));
    }

    protected override void OnDestroyed() => PlayerStatus.preGameBoosterChanged -= OnValueChange;

    public override int GetBoosterAmount() => PlayerStatus.GetPreGameBoosterAmount(booster);

    public override void OnToggle()
    {
        // With none in stock a tap does nothing.
        if (GetBoosterAmount() > 0) DefaultToggleAction();
    }

    public void OnValueChange() => UpdateBoosterAmountAndVisibility(PlayerStatus.IsBoosterLocked(booster));

    public override void UpdateBoosterAmountAndVisibility(bool isLocked)
    {
        // A locked booster gets the icon only while new boosters are enabled.
        DisabledIconShown = enableNewBoosters && isLocked;
        Transform.Find("DisabledIcon")?.SceneObject.SetActive(DisabledIconShown);
        base.UpdateBoosterAmountAndVisibility(isLocked);
    }
}
