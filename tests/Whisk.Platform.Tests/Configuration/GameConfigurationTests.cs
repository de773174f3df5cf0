/*
 * Loads settings through GameConfiguration.LoadSettings and checks how appsettings.json, WHISK_
 * environment variables and command-line arguments combine, and what happens to absent or unusable
 * values. xUnit creates a new instance for each test case, so a case gets its own temp directory,
 * which it passes to LoadSettings as the place to look for the file. A case that needs a file
 * writes it there before loading. Environment variables belong to the whole process, so Dispose
 * has to clear them between cases.
 */
using Whisk.Platform.Configuration;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Tests.Diagnostics;

namespace Whisk.Platform.Tests.Configuration;

public sealed class GameConfigurationTests : IDisposable
{
    /// <summary>
    /// The double underscore stands for the colon of a configuration key, so this variable
    /// overrides Proxy:BaseUrl once the WHISK_ prefix is dropped.
    /// </summary>
    private const string EnvBaseUrl = "WHISK_Proxy__BaseUrl";
    private const string EnvHeight = "WHISK_Window__Height";

    private readonly string _dir = Directory.CreateTempSubdirectory("whisk-config-").FullName;

    public void Dispose()
    {
        // Setting null deletes the variable. Left behind, it would override the JSON value in the
        // next case, and the row without environment or arguments would see the wrong URL.
        Environment.SetEnvironmentVariable(EnvBaseUrl, null);
        Environment.SetEnvironmentVariable(EnvHeight, null);
        Directory.Delete(_dir, recursive: true);
    }

    [Theory]
    [InlineData(false, false, "https://json.example.com")]
    [InlineData(true, false, "https://env.example.com")]
    [InlineData(false, true, "https://cli.example.com")]
    [InlineData(true, true, "https://cli.example.com")]
    public void CommandLineBeatsEnvironmentWhichBeatsTheFile(bool withEnv, bool withArgs, string expectedBaseUrl)
    {
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), """
            {
              "Proxy": { "BaseUrl": "https://json.example.com", "ApiKey": "from-file" },
              "Window": { "Width": 600, "Height": 800 },
              "Urls": { "Allowlist": [ "store.example.com", "example.org" ] }
            }
            """);
        if (withEnv)
        {
            Environment.SetEnvironmentVariable(EnvBaseUrl, "https://env.example.com");
            Environment.SetEnvironmentVariable(EnvHeight, "700");
        }

        // The arguments name just BaseUrl. The merge works key by key, so ApiKey and Width must
        // still come from the file when a stronger source replaces their neighbour.
        string[] args = withArgs ? ["--Proxy:BaseUrl=https://cli.example.com"] : [];
        var settings = GameConfiguration.LoadSettings(args, _dir);

        Assert.Equal(expectedBaseUrl, settings.Proxy.BaseUrl);
        Assert.Equal("from-file", settings.Proxy.ApiKey);
        Assert.Equal(600, settings.Window.Width);
        // The arguments never set Height, so the environment's 700 beats the file's 800 even in
        // the row where the command line wins BaseUrl.
        Assert.Equal(withEnv ? 700 : 800, settings.Window.Height);
        Assert.Equal(["store.example.com", "example.org"], settings.Urls.Allowlist);
    }

    [Fact]
    public void MissingFileGivesTheDefaults()
    {
        // The temp directory is still empty here, so a missing appsettings.json must load without
        // an exception.
        var settings = GameConfiguration.LoadSettings([], _dir);

        Assert.Null(settings.DataDirectory);
        Assert.Equal(string.Empty, settings.Proxy.BaseUrl);
        Assert.Equal(ProxySettings.DefaultApiKey, settings.Proxy.ApiKey);
        Assert.Equal(string.Empty, settings.RemoteConfig.Source);
        Assert.Empty(settings.Urls.Allowlist);
        Assert.True(settings.Audio.Enabled);
        Assert.True(settings.Haptics.Enabled);
        Assert.Equal((540, 960), (settings.Window.Width, settings.Window.Height));
        Assert.False(settings.Headless);
        // The two objects are separate instances, so this holds through value equality: loading
        // with no sources must equal a plain new AdsSettings.
        Assert.Equal(new AdsSettings(), settings.Ads);
        Assert.All([settings.Ads.BannerAdId, settings.Ads.InterstitialAdId, settings.Ads.RewardedAdId], id => Assert.False(string.IsNullOrWhiteSpace(id)));
    }

    /// <summary>
    /// A number out of range is clamped to the nearer bound (1.5 gives 1, -2 gives 0, 600 gives
    /// 60), while text that is no usable number gives the default. For "0,5" the message matters:
    /// reading it as 5 would also end at 1 by clamping, but with the "must be in" wording instead
    /// of "must be a number in".
    /// </summary>
    [Theory]
    [InlineData("0.25", "3", 0.25, 3.0, null)]
    [InlineData("1.5", "-2", 1.0, 0.0, "Setting Ads:FillRate must be in 0..1 ('1.5'); using 1")]
    [InlineData("-0.1", "600", 0.0, 60.0, "Setting Ads:LoadSeconds must be in 0..60 ('600'); using 60")]
    [InlineData("half", "soon", AdsSettings.DefaultFillRate, AdsSettings.DefaultLoadSeconds, "Setting Ads:LoadSeconds must be a number in 0..60 ('soon'); using 1.5")]
    [InlineData("0,5", "NaN", AdsSettings.DefaultFillRate, AdsSettings.DefaultLoadSeconds, "Setting Ads:FillRate must be a number in 0..1 ('0,5'); using 1")]
    public void AdSettingsAreClampedOrDefaultedWithALine(string fillRate, string loadSeconds, double expectedFill, double expectedLoad, string? line)
    {
        // The sink must be attached before loading, because the warnings are logged during
        // LoadSettings.
        using var lines = new CapturedLines("Setting Ads:");
        var settings = GameConfiguration.LoadSettings([$"--Ads:FillRate={fillRate}", $"--Ads:LoadSeconds={loadSeconds}", "--Ads:RewardedAdId= unit-7 "], _dir);

        Assert.Equal((expectedFill, expectedLoad), (settings.Ads.FillRate, settings.Ads.LoadSeconds));
        Assert.Equal("unit-7", settings.Ads.RewardedAdId);
        Assert.Equal(AdsSettings.DefaultBannerAdId, settings.Ads.BannerAdId);
        if (line is null)
        {
            Assert.Empty(lines.Lines);
        }
        else
        {
            // Most bad rows spoil both settings but name one message, hence Contains rather than
            // an exact list.
            Assert.Contains(line, lines.Lines);
        }
    }

    [Fact]
    public void HostSwitchesAreReadWithoutSwallowingTheirNeighbours()
    {
        // The bare --headless must not take --data-dir as its value, whereas --data-dir and
        // --script do consume the argument after them. The key=value form at the end must still be
        // read after these.
        var settings = GameConfiguration.LoadSettings(["--headless", "--data-dir", "/tmp/whisk-x", "--script", "run.txt", "--Audio:Enabled=false"], _dir);

        Assert.True(settings.Headless);
        Assert.Equal("/tmp/whisk-x", settings.DataDirectory);
        Assert.Equal("run.txt", settings.ScriptPath);
        Assert.False(settings.Audio.Enabled);
    }

    [Fact]
    public void BadValuesAndABrokenFileFallBackWithALogLine()
    {
        // The JSON breaks off after a valid Width of 600. Expecting 540 below shows that nothing
        // from a half-read file is kept.
        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), "{ \"Window\": { \"Width\": 600, ");
        // The arguments still apply although the file is broken. The allowlist comes as one string
        // and is split at the comma, with the space after it trimmed.
        var settings = GameConfiguration.LoadSettings(["--Window:Height=tall", "--Haptics:Enabled=maybe", "--Urls:Allowlist=a.example.com, b.example.com"], _dir);

        Assert.Equal(540, settings.Window.Width);
        Assert.Equal(960, settings.Window.Height);
        Assert.True(settings.Haptics.Enabled);
        Assert.Equal(["a.example.com", "b.example.com"], settings.Urls.Allowlist);
        Assert.True(Log.Contains("appsettings.json could not be read"));
        Assert.True(Log.Contains("Setting Window:Height must be a whole number"));
    }

    [Fact]
    public void SettingsTextHidesTheApiKeyAndUrlSecrets()
    {
        // Secrets sit in three places: the key itself, the user info of a URL and the query
        // strings of two URLs.
        var settings = GameConfiguration.LoadSettings(
            ["--Proxy:ApiKey=sk-live-12345", "--Proxy:BaseUrl=https://bob:pw@proxy.example.com/v1?token=zzz", "--RemoteConfig:Source=https://cfg.example.com/c.json?sig=qqq"],
            _dir);

        var text = settings.ToString();

        // The property keeps the real key, since the proxy settings need it; the hiding belongs to
        // ToString alone.
        Assert.Equal("sk-live-12345", settings.Proxy.ApiKey);
        foreach (var secret in new[] { "sk-live-12345", "pw@", "zzz", "qqq" })
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        }

        Assert.Contains("https://proxy.example.com/v1", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// An absent, empty or blank path becomes null, so callers need one check for "no file"; a real
    /// path is trimmed.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--Voice:InputFile= recordings/sky.wav ", "--Voice:WhisperModel=/models/ggml-base.en.bin" }, "recordings/sky.wav", "/models/ggml-base.en.bin")]
    [InlineData(new[] { "--Voice:InputFile=", "--Voice:WhisperModel=  " }, null, null)]
    public void TheVoiceSettingsNameFilesOrNothing(string[] args, string? inputFile, string? whisperModel)
    {
        var voice = GameConfiguration.LoadSettings(args, _dir).Voice;

        Assert.Equal(inputFile, voice.InputFile);
        Assert.Equal(whisperModel, voice.WhisperModel);
    }
}
