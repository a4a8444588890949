/*
 * Runs SwayLink, a simulation that moves chains of bones as points, on a small skeleton and checks
 * the resulting bone transforms. Most tests build a Rig, call its Init to set the chains up, then
 * move the model and step the engine, because the sway comes from the difference between the moved
 * root and the lagging points. The points of a chain are reached through m_ParticleDir under the
 * name of its root bone. Two further tests call SwayLinkCollider.Collide directly, without a
 * chain, to pin down its geometry.
 */
using Corvane.Runtime.World.Animators;

namespace Corvane.Runtime.Tests.World.Animators;

/// <summary>Spring-bone chains on a small rig: set-up, stepping, lag, lengths, colliders, weight and bad input.</summary>
public sealed class SwayLinkTests
{
    /// <summary>
    /// Matches the update rate of 60 that Init passes by default, so one engine frame makes one
    /// simulation step due.
    /// </summary>
    private const float Frame60 = 1f / 60f;

    /// <summary>
    /// A model "Role" with the rig below "Bip001": a pelvis at a height of 1, two thighs whose local x runs up the leg
    /// (as the thigh colliders' centre expects) 0.15 either side, and a chain "Bone071" of four bones 0.2 apart
    /// hanging from the spine at x = 0.4, beside the right thigh.
    /// </summary>
    private sealed class Rig
    {
        /// <summary>
        /// The bones must exist before InitSwayLink is called, since that call looks them up by
        /// name below the rig root. The constructor only adds the component; a test still has to
        /// call Init, which leaves room to change the rig first.
        /// </summary>
        public Rig(int chainBones = 4, float spacing = 0.2f)
        {
            Role = new SceneObject("Role").Transform;
            var bip = Child(Role, SwayLink.RigRoot, Vector3.Zero);
            var pelvis = Child(bip, "Bip001 Pelvis", new Vector3(0f, 1f, 0f));
            Spine = Child(pelvis, "Bip001 Spine", Vector3.Zero);
            LeftThigh = Child(Spine, "Bip001 L Thigh", new Vector3(-0.15f, 0f, 0f));
            RightThigh = Child(Spine, "Bip001 R Thigh", new Vector3(0.15f, 0f, 0f));
            // Turns local x onto world up, so a collider centre with a negative x lies below the
            // hip, along the leg.
            LeftThigh.Rotation = RightThigh.Rotation = Quaternion.FromToRotation(Vector3.UnitX, Vector3.UnitY);
            var parent = Child(Spine, "Bone071", new Vector3(0.4f, 0f, 0f));
            Chain.Add(parent);
            for (var i = 1; i < chainBones; i++)
            {
                // Names continue from the root: with four bones the chain is "Bone071" to
                // "Bone074", each hanging one spacing below the one before.
                parent = Child(parent, $"Bone07{1 + i}", new Vector3(0f, -spacing, 0f));
                Chain.Add(parent);
            }

            Sway = Role.SceneObject.Add<SwayLink>();
        }

        public Transform Role { get; }

        public Transform Spine { get; }

        public Transform LeftThigh { get; }

        public Transform RightThigh { get; }

        public List<Transform> Chain { get; } = [];

        public SwayLink Sway { get; }

        /// <summary>
        /// Builds a new array of value tuples on each call, so an earlier result is a snapshot that
        /// later frames do not alter, and two results can be compared element by element for exact
        /// equality.
        /// </summary>
        public (Vector3 Position, Quaternion Rotation)[] LocalPoses() =>
            [.. Chain.Select(bone => (bone.LocalPosition, bone.LocalRotation))];

        /// <summary>
        /// Parents without keeping the world pose and then sets the local position, so the offset
        /// is counted in the parent's own frame, including its rotation and scale.
        /// </summary>
        public static Transform Child(Transform parent, string name, Vector3 localPosition)
        {
            var child = new SceneObject(name).Transform;
            child.SetParent(parent, keepWorldPose: false);
            child.LocalPosition = localPosition;
            return child;
        }

        /// <summary>
        /// The two zeros after the elasticity are settings that no Rig test varies. The role is
        /// Man, so the thigh colliders get the radius of 0.18 that the distance checks count on.
        /// </summary>
        public void Init(float damping = 0.1f, float elasticity = 0.05f, float radius = 0.02f, float updateRate = 60f,
            Vector3 force = default, Vector3 gravity = default) =>
            Sway.InitSwayLink(RoleType.Man, updateRate, damping, elasticity, 0f, 0f, radius, gravity.X, gravity.Y,
                gravity.Z, force.X, force.Y, force.Z);
    }

    /// <summary>
    /// Unmirrored, the chain hangs at x = 0.4 and trails toward the right thigh at 0.15, so the
    /// collider comes into play. Mirrored, the chain is at -0.4 and the thigh at -0.15, so it
    /// trails away from the thigh, and that row mainly tests the turning of the bones.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_chain_on_a_body_moving_sideways_lags_keeps_its_lengths_and_stays_outside_the_thighs(bool mirrored)
    {
        using var engine = new TestEngine(step: Frame60);
        var rig = new Rig();

        // A model mirrored on x turns its bones by the reflected directions, or they would not point at their points.
        if (mirrored)
            rig.Role.LocalScale = new Vector3(-1f, 1f, 1f);
        engine.Frame();
        rig.Init(gravity: new Vector3(0f, -0.002f, 0f));
        Assert.Equal(2, rig.Sway.Colliders.Count);
        Assert.Equal(0.18f, rig.Sway.RThighSwayLinkCollider!.m_Radius);

        var lags = new List<float>();
        var worstLength = 0f;
        var worstTurn = 0f;
        var closest = float.MaxValue;
        for (var frame = 0; frame < 30; frame++)
        {
            rig.Role.Position += new Vector3(0.04f, 0f, 0f);
            engine.Frame();
            // The model moves toward +x, so a tip that trails its root gives a negative number.
            lags.Add(rig.Chain[^1].Position.X - rig.Chain[0].Position.X);
            for (var i = 1; i < rig.Chain.Count; i++)
            {
                var length = Vector3.Distance(rig.Chain[i].Position, rig.Chain[i - 1].Position);
                worstLength = MathF.Max(worstLength, MathF.Abs(length - 0.2f));

                // Turned bones point at their children, which then keep their own local place.
                worstTurn = MathF.Max(worstTurn, Vector3.Distance(rig.Chain[i].LocalPosition, new(0f, -0.2f, 0f)));
                closest = MathF.Min(closest, DistanceFromThigh(rig.RightThigh, rig.Chain[i].Position));
            }
        }

        Assert.True(lags.Min() < -0.05f, $"the tip should trail the root; its lead was at least {lags.Min()}");
        Assert.True(worstLength < 1e-4f, $"a link strayed {worstLength} from its length");
        Assert.True(worstTurn < 1e-4f, $"a bone strayed {worstTurn} from its place below its turned parent");
        // The limit is the thigh's own radius less 0.001 for rounding; the 0.02 radius of the
        // points is not demanded on top.
        Assert.True(closest >= 0.18f - 1e-3f, $"a bone came {closest} from the thigh's axis, inside its 0.18 radius");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 0.5f)]
    public void Every_chain_bone_ends_the_frame_on_its_point_however_the_model_is_scaled(float scaleX, float scaleY)
    {
        // Under a scale that differs between axes a turn does not carry a child onto its point by itself.
        using var engine = new TestEngine(step: Frame60);
        var rig = new Rig();
        rig.Role.LocalScale = new Vector3(scaleX, scaleY, 1f);
        engine.Frame();
        rig.Init(elasticity: 0.02f, radius: 0f);
        // The list is in chain order here, the root first, which lets the loop below pair bone i
        // with point i.
        var points = rig.Sway.m_ParticleDir["Bone071"];

        var worst = 0f;
        for (var frame = 0; frame < 20; frame++)
        {
            rig.Role.Position += new Vector3(0.04f, 0f, 0.02f);
            engine.Frame();
            for (var i = 1; i < rig.Chain.Count; i++)
                worst = MathF.Max(worst, Vector3.Distance(rig.Chain[i].Position, points[i].m_Position));
        }

        Assert.True(worst < 1e-4f, $"a bone ended {worst} from its simulated point");
    }

    /// <summary>
    /// At rate 60, a frame of 0.1 s makes six steps due but runs three: 1 + 2 + 3 = 6 pushes, with
    /// the rest of the time dropped. 0.02 s runs one step and keeps 0.02 - 1/60, about 0.0033 s,
    /// pending; 0.01 s runs none and keeps it all. Rate 0 runs one step a frame whatever its
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 60f, 6, 0f)]
    [InlineData(0.02f, 60f, 1, 0.02f - Frame60)]
    [InlineData(0.01f, 60f, 0, 0.01f)]
    [InlineData(0.1f, 0f, 1, 0f)]
    [InlineData(0.3f, 0f, 1, 0f)]
    public void A_frame_runs_the_steps_due_at_the_rate_and_at_most_three(
        float frame, float rate, int forceSums, float pendingAfter)
    {
        // A sideways push of 0.001 a step on a still chain: after n steps from rest it has moved n (n + 1) / 2 pushes.
        using var engine = new TestEngine(step: frame);
        // The long link matters: a push of at most 0.006 on a length of 1 shortens the sideways
        // travel by about 1e-7 when the length is restored, far below the tolerance.
        var rig = new Rig(chainBones: 2, spacing: 1f);
        engine.Frame();
        // Damping, elasticity and radius are zero so that the push alone moves the point and the
        // sum stays exact.
        rig.Init(damping: 0f, elasticity: 0f, radius: 0f, updateRate: rate, force: new Vector3(0.001f, 0f, 0f));
        var start = rig.Chain[1].Position.X;

        engine.Frame();

        Assert.Equal(forceSums * 0.001f, rig.Chain[1].Position.X - start, 1e-5f);
        Assert.Equal(pendingAfter, rig.Sway.PendingTime, 1e-5f);
    }

    [Fact]
    public void Weight_zero_restores_the_rest_pose_exactly_and_weight_one_restarts_without_a_jump()
    {
        using var engine = new TestEngine(step: Frame60);
        var rig = new Rig();
        // Taken before Init, so this is the pose as built, untouched by any simulation.
        var rest = rig.LocalPoses();
        rig.Init(gravity: new Vector3(0f, 0f, 0.01f));
        for (var frame = 0; frame < 10; frame++)
        {
            rig.Role.Position += new Vector3(0.05f, 0f, 0f);
            engine.Frame();
        }

        Assert.NotEqual(rest, rig.LocalPoses());
        // The pose must be back as soon as the weight is zero, with no frame in between, and the
        // three frames after it must not stir it.
        rig.Sway.SetWeight(0f);
        Assert.Equal(rest, rig.LocalPoses());
        engine.Frames(3);
        Assert.Equal(rest, rig.LocalPoses());

        // With gravity gone and the model at rest, nothing should move a chain that restarts from
        // its bones. Any shift after one frame would come from points left over from before the
        // weight was zero.
        rig.Sway.Gravity = Vector3.Zero;
        rig.Sway.SetWeight(1f);
        engine.Frame();
        for (var i = 0; i < rest.Length; i++)
            Assert.True(Vector3.Distance(rest[i].Position, rig.Chain[i].LocalPosition) < 1e-4f, $"bone {i} jumped");
    }

    [Fact]
    public void A_model_far_from_its_reference_keeps_its_pose_and_coming_back_restarts_its_points_from_the_bones()
    {
        using var engine = new TestEngine(step: Frame60);
        var rig = new Rig();
        var reference = new SceneObject("Reference").Transform;
        // The reference stays at the origin while the model moves 0.4 away, which is still near.
        // The jump to x = 100 then takes it out of range.
        rig.Sway.m_DistantDisable = true;
        rig.Sway.m_ReferenceObject = reference;
        rig.Init();
        for (var frame = 0; frame < 10; frame++)
        {
            rig.Role.Position += new Vector3(0.04f, 0f, 0f);
            engine.Frame();
        }

        rig.Role.Position = new Vector3(100f, 0f, 0f);
        engine.Frame();
        // Taken after the first far frame: the pose to keep is the one held when the simulation
        // stopped, not the rest pose.
        var far = rig.LocalPoses();
        for (var frame = 0; frame < 5; frame++)
        {
            rig.Role.Position += new Vector3(0.04f, 0f, 0f);
            engine.Frame();
        }

        Assert.True(rig.Sway.DistantDisabled);
        Assert.Equal(far, rig.LocalPoses());

        // Back within reach at another place: points left where the model was would drag the chain across the world.
        var tip = rig.Chain[^1].Position - rig.Chain[0].Position;
        // Both move together, so the distance drops to zero although the model itself has jumped
        // 100 units. Points not restarted would be about that far from their bones.
        reference.Position = rig.Role.Position = new Vector3(200f, 0f, 0f);
        engine.Frame();

        Assert.False(rig.Sway.DistantDisabled);
        var moved = Vector3.Distance(tip, rig.Chain[^1].Position - rig.Chain[0].Position);
        Assert.True(moved < 0.05f, $"the tip swung {moved} on coming back");
    }

    [Fact]
    public void A_bone_with_two_children_is_not_turned_and_both_children_follow_their_points()
    {
        using var engine = new TestEngine(step: Frame60);
        var rig = new Rig();
        var fork = rig.Chain[1];
        // Added before Init, so the branch becomes part of the simulated chain. Its parent now has
        // two children, and no single turn could point it at both.
        var branch = Rig.Child(fork, "Branch", new Vector3(0.1f, -0.2f, 0f));
        var rest = fork.LocalRotation;
        rig.Init();
        var points = rig.Sway.m_ParticleDir["Bone071"];

        var worst = 0f;
        for (var frame = 0; frame < 20; frame++)
        {
            rig.Role.Position += new Vector3(0.04f, 0f, 0.02f);
            engine.Frame();
            // Compared exactly in each frame: the fork must be left alone, not turned and then
            // turned back.
            Assert.Equal(rest, fork.LocalRotation);
            foreach (var point in points)
                worst = MathF.Max(worst, Vector3.Distance(point.m_Transform!.Position, point.m_Position));
        }

        Assert.Contains(points, point => point.m_Transform == branch);
        Assert.True(worst < 1e-4f, $"a bone ended {worst} from its simulated point");
    }

    [Fact]
    public void Before_set_up_nothing_moves_and_a_second_root_of_the_same_name_is_skipped_with_a_warning()
    {
        using var engine = new TestEngine(step: Frame60);
        var rig = new Rig();
        // The second root has the same name and a child of its own, so it would form a valid chain
        // if its name were not already taken.
        var twin = Rig.Child(rig.Spine, "Bone071", new Vector3(-0.4f, 0f, 0f));
        Rig.Child(twin, "Bone072", new Vector3(0f, -0.2f, 0f));
        var rest = rig.LocalPoses();
        // Force and weight are set before Init on purpose. There are no points yet, so five frames
        // must leave the pose exactly as built.
        rig.Sway.Gravity = new Vector3(0f, 0f, 0.05f);
        rig.Sway.SetWeight(0.5f);
        rig.Sway.SetWeight(1f);
        engine.Frames(5);
        Assert.Equal(rest, rig.LocalPoses());

        using var log = new LogCapture();
        rig.Init();

        // Both roots are listed, but the chains are keyed by name: the first one found keeps the
        // entry, and the 4 points are the bones of its chain alone.
        Assert.Equal([rig.Chain[0], twin], rig.Sway.m_BoneRoots);
        Assert.Single(rig.Sway.m_ParticleDir);
        Assert.Equal(4, rig.Sway.PointCount);
        Assert.Contains(log.OfKind(LogKind.Warning), w => w.Text.Contains("\"Bone071\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Numbers_that_are_not_finite_are_taken_as_zero_with_a_warning_and_a_zero_length_link_is_not_turned()
    {
        using var engine = new TestEngine(step: Frame60);
        var rig = new Rig(chainBones: 3);
        // Puts the last bone right on its parent, so the link has no direction to turn toward;
        // normalising it would spread NaN through the rotations.
        rig.Chain[2].LocalPosition = Vector3.Zero;
        using var log = new LogCapture();

        rig.Sway.InitSwayLink(RoleType.Man, 60f, float.NaN, 0.1f, 0f, float.PositiveInfinity, 0.02f, 0f,
            float.NegativeInfinity, 0f, 0f, 0f, float.NaN);
        rig.Sway.Force = new Vector3(float.NaN, 0f, 0f);
        for (var frame = 0; frame < 5; frame++)
        {
            rig.Role.Position += new Vector3(0.05f, 0f, 0f);
            engine.Frame();
        }

        Assert.Equal((0f, 0f, Vector3.Zero, Vector3.Zero), (rig.Sway.Damping, rig.Sway.Inert, rig.Sway.Gravity,
            rig.Sway.Force));
        // Four warnings come from InitSwayLink (damping, inert, gravity y and force z) and one
        // from the Force assignment.
        Assert.Equal(5, log.OfKind(LogKind.Warning).Count());
        Assert.All(rig.Chain, bone => Assert.True(float.IsFinite(bone.Rotation.W) && float.IsFinite(bone.Position.X)));
        Assert.True(Vector3.Distance(rig.Chain[1].Position, rig.Chain[2].Position) < 1e-5f);
    }

    /// <summary>
    /// The same four bones are offered in each row. The role and isChuangJue decide which are
    /// taken, and the expected order follows the order in which they were created: "Bone087" comes
    /// before "Bone071".
    /// </summary>
    [Theory]
    [InlineData(RoleType.Woman, true, new[] { "Bone087", "Bone071", "Bone097" }, 0.15f)]
    [InlineData(RoleType.Woman, false, new[] { "Bone071" }, 0.15f)]
    [InlineData(RoleType.Man, true, new[] { "Bone071", "Bone074" }, 0.18f)]
    public void The_role_picks_its_preset_whose_roots_are_taken_in_hierarchy_order(
        RoleType role, bool creation, string[] roots, float thighRadius)
    {
        using var engine = new TestEngine();
        var model = new SceneObject("Role").Transform;
        var bip = Rig.Child(model, SwayLink.RigRoot, Vector3.Zero);
        var spine = Rig.Child(Rig.Child(bip, "Bip001 Pelvis", Vector3.Zero), "Bip001 Spine", Vector3.Zero);
        // Only a right thigh exists, so the left collider must stay null while set-up still
        // completes.
        Rig.Child(spine, "Bip001 R Thigh", Vector3.Zero);
        // The child below each candidate gives it a link one unit long, so it is a chain and not a
        // lone bone.
        foreach (var name in new[] { "Bone087", "Bone071", "Bone097", "Bone074" })
            Rig.Child(Rig.Child(bip, name, Vector3.Zero), name + "End", -Vector3.UnitY);
        // An inactive bone, absent from each expected list.
        Rig.Child(bip, "Bone082", Vector3.Zero).SceneObject.SetActive(false);
        var sway = model.SceneObject.Add<SwayLink>();
        sway.isChuangJue = creation;

        sway.InitSwayLink(role, 60f, 0.1f, 0.1f, 0f, 0f, 0.02f, 0f, 0f, 0f, 0f, 0f, 0f);

        Assert.Equal(roots, sway.m_BoneRoots.Select(root => root.SceneObject.Name));
        Assert.Null(sway.LThighSwayLinkCollider);
        Assert.Equal(thighRadius, sway.RThighSwayLinkCollider!.m_Radius);
    }

    /// <summary>
    /// The limit is 1 + 0.1 = 1.1. Points at 0.2, 1.05 and exactly 1.1 stay put, while 1.5 is
    /// brought back to 1.1.
    /// </summary>
    [Theory]
    [InlineData(1.05f, 1.05f)]
    [InlineData(1.1f, 1.1f)]
    [InlineData(1.5f, 1.1f)]
    [InlineData(0.2f, 0.2f)]
    public void An_inside_sphere_keeps_a_point_within_its_radius_plus_the_points(float from, float to)
    {
        using var engine = new TestEngine();
        var collider = new SceneObject("Ball").Add<SwayLinkCollider>();
        collider.m_Radius = 1f;
        collider.m_Bound = SwayLinkCollider.Bound.Inside;
        var point = new Vector3(0f, from, 0f);

        collider.Collide(ref point, 0.1f);

        Assert.Equal(to, point.Y, 1e-5f);
    }

    /// <summary>
    /// The surface for the point lies at 0.5 + 0.1 = 0.6. Heights 1 and 0.6 leave no straight part,
    /// so the shape is a sphere: (0.3, 0.55) is 0.627 from the centre and stays. Height 3 puts the
    /// end centres at y = 1 and -1. Beside the straight part x goes to 0.6; at y = 1.2 the offset
    /// from the end centre is (0.3, 0.2), 0.3606 long, so x becomes 0.3 * 0.6 / 0.3606 = 0.4992.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 0f, 0.6f)]
    [InlineData(0.6f, 0.3f, 0.55f, 0.3f)]
    [InlineData(3f, 0.3f, 0.5f, 0.6f)]
    [InlineData(3f, 0.3f, 1.2f, 0.4992302f)]
    public void An_outside_capsule_pushes_a_point_off_its_axis_and_a_short_one_is_a_sphere(
        float height, float x, float y, float pushedX)
    {
        // Radius 0.5 along y, at the origin; the point's radius is 0.1.
        using var engine = new TestEngine();
        var collider = new SceneObject("Limb").Add<SwayLinkCollider>();
        collider.m_Height = height;
        collider.m_Direction = SwayLinkCollider.Direction.Y;
        var point = new Vector3(x, y, 0f);

        collider.Collide(ref point, 0.1f);

        Assert.Equal(pushedX, point.X, 1e-5f);
    }

    [Fact]
    public void Validation_runs_only_with_the_developer_switch_and_clamps_the_settings_into_the_chains()
    {
        using var engine = new TestEngine(step: Frame60);
        var rig = new Rig();
        rig.Init();
        // Written straight to the fields, both values are out of range and stay so until
        // validation runs.
        rig.Sway.m_Damping = 3f;
        rig.Sway.m_UpdateRate = -5f;

        DeveloperMode.Validate(rig.Role.SceneObject);
        Assert.Equal(3f, rig.Sway.m_Damping);
        // Validate is not called again: turning the switch on is itself enough to bring the
        // clamping about. The damping goes from 3 to 1 and the rate from -5 to 0, and the points
        // must take over the new damping.
        DeveloperMode.Enabled = true;

        Assert.Equal((1f, 0f), (rig.Sway.m_Damping, rig.Sway.m_UpdateRate));
        Assert.All(rig.Sway.m_ParticleDir["Bone071"], point => Assert.Equal(1f, point.m_Damping));
    }

    /// <summary>A point's distance from the right thigh collider's axis, between its two end centres.</summary>
    private static float DistanceFromThigh(Transform thigh, Vector3 point)
    {
        // Half the axis, from the collider's middle to an end centre: 0.44 - 0.18 = 0.26. These
        // numbers are the thigh collider's own for the Man role, so they have to change together
        // with that preset.
        const float half = 0.88f / 2f - 0.18f;
        var center = new Vector3(-0.42f, -0.03f, 0.05f);
        var a = thigh.TransformPoint(center - new Vector3(half, 0f, 0f));
        var b = thigh.TransformPoint(center + new Vector3(half, 0f, 0f));
        // Projects the point onto the axis as a share of its length, 0 at one end centre and 1 at
        // the other. Clamping makes a point beyond an end measure from that end's centre, as the
        // rounded cap requires.
        var along = Math.Clamp(Vector3.Dot(point - a, b - a) / (b - a).LengthSquared(), 0f, 1f);
        return Vector3.Distance(point, a + (b - a) * along);
    }
}
