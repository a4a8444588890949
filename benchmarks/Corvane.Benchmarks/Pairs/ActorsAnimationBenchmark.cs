/*
 * Compares stepping 200 engine animators with sampling the same key arrays by hand. Setup
 * generates the keys once, gives them to a clip that the animators share, and builds a 40-bone
 * parent-child chain under each actor. BareSampling then interpolates the arrays and multiplies
 * matrices itself, while Animators steps the engine and reads the bone transforms. Both write
 * world matrices into the same array, at actor times 40 plus bone.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Animations;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A frame of 200 actors, each an animator playing a looping clip on 40 bones (position, rotation and scale keyed at
/// 30 frames a second), and every bone's world matrix read as a renderer would, against a bare loop that samples the
/// same keys and multiplies the same matrices down the same chains. The animator's state machine, blending and
/// transforms may cost at most as much again, and must allocate nothing.
/// </summary>
[Bar(2.0)]
public class ActorsAnimationBenchmark
{
    private const int ActorCount = 200;
    private const int BoneCount = 40;
    /// <summary>
    /// 31 keys at 30 a second run from 0 to 1 second inclusive: 30 intervals, and a loop of exactly
    /// one second, which the baseline's modulo by 1 relies on.
    /// </summary>
    private const int KeyCount = 31;
    private const float FrameStep = 1f / 60f;

    private readonly float[] times = new float[KeyCount];
    private readonly float[][] positions = new float[BoneCount][];
    private readonly float[][] rotations = new float[BoneCount][];
    private readonly float[][] scales = new float[BoneCount][];
    private readonly Matrix4x4[] worlds = new Matrix4x4[ActorCount * BoneCount];
    private readonly Animator[] animators = new Animator[ActorCount];
    private readonly Transform[] bones = new Transform[ActorCount * BoneCount];
    private EngineHost? host;
    /// <summary>
    /// Advanced only by BareSampling; the animators are moved on by the step passed to them.
    /// </summary>
    private float clock;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = FrameStep });
        // The fixed seed gives the same keys on each run, so results stay comparable.
        var random = new Random(40);
        var clip = new AnimationClip("Walk") { WrapMode = WrapMode.Loop };
        for (var k = 0; k < KeyCount; k++)
            times[k] = k / 30f;
        for (var b = 0; b < BoneCount; b++)
        {
            // The index counts floats, not keys, so i % 3 == 1 picks y. Each bone therefore sits
            // 0.2 to 0.3 above its parent and 0 to 0.1 along the other axes.
            positions[b] = Keys(random, 3, static (r, i) => r.NextSingle() * 0.1f + (i % 3 == 1 ? 0.2f : 0f));
            rotations[b] = Rotations(random);
            scales[b] = Keys(random, 3, static (r, _) => 1f + r.NextSingle() * 0.05f);
            var path = PathOf(b);
            clip.SetCurve(new ClipCurve(path, BoneProperty.Position, KeyInterpolation.Linear, times, positions[b]));
            clip.SetCurve(new ClipCurve(path, BoneProperty.Rotation, KeyInterpolation.Linear, times, rotations[b]));
            clip.SetCurve(new ClipCurve(path, BoneProperty.Scale, KeyInterpolation.Linear, times, scales[b]));
        }

        var controller = new AnimatorController("Actor");
        var layer = new AnimatorControllerLayer("Base Layer") { DefaultState = 0 };
        layer.States.Add(new AnimatorControllerState("Walk", layer.Name) { Clip = clip });
        controller.Layers.Add(layer);

        for (var a = 0; a < ActorCount; a++)
        {
            var actor = new SceneObject($"Actor {a}");
            actor.Transform.Position = new Vector3(a, 0, 0);
            var parent = actor.Transform;
            for (var b = 0; b < BoneCount; b++)
            {
                // The names and nesting must match PathOf, since the clip's curves address bones
                // by path.
                var bone = new SceneObject($"b{b}").Transform;
                bone.SetParent(parent);
                bones[a * BoneCount + b] = bone;
                parent = bone;
            }

            animators[a] = actor.Add<Animator>();
            animators[a].RuntimeAnimatorController = controller;
            // Starts each actor 0.01 seconds further into the clip than the one before. The
            // baseline adds the same a * 0.01f, so both sides sample spread-out times.
            animators[a].Update(a * 0.01f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Baseline = true)]
    public Matrix4x4 BareSampling()
    {
        clock += FrameStep;
        for (var a = 0; a < ActorCount; a++)
        {
            var time = (clock + a * 0.01f) % 1f;
            // Capped at 29 so that key + 1 stays within the 31 keys even if rounding brings time *
            // 30 up to 30. At time 0.55 the product is 16.5, so the key is 16 and t is 0.5.
            var key = Math.Min((int)(time * 30f), KeyCount - 2);
            var t = (time - times[key]) * 30f;
            var parent = Matrix4x4.CreateTranslation(a, 0, 0);
            for (var b = 0; b < BoneCount; b++)
            {
                var position = Vector3.Lerp(Vector3At(positions[b], key), Vector3At(positions[b], key + 1), t);
                var rotation = Quaternion.Slerp(RotationAt(rotations[b], key), RotationAt(rotations[b], key + 1), t);
                var scale = Vector3.Lerp(Vector3At(scales[b], key), Vector3At(scales[b], key + 1), t);
                // System.Numerics matrices act on row vectors, so the leftmost factor applies
                // first: scale, then rotation. Their product has no translation, so writing the
                // position into it equals multiplying by a translation matrix, at less cost.
                var local = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation);
                local.Translation = position;
                // The product becomes the next bone's parent, so bones must be visited from the
                // root down.
                parent = local * parent;
                worlds[a * BoneCount + b] = parent;
            }
        }

        // Returning a result lets BenchmarkDotNet consume it, which keeps the work from being
        // optimised away.
        return worlds[^1];
    }

    [Benchmark]
    [AllocatesNothing]
    public Matrix4x4 Animators()
    {
        for (var a = 0; a < ActorCount; a++)
            ((IAnimationPlayer)animators[a]).Step(FrameStep, FrameStep);
        // Read only after all the animators have stepped. Setup stored each chain parent first, so
        // the reads run from root to tip.
        for (var i = 0; i < bones.Length; i++)
            worlds[i] = bones[i].LocalToWorld;
        return worlds[^1];
    }

    /// <summary>
    /// Joins the names from the root down: bone 2 gives "b0/b1/b2".
    /// </summary>
    private static string PathOf(int bone)
    {
        var parts = new string[bone + 1];
        for (var i = 0; i <= bone; i++)
            parts[i] = $"b{i}";
        return string.Join('/', parts);
    }

    private static float[] Keys(Random random, int width, Func<Random, int, float> value)
    {
        var keys = new float[KeyCount * width];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = value(random, i);
        return keys;
    }

    /// <summary>
    /// Stores each quaternion as x, y, z, w, the order RotationAt reads back. Each angle is below
    /// half a radian.
    /// </summary>
    private static float[] Rotations(Random random)
    {
        var keys = new float[KeyCount * 4];
        for (var k = 0; k < KeyCount; k++)
        {
            var q = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 0.5f, random.NextSingle() * 0.5f, random.NextSingle() * 0.5f);
            (keys[k * 4], keys[k * 4 + 1], keys[k * 4 + 2], keys[k * 4 + 3]) = (q.X, q.Y, q.Z, q.W);
        }

        return keys;
    }

    private static Vector3 Vector3At(float[] keys, int key) => new(keys[key * 3], keys[key * 3 + 1], keys[key * 3 + 2]);

    private static Quaternion RotationAt(float[] keys, int key) =>
        new(keys[key * 4], keys[key * 4 + 1], keys[key * 4 + 2], keys[key * 4 + 3]);
}
