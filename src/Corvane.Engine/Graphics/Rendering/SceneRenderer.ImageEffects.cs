using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>The image-effect hooks that bring an off-screen image into the camera's target.</summary>
public sealed partial class SceneRenderer
{
    /// <summary>
    /// Hands the image to the image-effect hooks on the camera's object, in component order: each draws its source
    /// into its destination, a pooled texture for the next, and the last one the camera's target. Without effects,
    /// an off-screen image is copied into the target's area. After this, the camera's target is its own again.
    /// </summary>
    [PerFrame]
    private void RunImageEffects(CameraFrame frame)
    {
        if (frame.OffScreen is not { } image)
            return;

        var components = frame.Camera.SceneObject.Components;
        var source = image;
        var last = LastImageEffect(frame.Camera);
        frame.InImageEffects = true;
        for (var i = 0; i <= last && i < components.Count && !frame.Camera.IsMissing; i++)
        {
            var effect = components[i];
            if (!effect.Awake || (effect.Hooks & HookMask.RenderImage) == 0)
                continue;
            var destination = i == last ? frame.Target : TemporaryPool.Take(image.Width, image.Height, 0, image.Format);
            painter.BindTarget(destination, frame.Pixels);
            try
            {
                effect.RunRenderImage(source, destination);
            }
            catch (Exception e)
            {
                Log.Exception(e, effect);
            }

            if (source != image)
                TemporaryPool.Give(source);
            source = destination!;
            CheckErrors("in the image effect on", effect.Name);
        }

        frame.InImageEffects = false;
        if (last < 0)
            painter.Blit(image, frame.Target, null, Painter.AllPasses, frame.Pixels, areaOfTexture: true);
        frame.Resolved = true;
        BindColor(frame);
    }

    [PerFrame]
    private static bool HasImageEffects(Camera camera) => LastImageEffect(camera) >= 0;

    [PerFrame]
    private static int LastImageEffect(Camera camera)
    {
        var components = camera.SceneObject.Components;
        for (var i = components.Count - 1; i >= 0; i--)
        {
            if (components[i].Awake && (components[i].Hooks & HookMask.RenderImage) != 0)
                return i;
        }

        return -1;
    }
}
