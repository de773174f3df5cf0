namespace Whisk.Platform.Configuration;

/// <summary>Where remote configuration comes from: an https URL or a file path; empty for none.</summary>
public sealed record RemoteConfigSettings
{
    public string Source { get; init; } = string.Empty;

    public override string ToString() => $"{{ Source = {SettingsText.Url(Source)} }}";
}
