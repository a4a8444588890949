using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Animations;

/// <summary>
/// Lets bundles hold clips and animator controllers (docs/bundle-format.md). The engine host installs them as it starts.
/// </summary>
public static class AnimationDecoders
{
    /// <summary>A clip in the engine's own binary form (<see cref="AnimationClipFormat"/>).</summary>
    public const string Clip = "clip";

    /// <summary>An animator controller's JSON source (<see cref="AnimatorControllerFile"/>).</summary>
    public const string Controller = "controller";

    public static void Install()
    {
        AssetDecoders.Register(Clip, new ClipDecoder());
        AssetDecoders.Register(Controller, new ControllerDecoder());
    }

    private sealed class ClipDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) => requested.IsAssignableFrom(typeof(AnimationClip));

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            try
            {
                return AnimationClipFormat.Read(request.Bytes, request.AssetName);
            }
            catch (FormatException e)
            {
                Log.Error($"{request.Path}: {e.Message}");
                return null;
            }
        }
    }

    private sealed class ControllerDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) =>
            requested.IsAssignableFrom(typeof(AnimatorController)) || requested == typeof(TextAsset);

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            if (request.RequestedType == typeof(TextAsset))
                return new TextAsset(request.AssetName, request.Bytes);
            var errors = new ContentErrors(request.Path);
            var controller = AnimatorControllerFile.Read(request.Bytes, errors, request.References);
            errors.Log();
            if (controller is not null)
                controller.Name = request.AssetName;
            return controller;
        }
    }
}
