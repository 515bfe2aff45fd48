using Lumaris.Town;

namespace Lumaris.LiveOps;

/// <summary>
/// The rating prompt over the story: the loaded story packages offer their "RatingDialog", which plays through
/// the dialog manager. The player's answer is the block the dialog's menu goes to: <see cref="RATE_BLOCK"/> rates
/// the game (store page), <see cref="LATER_BLOCK"/> asks again later.
/// </summary>
public sealed class StoryRatingPrompt : IRatingPrompt
{
    public const string RATE_BLOCK = "Love";
    public const string LATER_BLOCK = "Better";

    public IReadOnlyList<IRatingDialogPackage> LoadedPackages =>
        StoryDLCManager.Instance.LoadedDLCs.Select(p => (IRatingDialogPackage)new StoryRatingPackage(p)).ToList();

    public void PlayDialog(object template, Action onFinished)
    {
        if (template is not NarrativeTemplate narrative)
        {
            onFinished?.Invoke();
            return;
        }

        DialogManager manager = DialogManager.Instance;
        void Answer(NarrativeRun run, FlowchartBlock block)
        {
            if (!ReferenceEquals(run.Flowchart, narrative.Flowchart)) return;
            if (block.name == RATE_BLOCK) RateButton();
            else if (block.name == LATER_BLOCK) LaterButton();
        }

        manager.BlockStarted += Answer;
        DialogManager.LoadDialogAndPlay(narrative, () =>
        {
            manager.BlockStarted -= Answer;
            onFinished?.Invoke();
        });
    }

    public void RateButton() => Lumaris.Framework.QZApp.Rating?.RateButton();

    public void LaterButton() => Lumaris.Framework.QZApp.Rating?.LaterButton();

    private sealed class StoryRatingPackage : IRatingDialogPackage
    {
        private readonly IStoryPackage package;

        public StoryRatingPackage(IStoryPackage package) => this.package = package;

        public object GetRatingDialogTemplate() => package.GetRatingDialogTemplate();
    }
}
