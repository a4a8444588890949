using System.Runtime.CompilerServices;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// A recorded list of rendering commands, run at a camera event of each camera it is attached to
/// (<see cref="Camera.AddCommandBuffer"/>) or at once with <see cref="Drawing.ExecuteCommandBuffer"/>. Commands keep
/// what they name, not its values: a draw reads its material's values and keywords when it runs, and globals set by
/// the buffer apply in order as it runs. Temporaries it gets are freed when the camera's render ends if the buffer
/// does not release them.
/// </summary>
[Script]
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> commands = [];

    /// <summary>The copies of property blocks that draws took, kept for reuse once the buffer is cleared.</summary>
    private readonly List<PropertySheet> blockCopies = [];
    private int blockCopiesUsed;

    [Script]
    public CommandBuffer()
    {
    }

    /// <summary>A name for logs and tools.</summary>
    [Script] public string Name { get; set; } = "";

    /// <summary>The bytes its commands take; 0 for an empty buffer.</summary>
    [Script] public int SizeInBytes => commands.Count * Unsafe.SizeOf<RenderCommand>();

    internal IReadOnlyList<RenderCommand> Commands => commands;

    /// <summary>Drops every command; the buffer stays attached where it was.</summary>
    [Script]
    public void Clear()
    {
        commands.Clear();
        blockCopiesUsed = 0;
    }

    /// <summary>Drops every command; a released buffer may be filled again.</summary>
    [Script] public void Release() => Clear();

    /// <summary>
    /// Takes a temporary render texture when the command runs, and makes it the global texture of the property. A
    /// negative width or height is the camera's size divided by its magnitude (-1 the full size, -2 half).
    /// </summary>
    [Script]
    public void GetTemporaryRT(int nameId, int width, int height, int depthBuffer = 0,
        FilterMode filter = FilterMode.Point, RenderTextureFormat format = RenderTextureFormat.Default) =>
        commands.Add(new RenderCommand(CommandKind.GetTemporary)
        {
            Property = nameId,
            Width = width,
            Height = height,
            Depth = depthBuffer,
            Filter = filter,
            Format = format,
        });

    [Script]
    public void ReleaseTemporaryRT(int nameId) =>
        commands.Add(new RenderCommand(CommandKind.ReleaseTemporary) { Property = nameId });

    /// <summary>Makes the named texture the target of the commands after it, over its whole area.</summary>
    [Script]
    public void SetRenderTarget(RenderTargetIdentifier target) =>
        commands.Add(new RenderCommand(CommandKind.SetTarget) { Destination = target });

    /// <summary>Clears the bound target: depth and stencil, colour, or both.</summary>
    [Script]
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        commands.Add(new RenderCommand(CommandKind.Clear)
        {
            Vector = backgroundColor,
            Width = clearDepth ? 1 : 0,
            Height = clearColor ? 1 : 0,
        });

    [Script]
    public void SetGlobalFloat(int nameId, float value) =>
        commands.Add(new RenderCommand(CommandKind.GlobalFloat) { Property = nameId, Vector = new Vector4(value, 0, 0, 0) });

    [Script] public void SetGlobalFloat(string name, float value) => SetGlobalFloat(ShaderProperty.ToId(name), value);

    [Script]
    public void SetGlobalVector(int nameId, Vector4 value) =>
        commands.Add(new RenderCommand(CommandKind.GlobalVector) { Property = nameId, Vector = value });

    [Script] public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(ShaderProperty.ToId(name), value);

    [Script] public void SetGlobalColor(int nameId, Color value) => SetGlobalVector(nameId, value);

    [Script]
    public void SetGlobalMatrix(int nameId, Matrix4x4 value) =>
        commands.Add(new RenderCommand(CommandKind.GlobalMatrix) { Property = nameId, Matrix = value });

    /// <summary>
    /// Sets a global texture to what the identifier names when the command runs; none removes the global, so that
    /// materials read their own value or their shader's default again.
    /// </summary>
    [Script]
    public void SetGlobalTexture(int nameId, RenderTargetIdentifier value) =>
        commands.Add(new RenderCommand(CommandKind.GlobalTexture) { Property = nameId, Source = value });

    [Script]
    public void SetGlobalTexture(string name, RenderTargetIdentifier value) =>
        SetGlobalTexture(ShaderProperty.ToId(name), value);

    /// <summary>A plain copy of one texture into another target.</summary>
    [Script]
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination) =>
        Blit(source, destination, null, -1);

    /// <summary>
    /// Draws <paramref name="source"/> into <paramref name="destination"/> through a material, one pass, or all of
    /// them with -1; the source is the material's "_MainTex" for the draw. No material copies it plainly.
    /// </summary>
    [Script]
    public void Blit(RenderTargetIdentifier source, RenderTargetIdentifier destination, Material? material,
        int pass = -1) =>
        commands.Add(new RenderCommand(CommandKind.Blit)
        {
            Source = source,
            Destination = destination,
            Material = material,
            Pass = pass,
        });

    /// <summary>Draws a mesh with a material, one pass or all of them (-1), and a block of values copied now.</summary>
    [Script]
    public void DrawMesh(Mesh? mesh, Matrix4x4 matrix, Material? material, int subMeshIndex = 0,
        int shaderPass = -1, MaterialPropertyBlock? properties = null) =>
        commands.Add(new RenderCommand(CommandKind.DrawMesh)
        {
            Mesh = mesh,
            Matrix = matrix,
            Material = material,
            SubMesh = subMeshIndex,
            Pass = shaderPass,
            Block = Copy(properties),
        });

    /// <summary>Opens a named sample, which GL debuggers show as a group; pair it with <see cref="EndSample"/>.</summary>
    [Script]
    public void BeginSample(string name) => commands.Add(new RenderCommand(CommandKind.BeginSample) { Text = name });

    [Script]
    public void EndSample(string name) => commands.Add(new RenderCommand(CommandKind.EndSample) { Text = name });

    public override string ToString() => $"command buffer \"{Name}\" ({commands.Count} commands)";

    /// <summary>
    /// The block's values as they are now. Copies are reused after <see cref="Clear"/>, so that a buffer recorded
    /// anew every frame allocates nothing once it has its copies.
    /// </summary>
    private PropertySheet? Copy(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
            return null;
        if (blockCopiesUsed == blockCopies.Count)
            blockCopies.Add(new PropertySheet());
        var sheet = blockCopies[blockCopiesUsed++];
        sheet.CopyFrom(block.Sheet);
        return sheet;
    }
}

internal enum CommandKind : byte
{
    GetTemporary,
    ReleaseTemporary,
    SetTarget,
    Clear,
    GlobalFloat,
    GlobalVector,
    GlobalMatrix,
    GlobalTexture,
    Blit,
    DrawMesh,
    BeginSample,
    EndSample,
}

/// <summary>One recorded command; which fields it uses depends on its kind.</summary>
internal readonly record struct RenderCommand(CommandKind Kind)
{
    public int Property { get; init; } = -1;

    public int Width { get; init; }

    public int Height { get; init; }

    public int Depth { get; init; }

    public FilterMode Filter { get; init; }

    public RenderTextureFormat Format { get; init; }

    public RenderTargetIdentifier Source { get; init; }

    public RenderTargetIdentifier Destination { get; init; }

    public Material? Material { get; init; }

    public Mesh? Mesh { get; init; }

    public PropertySheet? Block { get; init; }

    public int SubMesh { get; init; }

    public int Pass { get; init; }

    public Vector4 Vector { get; init; }

    public Matrix4x4 Matrix { get; init; }

    public string? Text { get; init; }
}
