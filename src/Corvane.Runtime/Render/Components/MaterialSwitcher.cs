using Corvane.Engine.Graphics.Materials;
using Corvane.Engine.Graphics.Rendering;
using Corvane.Runtime.Render.Wrappers;

namespace Corvane.Runtime.Render.Components;

/// <summary>Swaps a renderer between named sets of materials; content binds its switches to events.</summary>
public sealed class MaterialSwitcher : Component
{
    [Stored] private Renderer? renderer;
    [Stored] private MaterialRecord[]? materials;

    /// <summary>Activates the record at <paramref name="index"/>; outside the records, nothing.</summary>
    public void Switch(int index)
    {
        if (index < 0 || materials is null || index >= materials.Length)
            return;
        Activate(materials[index]);
    }

    /// <summary>Activates the first record of exactly that name; none, nothing.</summary>
    public void Switch(string name)
    {
        if (materials is null)
            return;
        foreach (var record in materials)
        {
            if (string.Equals(record.Name, name, StringComparison.Ordinal))
            {
                Activate(record);
                return;
            }
        }
    }

    private void Activate(MaterialRecord record)
    {
        if (renderer.IsMissing)
            return;
        if (renderer!.Get<CorvaneRenderer>() is { } wrapper)
            wrapper.Materials = record.Materials;
        else
            renderer.SharedMaterials = record.Materials ?? [];
    }

    /// <summary>One named set of materials.</summary>
    public struct MaterialRecord
    {
        [Stored] private string? name;
        [Stored] private Material?[]? materials;

        public MaterialRecord(string name, Material?[] materials)
        {
            this.name = name;
            this.materials = materials;
        }

        public readonly string? Name => name;

        public readonly Material?[]? Materials => materials;
    }
}
