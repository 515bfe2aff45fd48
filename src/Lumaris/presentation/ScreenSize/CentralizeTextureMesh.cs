using System.Numerics;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// Centres on its parent a picture drawn from its top-left corner: each frame the object moves by its
/// renderer's world half-size, left and up, in its own scale.
/// </summary>
public sealed class CentralizeTextureMesh : Behaviour
{
    private SpriteRenderer meshRenderer;

    protected override void OnStart() => Centralize();

    protected override void OnUpdate() => Centralize();

    public void Centralize()
    {
        meshRenderer ??= GetComponent<SpriteRenderer>();
        if (meshRenderer == null) return;
        Vector2 extents = meshRenderer.Bounds.extents;
        Vector3 scale = Transform.LossyScale;
        if (scale.X == 0f || scale.Y == 0f) return;
        Transform.LocalPosition = new Vector3(-extents.X / scale.X, extents.Y / scale.Y, 0f);
    }
}
