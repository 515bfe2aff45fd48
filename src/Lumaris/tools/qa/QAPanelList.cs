namespace Lumaris.Tools.QA;

/// <summary>
/// The pages of the QA window, in the order of its page list. A new QA tool adds one line here; the console makes
/// each page once when it starts.
/// </summary>
public static class QAPanelList
{
    public static readonly Func<IQAPanel>[] Pages =
    {
        () => new Match3QAPanel(),
        () => new MapQAPanel(),
        () => new StoryQAPanel(),
        () => new LanguageQAPanel(),
        () => new LiveOpsQAPanel(),
        // Further QA pages go below this line.
        () => new ScreenshotQAPanel(),
        () => new MissionQAPanel(),
        () => new MapElementsQAPanel(),
        () => new MapElementPreviewPanel(),
    };
}
