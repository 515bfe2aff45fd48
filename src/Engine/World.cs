/*
 * Keeps engine objects in shared static lists and drives behaviour callbacks over them. Behaviours
 * and pending starts are walked by index up to a count taken beforehand, so entries appended by a
 * callback wait for the next pass. Destroyed behaviours stay in the lists, skipped through their
 * flags, until Compact sweeps them out. Queued destroys are carried out by FlushDestroys, which
 * then compacts.
 */
namespace Lumaris.Engine;

/// <summary>The engine's object registry: root objects, live behaviours, pending starts and destroys.</summary>
internal static class World
{
    internal static readonly List<SceneObject> Roots = new List<SceneObject>();
    internal static readonly List<Behaviour> Behaviours = new List<Behaviour>();
    internal static readonly List<Behaviour> PendingStart = new List<Behaviour>();
    internal static readonly List<EngineObject> PendingDestroy = new List<EngineObject>();
    /// <summary>
    /// Only zero or non-zero matters: it lets Compact skip scanning both lists when nothing has
    /// died.
    /// </summary>
    private static int dead;
    private static int iterating; // > 0 while a loop walks the lists: compaction waits


    internal static void Register(Behaviour b) => Behaviours.Add(b);

    internal static void NoteDead() => dead++;

    internal static void QueueDestroy(EngineObject obj)
    {
        if (!PendingDestroy.Contains(obj)) PendingDestroy.Add(obj);
    }

    internal static void RunStarts()
    {
        iterating++;
        try
        {
            int n = PendingStart.Count;
            for (int i = 0; i < n; i++) PendingStart[i].RunStart();
            // Drops just the entries visited above; starts queued meanwhile sit from index n
            // onward and remain. This relies on nothing being removed from the front during the
            // loop, hence the iterating guard.
            PendingStart.RemoveRange(0, n);
        }
        finally { iterating--; }
    }

    internal static void RunUpdates()
    {
        iterating++;
        try
        {
            int n = Behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = Behaviours[i];
                if ((b.mask & Behaviour.CallbackMask.Update) != 0 && b.running && b.started && !b.IsDestroyed)
                    b.Invoke(Behaviour.Callback.Update);
            }
        }
        finally { iterating--; }
    }

    internal static void RunLateUpdates()
    {
        iterating++;
        try
        {
            int n = Behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = Behaviours[i];
                if ((b.mask & Behaviour.CallbackMask.LateUpdate) != 0 && b.running && b.started && !b.IsDestroyed)
                    b.Invoke(Behaviour.Callback.LateUpdate);
            }
        }
        finally { iterating--; }
    }

    internal static void Broadcast(Behaviour.Callback callback, bool flag)
    {
        iterating++;
        try
        {
            int n = Behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = Behaviours[i];
                // Unlike the update passes, this does not require started, so a running behaviour
                // can receive the event before its start has run.
                if ((b.mask & Behaviour.CallbackMask.AppEvents) != 0 && b.running && !b.IsDestroyed)
                    b.Invoke(callback, flag);
            }
        }
        finally { iterating--; }
    }

    internal static void FlushDestroys()
    {
        // Destroying may queue further destroys (from OnDestroyed); run until none is left.
        while (PendingDestroy.Count > 0)
        {
            var obj = PendingDestroy[0];
            PendingDestroy.RemoveAt(0);
            SceneObject.DestroyImmediate(obj);
        }
        Compact();
    }

    internal static void Compact()
    {
        // When a loop is active, dead keeps its value, so a later call still does the sweep.
        if (dead == 0 || iterating > 0) return;
        Behaviours.RemoveAll(static b => b.IsDestroyed);
        PendingStart.RemoveAll(static b => b.IsDestroyed);
        dead = 0;
    }

    /// <summary>Destroys every root object that is not kept across loads.</summary>
    internal static void DestroySceneObjects()
    {
        for (int i = Roots.Count - 1; i >= 0; i--)
        {
            // Destroying one root may shorten the list by more than one. If five roots drop to two
            // after i = 4, indices 3 and 2 are skipped and the walk resumes at 1.
            if (i >= Roots.Count) continue;
            var root = Roots[i];
            if (root.RootScene != Scenes.KeptScene) SceneObject.DestroyImmediate(root);
        }
        Compact();
    }

    /// <summary>
    /// Only forgets the references and counters; no object is destroyed and no callback is invoked
    /// here.
    /// </summary>
    internal static void Reset()
    {
        Roots.Clear();
        Behaviours.Clear();
        PendingStart.Clear();
        PendingDestroy.Clear();
        dead = 0;
        iterating = 0;
    }
}
