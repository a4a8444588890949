using Corvane.Engine.Animations;

namespace Corvane.Engine.Tests.Animations;

/// <summary>Small rigs and clips that the animation tests share.</summary>
internal static class ClipFixtures
{
    /// <summary>"Rig" with "Hips" and "Hips/Arm" below it.</summary>
    public static SceneObject Rig()
    {
        var rig = new SceneObject("Rig");
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(rig.Transform);
        var arm = new SceneObject("Arm");
        arm.Transform.SetParent(hips.Transform);
        return rig;
    }

    /// <summary>A clip that moves a bone's x from <paramref name="from"/> to <paramref name="to"/> over its length.</summary>
    public static AnimationClip Slide(string name, string path, float from, float to, float length = 1f,
        WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve(new ClipCurve(path, BoneProperty.Position, KeyInterpolation.Linear, [0f, length], [from, 0f, 0f, to, 0f, 0f]));
        return clip;
    }

    /// <summary>A clip that turns a bone about y from 0 to <paramref name="degrees"/> over one second.</summary>
    public static AnimationClip Turn(string name, string path, float degrees, WrapMode wrap = WrapMode.Once)
    {
        var end = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve(new ClipCurve(path, BoneProperty.Rotation, KeyInterpolation.Linear, [0f, 1f],
            [0f, 0f, 0f, 1f, end.X, end.Y, end.Z, end.W]));
        return clip;
    }

    public static float YawDegrees(Transform bone)
    {
        var q = bone.LocalRotation;
        return MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;
    }
}

/// <summary>Takes clip events by name and remembers them in order.</summary>
internal sealed class EventListener : Component
{
    public List<string> Heard { get; } = [];

    public void Step() => Heard.Add("Step");

    public void Shout(string text) => Heard.Add("Shout " + text);

    public void Count(int amount) => Heard.Add("Count " + amount);
}
