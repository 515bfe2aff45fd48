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

public static class RatingPrompt
{
    private static IRatingPrompt current;

    static RatingPrompt()
    {
        EngineHost.AfterReset += () => current = null;
    }

    public static IRatingPrompt Current
    {
        get => current ??= new StoryRatingPrompt();
        set => current = value;
    }
}
