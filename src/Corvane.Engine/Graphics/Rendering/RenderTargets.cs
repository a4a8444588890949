using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>Immediate work on the active render target (<see cref="RenderTexture.Active"/>, or the screen).</summary>
[Script]
public static class RenderTargets
{
    /// <summary>Clears the active target's depth, colour or both at once; nothing where nothing draws.</summary>
    [Script]
    public static void ClearActive(bool clearDepth, bool clearColor, Color color)
    {
        if (GraphicsDevice.Current is not { } device)
            return;
        if (RenderTexture.Active is { IsDestroyed: false } target)
            target.BindTarget(device);
        else
            device.BindTarget(default);
        device.ClearBound(color.R, color.G, color.B, color.A, clearColor, clearDepth);
    }
}
