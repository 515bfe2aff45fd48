using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>A simulated screen height for <see cref="PerfectPixel"/>.</summary>
public class ForceHeightSimulation : Behaviour
{
    public int height;
}
