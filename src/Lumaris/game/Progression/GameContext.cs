using Lumaris.Match3;

namespace Lumaris.Game;

// The context values are the rules engine's GameContext flags: NONE 0, DEFAULT 1, EVENT_PARALLEL_PROGRESSION 2.

/// <summary>The process-wide pair of contexts: the current one and the progression one. Neither is persisted.</summary>
public class GameContextController : IMatch3GameContext
{
    public const string ERR_SINGLETON_DUPLICATE_SET = "GameContextController: Should not create another instance";

    private static GameContextController _instance;

    static GameContextController()
    {
        Lumaris.Engine.EngineHost.AfterReset += () => _instance = null;
    }

    /// <summary>The one controller, made on first access. Assigning a second one logs and keeps the first.</summary>
    public static GameContextController instance
    {
        get => _instance ??= new GameContextController();
        set
        {
            if (_instance != null && !ReferenceEquals(_instance, value))
            {
                Lumaris.Framework.QZDebug.LogError(ERR_SINGLETON_DUPLICATE_SET, source: nameof(GameContextController));
                return;
            }

            _instance = value;
        }
    }

    public GameContext currentContext { get; private set; } = GameContext.NONE;

    public GameContext progressionContext { get; private set; } = GameContext.NONE;

    /// <summary>True when every bit of the context is set in the current context (NONE is always active).</summary>
    public bool IsContextActive(GameContext context) => HasContext(currentContext, context);

    public static bool HasContext(GameContext baseContext, GameContext check) => (baseContext & check) == check;

    public void SetCurrentContext(GameContext context, bool setProgression)
    {
        currentContext = context;
        if (setProgression)
        {
            progressionContext = context;
        }
    }

    public void SetCurrentContext(GameContext context, GameContext progression)
    {
        currentContext = context;
        progressionContext = progression;
    }

    public void SetProgressionContext(GameContext progression) => progressionContext = progression;

    public void AddGameContext(GameContext context) => currentContext |= context;

    public void RemoveGameContext(GameContext context) => currentContext &= ~context;
}
