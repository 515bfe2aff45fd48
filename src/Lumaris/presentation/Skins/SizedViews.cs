using System.Runtime.CompilerServices;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>The size of a laid-out part, where the object has one.</summary>
public static class SizedViews
{
    private static readonly ConditionalWeakTable<SceneObject, StrongBox<System.Numerics.Vector2>> sizes = new ConditionalWeakTable<SceneObject, StrongBox<System.Numerics.Vector2>>();

    /// <summary>Writes the size through the widget layer when registered, else keeps it on the object.</summary>
    public static Action<SceneObject, float, float> Setter { get; set; }

    static SizedViews() => WidgetViews.Register();

    public static void SetSize(SceneObject obj, float width, float height)
    {
        if (obj == null) return;
        if (Setter != null)
        {
            Setter(obj, width, height);
            return;
        }
        SetStored(obj, width, height);
    }

    internal static void SetStored(SceneObject obj, float width, float height)
    {
        sizes.GetValue(obj, _ => new StrongBox<System.Numerics.Vector2>()).Value = new System.Numerics.Vector2(width, height);
    }

    public static System.Numerics.Vector2 GetSize(SceneObject obj) =>
        obj != null && sizes.TryGetValue(obj, out StrongBox<System.Numerics.Vector2> box) ? box.Value : System.Numerics.Vector2.Zero;
}
