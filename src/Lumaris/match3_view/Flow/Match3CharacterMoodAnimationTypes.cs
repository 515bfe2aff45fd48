/*
 * Names the mood ShowConcierge records for each end-of-level banner or popup.
 */
namespace Lumaris.Match3View;

/// <summary>The concierge's moods.</summary>
public enum Match3CharacterMoodAnimationTypes
{
    OutOfMoves = 0,
    GameOver = 1,
    GoalsCompleted = 2,
    PostBonus = 3,
    SuggestionBooster = 4,
}
