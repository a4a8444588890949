using Corvane.Engine.Assets.Bundles;

namespace Corvane.Engine.Audio;

/// <summary>Makes clips from the WAV and Ogg entries of bundles, which the packer stores under <see cref="Kind"/>.</summary>
public sealed class AudioClipDecoder : AssetDecoder
{
    /// <summary>The entry kind of a sound file.</summary>
    public const string Kind = "audio";

    /// <summary>The file extensions that are stored as sounds, lower case.</summary>
    public static readonly IReadOnlyList<string> Extensions = [".wav", ".ogg"];

    public static void Install() => AssetDecoders.Register(Kind, new AudioClipDecoder());

    public override bool CanMake(Type requested, string typeName) => requested.IsAssignableFrom(typeof(AudioClip));

    public override EngineObject? Decode(in AssetDecodeRequest request)
    {
        var clip = AudioClip.Decode(request.AssetName, request.Bytes, out var error);
        if (clip is null)
            Log.Error($"{request.Path}: cannot read the sound: {error}");
        return clip;
    }
}
