using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>The pre-level booster tutorial starts for a booster and its button.</summary>
public sealed class EnterPreGameTutorial : QZEvent
{
    public BoosterInfo.PreGameBoosters BoosterType;
    public PreGameBoosterButton BoosterButton;
}

/// <summary>The pre-level booster tutorial ends.</summary>
public sealed class HidePreGameBoosterTutorial : QZEvent { }
