using System.Globalization;

namespace Whisk.Proxy.Configuration;

/// <summary>The offline companion: the built-in, rule-based stand-in that answers when no upstream is configured.</summary>
public sealed record OfflineOptions
{
    /// <summary>With a seed the same conversation always gets the same wording; without, wording varies per request.</summary>
    public int? Seed { get; init; }

    /// <summary>The pause between words on the streaming endpoint, so a reply appears as if typed.</summary>
    public TimeSpan WordDelay { get; init; } = TimeSpan.FromMilliseconds(40);

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{ Seed = {(Seed?.ToString(CultureInfo.InvariantCulture) ?? "(random)")}, WordDelay = {WordDelay.TotalMilliseconds} ms }}");
}
