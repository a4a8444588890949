namespace Corvane.Runtime.Core.Authoring;

/// <summary>Restricts the asset picker of an asset identifier field to assets of one type.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AssetTypeAttribute(Type assetType) : Attribute
{
    public Type AssetType { get; } = assetType;
}
