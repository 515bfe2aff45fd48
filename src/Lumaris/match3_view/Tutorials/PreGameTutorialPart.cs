using Lumaris.Engine;
using Lumaris.Match3;
using Lumaris.Presentation;

namespace Lumaris.Match3View;

/// <summary>Listens to the pre-game tutorial events on the bus while it exists.</summary>
public abstract class PreGameTutorialPart : Behaviour
{
    public BoosterInfo.PreGameBoosters boosterType;

    protected override void OnCreated()
    {
        Hide();
        QZEventManager.AddEventListener<EnterPreGameTutorial>(OnEvent);
    }

    protected override void OnDestroyed() => QZEventManager.RemoveEventListener<EnterPreGameTutorial>(OnEvent);

    private void OnEvent(QZEvent evt)
    {
        if (evt is EnterPreGameTutorial enter) OnEnterPreGameTutorial(enter);
    }

    /// <summary>Only the announced booster's part stays: it shows, the others remove themselves.</summary>
    public void OnEnterPreGameTutorial(EnterPreGameTutorial evt)
    {
        if (evt.BoosterType == boosterType) Show();
        else SceneObject.Destroy(SceneObject);
    }

    protected abstract void Hide();
    protected abstract void Show();
}
