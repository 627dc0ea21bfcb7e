using System.Security.Cryptography;
using Aquarium.Engine;

namespace QXFramework.Bundle;

/// <summary>Signs built manifests and checks downloaded ones: ECDSA over P-256 with SHA-256, from the platform's cryptography.</summary>
/// <remarks>
/// <para>The content build signs the manifest bytes with a private key and writes the signature beside the
/// manifest as manifest.dat<see cref="SIGNATURE_EXTENSION"/> (DER, as <c>openssl dgst -sha256 -sign</c>
/// writes it, so <c>openssl dgst -sha256 -verify manifest-key.pem -signature manifest.dat.sig manifest.dat</c>
/// checks it too). The package carries the public key as the setting <see cref="KEY_FILE_NAME"/> (a PEM
/// file); when it does, an update takes a manifest only with a signature that this key verifies.</para>
/// <para>Without that setting nothing is checked: any server, or anyone between it and the device, can
/// send scripts that the game then runs.</para>
/// </remarks>
public static class ManifestSignature
{
    /// <summary>The public key setting's file name, in the package directory and in the content folder.</summary>
    public const string KEY_FILE_NAME = "manifest-key.pem";

    /// <summary>The conventional name of the private key file that <c>aquarium keygen</c> writes.</summary>
    public const string PRIVATE_KEY_FILE_NAME = "signing-key.pem";

    /// <summary>Appended to the manifest's name for its signature file.</summary>
    public const string SIGNATURE_EXTENSION = ".sig";

    /// <summary>The most bytes a signature file may have (a DER P-256 signature has at most 72).</summary>
    public const int MAX_SIGNATURE_BYTES = 256;

    /// <summary>A new key pair as PEM texts: the private key (PKCS #8) and the public key (SubjectPublicKeyInfo).</summary>
    public static (string PrivateKeyPem, string PublicKeyPem) CreateKeyPair()
    {
        using ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>Reads a key from PEM text (private or public).</summary>
    /// <exception cref="FormatException">The text holds no P-256 EC key.</exception>
    public static ECDsa ReadKey(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            if (key.KeySize != 256)
                throw new FormatException($"The key is a {key.KeySize}-bit EC key; manifests are signed with P-256 keys (make one with aquarium keygen).");
            return key;
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new FormatException($"The text holds no EC key in PEM form ({e.Message}); make a key pair with aquarium keygen.", e);
        }
    }

    /// <summary>The public key the package trusts, or null when the package carries none (then no manifest is checked).</summary>
    /// <exception cref="FormatException">The setting file is there but holds no usable key.</exception>
    public static ECDsa? LoadTrustedKey()
    {
        string path = Path.Combine(Application.streamingAssetsPath, KEY_FILE_NAME);
        return File.Exists(path) ? ReadKey(File.ReadAllText(path)) : null;
    }

    /// <summary>The signature of <paramref name="manifest"/> by <paramref name="privateKey"/>.</summary>
    public static byte[] Sign(byte[] manifest, ECDsa privateKey) =>
        privateKey.SignData(manifest, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);

    /// <summary>Whether <paramref name="signature"/> is <paramref name="publicKey"/>'s signature of <paramref name="manifest"/>.</summary>
    public static bool Verify(byte[] manifest, byte[] signature, ECDsa publicKey)
    {
        try
        {
            return publicKey.VerifyData(manifest, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>Whether two keys are halves of one pair (or the same key).</summary>
    public static bool SamePublicKey(ECDsa first, ECDsa second) =>
        first.ExportSubjectPublicKeyInfo().AsSpan().SequenceEqual(second.ExportSubjectPublicKeyInfo());
}
