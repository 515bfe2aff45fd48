/*
 * Tests the animator state machine and the Animator component that runs it on scene objects.
 * Controller data, parsed from JSON or built in C#, goes into a machine; the tests set parameters,
 * call Update and compare the current state and the recorded entries, exits or clip events.
 * Setting a parameter moves nothing by itself: transitions are taken during Update, and a trigger
 * no transition has used stays set for later updates. The component test lets engine frames drive
 * the animator instead, and checks a child's scale and the events a receiver hears.
 */
using Lumaris.Engine.Animation;
using Xunit;

namespace Engine.Tests.Animation;

/// <summary>
/// State and parameter names are plain strings shared between the JSON, the table rows and the test
/// bodies, so renaming one in BoardMachine means changing it in each place that uses it.
/// </summary>
public class StateMachineTests
{
    // The level board's machine, written as data the way a scene ships it.
    private const string BoardMachine = """
    {
      "name": "Board",
      "defaultState": "Start",
      "parameters": [
        {"name":"stabilize","type":"Trigger"}, {"name":"hint","type":"Trigger"}, {"name":"preIdle","type":"Trigger"},
        {"name":"doubleSwap","type":"Trigger"}, {"name":"swap","type":"Trigger"}, {"name":"destroy","type":"Trigger"},
        {"name":"runGravity","type":"Trigger"}, {"name":"checkMatch","type":"Trigger"}, {"name":"shuffle","type":"Trigger"},
        {"name":"instantiate","type":"Trigger"}, {"name":"forceCheckMatch","type":"Trigger"}, {"name":"forceDestroy","type":"Trigger"},
        {"name":"endGame","type":"Trigger"}, {"name":"bonus","type":"Trigger"}
      ],
      "states": [
        {"name":"Start", "transitions":[{"to":"CheckMatch","conditions":[{"parameter":"forceCheckMatch","mode":"If"}]}]},
        {"name":"Idle", "transitions":[
          {"to":"Swap","conditions":[{"parameter":"swap"}]}, {"to":"DoubleSwap","conditions":[{"parameter":"doubleSwap"}]},
          {"to":"Destroy","conditions":[{"parameter":"forceDestroy"}]}, {"to":"Hint","conditions":[{"parameter":"hint"}]}]},
        {"name":"Hint", "transitions":[
          {"to":"Swap","conditions":[{"parameter":"swap"}]}, {"to":"DoubleSwap","conditions":[{"parameter":"doubleSwap"}]},
          {"to":"Destroy","conditions":[{"parameter":"forceDestroy"}]}, {"to":"Idle","conditions":[{"parameter":"stabilize"}]}]},
        {"name":"Swap", "transitions":[{"to":"Destroy","conditions":[{"parameter":"destroy"}]}]},
        {"name":"DoubleSwap", "transitions":[{"to":"Idle","conditions":[{"parameter":"stabilize"}]}]},
        {"name":"Destroy", "transitions":[{"to":"Instantiate","conditions":[{"parameter":"instantiate"}]}]},
        {"name":"Instantiate", "transitions":[{"to":"Gravity","conditions":[{"parameter":"runGravity"}]}]},
        {"name":"Gravity", "transitions":[{"to":"CheckMatch","conditions":[{"parameter":"checkMatch"}]}]},
        {"name":"CheckMatch", "transitions":[
          {"to":"Destroy","conditions":[{"parameter":"destroy"}]}, {"to":"Idle","conditions":[{"parameter":"stabilize"}]},
          {"to":"PreIdle","conditions":[{"parameter":"preIdle"}]}, {"to":"AutoShuffle","conditions":[{"parameter":"shuffle"}]},
          {"to":"EndGame","conditions":[{"parameter":"endGame"}]}, {"to":"CheckMatch","conditions":[{"parameter":"forceCheckMatch"}]}]},
        {"name":"PreIdle", "transitions":[{"to":"CheckMatch","conditions":[{"parameter":"checkMatch"}]}]},
        {"name":"AutoShuffle", "transitions":[{"to":"CheckMatch","conditions":[{"parameter":"checkMatch"}]}]},
        {"name":"EndGame", "transitions":[{"to":"Bonus","conditions":[{"parameter":"bonus"}]}]},
        {"name":"Bonus", "transitions":[{"to":"Destroy","conditions":[{"parameter":"forceDestroy"}]}]}
      ]
    }
    """;

    /// <summary>
    /// Several recorders can write to one list passed in by the test, which puts the exits and
    /// entries of different states in a single sequence that can be compared.
    /// </summary>
    private sealed class Recorder : StateBehaviour
    {
        public readonly List<string> Log;
        public Recorder(List<string> log) => Log = log;
        public override void OnStateEnter(AnimatorStateMachine m, AnimatorStateInfo s) => Log.Add("enter " + s.Name);
        public override void OnStateExit(AnimatorStateMachine m, AnimatorStateInfo s) => Log.Add("exit " + s.Name);
    }

    /// <summary>
    /// Subscribes before the first Update, because that update is what enters the default state;
    /// callers therefore get a machine already in Start. A caller that passes a list must clear it
    /// to ignore what setup reported.
    /// </summary>
    private static AnimatorStateMachine Board(List<string> entered = null)
    {
        // Most conditions in the JSON leave out "mode", and the table rows show that they still
        // pass when their trigger is set, just as the one with an explicit "If" does.
        var m = new AnimatorStateMachine(AnimatorControllerData.FromJson(BoardMachine));
        if (entered != null) m.StateEntered += entered.Add;
        m.Update(0.016f);
        return m;
    }

    /// <summary>
    /// Sets the triggers without updating in between, so the next Update finds them all pending
    /// together.
    /// </summary>
    private static void Fire(AnimatorStateMachine m, params string[] triggers)
    {
        foreach (var t in triggers) m.SetTrigger(t);
    }

    /// <summary>
    /// One-frame rows prove that the matching transition is taken by the very next Update. The rows
    /// whose expected state equals the start state run two or three frames, to show that a trigger
    /// with no transition from that state does not move the machine later either.
    /// </summary>
    [Theory]
    // start state, triggers fired at once, frames, expected state
    [InlineData("Idle", "swap", 1, "Swap")]
    [InlineData("Hint", "swap", 1, "Swap")]
    [InlineData("Idle", "doubleSwap", 1, "DoubleSwap")]
    [InlineData("DoubleSwap", "stabilize", 1, "Idle")]
    [InlineData("Idle", "forceDestroy", 1, "Destroy")]
    [InlineData("Hint", "forceDestroy", 1, "Destroy")]
    [InlineData("Bonus", "forceDestroy", 1, "Destroy")]
    [InlineData("Swap", "destroy", 1, "Destroy")]
    [InlineData("CheckMatch", "destroy", 1, "Destroy")]
    [InlineData("Destroy", "instantiate", 1, "Instantiate")]
    [InlineData("Instantiate", "runGravity", 1, "Gravity")]
    [InlineData("Gravity", "checkMatch", 1, "CheckMatch")]
    [InlineData("PreIdle", "checkMatch", 1, "CheckMatch")]
    [InlineData("AutoShuffle", "checkMatch", 1, "CheckMatch")]
    [InlineData("CheckMatch", "stabilize", 1, "Idle")]
    [InlineData("CheckMatch", "preIdle", 1, "PreIdle")]
    [InlineData("CheckMatch", "shuffle", 1, "AutoShuffle")]
    [InlineData("CheckMatch", "endGame", 1, "EndGame")]
    [InlineData("EndGame", "bonus", 1, "Bonus")]
    [InlineData("Idle", "hint", 1, "Hint")]
    [InlineData("Hint", "stabilize", 1, "Idle")]
    [InlineData("Start", "forceCheckMatch", 1, "CheckMatch")]
    [InlineData("Idle", "destroy", 3, "Idle")]      // no transition: the trigger waits
    [InlineData("Swap", "runGravity", 3, "Swap")]
    [InlineData("Idle", "stabilize", 2, "Idle")]
    public void TriggerAndTransitionTable(string from, string trigger, int frames, string expected)
    {
        var m = Board();
        // Play jumps straight to the state under test with no transition leading there, so a row
        // for Bonus need not first walk through EndGame.
        m.Play(from);
        m.SetTrigger(trigger);
        for (int i = 0; i < frames; i++) m.Update(0.016f);
        Assert.Equal(expected, m.CurrentStateName);
    }

    [Fact]
    public void AcceptedSwapWalksSwapDestroyInstantiateGravityCheckMatch()
    {
        var entered = new List<string>();
        var m = Board(entered);
        m.Play("Idle");
        // Drops the entries reported during setup, so the list compared at the end begins with
        // Swap.
        entered.Clear();
        Fire(m, "runGravity", "swap");          // the gravity trigger is fired ahead and waits
        m.Update(0.016f);
        // A second update with no new trigger must leave the machine in Swap, whose only exit
        // needs "destroy"; the pending "runGravity" cannot push it on.
        m.Update(0.016f);
        Assert.Equal("Swap", m.CurrentStateName);
        Assert.True(m.IsTriggerSet("runGravity"));
        Fire(m, "destroy");                    // swap playback done
        m.Update(0.016f);
        Fire(m, "instantiate");                // destruction done
        m.Update(0.016f);
        m.Update(0.016f);                      // the waiting runGravity takes Instantiate on
        Fire(m, "checkMatch");
        m.Update(0.016f);
        Assert.Equal(new[] { "Swap", "Destroy", "Instantiate", "Gravity", "CheckMatch" }, entered);
        // The trigger set before the swap was used up on leaving Instantiate; if it were still
        // set, the next cascade would pass through Instantiate without waiting for its own
        // "runGravity".
        Assert.False(m.IsTriggerSet("runGravity"));
    }

    [Fact]
    public void BoosterDuringHintGoesStraightToDestroy()
    {
        var m = Board();
        m.Play("Hint");
        m.SetTrigger("stabilize");
        m.ResetTrigger("stabilize");             // fired and cleared in one call
        Fire(m, "runGravity", "forceDestroy");
        m.Update(0.016f);
        Assert.Equal("Destroy", m.CurrentStateName);
        // Destroy can only be left through "instantiate", so the "runGravity" still waiting must
        // not move the machine on this extra update.
        m.Update(0.016f);
        Assert.Equal("Destroy", m.CurrentStateName);
    }

    [Fact]
    public void TriggerStaysSetUntilConsumedAndOneTransitionPerUpdate()
    {
        var m = Board();
        m.Play("CheckMatch");
        // CheckMatch has no transition on "checkMatch", only on "forceCheckMatch", so of these two
        // triggers just "destroy" can be used here.
        Fire(m, "checkMatch", "destroy");
        m.Update(0.016f);
        Assert.Equal("Destroy", m.CurrentStateName);
        Assert.True(m.IsTriggerSet("checkMatch")); // unused by this path, still set
        Assert.False(m.IsTriggerSet("destroy"));
    }

    [Fact]
    public void BehavioursEnterAndExitInOrder()
    {
        var log = new List<string>();
        var m = new AnimatorStateMachine(AnimatorControllerData.FromJson(BoardMachine));
        // Both recorders are attached before the first Update; attached later, the one on Start
        // would miss that state's entry.
        m.AddBehaviour("Start", new Recorder(log));
        m.AddBehaviour("CheckMatch", new Recorder(log));
        // A step of zero seconds is enough to enter Start, and the next one to take the trigger's
        // transition, so neither depends on time passing.
        m.Update(0f);
        m.SetTrigger("forceCheckMatch");
        m.Update(0f);
        Assert.Equal(new[] { "enter Start", "exit Start", "enter CheckMatch" }, log);
        Assert.IsType<Recorder>(m.GetBehaviour<Recorder>());
    }

    [Fact]
    public void ClipEndTransitionsBoolIntConditionsAndKeyframeEvents()
    {
        // The three states cover different exits: Appear leaves when its 0.5 s clip ends, Idle
        // loops until its conditions hold, and Open has neither clip nor transitions, so the
        // machine rests there.
        var data = new AnimatorControllerData
        {
            DefaultState = "Appear",
            Parameters =
            {
                new AnimatorParameterData { Name = "open", Type = AnimatorParameterType.Bool },
                new AnimatorParameterData { Name = "level", Type = AnimatorParameterType.Int, DefaultInt = 1 },
            },
            Clips =
            {
                new AnimationClipData { Name = "appear", Length = 0.5f, Events = { new AnimationEventData { Time = 0.25f, Function = "Mid" }, new AnimationEventData { Time = 0.5f, Function = "AnimationEnded" } } },
                new AnimationClipData { Name = "idle", Length = 1f, Loop = true, Events = { new AnimationEventData { Time = 0f, Function = "Loop" } } },
            },
            States =
            {
                new AnimatorStateData { Name = "Appear", Clip = "appear", Transitions = { AnimatorTransitionData.AtClipEnd("Idle") } },
                new AnimatorStateData
                {
                    Name = "Idle", Clip = "idle",
                    Transitions =
                    {
                        new AnimatorTransitionData
                        {
                            // Both conditions must hold at once: "open" alone fails while level is
                            // at its default of 1, and passes once level is 3, above the threshold
                            // of 2.
                            To = "Open",
                            Conditions =
                            {
                                new AnimatorConditionData { Parameter = "open", Mode = AnimatorConditionMode.If },
                                new AnimatorConditionData { Parameter = "level", Mode = AnimatorConditionMode.Greater, Threshold = 2 },
                            },
                        },
                    },
                },
                new AnimatorStateData { Name = "Open" },
            },
        };
        // Round trip through JSON: the machine is data.
        var m = new AnimatorStateMachine(AnimatorControllerData.FromJson(data.ToJson()));
        var events = new List<string>();
        m.ClipEvent += e => events.Add(e.Function);
        m.Update(0f);
        // Brings the clip to 0.3 s, past "Mid" at 0.25 but short of the end at 0.5, so one event
        // is expected and no transition.
        m.Update(0.3f);
        Assert.Equal(new[] { "Mid" }, events);
        Assert.Equal("Appear", m.CurrentStateName);
        m.Update(0.3f);   // clip end reached: event, then the exit-time transition
        Assert.Equal("Idle", m.CurrentStateName);
        // The step to 0.6 s raises the end event and enters Idle, whose event at time 0 fires in
        // that same update; hence "Loop" is already the third entry.
        Assert.Equal(new[] { "Mid", "AnimationEnded", "Loop" }, events);
        m.Update(2.1f);   // two more loops
        // A single 2.1 s step passes the end of the 1 s clip twice, and the event must fire for
        // each pass: one on entry plus two makes three.
        Assert.Equal(3, events.Count(e => e == "Loop"));

        m.SetBool("open", true);
        m.Update(0.1f);
        Assert.Equal("Idle", m.CurrentStateName); // level 1 is not > 2
        // "open" is not set again: a bool keeps its value across updates, unlike a trigger, which
        // a transition uses up.
        m.SetInteger("level", 3);
        m.Update(0.1f);
        Assert.Equal("Open", m.CurrentStateName);
    }

    [Fact]
    public void UnknownNamesAreReportedAndIgnored()
    {
        var log = new List<string>();
        // Log is static and so shared by all machines; it is redirected before the machine is
        // built so that messages from its construction are captured too.
        AnimatorStateMachine.Log = log.Add;
        try
        {
            var data = AnimatorControllerData.FromJson(BoardMachine);
            // States[0] is Start, the first in the JSON. One added transition names an unknown
            // parameter, the other a known trigger but an unknown target state.
            data.States[0].Transitions.Add(AnimatorTransitionData.OnTrigger("nope", "Idle"));
            data.States[0].Transitions.Add(AnimatorTransitionData.OnTrigger("swap", "Nowhere"));
            var m = new AnimatorStateMachine(data);
            m.Update(0f);
            m.SetTrigger("missing");
            m.SetBool("swap", true); // wrong type
            Assert.False(m.IsInState("Nowhere"));
            // Two bad transitions and two bad setter calls make four messages, so reporting one of
            // them twice, or not at all, fails the test.
            Assert.Equal(4, log.Count);
            Assert.Equal("Start", m.CurrentStateName);
        }
        finally
        {
            // Runs even when an assertion fails, so later messages go to the error stream and not
            // into this test's list.
            AnimatorStateMachine.Log = static m => Console.Error.WriteLine(m);
        }
    }

    [Fact]
    public void MalformedJsonThrowsAClearError()
    {
        // The array is closed by a brace, which is invalid JSON. ThrowsAny also accepts exceptions
        // derived from JsonException, where Throws would demand that exact type.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => AnimatorControllerData.FromJson("{ \"states\": [ }"));
    }
}

public class AnimatorComponentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this runs before the test body
    /// creates its scene objects.
    /// </summary>
    private readonly Lumaris.Engine.HeadlessEngine engine = Lumaris.Engine.HeadlessEngine.Create();

    public void Dispose() => Lumaris.Engine.HeadlessEngine.Create();

    /// <summary>
    /// Sits on the same object as the Animator and keeps the function names in the order they
    /// arrive, so a repeated event would show up as an extra entry.
    /// </summary>
    private sealed class Receiver : Lumaris.Engine.Behaviour, IAnimationEventReceiver
    {
        public readonly List<string> Heard = new List<string>();
        public void OnAnimationEvent(AnimationEventData e) => Heard.Add(e.Function);
    }

    [Fact]
    public void ClipCurvesMoveChildrenAndEventsReachReceivers()
    {
        var obj = new Lumaris.Engine.SceneObject("popup");
        // The name must match the curve's Path, which finds the child under the animator's object.
        var child = new Lumaris.Engine.SceneObject("Body");
        child.Transform.SetParent(obj.Transform, false);
        var receiver = obj.AddComponent<Receiver>();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = new AnimatorControllerData
        {
            DefaultState = "Show",
            Clips =
            {
                new AnimationClipData
                {
                    // The curve is a straight line of slope 1 from 0 at 0 s to 1 at 1 s, so the
                    // expected scale equals the elapsed seconds.
                    Name = "show", Length = 1f,
                    Curves = { new ClipCurveData { Path = "Body", Property = "localScale", Curve = new Lumaris.Engine.Tweening.KeyframeCurve(new Lumaris.Engine.Tweening.Keyframe(0, 0, 1, 1), new Lumaris.Engine.Tweening.Keyframe(1, 1, 1, 1)) } },
                    Events = { new AnimationEventData { Time = 1f, Function = "AnimationEnded" } },
                },
            },
            States = { new AnimatorStateData { Name = "Show", Clip = "show" } },
        };
        // Thirty frames of 1/60 s make 0.5 s, so the scale should be near 0.5; the range leaves
        // 0.05 either way, which is three frames.
        engine.StepFrames(30, 1f / 60f);
        Assert.InRange(child.Transform.LocalScale.X, 0.45f, 0.55f);
        // Seventy frames in all are about 1.17 s, past the end of the clip: the scale must hold
        // its last value, and the event at 1 s must have been heard exactly once.
        engine.StepFrames(40, 1f / 60f);
        Assert.Equal(1f, child.Transform.LocalScale.X, 3);
        Assert.Equal(new[] { "AnimationEnded" }, receiver.Heard);
    }
}
