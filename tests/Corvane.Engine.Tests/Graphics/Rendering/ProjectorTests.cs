using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>Projectors, and the shadow that a projector casts from its own camera's picture, on rendered pixels.</summary>
public sealed class ProjectorTests
{
    private const int CasterLayer = 8;

    [GraphicsTheory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void The_projector_shadow_darkens_the_ground_under_its_caster_and_follows_it(float x)
    {
        using var scene = new RenderScene();
        var (_, caster) = ShadowScene(scene);
        caster.Transform.Position = new Vector3(x, 1f, 0f);

        scene.Host.RunFrames(2);
        var under = scene.Pixel(PixelOf(x), RenderScene.Height / 2);
        var beside = scene.Pixel(PixelOf(x > 0f ? -1.5f : 1.5f), RenderScene.Height / 2);

        // The stock shadow keeps 40 % of the ground's light.
        Assert.InRange(under.R, 95, 110);
        Assert.Equal(255, beside.R);
    }

    [GraphicsFact]
    public void The_shadow_is_the_caster_s_silhouette_and_moves_when_the_caster_moves()
    {
        using var scene = new RenderScene();
        var (_, caster) = ShadowScene(scene);
        caster.Transform.Position = new Vector3(0f, 1f, 0f);
        scene.Host.RunFrames(2);

        // The cube's unit square: dark within half a unit of its centre, lit a unit away.
        Assert.InRange(scene.Pixel(PixelOf(0.3f), RenderScene.Height / 2).R, 95, 110);
        Assert.Equal(255, scene.Pixel(PixelOf(0.9f), RenderScene.Height / 2).R);

        caster.Transform.Position = new Vector3(-1.5f, 1f, 0f);
        scene.Host.RunFrames(2);

        Assert.Equal(255, scene.Pixel(PixelOf(0f), RenderScene.Height / 2).R);
        Assert.InRange(scene.Pixel(PixelOf(-1.5f), RenderScene.Height / 2).R, 95, 110);
    }

    [GraphicsTheory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Ignored_layers_and_what_lies_outside_the_frustum_receive_nothing(bool ignoreGround, bool farAway)
    {
        using var scene = new RenderScene();
        var (projector, caster) = ShadowScene(scene);
        caster.Transform.Position = new Vector3(0f, 1f, 0f);
        if (ignoreGround)
            projector.IgnoreLayers = 1 << 0;
        if (farAway)
            projector.Transform.Position = new Vector3(20f, 5f, 0f);

        scene.Host.RunFrames(2);

        Assert.Equal(255, scene.Pixel(RenderScene.Width / 2, RenderScene.Height / 2).R);
    }

    /// <summary>The stock shadow bends the receiver on the GPU; a shader without skinning gets the pose from the CPU.</summary>
    [GraphicsTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shadow_falls_on_a_skinned_receiver_as_its_bones_bend_it_and_not_in_its_bind_pose(bool stock)
    {
        using var scene = new RenderScene();
        var (projector, caster) = ShadowScene(scene);
        if (!stock)
            projector.Material = PlainShadow(projector.Material!.GetTexture("_ShadowTex"));
        SceneObject.Find("Ground")!.SetActive(false);

        // The mesh is bound far to the side, outside the projector; its bone brings it back under the caster. The lit
        // shader bends it on the GPU.
        var mesh = PrimitiveMeshes.Plane();
        mesh.Vertices = [.. mesh.Vertices.Select(v => v + new Vector3(10f, 0f, 0f))];
        mesh.BoneWeights = [.. Enumerable.Repeat(BoneWeight.Single(0), mesh.VertexCount)];
        mesh.BindPoses = [Matrix4x4.Identity];
        var skin = new SceneObject("Skinned ground").Add<SkinnedMeshRenderer>();
        skin.SharedMesh = mesh;
        // Lit by its own emission, so that its brightness owes nothing to the scene's light.
        var lit = RenderScene.Lit(Color.White);
        lit.EnableKeyword("_EMISSION");
        lit.SetColor("_EmissionColor", Color.White);
        skin.SharedMaterial = lit;
        skin.LocalBounds = new Bounds(Vector3.Zero, new Vector3(40f, 1f, 40f));
        var bone = new SceneObject("Bone").Transform;
        bone.Position = new Vector3(-10f, 0f, 0f);
        skin.Bones = [bone];

        caster.Transform.Position = new Vector3(0f, 1f, 0f);
        scene.Host.RunFrames(2);
        var shaded = scene.Pixel(PixelOf(0f), RenderScene.Height / 2);
        caster.Transform.Position = new Vector3(0f, 1f, 40f);
        scene.Host.RunFrames(2);
        var bare = scene.Pixel(PixelOf(0f), RenderScene.Height / 2);

        Assert.Equal(stock, skin.SkinsOnGpu);
        Assert.InRange(bare.R, 250, 255);
        Assert.InRange(shaded.R, bare.R * 0.3f, bare.R * 0.5f);
    }

    /// <summary>
    /// A white ground seen from above by the main camera, which does not see the caster's layer, and a projector
    /// looking straight down with its own camera drawing the caster's layer into the texture it casts.
    /// </summary>
    private static (Projector Projector, SceneObject Caster) ShadowScene(RenderScene scene)
    {
        scene.Camera.Transform.Position = new Vector3(0f, 6f, 0f);
        scene.Camera.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        scene.Camera.CullingMask = ~(1 << CasterLayer);
        RenderScene.Add(PrimitiveMeshes.Plane(), RenderScene.Unlit(Color.White), Vector3.Zero, "Ground");
        var caster = RenderScene.Add(PrimitiveMeshes.Cube(), RenderScene.Unlit(Color.Red), Vector3.Zero, "Caster");
        caster.SceneObject.Layer = CasterLayer;

        var light = new SceneObject("Shadow");
        light.Transform.Position = new Vector3(0f, 5f, 0f);
        light.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var projector = light.Add<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 2f;
        projector.FarClipPlane = 10f;
        var shadow = new RenderTexture(64, 64, depthBits: 0);
        projector.Material = new Material(Shader.Find("Corvane/Projector/Shadow")!);
        projector.Material.SetTexture("_ShadowTex", shadow);
        var camera = light.Add<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 2f;
        camera.FarClipPlane = 10f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        camera.CullingMask = 1 << CasterLayer;
        camera.TargetTexture = shadow;
        return (projector, caster.SceneObject);
    }

    /// <summary>A projector shadow of our own that knows nothing of skinning: it halves what lies in the shadow.</summary>
    private static Material PlainShadow(Texture? shadow)
    {
        var shader = Shader.Load("""
            shader "Test/Plain Projector"
            property _ShadowTex texture clear
            pass "Shadow"
            zwrite off
            ztest lequal
            blend zero oneminussrcalpha
            glsl
            uniform sampler2D _ShadowTex;
            uniform mat4 corvane_Projector;
            #ifdef VERTEX
            out vec4 projected;
            void main()
            {
                vec4 world = corvane_WorldPosition();
                projected = corvane_Projector * world;
                gl_Position = corvane_MatrixVP * world;
            }
            #endif
            #ifdef FRAGMENT
            in vec4 projected;
            void main()
            {
                vec3 at = projected.xyz / projected.w;
                if (any(greaterThan(abs(at), vec3(1.0))))
                    discard;
                corvane_FragColor = vec4(0.0, 0.0, 0.0, texture(_ShadowTex, at.xy * 0.5 + 0.5).a * 0.6);
            }
            #endif
            end
            """, "plain-projector.shader");
        var material = new Material(shader);
        material.SetTexture("_ShadowTex", shadow);
        return material;
    }

    /// <summary>The column of the main camera's picture that shows the ground at that x, on its middle row.</summary>
    private static int PixelOf(float x)
    {
        var halfWidth = 6f * MathF.Tan(MathF.PI / 6f) * RenderScene.Width / RenderScene.Height;
        return (int)MathF.Round(RenderScene.Width / 2f + x / halfWidth * RenderScene.Width / 2f);
    }
}
