/*
 * Keeps the inherited stage-start setup, which registers a life to be consumed.
 */
namespace Lumaris.Match3View;

public class DefaultMatch3PlayerStatus : StrategyMatch3PlayerStatus { }
