using Corvane.Engine.Animations.Timelines;
using Corvane.Engine.Assets;
using Corvane.Engine.Assets.Bundles;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Engine.Animations;

/// <summary>
/// Lets bundles hold clips, animator controllers and timelines (docs/bundle-format.md). The engine host installs them as it starts.
/// </summary>
public static class AnimationDecoders
{
    /// <summary>A clip in the engine's own binary form (<see cref="AnimationClipFormat"/>).</summary>
    public const string Clip = "clip";

    /// <summary>An animator controller's JSON source (<see cref="AnimatorControllerFile"/>).</summary>
    public const string Controller = "controller";

    /// <summary>A timeline's JSON source (<see cref="TimelineFile"/>).</summary>
    public const string Timeline = "timeline";

    public static void Install()
    {
        AssetDecoders.Register(Clip, new ClipDecoder());
        AssetDecoders.Register(Controller, new ControllerDecoder());
        AssetDecoders.Register(Timeline, new TimelineDecoder());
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

    /// <summary>
    /// A timeline's faults are warnings at run time: the packer has reported them, and what is left of the timeline
    /// still plays.
    /// </summary>
    private sealed class TimelineDecoder : AssetDecoder
    {
        public override bool CanMake(Type requested, string typeName) =>
            requested.IsAssignableFrom(typeof(Timelines.Timeline)) || requested == typeof(TextAsset);

        public override EngineObject? Decode(in AssetDecodeRequest request)
        {
            if (request.RequestedType == typeof(TextAsset))
                return new TextAsset(request.AssetName, request.Bytes);
            var errors = new ContentErrors(request.Path);
            var read = TimelineFile.Read(request.Bytes, errors, request.References);
            foreach (var error in errors.All)
                Log.Warning(error.ToString());
            foreach (var track in read.LeftOut)
                Log.Warning($"{request.Path}: track \"{track}\" is left out");
            if (read.Timeline is { } timeline)
                timeline.Name = request.AssetName;
            return read.Timeline;
        }
    }
}
