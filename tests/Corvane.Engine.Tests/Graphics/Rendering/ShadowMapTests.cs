using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>The directional light's shadow map, seen on the ground of a rendered scene.</summary>
public sealed class ShadowMapTests
{
    /// <summary>
    /// A white ground under a cube, seen from above and behind; the sun shines down at 45 degrees from one side, so
    /// the cube's shadow falls on the ground on the other.
    /// </summary>
    private sealed class Yard : IDisposable
    {
        public readonly RenderScene Scene = new();
        public readonly Light Sun;
        public readonly MeshRenderer Ground;
        public readonly MeshRenderer Cube;

        public Yard(bool sunFromRight = true)
        {
            RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);
            var camera = Scene.Camera;
            camera.Transform.Position = new Vector3(0f, 5f, -5f);
            camera.Transform.Rotation = Quaternion.LookRotation(Vector3.Normalize(new Vector3(0f, -1f, 1f)));
            Ground = RenderScene.Add(PrimitiveMeshes.Plane(), RenderScene.Lit(Color.White), Vector3.Zero, "Ground");
            Cube = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Lit(Color.White), new Vector3(0f, 0.5f, 0f),
                "Cube");
            Sun = new SceneObject("Sun").Add<Light>();
            Sun.Type = LightType.Directional;
            Sun.Shadows = LightShadows.Hard;
            ShineFrom(sunFromRight);
        }

        /// <summary>Shines down at 45 degrees from +x (towards -x) or from -x.</summary>
        public void ShineFrom(bool right) => Sun.Transform.Rotation =
            Quaternion.LookRotation(Vector3.Normalize(new Vector3(right ? -1f : 1f, -1f, 0f)));

        /// <summary>The red of the ground a unit to the left and to the right of the cube, after a frame.</summary>
        public (int Left, int Right) GroundBesideCube()
        {
            Scene.Host.RunFrame();
            return (Red(new Vector3(-1f, 0f, 0.3f)), Red(new Vector3(1f, 0f, 0.3f)));
        }

        private int Red(Vector3 world)
        {
            var screen = Scene.Camera.WorldToScreenPoint(world);
            return Scene.Pixel((int)screen.X, (int)screen.Y).R;
        }

        public void Dispose() => Scene.Dispose();
    }

    private const int Sunlit = 150;
    private const int Shaded = 40;

    [GraphicsFact]
    public void A_caster_darkens_the_ground_on_the_far_side_from_the_sun_and_its_shadow_follows_the_sun()
    {
        using var yard = new Yard();
        var (left, right) = yard.GroundBesideCube();
        Assert.True(left < Shaded && right > Sunlit, $"sun from the right: left {left}, right {right}");

        yard.ShineFrom(right: false);
        (left, right) = yard.GroundBesideCube();
        Assert.True(left > Sunlit && right < Shaded, $"sun from the left: left {left}, right {right}");
    }

    [GraphicsFact]
    public void A_caster_moved_to_the_other_side_of_the_spot_moves_its_shadow_off_it()
    {
        using var yard = new Yard();
        yard.Cube.Transform.Position = new Vector3(-3f, 0.5f, 0.3f);
        var (left, _) = yard.GroundBesideCube();

        // The spot left of the origin now lies between the cube and the sun, in the light.
        Assert.True(left > Sunlit, $"left {left}");
        yard.Cube.Transform.Position = new Vector3(0f, 0.5f, 0f);
        (left, _) = yard.GroundBesideCube();
        Assert.True(left < Shaded, $"left {left}");
    }

    public static TheoryData<string> Unshadowed => new()
    {
        "shadows off in the quality settings",
        "the light casts none",
        "the light's strength is 0",
        "the cube casts none",
        "the ground receives none",
        "the ground lies beyond the shadow distance",
    };

    [GraphicsTheory]
    [MemberData(nameof(Unshadowed))]
    public void No_shadow_falls_when(string why)
    {
        using var yard = new Yard();
        var (quality, distance) = (QualitySettings.Shadows, QualitySettings.ShadowDistance);
        try
        {
            switch (why)
            {
                case "shadows off in the quality settings":
                    QualitySettings.Shadows = ShadowQuality.Disable;
                    break;
                case "the light casts none":
                    yard.Sun.Shadows = LightShadows.None;
                    break;
                case "the light's strength is 0":
                    yard.Sun.ShadowStrength = 0f;
                    break;
                case "the cube casts none":
                    yard.Cube.CastShadows = false;
                    break;
                case "the ground receives none":
                    yard.Ground.ReceiveShadows = false;
                    break;
                default:
                    // The spot is about 7 units from the camera.
                    QualitySettings.ShadowDistance = 5f;
                    break;
            }

            var (left, right) = yard.GroundBesideCube();
            Assert.True(left > Sunlit && Math.Abs(left - right) <= 3, $"left {left}, right {right}");
        }
        finally
        {
            (QualitySettings.Shadows, QualitySettings.ShadowDistance) = (quality, distance);
        }
    }

    [GraphicsFact]
    public void A_weaker_shadow_takes_part_of_the_light_away()
    {
        using var yard = new Yard();
        yard.Sun.ShadowStrength = 0.5f;
        var (left, right) = yard.GroundBesideCube();

        // Ambient 0.1 and half of the sun's 0.71: about halfway between the shaded and the lit ground.
        Assert.InRange(left, (right + 25) / 2 - 12, (right + 25) / 2 + 12);
    }

    [GraphicsFact]
    public void Shadows_off_draw_no_shadow_pass()
    {
        using var yard = new Yard();
        yard.Scene.Host.RunFrame();
        var withShadows = yard.Scene.Renderer.DrawCalls;
        yard.Sun.Shadows = LightShadows.None;
        yard.Scene.Host.RunFrame();
        var without = yard.Scene.Renderer.DrawCalls;

        // Two casters (the ground casts too) drawn into the map, and nothing else.
        Assert.Equal((4, 2), (withShadows, without));
    }
}
