/*
 * Turns float samples into a complete WAV file in memory, a 44-byte header followed by the
 * samples, and writes it in one go.
 */
using System.Buffers.Binary;

namespace Halvane.Tools.SoundGen;

/// <summary>Writes mono 16-bit PCM WAV files.</summary>
internal static class WavWriter
{
    /// <summary>
    /// Replaces an existing file; I/O errors pass to the caller.
    /// </summary>
    public static void Write(string path, float[] samples, int sampleRate)
    {
        byte[] bytes = Encode(samples, sampleRate);
        File.WriteAllBytes(path, bytes);
    }

    public static byte[] Encode(float[] samples, int sampleRate)
    {
        const int channels = 1;
        const int bitsPerSample = 16;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        Span<byte> b = bytes;
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes: 44 + data - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        // Length of the format fields that follow; the next value, 1, marks plain PCM.
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        // Bytes per second: 44,100 for a rate of 22,050.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * bitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], channels * bitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], bitsPerSample);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping keeps the cast below from overflowing. Full scale maps to 32767 and -32767,
            // so both directions scale alike.
            float s = Math.Clamp(samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + (i * 2))..], (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }
}
