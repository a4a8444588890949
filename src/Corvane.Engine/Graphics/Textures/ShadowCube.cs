using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Device;

namespace Corvane.Engine.Graphics.Textures;

/// <summary>
/// A point light's shadow map: a cube of six depth faces around the light, each drawn into as a target of its own,
/// which shaders read through a shadow sampler (<c>samplerCubeShadow</c>) by the direction from the light. Point
/// filtering compares one texel, bilinear filtering blends the compares of four.
/// </summary>
internal sealed class ShadowCube : TargetTexture
{
    private const int Faces = 6;

    private readonly FaceTargets targets = new();

    public ShadowCube(int size)
        : base("Point shadow")
    {
        Size = Math.Max(size, 1);
        FilterMode = FilterMode.Point;
        WrapMode = TextureWrapMode.Clamp;
        TargetRelease = new NativeRelease(targets.Delete);
    }

    /// <summary>The side of each face, in texels.</summary>
    public int Size { get; }

    public override int Width => Size;

    public override int Height => Size;

    public override long ByteSize => Faces * 4L * Size * Size;

    internal override TextureKind Kind => TextureKind.Cube;

    internal override NativeRelease TargetRelease { get; }

    private protected override bool ComparesDepth => true;

    private protected override TextureDescription Description =>
        new(TextureKind.Cube, TexelFormat.DepthStencil, Size, Size);

    /// <summary>The target that draws into face <paramref name="face"/> (0 to 5: +x, -x, +y, -y, +z, -z), made if need be.</summary>
    [PerFrame]
    public TargetHandle Face(GraphicsDevice device, int face)
    {
        var texture = Prepare(device);
        if (targets.Device != device)
            targets.Create(device, texture, Size);
        return targets.Names[face];
    }

    /// <summary>The device's six targets, apart from the texture so that it can be collected.</summary>
    private sealed class FaceTargets
    {
        public readonly TargetHandle[] Names = new TargetHandle[Faces];

        public GraphicsDevice? Device { get; private set; }

        public void Create(GraphicsDevice owner, TextureHandle texture, int size)
        {
            Delete();
            Device = owner;
            string? first = null;
            for (var face = 0; face < Faces; face++)
            {
                Names[face] = owner.CreateCubeFaceTarget(texture, face, out var fault);
                first ??= fault;
            }

            if (first is not null)
                Log.Error($"A {size}x{size} point shadow cube is incomplete on this driver ({first}).");
        }

        public void Delete()
        {
            if (Device is not { } device || GraphicsDevice.Current != device)
                return;
            for (var face = 0; face < Faces; face++)
            {
                if (!Names[face].IsScreen)
                    device.DeleteTarget(Names[face]);
                Names[face] = default;
            }

            Device = null;
        }
    }
}
