/*
 * Checks that WaveFile.DecodeForRecognizer turns WAV recordings of several sample formats, rates
 * and channel counts into 16 kHz mono, and refuses unusable input with InvalidDataException. Tone
 * builds the recordings byte by byte, header included, so the decoder is tested against bytes that
 * WaveFile.Write did not make.
 */
using System.Buffers.Binary;
using Whisk.Platform.Speech.Voice;

namespace Whisk.Platform.Tests.Speech.Voice;

public sealed class WaveFileTests
{
    /// <summary>Half a second of a 440 Hz tone at half scale, in the shape given, comes out as 16 kHz mono at the same loudness.</summary>
    [Theory]
    [InlineData(1, 16, 16_000, 1)]
    [InlineData(1, 16, 44_100, 2)]
    [InlineData(1, 8, 8_000, 1)]
    [InlineData(1, 24, 48_000, 2)]
    [InlineData(3, 32, 22_050, 1)]
    [InlineData(0xFFFE, 16, 48_000, 1)]
    public void RecordingsOfAnyCommonShapeBecomeSixteenKilohertzMono(int format, int bits, int rate, int channels)
    {
        var samples = WaveFile.DecodeForRecognizer(Tone(format, bits, rate, channels, seconds: 0.5));

        // 0.5 s at 16 kHz is 8,000 samples; ten either way allow for rounding when resampling.
        Assert.InRange(samples.Length, 7_990, 8_010);
        // Leaves out about 1,000 samples at each end, where resampling may distort the tone. A
        // sine of peak 0.5 has an RMS of 0.5 / sqrt 2 = 0.354, and 5% either way is accepted.
        var middle = samples.AsSpan(1_000, 6_000).ToArray();
        var rms = Math.Sqrt(middle.Average(s => (double)s * s)) / 32768.0;
        Assert.InRange(rms, 0.5 / Math.Sqrt(2) * 0.95, 0.5 / Math.Sqrt(2) * 1.05);
    }

    [Theory]
    [InlineData("")]
    [InlineData("RIFF....WAVEjunk")]
    [InlineData("just some text that is long enough")]
    public void WhatIsNotAWavIsRefused(string content) =>
        Assert.Throws<InvalidDataException>(() => WaveFile.DecodeForRecognizer(System.Text.Encoding.ASCII.GetBytes(content)));

    [Fact]
    public void AnUnsupportedEncodingIsRefusedWithAHint()
    {
        // No case in Tone fits format 2 with 4 bits, so the sample data stays zero; the header
        // alone must cause the refusal.
        var ex = Assert.Throws<InvalidDataException>(() => WaveFile.DecodeForRecognizer(Tone(format: 2, bits: 4, rate: 16_000, channels: 1, seconds: 0.1)));
        Assert.Contains("16-bit PCM", ex.Message, StringComparison.Ordinal);
    }

    private static byte[] Tone(int format, int bits, int rate, int channels, double seconds)
    {
        var frames = (int)(rate * seconds);
        // 4 / 8 is 0 in integer division, which would leave the file without data, so one byte is
        // the least.
        var width = Math.Max(1, bits / 8);
        var extensible = format == 0xFFFE;
        var fmtSize = extensible ? 40 : 16;
        var data = new byte[frames * channels * width];
        for (var f = 0; f < frames; f++)
        {
            // The channels all get this same value, so mixing them down to mono by averaging keeps
            // the loudness.
            var value = 0.5 * Math.Sin(2 * Math.PI * 440 * f / rate);
            for (var c = 0; c < channels; c++)
            {
                var s = data.AsSpan(((f * channels) + c) * width);
                switch (format, bits)
                {
                    case (3, _):
                        BinaryPrimitives.WriteSingleLittleEndian(s, (float)value);
                        break;
                    case (_, 8):
                        // 8-bit WAV samples are unsigned around 128: silence is 128, and the peak
                        // 0.5 gives 191.5, rounded to 192.
                        s[0] = (byte)Math.Round(128 + (value * 127));
                        break;
                    case (_, 24):
                        var v = (int)Math.Round(value * 8_388_607);
                        // Little-endian, low byte first. The casts keep just the low 24 bits,
                        // which also holds for negative values in two's complement.
                        s[0] = (byte)v;
                        s[1] = (byte)(v >> 8);
                        s[2] = (byte)(v >> 16);
                        break;
                    case (_, 16):
                        BinaryPrimitives.WriteInt16LittleEndian(s, (short)Math.Round(value * 32767));
                        break;
                }
            }
        }

        // RIFF header, fmt chunk header and body, data chunk header, samples: 44 bytes before the
        // samples in the plain form, 68 in the extensible one.
        var bytes = new byte[12 + 8 + fmtSize + 8 + data.Length];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], fmtSize);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * channels * width);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * width));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], (short)bits);
        if (extensible)
        {
            // The sub-format GUID begins with the plain PCM tag.
            BinaryPrimitives.WriteInt16LittleEndian(b[36..], 22);
            // The rest of the extension, the GUID's tail included, stays zero, so the decoder must
            // recognise PCM from this tag alone.
            BinaryPrimitives.WriteInt16LittleEndian(b[44..], 1);
        }

        "data"u8.CopyTo(b[(20 + fmtSize)..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[(24 + fmtSize)..], data.Length);
        data.CopyTo(b[(28 + fmtSize)..]);
        return bytes;
    }
}
