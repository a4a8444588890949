using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.Content.References;

/// <summary>The record that keeps a UI image's sprite retained in <see cref="SpritePool"/> while the image shows it.</summary>
public sealed class SpriteReference : AssetReference<Sprite>
{
    public void SetSprite(Sprite? sprite) => Hold(sprite);

    protected override bool Retain(Sprite held) => SpritePool.Instance.Retain(held);

    protected override void Free(Sprite held) => SpritePool.Instance.Free(held, destroy: false);

    protected override void Queue(Sprite held) => ReferenceDict.ReleaseSprite(held);
}
