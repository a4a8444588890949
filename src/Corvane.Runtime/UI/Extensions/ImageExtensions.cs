using Corvane.Engine.UI.Graphics;
using Corvane.Runtime.Content.Loading;
using Corvane.Runtime.Content.Pools;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Sprite loading for host code, as a member of the image.</summary>
public static class ImageExtensions
{
    /// <summary>
    /// Loads the sprite through the sprite pool and shows it on the image, if the image still exists, then completes.
    /// The load's own user goes back either way; the image's record holds the sprite while it shows it.
    /// </summary>
    public static void LoadSprite(this Image image, string bundleName, string spriteName, Action? complete) =>
        SpritePool.Instance.Load(new AssetID(bundleName, spriteName), sprite =>
        {
            if (sprite is null)
                return;
            if (!image.IsMissing)
            {
                SpritePool.Instance.SetImageSprite(image, sprite);
                complete?.Invoke();
            }

            SpritePool.Instance.Free(sprite, destroy: false);
        }, isSync: false);
}
