/*
 * Converts WAV bytes to recognizer samples in four steps: Parse walks the chunks and rejects
 * unsupported forms, ToMono averages the channels into floats near -1 to 1, Resample changes the
 * rate, and ToShorts rounds back to 16 bits. The later steps do no format checks of their own and
 * rely on the limits Parse enforces. Write is separate and lays out a fixed header followed by the
 * samples. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// Reads a RIFF WAV file as the recognizers want it, 16 kHz mono 16-bit, whatever rate, width and channel count
/// it was recorded with (integer PCM of 8 to 32 bits or 32-bit float); and writes plain 16-bit ones.
/// </summary>
public static class WaveFile
{
    /// <summary>
    /// PortAudioMicrophone opens its stream at this rate and WhisperDecoder sizes its sample limit
    /// from it, so changing it affects live recording as well as files.
    /// </summary>
    public const int RecognizerRate = 16_000;

    /// <summary>Ten minutes of CD audio: far more than a question, far less than what would hurt.</summary>
    public const long MaxBytes = 110L * 1024 * 1024;

    /// <summary>The samples of <paramref name="path"/> at 16 kHz mono; throws <see cref="InvalidDataException"/> for what is not a usable WAV.</summary>
    public static short[] ReadForRecognizer(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException("There is no sound file " + path, path);
        }

        // Checked before reading, so an oversized file is never brought into memory; a file of
        // exactly MaxBytes is accepted.
        if (info.Length > MaxBytes)
        {
            throw new InvalidDataException($"{path} is larger than {MaxBytes / (1024 * 1024)} MB");
        }

        return DecodeForRecognizer(File.ReadAllBytes(path));
    }

    /// <summary>
    /// One second of 32 kHz 16-bit stereo, for example, is 128,000 data bytes, which become 32,000
    /// mono floats and then 16,000 shorts.
    /// </summary>
    public static short[] DecodeForRecognizer(ReadOnlySpan<byte> bytes)
    {
        var (format, channels, rate, bits, data) = Parse(bytes);
        var mono = ToMono(format, channels, bits, data);
        return ToShorts(Resample(mono, rate, RecognizerRate));
    }

    /// <summary>Writes 16-bit mono PCM.</summary>
    public static void Write(string path, ReadOnlySpan<short> samples, int sampleRate)
    {
        // The 44 bytes are 12 for the RIFF header, 24 for the fmt chunk and 8 for the data chunk's
        // header.
        var bytes = new byte[44 + (samples.Length * 2)];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte header: 100 samples make 244 bytes, so 236 is
        // written here and 200 as the data size.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], bytes.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, followed by bytes per frame; both follow from one channel of two
        // bytes.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], samples[i]);
        }

        File.WriteAllBytes(path, bytes);
    }

    private static (int Format, int Channels, int Rate, int Bits, byte[] Data) Parse(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a RIFF WAVE file");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        byte[]? data = null;
        var at = 12;
        // Needs room for a whole 8-byte chunk header, so a shorter tail is ignored and body never
        // passes the end of the input.
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(at + 4)..]);
            var body = at + 8;

            // A recorder that never went back to fill in the size leaves it at 0 or at the largest value.
            var length = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8) && length >= 16)
            {
                var fmt = bytes.Slice(body, length);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // Read as signed, so an absurdly large rate turns negative and fails the range
                // check below.
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == 0xFFFE && length >= 26)
                {
                    // WAVE_FORMAT_EXTENSIBLE: the real format is the first two bytes of the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A zero size takes everything up to the end, and an oversized one was already cut
                // to what is there. The walk stops here, so a fmt chunk must come before the data;
                // otherwise channels is still 0 and the file is refused.
                data = bytes.Slice(body, size == 0 ? bytes.Length - body : length).ToArray();
                break;
            }

            // Chunks are padded to an even length: a 5-byte body is followed by one pad byte, so
            // the next header starts 6 bytes after body.
            at = body + length + (length & 1);
        }

        if (data is null || channels == 0)
        {
            throw new InvalidDataException("the WAV file has no format or no sound data");
        }

        // These limits protect the later arithmetic: bits and channels cannot be zero when ToMono
        // divides by them, and a rate of at least 4,000 means Resample grows the sound at most
        // fourfold.
        var supported = (format == 1 && bits is 8 or 16 or 24 or 32) || (format == 3 && bits == 32);
        if (!supported || channels > 16 || rate is < 4_000 or > 384_000)
        {
            throw new InvalidDataException($"the WAV file is in a form the game does not read (format {format}, {bits} bits, {channels} channels, {rate} Hz); use 16-bit PCM");
        }

        return (format, channels, rate, bits, data);
    }

    private static float[] ToMono(int format, int channels, int bits, byte[] data)
    {
        var width = bits / 8;
        // Integer division drops an incomplete last frame: 10 bytes of 16-bit stereo give 2 frames
        // and the last 2 bytes are ignored.
        var frames = data.Length / (width * channels);
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                var s = data.AsSpan(((f * channels) + c) * width, width);
                // The float arm comes first because 32-bit floats would otherwise match the
                // integer fallback. 8-bit WAV samples are unsigned around 128, so 0 gives -1. The
                // 24-bit bytes go into the top of an int, which puts their sign bit in place and
                // lets them share the 32-bit divisor.
                sum += (format, bits) switch
                {
                    (3, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                    (_, 8) => (s[0] - 128) / 128f,
                    (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    (_, 24) => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }

            mono[f] = sum / channels;
        }

        return mono;
    }

    /// <summary>Windowed-sinc resampling; going down it also cuts what the new rate cannot carry.</summary>
    internal static float[] Resample(float[] input, int from, int to)
    {
        // Hands back the caller's own array, not a copy.
        if (from == to || input.Length == 0)
        {
            return input;
        }

        const int halfWidth = 16;
        var ratio = (double)to / from;
        var cutoff = Math.Min(1.0, ratio);
        var output = new float[(int)Math.Floor(input.Length * ratio)];
        var step = 1.0 / ratio;
        // Going down, the filter widens in input samples: from 32 kHz to 16 kHz the cutoff is 0.5,
        // step is 2 and reach is 32, so up to 65 inputs feed one output. Going up, the cutoff
        // stays 1 and reach stays 16.
        var reach = halfWidth / cutoff;
        for (var i = 0; i < output.Length; i++)
        {
            var centre = i * step;
            // Clamping to the array treats sound beyond either end as silence.
            var first = Math.Max(0, (int)Math.Ceiling(centre - reach));
            var last = Math.Min(input.Length - 1, (int)Math.Floor(centre + reach));
            double sum = 0;
            for (var j = first; j <= last; j++)
            {
                var x = (j - centre) * cutoff;
                // At the centre the formula would be 0/0, so its limit of 1 is used.
                var sinc = Math.Abs(x) < 1e-9 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);
                // Falls from 1 at the centre to 0 at x = ±16, so the filter ends smoothly where
                // reach cuts it off.
                var window = 0.5 + (0.5 * Math.Cos(Math.PI * x / halfWidth));
                // The cutoff factor keeps the loudness level: at half the rate about twice as many
                // inputs contribute, each at half weight.
                sum += input[j] * sinc * window * cutoff;
            }

            output[i] = (float)sum;
        }

        return output;
    }

    private static short[] ToShorts(float[] samples)
    {
        var shorts = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            // Resampling can overshoot and float files may exceed full scale, so the value is
            // clamped before the cast: 1.2 scales to 39,320 and is stored as 32,767.
            shorts[i] = (short)Math.Clamp(Math.Round(samples[i] * 32767f), short.MinValue, short.MaxValue);
        }

        return shorts;
    }
}
