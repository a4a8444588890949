/*
 * Renders small scenes and reads pixels back to check skyboxes, cube and volume sampling, trilight
 * ambient and the reflection cube. A test opens a RenderScene, fills in the static RenderSettings
 * or a material, and only then renders. FramePixel runs a frame and reads from it, while
 * Host.RunFrame followed by Pixel reads several places of one frame. The helpers Solid, Gradient
 * and Fill make skies and cubes of known color, so a pixel tells which source it came from.
 */
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>The sky behind the scene, cube and volume textures, and the ambient light, seen on rendered pixels.</summary>
public sealed class SkyTests
{
    /// <summary>
    /// Unlit quads and point-sampled texels are compared with these colors exactly; skies made by
    /// Gradient go through RenderScene.Near, which allows a small difference.
    /// </summary>
    private static readonly Color32 red = new(255, 0, 0, 255);
    private static readonly Color32 green = new(0, 255, 0, 255);
    private static readonly Color32 blue = new(0, 0, 255, 255);

    [GraphicsFact]
    public void The_sky_fills_where_nothing_is_drawn_and_a_camera_s_own_skybox_replaces_the_scene_s()
    {
        using var scene = new RenderScene();
        scene.Camera.ClearFlags = CameraClearFlags.Skybox;
        RenderSettings.Skybox = Gradient(Color.Green);
        // The quad covers the middle of both views but not their corners, so one frame shows the
        // drawn object at the centre and the sky at the edge.
        RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Unlit(Color.Red), new Vector3(0, 0, 2));
        var second = scene.AddCamera("Second", Vector3.Zero);
        second.ClearFlags = CameraClearFlags.Skybox;
        second.TargetTexture = new RenderTexture(16, 16);
        // The skybox component sits on the second camera's own object, so only that camera's view
        // may turn blue while the scene's sky stays green.
        second.SceneObject.Add<Skybox>().Material = Gradient(Color.Blue);

        // FramePixel has to come first: it renders the frame that the reads below, including those
        // of the second camera's target, look at.
        Assert.Equal(red, scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2));
        Assert.True(RenderScene.Near(green, scene.Pixel(0, 0)), $"corner {scene.Pixel(0, 0)}");
        Assert.True(RenderScene.Near(green, scene.Pixel(RenderScene.Width - 1, RenderScene.Height - 1)));
        // Column 0, row 15 is a corner of the 16 by 16 target, clear of the quad; 8, 8 is its
        // middle, where the quad must still hide the sky.
        Assert.True(RenderScene.Near(blue, RenderScene.TargetPixel(second.TargetTexture!, 0, 15)));
        Assert.Equal(red, RenderScene.TargetPixel(second.TargetTexture!, 8, 8));
    }

    [GraphicsFact]
    public void A_camera_that_clears_to_a_solid_color_draws_no_sky()
    {
        using var scene = new RenderScene();
        // The sky is set although the camera's clear flags stay as RenderScene made them, so a
        // green corner would mean that the sky is drawn regardless of the flags.
        RenderSettings.Skybox = Gradient(Color.Green);

        Assert.True(RenderScene.Near((Color32)RenderScene.Background, scene.FramePixel(0, 0)));
    }

    [GraphicsTheory]
    [InlineData(0f, 0f, 1f, 255, 0, 0)]
    [InlineData(1f, 0f, 0f, 0, 255, 0)]
    [InlineData(0f, 1f, 0f, 0, 0, 255)]
    public void A_cube_sky_shows_the_face_that_the_camera_looks_at(float x, float y, float z, int r, int g, int b)
    {
        using var scene = new RenderScene();
        scene.Camera.ClearFlags = CameraClearFlags.Skybox;
        // Looking straight up, the view direction would be parallel to the usual up vector and
        // leave the roll undefined, so that case takes the negative Z axis as up.
        scene.Camera.Transform.Rotation = Quaternion.LookRotation(new Vector3(x, y, z),
            y > 0f ? -Vector3.UnitZ : Vector3.UnitY);
        var cube = new Cubemap(2);
        // The three filled faces are the ones the cases look at, each in its own color, so a
        // swapped or wrongly signed axis shows up as a wrong color.
        Fill(cube, CubemapFace.PositiveZ, Color.Red);
        Fill(cube, CubemapFace.PositiveX, Color.Green);
        Fill(cube, CubemapFace.PositiveY, Color.Blue);
        var sky = new Material(Shader.Find("Corvane/Skybox/Cubemap")!);
        sky.SetTexture("_Tex", cube);
        RenderSettings.Skybox = sky;

        var center = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.True(RenderScene.Near(new Color32((byte)r, (byte)g, (byte)b, 255), center), $"centre {center}");
    }

    [GraphicsFact]
    public void A_cube_face_s_row_0_is_at_the_bottom_as_seen_from_inside()
    {
        using var scene = new RenderScene();
        scene.Camera.ClearFlags = CameraClearFlags.Skybox;
        var cube = new Cubemap(2) { FilterMode = FilterMode.Point };
        // Texels go row by row: the first two are row 0, red, and the last two row 1, blue. Point
        // filtering keeps the halves from mixing, which lets the asserts compare exactly.
        cube.SetPixels([Color.Red, Color.Red, Color.Blue, Color.Blue], CubemapFace.PositiveZ);
        var sky = new Material(Shader.Find("Corvane/Skybox/Cubemap")!);
        sky.SetTexture("_Tex", cube);
        RenderSettings.Skybox = sky;

        scene.Host.RunFrame();

        // Screen rows also count from the bottom, so row 4 lies low in the picture and must show
        // the face's row 0.
        Assert.Equal(red, scene.Pixel(RenderScene.Width / 2, 4));
        Assert.Equal(blue, scene.Pixel(RenderScene.Width / 2, RenderScene.Height - 4));
    }

    /// <summary>
    /// Biased far up, a cube with a chain samples its smallest level, the average of the face in view: the chain is
    /// built from all six faces, the one in view filled fifth, not from those filled first.
    /// </summary>
    [GraphicsFact]
    public void A_cube_with_a_mip_chain_biased_far_up_shows_the_average_of_the_face_in_view()
    {
        using var scene = new RenderScene();
        scene.Camera.ClearFlags = CameraClearFlags.Skybox;
        // A face of size 2 has only the levels 2 and 1, so a bias of 10 runs past the end of the
        // chain and ends at the single-texel level.
        var cube = new Cubemap(2, mipChain: true) { FilterMode = FilterMode.Point, MipMapBias = 10f };
        cube.SetPixels([Color.Red, Color.Red, Color.Blue, Color.Blue], CubemapFace.PositiveZ);
        var sky = new Material(Shader.Find("Corvane/Skybox/Cubemap")!);
        sky.SetTexture("_Tex", cube);
        RenderSettings.Skybox = sky;

        var center = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        // Two of the four texels are red and two blue, so each of these channels averages 255 * 2
        // / 4 = 127.5, which may round either way.
        Assert.True(RenderScene.Near(new Color32(128, 0, 128, 255), center), $"centre {center}");
    }

    [GraphicsFact]
    public void A_volume_texture_is_sampled_by_three_coordinates()
    {
        using var scene = new RenderScene();
        // The fragment stage samples at a point fixed by _Depth alone, so the whole quad has one
        // color and the pixel's position plays no part.
        var shader = Shader.Load("""
            shader "Test/Volume"
            property _Depth float 0
            pass
            glsl
            uniform sampler3D _Volume;
            uniform float _Depth;
            #ifdef VERTEX
            void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = texture(_Volume, vec3(0.5, 0.5, _Depth)); }
            #endif
            end
            """, "volume.shader");
        var volume = new Texture3D(1, 1, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        // With one texel per slice, the first color fills slice 0 and the second slice 1.
        volume.SetPixels([Color.Red, Color.Green]);
        var material = new Material(shader);
        material.SetTexture("_Volume", volume);
        RenderScene.Add(PrimitiveMeshes.Quad(), material, new Vector3(0, 0, 2));

        // Two slices have their centres at 0.5 / 2 = 0.25 and 1.5 / 2 = 0.75, as far as possible
        // from the border between them. The second frame also shows that a changed float reaches
        // the next draw.
        material.SetFloat("_Depth", 0.25f);
        var near = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);
        material.SetFloat("_Depth", 0.75f);
        var far = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.Equal(red, near);
        Assert.Equal(green, far);
    }

    [GraphicsFact]
    public void Trilight_ambient_lights_an_upward_face_with_the_sky_and_a_downward_one_with_the_ground()
    {
        using var scene = new RenderScene();
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        // Sky, equator and ground take one channel each, so a pixel's channels tell how much each
        // of them contributed.
        RenderSettings.AmbientSkyColor = new Color(0f, 0f, 1f);
        RenderSettings.AmbientEquatorColor = new Color(0f, 1f, 0f);
        RenderSettings.AmbientGroundColor = new Color(1f, 0f, 0f);
        var up = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Lit(Color.White), new Vector3(-0.6f, 0, 2));
        // A full quarter turn would leave the quad edge-on to the camera and invisible. Stopping
        // 0.3 radians short, the normal still points up by cos 0.3, about 0.96, and leans slightly
        // towards the viewer. The other quad mirrors this downwards.
        up.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.3f);
        var down = RenderScene.Add(PrimitiveMeshes.Quad(), RenderScene.Lit(Color.White), new Vector3(0.6f, 0, 2));
        down.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2 + 0.3f);

        scene.Host.RunFrame();
        // The quads reach from 0.1 to 1.1 units on either side of the centre, so 10 pixels off the
        // middle column lands well inside them at this depth.
        var upward = scene.Pixel(RenderScene.Width / 2 - 10, RenderScene.Height / 2);
        var downward = scene.Pixel(RenderScene.Width / 2 + 10, RenderScene.Height / 2);

        // Green is left unchecked, because the tilt may let in a little of the equator color.
        Assert.True(upward.B > 200 && upward.R < 10, $"the upward face is {upward}");
        Assert.True(downward.R > 200 && downward.B < 10, $"the downward face is {downward}");
    }

    /// <summary>
    /// The second case sets a custom cube that the Skybox mode must ignore. The third asks for a
    /// custom cube but gives none: the result is white, not the green of the sky that is still set.
    /// </summary>
    [GraphicsTheory]
    [InlineData(DefaultReflectionMode.Custom, true, 255, 0, 0)]
    [InlineData(DefaultReflectionMode.Skybox, true, 0, 255, 0)]
    [InlineData(DefaultReflectionMode.Custom, false, 255, 255, 255)]
    public void Surfaces_reflect_the_custom_cube_or_the_sky_s(DefaultReflectionMode mode, bool custom, int r, int g, int b)
    {
        using var scene = new RenderScene();
        // The lookup direction is constant and the cubes are of one color, so the pixel depends
        // only on which cube is bound.
        var shader = Shader.Load("""
            shader "Test/Reflective"
            pass
            glsl
            #ifdef VERTEX
            void main() { gl_Position = corvane_MatrixVP * corvane_WorldPosition(); }
            #endif
            #ifdef FRAGMENT
            void main() { corvane_FragColor = texture(corvane_ReflectionCube, vec3(0.0, 0.0, 1.0)); }
            #endif
            end
            """, "reflective.shader");
        RenderScene.Add(PrimitiveMeshes.Quad(), new Material(shader), new Vector3(0, 0, 2));
        var sky = new Material(Shader.Find("Corvane/Skybox/Cubemap")!);
        sky.SetTexture("_Tex", Solid(Color.Green));
        RenderSettings.Skybox = sky;
        RenderSettings.DefaultReflectionMode = mode;
        RenderSettings.CustomReflection = custom ? Solid(Color.Red) : null;
        var center = scene.FramePixel(RenderScene.Width / 2, RenderScene.Height / 2);

        Assert.True(RenderScene.Near(new Color32((byte)r, (byte)g, (byte)b, 255), center), $"centre {center}");
    }

    /// <summary>
    /// Casts 0 to 5 to CubemapFace, so it relies on the six faces having those values. With all of
    /// them filled, the lookup direction does not matter.
    /// </summary>
    private static Cubemap Solid(Color color)
    {
        var cube = new Cubemap(1);
        for (var face = 0; face < 6; face++)
            Fill(cube, (CubemapFace)face, color);
        return cube;
    }

    /// <summary>
    /// Gives the three parts of the gradient the same color, so the sky looks alike in every
    /// direction and a test may read it at any uncovered pixel.
    /// </summary>
    private static Material Gradient(Color color)
    {
        var sky = new Material(Shader.Find("Corvane/Skybox/Gradient")!);
        sky.SetColor("_SkyColor", color);
        sky.SetColor("_HorizonColor", color);
        sky.SetColor("_GroundColor", color);
        return sky;
    }

    private static void Fill(Cubemap cube, CubemapFace face, Color color)
    {
        for (var y = 0; y < cube.Size; y++)
        {
            for (var x = 0; x < cube.Size; x++)
                cube.SetPixel(face, x, y, color);
        }
    }
}
