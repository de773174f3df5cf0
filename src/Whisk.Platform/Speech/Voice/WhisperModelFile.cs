using System.Buffers.Binary;

namespace Whisk.Platform.Speech.Voice;

/// <summary>
/// Walks a whisper.cpp ggml model file from end to end before the native loader sees it: that loader trusts every
/// count in the file and ends the whole process on a damaged one, so a truncated download or a wrong file must be
/// turned away here.
/// </summary>
internal static class WhisperModelFile
{
    private const uint Magic = 0x67676d6c;

    /// <summary>Null when the file is a whole model; otherwise what is wrong with it.</summary>
    public static string? Check(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        var reader = new Reader(file);
        if (reader.UInt() != Magic)
        {
            return "is not a ggml Whisper model";
        }

        // n_vocab, audio ctx/state/head/layer, text ctx/state/head/layer, n_mels, ftype
        var header = new int[11];
        for (var i = 0; i < header.Length; i++)
        {
            header[i] = reader.Int();
        }

        if (header[0] is < 50_000 or > 60_000 || header[9] is not (80 or 128) || header.Skip(1).Take(8).Any(v => v is <= 0 or > 10_000))
        {
            return "has a header no Whisper model has (damaged?)";
        }

        var mels = reader.Int();
        var fft = reader.Int();
        if (mels is <= 0 or > 256 || fft is <= 0 or > 1024)
        {
            return "is damaged (its mel filters)";
        }

        reader.Skip((long)mels * fft * 4);
        var words = reader.Int();
        if (words is < 0 or > 100_000)
        {
            return "is damaged (its vocabulary)";
        }

        for (var i = 0; i < words; i++)
        {
            var length = reader.UInt();
            if (length > 1024)
            {
                return "is damaged (its vocabulary)";
            }

            reader.Skip(length);
        }

        var tensors = 0;
        while (!reader.AtEnd)
        {
            var dims = reader.Int();
            var nameLength = reader.Int();
            var type = reader.Int();
            if (dims is < 1 or > 4 || nameLength is < 1 or > 256)
            {
                return "is damaged (a tensor header)";
            }

            long elements = 1;
            for (var d = 0; d < dims; d++)
            {
                var size = reader.Int();
                if (size <= 0)
                {
                    return "is damaged (a tensor shape)";
                }

                elements *= size;
            }

            reader.Skip(nameLength);
            if (Bytes(type, elements) is not { } bytes)
            {
                return $"holds a tensor of a kind the game does not know ({type})";
            }

            reader.Skip(bytes);
            tensors++;
        }

        return reader.Overran ? "is cut short (an unfinished download?)" : tensors == 0 ? "has no weights" : null;
    }

    /// <summary>Size of a tensor by ggml type: blocks of elements and the bytes a block takes.</summary>
    private static long? Bytes(int type, long elements)
    {
        (int Block, int Size)? layout = type switch
        {
            0 => (1, 4),
            1 => (1, 2),
            2 => (32, 18),
            3 => (32, 20),
            6 => (32, 22),
            7 => (32, 24),
            8 => (32, 34),
            10 => (256, 84),
            11 => (256, 110),
            12 => (256, 144),
            13 => (256, 176),
            14 => (256, 210),
            _ => null,
        };
        return layout is { } l && elements % l.Block == 0 ? elements / l.Block * l.Size : null;
    }

    private sealed class Reader(FileStream file)
    {
        private readonly byte[] _four = new byte[4];

        public bool Overran { get; private set; }

        public bool AtEnd => Overran || file.Position >= file.Length;

        public uint UInt()
        {
            if (file.ReadAtLeast(_four, 4, throwOnEndOfStream: false) < 4)
            {
                Overran = true;
                return 0;
            }

            return BinaryPrimitives.ReadUInt32LittleEndian(_four);
        }

        public int Int() => (int)UInt();

        public void Skip(long bytes)
        {
            if (Overran || file.Position + bytes > file.Length)
            {
                Overran = true;
                file.Position = file.Length;
                return;
            }

            file.Position += bytes;
        }
    }
}
