using Lumaris.Engine.UI;
using Lumaris.Presentation;

namespace Lumaris.Town;

/// <summary>
/// The popup shown while a required story package cannot be had ("dlcConnectionError"): its retry button raises
/// <see cref="OnRetry"/>. The opener owns what the back key does while it is up, so the popup does not close on it.
/// </summary>
public class DLCConnectionErrorPopup : PopupBase
{
    public const string RETRY_BUTTON = "Body/RetryButton";

    public Action OnRetry;

    protected override void OnCreated()
    {
        closeOnBackKey = false;
        base.OnCreated();
        Button retry = Transform.Find(RETRY_BUTTON)?.SceneObject?.GetComponent<Button>();
        if (retry != null) retry.OnClick += Retry;
    }

    public void Retry() => OnRetry?.Invoke();
}
