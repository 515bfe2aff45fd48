/*
 * Chooses an orthographic camera size once at start from the real or simulated screen height.
 * ComputeSize turns the height into world units through a pixels-per-unit value, which a matching
 * PerfectOverride may replace, and then divides by a whole zoom factor. PerfectOverride
 * interpolates that value across its range of heights.
 */
using Lumaris.Engine;

namespace Lumaris.Presentation;

/// <summary>Pixels per unit over a range of screen heights.</summary>
public sealed class PerfectOverride
{
    public int maxReferenceOrthographicSize;
    public int minReferenceOrthographicSize;
    public float minPPU = 100f;
    public float maxPPU = 200f;

    public float GetReferenceOrthographicSize(float currentResolution)
    {
        float span = maxReferenceOrthographicSize - minReferenceOrthographicSize;
        if (span == 0) return minPPU;
        // For heights 1000 to 2000 and the default 100 to 200, a height of 1500 gives 100 + 100 *
        // 500 / 1000 = 150.
        return minPPU + (maxPPU - minPPU) * (currentResolution - minReferenceOrthographicSize) / span;
    }
}

/// <summary>Sets its camera's size so sprites land on whole pixels.</summary>
public class PerfectPixel : Behaviour
{
    public int referenceOrthographicSize = 1920;
    public float referencePixelsPerUnit = 100f;
    public bool overrideOrthoSize;
    public List<PerfectOverride> overrides = new List<PerfectOverride>();
    public int lastSize;
    public ForceHeightSimulation forceHeight;

    protected override void OnStart()
    {
        Camera cam = GetComponent<Camera>();
        float size = ComputeSize();
        if (cam != null) cam.OrthographicSize = size;
    }

    public int GetCurrentHeight() => forceHeight != null ? forceHeight.height : Screen.Height;

    public PerfectOverride FindOverride(int size)
    {
        foreach (PerfectOverride o in overrides ?? new List<PerfectOverride>())
        {
            // Both ends are inclusive and the first match wins, so the list order decides between
            // overlapping ranges.
            if (o != null && o.minReferenceOrthographicSize <= size && size <= o.maxReferenceOrthographicSize) return o;
        }
        return null;
    }

    public float ComputeSize()
    {
        int height = GetCurrentHeight();
        lastSize = height;
        float ppu = referencePixelsPerUnit;
        if (overrideOrthoSize)
        {
            PerfectOverride o = FindOverride(height);
            if (o != null) ppu = o.GetReferenceOrthographicSize(height);
        }
        float size = height / ppu * 0.5f;
        float baseSize = referenceOrthographicSize / referencePixelsPerUnit * 0.5f;
        // By default the base size is 9.6. Height 3840 gives 19.2, zoom 2 and a result of 9.6;
        // height 1080 gives 5.4, whose ratio rounds to 1. The lower limit of 1 keeps small screens
        // from dividing by zero.
        float zoom = Math.Max(1f, MathF.Round(size / baseSize, MidpointRounding.ToEven));
        return size / zoom;
    }
}
