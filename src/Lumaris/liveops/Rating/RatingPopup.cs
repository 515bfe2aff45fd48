using Lumaris.Framework;
using Lumaris.Presentation;

namespace Lumaris.LiveOps;

/// <summary>The rating screen ("ratingPopup"): plays the rating dialog of the first story package that has one and hides when it ends.</summary>
public class RatingPopup : QZScreenBase
{
    public const string RATING_POPUP_ID = "ratingPopup";
    public const string NO_DIALOG = "RatingPopup: Rating popup is null";

    private bool hidden;

    /// <summary>True when a rating dialog was found and started.</summary>
    public bool PlayedDialog { get; private set; }

    public override void Show(Action callback)
    {
        object template = null;
        foreach (IRatingDialogPackage package in RatingPrompt.Current.LoadedPackages)
        {
            template = package?.GetRatingDialogTemplate();
            if (template != null) break;
        }

        QZDebug.Assert(template != null, NO_DIALOG, source: nameof(RatingPopup));
        base.Show(null);
        if (template == null)
        {
            // Nothing to play: the screen would otherwise stay on the stack with nothing in it.
            Hide(null);
            return;
        }

        PlayedDialog = true;
        RatingPrompt.Current.PlayDialog(template, () => Hide(null));
    }

    public override void Hide(Action callback)
    {
        if (hidden) return;
        hidden = true;
        base.Hide(null);
    }
}
