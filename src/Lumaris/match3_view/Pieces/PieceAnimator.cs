/*
 * Drives a piece's sprite animation from a state machine built out of one lazily made, shared
 * description. On creation each animator makes its own machine, attaches a single PieceLook to
 * every state and hands the machine to PieceFX, whose triggers and active flag then steer it. The
 * frame update advances the machine, and entering a state makes PieceLook start or stop tweens on
 * the sprite. VisualPieceBehaviour calls SetRunning when a view is enabled or disabled, so a
 * reused view starts from a clean look.
 */
using System.Numerics;
using Lumaris.Engine;
using Lumaris.Engine.Rendering;
using Lumaris.Engine.Animation;
using Lumaris.Engine.Tweening;

namespace Lumaris.Match3View;

/// <summary>
/// Runs a piece's own animation state machine each frame: the looks of bubbles (spawn, rising, close to escaping,
/// popping, hidden shell), the active look of a rainbow and the crack of a pearl. The looks are tweens on the
/// piece's sprite object, so they never fight the board's moves of the piece itself.
/// </summary>
public sealed class PieceAnimator : Behaviour
{
    public const string IdleState = "Idle", ActiveState = "Active", SpawnState = "Spawn", MovingUpState = "MovingUp",
        CloserState = "Closer", DestroyState = "Destroy", HiddenState = "Hidden";

    private static AnimatorControllerData data;

    public AnimatorStateMachine Machine { get; private set; }

    /// <summary>The machine every piece shares as data; each view runs its own copy.</summary>
    public static AnimatorControllerData Data => data ??= BuildData();

    protected override void OnCreated()
    {
        Machine = new AnimatorStateMachine(Data);
        var fx = GetComponent<PieceFX>();
        var look = new PieceLook(this);
        foreach (var s in Data.States) Machine.AddBehaviour(s.Name, look);
        // Until this is set, PieceFX's trigger and flag calls do nothing, because they skip a null
        // controller.
        if (fx != null) fx.pieceAnimationController = Machine;
    }

    protected override void OnUpdate() => Machine?.Update(GameTime.DeltaTime);

    /// <summary>
    /// Starts or stops the animator along with its view; a view without one is left alone. When
    /// stopping, the caller sets the reset trigger first, so the zero-time update can act on it.
    /// </summary>
    internal static void SetRunning(VisualPieceBehaviour view, bool running)
    {
        var animator = view.GetComponent<PieceAnimator>();
        if (animator == null) return;
        if (!running) animator.Machine?.Update(0f); // takes the pending reset before stopping
        animator.Enabled = running;
        if (running) { animator.Machine?.Rebind(); animator.Look?.Restore(); }
    }

    /// <summary>
    /// One PieceLook serves all states, so whichever the lookup finds is the right one. A null
    /// result is not kept and the search runs again next time.
    /// </summary>
    internal PieceLook Look => lookCache ??= FindLook();
    private PieceLook lookCache;

    private PieceLook FindLook() => Machine?.GetBehaviour<PieceLook>();

    private static AnimatorControllerData BuildData()
    {
        var d = new AnimatorControllerData { Name = "Piece", DefaultState = IdleState }
            .Trigger(PieceFX.RESET_TRIGGER, "destroy", "hide", "spawn", "movingUp", "closer", "idle");
        d.Parameters.Add(new AnimatorParameterData { Name = PieceFX.ACTIVE_PARAMETER, Type = AnimatorParameterType.Bool });
        d.State(IdleState);
        d.State(ActiveState);
        d.State(SpawnState);
        d.State(MovingUpState);
        d.State(CloserState);
        d.State(DestroyState);
        d.State(HiddenState);
        // The indexes here and below follow the order of the State calls above: 0 is Idle, 1 is
        // Active. Reordering those calls would attach the transitions to the wrong states.
        var idle = d.States[0];
        idle.Transitions.Add(new AnimatorTransitionData
        {
            To = ActiveState,
            Conditions = { new AnimatorConditionData { Parameter = PieceFX.ACTIVE_PARAMETER, Mode = AnimatorConditionMode.If } },
        });
        d.States[1].Transitions.Add(new AnimatorTransitionData
        {
            To = IdleState,
            Conditions = { new AnimatorConditionData { Parameter = PieceFX.ACTIVE_PARAMETER, Mode = AnimatorConditionMode.IfNot } },
        });
        // These apply from whichever state is current. Active is reachable only from Idle, so a
        // flag set during Closer shows only after "reset" or "idle" has led back to Idle.
        d.AnyStateTransitions.Add(AnimatorTransitionData.OnTrigger(PieceFX.RESET_TRIGGER, IdleState));
        d.AnyStateTransitions.Add(AnimatorTransitionData.OnTrigger("destroy", DestroyState));
        d.AnyStateTransitions.Add(AnimatorTransitionData.OnTrigger("hide", HiddenState));
        d.AnyStateTransitions.Add(AnimatorTransitionData.OnTrigger("spawn", SpawnState));
        d.AnyStateTransitions.Add(AnimatorTransitionData.OnTrigger("movingUp", MovingUpState));
        d.AnyStateTransitions.Add(AnimatorTransitionData.OnTrigger("closer", CloserState));
        d.AnyStateTransitions.Add(AnimatorTransitionData.OnTrigger("idle", IdleState));
        return d;
    }

    /// <summary>The looks, played on the sprite object when a state is entered.</summary>
    internal sealed class PieceLook : StateBehaviour
    {
        private readonly PieceAnimator owner;
        /// <summary>
        /// The endless tween of Active or Closer, kept so that the next state can stop it; one-shot
        /// tweens are not held here.
        /// </summary>
        private Tween loop;

        public PieceLook(PieceAnimator owner) => this.owner = owner;

        private SpriteRenderer Renderer => owner.GetComponent<VisualPieceBehaviour>()?.pieceRenderer ?? owner.GetComponentInChildren<SpriteRenderer>(true);

        /// <summary>
        /// Clears leftover motion before reuse: a sprite left at scale 1.35 by Destroy returns to
        /// 1. Colour is not touched here; the view resets it when enabled.
        /// </summary>
        public void Restore()
        {
            loop?.Kill();
            loop = null;
            var r = Renderer;
            if (r == null) return;
            Tweens.Kill(r.Transform);
            if (r.Transform != owner.Transform) r.Transform.LocalScale = Vector3.One;
        }

        public override void OnStateEnter(AnimatorStateMachine machine, AnimatorStateInfo state)
        {
            var r = Renderer;
            if (r == null) return;
            var t = r.Transform;
            bool own = t != owner.Transform; // never scale the view itself: the board animates it
            loop?.Kill();
            loop = null;
            switch (state.Name)
            {
                case IdleState:
                    // The kill comes first, as a running spawn or punch tween would overwrite the
                    // scale set here.
                    if (own) { Tweens.Kill(t); t.LocalScale = Vector3.One; }
                    // Brings back a sprite that Hidden left at alpha 0, keeping its tint.
                    if (r.Color.A < 1f && own) r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, 1f);
                    break;
                case ActiveState:
                    if (own) loop = t.TweenScale(1.12f, 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Play();
                    break;
                case SpawnState:
                    // Scale is zeroed first so the tween grows from nothing; OutBack overshoots 1
                    // briefly before settling.
                    if (own) { t.LocalScale = Vector3.Zero; t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack).Play(); }
                    break;
                case MovingUpState:
                    if (own) t.PunchScale(new Vector3(-0.12f, 0.18f, 0f), 0.4f, 6, 1f).Play();
                    break;
                case CloserState:
                    if (own) loop = t.TweenScale(new Vector3(1.08f, 0.94f, 1f), 0.25f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).Play();
                    break;
                case DestroyState:
                    if (own)
                    {
                        t.TweenScale(1.35f, 0.2f).SetEase(Ease.OutQuad).Play();
                        r.TweenAlpha(0f, 0.25f).Play();
                    }
                    break;
                case HiddenState:
                    if (own) r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, 0f);
                    break;
            }
        }
    }
}
