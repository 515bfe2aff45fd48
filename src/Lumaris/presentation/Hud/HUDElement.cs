using System.Numerics;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>
/// One heads-up display element: slides between an authored hidden and shown position. Its root is a
/// rectangle with a fade group, which is not interactable while the element moves.
/// </summary>
public sealed class HUDElement : Behaviour
{
    public Vector3 hiddenPosition;
    public Vector3 shownPosition;

    protected override void OnCreated()
    {
        FadeGroups.Ensure(SceneObject);
    }

    /// <summary>The element's position on its canvas.</summary>
    public Vector3 Position
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    /// <summary>True when the element sits at its shown position.</summary>
    public bool IsAtShownPosition => Vector3.DistanceSquared(Position, shownPosition) < 0.001f;

    public bool IsInteractable => FadeGroups.IsInteractable(SceneObject);

    internal void SetInteractable(bool value) => FadeGroups.SetInteractable(SceneObject, value);
}
