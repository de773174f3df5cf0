using System.Globalization;
using System.Net;

namespace Whisk.Proxy.Configuration;

/// <summary>How the standalone server listens and stops.</summary>
public sealed record ServerOptions
{
    public const string DefaultHttpUrl = "http://127.0.0.1:5057";

    public const string DefaultHttpsUrl = "https://127.0.0.1:5443";

    /// <summary>Addresses to listen on; empty means loopback only (https when a certificate is configured).</summary>
    public IReadOnlyList<string> Urls { get; init; } = [];

    /// <summary>A PEM certificate (with <see cref="CertificateKeyPath"/>) or a PKCS#12 file (.pfx/.p12).</summary>
    public string? CertificatePath { get; init; }

    public string? CertificateKeyPath { get; init; }

    /// <summary>For a PKCS#12 file or an encrypted PEM key; never logged.</summary>
    public string? CertificatePassword { get; init; }

    /// <summary>Allows plain http beyond loopback, for a private network behind a TLS-terminating reverse proxy.</summary>
    public bool AllowPlainHttp { get; init; }

    /// <summary>Reverse proxies whose X-Forwarded-For names the real client (for the rate limit and the log).</summary>
    public IReadOnlyList<IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>How long requests in flight may run on after a stop was asked for.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public bool HasCertificate => !string.IsNullOrEmpty(CertificatePath);

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{{ Urls = {(Urls.Count == 0 ? "(default)" : string.Join(";", Urls))}, Certificate = {(HasCertificate ? CertificatePath : "(none)")}, AllowPlainHttp = {AllowPlainHttp}, TrustedProxies = {TrustedProxies.Count} }}");
}
