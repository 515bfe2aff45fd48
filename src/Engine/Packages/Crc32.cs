namespace Lumaris.Engine.Packages;

/// <summary>The CRC-32 of zip and PNG (reflected polynomial 0xEDB88320), over one buffer or appended piece by piece.</summary>
public struct Crc32
{
    private static readonly uint[] Table = BuildTable();
    private uint state;
    private bool started;

    /// <summary>The checksum of the bytes appended so far.</summary>
    public readonly uint Value => started ? ~state : 0u;

    public void Append(ReadOnlySpan<byte> bytes)
    {
        if (!started) { state = 0xFFFFFFFFu; started = true; }
        uint c = state;
        foreach (byte b in bytes) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        state = c;
    }

    public static uint Compute(ReadOnlySpan<byte> bytes)
    {
        var crc = new Crc32();
        crc.Append(bytes);
        return crc.Value;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
