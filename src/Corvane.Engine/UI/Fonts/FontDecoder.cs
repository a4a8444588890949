using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.UI.Fonts;

/// <summary>Reads fonts from bundles: a TrueType or OpenType file, stored as it is.</summary>
public sealed class FontDecoder : AssetDecoder
{
    /// <summary>The entry kind of a font, from a ".ttf" or ".otf" file.</summary>
    public const string Kind = "font";

    public static void Install() => AssetDecoders.Register(Kind, new FontDecoder());

    public override bool CanMake(Type requested, string typeName) => requested.IsAssignableFrom(typeof(Font));

    public override EngineObject? Decode(in AssetDecodeRequest request)
    {
        var font = Font.FromBytes(request.AssetName, request.Bytes);
        if (font is null)
            Log.Error($"{request.Path}: not a TrueType or OpenType font");
        return font;
    }
}
