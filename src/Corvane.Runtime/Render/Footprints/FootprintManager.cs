using Corvane.Engine.Graphics.Materials;
using Corvane.Runtime.Core.Singletons;

namespace Corvane.Runtime.Render.Footprints;

/// <summary>Draws every footprint of one material with one mesh, made on that material's first print.</summary>
[Script("Corvane")]
public sealed class FootprintManager : Singleton<FootprintManager>
{
    /// <summary>Prints kept per material; the newest overwrites the oldest.</summary>
    public const int MaxFootprints = 64;

    private readonly Dictionary<Material, FootprintMesh> footprintMeshes = new(ReferenceEqualityComparer.Instance);

    [Script] public static new FootprintManager Instance => Singleton<FootprintManager>.Instance;

    /// <summary>Adds one print at a ground point, turned by the actor's forward and right directions.</summary>
    [Script]
    public void AddFootprint(Vector3 pos, Vector3 fwd, Vector3 rht, Footprint footprint)
    {
        var material = footprint.Material;
        if (material is null)
            return;

        // A scene change destroys the mesh objects while this map lives on.
        if (!footprintMeshes.TryGetValue(material, out var mesh) || mesh.IsMissing)
        {
            var holder = new SceneObject("Footprint: " + material.Name);
            mesh = holder.Add<FootprintMesh>();
            mesh.Initialize(MaxFootprints, material);
            footprintMeshes[material] = mesh;
        }

        mesh.AddFootprint(pos, fwd, rht, footprint);
    }
}
