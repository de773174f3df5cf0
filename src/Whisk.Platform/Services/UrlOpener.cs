using Whisk.Platform.Diagnostics;

namespace Whisk.Platform.Services;

/// <summary>
/// Opens web pages only when they pass the allowlist from configuration. An entry is either a host name, which
/// must equal the URL's host exactly, or a full URL prefix ("https://example.com/legal/"), which must match the
/// URL's scheme, host and port exactly and its path segment by segment. Only http and https URLs without user
/// information are ever opened; everything else is refused with a log line.
/// </summary>
public sealed class UrlOpener
{
    public const int MaxUrlLength = 2048;

    private readonly IUrlLauncher _launcher;
    private readonly HashSet<string> _hosts = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Uri> _prefixes = [];

    public UrlOpener(IEnumerable<string> allowlist, IUrlLauncher launcher)
    {
        ArgumentNullException.ThrowIfNull(allowlist);
        _launcher = launcher ?? throw new ArgumentNullException(nameof(launcher));
        foreach (var raw in allowlist)
        {
            AddEntry(raw?.Trim());
        }
    }

    /// <summary>Hands <paramref name="url"/> to the launcher if it is allowed; returns whether it was.</summary>
    public bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri, out var reason))
        {
            Log.Warning($"Refused to open URL ({reason}): {Describe(url)}");
            return false;
        }

        Log.Info($"Opening {uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped)}");
        return _launcher.Launch(uri);
    }

    public bool IsAllowed(string? url) => IsAllowed(url, out _, out _);

    private bool IsAllowed(string? url, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || url.Length > MaxUrlLength)
        {
            reason = "empty or too long";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            reason = "not an absolute URL";
            return false;
        }

        if (!IsWebScheme(parsed))
        {
            reason = $"scheme '{parsed.Scheme}' is not http(s)";
            return false;
        }

        // "https://allowed.com@evil.org" puts the trusted name in the user part; such URLs are never opened.
        if (parsed.UserInfo.Length > 0)
        {
            reason = "user information in the URL";
            return false;
        }

        if (_hosts.Contains(parsed.IdnHost) || MatchesPrefix(parsed))
        {
            uri = parsed;
            reason = string.Empty;
            return true;
        }

        reason = $"host '{parsed.IdnHost}' is not on the allowlist";
        return false;
    }

    private bool MatchesPrefix(Uri uri)
    {
        foreach (var prefix in _prefixes)
        {
            if (!string.Equals(prefix.Scheme, uri.Scheme, StringComparison.OrdinalIgnoreCase)
                || !string.Equals(prefix.IdnHost, uri.IdnHost, StringComparison.OrdinalIgnoreCase)
                || prefix.Port != uri.Port)
            {
                continue;
            }

            var path = uri.AbsolutePath;
            var root = prefix.AbsolutePath.TrimEnd('/');
            var pathMatches = root.Length == 0
                || path == root
                || path.StartsWith(root + "/", StringComparison.Ordinal);
            if (!pathMatches)
            {
                continue;
            }

            // A prefix with a query pins that page: same path, and the query must begin with the listed one.
            if (prefix.Query.Length == 0 || (path == prefix.AbsolutePath && uri.Query.StartsWith(prefix.Query, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    private void AddEntry(string? entry)
    {
        if (string.IsNullOrEmpty(entry))
        {
            return;
        }

        if (entry.Contains("://", StringComparison.Ordinal))
        {
            if (Uri.TryCreate(entry, UriKind.Absolute, out var prefix) && IsWebScheme(prefix) && prefix.UserInfo.Length == 0)
            {
                _prefixes.Add(prefix);
            }
            else
            {
                Log.Warning($"URL allowlist entry ignored, not an http(s) URL prefix: {Describe(entry)}");
            }

            return;
        }

        // A bare host: normalised the way URLs are, so IDN names and case compare as hosts do.
        if (Uri.CheckHostName(entry) != UriHostNameType.Unknown && Uri.TryCreate("https://" + entry + "/", UriKind.Absolute, out var asUrl)
            && asUrl.AbsolutePath == "/" && asUrl.UserInfo.Length == 0)
        {
            _hosts.Add(asUrl.IdnHost);
        }
        else
        {
            Log.Warning($"URL allowlist entry ignored, not a host name: {Describe(entry)}");
        }
    }

    private static bool IsWebScheme(Uri uri) => uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp;

    // Refused input can be anything; keep the log line short and free of query strings.
    private static string Describe(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return "(empty)";
        }

        var cut = url.IndexOfAny(['?', '#']);
        var shown = cut >= 0 ? url[..cut] : url;
        return shown.Length > 120 ? shown[..120] + "…" : shown;
    }
}
