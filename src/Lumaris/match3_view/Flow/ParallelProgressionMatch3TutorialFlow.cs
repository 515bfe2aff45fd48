/*
 * Uses the standard tutorial flow unchanged for levels of a parallel-progression event.
 */
namespace Lumaris.Match3View;

public class ParallelProgressionMatch3TutorialFlow : StrategyMatch3TutorialFlow
{
    public ParallelProgressionMatch3TutorialFlow(ILevelFlow flow) : base(flow) { }
}
