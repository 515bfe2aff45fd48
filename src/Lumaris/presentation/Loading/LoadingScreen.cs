using Lumaris.Engine.Tweening;

namespace Lumaris.Presentation;

/// <summary>The game's loading screen: fades in and out with the in-out animation below it, then removes itself.</summary>
public class LoadingScreen : LoadingScreenBase
{
    private SimpleInOutAnimation _inOutAnimation;

    protected override void OnCreated()
    {
        _inOutAnimation = GetComponentInChildren<SimpleInOutAnimation>(true);
        Tweens.Validate();
    }

    public override void Show()
    {
        base.Show();
        _inOutAnimation?.Show(0f, false);
    }

    public override void Hide()
    {
        if (_inOutAnimation == null)
        {
            base.Hide();
            return;
        }
        _inOutAnimation.OnFinishedHide += base.Hide;
        _inOutAnimation.Hide(0f, true);
    }
}
