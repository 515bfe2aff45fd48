namespace Lumaris.Match3;

/// <summary>The rule parts of a level beside its board and statistics; the turn controller wires them at creation.</summary>
public sealed partial class Match3Level
{
    public Match3Controller Controller { get; internal set; }
    public GravityController Gravity { get; internal set; }
    public GoalsManager Goals { get; internal set; }
    public BoosterController Boosters { get; internal set; }
    public SpawnerManager Spawners { get; internal set; }
    public BubbleController Bubbles { get; internal set; }
    public BalancingAnalyzer Balancing { get; internal set; }
    public Match3Presentation Presentation { get; internal set; }
}
