/*
 * Sets the object's local scale once at start, either in proportion to a target screen height or
 * in three fixed steps.
 */
using System.Numerics;
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Scales its object with the screen height.</summary>
public class AdjustScaleByResolution : Behaviour
{
    public float targetResolution = 2272f;
    public bool linear;

    protected override void OnStart() => Scale();

    public void Scale() => Transform.LocalScale = Vector3.One * ScaleFor(Screen.Height, targetResolution, linear);

    public static float ScaleFor(int screenHeight, float target, bool linear)
    {
        if (linear) return screenHeight / target;
        // With a target of 2272 the steps lie at 1136 and 568, both exclusive: height 1137 gives
        // 0.25, 1136 gives 0.5 and 568 gives 1.
        if (screenHeight > target / 2f) return 0.25f;
        if (screenHeight > target / 4f) return 0.5f;
        return 1f;
    }
}
