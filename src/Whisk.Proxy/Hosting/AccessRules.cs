using System.Text;
using Microsoft.AspNetCore.Http;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Protocol;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// Checks the "Authorization" and "AccessKey" headers. A value is compared in a time that depends only on the
/// length of what was sent, so neither the content nor the length of a key can be learnt from how long a refusal
/// takes. (Comparing digests would do as well, but hashing loads OpenSSL into the game that hosts the proxy.)
/// </summary>
internal sealed class AccessRules
{
    public const string AuthorizationHeader = "Authorization";

    public const string AccessKeyHeader = "AccessKey";

    private readonly byte[]? _authorization;
    private readonly byte[]? _accessKey;

    public AccessRules(AuthOptions auth, bool listensBeyondLoopback)
    {
        ArgumentNullException.ThrowIfNull(auth);
        _authorization = Bytes(auth.Authorization);
        _accessKey = Bytes(auth.AccessKey);
        HasKeys = auth.HasKeys;
        ChatGptRequiresKeys = HasKeys && (auth.ChatGptRequiresKeys ?? listensBeyondLoopback);
    }

    public bool HasKeys { get; }

    /// <summary>Whether the game's question endpoint asks for the keys as the streaming endpoint does.</summary>
    public bool ChatGptRequiresKeys { get; }

    /// <summary>Throws a 401 <see cref="ProxyRequestException"/> unless every configured key was sent.</summary>
    public void Demand(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);

        // Both are compared every time, so the time taken does not tell which one was wrong.
        var authorizationOk = Matches(request, AuthorizationHeader, _authorization);
        var accessKeyOk = Matches(request, AccessKeyHeader, _accessKey);
        if (authorizationOk && accessKeyOk)
        {
            return;
        }

        var missing = (authorizationOk, accessKeyOk) switch
        {
            (false, false) => "the Authorization and AccessKey headers are",
            (false, true) => "the Authorization header is",
            _ => "the AccessKey header is",
        };
        throw new ProxyRequestException(401, "unauthorized", $"{missing} missing or wrong");
    }

    private static bool Matches(HttpRequest request, string header, byte[]? expected)
    {
        if (expected is null)
        {
            return true;
        }

        var values = request.Headers[header];
        var sent = values.Count == 1 ? values[0] ?? string.Empty : string.Empty;

        // A header sent twice is refused, but only after the comparison, which costs the same either way.
        return FixedTimeMatches(Encoding.UTF8.GetBytes(sent), expected) & values.Count == 1;
    }

    /// <summary>
    /// Whether <paramref name="sent"/> is exactly <paramref name="key"/> (never empty). Every byte sent is compared
    /// against the key, taken round again when what was sent is longer, and a difference in length counts as a
    /// difference, so the time spent follows the sender's own length and nothing of the key's.
    /// </summary>
    internal static bool FixedTimeMatches(ReadOnlySpan<byte> sent, ReadOnlySpan<byte> key)
    {
        var difference = sent.Length ^ key.Length;
        for (var i = 0; i < sent.Length; i++)
        {
            difference |= sent[i] ^ key[i % key.Length];
        }

        return difference == 0;
    }

    private static byte[]? Bytes(string? key) => string.IsNullOrEmpty(key) ? null : Encoding.UTF8.GetBytes(key);
}
