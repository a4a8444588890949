using System.Text;
using Corvane.Engine.Animations;
using Corvane.Engine.Assets.Sources;

namespace Corvane.Runtime.Tests.World;

/// <summary>Animator controllers read from their JSON source, with clips found by the names the source gives them.</summary>
internal static class ControllerFixture
{
    public static AnimatorController Read(string source, params (string Name, AnimationClip Clip)[] clips)
    {
        var resolver = new Clips();
        foreach (var (name, clip) in clips)
            resolver[name] = clip;
        var errors = new ContentErrors("test.controller");
        var controller = AnimatorControllerFile.Read(Encoding.UTF8.GetBytes(source), errors, resolver);
        Assert.Empty(errors.All);
        return controller!;
    }

    /// <summary>A looping clip that slides the transform at <paramref name="path"/> along x from one value to another.</summary>
    public static AnimationClip Slide(string name, string path, float from, float to, float length = 1f)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetCurve(new ClipCurve(path, BoneProperty.Position, KeyInterpolation.Linear, [0f, length],
            [from, 0f, 0f, to, 0f, 0f]));
        return clip;
    }

    private sealed class Clips : Dictionary<string, EngineObject>, Engine.Assets.IAssetResolver
    {
        public EngineObject? Resolve(string path, Type type) => TryGetValue(path, out var found) ? found : null;

        public string? PathOf(EngineObject asset) => null;
    }
}
