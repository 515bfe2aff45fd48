/*
 * Turns shader functions into RGBA pictures and writes them as PNG files. A Raster renderer calls
 * the shader 16 times for a pixel, sums the results through Accumulate and divides the colour back
 * out of its alpha. It returns the rows from top to bottom in one uint array, red in the top byte
 * and alpha in the lowest, which is the layout Png.Encode unpacks. Encode builds the whole file in
 * memory from three chunks, and Save puts it on disk.
 */
using System.IO.Compression;
using System.Text;

namespace Lumaris.Tools.ArtKit;

/// <summary>
/// Samples a shader 4×4 per pixel and averages the samples with premultiplied alpha, so every edge of a
/// signed-distance shape is smooth. Colours are 0xRRGGBBAA.
/// </summary>
public static class Raster
{
    private const int Samples = 4;

    /// <summary>
    /// Centred square coordinates: x and y run -0.5..0.5 over the shorter side (so -1..1 along the longer side
    /// of a 2:1 picture), y up.
    /// </summary>
    public static uint[] RenderCentred(int w, int h, Func<float, float, uint> shader)
    {
        var px = new uint[w * h];
        // Dividing both axes by the shorter side keeps a circle round: a 200×100 picture gives u
        // from -1 to 1 and v from 0.5 at the top to -0.5.
        float unit = Math.Min(w, h);
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (i + (sx + 0.5f) / Samples - w / 2f) / unit;
                        float v = (h / 2f - (j + (sy + 0.5f) / Samples)) / unit;
                        Accumulate(shader(u, v), ref r, ref g, ref b, ref a);
                    }
                int n = Samples * Samples;
                // The colour sums carry a factor of alpha, so dividing by the alpha sum restores
                // the plain colour; with no coverage the channels are 0, which avoids 0 / 0. With
                // 8 of 16 samples opaque red, R is 255 and A is 127.5 rounded to 128, where
                // RenderPerAxis truncates to 127.
                uint A = (uint)Math.Round(a / n * 255);
                uint R = a > 0 ? (uint)Math.Round(r / a * 255) : 0, G = a > 0 ? (uint)Math.Round(g / a * 255) : 0, B = a > 0 ? (uint)Math.Round(b / a * 255) : 0;
                px[j * w + i] = (R << 24) | (G << 16) | (B << 8) | A;
            }
        return px;
    }

    /// <summary>
    /// Per-axis coordinates: x runs -0.5..0.5 over the width and y -0.5..0.5 over the height, y down; channels
    /// are truncated, and a pixel with no coverage is fully transparent black.
    /// </summary>
    public static uint[] RenderPerAxis(int w, int h, Func<float, float, uint> shader)
    {
        var px = new uint[w * h];
        for (int py = 0; py < h; py++)
            for (int pxi = 0; pxi < w; pxi++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float x = (pxi + (sx + 0.5f) / Samples) / w - 0.5f;
                        float y = (py + (sy + 0.5f) / Samples) / h - 0.5f;
                        Accumulate(shader(x, y), ref r, ref g, ref b, ref a);
                    }
                uint outc = 0;
                if (a > 0)
                {
                    byte R = (byte)Math.Clamp(r / a * 255f, 0, 255), G = (byte)Math.Clamp(g / a * 255f, 0, 255), B = (byte)Math.Clamp(b / a * 255f, 0, 255);
                    byte A = (byte)Math.Clamp(a / (Samples * Samples) * 255f, 0, 255);
                    outc = (uint)(R << 24 | G << 16 | B << 8 | A);
                }
                px[py * w + pxi] = outc;
            }
        return px;
    }

    private static void Accumulate(uint c, ref float r, ref float g, ref float b, ref float a)
    {
        // Weighting by alpha keeps a transparent sample's colour out of the average, so edges
        // don't darken.
        float ca = (c & 0xFF) / 255f;
        r += ((c >> 24) & 0xFF) / 255f * ca;
        g += ((c >> 16) & 0xFF) / 255f * ca;
        b += ((c >> 8) & 0xFF) / 255f * ca;
        a += ca;
    }
}

/// <summary>RGBA PNG files (8 bits a channel, no filtering).</summary>
public static class Png
{
    public static byte[] Encode(int w, int h, uint[] px, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        // Each row starts with one filter byte, left at 0. For w = 2 a row takes 9 bytes, and
        // pixel (1, 1) starts at 9 + 1 + 4 = 14.
        var raw = new byte[h * (w * 4 + 1)];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                uint p = px[y * w + x];
                int o = y * (w * 4 + 1) + 1 + x * 4;
                raw[o] = (byte)(p >> 24); raw[o + 1] = (byte)(p >> 16); raw[o + 2] = (byte)(p >> 8); raw[o + 3] = (byte)p;
            }
        using var z = new MemoryStream();
        // The compressor is closed before z is read, since closing writes the last block and the
        // checksum.
        using (var zs = new ZLibStream(z, level, true)) zs.Write(raw);
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        // Depth 8 and colour type 6 mean 8-bit RGBA; the three bytes after them stay 0.
        BigEndian(ihdr, 0, (uint)w); BigEndian(ihdr, 4, (uint)h); ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", z.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>Writes the file under a temporary name first, then renames it over the old one.</summary>
    public static void Save(string path, int w, int h, uint[] px, CompressionLevel level = CompressionLevel.SmallestSize)
    {
        // The path needs a directory part, because CreateDirectory rejects an empty name.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var tmp = path + ".tmp";
        File.WriteAllBytes(tmp, Encode(w, h, px, level));
        File.Move(tmp, path, true);
    }

    private static void BigEndian(byte[] b, int o, uint v) { b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v; }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BigEndian(len, 0, (uint)data.Length); s.Write(len);
        // The checksum covers type and data but not the length, so those two are joined first. The
        // type must be four ASCII characters to fill its slot.
        var td = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type).CopyTo(td, 0);
        data.CopyTo(td, 4);
        s.Write(td);
        var crc = new byte[4]; BigEndian(crc, 0, Crc(td)); s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        // CRC-32 worked out bit by bit, lowest bit first.
        uint c = 0xFFFFFFFF;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
