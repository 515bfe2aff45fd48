/*
 * Holds a colour as four floats and converts it to and from text, bytes and a packed integer.
 * Arithmetic and blending work channel by channel, alpha included, and leave results unclamped, so
 * values may leave 0..1 until ToRgba32 limits them. TryParse turns hex digits into channels itself
 * or through FromBytes, and falls back to a fixed list of names. Operations return a new value and
 * leave their operands unchanged.
 */
using System.Globalization;
using System.Text.Json.Serialization;

namespace Lumaris.Engine.Rendering;

/// <summary>An RGBA colour with float channels in 0..1 (values outside are allowed while blending).</summary>
public struct Color : IEquatable<Color>
{
    public float R, G, B, A;

    /// <summary>
    /// The alpha default applies only when this constructor runs; default(Color) has alpha 0 and
    /// equals Clear.
    /// </summary>
    [JsonConstructor]
    public Color(float r, float g, float b, float a = 1f)
    {
        R = r; G = g; B = b; A = a;
    }

    public static Color White => new Color(1, 1, 1, 1);
    public static Color Black => new Color(0, 0, 0, 1);
    public static Color Clear => new Color(0, 0, 0, 0);
    public static Color Red => new Color(1, 0, 0, 1);
    public static Color Green => new Color(0, 1, 0, 1);
    public static Color Blue => new Color(0, 0, 1, 1);
    public static Color Yellow => new Color(1, 0.92f, 0.016f, 1);
    public static Color Gray => new Color(0.5f, 0.5f, 0.5f, 1);

    /// <summary>A colour from 0..255 channel bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new Color(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Parses "#RGB", "#RRGGBB", "#RRGGBBAA" or a few colour names (white, black, red, green, blue, yellow,
    /// grey, orange, purple, clear). Returns false and white for anything else.
    /// </summary>
    public static bool TryParse(string text, out Color color)
    {
        // Set first so that every failing return below leaves white. Since "white" also succeeds,
        // only the return value tells failure from a parsed white.
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            if (hex.Length == 3)
            {
                if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
                // Each hex digit is one channel, and dividing by 15 equals doubling the digit:
                // "#F80" gives 15/15, 8/15, 0, the same as "#FF8800".
                color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f, 1f);
                return true;
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x)) return false;
            // Six digits carry no alpha, so they move up one byte and get an opaque one: FF8000
            // becomes FF8000FF. Both lengths then share the unpacking below.
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            color = FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "grey": case "gray": color = Gray; return true;
            case "orange": color = new Color(1f, 0.55f, 0f); return true;
            case "purple": color = new Color(0.6f, 0.2f, 0.8f); return true;
            case "clear": color = Clear; return true;
        }
        return false;
    }

    /// <summary>Linear blend; t is not clamped so that easings which overshoot work.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Clamping t keeps the result between a and b: t = 1.5 gives b, where LerpUnclamped would go
    /// past it.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    public Color WithAlpha(float a) => new Color(R, G, B, a);

    public static Color operator *(Color a, Color b) => new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too, so halving a colour also halves its opacity; follow with WithAlpha to
    /// keep it.
    /// </summary>
    public static Color operator *(Color a, float k) => new Color(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator +(Color a, Color b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static Color operator -(Color a, Color b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    /// <summary>
    /// Exact comparison without tolerance: colours reached by different arithmetic can differ in
    /// the last bits and count as unequal.
    /// </summary>
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;

    public override bool Equals(object obj) => obj is Color c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    /// <summary>Packed 0xRRGGBBAA with channels clamped to 0..255.</summary>
    public uint ToRgba32()
    {
        // Rounds before clamping, so 0.5 gives 127.5 and then 128, while 1.2 gives 306 and is cut
        // to 255. Without the clamp, an overshoot would spill into the neighbouring channel's
        // bits.
        static uint B8(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return (B8(R) << 24) | (B8(G) << 16) | (B8(B) << 8) | B8(A);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
