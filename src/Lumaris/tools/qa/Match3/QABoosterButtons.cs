using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Tools.QA;

/// <summary>
/// QA buttons of one in-game booster: its stock up or down by one and its lock, all through the player's profile
/// (the wallet saves and records the source as play does). Locking empties the stock.
/// </summary>
public sealed class QAInGameBoosterButton
{
    public readonly BoosterInfo.InGameBoosters booster;

    public QAInGameBoosterButton(BoosterInfo.InGameBoosters booster)
    {
        this.booster = booster;
    }

    /// <summary>"locked" or "unlocked".</summary>
    public string lockText { get; private set; } = string.Empty;

    public void OnEnable()
    {
        lockText = PlayerStatus.IsBoosterLocked(booster) ? "locked" : "unlocked";
        LogBoosterAmount();
    }

    public void Increase()
    {
        PlayerStatus.UpdateInGameBooster(booster, 1, "QA");
        LogBoosterAmount();
    }

    public void Decrease()
    {
        PlayerStatus.UpdateInGameBooster(booster, -1, "QA");
        LogBoosterAmount();
    }

    public void ToggleLock()
    {
        if (PlayerStatus.IsBoosterLocked(booster))
        {
            PlayerStatus.UnlockBooster(booster);
            lockText = "unlocked";
        }
        else
        {
            PlayerStatus.LockBooster(booster);
            PlayerStatus.SetInGameBoosterAmount(booster, 0, "QATools");
            lockText = "locked";
        }
    }

    /// <summary>Logs the booster's name and stock, e.g. "POPSICLE = 3".</summary>
    public void LogBoosterAmount() => QZDebug.Log(new object[] { booster.ToString(), " = ", PlayerStatus.GetInGameBoosterAmount(booster) });
}

/// <summary>The same for one pre-game booster; unlocking grants the profile's unlock amount.</summary>
public sealed class QAPreGameBoosterButton
{
    public readonly BoosterInfo.PreGameBoosters booster;

    public QAPreGameBoosterButton(BoosterInfo.PreGameBoosters booster)
    {
        this.booster = booster;
    }

    public string lockText { get; private set; } = string.Empty;

    public void OnEnable()
    {
        lockText = PlayerStatus.IsBoosterLocked(booster) ? "locked" : "unlocked";
        LogBoosterAmount();
    }

    public void Increase()
    {
        PlayerStatus.UpdatePreGameBooster(booster, 1, "QA");
        LogBoosterAmount();
    }

    public void Decrease()
    {
        PlayerStatus.UpdatePreGameBooster(booster, -1, "QA");
        LogBoosterAmount();
    }

    public void ToggleLock()
    {
        if (PlayerStatus.IsBoosterLocked(booster))
        {
            PlayerStatus.UnlockBooster(booster);
            lockText = "unlocked";
        }
        else
        {
            PlayerStatus.LockBooster(booster);
            PlayerStatus.SetPreGameBoosterAmount(booster, 0, "QA");
            lockText = "locked";
        }
    }

    public void LogBoosterAmount() => QZDebug.Log(new object[] { booster.ToString(), " = ", PlayerStatus.GetPreGameBoosterAmount(booster) });
}
