/*
 * Builds a complete PNG in memory: Solid lays out the raw pixel rows, compresses them as one zlib
 * stream, then writes the signature and the IHDR, IDAT and IEND chunks, whose order the format
 * requires. Chunk frames each one and has Crc work out its checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumaris.GameServices;

/// <summary>Writes the users' profile pictures: a small square PNG of one colour.</summary>
internal static class Png
{
    public static byte[] Solid(int size, uint rgb)
    {
        // Each row is one filter byte plus three bytes a pixel: size 2 gives 2 * (1 + 6) = 14
        // bytes.
        var raw = new byte[size * (1 + size * 3)];
        for (int y = 0, o = 0; y < size; y++)
        {
            raw[o++] = 0; // no filter
            for (int x = 0; x < size; x++)
            {
                raw[o++] = (byte)(rgb >> 16);
                raw[o++] = (byte)(rgb >> 8);
                raw[o++] = (byte)rgb;
            }
        }

        using var deflated = new MemoryStream();
        // Leaves the memory stream open; disposing the compressor writes its last block, so this
        // must end before ToArray is called.
        using (var z = new ZLibStream(deflated, CompressionLevel.Optimal, true))
        {
            z.Write(raw);
        }

        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        // Bytes 10 to 12 stay zero: the standard compression and filter methods, no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", deflated.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        // Covers type and data but not the length; the running value passes through both calls, so
        // it is inverted only here.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        Span<byte> sum = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(sum, crc);
        stream.Write(sum);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc;
    }
}
