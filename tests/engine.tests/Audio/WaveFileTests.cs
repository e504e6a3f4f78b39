/*
 * Encodes five samples and reads the bytes back at their fixed header offsets.
 */
using System.Buffers.Binary;
using System.Text;
using Spherefront.Engine.Audio;

namespace Spherefront.Engine.Tests.Audio;

public class WaveFileTests
{
    [Fact]
    public void Samples_are_written_as_16_bit_mono_pcm_after_a_wave_header_and_clipped_to_full_scale()
    {
        var bytes = WaveFile.Encode([0f, 0.5f, -1f, 2f, -3f], 22050);

        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(34)));
        // Five samples of two bytes each make 10 data bytes, which start at offset 44.
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)));
        var pcm = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + i * 2)));
        // Full scale is 32767 in both directions: 0.5 gives 16383.5, rounded to 16384, and -1
        // gives -32767. The inputs 2 and -3 are clipped to those ends.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767, -32767 }, pcm);
    }
}
