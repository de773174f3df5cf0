namespace Whisk.Proxy.Upstreams;

/// <summary>The upstream did not give a usable answer: it timed out (504) or failed or answered garbage (502).</summary>
internal sealed class UpstreamException(bool timedOut, string code, string message) : Exception(message)
{
    public bool TimedOut { get; } = timedOut;

    public string Code { get; } = code;

    public int Status => TimedOut ? 504 : 502;

    public static UpstreamException Timeout(TimeSpan limit) =>
        new(true, "upstream_timeout", $"the upstream did not answer within {limit.TotalSeconds:0.###} s");

    public static UpstreamException Failed(string message) => new(false, "upstream_failed", message);

    public static UpstreamException BadAnswer(string message) => new(false, "upstream_bad_answer", message);
}
