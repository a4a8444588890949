/*
 * Two benchmarks move the same models along the same sine path, one through the engine and the
 * other over flat arrays. Each has its own set-up, and both count frames in one field, from which
 * every model's position is derived. In the bare loop each model passes through a fixed chain of
 * steps: rest pose, world matrices, thigh capsules, simulation, bone turns. Each step reads what
 * the one before it wrote, so their order matters. Only the simulated points and the model's last
 * position carry meaning from one frame to the next; poses and matrices are built anew.
 */
using BenchmarkDotNet.Attributes;
using Corvane.Benchmarks.Harness;
using Corvane.Engine.Hosting;
using Corvane.Engine.Scenes;
using Corvane.Runtime.World.Animators;

namespace Corvane.Benchmarks.Pairs;

/// <summary>
/// A frame of 100 role models swaying sideways, each with a <see cref="SwayLink"/> over 7 chains of 4 bones hanging
/// round its pelvis and the two capsule thigh colliders that its set-up adds: the rest pose before the animation, one
/// step at 60 a second after it (integration, the pull to the animated pose, the capsule pushes, the links' lengths)
/// and the bones' turns. Against a bare loop that does the same over plain arrays of each model's positions, local
/// poses and world matrices. The engine's transforms and the component's walk may cost at most as much again, and the
/// frame must allocate nothing.
/// </summary>
[Bar(2.0)]
public class SwayBenchmark
{
    private const int ModelCount = 100;
    private const int ChainCount = 7;
    private const int ChainBones = 4;
    private const int BoneCount = ChainCount * ChainBones;
    private const float Step = 1f / 60f;
    private const float Spacing = 0.15f;
    private const float Damping = 0.1f;
    private const float Elasticity = 0.05f;
    private const float Stiffness = 0.1f;
    private const float Inert = 0.2f;
    private const float PointRadius = 0.02f;
    private const float ThighRadius = 0.18f;
    /// <summary>
    /// A displacement per step, not an acceleration: the simulation adds it to a point as it is,
    /// without multiplying by the step's time.
    /// </summary>
    private static readonly Vector3 gravity = new(0f, -0.002f, 0f);
    private static readonly string[] roots = ["Bone107", "Bone091", "Bone095", "Bone099", "Bone071", "Bone078", "Bone082"];

    // The thighs as the set-up puts them: capsules along each thigh bone's x, which runs up the leg.
    private static readonly Vector3 thighCenter = new(-0.42f, -0.03f, 0.05f);
    /// <summary>
    /// A quarter turn about z, which takes x to y: the capsule's centre at x = -0.42 ends up 0.42
    /// below the hip.
    /// </summary>
    private static readonly Quaternion thighTurn = Quaternion.Normalize(new Quaternion(0f, 0f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)));

    private EngineHost? host;
    private Transform[] models = [];
    private int frame;

    // The bare loop's state: per model, BoneCount entries each, chain after chain, each chain root first.
    private readonly Vector3[] restPositions = new Vector3[BoneCount];
    private readonly Quaternion[] restRotations = new Quaternion[BoneCount];
    /// <summary>
    /// Indices within one model, the same for every model: -1 marks a chain's root. A parent stands
    /// before its child, so one forward pass over the bones finds each parent finished.
    /// </summary>
    private readonly int[] parents = new int[BoneCount];
    private Vector3[] localPositions = [];
    private Quaternion[] localRotations = [];
    private Matrix4x4[] worlds = [];
    private Quaternion[] worldRotations = [];
    private Vector3[] positions = [];
    private Vector3[] previous = [];
    /// <summary>
    /// Scratch for the model being simulated, as are the lengths below: the next model overwrites
    /// both. The roots' entries are never filled, since the simulation skips them.
    /// </summary>
    private readonly Vector3[] restOffsets = new Vector3[BoneCount];
    private readonly float[] restLengths = new float[BoneCount];
    private Vector3[] modelPositions = [];
    private Vector3[] modelPrevious = [];
    /// <summary>
    /// The two capsules' axis ends for the current model alone, so they must be computed anew
    /// before each model is simulated.
    /// </summary>
    private readonly Vector3[] capsuleStarts = new Vector3[2];
    private readonly Vector3[] capsuleEnds = new Vector3[2];

    /// <summary>
    /// Runs only for the engine's benchmark, so the bare loop is timed without a host having been
    /// made here.
    /// </summary>
    [GlobalSetup(Target = nameof(SwayLinks))]
    public void SetUpEngine()
    {
        host = new EngineHost(new EngineOptions { FixedFrameStep = Step });
        models = new Transform[ModelCount];
        for (var m = 0; m < ModelCount; m++)
        {
            var model = new SceneObject($"Role {m}").Transform;
            model.Position = Home(m);
            var bip = Child(model, "Bip001", Vector3.Zero, Quaternion.Identity);
            var spine = Child(Child(bip, "Bip001 Pelvis", new Vector3(0f, 1f, 0f), Quaternion.Identity), "Bip001 Spine",
                Vector3.Zero, Quaternion.Identity);
            Child(spine, "Bip001 L Thigh", new Vector3(-0.12f, 0f, 0f), thighTurn);
            Child(spine, "Bip001 R Thigh", new Vector3(0.12f, 0f, 0f), thighTurn);
            for (var c = 0; c < ChainCount; c++)
            {
                var parent = Child(spine, roots[c], ChainRoot(c), Quaternion.Identity);
                for (var b = 1; b < ChainBones; b++)
                    parent = Child(parent, $"{roots[c]} {b}", new Vector3(0f, -Spacing, 0f), Quaternion.Identity);
            }

            // The component is added and set up once the whole skeleton hangs below the model. Its
            // numbers are the constants that the bare loop uses, so changing a literal here alone
            // would make the two sides simulate different things.
            var sway = model.SceneObject.Add<SwayLink>();
            sway.InitSwayLink(RoleType.Man, 60f, Damping, Elasticity, Stiffness, Inert, PointRadius, gravity.X, gravity.Y,
                gravity.Z, 0f, 0f, 0f);
            models[m] = model;
        }

        // The first frame starts every component; what is measured is the steady frame after it.
        host.RunFrame();
    }

    [GlobalSetup(Target = nameof(BareLoop))]
    public void SetUpBare()
    {
        for (var c = 0; c < ChainCount; c++)
        {
            for (var b = 0; b < ChainBones; b++)
            {
                var i = c * ChainBones + b;
                restPositions[i] = b == 0 ? ChainRoot(c) : new Vector3(0f, -Spacing, 0f);
                restRotations[i] = Quaternion.Identity;
                parents[i] = b == 0 ? -1 : i - 1;
            }
        }

        localPositions = new Vector3[ModelCount * BoneCount];
        localRotations = new Quaternion[ModelCount * BoneCount];
        worlds = new Matrix4x4[ModelCount * BoneCount];
        worldRotations = new Quaternion[ModelCount * BoneCount];
        positions = new Vector3[ModelCount * BoneCount];
        previous = new Vector3[ModelCount * BoneCount];
        modelPositions = new Vector3[ModelCount];
        modelPrevious = new Vector3[ModelCount];
        for (var m = 0; m < ModelCount; m++)
        {
            // Both positions start at home, so the first frame's move is measured from there. They
            // must be set before the world pose, which reads the model's position.
            modelPositions[m] = modelPrevious[m] = Home(m);
            RestPose(m);
            WorldPose(m);
            // A point's velocity is its position less its previous one, so equal values start
            // every chain at rest on its animated pose.
            for (var b = 0; b < BoneCount; b++)
                positions[m * BoneCount + b] = previous[m * BoneCount + b] = worlds[m * BoneCount + b].Translation;
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        // Shared by both benchmarks: after the bare loop there is no host, and nothing is
        // disposed.
        host?.Dispose();
        host = null;
    }

    [Benchmark(Baseline = true)]
    public Vector3 BareLoop()
    {
        frame++;
        for (var m = 0; m < ModelCount; m++)
        {
            modelPositions[m] = Swayed(m);
            var move = modelPositions[m] - modelPrevious[m];
            modelPrevious[m] = modelPositions[m];
            RestPose(m);
            WorldPose(m);
            // The capsules must be in place for this model before its points are pushed out of
            // them.
            Thighs(modelPositions[m]);
            Simulate(m, move);
            Turn(m);
        }

        // Returning a result that depends on the loop's work keeps that work from being optimized
        // away.
        return positions[^1];
    }

    [Benchmark]
    [AllocatesNothing]
    public Vector3 SwayLinks()
    {
        frame++;
        // All models move before the frame runs, so that the frame sees this step's sway.
        for (var m = 0; m < ModelCount; m++)
            models[m].Position = Swayed(m);
        host!.RunFrame();
        return models[^1].Position;
    }

    private static Vector3 Home(int model) => new(model * 2f, 0f, 0f);

    /// <summary>
    /// Neighbouring models are one radian apart in phase. The sway reaches 0.3 to each side and
    /// repeats about every 31 frames, so a model moves at most about 0.06 in a frame.
    /// </summary>
    private Vector3 Swayed(int model) => Home(model) + new Vector3(0.3f * MathF.Sin(frame * 0.2f + model), 0f, 0f);

    /// <summary>Round the pelvis, in the spine's space: a ring of radius 0.3.</summary>
    private static Vector3 ChainRoot(int chain)
    {
        // Chain 0 sits at (0.3, 0, 0) and each next one about 51.4 degrees further round.
        var (sin, cos) = MathF.SinCos(chain * MathF.Tau / ChainCount);
        return new Vector3(0.3f * cos, 0f, 0.3f * sin);
    }

    private static Transform Child(Transform parent, string name, Vector3 position, Quaternion rotation)
    {
        var child = new SceneObject(name).Transform;
        child.SetParent(parent, keepWorldPose: false);
        // Set after the parent, so that position and rotation are taken in the parent's space.
        child.SetLocalPose(position, rotation);
        return child;
    }

    /// <summary>
    /// Turning the bones overwrites their local poses, so each frame copies the rest pose back.
    /// Without this, the last frame's result would become the pose that the chains are pulled to.
    /// </summary>
    private void RestPose(int m)
    {
        Array.Copy(restPositions, 0, localPositions, m * BoneCount, BoneCount);
        Array.Copy(restRotations, 0, localRotations, m * BoneCount, BoneCount);
    }

    /// <summary>Every bone's world matrix from its local pose, the chain roots below the spine at the pelvis.</summary>
    private void WorldPose(int m)
    {
        var spine = Matrix4x4.CreateTranslation(modelPositions[m] + new Vector3(0f, 1f, 0f));
        for (var b = 0; b < BoneCount; b++)
        {
            var i = m * BoneCount + b;
            var local = Matrix4x4.CreateFromQuaternion(localRotations[i]);
            local.Translation = localPositions[i];
            // The index less b is the model's first bone, to which the parent's index is added. A
            // chain's root takes the spine, which is only a translation because the models never
            // turn.
            var parent = parents[b] < 0 ? spine : worlds[i - b + parents[b]];
            // Matrices apply from left to right, so the local one comes first; quaternions apply
            // from right to left, so the parent's stands first in the line below.
            worlds[i] = local * parent;
            worldRotations[i] = parents[b] < 0 ? localRotations[i] : worldRotations[i - b + parents[b]] * localRotations[i];
        }
    }

    private void Thighs(Vector3 model)
    {
        // Half of the axis between the centres of the end caps: 0.44 - 0.18 = 0.26. With the hip
        // at height 1, the axis runs from 0.32 to 0.84 above the model.
        const float half = 0.88f * 0.5f - ThighRadius;
        for (var t = 0; t < 2; t++)
        {
            var hip = model + new Vector3(t == 0 ? -0.12f : 0.12f, 1f, 0f);
            capsuleStarts[t] = hip + Vector3.Transform(thighCenter - new Vector3(half, 0f, 0f), thighTurn);
            capsuleEnds[t] = hip + Vector3.Transform(thighCenter + new Vector3(half, 0f, 0f), thighTurn);
        }
    }

    private void Simulate(int m, Vector3 move)
    {
        var first = m * BoneCount;
        var force = gravity;
        for (var b = 0; b < BoneCount; b++)
        {
            var i = first + b;
            if (parents[b] < 0)
                continue;
            var parent = worlds[first + parents[b]];
            // The offset is turned by the parent but not moved by it, so it can later be added to
            // the parent's simulated point instead of its animated one.
            restOffsets[b] = Vector3.TransformNormal(localPositions[i], parent);
            restLengths[b] = Vector3.Distance(worlds[i].Translation, parent.Translation);
        }

        for (var b = 0; b < BoneCount; b++)
        {
            var i = first + b;
            if (parents[b] < 0)
            {
                // A root is pinned to the animation: it takes neither velocity nor gravity and
                // carries the model's movement into its chain.
                previous[i] = positions[i];
                positions[i] = worlds[i].Translation;
                continue;
            }

            // Verlet integration: velocity is implied by the last two positions. A fifth of the
            // model's move is added to both, so it shifts the point without adding speed: a move
            // of 0.05 carries it 0.01.
            var velocity = positions[i] - previous[i];
            var carried = move * Inert;
            previous[i] = positions[i] + carried;
            positions[i] += velocity * (1f - Damping) + force + carried;
        }

        // A second pass, in chain order: each bone is corrected against its parent's point, which
        // this pass has already settled.
        for (var b = 0; b < BoneCount; b++)
        {
            if (parents[b] < 0)
                continue;
            var i = first + b;
            var p = first + parents[b];
            var position = positions[i];
            var rest = positions[p] + restOffsets[b];
            position += (rest - position) * Elasticity;
            var toRest = rest - position;
            var distance = toRest.Length();
            // The furthest a point may stay from its rest place: 0.15 * 0.9 * 2 = 0.27. One that
            // is 0.30 away moves 0.03 towards it, and nearer ones are left alone.
            var limit = restLengths[b] * (1f - Stiffness) * 2f;
            if (distance > limit)
                position += toRest * ((distance - limit) / distance);
            for (var t = 0; t < 2; t++)
                PushOut(ref position, capsuleStarts[t], capsuleEnds[t], ThighRadius + PointRadius);
            // The length is restored last, after the pull and the pushes, so the links keep their
            // rest length even where that moves a point back towards a capsule. Coinciding points
            // give no direction and are skipped.
            var toParent = positions[p] - position;
            var length = toParent.Length();
            if (length > 0f)
                position += toParent * ((length - restLengths[b]) / length);
            positions[i] = position;
        }
    }

    /// <summary>
    /// Moves a point within the limit of the segment out to exactly that distance and leaves others
    /// as they are. A point lying on the axis has no direction to leave by and stays.
    /// </summary>
    private static void PushOut(ref Vector3 position, Vector3 start, Vector3 end, float limit)
    {
        var along = end - start;
        var offset = position - start;
        var s = Vector3.Dot(offset, along);
        var lengthSquared = along.LengthSquared();
        // The dot product is not divided by the axis length, so it runs from 0 to the squared
        // length between the ends. Beyond either, the nearest end acts as a sphere. A segment of
        // no length also lands here, which keeps the division below from dividing by zero.
        if (s <= 0f || s >= lengthSquared)
        {
            var center = s <= 0f ? start : end;
            offset = position - center;
            var squared = offset.LengthSquared();
            if (squared > 0f && squared < limit * limit)
                position = center + offset * (limit / MathF.Sqrt(squared));
            return;
        }

        // Taking away the part along the axis leaves the perpendicular offset. With a limit of 0.2
        // and a distance of 0.15, the point moves out by 0.05.
        offset -= along * (s / lengthSquared);
        var distanceSquared = offset.LengthSquared();
        if (distanceSquared > 0f && distanceSquared < limit * limit)
        {
            var distance = MathF.Sqrt(distanceSquared);
            position += offset * ((limit - distance) / distance);
        }
    }

    /// <summary>Each parent bone turns to its child's point, its subtree following; each bone goes to its point.</summary>
    private void Turn(int m)
    {
        var first = m * BoneCount;
        for (var b = 0; b < BoneCount; b++)
        {
            if (parents[b] < 0)
                continue;
            var i = first + b;
            var p = first + parents[b];
            // Where the parent's present rotation would put the child, against where the
            // simulation put it; the turn between the two is added to the parent.
            var from = Vector3.Transform(localPositions[i], worldRotations[p]);
            var to = positions[i] - positions[p];
            var turned = Quaternion.Normalize(FromTo(from, to) * worldRotations[p]);
            worldRotations[p] = turned;
            var parentBone = parents[b];
            // A root hangs from the spine, which has no rotation, so identity stands for it.
            var above = parents[parentBone] < 0 ? Quaternion.Identity : worldRotations[first + parents[parentBone]];
            localRotations[p] = Quaternion.Normalize(Quaternion.Inverse(above) * turned);
            var matrix = Matrix4x4.CreateFromQuaternion(turned);
            matrix.Translation = worlds[p].Translation;
            worlds[p] = matrix;

            // The child follows its parent's turn, then goes to its point.
            worldRotations[i] = turned * localRotations[i];
            // Dividing out the parent's new turn makes the local position agree with the simulated
            // point. The conjugate serves as the inverse because the rotation was normalized.
            localPositions[i] = Vector3.Transform(positions[i] - matrix.Translation, Quaternion.Conjugate(turned));
            var child = Matrix4x4.CreateFromQuaternion(worldRotations[i]);
            child.Translation = positions[i];
            worlds[i] = child;
        }
    }

    /// <summary>The shortest turn from one direction to another.</summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        var cosine = Vector3.Dot(a, b);
        // The cross product and one plus the cosine, normalized, give the half angle without
        // trigonometry: at 90 degrees both parts have length 1 and become 0.707, the sine and
        // cosine of 45.
        return Quaternion.Normalize(new Quaternion(Vector3.Cross(a, b), 1f + cosine));
    }
}
