using Corvane.Engine.Physics;

namespace Corvane.Engine.Tests.Physics;

public sealed class InterpolationTests : IDisposable
{
    /// <summary>Frames a quarter of a fixed step long.</summary>
    private readonly TestEngine engine = new(step: 0.005f);

    public void Dispose() => engine.Dispose();

    [Fact]
    public void An_interpolated_body_is_shown_between_its_last_two_steps()
    {
        var obj = new SceneObject("Ball");
        obj.Add<SphereCollider>();
        var body = obj.Add<Rigidbody>();
        body.UseGravity = false;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        engine.Frames(4);
        body.Velocity = new Vector3(10, 0, 0);

        // What is shown lags one step behind the simulation.
        engine.Frames(4);

        var shown = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            engine.Frame();
            shown.Add(body.Transform.Position.X);
        }

        // Each fixed step moves the body 0.2; frames a quarter of a step apart show it a quarter of that further.
        for (var i = 1; i < shown.Count; i++)
            Assert.InRange(shown[i] - shown[i - 1], 0.03f, 0.07f);
    }
}
