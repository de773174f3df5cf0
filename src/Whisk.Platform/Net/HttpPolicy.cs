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
            if (uri.IsLoopback)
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

    internal static string Describe(Uri? uri) =>
        uri is { IsAbsoluteUri: true } ? uri.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped) : "a relative address";
}
