using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Point lights' shadow cubes, seen on the ground of a rendered scene.</summary>
public sealed class PointShadowTests
{
    /// <summary>
    /// A white ground seen straight down through an orthographic camera, with lamps hung 2 units above it, each with
    /// a small cube beside and below it (on +x unless moved), whose shadow falls on the ground a little farther out.
    /// The lamps reach 4 units, and stand 9 apart, so that each lights only its own patch.
    /// </summary>
    private sealed class Lamps : IDisposable
    {
        public const float Spacing = 9f;

        public readonly RenderScene Scene = new();
        public readonly MeshRenderer Ground;
        public readonly List<Light> Lights = [];
        public readonly List<MeshRenderer> Cubes = [];
        private readonly int pixelLights = QualitySettings.PixelLightCount;
        private readonly ShadowQuality quality = QualitySettings.Shadows;

        /// <param name="intensities">One lamp for each, from -x to +x around the origin.</param>
        public Lamps(params float[] intensities)
        {
            QualitySettings.PixelLightCount = QualitySettings.MaxPixelLights;
            RenderSettings.AmbientLight = new Color(0.1f, 0.1f, 0.1f);
            var camera = Scene.Camera;
            camera.Transform.Position = new Vector3(0f, 20f, 0f);
            camera.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
            camera.Orthographic = true;
            camera.OrthographicSize = intensities.Length == 1 ? 3f : 12f;
            Ground = RenderScene.Add(PrimitiveMeshes.Plane(), RenderScene.Lit(Color.White), Vector3.Zero, "Ground");
            Ground.Transform.LocalScale = new Vector3(3f, 1f, 3f);
            for (var i = 0; i < intensities.Length; i++)
            {
                var x = (i - (intensities.Length - 1) * 0.5f) * Spacing;
                var light = new SceneObject($"Lamp {i}").Add<Light>();
                light.Type = LightType.Point;
                light.Transform.Position = new Vector3(x, 2f, 0f);
                (light.Range, light.Intensity, light.Shadows) = (4f, intensities[i], LightShadows.Hard);
                Lights.Add(light);
                var cube = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Lit(Color.White), Vector3.Zero, "Cube");
                cube.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
                Cubes.Add(cube);
                PlaceCube(i, right: true);
            }
        }

        /// <summary>Puts lamp <paramref name="lamp"/>'s cube a unit to its right (+x) or left, and 1.25 below it.</summary>
        public void PlaceCube(int lamp, bool right) =>
            Cubes[lamp].Transform.Position = Lights[lamp].Transform.Position + new Vector3(right ? 1f : -1f, -1.25f, 0f);

        /// <summary>The red of the ground 1.9 units left and right of each lamp after a frame: inside a cube's shadow.</summary>
        public (int Left, int Right)[] BesideLamps()
        {
            Scene.Host.RunFrame();
            return
            [
                .. Lights.Select(light => light.Transform.Position with { Y = 0f })
                    .Select(foot => (Red(foot - new Vector3(1.9f, 0f, 0f)), Red(foot + new Vector3(1.9f, 0f, 0f)))),
            ];
        }

        private int Red(Vector3 world) => At(world).R;

        public Color32 At(Vector3 world)
        {
            var screen = Scene.Camera.WorldToScreenPoint(world);
            return Scene.Pixel((int)screen.X, (int)screen.Y);
        }

        public void Dispose()
        {
            (QualitySettings.PixelLightCount, QualitySettings.Shadows) = (pixelLights, quality);
            Scene.Dispose();
        }
    }

    /// <summary>Ambient 0.1 alone is about 25; a lamp of 3 adds about 0.6 there.</summary>
    private const int Shaded = 45;

    private const int Lit = 120;

    [GraphicsFact]
    public void A_caster_darkens_the_ground_beyond_it_from_the_lamp_and_its_shadow_follows_it()
    {
        using var lamps = new Lamps(3f);
        var (left, right) = lamps.BesideLamps()[0];
        Assert.True(left > Lit && right < Shaded, $"cube on the right: left {left}, right {right}");

        lamps.PlaceCube(0, right: false);
        (left, right) = lamps.BesideLamps()[0];
        Assert.True(left < Shaded && right > Lit, $"cube on the left: left {left}, right {right}");
    }

    /// <summary>Each kind of caster stands where the cube stood, drawn as it stands, and shadows the same spot.</summary>
    [GraphicsTheory]
    [InlineData("a skinned mesh")]
    [InlineData("a combined mesh")]
    [InlineData("a draw queued from code")]
    public void Every_kind_of_caster_casts(string kind)
    {
        using var lamps = new Lamps(3f);
        var cube = lamps.Cubes[0];
        var material = cube.SharedMaterial!;
        var at = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(cube.Transform.Position);
        var beforeFrame = () => { };
        switch (kind)
        {
            case "a skinned mesh":
                {
                    // Bound at the object's place far off; its one bone carries it to where the cube was.
                    cube.Enabled = false;
                    var mesh = PrimitiveMeshes.Cube();
                    mesh.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount)];
                    mesh.BindPoses = [Matrix4x4.Identity];
                    var skin = new SceneObject("Skinned").Add<SkinnedMeshRenderer>();
                    skin.Transform.Position = new Vector3(-3f, 0.5f, 3f);
                    skin.SharedMesh = mesh;
                    skin.SharedMaterial = material;
                    skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
                    var bone = new SceneObject("Bone").Transform;
                    bone.Position = cube.Transform.Position;
                    bone.LocalScale = cube.Transform.LocalScale;
                    skin.Bones = [bone];
                    break;
                }
            case "a combined mesh":
                StaticBatching.Combine([cube.SceneObject], new SceneObject("Models"));
                break;
            default:
                cube.Enabled = false;
                beforeFrame = () => Drawing.DrawMesh(PrimitiveMeshes.Cube(), at, material, 0);
                break;
        }

        beforeFrame();
        lamps.Scene.Host.RunFrame();
        beforeFrame();
        var (left, right) = lamps.BesideLamps()[0];
        Assert.True(left > Lit && right < Shaded, $"{kind}: left {left}, right {right}");
    }

    public static TheoryData<string> Unshadowed => new()
    {
        "shadows off in the quality settings",
        "the lamp casts none",
        "the lamp's strength is 0",
        "the cube casts none",
        "the ground receives none",
    };

    [GraphicsTheory]
    [MemberData(nameof(Unshadowed))]
    public void No_shadow_falls_when(string why)
    {
        using var lamps = new Lamps(3f);
        switch (why)
        {
            case "shadows off in the quality settings":
                QualitySettings.Shadows = ShadowQuality.Disable;
                break;
            case "the lamp casts none":
                lamps.Lights[0].Shadows = LightShadows.None;
                break;
            case "the lamp's strength is 0":
                lamps.Lights[0].ShadowStrength = 0f;
                break;
            case "the cube casts none":
                lamps.Cubes[0].CastShadows = false;
                break;
            default:
                lamps.Ground.ReceiveShadows = false;
                break;
        }

        var (left, right) = lamps.BesideLamps()[0];
        Assert.True(left > Lit && Math.Abs(left - right) <= 3, $"left {left}, right {right}");
    }

    /// <summary>
    /// Of three shadowed lamps, one more than the cubes there are, the faintest at the camera goes without. The
    /// camera hangs over the middle one, so a side lamp gives it less than its intensity says: in the last case the
    /// left lamp is fainter at the camera than the weaker middle one.
    /// </summary>
    [GraphicsTheory]
    [InlineData(3f, 1.5f, 3f, 1)]
    [InlineData(1.5f, 3f, 3f, 0)]
    [InlineData(3f, 3f, 1.5f, 2)]
    [InlineData(3f, 2.6f, 3.2f, 0)]
    public void Past_the_limit_the_faintest_lamp_loses_its_shadow(float left, float middle, float right, int faintest)
    {
        Assert.Equal(2, SceneRenderer.MaxPointShadows);
        using var lamps = new Lamps(left, middle, right);
        var sides = lamps.BesideLamps();
        for (var i = 0; i < sides.Length; i++)
        {
            var (unshadowed, shadowed) = sides[i];
            var report = string.Join(", ", sides.Select(side => $"{side.Left}/{side.Right}"));
            if (i == faintest)
                Assert.True(Math.Abs(unshadowed - shadowed) <= 3, $"lamp {i} should cast nothing: {report}");
            else
                Assert.True(shadowed < Shaded && unshadowed > 2 * Shaded, $"lamp {i} should cast: {report}");
        }
    }

    [GraphicsTheory]
    [InlineData(LightShadows.Hard, ShadowQuality.All, false)]
    [InlineData(LightShadows.Soft, ShadowQuality.All, true)]
    [InlineData(LightShadows.Soft, ShadowQuality.HardOnly, false)]
    public void Soft_shadows_blend_their_edge_and_hard_ones_step(LightShadows shadows, ShadowQuality quality, bool soft)
    {
        using var lamps = new Lamps(3f);
        var resolution = QualitySettings.ShadowResolution;
        try
        {
            (QualitySettings.Shadows, QualitySettings.ShadowResolution) = (quality, ShadowResolution.Low);
            (lamps.Lights[0].Shadows, lamps.Lights[0].Range) = (shadows, 8f);

            // Close above the far edge of the cube's shadow (x 2.5, where a face's texel is about a twentieth of a
            // unit), with the edge across the middle row: a texel spans several pixels. The lamp reaches farther
            // here, so that the lit ground stays bright across the row.
            var camera = lamps.Scene.Camera;
            camera.Transform.Position = new Vector3(2.5f, 20f, 0f);
            camera.OrthographicSize = 0.25f;
            lamps.Scene.Host.RunFrame();
            var row = Enumerable.Range(0, RenderScene.Width)
                .Select(x => (int)lamps.Scene.Pixel(x, RenderScene.Height / 2).R).ToArray();
            var between = row.Count(red => red > Shaded && red < row.Max() - 20);

            Assert.True(row.Min() < Shaded && row.Max() > Lit, string.Join(" ", row));
            Assert.True(soft ? between >= 3 : between <= 1, string.Join(" ", row));
        }
        finally
        {
            QualitySettings.ShadowResolution = resolution;
        }
    }

    /// <summary>
    /// A red lamp and a blue sun shining down at 45 degrees towards -x, both casting: the sun's shadow falls just left
    /// of the cube, where the lamp reaches past it, and the lamp's farther right.
    /// </summary>
    [GraphicsFact]
    public void A_shadowed_sun_and_a_shadowed_lamp_each_cast_their_own()
    {
        using var lamps = new Lamps(3f);
        lamps.Lights[0].Color = new Color(1f, 0f, 0f);
        var sun = new SceneObject("Sun").Add<Light>();
        (sun.Type, sun.Color, sun.Shadows) = (LightType.Directional, new Color(0f, 0f, 1f), LightShadows.Hard);
        sun.Transform.Rotation = Quaternion.LookRotation(Vector3.Normalize(new Vector3(-1f, -1f, 0f)));
        var distance = QualitySettings.ShadowDistance;
        Color32 sunShade, lampShade, clear;
        try
        {
            // The ground lies 20 units below the camera.
            QualitySettings.ShadowDistance = 40f;
            lamps.Scene.Host.RunFrame();
            (sunShade, lampShade, clear) = (lamps.At(new Vector3(0.25f, 0f, 0f)), lamps.At(new Vector3(1.9f, 0f, 0f)),
                lamps.At(new Vector3(-1.9f, 0f, 0f)));
        }
        finally
        {
            QualitySettings.ShadowDistance = distance;
        }

        Assert.True(sunShade.B < Shaded && sunShade.R > Lit, $"in the sun's shadow: {sunShade}");
        Assert.True(lampShade.R < Shaded && lampShade.B > Lit, $"in the lamp's shadow: {lampShade}");
        Assert.True(clear.R > Lit && clear.B > Lit, $"in neither: {clear}");
    }

    [GraphicsFact]
    public void A_steady_frame_with_shadowed_lamps_allocates_nothing()
    {
        using var lamps = new Lamps(3f, 2f, 3f);
        lamps.Lights[0].Shadows = LightShadows.Soft;
        lamps.Scene.Host.RunFrames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            lamps.Scene.Renderer.RenderFrame();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [GraphicsFact]
    public void The_grass_shader_receives()
    {
        using var lamps = new Lamps(3f);
        lamps.Ground.SharedMaterial = new Material(Shader.Find("Qv/QvStandardGrass")!) { Color = Color.White };
        var (left, right) = lamps.BesideLamps()[0];
        Assert.True(right < left * 0.5f, $"left {left}, right {right}");
    }

    /// <summary>
    /// The camera draws the ground and the cube. The lamp's cube draws the ground into the five faces that look down
    /// or sideways and the small cube into the two it shows in (+x and -y), and draws nothing for a cube out of its
    /// reach; with shadows off, or a lamp that casts none, there is no such pass.
    /// </summary>
    [GraphicsTheory]
    [InlineData("shadowed", 9)]
    [InlineData("cube out of reach", 7)]
    [InlineData("shadows off", 2)]
    [InlineData("lamp casts none", 2)]
    public void The_cube_pass_draws_only_casters_in_reach_and_nothing_with_shadows_off(string setting, int draws)
    {
        using var lamps = new Lamps(3f);
        switch (setting)
        {
            case "cube out of reach":
                lamps.Cubes[0].Transform.Position = new Vector3(1f, 6.5f, 0f);
                break;
            case "shadows off":
                QualitySettings.Shadows = ShadowQuality.Disable;
                break;
            case "lamp casts none":
                lamps.Lights[0].Shadows = LightShadows.None;
                break;
        }

        lamps.Scene.Host.RunFrame();
        Assert.Equal(draws, lamps.Scene.Renderer.DrawCalls);
    }
}
