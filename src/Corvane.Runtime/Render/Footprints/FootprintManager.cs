using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Meshes;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Render.Footprints;

/// <summary>
/// Keeps one footprint mesh per footprint material, made on the material's first print as an object of the active
/// scene. A scene change destroys those objects while the map lives on, so a destroyed one is made again.
/// </summary>
[Script("Corvane", AllMembers = true)]
public sealed class FootprintManager : Singleton<FootprintManager>
{
    /// <summary>Prints each material's mesh keeps; a new one overwrites the oldest.</summary>
    public const int MaxFootprints = 64;

    private readonly Dictionary<Material, FootprintMesh> footprintMeshes = [];

    /// <summary>Leaves a print on the ground at <paramref name="pos"/>, facing the actor's forward.</summary>
    public void AddFootprint(Vector3 pos, Vector3 fwd, Vector3 rht, Footprint footprint)
    {
        if (footprint.Material is not { } material)
            return;
        if (!footprintMeshes.TryGetValue(material, out var mesh) || mesh.IsMissing)
        {
            ForgetGone();
            footprintMeshes[material] = mesh = Create(material);
        }

        mesh.AddFootprint(pos, fwd, rht, footprint);
    }

    /// <summary>The mesh that draws prints of <paramref name="material"/>, or none yet.</summary>
    [NoScript]
    public FootprintMesh? Find(Material material) =>
        footprintMeshes.TryGetValue(material, out var mesh) && !mesh.IsMissing ? mesh : null;

    /// <summary>
    /// Lets go of the meshes that went with their scene, and of materials that were unloaded: a map loaded again
    /// brings its prints' material anew, and the table would keep every old one with its mesh.
    /// </summary>
    private void ForgetGone()
    {
        foreach (var (material, mesh) in footprintMeshes)
        {
            if (mesh.IsMissing || material.IsMissing)
                footprintMeshes.Remove(material);
        }
    }

    private static FootprintMesh Create(Material material)
    {
        var holder = new SceneObject("Footprint: " + material.Name);
        holder.Add<MeshFilter>();
        holder.Add<MeshRenderer>();
        var mesh = holder.Add<FootprintMesh>();
        mesh.Initialize(MaxFootprints, material);
        return mesh;
    }
}
