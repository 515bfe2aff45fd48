using Lumaris.Engine.Packages;
using Lumaris.Framework;
using Lumaris.Town;

namespace Lumaris.LiveOps;

/// <summary>
/// Minimal special events until the special events land: a downloaded event package is logged and not kept, so
/// no event ever runs.
/// </summary>
public sealed class SpecialEventsStandIn : ISpecialEventsManager
{
    public const string DROPPED = "SpecialEventsManager: the event package {0} arrived; special events are not built yet, it is not kept";

    public void LoadDLCEvent(AssetPackage package) =>
        QZDebug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, DROPPED, package?.Name ?? "(none)"), nameof(SpecialEventsStandIn));
}
