namespace Corvane.Runtime.Content.References;

/// <summary>
/// Keeps an image's <see cref="SpriteReference"/> alive exactly as long as the image's object, and queues the
/// sprite's release when the object is destroyed.
/// </summary>
public sealed class SpriteReferenceHolder : Component
{
    private SpriteReference? spriteReference;

    public void SetSpriteReference(SpriteReference record) => spriteReference = record;

    protected override void OnDestroy() => spriteReference?.TryRelease(finalized: true);
}
