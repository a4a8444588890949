/*
 * Tests the projector shadow both by the colour of rendered ground pixels and by the objects the
 * component sets up. Each test opens a RenderScene with the layer settings, calls Stage to build
 * ground, hero, projector and shadow, and sets a light direction or leaves it out. The light
 * camera, its texture and the projector's material are examined only after a frame has run, since
 * the component makes them then. Ground turns a world position into a pixel, and MakePath builds
 * the object paths under which a sun is looked for.
 */
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Corvane.Runtime.Render.Shadows;

namespace Corvane.Runtime.Tests.Render;

/// <summary>The projector shadow of one target, on rendered pixels and in its setup.</summary>
public sealed class ShadowProjectorTests
{
    /// <summary>
    /// The index of a name is its layer number: CastShadow is 8 and UI3D is 9, which gives the
    /// masks 1 &lt;&lt; 8 (256) and 1 &lt;&lt; 9 (512) used below.
    /// </summary>
    private static readonly Settings layers =
        Settings.Parse("""{ "layers": ["Default", "", "", "", "", "", "", "", "CastShadow", "UI3D"] }""");

    [GraphicsFact]
    public void The_shadow_is_the_target_s_silhouette_on_the_ground_and_follows_it()
    {
        using var scene = new RenderScene(layers);
        var (shadow, hero) = Stage(scene);
        shadow.SetTarget(hero.Transform);
        shadow.SetLightForward(0f, -1f, 0f);

        scene.Host.RunFrames(3);
        // The white ground reads 255 where it is unshadowed, so a red channel near 100 can only be
        // shadow. The hero itself is not drawn by the main camera.
        Assert.InRange(Ground(scene, 0f).R, 95, 110);
        Assert.Equal(255, Ground(scene, 1.5f).R);

        hero.Transform.Position = new Vector3(1.5f, 1f, 0f);
        scene.Host.RunFrames(3);

        Assert.Equal(255, Ground(scene, 0f).R);
        Assert.InRange(Ground(scene, 1.5f).R, 95, 110);
        // The projector stands at the target plus the light direction times the offset: (1.5, 1,
        // 0) + (0, -1, 0) * -5 = (1.5, 6, 0).
        Assert.True(Vector3.Distance(new Vector3(1.5f, 6f, 0f), shadow.Transform.Position) < 1e-4f);
    }

    [GraphicsFact]
    public void The_light_camera_draws_the_shadow_layers_into_a_1024_texture_that_the_material_casts()
    {
        using var scene = new RenderScene(layers);
        var (shadow, _) = Stage(scene);
        shadow.SetLightForward(0f, -1f, 0f);

        scene.Host.RunFrame();

        var camera = shadow.LightCamera!;
        Assert.True(camera.Orthographic);
        // No masks were set here, so this is the default, the CastShadow layer alone.
        Assert.Equal(1 << 8, (int)camera.CullingMask);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), camera.BackgroundColor);
        Assert.Equal((1024, 1024, 0), (shadow.ShadowTexture!.Width, shadow.ShadowTexture.Height, shadow.ShadowTexture.DepthBits));
        Assert.Equal("ShadowProjector", shadow.ShadowTexture.Name);
        Assert.Equal(RenderTextureFormat.Rgba8, shadow.ShadowTexture.Format);
        Assert.False(camera.AllowHdr);
        Assert.Same(shadow.ShadowTexture, shadow.Get<Projector>()!.Material!.GetTexture("_ShadowTex"));
        // Taken over from the projector's own size of 3 that Stage sets, so that camera and
        // projector cover the same area.
        Assert.Equal(3f, camera.OrthographicSize);
    }

    [GraphicsFact]
    public void Layer_names_set_before_the_start_are_only_stored_and_applied_when_the_camera_is_made()
    {
        using var scene = new RenderScene(layers);
        var (shadow, _) = Stage(scene);
        shadow.SetLightForward(0f, -1f, 0f);
        shadow.SetCullingMasks(["UI3D"]);
        // Still null after the masks are set: the call must cope with having no camera yet.
        Assert.Null(shadow.LightCamera);

        scene.Host.RunFrame();
        Assert.Equal(1 << 9, (int)shadow.LightCamera!.CullingMask);

        // Null brings back the default layer, and now that the camera exists its mask changes at
        // once, without another frame.
        shadow.SetCullingMasks(null);
        Assert.Equal(["CastShadow"], shadow.CullingMasks!);
        Assert.Equal(1 << 8, (int)shadow.LightCamera.CullingMask);
    }

    [GraphicsTheory]
    [InlineData("Main/Weather/DayNightCycle/SunRoot/Sun")]
    [InlineData("Weather/DayNightCycle/SunRoot/Sun")]
    [InlineData("Main/Hero light")]
    public void Without_a_direction_the_light_comes_from_the_scene_s_sun(string path)
    {
        using var log = new LogCapture();
        using var scene = new RenderScene(layers);
        var sun = MakePath(path);
        // Normalised, because it is compared with the unit vectors that the component reports.
        var direction = Vector3.Normalize(new Vector3(1f, -2f, 0.5f));
        // The sun's forward axis is the direction its light travels, and the shadow must take
        // exactly that one. It is turned before the first frame, in which the direction is looked
        // up.
        sun.Transform.Rotation = Quaternion.LookRotation(direction);
        var (shadow, _) = Stage(scene);

        scene.Host.RunFrame();

        Assert.True(Vector3.Distance(direction, shadow.LightForward) < 1e-4f, $"{shadow.LightForward}");
        Assert.True(Vector3.Distance(direction, shadow.Transform.Forward) < 1e-4f);
        Assert.Empty(log.OfKind(LogKind.Error));
    }

    [GraphicsFact]
    public void With_no_sun_it_reports_the_missing_light_and_without_a_target_it_stays_put()
    {
        using var log = new LogCapture();
        using var scene = new RenderScene(layers);
        // Neither a target nor a direction is given, so both fallbacks run in one test.
        var (shadow, _) = Stage(scene);
        var start = shadow.Transform.Position;

        scene.Host.RunFrames(2);

        Assert.Contains(log.OfKind(LogKind.Error), e => e.Text == "not found Hero light");
        // With no light found the direction keeps its zero value, and the object must not be moved
        // by it.
        Assert.Equal(Vector3.Zero, shadow.LightForward);
        Assert.Equal(start, shadow.Transform.Position);
    }

    [GraphicsFact]
    public void Shadows_given_one_material_each_cast_their_own_texture_and_leave_the_shared_one_alone()
    {
        using var scene = new RenderScene(layers);
        var (first, _) = Stage(scene);
        var (second, _) = Stage(scene);
        var shared = first.Get<Projector>()!.Material!;
        // Both projectors hold the same material before the first frame. After it each has one of
        // its own, or the second shadow's texture would replace the first's.
        second.Get<Projector>()!.Material = shared;
        first.SetLightForward(0f, -1f, 0f);
        second.SetLightForward(0f, -1f, 0f);

        scene.Host.RunFrame();

        Assert.Same(first.ShadowTexture, first.Get<Projector>()!.Material!.GetTexture("_ShadowTex"));
        Assert.Same(second.ShadowTexture, second.Get<Projector>()!.Material!.GetTexture("_ShadowTex"));
        Assert.NotSame(first.ShadowTexture, second.ShadowTexture);
        Assert.DoesNotContain(shared.GetTexture("_ShadowTex"), new Texture?[] { first.ShadowTexture, second.ShadowTexture });

        // The material made for one shadow belongs to it and must go when the component does; the
        // object that carries the projector stays alive.
        var own = first.Get<Projector>()!.Material!;
        EngineObject.Destroy(first);
        scene.Host.RunFrame();
        Assert.True(own.IsMissing);
    }

    [GraphicsTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_material_that_lost_its_shadow_texture_gets_it_back_within_ten_seconds(bool destroyed)
    {
        using var scene = new RenderScene(layers);
        var (shadow, _) = Stage(scene);
        shadow.SetLightForward(0f, -1f, 0f);
        scene.Host.RunFrame();
        // Read after the first frame, because by then the projector holds the shadow's own
        // material and no longer the one that Stage gave it.
        var material = shadow.Get<Projector>()!.Material!;

        // Two kinds of loss: the texture itself is destroyed, so a new one is needed, or it lives
        // on and only the material's slot is empty.
        if (destroyed)
            EngineObject.DestroyImmediate(shadow.ShadowTexture!);
        else
            material.SetTexture("_ShadowTex", null);
        // Just over ten seconds, so that a check which comes round every ten seconds has run at
        // least once.
        scene.Host.Advance(10.1f);

        Assert.False(shadow.ShadowTexture.IsMissing);
        Assert.Same(shadow.ShadowTexture, material.GetTexture("_ShadowTex"));
        // The camera has to draw into the same texture that the material casts, or a replaced
        // texture would stay empty.
        Assert.Same(shadow.ShadowTexture, shadow.LightCamera!.TargetTexture);
    }

    [GraphicsFact]
    public void Destroying_it_gives_the_texture_back_and_destroys_the_light_camera()
    {
        using var scene = new RenderScene(layers);
        var (shadow, _) = Stage(scene);
        shadow.SetLightForward(0f, -1f, 0f);
        scene.Host.RunFrame();
        // Kept in a local, so that the camera can still be asked whether it is gone after its
        // owner is destroyed.
        var camera = shadow.LightCamera!;

        EngineObject.Destroy(shadow);
        scene.Host.RunFrame();

        Assert.True(camera.IsMissing);
        Assert.Null(shadow.ShadowTexture);
    }

    /// <summary>
    /// A white ground seen from above by the main camera, which leaves out the shadow layer, the hero on that layer,
    /// and the shadow's object with its orthographic projector five units above the ground.
    /// </summary>
    private static (ShadowProjector Shadow, SceneObject Hero) Stage(RenderScene scene)
    {
        scene.Camera.Transform.Position = new Vector3(0f, 6f, 0f);
        // Looking straight down with +Z as up puts world X along the image's width, which Ground
        // relies on.
        scene.Camera.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        // Without this the red hero would cover the very ground pixels whose shadow is measured.
        scene.Camera.CullingMask = ~(1 << 8);
        RenderScene.Add(PrimitiveMeshes.Plane(), RenderScene.Unlit(Color.White), Vector3.Zero, "Ground");
        var hero = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Unlit(Color.Red), new Vector3(0f, 1f, 0f), "Hero");
        hero.SceneObject.Layer = 8;

        var holder = new SceneObject("Shadow");
        holder.Transform.Position = new Vector3(0f, 6f, 0f);
        var projector = holder.Add<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 3f;
        projector.FarClipPlane = 12f;
        // Keeps the shadow from being cast on the hero, which lies between the projector and the
        // ground.
        projector.IgnoreLayers = 1 << 8;
        projector.Material = new Material(Shader.Find("Corvane/Projector/Shadow")!);
        var shadow = holder.Add<ShadowProjector>();
        // Negative, so that the projector stands back against the light: with light going down and
        // the hero at height 1, it ends at height 6.
        shadow.Offset = -5f;
        return (shadow, hero.SceneObject);
    }

    private static Color32 Ground(RenderScene scene, float x)
    {
        // Half the width of ground in view: height 6 times the tangent of 30 degrees is about
        // 3.46, times the image's aspect. It holds only for a camera at height 6 with a vertical
        // field of view of 60 degrees, so it must change along with Stage.
        var halfWidth = 6f * MathF.Tan(MathF.PI / 6f) * RenderScene.Width / RenderScene.Height;
        // An x of 0 falls on the middle column and an x of halfWidth on the right edge. The row is
        // always the middle one, where z is 0.
        var column = (int)MathF.Round(RenderScene.Width / 2f + x / halfWidth * RenderScene.Width / 2f);
        return scene.Pixel(column, RenderScene.Height / 2);
    }

    private static SceneObject MakePath(string path)
    {
        Transform? parent = null;
        SceneObject? made = null;
        foreach (var name in path.Split('/'))
        {
            made = new SceneObject(name);
            // The first name becomes a root. Each later one hangs under the object made before it,
            // and the last one made is returned.
            if (parent is not null)
                made.Transform.SetParent(parent, keepWorldPose: false);
            parent = made.Transform;
        }

        // Not null, since Split gives at least one part even for an empty path.
        return made!;
    }
}
