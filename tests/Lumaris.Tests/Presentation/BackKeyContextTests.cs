/*
 * Exercises BackKeyContext, which keeps a stack of back-key actions, runs the top one on a press
 * and turns to a default action when the stack has nothing to run. Tests feed presses through
 * OnFrame and compare what ran with the calls list. Warnings go to a delegate given to the
 * constructor, so they can be compared the same way. The test framework builds a new instance per
 * test, so each starts with an empty stack and the default switched on.
 */
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class BackKeyContextTests
{
    private readonly List<string> warnings = new List<string>();
    private readonly List<string> calls = new List<string>();
    private readonly BackKeyContext context;

    public BackKeyContextTests()
    {
        context = new BackKeyContext(warnings.Add);
        context.SetDefaultAction(() => calls.Add("default"), true);
    }

    [Fact]
    public void PressesCloseTopThenLowerThenRunTheDefault()
    {
        // Registered with true, an action is gone after the press that ran it. The presses
        // therefore run "top", then "lower", and only the third finds the stack empty, warns and
        // runs the default.
        context.RegisterBackKeyEvent(() => calls.Add("lower"), true);
        context.RegisterBackKeyEvent(() => calls.Add("top"), true);

        context.OnFrame(true);
        context.OnFrame(true);
        context.OnFrame(true);

        Assert.Equal(new[] { "top", "lower", "default" }, calls);
        Assert.Equal(new[] { BackKeyContext.NoRegisteredActionsWarning }, warnings);
    }

    private sealed class Owner : Lumaris.Engine.Behaviour
    {
        public List<string> Calls;

        /// <summary>
        /// Registered as a method group, so the delegate's target is this component, which ties the
        /// action to an owner that can be destroyed.
        /// </summary>
        public void Close() => Calls.Add(SceneObject.Name);
    }

    [Fact]
    public void ActionsOfComponentsDestroyedSinceTheyRegisteredAreDroppedAtTheNextRegistration()
    {
        Lumaris.Engine.HeadlessEngine.Create(new Lumaris.Engine.EngineOptions { EchoConsole = false });
        Owner Make(string name)
        {
            Owner owner = new Lumaris.Engine.SceneObject(name).AddComponent<Owner>();
            owner.Calls = calls;
            return owner;
        }

        Owner kept = Make("kept");
        Owner gone = Make("gone");
        context.RegisterBackKeyEvent(kept.Close, true);
        context.RegisterBackKeyEvent(gone.Close, true);
        // Destroyed at once rather than at the end of a frame, so the owner is already dead when
        // the next registration happens.
        Lumaris.Engine.SceneObject.DestroyImmediate(gone.SceneObject);

        context.RegisterBackKeyEvent(() => calls.Add("plain"), true);

        // "gone" was dropped while "plain" was added, which leaves "kept" and "plain".
        Assert.Equal(2, context.Count);
        context.OnFrame(true);
        context.OnFrame(true);
        Assert.Equal(new[] { "plain", "kept" }, calls);
    }

    [Fact]
    public void RecurringActionRunsOnEveryPressAndNeverFallsThrough()
    {
        // A recurring action stays on the stack after running, so Count is still 1 after three
        // presses and the default is not reached.
        context.RegisterRecurringBackKeyEvent(() => calls.Add("recurring"));
        for (int i = 0; i < 3; i++) context.OnFrame(true);

        Assert.Equal(new[] { "recurring", "recurring", "recurring" }, calls);
        Assert.Equal(1, context.Count);
        Assert.Empty(warnings);
    }

    [Fact]
    public void EmptyStackWithDefaultOffOnlyLogsBothWarnings()
    {
        context.EnableDefaultAction(false);
        context.OnFrame(true);

        Assert.Empty(calls);
        Assert.Equal(new[] { BackKeyContext.NoRegisteredActionsWarning, BackKeyContext.NoDefaultActionWarning }, warnings);
    }

    [Fact]
    public void ActionWithoutCallbackFallsThroughToTheDefault()
    {
        // The entry has nothing to run, so the default runs instead. It stays registered, and no
        // warning is raised because the stack was not empty.
        context.RegisterBackKeyEvent(null, false);
        context.OnFrame(true);

        Assert.Equal(new[] { "default" }, calls);
        Assert.Equal(1, context.Count);
        Assert.Empty(warnings);
    }

    [Fact]
    public void HandlingOffIgnoresPressesButHandleBackKeyStillActs()
    {
        context.RegisterBackKeyEvent(() => calls.Add("popup"), true);
        // The switch gates only presses arriving through OnFrame; a direct HandleBackKey call
        // ignores it.
        context.EnableHandleBackKey(false);
        context.OnFrame(true);
        Assert.Empty(calls);

        context.HandleBackKey();
        Assert.Equal(new[] { "popup" }, calls);
    }

    [Fact]
    public void DeRegisterOnEmptyStackWarns()
    {
        context.RegisterBackKeyEvent(() => calls.Add("x"), false);
        context.DeRegisterBackKeyEvent();
        // The first call emptied the stack, so only this second one warns, and Count stays at 0
        // instead of going negative.
        context.DeRegisterBackKeyEvent();

        Assert.Equal(0, context.Count);
        Assert.Equal(new[] { BackKeyContext.NoRegisteredActionsWarning }, warnings);
    }

    [Fact]
    public void NoPressNoAction()
    {
        context.RegisterBackKeyEvent(() => calls.Add("x"), true);
        context.OnFrame(false);
        Assert.Empty(calls);
        Assert.Equal(1, context.Count);
    }
}
