namespace Whisk.Proxy.Protocol;

/// <summary>
/// A request the proxy will not serve. <see cref="Code"/> is a short stable name for the problem and the message
/// says what is wrong in words; both go into the JSON error and the log, neither repeats the caller's content.
/// </summary>
internal sealed class ProxyRequestException(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;

    public string Code { get; } = code;
}
