namespace Lumaris.Match3View;

/// <summary>What follows a lost stage, per game context.</summary>
public interface IMatch3RetryFlow { void TriggerRetryFlow(); }

public class StrategyRetryFlow : IMatch3RetryFlow
{
    public const int NUMBER_FAIL_TRIES = 4;
    protected readonly ILevelFlow _match3ScreenFlow;

    public StrategyRetryFlow(ILevelFlow flow) => _match3ScreenFlow = flow;

    public virtual void TriggerRetryFlow() { }
}
