/*
 * Builds the whole file in one exactly sized array: a fixed 44-byte header whose size fields
 * derive from the sample count, then each sample passed through ToPcm16, little-endian throughout.
 */
using System.Buffers.Binary;

namespace Spherefront.Engine.Audio;

/// <summary>16-bit mono PCM in a RIFF/WAVE container: the form sound players read from memory or disk.</summary>
public static class WaveFile
{
    const int HEADER_BYTES = 44;

    /// <summary>
    /// Clamping first keeps the cast from overflowing; scaling by 32767 makes the range symmetric,
    /// so -1 gives -32767, never -32768.
    /// </summary>
    public static short ToPcm16(float sample) => (short)Math.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HEADER_BYTES + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 100 samples give 36 + 200
        // = 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], HEADER_BYTES - 8 + dataBytes);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, at two bytes per mono sample: 44100 Hz gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(HEADER_BYTES + i * 2)..], ToPcm16(samples[i]));
        return bytes;
    }
}
