using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Multi-sampling: a camera that clears its colour draws its queues into a multi-sampled target of its destination's
/// size, resolved into the destination (the screen, its target or its off-screen image) before anything reads the
/// image: command buffers, the post-render hooks and image effects. The depth texture is resolved from it on its own.
/// </summary>
public sealed partial class SceneRenderer
{
    private readonly List<MultisampleTarget> multisampleTargets = [];

    /// <summary>The anti-aliasing asked for that the driver could not give, once logged; 0 while none was.</summary>
    private int refusedSamples;

    /// <summary>True once the driver could not complete a multi-sampled target: cameras then draw with one sample.</summary>
    private bool multisamplingFailed;

    /// <summary>
    /// The quality settings' samples, as far as the driver goes: a setting above what it gives is clamped to the
    /// highest of 2, 4 or 8 that it does, and logged once.
    /// </summary>
    [PerFrame]
    private int Samples()
    {
        var asked = QualitySettings.AntiAliasing;
        var given = asked;
        while (given > device.MaxSamples)
            given /= 2;
        if (given < 2)
            given = 0;
        if (given != asked && refusedSamples != asked)
            LogRefusedSamples(asked, given);
        return given;
    }

    private void LogRefusedSamples(int asked, int given)
    {
        refusedSamples = asked;
        Log.Warning($"Anti-aliasing of {asked} samples is beyond this driver's {device.MaxSamples}: "
                    + (given == 0 ? "drawing without." : $"drawing with {given}."));
    }

    /// <summary>
    /// Gives the camera a multi-sampled target to draw into when the settings ask for one. A camera that keeps what
    /// its target holds draws without, since a multi-sampled target cannot be filled from one of one sample; so does
    /// a replacement render, whose image is read as values.
    /// </summary>
    [PerFrame]
    private void BeginMultisampling(CameraFrame frame)
    {
        if (frame.Replacement is not null
            || frame.Camera.ClearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox))
            return;
        var samples = Samples();
        if (samples < 2 || multisamplingFailed)
            return;

        var destination = DestinationImage(frame);
        var (width, height) = destination is { } image ? (image.Width, image.Height) : ScreenSize;
        var format = destination is { } target ? RenderTextureFormats.Texels(target.Format) : TexelFormat.Rgba8;
        var depthBits = destination is { DepthBits: 16 } ? 16 : 24;
        frame.Multisampled = TakeMultisampleTarget(width, height, format, depthBits, samples);
    }

    /// <summary>
    /// Resolves the multi-sampled image, colour and depth, into the camera's destination, which it draws into from
    /// then on.
    /// </summary>
    [PerFrame]
    private void ResolveMultisampling(CameraFrame frame)
    {
        if (frame.Multisampled is not { } source)
            return;
        frame.Multisampled = null;
        var destination = Destination(frame);
        var area = AreaOf(frame.Area);
        device.CopyTarget(source.Handle, area, destination, area, depth: false);
        device.CopyTarget(source.Handle, area, destination, area, depth: true);
        source.InUse = false;
        BindColor(frame);
        CheckErrors("while resolving the multi-sampled image");
    }

    /// <summary>Resolves the multi-sampled depth alone into the destination, for a copy that reads it there.</summary>
    [PerFrame]
    private void ResolveMultisampledDepth(CameraFrame frame)
    {
        if (frame.Multisampled is not { } source)
            return;
        var area = AreaOf(frame.Area);
        device.CopyTarget(source.Handle, area, Destination(frame), area, depth: true);
        BindColor(frame);
    }

    /// <summary>Gives back a multi-sampled target that a render left unresolved, as when it threw.</summary>
    [PerFrame]
    private static void EndMultisampling(CameraFrame frame)
    {
        if (frame.Multisampled is { } target)
            target.InUse = false;
        frame.Multisampled = null;
    }

    /// <summary>Deletes the multi-sampled targets that no camera drew into for a while.</summary>
    [PerFrame]
    private void SweepMultisampleTargets()
    {
        var now = Time.RenderedFrameCount;
        for (var i = multisampleTargets.Count - 1; i >= 0; i--)
        {
            var target = multisampleTargets[i];
            if (target.InUse || now - target.LastUsed <= TemporaryPool.FramesKept)
                continue;
            device.DeleteTarget(target.Handle);
            multisampleTargets.RemoveAt(i);
        }
    }

    private void DeleteMultisampleTargets()
    {
        foreach (var target in multisampleTargets)
        {
            if (GraphicsDevice.Current == device)
                device.DeleteTarget(target.Handle);
        }

        multisampleTargets.Clear();
    }

    [PerFrame]
    private TargetHandle Destination(CameraFrame frame) =>
        DestinationImage(frame) is { IsDestroyed: false } image ? image.Framebuffer(device) : default;

    /// <summary>What the multi-sampled image resolves into: the camera's image, else the screen's stand-in, if any.</summary>
    [PerFrame]
    private RenderTexture? DestinationImage(CameraFrame frame) => frame.Color ?? painter.ScreenOverride;

    /// <summary>A free multi-sampled target of that size, format, depth and samples, made when none is free.</summary>
    [PerFrame]
    private MultisampleTarget? TakeMultisampleTarget(int width, int height, TexelFormat format, int depthBits,
        int samples)
    {
        foreach (var target in multisampleTargets)
        {
            if (target.InUse || target.Width != width || target.Height != height || target.Format != format
                || target.DepthBits != depthBits || target.Samples != samples)
                continue;
            target.InUse = true;
            target.LastUsed = Time.RenderedFrameCount;
            return target;
        }

        return MakeMultisampleTarget(width, height, format, depthBits, samples);
    }

    /// <summary>
    /// A new multi-sampled target; none when the driver cannot complete one, which is logged once, and from then on
    /// cameras draw with one sample.
    /// </summary>
    private MultisampleTarget? MakeMultisampleTarget(int width, int height, TexelFormat format, int depthBits,
        int samples)
    {
        var handle = device.CreateMultisampleTarget(width, height, format, depthBits, samples, out var fault);
        if (fault is not null)
        {
            device.DeleteTarget(handle);
            multisamplingFailed = true;
            Log.Error($"A {width}x{height} {format} target of {samples} samples is incomplete on this driver "
                      + $"({fault}): drawing without anti-aliasing.");
            return null;
        }

        var made = new MultisampleTarget(handle, width, height, format, depthBits, samples)
        {
            InUse = true,
            LastUsed = Time.RenderedFrameCount,
        };
        multisampleTargets.Add(made);
        return made;
    }
}

/// <summary>A multi-sampled target that cameras draw into, kept for the next camera of the same size and format.</summary>
internal sealed class MultisampleTarget(TargetHandle handle, int width, int height, TexelFormat format, int depthBits,
    int samples)
{
    public TargetHandle Handle { get; } = handle;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public TexelFormat Format { get; } = format;

    public int DepthBits { get; } = depthBits;

    public int Samples { get; } = samples;

    public bool InUse { get; set; }

    /// <summary>The rendered frame in which a camera last took it.</summary>
    public int LastUsed { get; set; }
}
