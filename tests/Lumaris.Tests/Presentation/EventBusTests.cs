/*
 * Exercises QZEventManager, whose static calls work through a manager component placed in the
 * current scene. PlaceBus creates that component, and Listener records what it receives. Listeners
 * live only as long as the scene's manager, so a scene load drops them, and without a manager the
 * calls log an error and do nothing else.
 */
using Lumaris.Engine;
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class EventBusTests
{
    private sealed class EnterTutorial : QZEvent { public int booster; }
    private sealed class Swap : QZEvent { }

    private readonly PresentationFixture fx = new PresentationFixture();

    private sealed class Listener
    {
        public readonly List<QZEvent> got = new List<QZEvent>();
        public void Handle(QZEvent e) => got.Add(e);
    }

    private static void PlaceBus() => new SceneObject("Bus").AddComponent<QZEventManager>();

    [Fact]
    public void TwoListenersOneLeavesTheOtherKeepsReceiving()
    {
        PlaceBus();
        var a = new Listener();
        var b = new Listener();
        QZEventManager.AddEventListener<EnterTutorial>(a.Handle);
        QZEventManager.AddEventListener<EnterTutorial>(b.Handle);
        // Writing a.Handle again creates a new delegate, but delegates with the same target and
        // method are equal, so the earlier registration is found.
        QZEventManager.RemoveEventListener<EnterTutorial>(a.Handle);

        QZEventManager.DispatchEvent(new EnterTutorial { booster = 2 });
        Assert.Empty(a.got);
        Assert.Equal(2, ((EnterTutorial)Assert.Single(b.got)).booster);
        Assert.True(QZEventManager.HasListeners<EnterTutorial>());

        QZEventManager.RemoveEventListener<EnterTutorial>(b.Handle);
        Assert.False(QZEventManager.HasListeners<EnterTutorial>());
    }

    [Fact]
    public void DispatchWithoutAnObjectReachesListenersWithNone()
    {
        PlaceBus();
        var a = new Listener();
        QZEventManager.AddEventListener<Swap>(a.Handle);
        // The type argument alone selects the listeners. They are still called, with null as the
        // event, so handlers must allow for that.
        QZEventManager.DispatchEvent<Swap>();
        Assert.Null(Assert.Single(a.got));
    }

    [Fact]
    public void AfterASceneLoadNoTypeHasListeners()
    {
        // The scene's builder places a fresh manager on every load, so the second load shows an
        // empty bus rather than a missing one.
        Scenes.Register("WithBus", 5, _ => PlaceBus());
        Scenes.Load("WithBus");
        fx.Engine.Step();
        QZEventManager.AddEventListener<Swap>(new Listener().Handle);
        Assert.True(QZEventManager.HasListeners<Swap>());

        Scenes.Load("WithBus");
        // The load takes effect during a frame, so it must be stepped before the listeners are
        // checked.
        fx.Engine.Step();
        Assert.False(QZEventManager.HasListeners<Swap>());
    }

    [Fact]
    public void WithoutABusInTheSceneEverythingIsSkippedWithAnError()
    {
        // Earlier console lines are cleared so that an old error cannot satisfy the check at the
        // end.
        EngineConsole.ClearRecent();
        QZEventManager.AddEventListener<Swap>(new Listener().Handle);
        QZEventManager.DispatchEvent<Swap>();
        QZEventManager.RemoveEventListener<Swap>(new Listener().Handle);
        Assert.False(QZEventManager.HasListeners<Swap>());
        Assert.True(EngineConsole.Contains(LogLevel.Error, QZEventManager.MissingManagerError));
    }
}
