using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Render.Shadows;

/// <summary>
/// Keeps one blob-shadow mesh per shadow material, made on the material's first shadow and kept across scene loads,
/// so that every blob shadow of a material is one mesh and one draw.
/// </summary>
[Script("Corvane", AllMembers = true)]
public sealed class SimpleShadowManager : Singleton<SimpleShadowManager>
{
    /// <summary>The start of a mesh object's name; the material's name follows.</summary>
    [NoScript]
    public const string MeshObjectPrefix = "ShadowMesh: ";

    private readonly Dictionary<Material, SimpleShadowMesh> shadowMeshs = [];

    /// <summary>
    /// Registers a shadow with the mesh of its material, making that mesh when it has none or when its object was
    /// destroyed. A shadow without a material gets an empty registration.
    /// </summary>
    public ShadowID AddShadow(SimpleShadow shadow)
    {
        if (shadow.ShadowMaterial is not { } material || material.IsMissing)
            return default;
        if (!shadowMeshs.TryGetValue(material, out var mesh) || mesh.IsMissing)
        {
            ForgetGone();
            shadowMeshs[material] = mesh = Create(material);
        }

        return new ShadowID(mesh, mesh.AddShadow(shadow));
    }

    /// <summary>Takes a shadow out of its mesh; an empty registration, or one of a destroyed mesh, does nothing.</summary>
    public void RemoveShadow(ShadowID shadowID)
    {
        if (shadowID.IsValid)
            shadowID.ShadowMesh!.RemoveShadow(shadowID.Node!);
    }

    /// <summary>The mesh that draws the shadows of <paramref name="material"/>, or none yet.</summary>
    [NoScript]
    public SimpleShadowMesh? Find(Material material) =>
        shadowMeshs.TryGetValue(material, out var mesh) && !mesh.IsMissing ? mesh : null;

    /// <summary>
    /// Lets go of meshes whose object was destroyed, and of materials that were unloaded together with their mesh
    /// objects: those are kept across loads, and nothing can draw with a material that is gone, so a material made
    /// again at each load would otherwise leave one mesh object behind each time.
    /// </summary>
    private void ForgetGone()
    {
        foreach (var (material, mesh) in shadowMeshs)
        {
            if (!mesh.IsMissing && !material.IsMissing)
                continue;
            shadowMeshs.Remove(material);
            if (!mesh.IsMissing)
                EngineObject.Destroy(mesh.SceneObject);
        }
    }

    private static SimpleShadowMesh Create(Material material)
    {
        var holder = new SceneObject(MeshObjectPrefix + material.Name);
        holder.KeepAcrossLoads();
        holder.Add<MeshFilter>();
        holder.Add<MeshRenderer>();
        var mesh = holder.Add<SimpleShadowMesh>();
        mesh.ShadowMaterial = material;
        return mesh;
    }

    /// <summary>A shadow's registration: the mesh that draws it and its entry in that mesh's list.</summary>
    [Script("Corvane")]
    public readonly struct ShadowID(SimpleShadowMesh? shadowMesh, LinkedListNode<SimpleShadow>? node)
    {
        [Script] public SimpleShadowMesh? ShadowMesh { get; } = shadowMesh;

        /// <summary>The shadow's entry in the mesh's list.</summary>
        internal LinkedListNode<SimpleShadow>? Node { get; } = node;

        /// <summary>Both parts set and the mesh object alive.</summary>
        [Script] public bool IsValid => Node is not null && !ShadowMesh.IsMissing;
    }
}
