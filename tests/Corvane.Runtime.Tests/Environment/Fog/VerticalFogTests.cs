/*
 * Checks how a camera's fog follows the zones that bodies enter and leave. Zones are read from
 * prefab JSON, and are entered either by moving a rigid body into the trigger box or by calling
 * the fog directly with the zone, which returns a node needed for removal. Without a zone the fog
 * has density 0.5 and the scene colour held here; a zone pulls it to its own values over its
 * transmit time. The tests advance the engine by parts of that time and read the density on the
 * way and at the end.
 */
using System.Globalization;
using System.Text;
using Corvane.Engine.Assets.Sources;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Physics;
using Corvane.Runtime.Environment.Fog;
using Corvane.Runtime.Tests.World;

namespace Corvane.Runtime.Tests.Environment.Fog;

public sealed class VerticalFogTests : IDisposable
{
    /// <summary>
    /// The fog's colour when no zone holds it, to which it must return after the last zone is left.
    /// </summary>
    private static readonly Color scene = new(0.35f, 0.35f, 0.65f, 1f);

    private readonly TestEngine engine = new(settings: WorldScene.LayerTable);
    private readonly VerticalFog fog;

    public VerticalFogTests()
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Add<Camera>();
        fog = eye.Add<VerticalFog>();
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void Entering_a_zone_moves_the_fog_to_its_values_over_its_time_and_leaving_moves_it_back()
    {
        var zone = Zone("A", density: 0.9f, seconds: 0.5f, x: 0f);
        var body = Body(new Vector3(-10, 0, 0));

        body.Transform.Position = Vector3.Zero;
        // Physics has to notice the overlap first, so these frames run before the fade is timed.
        engine.Frames(2);
        engine.Advance(0.24f);
        // The fade runs from 0.5 to 0.9 in 0.5 s, so about half way it is near 0.7; the range
        // leaves room for the frames already run.
        Assert.InRange(fog.Density, 0.65f, 0.75f);
        // Together 0.54 s, just past the zone's 0.5 s, so the value must now be the zone's
        // exactly.
        engine.Advance(0.3f);
        Assert.Equal(0.9f, fog.Density, 0.0001f);
        Assert.True(Near(Color.Red, fog.Color));
        Assert.False(fog.Transmitting);

        body.Transform.Position = new Vector3(-10, 0, 0);
        engine.Advance(0.6f);
        Assert.Equal(0.5f, fog.Density, 0.0001f);
        Assert.True(Near(scene, fog.Color));
        Assert.Equal(0f, fog.StartHeight);
        Assert.NotNull(zone);
    }

    [Fact]
    public void Leaving_an_inner_zone_returns_to_the_outer_one_and_leaving_that_to_the_scenes_own_fog()
    {
        var a = Zone("A", density: 0.9f, seconds: 0.5f, x: 0f);
        var b = Zone("B", density: 0.1f, seconds: 0.2f, x: 100f);
        var nodeA = fog.AddAreaAtmosphere(a);
        // Zone B is entered 0.3 s into A's 0.5 s fade and left 0.1 s into its own 0.2 s fade, so
        // both changes are cut short.
        engine.Advance(0.3f);
        var nodeB = fog.AddAreaAtmosphere(b);
        engine.Advance(0.1f);

        // The way back to the zone below takes that zone's own time.
        fog.RemoveAreaAtmosphere(nodeB);
        engine.Advance(0.25f);
        // The upper limit tells the two times apart: with B's 0.2 s the fog would already stand at
        // 0.9, while with A's 0.5 s it is still on its way.
        Assert.InRange(fog.Density, 0.4f, 0.8f);
        engine.Advance(0.3f);
        Assert.Equal(0.9f, fog.Density, 0.0001f);

        fog.RemoveAreaAtmosphere(nodeA);
        engine.Advance(0.55f);
        Assert.Equal(0.5f, fog.Density, 0.0001f);
        Assert.True(Near(scene, fog.Color));
    }

    [Fact]
    public void A_zone_entered_again_on_the_way_back_still_returns_to_the_scenes_own_fog()
    {
        var a = Zone("A", density: 0.9f, seconds: 0.5f, x: 0f);
        var node = fog.AddAreaAtmosphere(a);
        engine.Advance(0.6f);
        fog.RemoveAreaAtmosphere(node);
        // Only 0.2 s of the 0.5 s way back has passed, so the zone is entered again from a mixed
        // state. That state must not be taken for the scene's own fog, or the last check would
        // miss 0.5.
        engine.Advance(0.2f);

        node = fog.AddAreaAtmosphere(a);
        engine.Advance(0.6f);
        fog.RemoveAreaAtmosphere(node);
        engine.Advance(0.6f);

        Assert.Equal(0.5f, fog.Density, 0.0001f);
    }

    [Fact]
    public void Two_bodies_in_one_zone_push_it_once_and_it_leaves_with_the_second()
    {
        // With a time of zero the fog takes the zone's values at once, so a few frames are enough
        // for each step below.
        Zone("A", density: 0.9f, seconds: 0f, x: 0f);
        var first = Body(new Vector3(-10, 0, 0));
        var second = Body(new Vector3(10, 0, 0));

        // At -0.3 and 0.3 with a radius of 0.2 the bodies are 0.2 apart, so they do not push each
        // other, and both are well inside the box, which reaches 1 to each side.
        first.Transform.Position = new Vector3(-0.3f, 0, 0);
        second.Transform.Position = new Vector3(0.3f, 0, 0);
        engine.Frames(3);
        Assert.Equal(0.9f, fog.Density, 0.0001f);

        first.Transform.Position = new Vector3(-10, 0, 0);
        engine.Frames(3);
        // One body is still inside, so the zone must stay in force.
        Assert.Equal(0.9f, fog.Density, 0.0001f);

        second.Transform.Position = new Vector3(10, 0, 0);
        engine.Frames(3);
        Assert.Equal(0.5f, fog.Density, 0.0001f);
    }

    [Fact]
    public void With_two_fogs_in_the_scene_a_camera_names_each_and_uses_neither()
    {
        new SceneObject("Other").Add<VerticalFog>();
        using var log = new LogCapture();

        new SceneObject("Camera").Add<VerticalFogAttach>();
        engine.Frame();

        // One error for each fog: the one from the constructor and the one added here.
        Assert.Equal(2, log.OfKind(LogKind.Error)
            .Count(e => e.Text.StartsWith("Single VerticalFog Expected! Multi In", StringComparison.Ordinal)));
    }

    private AreaAtmosphere Zone(string name, float density, float seconds, float x)
    {
        // Three dollar signs make only triple braces an interpolation, so single and double braces
        // stay JSON. After the last value, the two extra braces close the fields and the
        // component.
        var json = $$$"""
            {"root": {"name": "{{{name}}}", "components": [
              {"type": "BoxCollider", "fields": {"isTrigger": true, "size": [2, 2, 2]}},
              {"type": "AreaAtmosphere", "fields": {"vfogColor": [1, 0, 0, 1], "vfogDensity": {{{Number(density)}}},
                "transmitTime": {{{Number(seconds)}}}}}]}}
            """;
        var result = ContentFiles.ReadTemplate(Encoding.UTF8.GetBytes(json), "zone.prefab");
        Assert.Empty(result.Errors);
        var zone = result.Value!.Instantiate();
        zone.Transform.Position = new Vector3(x, 0, 0);
        // The frame lets the engine take up the zone at its final place before a test uses it.
        engine.Frame();
        return zone.Get<AreaAtmosphere>()!;
    }

    /// <summary>
    /// Compares the summed difference of all four channels, so small errors in several channels add
    /// up against the one limit.
    /// </summary>
    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < 1e-4f;

    /// <summary>
    /// The invariant culture keeps the decimal point; under a culture with a decimal comma, 0.9
    /// would become 0,9 and break the JSON.
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    private Rigidbody Body(Vector3 position)
    {
        var body = new SceneObject("Body");
        body.Transform.Position = position;
        body.Add<SphereCollider>().Radius = 0.2f;
        var rigid = body.Add<Rigidbody>();
        // Gravity would pull the body out of the place a test gave it, and so out of the zone.
        rigid.UseGravity = false;
        // Runs a frame at the starting place, so that the move a test makes next is seen as an
        // entry from outside.
        engine.Frame();
        return rigid;
    }
}
