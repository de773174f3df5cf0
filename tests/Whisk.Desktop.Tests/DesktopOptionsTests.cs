namespace Whisk.Desktop.Tests;

public class DesktopOptionsTests
{
    [Fact]
    public void HostOptionsBecomeSettingsAndPassThroughSettingsFollowThem()
    {
        var options = DesktopOptions.Parse(
            ["--headless", "--data-dir", "/tmp/w", "--script=run.txt", "--width", "720", "--Proxy:BaseUrl=https://ai.example", "--height=1280", "--seconds", "2.5", "--fast", "--export-sounds", "/tmp/s"]);

        Assert.True(options.Headless);
        Assert.True(options.Fast);
        Assert.Equal("/tmp/s", options.ExportSoundsDir);
        Assert.Equal(2.5, options.Seconds);
        Assert.Equal(
            ["--Headless=true", "--DataDirectory=/tmp/w", "--Script=run.txt", "--Window:Width=720", "--Window:Height=1280", "--Proxy:BaseUrl=https://ai.example"],
            options.ToConfigurationArgs());
    }

    [Fact]
    public void NothingGivenLeavesTheConfigurationAlone()
    {
        var options = DesktopOptions.Parse([]);

        Assert.False(options.Headless);
        Assert.False(options.Fast);
        Assert.Null(options.ExportSoundsDir);
        Assert.Null(options.Width);
        Assert.Empty(options.ToConfigurationArgs());
    }

    [Theory]
    [InlineData("--frobnicate", "Unknown option '--frobnicate'")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--script=", "--script needs a value")]
    [InlineData("--width=0", "--width takes a whole number of pixels")]
    [InlineData("--height=-5", "--height takes a whole number of pixels")]
    [InlineData("--seconds=forever", "--seconds takes a number of seconds")]
    [InlineData("--headless=maybe", "--headless takes true or false")]
    [InlineData("--Proxy:BaseUrl", "Unknown option '--Proxy:BaseUrl'")]
    public void BadArgumentsAreRefusedWithAReason(string arg, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([arg]));

        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
