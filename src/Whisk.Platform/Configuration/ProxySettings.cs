namespace Whisk.Platform.Configuration;

/// <summary>The AI proxy the game talks to. An empty base URL means the game hosts the proxy itself on 127.0.0.1.</summary>
public sealed record ProxySettings
{
    public const string DefaultApiKey = "whisk-local";

    public string BaseUrl { get; init; } = string.Empty;

    /// <summary>Only switches the question path on; it never leaves the game and is never logged.</summary>
    public string ApiKey { get; init; } = DefaultApiKey;

    /// <summary>The "Authorization" value a remote proxy's streaming endpoint expects; empty sends none.</summary>
    public string Authorization { get; init; } = string.Empty;

    /// <summary>The "AccessKey" value a remote proxy's streaming endpoint expects; empty sends none.</summary>
    public string AccessKey { get; init; } = string.Empty;

    public override string ToString() =>
        $"{{ BaseUrl = {SettingsText.Url(BaseUrl)}, ApiKey = {SettingsText.Secret(ApiKey)}, Authorization = {SettingsText.Secret(Authorization)}, AccessKey = {SettingsText.Secret(AccessKey)} }}";
}
