namespace Lumaris.Match3;

/// <summary>A veto on moves, used by the tutorial spotlight to keep the player on the lit cells.</summary>
public interface ICanSwapExtension
{
    bool CanSwap(Piece p1, Piece p2);
    bool CanSelect(Piece p1);
}
