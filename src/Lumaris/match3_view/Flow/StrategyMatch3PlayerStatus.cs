using Lumaris.Game;

namespace Lumaris.Match3View;

/// <summary>What the level sets up in the player's status at stage start, per game context.</summary>
public interface IMatch3PlayerStatusSetup { void Setup(); }

public class StrategyMatch3PlayerStatus : IMatch3PlayerStatusSetup
{
    public virtual void Setup() => PlayerStatus.RegisterLifeToBeConsumed();
}
