using System.Globalization;
using Corvane.Engine.Assets.Bundles;

namespace Corvane.Runtime.Core.Extensions;

/// <summary>A short text that changes whenever any bundle of a manifest does.</summary>
public static class AssetBundleManifestExtension
{
    private const int Seed = 397;

    /// <summary>
    /// Folds the 32-bit hash of every bundle's content hash, in the manifest's order, then of every bundle with a
    /// variant, into one number, and gives it in upper-case hexadecimal of at least four digits.
    /// </summary>
    public static string CalculateVersion(this BundleManifest manifest)
    {
        var h = Seed;
        unchecked
        {
            foreach (var name in manifest.GetAllBundles())
                h = (h * Seed) ^ Fold(manifest.GetBundleHash(name));
            foreach (var name in manifest.GetAllBundlesWithVariant())
                h = (h * Seed) ^ Fold(manifest.GetBundleHash(name));
        }

        return h.ToString("X4", CultureInfo.InvariantCulture);
    }

    /// <summary>The four 32-bit words of a 128-bit hash, XORed together.</summary>
    private static int Fold(Hash128 hash) => unchecked((int)(hash.Word0 ^ hash.Word1 ^ hash.Word2 ^ hash.Word3));
}
