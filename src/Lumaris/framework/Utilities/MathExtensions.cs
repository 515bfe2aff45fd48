namespace Lumaris.Framework;

/// <summary>Tolerant floating-point comparison.</summary>
public static class MathExtensions
{
    /// <summary>Smallest positive single-precision value kept by the runtime (denormals are kept: 2^-149).</summary>
    private static readonly float SingleEpsilon = float.Epsilon;

    public static bool Approximately(double a, double b)
    {
        double tolerance = Math.Max(0.000001 * Math.Max(Math.Abs(a), Math.Abs(b)), (double)(SingleEpsilon * 8f));
        return Math.Abs(b - a) < tolerance;
    }

    public static bool Approximately(float a, float b)
    {
        float tolerance = Math.Max(0.000001f * Math.Max(Math.Abs(a), Math.Abs(b)), SingleEpsilon * 8f);
        return Math.Abs(b - a) < tolerance;
    }
}
