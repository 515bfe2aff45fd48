/*
 * Registers the current event's progression reset after the base setup; a win unregisters it and a
 * loss checks it.
 */
namespace Lumaris.Match3View;

public class ParallelProgressionMatch3PlayerStatus : DefaultMatch3PlayerStatus
{
    public override void Setup()
    {
        base.Setup();
        ISpecialEventProgress progress = LiveOpsServices.SpecialEvent;
        progress.RegisterParallelProgressionReset(progress.GetCurrentEventId());
    }
}
