using System.Globalization;

namespace Whisk.Proxy.Configuration;

/// <summary>Caps on what one caller may send and how often.</summary>
public sealed record LimitOptions
{
    /// <summary>The largest request body, in bytes, on either endpoint.</summary>
    public int MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>The longest single message content, in characters.</summary>
    public int MaxContentChars { get; init; } = 8000;

    /// <summary>The most messages one chat-completions request may carry.</summary>
    public int MaxMessages { get; init; } = 64;

    /// <summary>Sustained requests per minute per client address; 0 switches the rate limit off.</summary>
    public int RequestsPerMinute { get; init; } = 60;

    /// <summary>How many requests a client may make at once before the per-minute rate applies.</summary>
    public int Burst { get; init; } = 10;

    /// <summary>How long a client has to deliver its whole body.</summary>
    public TimeSpan BodyTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Kestrel's floor on body upload speed (bytes per second after a 5 s grace); 0 switches it off.</summary>
    public int MinBodyBytesPerSecond { get; init; } = 240;

    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public int MaxConnections { get; init; } = 512;

    public bool RateLimited => RequestsPerMinute > 0;

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{ MaxBodyBytes = {MaxBodyBytes}, MaxContentChars = {MaxContentChars}, MaxMessages = {MaxMessages}, RequestsPerMinute = {(RateLimited ? RequestsPerMinute.ToString(CultureInfo.InvariantCulture) : "off")}, Burst = {Burst}, BodyTimeout = {BodyTimeout.TotalSeconds} s }}");
}
