namespace Corvane.Runtime.Content.Loading;

/// <summary>The equality of <see cref="AssetID"/> for hashed containers keyed by it.</summary>
public class AssetIDComparer : IEqualityComparer<AssetID>
{
    private static AssetIDComparer? shared;

    /// <summary>One shared comparer, made on first use.</summary>
    public static AssetIDComparer Default => shared ??= new AssetIDComparer();

    public virtual bool Equals(AssetID x, AssetID y) => x.Equals(y);

    public virtual int GetHashCode(AssetID obj) => obj.GetHashCode();
}
