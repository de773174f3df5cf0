namespace Whisk.Platform.Configuration;

/// <summary>When off, the host plays nothing and installs the silent backend.</summary>
public sealed record AudioSettings
{
    public bool Enabled { get; init; } = true;
}
