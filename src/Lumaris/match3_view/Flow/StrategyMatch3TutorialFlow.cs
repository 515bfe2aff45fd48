namespace Lumaris.Match3View;

/// <summary>The level's tutorials, per game context.</summary>
public interface IMatch3TutorialFlow
{
    void InitTutorial();
    void CheckForTutorial();
}

public class StrategyMatch3TutorialFlow : IMatch3TutorialFlow
{
    protected readonly ILevelFlow _match3ScreenFlow;
    protected readonly Dictionary<Match3TutorialPopup.TutorialType, int> _tutorialStages = new();
    // Insertion order of the table: the search below walks the types from the lowest.
    protected readonly List<Match3TutorialPopup.TutorialType> _tutorialOrder = new();

    public StrategyMatch3TutorialFlow(ILevelFlow flow) => _match3ScreenFlow = flow;

    public IReadOnlyDictionary<Match3TutorialPopup.TutorialType, int> TutorialStages => _tutorialStages;

    public virtual void InitTutorial() { }
    public virtual void CheckForTutorial() { }
}
