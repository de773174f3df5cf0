namespace Whisk.Platform.Configuration;

/// <summary>The AI proxy the game talks to. An empty base URL means the game hosts the proxy itself on 127.0.0.1.</summary>
public sealed record ProxySettings
{
    public const string DefaultApiKey = "whisk-local";

    public string BaseUrl { get; init; } = string.Empty;

    /// <summary>Sent to the proxy; never logged (see <see cref="ToString"/>).</summary>
    public string ApiKey { get; init; } = DefaultApiKey;

    public override string ToString() => $"{{ BaseUrl = {SettingsText.Url(BaseUrl)}, ApiKey = {SettingsText.Secret(ApiKey)} }}";
}
