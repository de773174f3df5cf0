using System.Text;
using Whisk.Proxy.Protocol;
using Whisk.Proxy.Tests.Support;

namespace Whisk.Proxy.Tests.Protocol;

public class FormBodyDecoderTests
{
    [Fact]
    public void EveryByteComesBackFromTheGamesEncoding()
    {
        var all = Enumerable.Range(0, 256).Select(b => (byte)b).ToArray();

        var decoded = FormBodyDecoder.Decode(Encoding.ASCII.GetBytes(GameWire.Encode(all)));

        Assert.Equal(all, decoded);
    }

    [Fact]
    public void UpperCaseHexNamesTheSameByte()
    {
        Assert.Equal("{\"a\"}"u8.ToArray(), FormBodyDecoder.Decode("%7B%22a%22%7D"u8));
    }

    [Theory]
    [InlineData("%7b%zz", "the '%' at byte 3")]
    [InlineData("%7b%2", "the '%' at byte 3")]
    [InlineData("%7b%", "the '%' at byte 3")]
    [InlineData("{%22prompt%22}", "byte 0 ('{') must be sent as %7b")]
    [InlineData("%7ba b", "byte 4 (0x20) must be sent as %20")]
    [InlineData("%7ba+b", "byte 4 ('+') must be sent as %2b")]
    [InlineData("%7b\n", "byte 3 (0x0a) must be sent as %0a")]
    public void MalformedEncodingIsRefusedAtTheByteItGoesWrong(string body, string expected)
    {
        var ex = Assert.Throws<ProxyRequestException>(() => FormBodyDecoder.Decode(Encoding.Latin1.GetBytes(body)));

        Assert.Equal(400, ex.Status);
        Assert.Equal("bad_percent_encoding", ex.Code);
        Assert.StartsWith(expected, ex.Message, StringComparison.Ordinal);
    }
}
