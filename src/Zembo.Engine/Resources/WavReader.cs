/*
 * Converts between WAVE bytes and 16-bit samples. Read checks the file header, then walks the
 * chunks in order, keeping the format values in locals until the first data chunk turns them into
 * a clip; other chunks are skipped. Write lays out the one fixed form, a 44-byte header and then
 * the samples, which Read accepts when there is at least one channel.
 */
using System.Buffers.Binary;

namespace Zembo.Engine.Resources;

/// <summary>Reads RIFF/WAVE files holding 16-bit PCM.</summary>
public static class WavReader
{
    public static AudioClip Read(string name, byte[] data)
    {
        var span = data.AsSpan();
        // The file length stored at offset 4 is not checked; the walk below goes by the real array
        // length.
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new ResourceLoadException($"audio '{name}': not a WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= span.Length)
        {
            var id = span.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(pos + 4, 4));
            var body = pos + 8;
            // A chunk cut short by the end of the file is not read in part: the walk stops and the
            // "no audio data" error follows.
            if (size < 0 || body + size > span.Length) break;
            if (id.SequenceEqual("fmt "u8))
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(span.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + 14, 2));
                if (format != 1 || bits != 16) throw new ResourceLoadException($"audio '{name}': only 16-bit PCM is supported");
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zero channels means that no usable format chunk has come yet, as the clip needs
                // its values.
                if (channels == 0) throw new ResourceLoadException($"audio '{name}': data before format");
                // Counts samples over all channels together; an odd last byte is dropped, so 5
                // bytes give 2 samples.
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span.Slice(body + i * 2, 2));
                return new AudioClip(name, rate, channels, samples);
            }
            // Chunks start on even offsets, so an odd body has a pad byte that its size leaves
            // out: size 5 with its body at 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        throw new ResourceLoadException($"audio '{name}': no audio data");
    }

    /// <summary>Writes 16-bit PCM as a WAVE file (used to make the game's generated clips).</summary>
    public static byte[] Write(int sampleRate, int channels, ReadOnlySpan<short> samples)
    {
        // 44 is 12 bytes of file header, 24 of format chunk and 8 of data chunk header.
        var data = new byte[44 + samples.Length * 2];
        var s = data.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts what follows this field, hence 44 less the first 8 bytes.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return data;
    }
}
