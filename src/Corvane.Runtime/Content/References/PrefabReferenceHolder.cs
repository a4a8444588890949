namespace Corvane.Runtime.Content.References;

/// <summary>
/// Keeps an instance's <see cref="PrefabReference"/> alive exactly as long as the instance, and queues the
/// template's release when the instance is destroyed.
/// </summary>
public sealed class PrefabReferenceHolder : Component
{
    private PrefabReference? prefabReference;

    public void SetPrefabReference(PrefabReference record) => prefabReference = record;

    // Destruction is certain here, so the release need not wait for the collector to find the record.
    protected override void OnDestroy() => prefabReference?.TryRelease(finalized: true);
}
