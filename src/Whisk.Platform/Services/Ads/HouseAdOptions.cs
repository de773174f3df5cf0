namespace Whisk.Platform.Services.Ads;

/// <summary>How the house ad network behaves: how often it fills, how long it takes, how long its cards run.</summary>
public sealed record HouseAdOptions
{
    /// <summary>Share of load requests that get an ad, 0 to 1; anything outside is clamped.</summary>
    public double FillRate { get; init; } = 1.0;

    public double LoadSeconds { get; init; } = 1.5;

    public double InitializeSeconds { get; init; } = 0.5;

    public double RewardedCountdownSeconds { get; init; } = 5;

    public double InterstitialCountdownSeconds { get; init; } = 3;

    /// <summary>Fixes the sequence of fills and filling adapters, for repeatable runs; none for a fresh one.</summary>
    public int? Seed { get; init; }
}
