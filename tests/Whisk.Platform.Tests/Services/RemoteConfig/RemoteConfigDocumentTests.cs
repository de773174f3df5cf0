using System.Text;
using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Platform.Tests.Services.RemoteConfig;

public sealed class RemoteConfigDocumentTests
{
    [Fact]
    public void ScalarsKeepTheirStringFormAndOtherValuesAreSkipped()
    {
        var doc = Parse("\uFEFF" + """
            { "text": "Refill ✓", "whole": 30, "decimal": 0.50, "exp": 1e-1, "yes": true, "no": false,
              "nothing": null, "list": [1], "object": { "a": 1 } }
            """);

        Assert.Equal(
            [("text", "Refill ✓"), ("whole", "30"), ("decimal", "0.50"), ("exp", "1e-1"), ("yes", "true"), ("no", "false")],
            doc.Values.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(["nothing", "list", "object"], doc.SkippedKeys);
    }

    [Theory]
    [InlineData("", "not valid JSON")]
    [InlineData("buildversion=2", "not valid JSON")]
    [InlineData("{ \"a\": 1 } trailing", "not valid JSON")]
    [InlineData("{ \"a\": 1, }", "not valid JSON")]
    [InlineData("{ // note\n \"a\": 1 }", "not valid JSON")]
    [InlineData("{ \"a\": 1, \"a\": 2 }", "not valid JSON")]
    [InlineData("[{ \"a\": 1 }]", "must be a JSON object")]
    [InlineData("\"a\"", "must be a JSON object")]
    public void UnusableDocumentsAreRefused(string json, string reason)
    {
        var ex = Assert.Throws<RemoteConfigException>(() => Parse(json));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DocumentsOverTheCapAreRefusedBeforeParsing()
    {
        var atTheCap = "{\"a\":1}" + new string(' ', RemoteConfigDocument.MaxBytes - 7);
        Assert.Equal(1, Parse(atTheCap).Count);

        var ex = Assert.Throws<RemoteConfigException>(() => Parse(atTheCap + " "));
        Assert.Contains("more than the 65536 bytes allowed", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void DeepNestingIsRefusedRatherThanWalked()
    {
        var deep = "{\"a\":" + new string('[', 200) + new string(']', 200) + "}";
        Assert.Throws<RemoteConfigException>(() => Parse(deep));
    }

    private static RemoteConfigDocument Parse(string json) => RemoteConfigDocument.Parse(Encoding.UTF8.GetBytes(json));
}
