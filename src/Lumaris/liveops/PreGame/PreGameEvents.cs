using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The pre-game booster tutorial starts: the overlay points at this booster's button.</summary>
public class EnterPreGameTutorial : QZEvent
{
    public EnterPreGameTutorial(BoosterInfo.PreGameBoosters boosterType, PreGameBoosterButton boosterButton)
    {
        BoosterType = boosterType;
        BoosterButton = boosterButton;
    }

    public BoosterInfo.PreGameBoosters BoosterType { get; }

    public PreGameBoosterButton BoosterButton { get; }
}

/// <summary>The pre-game booster tutorial ends; its overlay hides.</summary>
public class HidePreGameBoosterTutorial : QZEvent
{
}
