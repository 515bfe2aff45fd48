/*
 * Turns RIFF/WAVE streams into clips of 16-bit samples and writes clips back in the same form.
 * Reading walks the chunks in stream order, carrying the format fields from "fmt " to "data", and
 * checks the result once the walk ends. Bad content raises InvalidDataException, which
 * AudioSystem.LoadClip logs and turns into null.
 */
namespace Lumaris.Engine.Audio;

/// <summary>Reads PCM WAV files (8 or 16 bit, mono or stereo).</summary>
public static class WavReader
{
    public static AudioClip Read(string path)
    {
        using var fs = File.OpenRead(path);
        return Read(fs, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>
    /// Needs a seekable stream, since the walk relies on Position and Length, and closes it on
    /// return because the reader owns it.
    /// </summary>
    public static AudioClip Read(Stream stream, string name)
    {
        using var r = new BinaryReader(stream);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException("WavReader: not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException("WavReader: not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        short[] samples = null;
        while (stream.Position + 8 <= stream.Length)
        {
            string id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            // Position is a long, so the sum cannot overflow; checking here keeps a bad size from
            // driving the array allocation below.
            if (size < 0 || stream.Position + size > stream.Length) throw new InvalidDataException("WavReader: truncated chunk " + id);
            if (id == "fmt ")
            {
                int format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
                if (size > 16) r.ReadBytes(size - 16);
                if (format != 1) throw new InvalidDataException("WavReader: only PCM is supported");
            }
            else if (id == "data")
            {
                // bits stays 0 until "fmt " is read, so a "data" chunk that comes first is
                // rejected.
                if (bits == 16)
                {
                    // One block read: music loops run to millions of samples.
                    samples = new short[size / 2];
                    var raw = System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan());
                    stream.ReadExactly(raw);
                    if (!BitConverter.IsLittleEndian)
                    {
                        for (int i = 0; i < samples.Length; i++) samples[i] = System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(samples[i]);
                    }
                    // An odd size leaves one byte outside the whole samples; the pad byte is
                    // skipped separately after the chunk.
                    if ((size & 1) == 1) r.ReadByte();
                }
                else if (bits == 8)
                {
                    samples = new short[size];
                    // Unsigned bytes centred on 128 become signed 16-bit: 0 gives -32768, 128
                    // gives 0, 255 gives 32512.
                    for (int i = 0; i < size; i++) samples[i] = (short)((r.ReadByte() - 128) << 8);
                }
                else throw new InvalidDataException("WavReader: only 8 and 16 bit samples are supported");
            }
            else r.ReadBytes(size);
            // Chunks are padded to even length, and the size excludes the pad; a missing final pad
            // is tolerated.
            if ((size & 1) == 1 && stream.Position < stream.Length) r.ReadByte();
        }
        if (samples == null || channels < 1 || channels > 2 || rate <= 0) throw new InvalidDataException("WavReader: no usable fmt/data chunks");
        return new AudioClip(name, samples, rate, channels);
    }

    /// <summary>Writes 16-bit PCM (used by the sound generator).</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int bytes = clip.Samples.Length * 2;
        // 36 counts what follows the size field before the samples: 4 for "WAVE", 24 for the "fmt
        // " chunk, 8 for the "data" header.
        w.Write("RIFF".ToCharArray()); w.Write(36 + bytes); w.Write("WAVE".ToCharArray());
        w.Write("fmt ".ToCharArray()); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels);
        // Byte rate, then bytes per frame: 44100 Hz stereo gives 176400 and 4.
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * clip.Channels * 2); w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data".ToCharArray()); w.Write(bytes);
        foreach (var s in clip.Samples) w.Write(s);
    }
}
