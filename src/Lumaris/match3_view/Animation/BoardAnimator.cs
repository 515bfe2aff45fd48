/*
 * Builds the state graph that a match-3 turn runs through and binds playable behaviours to its
 * states. OnCreated builds the machine from CreateData, then attaches behaviours by state name,
 * and OnUpdate advances it by the frame's time. Movement between states depends wholly on
 * triggers: a swap runs Swap, Destroy, Instantiate, Gravity and CheckMatch, and CheckMatch either
 * starts another Destroy or lets the board rest in Idle. Names tie the two halves together, so a
 * state renamed in CreateData must be renamed where its behaviour is added.
 */
using Lumaris.Engine;
using Lumaris.Engine.Animation;

namespace Lumaris.Match3View;

/// <summary>The states of the board's machine that the driver asks for by name.</summary>
public enum Match3AnimationState
{
    /// <summary>
    /// Member names double as state names through nameof, so renaming one changes the key in both
    /// AddBehaviour and CreateData; the numbers play no part in the graph.
    /// </summary>
    Idle = 0,
    Hint = 1,
    DoubleSwap = 2,
    AutoShuffle = 3,
    CheckMatch = 4,
    Gravity = 5,
    Instantiate = 6,
    Destroy = 7,
    Swap = 8,
}

/// <summary>
/// The board's animation state machine as data and the component that runs it once a frame with the behaviour
/// of each state attached. States: Start (the level's starting state), Idle, Hint, Swap, DoubleSwap, Destroy,
/// Instantiate, Gravity, CheckMatch, PreIdle (bubble phase), AutoShuffle, EndGame and Bonus.
/// </summary>
public sealed class BoardStateMachine : Behaviour
{
    /// <summary>
    /// Start, PreIdle, EndGame and Bonus have no enum member, so these strings are their keys in
    /// the graph.
    /// </summary>
    public const string StartState = "Start";
    public const string PreIdleState = "PreIdle";
    public const string EndGameState = "EndGame";
    public const string BonusState = "Bonus";

    /// <summary>
    /// Null until OnCreated has run.
    /// </summary>
    public AnimatorStateMachine Machine { get; private set; }

    protected override void OnCreated()
    {
        // The machine must exist before behaviours can be attached. Start and CheckMatch get none
        // here; they hold the machine until a trigger moves it on.
        Machine = new AnimatorStateMachine(CreateData());
        Machine.AddBehaviour(nameof(Match3AnimationState.Idle), new IdleState());
        Machine.AddBehaviour(nameof(Match3AnimationState.Hint), new HintState());
        Machine.AddBehaviour(nameof(Match3AnimationState.Swap), new SwapState());
        Machine.AddBehaviour(nameof(Match3AnimationState.DoubleSwap), new DoubleSwapState());
        Machine.AddBehaviour(nameof(Match3AnimationState.Destroy), new DestroyState());
        Machine.AddBehaviour(nameof(Match3AnimationState.Instantiate), new InstantiateState());
        Machine.AddBehaviour(nameof(Match3AnimationState.Gravity), new GravityState());
        Machine.AddBehaviour(PreIdleState, new PreIdleState());
        Machine.AddBehaviour(nameof(Match3AnimationState.AutoShuffle), new ShuffleState());
        Machine.AddBehaviour(EndGameState, new EndGameState());
        Machine.AddBehaviour(BonusState, new BonusState());
    }

    protected override void OnUpdate() => Machine.Update(GameTime.DeltaTime);

    /// <summary>The machine: its triggers and the transitions each phase of a turn needs.</summary>
    public static AnimatorControllerData CreateData()
    {
        const string idle = nameof(Match3AnimationState.Idle), hint = nameof(Match3AnimationState.Hint),
            swap = nameof(Match3AnimationState.Swap), doubleSwap = nameof(Match3AnimationState.DoubleSwap),
            destroy = nameof(Match3AnimationState.Destroy), instantiate = nameof(Match3AnimationState.Instantiate),
            gravity = nameof(Match3AnimationState.Gravity), checkMatch = nameof(Match3AnimationState.CheckMatch),
            shuffle = nameof(Match3AnimationState.AutoShuffle);
        // The board waits in Start until a forced check, its one exit, sends it to CheckMatch.
        var d = new AnimatorControllerData { Name = "Board", DefaultState = StartState };
        // Declares the fourteen triggers that the transitions below refer to; a new transition
        // with a new trigger needs an entry here too.
        d.Trigger(BoardAnimationController.STABILIZE_TRIGGER, BoardAnimationController.HINT_TRIGGER,
            BoardAnimationController.PRE_IDLE_TRIGGER, BoardAnimationController.DOUBLE_SWAP_TRIGGER,
            BoardAnimationController.SWAP_TRIGGER, BoardAnimationController.DESTROY_TRIGGER,
            BoardAnimationController.GRAVITY_TRIGGER, BoardAnimationController.CHECK_MATCH_TRIGGER,
            BoardAnimationController.SHUFFLE_TRIGGER, BoardAnimationController.INSTANTIATE_TRIGGER,
            BoardAnimationController.FORCE_CHECK_TRIGGER, BoardAnimationController.FORCE_DESTROY_TRIGGER,
            BoardAnimationController.END_GAME_TRIGGER, BoardAnimationController.BONUS_TRIGGER);
        d.State(StartState, (BoardAnimationController.FORCE_CHECK_TRIGGER, checkMatch));
        // A forced check of a resting board (the level's QA tools ending it at once) goes through CheckMatch, the one
        // state the win phase starts from.
        d.State(idle,
            (BoardAnimationController.SWAP_TRIGGER, swap),
            (BoardAnimationController.DOUBLE_SWAP_TRIGGER, doubleSwap),
            (BoardAnimationController.FORCE_DESTROY_TRIGGER, destroy),
            (BoardAnimationController.HINT_TRIGGER, hint),
            (BoardAnimationController.FORCE_CHECK_TRIGGER, checkMatch));
        // Hint keeps Idle's exits for moves, so a player can swap during a hint without passing
        // through Idle first; STABILIZE takes the place of HINT.
        d.State(hint,
            (BoardAnimationController.SWAP_TRIGGER, swap),
            (BoardAnimationController.DOUBLE_SWAP_TRIGGER, doubleSwap),
            (BoardAnimationController.FORCE_DESTROY_TRIGGER, destroy),
            (BoardAnimationController.STABILIZE_TRIGGER, idle),
            (BoardAnimationController.FORCE_CHECK_TRIGGER, checkMatch));
        d.State(swap, (BoardAnimationController.DESTROY_TRIGGER, destroy));
        // A double swap goes back to Idle and never reaches Destroy directly.
        d.State(doubleSwap, (BoardAnimationController.STABILIZE_TRIGGER, idle));
        // From here three single-exit states run in fixed order: Destroy, Instantiate, Gravity,
        // and then CheckMatch.
        d.State(destroy, (BoardAnimationController.INSTANTIATE_TRIGGER, instantiate));
        d.State(instantiate, (BoardAnimationController.GRAVITY_TRIGGER, gravity));
        d.State(gravity, (BoardAnimationController.CHECK_MATCH_TRIGGER, checkMatch));
        // The hub of a turn: DESTROY loops back for a cascade, STABILIZE ends the turn, and a
        // forced check enters the state again.
        d.State(checkMatch,
            (BoardAnimationController.DESTROY_TRIGGER, destroy),
            (BoardAnimationController.STABILIZE_TRIGGER, idle),
            (BoardAnimationController.PRE_IDLE_TRIGGER, PreIdleState),
            (BoardAnimationController.SHUFFLE_TRIGGER, shuffle),
            (BoardAnimationController.END_GAME_TRIGGER, EndGameState),
            (BoardAnimationController.FORCE_CHECK_TRIGGER, checkMatch));
        // PreIdle and AutoShuffle may change the board, so both lead back to CheckMatch rather
        // than straight to Idle.
        d.State(PreIdleState, (BoardAnimationController.CHECK_MATCH_TRIGGER, checkMatch));
        d.State(shuffle, (BoardAnimationController.CHECK_MATCH_TRIGGER, checkMatch));
        d.State(EndGameState, (BoardAnimationController.BONUS_TRIGGER, BonusState));
        // A bonus round rejoins the normal cascade: Bonus, Destroy, Instantiate, Gravity,
        // CheckMatch, from where END_GAME can open the next round.
        d.State(BonusState, (BoardAnimationController.FORCE_DESTROY_TRIGGER, destroy));
        return d;
    }
}
