using Corvane.Engine.Assets;
using Corvane.Engine.Graphics.Lighting;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Tests.Graphics.Rendering;

/// <summary>What the device makes on the GPU, counted against what it deletes.</summary>
public sealed class GpuObjectTests
{
    [GraphicsFact]
    public void Loading_and_unloading_a_scene_many_times_leaves_the_count_of_GL_objects_flat()
    {
        using var scene = new RenderScene();
        var catalog = new SceneCatalog().Add("garden", _ => BuildGarden()).Add("empty", _ => { });
        SceneManager.AddSource(catalog);
        try
        {
            var live = new List<long>();
            for (var round = 0; round < 12; round++)
            {
                SceneManager.Load("garden");
                scene.Host.RunFrames(2);
                SceneManager.Load("empty");
                var unload = AssetMemory.UnloadUnused();
                for (var frame = 0; frame < 500 && !unload.IsDone; frame++)
                    scene.Host.RunFrame();

                // Garbage that earlier tests left would otherwise let its GL names go in whichever round the
                // collector happens to run; collected here, the names it frees go in the next frame.
                TestGarbage.Collect();
                scene.Host.RunFrame();
                live.Add(scene.Device.Objects.Live);
            }

            // The first rounds make what lives on (programs, pooled depth buffers, the sky's cube); after that
            // every round frees what it made.
            Assert.True(scene.Device.Objects.Created > 12 * 10, $"made only {scene.Device.Objects.Created}");
            Assert.All(live[3..], count => Assert.Equal(live[3], count));
        }
        finally
        {
            SceneManager.RemoveSource(catalog);
        }
    }

    /// <summary>A camera into a texture of its own, a cube sky, a projector and lit and textured meshes made afresh.</summary>
    private static void BuildGarden()
    {
        var camera = new SceneObject("Garden Camera").Add<Camera>();
        camera.TargetTexture = new RenderTexture(32, 32);
        camera.ClearFlags = CameraClearFlags.Skybox;
        camera.Transform.Position = new Vector3(0f, 2f, -4f);
        RenderSettings.Skybox = new Material(Shader.Find("Corvane/Skybox/Cubemap")!);
        RenderSettings.Skybox.SetTexture("_Tex", new Cubemap(4));

        var texture = new Texture2D(8, 8);
        var lit = new Material(Shader.Find("Corvane/Lit")!) { MainTexture = texture };
        RenderScene.Add(PrimitiveMeshes.Plane(), lit, Vector3.Zero, "Ground");
        RenderScene.Add(PrimitiveMeshes.Sphere(), lit, new Vector3(0f, 1f, 0f), "Ball");

        var projector = new SceneObject("Shadow").Add<Projector>();
        projector.Transform.Position = new Vector3(0f, 4f, 0f);
        projector.Transform.Rotation = Quaternion.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        projector.Material = new Material(Shader.Find("Corvane/Projector/Shadow")!);
        projector.Material.SetTexture("_ShadowTex", new RenderTexture(16, 16, depthBits: 0));
    }
}
