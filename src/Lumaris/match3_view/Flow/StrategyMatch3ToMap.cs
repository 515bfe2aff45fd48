namespace Lumaris.Match3View;

/// <summary>Where the level goes back to when it ends, per game context.</summary>
public interface IMatch3GoToMap { void GoToMap(); }

public class StrategyMatch3ToMap : IMatch3GoToMap
{
    protected readonly ILevelFlow _match3ScreenFlow;

    public StrategyMatch3ToMap(ILevelFlow flow) => _match3ScreenFlow = flow;

    public virtual void GoToMap() { }
}
