using System.Numerics;

namespace Lumaris.Presentation;

/// <summary>The world-space box of something.</summary>
public interface IBoundsGenerator
{
    (Vector2 centre, Vector2 extents) GetBoundBox();
}
