using System.Globalization;
using System.Security.Cryptography;

namespace Lumaris.Engine.Packages;

/// <summary>
/// A package's version: a 128-bit hash of its bytes, written as 32 lower-case hexadecimal digits. It names a
/// version in the package cache and nothing else (the bytes are checked by their CRC-32).
/// </summary>
public readonly record struct ContentHash(ulong High, ulong Low)
{
    public static ContentHash Of(ReadOnlySpan<byte> bytes)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(bytes, digest);
        return new ContentHash(BitConverter.ToUInt64(digest[..8]) , BitConverter.ToUInt64(digest[8..]));
    }

    /// <summary>Exactly 32 hexadecimal digits (either case); anything else is refused.</summary>
    public static bool TryParse(string text, out ContentHash hash)
    {
        hash = default;
        if (text == null || text.Length != 32) return false;
        foreach (char c in text) if (!Uri.IsHexDigit(c)) return false;
        hash = new ContentHash(ulong.Parse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture),
            ulong.Parse(text.AsSpan(16, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
        return true;
    }

    public override string ToString() => High.ToString("x16", CultureInfo.InvariantCulture) + Low.ToString("x16", CultureInfo.InvariantCulture);
}
