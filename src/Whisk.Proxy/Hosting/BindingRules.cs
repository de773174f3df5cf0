using System.Net;
using Microsoft.AspNetCore.Http;
using Whisk.Proxy.Configuration;

namespace Whisk.Proxy.Hosting;

/// <summary>
/// Where the standalone server may listen. Loopback is always fine. Beyond it the proxy would hand its upstream to
/// anyone who can reach the port, so it asks for keys, and for https unless told a TLS-terminating proxy sits in front.
/// </summary>
internal static class BindingRules
{
    /// <summary>Null when every address may be used, otherwise what to change; <paramref name="beyondLoopback"/> says whether any reaches past this machine.</summary>
    public static string? Refusal(IEnumerable<string> urls, ProxyOptions options, out bool beyondLoopback)
    {
        ArgumentNullException.ThrowIfNull(urls);
        ArgumentNullException.ThrowIfNull(options);
        beyondLoopback = false;
        foreach (var url in urls)
        {
            BindingAddress address;
            try
            {
                address = BindingAddress.Parse(url);
            }
            catch (FormatException)
            {
                return $"'{url}' is not an address to listen on (expected e.g. http://127.0.0.1:5057).";
            }

            var https = address.Scheme.Equals("https", StringComparison.OrdinalIgnoreCase);
            if (!https && !address.Scheme.Equals("http", StringComparison.OrdinalIgnoreCase))
            {
                return $"'{url}' must start with http:// or https://.";
            }

            if (https && !options.Server.HasCertificate)
            {
                return $"'{url}' is https but no certificate is configured; set Server:CertificatePath (and Server:CertificateKeyPath for PEM).";
            }

            if (IsLoopback(address))
            {
                continue;
            }

            beyondLoopback = true;
            if (!options.Auth.HasKeys)
            {
                return $"Refusing to listen on {url} without keys: anyone who reaches it could use the upstream. Set Auth:AccessKey and/or Auth:Authorization "
                    + "(for example WHISK_PROXY_Auth__AccessKey=...), or listen on 127.0.0.1.";
            }

            if (!https && !options.Server.AllowPlainHttp)
            {
                return $"Refusing plain http on {url}: keys and questions would cross the network unencrypted. Configure Server:CertificatePath for https, "
                    + "or set Server:AllowPlainHttp=true when a TLS-terminating reverse proxy sits in front.";
            }
        }

        return null;
    }

    public static bool IsLoopback(BindingAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.IsUnixPipe)
        {
            return true;
        }

        var host = address.Host.Trim('[', ']');
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }
}
