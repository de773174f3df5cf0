using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Whisk.Proxy.Configuration;
using Whisk.Proxy.Protocol;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// Checks the "Authorization" and "AccessKey" headers. Values are compared as SHA-256 digests with a fixed-time
/// comparison, so neither the content nor the length of a key can be learnt from how long a refusal takes.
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
        _authorization = Digest(auth.Authorization);
        _accessKey = Digest(auth.AccessKey);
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
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(sent));

        // A header sent twice is refused, but only after the comparison, which costs the same either way.
        return CryptographicOperations.FixedTimeEquals(digest, expected) & values.Count == 1;
    }

    private static byte[]? Digest(string? key) => string.IsNullOrEmpty(key) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(key));
}
