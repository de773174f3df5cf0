using System.Buffers;
using System.Globalization;

namespace Whisk.Proxy.Protocol;

/// <summary>
/// Undoes the game's form encoding of the question body: "%" and two hex digits for a byte, everything else only
/// from the set of bytes the game leaves as they are. Anything outside that grammar is refused rather than guessed
/// at: a lenient decoder would turn a stray "%" or a raw "+" into some other text than the one the player typed.
/// </summary>
internal static class FormBodyDecoder
{
    // The bytes the game's encoder never escapes: printable ASCII minus the space and the reserved characters.
    private static readonly SearchValues<byte> Plain = SearchValues.Create(BuildPlain());

    /// <summary>Returns the decoded bytes; throws <see cref="ProxyRequestException"/> (400) on the first bad byte.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> encoded)
    {
        if (encoded.IsEmpty)
        {
            throw new ProxyRequestException(400, "empty_body", "the body is empty; send the form-encoded prompt JSON");
        }

        var output = new byte[encoded.Length];
        var length = 0;
        var i = 0;
        while (i < encoded.Length)
        {
            var run = encoded[i..].IndexOfAnyExcept(Plain);
            if (run < 0)
            {
                run = encoded.Length - i;
            }

            encoded.Slice(i, run).CopyTo(output.AsSpan(length));
            length += run;
            i += run;
            if (i == encoded.Length)
            {
                break;
            }

            var b = encoded[i];
            if (b != (byte)'%')
            {
                throw new ProxyRequestException(
                    400,
                    "bad_percent_encoding",
                    string.Create(CultureInfo.InvariantCulture, $"byte {i} ({Describe(b)}) must be sent as %{b:x2}"));
            }

            if (i + 2 >= encoded.Length || HexValue(encoded[i + 1]) < 0 || HexValue(encoded[i + 2]) < 0)
            {
                throw new ProxyRequestException(
                    400,
                    "bad_percent_encoding",
                    string.Create(CultureInfo.InvariantCulture, $"the '%' at byte {i} is not followed by two hex digits"));
            }

            output[length++] = (byte)((HexValue(encoded[i + 1]) << 4) | HexValue(encoded[i + 2]));
            i += 3;
        }

        return output.AsSpan(0, length).ToArray();
    }

    private static int HexValue(byte b) => b switch
    {
        >= (byte)'0' and <= (byte)'9' => b - '0',
        >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,

        // The game writes lower case; an upper-case digit still names exactly one byte, so it is accepted.
        >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
        _ => -1,
    };

    private static string Describe(byte b) => b is > 32 and < 127
        ? string.Create(CultureInfo.InvariantCulture, $"'{(char)b}'")
        : string.Create(CultureInfo.InvariantCulture, $"0x{b:x2}");

    private static byte[] BuildPlain()
    {
        const string reserved = "@&;:<>=?/\\!#%+${}|^[]\"',`";
        var plain = new List<byte>();
        for (var b = 33; b <= 126; b++)
        {
            if (!reserved.Contains((char)b, StringComparison.Ordinal))
            {
                plain.Add((byte)b);
            }
        }

        return [.. plain];
    }
}
