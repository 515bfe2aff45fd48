using Lumaris.Framework;
using Lumaris.Game;
using Lumaris.Match3;

namespace Lumaris.Tools.QA;

/// <summary>
/// QA buttons of one booster: its stock up or down by one and its lock, all through the player's profile (the
/// wallet saves and records the source as play does). Locking empties the stock.
/// </summary>
public abstract class QABoosterButton<TBooster> where TBooster : struct, Enum
{
    public readonly TBooster booster;

    protected QABoosterButton(TBooster booster)
    {
        this.booster = booster;
    }

    /// <summary>"locked" or "unlocked".</summary>
    public string lockText { get; private set; } = string.Empty;

    protected abstract bool IsLocked();
    protected abstract void Lock();
    protected abstract void Unlock();
    protected abstract void Update(int delta);
    /// <summary>Empties the stock of a booster that was just locked.</summary>
    protected abstract void EmptyStock();
    protected abstract int Amount();

    public void OnEnable()
    {
        lockText = IsLocked() ? "locked" : "unlocked";
        LogBoosterAmount();
    }

    public void Increase()
    {
        Update(1);
        LogBoosterAmount();
    }

    public void Decrease()
    {
        Update(-1);
        LogBoosterAmount();
    }

    public void ToggleLock()
    {
        if (IsLocked())
        {
            Unlock();
            lockText = "unlocked";
        }
        else
        {
            Lock();
            EmptyStock();
            lockText = "locked";
        }
    }

    /// <summary>Logs the booster's name and stock, e.g. "POPSICLE = 3".</summary>
    public void LogBoosterAmount() => QZDebug.Log(new object[] { booster.ToString(), " = ", Amount() });
}

/// <summary>The QA buttons of one in-game booster.</summary>
public sealed class QAInGameBoosterButton(BoosterInfo.InGameBoosters booster) : QABoosterButton<BoosterInfo.InGameBoosters>(booster)
{
    protected override bool IsLocked() => PlayerStatus.IsBoosterLocked(booster);
    protected override void Lock() => PlayerStatus.LockBooster(booster);
    protected override void Unlock() => PlayerStatus.UnlockBooster(booster);
    protected override void Update(int delta) => PlayerStatus.UpdateInGameBooster(booster, delta, "QA");
    protected override void EmptyStock() => PlayerStatus.SetInGameBoosterAmount(booster, 0, "QATools");
    protected override int Amount() => PlayerStatus.GetInGameBoosterAmount(booster);
}

/// <summary>The QA buttons of one pre-game booster; unlocking grants the profile's unlock amount.</summary>
public sealed class QAPreGameBoosterButton(BoosterInfo.PreGameBoosters booster) : QABoosterButton<BoosterInfo.PreGameBoosters>(booster)
{
    protected override bool IsLocked() => PlayerStatus.IsBoosterLocked(booster);
    protected override void Lock() => PlayerStatus.LockBooster(booster);
    protected override void Unlock() => PlayerStatus.UnlockBooster(booster);
    protected override void Update(int delta) => PlayerStatus.UpdatePreGameBooster(booster, delta, "QA");
    protected override void EmptyStock() => PlayerStatus.SetPreGameBoosterAmount(booster, 0, "QA");
    protected override int Amount() => PlayerStatus.GetPreGameBoosterAmount(booster);
}
