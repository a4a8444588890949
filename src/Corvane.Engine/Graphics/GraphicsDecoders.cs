using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;

namespace Corvane.Engine.Graphics;

/// <summary>
/// Lets bundles hold meshes, textures, materials and shaders (docs/bundle-format.md). The engine host installs them as it
/// starts.
/// </summary>
public static class GraphicsDecoders
{
    /// <summary>A mesh in the engine's own binary form (<see cref="MeshFormat"/>).</summary>
    public const string Mesh = "mesh";

    /// <summary>
    /// A PNG, JPEG or DXT5 DDS file as it is, or behind a <see cref="TextureSampling"/> header; it loads as a texture,
    /// or as the picture's bytes when a text asset is asked for.
    /// </summary>
    public const string Texture = "texture";

    /// <summary>A material source (<see cref="MaterialFile"/>).</summary>
    public const string Material = "material";

    /// <summary>
    /// A shader file (docs/shaders.md) as it is. Every one is read as its bundle opens, so that materials and
    /// <see cref="Shaders.Shader.Find"/> reach it by name from then on; asked for as a text asset, it gives the file.
    /// </summary>
    public const string Shader = "shader";

    public static void Install()
    {
        AssetDecoders.Register(Mesh, new MeshDecoder());
        AssetDecoders.Register(Texture, new TextureDecoder());
        AssetDecoders.Register(Material, new MaterialDecoder());
        AssetDecoders.Register(Shader, new ShaderDecoder());
    }

    private sealed class MeshDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) => requested.IsAssignableFrom(typeof(Meshes.Mesh));

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            try
            {
                return MeshFormat.Read(request.Bytes, request.AssetName);
            }
            catch (FormatException e)
            {
                Log.Error($"{request.Path}: {e.Message}");
                return null;
            }
        }
    }

    private sealed class TextureDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) =>
            requested.IsAssignableFrom(typeof(Texture2D)) || requested == typeof(TextAsset) || requested == typeof(Sprite);

        /// <summary>The texture, or, asked for as a sprite, a sprite of the whole picture pivoted at its centre.</summary>
        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            TextureSampling sampling;
            byte[] picture;
            try
            {
                sampling = TextureSampling.Read(request.Bytes, out picture);
            }
            catch (FormatException e)
            {
                Log.Error($"{request.Path}: {e.Message}");
                return null;
            }

            if (request.RequestedType == typeof(TextAsset))
                return new TextAsset(request.AssetName, picture);
            if (DdsFile.IsDds(picture))
                return Compressed(request, sampling, picture);
            var texture = new Texture2D(2, 2, mipChain: sampling.MipChain) { Name = request.AssetName };
            sampling.ApplyTo(texture);
            if (texture.LoadImage(picture, out var fault))
                return AsRequested(request, texture);

            Log.Error($"{request.Path}: not a whole PNG or JPEG image: {fault}.");
            EngineObject.DestroyImmediate(texture);
            return null;
        }

        /// <summary>A DXT5 texture of the file's blocks, with its mip chain when the file holds all of it.</summary>
        private static EngineObject? Compressed(in AssetDecodeRequest request, TextureSampling sampling, byte[] picture)
        {
            if (DdsFile.Read(picture, sampling.MipChain, out var fault) is not var (width, height, chain, blocks))
            {
                Log.Error($"{request.Path}: not a DXT5 picture: {fault}.");
                return null;
            }

            var texture = new Texture2D(width, height, TextureFormat.DXT5, chain) { Name = request.AssetName };
            sampling.ApplyTo(texture);
            texture.LoadRawTextureData(blocks);
            return AsRequested(request, texture);
        }

        private static EngineObject AsRequested(in AssetDecodeRequest request, Texture2D texture)
        {
            if (request.RequestedType != typeof(Sprite))
                return texture;
            var sprite = Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
            sprite.Name = request.AssetName;
            return sprite;
        }
    }

    private sealed class MaterialDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) =>
            requested.IsAssignableFrom(typeof(Materials.Material));

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            var errors = new ContentErrors(request.Path);
            var material = MaterialFile.Read(request.Bytes, errors, request.References);
            errors.Log();
            if (material is not null)
                material.Name = request.AssetName;
            return material;
        }
    }

    private sealed class ShaderDecoder : AssetDecoder
    {
        public override Type LoadedOnOpen => typeof(Shaders.Shader);

        public override bool CanMake(Type requested, string typeName) =>
            requested.IsAssignableFrom(typeof(Shaders.Shader)) || requested == typeof(TextAsset);

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            if (request.RequestedType == typeof(TextAsset))
                return new TextAsset(request.AssetName, request.Bytes);
            Shaders.Shader shader;
            try
            {
                shader = Shaders.Shader.Read(System.Text.Encoding.UTF8.GetString(request.Bytes), request.Path);
            }
            catch (ShaderFormatException e)
            {
                Log.Error(e.Message);
                return null;
            }

            Shaders.Shader.PublishContent(shader, request.Path);
            return shader;
        }
    }
}
