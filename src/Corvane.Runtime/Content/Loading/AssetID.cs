namespace Corvane.Runtime.Content.Loading;

/// <summary>
/// Names one asset inside one content bundle. Requests, caches and settings are keyed by it, and content stores it
/// under its three field names. A name may be absent, which is not the same as empty.
/// </summary>
[Script("Corvane")]
public struct AssetID : IEquatable<AssetID>
{
    [Stored] private string? bundleName;
    [Stored] private string? assetName;

    /// <summary>The authoring side's identity text; equality, hashing and loading never read it.</summary>
#pragma warning disable CS0414 // Only content reads and writes it.
    [Stored] private string? assetGUID;
#pragma warning restore CS0414

    [Script]
    public AssetID(string? bundleName, string? assetName)
    {
        this.bundleName = bundleName;
        this.assetName = assetName;
        assetGUID = "";
    }

    /// <summary>Both names and the GUID empty; unlike the default, whose texts are absent.</summary>
    [Script]
    public static AssetID Empty => new("", "");

    [Script]
    public string? BundleName
    {
        readonly get => bundleName;
        set => bundleName = value;
    }

    [Script]
    public string? AssetName
    {
        readonly get => assetName;
        set => assetName = value;
    }

    /// <summary>True when the bundle name or the asset name is absent or empty.</summary>
    [Script]
    public readonly bool IsEmpty => string.IsNullOrEmpty(bundleName) || string.IsNullOrEmpty(assetName);

    /// <summary>
    /// Reads "bundle:asset", split at the first colon; later colons stay in the asset name and nothing is trimmed.
    /// An absent or empty text gives the identifier whose texts are all absent.
    /// </summary>
    /// <exception cref="FormatException">The text has no colon.</exception>
    [Script]
    public static AssetID Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return default;
        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
            throw new FormatException("Can not parse AssetID.");
        return new AssetID(text[..colon], text[(colon + 1)..]);
    }

    /// <summary>Always empty: assets are found by bundle and name, never by a source path.</summary>
    [Script]
    public readonly string GetAssetPath() => "";

    [Script]
    public readonly bool Equals(AssetID other) =>
        string.Equals(bundleName, other.bundleName, StringComparison.Ordinal)
        && string.Equals(assetName, other.assetName, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is AssetID other && Equals(other);

    [Script]
    public override readonly int GetHashCode()
    {
        unchecked
        {
            return (HashOf(bundleName) * 397) ^ HashOf(assetName);
        }
    }

    /// <summary>The bundle name, a colon, a blank and the asset name; absent names print as nothing.</summary>
    [Script]
    public override readonly string ToString() => bundleName + ": " + assetName;

    public static bool operator ==(AssetID left, AssetID right) => left.Equals(right);

    public static bool operator !=(AssetID left, AssetID right) => !left.Equals(right);

    private static int HashOf(string? text) => text is null ? 0 : string.GetHashCode(text, StringComparison.Ordinal);
}
