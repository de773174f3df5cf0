using System.Net.Http;
using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Net;

/// <summary>
/// The rule for every request the game makes: https everywhere, plain http only to this machine (the embedded
/// proxy and test servers). Refusals are logged with scheme and host only, never the path or query.
/// </summary>
public static class HttpPolicy
{
    /// <summary>Whether a request to <paramref name="uri"/> may be made; a refusal is logged.</summary>
    public static bool IsAllowed(Uri uri)
    {
        if (Evaluate(uri, out var reason))
        {
            return true;
        }

        Log.Warning($"HTTP request to {Describe(uri)} refused: {reason}");
        return false;
    }

    /// <summary>Throws <see cref="HttpRequestException"/> (after logging) when a request to <paramref name="uri"/> is not allowed.</summary>
    public static void EnsureAllowed(Uri uri)
    {
        if (!Evaluate(uri, out var reason))
        {
            Log.Warning($"HTTP request to {Describe(uri)} refused: {reason}");
            throw new HttpRequestException($"Request to {Describe(uri)} refused: {reason}.");
        }
    }

    internal static bool Evaluate(Uri? uri, out string reason)
    {
        if (uri is null || !uri.IsAbsoluteUri)
        {
            reason = "the address is not absolute";
            return false;
        }

        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            reason = string.Empty;
            return true;
        }

        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            if (IsThisMachine(uri))
            {
                reason = string.Empty;
                return true;
            }

            reason = "plain http is only allowed to this machine; use https";
            return false;
        }

        reason = $"scheme '{uri.Scheme}' is not http(s)";
        return false;
    }

    /// <summary>
    /// Whether the address names this machine, judged from its host text. Not <see cref="Uri.IsLoopback"/>: one
    /// address shared by requests on several threads at once (replies streaming side by side) now and then
    /// reads as not loopback there while the others see it right.
    /// </summary>
    private static bool IsThisMachine(Uri uri)
    {
        var host = uri.Host;
        if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase) || string.Equals(host, "loopback", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        return System.Net.IPAddress.TryParse(host.Trim('[', ']'), out var address) && System.Net.IPAddress.IsLoopback(address);
    }

    internal static string Describe(Uri? uri) =>
        uri is { IsAbsoluteUri: true } ? uri.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped) : "a relative address";
}
