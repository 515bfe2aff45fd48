using Lumaris.Engine;

namespace Lumaris.Services.Internal;

/// <summary>
/// Runs callbacks after a delay in real time, checked once per frame by a component on a scene
/// object kept across scene loads. The component is created again after an engine reset.
/// </summary>
internal sealed class FrameScheduler
{
    private readonly string objectName;
    private readonly List<Entry> entries = new List<Entry>();
    private readonly List<Entry> due = new List<Entry>();
    private Pump pump;

    internal FrameScheduler(string objectName)
    {
        this.objectName = objectName;
        EngineHost.AfterReset += () =>
        {
            entries.Clear();
            pump = null;
        };
    }

    /// <summary>A scheduled callback; <see cref="Cancel"/> stops it before it runs.</summary>
    internal sealed class Entry
    {
        internal double dueTime;
        internal Action action;
        internal bool cancelled;

        internal void Cancel() => cancelled = true;

        internal bool Done => cancelled || action == null;
    }

    internal int PendingCount => entries.Count(e => !e.cancelled);

    internal Entry RunWithDelay(double seconds, Action action)
    {
        EnsurePump();
        var entry = new Entry { dueTime = GameTime.RealTimeAsDouble + Math.Max(0, seconds), action = action };
        entries.Add(entry);
        return entry;
    }

    private void EnsurePump()
    {
        if (pump != null && !pump.IsDestroyed) return;
        var host = new SceneObject(objectName);
        SceneObject.KeepAcrossLoads(host);
        pump = host.AddComponent(new Pump { owner = this });
    }

    private void Tick()
    {
        double now = GameTime.RealTimeAsDouble;
        due.Clear();
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.cancelled) { entries.RemoveAt(i); continue; }
            if (e.dueTime <= now)
            {
                entries.RemoveAt(i);
                due.Add(e);
            }
        }
        // Oldest first: entries were walked backwards.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            var e = due[i];
            if (e.cancelled) continue;
            var action = e.action;
            e.action = null;
            try { action(); }
            catch (Exception ex) { EngineConsole.Exception(ex, objectName + ": scheduled callback"); }
        }
        due.Clear();
    }

    private sealed class Pump : Behaviour
    {
        internal FrameScheduler owner;

        protected override void OnUpdate() => owner.Tick();
    }
}
