using Corvane.Engine.UI;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Runtime.UI.ScreenAreas;

/// <summary>
/// Makes a full-screen picture cover its container: the container stretches over its parent and the picture, kept
/// at its texture's size about the centre, is scaled evenly until it covers the container. Unless limited, a picture
/// larger than its container keeps its own size rather than shrinking.
/// </summary>
[Script("Game")]
public sealed class ResolutionImageAdapter : Component
{
    private static readonly Vector2 centre = new(0.5f, 0.5f);

    /// <summary>The picture to scale.</summary>
    [Stored] private RawImage? rawimage;

    /// <summary>Scales the picture with the container both ways; when clear, a picture larger than the screen stays at 1.</summary>
    [Stored("is_limit_scale")] private bool limitScale;

    private RectTransform? container;

    protected override void OnCreate()
    {
        if (rawimage.IsMissing)
            Log.Error($"ResolutionImageAdapter: '{SceneObject.Name}' has no raw image to scale", this);
    }

    protected override void OnStart()
    {
        container = SceneObject.GetOrAdd<RectTransform>();
        if (!rawimage.IsMissing)
        {
            var image = rawimage!.RectTransform;
            image.AnchorMin = centre;
            image.AnchorMax = centre;
            image.Pivot = centre;
            rawimage.SetNativeSize();
        }

        container.AnchorMin = Vector2.Zero;
        container.AnchorMax = Vector2.One;
        container.Pivot = centre;
        container.OffsetMin = Vector2.Zero;
        container.OffsetMax = Vector2.Zero;
        Fit();
    }

    protected override void OnUpdate() => Fit();

    private void Fit()
    {
        if (rawimage.IsMissing || container is null)
            return;
        if (rawimage!.Texture is { IsDestroyed: false })
            rawimage.SetNativeSize();
        var image = rawimage.RectTransform.Rect.Size;
        var room = container.Rect.Size;
        if (image.X == 0f || image.Y == 0f || room.X == 0f || room.Y == 0f)
            return;
        var scale = MathF.Max(Factor(room.X, image.X), Factor(room.Y, image.Y));
        var current = rawimage.Transform.LocalScale;
        if (current.X != scale || current.Y != scale)
            rawimage.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>The scale along one axis: the container's share of the picture, or 1 for a larger picture unless limited.</summary>
    private float Factor(float room, float image) => limitScale || room > image ? room / image : 1f;
}
