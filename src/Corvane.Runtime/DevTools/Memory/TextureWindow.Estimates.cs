using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Runtime.DevTools.Memory;

/// <summary>The census's size estimates: what a texture or mesh of its description holds on a device.</summary>
public static partial class TextureWindow
{
    /// <summary>A mesh whose text-drawing size stays under this is no asset of the game's.</summary>
    private const long TextMeshLimit = 40_960;

    /// <summary>The skinning streams' share of a skinned mesh, on top of its vertices.</summary>
    private const double BoneWeightShare = 1.333;

    /// <summary>
    /// The bytes that the census charges for an object: the engine's own accounting in a development build with the
    /// profiler sizes on; else the mesh and texture estimates, and nothing for the other kinds.
    /// </summary>
    public static long GetObjectRuntimeMemory(object obj, Tag tag)
    {
        if (MemoryCounters.Available && State.useProfiler)
            return MemoryCounters.SizeOf(obj);
        return tag switch
        {
            Tag.Mesh => GetMeshMemory(obj as EngineObject),
            Tag.Texture => GetTextureMemory(obj as EngineObject),
            _ => 0,
        };
    }

    /// <summary>A texture's bytes by its kind: 2D textures and render textures by their estimates, others at 4 a pixel.</summary>
    public static long GetTextureMemory(EngineObject? obj) => obj switch
    {
        Texture2D texture => GetTexture2DMemory(texture),
        RenderTexture target => GetRenderTextureMemory(target),
        Texture texture => (long)texture.Width * texture.Height * 4,
        _ => 0,
    };

    /// <summary>Width by height by 4 bytes, scaled by the format's factor, and a third more with a mip chain.</summary>
    public static long GetTexture2DMemory(Texture2D texture)
    {
        var memory = (long)(texture.Width * texture.Height * RGBA_PIXEL_SIZE * GetTextureFactor(texture.Format));
        if (texture.MipCount >= 2)
            memory += memory / 3;
        return memory;
    }

    /// <summary>A format's bytes a pixel against 8-bit RGBA.</summary>
    public static double GetTextureFactor(TextureFormat format) => format switch
    {
        TextureFormat.Alpha8 => 0.25,
        TextureFormat.Argb4444 => 0.5,
        TextureFormat.Rgb24 => 0.75,
        TextureFormat.Rgb565 => 0.5,
        TextureFormat.DXT1 => 0.125,
        TextureFormat.DXT5 => 0.25,
        TextureFormat.Rgba4444 => 0.5,
        TextureFormat.Etc2Rgb => 0.125,
        TextureFormat.Etc2Rgba1 => 0.125,
        TextureFormat.Etc2Rgba8 => 0.25,

        // A single-precision constant, as the factor has always been charged.
        TextureFormat.Astc6x6 => 0.1125f,
        TextureFormat.Astc8x8 => 0.0625,
        TextureFormat.R8 => 0.25,
        TextureFormat.EtcRgb4Crunched => 0.125,
        _ => 1.0,
    };

    /// <summary>
    /// A render texture's bytes: its colour by format, by faces or slices, with a third more for generated mips; its
    /// depth buffer; all of it for each anti-aliasing sample.
    /// </summary>
    public static long GetRenderTextureMemory(RenderTexture target)
    {
        var colourBytes = target.Format is RenderTextureFormat.Depth or RenderTextureFormat.Shadowmap
            ? 0
            : 4 * GetRenderTextureFactor(target.Format);
        var memory = (long)colourBytes * target.Width * target.Height;
        memory = target.Dimension switch
        {
            TextureDimension.Cube => memory * 6,
            TextureDimension.Volume or TextureDimension.FlatArray or TextureDimension.CubeArray =>
                memory * target.VolumeDepth,
            _ => memory,
        };
        if (target.AutoGenerateMips && target.UseMipMap)
            memory += memory / 3;
        memory += (long)target.Width * target.Height * GetRenderTextureDepthSize(target.DepthBits);
        return memory * target.AntiAliasing;
    }

    /// <summary>A colour format's bytes a channel against 8 bits.</summary>
    public static int GetRenderTextureFactor(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.Argb64 or RenderTextureFormat.Rgba16F => 2,
        RenderTextureFormat.ArgbFloat or RenderTextureFormat.ArgbInt => 4,
        _ => 1,
    };

    /// <summary>Bytes a pixel of a depth buffer of that many bits.</summary>
    public static int GetRenderTextureDepthSize(int depthBits) => depthBits switch
    {
        <= 0 => 0,
        <= 16 => 2,
        _ => 4,
    };

    /// <summary>
    /// A mesh's bytes: <see cref="VERT_SIZE"/> a vertex, about 2.333 times that when skinned, halved for 16-bit indices.
    /// </summary>
    public static long GetMeshMemory(EngineObject? obj)
    {
        if (obj is not Mesh mesh)
            return 0;
        long memory = mesh.VertexCount * VERT_SIZE;
        var weights = State.boneWeights ??= [];
        mesh.GetBoneWeights(weights);
        if (weights.Count > 0)
            memory += (long)(memory * BoneWeightShare);
        weights.Clear();
        return mesh.IndexFormat == IndexFormat.UInt16 ? memory / 2 : memory;
    }
}
