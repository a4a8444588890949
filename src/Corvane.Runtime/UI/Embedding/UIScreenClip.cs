using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Runtime.UI.Embedding;

/// <summary>The screen rectangle in pixels that a mask's clip rectangle covers, for the shaders of 3D content in panels.</summary>
internal static class UIScreenClip
{
    /// <summary>
    /// (x1, y1, x2, y2) in screen pixels of the rectangle's two corners, given in the panel root's local space and
    /// seen through <paramref name="camera"/>.
    /// </summary>
    public static Vector4 ToScreen(Rect rect, Transform panelRoot, Camera camera)
    {
        var toWorld = panelRoot.LocalToWorld;
        var a = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(rect.XMin, rect.YMin, 0f), toWorld));
        var b = camera.WorldToScreenPoint(Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0f), toWorld));
        return new Vector4(a.X, a.Y, b.X, b.Y);
    }
}
