/*
 * Drives the test ground's role through RuntimeSceneDriver and checks walking by key and by tap,
 * flight, refusals and set-up from a map. Each test calls TestGround.Enter, which loads a map and
 * returns the driver on its "Main", then moves the engine on by frames or seconds and reads the
 * role's position, the driver's flags and the logged errors. Flight is a sequence over time, so
 * the waits between the calls decide which stage a check sees.
 */
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Input;
using Corvane.Engine.Input.Gestures;
using Corvane.Engine.Tweens;
using Corvane.Runtime.DevTools.TestScene;
using Corvane.Runtime.Render.Shadows;

namespace Corvane.Runtime.Tests.DevTools.TestScene;

/// <summary>The test ground as the scene viewer makes it from a map, walked, tapped and flown.</summary>
public sealed class RuntimeSceneDriverTests : IDisposable
{
    private readonly TestGround ground = new();

    public void Dispose() => ground.Dispose();

    [Fact]
    public void Entering_a_map_stands_the_role_on_the_ground_at_the_driver_with_the_camera_following_it()
    {
        var driver = ground.Enter();
        Assert.Empty(ground.SetUpErrors());

        var actor = driver.Moveable!.SceneObject;
        Assert.Equal("Wanderer(Clone)", actor.Name);
        // "Main" is at (3, 0, 4) and the ground's top at 1.5, so the role stands at (3, 1.5, 4):
        // its height comes from the ground and not from the driver.
        Assert.Equal(TestGround.DriverPlace with { Y = TestGround.GroundTop }, actor.Transform.Position);
        Assert.Equal(TestGround.GroundTop, driver.CurFlyHeight);
        Assert.Same(actor.Transform, driver.CameraFollow!.Target);
        Assert.True(driver.Animator!.HasController);
        Assert.Same(actor.Transform, SceneObject.FindComponent<ShadowProjector>()!.Target);
        var camera = Camera.Main!.Transform;
        ground.Engine.Frames(5);
        // The rig's offset is taken before the walk, to be compared once the camera has caught up.
        var behind = actor.Transform.Position - camera.Position;

        ground.Hold(Key.W, 50);

        var walked = actor.Transform.Position - (TestGround.DriverPlace with { Y = TestGround.GroundTop });
        // Fifty held frames cover about 5 units, or 0.1 a frame; the range leaves room for the
        // start and the stop.
        Assert.InRange(walked.Length(), 4.5f, 5.5f);
        Assert.Equal(TestGround.GroundTop, actor.Transform.Position.Y, 1e-4f);
        // The camera trails the role, so it gets time to settle before the offsets are compared.
        ground.Engine.Frames(100);
        Assert.True(Vector3.Distance(behind, actor.Transform.Position - camera.Position) < 0.5f,
            $"the camera kept {behind} to the role, and now {actor.Transform.Position - camera.Position}");
        Assert.Equal(0, driver.Animator.GetInteger(TestGroundDriver.StatusParameter));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void The_S_key_walks_the_role_toward_the_camera_at_every_heading(float heading)
    {
        var driver = ground.Enter();
        var actor = driver.Moveable!.Transform;
        // The rig would turn the camera back to its own angle; here the camera holds the heading it is given.
        driver.CameraFollow!.Enabled = false;
        var camera = Camera.Main!.Transform;
        camera.Rotation = Quaternion.FromEuler(30f, heading, 0f);
        // Without its Y the direction keeps the heading only, so the pitch of 30 degrees does not
        // tilt the expected walk.
        var toward = -Vector3.Normalize(camera.Forward with { Y = 0f });
        var start = actor.Position;

        ground.Hold(Key.S, 20);

        var walked = actor.Position - start;
        // Checked first, because a role that stayed put has no direction to compare. The 0.999
        // below allows an error of about 2.6 degrees.
        Assert.True(walked.Length() > 1f, $"the role walked {walked}");
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), toward) > 0.999f, $"the role walked {walked}, not along {toward}");
    }

    [Fact]
    public void A_tap_on_the_ground_walks_the_role_there_and_the_animator_tells_the_walk()
    {
        var driver = ground.Enter();
        var actor = driver.Moveable!.Transform;
        // The rig settles behind the role first, so that the camera stays where it was when the tap lands.
        ground.Engine.Frames(100);
        var target = actor.Position + new Vector3(2f, 0f, 1f);
        // The tap is aimed by projecting the wanted ground point onto the screen, so the driver
        // has to find the same point again from the camera.
        var screen = Camera.Main!.WorldToScreenPoint(target);
        var point = new Vector2(screen.X, screen.Y);

        ground.Engine.Feed(input => input.OnTouch(1, TouchPhase.Began, point, 0.0));
        ground.Engine.Frame();
        // Lifted at the same point 0.05 seconds later, short and still enough to count as a tap.
        ground.Engine.Feed(input => input.OnTouch(1, TouchPhase.Ended, point, 0.05));
        ground.Engine.Frame();
        Assert.Equal(1, driver.Animator!.GetInteger(TestGroundDriver.StatusParameter));
        // The target is about 2.24 units away, and sixty frames must be enough to arrive and fall
        // back to status 0.
        ground.Engine.Frames(60);

        Assert.True(Vector3.Distance(target, actor.Position) < 0.05f, $"the role stands at {actor.Position}");
        Assert.Equal(0, driver.Animator.GetInteger(TestGroundDriver.StatusParameter));
    }

    [Fact]
    public void Flight_takes_off_over_a_second_refuses_to_land_off_walkable_ground_and_lands_at_walking_speed()
    {
        var driver = ground.Enter();
        var actor = driver.Moveable!.Transform;
        // A speed unlike the flying one shows when the change happens: it is still 12 halfway
        // through the climb and FlySpeed only once the climb is over.
        driver.MoveSpeed = 12f;

        driver.TakeOff();
        ground.Engine.Advance(0.5f);
        Assert.True(driver.IsFly && driver.IsFlyUp);
        Assert.Equal(12f, driver.MoveSpeed);
        ground.Engine.Advance(0.6f);
        Assert.True(driver.IsFly && !driver.IsFlyUp);
        Assert.Equal(TestGroundDriver.FlySpeed, driver.MoveSpeed);
        Assert.Equal(TestGround.GroundTop + driver.Moveable.MinFlyHeight, actor.Position.Y, 1e-3f);

        driver.Rise();
        driver.Descend();
        ground.Engine.Advance(0.3f);
        // 1.5 for the ground and 2 above it make 3.5, the number that the logged line carries too.
        Assert.Equal(TestGround.GroundTop + 2f, driver.CurFlyHeight, 1e-4f);
        Assert.Contains("=====3.5", ground.Errors());

        var walkable = SceneObject.Find("Ground")!;
        // With the ground inactive there is nothing walkable below. The wait of 1.2 seconds
        // outlasts a whole landing, so the role is shown to stay in flight and not merely to be
        // late.
        walkable.SetActive(false);
        driver.Land();
        ground.Engine.Advance(1.2f);
        Assert.Contains(TestGroundDriver.LandingRefused, ground.Errors());
        Assert.True(driver.IsFly && !driver.IsFlyDown);

        walkable.SetActive(true);
        driver.Land();
        Assert.True(driver.IsFlyDown);
        ground.Engine.Advance(1.1f);
        Assert.False(driver.IsFly || driver.IsFlyDown || driver.Moveable.IsFly);
        // Landing sets the walking speed and does not bring back the 12 from before the flight.
        Assert.Equal(TestGroundDriver.WalkSpeed, driver.MoveSpeed);
        Assert.Equal(TestGround.GroundTop, actor.Position.Y, 1e-4f);
    }

    [Fact]
    public void Taps_and_keys_do_nothing_while_the_role_takes_off()
    {
        var driver = ground.Enter();
        var actor = driver.Moveable!.Transform;
        var start = actor.Position;
        driver.TakeOff();

        ground.Hold(Key.W, 10);
        var screen = Camera.Main!.WorldToScreenPoint(start + new Vector3(2f, 0f, 1f));
        // Handed straight to the driver, so the refusal is its own and does not hang on how
        // touches are recognised.
        driver.OnSimpleTap(new Gesture(0, Vector2.Zero, new Vector2(screen.X, screen.Y), Vector2.Zero, 0f, 1, false));
        ground.Engine.Frames(10);

        // Only X and Z are compared, as the climb itself changes Y.
        Assert.Equal(start.X, actor.Position.X, 1e-4f);
        Assert.Equal(start.Z, actor.Position.Z, 1e-4f);
    }

    [Fact]
    public void Without_walkable_ground_under_the_spawn_point_take_off_and_height_changes_are_refused_and_logged()
    {
        // The ground is 400 wide around the origin and ends at 200, so a "Main" moved to 1000 has
        // nothing below it. The move has to come before the driver is set up.
        var driver = ground.Enter(main => main.Transform.Position = new Vector3(1000f, 0f, 1000f));

        driver.TakeOff();
        driver.Rise();
        ground.Engine.Advance(1.2f);

        // Negative infinity is the height that stands for no ground found.
        Assert.True(float.IsNegativeInfinity(driver.CurFlyHeight));
        Assert.False(driver.IsFly);
        // One error comes from TakeOff and one from Rise.
        Assert.Equal(2, ground.Errors().Count(e => e == TestGroundDriver.NoGroundToFly));
    }

    [Fact]
    public void A_driver_that_the_map_brings_is_the_only_one_and_a_role_name_that_is_no_number_stops_its_set_up()
    {
        var driver = ground.Enter(map: "Odd_Main");

        // The viewer uses the driver that the map put on "Main" and adds no second one, so the
        // asset name below is still the map's.
        Assert.Single(driver.SceneObject.GetAll<RuntimeSceneDriver>());
        Assert.Equal("wanderer.prefab", driver.ActorAsset.AssetName);
        Assert.Contains(ground.Errors(), e => e.Contains("\"wanderer.prefab\" is no decimal number", StringComparison.Ordinal));
        // The set-up stops at the bad name, before the controller and the shadow projector are
        // made.
        Assert.Null(driver.Animator!.RuntimeAnimatorController);
        Assert.Null(SceneObject.FindComponent<ShadowProjector>());
    }

    /// <summary>
    /// Whole-number division drops the last three digits: 1201001 gives 1201, and 999 gives 0,
    /// which still makes a path. A name that is not all digits, a minus sign included, gives null.
    /// The space after the underscore belongs to the path.
    /// </summary>
    [Theory]
    [InlineData("1201001.prefab", "2", "TestController/Role/1201_ Controller2")]
    [InlineData("1101001.prefab", "1", "TestController/Role/1101_ Controller1")]
    [InlineData("999.prefab", "2", "TestController/Role/0_ Controller2")]
    [InlineData("hero.prefab", "2", null)]
    [InlineData("-1201001.prefab", "2", null)]
    public void The_test_controller_path_is_the_actor_number_over_1000(string asset, string variant, string? path) =>
        Assert.Equal(path, TestGroundDriver.GetAnimatorOCPath(asset, variant));
}
