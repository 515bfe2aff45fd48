/*
 * Keeps the default shuffle flow for parallel-progression levels, passing its arguments through.
 */
namespace Lumaris.Match3View;

public class ParallelProgressionShuffleFlow : DefaultShuffleFlow
{
    public ParallelProgressionShuffleFlow(ILevelFlow flow, Action action) : base(flow, action) { }
}
