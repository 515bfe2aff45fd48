/*
 * Tests EventTable on its own, without an engine or scene: handlers are kept per event type and
 * called in the order they were added. Dispatch uses the exact type passed in, accepts a null
 * event and does nothing for a type with no handlers. Changes made by a handler during a dispatch
 * take effect from the next one.
 */
using Lumaris.Presentation;
using Xunit;

namespace Lumaris.Tests.Presentation;

public class EventTableTests
{
    private sealed class BaseEvent : QZEvent { }
    private sealed class OtherEvent : QZEvent { }
    /// <summary>
    /// Parent and child exist to show that dispatching a derived type does not reach handlers of
    /// its base.
    /// </summary>
    private class ParentEvent : QZEvent { }
    private sealed class ChildEvent : ParentEvent { }

    private sealed class Listener
    {
        public readonly List<QZEvent> received = new List<QZEvent>();
        public void OnEvent(QZEvent e) => received.Add(e);
    }

    [Fact]
    public void OneOfTwoListenersRemovesItselfTheOtherStillReceives()
    {
        var table = new EventTable();
        var a = new Listener();
        var b = new Listener();
        table.Add(typeof(BaseEvent), a.OnEvent);
        table.Add(typeof(BaseEvent), b.OnEvent);

        table.Remove(typeof(BaseEvent), a.OnEvent); // a handler built afresh equals the registered one
        var evt = new BaseEvent();
        table.Dispatch(typeof(BaseEvent), evt);

        Assert.Empty(a.received);
        Assert.Same(evt, Assert.Single(b.received));
        Assert.True(table.Has(typeof(BaseEvent)));

        table.Remove(typeof(BaseEvent), b.OnEvent);
        // Removing the last handler makes the type read as having none, not as an empty
        // registration.
        Assert.False(table.Has(typeof(BaseEvent)));
    }

    [Fact]
    public void HandlersRunInOrderAddedAndDispatchIsByExactType()
    {
        var table = new EventTable();
        var order = new List<string>();
        // Added first, so it would head the list if dispatch also walked up to base types.
        table.Add(typeof(ParentEvent), _ => order.Add("parent"));
        table.Add(typeof(ChildEvent), _ => order.Add("child1"));
        table.Add(typeof(ChildEvent), _ => order.Add("child2"));

        table.Dispatch(typeof(ChildEvent), new ChildEvent());
        Assert.Equal(new[] { "child1", "child2" }, order);
    }

    [Fact]
    public void DispatchWithoutListenersOrWithoutObjectIsSafe()
    {
        var table = new EventTable();
        table.Dispatch(typeof(OtherEvent), new OtherEvent());
        table.Remove(typeof(OtherEvent), _ => { });

        // Starts non-null, so a null afterwards proves that the handler ran and was given null.
        QZEvent got = new OtherEvent();
        table.Add(typeof(OtherEvent), e => got = e);
        table.Dispatch(typeof(OtherEvent), null);
        Assert.Null(got);
    }

    [Fact]
    public void HandlerAddedDuringDispatchWaitsForTheNextOne()
    {
        var table = new EventTable();
        int late = 0;
        Action<QZEvent> lateHandler = _ => late++;
        // The first dispatch adds lateHandler without calling it. The second calls it once and
        // adds a second copy, which also has to wait, so late is 1 and not 2.
        table.Add(typeof(BaseEvent), _ => table.Add(typeof(BaseEvent), lateHandler));

        table.Dispatch(typeof(BaseEvent), null);
        Assert.Equal(0, late);
        table.Dispatch(typeof(BaseEvent), null);
        Assert.Equal(1, late);
    }
}
