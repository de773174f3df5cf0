using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services;

namespace Whisk.Platform.Tests.Services;

public sealed class UrlOpenerTests
{
    private static readonly string[] Allowlist = ["store.example.com", "https://example.org/legal/", "not a host!"];

    [Theory]
    [InlineData("https://store.example.com/app/whisk", true)]
    [InlineData("http://store.example.com/app", true)]
    [InlineData("https://STORE.Example.com/app", true)]
    [InlineData("https://other.example.com/app", false)]
    [InlineData("https://example.com/", false)]
    [InlineData("javascript:alert(document.cookie)", false)]
    [InlineData("JavaScript://store.example.com/%0Aalert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https://store.example.com.evil.org/app", false)]
    [InlineData("https://evil.org/store.example.com", false)]
    [InlineData("https://store.example.com@evil.org/", false)]
    [InlineData("https://user:pw@store.example.com/", false)]
    [InlineData("https://example.org/legal/terms", true)]
    [InlineData("https://example.org/legal", true)]
    [InlineData("https://example.org/legalese", false)]
    [InlineData("https://example.org/", false)]
    [InlineData("http://example.org/legal/terms", false)]
    [InlineData("https://example.org:8443/legal/terms", false)]
    [InlineData("https://example.org.evil.org/legal/terms", false)]
    [InlineData("//store.example.com/app", false)]
    [InlineData("", false)]
    public void OnlyAllowlistedWebPagesAreOpened(string url, bool opens)
    {
        var launcher = new RecordingUrlLauncher();
        var opener = new UrlOpener(Allowlist, launcher);

        Assert.Equal(opens, opener.Open(url));
        Assert.Equal(opens ? [new Uri(url)] : [], launcher.Opened);
        if (!opens)
        {
            Assert.True(Log.Contains("Refused to open URL"));
        }
    }

    [Fact]
    public void ApplicationHandsUrlsToTheOpenerAndQuitsOnce()
    {
        var launcher = new RecordingUrlLauncher();
        var app = new ApplicationInfo(new UrlOpener(Allowlist, launcher), version: "1.2.3");
        var quits = 0;
        app.QuitRequested += () => quits++;

        Assert.True(app.OpenUrl("https://store.example.com/app"));
        Assert.False(app.OpenUrl("https://evil.org/"));
        app.Quit();
        app.Quit();

        Assert.Single(launcher.Opened);
        Assert.Equal(1, quits);
        Assert.True(app.IsQuitting);
        Assert.Equal("1.2.3", app.Version);
    }
}
