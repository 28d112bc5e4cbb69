using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Backend.Hosting;

/// <summary>Loads the TLS certificate of the settings, refusing at start one that cannot serve.</summary>
internal static class ServerCertificate
{
    /// <summary>
    /// A PKCS#12 file (.pfx/.p12, with its password if it has one), or a PEM certificate with its
    /// PEM private key in <paramref name="keyPath"/> (the key encrypted with the password if it is).
    /// </summary>
    public static X509Certificate2 Load(string path, string? keyPath, string? password, DateTimeOffset now)
    {
        if (!File.Exists(path))
        {
            throw new ArgumentException($"No certificate file at {Path.GetFullPath(path)}.");
        }

        if (keyPath is not null && !File.Exists(keyPath))
        {
            throw new ArgumentException($"No certificate key file at {Path.GetFullPath(keyPath)}.");
        }

        X509Certificate2 certificate;
        try
        {
            certificate = keyPath is null
                ? X509CertificateLoader.LoadPkcs12FromFile(path, password)
                : password is null
                    ? X509Certificate2.CreateFromPemFile(path, keyPath)
                    : X509Certificate2.CreateFromEncryptedPemFile(path, password, keyPath);
        }
        catch (CryptographicException ex)
        {
            throw new ArgumentException($"The certificate {path} cannot be read (wrong password, or not a certificate with its key): {ex.Message}");
        }

        if (!certificate.HasPrivateKey)
        {
            certificate.Dispose();
            throw new ArgumentException($"The certificate {path} has no private key; TLS needs it.");
        }

        if (certificate.NotAfter.ToUniversalTime() <= now.UtcDateTime || certificate.NotBefore.ToUniversalTime() > now.UtcDateTime)
        {
            var window = $"{certificate.NotBefore:O} to {certificate.NotAfter:O}";
            certificate.Dispose();
            throw new ArgumentException($"The certificate {path} is not valid now (valid {window}).");
        }

        return certificate;
    }
}
