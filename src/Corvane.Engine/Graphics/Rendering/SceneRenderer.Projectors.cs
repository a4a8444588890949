using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>What is drawn between the opaque and transparent queues: projectors and the sky.</summary>
public sealed partial class SceneRenderer
{
    private Mesh? skyMesh;

    /// <summary>
    /// What is drawn between the opaque and the transparent queues: the projectors over the opaque scene, then the
    /// camera's sky, at the far plane so that it shades only the pixels the opaque draws left. The sky is read now,
    /// after the pre-render hooks, so that they may swap it for this render.
    /// </summary>
    [PerFrame]
    private void DrawSkybox(CameraFrame frame)
    {
        DrawProjectors(frame);
        CheckErrors("while drawing the projectors");
        if (frame.Camera.ClearFlags != CameraClearFlags.Skybox || frame.Camera.SkyMaterial is not { } sky)
            return;
        skyMesh ??= PrimitiveMeshes.Cube();
        painter.Draw(skyMesh, 0, Matrix4x4.Identity, sky, Painter.AllPasses, null);
        CheckErrors("while drawing the sky");
    }

    /// <summary>Each projector draws the receivers that this camera sees and that lie in its frustum again with its material.</summary>
    [PerFrame]
    private void DrawProjectors(CameraFrame frame)
    {
        var projectors = RenderLists.Projectors;
        for (var p = 0; p < projectors.Count; p++)
        {
            var projector = projectors[p];
            if (projector.Material is not { IsDestroyed: false } material || material.Shader.IsMissing
                || projector.SceneObject == frame.Camera.SceneObject)
                continue;
            var shader = material.Shader;
            var toProjector = projector.WorldToProjector;
            var planes = projector.Planes(toProjector);
            Shader.SetGlobalMatrix(ShaderProperty.Projector, toProjector);
            var ignored = projector.IgnoreLayers;
            for (var i = 0; i < frame.Visible.Count; i++)
            {
                var receiver = frame.Visible[i];
                if (!receiver.IsActiveAndEnabled || ignored.Contains(receiver.SceneObject.Layer)
                    || !Maths.Frustum.TestBox(planes, receiver.Bounds) || !receiver.BindMeshFor(device, shader))
                    continue;

                // A skinned receiver's keyword bends it as it stands, not in its bind pose.
                var mesh = receiver.DrawnMesh;
                var keywords = receiver.DrawKeywords(lightmapped: false);
                for (var subMesh = 0; subMesh < receiver.DrawCount; subMesh++)
                {
                    painter.Draw(mesh, subMesh, receiver.Transform.LocalToWorld, material, Painter.AllPasses, null,
                        shader, keywords);
                }
            }
        }
    }
}
