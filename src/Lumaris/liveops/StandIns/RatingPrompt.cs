using Lumaris.Engine;

namespace Lumaris.LiveOps;

/// <summary>A story package as the rating popup sees it: it may carry the rating dialog.</summary>
public interface IRatingDialogPackage
{
    /// <summary>The narrative dialog template that asks for a rating, or null.</summary>
    object GetRatingDialogTemplate();
}

/// <summary>The rating prompt: the loaded story packages and the narrative dialog player.</summary>
public interface IRatingPrompt
{
    /// <summary>The loaded story packages, in load order.</summary>
    IReadOnlyList<IRatingDialogPackage> LoadedPackages { get; }

    /// <summary>Plays a dialog template and calls <paramref name="onFinished"/> at its end.</summary>
    void PlayDialog(object template, Action onFinished);

    void RateButton();

    void LaterButton();
}

/// <summary>
/// Minimal rating prompt until the story packages land: no package is loaded, so there is no rating dialog to play;
/// the rate and later answers go to the framework's rating module.
/// </summary>
public sealed class NoRatingPrompt : IRatingPrompt
{
    public IReadOnlyList<IRatingDialogPackage> LoadedPackages { get; } = Array.Empty<IRatingDialogPackage>();

    public void PlayDialog(object template, Action onFinished) => onFinished?.Invoke();

    public void RateButton() => Lumaris.Framework.QZApp.Rating?.RateButton();

    public void LaterButton() => Lumaris.Framework.QZApp.Rating?.LaterButton();
}

public static class RatingPrompt
{
    private static IRatingPrompt current;

    static RatingPrompt()
    {
        EngineHost.AfterReset += () => current = null;
    }

    public static IRatingPrompt Current
    {
        get => current ??= new NoRatingPrompt();
        set => current = value;
    }
}
