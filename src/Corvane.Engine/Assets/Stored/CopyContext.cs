namespace Corvane.Engine.Assets.Stored;

/// <summary>
/// What a deep copy needs: which originals have copies, so that references inside the copied tree point into the
/// copy, while references to anything outside it are kept.
/// </summary>
public sealed class CopyContext
{
    private readonly Dictionary<EngineObject, EngineObject> copies = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<EngineObject> made = new(ReferenceEqualityComparer.Instance);

    /// <summary>The components whose fields are still to copy, original and copy.</summary>
    internal List<(Component Source, Component Copy)> Pairs { get; } = [];

    /// <summary>The copy of <paramref name="original"/> when it was copied along, else the original itself.</summary>
    public T? Remap<T>(T? original) where T : EngineObject
    {
        if (original is null || !copies.TryGetValue(original, out var copy))
            return original;
        return copy as T ?? original;
    }

    internal void Map(EngineObject original, EngineObject copy)
    {
        copies[original] = copy;
        made.Add(copy);
    }

    internal bool IsCopy(EngineObject obj) => made.Contains(obj);

    internal EngineObject? CopyOf(EngineObject original) => copies.GetValueOrDefault(original);

    internal void Clear()
    {
        copies.Clear();
        made.Clear();
        Pairs.Clear();
    }
}
