using System.Security.Cryptography;

namespace Corvane.Runtime.Core.Host;

/// <summary>The check that a fix script is the one its publisher signed.</summary>
public static class FixSignature
{
    /// <summary>
    /// Whether <paramref name="signature"/> is a SHA-256 signature of <paramref name="data"/> by the private half of
    /// <paramref name="publicKeyPem"/>, an ECDSA or RSA public key in PEM text. False, with the reason, otherwise.
    /// </summary>
    public static bool Verify(byte[] data, byte[]? signature, string publicKeyPem, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(publicKeyPem))
        {
            reason = $"no public key is set ({GameRoot.FixKeySetting})";
            return false;
        }

        if (signature is not { Length: > 0 })
        {
            reason = "it has no signature";
            return false;
        }

        try
        {
            if (publicKeyPem.Contains("RSA", StringComparison.Ordinal) || IsRsa(publicKeyPem))
            {
                using var rsa = RSA.Create();
                rsa.ImportFromPem(publicKeyPem);
                if (rsa.VerifyData(data, signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
                    return true;
            }
            else
            {
                using var ecdsa = ECDsa.Create();
                ecdsa.ImportFromPem(publicKeyPem);
                if (ecdsa.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence))
                    return true;
            }

            reason = "its signature does not match";
            return false;
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            reason = $"the public key cannot be read ({e.Message})";
            return false;
        }
    }

    /// <summary>A "PUBLIC KEY" block may hold either kind; RSA's algorithm identifier tells it.</summary>
    private static bool IsRsa(string pem)
    {
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportFromPem(pem);
            return true;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }
}
