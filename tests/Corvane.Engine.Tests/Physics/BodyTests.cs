/*
 * Runs rigid bodies through the engine frame by frame and compares their positions and velocities
 * with figures worked out by hand. A test builds its scene with Ground and Ball, steps the engine
 * and reads the bodies back. xUnit makes a new instance for each test, so the engine field is set
 * before the test body runs and is disposed after it.
 */
using Corvane.Engine.Physics;

namespace Corvane.Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_falling_body_lands_on_the_ground_when_contact_cuts_its_fall_and_hears_of_it()
    {
        Ground();
        var ball = Ball(new Vector3(0, 5, 0));
        var journal = ball.SceneObject.Add<ContactJournal>();

        var fastest = 0f;
        var landedAt = -1;
        for (var frame = 0; frame < 150; frame++)
        {
            engine.Frame();
            var fall = -ball.Velocity.Y;
            // Landing is the first frame more than 1 below the peak speed, so a small wobble does
            // not count. Without a landing landedAt stays -1 and fails the range check.
            if (fall > fastest)
                fastest = fall;
            else if (landedAt < 0 && fall < fastest - 1f)
                landedAt = frame;
        }

        // Dropped 4.5 units: about 0.96 s of fall at up to 9.4 units a second, then rest on the top at y = 0.5.
        Assert.InRange(fastest, 8.5f, 10.5f);
        Assert.InRange(landedAt, 42, 56);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f);
        Assert.Equal("enter:Ground", journal.Entries[0]);
        Assert.DoesNotContain(journal.Entries, e => e.StartsWith("exit", StringComparison.Ordinal));
    }

    [Fact]
    public void A_body_added_at_run_time_takes_its_children_colliders_as_its_shape()
    {
        Ground();
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(0, 4, 0);
        var foot = new SceneObject("Foot");
        foot.Transform.SetParent(root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.Add<SphereCollider>().Radius = 0.25f;
        engine.Frames(5);

        var body = root.Add<Rigidbody>();
        // The origin sits one unit above the ball that carries it, so a body free to turn could
        // topple and spoil the expected height.
        body.FreezeRotation = true;
        engine.Frames(150);

        // It rests on its child's ball, a quarter above the ground, with its own origin one further up.
        Assert.Equal(1.25f, root.Transform.Position.Y, 0.05f);
        Assert.Equal(0.25f, foot.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void A_frictionless_body_slides_on_and_an_ordinary_one_is_slowed()
    {
        Ground();
        var slippery = Ball(new Vector3(-3, 0.5f, 0), box: true);
        slippery.SceneObject.Get<BoxCollider>()!.SharedMaterial = new PhysicMaterial
        {
            DynamicFriction = 0f,
            StaticFriction = 0f,
            FrictionCombine = PhysicMaterialCombine.Multiply,
        };
        var rough = Ball(new Vector3(3, 0.5f, 0), box: true);
        slippery.FreezeRotation = true;
        rough.FreezeRotation = true;
        engine.Frames(5);
        slippery.Velocity = new Vector3(0, 0, 4);
        rough.Velocity = new Vector3(0, 0, 4);

        // At 0.02 s a frame this is half a second, so the rough box must slow by more than 4 units
        // a second per second.
        engine.Frames(25);

        Assert.Equal(4f, slippery.Velocity.Z, 0.2f);
        Assert.True(rough.Velocity.Z < 2f, $"rough box still at {rough.Velocity.Z}");
    }

    [Fact]
    public void Writing_the_transform_puts_the_body_there_and_a_kinematic_body_stays_where_it_is_put()
    {
        var ball = Ball(new Vector3(0, 50, 0));
        engine.Frames(10);
        Assert.True(ball.Transform.Position.Y < 50f);

        ball.Transform.Position = new Vector3(5, 100, 0);
        engine.Frame();
        Assert.Equal(5f, ball.Transform.Position.X, 1e-3f);
        // The range leaves room for speed kept from the earlier fall: about 2 units a second, or
        // 0.04 in one frame.
        Assert.InRange(ball.Transform.Position.Y, 99f, 100f);

        ball.IsKinematic = true;
        ball.Transform.Position = new Vector3(1, 2, 3);
        engine.Frames(10);
        Assert.Equal(new Vector3(1, 2, 3), ball.Transform.Position);
    }

    [Fact]
    public void Turning_an_interpolated_body_at_each_step_leaves_it_on_its_course()
    {
        // Frames are one fixed step long, so the body is shown a whole step behind where it is simulated.
        var ball = Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Interpolation = RigidbodyInterpolation.Interpolate;
        ball.SceneObject.Add<Turner>();
        engine.Frames(2);
        ball.Velocity = new Vector3(10, 0, 0);

        engine.Frames(50);

        // 50 steps of 0.2 make 10, less one step of lag: about 9.8. If turning also wrote the
        // shown position back, the body would lose ground at each step and end far short.
        Assert.InRange(ball.Transform.Position.X, 9.5f, 10.1f);
        Assert.Equal(0.5f * 52f, ball.Transform.Rotation.EulerAngles.Y, 1f);
    }

    [Fact]
    public void A_NaN_position_does_not_spoil_the_world_for_other_bodies()
    {
        Ground();
        var broken = Ball(new Vector3(3, 5, 0));
        var sound = Ball(new Vector3(0, 5, 0));
        engine.Frames(3);

        broken.Transform.Position = new Vector3(float.NaN, 5, 0);
        broken.Velocity = new Vector3(float.NaN, 0, 0);
        broken.AddForce(new Vector3(float.PositiveInfinity, 0, 0));
        engine.Frames(120);

        Assert.Equal(0.5f, sound.Transform.Position.Y, 0.05f);
        Assert.True(PhysicsSystem.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(sound.SceneObject, hit.Collider!.SceneObject);

        // A finite position has to be enough for recovery: the body can only fall and land again
        // if no NaN lingers in its velocity.
        broken.Transform.Position = new Vector3(3, 5, 0);
        engine.Frames(120);
        Assert.Equal(0.5f, broken.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Layers_that_the_matrix_keeps_apart_pass_through_each_other()
    {
        Ground();
        var ball = Ball(new Vector3(0, 3, 0));
        ball.SceneObject.Layer = 5;
        PhysicsSystem.IgnoreLayerCollision(0, 5);

        engine.Frames(60);

        // The ground's underside is at y = -1, so a centre below that has passed right through.
        // The pair is set as (0, 5) and read as (5, 0), so the order of layers must not matter.
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.True(PhysicsSystem.GetIgnoreLayerCollision(5, 0));
    }

    [Fact]
    public void Forces_push_by_their_mode()
    {
        var body = Ball(new Vector3(0, 0, 0));
        body.UseGravity = false;
        body.Mass = 2f;
        engine.Frame();

        // No frame runs between push and check, so Velocity must change at once: 4 / 2 = 2 for the
        // impulse, 3 regardless of mass, then 100 / 2 * 0.02 = 1 for the plain force.
        body.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.X, 1e-4f);
        body.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        Assert.Equal(3f, body.Velocity.Z, 1e-4f);
        body.AddForce(new Vector3(0, 100, 0));
        Assert.Equal(100f / 2f * Time.FixedDelta, body.Velocity.Y, 1e-4f);
    }

    /// <summary>
    /// With a height of 1 and its centre at -0.5, the box has its top at y = 0, so a resting body's
    /// height is its own half height.
    /// </summary>
    private static void Ground()
    {
        var ground = new SceneObject("Ground").Add<BoxCollider>();
        ground.Size = new Vector3(40, 1, 40);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
    }

    /// <summary>
    /// Position and collider come before the Rigidbody, so the body starts out with both. Either
    /// shape, left at its default size, reaches 0.5 below its centre.
    /// </summary>
    private static Rigidbody Ball(Vector3 position, bool box = false)
    {
        var obj = new SceneObject("Ball");
        obj.Transform.Position = position;
        if (box)
            obj.Add<BoxCollider>();
        else
            obj.Add<SphereCollider>();
        return obj.Add<Rigidbody>();
    }

    /// <summary>
    /// Keeps contacts in order of arrival under the other collider's name, so tests can check the
    /// first entry.
    /// </summary>
    private sealed class ContactJournal : Component
    {
        public List<string> Entries { get; } = [];

        protected override void OnCollisionEnter(Collision collision) => Entries.Add("enter:" + collision.Collider.Name);

        protected override void OnCollisionExit(Collision collision) => Entries.Add("exit:" + collision.Collider.Name);
    }

    /// <summary>Turns its object about the vertical at each fixed step, as steering does.</summary>
    private sealed class Turner : Component
    {
        protected override void OnFixedUpdate() => Transform.Rotation *= Quaternion.AngleAxis(0.5f, Vector3.Up);
    }
}
