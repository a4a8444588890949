using System.Globalization;
using Corvane.Engine.Animations;
using SharpGLTF.Schema2;

namespace Corvane.Packer.Models;

/// <summary>
/// Turns a glTF animation into a clip: a curve for each channel on a node's translation, rotation or scale, keyed as
/// the file keys it (step, linear or cubic spline), in our handedness, and named by the node's path below the
/// model's root. Morph weights and other targets have no curve here and are left out.
/// </summary>
internal static class ClipConversion
{
    public static AnimationClip Convert(SharpGLTF.Schema2.Animation animation, string name, IReadOnlyDictionary<Node, string> paths)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        foreach (var channel in animation.Channels)
        {
            if (channel.TargetNode is not { } node || !paths.TryGetValue(node, out var path))
                continue;
            var curve = channel.TargetNodePath switch
            {
                PropertyPath.translation => Vectors(path, BoneProperty.Position, channel.GetTranslationSampler(), Handedness.Point),
                PropertyPath.scale => Vectors(path, BoneProperty.Scale, channel.GetScaleSampler(), static v => v),
                PropertyPath.rotation => Rotations(path, channel.GetRotationSampler()),
                _ => null,
            };
            if (curve is not null)
                clip.SetCurve(curve);
        }

        return clip;
    }

    private static ClipCurve? Vectors(
        string path, BoneProperty property, IAnimationSampler<Vector3> sampler, Func<Vector3, Vector3> convert) =>
        Keys(path, property, sampler, static v => v, (values, value) =>
        {
            var v = convert(value);
            values.Add(v.X);
            values.Add(v.Y);
            values.Add(v.Z);
        });

    // Linear and step rotations are normalised as they are read; a cubic key's tangents are not unit quaternions.
    private static ClipCurve? Rotations(string path, IAnimationSampler<Quaternion> sampler) =>
        Keys(path, BoneProperty.Rotation, sampler, Quaternion.Normalize, static (values, value) =>
        {
            var q = Handedness.Rotation(value);
            values.Add(q.X);
            values.Add(q.Y);
            values.Add(q.Z);
            values.Add(q.W);
        });

    /// <summary>
    /// A channel's keys: times, and the values that <paramref name="write"/> lays out, a cubic key's in-tangent, value
    /// and out-tangent one after another.
    /// </summary>
    private static ClipCurve? Keys<T>(string path, BoneProperty property, IAnimationSampler<T> sampler,
        Func<T, T> linearKey, Action<List<float>, T> write)
    {
        var times = new List<float>();
        var values = new List<float>();
        if (sampler.InterpolationMode == AnimationInterpolationMode.CUBICSPLINE)
        {
            foreach (var (time, (incoming, value, outgoing)) in sampler.GetCubicKeys())
            {
                times.Add(time);
                write(values, incoming);
                write(values, value);
                write(values, outgoing);
            }
        }
        else
        {
            foreach (var (time, value) in sampler.GetLinearKeys())
            {
                times.Add(time);
                write(values, linearKey(value));
            }
        }

        return Curve(path, property, sampler.InterpolationMode, times, values);
    }

    private static ClipCurve? Curve(
        string path, BoneProperty property, AnimationInterpolationMode mode, List<float> times, List<float> values)
    {
        if (times.Count == 0)
            return null;
        var interpolation = mode switch
        {
            AnimationInterpolationMode.STEP => KeyInterpolation.Step,
            AnimationInterpolationMode.CUBICSPLINE => KeyInterpolation.CubicSpline,
            _ => KeyInterpolation.Linear,
        };
        try
        {
            return new ClipCurve(path, property, interpolation, [.. times], [.. values]);
        }
        catch (ArgumentException e)
        {
            throw new ModelException($"a channel of \"{path}\" cannot be read: {e.Message}");
        }
    }

    /// <summary>A node's name as its object in the template has it.</summary>
    public static string NodeName(Node node) => node.Name ?? "node" + node.LogicalIndex.ToString(CultureInfo.InvariantCulture);
}
