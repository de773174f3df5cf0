using System.Text;
using Whisk.Proxy.Hosting;

namespace Whisk.Proxy.Tests.Hosting;

public class AccessRulesTests
{
    [Theory]
    [InlineData("Bearer k1", true)]
    [InlineData("Bearer k2", false)]
    [InlineData("Bearer k", false)]
    [InlineData("Bearer k1Bearer k1", false)]
    [InlineData("Bearer k1 ", false)]
    [InlineData("bearer k1", false)]
    [InlineData("", false)]
    public void OnlyTheExactKeyMatches(string sent, bool matches) =>
        Assert.Equal(matches, AccessRules.FixedTimeMatches(Encoding.UTF8.GetBytes(sent), "Bearer k1"u8));

    [Fact]
    public void TheRunsOwnKeysAreFreshAndFullLength()
    {
        var first = KernelRandom.GetBytes(32);
        var second = KernelRandom.GetBytes(32);

        Assert.Equal(32, first.Length);
        Assert.NotEqual(first, second);
        Assert.Contains(first, b => b != 0);
    }
}
