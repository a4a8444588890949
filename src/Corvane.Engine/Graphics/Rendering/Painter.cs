using System.Runtime.InteropServices;
using Corvane.Engine.Graphics.Device;
using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Shaders;
using Corvane.Engine.Graphics.Textures;
using Shader = Corvane.Engine.Graphics.Shaders.Shader;
using Texture = Corvane.Engine.Graphics.Textures.Texture;

namespace Corvane.Engine.Graphics.Rendering;

/// <summary>
/// Issues the draws that everything else asks for: a mesh with some of a material's passes, many copies of one at
/// once, and full-screen blits. Each reads its material, block and globals as it runs. A missing mesh, material or
/// shader, or a sub-mesh or pass out of range, draws nothing.
/// </summary>
internal sealed class Painter : IDisposable
{
    /// <summary>Copies drawn by one instanced call at most; more are drawn in batches, their arrays split alike.</summary>
    public const int MaxInstancesPerDraw = 1023;

    /// <summary>The pass mask that draws every pass.</summary>
    public const ulong AllPasses = ulong.MaxValue;

    private const string ErrorShaderName = "Hidden/Corvane/Error";
    private const string BlitShaderName = "Hidden/Corvane/Blit";
    private const int MatrixBytes = 64;

    /// <summary>
    /// Instanced batches in a frame that get a buffer of their own; past it, the last buffer is given new storage for
    /// each further batch.
    /// </summary>
    private const int MaxInstanceBuffers = 64;

    private readonly GraphicsDevice device;
    private readonly PropertySheet blitValues = new();
    private Shader? errorShader;
    private Material? blitMaterial;
    private Mesh? triangle;

    // Each instanced batch of a frame fills a buffer of its own, kept with its room from frame to frame, so that the
    // copies' matrices are written over storage that no draw of the frame still reads: a buffer given new storage for
    // every batch makes a software rasteriser allocate and free its memory, and fault it in, batch after batch.
    private readonly List<(BufferHandle Buffer, int Bytes)> instanceBuffers = [];
    private int instanceBuffersUsed;
    private BufferHandle instanceBuffer;
    private Matrix4x4 objectToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToObject = Matrix4x4.Identity;
    private bool inverseKnown = true;
    private bool blitting;
    private StateSources resolvedFrom;
    private RenderState resolved;
    private PropertySheet? featuresFrom;
    private int featuresVersion;
    private SceneFeatures features;
    private Repeat last;

    public Painter(GraphicsDevice device) => this.device = device;

    public int DrawCalls { get; set; }

    /// <summary>What a target of null draws into instead of the screen, such as a capture's larger image.</summary>
    public RenderTexture? ScreenOverride { get; set; }

    public GraphicsDevice Device => device;

    /// <summary>
    /// Whether the draws issued now test the shadow map, when the scene has one; a renderer that receives no shadows
    /// turns it off for its own draws.
    /// </summary>
    public bool ReceivesShadows { get; set; } = true;

    /// <summary>The mask for one pass index, or for all of them with a negative one.</summary>
    public static ulong Passes(int pass) => pass < 0 ? AllPasses : pass < 64 ? 1UL << pass : 0UL;

    public void Dispose()
    {
        foreach (var (buffer, _) in instanceBuffers)
            device.DeleteBuffer(buffer);
        instanceBuffers.Clear();
        instanceBuffer = default;
    }

    /// <summary>Starts a frame's draws: its count begins at 0, and its instanced batches take the first buffers again.</summary>
    [PerFrame]
    public void BeginFrame()
    {
        DrawCalls = 0;
        instanceBuffersUsed = 0;
    }

    /// <summary>
    /// Draws one sub-mesh placed by a matrix, with the passes of the mask; the shader defaults to the material's.
    /// <paramref name="keywords"/> are the drawer's own, such as a lightmapped renderer's, beside the material's and
    /// the global ones.
    /// </summary>
    /// <param name="follows">
    /// True when this draw comes straight after the caller's last one through this road, with nothing run between
    /// that could have changed a texture's pixels. If that draw was of the same sub-mesh with the same material,
    /// block and one pass, and neither their values, the globals nor the device's state have changed since, its
    /// program, state, uniforms and textures are still bound, and only the object's matrices and the draw are sent.
    /// </param>
    [PerFrame]
    public void Draw(Mesh? mesh, int subMesh, in Matrix4x4 toWorld, Material? material, ulong passes,
        PropertySheet? block, Shader? shader = null, HashSet<string>? keywords = null, bool follows = false)
    {
        if (!Drawable(mesh, material, ref shader) || !mesh!.Prepare(device))
            return;
        var (first, count, topology) = mesh.Range(subMesh);
        if (count == 0)
            return;

        SetObjectMatrices(toWorld);
        if (follows && keywords is null && last.Program is { } program
            && last.Matches(Sources(mesh, first, count, shader!, material!, block, passes)))
        {
            BindObjectMatrices(program);
            device.Draw(topology, mesh.IndexType, first, count, 0);
            DrawCalls++;
            return;
        }

        DrawPasses(mesh, first, count, topology, shader!, material!, block, passes, keywords, 0, 0);
    }

    /// <summary>
    /// Draws the sub-meshes <paramref name="firstSubMesh"/> to <paramref name="lastSubMesh"/>, which lie together, in one
    /// call.
    /// </summary>
    [PerFrame]
    public void DrawSubMeshes(Mesh? mesh, int firstSubMesh, int lastSubMesh, in Matrix4x4 toWorld, Material? material,
        ulong passes, PropertySheet? block, Shader? shader, HashSet<string>? keywords)
    {
        if (!Drawable(mesh, material, ref shader) || !mesh!.Prepare(device))
            return;
        var (first, _, topology) = mesh.Range(firstSubMesh);
        var (last, lastCount, _) = mesh.Range(lastSubMesh);
        var count = last + lastCount - first;
        if (count <= 0)
            return;

        SetObjectMatrices(toWorld);
        DrawPasses(mesh, first, count, topology, shader!, material!, block, passes, keywords, 0, 0);
    }

    /// <summary>
    /// Draws copies of one sub-mesh, one for each matrix, in as few calls as the shader allows. Arrays in the block
    /// hold one entry a copy: each batch reads them from its first copy on. A shader that cannot instance draws each
    /// copy on its own.
    /// </summary>
    [PerFrame]
    public void DrawInstanced(Mesh? mesh, int subMesh, ReadOnlySpan<Matrix4x4> matrices, Material? material,
        ulong passes, PropertySheet? block, Shader? shader = null)
    {
        if (matrices.IsEmpty || !Drawable(mesh, material, ref shader) || !mesh!.Prepare(device))
            return;
        var (first, count, topology) = mesh.Range(subMesh);
        if (count == 0)
            return;

        if (!shader!.SupportsInstancing)
        {
            for (var i = 0; i < matrices.Length; i++)
            {
                SetObjectMatrices(matrices[i]);
                DrawPasses(mesh, first, count, topology, shader, material!, block, passes, null, 0, i);
            }

            return;
        }

        var batch = BatchSize(mesh, shader, material!, block, passes);
        for (var start = 0; start < matrices.Length; start += batch)
        {
            var slice = matrices.Slice(start, Math.Min(batch, matrices.Length - start));
            instanceBuffer = FillInstanceBuffer(MemoryMarshal.AsBytes(slice));
            mesh.PrepareInstanced(device, instanceBuffer);
            DrawPasses(mesh, first, count, topology, shader, material!, block, passes, null, slice.Length, start);
        }
    }

    /// <summary>
    /// Draws <paramref name="source"/> over all of <paramref name="destination"/> (or <paramref name="screenArea"/> of
    /// the screen when it is null) through a material's passes, with the source as its "_MainTex". Without a
    /// material it is a plain copy. Every matrix is the identity for the draw, and the camera's are put back after.
    /// With <paramref name="areaOfTexture"/>, the area applies to a destination texture too.
    /// </summary>
    [PerFrame]
    public void Blit(Texture? source, RenderTexture? destination, Material? material, ulong passes, Rect screenArea,
        bool areaOfTexture = false)
    {
        if (source is not null && source == destination)
        {
            // A texture cannot be read while it is drawn into, so it goes through a copy.
            var copy = TemporaryPool.Take(destination.Width, destination.Height, 0, destination.Format);
            Blit(source, copy, null, AllPasses, screenArea);
            Blit(copy, destination, material, passes, screenArea, areaOfTexture);
            TemporaryPool.Give(copy);
            return;
        }

        if (areaOfTexture)
            BindArea(destination, screenArea);
        else
            BindTarget(destination, screenArea);
        material ??= blitMaterial ??= new Material(Shader.Find(BlitShaderName)!) { Name = "Blit" };
        blitValues.SetTexture(ShaderProperty.MainTexture, source.IsMissing ? null : source);

        var globals = Shader.Globals;
        var view = globals.GetMatrix(ShaderProperty.View);
        var projection = globals.GetMatrix(ShaderProperty.Projection);
        var viewProjection = globals.GetMatrix(ShaderProperty.ViewProjection);
        CameraGlobals.SetMatrices(Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity);

        // A full-screen triangle faces the viewer whatever way the scene's culling is turned.
        blitting = true;
        try
        {
            Draw(triangle ??= PrimitiveMeshes.FullScreenTriangle(), 0, Matrix4x4.Identity, material, passes, blitValues);
        }
        finally
        {
            blitting = false;
        }

        CameraGlobals.SetMatrices(view, projection, viewProjection);
    }

    /// <summary>
    /// Binds a target and makes it <see cref="RenderTexture.Active"/>: all of a texture, or an area of the screen. A
    /// destroyed texture is the screen.
    /// </summary>
    [PerFrame]
    public void BindTarget(RenderTexture? target, Rect screenArea) =>
        BindArea(target, target is { IsDestroyed: false } ? new Rect(0f, 0f, target.Width, target.Height) : screenArea);

    /// <summary>Binds a target, or the screen for null or a destroyed one, with <paramref name="area"/> of it to draw in.</summary>
    [PerFrame]
    public void BindArea(RenderTexture? target, Rect area)
    {
        if (target is not { IsDestroyed: false })
            target = ScreenOverride;
        if (target is not null)
            target.BindTarget(device);
        else
            device.BindTarget(default);

        device.SetViewport((int)area.X, (int)area.Y, (int)Math.Max(area.Width, 0f), (int)Math.Max(area.Height, 0f));
        RenderTexture.Active = target == ScreenOverride ? null : target;
    }

    /// <summary>The matrices of the object drawn next, which each pass's program is given directly.</summary>
    [PerFrame]
    private void SetObjectMatrices(in Matrix4x4 toWorld)
    {
        objectToWorld = toWorld;
        inverseKnown = false;
    }

    [PerFrame]
    private void BindObjectMatrices(GpuProgram program)
    {
        if (program.ObjectToWorldLocation >= 0)
            device.SetUniform(program.ObjectToWorldLocation, objectToWorld);

        if (program.WorldToObjectLocation < 0)
            return;
        if (!inverseKnown)
        {
            worldToObject = objectToWorld.Inverted;
            inverseKnown = true;
        }

        device.SetUniform(program.WorldToObjectLocation, worldToObject);
    }

    [PerFrame]
    private static bool Drawable(Mesh? mesh, Material? material, ref Shader? shader)
    {
        if (mesh.IsMissing || material.IsMissing)
            return false;
        shader ??= material!.Shader;
        return !shader.IsMissing && shader.MaximumLod <= Shader.GlobalMaximumLod;
    }

    /// <param name="drawerKeywords">Keywords the drawer adds to the material's, or null.</param>
    /// <param name="instances">Copies to draw from the instance stream, or 0 for one plain draw.</param>
    /// <param name="instanceOffset">The first copy's index, from which the block's arrays are read.</param>
    [PerFrame]
    private void DrawPasses(Mesh mesh, int first, int count, MeshTopology topology, Shader shader, Material material,
        PropertySheet? block, ulong passes, HashSet<string>? drawerKeywords, int instances, int instanceOffset)
    {
        // The material caches its own variant bits; a drawer's keywords make a variant of that draw alone.
        var keywords = drawerKeywords is null
            ? material.KeywordMask(shader)
            : shader.KeywordMask(material.KeywordSet, drawerKeywords);
        var instanced = instances > 0;
        var scene = FeaturesOf(mesh, shader, material, block);
        var list = shader.Passes;
        last = default;
        GpuProgram? only = null;
        var drawn = 0;
        for (var i = 0; i < list.Count && i < 64; i++)
        {
            if ((passes & (1UL << i)) == 0)
                continue;
            var pass = list[i];
            var program = pass.Program(device, shader, keywords, instanced, scene);
            var state = program is null ? RenderState.Opaque : Resolve(pass, block, material.Sheet, shader.Defaults);
            only = program;
            if (program is null && (program = ErrorProgram(instanced)) is null)
                continue;

            device.State.FlipWinding = GL.InvertCulling && !blitting;
            device.State.Apply(state);
            device.UseProgram(program.Handle);
            UniformBinder.Bind(device, program, block, material.Sheet, shader.Defaults, instanceOffset);
            if (!instanced)
                BindObjectMatrices(program);
            Issue(mesh, first, count, topology, instances);
            drawn++;
        }

        // A plain draw through one pass of its own program can be repeated by the next draw that follows it.
        if (drawn == 1 && only is not null && !instanced && drawerKeywords is null)
            last = Sources(mesh, first, count, shader, material, block, passes) with { Program = only };
    }

    /// <summary>What a plain draw's program, state and uniforms come from, as they stand now.</summary>
    [PerFrame]
    private Repeat Sources(Mesh mesh, int first, int count, Shader shader, Material material, PropertySheet? block,
        ulong passes)
    {
        var globals = Shader.Globals;
        return new Repeat(mesh, first, count, shader, shader.Defaults.Version, material, material.Sheet.Version,
            material.KeywordMask(shader), block, block?.Version ?? 0, passes, globals, globals.Version,
            ReceivesShadows, GL.InvertCulling && !blitting, device.State.Version, null);
    }

    /// <summary>A pass's render state for a draw, kept from the last draw when it read the same, unchanged sheets.</summary>
    [PerFrame]
    private RenderState Resolve(ShaderPass pass, PropertySheet? block, PropertySheet material, PropertySheet defaults)
    {
        var globals = Shader.Globals;
        var sources = new StateSources(pass, block, block?.Version ?? 0, material, material.Version, globals,
            globals.Version);
        if (sources.Matches(resolvedFrom))
            return resolved;
        resolvedFrom = sources;
        return resolved = pass.State.Resolve(block, material, globals, defaults);
    }

    [PerFrame]
    private void Issue(Mesh mesh, int first, int count, MeshTopology topology, int instances)
    {
        // Binding textures may have bound another layout's state; the mesh's is bound again through the cache.
        if (instances > 0)
            mesh.PrepareInstanced(device, instanceBuffer);
        else
            mesh.Prepare(device);
        device.Draw(topology, mesh.IndexType, first, count, instances);
        DrawCalls++;
    }

    /// <summary>
    /// Writes a batch's matrices into the next instance buffer of the frame, giving it more room first when it has
    /// too little.
    /// </summary>
    [PerFrame]
    private BufferHandle FillInstanceBuffer(ReadOnlySpan<byte> matrices)
    {
        if (instanceBuffersUsed == instanceBuffers.Count && instanceBuffers.Count < MaxInstanceBuffers)
            instanceBuffers.Add((device.CreateBuffer(), 0));
        var slot = Math.Min(instanceBuffersUsed++, instanceBuffers.Count - 1);
        var (buffer, room) = instanceBuffers[slot];
        if (matrices.Length > room || instanceBuffersUsed > MaxInstanceBuffers)
        {
            room = Math.Max(matrices.Length, room);
            device.SetBufferData(buffer, room, ReadOnlySpan<byte>.Empty, BufferUsage.Stream);
            instanceBuffers[slot] = (buffer, room);
        }

        device.UpdateBufferData(buffer, 0, matrices);
        return buffer;
    }

    /// <summary>
    /// Copies a batch may hold: at most <see cref="MaxInstancesPerDraw"/>, and no more than the shortest of the
    /// per-copy arrays that the block gives the instanced programs.
    /// </summary>
    [PerFrame]
    private int BatchSize(Mesh mesh, Shader shader, Material material, PropertySheet? block, ulong passes)
    {
        var batch = MaxInstancesPerDraw;
        if (block is null)
            return batch;
        var keywords = material.KeywordMask(shader);
        var scene = FeaturesOf(mesh, shader, material, block);
        var list = shader.Passes;
        for (var i = 0; i < list.Count && i < 64; i++)
        {
            if ((passes & (1UL << i)) == 0
                || list[i].Program(device, shader, keywords, true, scene) is not { } program)
                continue;
            foreach (var uniform in program.Uniforms)
            {
                if (uniform.Count > 1 && block.TryGet(uniform.Property, out var value) && value.Reference is Array)
                    batch = Math.Min(batch, uniform.Count);
            }
        }

        return batch;
    }

    /// <summary>
    /// The lighting features that the globals ask for now: point lights when their count is above 0, fog when its
    /// mode is one of the three, shadows when the shadow map's strength is above 0, point shadows when point lights
    /// are lit and some of them map shadows. Read again only once a global has changed.
    /// </summary>
    [PerFrame]
    private SceneFeatures SceneFeaturesNow()
    {
        var globals = Shader.Globals;
        if (globals == featuresFrom && globals.Version == featuresVersion)
            return features;
        (featuresFrom, featuresVersion) = (globals, globals.Version);
        var now = SceneFeatures.None;
        if (globals.TryGet(ShaderProperty.PointLightCount, out var count) && (int)(count.Vector.X + 0.5f) > 0)
            now |= SceneFeatures.PointLights;
        if (globals.TryGet(ShaderProperty.FogParams, out var fog) && (int)(fog.Vector.X + 0.5f) is >= 1 and <= 3)
            now |= SceneFeatures.Fog;
        if (globals.TryGet(ShaderProperty.ShadowParams, out var shadow) && shadow.Vector.X > 0f)
        {
            now |= SceneFeatures.Shadows;
            if (globals.TryGet(ShaderProperty.ShadowFilter, out var filter) && filter.Vector.Z > 0.5f)
                now |= SceneFeatures.SoftShadows;
        }

        if ((now & SceneFeatures.PointLights) != 0 && globals.TryGet(ShaderProperty.PointShadowCount, out var points)
            && (int)(points.Vector.X + 0.5f) > 0)
            now |= SceneFeatures.PointShadows;
        return features = now;
    }

    /// <summary>
    /// The variant features of one draw: the scene's as the globals ask for them, less the shadow test for a drawer
    /// that receives none, and what the draw's own inputs read.
    /// </summary>
    [PerFrame]
    private SceneFeatures FeaturesOf(Mesh mesh, Shader shader, Material material, PropertySheet? block)
    {
        var scene = SceneFeaturesNow() | DrawFeatures(mesh, shader, material, block);
        return ReceivesShadows
            ? scene
            : scene & ~(SceneFeatures.Shadows | SceneFeatures.SoftShadows | SceneFeatures.PointShadows);
    }

    /// <summary>
    /// What of its inputs a draw reads: the main texture unless it would read white, from the block or else as the
    /// material finds it, and the mesh's colours where it has them.
    /// </summary>
    [PerFrame]
    private static SceneFeatures DrawFeatures(Mesh mesh, Shader shader, Material material, PropertySheet? block)
    {
        var features = mesh.HasVertexColors ? SceneFeatures.VertexColors : SceneFeatures.None;
        var samples = block is not null && block.TryGet(ShaderProperty.MainTexture, out var own)
            ? Material.Samples(own.Texture)
            : material.SamplesMainTexture(shader);
        return samples ? features | SceneFeatures.MainTexture : features;
    }

    private GpuProgram? ErrorProgram(bool instanced)
    {
        errorShader ??= Shader.Find(ErrorShaderName);
        return errorShader is { PassCount: > 0 } shader ? shader.Passes[0].Program(device, shader, 0, instanced) : null;
    }

    /// <summary>
    /// A plain draw as its program, render state, uniforms and textures were bound for it: its sub-mesh, the
    /// sources of its values at their versions, the winding and the device's state version after it.
    /// </summary>
    private readonly record struct Repeat(
        Mesh? Mesh,
        int First,
        int Count,
        Shader? Shader,
        int DefaultsVersion,
        Material? Material,
        int MaterialVersion,
        ulong Keywords,
        PropertySheet? Block,
        int BlockVersion,
        ulong Passes,
        PropertySheet? Globals,
        int GlobalsVersion,
        bool ReceivesShadows,
        bool FlipWinding,
        int StateVersion,
        GpuProgram? Program)
    {
        public bool Matches(in Repeat now) =>
            ReferenceEquals(Mesh, now.Mesh) && First == now.First && Count == now.Count
            && ReferenceEquals(Shader, now.Shader) && DefaultsVersion == now.DefaultsVersion
            && ReferenceEquals(Material, now.Material) && MaterialVersion == now.MaterialVersion
            && Keywords == now.Keywords && ReferenceEquals(Block, now.Block) && BlockVersion == now.BlockVersion
            && Passes == now.Passes && ReferenceEquals(Globals, now.Globals) && GlobalsVersion == now.GlobalsVersion
            && ReceivesShadows == now.ReceivesShadows && FlipWinding == now.FlipWinding
            && StateVersion == now.StateVersion;
    }

    private readonly record struct StateSources(
        ShaderPass? Pass,
        PropertySheet? Block,
        int BlockVersion,
        PropertySheet? Material,
        int MaterialVersion,
        PropertySheet Globals,
        int GlobalsVersion)
    {
        public bool Matches(in StateSources other) =>
            ReferenceEquals(Pass, other.Pass) && ReferenceEquals(Block, other.Block)
            && BlockVersion == other.BlockVersion && ReferenceEquals(Material, other.Material)
            && MaterialVersion == other.MaterialVersion && ReferenceEquals(Globals, other.Globals)
            && GlobalsVersion == other.GlobalsVersion;
    }
}
