using System.Numerics;

namespace Lumaris.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to the parent, the
/// derived world placement, the parent and the ordered children (sibling order).
/// World values are computed from the parent chain on demand.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new List<Transform>();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    /// <summary>The scene object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform Parent { get; private set; }

    /// <summary>The topmost ancestor (this transform when it has no parent).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Local rotation about the Z axis in degrees (the one rotation a 2D scene uses).</summary>
    public float LocalAngle
    {
        get => AngleOf(localRotation);
        set => localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>World rotation about the Z axis in degrees.</summary>
    public float Angle
    {
        get => AngleOf(Rotation);
        set => Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>The matrix from this transform's local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    private Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { localPosition = value; return; }
            localPosition = Matrix4x4.Invert(Parent.LocalToWorld, out var inv) ? Vector3.Transform(value, inv) : value;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var q = localRotation;
            for (var p = Parent; p != null; p = p.Parent) q = Quaternion.Concatenate(q, p.localRotation);
            return q;
        }
        set
        {
            LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
        }
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Transforms a point from local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Transforms a point from world space to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(world, inv) : world;

    /// <summary>Sets the parent keeping the world placement.</summary>
    public void SetParent(Transform parent) => SetParent(parent, true);

    /// <summary>
    /// Sets the parent (null for none). With <paramref name="worldPositionStays"/> the world position,
    /// rotation and scale are kept and the local values recomputed; otherwise the local values are kept.
    /// Under a new parent the transform becomes the last child; the same parent changes nothing.
    /// Parenting under itself or a descendant is refused (logged).
    /// </summary>
    public void SetParent(Transform parent, bool worldPositionStays)
    {
        if (parent == Parent) return; // same parent: placement and sibling order stay
        if (SceneObject.IsDestroyed) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                EngineConsole.Error($"Transform: cannot parent '{Name}' under itself or one of its children");
                return;
            }
        }
        if (parent != null && parent.SceneObject.IsDestroyed)
        {
            EngineConsole.Error($"Transform: cannot parent '{Name}' under destroyed object '{parent.Name}'");
            return;
        }
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var oldScene = SceneObject.Scene;
        if (Parent != null) Parent.children.Remove(this);
        else World.Roots.Remove(SceneObject);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else
        {
            World.Roots.Add(SceneObject);
            SceneObject.RootScene = oldScene;
        }

        if (worldPositionStays)
        {
            if (parent == null)
            {
                localPosition = worldPos; localRotation = worldRot; localScale = worldScale;
            }
            else
            {
                Position = worldPos;
                Rotation = worldRot;
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        SceneObject.RefreshActive(parent == null || parent.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Position among the parent's children (or among the root objects).</summary>
    public int SiblingIndex
    {
        get => Parent != null ? Parent.children.IndexOf(this) : World.Roots.IndexOf(SceneObject);
        set
        {
            if (Parent != null) Move(Parent.children, this, value);
            else Move(World.Roots, SceneObject, value);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>The direct child with that name, or a path of names separated by '/'; null when none.</summary>
    public Transform Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part) { next = c; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>True when this transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    internal List<Transform> Children => children;

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent.children.Remove(this);
        else World.Roots.Remove(SceneObject);
        Parent = null;
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        int at = list.IndexOf(item);
        if (at < 0) return;
        list.RemoveAt(at);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, item);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private static float AngleOf(Quaternion q)
    {
        // Angle about Z of a rotation that is (mostly) about Z.
        float siny = 2f * (q.W * q.Z + q.X * q.Y);
        float cosy = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
        return MathF.Atan2(siny, cosy) * (180f / MathF.PI);
    }
}
