namespace Corvane.Engine.Assets.Bundles;

/// <summary>What a decoder is handed for one entry.</summary>
/// <param name="Path">The entry's lower-case full path.</param>
/// <param name="TypeName">The type that the packer stored the entry as, for decoders that make several.</param>
/// <param name="Bytes">The entry's checked, decompressed bytes; the decoder may keep the array.</param>
/// <param name="RequestedType">What the caller asked for; the result must be one.</param>
/// <param name="References">Resolves references to other assets, in this bundle and in other open ones.</param>
public readonly record struct AssetDecodeRequest(
    Bundle Bundle,
    string Path,
    string Kind,
    string TypeName,
    byte[] Bytes,
    Type RequestedType,
    IAssetResolver References)
{
    /// <summary>The name that the made asset takes: the file name without folders or extension.</summary>
    public string AssetName => EntryNames.BareName(Path);
}

/// <summary>
/// Makes engine objects from the entries of one kind. It is asked first whether it can make what the caller wants,
/// so that a load of the wrong type never reads the entry. Decoding runs on the main thread.
/// </summary>
public abstract class AssetDecoder
{
    /// <summary>
    /// Whether an entry stored as <paramref name="typeName"/> can give an object of <paramref name="requested"/>,
    /// which may be a base class such as <see cref="Asset"/>.
    /// </summary>
    public abstract bool CanMake(Type requested, string typeName);

    /// <summary>The object, or null if the bytes cannot make one; a failure is logged here, with the entry's path.</summary>
    public abstract EngineObject? Decode(in AssetDecodeRequest request);

    /// <summary>
    /// The type of the whole object that holds the one asked for, when the entry makes that part out of the whole,
    /// as a template's root comes from the template; the bundle then loads the whole first. Null by default.
    /// </summary>
    public virtual Type? WholeOf(Type requested) => null;

    /// <summary>
    /// The type that every entry of the kind is loaded as when its bundle opens, and held as while it is open, for
    /// what others find by a name of its own rather than by path, as shaders are; null, the default, loads on demand.
    /// </summary>
    public virtual Type? LoadedOnOpen => null;
}
