using System.Text;
using Microsoft.Extensions.Configuration;

namespace Whisk.Platform.Configuration;

/// <summary>
/// The game's settings, read from the layered configuration (see <see cref="GameConfiguration"/>). Values that do
/// not parse fall back to their defaults with a log line. <see cref="ToString"/> is safe to log: keys are hidden.
/// </summary>
public sealed record GameSettings
{
    /// <summary>Where preferences, logs and reports go; null for the per-user default.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Run with no window on the virtual clock.</summary>
    public bool Headless { get; init; }

    /// <summary>An automation script to run, if any.</summary>
    public string? ScriptPath { get; init; }

    public ProxySettings Proxy { get; init; } = new();

    public RemoteConfigSettings RemoteConfig { get; init; } = new();

    public UrlSettings Urls { get; init; } = new();

    public AudioSettings Audio { get; init; } = new();

    public HapticsSettings Haptics { get; init; } = new();

    public WindowSettings Window { get; init; } = new();

    public AdsSettings Ads { get; init; } = new();

    public VoiceSettings Voice { get; init; } = new();

    public static GameSettings From(IConfiguration config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var apiKey = config["Proxy:ApiKey"];
        return new GameSettings
        {
            DataDirectory = ConfigValues.OptionalString(config, "DataDirectory"),
            Headless = ConfigValues.Bool(config, "Headless", false),
            ScriptPath = ConfigValues.OptionalString(config, "Script"),
            Proxy = new ProxySettings
            {
                BaseUrl = ConfigValues.String(config, "Proxy:BaseUrl").Trim(),

                // An empty key would be sent as no key at all; the embedded proxy expects the placeholder.
                ApiKey = string.IsNullOrWhiteSpace(apiKey) ? ProxySettings.DefaultApiKey : apiKey.Trim(),
                Authorization = ConfigValues.String(config, "Proxy:Authorization").Trim(),
                AccessKey = ConfigValues.String(config, "Proxy:AccessKey").Trim(),
            },
            RemoteConfig = new RemoteConfigSettings { Source = ConfigValues.String(config, "RemoteConfig:Source").Trim() },
            Urls = new UrlSettings
            {
                Allowlist = ConfigValues.List(config, "Urls:Allowlist"),
                StorePage = ConfigValues.String(config, "Urls:StorePage").Trim(),
                Terms = ConfigValues.String(config, "Urls:Terms").Trim(),
                Privacy = ConfigValues.String(config, "Urls:Privacy").Trim(),
            },
            Audio = new AudioSettings { Enabled = ConfigValues.Bool(config, "Audio:Enabled", true) },
            Haptics = new HapticsSettings { Enabled = ConfigValues.Bool(config, "Haptics:Enabled", true) },
            Window = new WindowSettings
            {
                Width = ConfigValues.Int(config, "Window:Width", WindowSettings.DefaultWidth, WindowSettings.MinSize, WindowSettings.MaxSize),
                Height = ConfigValues.Int(config, "Window:Height", WindowSettings.DefaultHeight, WindowSettings.MinSize, WindowSettings.MaxSize),
            },
            Ads = new AdsSettings
            {
                FillRate = ConfigValues.Double(config, "Ads:FillRate", AdsSettings.DefaultFillRate, 0, 1),
                LoadSeconds = ConfigValues.Double(config, "Ads:LoadSeconds", AdsSettings.DefaultLoadSeconds, 0, AdsSettings.MaxLoadSeconds),
                BannerAdId = AdUnit(config, "Ads:BannerAdId", AdsSettings.DefaultBannerAdId),
                InterstitialAdId = AdUnit(config, "Ads:InterstitialAdId", AdsSettings.DefaultInterstitialAdId),
                RewardedAdId = AdUnit(config, "Ads:RewardedAdId", AdsSettings.DefaultRewardedAdId),
            },
            Voice = new VoiceSettings
            {
                InputFile = ConfigValues.OptionalString(config, "Voice:InputFile")?.Trim(),
                WhisperModel = ConfigValues.OptionalString(config, "Voice:WhisperModel")?.Trim(),
            },
        };
    }

    private static string AdUnit(IConfiguration config, string key, string fallback) =>
        ConfigValues.OptionalString(config, key)?.Trim() ?? fallback;

    public override string ToString()
    {
        var text = new StringBuilder("GameSettings { ");
        text.Append("DataDirectory = ").Append(DataDirectory ?? "(default)");
        text.Append(", Headless = ").Append(Headless);
        text.Append(", Script = ").Append(ScriptPath ?? "(none)");
        text.Append(", Proxy = ").Append(Proxy);
        text.Append(", RemoteConfig = ").Append(RemoteConfig);
        text.Append(", Urls = ").Append(Urls);
        text.Append(", Audio = ").Append(Audio);
        text.Append(", Haptics = ").Append(Haptics);
        text.Append(", Window = ").Append(Window);
        text.Append(", Ads = ").Append(Ads);
        text.Append(", Voice = ").Append(Voice);
        return text.Append(" }").ToString();
    }
}
