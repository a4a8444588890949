using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Drawing outside the cameras' lists: immediate blits, clears and target changes, command buffers run on the spot,
/// and meshes queued from update for this frame's cameras. Where nothing draws, the immediate calls do nothing.
/// </summary>
[Script]
public static class Drawing
{
    /// <summary>A plain copy of <paramref name="source"/> into <paramref name="destination"/>; null is the screen.</summary>
    [Script]
    public static void Blit(Texture? source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="destination"/> through a material, as its "_MainTex": one
    /// pass, or all in order with -1. The material's values are read now. The destination becomes the active target;
    /// null is the screen, or inside an image effect the camera's area of it.
    /// </summary>
    [Script]
    public static void Blit(Texture? source, RenderTexture? destination, Material? material, int pass = -1)
    {
        if (SceneRenderer.Current is not { } renderer)
            return;
        renderer.Painter.Blit(source, destination, material, Painter.Passes(pass), renderer.ScreenArea);
        renderer.CheckErrors("a blit");
    }

    /// <summary>Makes a texture the target of immediate draws and clears, over all of it; null is the screen.</summary>
    [Script]
    public static void SetRenderTarget(RenderTexture? target)
    {
        if (SceneRenderer.Current is { } renderer)
            renderer.Painter.BindTarget(target, renderer.ScreenArea);
        else
            RenderTexture.Active = target;
    }

    /// <summary>Clears the active target now: depth and stencil, colour, or both.</summary>
    [Script]
    public static void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        if (SceneRenderer.Current is not { } renderer)
            return;
        renderer.Painter.BindTarget(RenderTexture.Active, renderer.ScreenArea);
        renderer.Painter.Device.ClearBound(backgroundColor.R, backgroundColor.G, backgroundColor.B,
            backgroundColor.A, clearColor, clearDepth);
    }

    /// <summary>Runs a command buffer now; its temporaries are freed at the end unless it released them.</summary>
    [Script]
    public static void ExecuteCommandBuffer(CommandBuffer? buffer)
    {
        if (buffer is not null && SceneRenderer.Current is { } renderer)
            renderer.ExecuteNow(buffer);
    }

    /// <summary>
    /// Queues a mesh for the cameras of this frame: those that see its layer, or only <paramref name="camera"/>. It is
    /// culled by the mesh's bounds where it is placed, so bounds set huge keep it always drawn. Like a renderer, it
    /// casts shadows and receives them unless <paramref name="castShadows"/> or <paramref name="receiveShadows"/> say
    /// not. Where nothing draws, nothing is queued.
    /// </summary>
    [Script]
    public static void DrawMesh(Mesh? mesh, Matrix4x4 matrix, Material? material, int layer, Camera? camera = null,
        int subMeshIndex = 0, MaterialPropertyBlock? properties = null, bool castShadows = true,
        bool receiveShadows = true)
    {
        if (mesh.IsMissing || material.IsMissing || SceneRenderer.Current is not { } renderer)
            return;
        renderer.DrawQueue.Add(mesh!, subMeshIndex, material!, new ReadOnlySpan<Matrix4x4>(in matrix), properties,
            layer, camera, instanced: false, castShadows, receiveShadows);
    }

    /// <summary>
    /// Queues copies of a mesh, one for each of the first <paramref name="count"/> matrices (all with -1), drawn
    /// instanced this frame. Arrays in the block hold one entry a copy. Large counts are drawn in batches. The copies
    /// cast and receive shadows as <see cref="DrawMesh"/>'s do.
    /// </summary>
    [Script]
    public static void DrawMeshInstanced(Mesh? mesh, int subMeshIndex, Material? material, Matrix4x4[]? matrices,
        int count = -1, MaterialPropertyBlock? properties = null, int layer = 0, Camera? camera = null,
        bool castShadows = true, bool receiveShadows = true)
    {
        if (mesh.IsMissing || material.IsMissing || matrices is null || SceneRenderer.Current is not { } renderer)
            return;
        count = count < 0 ? matrices.Length : Math.Min(count, matrices.Length);
        if (count == 0)
            return;
        renderer.DrawQueue.Add(mesh!, subMeshIndex, material!, matrices.AsSpan(0, count), properties, layer, camera,
            instanced: true, castShadows, receiveShadows);
    }

    /// <summary>True where a device draws: every OpenGL 3.3 device draws many copies of a mesh in one call.</summary>
    [Script] public static bool SupportsInstancing => SceneRenderer.Current is not null;
}
