/*
 * Checks the components that hold objects on bones and targets, bind equipment to a role's
 * skeleton, and report or fill attach spots. Tests build small hierarchies with Node and Sword,
 * configure a component, advance the engine by quarter seconds and compare world poses, bones or
 * the dispatcher's lists. Some settings and lists are reached as fields through UnsafeAccessor
 * methods. Where reports are counted, the EventDispatcher is created before the spot that reports
 * to it.
 */
using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Textures;
using Corvane.Engine.UI.Graphics;
using Corvane.Engine.UI.Layout;
using Corvane.Runtime.Core.Host;
using Corvane.Runtime.Core.Scheduling;
using Corvane.Runtime.Render.Quality;
using Corvane.Runtime.World.Actors.Attach;

namespace Corvane.Runtime.Tests.World.Actors;

/// <summary>Objects kept on bones and targets, equipment bound to a role's skeleton, and the spots the scripts fill.</summary>
public sealed class AttachTests : IDisposable
{
    /// <summary>
    /// A quarter second a frame makes the frame counts below easy to turn into time: four frames
    /// are one second.
    /// </summary>
    private readonly TestEngine engine = new(step: 0.25f);

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The runtime looks the field up by this name and its exact type when the accessor is called,
    /// so renaming the field still compiles but then throws. The returned reference lets a test
    /// assign to the field directly.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "isAutoRotateParent")]
    private static extern ref bool AutoRotateParent(AttachObject attach);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "physiqueConfig")]
    private static extern ref PhysiqueConfig[] Physiques(AttachObject attach);

    /// <summary>
    /// The field has the same name as the one on AttachObject but another effect: here it cancels
    /// the parent's turn, there it takes the turn of the bone's parent.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "isAutoRotateParent")]
    private static extern ref bool CancelsParent(AttachObjectExtent extent);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "speed")]
    private static extern ref float Speed(FollowTarget follow);

    /// <summary>
    /// Holds the reports of spots switched on. No test empties it, so a count covers everything
    /// reported since the dispatcher was made.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "enabledGameObjAttach")]
    private static extern ref List<Component> Enabled(EventDispatcher dispatcher);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "disabledGameObjAttach")]
    private static extern ref List<Component> Disabled(EventDispatcher dispatcher);

    /// <summary>
    /// Chained rotations and scales leave small rounding errors, so positions are compared by
    /// distance and not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Parenting without keeping the world pose leaves the node's local pose at its defaults; the
    /// local position is set afterwards so that it counts in the parent's space.
    /// </summary>
    private static Transform Node(string name, Transform? parent, Vector3 local = default)
    {
        var node = new SceneObject(name).Transform;
        if (parent is not null)
            node.SetParent(parent, keepWorldPose: false);
        node.LocalPosition = local;
        return node;
    }

    [Fact]
    public void An_effect_on_a_bone_keeps_its_offset_scaled_with_the_model_and_may_turn_with_the_bone_s_parent()
    {
        var model = Node("Model", null);
        model.LocalScale = new Vector3(2f, 2f, 2f);
        var arm = Node("Arm", model);
        arm.LocalRotation = Quaternion.FromEuler(0f, 30f, 0f);
        var hand = Node("Hand", arm, new Vector3(0f, 1f, 0f));
        hand.LocalRotation = Quaternion.FromEuler(0f, 60f, 0f);
        var effect = new SceneObject("Effect");
        effect.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var attach = effect.Add<AttachObject>();
        var turner = new SceneObject("Turner");
        var follower = turner.Add<AttachObject>();
        AutoRotateParent(follower) = true;

        attach.SetAttached(hand);
        follower.SetAttached(hand);
        engine.Frame();

        // The authored offset of 0.5 is doubled by the model's scale of 2, giving one unit up in
        // world space. The turns are about Y only, so they do not tilt it.
        Near(hand.Position + new Vector3(0f, 1f, 0f), effect.Transform.Position);
        Assert.True(Quaternion.Angle(hand.Rotation, effect.Transform.Rotation) < 0.01f);
        // The hand's world turn is 30 + 60 = 90 degrees, which the plain effect takes; the turner
        // takes only the arm's 30.
        Assert.True(Quaternion.Angle(arm.LocalRotation, turner.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_body_type_places_the_effect_by_its_own_pose_and_a_rider_cancels_its_parent_s_turn()
    {
        var effect = new SceneObject("Effect").Add<AttachObject>();
        Physiques(effect) =
        [
            new PhysiqueConfig { Prof = 2, Position = new Vector3(0f, 2f, 0f), Rotation = new Vector3(0f, 90f, 0f),
                Scale = Vector3.One * 3f },
        ];
        var hand = Node("Hand", null, new Vector3(5f, 0f, 0f));
        // No configuration has Prof 7, so the call must leave the pose as it was.
        effect.SetTransform(7);
        Assert.Equal(Vector3.Zero, effect.Transform.LocalPosition);
        effect.SetTransform(2);
        effect.SetAttached(hand);

        var mount = Node("Mount", null);
        mount.Rotation = Quaternion.FromEuler(0f, 40f, 0f);
        var rider = Node("Plate", mount).SceneObject.Add<AttachObjectExtent>();
        CancelsParent(rider) = true;
        engine.Frame();

        // The body type's offset of two units is added to the hand at x = 5. The effect's own
        // scale of 3 does not stretch the offset.
        Near(new Vector3(5f, 2f, 0f), effect.Transform.Position);
        Assert.Equal(Vector3.One * 3f, effect.Transform.LocalScale);
        // The mount's 40 degrees reach the plate through its parent, so an identity world rotation
        // shows they were taken off again.
        Assert.True(Quaternion.Angle(Quaternion.Identity, rider.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void Followers_place_and_turn_by_their_targets_after_the_frame_s_updates()
    {
        var target = Node("Target", null, new Vector3(1f, 0f, 0f));
        target.Rotation = Quaternion.FromEuler(0f, 90f, 0f);
        var follower = new SceneObject("Follower").Add<FollowConstraint>();
        follower.target = target;
        follower.offset = new Vector3(0f, 0f, 2f);
        var looker = new SceneObject("Looker").Add<LookAtConstraint>();
        looker.Target = target;
        var locked = new SceneObject("Locked").Add<LockRotation>();
        locked.SetParentTransform(Node("Parent", null));
        locked.SetOffY(90f);

        engine.Frame();

        // The offset lies in the target's space: a turn of 90 degrees about Y takes +Z to +X, so 1
        // + 2 gives x = 3.
        Near(new Vector3(3f, 0f, 0f), follower.Transform.Position);
        Near(Vector3.UnitX, looker.Transform.Forward);
        Assert.Equal(90f, locked.Transform.Rotation.EulerAngles.Y, 0.001f);
    }

    [Fact]
    public void Equipment_bound_by_name_follows_the_role_s_skeleton_where_the_first_of_a_name_wins()
    {
        // The capture has to be open before the mesh is attached, as the missing bone is logged
        // during that call.
        using var log = new LogCapture();
        var role = Node("Role", null);
        var hips = Node("Bip001", role);
        var hand = Node("Hand", hips, new Vector3(1f, 0f, 0f));
        // This second "Bip001" hides its subtree from the lookup. Finger exists below it but is
        // not found, so the sword's second bone becomes null and the name is logged.
        var twin = Node("Bip001", hand);
        Node("Finger", twin);
        var skin = role.SceneObject.Add<AttachSkin>();

        var (equipment, mesh) = Sword();
        var own = equipment.GetInChildren<SkinnedMeshRenderer>()!;
        skin.AttachMesh(equipment);
        // Moving the role's hand after the binding shows that the mesh follows the live bone and
        // not a pose taken when it was attached.
        hand.LocalPosition = new Vector3(0f, 3f, 0f);
        var baked = new Mesh("baked");
        own.BakeMesh(baked);

        Assert.Same(hand, own.Bones[0]);
        Assert.Null(own.Bones[1]);
        Assert.Contains(log.Entries, e => e.Text == "Can not find the bone: Finger");
        // Vertex 0 hangs wholly on bone 0 with an identity bind pose, so it moves by exactly the
        // hand's position, (0, 3, 0).
        Near(mesh.Vertices[0] + new Vector3(0f, 3f, 0f), baked.Vertices[0]);
        // The spot was parented to the sword's own hand, which no longer moves the mesh, so it
        // needs a component that points it at the role's hand.
        Assert.Same(hand, equipment.GetInChildren<AttachTransform>(includeInactive: true)!.target);
    }

    [Fact]
    public void Equipment_that_remembers_its_skeleton_gets_it_back_after_a_role_borrowed_it()
    {
        var role = Node("Role", null);
        Node("Hand", role);
        var skin = role.SceneObject.Add<AttachSkin>();
        var (equipment, _) = Sword();
        var own = equipment.GetInChildren<SkinnedMeshRenderer>()!;
        var ownBones = own.Bones;
        // Added while the sword still has its own bones, since those are what it has to remember.
        // The role has no Finger, so the loan alone would leave a gap.
        equipment.Add<AttachSkinObject>();

        skin.AttachMesh(equipment);
        skin.ClearMeshes(equipment);

        Assert.Equal(ownBones, own.Bones);
    }

    [Fact]
    public void A_flight_of_ten_units_at_speed_five_arrives_after_about_two_seconds_and_then_calls_back_each_frame()
    {
        var target = Node("Target", null, new Vector3(10f, 0f, 0f));
        var flyer = new SceneObject("Flyer").Add<FollowTarget>();
        Speed(flyer) = 5f;
        var calls = 0;
        flyer.Follow(target, () => calls++);

        // Speed 5 covers 1.25 units a frame. Seven frames make 8.75 of the ten units, so nothing
        // may be called yet; the eighth reaches the target, give or take a frame for rounding.
        engine.Frames(7);
        Assert.Equal(0, calls);
        engine.Frames(2);
        var arrived = calls;
        engine.Frames(3);

        // Exact equality requires the flyer to land on the target itself and not merely close to
        // it.
        Assert.Equal(new Vector3(10f, 0f, 0f), flyer.Transform.Position);
        Assert.InRange(arrived, 1, 2);
        // Arrival does not end the callbacks: each of the three further frames adds one, so a
        // caller must expect repeats.
        Assert.Equal(arrived + 3, calls);
    }

    [Fact]
    public void A_spot_switched_off_within_its_delay_reports_only_its_disabling()
    {
        var dispatcher = new SceneObject("Boot").Add<EventDispatcher>();
        _ = Scheduler.Instance;
        var spot = new SceneObject("Spot");
        // The spot is inactive while the component is added, so the delay is in place before the
        // component is first enabled.
        spot.SetActive(false);
        spot.Add<GameObjectAttach>().delayTime = 2f;

        spot.SetActive(true);
        engine.Frames(4);
        // Only one of the two seconds has passed. The next eight frames run well beyond the delay,
        // so an enabling still pending would show up in the list.
        spot.SetActive(false);
        engine.Frames(8);

        Assert.Empty(Enabled(dispatcher));
        Assert.Single(Disabled(dispatcher));
    }

    [Fact]
    public void A_live_spot_switched_off_reports_at_once_and_one_switched_on_while_disabled_reports_nothing()
    {
        var dispatcher = new SceneObject("Boot").Add<EventDispatcher>();
        _ = Scheduler.Instance;
        var attach = new SceneObject("Spot").Add<GameObjectAttach>();
        engine.Frames(2);
        Assert.Single(Enabled(dispatcher));

        // The report is in the list without another frame, so switching off does not wait as
        // switching on does.
        attach.SetIsSceneOptimize(true, 1);
        Assert.Single(Disabled(dispatcher));
        // The component is disabled first, so lifting the effect's own switch must not queue a
        // second enabling report.
        attach.Enabled = false;
        attach.SetIsDisableEffect(false);
        engine.Frames(2);

        Assert.Single(Enabled(dispatcher));
        Assert.Equal(1, attach.EffectOverrideQualityLevel);
        var asset = new Runtime.Content.Loading.AssetID("fx", "spark");
        attach.Asset = asset;
        attach.Asset = new Runtime.Content.Loading.AssetID("fx", "spark");
        Assert.Equal("spark", attach.AssetName);
    }

    [Fact]
    public void What_the_scripts_spawn_at_a_spot_is_held_at_its_forced_quality_level_or_follows_the_global_one()
    {
        // The level is static and outlasts a test, so it is set here and not assumed.
        QualityConfig.QualityLevel = 0;
        var attach = new SceneObject("Spot").Add<GameObjectAttach>();
        var spawned = new SceneObject("Effect");
        var sparks = new SceneObject("Sparks");
        // The levels are indexed by quality: on at 0, off at 1, on at 2.
        spawned.Add<QualityControlActive>().Controls =
            [new QualityControlActive.ControlItem { Target = sparks, EnabledLevels = [true, false, true] }];
        // Forced to level 1, the sparks stay off both at global level 0 and after the switch to 2,
        // though either would turn them on.
        attach.SetIsSceneOptimize(false, 1);
        attach.OnLoadComplete(spawned);
        var pinned = sparks.ActiveSelf;
        QualityConfig.QualityLevel = 2;
        var pinnedAfterSwitch = sparks.ActiveSelf;

        // A level of -1 lifts the force, so loading the same object again makes it follow the
        // global level: on at 2, off at 1.
        attach.SetIsSceneOptimize(false, -1);
        attach.OnLoadComplete(spawned);
        var following = sparks.ActiveSelf;
        QualityConfig.QualityLevel = 1;
        // Neither a null result nor an object without quality control may throw here.
        attach.OnLoadComplete(null);
        attach.OnLoadComplete(new SceneObject("Plain"));

        Assert.Equal((false, false, true, false), (pinned, pinnedAfterSwitch, following, sparks.ActiveSelf));
    }

    [Fact]
    public void A_raw_image_shows_nothing_until_its_texture_comes_takes_its_aspect_and_lets_go_when_dormant()
    {
        var holder = new SceneObject("Portrait");
        var image = holder.Add<RawImage>();
        var fitter = holder.Add<AspectRatioFitter>();
        var loader = holder.Add<LoadRawImage>();
        loader.AutoUpdateAspectRatio = true;
        // The image was added enabled; the loader switches it off as long as there is no texture
        // to show.
        Assert.False(image.Enabled);

        var texture = new Texture2D(512, 256);
        loader.SetTexture(texture);

        Assert.True(image.Enabled);
        Assert.Same(texture, image.Texture);
        // The ratio is width over height, 512 / 256 = 2.
        Assert.Equal(2f, fitter.AspectRatio);

        // With no dispatcher to tell the scripts, going dormant lets go of the texture here.
        loader.Enabled = false;
        Assert.Null(image.Texture);
    }

    /// <summary>A two-bone sword: "Hand" carries its first vertices, "Finger" the rest; a spot hangs below "Hand".</summary>
    private static (SceneObject, Mesh) Sword()
    {
        var equipment = new SceneObject("Sword");
        var hand = Node("Hand", equipment.Transform);
        var finger = Node("Finger", hand);
        var spot = Node("Glow", hand);
        spot.SceneObject.Add<GameObjectAttach>();
        var mesh = PrimitiveMeshes.Quad();
        // Vertices 0 and 1 go to bone 0, the rest to bone 1. These indices refer to the order of
        // the Bones array set below, so the two must change together.
        mesh.BoneWeights = [.. Enumerable.Range(0, mesh.VertexCount).Select(i => BoneWeight.Single(i < 2 ? 0 : 1))];
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Identity];
        var model = new SceneObject("Blade");
        model.Transform.SetParent(equipment.Transform, keepWorldPose: false);
        var skin = model.Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        skin.Bones = [hand, finger];
        return (equipment, mesh);
    }
}
