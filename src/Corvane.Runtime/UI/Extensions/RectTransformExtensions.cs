using Corvane.Engine.UI;

namespace Corvane.Runtime.UI.Extensions;

/// <summary>Small conveniences on rectangles for game code.</summary>
public static class RectTransformExtensions
{
    /// <summary>Puts the rectangle back to scale 1 and no rotation; its size and place stay.</summary>
    public static void Reset(this RectTransform rectTransform)
    {
        rectTransform.LocalScale = Vector3.One;
        rectTransform.LocalRotation = Quaternion.Identity;
    }
}
