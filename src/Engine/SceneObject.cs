using System.Numerics;

namespace Lumaris.Engine;

/// <summary>
/// A named object in the scene hierarchy. It carries a <see cref="Transform"/>, an active flag and
/// any number of <see cref="Behaviour"/> components.
///
/// Callback order for each behaviour (see <see cref="Behaviour"/>): created (synchronously when it is
/// added to an object that is active in the hierarchy, otherwise when the object first becomes active),
/// enabled, start (at the beginning of the first frame's update phase after it was enabled),
/// update and late update every frame, disabled, destroyed.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Behaviour> components = new List<Behaviour>();
    private bool activeSelf = true;
    private bool constructing;

    /// <summary>Makes a new active root object in the active scene.</summary>
    public SceneObject(string name = "SceneObject") : this(name, Templates.ConstructionDepth > 0) { }

    internal SceneObject(string name, bool constructing)
    {
        if (constructing) Templates.Constructed.Add(this);
        Name = name ?? "SceneObject";
        Transform = new Transform(this);
        this.constructing = constructing;
        RootScene = Scenes.Active;
        ActiveInHierarchy = !constructing;
        World.Roots.Add(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>The scene the object belongs to (its root's scene); <see cref="Scenes.KeptScene"/> when kept across loads.</summary>
    public Scene Scene => Transform.Root.SceneObject.RootScene;

    internal Scene RootScene { get; set; }

    public override string ToString() => Name;

    /// <summary>Sets the object's own active flag; behaviours get enabled/disabled callbacks as the hierarchy flag changes.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActive(Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);
    }

    internal void SetActiveDuringConstruction(bool value) => activeSelf = value;

    internal bool IsConstructing => constructing;

    internal void RefreshActive(bool parentActive)
    {
        if (constructing) return;
        bool now = activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now)
        {
            for (int i = 0; i < components.Count; i++) components[i].Activate();
        }
        else
        {
            Routine.StopAllOf(this);
            for (int i = 0; i < components.Count; i++) components[i].Deactivate();
        }
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // Re-read: a callback may have changed the hierarchy.
            if (i < children.Count) children[i].SceneObject.RefreshActive(ActiveInHierarchy);
        }
    }

    /// <summary>Ends template construction: the tree's behaviours get their callbacks, parents first.</summary>
    internal void FinishConstruction()
    {
        void Clear(SceneObject o)
        {
            o.constructing = false;
            o.ActiveInHierarchy = false;
            foreach (var c in o.Transform.Children) Clear(c.SceneObject);
        }
        Clear(this);
        RefreshActive(Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);
    }

    // ---- components ----

    /// <summary>Adds a new component of type T. Its created and enabled callbacks run at once when the object is active.</summary>
    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    /// <summary>Adds a new component of the given behaviour type (which needs a parameterless constructor).</summary>
    public Behaviour AddComponent(Type type)
    {
        if (type == null) throw new ArgumentNullException(nameof(type));
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"SceneObject: {type.Name} is not a concrete behaviour type", nameof(type));
        return AddComponent((Behaviour)Activator.CreateInstance(type));
    }

    /// <summary>Attaches a behaviour instance made elsewhere (for example with settings read from data).</summary>
    public T AddComponent<T>(T behaviour) where T : Behaviour
    {
        if (behaviour == null) throw new ArgumentNullException(nameof(behaviour));
        if (IsDestroyed) throw new InvalidOperationException($"SceneObject: cannot add a component to destroyed object '{Name}'");
        if (behaviour.SceneObject != null) throw new InvalidOperationException("SceneObject: the behaviour is already attached");
        behaviour.Attach(this);
        components.Add(behaviour);
        if (!constructing && ActiveInHierarchy) behaviour.Activate();
        return behaviour;
    }

    /// <summary>The first component assignable to T (a class or an interface), or null.</summary>
    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && c is T t) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public Behaviour GetComponent(Type type)
    {
        foreach (var c in components) if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    /// <summary>Appends every component assignable to T to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components) if (!c.IsDestroyed && c is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first T on this object or a descendant (depth first); inactive objects only when asked.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants (depth first); inactive objects only when asked.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children) child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal List<Behaviour> Components => components;

    internal void RemoveComponent(Behaviour b) => components.Remove(b);

    // ---- queries over the loaded scenes ----

    /// <summary>The first enabled T on an active object in the loaded scenes (roots in order, depth first), or null.</summary>
    public static T FindFirst<T>() where T : class
    {
        foreach (var root in World.Roots)
        {
            var found = FindIn<T>(root);
            if (found != null) return found;
        }
        return null;
    }

    private static T FindIn<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return null;
        foreach (var c in o.components)
        {
            if (c is T t && c.IsActiveAndEnabled) return t;
        }
        foreach (var child in o.Transform.Children)
        {
            var found = FindIn<T>(child.SceneObject);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every enabled T on active objects in the loaded scenes.</summary>
    public static void FindAll<T>(List<T> results) where T : class
    {
        void Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return;
            foreach (var c in o.components) if (c is T t && c.IsActiveAndEnabled) results.Add(t);
            foreach (var child in o.Transform.Children) Walk(child.SceneObject);
        }
        foreach (var root in World.Roots.ToArray()) Walk(root);
    }

    /// <summary>The first active object with that name (roots in order, depth first), or null.</summary>
    public static SceneObject Find(string name)
    {
        SceneObject Walk(SceneObject o)
        {
            if (!o.ActiveInHierarchy) return null;
            if (o.Name == name) return o;
            foreach (var child in o.Transform.Children)
            {
                var f = Walk(child.SceneObject);
                if (f != null) return f;
            }
            return null;
        }
        foreach (var root in World.Roots)
        {
            var f = Walk(root);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The root objects of the loaded scenes (including kept ones), in order.</summary>
    public static IReadOnlyList<SceneObject> Roots => World.Roots;

    // ---- life time ----

    /// <summary>
    /// Destroys a scene object (with its children) or removes a behaviour at the end of the current frame
    /// (or of the next frame when called between frames).
    /// </summary>
    public static void Destroy(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        World.QueueDestroy(obj);
    }

    /// <summary>Destroys a scene object (with its children) or removes a behaviour at once.</summary>
    public static void DestroyImmediate(EngineObject obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        switch (obj)
        {
            case SceneObject so: so.DestroyNow(); break;
            case Behaviour b: b.DestroyNow(); break;
        }
    }

    /// <summary>Keeps the object (its root, with everything below it) across scene loads.</summary>
    public static void KeepAcrossLoads(SceneObject obj)
    {
        if (!Alive(obj)) return;
        obj.Transform.Root.SceneObject.RootScene = Scenes.KeptScene;
    }

    private void DestroyNow()
    {
        if (IsDestroyed) return;
        // Disable the whole tree first, then destroy it bottom-up.
        if (ActiveInHierarchy)
        {
            bool saved = activeSelf;
            activeSelf = false;
            RefreshActive(false);
            activeSelf = saved;
        }
        DestroyTree();
        Transform.DetachForDestroy();
    }

    private void DestroyTree()
    {
        var children = Transform.Children;
        while (children.Count > 0)
        {
            var child = children[children.Count - 1].SceneObject;
            children.RemoveAt(children.Count - 1);
            child.DestroyTree();
        }
        for (int i = 0; i < components.Count; i++) components[i].DestroyNow(fromObject: true);
        components.Clear();
        Routine.StopAllOf(this);
        IsDestroyed = true;
        ActiveInHierarchy = false;
    }

    // ---- instantiation ----

    /// <summary>
    /// Instantiates a template under <paramref name="parent"/>. With <paramref name="worldPositionStays"/>
    /// the template's root placement is taken as a world placement, otherwise as local to the parent.
    /// </summary>
    public static SceneObject Instantiate(Template template, Transform parent = null, bool worldPositionStays = false)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        var obj = template.Build();
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays);
        Templates.Finish();
        return obj;
    }

    /// <summary>Instantiates a template at a world position and rotation, then parents it keeping that placement.</summary>
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform parent = null)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        var obj = template.Build();
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalRotation = rotation;
        if (parent != null) obj.Transform.SetParent(parent, true);
        Templates.Finish();
        return obj;
    }
}
