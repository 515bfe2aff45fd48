using Lumaris.Framework;

namespace Lumaris.Game;

/// <summary>
/// What the game needs of the running special event's own stage chain: its stored stage and its chain. The
/// live-operations features install theirs; until then there is no event, its stage reads as 1 and writes are
/// refused with a warning.
/// </summary>
public interface IParallelProgression
{
    int GetCurrentStage();

    void UpdateCurrentStage(int index);

    EventProgressionConfig GetEventProgressionConfig();
}

public static class ParallelProgression
{
    private static IParallelProgression current;

    static ParallelProgression()
    {
        Lumaris.Engine.EngineHost.AfterReset += () => current = null;
    }

    /// <summary>The running event's chain, or null when there is none.</summary>
    public static IParallelProgression Current
    {
        get => current;
        set => current = value;
    }

    public static int GetCurrentStage() => current?.GetCurrentStage() ?? 1;

    public static void UpdateCurrentStage(int index)
    {
        if (current == null)
        {
            QZDebug.LogWarning("ParallelProgression: no special event is running; its stage stays unchanged", source: nameof(ParallelProgression));
            return;
        }

        current.UpdateCurrentStage(index);
    }
}
