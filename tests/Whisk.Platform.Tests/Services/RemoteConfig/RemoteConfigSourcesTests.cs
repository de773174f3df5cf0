using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Platform.Tests.Services.RemoteConfig;

public sealed class RemoteConfigSourcesTests
{
    [Theory]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("https://config.example.com/whisk.json?key=secret", typeof(HttpRemoteConfigSource))]
    [InlineData("http://127.0.0.1:8080/whisk.json", typeof(HttpRemoteConfigSource))]
    [InlineData("http://localhost/whisk.json", typeof(HttpRemoteConfigSource))]
    [InlineData("http://config.example.com/whisk.json", null)]
    [InlineData("ftp://config.example.com/whisk.json", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/etc/whisk/remote.json", typeof(FileRemoteConfigSource))]
    [InlineData("file:///etc/whisk/remote.json", typeof(FileRemoteConfigSource))]
    [InlineData("remote.json", typeof(FileRemoteConfigSource))]
    public void SettingNamesAnAllowedSource(string setting, Type? expected)
    {
        var source = RemoteConfigSources.FromSetting(setting);
        Assert.Equal(expected, source?.GetType());
        Assert.DoesNotContain("secret", source?.Description ?? string.Empty, StringComparison.Ordinal);
    }

    [Fact]
    public void FilePathsAreMadeAbsolute()
    {
        var source = Assert.IsType<FileRemoteConfigSource>(RemoteConfigSources.FromSetting("file:///etc/whisk/remote.json"));
        Assert.Equal("/etc/whisk/remote.json", source.FilePath);
        Assert.Equal(Path.GetFullPath("remote.json"), Assert.IsType<FileRemoteConfigSource>(RemoteConfigSources.FromSetting("remote.json")).FilePath);
    }
}
