namespace Lumaris.Match3View;

/// <summary>What the per-context strategies ask of the level's screen flow.</summary>
public interface ILevelFlow
{
    void LoadScreen(string sceneName);
    void ShowGameOverBanner(Action actionOnFinish, Match3ScreenFlowController.EndGameType type);
    void ShowGameOverPopup();
    void ShowSuggestionBoosterPopup(BoosterHint.BoosterPossible booster);
    void ShowInterstitialAndGoToMap();
    void ShowTutorialPopup(Match3TutorialPopup.TutorialType type);
    void CheckForRetry();
}
