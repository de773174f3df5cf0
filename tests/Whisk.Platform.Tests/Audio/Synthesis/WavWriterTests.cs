using System.Buffers.Binary;
using Whisk.Platform.Audio;
using Whisk.Platform.Audio.Synthesis;

namespace Whisk.Platform.Tests.Audio.Synthesis;

public class WavWriterTests
{
    [Fact]
    public void WritesA16BitPcmFileOtherToolsCanRead()
    {
        var clip = AudioClip.FromSamples("probe", [0f, 0.5f, -0.5f, 1f, -1f, 2f], 22_050);
        using var stream = new MemoryStream();

        WavWriter.Write(stream, clip);
        var bytes = stream.ToArray().AsSpan();

        Assert.Equal(44 + 12, bytes.Length);
        Assert.Equal("RIFF"u8.ToArray(), bytes[..4].ToArray());
        Assert.Equal("WAVE"u8.ToArray(), bytes[8..12].ToArray());
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(bytes[22..]));
        Assert.Equal(22_050, BinaryPrimitives.ReadInt32LittleEndian(bytes[24..]));
        Assert.Equal(44_100, BinaryPrimitives.ReadInt32LittleEndian(bytes[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(bytes[34..]));
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(bytes[40..]));

        short[] expected = [0, 16384, -16384, 32767, -32767, 32767];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(BinaryPrimitives.ReadInt16LittleEndian(bytes[(44 + (2 * i))..]), expected[i] - 1, expected[i] + 1);
        }
    }
}
