using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Whisk.Proxy.Configuration;

namespace Whisk.Proxy.Hosting;

/// <summary>Loads the https certificate named in the settings: PKCS#12 (.pfx/.p12) or a PEM pair.</summary>
internal static class ServerCertificate
{
    public static X509Certificate2? Load(ServerOptions server)
    {
        ArgumentNullException.ThrowIfNull(server);
        if (!server.HasCertificate)
        {
            return null;
        }

        var path = server.CertificatePath!;
        try
        {
            var extension = Path.GetExtension(path);
            if (extension.Equals(".pfx", StringComparison.OrdinalIgnoreCase) || extension.Equals(".p12", StringComparison.OrdinalIgnoreCase))
            {
                return X509CertificateLoader.LoadPkcs12FromFile(path, server.CertificatePassword);
            }

            if (string.IsNullOrEmpty(server.CertificateKeyPath))
            {
                throw new ProxyConfigurationException("Server:CertificateKeyPath is needed with a PEM certificate (or use a .pfx file).");
            }

            using var pem = string.IsNullOrEmpty(server.CertificatePassword)
                ? X509Certificate2.CreateFromPemFile(path, server.CertificateKeyPath)
                : X509Certificate2.CreateFromEncryptedPemFile(path, server.CertificatePassword, server.CertificateKeyPath);

            // A PEM key lives only in memory; Kestrel's TLS on Linux wants it in an exportable PKCS#12 form.
            return X509CertificateLoader.LoadPkcs12(pem.Export(X509ContentType.Pkcs12), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new ProxyConfigurationException($"The certificate {path} could not be loaded: {ex.GetType().Name}. Check the path, the key and the password.");
        }
    }
}
